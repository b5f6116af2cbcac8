/*
 * Stands in for a web server in tests, over plain TCP on the loopback address. The constructor
 * starts an accept loop, which hands each connection to its own task. That task reads the request
 * headers, counts the request, then sends the fixed status or parks the connection until disposal.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>An HTTP endpoint on 127.0.0.1 that answers every request with a fixed status, or holds it open unanswered.</summary>
public sealed class LoopbackEndpoint : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly int? _status;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Guarded by its own lock, since connection tasks add to it in parallel.
    /// </summary>
    readonly List<TcpClient> _held = new();
    int _requests;

    /// <summary>Answers with that status; null holds every connection open without a word.</summary>
    public LoopbackEndpoint(int? status)
    {
        _status = status;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// Port 0 lets the system choose, so the real port is known only once the listener has started.
    /// </summary>
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/check";
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>An address on which nothing listens: connecting is refused at once.</summary>
    public static string Refusing()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        // Starting and stopping a listener yields a port number that was free a moment ago.
        l.Stop();
        return $"http://127.0.0.1:{port}/check";
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a held connection does not stop others being accepted.
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var seen = new StringBuilder();
            // The blank line may arrive split over two reads, so the whole text so far is
            // searched.
            while (!seen.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) break;
                seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // Counted before the reply, so a client holding its answer finds itself included.
            Interlocked.Increment(ref _requests);
            if (_status is not int status)
            {
                lock (_held) _held.Add(client);
                return;
            }
            var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Status\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(reply, _stop.Token);
            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Held clients are closed only here.
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
