namespace Engine.Analytics;

/// <summary>Where the analytics service keeps its files, where it uploads, and the limits it keeps to.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>The data folder; null keeps events in memory only (a test runtime).</summary>
    public string DataDir;
    /// <summary>An absolute http(s) address events are POSTed to in batches; null uploads nothing.</summary>
    public string Endpoint;
    /// <summary>The analytics file is rotated when an append would take it past this size.</summary>
    public long RotateBytes = 4L << 20;
    /// <summary>Rotated files kept: analytics.1.jsonl (newest) ... analytics.N.jsonl.</summary>
    public int KeptFiles = 3;
    /// <summary>Events (and bytes) accepted but not yet written; past either the caller hears TooManyRequests.</summary>
    public int MaxQueuedEvents = 200_000;
    public long MaxQueuedBytes = 64L << 20;
    /// <summary>Events (and bytes) the outbox holds while uploads cannot go out; past either the oldest are dropped.</summary>
    public int MaxOutboxEvents = 10_000;
    public long MaxOutboxBytes = 8L << 20;
    /// <summary>Events in one batch (one POST).</summary>
    public int BatchEvents = 500;
    /// <summary>Seconds a partly filled batch waits for more events before it is sent.</summary>
    public double Linger = 1.0;
    /// <summary>Back-off after the first failed upload, doubling per failure up to the cap; each wait is jittered down to half.</summary>
    public double BackoffFirst = 1.0;
    public double BackoffMax = 60.0;
    /// <summary>Seconds one POST may take.</summary>
    public int RequestTimeoutSeconds = 15;
    /// <summary>Seconds between attempts while the disk refuses writes.</summary>
    public double RetryDelay = 5.0;
    /// <summary>Longest wait on quit for the writer to bring the queue to disk.</summary>
    public double FlushOnQuitSeconds = 2.0;
    /// <summary>The clock of back-off, linger and retries, in seconds; null is the wall clock. Tests drive their own.</summary>
    public Func<double> Clock;
    /// <summary>Seed of the back-off jitter; null draws one.</summary>
    public int? Seed;

    public static AnalyticsSettings From(RuntimeOptions o) => new() { DataDir = o.DataDir, Endpoint = o.AnalyticsEndpoint, Seed = o.Seed };
}
