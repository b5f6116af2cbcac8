namespace Engine.Analytics;

/// <summary>What became of one custom event.</summary>
public enum AnalyticsResult
{
    /// <summary>Taken: it will be written to the analytics file (and to the outbox when uploading).</summary>
    Ok,
    /// <summary>No runtime is running, or it has been disposed.</summary>
    NotInitialized,
    /// <summary>Analytics is switched off for this run (<see cref="AnalyticsService.Enabled"/>).</summary>
    AnalyticsDisabled,
    /// <summary>More parameters than <see cref="AnalyticsService.MaxParameters"/>.</summary>
    TooManyItems,
    /// <summary>A name, key, text or the whole event is longer than its limit.</summary>
    SizeLimitReached,
    /// <summary>The writer is this far behind (a full disk, a storm of events): the event is not taken, the caller may retry.</summary>
    TooManyRequests,
    /// <summary>An empty or control-character name or key, a null or non-finite value, a nested object or an unknown type.</summary>
    InvalidData,
    /// <summary>Never returned on the desktop; kept so callers written for other platforms compile.</summary>
    UnsupportedPlatform,
}
