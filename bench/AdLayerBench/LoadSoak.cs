/*
 * Asks the controller for random ad loads until enough have been performed, then waits for quiet
 * and checks the books. It works from the log: BenchGame tallies lines by text, and two tables
 * here name the lines that mark a load begun and a load answered. Run boots the game, lets the
 * first ad flow end, storms, settles, and judges the tallies together with the loading flags, the
 * queue and the error count.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using AdNetwork;
using Game;

namespace AdLayerBench;

/// <summary>
/// The ad controller under a storm of loads: mixed kinds asked at random, half of them filled, 0-3 s latency and
/// random load errors, answered on the ad network's own thread. After the storm settles no loading flag may be
/// left set, the queue must be empty and every load must have had exactly one answer.
/// </summary>
static class LoadSoak
{
    /// <summary>
    /// These must equal the controller's log texts to the character: a text that no longer matches
    /// counts zero, and the storm then runs longer, up to its time limit.
    /// </summary>
    static readonly string[] Performed =
    {
        "------ REQUESTING STATIC AD -------", "------ REQUESTING INTERSITIAL AD -------",
        "------ REQUESTING REWARDED AD -------", "------ REQUESTING REWARDED INTERSTITIAL AD -------",
    };

    /// <summary>
    /// Loaded and failed lines alternate, kind by kind: even indexes are fills, odd ones failures,
    /// and Run picks them by index.
    /// </summary>
    static readonly string[] Answered =
    {
        "------ STATIC AD LOADED -------", "(------  LOAD FAILED STATIC AD ------",
        "(------ INTERSTITIAL AD LOADED ------", "(------ LOAD FAILED INTERSTITIAL AD ------",
        "(------ REWARDED AD LOADED ------", "(------ LOAD FAILED REWARDED AD ------",
        "(------ REWARDED INTERSTITIAL AD LOADED ------", "(------ LOAD FAILED REWARDED INTERSTITIAL AD ------",
    };

    public static JsonObject Run(int loads, int seed)
    {
        var wall = Stopwatch.StartNew();
        var ads = new AdNetworkSettings { Events = AdEventDelivery.Worker, Seed = seed }
            .WithFill(0.5).WithLatency(0, 3).WithErrors(0.2, AdErrorCode.InternalError, AdErrorCode.InvalidRequest, AdErrorCode.NetworkError);
        using var game = new BenchGame(ads, seed);
        game.RunUntil(() => Engine.SceneManagement.SceneManager.GetActiveScene().name == "MainMenu", 60);
        var c = AdController.instance;
        game.RunUntil(() => c.isFirstAdsFlowdone, 30);
        var rng = new System.Random(seed);
        Action[] asks = { c.RequestStatic, c.RequestInterstitial, c.RequestRewarded, c.RequestRewardedInterstitial };
        int asked = 0;
        double stormStart = game.Real;
        while (game.Lines(Performed) < loads && game.Real - stormStart < 3600)
        {
            // About half of the frames ask for nothing. The loop ends on loads performed, as
            // logged, and not on asked.
            if (rng.NextDouble() < 0.5)
            {
                asks[rng.Next(asks.Length)]();
                asked++;
            }
            game.Rt.Tick();
        }
        double stormSeconds = game.Real - stormStart;
        int performed = game.Lines(Performed);
        // Settle: the queue drains and the last answers come in.
        game.RunUntil(() => !AnyFlag(c) && c.LoadQueue().Length == 0 && game.Lines(Answered) >= game.Lines(Performed), 60);
        // One more second lets a surplus answer show up, which would push answers above the loads
        // performed and fail the run.
        game.Run(1);
        int answers = game.Lines(Answered);
        bool flags = AnyFlag(c);
        int queued = c.LoadQueue().Length;
        // performed dates from before the settling, while Lines is read afresh, so a load that
        // left the queue late is still matched with its answer.
        bool ok = !flags && queued == 0 && answers == game.Lines(Performed) && game.Errors == 0 && performed >= loads;
        var result = new JsonObject
        {
            ["soak"] = "loads",
            ["ok"] = ok,
            ["asked"] = asked,
            ["loads"] = game.Lines(Performed),
            ["answers"] = answers,
            ["filled"] = game.Lines(Answered[0], Answered[2], Answered[4], Answered[6]),
            ["failed"] = game.Lines(Answered[1], Answered[3], Answered[5], Answered[7]),
            ["flagsLeftSet"] = flags,
            ["queueLeft"] = queued,
            ["errorsLogged"] = game.Errors,
            ["gameSeconds"] = Math.Round(stormSeconds, 1),
            ["wallSeconds"] = Math.Round(wall.Elapsed.TotalSeconds, 2),
        };
        if (game.Errors > 0) result["firstError"] = game.ErrorTexts[0];
        return result;
    }

    static bool AnyFlag(AdController c) => c.IsStaticAdBeingRequested || c.IsInterstitialAdBeingRequested
        || c.IsRewardedAdBeingRequested || c.IsRewardedInterstitialAdBeingRequested;
}
