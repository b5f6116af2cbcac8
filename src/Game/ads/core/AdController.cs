/*
 * Carries the game from boot to its first ad requests as one chain of callbacks. Awake claims the
 * single instance, Start asks for the internet check, and whichever comes first, the answer or the
 * watchdog, enters OnInternetProcessComplete, which runs InitializeAdmob. That applies the device
 * settings, moves on to the next scene, and then either starts loading at once when offline or
 * waits for the ad network to call HandleInitCompleteAction. Both routes meet in LoadAds, whose
 * coroutines space out the requests. Private flags make the steps that must not repeat run once,
 * and work that arrives on another thread goes through OnMainThread before it touches the engine.
 */
using System.Collections;
using AdNetwork;
using Dispatch;
using Engine.SceneManagement;
using TovoInternetAvailability;

namespace Game;

/// <summary>
/// The one ad controller: it lives for the whole process, checks the internet, classifies the device, initialises
/// the ad network and keeps the full-screen ad slots filled. Game code reaches it only through
/// <see cref="instance"/> after testing that it exists, and relies on nothing it returns.
/// </summary>
[RunsWhileHeld]
public partial class AdController : MonoBehaviour
{
    public enum AdType { STATIC = 0, INTERSTITIAL = 1, REWARDED = 2, REWARDED_INTERSTITIAL = 3, OPEN_AD = 4 }
    public enum BannerAdTypes { BANNER = 0, ADAPTIVE = 1, NATIVE = 2 }
    public enum RewardsMethod { Update = 0, OnApplicationPause = 1, OnGaveReward = 2 }
    public enum DeviceSetting { NONE = 0, Device_8_1 = 1, Device_8_1_LoWMemory = 2, LowMemory = 3, LowGraphicMemory = 4, LowBattery = 5, TrimMemory = 6 }
    public enum InternetStates { OnceOnGameStart = 0, CheckDuringGame = 1 }

    public const string DispatcherTemplate = "MainThreadDispatcher";
    public const string LoadingOverlayTemplate = "AdsLoadingUI";
    /// <summary>
    /// Seconds between two requests of the first loading pass, in real time.
    /// </summary>
    public const float FirstPassSpacing = 2f;
    public const float DeviceReportDelay = 10f;

    public static AdController instance;
    static string androidID;
    static string iosId;

    // ----- configuration (scene data) -----
    public bool Active_DontdestroyOnLoad = true;
    public string ANDROID_AppID;
    public string ANDROID_Banner, ANDROID_NativeBanner;
    public string ANDROID_Static, ANDROID_Interstitial, ANDROID_Rewarded, ANDROID_Rewarded_Interstitial, ANDROID_OPEN_ADS;
    public string IOS_AppID, IOS_Banner, IOS_NativeBanner, IOS_Static, IOS_Interstitial, IOS_Rewarded, IOS_Rewarded_Interstitial, IOS_OPEN_ADS;
    public string android_TestingDeviceId, ios_TestingDeviceId;
    public bool showLogs = true;
    public bool sendAdPaidEvents;
    public bool showAdsOnBecomeActive = true;
    public bool showCrossPromotions;
    public bool showBannerBackground;
    public RewardsMethod rewardMethod;
    public float delayForGaveReward = 0.25f;
    public float delayForNoReward = 0.25f;
    public GameObject internetNotAvailable;
    public GameObject rewardedAdNotAvailable;
    public string deviceModel = "";
    public string deviceGraphicsMemory = "";
    public bool checkInternetDuringGame;
    public bool useRemoteConfig;
    public string remoteConfigJsonVariablsName;
    public int banner_Position;
    public bool HasSmartbanner;
    public AdSize Banner_adSize;
    public int adaptiveBannerPosition = 1;
    public AdSize adaptiveBanner_Adsize;
    public int nativebannerPosition;

    // ----- runtime state -----
    public volatile bool canShowAds;
    /// <summary>
    /// Raised together with canShowAds: at once when InitializeAdmob finds no internet, otherwise
    /// by LoadingAds after its first spacing.
    /// </summary>
    public volatile bool isFirstAdsFlowdone;
    public readonly List<AdType> methodstobeloaded = new();
    /// <summary>
    /// Volatile makes one read or write visible to the other thread, but it does not make a test
    /// followed by a set atomic; a change that spans several of these fields still needs _loadLock.
    /// </summary>
    public volatile bool isStaticAdBeingRequested, isInterstitialAdBeingRequested, isRewardedAdBeingRequested, isRewardedInterstitialAdBeingRequested;
    public volatile bool isOpenAdBeingRequested;
    public volatile bool isStaticAdLoaded, isInterstitialLoaded, isRewardedAdLoaded, isRewardedInterstitialLoaded;
    public AdType cur_AdType = AdType.STATIC;
    public int staticAdCount = 1;
    public DeviceSetting deviceSettingMode = DeviceSetting.NONE;
    /// <summary>
    /// Settings text handed to remoteDeviceSettings.GetJson: the bundled text asset when it loads,
    /// otherwise the document built into the code.
    /// </summary>
    public string jsonDefaultValue;
    public DeviceSettingsManager remoteDeviceSettings;
    public CrossPromoManager crossPromoManager;
    /// <summary>
    /// Despite its name this holds the InappReviewManager component found in Start.
    /// </summary>
    public InappReviewManager iapInstance;
    public MenuController menuhandler;

    public InterstitialAd staticAd, interstitialAd;
    public RewardedAd rewardedAd;
    public RewardedInterstitialAd rewardedInterstitialAd;
    public AppOpenAd openAd;
    public BannerView bannerView, adaptiveBannerView, nativeBannerView;

    // The loading flags, the ad objects and the load queue change together under this lock: the ad network
    // answers on its own thread while the game asks on the main one.
    readonly object _loadLock = new();
    /// <summary>
    /// Managed thread id taken in Awake, which the engine runs on the main thread; OnMainThreadNow
    /// compares against it.
    /// </summary>
    int _mainThread;
    /// <summary>
    /// Set by the first answer to the start-up check, real or from the watchdog, and not lowered
    /// again, so boot runs through once.
    /// </summary>
    bool _startupCheckAnswered;
    /// <summary>
    /// Mirrors whether OnLowMemory is currently subscribed, which keeps the subscription single and
    /// tells OnDestroy whether there is one to remove.
    /// </summary>
    bool _lowMemoryRegistered;
    /// <summary>
    /// True once InitializeAdmob has asked for the next scene; a duplicate controller's Awake reads
    /// it on the live instance to decide whether to move the scene on itself.
    /// </summary>
    bool _handedOver;

    public bool IsStaticAdBeingRequested { get => isStaticAdBeingRequested; set => isStaticAdBeingRequested = value; }
    public bool IsInterstitialAdBeingRequested { get => isInterstitialAdBeingRequested; set => isInterstitialAdBeingRequested = value; }
    public bool IsRewardedAdBeingRequested { get => isRewardedAdBeingRequested; set => isRewardedAdBeingRequested = value; }
    public bool IsRewardedInterstitialAdBeingRequested { get => isRewardedInterstitialAdBeingRequested; set => isRewardedInterstitialAdBeingRequested = value; }
    public bool IsOpenAdBeingRequested { get => isOpenAdBeingRequested; set => isOpenAdBeingRequested = value; }
    public bool CheckInternetDuringGame { get => checkInternetDuringGame; set => checkInternetDuringGame = value; }
    public bool IsStaticAdLoaded { get => isStaticAdLoaded; set => isStaticAdLoaded = value; }
    public bool IsInterstitialLoaded { get => isInterstitialLoaded; set => isInterstitialLoaded = value; }
    public bool IsRewardedAdLoaded { get => isRewardedAdLoaded; set => isRewardedAdLoaded = value; }
    public bool IsRewardedInterstitialLoaded { get => isRewardedInterstitialLoaded; set => isRewardedInterstitialLoaded = value; }

    // ----- hooks -----

    public override void Awake()
    {
        if (instance != null && instance != this)
        {
            // Destroy takes effect only at the end of the frame, so the rest of this method would
            // still run on the duplicate; the return below keeps it from taking over the instance.
            Destroy(gameObject);
            // The live controller handed over long ago; a boot scene entered again must not stand still.
            if (instance._handedOver) LoadNextSceneMethod();
            return;
        }
        instance = this;
        _mainThread = Environment.CurrentManagedThreadId;
        crossPromoManager = GetComponent<CrossPromoManager>();
        if (showBannerBackground)
        {
            bannerBGScript = GetComponent<BannerBgManager>();
            if (bannerBGScript == null) bannerBGScript = gameObject.AddComponent<BannerBgManager>();
        }
        // The settings object must exist before InitializeAdmob passes it the JSON. It becomes a
        // child of the controller and so shares its lifetime; with no template,
        // remoteDeviceSettings stays null and InitializeAdmob logs an error and carries on.
        var template = Resources.Load(DeviceSettingsManager.TemplateName);
        if (template != null)
        {
            var settings = Instantiate(template, transform);
            remoteDeviceSettings = settings != null ? settings.GetComponent<DeviceSettingsManager>() : null;
        }
        // InitializeAdmob changes scene before any ad is requested, and the loading coroutines run
        // on this object, so with the switch on they outlive that change.
        if (Active_DontdestroyOnLoad) DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        if (!IsLive) return;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        iapInstance = GetComponent<InappReviewManager>();
        Network.IsAvailable(OnInternetProcessComplete);
        // Works whichever side finishes first: if the check has already answered, the watchdog
        // wakes, sees the flag and ends without effect.
        StartCoroutine(StartupCheckWatchdog());
        ShowBannerAd(BannerAdTypes.BANNER);
        if (SceneManager.GetActiveScene().name == "MainMenu")
        {
            var menu = FindObjectOfType<MenuController>();
            if (menu != null) menu.updateCoins();
        }
    }

    /// <summary>
    /// Subscriptions are paired with OnDisable, so turning the controller off and on again does not
    /// leave a handler attached twice.
    /// </summary>
    public override void OnEnable()
    {
        if (!IsLive) return;
        adsLoadingUIMethod += OnAdLoadingComplete;
        gaveRewardMethod += RewardUser;
        cancelRewardedAdMethod += DontRewardUser;
        noRewardedVideoMethod += RewardedAdNotAvailable;
    }

    public override void OnDisable()
    {
        if (!IsLive) return;
        adsLoadingUIMethod -= OnAdLoadingComplete;
        gaveRewardMethod -= RewardUser;
        cancelRewardedAdMethod -= DontRewardUser;
        noRewardedVideoMethod -= RewardedAdNotAvailable;
    }

    /// <summary>
    /// Application.lowMemory is static and would keep a destroyed controller reachable and call
    /// into it. No IsLive test is needed, because the flag is raised only by the controller that
    /// ran InitializeAdmob.
    /// </summary>
    public override void OnDestroy()
    {
        if (_lowMemoryRegistered) Application.lowMemory -= OnLowMemory;
        _lowMemoryRegistered = false;
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!IsLive) return;
        if (!hasFocus)
        {
            Debug.Log("=============== GAME PAUSED ===================");
            return;
        }
        Debug.Log("=============== GAME UNPAUSED ===================");
        ShowAd(AdType.OPEN_AD);
    }

    // ----- start-up -----

    public void OnInternetProcessComplete(ConnectionResult result)
    {
        // The start-up check answers once; a late answer after the watchdog went on as offline changes nothing.
        if (_startupCheckAnswered) return;
        _startupCheckAnswered = true;
        // The result only chooses the log text; whether the ad network is started depends on
        // AdConstants.GetInternetStatus() in InitializeAdmob.
        Debug.Log(result == ConnectionResult.Working ? "------Internet Available------" : "------No Internet Available------");
        AdConstants.shouldShowRateMenu = AdConstants.isInternetAvaialble;
        // Must come before the ad network starts: its completion may arrive on another thread, and
        // OnMainThread drops work when there is no dispatcher.
        AdSetup.EnsureDispatcher();
        Debug.Log(AdConstants.Colorize("Local Json Activated With No Firebase", "Red", true));
        var document = Resources.Load<TextAsset>(BuiltInDeviceSettings.AssetName);
        jsonDefaultValue = document != null ? document.text : BuiltInDeviceSettings.Document;
        InitializeAdmob();
    }

    public void InitializeAdmob()
    {
        if (remoteDeviceSettings != null) remoteDeviceSettings.GetJson(jsonDefaultValue);
        else Debug.LogError("The device settings object is missing; every ad kind keeps its default switch.");
        if (!_lowMemoryRegistered)
        {
            Application.lowMemory += OnLowMemory;
            _lowMemoryRegistered = true;
        }
        // The scene moves on before the ad network is even configured, so a slow or failed
        // initialisation does not hold the player at boot.
        LoadNextSceneMethod();
        _handedOver = true;
        // Offline, the ad network is not initialised and no completion callback will come, so the
        // flags are raised and LoadAds is called directly from here.
        if (!AdConstants.GetInternetStatus())
        {
            Debug.Log("------ ADS INITIALIZING FAILED -------");
            isFirstAdsFlowdone = true;
            canShowAds = true;
            LoadAds();
            return;
        }
        // Set before Initialize, so the configuration is already in place when the completion
        // callback leads to the first request.
        var configuration = new RequestConfiguration { TagForChildDirectedTreatment = -1 };
        configuration.TestDeviceIds.Add("SIMULATOR");
        if (!string.IsNullOrEmpty(android_TestingDeviceId)) configuration.TestDeviceIds.Add(android_TestingDeviceId);
        AdClient.SetRequestConfiguration(configuration);
        AdClient.Initialize(HandleInitCompleteAction);
    }

    /// <summary>
    /// May run off the main thread, while LoadAds starts coroutines, hence the hand-over at the
    /// end. The adapter states are only logged: a null status, or an adapter that is not ready,
    /// does not stop loading.
    /// </summary>
    public void HandleInitCompleteAction(InitializationStatus status)
    {
        if (!IsLive) return;
        if (status?.AdapterStatusMap != null)
        {
            foreach (var (name, adapter) in status.AdapterStatusMap)
            {
                Debug.Log(adapter?.InitializationState == AdapterState.Ready
                    ? "------ Adapter: " + name + " is initialized. ------"
                    : "------ Adapter: " + name + " not ready. ------");
            }
        }
        Debug.Log("------ ADS INITIALIZING COMPLETED SUCCESSFULLY -------");
        OnMainThread(LoadAds);
    }

    public void LoadAds()
    {
        StartCoroutine(WaitAndLogAnalytics(DeviceReportDelay));
        StartCoroutine(LoadingAds());
    }

    public IEnumerator WaitAndLogAnalytics(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        ReportDeviceSettings();
    }

    /// <summary>
    /// On an ordinary device the pass runs with 2-second gaps: rewarded at 0 s, interstitial at 2 s
    /// along with the two flags, static at 4 s, rewarded interstitial at 6 s. OPEN_AD has no step
    /// here.
    /// </summary>
    public IEnumerator LoadingAds()
    {
        // Tested once, at the start of the pass: calling LimitDevice later does not cut short a
        // pass already under way.
        if (AdConstants.isLowEndDevice || AdConstants.limitAds)
        {
            LoadAd(AdType.REWARDED);
            yield break;
        }
        // One wait, reused: it takes its deadline afresh at each step.
        var spacing = new WaitForSecondsRealtime(FirstPassSpacing);
        LoadAd(AdType.REWARDED);
        yield return spacing;
        canShowAds = true;
        isFirstAdsFlowdone = true;
        LoadAd(AdType.INTERSTITIAL);
        yield return spacing;
        LoadAd(AdType.STATIC);
        yield return spacing;
        LoadAd(AdType.REWARDED_INTERSTITIAL);
        yield return spacing;
    }

    public AdRequest CreateAdRequest() => new();

    // ----- platform moments -----

    public new void OnLowMemory()
    {
        if (!_lowMemoryRegistered) return;
        Application.lowMemory -= OnLowMemory;
        _lowMemoryRegistered = false;
        deviceSettingMode = DeviceSetting.TrimMemory;
        Debug.Log("---------Device is on Low Memory Settings---------");
        if (remoteDeviceSettings != null) remoteDeviceSettings.ApplyLowMemorySettings();
        AdConstants.EnableGC();
        Resources.UnloadUnusedAssets();
    }

    public void LimitDevice() => AdConstants.limitAds = true;
    public void unLimitDevice() => AdConstants.limitAds = false;

    /// <summary>
    /// A check on demand that only logs its answer; it leaves the start-up flag and the ad state
    /// alone.
    /// </summary>
    public void CheckMyInternet() => Network.IsAvailable(OnInternetResponse);

    public void OnInternetResponse(ConnectionResult result) =>
        Debug.Log(result == ConnectionResult.Working ? "Internet Available" : "Internet Not Available");

    // ----- loading overlay -----

    public void ShowAdsLoadingUI()
    {
        // Parented to the controller, so the overlay lives no longer than it does; a missing
        // template means no overlay and no error.
        var template = Resources.Load(LoadingOverlayTemplate);
        if (template != null) Instantiate(template, transform);
    }

    // ----- rating, logs, promotions -----

    public void PromptRateMenu(bool ratePopUp)
    {
        // Tested first, so the native banner is removed only when the rating menu is really about
        // to be shown. The ratePopUp argument is not read.
        if (!AdConstants.shouldDisplayRateMenu()) return;
        DestroyBannerAd(BannerAdTypes.NATIVE);
        PromptRateMenu();
    }

    public bool CanShowLogs() => showLogs;

    public bool CanShowCrossPromotions() => showCrossPromotions && CrossPromotionPresent && AdConstants.GetInternetStatus();

    // Kept for the studio's other builds, which fetch their settings remotely; this one uses the built-in document.
    public void FetchFireBase() { }
    public void FetchComplete() { }
    public void FetchKeysFromFirebase() { }
    public void LowDeviceCheck() { }
    public void SetAdmobIds() { }
    public void CustomFirebaseEvent(string eventName) { }
    public string getJsonRemoteConfigValue() => "";
    public static string GetAndroidAppId() => androidID;
    public static string GetIOSAppId() => iosId;

    public IEnumerator showingIOSRate(bool show)
    {
        yield return null;
    }

    // ----- helpers -----

    /// <summary>A duplicate controller destroys itself on creation; until the end of that frame its hooks do nothing.</summary>
    bool IsLive => instance == this;

    bool OnMainThreadNow => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>Runs work on the main thread: at once when already there, otherwise through the dispatcher.</summary>
    void OnMainThread(Action work)
    {
        // Work already on the main thread runs before this call returns; queued work runs later,
        // so callers must not count on its effects straight away.
        if (OnMainThreadNow) work();
        else if (MainThreadDispatcher.Exists()) MainThreadDispatcher.Instance().Enqueue(work);
        else Debug.LogError("Ad work arrived off the main thread with no dispatcher to hand it to; it is dropped.");
    }

    // The start-up check's probes give up after their own timeout; should no answer come at all (the check was
    // refused or its object lost), boot goes on as offline instead of waiting for ever.
    IEnumerator StartupCheckWatchdog()
    {
        // The wait covers the probe's own timeout and settling time plus one second, so a check
        // that is merely slow can still answer first.
        yield return new WaitForSecondsRealtime(ConnectionManager.RequestTimeout + ConnectionManager.SettleSeconds + 1f);
        if (_startupCheckAnswered) yield break;
        Debug.LogWarning("The internet check gave no answer in time; going on as offline.");
        OnInternetProcessComplete(ConnectionResult.CannotReachWebsite);
    }

    /// <summary>
    /// Statics outlive the objects that set them. Once instance is null, a controller still around
    /// no longer counts as live and its OnDisable returns early without removing its handlers, so
    /// the notifications are cleared here too.
    /// </summary>
    internal static void ResetStatics()
    {
        instance = null;
        androidID = null;
        iosId = null;
        ClearNotifications();
    }
}
