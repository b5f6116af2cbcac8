using System.Text.Json;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>The seeded monkey in a whole game process: a short run per seed holds every invariant; a broken one is caught and replayed.</summary>
public class MonkeyRunTests
{
    static JsonElement Summary(GameProcess run)
    {
        var line = run.StdOut.Split('\n').Last(l => l.StartsWith("{\"monkey\"", StringComparison.Ordinal));
        return JsonDocument.Parse(line).RootElement;
    }

    [Theory]
    [InlineData(21, 900)]   // main menu route
    [InlineData(22, 900)]   // main menu route, other stream
    [InlineData(23, 900)]   // second menu route (odd seeds)
    public void A_short_monkey_run_holds_every_invariant(int seed, int events)
    {
        using var dir = new TempDir();
        using var endpoint = new LoopbackEndpoint(204);
        var run = GameProcess.Run(null, TimeSpan.FromMinutes(3), "--headless", "--monkey", seed.ToString(), "--monkey-events", events.ToString(),
            "--data-dir", dir.Path, "--connectivity-endpoint", endpoint.Url);
        var s = Summary(run);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        Assert.True(s.GetProperty("ok").GetBoolean());
        Assert.Equal(events, s.GetProperty("events").GetInt32());
        Assert.False(s.GetProperty("quit").GetBoolean());
    }

    [Theory]
    [InlineData("setpref Coins int -5", "the coin balance is negative")]
    [InlineData("setpref Coins int 700\ninvariants\nsetpref Coins int 200", "coins went down from 700 to 200 without a purchase")]
    [InlineData("setpref SelectedPlayer int 99", "SelectedPlayer is 99")]
    [InlineData("call AdController.NoSuchThing", null)]
    public void A_replay_stops_at_the_first_broken_invariant(string lines, string expected)
    {
        using var dir = new TempDir();
        string script = Path.Combine(dir.Path, "replay.txt");
        File.WriteAllText(script, "invariants on\nframes 30\ninvariants\n" + lines + "\ninvariants\nframes 10\ninvariants\n");
        var run = GameProcess.Run(null, TimeSpan.FromMinutes(2), "--headless", "--monkey", "4", "--monkey-replay", script, "--data-dir", dir.Path);
        var s = Summary(run);
        if (expected == null)
        {
            // A command that fails is the script's trouble, not a broken invariant.
            Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
            return;
        }
        Assert.Equal(1, run.ExitCode);
        Assert.False(s.GetProperty("ok").GetBoolean());
        Assert.Contains(expected, s.GetProperty("failure").GetString());
    }

    [Fact]
    public void Bad_monkey_options_are_refused_with_one_line()
    {
        foreach (var args in new[] { new[] { "--monkey-events", "10" }, new[] { "--monkey", "1", "--monkey-events", "0" }, new[] { "--monkey", "x" } })
        {
            var run = GameProcess.Run(null, TimeSpan.FromMinutes(1), args.Prepend("--headless").ToArray());
            Assert.Equal(2, run.ExitCode);
            Assert.Single(run.StdErr.Trim().Split('\n'));
        }
    }
}
