using System.Diagnostics;
using System.Text.Json.Nodes;
using AdNetwork;
using Engine.Automation;
using Game;

namespace AdLayerBench;

/// <summary>
/// A viewer at the main menu asks for ads of every kind, one after another, under half fill, 0-3 s latency, load
/// and show errors, answered on the ad network's thread; on each creative it closes early or waits for the close
/// (and the reward) at random. Every closed rewarded ad must be decided exactly once, and the coins must rise by
/// exactly 500 for each reward given while the menu was up.
/// </summary>
static class ShowSoak
{
    static readonly AdController.AdType[] Kinds =
    {
        AdController.AdType.STATIC, AdController.AdType.INTERSTITIAL, AdController.AdType.REWARDED,
        AdController.AdType.REWARDED_INTERSTITIAL, AdController.AdType.OPEN_AD,
    };

    public static JsonObject Run(int requests, int seed)
    {
        var wall = Stopwatch.StartNew();
        var ads = new AdNetworkSettings { Events = AdEventDelivery.Worker, Seed = seed, CloseDelay = 2, RewardCountdown = 5 }
            .WithFill(0.5).WithLatency(0, 3).WithErrors(0.2, AdErrorCode.InternalError, AdErrorCode.NetworkError).WithShowErrors(0.1);
        using var game = new BenchGame(ads, seed);
        game.RunUntil(() => Engine.SceneManagement.SceneManager.GetActiveScene().name == "MainMenu", 60);
        var c = AdController.instance;
        game.RunUntil(() => c.isFirstAdsFlowdone, 30);
        game.Run(8);
        var driver = new ScriptDriver(game.Rt, TextWriter.Null);
        var presenter = game.Rt.GetSystem<AdPresenter>();
        int gave = 0, cancelled = 0;
        AdController.gaveRewardMethod += () => Interlocked.Increment(ref gave);
        AdController.cancelRewardedAdMethod += () => Interlocked.Increment(ref cancelled);
        int coinsBefore = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
        var rng = new System.Random(seed);
        int asked = 0, shown = 0, closedEarly = 0, watched = 0;
        while (asked < requests)
        {
            c.ShowAd(Kinds[rng.Next(Kinds.Length)]);
            asked++;
            // The ad, if any, comes up within a frame or two (shows asked from the main thread start at the next frame).
            game.RunUntil(() => presenter.IsShowing, 0.2);
            if (presenter.IsShowing)
            {
                shown++;
                bool early = rng.NextDouble() < 0.4;
                double stay = early ? 2.05 + rng.NextDouble() * 2.5 : 5.2 + rng.NextDouble();
                game.Run(stay);
                if (presenter.IsShowing)
                {
                    driver.Execute("click closeAd()");
                    if (presenter.IsAsking) driver.Execute("click confirmCloseAd()");
                    if (early) closedEarly++; else watched++;
                }
            }
            // Give the closed kind time to load again, and the decision its quarter second.
            game.Run(0.5 + rng.NextDouble() * 2);
        }
        game.RunUntil(() => !presenter.IsBusy && !AnyFlag(c), 60);
        game.Run(2);
        int coinsAfter = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
        int rewardedCloses = game.Lines("(------ CLOSED REWARDED AD ------", "(------ CLOSED REWARDED INTERSTITIAL AD ------");
        int earned = game.Lines("------ WATCHED REWARDED AD ------", "------ WATCHED REWARDED INTERSTITIAL AD ------");
        bool flags = AnyFlag(c) || c.isOpenAdBeingRequested || c.FullScreenAdShowing;
        bool ok = game.Errors == 0 && !flags && gave + cancelled == rewardedCloses && coinsAfter - coinsBefore == 500 * gave;
        var result = new JsonObject
        {
            ["soak"] = "shows",
            ["ok"] = ok,
            ["requests"] = asked,
            ["creatives"] = shown,
            ["closedEarly"] = closedEarly,
            ["watchedToTheEnd"] = watched,
            ["rewardedCloses"] = rewardedCloses,
            ["rewardsEarned"] = earned,
            ["gaveReward"] = gave,
            ["cancelled"] = cancelled,
            ["coinsPaid"] = coinsAfter - coinsBefore,
            ["noAdPaths"] = game.Lines("Ad Not Available", "Internet Not Available"),
            ["showFailures"] = game.Lines("(------ SHOWING FAILED STATIC AD ------", "(------ SHOWING FAILED INTERSTITIAL AD ------",
                "(------ SHOWING FAILED REWARDED AD ------", "(------ SHOWING FAILED REWARDED INTERSTITIAL AD ------"),
            ["flagsLeftSet"] = flags,
            ["errorsLogged"] = game.Errors,
            ["gameSeconds"] = Math.Round(game.Real, 1),
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 2),
        };
        if (game.Errors > 0) result["firstError"] = game.ErrorTexts[0];
        return result;
    }

    static bool AnyFlag(AdController c) => c.IsStaticAdBeingRequested || c.IsInterstitialAdBeingRequested
        || c.IsRewardedAdBeingRequested || c.IsRewardedInterstitialAdBeingRequested;
}
