/*
 * Checks on which thread and in what order the network hands its answers to listeners, under
 * worker and main-thread delivery, and how initialisation, throwing listeners and the request
 * configuration behave. Each test starts a fresh runtime, asks for ads and runs frames until the
 * answers are in. RunUntil waits for the delivery thread before testing its condition, so what
 * listeners recorded can then be compared. Listeners may run off the main thread, so what they
 * share with the test is kept in concurrent queues or changed atomically where that matters.
 */
using System.Collections.Concurrent;

namespace AdNetwork.Tests;

public class DeliveryTests : AdFixture
{
    [Fact]
    public void By_default_ad_notifications_arrive_on_one_delivery_thread_in_the_order_the_network_answered()
    {
        // Start overwrites the delivery in the settings, using Main unless told otherwise, so the
        // worker is asked for here. Latencies from 0 to 2 s make answers overtake one another, and
        // a fill of 0.5 mixes successes with failures.
        Start(new AdNetworkSettings().WithLatency(0, 2).WithFill(0.5), events: AdEventDelivery.Worker);
        Assert.Equal(AdEventDelivery.Worker, Net.Delivery);
        var delivered = new ConcurrentQueue<(int index, int thread)>();
        var ads = new List<RewardedAd>();
        for (int i = 0; i < 100; i++)
        {
            // A for loop has one variable for all its rounds, so without this copy the listeners
            // would record its final value.
            int index = i;
            var ad = new RewardedAd("u" + i);
            ad.Loaded += () => delivered.Enqueue((index, Environment.CurrentManagedThreadId));
            ad.FailedToLoad += _ => delivered.Enqueue((index, Environment.CurrentManagedThreadId));
            ad.Load(new AdRequest());
            ads.Add(ad);
            if (i % 10 == 9) Tick();
        }
        RunUntil(() => delivered.Count == 100);
        Assert.All(delivered, d => Assert.Equal(Net.DeliveryThreadId, d.thread));
        Assert.NotEqual(MainThreadId, Net.DeliveryThreadId);
        // Rebuilds the order from the request log: by answer time, with the sequence number
        // settling ties. The unit name carries the index, so "u42" becomes 42.
        var expected = Enumerable.Range(0, 100)
            .Select(i => Net.GetRequestLog("u" + i).Single())
            .OrderBy(r => r.AnsweredAt).ThenBy(r => r.Sequence)
            .Select(r => int.Parse(r.AdUnitId[1..]));
        Assert.Equal(expected, delivered.Select(d => d.index));
    }

    [Fact]
    public void One_ads_notifications_keep_their_order_on_the_delivery_thread()
    {
        Start(events: AdEventDelivery.Worker);
        var ad = new InterstitialAd("unit");
        var seen = new ConcurrentQueue<string>();
        ad.Loaded += () => seen.Enqueue("loaded");
        ad.FailedToLoad += e => seen.Enqueue("failed " + e.Code);
        ad.Opening += () => seen.Enqueue("opening");
        ad.Paid += _ => seen.Enqueue("paid");
        ad.Load(new AdRequest());
        // Asked while the first load is still out, this one fails with code 0, and that failure is
        // noted before the first load's success.
        ad.Load(new AdRequest());
        RunUntil(() => ad.IsLoaded());
        ad.Show();
        RunUntil(() => seen.Count == 4);
        Assert.Equal(new[] { "failed 0", "loaded", "opening", "paid" }, seen);
    }

    [Fact]
    public void Main_delivery_runs_notifications_on_the_main_thread_inside_the_frame()
    {
        Start(events: AdEventDelivery.Main);
        Assert.Equal(-1, Net.DeliveryThreadId);
        // Ten probes over i % 5 start each kind from 0 to 4 twice.
        var probes = Enumerable.Range(0, 10).Select(i => LoadProbe.Start((AdKind)(i % 5), Rt)).ToList();
        while (!probes.All(p => p.Answered)) Tick();
        Assert.All(probes, p => Assert.Equal(MainThreadId, p.Thread));
    }

    [Theory]
    [InlineData(AdEventDelivery.Worker)]
    [InlineData(AdEventDelivery.Main)]
    public void Initialisation_completes_once_on_the_main_thread_and_a_second_call_gets_the_same_status(AdEventDelivery events)
    {
        Start(events: events);
        var calls = new List<(InitializationStatus status, int thread, int frame)>();
        AdClient.Initialize(s => calls.Add((s, Environment.CurrentManagedThreadId, Time.frameCount)));
        AdClient.Initialize(s => calls.Add((s, Environment.CurrentManagedThreadId, Time.frameCount)));
        Assert.False(AdClient.IsInitialized);
        // Nothing may have arrived after 0.2 s, and both callbacks must be in by 0.4 s, so this
        // pins the completion time between the two.
        RunSeconds(0.2);
        Assert.Empty(calls);
        RunSeconds(0.2);
        Assert.Equal(2, calls.Count);
        Assert.True(AdClient.IsInitialized);
        // Even when initialisation is already done, the callback waits for the next frame, hence
        // frame + 1 below.
        int frame = Time.frameCount;
        AdClient.Initialize(s => calls.Add((s, Environment.CurrentManagedThreadId, Time.frameCount)));
        Assert.Equal(2, calls.Count);  // never inside the caller's call
        Tick();
        Assert.Equal(3, calls.Count);
        Assert.Equal(frame + 1, calls[2].frame);
        Assert.All(calls, c => Assert.Equal(MainThreadId, c.thread));
        Assert.All(calls, c => Assert.Same(calls[0].status, c.status));
        var map = calls[0].status.AdapterStatusMap;
        Assert.Equal(new[] { "AdNetwork.Adapters.DemoExchange", "AdNetwork.Adapters.DemoVideo", "AdNetwork.Adapters.DemoMediation" }, map.Keys);
        // One adapter that is not ready does not keep initialisation from completing.
        Assert.Equal(new[] { AdapterState.Ready, AdapterState.Ready, AdapterState.NotReady }, map.Values.Select(v => v.InitializationState));
        Assert.Equal(new[] { "AdNetwork.Adapters.DemoExchange", "AdNetwork.Adapters.DemoVideo", "AdNetwork.Adapters.DemoMediation" }, map.Select(kv => kv.Key));
    }

    [Theory]
    [InlineData(AdEventDelivery.Worker)]
    [InlineData(AdEventDelivery.Main)]
    public void A_throwing_listener_is_logged_with_the_ad_and_notification_and_the_others_still_run(AdEventDelivery events)
    {
        Start(events: events);
        // Dispose compares this with the number of logged errors, so each of the two throwing
        // callbacks must be logged exactly once.
        ExpectedErrors = 2;
        var ad = new InterstitialAd("unit-throw");
        int after = 0;
        ad.Loaded += () => throw new InvalidOperationException("listener broke");
        // Attached after the throwing listener, so it runs only if the exception is caught for
        // each listener separately.
        ad.Loaded += () => Interlocked.Increment(ref after);
        ad.Load(new AdRequest());
        bool completionRan = false;
        RewardedInterstitialAd.Load("unit-ri", new AdRequest(), (a, e) => throw new InvalidOperationException("completion broke"));
        RewardedInterstitialAd.Load("unit-ri", new AdRequest(), (a, e) => completionRan = true);
        RunUntil(() => after == 1 && completionRan);
        var errors = Errors.Select(e => e.Text).ToList();
        Assert.Contains(errors, t => t.Contains("InterstitialAd 'unit-throw'") && t.Contains("Loaded") && t.Contains("listener broke"));
        Assert.Contains(errors, t => t.Contains("RewardedInterstitialAd 'unit-ri'") && t.Contains("completion broke"));
        // A listener that throws does not undo the load it was told about.
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Request_configuration_is_kept_as_a_copy_and_bad_tags_become_unspecified()
    {
        Start();
        var c = new RequestConfiguration { TestDeviceIds = new List<string> { "SIMULATOR", "device-1", "" }, TagForChildDirectedTreatment = 0 };
        AdClient.SetRequestConfiguration(c);
        // Changes the caller's list after it was handed over; the configuration read back must not
        // contain the new id. The empty id given above is dropped too.
        c.TestDeviceIds.Add("later");
        var got = AdClient.GetRequestConfiguration();
        Assert.Equal(new[] { "SIMULATOR", "device-1" }, got.TestDeviceIds);
        Assert.Equal(0, got.TagForChildDirectedTreatment);
        // 7 is not an accepted tag and is read back as -1, whereas 0 was kept. The single warning
        // at the end shows that the first configuration logged none.
        AdClient.SetRequestConfiguration(new RequestConfiguration { TagForChildDirectedTreatment = 7 });
        Assert.Equal(-1, AdClient.GetRequestConfiguration().TagForChildDirectedTreatment);
        Assert.Single(Warnings);
    }
}
