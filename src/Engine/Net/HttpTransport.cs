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
