using Engine.Networking;

namespace Engine.Analytics;

/// <summary>
/// Sends the outbox's batches to the collector, oldest first, one at a time on its own thread: a batch is deleted
/// only once the collector answered 2xx; a failure waits with exponential back-off and jitter before the next try.
/// Offline, nothing is attempted and the batches wait.
/// </summary>
internal sealed class AnalyticsUploader : IDisposable
{
    readonly AnalyticsSettings _settings;
    readonly AnalyticsOutbox _outbox;
    readonly LogConsole _log;
    readonly Func<bool> _offline;
    readonly Func<double> _now;
    readonly Uri _endpoint;
    readonly string _shownEndpoint;
    readonly System.Random _jitter;
    readonly AutoResetEvent _wake = new(false);
    readonly CancellationTokenSource _stop = new();
    Thread _thread;
    double _nextAttempt;
    int _failures;
    long _sent;
    long _batches;
    long _failedAttempts;

    public AnalyticsUploader(AnalyticsSettings settings, AnalyticsOutbox outbox, LogConsole log, Func<bool> offline, Func<double> now)
    {
        _settings = settings;
        _outbox = outbox;
        _log = log;
        _offline = offline;
        _now = now;
        _endpoint = new Uri(settings.Endpoint);
        // Only scheme, host and path reach the log: a query may carry a key.
        _shownEndpoint = _endpoint.GetLeftPart(UriPartial.Path);
        _jitter = settings.Seed is int s ? new System.Random(s) : new System.Random();
    }

    public long Sent => Interlocked.Read(ref _sent);
    public long Batches => Interlocked.Read(ref _batches);
    public long FailedAttempts => Interlocked.Read(ref _failedAttempts);
    /// <summary>Failures in a row; 0 while the collector answers.</summary>
    public int Failures => Volatile.Read(ref _failures);
    /// <summary>When the next attempt may start, on the service's clock.</summary>
    public double NextAttempt => Volatile.Read(ref _nextAttempt);

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics upload" };
        _thread.Start();
    }

    /// <summary>Something changed (new events on disk, the clock moved): look again now.</summary>
    public void Nudge() => _wake.Set();

    public void Dispose()
    {
        _stop.Cancel();
        _wake.Set();
        if (_thread != null && !_thread.Join(TimeSpan.FromSeconds(2)))
            _log?.Write(LogLevel.Warning, "The analytics upload did not stop within 2 s; its batch stays in the outbox for the next run.");
    }

    void Run()
    {
        try
        {
            if (!_outbox.Open()) return;
            while (!_stop.IsCancellationRequested)
            {
                double wait = Step();
                if (wait > 0) _wake.WaitOne(TimeSpan.FromSeconds(Math.Clamp(wait, 0.001, 1.0)));
            }
        }
        catch (Exception e)
        {
            // The game plays on without uploads rather than dying on a thread of ours.
            _log?.Write(LogLevel.Error, $"The analytics upload stopped: {e.GetType().Name}: {e.Message}");
        }
    }

    // One attempt if one is due; returns how long to wait before looking again.
    double Step()
    {
        if (_offline()) return 1.0;
        double now = _now();
        if (now < _nextAttempt) return _nextAttempt - now;
        var batch = _outbox.Take(out double wait);
        if (batch == null) return wait;
        var outcome = HttpTransport.PostAsync(_endpoint, batch.Body, "application/json", _settings.RequestTimeoutSeconds, _stop.Token).GetAwaiter().GetResult();
        if (outcome.Ok)
        {
            _outbox.Acknowledge(batch);
            Interlocked.Add(ref _sent, batch.Events);
            Interlocked.Increment(ref _batches);
            if (_failures > 0)
                _log?.Write(LogLevel.Info, $"Analytics upload to {_shownEndpoint} works again after {_failures} failed attempts.");
            Volatile.Write(ref _failures, 0);
            return 0;
        }
        _outbox.Release(batch);
        if (_stop.IsCancellationRequested) return 0;
        Interlocked.Increment(ref _failedAttempts);
        int failures = _failures + 1;
        Volatile.Write(ref _failures, failures);
        double delay = Backoff(failures, outcome.RetryAfter);
        Volatile.Write(ref _nextAttempt, _now() + delay);
        if (failures == 1)
            _log?.Write(LogLevel.Warning, $"Analytics upload to {_shownEndpoint} failed ({outcome.Error}); events wait in the outbox and are sent again with back-off.");
        return delay;
    }

    /// <summary>The wait after the n-th failure in a row: doubling from the first delay up to the cap, drawn from its upper half; a Retry-After asks for at least that much.</summary>
    double Backoff(int failures, TimeSpan? retryAfter)
    {
        double full = Math.Min(_settings.BackoffMax, _settings.BackoffFirst * Math.Pow(2, Math.Min(failures - 1, 30)));
        double d = full * (0.5 + 0.5 * _jitter.NextDouble());
        if (retryAfter is TimeSpan ra && ra.TotalSeconds > d) d = Math.Min(ra.TotalSeconds, Math.Max(_settings.BackoffMax, 300));
        return d;
    }
}
