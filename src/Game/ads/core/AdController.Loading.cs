/*
 * Decides when a queued ad kind may load, starts the load and handles its answer. A load goes
 * through Request, which refuses it, queues it or passes it to PerformLoad. The answer comes back
 * through a Callback_ method, which updates slot and flags, raises a notification and has
 * AfterLoad bring OnLoadAnswered to the main thread. That method asks for the next kind, so one
 * answer drives the next load. The ad slots, the in-flight flags and methodstobeloaded are shared
 * between threads and written under _loadLock, while calls to Load and notifications run outside
 * it.
 */
using AdNetwork;

namespace Game;

// Loading the four queued full-screen kinds. During the first load pass every request goes straight through and
// a skipped kind hands on to the next; afterwards a kind of one group (static and interstitial, or the two
// rewarded kinds) waits in the load queue while a kind of the other group loads.
public partial class AdController
{
    /// <summary>
    /// OPEN_AD has no row and does nothing here: RequestAndLoadOpenAd loads that kind, outside the
    /// queue and the first pass.
    /// </summary>
    public void LoadAd(AdType type)
    {
        switch (type)
        {
            case AdType.STATIC: RequestAndLoadStaticlAd(); break;
            case AdType.INTERSTITIAL: RequestAndLoadInterstitialAd(); break;
            case AdType.REWARDED: RequestAndLoadRewardedAd(); break;
            case AdType.REWARDED_INTERSTITIAL: RequestAndLoadRewardedInterstitialAd(); break;
        }
    }

    public void RequestAndLoadStaticlAd() => Request(AdType.STATIC);
    public void RequestAndLoadInterstitialAd() => Request(AdType.INTERSTITIAL);
    public void RequestAndLoadRewardedAd() => Request(AdType.REWARDED);
    public void RequestAndLoadRewardedInterstitialAd() => Request(AdType.REWARDED_INTERSTITIAL);
    public void RequestStatic() => RequestAndLoadStaticlAd();
    public void RequestInterstitial() => RequestAndLoadInterstitialAd();
    public void RequestRewarded() => RequestAndLoadRewardedAd();
    public void RequestRewardedInterstitial() => RequestAndLoadRewardedInterstitialAd();

    /// <summary>The queued kinds, for tests and the inspector: a copy taken under the lock.</summary>
    public AdType[] LoadQueue()
    {
        lock (_loadLock) return methodstobeloaded.ToArray();
    }

    /// <summary>
    /// The outcome is decided under the lock. Example after the first pass: with an interstitial in
    /// flight, a request for REWARDED is queued, while one for STATIC loads at once because it
    /// shares the group.
    /// </summary>
    void Request(AdType kind)
    {
        bool perform;
        lock (_loadLock)
        {
            bool inFlight = BeingRequested(kind);
            // A static load in flight ends the call, since its own answer will continue the first
            // pass. Another kind in flight counts as refused below, so during the pass it hands on
            // to the next kind.
            if (kind == AdType.STATIC && inFlight) return;
            // Only the plain kinds depend on shouldDisplayAds; the rewarded ones may load without
            // it.
            bool allowed = !string.IsNullOrEmpty(UnitId(kind))
                && (!IsPlain(kind) || AdConstants.shouldDisplayAds())
                && AdConstants.GetInternetStatus()
                && !inFlight
                && SwitchOn(kind);
            if (!allowed)
            {
                if (kind == AdType.STATIC) isStaticAdBeingRequested = false;
                perform = false;
            }
            else if (isFirstAdsFlowdone && OtherGroupInFlight(kind))
            {
                // Contains keeps a kind in the queue at most once, so repeated requests during one
                // wait lead to a single load.
                if (!methodstobeloaded.Contains(kind)) methodstobeloaded.Add(kind);
                return;
            }
            else
            {
                // A kind that loads now must leave the queue, or the next drain would request it a
                // second time.
                if (isFirstAdsFlowdone) methodstobeloaded.Remove(kind);
                perform = true;
            }
        }
        // Runs after the lock is released, because PerformLoad calls into the ad network.
        if (perform) PerformLoad(kind);
        else if (!isFirstAdsFlowdone) ContinueFirstPass(kind);
    }

    /// <summary>
    /// The order is REWARDED, STATIC, INTERSTITIAL, REWARDED_INTERSTITIAL. While kinds are refused,
    /// Request and this method call each other. Example: offline, a request for REWARDED runs
    /// through all four in one call stack, loads nothing and still ends the pass.
    /// </summary>
    void ContinueFirstPass(AdType after)
    {
        switch (after)
        {
            case AdType.REWARDED: Request(AdType.STATIC); break;
            case AdType.STATIC: Request(AdType.INTERSTITIAL); break;
            case AdType.INTERSTITIAL: Request(AdType.REWARDED_INTERSTITIAL); break;
            case AdType.REWARDED_INTERSTITIAL:
                // From here on Request applies the group rule. canShowAds opens the gate in ShowAd
                // even if no kind was loaded.
                isFirstAdsFlowdone = true;
                canShowAds = true;
                break;
        }
    }

    /// <summary>After a load of the kind has answered (either way): go on with the pass, or drain the other group.</summary>
    void OnLoadAnswered(AdType kind)
    {
        if (!isFirstAdsFlowdone)
        {
            ContinueFirstPass(kind);
            return;
        }
        AdType first, second;
        lock (_loadLock)
        {
            // The other group waits until both kinds of this one have answered. Example: STATIC
            // and INTERSTITIAL are in flight and REWARDED is queued. The static answer returns
            // here; the interstitial answer goes on and requests REWARDED.
            if (BeingRequested(PartnerOf(kind))) return;
            (first, second) = IsPlain(kind) ? (AdType.REWARDED, AdType.REWARDED_INTERSTITIAL) : (AdType.STATIC, AdType.INTERSTITIAL);
        }
        // Taken out before the request, because Request may queue the kind again if this group has
        // started another load. A kind that is refused here, for instance while offline, is not
        // put back.
        if (Dequeue(first)) Request(first);
        if (Dequeue(second)) Request(second);
    }

    /// <summary>
    /// Remove tells whether the kind was queued, so test and removal are one step and two callers
    /// cannot both take the entry.
    /// </summary>
    bool Dequeue(AdType kind)
    {
        lock (_loadLock) return methodstobeloaded.Remove(kind);
    }

    void PerformLoad(AdType kind)
    {
        switch (kind)
        {
            case AdType.STATIC:
                if (showLogs) Debug.Log("------ REQUESTING STATIC AD -------");
                LoadPlain(ref staticAd, ANDROID_Static, AdType.STATIC);
                break;
            case AdType.INTERSTITIAL:
                if (showLogs) Debug.Log("------ REQUESTING INTERSITIAL AD -------");
                LoadPlain(ref interstitialAd, ANDROID_Interstitial, AdType.INTERSTITIAL);
                break;
            case AdType.REWARDED: LoadRewarded(); break;
            case AdType.REWARDED_INTERSTITIAL: LoadRewardedInterstitial(); break;
        }
    }

    /// <summary>
    /// Through ref the new ad lands in staticAd or interstitialAd itself. Handlers are attached and
    /// the flag is raised before Load, so a quick answer finds both in place. Load uses the local
    /// variable because the slot may hold another ad once the lock is released.
    /// </summary>
    void LoadPlain(ref InterstitialAd slot, string unitId, AdType kind)
    {
        InterstitialAd ad;
        lock (_loadLock)
        {
            slot?.Destroy();
            slot = ad = new InterstitialAd(unitId);
            SubscribePlain(ad, kind);
            if (kind == AdType.STATIC) isStaticAdBeingRequested = true;
            else isInterstitialAdBeingRequested = true;
        }
        ad.Load(CreateAdRequest());
    }

    void LoadRewarded()
    {
        if (showLogs) Debug.Log("------ REQUESTING REWARDED AD -------");
        RewardedAd ad;
        lock (_loadLock)
        {
            rewardedAd?.Destroy();
            rewardedAd = ad = new RewardedAd(ANDROID_Rewarded);
        }
        SubscribeRewarded(ad);
        // Must come before Load: the answer clears this flag, and setting it afterwards could
        // leave it up and block later rewarded loads.
        lock (_loadLock) isRewardedAdBeingRequested = true;
        ad.Load(CreateAdRequest());
    }

    void LoadRewardedInterstitial()
    {
        if (showLogs) Debug.Log("------ REQUESTING REWARDED INTERSTITIAL AD -------");
        int load;
        lock (_loadLock)
        {
            isRewardedInterstitialAdBeingRequested = true;
            rewardedInterstitialAd?.Destroy();
            // The slot stays null until a load succeeds, so for this kind a non-null slot means a
            // loaded ad.
            rewardedInterstitialAd = null;
            load = ++_rewardedInterstitialLoad;
        }
        // The lambda keeps this call's number. Example: if load 2 has begun when load 1 answers, 1
        // no longer equals _rewardedInterstitialLoad and the late ad is destroyed.
        RewardedInterstitialAd.Load(ANDROID_Rewarded_Interstitial, CreateAdRequest(), (ad, error) => RewardedInterstitialAdLoadCallback(load, ad, error));
    }

    // Which rewarded-interstitial load is the live one: an answer to an earlier, superseded load is dropped.
    int _rewardedInterstitialLoad;

    // ----- load answers (on the ad network's thread) -----

    public void Callback_StaticAdLoaded(InterstitialAd source)
    {
        lock (_loadLock)
        {
            // An event from an ad that has left the slot must not change the state of the ad now
            // in it.
            if (!ReferenceEquals(source, staticAd)) return;
            isStaticAdLoaded = true;
            isStaticAdBeingRequested = false;
        }
        Debug.Log("------ STATIC AD LOADED -------");
        StaticAdLoaded();
        AfterLoad(AdType.STATIC);
    }

    public void Callback_StaticAdLoadFailed(InterstitialAd source, LoadAdError error)
    {
        lock (_loadLock)
        {
            if (!ReferenceEquals(source, staticAd)) return;
            staticAd.Destroy();
            staticAd = null;
            // Goes true on failure too, so it tells that a load has answered; staticAd tells
            // whether an ad is held.
            isStaticAdLoaded = true;
            isStaticAdBeingRequested = false;
        }
        Debug.Log("(------  LOAD FAILED STATIC AD ------");
        LogLoadError(error);
        StaticAdLoadFailed();
        AfterLoad(AdType.STATIC);
    }

    public void Callback_InterstitialAdLoaded(InterstitialAd source)
    {
        lock (_loadLock)
        {
            if (!ReferenceEquals(source, interstitialAd)) return;
            isInterstitialLoaded = true;
            isInterstitialAdBeingRequested = false;
        }
        Debug.Log("(------ INTERSTITIAL AD LOADED ------");
        // The interstitial kind reports through the videoAd notifications.
        VideoAdLoaded();
        AfterLoad(AdType.INTERSTITIAL);
    }

    public void Callback_InterstitialAdLoadFailed(InterstitialAd source, LoadAdError error)
    {
        lock (_loadLock)
        {
            if (!ReferenceEquals(source, interstitialAd)) return;
            interstitialAd.Destroy();
            interstitialAd = null;
            isInterstitialLoaded = true;
            isInterstitialAdBeingRequested = false;
        }
        Debug.Log("(------ LOAD FAILED INTERSTITIAL AD ------");
        LogLoadError(error);
        VideoAdLoadFailed();
        AfterLoad(AdType.INTERSTITIAL);
    }

    public void Callback_RewardedAdLoaded(RewardedAd source)
    {
        lock (_loadLock)
        {
            if (!ReferenceEquals(source, rewardedAd)) return;
            isRewardedAdBeingRequested = false;
            isRewardedAdLoaded = true;
            // REWARDED stands first in the pass, so showing opens with its answer, before the
            // remaining kinds have loaded. A failed answer opens it as well.
            canShowAds = true;
        }
        Debug.Log("(------ REWARDED AD LOADED ------");
        RewardedAdLoaded();
        AfterLoad(AdType.REWARDED);
    }

    public void Callback_RewardedAdLoadFailed(RewardedAd source, LoadAdError error)
    {
        lock (_loadLock)
        {
            if (!ReferenceEquals(source, rewardedAd)) return;
            rewardedAd.Destroy();
            rewardedAd = null;
            isRewardedAdBeingRequested = false;
            isRewardedAdLoaded = true;
            canShowAds = true;
        }
        Debug.Log("(------ LOAD FAILED REWARDED AD ------");
        LogLoadError(error);
        RewardedAdLoadFailed();
        AfterLoad(AdType.REWARDED);
    }

    void RewardedInterstitialAdLoadCallback(int load, RewardedInterstitialAd ad, AdError error)
    {
        lock (_loadLock)
        {
            // The second test drops a repeated answer, since the first one has lowered the flag.
            if (load != _rewardedInterstitialLoad || !isRewardedInterstitialAdBeingRequested)
            {
                ad?.Destroy();
                return;
            }
            // Stored in the same locked step as the number check, so no newer load can begin in
            // between.
            if (ad != null && error == null) rewardedInterstitialAd = ad;
        }
        if (ad == null || error != null) Callback_RewardedInterstitialAdLoadFailed(error);
        else
        {
            Callback_RewardedInterstitialAdLoaded();
            SubscribeRewardedInterstitial(ad);
        }
    }

    public void Callback_RewardedInterstitialAdLoaded()
    {
        lock (_loadLock)
        {
            isRewardedInterstitialAdBeingRequested = false;
            isRewardedInterstitialLoaded = true;
        }
        Debug.Log("(------ REWARDED INTERSTITIAL AD LOADED ------");
        RewardedInterstitialAdLoaded();
        AfterLoad(AdType.REWARDED_INTERSTITIAL);
    }

    public void Callback_RewardedInterstitialAdLoadFailed(AdError error)
    {
        lock (_loadLock)
        {
            rewardedInterstitialAd?.Destroy();
            rewardedInterstitialAd = null;
            isRewardedInterstitialAdBeingRequested = false;
            isRewardedInterstitialLoaded = true;
        }
        Debug.Log("(------ LOAD FAILED REWARDED INTERSTITIAL AD ------");
        LogLoadError(error);
        RewardedInterstitialAdLoadFailed();
        AfterLoad(AdType.REWARDED_INTERSTITIAL);
    }

    // ----- subscriptions -----

    void SubscribePlain(InterstitialAd ad, AdType kind)
    {
        // Each handler captures its own ad and passes it as source, which the identity checks in
        // the callbacks rely on.
        if (kind == AdType.STATIC)
        {
            ad.Loaded += () => Callback_StaticAdLoaded(ad);
            ad.FailedToLoad += e => Callback_StaticAdLoadFailed(ad, e);
        }
        else
        {
            ad.Loaded += () => Callback_InterstitialAdLoaded(ad);
            ad.FailedToLoad += e => Callback_InterstitialAdLoadFailed(ad, e);
        }
        SubscribePlainShow(ad, kind);
    }

    void SubscribeRewarded(RewardedAd ad)
    {
        ad.Loaded += () => Callback_RewardedAdLoaded(ad);
        ad.FailedToLoad += e => Callback_RewardedAdLoadFailed(ad, e);
        SubscribeRewardedShow(ad);
    }

    // ----- helpers -----

    void AfterLoad(AdType kind) => OnMainThread(() => OnLoadAnswered(kind));

    void LogLoadError(AdError error)
    {
        // The error may be null: a rewarded interstitial answer with neither ad nor error also
        // counts as a failure.
        if (showLogs && error != null) Debug.Log("------ Load error " + error.Code + ": " + error.Message + " -------");
    }

    string UnitId(AdType kind) => kind switch
    {
        AdType.STATIC => ANDROID_Static,
        AdType.INTERSTITIAL => ANDROID_Interstitial,
        AdType.REWARDED => ANDROID_Rewarded,
        AdType.REWARDED_INTERSTITIAL => ANDROID_Rewarded_Interstitial,
        _ => ANDROID_OPEN_ADS,
    };

    static bool IsPlain(AdType kind) => kind is AdType.STATIC or AdType.INTERSTITIAL;

    /// <summary>
    /// The last arm is meant for REWARDED_INTERSTITIAL; pass only the four queued kinds.
    /// </summary>
    static AdType PartnerOf(AdType kind) => kind switch
    {
        AdType.STATIC => AdType.INTERSTITIAL,
        AdType.INTERSTITIAL => AdType.STATIC,
        AdType.REWARDED => AdType.REWARDED_INTERSTITIAL,
        _ => AdType.REWARDED,
    };

    static bool SwitchOn(AdType kind) => kind switch
    {
        AdType.STATIC => AdConstants.showStaticAd,
        AdType.INTERSTITIAL => AdConstants.showInterstitialAd,
        AdType.REWARDED => AdConstants.showRewardedAd,
        AdType.REWARDED_INTERSTITIAL => AdConstants.showRewardedInterstitialAd,
        _ => AdConstants.showAppOpenAd,
    };

    /// <summary>
    /// Takes no lock itself; Request and OnLoadAnswered call it while holding _loadLock.
    /// </summary>
    bool BeingRequested(AdType kind) => kind switch
    {
        AdType.STATIC => isStaticAdBeingRequested,
        AdType.INTERSTITIAL => isInterstitialAdBeingRequested,
        AdType.REWARDED => isRewardedAdBeingRequested,
        AdType.REWARDED_INTERSTITIAL => isRewardedInterstitialAdBeingRequested,
        _ => false,
    };

    /// <summary>
    /// Looks only at the opposite group, so the two kinds of one group may load side by side. Call
    /// it under _loadLock.
    /// </summary>
    bool OtherGroupInFlight(AdType kind) => IsPlain(kind)
        ? isRewardedAdBeingRequested || isRewardedInterstitialAdBeingRequested
        : isStaticAdBeingRequested || isInterstitialAdBeingRequested;
}
