namespace AdNetwork;

/// <summary>How one mediation adapter came out of initialisation; latency in milliseconds.</summary>
public sealed class AdapterStatus
{
    public AdapterState InitializationState { get; }
    public string Description { get; }
    public int Latency { get; }

    public AdapterStatus(AdapterState state, string description, int latency)
    {
        InitializationState = state;
        Description = description ?? "";
        Latency = latency;
    }

    public override string ToString() => $"{InitializationState} ({Description}, {Latency} ms)";
}
