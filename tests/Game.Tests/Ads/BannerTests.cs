/*
 * Opens a main menu per test through the nested Menu fixture, then drives AdController and checks
 * two things side by side: the ad network's banner views and the background panels that
 * BannerBgManager sizes and draws. Nothing moves unless a test calls RunFor, so the chosen ad
 * latency decides whether a load is still open or done at a given step. Offline menus get no
 * views, which leaves the panels at their placeholder sizes and makes the position and size sums
 * predictable. The outer class keeps the menu and the loopback endpoint and disposes of both.
 */
using BannerAdTypes = Game.AdController.BannerAdTypes;
using AdNetwork;
using TestSupport;

namespace Game.Tests;

/// <summary>The three banners and their background panels, from the main menu of a booted game.</summary>
public class BannerTests : IDisposable
{
    /// <summary>
    /// Replies 204 to the connectivity check, which counts as a working connection, so an online
    /// menu may ask for ads.
    /// </summary>
    readonly LoopbackEndpoint _endpoint = new(204);
    Menu _menu;

    sealed class Menu : GameFixture
    {
        public Menu(string endpoint, bool online, AdNetworkSettings ads)
            : base(options: o => o.Offline = !online, ads: ads, endpoints: new List<string> { endpoint })
        {
            // Must come before Boot, or the boot would see the network state of the test host
            // instead of a reachable one.
            if (online) Rt.Platform = new ReachablePlatform(Rt.Log);
            Boot();
            RunUntilScene("MainMenu");
        }
        public AdController C => AdController.instance;
        public BannerBgManager Panels => AdController.instance.bannerBGScript;
        /// <summary>
        /// Counts the runtime's realtime and not the host's clock, and may overshoot by up to one
        /// tick. Zero seconds runs no tick.
        /// </summary>
        public void RunFor(double seconds)
        {
            double end = Rt.TimeState.realtime + seconds;
            while (Rt.TimeState.realtime < end) Rt.Tick();
        }
        /// <summary>
        /// Matches whole lines and counts from the start of the log, so lines written during boot
        /// are included.
        /// </summary>
        public int Count(string line) => Logs.Count(l => l.Text == line);
    }

    /// <summary>
    /// Passing one latency for both bounds gives loads a fixed length, and the fixed seed keeps
    /// runs repeatable. The menu is also stored for Dispose.
    /// </summary>
    Menu Open(bool online = true, double latency = 1) =>
        _menu = new Menu(_endpoint.Url, online, new AdNetworkSettings { Events = AdEventDelivery.Main, Seed = 2 }.WithLatency(latency, latency));

    /// <summary>
    /// Turns density-independent units into pixels at the current screen density. At 160 dpi 290
    /// stays 290; at 320 dpi it would be 580. It has to be called after a resize to give the sizes
    /// for the new window.
    /// </summary>
    static float Units(float n) => n * Screen.dpi / 160f;

    [Fact]
    public void The_menu_shows_the_standard_banner_over_its_panel_and_the_native_one_only_while_asked()
    {
        var m = Open();
        m.RunFor(2);
        Assert.NotNull(m.C.bannerView);
        Assert.True(m.C.bannerView.IsVisible && m.C.bannerView.IsLoaded());
        Assert.Equal((320f, 50f), (m.Panels.bannerWidht, m.Panels.bannerHeight));
        // A width of zero is how a panel that is not to be drawn shows itself here.
        Assert.Equal(0f, m.Panels.nativeWidht);
        m.C.showNativeBannerAd();
        m.RunFor(2);
        Assert.True(m.C.nativeBannerView.IsVisible);
        Assert.Equal((300f, 250f), (m.Panels.nativeWidht, m.Panels.nativeHeight));
        m.C.hideNativeBannerAd();
        Assert.False(m.C.nativeBannerView.IsVisible);
        Assert.Equal(0f, m.Panels.nativeWidht);
        int shown = m.Count("native banner load successful");
        m.C.showNativeBannerAd();   // the held view comes back at once, no new load
        Assert.True(m.C.nativeBannerView.IsVisible);
        // The success line is written again when the held view is shown, while the LOADED line
        // stays at one. Together they prove that the view was reused.
        Assert.Equal(shown + 1, m.Count("native banner load successful"));
        Assert.Equal(1, m.Count("------ NATIVE BANNER AD LOADED -------"));
    }

    [Fact]
    public void A_second_request_while_the_banner_loads_makes_no_second_view_and_keeps_a_built_panel()
    {
        // Five seconds of latency keep the load open through the whole test.
        var m = Open(latency: 5);
        // The menu has asked for its own banner by now; dropping it lets the test start a load of
        // its own.
        m.C.DestroyBannerAd(BannerAdTypes.BANNER);
        m.C.ShowBannerAd(BannerAdTypes.BANNER);
        var view = m.C.bannerView;
        Assert.True(m.C.IsBannerAdBeingRequested);
        m.RunFor(0.1);   // a GUI pass builds the placeholder-sized panel
        var texture = m.Panels.bannerTexture;
        m.C.ShowBannerAd(BannerAdTypes.BANNER);
        Assert.Same(view, m.C.bannerView);
        // The second request sets the default size back to the 290 by 30 placeholder, yet the
        // texture already built must stay the same object.
        Assert.Equal((Units(290), Units(30)), (m.Panels.defaultBannerWidht, m.Panels.defaultBannerHeight));
        Assert.Same(texture, m.Panels.bannerTexture);
    }

    [Fact]
    public void Hiding_only_the_ad_networks_view_leaves_the_panel_drawn()
    {
        var m = Open();
        m.RunFor(2);
        // Hides the network's view only. The panel's width is separate state and stays above zero,
        // so the panel goes on being drawn.
        m.C.HideAdmobBannerAd();
        Assert.False(m.C.bannerView.IsVisible);
        Assert.True(m.Panels.bannerWidht > 0);
    }

    [Fact]
    public void Offline_the_panels_hold_their_places_and_nothing_is_asked()
    {
        var m = Open(online: false);
        m.C.showNativeBannerAd();
        m.C.ShowAdaptiveBannerAd();
        m.RunFor(1);
        Assert.Null(m.C.bannerView);
        Assert.Null(m.C.nativeBannerView);
        Assert.Equal(0, m.Count("------ REQUESTING BANNER AD -------"));
        // Each placeholder is built once, grown by its margin, and then drawn at the size it was built.
        Assert.Equal(((int)Units(290) + 30, (int)Units(30) + 20), (m.Panels.bannerTexture.width, m.Panels.bannerTexture.height));
        Assert.Equal(((int)Units(270) + 30, (int)Units(230) + 20), (m.Panels.nativeTexture.width, m.Panels.nativeTexture.height));
        // The adaptive panel spans the window and grows by 30 in height only, while the other two
        // grow by 30 in width and 20 in height.
        Assert.Equal((Screen.width, (int)Units(20) + 30), (m.Panels.adaptiveTexture.width, m.Panels.adaptiveTexture.height));
    }

    [Fact]
    public void Switching_ads_off_during_a_banner_load_takes_the_banner_and_its_load_away()
    {
        var m = Open(latency: 5);
        m.C.DestroyBannerAd(BannerAdTypes.BANNER);
        m.C.ShowBannerAd(BannerAdTypes.BANNER);
        Assert.True(m.C.IsBannerAdBeingRequested);
        AdConstants.disableAds();
        Assert.False(m.C.IsBannerAdBeingRequested);
        Assert.Null(m.C.bannerView);
        Assert.Equal(0f, m.Panels.bannerWidht);
        // Runs past the five-second latency, so an answer arriving late would show up as a view
        // that came back.
        m.RunFor(6);
        Assert.Null(m.C.bannerView);
        AdConstants.EnableAds();
        m.C.ShowBannerAd(BannerAdTypes.BANNER);
        // A new request starts only because switching ads off also cleared the request flag; a
        // flag left set would have held this load back.
        Assert.True(m.C.IsBannerAdBeingRequested);
    }

    [Fact]
    public void A_banner_load_that_never_answers_does_not_block_its_kind_for_ever()
    {
        var m = Open(latency: 1);
        m.RunFor(2);
        m.C.DestroyBannerAd(BannerAdTypes.NATIVE);
        // No load stands behind this flag, so nothing will clear it by answering. The request that
        // follows must be refused while the flag is fresh and let through once the stale time has
        // passed.
        m.C.IsNativeBannerAdBeingRequested = true;   // as a load whose answer was lost
        m.C.showNativeBannerAd();
        Assert.Null(m.C.nativeBannerView);
        m.RunFor(AdController.StaleBannerLoadSeconds + 1);
        m.C.showNativeBannerAd();
        Assert.NotNull(m.C.nativeBannerView);
        m.RunFor(2);
        Assert.True(m.C.nativeBannerView.IsLoaded());
    }

    /// <summary>
    /// Centred panels start at (1280 - 350) / 2 = 465, right ones at 1280 - 350 = 930, bottom ones
    /// at 720 - 70 = 650. The label sits at the panel's right end, 350 - 20 = 330 from its left
    /// edge, except on right-hand panels, where it starts 3 in from the left: 933. Its height is 70
    /// - 12 - 3 = 55 below the panel's top, or just 3 for panels at the bottom.
    /// </summary>
    public static IEnumerable<object[]> Positions()
    {
        // code, kind, expected posX, posY, labelX, labelY for a 350 x 70 panel on 1280 x 720 (border 3, label 20, font 12)
        yield return new object[] { 0, BannerAdTypes.BANNER, 465f, 0f, 795f, 55f };
        yield return new object[] { 1, BannerAdTypes.BANNER, 465f, 650f, 795f, 653f };
        yield return new object[] { 2, BannerAdTypes.BANNER, 0f, 0f, 330f, 55f };
        yield return new object[] { 3, BannerAdTypes.BANNER, 930f, 0f, 933f, 55f };
        yield return new object[] { 4, BannerAdTypes.NATIVE, 0f, 650f, 330f, 653f };
        yield return new object[] { 5, BannerAdTypes.NATIVE, 930f, 650f, 933f, 653f };
        yield return new object[] { 6, BannerAdTypes.NATIVE, 465f, 325f, 795f, 380f };
        // A code outside the known ones gives zeros throughout, the label included.
        yield return new object[] { 9, BannerAdTypes.BANNER, 0f, 0f, 0f, 0f };
        // An adaptive panel starts at the left edge even for a centred code, but its label keeps
        // the place of a centred banner's: 465 + 330 = 795.
        yield return new object[] { 1, BannerAdTypes.ADAPTIVE, 0f, 650f, 795f, 653f };
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_panel_and_its_label_sit_where_the_banner_position_code_says(int code, BannerAdTypes kind, float x, float y, float lx, float ly)
    {
        var m = Open(online: false);
        var p = m.Panels.GetBannerPosition(code, new Texture2D(350, 70), kind);
        Assert.Equal((x, y, lx, ly), (p.posX, p.posY, p.labelX, p.labelY));
    }

    [Theory]
    [InlineData(true, 1600, 900)]
    [InlineData(true, 800, 600)]
    [InlineData(false, 1920, 1080)]
    [InlineData(false, 1000, 700)]
    public void Panels_on_screen_are_sized_and_placed_again_when_the_window_is_resized(bool online, int width, int height)
    {
        var m = Open(online);
        m.C.showNativeBannerAd();
        m.RunFor(2);
        Assert.NotNull(m.Panels.bannerTexture);
        Assert.NotNull(m.Panels.nativeTexture);
        Assert.True(Screen.SetResolution(width, height, false));
        // Gives the GUI a pass in which to notice the new size and rebuild the textures.
        m.RunFor(0.1);
        var banner = m.Panels.bannerTexture;
        var native = m.Panels.nativeTexture;
        // Sized as before for the new window: the panels are sized before their banners load, so from their
        // placeholders (which, grown by the margin, match the banners at 1280x720), online as offline.
        Assert.Equal(((int)(Units(290) + 30), (int)(Units(30) + 20)), (banner.width, banner.height));
        Assert.Equal(((int)(Units(270) + 30), (int)(Units(230) + 20)), (native.width, native.height));
        // Placed by their codes against the new edges: bottom centre and bottom left.
        Assert.Equal((width / 2 - banner.width / 2, height - banner.height), ((int)m.Panels.bannerPos.posX, (int)m.Panels.bannerPos.posY));
        Assert.Equal((0, height - native.height), ((int)m.Panels.nativePos.posX, (int)m.Panels.nativePos.posY));
        // A second resize back does not grow a panel by its margin twice.
        Assert.True(Screen.SetResolution(1280, 720, false));
        m.RunFor(0.1);
        // 290 + 30 by 30 + 20 gives 320 by 50. Had the margin been added to an already grown
        // panel, this would read 350 by 70.
        Assert.Equal((320, 50), (m.Panels.bannerTexture.width, m.Panels.bannerTexture.height));
        Assert.Equal((300, 250), (m.Panels.nativeTexture.width, m.Panels.nativeTexture.height));
    }

    public void Dispose()
    {
        // The menu is null when a test fails before opening one. It goes first because its runtime
        // may still be using the endpoint.
        _menu?.Dispose();
        _endpoint.Dispose();
    }
}
