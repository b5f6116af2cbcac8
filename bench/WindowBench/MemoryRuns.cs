using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace WindowBench;

/// <summary>
/// Peak resident memory (VmHWM) of the game's window through the main menu, three levels and the shopping mall,
/// against a bare raylib window that clears and presents for as long; each a fresh child process, alternating.
/// The peak is read from the child's /proc status while it runs, the last reading before it quits.
/// </summary>
public static class MemoryRuns
{
    const string Script =
        "until scene MainMenu 60\nwait 2\n" +
        "setpref Mode int 1\nsetpref selectedLevel int 1\nload \"GamePlay 3-New\"\nwait 4\n" +
        "setpref Mode int 1\nsetpref selectedLevel int 5\nload \"GamePlay 3-New\"\nwait 4\n" +
        "setpref Mode int 2\nsetpref selectedLevel int 9\nload \"GamePlay 3-New\"\nwait 4\n" +
        "load \"GamePlay 3- ShoppingMall\"\nwait 4\nquit\n";

    public static int Compare(int runs)
    {
        string gameDll = Path.Combine(AppContext.BaseDirectory, "Game.dll");
        if (!File.Exists(gameDll)) { Console.Error.WriteLine($"{gameDll} is missing: build the benchmark project first."); return 2; }
        var bare = new List<double>();
        var game = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            bare.Add(PeakMb(BareWindow()));
            game.Add(PeakMb(GameWindow(gameDll, out string dir), Script, dir));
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

    static double PeakMb(ProcessStartInfo psi, string script = null, string dir = null)
    {
        try
        {
            using var p = Process.Start(psi)!;
            if (psi.RedirectStandardError) _ = p.StandardError.ReadToEndAsync();
            if (script != null) p.StandardInput.Write(script);
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            long peakKb = 0;
            while (!p.WaitForExit(100)) peakKb = Math.Max(peakKb, ReadHwmKb(p.Id));
            foreach (var line in output.Result.Split('\n'))
            {
                if (!line.StartsWith("{\"op\"")) continue;
                var e = JsonDocument.Parse(line).RootElement;
                if (!e.GetProperty("ok").GetBoolean()) throw new InvalidOperationException($"the game's run failed: {line}");
            }
            return peakKb / 1024.0;
        }
        finally
        {
            if (dir != null) try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static long ReadHwmKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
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
