/*
 * Runs all three banner kinds through one path. ShowBannerAd tests the stored ads switch and
 * connectivity, RequestBanner then reuses a live view or creates and loads a new one, and the
 * Callback_ methods finish the job on the ad network's thread. For each kind the class keeps a
 * view, an in-flight flag and the time of its last request; View and SetView guard the views with
 * _loadLock. Load and opening callbacks compare their own view with the current one, so late news
 * from a replaced view changes nothing.
 */
using AdNetwork;
using Dispatch;

namespace Game;

// The three banners: standard, adaptive (full width) and native (a medium rectangle), each requested once and
// then shown, hidden and destroyed on request, with its background panel sized, given a placeholder or cleared.
public partial class AdController
{
    /// <summary>A banner load that has not answered after this long is given up, so its kind is not blocked for ever.</summary>
    public const float StaleBannerLoadSeconds = 20f;

    /// <summary>
    /// Set on the requesting thread and cleared from the ad network's callbacks, hence volatile.
    /// While a flag is true, a further request for that kind gets a placeholder until the stale
    /// limit passes.
    /// </summary>
    public volatile bool isBannerAdBeingRequested, isAdaptiveBannerBeingRequested, isNativeBannerAdBeingRequested;
    /// <summary>
    /// May be null: the panel helpers then do nothing and the ads work without a background.
    /// </summary>
    public BannerBgManager bannerBGScript;
    /// <summary>
    /// Indexed by the kind's number, 0 to 2, in real seconds since startup, so a changed time scale
    /// does not stretch the stale limit.
    /// </summary>
    readonly double[] _bannerRequestedAt = new double[3];

    public bool IsBannerAdBeingRequested { get => isBannerAdBeingRequested; set => isBannerAdBeingRequested = value; }
    public bool IsAdaptiveBannerBeingRequested { get => isAdaptiveBannerBeingRequested; set => isAdaptiveBannerBeingRequested = value; }
    public bool IsNativeBannerAdBeingRequested { get => isNativeBannerAdBeingRequested; set => isNativeBannerAdBeingRequested = value; }
    public BannerView BannerView { get => bannerView; set => bannerView = value; }

    /// <summary>
    /// With ads switched off nothing happens at all; with ads on but no internet the panel gets its
    /// placeholder; only with both does a request go out.
    /// </summary>
    public void ShowBannerAd(BannerAdTypes type)
    {
        bool shown = AdConstants.shouldDisplayAds();
        bool online = AdConstants.GetInternetStatus();
        if (shown && online)
        {
            switch (type)
            {
                case BannerAdTypes.BANNER: RequestBannerAd(); break;
                case BannerAdTypes.ADAPTIVE: RequestAdaptiveBannerAd(); break;
                case BannerAdTypes.NATIVE: RequestNativeBannerAd(0, nativebannerPosition); break;
            }
        }
        else if (shown) Placeholder(type);
    }

    public void ShowBannerAd() => ShowBannerAd(BannerAdTypes.BANNER);
    public void ShowBanner() => ShowBannerAd(BannerAdTypes.BANNER);
    public void ShowAdaptiveBannerAd() => ShowBannerAd(BannerAdTypes.ADAPTIVE);
    public void ShowAdaptivebanner() => ShowBannerAd(BannerAdTypes.ADAPTIVE);
    public void showNativeBannerAd() => ShowBannerAd(BannerAdTypes.NATIVE);
    public void ShowNativebanner() => ShowBannerAd(BannerAdTypes.NATIVE);

    public void HideBannerAd(BannerAdTypes type)
    {
        // View and ClearPanel treat any unknown kind as native, so without this test a value such
        // as 3 would hide the native banner.
        if ((int)type is < 0 or > 2) return;
        // Hiding keeps the view, so a later request can show it again without a new load.
        View(type)?.Hide();
        ClearPanel(type);
    }

    public void HideBannerAd() => HideBannerAd(BannerAdTypes.BANNER);
    public void Hidebanner() => HideBannerAd(BannerAdTypes.BANNER);
    public void HideAdaptiveBannerAd() => HideBannerAd(BannerAdTypes.ADAPTIVE);
    public void HideAdaptivebanner() => HideBannerAd(BannerAdTypes.ADAPTIVE);
    public void hideNativeBannerAd() => HideBannerAd(BannerAdTypes.NATIVE);
    public void HideNativebanner() => HideBannerAd(BannerAdTypes.NATIVE);

    public void DestroyBannerAd(BannerAdTypes type)
    {
        if ((int)type is < 0 or > 2) return;
        // Unlike hiding, this drops the view, so the next request has to load afresh.
        ForgetView(type);
        ClearPanel(type);
    }

    public void DestroyBanner() => DestroyBannerAd(BannerAdTypes.BANNER);
    public void DestroyAdatvebanner() => DestroyBannerAd(BannerAdTypes.ADAPTIVE);
    public void DestroyNativebanner() => DestroyBannerAd(BannerAdTypes.NATIVE);

    /// <summary>
    /// These act on the ad view alone and leave its background panel in place; HideBannerAd clears
    /// both.
    /// </summary>
    public void HideAdmobBannerAd() => bannerView?.Hide();
    public void HideAdmobAdaptiveBannerAd() => adaptiveBannerView?.Hide();
    public void HideAdmobNativeAd() => nativeBannerView?.Hide();
    /// <summary>
    /// The view and its pending load go, but the panel stays; DestroyBannerAd clears that too.
    /// </summary>
    public void DestroyAdmobBannerAd() => ForgetView(BannerAdTypes.BANNER);
    public void DestroyAdmobAdaptiveAd() => ForgetView(BannerAdTypes.ADAPTIVE);
    public void DestroyAdmobNativeAd() => ForgetView(BannerAdTypes.NATIVE);

    /// <summary>
    /// The view exists from the moment of the request, so these answer true while the load is still
    /// under way, not just once an ad is ready.
    /// </summary>
    public bool IsBannerAdAvailable() => bannerView != null;
    public bool IsAdmobBannerAvailable() => bannerView != null;
    public bool IsAdaptiveBannerAdAvailable() => adaptiveBannerView != null;
    public bool IsAdmobAdaptiveBannerAvailable() => adaptiveBannerView != null;
    public bool IsNativeBannerAdAvailable() => nativeBannerView != null;
    public bool IsAdmobNativeBannerAvailable() => nativeBannerView != null;

    public void RequestBannerAd() => RequestBanner(BannerAdTypes.BANNER);
    /// <summary>
    /// The stored ads switch and connectivity are tested in ShowBannerAd, not on this route, so a
    /// direct caller must have settled both.
    /// </summary>
    public void RequestAdaptiveBannerAd() => RequestBanner(BannerAdTypes.ADAPTIVE);
    public void RequestNativeBannerAd(int width, int adaptivBanner_Pos) => RequestBanner(BannerAdTypes.NATIVE);

    /// <summary>Ads switched off or the app rated: the standard banner goes, its panel with it, and its load is forgotten.</summary>
    internal void DestroyStandardBannerForAdsOff()
    {
        ForgetView(BannerAdTypes.BANNER);
        if (bannerBGScript != null) bannerBGScript.DestroyBannerBG();
    }

    // ----- the request -----

    void RequestBanner(BannerAdTypes kind)
    {
        int k = (int)kind;
        // For example, after a request at 100 s, one at 115 s is still in flight and gets a
        // placeholder; one at 121 s is 21 s late, above the limit of 20, so the old view is
        // dropped and a new load can start.
        if (InFlight(kind) && Time.realtimeSinceStartupAsDouble - _bannerRequestedAt[k] > StaleBannerLoadSeconds)
        {
            Debug.LogWarning("------ " + kind + " banner load gave no answer; asking again -------");
            ForgetView(kind);
        }
        // The standard and adaptive banners share one ad unit; only the native one has its own.
        string unit = kind == BannerAdTypes.NATIVE ? ANDROID_NativeBanner : ANDROID_Banner;
        // Must follow the stale test, which clears the flag of an abandoned load. An existing view
        // is not shown from here either: the kind's switch wins over it.
        if (string.IsNullOrEmpty(unit) || InFlight(kind) || !BannerSwitch(kind))
        {
            Placeholder(kind);
            return;
        }
        if (showLogs) Debug.Log(kind switch
        {
            BannerAdTypes.BANNER => "------ REQUESTING BANNER AD -------",
            BannerAdTypes.ADAPTIVE => "------ REQUESTING ADAPTIVE BANNER AD -------",
            _ => "------ REQUESTING NATIVE BANNER AD -------",
        });
        // The in-flight test has been passed, so a view found here is not waiting for a load and
        // can be shown as it is.
        var existing = View(kind);
        if (existing != null)
        {
            if (kind == BannerAdTypes.ADAPTIVE)
            {
                existing.Show();
                SizePanel(kind, existing);
            }
            else
            {
                SizePanel(kind, existing);
                existing.Show();
            }
            // A reused view sends no new Loaded event, so listeners are told here instead.
            RaiseBannerShown(kind);
            return;
        }
        AdSize size;
        int position;
        switch (kind)
        {
            case BannerAdTypes.BANNER:
                size = HasSmartbanner ? AdSize.SmartBanner : AdSize.Banner;
                // Keeps the chosen size in the class; the other two kinds do not record theirs.
                Banner_adSize = size;
                position = banner_Position;
                break;
            case BannerAdTypes.ADAPTIVE:
                size = AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
                position = adaptiveBannerPosition;
                break;
            default:
                size = AdSize.MediumRectangle;
                position = nativebannerPosition;
                break;
        }
        var view = new BannerView(unit, size, position);
        // Stored before the load starts, because the callbacks ignore any view that is not the
        // current one and a quick answer would otherwise be lost.
        SetView(kind, view);
        SizePanel(kind, view);
        // The handlers capture this very view, which lets them tell its events from those of a
        // later one. They are attached before Load so that no answer is missed.
        view.Loaded += () => Callback_BannerLoaded(kind, view);
        view.FailedToLoad += e => Callback_BannerLoadFailed(kind, view, e);
        view.Opening += () => Callback_BannerShowing(kind, view);
        // Decided when the view is made: changing sendAdPaidEvents later affects new views, not
        // this one.
        if (sendAdPaidEvents) view.Paid += v => Callback_BannerPaid(kind, view, v);
        // Flag and time are set before Load, since the answer may come on another thread. Set
        // afterwards, the flag could overwrite that answer's false and block the kind until the
        // stale limit.
        SetInFlight(kind, true);
        _bannerRequestedAt[k] = Time.realtimeSinceStartupAsDouble;
        view.Load(CreateAdRequest());
    }

    // ----- notifications (on the ad network's thread) -----

    public void Callback_BannerAdLoaded() => Callback_BannerLoaded(BannerAdTypes.BANNER, bannerView);
    /// <summary>
    /// Passes the view held now, so the identity test in Callback_BannerLoaded compares the current
    /// view with itself.
    /// </summary>
    public void Callback_AdaptiveBannerAdLoaded() => Callback_BannerLoaded(BannerAdTypes.ADAPTIVE, adaptiveBannerView);
    public void Callback_NativeBannerAdLoaded() => Callback_BannerLoaded(BannerAdTypes.NATIVE, nativeBannerView);

    void Callback_BannerLoaded(BannerAdTypes kind, BannerView view)
    {
        // A late answer from a replaced view must stop here, or it would clear the in-flight flag
        // of the load that took its place.
        if (!ReferenceEquals(View(kind), view)) return;
        if (showLogs) Debug.Log(kind switch
        {
            BannerAdTypes.BANNER => "------ BANNER AD LOADED -------",
            BannerAdTypes.ADAPTIVE => "------ ADAPTIVE BANNER AD LOADED -------",
            _ => "------ NATIVE BANNER AD LOADED -------",
        });
        ReportAdAnalysis(AnalysisName(kind));
        // Cleared before listeners hear of the load, so one that requests the banner again reaches
        // the ready view and not a placeholder.
        SetInFlight(kind, false);
        RaiseBannerShown(kind);
    }

    void Callback_BannerLoadFailed(BannerAdTypes kind, BannerView view, LoadAdError error)
    {
        if (!ReferenceEquals(View(kind), view)) return;
        if (showLogs) Debug.Log(kind switch
        {
            BannerAdTypes.BANNER => "------ LOAD FAILED BANNER AD -------",
            BannerAdTypes.ADAPTIVE => "------ LOAD FAILED ADAPTIVE BANNER AD -------",
            _ => "------ LOAD FAILED NATIVE BANNER AD -------",
        });
        LogLoadError(error);
        SetInFlight(kind, false);
        // The view is forgotten at once so a request on the main thread makes a new one; destroying it is main-thread work.
        lock (_loadLock)
        {
            // Tested again under the lock because the main thread may have stored a new view since
            // the first test, and that one must not be wiped. C# locks can be re-entered, so View
            // and SetView may take _loadLock again here.
            if (ReferenceEquals(View(kind), view)) SetView(kind, null);
        }
        OnMainThread(view.Destroy);
        // Told last, when flag and view are already cleared, so a listener that asks again can
        // start a new load.
        switch (kind)
        {
            case BannerAdTypes.BANNER: BannerLoadingFailed(); break;
            case BannerAdTypes.ADAPTIVE: AdaptiveBannerLoadingFailed(); break;
            default: NativeBannerLoadingFailed(); break;
        }
    }

    void Callback_BannerShowing(BannerAdTypes kind, BannerView view)
    {
        if (!ReferenceEquals(View(kind), view)) return;
        if (showLogs) Debug.Log(kind switch
        {
            BannerAdTypes.BANNER => "------ SHOWING BANNER AD -------",
            BannerAdTypes.ADAPTIVE => "------ SHOWING ADAPTIVE BANNER AD -------",
            _ => "------ SHOWING NATIVE BANNER AD -------",
        });
        SetInFlight(kind, false);
        // A native banner is reported at load only; the other two are reported at load and again
        // on opening, under the same name.
        if (kind != BannerAdTypes.NATIVE) ReportAdAnalysis(AnalysisName(kind));
    }

    void Callback_BannerPaid(BannerAdTypes kind, BannerView view, AdValue value)
    {
        // There is no test for the current view here, so earnings of a view since replaced are
        // still reported, with that view's own response info.
        if (kind == BannerAdTypes.NATIVE)
        {
            ReportPaid("NATIVE", view.GetResponseInfo(), value);
            Debug.Log("------ PAID EVENT NATIVE BANNER -------");
            return;
        }
        Debug.Log(kind == BannerAdTypes.BANNER ? "------ PAID EVENT BannerAd -------" : "------ PAID EVENT Adaptive BannerAd -------");
        // The kind's plain name is sent, so an adaptive banner is ADAPTIVE here but
        // ADAPTIVE_BANNER in AnalysisName.
        ReportPaid(kind.ToString(), view.GetResponseInfo(), value);
    }

    // ----- helpers -----

    static string AnalysisName(BannerAdTypes kind) => kind switch
    {
        BannerAdTypes.BANNER => "BANNER",
        BannerAdTypes.ADAPTIVE => "ADAPTIVE_BANNER",
        _ => "NATIVE_BANNER",
    };

    /// <summary>
    /// Reached from RequestBanner on the caller's thread and from Callback_BannerLoaded on the ad
    /// network's.
    /// </summary>
    static void RaiseBannerShown(BannerAdTypes kind)
    {
        switch (kind)
        {
            case BannerAdTypes.BANNER: BannerAdLoadingSuccessful(); break;
            case BannerAdTypes.ADAPTIVE: AdaptiveBannerAdLoadingSuccessful(); break;
            default: NativeBannerShow(); break;
        }
    }

    static bool BannerSwitch(BannerAdTypes kind) => kind switch
    {
        BannerAdTypes.BANNER => AdConstants.showBannerAd,
        BannerAdTypes.ADAPTIVE => AdConstants.showAdaptiveBannerAd,
        _ => AdConstants.showNativeBannerAd,
    };

    bool InFlight(BannerAdTypes kind) => kind switch
    {
        BannerAdTypes.BANNER => isBannerAdBeingRequested,
        BannerAdTypes.ADAPTIVE => isAdaptiveBannerBeingRequested,
        _ => isNativeBannerAdBeingRequested,
    };

    void SetInFlight(BannerAdTypes kind, bool value)
    {
        switch (kind)
        {
            case BannerAdTypes.BANNER: isBannerAdBeingRequested = value; break;
            case BannerAdTypes.ADAPTIVE: isAdaptiveBannerBeingRequested = value; break;
            default: isNativeBannerAdBeingRequested = value; break;
        }
    }

    BannerView View(BannerAdTypes kind)
    {
        // The lock gives a current reference, but the view may be replaced once it is released;
        // code that acts on the answer from another thread has to compare again.
        lock (_loadLock) return kind switch
        {
            BannerAdTypes.BANNER => bannerView,
            BannerAdTypes.ADAPTIVE => adaptiveBannerView,
            _ => nativeBannerView,
        };
    }

    void SetView(BannerAdTypes kind, BannerView view)
    {
        lock (_loadLock)
        {
            switch (kind)
            {
                case BannerAdTypes.BANNER: bannerView = view; break;
                case BannerAdTypes.ADAPTIVE: adaptiveBannerView = view; break;
                default: nativeBannerView = view; break;
            }
        }
    }

    // A destroyed view answers nothing more, so its load, if one was under way, is over too.
    void ForgetView(BannerAdTypes kind)
    {
        var view = View(kind);
        // The view is unhooked before it is destroyed, so an event raised during or after Destroy
        // fails the callbacks' identity test.
        SetView(kind, null);
        SetInFlight(kind, false);
        view?.Destroy();
    }

    void SizePanel(BannerAdTypes kind, BannerView view)
    {
        if (bannerBGScript == null) return;
        switch (kind)
        {
            case BannerAdTypes.BANNER: bannerBGScript.SetBannerSize(view); break;
            case BannerAdTypes.ADAPTIVE: bannerBGScript.SetAdaptivBannerSize(view); break;
            default: bannerBGScript.SetNativeSize(view); break;
        }
    }

    void Placeholder(BannerAdTypes kind)
    {
        if (bannerBGScript == null) return;
        // Native is named here rather than left to a default, so an unknown kind passed to
        // ShowBannerAd while offline changes no panel.
        switch (kind)
        {
            case BannerAdTypes.BANNER: bannerBGScript.SetDefaultBannerSize(); break;
            case BannerAdTypes.ADAPTIVE: bannerBGScript.SetDefaultAdaptiveBannerSize(); break;
            case BannerAdTypes.NATIVE: bannerBGScript.SetDefaultNativeSize(); break;
        }
    }

    void ClearPanel(BannerAdTypes kind)
    {
        if (bannerBGScript == null) return;
        switch (kind)
        {
            case BannerAdTypes.BANNER: bannerBGScript.DestroyBannerBG(); break;
            case BannerAdTypes.ADAPTIVE: bannerBGScript.DestroyAdaptiveBannerBG(); break;
            // Any other value lands here as native, which is why the public callers check the
            // range first.
            default: bannerBGScript.DestroyNativeG(); break;
        }
    }
}
