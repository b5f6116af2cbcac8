using System.Diagnostics;
using System.Globalization;

namespace WindowBench;

/// <summary>
/// Window benchmarks, each run in a fresh child process, one JSON line per measurement.
/// <c>WindowBench all [--seconds S] [--runs N]</c> runs the engine's; <c>WindowBench game [--seconds S] [--runs N]</c>
/// measures the game process against a bare raylib program (see <see cref="GameRuns"/>); <c>WindowBench memory [--runs N] [--breakdown]</c>
/// compares their peak resident memory (see <see cref="MemoryRuns"/>);
/// <c>WindowBench MODE</c> runs one mode in-process: bare-first, bare-loop, engine-first, engine-loop, engine-scene, raylib-scene.
/// </summary>
public static class Program
{
    static readonly string[] LoopModes = { "bare-loop", "engine-loop", "engine-scene", "raylib-scene" };

    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: WindowBench all|MODE [--seconds S] [--runs N]"); return 2; }
        double seconds = 3;
        int runs = 5;
        bool breakdown = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--breakdown") breakdown = true;
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("WindowBench needs a display: run it under xvfb-run.");
            return 2;
        }
        return args[0] switch
        {
            "all" => All(seconds, runs),
            "game" => GameRuns.Compare(runs, seconds),
            "memory" => MemoryRuns.Compare(runs, breakdown),
            "bare-first" => Runs.BareFirst(),
            "engine-first" => Runs.EngineFirst(),
            "bare-loop" => Runs.BareLoop(seconds),
            "engine-loop" => Runs.EngineLoop(seconds),
            "engine-scene" => Runs.EngineScene(seconds),
            "raylib-scene" => Runs.RaylibScene(seconds),
            _ => Unknown(args[0]),
        };
    }

    static int Unknown(string mode)
    {
        Console.Error.WriteLine($"unknown mode {mode}");
        return 2;
    }

    static int All(double seconds, int runs)
    {
        foreach (var mode in new[] { "bare-first", "engine-first" })
        {
            var launch = new List<double>();
            string last = null;
            for (int r = 0; r < runs; r++)
            {
                var (ms, line) = Child(mode, seconds, untilPresented: true);
                launch.Add(ms);
                last = line;
            }
            launch.Sort();
            Console.WriteLine(FormattableString.Invariant(
                $"{{\"bench\":\"{mode}\",\"launchToFirstFrameMs\":{launch[launch.Count / 2]:F1},\"minMs\":{launch[0]:F1},\"maxMs\":{launch[^1]:F1},\"runs\":{runs},\"lastRun\":{last}}}"));
        }
        foreach (var mode in LoopModes)
        {
            var (_, line) = Child(mode, seconds, untilPresented: false);
            Console.WriteLine(line);
        }
        return 0;
    }

    public static double ChildFirstFrameMs(string mode) => Child(mode, 1, untilPresented: true).ms;

    public static double ChildLoopFps(string mode, double seconds)
    {
        var (_, line) = Child(mode, seconds, untilPresented: false);
        return System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("fps").GetDouble();
    }

    /// <summary>Starts this program on one mode; for a first-frame mode the time runs from the start call to the child's report.</summary>
    static (double ms, string line) Child(string mode, double seconds, bool untilPresented)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        string self = typeof(Program).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(self);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add("--seconds");
        psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        string line = null;
        double at = 0;
        while (p.StandardOutput.ReadLine() is { } l)
        {
            if (!l.StartsWith('{')) continue;
            if (at == 0) at = sw.Elapsed.TotalMilliseconds;
            line = l;
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || line == null) throw new InvalidOperationException($"{mode} failed with exit code {p.ExitCode}");
        return (untilPresented ? at : 0, line);
    }
}
