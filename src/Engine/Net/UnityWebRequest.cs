using System.Net.Http;

namespace Engine.Networking;

/// <summary>
/// One HTTP GET through the shared client. The work runs on a worker thread; the main thread reads the outcome
/// (done, status code, error text) once it is written. Only the status line and headers are read, never the body.
/// </summary>
public sealed class UnityWebRequest : IDisposable
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

    sealed record Outcome(Result Result, long Code, string Error);

    readonly object _lock = new();
    Outcome _outcome;                   // written once, by whichever of worker, abort or dispose finishes first
    CancellationTokenSource _cts;
    VirtualClock _heldClock;
    bool _sent;
    bool _aborted;
    bool _disposed;
    UnityWebRequestAsyncOperation _operation;

    UnityWebRequest(string url) { this.url = url; }

    public static UnityWebRequest Get(string url) => new(url);

    public string url { get; set; }
    public string method => "GET";
    /// <summary>Seconds the whole request may take; 0 leaves the platform's own cap.</summary>
    public int timeout { get; set; }

    public bool isDone => Volatile.Read(ref _outcome) != null;
    public Result result => Volatile.Read(ref _outcome)?.Result ?? Result.InProgress;
    public long responseCode => Volatile.Read(ref _outcome)?.Code ?? 0;
    public string error => Volatile.Read(ref _outcome)?.Error;
    public bool isNetworkError => result == Result.ConnectionError;
    public bool isHttpError => result == Result.ProtocolError;

    /// <summary>The shared client keeps no cookies at all, so every request already starts with an empty jar.</summary>
    public static void ClearCookieCache() { }

    /// <summary>Sends the request; yield the returned wait from a timed sequence to resume when it is done.</summary>
    public UnityWebRequestAsyncOperation SendWebRequest()
    {
        lock (_lock)
        {
            if (_disposed) throw new ObjectDisposedException(nameof(UnityWebRequest));
            if (_sent) throw new InvalidOperationException("This request has already been sent; make a new one to send again.");
            _sent = true;
            _operation = new UnityWebRequestAsyncOperation(this);
        }
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri))
        {
            Finish(Result.ConnectionError, 0, string.IsNullOrWhiteSpace(url) ? "Malformed URL (empty)" : "Malformed URL");
            return _operation;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Finish(Result.ConnectionError, 0, "Unsupported protocol");
            return _operation;
        }
        var rt = EngineRuntime.Current;
        if (rt?.Platform.Offline == true)
        {
            Finish(Result.ConnectionError, 0, "No internet connection (offline)");
            return _operation;
        }
        int seconds = timeout > 0 ? Math.Min(timeout, 24 * 3600) : HttpTransport.DefaultTimeoutSeconds;
        lock (_lock)
        {
            _cts = new CancellationTokenSource();
            if (rt?.Clock is VirtualClock vc)
            {
                // The virtual clock keeps to wall speed until this request ends, so the timeout means real seconds.
                _heldClock = vc;
                vc.BeginRequest();
            }
        }
        var cts = _cts;
        _ = Task.Run(() => RunAsync(uri, seconds, cts));
        return _operation;
    }

    /// <summary>Stops a request in flight; it is done at once with "Request aborted".</summary>
    public void Abort()
    {
        lock (_lock)
        {
            if (!_sent || _outcome != null) return;
            _aborted = true;
            _cts?.Cancel();
        }
        Finish(Result.ConnectionError, 0, "Request aborted");
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        Abort();
    }

    // The worker owns the abort source and disposes it last: Abort only cancels it while no outcome is written.
    async Task RunAsync(Uri uri, int seconds, CancellationTokenSource abortSource)
    {
        var abort = abortSource.Token;
        try
        {
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abort);
            deadline.CancelAfter(TimeSpan.FromSeconds(seconds));
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await HttpTransport.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code >= 200 && code <= 299) Finish(Result.Success, code, null);
            else if (code >= 300 && code <= 399 && response.Headers.Location != null)
                Finish(Result.ProtocolError, code, "Redirect limit exceeded");
            else Finish(Result.ProtocolError, code, HttpTransport.StatusLine(response));
        }
        catch (OperationCanceledException)
        {
            Finish(Result.ConnectionError, 0, abort.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Finish(Result.ConnectionError, 0, HttpTransport.Describe(e));
        }
        catch (Exception e)
        {
            // Anything else the stack throws is still a failed request, never an unobserved task fault.
            Finish(Result.ConnectionError, 0, "Request failed: " + e.GetType().Name);
        }
        finally
        {
            lock (_lock) _cts = null;
            abortSource.Dispose();
        }
    }

    // The first outcome wins; the clock is let go exactly once, whoever finishes.
    void Finish(Result r, long code, string error)
    {
        VirtualClock release;
        lock (_lock)
        {
            if (_outcome != null) return;
            if (_aborted && r != Result.ConnectionError) { r = Result.ConnectionError; code = 0; error = "Request aborted"; }
            Volatile.Write(ref _outcome, new Outcome(r, code, error));
            release = _heldClock;
            _heldClock = null;
        }
        release?.EndRequest();
    }
}
