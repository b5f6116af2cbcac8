namespace AdNetwork;

/// <summary>One load request as the inspection surface shows it; times are the runtime's real-time clock in seconds.</summary>
public struct AdRequestRecord
{
    public long Sequence;
    public AdKind Kind;
    public string AdUnitId;
    public double RequestedAt;
    /// <summary>NaN while the request is in flight.</summary>
    public double AnsweredAt;
    /// <summary>The latency the network drew for it (the answer may come earlier: offline, invalid, timeout).</summary>
    public double DrawnLatency;
    public AdRequestOutcome Outcome;
    /// <summary>-1 unless it failed.</summary>
    public int ErrorCode;
    public string ErrorMessage;
    public string Adapter;
    /// <summary>The outcome a QA tool forced on this load ("no fill", "error 2"), or null when it was drawn.</summary>
    public string Injected;

    public readonly double Latency => double.IsNaN(AnsweredAt) ? double.NaN : AnsweredAt - RequestedAt;

    public override readonly string ToString()
        => $"#{Sequence} {Kind} '{AdUnitId}' at {RequestedAt:0.000}s: {Outcome}"
           + (double.IsNaN(AnsweredAt) ? "" : $" after {Latency:0.000}s")
           + (ErrorCode >= 0 ? $" (code {ErrorCode}: {ErrorMessage})" : "")
           + (Adapter != null ? $" via {Adapter}" : "");
}
