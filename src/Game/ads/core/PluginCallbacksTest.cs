/*
 * Keeps one listener subscribed to the controller's static events for as long as it is enabled.
 * Awake claims the static live field or destroys the copy, and OnEnable and OnDisable act only for
 * the instance that holds it. Most handlers just write a log line; LoadScene, promptReviewDialog
 * and the three banner failure handlers also act. Banner failures are passed to the main-thread
 * dispatcher, because the controller is to be called from there.
 */
using Dispatch;
using Engine.SceneManagement;

namespace Game;

/// <summary>
/// The ad layer's own listener: logs what happens to the ads, moves the build on once the ad network has been
/// set up, opens the rating dialog when it is asked for and clears away banners that failed to load.
/// </summary>
public class PluginCallbacksTest : MonoBehaviour
{
    public const string RateDialog = "NativeAndroidRateDialogMenu";
    public const string PortraitRateDialog = "PotraitNativeAndroidRateDialogMenu";

    // The scene this listener was placed in: a late load-next-scene notification must not move a player on
    // from anywhere else.
    int _homeScene = -1;
    /// <summary>
    /// The instance that owns the subscriptions. The lifecycle methods compare it with this, so a
    /// copy neither subscribes nor removes the owner's handlers.
    /// </summary>
    static PluginCallbacksTest live;

    public override void Awake()
    {
        // One listener for the whole run: a boot scene entered again brings a copy, which goes.
        if (live != null && live != this)
        {
            // The copy leaves without touching live, so its own OnEnable and OnDisable do nothing
            // even if they run before the destruction takes effect.
            Destroy(gameObject);
            return;
        }
        live = this;
        // The index is taken once, while the scene that holds this object is active; the object
        // then outlives that scene, and LoadScene still compares against the stored index.
        _homeScene = SceneManager.GetActiveScene().buildIndex;
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        // Only the owner clears the field. Without the test, destroying a copy would make the
        // surviving listener lose its place. Clearing it here and not in OnDisable also lets a
        // listener that is switched off and on again subscribe anew.
        if (live == this) live = null;
    }

    /// <summary>
    /// Forgets the owner so that the next Awake can claim the place. Event subscriptions are not
    /// touched here.
    /// </summary>
    internal static void ResetStatics() => live = null;

    public override void OnEnable()
    {
        // Relies on Awake having run first, since that is where live is set.
        if (live != this) return;
        // The events are static and outlive this object, so each line here needs its counterpart
        // in OnDisable with the same method. A handler left behind would keep the listener
        // referenced and go on being called, and subscribing twice would run it twice.
        AdController.gaveRewardMethod += EarnedReward;
        AdController.cancelRewardedAdMethod += CancelRewardedAd;
        AdController.noRewardedVideoMethod += NoRewardedVideo;
        AdController.loadNextScene += LoadScene;
        AdController.reviewDialogMethod += promptReviewDialog;
        AdController.rewardedAdLoadMethod += RewardedAdLoaded;
        AdController.rewardedAdLoadFailedMethod += RewardedAdLoadFailed;
        AdController.rewardedAdShowingMethod += ShowingRewardedAd;
        AdController.rewardedAdShowingFailedMethod += ShowingFailedRewardedAd;
        AdController.rewardedInterstitialAdLoadMethod += RewardedInterstitialAdLoaded;
        AdController.rewardedInterstitialAdLoadFailedMethod += RewardedInterstitialAdLoadFailed;
        AdController.rewardedInterstitialAdShowingMethod += ShowingInterstitialRewardedAd;
        AdController.rewardedInterstitialAdShowingFailedMethod += ShowingFailedRewardedInterstitialAd;
        AdController.bannerLoadingFailedMethod += BannerAdFailedToLoad;
        AdController.adaptiveBannerLoadingFailedMethod += AdaptiveBannerAdFailedToLoad;
        AdController.nativeBannerLoadingFailedMethod += NativeBannerAdFailedToLoad;
        AdController.bannerLoadingSuccessfulMethod += BannerAdLoadingSuccessful;
        AdController.adaptiveBannerLoadingSuccessfulMethod += AdaptiveBannerAdLoadingSuccessful;
        // The native kind is tied to the show event, so its "load successful" line is written when
        // that event fires.
        AdController.nativeBannerShowMethod += NativeBannerAdLoadingSuccessful;
        AdController.staticAdLoadMethod += StaticAdLoaded;
        AdController.staticAdLoadFailedMethod += StaticAdLoadFailed;
        AdController.staticAdShowingMethod += StaticAdShowing;
        AdController.staticAdShowingFailedMethod += StaticAdShowingFailed;
        AdController.staticAdClosedMethod += StaticAdClosed;
        AdController.videoAdLoadMethod += VideoAdLoaded;
        AdController.videoAdLoadFailedMethod += VideoAdLoadFailed;
        AdController.videoAdShowingMethod += VideoAdShowing;
        AdController.videoAdShowingFailedMethod += VideoAdShowingFailed;
        AdController.videoAdClosedMethod += VideoAdClosed;
    }

    public override void OnDisable()
    {
        // Mirrors the test in OnEnable: a copy added no handlers and has none to remove.
        if (live != this) return;
        AdController.gaveRewardMethod -= EarnedReward;
        AdController.cancelRewardedAdMethod -= CancelRewardedAd;
        AdController.noRewardedVideoMethod -= NoRewardedVideo;
        AdController.loadNextScene -= LoadScene;
        AdController.reviewDialogMethod -= promptReviewDialog;
        AdController.rewardedAdLoadMethod -= RewardedAdLoaded;
        AdController.rewardedAdLoadFailedMethod -= RewardedAdLoadFailed;
        AdController.rewardedAdShowingMethod -= ShowingRewardedAd;
        AdController.rewardedAdShowingFailedMethod -= ShowingFailedRewardedAd;
        AdController.rewardedInterstitialAdLoadMethod -= RewardedInterstitialAdLoaded;
        AdController.rewardedInterstitialAdLoadFailedMethod -= RewardedInterstitialAdLoadFailed;
        AdController.rewardedInterstitialAdShowingMethod -= ShowingInterstitialRewardedAd;
        AdController.rewardedInterstitialAdShowingFailedMethod -= ShowingFailedRewardedInterstitialAd;
        AdController.bannerLoadingFailedMethod -= BannerAdFailedToLoad;
        AdController.adaptiveBannerLoadingFailedMethod -= AdaptiveBannerAdFailedToLoad;
        AdController.nativeBannerLoadingFailedMethod -= NativeBannerAdFailedToLoad;
        AdController.bannerLoadingSuccessfulMethod -= BannerAdLoadingSuccessful;
        AdController.adaptiveBannerLoadingSuccessfulMethod -= AdaptiveBannerAdLoadingSuccessful;
        AdController.nativeBannerShowMethod -= NativeBannerAdLoadingSuccessful;
        AdController.staticAdLoadMethod -= StaticAdLoaded;
        AdController.staticAdLoadFailedMethod -= StaticAdLoadFailed;
        AdController.staticAdShowingMethod -= StaticAdShowing;
        AdController.staticAdShowingFailedMethod -= StaticAdShowingFailed;
        AdController.staticAdClosedMethod -= StaticAdClosed;
        AdController.videoAdLoadMethod -= VideoAdLoaded;
        AdController.videoAdLoadFailedMethod -= VideoAdLoadFailed;
        AdController.videoAdShowingMethod -= VideoAdShowing;
        AdController.videoAdShowingFailedMethod -= VideoAdShowingFailed;
        AdController.videoAdClosedMethod -= VideoAdClosed;
    }

    public void EarnedReward()
    {
        // Unlike the other reward handlers, this one writes only when a controller exists and its
        // showLogs switch is on.
        if (AdController.instance != null && AdController.instance.showLogs) Debug.Log("========== Earned Reward =================");
    }

    public void CancelRewardedAd() => Debug.Log("========== Cancel Reward =================");

    public void NoRewardedVideo() =>
        Debug.Log("=========================================================== PLUGIN No Rewards===========================================================");

    public void LoadScene()
    {
        // Moves on by one build index, but only from the home scene. With home 0 and three scenes,
        // the call loads scene 1; a repeated notification then finds 1 active, which is not 0, and
        // does nothing. If home were the last scene, 2, next would be 3, which is out of range,
        // and the player stays.
        var active = SceneManager.GetActiveScene();
        if (active.buildIndex != _homeScene) return;
        int next = active.buildIndex + 1;
        if (SceneManager.sceneCountInBuildSettings >= 2 && next < SceneManager.sceneCountInBuildSettings) SceneManager.LoadScene(next);
    }

    public void promptReviewDialog()
    {
        // AdConstants decides whether the prompt is due; if not, neither the dialog nor the native
        // banner is touched.
        if (!AdConstants.shouldDisplayRateMenu()) return;
        Debug.Log("Rate event called");
        // Only the exact Portrait value selects the portrait dialog; every other orientation value
        // gets the other one.
        var template = Resources.Load(Screen.orientation == ScreenOrientation.Portrait ? PortraitRateDialog : RateDialog);
        if (template != null) Instantiate(template);
        // Runs even when no dialog template was found, so the native banner goes in either case.
        if (AdController.instance != null) AdController.instance.DestroyBannerAd(BannerAdTypes.NATIVE);
    }

    public void RewardedAdLoaded() => Debug.Log("rewarded ad loaded");
    public void RewardedAdLoadFailed() => Debug.Log("Fail to load rewarded ad");
    public void ShowingRewardedAd() => Debug.Log("Showing rewarded ad");
    public void ShowingFailedRewardedAd() => Debug.Log("Showing Failed rewarded ad");
    public void RewardedInterstitialAdLoaded() => Debug.Log("rewarded Interstitial ad loaded");
    public void RewardedInterstitialAdLoadFailed() => Debug.Log("Fail to load rewarded Interstitial ad");
    public void ShowingInterstitialRewardedAd() => Debug.Log("Showing rewarded Interstitial ad");
    public void ShowingFailedRewardedInterstitialAd() => Debug.Log("Showing Failed rewarded Interstitial ad");

    /// <summary>
    /// The three failure handlers differ only in the log text and the kind; BannerFailed does the
    /// shared work.
    /// </summary>
    public void BannerAdFailedToLoad() => BannerFailed("banner failed to load", BannerAdTypes.BANNER);
    public void AdaptiveBannerAdFailedToLoad() => BannerFailed("adaptive banner failed to load", BannerAdTypes.ADAPTIVE);
    public void NativeBannerAdFailedToLoad() => BannerFailed("native banner failed to load", BannerAdTypes.NATIVE);

    public void BannerAdLoadingSuccessful() => Debug.Log("banner load successful");
    public void AdaptiveBannerAdLoadingSuccessful() => Debug.Log("adaptive banner load successful");
    public void NativeBannerAdLoadingSuccessful() => Debug.Log("native banner load successful");

    public void StaticAdLoaded() => Debug.Log("static ad Loaded Successfully");
    public void StaticAdLoadFailed() => Debug.Log("static ad Load Failed");
    public void StaticAdShowing() => Debug.Log("static ad Showing Successfully");
    public void StaticAdShowingFailed() => Debug.Log("static ad Showing Failed");
    public void StaticAdClosed() => Debug.Log("static ad closed");
    public void VideoAdLoaded() => Debug.Log("video ad Loaded Successfully");
    public void VideoAdLoadFailed() => Debug.Log("video ad Load Failed");
    public void VideoAdShowing() => Debug.Log("video ad Showing Successfully");
    public void VideoAdShowingFailed() => Debug.Log("video ad Showing Failed");
    public void VideoAdClosed() => Debug.Log("video ad closed");

    public void ShowCrossPromotions() => Debug.Log("Show Customized Cross Promotion Here");

    // Banner notifications come from the ad network's thread; the banner itself is taken down on the main one.
    static void BannerFailed(string line, BannerAdTypes kind)
    {
        // The log line is written at once on the calling thread, so it appears even when no
        // controller or dispatcher exists and the clean-up below is skipped.
        Debug.Log(line);
        if (AdController.instance == null) return;
        if (!MainThreadDispatcher.Exists()) return;
        MainThreadDispatcher.Instance().Enqueue(() =>
        {
            // The controller is read again because this runs later, when the dispatcher empties
            // its queue, and the instance seen above may be gone or replaced by then.
            var controller = AdController.instance;
            if (controller != null) controller.DestroyBannerAd(kind);
        });
    }
}
