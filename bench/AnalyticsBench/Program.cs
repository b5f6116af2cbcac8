using System.Globalization;
using System.Text.Json.Nodes;

namespace AnalyticsBench;

/// <summary>
/// Figures of the analytics sink: `burst` (100,000 events from the main thread of a running runtime, frame times
/// against the empty loop, and the writer's drain time) and `soak` (a child process killed with SIGKILL at random
/// during uploads to a collector that is down for a while; then nothing may be missing). One JSON line each.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string what = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "all";
        if (what == "child") return SoakChild.Run(Arg(args, "--data-dir", null), Arg(args, "--endpoint", null), args.Contains("--drain"));
        var results = new List<JsonObject>();
        if (what is "burst" or "all") results.Add(Burst.Run(Int(args, "--events", 100_000), Int(args, "--per-frame", 1000), Int(args, "--fps", 60)));
        if (what is "soak" or "all") results.Add(Soak.Run(Int(args, "--trials", 100), Int(args, "--seed", 1)));
        bool ok = true;
        foreach (var r in results)
        {
            Console.WriteLine(r.ToJsonString());
            ok &= r["ok"]!.GetValue<bool>();
        }
        return ok ? 0 : 1;
    }

    static string Arg(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    static int Int(string[] args, string name, int fallback) =>
        int.TryParse(Arg(args, name, null), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
