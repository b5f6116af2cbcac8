/*
 * Answers HTTP requests from tests over a real loopback socket, the path alone choosing the reply.
 * The constructor starts listening and launches AcceptLoop, which counts each connection and gives
 * it a Serve task; Serve reads one request head, writes the response and schedules itself again
 * for the same connection. One cancellation source ends pending accepts, reads and delays when
 * Dispose runs.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for request tests: /200, /204, /404, /500, /loop (redirects to itself),
/// /hang (accepts and never answers), /slow/MS (answers 200 after MS milliseconds), /moved (redirects to /200).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of several tests do not collide.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections for /hang, kept open until Dispose. Serve tasks add from pool threads, so it is
    /// used under its own lock.
    /// </summary>
    readonly List<TcpClient> _held = new();
    int _connections;

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    /// <summary>
    /// Counts connections, not requests: a redirect followed over keep-alive adds nothing.
    /// </summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>A port nothing listens on: connecting to it is refused.</summary>
    public static int RefusedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Read before Stop, because a stopped listener no longer reports the port it was given.
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _connections);
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        try
        {
            var stream = c.GetStream();
            var buf = new byte[4096];
            var head = new StringBuilder();
            // A head can arrive in several reads, so the text is gathered until the blank line
            // that ends it. A read of zero bytes means the client has closed.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buf, _stop.Token);
                if (n == 0) { c.Dispose(); return; }
                head.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            // "GET /slow/50 HTTP/1.1" gives "/slow/50" here, and path[6..] below then gives the 50
            // milliseconds.
            string path = head.ToString().Split(' ')[1];
            if (path == "/hang")
            {
                lock (_held) _held.Add(c);
                return;
            }
            string response = path switch
            {
                "/200" => Answer("200 OK", "hello"),
                "/204" => Answer("204 No Content", null),
                "/404" => Answer("404 Not Found", "missing"),
                "/500" => Answer("500 Internal Server Error", "broken"),
                "/loop" => $"HTTP/1.1 302 Found\r\nLocation: /loop\r\nContent-Length: 0\r\n\r\n",
                "/moved" => $"HTTP/1.1 301 Moved Permanently\r\nLocation: /200\r\nContent-Length: 0\r\n\r\n",
                _ when path.StartsWith("/slow/") => await Slow(int.Parse(path[6..])),
                _ => Answer("404 Not Found", "no such path"),
            };
            var bytes = Encoding.ASCII.GetBytes(response);
            await stream.WriteAsync(bytes, _stop.Token);
            await stream.FlushAsync();
            // Keep-alive: serve the next request on the same connection (redirects come this way).
            _ = Task.Run(() => Serve(c));
        }
        catch (Exception) { c.Dispose(); }
    }

    async Task<string> Slow(int ms)
    {
        await Task.Delay(ms, _stop.Token);
        return Answer("200 OK", "late");
    }

    static string Answer(string status, string body)
    {
        body ??= "";
        return $"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\n\r\n{body}";
    }

    public void Dispose()
    {
        // The parked connections wait on nothing the token could cancel, so they are closed by
        // hand below.
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
