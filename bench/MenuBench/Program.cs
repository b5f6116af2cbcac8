using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Engine.SceneManagement;
using Engine.UI;
using Game;
using RL = Raylib_cs.Raylib;

namespace MenuBench;

/// <summary>
/// Every menu screen of the game in its window, uncapped at 1280×720, against the empty clear-and-present loop in
/// the same window. The machine's load drifts while a run lasts, so each screen is measured in short slices that
/// alternate with slices of the empty loop, and the screen's share is the median of the slice pairs' ratios. Each
/// turn also measures the screen with the ad layer's banners, their panels and the menu's adverts not drawn, so
/// "on/off" (the median of the turns' ratios) shows what they cost: 1 when nothing measurable.
/// Managed allocation is counted over every screen slice after a warm-up. One JSON line per screen, then a table;
/// the exit code is 1 when a screen falls below the share or allocates while it idles.
/// <c>MenuBench [--seconds S] [--share F] [--split] [--only SCREEN]</c>: S seconds per screen (default 6), F the
/// share to reach (default 0.4); split also measures each screen with only its 3D set and with only its panels;
/// only measures one screen. <c>--inspector</c> measures each screen instead with the ad inspector put away, closed and
/// open, in slices alternating with the empty loop: the open share (needs F), the closed share against the screen
/// with the inspector put away (no measurable cost) and bytes per frame of each (closed: none). Needs a display.
/// </summary>
public static class Program
{
    const int Width = 1280, Height = 720;
    const double Slice = 0.25;

    public static int Main(string[] args)
    {
        double seconds = 6, share = 0.40;
        bool split = false, inspector = false, breakdown = false;
        string only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--share" && i + 1 < args.Length) share = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--split") split = true;
            else if (args[i] == "--inspector") inspector = true;
            else if (args[i] == "--breakdown") breakdown = true;
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else { Console.Error.WriteLine($"unknown option {args[i]}; usage: MenuBench [--seconds S] [--share F] [--split] [--inspector] [--breakdown] [--only SCREEN]"); return 2; }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("MenuBench needs a display: run it under xvfb-run.");
            return 2;
        }

        using var window = RaylibPlatform.Open(Width, Height, "Menu bench", resizable: false);
        _graphics = window.Graphics;
        // For comparison runs: the banners drawn onto the window every frame instead of copied from their kept pictures.
        if (Environment.GetEnvironmentVariable("MENUBENCH_NO_KEPT") == "1") _graphics.KeptPicturesEnabled = false;
        if (Environment.GetEnvironmentVariable("MENUBENCH_KEPT_DRAWN") == "1") _graphics.KeptPicturesCopied = false;
        window.SetTargetFps(0);
        var log = new LogConsole { WriteToTerminal = false };
        using var rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = Width, Height = Height, Seed = 1, Fps = 0, Title = GameInfo.Title },
            window.Graphics, window.Input, new RealClock(), null, log);
        RaylibAudio.Install(rt);
        GameBuild.ResetStatics();
        // The ad layer online against a loopback check, as a player's game is: the menu's banners load and stand on screen.
        using var connectivity = new TestSupport.LoopbackEndpoint(204);
        AdNetwork.AdClient.Install(rt, new AdNetwork.AdNetworkSettings { Events = AdNetwork.AdEventDelivery.Worker });
        AdSetup.ConnectivityEndpoints = new List<string> { connectivity.Url };
        GameBuild.Register(rt, MenuRoute.Main);
        rt.AddScene("Empty", () => { });
        if (inspector) return InspectorRun(rt, seconds, share, only);

        // For reference, what the renderer costs before any menu: the engine's own frame with an empty scene, with
        // one surface filling the view, and with the turntable's robot alone.
        rt.LoadSceneNow("Empty");
        var engineEmpty = Measure("engine-empty-scene", rt.Tick, seconds);
        var references = new List<Result> { engineEmpty };
        rt.AddScene("OneSurface", () => Reference(surface: true, robot: false));
        rt.AddScene("RobotAlone", () => Reference(surface: false, robot: true));
        rt.AddScene("RobotAloneInPlayDetail", () => Reference(surface: false, robot: true, playDetail: true));
        foreach (var scene in new[] { "OneSurface", "RobotAlone", "RobotAloneInPlayDetail" })
        {
            rt.LoadSceneNow(scene);
            references.Add(Measure("reference-" + scene, rt.Tick, seconds));
        }

        // The game's own way in: boot (the sound manager), the loading pass, the main menu.
        SceneManager.LoadScene(0);
        var boot = Stopwatch.StartNew();
        while (SceneManager.GetActiveScene().name != "MainMenu" && boot.Elapsed.TotalSeconds < 30) rt.Tick();
        if (SceneManager.GetActiveScene().name != "MainMenu") { Console.Error.WriteLine("the main menu did not open"); return 1; }
        // Full-screen ads would cover the screens being measured (the settings button shows an interstitial); banners stay.
        AdConstants.showStaticAd = AdConstants.showInterstitialAd = AdConstants.showRewardedAd = false;
        AdConstants.showRewardedInterstitialAd = AdConstants.showAppOpenAd = false;
        // ... and so would the cross-promotion the ad layer shows in their place.
        if (AdController.instance != null) AdController.instance.showCrossPromotions = false;

        // A first round through every screen, so what happens once per process (shapes, their coarser versions and
        // glyphs sent to the renderer the first time they are drawn) is behind the measurements: the first screen of
        // each scene stays for a whole turn of the menu camera, which brings every view and distance once.
        var seen = new HashSet<string>();
        foreach (var (_, scene, clicks) in Screens) Open(rt, scene, clicks, seen.Add(scene) ? 16.0 : 1.0);

        var results = new List<Result>();
        foreach (var (name, scene, clicks) in Screens)
        {
            if (only != null && name != only) continue;
            Open(rt, scene, clicks, 0);
            Action frame = rt.Tick, release = null;
            if (name == "character-turning") (frame, release) = Turning(rt);
            if (breakdown) { Breakdown(name, frame, seconds); release?.Invoke(); continue; }
            results.Add(Measure(name, frame, seconds));
            if (split)
            {
                // The same screen with only its 3D set, then with only its panels, to see where the time goes.
                var canvas = GameObject.Find(scene == "MainMenu" ? "MenuCanvas" : "SecondMenuCanvas");
                canvas.SetActive(false);
                Measure(name + "/3d-only", frame, seconds);
                canvas.SetActive(true);
                var cam = Camera.main;
                cam.enabled = false;
                Measure(name + "/ui-only", frame, seconds);
                cam.enabled = true;
            }
            release?.Invoke();
        }

        bool ok = true;
        Console.WriteLine();
        Console.WriteLine(FormattableString.Invariant(
            $"{"screen",-22} {"fps",7} {"empty",7} {"share",6} {"ads off",8} {"on/off",7} {"of engine",10}  B/frame  alloc  verdict (needs {share:P0} of the empty loop, no allocation in more than one slice, ads on at least 95 % of ads off; \"of engine\": against the engine's frame with an empty scene)"));
        foreach (var r in results)
        {
            // A frame cost allocates in every slice; a once-a-minute event (the session's analytics) in one at most.
            bool fast = r.share >= share, quiet = r.allocatingSlices <= 1, free = r.onOverOff >= 0.95;
            ok &= fast && quiet && free;
            Console.WriteLine(FormattableString.Invariant(
                $"{r.name,-22} {r.fps,7:F0} {r.emptyFps,7:F0} {r.share,6:P0} {r.offShare,8:P0} {r.onOverOff,7:F2} {r.share / engineEmpty.share,10:P0}  {(double)r.bytes / r.frames,7:F2} {r.allocatingSlices,3}/{r.slices,-3} {(fast && quiet && free ? "ok" : !quiet ? "ALLOCATES" : !free ? "ads cost" : "too slow")}"));
        }
        Console.WriteLine();
        var bannerView = AdController.instance?.bannerView;
        Console.WriteLine($"the menu's standard banner at the end: {(bannerView == null ? "none" : bannerView.IsLoaded() ? "loaded" : "not loaded")}{(bannerView is { IsVisible: true } ? ", visible" : "")}");
        Console.WriteLine("what the frame costs before any menu:");
        foreach (var r in references)
            Console.WriteLine(FormattableString.Invariant($"{r.name,-30} {r.fps,7:F0} fps {r.share,6:P0} of the empty loop"));
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Every screen with the ad inspector put away (its object inactive: no hook, no canvas), closed and open, in
    /// slices alternating with the empty loop, after the ad layer has made a few requests so its logs are filled.
    /// </summary>
    static int InspectorRun(EngineRuntime rt, double seconds, double share, string only)
    {
        SceneManager.LoadScene(0);
        var boot = Stopwatch.StartNew();
        while (SceneManager.GetActiveScene().name != "MainMenu" && boot.Elapsed.TotalSeconds < 30) rt.Tick();
        if (SceneManager.GetActiveScene().name != "MainMenu") { Console.Error.WriteLine("the main menu did not open"); return 1; }
        var qa = AdInspector.Install(false);
        // Full-screen ads off so none covers a screen; a test ad of every unit fills the logs the inspector shows.
        AdConstants.showStaticAd = AdConstants.showInterstitialAd = AdConstants.showRewardedAd = false;
        AdConstants.showRewardedInterstitialAd = AdConstants.showAppOpenAd = false;
        // ... and so would the cross-promotion the ad layer shows in their place.
        if (AdController.instance != null) AdController.instance.showCrossPromotions = false;
        foreach (var unit in new[] { "static", "interstitial", "rewarded", "rewardedInterstitial", "appOpen", "banner", "nativeBanner" })
            AdInspector.RequestTestAd(unit);
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 3) rt.Tick();
        var seen = new HashSet<string>();
        foreach (var (_, scene, clicks) in Screens) Open(rt, scene, clicks, seen.Add(scene) ? 16.0 : 1.0);

        var results = new List<InspectorResult>();
        foreach (var (name, scene, clicks) in Screens)
        {
            if (only != null && name != only) continue;
            Open(rt, scene, clicks, 0);
            Action frame = rt.Tick, release = null;
            if (name == "character-turning") (frame, release) = Turning(rt);
            results.Add(MeasureInspector(name, qa, frame, seconds));
            release?.Invoke();
        }

        bool ok = true;
        Console.WriteLine();
        Console.WriteLine(FormattableString.Invariant(
            $"{"screen",-20} {"empty",7} {"away",7} {"closed",7} {"open",7} {"closed/away",12} {"open share",11} {"B/fr closed",12} {"B/fr open",10}  verdict (open needs {share:P0} of the empty loop; closed: within 3 % of away, no allocation)"));
        foreach (var r in results)
        {
            bool fast = r.openShare >= share, free = r.closedOverAway >= 0.97, quiet = r.closedBytes == 0;
            ok &= fast && free && quiet;
            Console.WriteLine(FormattableString.Invariant(
                $"{r.name,-20} {r.emptyFps,7:F0} {r.awayFps,7:F0} {r.closedFps,7:F0} {r.openFps,7:F0} {r.closedOverAway,12:P1} {r.openShare,11:P0} {r.closedBytes,12:F2} {r.openBytes,10:F2}  {(!fast ? "open too slow" : !free ? "closed costs" : !quiet ? "closed allocates" : "ok")}"));
        }
        return ok ? 0 : 1;
    }

    record struct InspectorResult(string name, double emptyFps, double awayFps, double closedFps, double openFps,
        double closedOverAway, double openShare, double closedBytes, double openBytes);

    static InspectorResult MeasureInspector(string name, AdInspector qa, Action frame, double seconds)
    {
        // Warm-up open (its glyphs reach the renderer), then closed.
        qa.SetOpen(true);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) frame();
        qa.SetOpen(false);
        warm.Restart();
        while (warm.Elapsed.TotalSeconds < 0.5) frame();
        var empty = new List<double>();
        var away = new List<double>();
        var closed = new List<double>();
        var open = new List<double>();
        var closedOverAway = new List<double>();
        var openShare = new List<double>();
        long closedBytes = 0, openBytes = 0;
        int closedFrames = 0, openFrames = 0, awayFrames = 0;
        double awayRaster = 0, openRaster = 0, openMain = 0;
        int openBlits = 0, openDrawn = 0;
        Rect openRedrawn = default;
        var total = Stopwatch.StartNew();
        while (total.Elapsed.TotalSeconds < seconds)
        {
            double e = Run(EmptyFrame, out _, out _);
            qa.gameObject.SetActive(false);
            var (ra0, _) = ThreadCpu();
            double a = Run(frame, out _, out int an);
            var (ra1, _) = ThreadCpu();
            qa.gameObject.SetActive(true);
            double c = Run(frame, out long cb, out int cn);
            qa.SetOpen(true);
            var (ro0, mo0) = ThreadCpu();
            double o = Run(frame, out long ob, out int on);
            var (ro1, mo1) = ThreadCpu();
            openBlits = _graphics.BlitsLastFrame;
            openRedrawn = UiSystem.Current?.LastRedrawnArea ?? default;
            openDrawn = UiSystem.Current?.LastDrawnCount ?? 0;
            qa.SetOpen(false);
            awayRaster += ra1 - ra0; awayFrames += an; openRaster += ro1 - ro0; openMain += mo1 - mo0;
            double e2 = Run(EmptyFrame, out _, out _);
            empty.Add(0.5 * (e + e2)); away.Add(a); closed.Add(c); open.Add(o);
            closedOverAway.Add(c / a);
            openShare.Add(o / (0.5 * (e + e2)));
            closedBytes += cb; closedFrames += cn; openBytes += ob; openFrames += on;
        }
        var r = new InspectorResult(name, Median(empty), Median(away), Median(closed), Median(open), Median(closedOverAway), Median(openShare),
            (double)closedBytes / closedFrames, (double)openBytes / openFrames);
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":\"inspector/{name}\",\"emptyLoopFps\":{r.emptyFps:F1},\"awayFps\":{r.awayFps:F1},\"closedFps\":{r.closedFps:F1},\"openFps\":{r.openFps:F1},\"closedOverAway\":{r.closedOverAway:F3},\"openShare\":{r.openShare:F3},\"slices\":{openShare.Count},\"closedBytesPerFrame\":{r.closedBytes:F2},\"openBytesPerFrame\":{r.openBytes:F2},\"awayRasterCpuMs\":{awayRaster * 1000 / awayFrames:F2},\"openRasterCpuMs\":{openRaster * 1000 / openFrames:F2},\"openMainCpuMs\":{openMain * 1000 / openFrames:F2},\"openLastFrame\":{{\"layerCopied\":{openBlits},\"uiRedrawn\":\"{openRedrawn.width:F0}x{openRedrawn.height:F0}\",\"uiDrawn\":{openDrawn}}}}}"));
        return r;
    }

    /// <summary>Each screen: the scene it lives in and the clicks that open it from the scene's start.</summary>
    static readonly (string name, string scene, string[] clicks)[] Screens =
    {
        ("main", "MainMenu", []),
        ("character", "MainMenu", ["MenuCanvas/mainPnl/gotoVahicleSelection()"]),
        ("character-turning", "MainMenu", ["MenuCanvas/mainPnl/gotoVahicleSelection()"]),
        ("mode", "MainMenu", ["MenuCanvas/mainPnl/gotoVahicleSelection()", "MenuCanvas/VahicleSelectPnl/GoToEpisodeSelection()"]),
        ("level", "MainMenu", ["MenuCanvas/mainPnl/gotoVahicleSelection()", "MenuCanvas/VahicleSelectPnl/GoToEpisodeSelection()", "MenuCanvas/EpisodeSelectionPanel/gotoLevelSelection(1)"]),
        ("settings", "MainMenu", ["MenuCanvas/mainPnl/settingBtn()"]),
        ("save-data", "MainMenu", ["MenuCanvas/mainPnl/settingBtn()", "MenuCanvas/settingPnl/card/body/openSaveDataPanel()"]),
        ("exit", "MainMenu", ["MenuCanvas/mainPnl/exitBtnAction()"]),
        ("second-main", "Main_Menu", []),
        ("second-character", "Main_Menu", ["SecondMenuCanvas/main_menu_screen/playButton()"]),
        ("second-levels", "Main_Menu", ["SecondMenuCanvas/main_menu_screen/playButton()", "SecondMenuCanvas/CharacterSelectPanel/SelectCharacterButton()"]),
        ("second-settings", "Main_Menu", ["SecondMenuCanvas/main_menu_screen/OnsettingPressed()"]),
        ("second-rate", "Main_Menu", ["SecondMenuCanvas/main_menu_screen/rateUSButton()"]),
    };

    /// <summary>A camera where the menu's stands, looking at a lit wall that fills the view, or at the menu's robot (or the play model's).</summary>
    static void Reference(bool surface, bool robot, bool playDetail = false)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>().clearFlags = CameraClearFlags.Depth;
        camGo.transform.position = MenuStage.LookPoint + new Vector3(0, MenuStage.CameraRise, MenuStage.CameraDistance);
        camGo.transform.LookAt(MenuStage.LookPoint);
        if (surface)
        {
            var wall = new GameObject("Wall");
            var r = wall.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMeshes.Cube;
            r.alwaysDraw = true;
            wall.transform.position = new Vector3(0, 1.4f, -3f);
            wall.transform.localScale = new Vector3(40, 24, 0.1f);
        }
        if (robot && playDetail) ThirdPerson.CharacterRoster.BuildRobot(0).transform.position = MenuStage.TurntableTop;
        else if (robot) MenuUi.Place(ThirdPerson.CharacterRoster.BuildRobot(0), null, MenuStage.TurntableTop, 12f);
    }

    static void EmptyFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.EndDrawing();
    }

    static void Frames(EngineRuntime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick();
    }

    static void Open(EngineRuntime rt, string scene, string[] clicks, double stay)
    {
        // A screen is opened by loading its scene, not by closing the last dialog, so the native banner that dialog
        // showed (settings, exit) is put away here as its close button would; its panel is left as it is.
        AdController.instance?.HideAdmobNativeAd();
        rt.LoadSceneNow(scene);
        Frames(rt, 5);
        foreach (var path in clicks) Click(rt, path);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < stay) rt.Tick();
    }

    static void Click(EngineRuntime rt, string path)
    {
        var go = rt.FindAny(path) ?? throw new InvalidOperationException($"no '{path}' on this screen");
        var gesture = UiAutomation.Click(go.GetComponent<Selectable>());
        if (!gesture.Run(rt)) throw new InvalidOperationException($"click {path}: {gesture.Error}");
        Frames(rt, 20);   // past the panel's fade-in
    }

    /// <summary>The player holds the robot and swings the pointer left and right across the turntable, every frame.</summary>
    static (Action frame, Action release) Turning(EngineRuntime rt)
    {
        var centre = rt.FindAny("MenuCanvas/VahicleSelectPnl/DragObject").GetComponent<RectTransform>().ScreenRect.center;
        rt.Input.InjectPointer(centre, false);
        rt.Tick();
        rt.Input.InjectPointer(centre, true);
        rt.Tick();
        int n = 0;
        return (() =>
        {
            n++;
            rt.Input.InjectPointer(centre + new Vector2(160f * MathF.Sin(n * 0.05f), 0f), true);
            rt.Tick();
        }, () =>
        {
            rt.Input.InjectPointer(centre, false);
            rt.Tick();
            rt.Input.ReleaseInjectedPointer();
        });
    }

    record struct Result(string name, double fps, double emptyFps, double share, long bytes, int frames, double offShare = 0, double onOverOff = 0,
        int allocatingSlices = 0, int slices = 0);

    static bool? _panelsWere;
    static readonly Dictionary<GameObject, CanvasGroup> _advertGroups = new();

    /// <summary>
    /// The ad layer's banners, the panels behind them and the menu's two adverts drawn or not; off, they keep their
    /// state (loaded, shown, playing), so turning them on again shows the screen as it was.
    /// </summary>
    static void ShowAds(bool on)
    {
        // For comparison runs: only some of them (a list of banners, panels, adverts or image and video alone; "none" measures the method).
        var parts = Environment.GetEnvironmentVariable("MENUBENCH_ADS_OFF") ?? "banners,panels,adverts";
        var banners = AdNetwork.AdClient.Network?.Banners;
        if (banners != null && parts.Contains("banners")) banners.Hidden = !on;
        // For comparison runs: each creative drawn as its background alone, so its own drawing is left out.
        if (banners != null) banners.PlainCreatives = Environment.GetEnvironmentVariable("MENUBENCH_PLAIN_CREATIVES") == "1";
        if (banners != null) banners.PaintAhead = Environment.GetEnvironmentVariable("MENUBENCH_CREATIVES_ON_WINDOW") != "1";
        var c = AdController.instance;
        if (c != null && parts.Contains("panels"))
        {
            if (!on) { _panelsWere ??= c.showBannerBackground; c.showBannerBackground = false; }
            else if (_panelsWere is bool was) { c.showBannerBackground = was; _panelsWere = null; }
        }
        bool images = parts.Contains("adverts") || parts.Contains("image"), videos = parts.Contains("adverts") || parts.Contains("video");
        if (!on && (images || videos))
        {
            _advertGroups.Clear();
            if (images) foreach (var w in Engine.Object.FindObjectsOfType<AdWidget>()) Hide(w.gameObject);
            if (videos) foreach (var w in Engine.Object.FindObjectsOfType<VideoAdWidget>()) Hide(w.gameObject);
        }
        else
        {
            foreach (var g in _advertGroups.Values) if (g != null) g.alpha = 1f;
        }
    }

    static void Hide(GameObject go)
    {
        var g = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        g.alpha = 0f;
        _advertGroups[go] = g;
    }

    /// <summary>
    /// Warms up for two seconds (first uploads of meshes and glyphs happen there), then alternates slices of the
    /// empty loop and of the frame for the given time.
    /// </summary>
    static RaylibGraphics _graphics;

    static Result Measure(string name, Action frame, double seconds)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) frame();
        var ratios = new List<double>();
        var screenFps = new List<double>();
        var emptyFps = new List<double>();
        long bytes = 0;
        int frames = 0, gen0 = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        double rasterCpu = 0, mainCpu = 0;
        long composed0 = _graphics.ComposedFramesShown, reused0 = _graphics.PassesReused;
        long composedOn = 0, patchedOn = 0, keptShown = 0, keptDrawn = 0, wholeOn = 0;
        _offRaster = _offMain = 0; _offFrames = 0; _offWhole = _offComposed = 0;
        int allocatingSlices = 0;
        var offRatios = new List<double>();
        var onOverOff = new List<double>();
        int turn = 0;
        while (total.Elapsed.TotalSeconds < seconds)
        {
            double e = Run(EmptyFrame, out _, out _);
            // The slice after the empty loop starts with a long frame (the game's clock jumped); the one with the ads
            // off and the one with them on take that place in turn, so neither pays for it alone.
            bool offFirst = (turn++ & 1) == 1;
            double off = 0;
            if (offFirst) off = MeasureAdsOff(frame);
            var (r0, m0) = ThreadCpu();
            long c0 = _graphics.ComposedFramesShown, p0 = _graphics.ComposedFramesPatched, w0 = _graphics.WholeFramesShown;
            double s = Run(frame, out long b, out int n, countKept: true);
            composedOn += _graphics.ComposedFramesShown - c0;
            patchedOn += _graphics.ComposedFramesPatched - p0;
            wholeOn += _graphics.WholeFramesShown - w0;
            keptShown += _keptShown; keptDrawn += _keptDrawn;
            var (r1, m1) = ThreadCpu();
            rasterCpu += r1 - r0; mainCpu += m1 - m0;
            bytes += b;
            if (b > 0) allocatingSlices++;
            frames += n;
            if (!offFirst) off = MeasureAdsOff(frame);
            double e2 = Run(EmptyFrame, out _, out _);
            double empty = 0.5 * (e + e2);
            emptyFps.Add(empty);
            screenFps.Add(s);
            ratios.Add(s / empty);
            offRatios.Add(off / empty);
            onOverOff.Add(s / off);
        }
        var r = new Result(name, Median(screenFps), Median(emptyFps), Median(ratios), bytes, frames, Median(offRatios), Median(onOverOff), allocatingSlices, ratios.Count);
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"bench\":\"{name}\",\"width\":{RL.GetScreenWidth()},\"height\":{RL.GetScreenHeight()},\"fps\":{r.fps:F1},\"emptyLoopFps\":{r.emptyFps:F1},\"share\":{r.share:F3},\"adsOffShare\":{r.offShare:F3},\"adsOnOverOff\":{r.onOverOff:F3},\"slices\":{ratios.Count},\"frames\":{frames},\"bytesPerFrame\":{(double)bytes / frames:F2},\"allocatingSlices\":{allocatingSlices},\"gen0\":{GC.CollectionCount(0) - gen0},\"rasterCpuMs\":{rasterCpu * 1000 / frames:F2},\"mainCpuMs\":{mainCpu * 1000 / frames:F2},\"setReusedShare\":{(double)(_graphics.PassesReused - reused0) / frames:F3},\"composedShare\":{(double)composedOn / frames:F3},\"composedMendedShare\":{(double)patchedOn / frames:F3},\"keptPicturesShownPerFrame\":{(double)keptShown / frames:F2},\"keptPicturesDrawnPerFrame\":{(double)keptDrawn / frames:F3},\"wholeShare\":{(double)wholeOn / frames:F3},\"picturesPainted\":{Engine.Rendering.PicturesAhead.Current?.Painted ?? 0},\"picturesRefused\":{Engine.Rendering.PicturesAhead.Current?.Refused ?? 0},\"off\":{{\"rasterCpuMs\":{_offRaster * 1000 / Math.Max(1, _offFrames):F2},\"mainCpuMs\":{_offMain * 1000 / Math.Max(1, _offFrames):F2},\"composedShare\":{(double)_offComposed / Math.Max(1, _offFrames):F3},\"wholeShare\":{(double)_offWhole / Math.Max(1, _offFrames):F3}}}}}"));
        return r;
    }

    static int _keptShown, _keptDrawn;
    // What the slices with the ads off cost, to set beside the ads-on columns.
    static double _offRaster, _offMain;
    static int _offFrames;
    static long _offWhole, _offComposed;

    /// <summary>A slice of the screen with the ad layer's banners, their panels and the menu's adverts not drawn.</summary>
    static double MeasureAdsOff(Action frame)
    {
        ShowAds(false);
        var (r0, m0) = ThreadCpu();
        long c0 = _graphics.ComposedFramesShown, w0 = _graphics.WholeFramesShown;
        double fps = Run(frame, out _, out int n);
        var (r1, m1) = ThreadCpu();
        _offRaster += r1 - r0; _offMain += m1 - m0; _offFrames += n;
        _offComposed += _graphics.ComposedFramesShown - c0; _offWhole += _graphics.WholeFramesShown - w0;
        ShowAds(true);
        return fps;
    }

    static double Run(Action frame, out long bytes, out int frames, bool countKept = false)
    {
        // Timestamps rather than a stopwatch object, so the measuring allocates nothing of its own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp(), end = start + (long)(Slice * Stopwatch.Frequency), now = start;
        frames = 0;
        _keptShown = _keptDrawn = 0;
        while (now < end)
        {
            frame();
            frames++;
            now = Stopwatch.GetTimestamp();
            if (countKept) { _keptShown += _graphics.KeptPicturesShownLastFrame; _keptDrawn += _graphics.KeptPicturesDrawnLastFrame; }
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return frames / ((now - start) / (double)Stopwatch.Frequency);
    }

    /// <summary>CPU seconds used so far by the software renderer's raster threads and by the main thread (Linux /proc).</summary>
    static (double raster, double main) ThreadCpu()
    {
        double raster = 0, main = 0;
        int pid = Environment.ProcessId;
        foreach (var dir in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); } catch (IOException) { continue; }
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            if (open < 0 || close < 0) continue;
            var f = stat[(close + 2)..].Split(' ');
            double sec = (double.Parse(f[11]) + double.Parse(f[12])) / 100.0;
            if (stat[(open + 1)..close].StartsWith("llvmpipe", StringComparison.Ordinal)) raster += sec;
            if (Path.GetFileName(dir) == pid.ToString()) main += sec;
        }
        return (raster, main);
    }

    // ----- what each kind of frame costs -----

    static readonly string[] KindNames = { "whole copy", "composed copy", "composed mended", "redrawn", "whole copy, step", "composed, step", "mended, step", "redrawn, step" };

    /// <summary>
    /// The screen's frames sorted by what the window did in them (the whole last frame copied, the composed copy put up,
    /// mended, or the set and layer drawn anew; with or without a kept picture drawn anew, such as a creative's step),
    /// with the ads on and off in alternating slices: each kind's share of the frames and the renderer's and the main
    /// thread's CPU per frame of that kind, read from the threads' scheduler figures every frame.
    /// </summary>
    static void Breakdown(string name, Action frame, double seconds)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) frame();
        var raster = new List<string>();
        string main = $"/proc/{Environment.ProcessId}/task/{Environment.ProcessId}/schedstat";
        foreach (var dir in Directory.EnumerateDirectories($"/proc/{Environment.ProcessId}/task"))
        {
            try { if (File.ReadAllText(Path.Combine(dir, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) raster.Add(Path.Combine(dir, "schedstat")); }
            catch (IOException) { }
        }
        var n = new long[2, KindNames.Length];
        var rasterNs = new double[2, KindNames.Length];
        var mainNs = new double[2, KindNames.Length];
        var total = Stopwatch.StartNew();
        int turn = 0;
        while (total.Elapsed.TotalSeconds < seconds)
        {
            int on = turn++ & 1;
            ShowAds(on == 1);
            for (int k = 0; k < 3; k++) frame();
            var slice = Stopwatch.StartNew();
            while (slice.Elapsed.TotalSeconds < Slice)
            {
                long w0 = _graphics.WholeFramesShown, c0 = _graphics.ComposedFramesShown, p0 = _graphics.ComposedFramesPatched;
                double r0 = Ns(raster), m0 = Ns(main);
                frame();
                double r1 = Ns(raster), m1 = Ns(main);
                int kind = _graphics.WholeFramesShown > w0 ? 0 : _graphics.ComposedFramesPatched > p0 ? 2 : _graphics.ComposedFramesShown > c0 ? 1 : 3;
                if (_graphics.KeptPicturesDrawnLastFrame > 0) kind += 4;
                n[on, kind]++; rasterNs[on, kind] += r1 - r0; mainNs[on, kind] += m1 - m0;
            }
        }
        ShowAds(true);
        for (int on = 1; on >= 0; on--)
        {
            long all = 0; double ra = 0, ma = 0;
            for (int k = 0; k < KindNames.Length; k++) { all += n[on, k]; ra += rasterNs[on, k]; ma += mainNs[on, k]; }
            Console.WriteLine(FormattableString.Invariant($"{name} ads {(on == 1 ? "on" : "off")}: {all} frames, renderer {ra / 1e6 / Math.Max(1, all):F2} ms and main thread {ma / 1e6 / Math.Max(1, all):F2} ms a frame"));
            for (int k = 0; k < KindNames.Length; k++)
                if (n[on, k] > 0)
                    Console.WriteLine(FormattableString.Invariant($"  {KindNames[k],-18} {100.0 * n[on, k] / all,6:F1} %  renderer {rasterNs[on, k] / 1e6 / n[on, k],6:F2} ms  main {mainNs[on, k] / 1e6 / n[on, k],6:F2} ms  (renderer share of the total {100.0 * rasterNs[on, k] / Math.Max(1, ra),5:F1} %)"));
        }
    }

    static double Ns(List<string> files)
    {
        double t = 0;
        foreach (var f in files) t += Ns(f);
        return t;
    }

    static double Ns(string file)
    {
        try
        {
            var s = File.ReadAllText(file);
            int sp = s.IndexOf(' ');
            return double.Parse(sp < 0 ? s : s[..sp], CultureInfo.InvariantCulture);
        }
        catch (IOException) { return 0; }
    }

    static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? 0 : v.Count % 2 == 1 ? v[v.Count / 2] : 0.5 * (v[v.Count / 2 - 1] + v[v.Count / 2]);
    }
}
