using System.Diagnostics;
using Engine.Analytics;

namespace AnalyticsBench;

/// <summary>
/// The soak's child: a running runtime that sends about 200 events a second while its outbox uploads, and prints
/// "durable RUN SEQ" whenever more of them are fsynced, so the parent knows what must reach the collector.
/// With --drain it sends nothing and quits once the outbox is empty.
/// </summary>
static class SoakChild
{
    public static int Run(string dataDir, string endpoint, bool drain)
    {
        using var rt = new EngineRuntime(new RuntimeOptions { DataDir = dataDir }, null, null, new RealClock(), null, null);
        // Short lingering and back-off, so a second of life holds several uploads and retries.
        rt.Analytics.Dispose();
        rt.Analytics = new AnalyticsService(new AnalyticsSettings
        {
            DataDir = dataDir, Endpoint = endpoint, Linger = 0.05, BatchEvents = 50, BackoffFirst = 0.05, BackoffMax = 0.4, RequestTimeoutSeconds = 2,
        }, rt.Log);
        rt.AddScene("Empty", () => new GameObject("Camera"));
        rt.LoadSceneNow("Empty");
        var clock = Stopwatch.StartNew();
        long reported = 0;
        int n = 0;
        var data = new Dictionary<string, object> { ["n"] = 0, ["1.0.0"] = "REWARDED" };
        Console.Out.WriteLine("ready " + AnalyticsService.RunId);
        Console.Out.Flush();
        while (true)
        {
            if (!drain)
            {
                for (int k = 0; k < 2; k++)
                {
                    data["n"] = n++;
                    Analytics.CustomEvent("Ads_Analysis", data);
                }
            }
            rt.Tick();
            long durable = rt.Analytics.PersistedSequence;
            if (durable != reported)
            {
                reported = durable;
                Console.Out.WriteLine($"durable {AnalyticsService.RunId} {durable}");
                Console.Out.Flush();
            }
            if (drain && rt.Analytics.OutboxPending == 0 && clock.Elapsed.TotalSeconds > 0.5) break;
            if (clock.Elapsed.TotalSeconds > 120) return 1;
            Thread.Sleep(10);
        }
        Console.Out.WriteLine($"drained {rt.Analytics.Uploaded} dropped {rt.Analytics.OutboxDropped}");
        return 0;
    }
}
