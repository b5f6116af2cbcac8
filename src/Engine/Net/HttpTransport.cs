using System.Net;
using System.Net.Http;
using System.Net.Sockets;

namespace Engine.Networking;

/// <summary>The one HTTP client every request shares, and the translation of its failures into one-line texts.</summary>
internal static class HttpTransport
{
    /// <summary>The longest a request may take when it asks for no timeout of its own.</summary>
    public const int DefaultTimeoutSeconds = 30;
    public const int MaxRedirects = 3;

    static readonly Lazy<HttpClient> _client = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Client => _client.Value;

    static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(DefaultTimeoutSeconds),
            // Connections are recycled so a changed DNS answer or network is noticed by later requests.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            // A probe asks the endpoint itself: a proxy would answer for an unreachable host and turn a failure into a success.
            UseProxy = false,
        };
        // Each request brings its own deadline through a cancellation token.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>What a POST came back with: success only for a 2xx answer to the POST itself.</summary>
    public readonly record struct PostOutcome(bool Ok, int Code, string Error, TimeSpan? RetryAfter);

    /// <summary>POSTs a body and reads only the status line and headers. Never throws; a redirect that turned the POST into a GET is a failure.</summary>
    public static async Task<PostOutcome> PostAsync(Uri uri, byte[] body, string contentType, int timeoutSeconds, CancellationToken abort)
    {
        try
        {
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abort);
            deadline.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
            using var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new ByteArrayContent(body) };
            message.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            TimeSpan? retryAfter = response.Headers.RetryAfter?.Delta
                ?? (response.Headers.RetryAfter?.Date is DateTimeOffset at ? at - DateTimeOffset.UtcNow : null);
            if (response.RequestMessage?.Method != HttpMethod.Post) return new PostOutcome(false, code, "The POST was redirected into a " + response.RequestMessage?.Method, retryAfter);
            if (code >= 200 && code <= 299) return new PostOutcome(true, code, null, null);
            return new PostOutcome(false, code, StatusLine(response), retryAfter);
        }
        catch (OperationCanceledException)
        {
            return new PostOutcome(false, 0, abort.IsCancellationRequested ? "Request aborted" : "Request timeout", null);
        }
        catch (HttpRequestException e)
        {
            return new PostOutcome(false, 0, Describe(e), null);
        }
        catch (Exception e)
        {
            return new PostOutcome(false, 0, "Request failed: " + e.GetType().Name, null);
        }
    }

    /// <summary>The one-line text of a transport failure.</summary>
    public static string Describe(HttpRequestException e)
    {
        switch (e.HttpRequestError)
        {
            case HttpRequestError.NameResolutionError: return "Cannot resolve destination host";
            case HttpRequestError.SecureConnectionError: return "Unable to complete SSL connection";
            case HttpRequestError.ProxyTunnelError: return "Cannot connect to proxy";
            case HttpRequestError.InvalidResponse:
            case HttpRequestError.ResponseEnded:
            case HttpRequestError.HttpProtocolError: return "Received no data in response";
            case HttpRequestError.ConfigurationLimitExceeded: return "Response headers too large";
        }
        for (Exception x = e; x != null; x = x.InnerException)
        {
            if (x is SocketException s)
                return s.SocketErrorCode switch
                {
                    SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => "Cannot resolve destination host",
                    SocketError.TimedOut => "Request timeout",
                    SocketError.NetworkUnreachable or SocketError.HostUnreachable => "Cannot connect to destination host (unreachable)",
                    SocketError.ConnectionReset or SocketError.ConnectionAborted => "Connection reset by the destination host",
                    _ => "Cannot connect to destination host",
                };
        }
        return "Cannot connect to destination host";
    }

    /// <summary>"HTTP/1.1 404 Not Found": the status line of an answer that is not a success.</summary>
    public static string StatusLine(HttpResponseMessage r)
    {
        string reason = string.IsNullOrWhiteSpace(r.ReasonPhrase) ? ReasonOf((int)r.StatusCode) : r.ReasonPhrase.Trim();
        string line = $"HTTP/{r.Version.Major}.{r.Version.Minor} {(int)r.StatusCode}";
        return reason.Length > 0 ? line + " " + OneLine(reason) : line;
    }

    static string ReasonOf(int code) => code switch
    {
        400 => "Bad Request", 401 => "Unauthorized", 403 => "Forbidden", 404 => "Not Found", 408 => "Request Timeout",
        429 => "Too Many Requests", 500 => "Internal Server Error", 502 => "Bad Gateway", 503 => "Service Unavailable",
        504 => "Gateway Timeout", _ => "",
    };

    static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');
}
