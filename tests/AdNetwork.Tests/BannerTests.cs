/*
 * Drives banner views through a headless game on the virtual clock and checks where they stand,
 * when they are seen and which notifications they raise. A test starts the game, usually with the
 * Quick settings, makes a view through Noted or Shown, then runs frames until a condition holds or
 * a span of time has passed. Listeners put short words into the shared Events list, so comparing
 * the whole list checks the order and also that nothing extra was raised. The game must be started
 * before a view is made, since the helpers work on its runtime and network.
 */
using Engine.UI;

namespace AdNetwork.Tests;

/// <summary>Banner views on screen: where each stands and follows a resize, when it is seen, what it raises, its click area.</summary>
public class BannerTests : ShowFixture
{
    /// <summary>
    /// Lowest and highest latency are equal, so the answer time does not vary with the seed: a test
    /// that runs two seconds has waited ten times the 0.2 s a load takes.
    /// </summary>
    static AdNetworkSettings Quick() => new AdNetworkSettings { CloseDelay = 2 }.WithLatency(0.2, 0.2);

    /// <summary>
    /// Attribute arguments must be constants, so the theory names its sizes and this turns the name
    /// into an AdSize. Any name not listed, "adaptive" among them, gives the full-width adaptive
    /// size.
    /// </summary>
    static AdSize SizeNamed(string name) => name switch
    {
        "standard" => AdSize.Banner,
        "smart" => AdSize.SmartBanner,
        "medium" => AdSize.MediumRectangle,
        _ => AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
    };

    /// <summary>A view with every notification noted, loaded until it is on screen.</summary>
    BannerView Shown(AdSize size, int position, string unit = "unit-banner")
    {
        // Works only for a load that succeeds while the view is not hidden; otherwise RunUntil
        // fails the test after 30 s of virtual time.
        var v = Noted(size, position, unit);
        v.Load(new AdRequest());
        RunUntil(() => v.IsVisible);
        Tick(3);
        return v;
    }

    /// <summary>
    /// Listeners are attached before the caller loads, so no notification is missed. A paid value
    /// that is not positive or not in USD is noted as "paid-wrong", which breaks the list
    /// comparison in the caller. The tag tells a banner's words from those of a full-screen ad in
    /// the same list.
    /// </summary>
    BannerView Noted(AdSize size, int position, string unit = "unit-banner", string tag = "")
    {
        var v = new BannerView(unit, size, position);
        v.Loaded += () => Note(tag + "loaded");
        v.FailedToLoad += e => Note(tag + "failed:" + e.Code);
        v.Opening += () => Note(tag + "open");
        v.Paid += p => Note(tag + (p.ValueMicros > 0 && p.CurrencyCode == "USD" ? "paid" : "paid-wrong"));
        return v;
    }

    /// <summary>
    /// The cast holds only for the headless backend and would throw on another one. The frame at
    /// the end lets the views and their click areas take up the new size before the caller looks.
    /// </summary>
    void Resize(int width, int height)
    {
        var g = (Engine.Rendering.NullGraphics)Rt.Graphics;
        g.Width = width;
        g.Height = height;
        Tick();
    }

    /// <summary>
    /// Looked up by the view's number on each call, so the result follows the present state: null
    /// once the view is destroyed, an inactive object while it is merely off screen.
    /// </summary>
    GameObject Area(BannerView v) => Rt.FindAny($"{BannerPresenter.RootName}/banner{v.Number}()");

    /// <summary>
    /// Expected pixels are worked out by hand, with the scale being height / 720. At 800x600 that
    /// is 5/6: 320 dp gives 266.67, rounded to 267, and the left edge (800 - 267) / 2 = 266.5 is
    /// expected as 266. The medium rectangle's 250 dp height gives 208.33, so 208, and centred it
    /// starts at (600 - 208) / 2 = 196.
    /// </summary>
    [Theory]
    // At 1280x720 (one pixel per dp): every position code of the standard banner and the medium rectangle.
    [InlineData("standard", 0, 1280, 720, 480, 0, 320, 50)]
    [InlineData("standard", 1, 1280, 720, 480, 670, 320, 50)]
    [InlineData("standard", 2, 1280, 720, 0, 0, 320, 50)]
    [InlineData("standard", 3, 1280, 720, 960, 0, 320, 50)]
    [InlineData("standard", 4, 1280, 720, 0, 670, 320, 50)]
    [InlineData("standard", 5, 1280, 720, 960, 670, 320, 50)]
    [InlineData("standard", 6, 1280, 720, 480, 335, 320, 50)]
    [InlineData("medium", 0, 1280, 720, 490, 0, 300, 250)]
    [InlineData("medium", 1, 1280, 720, 490, 470, 300, 250)]
    [InlineData("medium", 3, 1280, 720, 980, 0, 300, 250)]
    [InlineData("medium", 4, 1280, 720, 0, 470, 300, 250)]
    [InlineData("medium", 6, 1280, 720, 490, 235, 300, 250)]
    [InlineData("smart", 0, 1280, 720, 0, 0, 1280, 50)]
    [InlineData("adaptive", 1, 1280, 720, 0, 630, 1280, 90)]
    [InlineData("adaptive", 6, 1280, 720, 0, 315, 1280, 90)]
    // After a resize to 800x600 (5/6 pixel per dp) and to 1920x1080 (1.5).
    [InlineData("standard", 0, 800, 600, 266, 0, 267, 42)]
    [InlineData("standard", 5, 800, 600, 533, 558, 267, 42)]
    [InlineData("standard", 6, 800, 600, 266, 279, 267, 42)]
    [InlineData("medium", 3, 800, 600, 550, 0, 250, 208)]
    [InlineData("medium", 6, 800, 600, 275, 196, 250, 208)]
    [InlineData("smart", 1, 800, 600, 0, 558, 800, 42)]
    [InlineData("adaptive", 0, 800, 600, 0, 0, 800, 75)]
    [InlineData("standard", 1, 1920, 1080, 720, 1005, 480, 75)]
    [InlineData("standard", 4, 1920, 1080, 0, 1005, 480, 75)]
    [InlineData("standard", 6, 1920, 1080, 720, 502, 480, 75)]
    [InlineData("medium", 0, 1920, 1080, 735, 0, 450, 375)]
    [InlineData("medium", 5, 1920, 1080, 1470, 705, 450, 375)]
    [InlineData("smart", 0, 1920, 1080, 0, 0, 1920, 75)]
    [InlineData("adaptive", 1, 1920, 1080, 0, 945, 1920, 135)]
    public void A_loaded_view_stands_at_its_code_and_size_and_follows_the_window_with_its_click_area(
        string size, int position, int width, int height, float x, float y, float w, float h)
    {
        StartGame(Quick());
        // Loaded at the starting window size and only then resized, so the rows for other sizes
        // test following the window and not just the first placement.
        var v = Shown(SizeNamed(size), position);
        Resize(width, height);
        var expected = new Rect(x, y, w, h);
        Assert.Equal(expected, v.GetScreenRect());
        Assert.Equal((w, h), (v.GetWidthInPixels(), v.GetHeightInPixels()));
        // The click area is a UI object with a rectangle of its own, so it is compared separately,
        // to two decimals.
        var area = Area(v).GetComponent<RectTransform>().ScreenRect;
        Assert.Equal(expected.x, area.x, 2);
        Assert.Equal(expected.y, area.y, 2);
        Assert.Equal(expected.width, area.width, 2);
        Assert.Equal(expected.height, area.height, 2);
        // And back: nothing is fixed at the size it loaded at.
        Resize(1280, 720);
        Assert.Equal(BannerLayout.Place(v.Size, position, 1280, 720), v.GetScreenRect());
    }

    /// <summary>
    /// Runs under both deliveries because the order loaded, open, paid must not depend on the
    /// thread that raises them.
    /// </summary>
    [Theory]
    [InlineData(AdEventDelivery.Main)]
    [InlineData(AdEventDelivery.Worker)]
    public void A_view_shows_itself_when_loaded_and_raises_opening_then_paid_once(AdEventDelivery events)
    {
        StartGame(Quick(), events);
        var v = Noted(AdSize.Banner, AdPosition.Bottom);
        // IsShown holds the wish to be seen and is true from the start; IsVisible also needs a
        // loaded creative. Until then the size and rectangle are zero.
        Assert.False(v.IsVisible);
        Assert.True(v.IsShown);
        Assert.Equal((0f, 0f), (v.GetWidthInPixels(), v.GetHeightInPixels()));
        Assert.Equal(default, v.GetScreenRect());
        v.Load(new AdRequest());
        // Two frames are far fewer than the 0.2 s latency needs, so the load is still out here.
        // The click area already exists but is inactive.
        Tick(2);
        Assert.Equal(0, Net.Banners.VisibleCount);
        Assert.False(Area(v).activeSelf);

        // Paid comes last of the three, so waiting for it means the other two have been noted as
        // well.
        RunUntil(() => Events.Contains("paid"));
        Assert.True(v.IsVisible);
        Assert.Equal(1, Net.Banners.VisibleCount);
        Assert.True(Area(v).activeSelf);
        Assert.Equal((320f, 50f), (v.GetWidthInPixels(), v.GetHeightInPixels()));

        // Hidden and shown again, and seen for a while: the one impression is not raised again.
        v.Hide();
        Tick(2);
        Assert.False(Area(v).activeSelf);
        v.Show();
        RunSeconds(3);
        Assert.Equal(new[] { "loaded", "open", "paid" }, Events);
        Assert.False(Rt.IsHeld);
    }

    /// <summary>
    /// Hiding does not cancel a load: the view becomes loaded and says so, but opening and paid
    /// wait until it is really seen.
    /// </summary>
    [Fact]
    public void A_view_hidden_before_its_load_answers_stays_off_screen_and_opens_only_when_shown()
    {
        StartGame(Quick());
        var v = Noted(AdSize.MediumRectangle, AdPosition.Center);
        v.Hide();
        v.Load(new AdRequest());
        RunSeconds(2);
        Assert.True(v.IsLoaded());
        Assert.False(v.IsVisible);
        Assert.Equal(new[] { "loaded" }, Events);
        Assert.Equal(0, Net.Banners.VisibleCount);
        v.Show();
        RunUntil(() => Events.Contains("paid"));
        Assert.Equal(new[] { "loaded", "open", "paid" }, Events);
    }

    [Fact]
    public void A_destroyed_view_draws_nothing_and_raises_nothing_more()
    {
        StartGame(Quick());
        // Destroyed while its load is out: no answer.
        var early = Noted(AdSize.Banner, AdPosition.Top, "unit-early");
        // This view shares the untagged words of the next one, so an answer to its load would add
        // an extra word and break the comparison below.
        early.Load(new AdRequest());
        Tick();
        early.Destroy();
        // Destroyed between its opening and its paid notification: the paid one never comes.
        var v = Noted(AdSize.Banner, AdPosition.Bottom);
        v.Load(new AdRequest());
        // RunUntil tests its condition before each frame, so it stops as soon as the opening is
        // noted, with paid still to come. This relies on paid following in a later frame.
        RunUntil(() => Events.Contains("open"));
        v.Destroy();
        RunSeconds(2);
        Assert.Equal(new[] { "loaded", "open" }, Events);
        Assert.False(v.IsVisible);
        Assert.Equal((0f, 0f), (v.GetWidthInPixels(), v.GetHeightInPixels()));
        Assert.Equal(0, Net.Banners.ViewCount);
        Assert.Null(Area(v));
        Assert.Null(Area(early));
        // Show and Load of a destroyed view change nothing.
        v.Show();
        v.Load(new AdRequest());
        RunSeconds(1);
        Assert.False(v.IsVisible);
        Assert.Equal(2, Events.Count);
    }

    /// <summary>
    /// The first and third causes are settings and must be in place before the game starts; going
    /// offline is a switch on the platform, which exists only afterwards.
    /// </summary>
    [Theory]
    [InlineData("fill 0", AdErrorCode.NoFill)]
    [InlineData("offline", AdErrorCode.NetworkError)]
    [InlineData("error", AdErrorCode.InternalError)]
    public void A_load_that_fails_leaves_nothing_on_screen_with_the_code_of_its_cause(string cause, int code)
    {
        var s = Quick();
        if (cause == "fill 0") s.For(AdKind.Banner).Fill = 0;
        if (cause == "error") { s.For(AdKind.Banner).ErrorRate = 1; s.For(AdKind.Banner).ErrorCodes = new[] { AdErrorCode.InternalError }; }
        StartGame(s);
        if (cause == "offline") Platform.Online = false;
        var v = Noted(AdSize.SmartBanner, AdPosition.Top);
        v.Load(new AdRequest());
        RunSeconds(2);
        Assert.Equal(new[] { "failed:" + code }, Events);
        Assert.False(v.IsLoaded());
        Assert.False(v.IsVisible);
        Assert.Equal(0f, v.GetWidthInPixels());
        Assert.Equal(0, Net.Banners.VisibleCount);
        // A failed load leaves the click area in place but inactive, unlike Destroy, which removes
        // it.
        Assert.False(Area(v).activeSelf);
        // Single also proves that the failure led to no second request in those two seconds.
        Assert.Equal(code, Net.GetRequestLog("unit-banner").Single().ErrorCode);
    }

    [Fact]
    public void A_click_on_a_banner_opens_its_store_page_and_the_game_beside_it_still_gets_its_clicks()
    {
        StartGame(Quick());
        // The game's button stands at the top right, (970, 10) to (1270, 210); the banner covers its top 40 pixels.
        var v = Shown(AdSize.Banner, AdPosition.TopRight);
        var btn = Rt.FindAny("Canvas/gameBtn()").GetComponent<Button>().rectTransform.ScreenRect;
        // The banner spans (960, 0) to (1280, 50) and the button's centre is at x = 1120, so y =
        // 30 lies on both and the banner must win. The later press at y = 120 lies on the button
        // alone.
        Press(new Vector2(btn.center.x, 30));
        Assert.Equal(0, GameClicks);
        string url = BannerPresenter.StoreUrl(v);
        Assert.StartsWith("market://details?id=com.testads.", url);
        // The platform receives the web form of the store address: the part after the market
        // prefix is kept and joined to the web prefix.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" + url["market://details?id=".Length..] }, Platform.OpenedUrls);

        Press(new Vector2(btn.center.x, 120));
        Assert.Equal(1, GameClicks);
        Assert.True(Drive($"click BannerOverlay/banner{v.Number}()")[0].GetProperty("ok").GetBoolean());
        Assert.Equal(2, Platform.OpenedUrls.Count);
        // A banner never holds the game or takes its focus.
        Assert.False(Rt.IsHeld);
        Assert.True(Rt.Focused);

        // Hidden, it takes no clicks: the game's button gets them again.
        v.Hide();
        Tick();
        Press(new Vector2(btn.center.x, 30));
        Assert.Equal(2, GameClicks);
        Assert.Equal(2, Platform.OpenedUrls.Count);
    }

    [Fact]
    public void A_full_screen_creative_covers_the_banners_and_one_that_loads_under_it_opens_when_it_closes()
    {
        var s = Quick();
        // One second makes the banner's answer arrive while the interstitial, loaded beforehand,
        // is covering the screen.
        s.For(AdKind.Banner).LatencyMin = s.For(AdKind.Banner).LatencyMax = 1;
        StartGame(s);
        var ad = Loaded(AdKind.Interstitial);
        ClearEvents();
        var v = Noted(AdSize.Banner, AdPosition.Bottom, tag: "banner ");
        v.Load(new AdRequest());
        ad.Show();
        // 2.5 s outlasts both the banner's latency and the CloseDelay of 2, so the banner is
        // loaded and the close button can be clicked.
        RunSeconds(2.5);
        // IsVisible is true even under the full-screen creative, yet "banner open" is missing from
        // the list: opening waits until the cover is gone.
        Assert.True(v.IsVisible);
        Assert.Equal(new[] { "focus:False", "open", "paid", "banner loaded" }, Events);
        Drive("click closeAd()");
        RunUntilReleased();
        RunUntil(() => Events.Contains("banner paid"));
        Assert.Equal(new[] { "focus:False", "open", "paid", "banner loaded", "close", "focus:True", "banner open", "banner paid" }, Events);
    }

    /// <summary>
    /// Hover, press and release each get a frame of their own, so the input code sees the button
    /// change between frames. The injected pointer is then let go, so it does not linger over the
    /// UI in later steps.
    /// </summary>
    void Press(Vector2 at)
    {
        Rt.Input.InjectPointer(at, false); Tick();
        Rt.Input.InjectPointer(at, true); Tick();
        Rt.Input.InjectPointer(at, false); Tick();
        Rt.Input.ReleaseInjectedPointer();
        Tick();
    }
}
