using System.Text.Json.Nodes;

namespace AdLayerBench;

/// <summary>
/// Figures of the ad layer in the real build: `loads` (a storm of loads through the controller), `shows` (a viewer
/// asking for ads of every kind and closing them early or late) and `frames`
/// (allocation and frame time while idle, during a connectivity check and during loads). One JSON line each.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string what = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "all";
        int seed = IntArg(args, "--seed", 1);
        var results = new List<JsonObject>();
        if (what is "loads" or "all") results.Add(LoadSoak.Run(IntArg(args, "--loads", 1000), seed));
        if (what is "shows" or "all") results.Add(ShowSoak.Run(IntArg(args, "--shows", 1000), seed));
        if (what is "frames" or "all") results.Add(IdleFrames.Run(IntArg(args, "--seconds", 2), seed));
        bool ok = true;
        foreach (var r in results)
        {
            Console.WriteLine(r.ToJsonString());
            ok &= r["ok"]!.GetValue<bool>();
        }
        return ok ? 0 : 1;
    }

    static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
