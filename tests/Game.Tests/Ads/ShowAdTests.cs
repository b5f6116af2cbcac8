/*
 * Plays ads through the real game: a button or AdController asks for one, AdPresenter puts up the
 * overlay, and console-style commands close it. ShowAdFixture does the shared part, booting to the
 * menu with a given fill rate and network state and letting the first loads finish. Two clocks
 * matter here, because game time stands still under an ad while realtime runs on, so waits use
 * RunReal and the checks compare the two. Tests on the order of events read it from the log.
 */
using AdNetwork;
using TestSupport;
using AdType = Game.AdController.AdType;

namespace Game.Tests;

/// <summary>
/// Full-screen and rewarded ads as a player meets them, from a booted game online against a loopback endpoint:
/// the stand-in network fills after half a second, answers on the main thread and shows its test creatives.
/// </summary>
public abstract class ShowAdFixture : MenuFixture
{
    /// <summary>
    /// Static, so the tests built on this fixture share one server, although a new fixture is made
    /// for each of them.
    /// </summary>
    static readonly LoopbackEndpoint Endpoint = new(204);

    /// <summary>
    /// A fill of 1 gives an ad on every load and 0 on none. An ad can be closed after 2 seconds and
    /// pays after 5, which is why the tests wait 2.5 or 5.5. The equal latencies make a load take
    /// half a second.
    /// </summary>
    protected ShowAdFixture(double fill, bool online = true)
        : base(options: o => o.Offline = !online,
               ads: new AdNetworkSettings { Events = AdEventDelivery.Main, Seed = 8, CloseDelay = 2, RewardCountdown = 5 }.WithLatency(0.5, 0.5).WithFill(fill),
               endpoints: new List<string> { Endpoint.Url })
    {
        // Has to be in place before the boot, whose first ad loads depend on the network being
        // reachable.
        if (online) Rt.Platform = new ReachablePlatform(Rt.Log);
        BootTo("MainMenu");
        RunReal(9);   // the first load pass fills every slot
    }

    protected AdController C => AdController.instance;
    protected bool AdUp => Active("AdOverlay");
    /// <summary>
    /// Reads the saved balance and not the label; a balance not yet saved counts as 0.
    /// </summary>
    protected int Coins => PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
    protected int Count(string line) => Logs.Count(l => l.Text == line);

    /// <summary>
    /// Measured in realtime, because a wait in game time would not end while an ad holds the game.
    /// </summary>
    protected void RunReal(double seconds)
    {
        double end = Rt.TimeState.realtime + seconds;
        while (Rt.TimeState.realtime < end) Tick();
    }

    /// <summary>
    /// The presenter may not exist yet, and comparing with true treats that as not showing. A wait
    /// that runs out ends in the assertion, so callers can rely on an ad being up.
    /// </summary>
    protected void RunUntilAd(double seconds = 5)
    {
        double end = Rt.TimeState.realtime + seconds;
        while (Rt.GetSystem<AdPresenter>()?.IsShowing != true && Rt.TimeState.realtime < end) Tick();
        Assert.True(AdUp, "no ad came up");
    }
}

public class ShowAdTests : ShowAdFixture
{
    public ShowAdTests() : base(1.0) { }

    [Fact]
    public void The_video_for_coins_pays_500_after_the_countdown_and_the_label_counts_up()
    {
        int before = Coins;
        Do("click mainPnl/WatchVideoForCoins()");
        RunUntilAd();
        double gameTime = Do("time").GetProperty("time").GetDouble();
        // Half a second more than the five-second countdown, so the reward is earned before the
        // close.
        RunReal(5.5);
        Assert.Equal(gameTime, Do("time").GetProperty("time").GetDouble(), 3);   // the game is held under the ad
        Do("click closeAd()");
        RunReal(0.5);
        Assert.False(AdUp);
        Assert.Equal(before + 500, Coins);
        Assert.Contains("========== Earned Reward =================", Logs.Select(l => l.Text));
        // The balance is paid at once, but the label counts up to it and needs time to arrive.
        RunReal(2);
        Assert.Equal((before + 500).ToString(), Object.FindObjectOfType<MenuController>().mainCoinTxt.text);
    }

    [Fact]
    public void An_interstitial_covers_the_loading_screen_two_seconds_in_and_the_pass_keeps_its_ten_seconds_of_game_time()
    {
        Object.FindObjectOfType<MenuController>().selectLevelBtn(0);
        RunUntilScene("Loading", 2);
        double entered = Now;
        RunUntilAd();
        // The last argument is a number of decimals here, not a tolerance.
        Assert.Equal(2.0, Now - entered, 1);
        double held = Now;
        RunReal(4);
        Assert.Equal(held, Now, 3);   // frames and game time stand still under the ad
        Assert.Equal("Loading", SceneName);
        Do("click closeAd()");
        RunReal(0.2);
        Assert.Contains("(------ CLOSED INTERSTITIAL AD ------", Logs.Select(l => l.Text));
        // Looks only at the log from the last close onwards, because the first load pass wrote the
        // same request line.
        Assert.Contains("------ REQUESTING INTERSITIAL AD -------", Logs.Skip(Logs.FindLastIndex(l => l.Text == "video ad closed")).Select(l => l.Text));
        RunUntilScene("GamePlay 3-New", 20);
        // Only game time is counted, so the four seconds and more under the ad do not shorten or
        // lengthen the loading screen.
        Assert.Equal(10.0, Now - entered, 1);
    }

    [Fact]
    public void Closing_the_video_before_the_countdown_pays_nothing_and_cancels()
    {
        int before = Coins;
        Do("click mainPnl/WatchVideoForCoins()");
        RunUntilAd();
        // Past the two-second close delay but short of the five-second countdown, so closing asks
        // for a confirmation first.
        RunReal(2.5);
        Do("click closeAd()");
        Do("click confirmCloseAd()");
        RunReal(1);
        Assert.False(AdUp);
        Assert.Equal(before, Coins);
        Assert.Equal(1, Count("========== Cancel Reward ================="));
    }

    [Fact]
    public void A_double_click_shows_one_ad_and_decides_once()
    {
        Do("click mainPnl/WatchVideoForCoins()");
        // Comes before the first ad is up, and the third request below comes while it is showing.
        // Neither may queue another ad.
        C.ShowAd(AdType.REWARDED);
        RunUntilAd();
        C.ShowAd(AdType.REWARDED);
        RunReal(5.5);
        Do("click closeAd()");
        RunReal(1);
        // Adds both outcomes, so a reward that is earned and then also cancelled would count as
        // two.
        Assert.Equal(1, Count("========== Earned Reward =================") + Count("========== Cancel Reward ================="));
        Assert.Equal(1, Rt.GetSystem<AdPresenter>().ShowsStarted);
    }

    [Fact]
    public void Rewarded_and_rewarded_interstitial_ads_take_turns_when_both_are_ready()
    {
        var shown = new List<string>();
        // The third round is needed to show that the turn goes back to the first kind.
        for (int i = 0; i < 3; i++)
        {
            C.ShowAd(AdType.REWARDED);
            RunUntilAd();
            shown.Add(Rt.GetSystem<AdPresenter>().ShowingKind.ToString());
            RunReal(5.5);
            Do("click closeAd()");
            RunReal(2);   // the closed kind loads again
        }
        Assert.Equal(new[] { "Rewarded", "RewardedInterstitial", "Rewarded" }, shown);
    }

    [Fact]
    public void An_interstitial_is_held_over_the_game_and_reloads_after_its_close_announced_first()
    {
        C.ShowAd(AdType.INTERSTITIAL);
        RunUntilAd();
        // The ad takes the focus from the game, and the close gives it back. That return could
        // pass for the player coming back, which is what brings up app-open ads.
        Assert.False(Rt.Focused);
        RunReal(2.5);
        Do("click closeAd()");
        RunReal(1);
        Assert.True(Rt.Focused);
        var lines = Logs.Select(l => l.Text).ToList();
        // Takes the last occurrences, because the first load pass has already logged a request. A
        // missing line gives -1, which the assertion rules out for the close.
        int closed = lines.LastIndexOf("video ad closed");
        int reload = lines.LastIndexOf("------ REQUESTING INTERSITIAL AD -------");
        Assert.True(closed >= 0 && reload > closed, "the close is announced before the reload is asked for");
        // The focus that came back with the close brings no app-open ad on top.
        Assert.False(AdUp);
        Assert.False(AdConstants.IsAdWasShowing);
    }

    [Fact]
    public void A_static_ad_reloads_before_its_close_is_announced()
    {
        C.ShowAd(AdType.STATIC);
        RunUntilAd();
        RunReal(2.5);
        Do("click closeAd()");
        RunReal(1);
        var lines = Logs.Select(l => l.Text).ToList();
        int closed = lines.LastIndexOf("static ad closed");
        int reload = lines.LastIndexOf("------ REQUESTING STATIC AD -------");
        // The opposite order to the interstitial's: here the reload comes first and the
        // announcement after it.
        Assert.True(reload >= 0 && closed > reload, "the reload is asked for before the close is announced");
    }

    [Fact]
    public void Pauses_alternate_static_and_interstitial_through_the_pause_state()
    {
        var kinds = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // ChangeState acts on the state found here, so it must be set again before each call.
            AdConstants.currentState = AdConstants.States.OnPause;
            C.ChangeState();
            RunUntilAd();
            kinds.Add(C.cur_AdType.ToString());
            RunReal(2.5);
            Do("click closeAd()");
            RunReal(1.5);
        }
        Assert.Equal(new[] { "STATIC", "INTERSTITIAL", "STATIC", "INTERSTITIAL" }, kinds);
    }

    [Fact]
    public void An_interstitial_switched_off_falls_to_the_static_ad_and_ads_switched_off_show_nothing()
    {
        AdConstants.showInterstitialAd = false;
        C.ShowAd(AdType.INTERSTITIAL);
        RunUntilAd();
        // cur_AdType names the kind that was really shown, not the one asked for.
        Assert.Equal(AdType.STATIC, C.cur_AdType);
        RunReal(2.5);
        Do("click closeAd()");
        RunReal(1.5);
        AdConstants.disableAds();
        C.ShowAd(AdType.STATIC);
        RunReal(1);
        Assert.False(AdUp);
    }

    [Fact]
    public void Returning_to_the_game_shows_an_app_open_ad_which_loads_again_after_it_is_dismissed()
    {
        Do("focus false");
        Do("focus true");   // the first return asks for one
        // The load takes half a second, so by the second return an ad is ready to show.
        RunReal(1.5);
        Do("focus false");
        Do("focus true");
        RunUntilAd();
        Assert.Equal("AppOpen", Rt.GetSystem<AdPresenter>().ShowingKind.ToString());
        RunReal(2.5);
        Do("click closeAd()");
        RunReal(0.2);
        Assert.False(C.isOpenAdBeingRequested);
        Assert.False(AdConstants.IsAdWasShowing);
        Assert.Contains("---------- REQUESTING OPEN ADS ----------", Logs.Skip(Logs.FindLastIndex(l => l.Text == "------ CLOSED OPEN AD -------")).Select(l => l.Text));
        Assert.False(AdUp);
    }
}

/// <summary>With nothing to show, the player is told so: "Ad Not Available" online, "Internet Not Available" offline.</summary>
public class NoAdDialogTests : ShowAdFixture
{
    /// <summary>
    /// With no fill the loads bring nothing, so the slots stay empty although the game is online.
    /// </summary>
    public NoAdDialogTests() : base(fill: 0) { }

    [Fact]
    public void With_no_fill_the_ad_not_available_dialog_stays_ten_seconds_and_pays_nothing()
    {
        // With cross-promotions allowed a promoted game stands in instead; without them the player is told.
        C.showCrossPromotions = false;
        int before = Coins;
        Do("click mainPnl/WatchVideoForCoins()");
        RunReal(0.5);
        Assert.True(Active(NoAdDialog.AdNotAvailable));
        Assert.Contains("Ad Not Available", Logs.Select(l => l.Text));
        // With the half second above this makes 9.5, still inside the ten seconds; the 1.2 that
        // follow bring it to 10.7, past the end.
        RunSeconds(9);
        Assert.True(Active(NoAdDialog.AdNotAvailable));
        RunSeconds(1.2f);
        Assert.Null(GameObject.Find(NoAdDialog.AdNotAvailable));
        Assert.Equal(before, Coins);
    }
}

public class OfflineNoAdDialogTests : ShowAdFixture
{
    /// <summary>
    /// The network would fill every request, so the missing ad is due to being offline alone.
    /// </summary>
    public OfflineNoAdDialogTests() : base(fill: 1, online: false) { }

    [Fact]
    public void Offline_the_internet_not_available_dialog_shows()
    {
        Do("click mainPnl/WatchVideoForCoins()");
        RunReal(0.5);
        Assert.True(Active(NoAdDialog.InternetNotAvailable));
        Assert.Contains("Internet Not Available", Logs.Select(l => l.Text));
    }
}
