using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace WindowBench;

/// <summary>
/// The whole game process against a bare raylib program, each started fresh and measured from outside in the same
/// run, alternating so a busy machine weighs on both alike:
/// launch to the first presented frame (the game's boot scene; the bare program's cleared window), the game measured
/// both as a first run on a fresh machine (an empty cache folder, so no start-up profile) and as a later run, and the loading
/// scene's frame rate uncapped at 1280x720 against an empty clear-and-present loop.
/// </summary>
public static class GameRuns
{
    public const double FirstFrameTargetSeconds = 0.4, FirstFrameTargetRatio = 2.0, LoadingTargetRatio = 0.5;

    static string GameDll => Path.Combine(AppContext.BaseDirectory, "Game.dll");

    public static int Compare(int runs, double seconds)
    {
        if (!File.Exists(GameDll)) { Console.Error.WriteLine($"{GameDll} is missing: build the benchmark project first."); return 2; }
        var bareFirst = new List<double>();
        var gameFirst = new List<double>();
        var gameFresh = new List<double>();
        var bareLoop = new List<double>();
        var gameLoading = new List<double>();
        // Each game figure is divided by the bare figure measured just before it, so a machine whose load drifts
        // during the run still compares like with like.
        var firstRatios = new List<double>();
        var loopRatios = new List<double>();
        // One of each before measuring, so the disk cache and the JIT's files are warm for both.
        Program.ChildFirstFrameMs("bare-first");
        GameFirstFrameMs();
        for (int r = 0; r < runs; r++)
        {
            bareFirst.Add(Program.ChildFirstFrameMs("bare-first"));
            gameFresh.Add(GameFirstFrameMs(freshCache: true));
            firstRatios.Add(gameFresh[^1] / bareFirst[^1]);
            gameFirst.Add(GameFirstFrameMs());
        }
        // Printed before the loop runs, so a failed loading run does not lose them.
        Print("bare-first", bareFirst, "launchToFirstFrameMs");
        Print("game-first-fresh", gameFresh, "launchToFirstFrameMs");
        Print("game-first", gameFirst, "launchToFirstFrameMs");
        Print("first-frame-ratio", firstRatios, "median");
        for (int r = 0; r < runs; r++)
        {
            List<double> windows;
            try { windows = GameLoadingFps(seconds, windows: 2); }
            catch (InvalidOperationException e)
            {
                Console.WriteLine(JsonSerializer.Serialize(new { bench = "game-loading", error = e.Message }));
                continue;
            }
            bareLoop.Add(Program.ChildLoopFps("bare-loop", seconds));
            gameLoading.AddRange(windows);
            loopRatios.Add(windows.Average() / bareLoop[^1]);
        }

        if (gameLoading.Count == 0) { bareLoop.Add(0); gameLoading.Add(0); loopRatios.Add(0); }
        double bf = Median(bareFirst), gf = Median(gameFresh), bl = Median(bareLoop), gl = Median(gameLoading);
        double fr = Median(firstRatios), lr = Median(loopRatios);
        Print("bare-loop", bareLoop, "fps");
        Print("game-loading", gameLoading, "fps");
        Print("loading-ratio", loopRatios, "median");
        bool firstOk = gf / 1000 <= FirstFrameTargetSeconds && fr <= FirstFrameTargetRatio;
        bool loopOk = lr >= LoadingTargetRatio;
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"summary\":\"first frame of a first run\",\"gameMs\":{gf:F0},\"bareMs\":{bf:F0},\"ratio\":{fr:F2},\"target\":\"<= {FirstFrameTargetSeconds} s and <= {FirstFrameTargetRatio}x bare\",\"met\":{(firstOk ? "true" : "false")}}}"));
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"summary\":\"loading scene\",\"gameFps\":{gl:F0},\"bareFps\":{bl:F0},\"ratio\":{lr:F2},\"target\":\">= {LoadingTargetRatio}x bare\",\"met\":{(loopOk ? "true" : "false")}}}"));
        return 0;
    }

    static void Print(string name, List<double> values, string unit)
    {
        var s = values.OrderBy(v => v).ToList();
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":\"{name}\",\"{unit}\":{Median(s):F2},\"min\":{s[0]:F2},\"max\":{s[^1]:F2},\"samples\":[{string.Join(",", values.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))}]}}"));
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static ProcessStartInfo Game(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("ROBOT_CITY_RUSH_DATA_DIR");
        return psi;
    }

    static readonly string WarmCache = Path.Combine(Path.GetTempPath(), "rcr-bench-cache");

    static string FreshDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rcr-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// From the start call to the game's own line saying its first frame was presented; the game is then stopped as a
    /// desktop would stop it. A fresh cache leaves the game no start-up profile of an earlier run; otherwise the
    /// benchmark's own cache folder keeps the profile from run to run.
    /// </summary>
    static double GameFirstFrameMs(bool freshCache = false)
    {
        string dir = FreshDataDir();
        try
        {
            var psi = Game(dir);
            psi.Environment["XDG_CACHE_HOME"] = freshCache ? Path.Combine(dir, "cache") : WarmCache;
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            double at = 0;
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (!line.Contains("First frame presented")) continue;
                at = sw.Elapsed.TotalMilliseconds;
                break;
            }
            if (at == 0) throw new InvalidOperationException("the game ended without presenting a frame");
            kill(p.Id, 15);
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(20000)) { p.Kill(true); throw new InvalidOperationException("the game did not quit on SIGTERM"); }
            return at;
        }
        finally { TryDelete(dir); }
    }

    /// <summary>
    /// Frames per second in the loading scene, uncapped: the driver waits in it and reads the frame count and the clock
    /// before and after. The scene lasts three seconds, so each window reloads it and measures most of one pass.
    /// </summary>
    static List<double> GameLoadingFps(double seconds, int windows)
    {
        double span = Math.Min(seconds, 2.2);
        string dir = FreshDataDir();
        try
        {
            using var p = Process.Start(Game(dir, "--fps", "0", "--script", "-"))!;
            _ = p.StandardError.ReadToEndAsync();
            var script = new System.Text.StringBuilder("until scene Loading 60\n");
            for (int w = 0; w < windows; w++)
                script.Append(FormattableString.Invariant($"load Loading\nwait 0.4\ntime\nwait {span}\ntime\nscene\n"));
            script.Append("quit\n");
            p.StandardInput.Write(script.ToString());
            p.StandardInput.Close();
            var results = new List<JsonElement>();
            var tail = new Queue<string>();
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith('{')) continue;
                tail.Enqueue(line);
                if (tail.Count > 4) tail.Dequeue();
                var e = JsonDocument.Parse(line).RootElement;
                if (!e.TryGetProperty("op", out _)) continue;
                if (!e.GetProperty("ok").GetBoolean()) throw new InvalidOperationException($"the loading run failed: {line}");
                results.Add(e);
            }
            p.WaitForExit();
            if (results.Count < 1 + windows * 6)
                throw new InvalidOperationException($"the loading run ended early (exit code {p.ExitCode}, {results.Count} answers): {string.Join(" | ", tail)}");
            var fps = new List<double>();
            for (int w = 0; w < windows; w++)
            {
                int at = 1 + w * 6;
                var a = results[at + 2].GetProperty("value");
                var b = results[at + 4].GetProperty("value");
                string scene = results[at + 5].GetProperty("value").GetString();
                if (scene != "Loading") throw new InvalidOperationException($"the loading scene ended during the measurement (now in {scene})");
                fps.Add((b.GetProperty("frame").GetInt32() - a.GetProperty("frame").GetInt32()) /
                        (b.GetProperty("realtime").GetDouble() - a.GetProperty("realtime").GetDouble()));
            }
            return fps;
        }
        finally { TryDelete(dir); }
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
