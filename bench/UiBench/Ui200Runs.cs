using System.Diagnostics;
using Engine;
using Engine.Rendering;

namespace UiBench;

/// <summary>
/// Whole-frame runs of the 200-control screen: managed bytes allocated per steady frame (headless, many frames),
/// and in the window the frame rate against an empty clear-and-present loop measured in the same run.
/// </summary>
public static class Ui200Runs
{
    public static int Alloc(int frames)
    {
        using var rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = 1 });
        rt.AddScene("ui200", Ui200.Build);
        rt.LoadSceneNow("ui200");
        if (trace)
        {
            for (int i = 0; i < 600; i++) { Ui200.Pointer(rt, i); rt.Tick(); }
            for (int i = 600; i < 600 + frames; i++)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                Ui200.Pointer(rt, i); rt.Tick();
                long d = GC.GetAllocatedBytesForCurrentThread() - b;
                if (d != 0) Console.WriteLine($"frame {i}: {d} bytes, pointer over {Engine.UI.UiSystem.Current.PointerOver?.name}, clicked {Engine.UI.UiSystem.Current.LastClicked?.name}");
            }
        }
        var r = Measure(rt, 600, frames);
        Console.WriteLine($"headless, {Ui200.controls} controls: {r.frames} frames, {r.bytes} bytes allocated ({r.bytes / (double)r.frames:F3} per frame), " +
                          $"{r.gen0} gen-0 collections, {Ui200.clicks} clicks, {r.us:F1} µs per frame");
        return r.bytes == 0 ? 0 : 1;
    }

    /// <summary>How the pointer behaves during the window run: still (a menu being read) or sweeping and pressing.</summary>
    public static bool idlePointer;
    /// <summary>Draws every control every frame instead of keeping the picture, for comparison.</summary>
    public static bool direct;
    /// <summary>Prints every measured frame that allocated, with what the pointer was over.</summary>
    public static bool trace;

    /// <summary>
    /// Alternates short runs of an empty clear-and-present loop and of the UI screen, so both see the same machine
    /// load; the ratio is taken per pair of runs and the median of the pairs is the figure.
    /// </summary>
    public static int Window(IGraphics g, double seconds, int rounds = 10)
    {
        Console.WriteLine($"window {g.Width}x{g.Height}, {rounds} rounds of {seconds:0.##} s empty + {seconds:0.##} s UI, pointer {(idlePointer ? "still" : "sweeping and pressing")}, {(direct ? "everything drawn every frame" : "picture kept between frames")}");
        using var rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = g.Width, Height = g.Height, Seed = 1 }, g, null, null, null, null);
        rt.AddScene("ui200", Ui200.Build);
        rt.LoadSceneNow("ui200");
        Engine.UI.UiSystem.Current.keepPicture = !direct;
        int frame = 0;
        for (int i = 0; i < 300; i++) { Ui200.Pointer(rt, frame++); rt.Tick(); }
        EmptyLoop(g, 0.3);

        var empties = new List<double>();
        var uis = new List<double>();
        var ratios = new List<double>();
        long bytes = 0, uiFrames = 0;
        var sw = new Stopwatch();
        for (int round = 0; round < rounds; round++)
        {
            double empty = EmptyLoop(g, seconds);
            int n = 0;
            (g as TimingGraphics)?.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                if (!idlePointer) Ui200.Pointer(rt, frame++);
                rt.Tick();
                n++;
            }
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            uiFrames += n;
            double ui = n / sw.Elapsed.TotalSeconds;
            empties.Add(empty); uis.Add(ui); ratios.Add(ui / empty);
            Console.WriteLine($"  round {round + 1,2}: empty {empty,5:F0} fps, UI {ui,5:F0} fps ({1000 / ui:F2} ms), ratio {ui / empty:P0}" +
                              (g is TimingGraphics tg ? "; " + tg.Report(sw.Elapsed.TotalMilliseconds) : ""));
        }
        double median = Median(ratios);
        Console.WriteLine($"{Ui200.controls} controls: median empty {Median(empties):F0} fps, median UI {Median(uis):F0} fps, median ratio {median:P0} (target at least 60%); " +
                          $"{bytes} bytes allocated over {uiFrames} UI frames ({bytes / (double)Math.Max(1, uiFrames):F3} per frame)");
        return median >= 0.6 && bytes == 0 ? 0 : 1;
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) * 0.5;
    }

    static double EmptyLoop(IGraphics g, double seconds)
    {
        var clear = new Color(0.1f, 0.1f, 0.15f, 1f);
        for (int i = 0; i < 60; i++) { g.BeginFrame(clear); g.EndFrame(); }
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { g.BeginFrame(clear); g.EndFrame(); n++; }
        return n / sw.Elapsed.TotalSeconds;
    }

    static (int frames, long bytes, int gen0, double us) Measure(EngineRuntime rt, int warm, int frames)
    {
        for (int i = 0; i < warm; i++) { Ui200.Pointer(rt, i); rt.Tick(); }
        var sw = new Stopwatch();   // made before the count starts: it is an allocation of its own
        int gc0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) { Ui200.Pointer(rt, warm + i); rt.Tick(); }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (frames, bytes, GC.CollectionCount(0) - gc0, sw.Elapsed.TotalMilliseconds * 1000 / frames);
    }
}
