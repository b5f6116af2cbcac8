/*
 * Checks the ad controller's static notifications, first as plain subscriptions and then through
 * the listener component that logs them and moves the game to its next scene. The subscription
 * tests count calls, so they cover order of removal, throwing listeners and use from many threads.
 * The component tests load a scene, add the listener, tick once so that it is running, and then
 * raise notifications by hand.
 */
using Engine.SceneManagement;

namespace Game.Tests;

public class AdNotificationTests : GameFixture
{
    int _calls;
    void Count() => _calls++;

    [Fact]
    public void A_raise_calls_each_subscription_once_in_order_and_one_unsubscribe_removes_one_entry()
    {
        AdController.StaticAdLoaded();   // nobody else listens: nothing happens
        AdController.staticAdLoadMethod += Count;
        AdController.staticAdLoadMethod += Count;
        AdController.StaticAdLoaded();
        Assert.Equal(2, _calls);
        // The same method is subscribed twice and removal takes away one entry only: the raises
        // add 2, then 1, then 0, which makes the totals 2, 3 and 3.
        AdController.staticAdLoadMethod -= Count;
        AdController.StaticAdLoaded();
        Assert.Equal(3, _calls);
        AdController.staticAdLoadMethod -= Count;
        AdController.StaticAdLoaded();
        Assert.Equal(3, _calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_hear_the_notification()
    {
        ExpectedErrors = 1;
        // The throwing listener is subscribed first on purpose. An ordinary multicast call would
        // stop at its exception, and Count would not be reached.
        AdController.gaveRewardMethod += () => throw new InvalidOperationException("listener broke");
        AdController.gaveRewardMethod += Count;
        AdController.GaveReward();
        Assert.Equal(1, _calls);
        Assert.Contains(Errors, e => e.Contains("listener broke"));
    }

    [Fact]
    public void Subscribing_from_many_threads_at_once_loses_no_listener()
    {
        const int threads = 8, each = 500;
        int heard = 0;
        var listeners = Enumerable.Range(0, threads * each).Select(_ => (AdController.videoAdLoad)(() => Interlocked.Increment(ref heard))).ToArray();
        // Each task adds its own slice of 500; task 2 takes entries 1000 to 1499. If two threads
        // could overwrite each other's change to the list, some entries would be lost and fewer
        // than 4,000 calls would be heard.
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < each; i++) AdController.videoAdLoadMethod += listeners[t * each + i];
        });
        AdController.VideoAdLoaded();
        Assert.Equal(threads * each, heard);
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < each; i++) AdController.videoAdLoadMethod -= listeners[t * each + i];
        });
        heard = 0;
        AdController.VideoAdLoaded();
        Assert.Equal(0, heard);
    }

    [Fact]
    public void The_listener_component_logs_what_it_hears_and_stops_when_disabled()
    {
        Rt.LoadSceneNow("MainMenu");
        var listener = new GameObject("PluginCallbacks").AddComponent<PluginCallbacksTest>();
        Tick();
        AdController.StaticAdClosed();
        AdController.RewardedInterstitialAdLoadFailed();
        AdController.NoReward();
        // Disabling must end the subscriptions, so the notification raised after this may not
        // leave a line in the log.
        listener.enabled = false;
        AdController.VideoAdClosed();
        var lines = Logs.Select(l => l.Text).ToList();
        Assert.Contains("static ad closed", lines);
        Assert.Contains("Fail to load rewarded Interstitial ad", lines);
        Assert.Contains("=========================================================== PLUGIN No Rewards===========================================================", lines);
        Assert.DoesNotContain("video ad closed", lines);
    }

    [Fact]
    public void Load_next_scene_moves_the_build_on_only_from_the_scene_that_holds_the_listener()
    {
        // MainMenu follows Loading in the build order, so it is the scene a single step must
        // reach.
        Rt.LoadSceneNow("Loading");
        new GameObject("PluginCallbacks").AddComponent<PluginCallbacksTest>();
        Tick();
        AdController.LoadNextSceneMethod();
        Tick();
        Assert.Equal("MainMenu", SceneName);
        // A late notification, after the player has moved on, leaves the player where they are.
        AdController.LoadNextSceneMethod();
        Tick(2);
        Assert.Equal("MainMenu", SceneName);
    }

    [Fact]
    public void Load_next_scene_from_the_last_scene_of_the_build_loads_nothing()
    {
        // Build indexes start at zero, so the last scene is the count less one and a step on from
        // it would point past the list.
        int last = SceneManager.sceneCountInBuildSettings - 1;
        Rt.LoadSceneNow(Rt.Build.NameOf(last));
        new GameObject("PluginCallbacks").AddComponent<PluginCallbacksTest>();
        Tick();
        AdController.LoadNextSceneMethod();
        Tick();
        Assert.Equal(last, SceneManager.GetActiveScene().buildIndex);
    }
}
