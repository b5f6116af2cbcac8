using System.Globalization;

namespace AdNetwork;

/// <summary>
/// Fault injection for QA tools: per ad kind, the next N loads fill, do not fill or fail with a chosen code, the
/// next N take a chosen latency, the next N shows fail. Forced outcomes replace the drawn ones after the drawing,
/// so a kind's seeded stream moves on exactly as without them. Safe from any thread.
/// </summary>
public sealed class AdFaults
{
    public const int MaxCount = 100_000;

    readonly object _lock = new();
    readonly Plan[] _plans = new Plan[5];
    long _version;

    struct Plan
    {
        public AdFaultMode Mode;
        public int ModeLeft;
        public int Code;
        public double Latency;
        public int LatencyLeft;
        public int ShowFailLeft;
    }

    /// <summary>A read-only view of one kind's plan, for inspectors.</summary>
    public readonly record struct Pending(AdKind Kind, AdFaultMode Mode, int ModeLeft, int ErrorCode, double Latency, int LatencyLeft, int ShowFailuresLeft)
    {
        public bool Any => ModeLeft > 0 || LatencyLeft > 0 || ShowFailuresLeft > 0;

        public override string ToString()
        {
            var parts = new List<string>(3);
            if (ModeLeft > 0) parts.Add(Mode == AdFaultMode.Error ? $"{ModeLeft}x error {ErrorCode}" : $"{ModeLeft}x {(Mode == AdFaultMode.Fill ? "fill" : "no fill")}");
            if (LatencyLeft > 0) parts.Add($"{LatencyLeft}x latency {Latency.ToString("0.###", CultureInfo.InvariantCulture)} s");
            if (ShowFailuresLeft > 0) parts.Add($"{ShowFailuresLeft}x show failure");
            return parts.Count == 0 ? "none" : string.Join(", ", parts);
        }
    }

    /// <summary>Goes up with every change, so a view redraws only when something changed.</summary>
    public long Version => Interlocked.Read(ref _version);

    /// <summary>The next <paramref name="count"/> loads of the kind get this outcome (an error needs a code 0..4).</summary>
    public void ForceOutcome(AdKind kind, AdFaultMode mode, int count, int errorCode = AdErrorCode.InternalError)
    {
        CheckKind(kind);
        CheckCount(count);
        if (mode == AdFaultMode.Error && errorCode is < AdErrorCode.InternalError or > AdErrorCode.Timeout)
            throw new ArgumentOutOfRangeException(nameof(errorCode), "an error code lies between 0 and 4");
        lock (_lock)
        {
            ref var p = ref _plans[(int)kind];
            p.Mode = count == 0 ? AdFaultMode.None : mode;
            p.ModeLeft = mode == AdFaultMode.None ? 0 : count;
            p.Code = errorCode;
            _version++;
        }
    }

    /// <summary>The next <paramref name="count"/> loads of the kind are answered after this many seconds (0..600).</summary>
    public void ForceLatency(AdKind kind, double seconds, int count)
    {
        CheckKind(kind);
        CheckCount(count);
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), "a latency lies between 0 and 600 seconds");
        lock (_lock)
        {
            ref var p = ref _plans[(int)kind];
            p.Latency = seconds;
            p.LatencyLeft = count;
            _version++;
        }
    }

    /// <summary>The next <paramref name="count"/> shows of loaded ads of the kind fail (the ad is spent, as with a drawn show error).</summary>
    public void ForceShowFailures(AdKind kind, int count)
    {
        CheckKind(kind);
        CheckCount(count);
        lock (_lock) { _plans[(int)kind].ShowFailLeft = count; _version++; }
    }

    public void Clear(AdKind kind)
    {
        CheckKind(kind);
        lock (_lock) { _plans[(int)kind] = default; _version++; }
    }

    public void ClearAll()
    {
        lock (_lock) { Array.Clear(_plans); _version++; }
    }

    public Pending Get(AdKind kind)
    {
        CheckKind(kind);
        lock (_lock)
        {
            var p = _plans[(int)kind];
            return new Pending(kind, p.Mode, p.ModeLeft, p.Code, p.Latency, p.LatencyLeft, p.ShowFailLeft);
        }
    }

    internal bool TakeOutcome(AdKind kind, out AdFaultMode mode, out int code)
    {
        lock (_lock)
        {
            ref var p = ref _plans[(int)kind];
            mode = p.Mode;
            code = p.Code;
            if (p.ModeLeft <= 0) { mode = AdFaultMode.None; return false; }
            if (--p.ModeLeft == 0) p.Mode = AdFaultMode.None;
            _version++;
            return true;
        }
    }

    internal bool TakeLatency(AdKind kind, out double seconds)
    {
        lock (_lock)
        {
            ref var p = ref _plans[(int)kind];
            seconds = p.Latency;
            if (p.LatencyLeft <= 0) return false;
            p.LatencyLeft--;
            _version++;
            return true;
        }
    }

    internal bool TakeShowFailure(AdKind kind)
    {
        lock (_lock)
        {
            ref var p = ref _plans[(int)kind];
            if (p.ShowFailLeft <= 0) return false;
            p.ShowFailLeft--;
            _version++;
            return true;
        }
    }

    static void CheckKind(AdKind kind)
    {
        if (kind is < AdKind.Interstitial or > AdKind.Banner) throw new ArgumentOutOfRangeException(nameof(kind), "no such ad kind");
    }

    static void CheckCount(int count)
    {
        if (count < 0 || count > MaxCount) throw new ArgumentOutOfRangeException(nameof(count), $"a count lies between 0 and {MaxCount}");
    }
}
