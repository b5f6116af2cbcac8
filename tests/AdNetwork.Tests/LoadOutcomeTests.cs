/*
 * Checks how a load ends: filled, no fill, error, timeout, offline or invalid, and how long that
 * takes. Most tests configure the client through Start, launch LoadProbe loads, step frames until
 * these are answered, and then compare the recorded outcomes or the request log with the settings.
 * Seeded runs are turned into strings or arrays and compared, which shows that draws repeat. Time
 * is the runtime's realtime clock, and since answers come on frames, upper bounds have 1.5/60 s
 * added.
 */
namespace AdNetwork.Tests;

public class LoadOutcomeTests : AdFixture
{
    public static TheoryData<AdKind> Kinds => new() { AdKind.Interstitial, AdKind.Rewarded, AdKind.RewardedInterstitial, AdKind.AppOpen, AdKind.Banner };

    /// <summary>
    /// Starts the loads within one frame and steps until the last is answered. The list is in
    /// request order, which the seeded comparison relies on.
    /// </summary>
    List<LoadProbe> LoadMany(AdKind kind, int n)
    {
        var probes = new List<LoadProbe>();
        for (int i = 0; i < n; i++) probes.Add(LoadProbe.Start(kind, Rt));
        RunUntil(() => probes.All(p => p.Answered));
        return probes;
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Every_load_fills_by_default_after_about_a_second_with_a_ready_adapter(AdKind kind)
    {
        Start();
        var probes = LoadMany(kind, 20);
        Assert.All(probes, p =>
        {
            Assert.True(p.Loaded, p.Error?.ToString());
            // An answer is seen at the first frame after its latency has passed, so it can be late
            // by up to a frame. The upper bound is 1.2 + 0.025 = 1.225 s.
            Assert.InRange(p.AnsweredAt - p.RequestedAt, 0.8, 1.2 + 1.5 / 60);
            Assert.Single(p.Outcomes);
        });
        var adapters = probes.Select(p => ResponseOf(p.Ad).MediationAdapterClassName).Distinct().ToList();
        Assert.All(adapters, a => Assert.Contains(a, new[] { "AdNetwork.Adapters.DemoExchange", "AdNetwork.Adapters.DemoVideo" }));
        // Twenty distinct ids from twenty loads, so no two ads share a response.
        Assert.Equal(20, probes.Select(p => ResponseOf(p.Ad).ResponseId).Distinct().Count());
    }

    [Theory, MemberData(nameof(Kinds))]
    public void With_fill_zero_every_load_fails_with_no_fill(AdKind kind)
    {
        Start(new AdNetworkSettings().WithFill(0));
        var probes = LoadMany(kind, 20);
        Assert.All(probes, p =>
        {
            Assert.False(p.Loaded);
            Assert.Equal(AdErrorCode.NoFill, p.Error.Code);
            // On failure the callback kinds hand over a null ad, while the event kinds keep
            // theirs, whose response then has to be null.
            Assert.Null(p.Ad is null ? null : ResponseOf(p.Ad));
        });
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Half_fill_with_a_seed_repeats_and_another_seed_differs(AdKind kind)
    {
        // Plays one whole session and disposes its runtime, so the next call starts afresh from
        // its own seed.
        string Run(int seed)
        {
            Start(new AdNetworkSettings().WithFill(0.5).WithLatency(0, 3), seed);
            var probes = LoadMany(kind, 200);
            // A fill after 1.274 s is written as L1.27, so both the outcome and the latency are
            // compared. A failure is written as E and its code, without its latency.
            string pattern = string.Concat(probes.Select(p => p.Loaded ? $"L{p.AnsweredAt - p.RequestedAt:0.00}" : $"E{p.Error.Code}"));
            Rt.Dispose();
            return pattern;
        }
        string a = Run(11), b = Run(11), c = Run(12);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        int fills = a.Count(ch => ch == 'L');
        // 200 loads at a fill of 0.5 give 100 on average with a standard deviation of about 7, so
        // the range spans roughly four deviations each way.
        Assert.InRange(fills, 70, 130);
    }

    [Fact]
    public void A_kinds_outcomes_do_not_depend_on_loads_of_other_kinds()
    {
        string Interstitials(bool withOthers)
        {
            Start(new AdNetworkSettings().WithFill(0.5), seed: 3);
            var probes = new List<LoadProbe>();
            for (int i = 0; i < 40; i++)
            {
                probes.Add(LoadProbe.Start(AdKind.Interstitial, Rt));
                // These loads sit between the interstitials, so one random sequence shared by the
                // kinds would shift the interstitial draws and change the string.
                if (withOthers) { LoadProbe.Start(AdKind.Rewarded, Rt); LoadProbe.Start(AdKind.Banner, Rt); }
            }
            // Only the interstitials are waited for; loads of other kinds still in flight end with
            // the dispose.
            RunUntil(() => probes.All(p => p.Answered));
            Rt.Dispose();
            return string.Concat(probes.Select(p => p.Loaded ? 'L' : 'E'));
        }
        Assert.Equal(Interstitials(false), Interstitials(true));
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 2.0)]
    [InlineData(3.0, 3.0)]
    public void Answers_come_within_the_latency_range_on_the_real_time_clock(double min, double max)
    {
        Start(new AdNetworkSettings().WithLatency(min, max));
        Time.timeScale = 0.0001f;  // a paused game does not slow the network
        var probes = Enumerable.Range(0, 30).Select(i => LoadProbe.Start((AdKind)(i % 5), Rt)).ToList();
        RunUntil(() => probes.All(p => p.Answered));
        Assert.All(probes, p => Assert.InRange(p.AnsweredAt - p.RequestedAt, min, max + 1.5 / 60));
        var log = Net.GetRequestLog("unit-Interstitial");
        // The drawn latency contains no frame delay, so it has to fit the range exactly, unlike
        // the measured time above.
        Assert.All(log, r => Assert.InRange(r.DrawnLatency, min, max));
    }

    [Fact]
    public void A_latency_above_the_timeout_fails_with_the_timeout_error_at_the_timeout()
    {
        // The shortest latency, 5 s, is above the timeout of 2 s, so no load can be answered
        // before it times out.
        var s = new AdNetworkSettings { LoadTimeout = 2 }.WithLatency(5, 6);
        Start(s);
        var p = LoadProbe.Start(AdKind.Rewarded, Rt);
        RunUntil(() => p.Answered);
        Assert.Equal(AdErrorCode.Timeout, p.Error.Code);
        Assert.InRange(p.AnsweredAt - p.RequestedAt, 2, 2 + 1.5 / 60);
        Assert.Contains("Timeout", p.Error.Message);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Offline_loads_fail_with_a_network_error_at_the_next_frame(AdKind kind)
    {
        Start();
        Platform.Online = false;
        var p = LoadProbe.Start(kind, Rt);
        // A single frame is enough offline: the usual wait of at least 0.8 s does not apply.
        Tick();
        Settle();
        Assert.True(p.Answered);
        Assert.Equal(AdErrorCode.NetworkError, p.Error.Code);
        Assert.Equal(AdErrorCode.Domain, p.Error.Domain);
    }

    [Fact]
    public void A_connection_lost_during_the_request_fails_it_with_a_network_error()
    {
        Start();
        var p = LoadProbe.Start(AdKind.Interstitial, Rt);
        // Still within the 0.8 s minimum, so the connection drops while the request is pending.
        RunSeconds(0.5);
        Platform.Online = false;
        RunUntil(() => p.Answered);
        Assert.Equal(AdErrorCode.NetworkError, p.Error.Code);
        Platform.Online = true;
        // A new ad loads once the connection is back, so the earlier failure leaves nothing behind
        // in the client.
        var q = LoadProbe.Start(AdKind.Interstitial, Rt);
        RunUntil(() => q.Answered);
        Assert.True(q.Loaded);
    }

    [Fact]
    public void Random_load_errors_use_the_configured_codes()
    {
        // An error rate of 1 makes each load fail, so p.Error below is not null.
        Start(new AdNetworkSettings().WithErrors(1, AdErrorCode.InvalidRequest, AdErrorCode.NetworkError));
        var probes = LoadMany(AdKind.Interstitial, 60);
        // Sorted, so the order in which the codes were drawn does not matter; the expected array
        // is ascending.
        var codes = probes.Select(p => p.Error.Code).Distinct().OrderBy(c => c).ToArray();
        Assert.Equal(new[] { AdErrorCode.InvalidRequest, AdErrorCode.NetworkError }, codes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void An_empty_ad_unit_is_an_invalid_request(string unit)
    {
        Start();
        var ad = new InterstitialAd(unit);
        LoadAdError error = null;
        ad.FailedToLoad += e => error = e;
        ad.Load(new AdRequest());
        Tick();
        Assert.Equal(AdErrorCode.InvalidRequest, error.Code);
        var ad2 = new InterstitialAd("x");
        ad2.FailedToLoad += e => error = e;
        // A null request is reported through the event as well, and Load does not throw.
        ad2.Load(null);
        Tick();
        Assert.Contains("null", error.Message);
    }

    [Fact]
    public void The_request_log_keeps_each_units_requests_with_time_latency_outcome_and_error()
    {
        Start(new AdNetworkSettings().WithFill(0));
        var a = LoadProbe.Start(AdKind.Interstitial, Rt, "unit-a");
        // Separates the two requests in time, so that the strict comparison of RequestedAt below
        // can hold.
        RunSeconds(0.1);
        var b = LoadProbe.Start(AdKind.Interstitial, Rt, "unit-a");
        var c = LoadProbe.Start(AdKind.Banner, Rt, "unit-b");
        // Read 0.1 s after the first request, before an answer is possible, so both entries are
        // still pending.
        var pending = Net.GetRequestLog("unit-a");
        Assert.Equal(2, pending.Length);
        Assert.All(pending, r => Assert.Equal(AdRequestOutcome.Pending, r.Outcome));
        RunUntil(() => a.Answered && b.Answered && c.Answered);
        var log = Net.GetRequestLog("unit-a");
        Assert.Equal(new[] { "unit-a", "unit-b" }, Net.AdUnitIds.OrderBy(x => x));
        Assert.All(log, r =>
        {
            Assert.Equal(AdRequestOutcome.Failed, r.Outcome);
            Assert.Equal(AdErrorCode.NoFill, r.ErrorCode);
            Assert.InRange(r.Latency, 0.8, 1.2 + 1.5 / 60);
        });
        Assert.True(log[0].RequestedAt < log[1].RequestedAt);
        // A unit that was never requested gives an empty log, not null.
        Assert.Empty(Net.GetRequestLog("unknown"));
        // Failures count as answers: the three loads here had no fill.
        Assert.Equal(3, Net.LoadsAnswered);
    }

    [Fact]
    public void Idle_frames_of_the_client_allocate_nothing()
    {
        Start();
        var p = LoadProbe.Start(AdKind.Interstitial, Rt);
        RunUntil(() => p.Answered);
        // A few more frames let work left over from the answer finish before the measurement.
        Tick(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the client's hook directly instead of Tick, so allocations of the engine's frame
        // are not counted. The counter covers the current thread only.
        for (int i = 0; i < 1000; i++) Net.BeforeUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Paid_values_are_usd_micros_and_repeat_with_the_seed()
    {
        AdValue[] Draw(int seed)
        {
            Start(seed: seed);
            var v = Enumerable.Range(0, 50).Select(i => Net.DrawPaidValue((AdKind)(i % 5))).ToArray();
            Rt.Dispose();
            return v;
        }
        var a = Draw(5);
        // Compared as text, so two values are equal here if they print the same.
        Assert.Equal(a.Select(v => v.ToString()), Draw(5).Select(v => v.ToString()));
        Assert.All(a, v =>
        {
            Assert.Equal("USD", v.CurrencyCode);
            // A micro is a millionth, so the range runs from 0.0001 to 0.05 dollars.
            Assert.InRange(v.ValueMicros, 100, 50_000);
            Assert.NotEqual(AdValue.PrecisionType.Unknown, v.Precision);
        });
    }

    /// <summary>
    /// Reads the response through the concrete type. A null ad or a type without a case gives null.
    /// </summary>
    static ResponseInfo ResponseOf(AdObject ad) => ad switch
    {
        InterstitialAd i => i.GetResponseInfo(),
        RewardedAd r => r.GetResponseInfo(),
        RewardedInterstitialAd ri => ri.GetResponseInfo(),
        AppOpenAd o => o.GetResponseInfo(),
        BannerView b => b.GetResponseInfo(),
        _ => null,
    };
}
