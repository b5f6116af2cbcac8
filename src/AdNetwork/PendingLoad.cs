namespace AdNetwork;

/// <summary>A load in flight: what the network already decided for it and when it answers.</summary>
sealed class PendingLoad
{
    public long Sequence;
    public AdObject Owner;
    public int Generation;
    public double RequestedAt;
    public double DueAt;
    public double DrawnLatency;
    /// <summary>Null when the load fills.</summary>
    public LoadAdError Error;
    public ResponseInfo Response;
    public bool Resolved;
    /// <summary>The outcome a QA tool forced on it, or null.</summary>
    public string Injected;
}
