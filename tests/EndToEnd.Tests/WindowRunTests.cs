/*
 * Runs the game as a child process on an X display and judges it from outside, by its screenshots,
 * JSON output, exit code, error text and saved settings. WindowGame carries the conversation: Send
 * writes script commands to standard input, process callbacks collect the output, and
 * WaitForResults and WaitForExit sort it into Results and Logs. Results arrive in command order,
 * so the tests pick them by the position of the command. AllOk sees only what has been sorted so
 * far, so it follows one of the waits. The X display is shared by the tests through the Window
 * collection, and input or window removal comes from a separate X client.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// The real game in its window on an X display: the start-up scenes as a player sees them, the window's size,
/// and the close button.
/// </summary>
[Collection("Window")]
public class WindowRunTests
{
    /// <summary>
    /// Windows are looked up by an exact match on this title, so it must equal the one the game
    /// sets.
    /// </summary>
    const string Title = "Robot City Rush";
    readonly XDisplay _display;

    public WindowRunTests(XDisplay display) => _display = display;

    /// <summary>The game running in a window, with its standard input left open for more commands.</summary>
    sealed class WindowGame : IDisposable
    {
        readonly Process _p;
        /// <summary>
        /// Filled by the output callback and emptied by the test's thread; Results and Logs are
        /// touched only by the latter, so they need no lock.
        /// </summary>
        readonly BlockingCollection<JsonElement> _lines = new();
        /// <summary>
        /// Also serves as its own lock, because the error callback appends while a test may be
        /// reading StdErr.
        /// </summary>
        readonly System.Text.StringBuilder _err = new();
        public readonly List<JsonElement> Results = new();
        public readonly List<JsonElement> Logs = new();

        public WindowGame(string display, params string[] args)
        {
            var psi = GameProcess.StartInfo(["--script", "-", .. args]);
            psi.Environment["DISPLAY"] = display;
            _p = new Process { StartInfo = psi };
            _p.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the output. Completing the queue makes a waiting TryTake
                // return at once, so a game that dies early fails the test without sitting out the
                // timeout.
                if (e.Data is null) { _lines.CompleteAdding(); return; }
                // Lines that are not JSON objects are dropped. The document is not disposed, as
                // its elements are kept and read later.
                if (e.Data.TrimStart().StartsWith('{')) _lines.Add(JsonDocument.Parse(e.Data).RootElement);
            };
            _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
            _p.Start();
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        public string StdErr { get { lock (_err) return _err.ToString(); } }

        public void Send(string commands)
        {
            _p.StandardInput.Write(commands);
            // Without the flush a short command could stay in the buffer while the test waits for
            // its result.
            _p.StandardInput.Flush();
        }

        /// <summary>Reads output until that many command results have come; their log lines are kept beside them.</summary>
        public void WaitForResults(int count, TimeSpan timeout)
        {
            // One deadline covers the whole wait, and count is the total since the start, not a
            // number of further results: with 3 in hand, asking for 4 waits for one more.
            var until = DateTime.UtcNow + timeout;
            while (Results.Count < count)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_lines.TryTake(out var e, left))
                    throw new TimeoutException($"{Results.Count} of {count} results arrived: {string.Join("\n", Results)}\n{StdErr}");
                // Only a command's result has an "op" property; other objects are taken as log
                // lines.
                if (e.TryGetProperty("op", out _)) Results.Add(e); else Logs.Add(e);
            }
        }

        public int WaitForExit(TimeSpan timeout)
        {
            if (!_p.WaitForExit(timeout)) throw new TimeoutException($"the game did not end within {timeout}\n{StdErr}");
            // The wait with a timeout can return before the output callbacks have finished. This
            // one waits for them too, so the loop below misses no late line.
            _p.WaitForExit();
            while (_lines.TryTake(out var e)) if (e.TryGetProperty("op", out _)) Results.Add(e); else Logs.Add(e);
            return _p.ExitCode;
        }

        public void Dispose()
        {
            // Ends the whole process tree when a test fails before the game has quit; the process
            // may also end between the check and the kill.
            try { if (!_p.HasExited) _p.Kill(true); } catch (InvalidOperationException) { }
            _p.Dispose();
        }
    }

    static void AllOk(WindowGame g)
    {
        foreach (var r in g.Results) Assert.True(r.GetProperty("ok").GetBoolean(), $"{r}\n{g.StdErr}");
        // A command can succeed while the game logs an error, so the log lines are checked as
        // well.
        Assert.DoesNotContain(g.Logs, l => l.GetProperty("log").GetString() == "error");
    }

    [WindowFact]
    public void Boot_loading_and_the_main_menu_are_drawn_as_a_player_sees_them()
    {
        using var dir = new TempDir();
        string loading = Path.Combine(dir.Path, "shots", "loading.png"), menu = Path.Combine(dir.Path, "shots", "menu.png");
        using var game = new WindowGame(_display.Name, "--data-dir", Path.Combine(dir.Path, "data"));
        game.Send($"until scene Loading 20\nwait 0.8\nscreenshot {loading}\nuntil scene MainMenu 30\nwait 1\nscreenshot {menu}\nscene\nquit\n");
        // Eight commands were sent; the seventh result, index 6, is the scene name, and quit's own
        // result is left to WaitForExit.
        game.WaitForResults(7, TimeSpan.FromSeconds(90));
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        AllOk(game);
        Assert.Equal("MainMenu", game.Results[6].GetProperty("value").GetString());
        Assert.Contains(game.Logs, l => l.GetProperty("text").GetString()!.StartsWith("First frame presented"));

        var l = PngPicture.Load(loading);
        // No --size was given, so this also checks the default window size.
        Assert.Equal((1280, 720), (l.Width, l.Height));
        Assert.True(l.DistinctColours() > 2000, "the loading screen looks blank");
        // The title in white on its plate at the top, the city's lit windows in the middle, the amber progress bar below.
        Assert.True(l.Count(260, 60, 1020, 210, p => p.r > 235 && p.g > 235 && p.b > 235) > 3000, "no title on the loading screen");
        Assert.True(l.Count(0, 300, 1280, 600, p => p.r > 150 && p.g > 110 && p.b < 120) > 300, "no lit windows in the city picture");
        Assert.True(l.Count(280, 610, 1000, 645, p => p.r > 220 && p.g > 120 && p.b < 140) > 1500, "no progress on the bar after 0.8 s");

        var m = PngPicture.Load(menu);
        Assert.Equal((1280, 720), (m.Width, m.Height));
        Assert.True(m.DistinctColours() > 2000, "the main menu looks blank");
        // The orange PLAY button at the bottom right and the gold ROBOT CITY logo at the top.
        Assert.True(m.Count(860, 540, 1250, 690, p => p.r > 220 && p.g > 120 && p.g < 210 && p.b < 80) > 20000, "no PLAY button");
        Assert.True(m.Count(420, 30, 860, 110, p => p.r > 220 && p.g > 170 && p.b < 110) > 3000, "no logo");
    }

    [WindowFact]
    public void The_window_takes_the_size_asked_for_and_its_close_button_quits_keeping_the_settings()
    {
        using var dir = new TempDir();
        string data = Path.Combine(dir.Path, "data"), shot = Path.Combine(dir.Path, "small.png");
        using var game = new WindowGame(_display.Name, "--data-dir", data, "--size", "960x540");
        game.Send($"until scene MainMenu 30\nsetpref Coins int 4242\nscreenshot {shot}\n");
        game.WaitForResults(3, TimeSpan.FromSeconds(90));
        AllOk(game);
        var small = PngPicture.Load(shot);
        Assert.Equal((960, 540), (small.Width, small.Height));

        // Wait in the menu until the window is closed; the close must end the wait and the run.
        game.Send("wait 120\n");
        // RequestClose returns false when no such window is found, so the window is polled for
        // first, for up to 10 s.
        var seen = Stopwatch.StartNew();
        while (!_display.HasWindow(Title) && seen.Elapsed.TotalSeconds < 10) Thread.Sleep(50);
        Assert.True(_display.RequestClose(Title), "the game's window is not on the display");
        var closing = Stopwatch.StartNew();
        // The 120 s wait outlasts this limit, so an exit within it shows that the close cut the
        // wait short.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(closing.Elapsed.TotalSeconds < 20, $"quitting took {closing.Elapsed.TotalSeconds:F1} s");
        Assert.False(_display.HasWindow(Title), "the window is still open");

        // Read from disk by a new store once the process has ended, so the value must have been
        // written out.
        var store = new Engine.PrefsStore(Path.Combine(data, "settings.json"), new Engine.LogConsole());
        Assert.Equal(4242, store.GetInt("Coins"));
    }

    [WindowFact]
    public void Clicks_and_key_taps_a_millisecond_long_from_another_X_client_all_count()
    {
        using var dir = new TempDir();
        using var game = new WindowGame(_display.Name, "--data-dir", dir.Path, "--offline");
        game.Send("until scene MainMenu 40\n");
        game.WaitForResults(1, TimeSpan.FromSeconds(90));
        using var x = new XClient(_display.Name);
        // Counts all results so far: one for reaching the menu, then two each round, which makes
        // 13 after six rounds.
        int expected = 1;
        for (int round = 0; round < 6; round++)
        {
            // Each wait runs frames until the tap has done its work; a lost tap leaves it to time out.
            game.Send("until active VahicleSelectPnl 6\n");
            // Leaves time for the command to be taken up before the tap arrives.
            Thread.Sleep(400);
            // The point is relative to the window and lies inside the area where the menu test
            // looks for the PLAY button.
            x.Click(Title, 1055, 615, 1);
            game.WaitForResults(++expected, TimeSpan.FromSeconds(30));
            game.Send("until active mainPnl 6\n");
            Thread.Sleep(400);
            // Escape leads back to the main panel, so the next round starts from the same place.
            x.Tap("Escape", 1);
            game.WaitForResults(++expected, TimeSpan.FromSeconds(30));
        }
        game.Send("quit\n");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        AllOk(game);
    }

    // Another client destroys the game's window, or kills the game's X connection (xdotool windowkill).
    [WindowTheory]
    [InlineData("destroy")]
    [InlineData("kill")]
    public void A_window_taken_away_from_outside_closes_as_a_normal_close_keeping_the_settings(string how)
    {
        using var dir = new TempDir();
        string data = Path.Combine(dir.Path, "data");
        using var game = new WindowGame(_display.Name, "--data-dir", data, "--offline");
        game.Send("until scene MainMenu 40\nsetpref Coins int 4242\nwait 120\n");
        // Only two of the three results are awaited: the long wait is meant to be still running
        // when the window goes.
        game.WaitForResults(2, TimeSpan.FromSeconds(90));
        Thread.Sleep(500);
        using (var x = new XClient(_display.Name))
        {
            if (how == "destroy") x.Destroy(Title); else x.KillClient(Title);
        }
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        // Xlib's default handlers print such messages and end the process, so their absence shows
        // that the loss was handled as an ordinary close.
        Assert.DoesNotContain("X Error", game.StdErr);
        Assert.DoesNotContain("connection", game.StdErr);
        var store = new Engine.PrefsStore(Path.Combine(data, "settings.json"), new Engine.LogConsole());
        Assert.Equal(4242, store.GetInt("Coins"));
    }

    [WindowFact]
    public void The_frame_rate_cap_of_the_command_line_holds_in_the_window()
    {
        using var dir = new TempDir();
        using var game = new WindowGame(_display.Name, "--data-dir", dir.Path, "--fps", "20");
        game.Send("until scene Loading 20\nwait 0.3\ntime\nwait 1.5\ntime\nquit\n");
        game.WaitForResults(5, TimeSpan.FromSeconds(60));
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        AllOk(game);
        var a = game.Results[2].GetProperty("value");
        var b = game.Results[4].GetProperty("value");
        // Frames drawn between the two time commands over the seconds between them: 30 frames in
        // 1.5 s is 20. Measuring a difference keeps start-up out of the figure.
        double fps = (b.GetProperty("frame").GetInt32() - a.GetProperty("frame").GetInt32()) /
                     (b.GetProperty("realtime").GetDouble() - a.GetProperty("realtime").GetDouble());
        // The loading screen runs at hundreds of frames a second uncapped; capped, it keeps to 20 (a busy machine may drop some).
        Assert.InRange(fps, 12, 21.5);
    }

    /// <summary>
    /// A plain Fact, as it needs no display and so also runs where the window tests are skipped.
    /// </summary>
    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_2()
    {
        var psi = GameProcess.StartInfo("--data-dir", Path.GetTempPath());
        // The child inherits the test's environment, so both variables are removed to hide a
        // display the session may have.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Read before waiting for the exit: a child blocked on a full error pipe would never end.
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("no display", err);
        // The message must be the only line, so a stack trace beside it fails the test.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
