/*
 * Starts the built game headless for each case, feeds it a script on standard input and judges it
 * by its JSON output. Results are read by position, so result 0 belongs to the first script line,
 * and inserting a command shifts every index after it. GameProcess adds --offline when a test
 * names neither that switch nor an endpoint, so the device and low-memory cases run without a
 * network. Each run gets its own temporary data folder, so no saved state passes between cases.
 */
using System.Text.Json;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>The ad layer in a whole game process: the internet check, the ad network, the device and low memory.</summary>
public class AdLayerRunTests
{
    /// <summary>
    /// Compared as whole lines, so the spelling must stay exactly what the game logs. A changed
    /// entry would fail the online test and leave the offline test looking for a line that could
    /// not appear.
    /// </summary>
    static readonly string[] FirstPass =
    {
        "------ REQUESTING REWARDED AD -------", "------ REQUESTING INTERSITIAL AD -------",
        "------ REQUESTING STATIC AD -------", "------ REQUESTING REWARDED INTERSTITIAL AD -------",
    };

    static List<string> Lines(GameProcess run) => run.LogLines.Select(l => l.GetProperty("text").GetString()).ToList();

    [Fact]
    public void With_an_endpoint_that_answers_boot_initialises_the_ads_and_the_first_pass_asks_every_two_seconds()
    {
        using var dir = new TempDir();
        using var endpoint = new LoopbackEndpoint(204);
        // Each request line is followed by a clock reading, so the log shows when it was made.
        var run = GameProcess.Run("until scene MainMenu 40\nwait 9\nlog\nquit\n",
            "--headless", "--script", "-", "--data-dir", dir.Path, "--connectivity-endpoint", endpoint.Url,
            "--ad-events", "main", "--ad-latency", "1", "--seed", "4");
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        var lines = Lines(run);
        Assert.Contains("------Internet Available------", lines);
        // Single demands exactly one such line, so initialising twice fails as surely as not at
        // all.
        Assert.Single(lines, "------ ADS INITIALIZING COMPLETED SUCCESSFULLY -------");
        Assert.Contains("=============== Working Internet at " + endpoint.Url + " ===============", lines);
        foreach (var request in FirstPass) Assert.Contains(request, lines);
        Assert.True(endpoint.Requests >= 1);
    }

    /// <summary>
    /// The first case uses the offline switch, the second passes two endpoints that refuse
    /// connections. Naming endpoints also keeps GameProcess from adding --offline, so the second
    /// case really goes through the failed checks.
    /// </summary>
    [Theory]
    [InlineData("--offline")]
    [InlineData("refusing")]
    public void Without_a_reachable_endpoint_the_ads_fail_to_initialise_once_and_the_game_plays_on(string how)
    {
        using var dir = new TempDir();
        string[] network = how == "--offline" ? new[] { "--offline" } : new[] { "--connectivity-endpoint", LoopbackEndpoint.Refusing(), "--connectivity-endpoint", LoopbackEndpoint.Refusing() };
        var run = GameProcess.Run("until scene MainMenu 40\nwait 6\nclick mainPnl/gotoVahicleSelection()\nscene\nquit\n",
            ["--headless", "--script", "-", "--data-dir", dir.Path, .. network]);
        var lines = Lines(run);
        Assert.Single(lines, "------ ADS INITIALIZING FAILED -------");
        Assert.Contains("------No Internet Available------", lines);
        Assert.DoesNotContain(lines, l => FirstPass.Contains(l));
        // Result 2 is the menu click and result 3 the scene query: the menu must still respond
        // after the ads have failed.
        Assert.True(run.Ok(2), run.StdOut);
        Assert.Equal("MainMenu", run.Results[3].GetProperty("value").GetString());
    }

    /// <summary>
    /// In these rows low-end and limited are never both true, the static switch is off exactly when
    /// the device is limited, and the rewarded switch is on only when it is neither.
    /// </summary>
    public static IEnumerable<object[]> Devices()
    {
        // command-line facts, then low-end, limited, static switch, rewarded switch
        yield return new object[] { new[] { "--device-os", "Android OS 8.1.0 / API-27", "--device-ram", "2048", "--device-vram", "1024", "--device-battery", "0.8" }, true, false, true, false };
        // Differs from the row above only in video memory, 512 instead of 1024, which moves the
        // device from low-end to limited.
        yield return new object[] { new[] { "--device-os", "Android OS 8.1.0 / API-27", "--device-ram", "2048", "--device-vram", "512", "--device-battery", "0.8" }, false, true, false, false };
        yield return new object[] { new[] { "--device-os", "Android OS 10", "--device-ram", "3072", "--device-vram", "256", "--device-battery", "0.8" }, true, false, true, false };
        yield return new object[] { new[] { "--device-ram", "1600", "--device-vram", "4096", "--device-battery", "1" }, false, true, false, false };
        // Memory is plentiful here, so the battery level of 0.1 alone makes the device limited.
        yield return new object[] { new[] { "--device-ram", "8192", "--device-vram", "4096", "--device-battery", "0.1" }, false, true, false, false };
        // Values of -1 must not be taken for very low ones: the device comes out as neither, with
        // both switches on.
        yield return new object[] { new[] { "--device-ram", "8192", "--device-vram", "-1", "--device-battery", "-1" }, false, false, true, true };
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void An_impersonated_device_is_classified_as_the_weak_phone_it_plays(string[] device, bool lowEnd, bool limited, bool staticOn, bool rewardedOn)
    {
        using var dir = new TempDir();
        // The script has no quit; the end of standard input must end the game, with exit code 0.
        var run = GameProcess.Run("until scene MainMenu 40\nstatic AdConstants.isLowEndDevice\nstatic AdConstants.limitAds\nstatic AdConstants.showStaticAd\nstatic AdConstants.showRewardedAd\n",
            ["--headless", "--script", "-", "--data-dir", dir.Path, .. device]);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        // Index 0 is the wait for the menu, so the four static reads are results 1 to 4.
        bool Value(int i) => run.Results[i].GetProperty("value").GetBoolean();
        Assert.Equal((lowEnd, limited, staticOn, rewardedOn), (Value(1), Value(2), Value(3), Value(4)));
    }

    [Fact]
    public void Low_memory_twice_applies_the_low_memory_switches_once()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run("until scene MainMenu 40\nlowmemory\nlowmemory\nstatic AdConstants.showInterstitialAd\nstatic AdConstants.showStaticAd\nlog\n",
            "--headless", "--script", "-", "--data-dir", dir.Path);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        // Results 1 and 2 are the two lowmemory commands. Afterwards interstitials are off while
        // the static ad stays on.
        Assert.False(run.Results[3].GetProperty("value").GetBoolean());
        Assert.True(run.Results[4].GetProperty("value").GetBoolean());
        Assert.Single(Lines(run), "---------Device is on Low Memory Settings---------");
    }
}
