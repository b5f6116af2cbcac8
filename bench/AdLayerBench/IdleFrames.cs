using System.Diagnostics;
using System.Text.Json.Nodes;
using AdNetwork;
using Game;
using TestSupport;
using TovoInternetAvailability;

namespace AdLayerBench;

/// <summary>
/// The main menu on the wall clock, frame by frame: bytes allocated and main-thread time of each frame while the ad
/// layer is idle, while a connectivity check waits on an endpoint that never answers, and while loads are in flight.
/// </summary>
static class IdleFrames
{
    public static JsonObject Run(double seconds, int seed)
    {
        JsonObject empty;
        using (var bare = new EngineRuntime(new RuntimeOptions(), null, null, new RealClock(), null, null))
        {
            bare.AddScene("Empty", () => new GameObject("Camera").AddComponent<Camera>());
            bare.LoadSceneNow("Empty");
            empty = Measure(bare, seconds);
        }
        var ads = new AdNetworkSettings { Events = AdEventDelivery.Worker, Seed = seed }.WithLatency(2, 3);
        using var game = new BenchGame(ads, seed, new RealClock());
        game.RunUntil(() => Engine.SceneManagement.SceneManager.GetActiveScene().name == "MainMenu", 60);
        var c = AdController.instance;
        // Let the first load pass, the device report and the menu's own check end.
        game.Run(14);

        var idle = Measure(game.Rt, seconds);

        using var silent = new LoopbackEndpoint(null);
        var settings = Resources.Load<WebsiteSettings>(WebsiteSettings.AssetName);
        settings.websitesToPing = new List<string> { silent.Url };
        AdConstants.isInternetAvaialble = false;
        bool answered = false;
        Network.IsAvailable(_ => answered = true);
        var checking = Measure(game.Rt, seconds);
        if (!answered && !AdConstants.isInternetBeingChecked) throw new InvalidOperationException("the check did not start");
        AdConstants.isInternetAvaialble = true;

        c.RequestStatic();
        c.RequestRewarded();
        c.RequestInterstitial();
        c.RequestRewardedInterstitial();
        var loading = Measure(game.Rt, seconds);

        return new JsonObject
        {
            ["soak"] = "frames",
            ["secondsEach"] = seconds,
            ["emptyLoop"] = empty,
            ["idle"] = idle,
            ["checkInFlight"] = checking,
            ["loadsInFlight"] = loading,
            ["ok"] = idle["bytesPerFrame"]!.GetValue<double>() == 0,
        };
    }

    // Frames for a span of wall time, so a check or a load is in flight for all of it.
    static JsonObject Measure(EngineRuntime rt, double seconds)
    {
        var times = new double[1_000_000];
        long bytes = 0;
        int frames = 0;
        var sw = new Stopwatch();
        var span = Stopwatch.StartNew();
        while (span.Elapsed.TotalSeconds < seconds && frames < times.Length)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            rt.Tick();
            times[frames++] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times, 0, frames);
        times = times[..frames];
        return new JsonObject
        {
            ["frames"] = frames,
            ["bytes"] = bytes,
            ["bytesPerFrame"] = Math.Round((double)bytes / frames, 2),
            ["p50ms"] = Math.Round(times[frames / 2], 3),
            ["p99ms"] = Math.Round(times[(int)(frames * 0.99)], 3),
            ["maxms"] = Math.Round(times[^1], 3),
        };
    }
}
