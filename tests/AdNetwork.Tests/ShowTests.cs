/*
 * Plays full-screen ads through a simulated game whose clock moves only as a test ticks it, and
 * checks what the player, the game and the ad's listeners see. A test starts a game, gets a loaded
 * ad, clears the events noted so far, calls Show and then advances frames or seconds. Input and
 * queries go in as text commands through Drive, which returns one JSON result per command. The
 * close click ends the creative, but the game stays held until the close is delivered, so tests
 * call RunUntilReleased before they look at the final focus and event order.
 */
using Engine.UI;

namespace AdNetwork.Tests;

/// <summary>Full-screen shows: the creative's lifecycle per kind, rewards, failures, input, focus and the held game.</summary>
public class ShowTests : ShowFixture
{
    /// <summary>
    /// The waits in the tests are built on these two numbers: 1 second is before the close is
    /// offered, 2.1 is just past it, and 5.1 is just past the reward. Changing either means
    /// changing those waits too.
    /// </summary>
    static AdNetworkSettings Quick() => new AdNetworkSettings { CloseDelay = 2, RewardCountdown = 5 }.WithLatency(0.1, 0.1);

    /// <summary>
    /// Crosses four kinds with two delivery modes, giving eight cases, because the order of events
    /// must be the same whichever thread raises them.
    /// </summary>
    public static TheoryData<AdKind, AdEventDelivery> KindsAndThreads()
    {
        var d = new TheoryData<AdKind, AdEventDelivery>();
        foreach (var k in new[] { AdKind.Interstitial, AdKind.Rewarded, AdKind.RewardedInterstitial, AdKind.AppOpen })
            foreach (var e in new[] { AdEventDelivery.Main, AdEventDelivery.Worker }) d.Add(k, e);
        return d;
    }

    [Theory]
    [MemberData(nameof(KindsAndThreads))]
    public void A_shown_ad_covers_the_held_game_until_its_close_is_delivered_then_the_focus_returns(AdKind kind, AdEventDelivery events)
    {
        StartGame(Quick(), events);
        var ad = Loaded(kind);
        // Loading may note events of its own; dropping them here lets the exact list at the end
        // start with the show.
        ClearEvents();
        int updates = Game.updates;
        double gameTime = Rt.TimeState.time;
        bool rewarded = kind is AdKind.Rewarded or AdKind.RewardedInterstitial;

        ad.Show();
        Assert.True(Rt.IsHeld);
        Assert.False(Rt.Focused);
        RunSeconds(1.0);
        // One second in, the close control is still disabled and refuses a click, and the
        // countdown of 5 has come down to 4.
        var got = Drive("get AdOverlay active\nget closeAd() interactable\nclick closeAd()\nget rewardCountdownTxt text");
        Assert.True(got[0].GetProperty("value").GetBoolean());
        Assert.False(got[1].GetProperty("value").GetBoolean());
        Assert.False(got[2].GetProperty("ok").GetBoolean());
        if (rewarded) Assert.Equal("Reward in 4", got[3].GetProperty("value").GetString());

        // Adds up to 5.1 seconds for the rewarded kinds, past the countdown of 5, and to 2.1 for
        // the others, past the close delay of 2.
        RunSeconds(rewarded ? 4.1 : 1.1);
        Assert.True(Presenter.CanClose);
        if (rewarded) Assert.Equal("Reward granted", Drive("get rewardCountdownTxt text")[0].GetProperty("value").GetString());
        // Neither the update count nor the game time has moved since before Show, though seconds
        // of creative have played.
        Assert.Equal(updates, Game.updates);
        Assert.Equal(gameTime, Rt.TimeState.time);

        Assert.True(Drive("click closeAd()")[0].GetProperty("ok").GetBoolean());
        RunUntilReleased();
        Assert.True(Rt.Focused);
        Assert.False(Drive("get AdOverlay active")[0].GetProperty("value").GetBoolean());
        // Focus is lost before the opening is reported and comes back only after the close. The
        // reward falls before the close because the countdown ran out before the click.
        var expected = rewarded
            ? new[] { "focus:False", "open", "paid", "reward:1", "close", "focus:True" }
            : new[] { "focus:False", "open", "paid", "close", "focus:True" };
        Assert.Equal(expected, Events);
        Tick(2);
        Assert.True(Game.updates > updates);
        Assert.True(ad.Ad.WasShown);
    }

    /// <summary>
    /// At 2.5 seconds the close delay of 2 is over but the countdown of 5 is not, so the click
    /// brings up the question instead of closing.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.RewardedInterstitial)]
    public void Closing_a_rewarded_ad_early_asks_first_holds_the_countdown_and_earns_nothing(AdKind kind)
    {
        StartGame(Quick());
        var ad = Loaded(kind);
        ClearEvents();
        ad.Show();
        RunSeconds(2.5);
        Assert.True(Drive("click closeAd()")[0].GetProperty("ok").GetBoolean());
        Assert.True(Presenter.IsAsking);
        Assert.True(Rt.FindAny("AdOverlay/confirmPnl").activeInHierarchy);
        int left = Presenter.SecondsToReward;
        // A running countdown would pass its end here, since 2.5 + 4 is 6.5 seconds, so an
        // unchanged number shows that the question holds it.
        RunSeconds(4);
        Assert.Equal(left, Presenter.SecondsToReward);

        // Back answers the question with "resume"; the video goes on from where it stood.
        Drive("key Escape down\nframes 1\nkey Escape up\nframes 1");
        Assert.False(Presenter.IsAsking);
        Assert.True(Presenter.IsShowing);
        Assert.Equal(left, Presenter.SecondsToReward);

        // Resuming leaves the question available: the next close click asks again, and only the
        // confirm click ends the ad.
        Assert.True(Drive("click closeAd()\nclick confirmCloseAd()").All(r => r.GetProperty("ok").GetBoolean()));
        RunUntilReleased();
        Assert.Equal(new[] { "focus:False", "open", "paid", "close", "focus:True" }, Events);
    }

    /// <summary>
    /// The same key press is tried on both sides of the close delay: ignored after 1 second,
    /// accepted after a further 1.1.
    /// </summary>
    [Fact]
    public void Escape_closes_only_once_the_close_control_is_offered()
    {
        StartGame(Quick());
        var ad = Loaded(AdKind.Interstitial);
        ad.Show();
        RunSeconds(1);
        Drive("key Escape down\nframes 1\nkey Escape up\nframes 1");
        Assert.True(Presenter.IsShowing);
        RunSeconds(1.1);
        Drive("key Escape down\nframes 1\nkey Escape up\nframes 1");
        // The creative is already down here, while the release of the game is still waited for on
        // the next line.
        Assert.False(Presenter.IsShowing);
        RunUntilReleased();
    }

    [Fact]
    public void While_up_the_creative_takes_the_pointer_and_the_game_under_it_gets_nothing()
    {
        StartGame(Quick());
        var ad = Loaded(AdKind.Interstitial);
        var btn = Rt.FindAny("Canvas/gameBtn()").GetComponent<Button>();
        // Taken before the show, so the presses land exactly where the game's button lies under
        // the overlay.
        var at = btn.rectTransform.ScreenRect.center;
        ad.Show();
        Tick();
        // Up, down and up again with a frame after each makes a full click that would count if the
        // pointer reached the game.
        Rt.Input.InjectPointer(at, false); Tick();
        Rt.Input.InjectPointer(at, true); Tick();
        Rt.Input.InjectPointer(at, false); Tick();
        Rt.Input.ReleaseInjectedPointer();
        // The driver's own click takes another route than the injected pointer, and it too must be
        // refused, with an error naming what covers the button.
        var click = Drive("click gameBtn()")[0];
        Assert.False(click.GetProperty("ok").GetBoolean());
        Assert.Contains("AdOverlay", click.GetProperty("error").GetString());
        Assert.Equal(0, GameClicks);

        RunSeconds(2);
        Drive("click closeAd()");
        RunUntilReleased();
        Assert.True(Drive("click gameBtn()")[0].GetProperty("ok").GetBoolean());
        // Exactly one click also shows that the press made under the ad was not kept and delivered
        // later.
        Assert.Equal(1, GameClicks);
    }

    [Fact]
    public void Shows_that_cannot_happen_fail_with_a_clear_error_and_take_no_focus()
    {
        StartGame(Quick());
        var first = Loaded(AdKind.Interstitial, "first");
        var second = Loaded(AdKind.Rewarded, "second");
        // Built directly rather than through Loaded, so its failure listener has to be attached by
        // hand for the message to reach Events.
        var unloaded = new InterstitialAd("never-loaded");
        unloaded.FailedToShow += e => Note("fail:" + e.Message);
        ClearEvents();

        unloaded.Show();
        Tick();
        Assert.Contains(Events, e => e.StartsWith("fail:The ad is not loaded"));
        Assert.True(Rt.Focused);

        first.Show();
        second.Show();   // while another is up
        Tick();
        Assert.Contains(Events, e => e.StartsWith("fail:Another full-screen ad is on screen"));
        RunSeconds(2.1);
        Drive("click closeAd()");
        RunUntilReleased();

        ClearEvents();
        first.Show();    // once only
        Tick();
        // Compares the whole list, so a focus change or an opening alongside the failure would
        // break it.
        Assert.Equal(new[] { "fail:The ad was already shown: an ad object is shown at most once; load a new ad to show another." }, Events);

        // The refused rewarded ad was never spent; a destroyed one says so in the log and raises nothing.
        ClearEvents();
        second.Destroy();
        second.Show();
        Tick(2);
        Assert.Empty(Events);
        Assert.Contains(Warnings, w => w.Text.Contains("Show after Destroy is ignored"));
        Assert.False(Rt.IsHeld);
    }

    /// <summary>
    /// A rate of 1 makes the first show fail for certain, and the second show then meets the
    /// once-only rule: a failed show uses up the ad just as a successful one does.
    /// </summary>
    [Fact]
    public void A_show_error_drawn_from_the_settings_spends_the_ad_and_seeded_runs_repeat_it()
    {
        StartGame(Quick().WithShowErrors(1));
        var ad = Loaded(AdKind.AppOpen);
        ClearEvents();
        ad.Show();
        Tick();
        ad.Show();
        Tick();
        Assert.Equal(new[]
        {
            "fail:Simulated show error: the creative could not be played; the ad is spent, load a new one.",
            "fail:The ad was already shown: an ad object is shown at most once; load a new ad to show another.",
        }, Events);
        Assert.True(Rt.Focused);
        Rt.Dispose();

        // Shows 16 interstitials at an error rate of one half and writes S for each that went up
        // and f for each that failed. Each call starts and disposes its own game, so two calls
        // share nothing but the seed.
        string Pattern(int seed)
        {
            var s = new AdNetworkSettings { CloseDelay = 0 }.WithLatency(0, 0);
            s.For(AdKind.Interstitial).ShowErrorRate = 0.5;
            StartGame(s, seed: seed);
            var r = new System.Text.StringBuilder();
            for (int i = 0; i < 16; i++)
            {
                var a = Loaded(AdKind.Interstitial, "i" + i);
                a.Show();
                r.Append(Presenter.IsShowing ? 'S' : 'f');
                // A creative left up would keep IsShowing true and make the next letter an S
                // whatever was drawn. With a close delay of 0, one frame is enough before the
                // click.
                if (Presenter.IsShowing) { Drive("frames 1\nclick closeAd()"); RunUntilReleased(); }
            }
            Rt.Dispose();
            return r.ToString();
        }
        string one = Pattern(11);
        Assert.Equal(one, Pattern(11));
        // Equal strings alone would prove little if every show ended the same way, so both
        // outcomes must occur.
        Assert.Contains('S', one);
        Assert.Contains('f', one);
    }

    /// <summary>
    /// The listener blocks on a gate that the test opens, which fixes the order without depending
    /// on timing. Its wait ends after 10 seconds, so a failing test cannot block the worker
    /// forever.
    /// </summary>
    [Fact]
    public void With_worker_delivery_the_focus_returns_only_after_a_slow_close_listener_has_run()
    {
        StartGame(Quick(), AdEventDelivery.Worker);
        var ad = Loaded(AdKind.Interstitial);
        using var gate = new ManualResetEventSlim();
        ((InterstitialAd)ad.Ad).Closed += () => { gate.Wait(TimeSpan.FromSeconds(10)); Note("slow close done"); };
        ClearEvents();
        ad.Show();
        RunSeconds(2.1);
        Drive("click closeAd()");
        // Thirty frames pass with the listener still blocked; the frames keep running, but the
        // game must not be released.
        for (int i = 0; i < 30; i++) Rt.Tick();
        Assert.True(Rt.IsHeld, "still held while the close listener runs");
        Assert.False(Rt.Focused);
        gate.Set();
        RunUntilReleased();
        var e = Events;
        Assert.True(e.IndexOf("slow close done") < e.IndexOf("focus:True"));
    }

    [Fact]
    public void A_close_listener_that_throws_is_logged_and_the_game_still_gets_its_focus_back()
    {
        StartGame(Quick(), AdEventDelivery.Worker);
        var ad = Loaded(AdKind.Rewarded);
        ((RewardedAd)ad.Ad).Closed += () => throw new InvalidOperationException("listener broke");
        // The exception thrown by the listener is logged as an error, which this test wants, so
        // one error is announced in advance.
        ExpectedErrors = 1;
        ClearEvents();
        ad.Show();
        // Past the countdown of 5, so the click closes at once instead of asking about the lost
        // reward.
        RunSeconds(5.1);
        Drive("click closeAd()");
        RunUntilReleased();
        Assert.True(Rt.Focused);
        Assert.Contains(Errors, l => l.Text.Contains("listener broke") && l.Text.Contains("Closed"));
        Assert.Equal("focus:True", Events[^1]);
    }

    [Fact]
    public void An_ad_destroyed_while_up_raises_no_close_and_its_creative_still_lets_the_game_go()
    {
        StartGame(Quick());
        var ad = Loaded(AdKind.Interstitial);
        ClearEvents();
        ad.Show();
        Tick();
        ad.Destroy();
        // Destroying the ad does not take down its creative: the close delay still has to pass and
        // the player still has to click.
        RunSeconds(2.1);
        Drive("click closeAd()");
        RunUntilReleased();
        // The opening went out in the first frame; the payment and the close of the destroyed ad never do.
        Assert.Equal(new[] { "focus:False", "open", "focus:True" }, Events);
    }

    [Fact]
    public void The_overlay_survives_scene_loads_and_stays_out_of_the_games_type_lookups()
    {
        StartGame(Quick());
        var ad = Loaded(AdKind.Interstitial);
        ad.Show();
        Tick();
        // A lookup by type must skip the overlay's button and canvas, while the lookup by name
        // below does find the overlay.
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<Button>(), b => b.name == "closeAd()");
        Assert.Equal("Canvas", Engine.Object.FindObjectOfType<Canvas>().name);
        Assert.NotNull(GameObject.Find("AdOverlay"));
        RunSeconds(2.1);
        Drive("click closeAd()");
        RunUntilReleased();

        Drive("load Other");
        Assert.Null(Engine.Object.FindObjectOfType<Canvas>());
        var next = Loaded(AdKind.Rewarded);
        next.Show();
        Tick();
        // One frame into the countdown a little under 5 seconds remain and the text still says 5,
        // so part seconds are rounded up.
        Assert.Equal("Reward in 5", Drive("get rewardCountdownTxt text")[0].GetProperty("value").GetString());
        // The countdown text was read a moment ago, yet the type lookup finds no Text in this
        // scene.
        Assert.Null(Engine.Object.FindObjectOfType<Text>());
        RunSeconds(5.1);
        Drive("click closeAd()");
        RunUntilReleased();
        Assert.Equal("Other", Drive("scene")[0].GetProperty("value").GetString());
    }

    [Fact]
    public void A_show_asked_for_on_another_thread_goes_up_at_the_next_frame()
    {
        StartGame(Quick(), AdEventDelivery.Worker);
        var ad = Loaded(AdKind.Interstitial);
        var other = new Thread(ad.Show);
        other.Start();
        // Join guarantees that the Show call has returned, so the next check proves the request
        // waits for a frame and not for the other thread.
        other.Join();
        Assert.False(Presenter.IsShowing);
        Tick();
        Assert.True(Presenter.IsShowing);
        Assert.False(Rt.Focused);
        RunSeconds(2.1);
        Drive("click closeAd()");
        RunUntilReleased();
    }

    /// <summary>
    /// A null badKey marks the valid case. The others go below zero, above a limit or use a string
    /// for a number, and the error must name the offending key.
    /// </summary>
    [Theory]
    [InlineData("{\"closeDelay\": 1, \"rewardCountdown\": 3, \"kinds\": {\"rewarded\": {\"showErrorRate\": 0.5}}}", null)]
    [InlineData("{\"closeDelay\": -1}", "closeDelay")]
    [InlineData("{\"rewardCountdown\": 601}", "rewardCountdown")]
    [InlineData("{\"showErrorRate\": 1.5}", "showErrorRate")]
    [InlineData("{\"kinds\": {\"appOpen\": {\"showErrorRate\": \"often\"}}}", "showErrorRate")]
    public void Show_settings_are_read_from_the_file_and_bad_values_are_refused(string json, string badKey)
    {
        if (badKey != null)
        {
            var e = Assert.Throws<FormatException>(() => AdNetworkSettings.Parse(json));
            Assert.Contains(badKey, e.Message);
            return;
        }
        var s = AdNetworkSettings.Parse(json);
        Assert.Equal((1.0, 3.0), (s.CloseDelay, s.RewardCountdown));
        Assert.Equal(0.5, s.For(AdKind.Rewarded).ShowErrorRate);
        // The rate was set for the rewarded kind alone, so the interstitial keeps 0; the clone
        // must carry the per-kind value as well as the common ones.
        Assert.Equal(0.0, s.For(AdKind.Interstitial).ShowErrorRate);
        Assert.Equal(0.5, s.Clone().For(AdKind.Rewarded).ShowErrorRate);
        Assert.Equal(3.0, s.Clone().RewardCountdown);
    }
}
