namespace AdNetwork;

/// <summary>How one ad kind answers its loads: latency range (real seconds), fill rate, and the share of loads that fail with an error.</summary>
public sealed class AdKindSettings
{
    public double LatencyMin = 0.8;
    public double LatencyMax = 1.2;
    /// <summary>Chance that a load which met no error is filled (else it fails with no fill).</summary>
    public double Fill = 1.0;
    /// <summary>Chance that a load fails with one of <see cref="ErrorCodes"/> before fill is considered.</summary>
    public double ErrorRate = 0.0;
    public int[] ErrorCodes = { AdErrorCode.InternalError, AdErrorCode.InvalidRequest, AdErrorCode.NetworkError };
    /// <summary>Chance that showing a loaded ad of this kind fails (failed-to-show, the ad spent).</summary>
    public double ShowErrorRate = 0.0;

    public AdKindSettings Clone() => new()
    {
        LatencyMin = LatencyMin,
        LatencyMax = LatencyMax,
        Fill = Fill,
        ErrorRate = ErrorRate,
        ErrorCodes = (int[])ErrorCodes.Clone(),
        ShowErrorRate = ShowErrorRate,
    };
}
