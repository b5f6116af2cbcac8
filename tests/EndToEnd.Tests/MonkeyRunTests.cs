/*
 * Runs the game headless under --monkey, which plays events from a seed or from a replay file, and
 * reads the verdict from the JSON summary it prints. Exit code 0 means the invariants held, 1 that
 * one broke, and 2 that the options were refused. The planted-fault test chains three runs: the
 * first finds the failure and names a replay file, the second repeats it with the fault, and the
 * third plays the same file without it. The resize test uses an ordinary script instead and reads
 * its results by position.
 */
using System.Text.Json;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>The seeded monkey in a whole game process: a short run per seed holds every invariant; a broken one is caught and replayed.</summary>
public class MonkeyRunTests
{
    static JsonElement Summary(GameProcess run)
    {
        // Takes the last matching line of the output and throws if there is none, so a run that
        // died before its summary fails here.
        var line = run.StdOut.Split('\n').Last(l => l.StartsWith("{\"monkey\"", StringComparison.Ordinal));
        // The document is not disposed, because the returned element reads from its memory.
        return JsonDocument.Parse(line).RootElement;
    }

    [Theory]
    [InlineData(21, 900)]   // main menu route
    [InlineData(22, 900)]   // main menu route, other stream
    [InlineData(23, 900)]   // second menu route (odd seeds)
    public void A_short_monkey_run_holds_every_invariant(int seed, int events)
    {
        using var dir = new TempDir();
        // The connectivity check is pointed at this local endpoint, so the run does not depend on
        // an outside network.
        using var endpoint = new LoopbackEndpoint(204);
        var run = GameProcess.Run(null, TimeSpan.FromMinutes(3), "--headless", "--monkey", seed.ToString(), "--monkey-events", events.ToString(),
            "--data-dir", dir.Path, "--connectivity-endpoint", endpoint.Url);
        var s = Summary(run);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        Assert.True(s.GetProperty("ok").GetBoolean());
        // The whole budget has to be spent: together with quit being false, this rules out a run
        // that passed only because it ended early.
        Assert.Equal(events, s.GetProperty("events").GetInt32());
        Assert.False(s.GetProperty("quit").GetBoolean());
    }

    /// <summary>
    /// The second case needs the check between its two writes: it records 700 as the last balance
    /// seen, and the next check then finds 200. A null expectation marks a line that fails as a
    /// command but breaks no invariant.
    /// </summary>
    [Theory]
    [InlineData("setpref Coins int -5", "the coin balance is negative")]
    [InlineData("setpref Coins int 700\ninvariants\nsetpref Coins int 200", "coins went down from 700 to 200 without a purchase")]
    [InlineData("setpref SelectedPlayer int 99", "SelectedPlayer is 99")]
    [InlineData("call AdController.NoSuchThing", null)]
    public void A_replay_stops_at_the_first_broken_invariant(string lines, string expected)
    {
        using var dir = new TempDir();
        string script = Path.Combine(dir.Path, "replay.txt");
        // The check before the inserted lines shows the start is sound, so a failure can only come
        // from what follows.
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
    public void A_planted_coin_fault_is_caught_and_its_replay_reproduces_it_from_the_same_start()
    {
        using var first = new TempDir();
        using var again = new TempDir();
        using var clean = new TempDir();
        using var endpoint = new LoopbackEndpoint(204);
        // The seed and endpoint are the same for all three runs, leaving the data folder and the
        // extra options as the only differences.
        string[] Args(TempDir d, params string[] more) =>
            ["--headless", "--monkey", "3", "--data-dir", d.Path, "--connectivity-endpoint", endpoint.Url, .. more];
        var run = GameProcess.Run(null, TimeSpan.FromMinutes(3), Args(first, "--monkey-events", "3000", "--qa-plant-fault", "coin-overdraft"));
        var s = Summary(run);
        Assert.True(run.ExitCode == 1, run.StdOut + run.StdErr);
        string failure = s.GetProperty("failure").GetString();
        // An overdraft can show up as an unexplained drop or as a negative balance, depending on
        // which check trips first, so both texts are accepted.
        Assert.Matches("coins went down from [0-9]+ to -?[0-9]+ without a purchase|the coin balance is negative", failure);
        string replay = s.GetProperty("replay").GetString();
        Assert.True(File.Exists(replay));
        // The printed command must carry the fault option, since the same replay without it
        // passes, as the last run shows.
        Assert.Contains("--qa-plant-fault coin-overdraft", s.GetProperty("replayCommand").GetString());

        // From the same start (a fresh data folder), the replay breaks the same invariant at the same event and frame.
        var replayed = GameProcess.Run(null, TimeSpan.FromMinutes(3), Args(again, "--monkey-replay", replay, "--qa-plant-fault", "coin-overdraft"));
        var r = Summary(replayed);
        Assert.True(replayed.ExitCode == 1, replayed.StdOut + replayed.StdErr);
        Assert.Equal(failure, r.GetProperty("failure").GetString());
        Assert.Equal(s.GetProperty("events").GetInt32(), r.GetProperty("events").GetInt32());
        Assert.Equal(s.GetProperty("frames").GetInt32(), r.GetProperty("frames").GetInt32());

        // The same events on a sound build hold every invariant: the planted fault is what broke it.
        var sound = GameProcess.Run(null, TimeSpan.FromMinutes(3), Args(clean, "--monkey-replay", replay));
        Assert.True(sound.ExitCode == 0, sound.StdOut + sound.StdErr);
        Assert.False(Summary(sound).TryGetProperty("plantedFault", out _));
    }

    [Fact]
    public void The_resize_command_lays_the_menu_out_again_and_refuses_bad_sizes()
    {
        using var dir = new TempDir();
        // Positions count from 0: the refused sizes are 4 and 5, and the width at 7 shows that a
        // good resize still works after them. The exit code is not checked, because those two
        // failures make it 1.
        var run = GameProcess.Run("until scene MainMenu 40\nresize 800 600\nstatic Screen.width\nstatic Screen.height\nresize 0 600\nresize 1920 x\nresize 2560 1080\nstatic Screen.width\nquit\n",
            "--headless", "--script", "-", "--data-dir", dir.Path, "--offline");
        Assert.Equal("800x600", run.Results[1].GetProperty("value").GetString());
        Assert.Equal(800, run.Results[2].GetProperty("value").GetInt32());
        Assert.Equal(600, run.Results[3].GetProperty("value").GetInt32());
        Assert.False(run.Results[4].GetProperty("ok").GetBoolean());
        Assert.False(run.Results[5].GetProperty("ok").GetBoolean());
        Assert.Equal(2560, run.Results[7].GetProperty("value").GetInt32());
    }

    [Fact]
    public void Bad_monkey_options_are_refused_with_one_line()
    {
        // In order: an event count without --monkey, a count of zero, a seed that is not a number,
        // and an unknown fault name.
        foreach (var args in new[] { new[] { "--monkey-events", "10" }, new[] { "--monkey", "1", "--monkey-events", "0" }, new[] { "--monkey", "x" }, new[] { "--monkey", "1", "--qa-plant-fault", "nonsense" } })
        {
            var run = GameProcess.Run(null, TimeSpan.FromMinutes(1), args.Prepend("--headless").ToArray());
            Assert.Equal(2, run.ExitCode);
            Assert.Single(run.StdErr.Trim().Split('\n'));
        }
    }
}
