/*
 * Tells the rest of the game what happens to ads, rewards and banners through static events
 * without arguments. The ad code calls a public raising method, which passes the current listener
 * list of its slot to Raise; Raise splits the list and runs each listener through Guarded. The
 * slots belong to the class, not to a controller object, so a listener stays subscribed across
 * scenes until it is removed or ClearNotifications empties the slots. ListenerCount reads a slot
 * by its name.
 */
namespace Game;

// The ad layer's notifications. Subscribing and unsubscribing swap a slot's listener list atomically, so any
// thread may do it; a raise calls the listeners on the raiser's thread, in subscription order.
public partial class AdController
{
    /// <summary>
    /// The delegate types share one shape but are not interchangeable in C#: a delegate object of
    /// one type cannot be added to an event of another, though a plain method without arguments
    /// fits them all.
    /// </summary>
    public delegate void reviewDialog();
    public delegate void LoadNextScene();
    public delegate void rewardedInterstitialAdLoad();
    public delegate void rewardedInterstitialAdLoadFailed();
    public delegate void rewardedInterstitialAdShowing();
    public delegate void rewardedInterstitialAdShowingFailed();
    public delegate void rewardedVideoWatched();
    public delegate void rewardedAdLoad();
    public delegate void rewardedAdLoadFailed();
    public delegate void rewardedAdShowing();
    public delegate void rewardedAdShowingFailed();
    public delegate void NoRewardedAd();
    public delegate void cancelRewardedAd();
    public delegate void crossPromotion();
    public delegate void bannerLoadingFailed();
    public delegate void bannerLoadingSuccessful();
    public delegate void adaptiveBannerLoadingFailed();
    public delegate void adaptiveBannerLoadingSuccessful();
    public delegate void nativeBannerLoadingFailed();
    public delegate void nativeBannerShow();
    public delegate void staticAdLoad();
    public delegate void staticAdLoadFailed();
    public delegate void staticAdShowing();
    public delegate void staticAdShowingFailed();
    public delegate void staticAdClosed();
    public delegate void videoAdLoad();
    public delegate void videoAdLoadFailed();
    public delegate void videoAdShowing();
    public delegate void videoAdShowingFailed();
    public delegate void videoAdClosed();
    public delegate void AdsLoadingUI();

    /// <summary>
    /// Other classes can only add and remove listeners; raising or clearing an event is possible
    /// only inside AdController, hence the public methods below. A listener that is never removed
    /// keeps its object alive, because the slot is static.
    /// </summary>
    public static event reviewDialog reviewDialogMethod;
    public static event LoadNextScene loadNextScene;
    public static event rewardedInterstitialAdLoad rewardedInterstitialAdLoadMethod;
    public static event rewardedInterstitialAdLoadFailed rewardedInterstitialAdLoadFailedMethod;
    public static event rewardedInterstitialAdShowing rewardedInterstitialAdShowingMethod;
    public static event rewardedInterstitialAdShowingFailed rewardedInterstitialAdShowingFailedMethod;
    /// <summary>
    /// Raised when DecideForReward finds sawRewarded true. Each run of that decision raises either
    /// this event or cancelRewardedAdMethod, not both.
    /// </summary>
    public static event rewardedVideoWatched gaveRewardMethod;
    public static event rewardedAdLoad rewardedAdLoadMethod;
    public static event rewardedAdLoadFailed rewardedAdLoadFailedMethod;
    public static event rewardedAdShowing rewardedAdShowingMethod;
    public static event rewardedAdShowingFailed rewardedAdShowingFailedMethod;
    /// <summary>
    /// Raised at the end of the no-ad path, when no cross-promotion can take the place of the
    /// rewarded ad.
    /// </summary>
    public static event NoRewardedAd noRewardedVideoMethod;
    public static event cancelRewardedAd cancelRewardedAdMethod;
    public static event crossPromotion crossPromotiongMethod;
    public static event bannerLoadingFailed bannerLoadingFailedMethod;
    public static event bannerLoadingSuccessful bannerLoadingSuccessfulMethod;
    public static event adaptiveBannerLoadingFailed adaptiveBannerLoadingFailedMethod;
    public static event adaptiveBannerLoadingSuccessful adaptiveBannerLoadingSuccessfulMethod;
    public static event nativeBannerLoadingFailed nativeBannerLoadingFailedMethod;
    public static event nativeBannerShow nativeBannerShowMethod;
    public static event staticAdLoad staticAdLoadMethod;
    public static event staticAdLoadFailed staticAdLoadFailedMethod;
    public static event staticAdShowing staticAdShowingMethod;
    public static event staticAdShowingFailed staticAdShowingFailedMethod;
    public static event staticAdClosed staticAdClosedMethod;
    /// <summary>
    /// The videoAd events carry the news of the interstitial kind, while the static kind has the
    /// staticAd events.
    /// </summary>
    public static event videoAdLoad videoAdLoadMethod;
    public static event videoAdLoadFailed videoAdLoadFailedMethod;
    public static event videoAdShowing videoAdShowingMethod;
    public static event videoAdShowingFailed videoAdShowingFailedMethod;
    public static event videoAdClosed videoAdClosedMethod;
    public static event AdsLoadingUI adsLoadingUIMethod;

    /// <summary>
    /// Reading the event hands Raise an immutable list, so a listener added or removed during a
    /// raise takes effect at the next one. The static lambda captures nothing and needs no new
    /// object per call.
    /// </summary>
    public static void PromptRateMenu() => Raise(reviewDialogMethod, static l => l());
    public static void LoadNextSceneMethod() => Raise(loadNextScene, static l => l());
    /// <summary>
    /// Called from the load callback on the ad network's thread, so a listener that touches scene
    /// objects has to move to the main thread itself.
    /// </summary>
    public static void RewardedInterstitialAdLoaded() => Raise(rewardedInterstitialAdLoadMethod, static l => l());
    public static void RewardedInterstitialAdLoadFailed() => Raise(rewardedInterstitialAdLoadFailedMethod, static l => l());
    public static void RewardedInterstitialAdShowing() => Raise(rewardedInterstitialAdShowingMethod, static l => l());
    public static void RewardedInterstitialAdShowingFailed() => Raise(rewardedInterstitialAdShowingFailedMethod, static l => l());
    /// <summary>
    /// Called from the DecideForReward coroutine after its delay, not at the moment the reward is
    /// earned.
    /// </summary>
    public static void GaveReward() => Raise(gaveRewardMethod, static l => l());
    public static void RewardedAdLoaded() => Raise(rewardedAdLoadMethod, static l => l());
    public static void RewardedAdLoadFailed() => Raise(rewardedAdLoadFailedMethod, static l => l());
    public static void RewardedAdShowing() => Raise(rewardedAdShowingMethod, static l => l());
    public static void RewardedAdShowingFailed() => Raise(rewardedAdShowingFailedMethod, static l => l());
    public static void NoReward() => Raise(noRewardedVideoMethod, static l => l());
    public static void CancelRewardedAd() => Raise(cancelRewardedAdMethod, static l => l());
    public static void BannerLoadingFailed() => Raise(bannerLoadingFailedMethod, static l => l());
    public static void BannerAdLoadingSuccessful() => Raise(bannerLoadingSuccessfulMethod, static l => l());
    public static void AdaptiveBannerLoadingFailed() => Raise(adaptiveBannerLoadingFailedMethod, static l => l());
    public static void AdaptiveBannerAdLoadingSuccessful() => Raise(adaptiveBannerLoadingSuccessfulMethod, static l => l());
    public static void NativeBannerLoadingFailed() => Raise(nativeBannerLoadingFailedMethod, static l => l());
    public static void NativeBannerShow() => Raise(nativeBannerShowMethod, static l => l());
    public static void StaticAdLoaded() => Raise(staticAdLoadMethod, static l => l());
    public static void StaticAdLoadFailed() => Raise(staticAdLoadFailedMethod, static l => l());
    public static void StaticAdShowing() => Raise(staticAdShowingMethod, static l => l());
    public static void StaticAdShowingFailed() => Raise(staticAdShowingFailedMethod, static l => l());
    /// <summary>
    /// PlainClosed raises this on the main thread after it has requested the next static ad.
    /// </summary>
    public static void StaticAdClosed() => Raise(staticAdClosedMethod, static l => l());
    public static void VideoAdLoaded() => Raise(videoAdLoadMethod, static l => l());
    public static void VideoAdLoadFailed() => Raise(videoAdLoadFailedMethod, static l => l());
    public static void VideoAdShowing() => Raise(videoAdShowingMethod, static l => l());
    public static void VideoAdShowingFailed() => Raise(videoAdShowingFailedMethod, static l => l());
    /// <summary>
    /// PlainClosed raises this before it requests the next interstitial, the reverse of the static
    /// order.
    /// </summary>
    public static void VideoAdClosed() => Raise(videoAdClosedMethod, static l => l());
    public static void DestroyAdsLoadingUI() => Raise(adsLoadingUIMethod, static l => l());

    /// <summary>Every slot emptied, as at process start.</summary>
    internal static void ClearNotifications()
    {
        // The list is kept by hand: a new event needs its own line here, or its listeners survive
        // the clearing. A raise already under way still finishes with the list it took.
        reviewDialogMethod = null;
        loadNextScene = null;
        rewardedInterstitialAdLoadMethod = null;
        rewardedInterstitialAdLoadFailedMethod = null;
        rewardedInterstitialAdShowingMethod = null;
        rewardedInterstitialAdShowingFailedMethod = null;
        gaveRewardMethod = null;
        rewardedAdLoadMethod = null;
        rewardedAdLoadFailedMethod = null;
        rewardedAdShowingMethod = null;
        rewardedAdShowingFailedMethod = null;
        noRewardedVideoMethod = null;
        cancelRewardedAdMethod = null;
        crossPromotiongMethod = null;
        bannerLoadingFailedMethod = null;
        bannerLoadingSuccessfulMethod = null;
        adaptiveBannerLoadingFailedMethod = null;
        adaptiveBannerLoadingSuccessfulMethod = null;
        nativeBannerLoadingFailedMethod = null;
        nativeBannerShowMethod = null;
        staticAdLoadMethod = null;
        staticAdLoadFailedMethod = null;
        staticAdShowingMethod = null;
        staticAdShowingFailedMethod = null;
        staticAdClosedMethod = null;
        videoAdLoadMethod = null;
        videoAdLoadFailedMethod = null;
        videoAdShowingMethod = null;
        videoAdShowingFailedMethod = null;
        videoAdClosedMethod = null;
        adsLoadingUIMethod = null;
    }

    /// <summary>How many listeners a slot holds (for tests and the inspector).</summary>
    internal static int ListenerCount(string slot)
    {
        // An event declared without accessors is backed by a private static field of the same
        // name, which is why NonPublic finds it. Example: "gaveRewardMethod" finds the field
        // behind that event.
        var field = typeof(AdController).GetField(slot, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
        // An unknown name and an empty slot both give 0. A method subscribed twice counts as 2.
        return (field?.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    // One throwing listener must not silence the others (the controller's own reward listener among them) nor
    // abort the ad flow that raised it: each is called on its own and a failure is logged.
    static void Raise<T>(T listeners, Action<T> call) where T : Delegate
    {
        // An event without listeners is null, so raising it does nothing.
        if (listeners == null) return;
        // With one listener the delegate is called directly, which spares the array that
        // GetInvocationList would create.
        if (listeners.HasSingleTarget)
        {
            Guarded(listeners, call);
            return;
        }
        // Entries of the list have the same delegate type as the whole, so the cast to T holds.
        // Example: if the second of three listeners throws, the first has already run and the
        // third still runs.
        foreach (var d in listeners.GetInvocationList()) Guarded((T)d, call);
    }

    static void Guarded<T>(T listener, Action<T> call)
    {
        // The exception ends here, so code after a raise is reached even when a listener fails;
        // the ad callbacks depend on this to schedule the next load.
        try { call(listener); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
