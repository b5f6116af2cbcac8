namespace GameFrameBench;

/// <summary>CPU time the process's threads have used, by thread name, read from /proc (Linux).</summary>
static class ThreadTimes
{
    static readonly double TicksPerSecond = 100.0;

    /// <summary>Seconds of CPU used so far by threads whose name starts with the prefix, and by the process's main thread.</summary>
    public static (double matching, double main) Read(string prefix)
    {
        double matching = 0, main = 0;
        int pid = Environment.ProcessId;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                string stat;
                try { stat = File.ReadAllText(Path.Combine(dir, "stat")); } catch (IOException) { continue; }
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                if (open < 0 || close < 0) continue;
                string name = stat[(open + 1)..close];
                var f = stat[(close + 2)..].Split(' ');
                // Fields after the name: state is 0, utime is 11, stime is 12.
                double s = (double.Parse(f[11]) + double.Parse(f[12])) / TicksPerSecond;
                if (name.StartsWith(prefix, StringComparison.Ordinal)) matching += s;
                if (Path.GetFileName(dir) == pid.ToString()) main += s;
            }
        }
        catch (DirectoryNotFoundException) { }
        return (matching, main);
    }
}
