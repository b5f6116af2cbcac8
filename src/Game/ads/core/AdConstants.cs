/*
 * Holds the switches that decide whether an ad may be asked for, and a few device helpers.
 * ConnectionManager writes the two internet flags, GetInternetStatus combines one of them with the
 * device's own reachability, and AdController's banner code reads the result before a request.
 * Choices that must outlive the process go through PlayerPrefs, where 1 means on. Turning ads off
 * or rating the app saves the choice first and then reaches into the live AdController to remove
 * the standard banner.
 */
using Engine.Android;

namespace Game;

/// <summary>
/// The ad layer's process-wide state: flags every ad component reads, the per-kind switches the device settings
/// decide, and the stored on/off switches. Nothing here is reset by a scene change; only the stored switches
/// survive a restart.
/// </summary>
public static class AdConstants
{
    public enum States
    {
        OnGameOver = 0, OnPlaying = 1, OnBecomeActive = 2, OnPause = 3, OnMainMenu = 4, OnMoreGames = 5,
        OnHalfSummaryMenu = 6, Default = 7, OnRewarded = 8, OnRewardedInterstitial = 9,
    }

    public enum RewardedAdsShowState { None = 0, Rewarded = 1, RewardedInterstitial = 2 }

    /// <summary>
    /// The key text is the link to what players have stored: change it and the old choice is no
    /// longer found, so the default of 1 applies again.
    /// </summary>
    public const string AdsKey = "ADS_KEY";
    public const string RateKey = "RATE_KEY";
    public const string CrossPromoKey = "CP_Menu";

    public static States currentState;
    public static RewardedAdsShowState previousRewardedAdShown;
    /// <summary>
    /// Volatile makes a write on one thread visible to a reader on another; it does not make a test
    /// followed by a write one step.
    /// </summary>
    public static volatile bool isInternetAvaialble;
    public static volatile bool isInternetBeingChecked;
    public static volatile bool isLowEndDevice;
    public static volatile bool limitAds;
    /// <summary>
    /// While a kind's switch is false, RequestBanner gives that kind a placeholder panel instead of
    /// a load.
    /// </summary>
    public static volatile bool showBannerAd;
    public static volatile bool showAdaptiveBannerAd;
    public static volatile bool showNativeBannerAd;
    public static volatile bool showStaticAd;
    public static volatile bool showInterstitialAd;
    public static volatile bool showRewardedAd;
    public static volatile bool showRewardedInterstitialAd;
    public static volatile bool showAppOpenAd;
    public static volatile bool sawRewarded;
    public static volatile bool isRewardedAdClosed;
    public static volatile bool IsAdWasShowing;

    // Kept for the other ad components of the studio; nothing in this game reads them.
    public static string packageName;
    public static bool isfirstTime;
    public static bool shouldShowRateMenu;
    public static volatile bool sawCompleteRewardedAd;
    public static bool isInternetWorking;
    public static int maxTryForInternet;
    public static int curTryForInternet;
    public static bool isUiOverNgui;

    /// <summary>
    /// Runs before the first use of the class, so the show switches begin as true rather than the
    /// language's default of false.
    /// </summary>
    static AdConstants() => Reset();

    /// <summary>Every field back to its process-start value.</summary>
    public static void Reset()
    {
        currentState = States.OnGameOver;
        previousRewardedAdShown = RewardedAdsShowState.None;
        // Offline is assumed until a probe succeeds, so GetInternetStatus is false before the
        // first check has finished.
        isInternetAvaialble = false;
        isInternetBeingChecked = false;
        isLowEndDevice = false;
        limitAds = false;
        showBannerAd = showAdaptiveBannerAd = showNativeBannerAd = true;
        showStaticAd = showInterstitialAd = showRewardedAd = showRewardedInterstitialAd = showAppOpenAd = true;
        sawRewarded = false;
        isRewardedAdClosed = false;
        IsAdWasShowing = false;
        packageName = "com.studio.skyline.stunts";
        isfirstTime = false;
        shouldShowRateMenu = false;
        sawCompleteRewardedAd = false;
        isInternetWorking = false;
        maxTryForInternet = 3;
        curTryForInternet = 0;
        isUiOverNgui = false;
    }

    /// <summary>
    /// The flag records a past probe and can outlast the connection, so the device's present state
    /// is asked as well.
    /// </summary>
    public static bool GetInternetStatus() => isInternetAvaialble && isInternetReachable();

    public static bool isInternetReachable() => Application.internetReachability
        is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// A missing key reads as 1, so a new install shows ads; any stored value but 1 turns them off.
    /// </summary>
    public static bool shouldDisplayAds() => PlayerPrefs.GetInt(AdsKey, 1) == 1;

    public static void disableAds()
    {
        PlayerPrefs.SetInt(AdsKey, 0);
        PlayerPrefs.Save();
        // Comes after the save, so a ShowBannerAd call that follows already finds ads off.
        // Adaptive and native views are left alone.
        TearDownStandardBanner();
    }

    public static void EnableAds()
    {
        PlayerPrefs.SetInt(AdsKey, 1);
        PlayerPrefs.Save();
    }

    public static bool shouldDisplayRateMenu() => PlayerPrefs.GetInt(RateKey, 1) == 1;

    public static void userHasRatedApp()
    {
        // AdsKey is not touched, so rating removes the present banner but a later ShowBannerAd may
        // request another.
        PlayerPrefs.SetInt(RateKey, 0);
        PlayerPrefs.Save();
        TearDownStandardBanner();
    }

    public static bool shouldDisplayCPMenu() => PlayerPrefs.GetInt(CrossPromoKey, 1) == 1;

    public static bool checkPackageAppIsPresent(string package) => FindInstalledPackage(package);

    public static bool checkPackageAppIsPresentForTesting(string package) => FindInstalledPackage(package);

    /// <summary>
    /// The parameter hides the static field packageName, so the caller's name is what gets looked
    /// up.
    /// </summary>
    public static bool IsCurrentPackageAvailable(string packageName) => checkPackageAppIsPresentForTesting(packageName);

    /// <summary>
    /// The bold tags nest inside the colour tags, and the text goes in unescaped, so tags within it
    /// take effect too.
    /// </summary>
    public static string Colorize(string text, string color, bool bold) =>
        "<color=" + color + ">" + (bold ? "<b>" : "") + text + (bold ? "</b>" : "") + "</color>";

    public static void EnableGC()
    {
        // The collector is enabled before the collection is asked for. GC.Collect is a full,
        // blocking pass, so call this where a pause does no harm.
        Engine.Scripting.GarbageCollector.GCMode = Engine.Scripting.GarbageCollector.Mode.Enabled;
        GC.Collect();
    }

    static void TearDownStandardBanner()
    {
        var controller = AdController.instance;
        // No controller means no banner to remove; the stored choice has been saved by then.
        if (controller != null) controller.DestroyStandardBannerForAdsOff();
    }

    // Walks the package manager's list the way the phone's runtime hands it out; a bridge failure reaches the caller.
    static bool FindInstalledPackage(string package)
    {
        using var player = new AndroidJavaClass(AndroidBridge.PlayerClass);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var packageManager = activity.Call<AndroidJavaObject>("getPackageManager");
        using var list = packageManager.Call<AndroidJavaObject>("getInstalledPackages", 0);
        int size = list.Call<int>("size");
        for (int i = 0; i < size; i++)
        {
            // Disposed on each turn, and on the early return, so Java references do not pile up
            // over a long package list.
            using var info = list.Call<AndroidJavaObject>("get", i);
            // The match is exact and case-sensitive; part of a package name finds nothing.
            if (info.Get<string>("packageName") == package) return true;
        }
        return false;
    }
}
