/*
 * Measures what test ads cost in a real window, or saves pictures of them, by the mode named on
 * the command line. Main opens one window, and the modes that show ads build a runtime on it per
 * case through Runtime, which also installs the ad client. ShowAd or ShowBanners then tick that
 * runtime until the ads are up, and RunFor plays them for a span of wall time. The benches compare
 * the runtime's frames with bare clear-and-present frames on the same window and return 0 or 1;
 * the shot modes end each case with Shot.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Raylib;
using Engine.UI;

namespace AdShowBench;

/// <summary>
/// A test creative in the real window: frame rate capped at 60 and uncapped against an empty clear-and-present loop
/// in alternating blocks, and bytes allocated per frame while it is shown; `shots DIR` writes a picture of each kind.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Checked before the window is opened, so a run without a display ends with a hint and
        // exit code 2.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("needs a display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet bench/AdShowBench/bin/Release/net10.0/AdShowBench.dll");
            return 2;
        }
        // A first argument that starts with -- is an option and not a mode, so "--seconds 2" alone
        // runs the default bench with 2 s blocks.
        string mode = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "bench";
        double seconds = Arg(args, "--seconds", 1.0);
        int rounds = (int)Arg(args, "--rounds", 5);
        using var window = RaylibPlatform.Open(1280, 720, "Ad show benchmark", resizable: false);
        return mode switch
        {
            "shots" => Shots(window, args.Length > 1 ? args[1] : "ad-shots"),
            "bench" => Bench(window, seconds, rounds),
            "banners" => BannerBench(window, seconds, rounds),
            "banner-shots" => BannerShots(window, args.Length > 1 ? args[1] : "banner-shots"),
            "paint-cost" => PaintCost.Run(window, (int)Arg(args, "--frames", 200)),
            _ => Usage(),
        };
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: AdShowBench [bench|banners] [--seconds S --rounds R] | shots DIR | banner-shots DIR | paint-cost [--frames N]");
        return 2;
    }

    static double Arg(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        // A missing name, or a name with nothing after it, gives the fallback; a value that is not
        // a number throws. The invariant culture reads 0.5 the same way on any machine.
        return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>A runtime in the window with a plain menu-like scene and the ad client installed.</summary>
    static EngineRuntime Runtime(RaylibPlatform window, double closeDelay, double countdown)
    {
        // The runtime draws through the window's own graphics, so the benches can time bare frames
        // and runtime frames on the same device. It runs on the real clock, so ad delays pass in
        // wall time.
        var rt = new EngineRuntime(new RuntimeOptions { Width = 1280, Height = 720, Seed = 3 }, window.Graphics, window.Input, new RealClock(), null, null);
        rt.AddScene("Menu", () =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            UiFactory.Backdrop(canvas, "bg");
            UiFactory.Label(canvas, "title", "The game under the ad", 48);
        });
        rt.LoadSceneNow("Menu");
        // Zero latency takes out the simulated wait, but answers still come from a worker, so
        // callers must tick and wait for deliveries before they use an ad.
        var s = new AdNetworkSettings { Events = AdEventDelivery.Worker, CloseDelay = closeDelay, RewardCountdown = countdown }.WithLatency(0, 0);
        AdClient.Install(rt, s);
        return rt;
    }

    /// <summary>Loads an ad of the kind and shows it; the creative is up when this returns.</summary>
    static AdObject ShowAd(EngineRuntime rt, AdKind kind, string unit)
    {
        // Two kinds give an object at once, which is loaded later; the other two hand theirs over
        // in a callback. Until that callback runs ad stays null, so the wait below tests for both
        // null and not loaded.
        AdObject ad = null;
        switch (kind)
        {
            case AdKind.Interstitial: { var a = new InterstitialAd(unit); a.Load(new AdRequest()); ad = a; break; }
            case AdKind.Rewarded: { var a = new RewardedAd(unit); a.Load(new AdRequest()); ad = a; break; }
            // The error argument is dropped: a load that yields no ad leaves ad null and ends in
            // the exception after the wait.
            case AdKind.RewardedInterstitial: RewardedInterstitialAd.Load(unit, new AdRequest(), (a, _) => ad = a); break;
            case AdKind.AppOpen: AppOpenAd.Load(unit, ScreenOrientation.LandscapeLeft, new AdRequest(), (a, _) => ad = a); break;
        }
        var net = AdClient.Network;
        // Each turn runs one frame and then waits up to a second for the worker's deliveries. The
        // 600 turns bound the wait, so a load that is never answered throws instead of hanging the
        // bench.
        for (int i = 0; i < 600 && (ad == null || !IsLoaded(ad)); i++) { rt.Tick(); net.WaitForDeliveries(TimeSpan.FromSeconds(1)); }
        if (ad == null || !IsLoaded(ad)) throw new InvalidOperationException($"the {kind} ad did not load");
        switch (ad)
        {
            case InterstitialAd a: a.Show(); break;
            case RewardedAd a: a.Show(); break;
            case RewardedInterstitialAd a: a.Show(_ => { }); break;
            case AppOpenAd a: a.Show(); break;
        }
        // Checked with no tick in between, so Show, called here on the main thread, must have put
        // the creative up by the time it returns.
        if (!net.Presenter.IsShowing) throw new InvalidOperationException($"the {kind} ad did not go up");
        return ad;
    }

    // Rewarded-interstitial and app-open ads are handed out only once filled.
    static bool IsLoaded(AdObject ad) => ad switch
    {
        InterstitialAd a => a.IsLoaded(),
        RewardedAd a => a.IsLoaded(),
        _ => true,
    };

    static void RunFor(EngineRuntime rt, double seconds)
    {
        // Wall time is tested between ticks, so the span is overrun by up to one frame.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) rt.Tick();
    }

    static void Shot(EngineRuntime rt, string path)
    {
        bool ok = false; string error = null;
        // The request is answered through the callback, and one tick is run for it. If the
        // callback has not come by then, ok is still false and the shot is reported as failed with
        // an empty error.
        rt.RequestScreenshot(Path.GetFullPath(path), (k, e) => { ok = k; error = e; });
        rt.Tick();
        Console.WriteLine(ok ? $"wrote {path}" : $"screenshot {path} failed: {error}");
    }

    static int Shots(RaylibPlatform window, string dir)
    {
        Directory.CreateDirectory(dir);
        window.SetTargetFps(60);
        // The field at is the number of seconds the creative has been up when the picture is
        // taken, chosen around the 2 s close delay and 5 s countdown passed to Runtime: 0.8 falls
        // before the close delay ends, 2.4 after it but inside the countdown, and 5.6 after both.
        // A change to those delays needs new times here.
        var cases = new (AdKind kind, string unit, double at, string file)[]
        {
            (AdKind.Interstitial, "demo-app/interstitial", 2.6, "interstitial.png"),
            (AdKind.Interstitial, "demo-app/interstitial", 0.8, "interstitial-before-close.png"),
            (AdKind.Rewarded, "demo-app/rewarded", 2.4, "rewarded-countdown.png"),
            (AdKind.Rewarded, "demo-app/rewarded", 5.6, "rewarded-granted.png"),
            (AdKind.RewardedInterstitial, "demo-app/rewarded-interstitial", 1.5, "rewarded-interstitial.png"),
            (AdKind.AppOpen, "demo-app/app-open", 2.5, "app-open.png"),
        };
        foreach (var c in cases)
        {
            // A fresh runtime per case, disposed at the end of the turn, keeps one creative from
            // showing up in the next picture.
            using var rt = Runtime(window, 2.0, 5.0);
            ShowAd(rt, c.kind, c.unit);
            RunFor(rt, c.at);
            Shot(rt, Path.Combine(dir, c.file));
        }
        {
            // The early-close question of a rewarded ad.
            using var rt = Runtime(window, 2.0, 5.0);
            ShowAd(rt, AdKind.Rewarded, "demo-app/rewarded");
            // 2.5 s lies past the 2 s close delay and short of the 5 s countdown, so closing now
            // is early and brings up the question. The 0.3 s after the press gives it frames to
            // appear.
            RunFor(rt, 2.5);
            var close = rt.FindAny("AdOverlay/closeAd()").GetComponent<Button>();
            close.Press();
            RunFor(rt, 0.3);
            Shot(rt, Path.Combine(dir, "rewarded-close-question.png"));
        }
        return 0;
    }

    static int Bench(RaylibPlatform window, double seconds, int rounds)
    {
        var g = window.Graphics;
        var clear = new Color(0.1f, 0.1f, 0.12f, 1f);
        Console.WriteLine($"window {g.Width}x{g.Height}, {rounds} rounds of {seconds:0.##} s empty loop + {seconds:0.##} s creative, per kind");
        var kinds = new[] { AdKind.Interstitial, AdKind.Rewarded, AdKind.AppOpen };
        bool pass = true;
        foreach (var kind in kinds)
        {
            // Delays of 600 s keep the creative in one state while it is measured. With the
            // default options one kind takes about 18 s: 10 s of rounds, 0.7 s of warm-up, two 2 s
            // allocation stretches and 3 s capped.
            using var rt = Runtime(window, 600, 600);
            ShowAd(rt, kind, "bench/" + kind);
            // The window outlives the runtime and the previous kind left its cap at 60, so the cap
            // must be lifted again before frames are timed.
            window.SetTargetFps(0);
            RunFor(rt, 0.5);
            double emptyFrames = 0, emptyTime = 0, adFrames = 0, adTime = 0, updateMs = 0, submitMs = 0, presentMs = 0;
            // Empty and creative blocks take turns, so a slow drift of the machine, such as heat
            // or other load, falls on both sides of the ratio.
            for (int r = 0; r < rounds; r++)
            {
                var sw = Stopwatch.StartNew();
                int n = 0;
                while (sw.Elapsed.TotalSeconds < seconds) { g.BeginFrame(clear); g.EndFrame(); n++; }
                emptyFrames += n; emptyTime += sw.Elapsed.TotalSeconds;
                sw.Restart(); n = 0;
                while (sw.Elapsed.TotalSeconds < seconds)
                {
                    rt.Tick();
                    n++;
                    // These are sums over the creative frames of the rounds; the report divides
                    // them by adFrames to give milliseconds per frame.
                    updateMs += rt.Timings.UpdateMs; submitMs += rt.Timings.SubmitMs; presentMs += rt.Timings.PresentMs;
                }
                adFrames += n; adTime += sw.Elapsed.TotalSeconds;
            }
            double emptyFps = emptyFrames / emptyTime, adFps = adFrames / adTime;
            // Bytes per frame over a steady stretch, every thread counted.
            RunFor(rt, 0.2);
            // The total covers the whole process and is only printed; the main thread's count is
            // the one that decides the result. Passing true asks for an exact figure, at the price
            // of a slower call made outside the loop.
            long before = GC.GetTotalAllocatedBytes(true), beforeMain = GC.GetAllocatedBytesForCurrentThread();
            int frames = 0;
            var alloc = Stopwatch.StartNew();
            while (alloc.Elapsed.TotalSeconds < 2) { rt.Tick(); frames++; }
            long mainBytes = GC.GetAllocatedBytesForCurrentThread() - beforeMain;
            // What the measuring loop itself costs, with an empty frame in place of the creative's.
            long baseBefore = GC.GetAllocatedBytesForCurrentThread();
            var empty = Stopwatch.StartNew();
            while (empty.Elapsed.TotalSeconds < 2) { g.BeginFrame(clear); g.EndFrame(); }
            // Both stretches last 2 s and are subtracted as totals, so what the stopwatch and the
            // present call allocate is not charged to the creative.
            mainBytes -= GC.GetAllocatedBytesForCurrentThread() - baseBefore;
            long bytes = GC.GetTotalAllocatedBytes(true) - before;
            window.SetTargetFps(60);
            var capped = Stopwatch.StartNew();
            int cappedFrames = 0;
            while (capped.Elapsed.TotalSeconds < 3) { rt.Tick(); cappedFrames++; }
            double cappedFps = cappedFrames / capped.Elapsed.TotalSeconds;
            // The share is a ratio of frame rates: 2000 fps empty and 1200 with the creative give
            // 0.6, which passes, while 900 would give 0.45 and fail. The capped limit of 59 leaves
            // room for a few frames lost in 3 s.
            double share = adFps / emptyFps;
            bool ok = share >= 0.5 && cappedFps >= 59 && mainBytes == 0;
            pass &= ok;
            Console.WriteLine(FormattableString.Invariant(
                $"{kind,-14} empty {emptyFps,6:F0} fps  creative {adFps,6:F0} fps  share {share:P0} (ms: update {updateMs / adFrames:F2}, draw {submitMs / adFrames:F2}, present {presentMs / adFrames:F2})  {rt.Graphics.LastFrameStats.triangles2D} triangles  capped {cappedFps:F1} fps  {mainBytes} B on the main thread ({bytes} B all threads) in {frames} frames  {(ok ? "ok" : "FAIL")}"));
        }
        return pass ? 0 : 1;
    }

    // ----- banners -----

    static readonly (string name, Func<AdSize> size, int position)[] EveryBanner =
    {
        ("smart", () => AdSize.SmartBanner, AdPosition.Top),
        ("adaptive", () => AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom),
        ("medium", () => AdSize.MediumRectangle, AdPosition.Center),
        ("standard-tl", () => AdSize.Banner, AdPosition.TopLeft),
        ("standard-tr", () => AdSize.Banner, AdPosition.TopRight),
        ("standard-bl", () => AdSize.Banner, AdPosition.BottomLeft),
        ("standard-br", () => AdSize.Banner, AdPosition.BottomRight),
    };

    /// <summary>Loads banner views of these sizes at these codes and runs until every one is on screen.</summary>
    static List<BannerView> ShowBanners(EngineRuntime rt, IEnumerable<(AdSize size, int position)> banners)
    {
        // ToList is needed because Select is lazy: without it each later pass over views would
        // build new banners, and the loop would watch views that were never loaded.
        var views = banners.Select((b, i) => new BannerView("bench/banner-" + i, b.size, b.position)).ToList();
        foreach (var v in views) v.Load(new AdRequest());
        var net = AdClient.Network;
        // As in ShowAd, a frame and a wait of up to a second take turns, 600 times at most, but
        // here the test is that the banner is visible and not just loaded.
        for (int i = 0; i < 600 && views.Any(v => !v.IsVisible); i++) { rt.Tick(); net.WaitForDeliveries(TimeSpan.FromSeconds(1)); }
        if (views.Any(v => !v.IsVisible)) throw new InvalidOperationException("a banner did not load");
        return views;
    }

    static int BannerShots(RaylibPlatform window, string dir)
    {
        Directory.CreateDirectory(dir);
        window.SetTargetFps(60);
        string[] names = { "top", "bottom", "top-left", "top-right", "bottom-left", "bottom-right", "centre" };
        // p is both the position code given to the banner and the index into names, so the order
        // of names must follow the codes 0 to 6.
        for (int p = 0; p <= 6; p++)
        {
            using var rt = Runtime(window, 2.0, 5.0);
            ShowBanners(rt, new[] { (AdSize.Banner, p) });
            // The wait grows with the position, from 0.7 s at 0 to 3.1 s at 6, so the pictures
            // catch the creative at different moments of its animation.
            RunFor(rt, 0.7 + 0.4 * p);
            Shot(rt, Path.Combine(dir, $"banner-{p}-{names[p]}-standard.png"));
        }
        for (int p = 0; p <= 6; p++)
        {
            using var rt = Runtime(window, 2.0, 5.0);
            ShowBanners(rt, new[] { (AdSize.MediumRectangle, p) });
            RunFor(rt, 0.9 + 0.3 * p);
            Shot(rt, Path.Combine(dir, $"banner-{p}-{names[p]}-medium.png"));
        }
        {
            using var rt = Runtime(window, 2.0, 5.0);
            // The sizes are stored as functions and called here, after Runtime has set up the
            // window's runtime and the ad client, and not when the static table is built.
            ShowBanners(rt, EveryBanner.Select(b => (b.size(), b.position)));
            RunFor(rt, 1.3);
            Shot(rt, Path.Combine(dir, "banners-every-kind.png"));
        }
        return 0;
    }

    /// <summary>Banners of every kind on screen against the empty loop, as the creative bench does for full-screen ads.</summary>
    static int BannerBench(RaylibPlatform window, double seconds, int rounds)
    {
        var g = window.Graphics;
        var clear = new Color(0.1f, 0.1f, 0.12f, 1f);
        Console.WriteLine($"window {g.Width}x{g.Height}, {rounds} rounds of {seconds:0.##} s empty loop + {seconds:0.##} s of each case");
        bool pass = true;
        // The order matters: menu-alone must run first, because its share is the divisor for the
        // banner case.
        var cases = new (string name, bool banners)[] { ("menu-alone", false), ("menu+banners", true) };
        double menuAloneFps = 0;
        foreach (var (name, withBanners) in cases)
        {
            using var rt = Runtime(window, 600, 600);
            if (withBanners) ShowBanners(rt, EveryBanner.Select(b => (b.size(), b.position)));
            // Set anew for each case, so the frame rates below are not held down by a cap.
            window.SetTargetFps(0);
            RunFor(rt, 0.5);
            double emptyFrames = 0, emptyTime = 0, frames = 0, time = 0;
            for (int r = 0; r < rounds; r++)
            {
                var sw = Stopwatch.StartNew();
                int n = 0;
                while (sw.Elapsed.TotalSeconds < seconds) { g.BeginFrame(clear); g.EndFrame(); n++; }
                emptyFrames += n; emptyTime += sw.Elapsed.TotalSeconds;
                sw.Restart(); n = 0;
                while (sw.Elapsed.TotalSeconds < seconds) { rt.Tick(); n++; }
                frames += n; time += sw.Elapsed.TotalSeconds;
            }
            double emptyFps = emptyFrames / emptyTime, fps = frames / time;
            RunFor(rt, 0.2);
            long before = GC.GetTotalAllocatedBytes(true), beforeMain = GC.GetAllocatedBytesForCurrentThread();
            int counted = 0;
            var alloc = Stopwatch.StartNew();
            while (alloc.Elapsed.TotalSeconds < 2) { rt.Tick(); counted++; }
            long mainBytes = GC.GetAllocatedBytesForCurrentThread() - beforeMain;
            long baseBefore = GC.GetAllocatedBytesForCurrentThread();
            var empty = Stopwatch.StartNew();
            while (empty.Elapsed.TotalSeconds < 2) { g.BeginFrame(clear); g.EndFrame(); }
            // The empty loop's own bytes come off, as in Bench, so mainBytes is zero only when the
            // runtime's frames cost the main thread no more than bare ones.
            mainBytes -= GC.GetAllocatedBytesForCurrentThread() - baseBefore;
            long bytes = GC.GetTotalAllocatedBytes(true) - before;
            double share = fps / emptyFps;
            // Despite its name this keeps a share and not a frame rate, so the two cases are
            // compared after each is set against its own empty loop. A menu at 0.80 and banners at
            // 0.60 print as 75% of the menu alone.
            if (!withBanners) menuAloneFps = share;
            int visible = AdClient.Network.Banners.VisibleCount;
            // The count of visible banners is tested only in the banner case, where one missing
            // would make the frame cheaper and the figures misleading.
            bool ok = mainBytes == 0 && share >= 0.5 && (!withBanners || visible == EveryBanner.Length);
            pass &= ok;
            Console.WriteLine(FormattableString.Invariant(
                $"{name,-14} {visible} banners  empty {emptyFps,6:F0} fps  frame {fps,6:F0} fps  share {share:P0}{(withBanners ? $" ({share / menuAloneFps:P0} of the menu alone)" : "")}  {rt.Graphics.LastFrameStats.triangles2D} triangles  {(double)mainBytes / counted:F2} B/frame on the main thread ({bytes} B all threads in {counted} frames)  {(ok ? "ok" : "FAIL")}"));
        }
        // One failed case is enough for exit code 1, since pass is only ever narrowed; the later
        // cases still run and print their line.
        return pass ? 0 : 1;
    }
}
