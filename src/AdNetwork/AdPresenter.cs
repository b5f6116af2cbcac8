using Engine.UI;

namespace AdNetwork;

/// <summary>
/// Puts full-screen test creatives up over the game, as a phone's ad activity does: the game is held and loses the
/// focus while one is up and gets both back after the close notification has been delivered. Interstitial and
/// app-open creatives offer their close control after the close delay; rewarded ones count down to the reward, and a
/// close before it asks whether to give the reward up. Times are real seconds of the runtime's clock. While up, the
/// creative takes all input: its controls are scene objects under "AdOverlay" ("closeAd()", "rewardCountdownTxt",
/// and the early-close question's "confirmCloseAd()" and "resumeAd()"), and Escape acts as the back key.
/// </summary>
[RunsWhileHeld]
public sealed class AdPresenter : EngineSystem
{
    enum Phase { Idle, Up, Closing }

    readonly AdNetworkSystem _network;
    readonly double _closeDelay;
    readonly double _rewardCountdown;
    readonly AdCreativeArt _art = new();
    AdOverlay _overlay;
    Phase _phase;
    AdObject _ad;
    Action<Reward> _onReward;
    double _lastNow;
    double _watched;
    bool _paidPosted;
    bool _earned;
    bool _asking;
    int _shownSeconds = -1;
    volatile bool _closeDelivered;
    string[] _countdownTexts = Array.Empty<string>();
    long _shows;

    internal AdPresenter(AdNetworkSystem network, AdNetworkSettings settings)
    {
        _network = network;
        _closeDelay = settings.CloseDelay;
        _rewardCountdown = settings.RewardCountdown;
    }

    // ----- hooks -----

    /// <summary>After every other system, so the creative is the last thing drawn in the overlay pass.</summary>
    public override int Order => 10000;

    public override void BeforeUpdate()
    {
        if (_phase == Phase.Closing)
        {
            // The game gets its frames and focus back only once its close listeners have heard the close.
            if (_closeDelivered) Finish();
            return;
        }
        if (_phase != Phase.Up) return;
        double now = Runtime.TimeState.realtime;
        double dt = Math.Max(0, now - _lastNow);
        _lastNow = now;
        // The video stands still while the viewer is asked whether to leave it.
        if (!_asking) _watched += dt;
        if (!_paidPosted)
        {
            _paidPosted = true;
            var ad = _ad;
            var value = _network.DrawPaidValue(ad.Kind);
            _network.Post(new Delivery(ad, () => ad.RaiseShowPaid(value)));
        }
        if (_ad.IsRewardedKind && !_earned && _watched >= _rewardCountdown - 1e-9) Earn();
        Refresh();
        if (Runtime.Input.GetKeyDown(KeyCode.Escape))
        {
            if (_asking) Resume();
            else if (CanClose) RequestClose();
        }
    }

    public override void RenderOverlay(Engine.Rendering.IGraphics g)
    {
        if (_phase == Phase.Idle) return;
        if (_phase == Phase.Closing)
        {
            // Between the creative going away and the game coming back the screen stays covered.
            g.FillRect(new Rect(0, 0, g.Width, g.Height), Color.black);
            return;
        }
        _art.Draw(g, this, _overlay, (float)_watched, Runtime.TimeState.realtime);
    }

    public override void Dispose()
    {
        if (_phase != Phase.Idle) Runtime.Release(this);
        _phase = Phase.Idle;
        _ad = null;
    }

    // ----- inspection -----

    /// <summary>A creative is up, or its close is still on the way to the listeners.</summary>
    public bool IsBusy => _phase != Phase.Idle;
    /// <summary>A creative is on screen.</summary>
    public bool IsShowing => _phase == Phase.Up;
    /// <summary>The kind on screen, or null.</summary>
    public AdKind? ShowingKind => _phase == Phase.Up ? _ad.Kind : null;
    public string ShowingAdUnitId => _phase == Phase.Up ? _ad.AdUnitId : null;
    /// <summary>The close control is offered (for a rewarded creative before its reward, closing asks first).</summary>
    public bool CanClose => _phase == Phase.Up && !_asking && (_earned || _watched >= _closeDelay - 1e-9);
    /// <summary>The early-close question of a rewarded creative is up.</summary>
    public bool IsAsking => _asking;
    public bool RewardEarned => _earned;
    /// <summary>Seconds of the creative watched so far (not counting the early-close question).</summary>
    public double SecondsWatched => _watched;
    /// <summary>Whole seconds left to the reward as the countdown shows them; 0 once earned or for other kinds.</summary>
    public int SecondsToReward => _phase == Phase.Up && _ad.IsRewardedKind && !_earned ? (int)Math.Ceiling(_rewardCountdown - _watched - 1e-9) : 0;
    public double CloseDelay => _closeDelay;
    public double RewardCountdown => _rewardCountdown;
    /// <summary>Creatives put up since start.</summary>
    public long ShowsStarted => Interlocked.Read(ref _shows);

    internal AdObject Ad => _ad;

    // ----- operations -----

    /// <summary>Puts the creative of a loaded ad up (main thread; the network has checked it may show).</summary>
    internal void Present(AdObject ad, Action<Reward> onReward)
    {
        _overlay ??= new AdOverlay(RequestClose, ConfirmClose, Resume);
        _ad = ad;
        _onReward = onReward;
        _phase = Phase.Up;
        _lastNow = Runtime.TimeState.realtime;
        _watched = 0;
        _paidPosted = _earned = _asking = false;
        _closeDelivered = false;
        _shownSeconds = -1;
        PrepareCountdownTexts();
        Interlocked.Increment(ref _shows);
        _overlay.Show(ad);
        _art.Begin(ad);
        Refresh();
        // The game hears it lose the focus before the opening notification is posted, whatever thread delivers it.
        Runtime.Hold(this);
        _network.Post(new Delivery(ad, ad.RaiseShowOpened));
    }

    // The close control, or Escape where it is offered.
    void RequestClose()
    {
        if (!CanClose) return;
        if (_ad.IsRewardedKind && !_earned)
        {
            _asking = true;
            Refresh();
            return;
        }
        Close();
    }

    void ConfirmClose()
    {
        if (_phase == Phase.Up && _asking) Close();
    }

    void Resume()
    {
        if (!_asking) return;
        _asking = false;
        _lastNow = Runtime.TimeState.realtime;
        Refresh();
    }

    void Earn()
    {
        _earned = true;
        var ad = _ad;
        var reward = ad.ShowReward ?? new Reward("Reward", 1);
        var callback = _onReward;
        if (ad is RewardedInterstitialAd ri) ri.OnEarnedReward = callback;
        _network.Post(new Delivery(ad, () => ad.RaiseShowReward(reward)));
    }

    void Close()
    {
        var ad = _ad;
        _phase = Phase.Closing;
        _asking = false;
        _overlay.Hide();
        // Posted without a source, so the hold ends even when the ad was destroyed while up (then nothing is raised).
        _network.Post(new Delivery(null, () =>
        {
            try { ad.RaiseShowClosed(); }
            finally { _closeDelivered = true; }
        }));
        if (_network.IsDisposed) _closeDelivered = true;
    }

    void Finish()
    {
        var ad = _ad;
        _phase = Phase.Idle;
        _ad = null;
        _onReward = null;
        ad.MarkShown(AdObject.ShowDone);
        if (ad is RewardedInterstitialAd ri) ri.OnEarnedReward = null;
        Runtime.Release(this);
    }

    // ----- helpers -----

    // The controls follow the state: the close control usable when offered, the countdown text when its second changes.
    void Refresh()
    {
        var o = _overlay;
        bool closable = CanClose;
        if (o.Close.interactable != closable) o.Close.interactable = closable;
        if (o.Confirm.gameObject.activeSelf != _asking) o.Confirm.gameObject.SetActive(_asking);
        if (!_ad.IsRewardedKind) return;
        int seconds = _earned ? 0 : SecondsToReward;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        o.Countdown.text = _earned ? "Reward granted" : _countdownTexts[Math.Min(seconds, _countdownTexts.Length - 1)];
    }

    void PrepareCountdownTexts()
    {
        int n = (int)Math.Ceiling(_rewardCountdown) + 1;
        if (_countdownTexts.Length == n) return;
        _countdownTexts = new string[n];
        for (int i = 0; i < n; i++) _countdownTexts[i] = "Reward in " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
