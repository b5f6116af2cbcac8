using System.Collections.Concurrent;
using System.Globalization;

namespace AdNetwork;

/// <summary>
/// The simulated ad network inside one runtime. Loads are decided when requested (from the client's own seeded
/// streams, one per kind, so a seeded run repeats) and answered when the runtime's real-time clock reaches their
/// latency, checked once per frame; notifications then go to the delivery thread, or to the main thread at the
/// frame boundary. Also the inspection surface: the request log per ad unit.
/// </summary>
[RunsWhileHeld]
public sealed class AdNetworkSystem : EngineSystem
{
    static readonly string[] Adapters = { "AdNetwork.Adapters.DemoExchange", "AdNetwork.Adapters.DemoVideo", "AdNetwork.Adapters.DemoMediation" };
    static readonly AdapterStatus[] AdapterStates =
    {
        new(AdapterState.Ready, "Ready", 112),
        new(AdapterState.Ready, "Ready", 187),
        new(AdapterState.NotReady, "Timeout: the mediation partner did not answer during initialisation.", 10000),
    };
    // Only adapters that initialised serve ads.
    static readonly string[] ServingAdapters = { Adapters[0], Adapters[1] };
    static readonly string[] KindTags = { "int", "rwd", "rwi", "apo", "ban" };
    // Simulated eCPM range in US dollars per kind; an impression earns a thousandth of it.
    static readonly (double min, double max)[] Ecpm = { (3, 9), (8, 20), (6, 15), (2, 6), (0.2, 1.2) };

    internal readonly object Lock = new();
    readonly AdNetworkSettings _settings;
    readonly Random[] _loadRandom = new Random[5];
    readonly Random[] _valueRandom = new Random[5];
    readonly Random[] _showRandom = new Random[5];
    readonly ConcurrentQueue<(AdObject ad, Action<Reward> onReward)> _showQueue = new();
    int _mainThreadId;
    readonly List<PendingLoad> _pending = new();
    readonly List<PendingLoad> _due = new();
    readonly ConcurrentQueue<Delivery> _mainQueue = new();
    readonly Dictionary<string, AdUnitLog> _logs = new(StringComparer.Ordinal);
    readonly List<Action<InitializationStatus>> _initWaiting = new();
    readonly List<Action<InitializationStatus>> _initRunning = new();
    AdDeliveryWorker _worker;
    InitializationStatus _status;
    double _initDueAt = double.PositiveInfinity;
    volatile bool _initialized;
    volatile int _pendingCount;
    volatile int _initWaitingCount;
    volatile bool _disposed;
    long _sequence;
    long _answered;

    internal AdNetworkSystem(AdNetworkSettings settings)
    {
        _settings = settings;
        int seed = settings.Seed ?? System.Random.Shared.Next();
        for (int i = 0; i < _loadRandom.Length; i++)
        {
            _loadRandom[i] = new Random(StreamSeed(seed, i, 1));
            _valueRandom[i] = new Random(StreamSeed(seed, i, 2));
            _showRandom[i] = new Random(StreamSeed(seed, i, 3));
        }
        Seed = seed;
    }

    // ----- hooks -----

    /// <summary>After the engine's own systems: the frame boundary where answers are handed out.</summary>
    public override int Order => 50;

    protected override void OnAttach()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        if (_settings.Events == AdEventDelivery.Worker)
            _worker = new AdDeliveryWorker(Run, e => Runtime.Log.Exception(e));
        Presenter = Runtime.AddSystem(new AdPresenter(this, _settings));
        Banners = Runtime.AddSystem(new BannerPresenter(this));
    }

    public override void BeforeUpdate()
    {
        if (_disposed) return;
        double now = Now;
        if (_pendingCount > 0) AnswerDue(now);
        if (_initWaitingCount > 0 && now >= _initDueAt) CompleteInitialization();
        if (!_mainQueue.IsEmpty) DrainMainQueue();
        if (!_showQueue.IsEmpty) DrainShowQueue();
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (Lock)
        {
            foreach (var p in _pending) Record(p, AdRequestOutcome.Dropped, null, double.NaN);
            foreach (var p in _pending) if (p.Owner.Current == p) p.Owner.Current = null;
            _pending.Clear();
            _pendingCount = 0;
            _initWaiting.Clear();
            _initWaitingCount = 0;
        }
        while (_mainQueue.TryDequeue(out _)) { }
        while (_showQueue.TryDequeue(out _)) { }
        if (_worker != null && !_worker.Stop(TimeSpan.FromSeconds(2)))
            Runtime.Log.Write(LogLevel.Warning, "The ad client's delivery thread did not stop within 2 s (a listener is still running); it ends with the process.");
        AdClient.Uninstall(this);
    }

    // ----- inspection -----

    public AdEventDelivery Delivery => _settings.Events;
    /// <summary>What puts full-screen creatives up: its state and controls, for QA tools and tests.</summary>
    public AdPresenter Presenter { get; private set; }
    /// <summary>Outcomes QA tools force on the next loads and shows of a kind.</summary>
    public AdFaults Faults { get; } = new();

    /// <summary>What puts banner views on screen: their count and click areas, for QA tools and tests.</summary>
    public BannerPresenter Banners { get; private set; }
    public int Seed { get; }
    public bool IsDisposed => _disposed;
    public bool IsInitialized => _initialized;
    /// <summary>The adapters' initialisation status, or null before the initialisation has completed.</summary>
    public InitializationStatus Status => _initialized ? _status : null;
    public double LoadTimeout => _settings.LoadTimeout;
    /// <summary>The settings in force (a copy).</summary>
    public AdNetworkSettings Settings => _settings.Clone();
    /// <summary>The delivery thread's managed id, or -1 when notifications go to the main thread.</summary>
    public int DeliveryThreadId => _worker?.ThreadId ?? -1;
    public bool IsDeliveryThreadRunning => _worker?.IsRunning ?? false;
    public int LoadsInFlight => _pendingCount;
    public long LoadsRequested => Interlocked.Read(ref _sequence);
    public long LoadsAnswered => Interlocked.Read(ref _answered);

    public IReadOnlyList<string> AdUnitIds
    {
        get { lock (Lock) return _logs.Keys.ToArray(); }
    }

    /// <summary>The last requests of an ad unit, oldest first.</summary>
    public AdRequestRecord[] GetRequestLog(string adUnitId)
    {
        lock (Lock) return _logs.TryGetValue(adUnitId ?? "", out var log) ? log.ToArray() : Array.Empty<AdRequestRecord>();
    }

    /// <summary>Waits until the delivery thread has run everything posted so far; true at once on main-thread delivery.</summary>
    public bool WaitForDeliveries(TimeSpan timeout) => _worker == null || _worker.WaitIdle(timeout);

    /// <summary>What an impression of this kind earned, from the kind's own stream (so showing does not shift load outcomes).</summary>
    public AdValue DrawPaidValue(AdKind kind)
    {
        var r = _valueRandom[(int)kind];
        double u1, u2;
        lock (r) { u1 = r.NextDouble(); u2 = r.NextDouble(); }
        var (min, max) = Ecpm[(int)kind];
        long micros = (long)Math.Round((min + u1 * (max - min)) * 1000.0);
        var precision = u2 < 0.8 ? AdValue.PrecisionType.Estimated : u2 < 0.95 ? AdValue.PrecisionType.Precise : AdValue.PrecisionType.PublisherProvided;
        return new AdValue(micros, "USD", precision);
    }

    // ----- initialisation -----

    internal void Initialize(Action<InitializationStatus> onComplete)
    {
        if (_disposed) return;
        lock (Lock)
        {
            if (onComplete != null) _initWaiting.Add(onComplete);
            _initWaitingCount = _initWaiting.Count;
            // A call after initialisation answers at the next frame boundary with the same status.
            if (_initialized) _initDueAt = Now;
            else if (double.IsPositiveInfinity(_initDueAt)) _initDueAt = Now + _settings.InitializationLatency;
        }
    }

    void CompleteInitialization()
    {
        lock (Lock)
        {
            if (!_initialized)
            {
                _status = new InitializationStatus(Adapters.Select((name, i) => new KeyValuePair<string, AdapterStatus>(name, AdapterStates[i])));
                _initialized = true;
            }
            _initRunning.AddRange(_initWaiting);
            _initWaiting.Clear();
            _initWaitingCount = 0;
        }
        foreach (var cb in _initRunning)
        {
            if (_disposed) break;
            try { cb(_status); }
            catch (Exception e) { ListenerFault(null, "the initialisation completion", e); }
        }
        _initRunning.Clear();
    }

    // ----- loads -----

    internal void BeginLoad(AdObject owner, AdRequest request, string invalidReason = null)
    {
        if (_disposed) return;
        lock (Lock)
        {
            double now = Now;
            if (owner.Current is { } previous)
            {
                // A newer load of the same object supersedes the one in flight, which is answered at once with an error.
                _pending.Remove(previous);
                previous.Resolved = true;
                var error = new LoadAdError(AdErrorCode.InternalError, "Superseded: a newer load of the same ad object was started.", null);
                Record(previous, AdRequestOutcome.Superseded, error, now);
                int gen = previous.Generation;
                Post(new Delivery(owner, () => owner.DeliverLoadOutcome(error, null, gen)));
            }
            owner.Generation++;
            owner.ResetLoaded();
            var p = Decide(owner, request, invalidReason, now);
            _pending.Add(p);
            _pendingCount = _pending.Count;
            owner.Current = p;
            if (!_logs.TryGetValue(owner.AdUnitId, out var log)) _logs[owner.AdUnitId] = log = new AdUnitLog();
            log.Add(new AdRequestRecord
            {
                Sequence = p.Sequence, Kind = owner.Kind, AdUnitId = owner.AdUnitId, RequestedAt = now, AnsweredAt = double.NaN,
                DrawnLatency = p.DrawnLatency, Outcome = AdRequestOutcome.Pending, ErrorCode = -1, Injected = p.Injected,
            });
        }
    }

    internal void CancelLoad(AdObject owner)
    {
        lock (Lock)
        {
            if (owner.Current is not { } p) return;
            owner.Current = null;
            p.Resolved = true;
            _pending.Remove(p);
            _pendingCount = _pending.Count;
            Record(p, AdRequestOutcome.Destroyed, null, Now);
        }
    }

    /// <summary>Decides a load when it is requested: every load draws the same numbers, so outcomes repeat per kind and order.</summary>
    PendingLoad Decide(AdObject owner, AdRequest request, string invalidReason, double now)
    {
        var ks = _settings.For(owner.Kind);
        var r = _loadRandom[(int)owner.Kind];
        double uLatency = r.NextDouble(), uError = r.NextDouble(), uCode = r.NextDouble(), uFill = r.NextDouble(), uAdapter = r.NextDouble();
        long idBits = r.NextInt64();
        long seq = Interlocked.Increment(ref _sequence);
        double latency = ks.LatencyMin + uLatency * (ks.LatencyMax - ks.LatencyMin);
        bool latencyForced = Faults.TakeLatency(owner.Kind, out double forcedLatency);
        if (latencyForced) latency = forcedLatency;
        bool forced = Faults.TakeOutcome(owner.Kind, out var forcedMode, out int forcedCode);
        string responseId = $"{KindTags[(int)owner.Kind]}-{seq:D5}-{idBits & 0xFFFFFFFFFFFFL:x12}";
        var p = new PendingLoad { Sequence = seq, Owner = owner, Generation = owner.Generation, RequestedAt = now, DrawnLatency = latency };
        if (forced) p.Injected = forcedMode == AdFaultMode.Error ? "error " + forcedCode : forcedMode == AdFaultMode.Fill ? "fill" : "no fill";
        if (latencyForced) p.Injected = (p.Injected == null ? "" : p.Injected + ", ") + "latency " + latency.ToString("0.###", CultureInfo.InvariantCulture) + " s";
        // Refusals a real client makes before asking the server answer at the next frame boundary.
        if (string.IsNullOrWhiteSpace(owner.AdUnitId)) invalidReason ??= "the ad unit id is empty";
        if (request == null) invalidReason ??= "the ad request is null";
        if (invalidReason != null)
        {
            p.DueAt = now;
            p.Error = new LoadAdError(AdErrorCode.InvalidRequest, "Invalid request: " + invalidReason + ".", null);
            return p;
        }
        if (IsOffline())
        {
            p.DueAt = now;
            p.Error = new LoadAdError(AdErrorCode.NetworkError, "Network error: the device has no network connection.", null);
            return p;
        }
        if (latency > _settings.LoadTimeout)
        {
            p.DueAt = now + _settings.LoadTimeout;
            p.Error = new LoadAdError(AdErrorCode.Timeout, $"Timeout: no answer within the load timeout of {_settings.LoadTimeout.ToString("0.###", CultureInfo.InvariantCulture)} s.", null);
            return p;
        }
        p.DueAt = now + latency;
        var response = new ResponseInfo(null, responseId);
        if (forced)
        {
            if (forcedMode == AdFaultMode.Error)
            {
                // A forced timeout is answered at the load timeout, as a drawn one would be.
                if (forcedCode == AdErrorCode.Timeout) p.DueAt = now + _settings.LoadTimeout;
                p.Error = new LoadAdError(forcedCode, forcedCode == AdErrorCode.Timeout
                    ? $"Timeout: no answer within the load timeout of {_settings.LoadTimeout.ToString("0.###", CultureInfo.InvariantCulture)} s."
                    : SimulatedErrorText(forcedCode), forcedCode is AdErrorCode.NetworkError or AdErrorCode.Timeout ? null : response);
            }
            else if (forcedMode == AdFaultMode.NoFill)
                p.Error = new LoadAdError(AdErrorCode.NoFill, "No fill: the network had no ad for this request.", response);
            else
                p.Response = new ResponseInfo(ServingAdapters[Math.Min(ServingAdapters.Length - 1, (int)(uAdapter * ServingAdapters.Length))], responseId);
        }
        else if (uError < ks.ErrorRate && ks.ErrorCodes.Length > 0)
        {
            int code = ks.ErrorCodes[Math.Min(ks.ErrorCodes.Length - 1, (int)(uCode * ks.ErrorCodes.Length))];
            p.Error = new LoadAdError(code, SimulatedErrorText(code), code == AdErrorCode.NetworkError ? null : response);
        }
        else if (uFill >= ks.Fill)
            p.Error = new LoadAdError(AdErrorCode.NoFill, "No fill: the network had no ad for this request.", response);
        else
            p.Response = new ResponseInfo(ServingAdapters[Math.Min(ServingAdapters.Length - 1, (int)(uAdapter * ServingAdapters.Length))], responseId);
        return p;
    }

    static string SimulatedErrorText(int code) => code switch
    {
        AdErrorCode.InternalError => "Internal error: the ad server answered with an error.",
        AdErrorCode.InvalidRequest => "Invalid request: the ad server refused the request.",
        AdErrorCode.NetworkError => "Network error: the ad server could not be reached.",
        AdErrorCode.NoFill => "No fill: the network had no ad for this request.",
        _ => "Error " + code + ".",
    };

    void AnswerDue(double now)
    {
        lock (Lock)
        {
            foreach (var p in _pending)
                if (p.DueAt <= now)
                {
                    p.Resolved = true;
                    _due.Add(p);
                }
            if (_due.Count == 0) return;
            _pending.RemoveAll(static p => p.Resolved);
            _pendingCount = _pending.Count;
            bool offline = IsOffline();
            foreach (var p in _due)
            {
                if (p.Owner.Current == p) p.Owner.Current = null;
                // A phone that lost its connection while the request was out gets a network error instead.
                if (p.Error == null && offline)
                    p.Error = new LoadAdError(AdErrorCode.NetworkError, "Network error: the connection was lost during the request.", null);
                Record(p, p.Error == null ? AdRequestOutcome.Loaded : AdRequestOutcome.Failed, p.Error, now);
                Interlocked.Increment(ref _answered);
                var owner = p.Owner;
                var error = p.Error;
                var response = p.Response;
                int gen = p.Generation;
                Post(new Delivery(owner, () => owner.DeliverLoadOutcome(error, response, gen)));
            }
            _due.Clear();
        }
    }

    void Record(PendingLoad p, AdRequestOutcome outcome, LoadAdError error, double at)
    {
        if (!_logs.TryGetValue(p.Owner.AdUnitId, out var log)) return;
        ref var r = ref log.Find(p.Sequence, out bool found);
        if (!found) return;
        r.Outcome = outcome;
        r.AnsweredAt = at;
        r.ErrorCode = error?.Code ?? -1;
        r.ErrorMessage = error?.Message;
        r.Adapter = p.Response?.MediationAdapterClassName;
    }

    // ----- shows -----

    /// <summary>
    /// A show asked for on the main thread is decided at once; from another thread it waits for the next frame
    /// boundary. It fails when the ad is spent or not loaded, while another creative is up, or by the kind's drawn
    /// show error; otherwise the presenter puts the creative up.
    /// </summary>
    internal void RequestShow(AdObject ad, Action<Reward> onReward)
    {
        if (_disposed || ad.Silenced) return;
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            _showQueue.Enqueue((ad, onReward));
            return;
        }
        string why = null;
        if (ad.ShowState != AdObject.ShowNone) why = "The ad was already shown: an ad object is shown at most once; load a new ad to show another.";
        else if (!ad.LoadedCore) why = "The ad is not loaded: load it and wait for its loaded notification before showing it.";
        else if (Presenter.IsBusy) why = "Another full-screen ad is on screen: one ad shows at a time.";
        else if (DrawShowError(ad.Kind) | Faults.TakeShowFailure(ad.Kind))
        {
            ad.MarkShown(AdObject.ShowDone);
            why = "Simulated show error: the creative could not be played; the ad is spent, load a new one.";
        }
        if (why != null)
        {
            var error = new AdError(AdErrorCode.InternalError, why);
            Post(new Delivery(ad, () => ad.DeliverShowFailure(error)));
            return;
        }
        ad.MarkShown(AdObject.ShowUp);
        Presenter.Present(ad, onReward);
    }

    bool DrawShowError(AdKind kind)
    {
        double rate = _settings.For(kind).ShowErrorRate;
        var r = _showRandom[(int)kind];
        double u;
        lock (r) u = r.NextDouble();
        return u < rate;
    }

    void DrainShowQueue()
    {
        int n = _showQueue.Count;
        for (int i = 0; i < n && !_disposed && _showQueue.TryDequeue(out var s); i++) RequestShow(s.ad, s.onReward);
    }

    // ----- delivery -----

    /// <summary>Hands a notification to its thread.</summary>
    internal void Post(in Delivery d)
    {
        if (_disposed) return;
        if (_worker != null) _worker.Post(d);
        else _mainQueue.Enqueue(d);
    }

    void DrainMainQueue()
    {
        // Only what was queued before this boundary runs now; what its listeners queue waits for the next frame.
        int n = _mainQueue.Count;
        for (int i = 0; i < n && !_disposed && _mainQueue.TryDequeue(out var d); i++) Run(d);
    }

    void Run(Delivery d)
    {
        if (_disposed || (d.Source != null && d.Source.Silenced)) return;
        try { d.Action(); }
        catch (Exception e) { ListenerFault(d.Source, "a notification", e); }
    }

    internal void ListenerFault(AdObject source, string what, Exception e)
    {
        string who = source == null ? "the ad client" : source.ToString();
        Runtime.Log.Write(LogLevel.Error, $"A listener of {who} threw in {what}: {e.GetType().Name}: {e.Message}", e.StackTrace);
    }

    // ----- helpers -----

    double Now => Runtime.TimeState.realtime;

    static bool IsOffline() => Application.internetReachability == NetworkReachability.NotReachable;

    static int StreamSeed(int seed, int kind, int stream)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)(kind + 1) * 0x85EBCA6Bu ^ (uint)stream * 0xC2B2AE35u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            return (int)(h & 0x7FFFFFFF);
        }
    }
}
