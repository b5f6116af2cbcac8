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

    internal void MarkShown() => _loaded = false;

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
