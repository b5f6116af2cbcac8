/*
 * Checks what an ad does when its load is cut short: by Destroy, by a second Load, or by disposing
 * the runtime. The tests start loads, step frames until a chosen moment, interrupt, then step on
 * past the time an answer would have come and look at the raised outcomes and the client's request
 * log. With worker delivery, an answer is queued in a frame and its handler runs on another
 * thread, so Settle comes before handler results are read. A last test covers banner size,
 * visibility and position.
 */
namespace AdNetwork.Tests;

public class LifecycleTests : AdFixture
{
    [Theory]
    [InlineData(AdEventDelivery.Worker)]
    [InlineData(AdEventDelivery.Main)]
    public void An_ad_destroyed_during_its_load_raises_nothing(AdEventDelivery events)
    {
        Start(events: events);
        // Indexes 2 and 3 are turned into 0, giving the values 0, 1, 0, 0, 4. Destroy below needs
        // an ad at 0.5 s, and the callback kinds have none in the probe before their answer.
        var probes = Enumerable.Range(0, 5).Select(i => LoadProbe.Start((AdKind)(i == 2 || i == 3 ? 0 : i), Rt)).ToList();
        // Half a second is under the shortest default latency of 0.8 s, so the loads are still in
        // flight when destroyed. The 3 s that follow outlast the longest, 1.2 s.
        RunSeconds(0.5);
        foreach (var p in probes) Destroy(p.Ad);
        RunSeconds(3);
        Settle();
        Assert.All(probes, p => Assert.Empty(p.Outcomes));
        Assert.All(Net.GetRequestLog("unit-Interstitial"), r => Assert.Equal(AdRequestOutcome.Destroyed, r.Outcome));
        Assert.Equal(0, Net.LoadsInFlight);
    }

    [Fact]
    public void An_outcome_already_queued_on_the_delivery_thread_is_not_raised_once_the_ad_is_destroyed()
    {
        // Equal bounds give both loads the same 0.5 s, so two loads started in one frame are
        // answered in one frame.
        Start(new AdNetworkSettings().WithLatency(0.5, 0.5), events: AdEventDelivery.Worker);
        using var release = new ManualResetEventSlim();
        using var blocking = new ManualResetEventSlim();
        var holder = new InterstitialAd("holder");
        // Blocks the delivery thread inside a handler. The 10 s limit keeps a failed test from
        // holding that thread forever.
        holder.Loaded += () => { blocking.Set(); release.Wait(TimeSpan.FromSeconds(10)); };
        var victim = new InterstitialAd("victim");
        int victimLoaded = 0;
        victim.Loaded += () => victimLoaded++;
        // The holder has to load first, so that its outcome is ahead of the victim's in the queue.
        holder.Load(new AdRequest());
        victim.Load(new AdRequest());
        while (Net.LoadsAnswered < 2) Tick();   // both answered this frame: holder's runs and blocks, victim's waits in the queue
        // Once this is set, the thread is known to be inside the holder's handler, so the victim's
        // outcome is still waiting when Destroy is called.
        Assert.True(blocking.Wait(TimeSpan.FromSeconds(10)));
        victim.Destroy();
        // Has to come before Settle, which waits for the delivery thread.
        release.Set();
        Settle();
        Assert.Equal(0, victimLoaded);
        Assert.False(victim.IsLoaded());
        Assert.Null(victim.GetResponseInfo());
    }

    [Fact]
    public void A_load_while_one_is_in_flight_supersedes_it_and_each_call_gets_one_outcome()
    {
        Start();
        var ad = new RewardedAd("unit");
        var outcomes = new List<string>();
        ad.Loaded += () => outcomes.Add("loaded");
        ad.FailedToLoad += e => outcomes.Add("failed " + e.Code + " " + e.Message);
        ad.Load(new AdRequest());
        // At 0.3 s the first load cannot have been answered, as the default latency starts at 0.8
        // s.
        RunSeconds(0.3);
        ad.Load(new AdRequest());
        Tick();
        // The superseded load fails at the next frame, without waiting for its own latency to
        // pass.
        Assert.Single(outcomes);
        Assert.StartsWith("failed 0 Superseded", outcomes[0]);
        Assert.False(ad.IsLoaded());
        RunSeconds(1.5);
        Assert.Equal(2, outcomes.Count);
        Assert.Equal("loaded", outcomes[1]);
        Assert.True(ad.IsLoaded());
        var log = Net.GetRequestLog("unit");
        Assert.Equal(new[] { AdRequestOutcome.Superseded, AdRequestOutcome.Loaded }, log.Select(r => r.Outcome));
        // A reload of a loaded ad leaves it unloaded until the new answer.
        ad.Load(new AdRequest());
        Assert.False(ad.IsLoaded());
        Assert.Null(ad.GetResponseInfo());
    }

    [Fact]
    public void Disposing_the_runtime_with_loads_in_flight_stops_the_delivery_thread_and_raises_nothing_more()
    {
        Start(new AdNetworkSettings().WithLatency(0, 1), events: AdEventDelivery.Worker);
        var probes = Enumerable.Range(0, 200).Select(i => LoadProbe.Start((AdKind)(i % 5), Rt)).ToList();
        RunSeconds(0.5);
        Settle();
        // Kept in a local because the asserts after the dispose still need the client, and
        // AdClient.Network is null by then.
        var net = Net;
        int answeredBefore = probes.Count(p => p.Answered);
        Assert.True(net.IsDeliveryThreadRunning);
        Tick();  // this frame's answers are queued, then the dispose drops what has not run
        Rt.Dispose();
        Assert.False(net.IsDeliveryThreadRunning);
        Assert.Null(AdClient.Network);
        int answeredAfter = probes.Count(p => p.Answered);
        // Some loads answered and some not, which proves the dispose fell in the middle of the
        // work.
        Assert.InRange(answeredBefore, 1, 199);
        // 200 loads spread over 1 s make about 3 answers in a frame of 1/60 s, so 20 leaves wide
        // room for one frame.
        Assert.InRange(answeredAfter - answeredBefore, 0, 20);
        Assert.All(probes, p => Assert.True(p.Outcomes.Count <= 1));
        Assert.Contains(net.GetRequestLog("unit-Banner"), r => r.Outcome == AdRequestOutcome.Dropped);
        Assert.Equal(0, net.LoadsInFlight);
        // The thread is gone: nothing can arrive later.
        Assert.Equal(answeredAfter, probes.Count(p => p.Answered));
    }

    [Fact]
    public void Banners_are_sized_once_loaded_follow_the_screen_and_refuse_a_bad_position()
    {
        Start();
        var standard = new BannerView("b", AdSize.Banner, AdPosition.Top);
        var smart = new BannerView("b", AdSize.SmartBanner, AdPosition.Bottom);
        var adaptive = new BannerView("b", AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
        var rect = new BannerView("n", AdSize.MediumRectangle, AdPosition.Center);
        // The position 9 does not throw here or in Load; the refusal arrives through FailedToLoad
        // as InvalidRequest.
        var bad = new BannerView("b", AdSize.Banner, 9);
        LoadAdError badError = null;
        bad.FailedToLoad += e => badError = e;
        Assert.Equal(0, standard.GetWidthInPixels());
        foreach (var b in new[] { standard, smart, adaptive, rect, bad }) b.Load(new AdRequest());
        RunSeconds(1.5);
        Assert.Equal((320f, 50f), (standard.GetWidthInPixels(), standard.GetHeightInPixels()));
        Assert.Equal((300f, 250f), (rect.GetWidthInPixels(), rect.GetHeightInPixels()));
        // The smart and the full-width adaptive banner take their width from the screen, 1280
        // pixels here, not from a fixed size.
        Assert.Equal(1280f, smart.GetWidthInPixels());
        Assert.Equal(1280f, adaptive.GetWidthInPixels());
        Assert.InRange(adaptive.GetHeightInPixels(), 50, 90);
        Assert.Equal(AdErrorCode.InvalidRequest, badError.Code);
        Assert.True(standard.IsVisible);
        standard.Hide();
        Assert.False(standard.IsVisible);
        standard.Show();
        Assert.True(standard.IsVisible);
        standard.Destroy();
        Assert.False(standard.IsVisible);
        Assert.Equal(0, standard.GetWidthInPixels());
    }

    /// <summary>
    /// Picks the Destroy of the concrete type. A null or a type without a case passes through
    /// undestroyed, so a new kind of probe in these tests needs its own case.
    /// </summary>
    static void Destroy(AdObject ad)
    {
        switch (ad)
        {
            case InterstitialAd i: i.Destroy(); break;
            case RewardedAd r: r.Destroy(); break;
            case BannerView b: b.Destroy(); break;
        }
    }
}
