/*
 * Reads back what the ad layer, the session timer and the analytics facade put into the runtime's
 * recent events, from a game that ShowAdFixture has already brought to the main menu with its ad
 * slots loaded. Booting and loading send events of their own, so tests that count take the number
 * before their step and compare afterwards. The singleton tests at the end stand apart: they run
 * on a plain GameFixture, use a private component type, and clear its static instance before they
 * start.
 */
using Engine.Analytics;
using AdType = Game.AdController.AdType;

namespace Game.Tests;

/// <summary>What the ad layer tells the platform's analytics, from a game online in its main menu.</summary>
public class AnalyticsTests : ShowAdFixture
{
    public AnalyticsTests() : base(1.0) { }

    /// <summary>
    /// Copies the matching events into a new list, so a count taken earlier stays put while later
    /// steps add more. The name must match exactly.
    /// </summary>
    List<AnalyticsEvent> Events(string name) => Rt.Analytics.RecentEvents().Where(e => e.Name == name).ToList();

    [Fact]
    public void Shows_banners_and_the_device_profile_are_reported_with_the_version_as_key()
    {
        // The fixture has already spent nine seconds in the menu, so four more carry the clock
        // past the tenth second.
        RunReal(4);   // the device report goes ten seconds after the ads were set up
        var device = Assert.Single(Events("Device_Settings"));
        Assert.Equal("NONE", device.Parameters["Type"]);
        // The version string is the parameter's key and the ad kind its value, so the event is
        // looked up by Application.version and not by a fixed name.
        Assert.Contains(Events("Ads_Analysis"), e => e.Parameters.Count == 1 && (string)e.Parameters[Application.version] == "BANNER");
        // The menu's banner has been seen by now and paid for; the interstitial's impression comes on top of it.
        int paidBefore = Events("paid_ad_impressions").Count;
        C.ShowAd(AdType.INTERSTITIAL);
        RunUntilAd();
        RunReal(0.5);
        Assert.Contains(Events("Ads_Analysis"), e => (string)e.Parameters[Application.version] == "INTERSTITIAL");
        // Skipping the events counted before leaves those of this one interstitial. It relies on
        // the list being in sending order, and fails on no impression as well as on two.
        var paid = Assert.Single(Events("paid_ad_impressions").Skip(paidBefore));
        Assert.Equal(new[] { "currency", "network", "precision", "valueMicros" }, paid.Parameters.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("USD", paid.Parameters["currency"]);
        Assert.StartsWith("AdNetwork.Adapters.", (string)paid.Parameters["network"]);
        Assert.True(long.Parse((string)paid.Parameters["valueMicros"]) > 0);
    }

    [Fact]
    public void No_paid_event_is_sent_when_the_controller_does_not_forward_them()
    {
        C.sendAdPaidEvents = false;
        int before = Events("paid_ad_impressions").Count;
        // Calls the facade directly instead of showing an ad, so the controller's flag alone
        // decides whether the event goes out.
        TovoAnalysisManager.Instance.PaidAdAnalytics("STATIC", null, new AdNetwork.AdValue(5, "USD", AdNetwork.AdValue.PrecisionType.Estimated));
        Assert.Equal(before, Events("paid_ad_impressions").Count);
    }

    [Fact]
    public void With_no_back_end_chosen_nothing_is_sent_and_it_says_so()
    {
        var facade = TovoAnalysisManager.Instance;
        facade.analyticsType = TovoAnalysisManager.AnalyticsType.NONE;
        int before = Rt.Analytics.RecentEvents().Count;
        facade.AdAnalysis("STATIC");
        Assert.Equal(before, Rt.Analytics.RecentEvents().Count);
        Assert.Contains("No analytics sent", Logs.Select(l => l.Text));
        // A key that was not set reads as the text "0", not as null.
        Assert.Equal("0", facade.getAdValue("never-set"));
        facade.setAdValue("x", "1.5");
        Assert.Equal("1.5", facade.getAdValue("x"));
    }

    [Theory]
    [InlineData(50, new[] { 2, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50 })]
    [InlineData(12, new[] { 2, 5, 10 })]
    public void Session_thresholds_run_every_five_minutes_to_the_last(int max, int[] minutes)
    {
        var session = new GameObject("Session").AddComponent<TovoSessionTimeManager>();
        // The limit has to be set before setUpThresholds, which builds the list from it. With 12
        // the marks are 2, 5 and 10, because the next, 15, lies beyond the limit.
        session.maxSessionThreshold = max;
        session.setUpThresholds();
        Assert.Equal(minutes, session.sessionThresholds.Select(t => t.SessionThreshold));
        Assert.Equal("Session_2_Minutes", session.sessionThresholds[0].thresholdsState.ToString());
        // The 11-entry row is the one that reaches 50, whose last state is named Session_50_Plus
        // instead of after its minutes.
        Assert.Equal(minutes.Length == 11 ? "Session_50_Plus" : "Session_10_Minutes", session.sessionThresholds[^1].thresholdsState.ToString());
    }

    [Fact]
    public void The_two_minute_mark_is_reported_once_and_the_five_minute_mark_waits()
    {
        // Uses the timer of the booted game. Running to 125 seconds passes the 120-second mark
        // with a little to spare and stays far below 300, the five-minute one.
        var session = Object.FindObjectOfType<TovoSessionTimeManager>();
        while (Rt.TimeState.realtime < 125) Tick(60);
        Assert.Equal(2f, session.sessionMinutes);
        Assert.Single(Events("Session_2_Minutes"));
        Assert.Empty(Events("Session_5_Minutes"));
        // Index 0 is the two-minute mark, so 1 means the timer now waits for the five-minute one.
        Assert.Equal(1, session.currentThresholdIndex);
    }
}

/// <summary>One instance of a kind, found or made on first use.</summary>
public class GenericSingletonTests : GameFixture
{
    /// <summary>
    /// Closing the generic base over a type used only here keeps its static state apart from that
    /// of the game's own singletons.
    /// </summary>
    sealed class Probe : GenericSingletonClass<Probe> { }

    [Fact]
    public void Asked_before_any_exists_one_is_made_under_the_type_name_and_kept()
    {
        Rt.LoadSceneNow("MainMenu");
        // Static state outlives a test, so an instance left by the other test must be forgotten
        // first.
        Probe.ResetInstance();
        var first = Probe.Instance;
        Assert.Equal("Probe", first.gameObject.name);
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void Of_two_in_one_scene_the_first_stays_and_the_second_removes_itself()
    {
        Rt.LoadSceneNow("MainMenu");
        Probe.ResetInstance();
        var a = new GameObject("A").AddComponent<Probe>();
        var b = new GameObject("B").AddComponent<Probe>();
        // The check comes after a frame, so that the second component's removal has taken effect.
        Tick();
        Assert.Same(a, Probe.Instance);
        // Compares with == because a destroyed component equals null only through the engine's own
        // operator; the C# reference is still set, and Assert.Null would fail.
        Assert.True(b == null);
    }
}
