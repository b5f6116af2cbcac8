using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Analytics;

namespace AnalyticsBench;

/// <summary>
/// An empty scene on the wall clock: frame times of the empty loop, then the same loop while 100,000 events are
/// sent from the main thread (a share per frame, and all in one frame), and how long the writer took to drain them.
/// </summary>
static class Burst
{
    public static JsonObject Run(int events, int perFrame, int fps)
    {
        string dir = Path.Combine(Path.GetTempPath(), "analytics-burst-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var rt = new EngineRuntime(new RuntimeOptions { DataDir = dir }, null, null, new RealClock(), null, null);
            rt.AddScene("Empty", () => new GameObject("Camera").AddComponent<Camera>());
            rt.LoadSceneNow("Empty");
            var parameters = new Dictionary<string, object> { ["1.0.0"] = "BANNER", ["valueMicros"] = "1250", ["precision"] = "Precise", ["n"] = 0 };
            // Warm: the first calls compile the code on the way.
            for (int i = 0; i < 2000; i++) { rt.Tick(); Analytics.CustomEvent("warm", parameters); }
            rt.Analytics.Flush(TimeSpan.FromSeconds(10));
            double budget = fps > 0 ? 1000.0 / fps : 0;
            var emptyWork = new List<double>();
            var burstWork = new List<double>();

            // Alternating blocks, so both loops see the same machine.
            var empty = new List<double>();
            var burst = new List<double>();
            int sent = 0;
            var sendClock = Stopwatch.StartNew();
            while (sent < events)
            {
                for (int f = 0; f < 50; f++) empty.Add(Frame(rt, null, budget, emptyWork));
                for (int f = 0; f < 50 && sent < events; f++)
                {
                    burst.Add(Frame(rt, () =>
                    {
                        for (int k = 0; k < perFrame && sent < events; k++, sent++)
                        {
                            parameters["n"] = sent;
                            if (Analytics.CustomEvent("Ads_Analysis", parameters) != AnalyticsResult.Ok) throw new InvalidOperationException("an event was refused");
                        }
                    }, budget, burstWork));
                }
            }
            double sendSeconds = sendClock.Elapsed.TotalSeconds;
            bool drained = rt.Analytics.Flush(TimeSpan.FromSeconds(60));
            double drainSeconds = sendClock.Elapsed.TotalSeconds;

            // The whole burst in one frame: the cost of the calls alone, the disk stays on the writer thread.
            var oneFrameClock = Stopwatch.StartNew();
            double oneFrame = Frame(rt, () =>
            {
                for (int k = 0; k < events; k++)
                {
                    parameters["n"] = k;
                    Analytics.CustomEvent("Ads_Analysis", parameters);
                }
            }, 0, null);
            bool drained2 = rt.Analytics.Flush(TimeSpan.FromSeconds(60));
            double drain2 = oneFrameClock.Elapsed.TotalSeconds;
            long lines = File.ReadLines(rt.Analytics.FilePath).LongCount()
                + Enumerable.Range(1, 3).Select(i => Path.Combine(dir, $"analytics.{i}.jsonl")).Where(File.Exists).Sum(p => File.ReadLines(p).LongCount());

            var e = Stats(empty);
            var b = Stats(burst);
            return new JsonObject
            {
                ["bench"] = "burst",
                ["events"] = events,
                ["perFrame"] = perFrame,
                ["fps"] = fps,
                ["emptyLoop"] = e,
                ["burstFrames"] = b,
                ["emptyMainThreadWork"] = Stats(emptyWork),
                ["burstMainThreadWork"] = Stats(burstWork),
                ["sendSeconds"] = Math.Round(sendSeconds, 3),
                ["drainedSecondsAfterFirstEvent"] = Math.Round(drainSeconds, 3),
                ["oneFrameBurstMs"] = Math.Round(oneFrame, 2),
                ["oneFrameDrainSeconds"] = Math.Round(drain2, 3),
                ["queueRefused"] = rt.Analytics.QueueRefused,
                ["linesOnDisk"] = lines,
                ["ok"] = drained && drained2 && b["maxms"]!.GetValue<double>() <= e["maxms"]!.GetValue<double>() && rt.Analytics.QueueRefused == 0,
            };
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // One frame, held to the frame budget as the window's frame cap holds it: the frame's length, and its work alone.
    static double Frame(EngineRuntime rt, Action work, double budgetMs, List<double> workTimes)
    {
        long t0 = Stopwatch.GetTimestamp();
        work?.Invoke();
        rt.Tick();
        double busy = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        workTimes?.Add(busy);
        if (budgetMs > 0)
        {
            while (Stopwatch.GetElapsedTime(t0).TotalMilliseconds < budgetMs - 1.5) Thread.Sleep(1);
            while (Stopwatch.GetElapsedTime(t0).TotalMilliseconds < budgetMs) Thread.SpinWait(20);
        }
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static JsonObject Stats(List<double> times)
    {
        var t = times.ToArray();
        Array.Sort(t);
        return new JsonObject
        {
            ["frames"] = t.Length,
            ["p50ms"] = Math.Round(t[t.Length / 2], 4),
            ["p99ms"] = Math.Round(t[(int)(t.Length * 0.99)], 4),
            ["maxms"] = Math.Round(t[^1], 4),
        };
    }
}
