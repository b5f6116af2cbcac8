namespace AdNetwork;

/// <summary>
/// What every ad object of the client shares: its ad unit, its load in flight, its loaded state and the raising
/// of its notifications, where a throwing listener is logged and the other listeners still run. A destroyed
/// object raises nothing more, also for an outcome already queued.
/// </summary>
public abstract class AdObject
{
    internal readonly AdNetworkSystem Network;
    // Guarded by the network's lock.
    internal PendingLoad Current;
    internal int Generation;
    volatile bool _destroyed;
    volatile bool _loaded;
    volatile int _showState;
    volatile ResponseInfo _responseInfo;

    public string AdUnitId { get; }
    public AdKind Kind { get; }

    private protected AdObject(string adUnitId, AdKind kind)
    {
        AdUnitId = adUnitId ?? "";
        Kind = kind;
        Network = AdClient.Network;
    }

    public bool IsDestroyed => _destroyed;
    internal bool LoadedCore => _loaded && !_destroyed;
    internal ResponseInfo ResponseCore => _destroyed ? null : _responseInfo;
    internal bool Silenced => _destroyed || Network == null || Network.IsDisposed;

    internal void StartLoad(AdRequest request)
    {
        if (_destroyed)
        {
            AdClient.Warn($"{this}: Load after Destroy is ignored.");
            return;
        }
        if (Network == null || Network.IsDisposed)
        {
            AdClient.Warn($"{this}: Load ignored, the ad client is not running (AdClient.Install was not called for this runtime).");
            return;
        }
        Network.BeginLoad(this, request);
    }

    internal void StartShow(Action<Reward> onReward)
    {
        if (_destroyed)
        {
            AdClient.Warn($"{this}: Show after Destroy is ignored (a destroyed ad raises nothing more); load a new ad.");
            return;
        }
        if (Network == null || Network.IsDisposed)
        {
            AdClient.Warn($"{this}: Show ignored, the ad client is not running (AdClient.Install was not called for this runtime).");
            return;
        }
        Network.RequestShow(this, onReward);
    }

    internal void DestroyCore()
    {
        if (_destroyed) return;
        _destroyed = true;
        _loaded = false;
        Network?.CancelLoad(this);
    }

    /// <summary>A new load makes the object unloaded until it answers (called under the network's lock).</summary>
    internal void ResetLoaded()
    {
        _loaded = false;
        _responseInfo = null;
    }

    /// <summary>Takes a load's outcome on the delivery thread, then raises the kind's notification.</summary>
    internal abstract void DeliverLoadOutcome(LoadAdError error, ResponseInfo response, int generation);

    /// <summary>Takes a failed show on the delivery thread.</summary>
    internal virtual void DeliverShowFailure(AdError error) { }

    /// <summary>Records a fill, unless a newer load of this object has started since.</summary>
    internal void MarkLoaded(ResponseInfo response, int generation)
    {
        if (_destroyed) return;
        lock (Network.Lock)
        {
            if (generation != Generation) return;
            _responseInfo = response;
            _loaded = true;
        }
    }

    /// <summary>Whether the ad has been shown (or its one show failed after it was loaded): an ad object shows once.</summary>
    public bool WasShown => _showState != ShowNone;

    internal const int ShowNone = 0, ShowUp = 1, ShowDone = 2;
    internal int ShowState => _showState;

    /// <summary>The ad is spent: on screen now (<see cref="ShowUp"/>) or done with (<see cref="ShowDone"/>).</summary>
    internal void MarkShown(int state)
    {
        _loaded = false;
        _showState = state;
    }

    /// <summary>How the creative names this kind of ad.</summary>
    internal string KindLabel => Kind switch
    {
        AdKind.Interstitial => "Interstitial",
        AdKind.Rewarded => "Rewarded",
        AdKind.RewardedInterstitial => "Rewarded interstitial",
        AdKind.AppOpen => "App open",
        _ => "Banner",
    };

    internal bool IsRewardedKind => Kind is AdKind.Rewarded or AdKind.RewardedInterstitial;

    // The kind's own notifications for a show, raised on the delivery thread.
    internal virtual void RaiseShowOpened() { }
    internal virtual void RaiseShowClosed() { }
    internal virtual void RaiseShowPaid(AdValue value) { }
    internal virtual void RaiseShowReward(Reward reward) { }
    internal virtual Reward ShowReward => null;

    private protected void Raise(Action listeners, string what)
    {
        if (listeners == null || Silenced) return;
        foreach (var d in listeners.GetInvocationList())
        {
            if (Silenced) return;
            try { ((Action)d)(); }
            catch (Exception e) { Network.ListenerFault(this, what, e); }
        }
    }

    private protected void Raise<T>(Action<T> listeners, T arg, string what)
    {
        if (listeners == null || Silenced) return;
        foreach (var d in listeners.GetInvocationList())
        {
            if (Silenced) return;
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Network.ListenerFault(this, what, e); }
        }
    }

    private protected void Raise<T1, T2>(Action<T1, T2> listeners, T1 a, T2 b, string what)
    {
        if (listeners == null || Silenced) return;
        foreach (var d in listeners.GetInvocationList())
        {
            if (Silenced) return;
            try { ((Action<T1, T2>)d)(a, b); }
            catch (Exception e) { Network.ListenerFault(this, what, e); }
        }
    }

    public override string ToString() => $"{GetType().Name} '{AdUnitId}'";
}
