/*
 * Main ticks a headless runtime frame by frame, starts up to three loads before each tick and
 * keeps one Load record per request. Start wires the ad callbacks of one load to a shared Answer
 * step, which fills the record on the delivery thread while the main thread polls its Answers
 * count. Once the loop ends, the order matters: wait for deliveries, take the counts and request
 * logs, dispose the runtime, then count again, so an answer arriving after disposal shows up as a
 * difference.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace AdSoak;

/// <summary>
/// Soak of the ad network stand-in: many loads of mixed kinds under random fill, latency and load errors, with
/// notifications on the delivery thread. Checks that every load is answered exactly once, nothing throws and the
/// runtime disposes cleanly, then prints one JSON line of figures. Exit code 1 when a check fails.
/// </summary>
public static class Program
{
    /// <summary>
    /// Shared between two threads without a lock. The result fields are written before Answers is
    /// incremented, so a reader that sees a nonzero Answers also sees Filled, Code and AnsweredAt.
    /// </summary>
    sealed class Load
    {
        public AdKind Kind;
        public int Answers;
        public bool Filled;
        /// <summary>
        /// -1 means no error was given; a filled load ends with it too.
        /// </summary>
        public int Code = -1;
        public double RequestedAt;
        public double AnsweredAt;
        public AdObject Ad;
        public string Unit;
    }

    public static int Main(string[] args)
    {
        int loads = IntArg(args, "--loads", 1000);
        int seed = IntArg(args, "--seed", 1);
        double fill = DoubleArg(args, "--fill", 0.5);
        double errorRate = DoubleArg(args, "--error-rate", 0.2);
        double maxLatency = DoubleArg(args, "--latency-max", 3);

        var wall = Stopwatch.StartNew();
        var rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = seed });
        int logErrors = 0;
        rt.Log.AddSink(e => { if (e.Level == LogLevel.Error) Interlocked.Increment(ref logErrors); });
        rt.Platform = new OnlinePlatform(rt.Log);
        // Worker delivery is what the offThread check relies on: every listener has to run away
        // from the main thread.
        var settings = new AdNetworkSettings { Events = AdEventDelivery.Worker }
            .WithFill(fill).WithLatency(0, maxLatency).WithErrors(errorRate, AdErrorCode.InternalError, AdErrorCode.InvalidRequest, AdErrorCode.NetworkError);
        AdClient.Install(rt, settings);
        var net = AdClient.Network;
        int mainThread = Environment.CurrentManagedThreadId;
        int offThread = 0, exceptions = 0;

        var all = new List<Load>(loads);
        var rng = new System.Random(seed);
        // This event fires for caught exceptions as well, so one swallowed inside the runtime
        // still fails the run. It is attached after setup, so exceptions during start-up are not
        // counted.
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => Interlocked.Increment(ref exceptions);
        // Requests go out a few per frame, as a game's load passes and reloads would send them.
        int frame = 0;
        // Runs until all loads are sent and each has an answer. At three per frame, the default
        // 1000 loads take 334 frames to send, and the remaining frames only let pending answers
        // arrive.
        while (all.Count < loads || all.Any(l => Volatile.Read(ref l.Answers) == 0))
        {
            for (int i = 0; i < 3 && all.Count < loads; i++)
            {
                var kind = (AdKind)rng.Next(5);
                // One ad unit per load, so the request log (a bounded ring per unit) keeps every request for the figures.
                var l = new Load { Kind = kind, RequestedAt = rt.TimeState.realtime, Unit = $"soak-{kind}-{all.Count}" };
                all.Add(l);
                Start(l, rt, () => { if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref offThread); });
            }
            rt.Tick();
            // Nothing here paces the frames to the wall clock, so once every 60 frames the main
            // thread lets the delivery thread catch up.
            if (++frame % 60 == 0) net.WaitForDeliveries(TimeSpan.FromSeconds(5));
            // Gives up after 36,000 frames, ten minutes at 60 frames a second, so a lost answer
            // ends in a failed check instead of an endless loop.
            if (frame > 60 * 600) break;
        }
        net.WaitForDeliveries(TimeSpan.FromSeconds(10));
        // One more frame can queue further notifications, hence a wait on both sides of it.
        rt.Tick();
        net.WaitForDeliveries(TimeSpan.FromSeconds(10));
        int answersBeforeDispose = all.Sum(l => Volatile.Read(ref l.Answers));
        // Single throws unless the unit has exactly one logged request. The list keeps the order
        // of all, which the Zip below depends on.
        var records = all.Select(l => net.GetRequestLog(l.Unit).Single()).ToList();
        rt.Dispose();
        bool threadStopped = !net.IsDeliveryThreadRunning;
        int answersAfterDispose = all.Sum(l => Volatile.Read(ref l.Answers));
        wall.Stop();

        int answered = all.Count(l => l.Answers >= 1);
        int twice = all.Count(l => l.Answers > 1);
        // Loads that were never answered are left out, since their code says nothing. Sorting
        // happens on the numeric code, before it becomes a string key.
        var errorsByCode = all.Where(l => !l.Filled && l.Answers > 0).GroupBy(l => l.Code).OrderBy(g => g.Key)
            .ToDictionary(g => g.Key.ToString(CultureInfo.InvariantCulture), g => g.Count());
        var byKind = all.GroupBy(l => l.Kind).OrderBy(g => g.Key)
            .ToDictionary(g => g.Key.ToString(), g => new { loads = g.Count(), fills = g.Count(l => l.Filled) });
        double maxSeen = records.Max(r => r.Latency);
        double minSeen = records.Min(r => r.Latency);
        // How long after the network's answer the delivery thread ran the listener, in runtime seconds.
        double maxLag = all.Zip(records).Max(p => p.First.AnsweredAt - p.Second.AnsweredAt);
        // offThread equal to the answer count means no listener ran on the main thread. The
        // latency bound allows two frames at 60 a second, so the default limit of 3 passes up to
        // about 3.033.
        bool ok = answered == loads && twice == 0 && exceptions == 0 && logErrors == 0 && threadStopped
                  && offThread == answersBeforeDispose && answersAfterDispose == answersBeforeDispose && maxSeen <= maxLatency + 1.0 / 30 && records.All(r => r.Outcome is AdRequestOutcome.Loaded or AdRequestOutcome.Failed);
        var figures = new
        {
            bench = "AdSoak",
            ok,
            loads,
            answered,
            answeredTwice = twice,
            fills = all.Count(l => l.Filled),
            errorsByCode,
            byKind,
            minLatencySeconds = Math.Round(minSeen, 3),
            maxLatencySeconds = Math.Round(maxSeen, 3),
            maxDeliveryLagSeconds = Math.Round(maxLag, 3),
            runtimeSeconds = Math.Round(frame / 60.0, 2),
            frames = frame,
            deliveredOffMainThread = offThread,
            exceptions,
            loggedErrors = logErrors,
            deliveryThreadStopped = threadStopped,
            wallSeconds = Math.Round(wall.Elapsed.TotalSeconds, 3),
            seed,
        };
        Console.WriteLine(JsonSerializer.Serialize(figures));
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Handlers are attached before Load is called, so an answer cannot slip past them, however
    /// early it comes.
    /// </summary>
    static void Start(Load l, EngineRuntime rt, Action onThread)
    {
        string unit = l.Unit;
        void Answer(bool filled, AdError e)
        {
            onThread();
            l.Filled = filled;
            l.Code = e?.Code ?? -1;
            l.AnsweredAt = rt.TimeState.realtime;
            // Must stay last: the increment publishes the fields written above to the polling main
            // thread.
            Interlocked.Increment(ref l.Answers);
        }
        switch (l.Kind)
        {
            case AdKind.Interstitial:
            {
                var ad = new InterstitialAd(unit);
                ad.Loaded += () => Answer(true, null);
                ad.FailedToLoad += e => Answer(false, e);
                ad.Load(new AdRequest());
                l.Ad = ad;
                break;
            }
            case AdKind.Rewarded:
            {
                var ad = new RewardedAd(unit);
                ad.Loaded += () => Answer(true, null);
                ad.FailedToLoad += e => Answer(false, e);
                ad.Load(new AdRequest());
                l.Ad = ad;
                break;
            }
            case AdKind.RewardedInterstitial:
                // This style of load has one callback for both results, so it counts as filled
                // only with an ad and no error.
                RewardedInterstitialAd.Load(unit, new AdRequest(), (ad, e) => { l.Ad = ad; Answer(ad != null && e == null, e); });
                break;
            case AdKind.AppOpen:
                AppOpenAd.Load(unit, ScreenOrientation.LandscapeLeft, new AdRequest(), (ad, e) => { l.Ad = ad; Answer(ad != null && e == null, e); });
                break;
            default:
            {
                var ad = new BannerView(unit, AdSize.Banner, AdPosition.Bottom);
                ad.Loaded += () => Answer(true, null);
                ad.FailedToLoad += e => Answer(false, e);
                ad.Load(new AdRequest());
                l.Ad = ad;
                break;
            }
        }
    }

    /// <summary>
    /// Returns the default d when the name is absent, is the last argument or is followed by
    /// something unparsable: "--loads abc" gives 1000.
    /// </summary>
    static int IntArg(string[] a, string name, int d)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && int.TryParse(a[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : d;
    }

    /// <summary>
    /// The invariant culture makes "0.5" parse alike on every machine; "0,5" is not accepted and
    /// yields the default.
    /// </summary>
    static double DoubleArg(string[] a, string name, double d)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && double.TryParse(a[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : d;
    }

    /// <summary>The soak measures the client, not the machine's network: the platform reports a connection.</summary>
    sealed class OnlinePlatform : PlatformServices
    {
        public OnlinePlatform(LogConsole log) : base(log) { }
        public override NetworkReachability Reachability() => NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
