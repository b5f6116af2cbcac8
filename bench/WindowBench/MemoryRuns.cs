using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace WindowBench;

/// <summary>
/// Peak resident memory (VmHWM) of the game's window through the main menu, three levels and the shopping mall,
/// against a bare raylib window that clears and presents for as long; each a fresh child process, alternating.
/// The peak is read from the child's /proc status while it runs, the last reading before it quits. With
/// <c>--breakdown</c> each step of the game's run (the menu, each level, the mall; a step runs from the end of the
/// last one's wait to the end of its own, so its load counts in it) also gets a line: its highest resident memory
/// and high-water mark, and where the memory was at its highest reading, from the child's /proc smaps: the C heap,
/// other anonymous memory (the managed heap, the driver's large blocks, thread stacks), the software GL driver's
/// LLVM library, the runtime's code and type data, the .dll images and the other native libraries; the last run's
/// peak step lists its .dll images.
/// </summary>
public static class MemoryRuns
{
    const string Script =
        "until scene MainMenu 60\nwait 2\n" +
        "setpref Mode int 1\nsetpref selectedLevel int 1\nload \"GamePlay 3-New\"\nwait 4\n" +
        "setpref Mode int 1\nsetpref selectedLevel int 5\nload \"GamePlay 3-New\"\nwait 4\n" +
        "setpref Mode int 2\nsetpref selectedLevel int 9\nload \"GamePlay 3-New\"\nwait 4\n" +
        "load \"GamePlay 3- ShoppingMall\"\nwait 4\nquit\n";

    // The breakdown asks for the window's targets and textures at the end of each step.
    static readonly string ScriptWithTargets = Script.Replace("wait 4\n", "wait 4\ntargets\n").Replace("wait 2\n", "wait 2\ntargets\n");

    static readonly string[] StepNames = { "menu", "mode1-level1", "mode1-level5", "mode2-level9", "mall" };

    public static int Compare(int runs, bool breakdown = false)
    {
        string gameDll = Path.Combine(AppContext.BaseDirectory, "Game.dll");
        if (!File.Exists(gameDll)) { Console.Error.WriteLine($"{gameDll} is missing: build the benchmark project first."); return 2; }
        var bare = new List<double>();
        var game = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            bare.Add(PeakMb(BareWindow()));
            game.Add(PeakMb(GameWindow(gameDll, out string dir), breakdown ? ScriptWithTargets : Script, dir, breakdown ? new Steps() : null));
        }
        double b = Median(bare), g = Median(game);
        Print("bare-window-peak", bare);
        Print("game-window-peak", game);
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"summary\":\"peak resident memory, menu -> three levels -> mall\",\"gameMb\":{g:F0},\"bareMb\":{b:F0},\"ratio\":{g / b:F2},\"target\":\"<= 2x bare\",\"met\":{(g <= 2 * b ? "true" : "false")}}}"));
        return 0;
    }

    static ProcessStartInfo BareWindow()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "bare-loop", "--seconds", "10" }) psi.ArgumentList.Add(a);
        return psi;
    }

    static ProcessStartInfo GameWindow(string gameDll, out string dir)
    {
        dir = Path.Combine(Path.GetTempPath(), "rcr-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { gameDll, "--data-dir", dir, "--script", "-" }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("ROBOT_CITY_RUSH_DATA_DIR");
        return psi;
    }

    static double PeakMb(ProcessStartInfo psi, string script = null, string dir = null, Steps steps = null)
    {
        try
        {
            using var p = Process.Start(psi)!;
            if (psi.RedirectStandardError) _ = p.StandardError.ReadToEndAsync();
            if (script != null) p.StandardInput.Write(script);
            p.StandardInput.Close();
            var lines = new List<string>();
            int waitsDone = 0;
            var output = Task.Run(() =>
            {
                for (string l; (l = p.StandardOutput.ReadLine()) != null;)
                {
                    lock (lines) lines.Add(l);
                    if (l.StartsWith("{\"op\":\"wait\"", StringComparison.Ordinal)) Interlocked.Increment(ref waitsDone);
                }
            });
            long peakKb = 0;
            while (!p.WaitForExit(steps != null ? 20 : 100))
            {
                peakKb = Math.Max(peakKb, ReadHwmKb(p.Id));
                steps?.Sample(p.Id, Volatile.Read(ref waitsDone));
            }
            output.Wait();
            steps?.Print();
            int targetsStep = 0;
            foreach (var line in lines)
            {
                if (!line.StartsWith("{\"op\"")) continue;
                var e = JsonDocument.Parse(line).RootElement;
                if (!e.GetProperty("ok").GetBoolean()) throw new InvalidOperationException($"the game's run failed: {line}");
                if (steps != null && e.GetProperty("op").GetString() == "targets" && targetsStep < StepNames.Length)
                    PrintTargets(StepNames[targetsStep++], e.GetProperty("value"));
            }
            return peakKb / 1024.0;
        }
        finally
        {
            if (dir != null) try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void PrintTargets(string step, JsonElement targets)
    {
        double total = 0;
        foreach (var t in targets.EnumerateArray()) total += t.GetProperty("kb").GetDouble();
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":\"game-window-targets\",\"step\":\"{step}\",\"totalMb\":{total / 1024:F1},\"targets\":{targets.GetRawText()}}}"));
    }

    static long ReadHwmKb(int pid) => ReadStatusKb(pid, "VmHWM:");

    static long ReadStatusKb(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(field.Length).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (FormatException) { }
        return 0;
    }

    /// <summary>The game run's steps: the highest reading of each, and the smaps breakdown at it.</summary>
    sealed class Steps
    {
        readonly long[] _peakKb = new long[StepNames.Length];
        readonly long[] _hwmKb = new long[StepNames.Length];
        readonly Dictionary<string, long>[] _at = new Dictionary<string, long>[StepNames.Length];
        readonly Dictionary<string, long>[] _images = new Dictionary<string, long>[StepNames.Length];

        public void Sample(int pid, int step)
        {
            if (step >= StepNames.Length) return;
            long rss = ReadStatusKb(pid, "VmRSS:");
            _hwmKb[step] = Math.Max(_hwmKb[step], ReadHwmKb(pid));
            // Reading smaps takes a while: only a reading a megabyte above the step's highest so far is broken down.
            if (rss <= _peakKb[step] + (_at[step] == null ? 0 : 1024)) return;
            _peakKb[step] = rss;
            try { (_at[step], _images[step]) = Breakdown(pid); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        public void Print()
        {
            int worst = Array.IndexOf(_hwmKb, _hwmKb.Max());
            for (int i = 0; i < StepNames.Length; i++)
            {
                var parts = _at[i] == null ? "" : string.Concat(_at[i].OrderByDescending(kv => kv.Value).Select(kv => FormattableString.Invariant($",\"{kv.Key}Mb\":{kv.Value / 1024.0:F1}")));
                Console.WriteLine(FormattableString.Invariant(
                    $"{{\"bench\":\"game-window-step\",\"step\":\"{StepNames[i]}\",\"peakRssMb\":{_peakKb[i] / 1024.0:F1},\"hwmAtEndMb\":{_hwmKb[i] / 1024.0:F1}{parts}}}"));
            }
            if (_images[worst] == null) return;
            Console.WriteLine(FormattableString.Invariant(
                $"{{\"bench\":\"game-window-images\",\"step\":\"{StepNames[worst]}\",\"mb\":{{{string.Join(",", _images[worst].Where(kv => kv.Value >= 128).OrderByDescending(kv => kv.Value).Select(kv => FormattableString.Invariant($"\"{kv.Key}\":{kv.Value / 1024.0:F1}")))}}}}}"));
        }

        static (Dictionary<string, long>, Dictionary<string, long>) Breakdown(int pid)
        {
            var kinds = new Dictionary<string, long>();
            var images = new Dictionary<string, long>();
            string kind = null, image = null;
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                int dash = line.IndexOf('-');
                if (dash > 0 && dash < 17 && IsHex(line.AsSpan(0, dash)))
                {
                    var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    string path = f.Length > 5 ? f[5].Trim() : "";
                    image = path.EndsWith(".dll", StringComparison.Ordinal) ? Path.GetFileName(path) : null;
                    kind = path switch
                    {
                        "" => "anon",
                        "[heap]" => "cHeap",
                        _ when path.Contains("doublemapper", StringComparison.Ordinal) => "runtimeCode",
                        _ when path.Contains("libLLVM", StringComparison.Ordinal) => "llvm",
                        _ when image != null => "dllImages",
                        _ when path.Contains(".so", StringComparison.Ordinal) => "nativeLibs",
                        _ => "other",
                    };
                }
                else if (kind != null && line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    long kb = long.Parse(line.AsSpan(4).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
                    kinds[kind] = kinds.GetValueOrDefault(kind) + kb;
                    if (image != null) images[image] = images.GetValueOrDefault(image) + kb;
                }
            }
            return (kinds, images);
        }

        static bool IsHex(ReadOnlySpan<char> s)
        {
            foreach (char c in s) if (!char.IsAsciiHexDigit(c)) return false;
            return true;
        }
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static void Print(string name, List<double> values) =>
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":\"{name}\",\"peakMb\":{Median(values):F1},\"min\":{values.Min():F1},\"max\":{values.Max():F1},\"samples\":[{string.Join(",", values.Select(v => v.ToString("F1", CultureInfo.InvariantCulture)))}]}}"));
}
