/*
 * Boots the game with a loopback connectivity endpoint and a configured ad network, then judges
 * the ad controller mostly by the lines it logs. Start builds a Run, and a test then calls Boot,
 * waits for the menu with Until and lets more time pass with RunFor or Frames. Run is a game
 * fixture held in a field instead of a base class, because each test chooses its network, ad
 * settings and device before the runtime exists. Dispose closes the run and the endpoints.
 */
using TestSupport;
using AdNetwork;
using Engine.SceneManagement;

namespace Game.Tests;

/// <summary>The persistent ad controller from boot: the internet check, the device, the ad network and the first load pass.</summary>
public class AdControllerLifecycleTests : IDisposable
{
    readonly List<LoopbackEndpoint> _servers = new();
    Run _run;

    sealed class Run : GameFixture
    {
        /// <summary>
        /// The device callback is applied after the offline flag, so it has the last word on the
        /// options.
        /// </summary>
        public Run(List<string> endpoints, bool offline, AdNetworkSettings ads, Action<RuntimeOptions> device)
            : base(options: o => { o.Offline = offline; device?.Invoke(o); }, ads: ads, endpoints: endpoints)
        {
            // An online run gets its platform swapped here, before any test calls Boot, so the
            // internet check made during boot already meets it.
            if (!offline) Rt.Platform = new ReachablePlatform(Rt.Log);
        }
        public double Real => Rt.TimeState.realtime;
        public AdController Controller => AdController.instance;
        public new void Boot() => base.Boot();
        public void Until(string scene, double seconds = 30) => RunUntilScene(scene, seconds);
        /// <summary>
        /// Ticks until the engine's real time has passed the mark, so it can overshoot by up to a
        /// frame.
        /// </summary>
        public void RunFor(double seconds)
        {
            double end = Real + seconds;
            while (Real < end) Rt.Tick();
        }
        public void Frames(int n) => Tick(n);
        public List<(string text, double at)> Timeline { get; } = new();
        /// <summary>
        /// A sink hears only what is logged after it is added, so this has to come before Boot. It
        /// keeps the engine's real time beside each text, which the spacing check needs.
        /// </summary>
        public void Record() => Rt.Log.AddSink(e => Timeline.Add((e.Text, Rt.TimeState.realtime)));
        public List<string> Lines => Logs.Select(l => l.Text).ToList();
        public int Count(string line) => Logs.Count(l => l.Text == line);
        public EngineRuntime Runtime => Rt;
    }

    /// <summary>
    /// Builds the run without booting it. An offline run gets no endpoint, while an online one gets
    /// a server that answers 204. Call it once per test: a second call would replace _run, and
    /// Dispose would then close only the later one.
    /// </summary>
    Run Start(bool online = true, AdNetworkSettings ads = null, Action<RuntimeOptions> device = null)
    {
        var endpoints = new List<string>();
        if (online)
        {
            var server = new LoopbackEndpoint(204);
            _servers.Add(server);
            endpoints.Add(server.Url);
        }
        _run = new Run(endpoints, !online, ads ?? new AdNetworkSettings { Events = AdEventDelivery.Main, Seed = 3 }.WithLatency(1, 1), device);
        _run.Record();
        return _run;
    }

    /// <summary>
    /// Compared with whole log lines, so the spelling must stay exactly as the game writes it. The
    /// tests use the positions: 0 rewarded, 1 interstitial, 2 static, 3 rewarded interstitial.
    /// </summary>
    static readonly string[] Requests =
    {
        "------ REQUESTING REWARDED AD -------", "------ REQUESTING INTERSITIAL AD -------",
        "------ REQUESTING STATIC AD -------", "------ REQUESTING REWARDED INTERSTITIAL AD -------",
    };

    [Fact]
    public void Online_boot_initialises_the_ad_network_reaches_the_menu_and_fills_the_slots_two_seconds_apart()
    {
        var run = Start();
        run.Boot();
        run.Until("MainMenu");
        Assert.Contains("------Internet Available------", run.Lines);
        Assert.Equal(1, run.Count("------ ADS INITIALIZING COMPLETED SUCCESSFULLY -------"));
        Assert.Contains(run.Lines, l => l.StartsWith("------ Adapter: ") && l.EndsWith(" not ready. ------"));
        Assert.Contains(run.Lines, l => l.StartsWith("------ Adapter: ") && l.EndsWith(" is initialized. ------"));
        // The last request of the pass comes 6 s after the first, so 8 s leaves room for that load
        // to finish before the flags are checked.
        run.RunFor(8);
        double first = run.Timeline.First(e => e.text == Requests[0]).at;
        // The timed pass: rewarded, interstitial, static, rewarded interstitial, 2 real seconds apart.
        double[] timed =
        {
            first,
            run.Timeline.First(e => e.text == Requests[1]).at,
            run.Timeline.Last(e => e.text == Requests[2]).at,
            run.Timeline.First(e => e.text == Requests[3]).at,
        };
        // The expected offsets are 0, 2, 4 and 6 s, compared to one decimal place. The static time
        // is taken from its last request and the others from their first, so a static request made
        // before the timed pass does not upset the spacing.
        for (int i = 0; i < timed.Length; i++) Assert.Equal(2.0 * i, timed[i] - first, 1);
        var c = run.Controller;
        Assert.True(c.canShowAds && c.isFirstAdsFlowdone);
        Assert.True(c.IsStaticAdLoaded && c.IsInterstitialLoaded && c.IsRewardedAdLoaded && c.IsRewardedInterstitialLoaded);
        Assert.False(c.IsStaticAdBeingRequested || c.IsInterstitialAdBeingRequested || c.IsRewardedAdBeingRequested || c.IsRewardedInterstitialAdBeingRequested);
        Assert.Empty(c.LoadQueue());
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.Same(c, AdController.instance);
    }

    [Fact]
    public void Offline_boot_says_once_that_the_ads_failed_to_initialise_and_the_game_plays_on()
    {
        var run = Start(online: false);
        run.Boot();
        run.Until("MainMenu");
        run.RunFor(5);
        Assert.Equal(1, run.Count("------ ADS INITIALIZING FAILED -------"));
        Assert.Contains("------No Internet Available------", run.Lines);
        // Ads stay permitted although the network failed to start; the next check shows that even
        // so no kind is requested.
        Assert.True(run.Controller.canShowAds);
        Assert.DoesNotContain(run.Lines, l => Requests.Contains(l));
        Assert.False(AdClient.IsInitialized);
    }

    [Fact]
    public void A_lost_check_does_not_hold_boot_for_ever()
    {
        var run = Start(online: true);
        run.Boot();
        run.Frames(3);
        // Destroyed three frames into boot, before the menu is reached, so the check it was making
        // gives no answer. The endpoint is up, so the failure logged below comes from the lost
        // check and not from a missing connection.
        Object.Destroy(GameObject.Find("ConnectionManager"));
        run.Until("MainMenu", 15);
        run.RunFor(3);   // the menu's own check, begun as it opens, answers too
        Assert.False(AdConstants.isInternetBeingChecked);
        Assert.Equal(1, run.Count("------ ADS INITIALIZING FAILED -------"));
        Assert.Contains("The internet check gave no answer in time; going on as offline.", run.Lines);
    }

    [Fact]
    public void A_second_controller_in_a_later_scene_removes_itself_and_starts_nothing()
    {
        var run = Start();
        run.Boot();
        run.Until("MainMenu");
        var first = AdController.instance;
        // Counted before the second controller exists, so that an unchanged count afterwards
        // proves it began no check of its own.
        int checks = run.Lines.Count(l => l.StartsWith("=============== Checking Internet at "));
        var second = AdSetup.CreateController();
        run.RunFor(3);
        Assert.Same(first, AdController.instance);
        // Uses the == operator because a destroyed engine object compares equal to null while the
        // variable still holds a reference, which Assert.Null would look at instead.
        Assert.True(second == null);
        Assert.Equal(checks, run.Lines.Count(l => l.StartsWith("=============== Checking Internet at ")));
        Assert.Equal(1, run.Count("------ ADS INITIALIZING COMPLETED SUCCESSFULLY -------"));
    }

    [Fact]
    public void Low_memory_is_handled_once_and_switches_off_the_heavy_kinds()
    {
        var run = Start();
        run.Boot();
        run.Until("MainMenu");
        // Raised twice with no frame between, so the single log line below shows that the second
        // notice was ignored and not merely delayed.
        run.Runtime.RaiseLowMemory();
        run.Runtime.RaiseLowMemory();
        run.Frames(2);
        Assert.Equal(1, run.Count("---------Device is on Low Memory Settings---------"));
        Assert.Equal(AdController.DeviceSetting.TrimMemory, run.Controller.deviceSettingMode);
        Assert.False(AdConstants.showInterstitialAd || AdConstants.showRewardedAd || AdConstants.showAppOpenAd);
        Assert.True(AdConstants.showStaticAd && AdConstants.showRewardedInterstitialAd && AdConstants.showBannerAd);
    }

    [Fact]
    public void A_low_end_device_loads_only_what_its_profile_allows_through_the_completion_chain()
    {
        // These values describe a weak device: 3 GB of memory and 256 MB for graphics. They go in
        // as runtime options, because the profile is worked out during boot.
        var run = Start(device: o => { o.DeviceOs = "Android OS 10"; o.DeviceRamMb = 3072; o.DeviceVramMb = 256; o.DeviceBattery = 1f; });
        run.Boot();
        run.Until("MainMenu");
        run.RunFor(8);
        Assert.True(AdConstants.isLowEndDevice);
        var asked = run.Lines.Where(l => Requests.Contains(l)).ToList();
        // Equality of the whole sequence checks three things at once: only these two kinds were
        // asked for, each once, with static first.
        Assert.Equal(new[] { Requests[2], Requests[3] }, asked);
        Assert.True(run.Controller.isFirstAdsFlowdone);
    }

    [Fact]
    public void After_the_first_pass_a_kind_waits_in_the_queue_once_while_the_other_group_loads()
    {
        var run = Start(ads: new AdNetworkSettings { Events = AdEventDelivery.Main, Seed = 5 }.WithLatency(1, 1));
        run.Boot();
        run.Until("MainMenu");
        // The first pass has to be over, since the queue rule tested here applies after it. The
        // static load started below then keeps its group busy.
        run.RunFor(8);
        var c = run.Controller;
        AdConstants.showStaticAd = true;
        c.RequestStatic();
        Assert.True(c.IsStaticAdBeingRequested);
        int staticRequests = run.Count(Requests[2]);
        c.RequestStatic();   // already loading: nothing
        Assert.Equal(staticRequests, run.Count(Requests[2]));
        // The static load is still running, so the first call puts the rewarded kind in the queue
        // and the next two find it there: three calls, one entry.
        for (int i = 0; i < 3; i++) c.RequestRewarded();
        Assert.Equal(new[] { AdController.AdType.REWARDED }, c.LoadQueue());
        int rewardedRequests = run.Count(Requests[0]);
        // Long enough for the static load to end and the queue to move on. One more rewarded
        // request, not three, shows that the repeats were dropped.
        run.RunFor(1.5);
        Assert.Empty(c.LoadQueue());
        Assert.Equal(rewardedRequests + 1, run.Count(Requests[0]));
    }

    [Fact]
    public void Losing_and_regaining_focus_is_logged()
    {
        var run = Start(online: false);
        run.Boot();
        run.Until("MainMenu");
        run.Runtime.SetFocus(false);
        run.Runtime.SetFocus(true);
        Assert.Contains("=============== GAME PAUSED ===================", run.Lines);
        Assert.Contains("=============== GAME UNPAUSED ===================", run.Lines);
    }

    public void Dispose()
    {
        // The game goes first, so the endpoints outlive anything in it that might still be asking
        // them. The run is null if a test failed before Start had built it.
        _run?.Dispose();
        foreach (var s in _servers) s.Dispose();
    }
}
