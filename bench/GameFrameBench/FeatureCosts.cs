using System.Globalization;
using Engine;
using Game;
using Game.World;

namespace GameFrameBench;

/// <summary>
/// What each of the level's touches of feel costs a frame: the level as it is, then with one of them switched off,
/// in pairs of blocks taken in turn, the difference of each pair counted. Only what is
/// drawn is switched off: the game plays on as usual.
/// </summary>
static class FeatureCosts
{
    /// <summary>Switches one touch off and returns what turns it back on.</summary>
    sealed record Feature(string Name, Func<Action> Off);

    static readonly Feature[] All =
    {
        new("see-through", SeeThroughOff),
        new("blob shadows", BlobShadowsOff),
        new("ground shadows", () => RenderersOff(r => r.mesh?.name?.Contains(" shadows ") == true)),
        // The marker's glowing mesh: its beam and the ring on the ground.
        new("marker beams", () => RenderersOff(r => UnderPart(r.transform, "Route") && r.mesh?.name?.StartsWith("Marker glow") == true)),
        new("hazard art", () => RenderersOff(r => UnderPart(r.transform, "Hazards"))),
        new("particles", ParticlesOff),
    };

    public static void Run(FrameRunner runner, BenchOptions o)
    {
        foreach (var f in All)
        {
            if (o.Without.Count > 0 && !o.Without.Contains(f.Name)) continue;
            // Pairs of blocks, with and without, in turn: a busy machine weighs on both alike.
            var with = new List<FrameRunner.Result>();
            var without = new List<FrameRunner.Result>();
            for (int pair = 0; pair < o.Rounds; pair++)
            {
                runner.Settle(0.2);
                with.Add(runner.Measure("as is", o.Frames, 1));
                var on = f.Off();
                runner.Settle(0.2);
                without.Add(runner.Measure("without " + f.Name, o.Frames, 1));
                on();
            }
            Console.WriteLine(Line(f.Name, with, without));
        }
    }

    /// <summary>Medians of both sides and of the pairs' differences: frame time, main-thread and renderer CPU, draw calls.</summary>
    static string Line(string name, List<FrameRunner.Result> with, List<FrameRunner.Result> without)
    {
        static double Median(IEnumerable<double> v)
        {
            var s = v.OrderBy(x => x).ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }
        var pairs = with.Zip(without).ToArray();
        double frameMs = Median(pairs.Select(p => 1000 / p.First.Fps - 1000 / p.Second.Fps));
        double raster = Median(pairs.Select(p => p.First.RasterCpuMs[0] - p.Second.RasterCpuMs[0]));
        double main = Median(pairs.Select(p => p.First.MainCpuMs[0] - p.Second.MainCpuMs[0]));
        double calls = Median(pairs.Select(p => (double)(p.First.Draws - p.Second.Draws) / p.First.Frames));
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"feature cost\",\"feature\":\"{name}\",\"pairs\":{pairs.Length},\"frameMs\":{frameMs:F2},\"rasterThreadsCpuMs\":{raster:F2},\"mainThreadCpuMs\":{main:F2},\"drawCalls3D\":{calls:F1}," +
            $"\"fpsWith\":{Median(with.Select(r => r.Fps)):F1},\"fpsWithout\":{Median(without.Select(r => r.Fps)):F1},\"rasterWith\":{Median(with.Select(r => r.RasterCpuMs[0])):F2},\"rasterWithout\":{Median(without.Select(r => r.RasterCpuMs[0])):F2}," +
            $"\"loadAverage\":{File.ReadAllText("/proc/loadavg").Split(' ')[0]}}}");
    }

    /// <summary>The names <c>--without</c> takes.</summary>
    public static IEnumerable<string> Names => All.Select(f => f.Name);

    static Action SeeThroughOff()
    {
        var keepers = UnityObjects<KeepPlayerVisible>().Where(k => k.enabled).ToArray();
        foreach (var k in keepers) k.enabled = false;
        var cameras = UnityObjects<Camera>().Where(c => c.seeThroughTarget != null).Select(c => (c, c.seeThroughTarget)).ToArray();
        foreach (var (c, _) in cameras) c.seeThroughTarget = null;
        return () =>
        {
            foreach (var (c, t) in cameras) c.seeThroughTarget = t;
            foreach (var k in keepers) k.enabled = true;
        };
    }

    static Action BlobShadowsOff()
    {
        // The robot's own shadow is switched on again every frame while it is on foot: a shadow of no size draws nothing.
        var shadows = UnityObjects<BlobShadow>().Select(s => (s, s.enabled, s.radius)).ToArray();
        foreach (var (s, _, _) in shadows) { s.enabled = false; s.radius = 0f; }
        return () =>
        {
            foreach (var (s, enabled, radius) in shadows) { s.radius = radius; s.enabled = enabled; }
        };
    }

    static Action RenderersOff(Func<MeshRenderer, bool> which)
    {
        var off = UnityObjects<MeshRenderer>().Where(r => r.enabled && which(r)).ToArray();
        foreach (var r in off) r.enabled = false;
        return () => { foreach (var r in off) r.enabled = true; };
    }

    static Action ParticlesOff()
    {
        var off = UnityObjects<ParticleSystem>().Select(p => p.gameObject).Where(g => g.activeSelf).Distinct().ToArray();
        foreach (var g in off) g.SetActive(false);
        return () => { foreach (var g in off) g.SetActive(true); };
    }

    static T[] UnityObjects<T>() where T : class => Engine.Object.FindObjectsOfType<T>(true);

    static bool UnderPart(Transform t, string part)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.name == part) return true;
        return false;
    }
}
