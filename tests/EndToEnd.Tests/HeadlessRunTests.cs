/*
 * Starts the game as a child process, mostly headless, and judges it by its exit code, JSON
 * results, log lines and the files left in its data folder. Scripts reach it on standard input,
 * and run.Result(i) is the answer to the command at zero-based position i, so a command inserted
 * in a script shifts the later indexes. Exit code 0 means a clean run, 1 a failed command or an
 * unreachable display, and 2 a command line refused at the start. State passes between processes
 * only where a test starts the game again on the same TempDir.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void From_a_fresh_data_folder_the_game_reaches_the_main_menu_through_a_three_second_loading_pass()
    {
        using var dir = new TempDir();
        // The two time commands sit at positions 1 and 3, each right after an until, so their
        // difference is the time spent in Loading.
        var run = GameProcess.Run("until scene Loading 5\ntime\nuntil scene MainMenu 40\ntime\nscene\n", "--headless", "--script", "-", "--data-dir", dir.Path);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        double entered = run.Result(1).GetProperty("value").GetProperty("time").GetDouble();
        double left = run.Result(3).GetProperty("value").GetProperty("time").GetDouble();
        // The third argument rounds both sides to one decimal: 3.04 seconds passes and 3.06 does
        // not.
        Assert.Equal(3.0, left - entered, 1);
        Assert.Equal("MainMenu", run.Result(4).GetProperty("value").GetString());
        Assert.True(File.Exists(Path.Combine(dir.Path, "game.log")));
    }

    [Fact]
    public void A_value_written_in_one_run_is_read_back_in_the_next()
    {
        using var dir = new TempDir();
        // The volume is 0 on purpose: an absent setting reads back as null, on which the nested
        // value lookup below would throw, so a zero has to be stored like any other number.
        var first = GameProcess.Run("setpref Coins int 4321\nsetpref MusicVolume float 0\nframes 2\nquit\n", "--headless", "--script", "-", "--data-dir", dir.Path);
        Assert.Equal(0, first.ExitCode);
        var second = GameProcess.Run("pref Coins\npref MusicVolume\n", "--headless", "--script", "-", "--data-dir", dir.Path);
        Assert.Equal(4321, second.Result(0).GetProperty("value").GetProperty("value").GetInt32());
        Assert.Equal(0.0, second.Result(1).GetProperty("value").GetProperty("value").GetDouble());
    }

    [Fact]
    public void A_failed_command_makes_the_run_exit_1_after_the_rest_of_the_script()
    {
        using var dir = new TempDir();
        // The unknown command comes first, so the result of frames 3 shows that the script carried
        // on, and the failure is still remembered in the exit code.
        var run = GameProcess.Run("nonsense\nframes 3\n", "--headless", "--script", "-", "--data-dir", dir.Path);
        Assert.Equal(1, run.ExitCode);
        Assert.False(run.Ok(0));
        Assert.True(run.Ok(1));
    }

    [Theory]
    [InlineData("--size", "big")]
    [InlineData("--fps", "-3")]
    [InlineData("--wat")]
    [InlineData("--device-battery", "2")]
    [InlineData("--connectivity-endpoint", "ftp://127.0.0.1/")]
    public void A_bad_option_prints_one_line_and_exits_2(params string[] args)
    {
        // There is no --headless here, so the bad option has to be refused ahead of any display
        // trouble, which would give exit code 1 instead of 2.
        var run = GameProcess.Run(null, TimeSpan.FromSeconds(30), args);
        Assert.Equal(2, run.ExitCode);
        // Dropping empty entries removes the piece after the final newline, so "message\n" counts
        // as one line.
        Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The script cases are a device that never ends, a directory and a missing file. Reading
    /// /dev/zero to its end would never finish, so it must be turned down without that.
    /// </summary>
    [Theory]
    [InlineData("--prefs", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--seed", "abc")]
    [InlineData("--script", "/dev/zero")]
    [InlineData("--script", "/tmp")]
    [InlineData("--script", "/no/such/script")]
    public void A_bad_path_or_number_on_the_command_line_prints_one_line_and_exits_2(string option, string value)
    {
        var run = GameProcess.Run(null, TimeSpan.FromSeconds(30), "--headless", option, value);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // An exception type name such as System.IO.IOException, or a stack frame, would mean the
        // error escaped instead of being reported as a message.
        Assert.DoesNotContain("System.", line);
        Assert.DoesNotContain("   at ", run.StdErr);
    }

    [Fact]
    public void A_script_from_a_fifo_no_one_writes_to_is_refused_at_once()
    {
        using var dir = new TempDir();
        string fifo = Path.Combine(dir.Path, "script");
        // Waiting for mkfifo makes sure the pipe exists before the game looks for it. A plain open
        // for reading would then block until a writer came, so the game has to recognise the file
        // type first.
        using (var p = System.Diagnostics.Process.Start("mkfifo", fifo)) p.WaitForExit();
        var run = GameProcess.Run(null, TimeSpan.FromSeconds(30), "--headless", "--script", fifo, "--data-dir", dir.Path);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("FIFO", run.StdErr);
    }

    [Fact]
    public void An_unreachable_display_ends_with_one_line_and_exit_1()
    {
        using var dir = new TempDir();
        // Without --headless the game needs a display, and the test relies on no server listening
        // on :87.
        var run = GameProcess.Run(null, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = ":87" }, "--data-dir", dir.Path);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(":87", line);
    }

    /// <summary>
    /// The FIFO would block a reader, /dev/zero would never end, and the copy is readable text that
    /// is not a settings record.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    [InlineData("system-copy")]
    public void A_settings_file_that_is_not_ours_is_left_alone_and_the_game_plays_on(string what)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "settings.json");
        switch (what)
        {
            case "fifo": using (var p = System.Diagnostics.Process.Start("mkfifo", file)) p.WaitForExit(); break;
            case "dev-zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            // Any new case name without its own branch lands here and gets the text copy.
            default: File.Copy("/etc/passwd", file); break;
        }
        var run = GameProcess.Run("until scene MainMenu 40\npref Coins\nquit\n", TimeSpan.FromSeconds(60), "--headless", "--script", "-", "--data-dir", dir.Path);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.LogLines, l => l.GetProperty("log").GetString() == "warning" && l.GetProperty("text").GetString()!.Contains("left as it is"));
        // The exact listing rules out a settings.json.damaged-* copy, which is what a cut-off
        // settings file gets instead. Sorting is needed because directory order is not guaranteed.
        Assert.Equal(new[] { "settings.json", "settings.json.lock" }, Directory.GetFileSystemEntries(dir.Path, "settings.json*").Select(Path.GetFileName).Order());
        // Only the text copy is compared by content, since reading the FIFO or /dev/zero would
        // hang the test itself.
        if (what == "system-copy") Assert.Equal(File.ReadAllText("/etc/passwd"), File.ReadAllText(file));
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_does_not_overwrite_the_first()
    {
        using var dir = new TempDir();
        // Started directly and not through GameProcess.Run, because it must stay alive while the
        // second game runs; its open standard input keeps the script from ending.
        var first = System.Diagnostics.Process.Start(GameProcess.StartInfo("--headless", "--script", "-", "--data-dir", dir.Path))!;
        first.StandardInput.WriteLine("until scene MainMenu 40");
        first.StandardInput.WriteLine("setpref Coins int 4242");
        first.StandardInput.WriteLine("frames 120");
        first.StandardInput.Flush();
        string settings = Path.Combine(dir.Path, "settings.json");
        // Wait until 4242 is on disk, so the second game meets a folder that is both in use and
        // already saved to. The loop asserts nothing itself and gives up after a minute.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(settings) && File.ReadAllText(settings).Contains("4242")) && DateTime.UtcNow < until) Thread.Sleep(100);
        var second = GameProcess.Run("until scene MainMenu 40\nsetpref Coins int 7\nframes 120\nquit\n", TimeSpan.FromSeconds(60), "--headless", "--script", "-", "--data-dir", dir.Path);
        // The first game is told to quit only after the second has exited, so the two overlap for
        // the second's whole run.
        first.StandardInput.WriteLine("quit");
        first.StandardInput.Close();
        first.WaitForExit(60_000);
        Assert.Equal(0, second.ExitCode);
        // The settings store and the analytics files each say so once.
        Assert.Single(second.LogLines, l => l.GetProperty("text").GetString()!.Contains("Another copy of the game") && l.GetProperty("text").GetString()!.Contains("settings.json"));
        // The second game set Coins to 7, and that value must not have replaced the first game's
        // 4242.
        Assert.Contains("4242", File.ReadAllText(settings));
    }

    [Fact]
    public void Impersonated_device_facts_and_offline_reach_the_game_as_the_driver_reads_them()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run(
            "static SystemInfo.operatingSystem\nstatic SystemInfo.systemMemorySize\nstatic SystemInfo.graphicsMemorySize\n" +
            "static SystemInfo.batteryLevel\nstatic Application.internetReachability\n",
            "--headless", "--script", "-", "--data-dir", dir.Path,
            "--device-os", "Android OS 8.1.0 / API-27", "--device-ram", "2048", "--device-vram", "512", "--device-battery", "0.15", "--offline");
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        Assert.Equal("Android OS 8.1.0 / API-27", run.Result(0).GetProperty("value").GetString());
        Assert.Equal(2048, run.Result(1).GetProperty("value").GetInt32());
        Assert.Equal(512, run.Result(2).GetProperty("value").GetInt32());
        // Compared to three decimals, so a level that passed through single precision, such as
        // 0.150000006, still matches.
        Assert.Equal(0.15, run.Result(3).GetProperty("value").GetDouble(), 3);
        Assert.Equal("NotReachable", run.Result(4).GetProperty("value").GetString());
    }

    [Fact]
    public void Headless_the_graphics_memory_is_unknown_and_the_battery_of_a_desktop_reads_full_or_its_level()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run("static SystemInfo.graphicsMemorySize\nstatic SystemInfo.systemMemorySize\nstatic SystemInfo.batteryLevel\n",
            "--headless", "--script", "-", "--data-dir", dir.Path);
        Assert.True(run.ExitCode == 0, run.StdOut + run.StdErr);
        // With no --device-vram given, a headless run reports -1 for unknown. The memory and
        // battery readings depend on the machine, so they are only checked for range.
        Assert.Equal(-1, run.Result(0).GetProperty("value").GetInt32());
        Assert.True(run.Result(1).GetProperty("value").GetInt32() > 0);
        Assert.InRange(run.Result(2).GetProperty("value").GetDouble(), -1, 1);
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_aside_and_the_game_still_starts()
    {
        using var dir = new TempDir();
        // The JSON stops right after a key, so it cannot be parsed, as after an interrupted write.
        File.WriteAllText(Path.Combine(dir.Path, "settings.json"), "{\"int\":{\"Coins\":");
        var run = GameProcess.Run("until scene MainMenu 40\npref Coins\n", "--headless", "--script", "-", "--data-dir", dir.Path);
        // No command may fail either, or the exit code would be 1, so pref Coins must still answer
        // after the damaged file is moved.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.LogLines, l => l.GetProperty("log").GetString() == "warning" && l.GetProperty("text").GetString()!.Contains("set aside"));
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.damaged-*"));
    }

    [Fact]
    public void Killing_the_game_at_any_moment_never_leaves_a_settings_file_that_fails_to_load()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "settings.json");
        // The fixed seed repeats the same kill delays, from 900 to 2099 ms, though not the exact
        // point the game has reached when it dies.
        var rng = new System.Random(3);
        int saved = 0;
        for (int round = 0; round < 6; round++)
        {
            // All six rounds share one folder, so a later round starts from whatever file the
            // killed one before it left.
            using var p = Process.Start(GameProcess.StartInfo("--headless", "--script", "-", "--data-dir", dir.Path))!;
            // Both outputs are drained, because a full pipe would block the game and stop it from
            // saving.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // Feed writes for as long as the game lives, so it is always in the middle of something when killed.
            var feeder = new Thread(() =>
            {
                // The loop has no exit of its own: it ends when a write to the killed process
                // throws, which is why both exceptions are swallowed.
                try
                {
                    for (int i = 0; ; i++)
                        p.StandardInput.Write($"setpref Coins int {i}\nsetpref USER_NAME string run{round}-{i}\nframes 1\n");
                }
                catch (IOException) { }
                catch (ObjectDisposedException) { }
            }) { IsBackground = true };
            feeder.Start();
            Thread.Sleep(900 + rng.Next(1200));
            p.Kill();      // SIGKILL: no quit hook, no flush
            p.WaitForExit();
            feeder.Join(5000);

            // A kill before the first save leaves no file, which is a valid outcome with nothing
            // to load.
            if (!File.Exists(file)) continue;
            saved++;
            var log = new Engine.LogConsole();
            var warnings = new List<string>();
            // The sink is attached before the store is built and keeps every entry whatever its
            // level, so any message at all during loading fails the round.
            log.AddSink(e => warnings.Add(e.Text));
            var store = new Engine.PrefsStore(file, log);
            Assert.Empty(warnings);
            // Names look like run2-57. Only the prefix is checked, since the last saved write, and
            // even its round, depends on when the kill came.
            Assert.StartsWith("run", store.GetString("USER_NAME", ""));
            Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.damaged-*"));
        }
        // Without this the test would pass having checked nothing if every kill came too early.
        Assert.True(saved > 0, "no save happened in any round");
    }
}
