using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace TestSupport;

/// <summary>
/// An analytics collector on 127.0.0.1: takes POSTed JSON arrays of events and counts every id it receives, so a
/// test sees both what arrived and what arrived more than once. Its answer is chosen per request: a status, or
/// -1 to read the batch and drop the connection unanswered (an acknowledgement lost on the way).
/// </summary>
public sealed class LoopbackCollector : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly object _lock = new();
    readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);
    readonly List<int> _batchSizes = new();
    int _requests;

    /// <summary>The answer to the next request: 200 takes the batch, another status refuses it, -1 takes it and answers nothing.</summary>
    public Func<int> Answer { get; set; } = () => 200;
    /// <summary>Milliseconds to hold each answer back.</summary>
    public int DelayMs { get; set; }
    public List<string> ContentTypes { get; } = new();

    public LoopbackCollector()
    {
        _listener.Start(512);
        _ = Task.Run(Serve);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/collect?key=secret";
    public int Requests => Volatile.Read(ref _requests);
    /// <summary>Ids of batches the collector took (answered 2xx or unanswered), with how often each came.</summary>
    public Dictionary<string, int> Seen { get { lock (_lock) return new Dictionary<string, int>(_seen); } }
    public int Unique { get { lock (_lock) return _seen.Count; } }
    public int Duplicates { get { lock (_lock) return _seen.Values.Sum(v => v - 1); } }
    public List<int> BatchSizes { get { lock (_lock) return new List<int>(_batchSizes); } }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var data = new MemoryStream();
                var buf = new byte[65536];
                int headerEnd = -1;
                while (headerEnd < 0)
                {
                    int n = await stream.ReadAsync(buf, _stop.Token);
                    if (n == 0) return;
                    data.Write(buf, 0, n);
                    headerEnd = IndexOf(data.GetBuffer(), (int)data.Length, "\r\n\r\n"u8);
                }
                string head = Encoding.ASCII.GetString(data.GetBuffer(), 0, headerEnd);
                int length = 0;
                string type = null;
                foreach (var line in head.Split("\r\n"))
                {
                    int colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    string name = line[..colon].Trim().ToLowerInvariant(), value = line[(colon + 1)..].Trim();
                    if (name == "content-length") length = int.Parse(value);
                    if (name == "content-type") type = value;
                }
                int bodyStart = headerEnd + 4;
                while (data.Length - bodyStart < length)
                {
                    int n = await stream.ReadAsync(buf, _stop.Token);
                    if (n == 0) return;
                    data.Write(buf, 0, n);
                }
                Interlocked.Increment(ref _requests);
                int answer = Answer();
                if (DelayMs > 0) await Task.Delay(DelayMs, _stop.Token);
                if (answer is -1 or (>= 200 and <= 299))
                {
                    using var doc = JsonDocument.Parse(data.GetBuffer().AsMemory(bodyStart, length));
                    lock (_lock)
                    {
                        if (type != null) ContentTypes.Add(type);
                        _batchSizes.Add(doc.RootElement.GetArrayLength());
                        foreach (var e in doc.RootElement.EnumerateArray())
                        {
                            string id = e.GetProperty("id").GetString();
                            _seen[id] = _seen.GetValueOrDefault(id) + 1;
                        }
                    }
                }
                if (answer == -1) return;
                var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {answer} Status\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(reply, _stop.Token);
            }
            catch (Exception) { }
        }
    }

    static int IndexOf(byte[] hay, int length, ReadOnlySpan<byte> needle) => new ReadOnlySpan<byte>(hay, 0, length).IndexOf(needle);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
