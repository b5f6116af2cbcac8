/*
 * Starts one load and gathers its outcomes so that a test can poll them between frames. Start
 * creates the ad, attaches handlers and loads; the handlers append to a queue on whichever thread
 * raises them, and the properties read the first entry. Later entries stay in the queue, so tests
 * can count them to prove there was just one.
 */
using System.Collections.Concurrent;

namespace AdNetwork.Tests;

/// <summary>One load of any kind, with every outcome it raised, the thread and the runtime's time of each.</summary>
public sealed class LoadProbe
{
    public readonly AdKind Kind;
    public readonly ConcurrentQueue<(bool loaded, AdError error, int thread, double at)> Outcomes = new();
    /// <summary>
    /// Set before the load for the kinds with events. For the callback kinds it is null until the
    /// answer, and stays null if that is a failure.
    /// </summary>
    public AdObject Ad;
    readonly EngineRuntime _rt;

    LoadProbe(AdKind kind, EngineRuntime rt) { Kind = kind; _rt = rt; }

    public double RequestedAt;
    public bool Answered => !Outcomes.IsEmpty;
    /// <summary>
    /// False both before the answer and after a failure, so check Answered to tell them apart.
    /// </summary>
    public bool Loaded => Outcomes.TryPeek(out var o) && o.loaded;
    public AdError Error => Outcomes.TryPeek(out var o) ? o.error : null;
    /// <summary>
    /// NaN before an answer, so a duration computed too early is NaN as well.
    /// </summary>
    public double AnsweredAt => Outcomes.TryPeek(out var o) ? o.at : double.NaN;
    public int Thread => Outcomes.TryPeek(out var o) ? o.thread : -1;

    /// <summary>
    /// Runs inside the handler, so the thread and the time are those of the delivery, not of the
    /// test's later look.
    /// </summary>
    void Add(bool loaded, AdError error) => Outcomes.Enqueue((loaded, error, Environment.CurrentManagedThreadId, _rt.TimeState.realtime));

    public static LoadProbe Start(AdKind kind, EngineRuntime rt, string unit = null)
    {
        // The default for a banner is unit-Banner, the name under which tests look up the request
        // log.
        unit ??= "unit-" + kind;
        var p = new LoadProbe(kind, rt) { RequestedAt = rt.TimeState.realtime };
        switch (kind)
        {
            case AdKind.Interstitial:
            {
                var ad = new InterstitialAd(unit);
                // Attached before Load, so an outcome cannot be missed however early it comes.
                ad.Loaded += () => p.Add(true, null);
                ad.FailedToLoad += e => p.Add(false, e);
                p.Ad = ad;
                ad.Load(new AdRequest());
                break;
            }
            case AdKind.Rewarded:
            {
                var ad = new RewardedAd(unit);
                ad.Loaded += () => p.Add(true, null);
                ad.FailedToLoad += e => p.Add(false, e);
                p.Ad = ad;
                ad.Load(new AdRequest());
                break;
            }
            case AdKind.RewardedInterstitial:
                RewardedInterstitialAd.Load(unit, new AdRequest(), (ad, e) =>
                {
                    // Null ad with an error gives true != false, which passes; both null gives
                    // true != true, which fails, and no outcome is recorded.
                    Assert.True((ad == null) != (e == null), "exactly one of ad or error");
                    // Written before the outcome is queued, so a test that sees Answered also
                    // finds the ad.
                    p.Ad = ad;
                    p.Add(ad != null, e);
                });
                break;
            case AdKind.AppOpen:
                AppOpenAd.Load(unit, ScreenOrientation.LandscapeLeft, new AdRequest(), (ad, e) =>
                {
                    Assert.True((ad == null) != (e == null), "exactly one of ad or error");
                    p.Ad = ad;
                    p.Add(ad != null, e);
                });
                break;
            case AdKind.Banner:
            {
                var ad = new BannerView(unit, AdSize.Banner, AdPosition.Bottom);
                ad.Loaded += () => p.Add(true, null);
                ad.FailedToLoad += e => p.Add(false, e);
                p.Ad = ad;
                ad.Load(new AdRequest());
                break;
            }
        }
        return p;
    }
}
