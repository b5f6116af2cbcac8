/*
 * Turns a request to show an ad into a full-screen ad, a cross-promotion, the no-reward path or
 * nothing. ShowAd tests the gates and calls the method of the kind, which picks a loaded ad under
 * _loadLock, marks it with PutOnScreen and shows it. The ad's own events then remove the mark with
 * OffScreen, drop or reload the ad and raise notifications. A closed rewarded ad also leads to
 * DecideForReward, which reads the sawRewarded flag set by the earned-reward event. IsAdWasShowing
 * makes the app-open ad skip the return to the game that follows another ad.
 */
using System.Collections;
using AdNetwork;
using Dispatch;

namespace Game;

// Showing the full-screen kinds: the one entry the game calls, the plain kinds with their cross-promotion
// fallback, the app-open ad on return to the game, and the two rewarded kinds with the reward decision.
public partial class AdController
{
    public const float DialogSeconds = 10f;

    // The ad object on screen: a second show while one is up is ignored, so a double click shows one ad and the
    // reward is decided once.
    object _onScreen;
    /// <summary>
    /// Number of the latest app-open load; LoadOpenAdCallBack drops an answer that carries another
    /// number.
    /// </summary>
    int _openAdLoad;
    /// <summary>
    /// True from the start of an app-open load until its answer. isOpenAdBeingRequested is a
    /// different flag, raised while the ad is being shown.
    /// </summary>
    bool _openAdLoading;
    /// <summary>
    /// The app-open ad that already has its show handlers, so showing the same object again does
    /// not attach them twice.
    /// </summary>
    AppOpenAd _openAdSubscribed;

    /// <summary>
    /// The trace is optional. End stands in finally so that a trace is closed even if showing
    /// throws. ShowAd can call itself when an interstitial falls back to STATIC, and Begin and End
    /// then nest.
    /// </summary>
    public void ShowAd(AdType type)
    {
        var trace = AdDecisionTrace.Active;
        trace?.Begin(type);
        try { ShowAdTraced(type, trace); }
        finally { trace?.End(); }
    }

    void ShowAdTraced(AdType type, AdDecisionTrace trace)
    {
        trace?.Test("no ad on screen", _onScreen == null);
        // Checked before the gates, so a second request while an ad is up starts neither a
        // fallback nor the no-ad path.
        if (_onScreen != null) { trace?.Decide("refused", "an ad is already on screen"); return; }
        bool allowed = AdConstants.shouldDisplayAds();
        bool online = AdConstants.GetInternetStatus();
        if (trace != null) TraceGates(trace, type, allowed, online);
        switch (type)
        {
            case AdType.STATIC:
                // All four gates must hold; a closed one leads to a cross-promotion, not to a
                // load.
                if (allowed && canShowAds && online && AdConstants.showStaticAd) ShowStaticAd(false);
                else ShowCrossPromo(false);
                break;
            case AdType.INTERSTITIAL:
                // What happens on a closed gate depends on the interstitial switch. Switched on
                // but offline, it tries a cross-promotion; switched off, it runs the whole STATIC
                // row instead, with that row's own gates and fallback.
                if (allowed && canShowAds && online && AdConstants.showInterstitialAd) ShowInterstitialAd(false);
                else if (AdConstants.showInterstitialAd) ShowCrossPromo(false);
                else ShowAd(AdType.STATIC);
                break;
            case AdType.REWARDED:
                // The rewarded rows do not test allowed, so they stay open when ads are turned
                // off. Example: with showRewardedAd false and showRewardedInterstitialAd true the
                // request passes to the other kind; with both false the no-ad path runs.
                if (canShowAds && online && AdConstants.showRewardedAd) ShowRewardedAd();
                else if (!AdConstants.showRewardedAd && AdConstants.showRewardedInterstitialAd) ShowRewardedKind(AdType.REWARDED_INTERSTITIAL, online);
                else { trace?.Decide("pending", "the rewarded path is closed: the no-ad path runs after its delay"); showNoRewardedAdDialog(); }
                break;
            case AdType.REWARDED_INTERSTITIAL:
                if (canShowAds && online && AdConstants.showRewardedInterstitialAd) ShowRewardedInterstitialAd();
                else if (!AdConstants.showRewardedInterstitialAd && AdConstants.showRewardedAd) ShowRewardedKind(AdType.REWARDED, online);
                else { trace?.Decide("pending", "the rewarded path is closed: the no-ad path runs after its delay"); showNoRewardedAdDialog(); }
                break;
            case AdType.OPEN_AD:
                // An app-open ad has no fallback: if a gate is closed, nothing happens.
                if (canShowAds && allowed && online && !isOpenAdBeingRequested && AdConstants.showAppOpenAd) ShowAdIfAvailable();
                break;
        }
    }

    // The gates of the dispatch row, in the order the row tests them.
    void TraceGates(AdDecisionTrace trace, AdType type, bool allowed, bool online)
    {
        // Wider than IsPlain, since the app-open row tests the ads-allowed gate too.
        bool plain = type is AdType.STATIC or AdType.INTERSTITIAL or AdType.OPEN_AD;
        if (plain) trace.Test("ads allowed (ADS_KEY = 1)", allowed);
        trace.Test("canShowAds", canShowAds);
        trace.Test("online (internet check passed and network reachable)", online);
        if (type == AdType.OPEN_AD) trace.Test("no app-open load in flight", !isOpenAdBeingRequested);
        // A switch expression binds tighter than +, so the prefix is joined to the chosen name.
        // The second switch gives the value that belongs to that name.
        trace.Test("switch " + type switch
        {
            AdType.STATIC => "showStaticAd",
            AdType.INTERSTITIAL => "showInterstitialAd",
            AdType.REWARDED => "showRewardedAd",
            AdType.REWARDED_INTERSTITIAL => "showRewardedInterstitialAd",
            _ => "showAppOpenAd",
        }, type switch
        {
            AdType.STATIC => AdConstants.showStaticAd,
            AdType.INTERSTITIAL => AdConstants.showInterstitialAd,
            AdType.REWARDED => AdConstants.showRewardedAd,
            AdType.REWARDED_INTERSTITIAL => AdConstants.showRewardedInterstitialAd,
            _ => AdConstants.showAppOpenAd,
        });
    }

    /// <summary>
    /// Maps the current game state to one show request; a state without a row shows nothing.
    /// </summary>
    public void ChangeState()
    {
        switch (AdConstants.currentState)
        {
            case AdConstants.States.OnGameOver: ShowAd(AdType.INTERSTITIAL); break;
            case AdConstants.States.OnPlaying:
            case AdConstants.States.OnMainMenu:
            case AdConstants.States.OnHalfSummaryMenu: ShowAd(AdType.STATIC); break;
            case AdConstants.States.OnBecomeActive: if (showAdsOnBecomeActive) ShowAd(AdType.STATIC); break;
            case AdConstants.States.OnPause:
                // Alternates by the parity of the counter: 0 gives INTERSTITIAL, 1 gives STATIC, 2
                // gives INTERSTITIAL again. The counter advances even if ShowAd could show
                // nothing.
                ShowAd(staticAdCount % 2 == 1 ? AdType.STATIC : AdType.INTERSTITIAL);
                staticAdCount++;
                break;
            case AdConstants.States.OnRewarded: ShowAd(AdType.REWARDED); break;
            case AdConstants.States.OnRewardedInterstitial: ShowAd(AdType.REWARDED_INTERSTITIAL); break;
        }
    }

    // ----- static and interstitial -----

    public void ShowStaticAd(bool isShowLoading)
    {
        // Remembered for OnAdLoadingComplete, which shows the kind noted here.
        cur_AdType = AdType.STATIC;
        InterstitialAd ad;
        lock (_loadLock)
        {
            // The slot also holds an ad that is still loading, so IsLoaded has to be asked. The
            // local variable keeps the chosen ad when the slot changes after the lock.
            ad = staticAd != null && staticAd.IsLoaded() ? staticAd : null;
            if (ad != null) isStaticAdBeingRequested = false;
        }
        AdDecisionTrace.Active?.Test("static ad loaded", ad != null);
        if (ad != null)
        {
            AdDecisionTrace.Active?.Decide("shown", "the static ad was loaded");
            // Marked before Show, so that a second request or an early event already finds the ad
            // on screen.
            PutOnScreen(ad);
            ad.Show();
            return;
        }
        if (showLogs) Debug.Log("------ STATIC AD IS NOT READY YET -------");
        // The cross-promotion fills this request, while the load serves a later one. If a static
        // load is already in flight, Request returns without disturbing it.
        ShowCrossPromo(false);
        RequestAndLoadStaticlAd();
    }

    public void ShowInterstitialAd(bool isShowLoading)
    {
        cur_AdType = AdType.INTERSTITIAL;
        InterstitialAd ad;
        lock (_loadLock)
        {
            ad = interstitialAd != null && interstitialAd.IsLoaded() ? interstitialAd : null;
            if (ad != null) isInterstitialAdBeingRequested = false;
        }
        AdDecisionTrace.Active?.Test("interstitial loaded", ad != null);
        if (ad != null)
        {
            AdDecisionTrace.Active?.Decide("shown", "the interstitial was loaded");
            PutOnScreen(ad);
            ad.Show();
            return;
        }
        // Same fallback as for the static kind: the new ad is not shown on arrival but waits in
        // its slot for a later request.
        ShowCrossPromo(false);
        RequestAndLoadInterstitialAd();
        if (showLogs) Debug.Log("------ INTERSTITIAL AD IS NOT READY YET -------");
    }

    public void ShowStatic()
    {
        // Tests only permission, connection and that an ad object exists. An object that is still
        // loading passes, and ShowStaticAd then goes to its fallback. With no object nothing
        // happens, not even a cross-promotion.
        if (AdConstants.shouldDisplayAds() && AdConstants.GetInternetStatus() && staticAd != null) ShowStaticAd(false);
    }

    public void ShowInterstitial()
    {
        if (AdConstants.shouldDisplayAds() && AdConstants.GetInternetStatus() && interstitialAd != null) ShowInterstitialAd(false);
    }

    /// <summary>
    /// True also while the ad is still loading, because LoadPlain fills the slot before Load
    /// answers.
    /// </summary>
    public bool IsStaticAdAvailable() => staticAd != null;
    public bool IsStaticAdIsAvailable() => staticAd != null;
    public bool IsInterstitialAdAvailable() => interstitialAd != null;
    public bool IsInterstitialAdIsAvailable() => interstitialAd != null;
    /// <summary>
    /// openAd is filled only by a successful load, so here non-null does mean loaded.
    /// </summary>
    public bool IsAdAvailable => openAd != null;

    public void DestroyStaticAd()
    {
        // Destroying and clearing are one locked step, so code that reads the slot under the lock
        // never finds a destroyed ad in it.
        lock (_loadLock)
        {
            staticAd?.Destroy();
            staticAd = null;
        }
    }

    public void DestroyInterstitialAd()
    {
        lock (_loadLock)
        {
            interstitialAd?.Destroy();
            interstitialAd = null;
        }
    }

    public void ShowCrossPromo(bool isRewarded)
    {
        if (AdDecisionTrace.Active is { } trace) TraceCrossPromo(trace, isRewarded);
        // A cross-promotion in place of a rewarded ad may run offline; one in place of a plain ad
        // needs the connection. In both cases CanShowCrossPromotions has the last word.
        if ((AdConstants.GetInternetStatus() || isRewarded) && CanShowCrossPromotions()) ShowCrossPromotionDialog(isRewarded);
    }

    void TraceCrossPromo(AdDecisionTrace trace, bool isRewarded)
    {
        bool online = AdConstants.GetInternetStatus(), allowed = CanShowCrossPromotions();
        if (!isRewarded) trace.Test("online for a cross-promotion", online);
        trace.Test("cross-promotion allowed (CanShowCrossPromotions)", allowed);
        // Follows the condition in ShowCrossPromo, so change both together. Example: if
        // FirstFailed gives "canShowAds" and no cross-promotion is allowed, the reason reads "not
        // canShowAds; no cross-promotion may stand in".
        if ((online || isRewarded) && allowed) trace.Decide("cross-promotion", isRewarded ? "no rewarded ad could be shown" : "no ad could be shown");
        else trace.Decide("refused", (trace.FirstFailed() is string rule ? "not " + rule : "the ad was not loaded")
            + (!allowed ? "; no cross-promotion may stand in" : "; no cross-promotion offline"));
    }

    void SubscribePlainShow(InterstitialAd ad, AdType kind)
    {
        bool isStatic = kind == AdType.STATIC;
        ad.Opening += () => PlainOpening(ad, isStatic);
        ad.FailedToShow += e => PlainFailedToShow(ad, isStatic, e);
        ad.Closed += () => PlainClosed(ad, isStatic);
        // sendAdPaidEvents is read when the ad is created, so a later change affects only ads
        // created after it.
        if (sendAdPaidEvents) ad.Paid += v => PaidEvent(isStatic ? AdType.STATIC : AdType.INTERSTITIAL, ad.GetResponseInfo(), v);
    }

    void PlainOpening(InterstitialAd ad, bool isStatic)
    {
        // Events of an ad that is in neither slot any more are ignored.
        if (!Holds(ad)) return;
        Debug.Log(isStatic ? "(------ SHOWING STATIC AD ------" : "(------ SHOWING INTERSTITIAL AD ------");
        ReportAdAnalysis(isStatic ? "STATIC" : "INTERSTITIAL");
        lock (_loadLock)
        {
            if (isStatic) isStaticAdBeingRequested = false; else isInterstitialAdBeingRequested = false;
        }
        if (isStatic) StaticAdShowing(); else VideoAdShowing();
    }

    // An ad that could not be shown is spent: it is dropped so the next show asks for a fresh one, and the skip
    // of the next app-open ad it had set is taken back.
    void PlainFailedToShow(InterstitialAd ad, bool isStatic, AdError error)
    {
        if (!Holds(ad)) return;
        Debug.Log(isStatic ? "(------ SHOWING FAILED STATIC AD ------" : "(------ SHOWING FAILED INTERSTITIAL AD ------");
        lock (_loadLock)
        {
            // The comparison protects a newer ad that may have entered the slot since the Holds
            // check above.
            if (isStatic) { isStaticAdBeingRequested = false; if (ReferenceEquals(staticAd, ad)) staticAd = null; }
            else { isInterstitialAdBeingRequested = false; if (ReferenceEquals(interstitialAd, ad)) interstitialAd = null; }
        }
        ad.Destroy();
        OffScreen(ad);
        AdConstants.IsAdWasShowing = false;
        if (isStatic) StaticAdShowingFailed(); else VideoAdShowingFailed();
    }

    void PlainClosed(InterstitialAd ad, bool isStatic)
    {
        if (!Holds(ad)) return;
        Debug.Log(isStatic ? "(------ CLOSED STATIC AD ------" : "(------ CLOSED INTERSTITIAL AD ------");
        lock (_loadLock)
        {
            if (isStatic) isStaticAdBeingRequested = false; else isInterstitialAdBeingRequested = false;
        }
        // Makes the next ShowAdIfAvailable skip its ad once, since the player comes back from this
        // ad and not from outside the game.
        AdConstants.IsAdWasShowing = true;
        // The mark goes before the listeners hear of the close, so that a listener may show
        // another ad.
        OffScreen(ad);
        // The callback may be on another thread, so request and notification move to the main
        // thread together. The closed ad stays in its slot until LoadPlain destroys and replaces
        // it.
        OnMainThread(isStatic
            ? () => { RequestAndLoadStaticlAd(); StaticAdClosed(); }
            : () => { VideoAdClosed(); RequestAndLoadInterstitialAd(); });
    }

    bool Holds(InterstitialAd ad)
    {
        // Both plain kinds use the InterstitialAd class, so both slots are compared.
        lock (_loadLock) return ReferenceEquals(ad, staticAd) || ReferenceEquals(ad, interstitialAd);
    }

    // ----- app-open -----

    public void RequestAndLoadOpenAd()
    {
        // isOpenAdBeingRequested is up while an app-open ad is being shown, so no load can destroy
        // the ad on screen.
        if (!AdConstants.shouldDisplayAds() || isOpenAdBeingRequested || !AdConstants.GetInternetStatus()
            || string.IsNullOrEmpty(ANDROID_OPEN_ADS) || !AdConstants.showAppOpenAd) return;
        int load;
        lock (_loadLock)
        {
            // A return to the game while a load is under way starts no second one.
            if (_openAdLoading) return;
            _openAdLoading = true;
            // The number is raised in the same locked step that empties the slot, so an older
            // answer cannot fill it afterwards.
            load = ++_openAdLoad;
            openAd?.Destroy();
            openAd = null;
        }
        if (showLogs) Debug.Log("---------- REQUESTING OPEN ADS ----------");
        AppOpenAd.Load(ANDROID_OPEN_ADS, Screen.orientation, CreateAdRequest(), (ad, error) => LoadOpenAdCallBack(load, ad, error));
    }

    void LoadOpenAdCallBack(int load, AppOpenAd ad, AdError error)
    {
        lock (_loadLock)
        {
            // The answer belongs to an earlier load; its ad is destroyed because it goes into no
            // slot.
            if (load != _openAdLoad)
            {
                ad?.Destroy();
                return;
            }
            // Cleared on success and failure alike, otherwise one failed load would block later
            // ones. A failure is not retried here: the next ShowAdIfAvailable finds no ad and
            // requests one.
            _openAdLoading = false;
            if (ad != null && error == null) openAd = ad;
        }
        if (ad == null || error != null) Callback_OpenAdLoadFailed(error);
        else Callback_OpenAdLoaded();
    }

    public void Callback_OpenAdLoaded()
    {
        if (showLogs) Debug.Log("------ OPEN AD LOADED -------");
    }

    public void Callback_OpenAdLoadFailed(AdError error)
    {
        if (showLogs) Debug.Log("------ LOAD FAILED OPEN AD -------");
        LogLoadError(error);
    }

    public void ShowAdIfAvailable()
    {
        AppOpenAd ad;
        // Takes one reference for the whole method, so the ad that is tested, subscribed and shown
        // is the same object.
        lock (_loadLock) ad = openAd;
        if (AdDecisionTrace.Active is { } trace)
        {
            trace.Test("app-open ad loaded", ad != null);
            trace.Test("no full-screen ad just shown (IsAdWasShowing false)", !AdConstants.IsAdWasShowing);
            if (ad != null && !AdConstants.IsAdWasShowing && !isOpenAdBeingRequested) trace.Decide("shown", "the app-open ad");
        }
        if (ad != null && !AdConstants.IsAdWasShowing && !isOpenAdBeingRequested)
        {
            // Stays up until DropOpenAd, which keeps a second show and a new load away in the
            // meantime.
            isOpenAdBeingRequested = true;
            if (!ReferenceEquals(_openAdSubscribed, ad))
            {
                _openAdSubscribed = ad;
                ad.Dismissed += () => Callback_OpenAdClosed(ad);
                ad.FailedToPresent += e => Callback_OpenAdShowingFailed(ad, e);
                ad.Presented += () => Callback_OpenAdAdShowing(ad);
                if (sendAdPaidEvents) ad.Paid += v => CallBack_OpenAdPaidEvent(ad, v);
            }
            PutOnScreen(ad);
            ad.Show();
            return;
        }
        // Clearing the flag limits the skip to one call. Example: an interstitial closes and sets
        // it; the first call here shows nothing and clears it; the next call can show the app-open
        // ad, which was kept in its slot.
        AdConstants.IsAdWasShowing = false;
        if (ad == null) RequestAndLoadOpenAd();
    }

    void Callback_OpenAdAdShowing(AppOpenAd ad)
    {
        if (showLogs) Debug.Log("------ SHOWING OPEN AD -------");
        ReportAdAnalysis("OPEN AD");
    }

    void Callback_OpenAdShowingFailed(AppOpenAd ad, AdError error)
    {
        if (showLogs) Debug.Log("------ SHOWING FAILED OPEN AD -------");
        // Has to come before the reload: it lowers isOpenAdBeingRequested, and
        // RequestAndLoadOpenAd returns at once while that is up.
        DropOpenAd(ad);
        AdConstants.IsAdWasShowing = false;
        OnMainThread(RequestAndLoadOpenAd);
    }

    void Callback_OpenAdClosed(AppOpenAd ad)
    {
        if (showLogs) Debug.Log("------ CLOSED OPEN AD -------");
        // The dismissed ad is gone at once, so the return of focus that follows cannot show it again.
        DropOpenAd(ad);
        // PutOnScreen had set this flag; clearing it lets the next return to the game show an
        // app-open ad again.
        AdConstants.IsAdWasShowing = false;
        OnMainThread(RequestAndLoadOpenAd);
    }

    void CallBack_OpenAdPaidEvent(AppOpenAd ad, AdValue value)
    {
        Debug.Log("------ PAID EVENT OPEN AD -------");
        ReportPaid("OPEN_AD", ad.GetResponseInfo(), value);
    }

    void DropOpenAd(AppOpenAd ad)
    {
        lock (_loadLock)
        {
            // Empties the slot only if it still holds this ad; the ad itself is destroyed in
            // either case.
            if (ReferenceEquals(openAd, ad)) openAd = null;
        }
        ad.Destroy();
        isOpenAdBeingRequested = false;
        OffScreen(ad);
    }

    // ----- rewarded kinds -----

    public void ShowRewardedAd() => ShowRewardedKind(AdType.REWARDED, online: true, checkedAlready: true);

    /// <summary>
    /// With checkedAlready true the gate test is skipped, so the online argument has no effect.
    /// </summary>
    public void ShowRewardedInterstitialAd() => ShowRewardedKind(AdType.REWARDED_INTERSTITIAL, online: true, checkedAlready: true);

    public void ShowRewarded()
    {
        // Tests the connection only. Offline, the player still gets an outcome through the delayed
        // no-ad path.
        if (AdConstants.GetInternetStatus()) ShowRewardedAd(); else showNoRewardedAdDialog();
    }

    public void ShowRewardedInterstitial()
    {
        if (AdConstants.GetInternetStatus()) ShowRewardedInterstitialAd(); else showNoRewardedAdDialog();
    }

    /// <summary>
    /// RewardedAd enters its slot before it has loaded, so IsLoaded is needed here, unlike for the
    /// rewarded interstitial.
    /// </summary>
    public bool IsRewardedAdAvailable() => rewardedAd != null && rewardedAd.IsLoaded();
    public bool IsRewardedAdIsAvailable() => IsRewardedAdAvailable();
    public bool IsRewardedInterstitialAdAvailable() => rewardedInterstitialAd != null;
    public bool IsRewardedInterstitialAdIsAvailable() => rewardedInterstitialAd != null;

    /// <summary>The hand-over row of the dispatch: the other kind shows, or the no-ad path runs.</summary>
    void ShowRewardedKind(AdType kind, bool online, bool checkedAlready = false)
    {
        bool switchOn = kind == AdType.REWARDED ? AdConstants.showRewardedAd : AdConstants.showRewardedInterstitialAd;
        // Needed for the hand-over from the other kind, whose row tested its own switch and not
        // this one. ShowAdTraced hands over only once, so two kinds that cannot show do not pass
        // the request back and forth.
        if (!checkedAlready && !(canShowAds && online && switchOn))
        {
            AdDecisionTrace.Active?.Decide("pending", "the other rewarded kind cannot be shown either: the no-ad path runs after its delay");
            showNoRewardedAdDialog();
            return;
        }
        RewardedAd r;
        RewardedInterstitialAd ri;
        lock (_loadLock)
        {
            // Both kinds are looked up whichever was asked for, since either may stand in for the
            // other.
            r = rewardedAd != null && rewardedAd.IsLoaded() ? rewardedAd : null;
            ri = rewardedInterstitialAd;
        }
        var previous = AdConstants.previousRewardedAdShown;
        if (AdDecisionTrace.Active is { } trace)
        {
            trace.Test("rewarded ad loaded", r != null);
            trace.Test("rewarded interstitial held", ri != null);
            trace.Test("last shown was not " + (kind == AdType.REWARDED ? "the rewarded ad" : "the rewarded interstitial"),
                previous != (kind == AdType.REWARDED ? AdConstants.RewardedAdsShowState.Rewarded : AdConstants.RewardedAdsShowState.RewardedInterstitial));
        }
        // With one kind ready, that one is shown. With both ready, the kind asked for wins unless
        // it was also shown last. Example for REWARDED with both ready: previous None gives the
        // rewarded ad; previous Rewarded makes both sides of the inner test false, so the
        // interstitial is shown; after that previous is RewardedInterstitial and the rewarded ad
        // is next.
        bool preferRewarded = kind == AdType.REWARDED
            ? r != null && (ri == null || previous != AdConstants.RewardedAdsShowState.Rewarded)
            : !(ri != null && (r == null || previous != AdConstants.RewardedAdsShowState.RewardedInterstitial)) && r != null;
        if (preferRewarded)
        {
            AdDecisionTrace.Active?.Decide("shown", "the rewarded ad");
            lock (_loadLock) isRewardedAdBeingRequested = false;
            BeginRewardedShow(r);
            r.Show();
        }
        else if (ri != null)
        {
            AdDecisionTrace.Active?.Decide("shown", "the rewarded interstitial");
            lock (_loadLock) isRewardedInterstitialAdBeingRequested = false;
            BeginRewardedShow(ri);
            // This kind reports its reward through the callback given to Show; RewardedAd reports
            // it through the EarnedReward event.
            ri.Show(reward => Callback_RewardedInterstitialAdEarnedReward(ri, reward));
        }
        else
        {
            // None excludes neither kind, so the next choice with both ready goes to the kind
            // asked for.
            AdConstants.previousRewardedAdShown = AdConstants.RewardedAdsShowState.None;
            AdDecisionTrace.Active?.Decide("pending", "no rewarded kind is ready: the no-ad path runs after its delay");
            showNoRewardedAdDialog();
            // Loads only the kind asked for. The player gets the no-ad outcome now, and the ad
            // serves a later request.
            if (kind == AdType.REWARDED) RequestAndLoadRewardedAd(); else RequestAndLoadRewardedInterstitialAd();
        }
    }

    // A reward earned after an earlier decision must not pay for this show: the slate is clean as it starts.
    void BeginRewardedShow(object ad)
    {
        AdConstants.sawRewarded = false;
        PutOnScreen(ad);
    }

    void SubscribeRewardedShow(RewardedAd ad)
    {
        ad.Opening += () => Callback_RewardedAdShowing(ad);
        ad.FailedToShow += e => Callback_RewardedAdShowingFailed(ad, e);
        ad.Closed += () => Callback_RewardedAdClosed(ad);
        ad.EarnedReward += reward => Callback_RewardedAdEarnedReward(ad, reward);
        if (sendAdPaidEvents) ad.Paid += v => Callback_RewardedAdPaidEvent(ad, v);
    }

    /// <summary>
    /// Called after a successful load, because the object does not exist earlier. The reward
    /// handler is missing here because it goes to Show.
    /// </summary>
    void SubscribeRewardedInterstitial(RewardedInterstitialAd ad)
    {
        ad.Presented += () => Callback_RewardedInterstitialAdShowing(ad);
        ad.FailedToPresent += e => Callback_RewardedInterstitialAdShowingFailed(ad, e);
        ad.Dismissed += () => Callback_RewardedInterstitialAdClosed(ad);
        if (sendAdPaidEvents) ad.Paid += v => Callback_RewardedInterstitialAdPaidEvents(ad, v);
    }

    bool Holds(RewardedAd ad)
    {
        lock (_loadLock) return ReferenceEquals(ad, rewardedAd);
    }

    void Callback_RewardedAdShowing(RewardedAd ad)
    {
        if (!Holds(ad)) return;
        Debug.Log("(------ SHOWING REWARDED AD ------");
        ReportAdAnalysis("REWARDED");
        // Recorded only if the other rewarded kind has a unit id, since without it there is
        // nothing to alternate with.
        if (!string.IsNullOrEmpty(ANDROID_Rewarded_Interstitial)) AdConstants.previousRewardedAdShown = AdConstants.RewardedAdsShowState.Rewarded;
        RewardedAdShowing();
        lock (_loadLock) isRewardedAdBeingRequested = false;
    }

    void Callback_RewardedAdShowingFailed(RewardedAd ad, AdError error)
    {
        if (!Holds(ad)) return;
        Debug.Log("(------ SHOWING FAILED REWARDED AD ------");
        lock (_loadLock)
        {
            isRewardedAdBeingRequested = false;
            // Emptied before Destroy, so that no later show picks the failed ad.
            rewardedAd = null;
        }
        ad.Destroy();
        OffScreen(ad);
        AdConstants.IsAdWasShowing = false;
        // The no-ad path runs without the delay used by showNoRewardedAdDialog, and on the main
        // thread because it can open a dialog.
        OnMainThread(NoRewardedAdAvailable);
        RewardedAdShowingFailed();
    }

    void Callback_RewardedAdEarnedReward(RewardedAd ad, Reward reward)
    {
        if (!Holds(ad)) return;
        if (showLogs) Debug.Log("------ WATCHED REWARDED AD ------");
        // Only notes the reward; nothing is paid here. DecideForReward reads sawRewarded after the
        // ad has closed.
        AdConstants.sawCompleteRewardedAd = true;
        AdConstants.sawRewarded = true;
    }

    void Callback_RewardedAdClosed(RewardedAd ad)
    {
        if (!Holds(ad)) return;
        Debug.Log("(------ CLOSED REWARDED AD ------");
        lock (_loadLock) isRewardedAdBeingRequested = false;
        OffScreen(ad);
        // Queued for the main thread. The closed ad remains in rewardedAd until LoadRewarded
        // replaces it.
        OnMainThread(RequestAndLoadRewardedAd);
        HandDecisionToMainThread();
    }

    void Callback_RewardedAdPaidEvent(RewardedAd ad, AdValue value)
    {
        Debug.Log("(------ PAID EVENT REWARDED AD ------");
        ReportPaid("REWARDED", ad.GetResponseInfo(), value);
    }

    bool Holds(RewardedInterstitialAd ad)
    {
        // Once the slot is emptied or refilled, later events of the old ad fail this test and are
        // ignored.
        lock (_loadLock) return ReferenceEquals(ad, rewardedInterstitialAd);
    }

    void Callback_RewardedInterstitialAdShowing(RewardedInterstitialAd ad)
    {
        if (!Holds(ad)) return;
        Debug.Log("(------ SHOWING REWARDED INTERSTITIAL AD ------");
        ReportAdAnalysis("REWARDED_INTERSTITIAL");
        AdConstants.previousRewardedAdShown = AdConstants.RewardedAdsShowState.RewardedInterstitial;
        RewardedInterstitialAdShowing();
        lock (_loadLock) isRewardedInterstitialAdBeingRequested = false;
    }

    void Callback_RewardedInterstitialAdShowingFailed(RewardedInterstitialAd ad, AdError error)
    {
        if (!Holds(ad)) return;
        Debug.Log("(------ SHOWING FAILED REWARDED INTERSTITIAL AD ------");
        lock (_loadLock)
        {
            isRewardedInterstitialAdBeingRequested = false;
            rewardedInterstitialAd = null;
        }
        ad.Destroy();
        OffScreen(ad);
        AdConstants.IsAdWasShowing = false;
        OnMainThread(NoRewardedAdAvailable);
        RewardedInterstitialAdShowingFailed();
    }

    void Callback_RewardedInterstitialAdEarnedReward(RewardedInterstitialAd ad, Reward reward)
    {
        if (!Holds(ad)) return;
        if (showLogs) Debug.Log("------ WATCHED REWARDED INTERSTITIAL AD ------");
        AdConstants.sawCompleteRewardedAd = true;
        AdConstants.sawRewarded = true;
    }

    void Callback_RewardedInterstitialAdClosed(RewardedInterstitialAd ad)
    {
        if (!Holds(ad)) return;
        Debug.Log("(------ CLOSED REWARDED INTERSTITIAL AD ------");
        lock (_loadLock)
        {
            isRewardedInterstitialAdBeingRequested = false;
            // A non-null slot counts as ready for this kind, with no IsLoaded test, so a used ad
            // must leave it at once or it would be offered again.
            rewardedInterstitialAd = null;
        }
        ad.Destroy();
        OffScreen(ad);
        OnMainThread(RequestAndLoadRewardedInterstitialAd);
        AdConstants.IsAdWasShowing = true;
        HandDecisionToMainThread();
    }

    void Callback_RewardedInterstitialAdPaidEvents(RewardedInterstitialAd ad, AdValue value)
    {
        Debug.Log("(------ PAID EVENT REWARDED INTERSTITIAL AD ------");
        ReportPaid("REWARDED_INTERSTITIAL", ad.GetResponseInfo(), value);
    }

    // ----- the reward decision and the no-ad path -----

    void HandDecisionToMainThread()
    {
        // Calling DecideForReward here only creates the iterator; its body first runs when the
        // dispatcher or StartCoroutine advances it on the main thread.
        if (MainThreadDispatcher.Exists()) MainThreadDispatcher.Instance().Enqueue(DecideForReward());
        else OnMainThread(() => StartCoroutine(DecideForReward()));
    }

    public IEnumerator DecideForReward()
    {
        // Waits in real time, so a game paused through its time scale does not hold up the
        // decision.
        yield return new WaitForSecondsRealtime(delayForGaveReward);
        if (AdConstants.sawRewarded) GaveReward();
        else CancelRewardedAd();
        // Cleared after use so that one reward pays once. Raise catches listener exceptions, so
        // this line is reached even if a listener fails.
        AdConstants.sawRewarded = false;
        AdConstants.isRewardedAdClosed = false;
    }

    /// <summary>
    /// Shows no dialog itself: after delayForNoReward seconds of real time, NoRewardedAdAvailable
    /// chooses between a cross-promotion and the no-reward notification. StartCoroutine requires
    /// the main thread.
    /// </summary>
    public void showNoRewardedAdDialog() => StartCoroutine(NoRewardAfterDelay());

    IEnumerator NoRewardAfterDelay()
    {
        yield return new WaitForSecondsRealtime(delayForNoReward);
        NoRewardedAdAvailable();
    }

    public void NoRewardedAdAvailable()
    {
        AdDecisionTrace.Active?.FollowUp(CanShowCrossPromotions() ? "cross-promotion (rewarded)" : "no reward: the no-ad notification");
        if (CanShowCrossPromotions())
        {
            // Passing true skips the connection test in ShowCrossPromo, so the offer also appears
            // offline. The return keeps NoReward from being raised as well.
            ShowCrossPromo(true);
            return;
        }
        ReportAdAnalysis("NO_REWARD");
        if (showLogs) Debug.Log("------ NO REWARDED AD AVAILABLE -------");
        NoReward();
    }

    public void RewardedAdNotAvailable()
    {
        // The menu is told first that no reward was earned; this does not depend on a dialog being
        // set.
        DontRewardUser();
        GameObject dialog;
        // Asks the engine for network reachability to choose the text, not the game's own
        // GetInternetStatus.
        if (Application.internetReachability != NetworkReachability.NotReachable)
        {
            Debug.Log("Ad Not Available");
            AdDecisionTrace.Active?.FollowUp("no-ad dialog \"Ad Not Available\"");
            dialog = rewardedAdNotAvailable;
        }
        else
        {
            Debug.Log("Internet Not Available");
            AdDecisionTrace.Active?.FollowUp("no-ad dialog \"Internet Not Available\"");
            dialog = internetNotAvailable;
        }
        // A template that is not set means no dialog; the menu has been informed all the same.
        if (dialog != null) StartCoroutine(ShowDialogue(dialog));
    }

    public IEnumerator ShowDialogue(GameObject template)
    {
        var dialog = Instantiate(template);
        // Counts scaled game time, unlike the reward delays, so the dialog stays longer than 10
        // real seconds if the game is slowed or paused.
        yield return new WaitForSeconds(DialogSeconds);
        // The copy may be gone by now, for example through a scene change, and the engine's null
        // test covers destroyed objects.
        if (dialog != null) Destroy(dialog);
    }

    public void OnAdLoadingComplete()
    {
        // Goes by the plain kind last noted in ShowStaticAd or ShowInterstitialAd and enters that
        // method directly, without the gates of ShowAd.
        if (cur_AdType == AdType.INTERSTITIAL)
        {
            if (showLogs) Debug.Log("------ Loading Complete For INTERSTITIAL AD -------");
            ShowInterstitialAd(false);
        }
        else if (cur_AdType == AdType.STATIC)
        {
            if (showLogs) Debug.Log("------ Loading Complete For STATIC AD -------");
            ShowStaticAd(false);
        }
    }

    // ----- helpers -----

    void PaidEvent(AdType kind, ResponseInfo info, AdValue value)
    {
        // No Holds test on this path, so a payment is reported even if its ad has already left the
        // slot.
        Debug.Log(kind == AdType.STATIC ? "(------ PAID EVENT STATIC AD ------" : "(------ PAID EVENT INTERSTITIAL AD ------");
        ReportPaid(kind.ToString(), info, value);
    }

    void PutOnScreen(object ad)
    {
        // Set for every full-screen kind; the handlers for failed shows and the app-open close
        // take it back.
        AdConstants.IsAdWasShowing = true;
        Interlocked.Exchange(ref _onScreen, ad);
    }

    /// <summary>
    /// Clears the mark only if it still belongs to this ad. Example: ad A closes late while B is on
    /// screen; the comparison fails and B stays marked.
    /// </summary>
    void OffScreen(object ad) => Interlocked.CompareExchange(ref _onScreen, null, ad);

    /// <summary>Whether a full-screen ad of this controller is on screen now.</summary>
    public bool FullScreenAdShowing => Volatile.Read(ref _onScreen) != null;
}
