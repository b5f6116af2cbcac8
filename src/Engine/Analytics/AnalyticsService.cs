using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Engine.Analytics;

/// <summary>
/// The runtime's analytics sink. Every accepted custom event becomes one JSON line (id, run, sequence, UTC time, name,
/// parameters) appended to analytics.jsonl in the data folder by a writer thread, so the caller never waits on the
/// disk; the file is rotated at a size limit. With an endpoint, each event is also written to an on-disk outbox
/// (fsynced before it counts as durable) and uploaded in batches by <see cref="AnalyticsUploader"/>.
/// Without a data folder, or while another game holds the folder, events are kept in memory only.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    /// <summary>Limits of one event; past them the event is refused, never cut.</summary>
    public const int MaxNameLength = 100;
    public const int MaxParameters = 50;
    public const int MaxKeyLength = 100;
    public const int MaxStringLength = 1000;
    public const int MaxEventBytes = 8192;
    /// <summary>Events kept in memory for <see cref="RecentEvents"/>.</summary>
    public const int RecentKept = 256;
    public const string FileName = "analytics.jsonl";
    public const string LockFileName = "analytics.lock";
    const int DrainMax = 8192;

    /// <summary>Made once per process: with the sequence it makes every event's id unique.</summary>
    public static string RunId { get; } = Guid.NewGuid().ToString("N");
    static long _sequence;

    [ThreadStatic] static ArrayBufferWriter<byte> t_params;
    [ThreadStatic] static ArrayBufferWriter<byte> t_line;
    [ThreadStatic] static Utf8JsonWriter t_paramsWriter;
    [ThreadStatic] static Utf8JsonWriter t_lineWriter;

    readonly AnalyticsSettings _settings;
    readonly LogConsole _log;
    readonly Func<double> _now;
    readonly string _filePath;
    readonly bool _onDisk;
    readonly ConcurrentQueue<(byte[] line, long seq)> _queue = new();
    readonly AutoResetEvent _writerWake = new(false);
    readonly object _progress = new();
    readonly byte[][] _recent = new byte[RecentKept][];
    readonly List<byte[]> _pending = new();
    readonly AnalyticsOutbox _outbox;
    readonly AnalyticsUploader _uploader;
    FileStream _lockFile;
    Thread _writer;
    int _writerStarted;
    int _writerWaiting;
    volatile bool _stopping;
    bool _disposed;
    long _recentNext;
    int _queuedEvents;
    long _queuedBytes;
    int _queueSpell;
    long _accepted, _refused, _queueRefused, _written, _persistedSeq;
    // Writer thread only; the chunk is kept, so appending makes no large garbage for the collector to stop the game over.
    readonly MemoryStream _chunk = new();
    SafeFileHandle _file;
    long _fileSize;
    bool _fileRefused;
    long _rotateBlockedBelow;
    int _loggedUpTo, _outboxedUpTo;
    long _pendingMaxSeq;
    bool _failing;
    double _retryAt;

    public AnalyticsService(AnalyticsSettings settings, LogConsole log, Func<bool> offline = null)
    {
        _settings = settings ?? new AnalyticsSettings();
        _log = log;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        _now = _settings.Clock ?? (() => sw.Elapsed.TotalSeconds);
        if (_settings.DataDir == null) return;
        _filePath = Path.Combine(_settings.DataDir, FileName);
        _onDisk = TakeLock();
        if (!_onDisk || _settings.Endpoint == null) return;
        _outbox = new AnalyticsOutbox(_settings, log, _now);
        _uploader = new AnalyticsUploader(_settings, _outbox, log, offline ?? (() => false), _now);
        _uploader.Start();
    }

    // ----- state for tests, the bench and QA tools -----

    /// <summary>Switched off, every event is answered AnalyticsDisabled and nothing is recorded.</summary>
    public bool Enabled { get; set; } = true;
    public string FilePath => _filePath;
    /// <summary>Events are written to disk (a data folder that is ours); false keeps them in memory only.</summary>
    public bool OnDisk => _onDisk;
    public bool Uploading => _uploader != null;
    public long Accepted => Interlocked.Read(ref _accepted);
    /// <summary>Events refused for their content (InvalidData, TooManyItems, SizeLimitReached).</summary>
    public long Refused => Interlocked.Read(ref _refused);
    /// <summary>Events refused with TooManyRequests because the writer was too far behind.</summary>
    public long QueueRefused => Interlocked.Read(ref _queueRefused);
    /// <summary>Events written (to the file, and to the outbox when uploading).</summary>
    public long Written => Interlocked.Read(ref _written);
    /// <summary>The highest sequence number written; with one sending thread every earlier event of this run is written too.</summary>
    public long PersistedSequence => Interlocked.Read(ref _persistedSeq);
    public int Queued => Volatile.Read(ref _queuedEvents);
    public int OutboxPending => _outbox?.PendingEvents ?? 0;
    public long OutboxDropped => _outbox?.Dropped ?? 0;
    public long Uploaded => _uploader?.Sent ?? 0;
    public long UploadBatches => _uploader?.Batches ?? 0;
    public long UploadFailedAttempts => _uploader?.FailedAttempts ?? 0;
    /// <summary>When the uploader tries next after a failure, on the service's clock.</summary>
    public double NextUploadAttempt => _uploader?.NextAttempt ?? 0;
    public string OutboxFolder => _outbox?.Folder;

    // ----- operations -----

    /// <summary>Checks and records one event; see the limits above. Never throws, never blocks on the disk.</summary>
    public AnalyticsResult CustomEvent(string eventName, IDictionary<string, object> eventData)
    {
        try
        {
            if (_disposed) return AnalyticsResult.NotInitialized;
            if (!Enabled) return AnalyticsResult.AnalyticsDisabled;
            var r = Record(eventName, eventData);
            if (r is AnalyticsResult.InvalidData or AnalyticsResult.TooManyItems or AnalyticsResult.SizeLimitReached) Interlocked.Increment(ref _refused);
            return r;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A dictionary changed by another thread while it is read, text no encoder takes: the event is refused, the caller plays on.
            Interlocked.Increment(ref _refused);
            return AnalyticsResult.InvalidData;
        }
    }

    /// <summary>The last events recorded (at most <see cref="RecentKept"/>), oldest first.</summary>
    public List<AnalyticsEvent> RecentEvents()
    {
        var list = new List<AnalyticsEvent>();
        long next = Interlocked.Read(ref _recentNext);
        for (long i = Math.Max(0, next - RecentKept); i < next; i++)
        {
            var line = Volatile.Read(ref _recent[i % RecentKept]);
            if (line != null) list.Add(AnalyticsEvent.Parse(line));
        }
        list.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        return list;
    }

    /// <summary>Waits until every event accepted so far is written, or the time is up.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (!_onDisk) return true;
        long target = Accepted;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        lock (_progress)
        {
            while (Written < target)
            {
                var left = timeout - sw.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                _writerWake.Set();
                Monitor.Wait(_progress, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
        }
        return true;
    }

    /// <summary>The clock moved (a test's), or the network came back: the writer and the uploader look again now.</summary>
    public void Nudge()
    {
        _writerWake.Set();
        _uploader?.Nudge();
    }

    /// <summary>Quits: the writer brings the queue to disk within a bounded time, the uploader stops; the outbox waits for the next run.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stopping = true;
        _writerWake.Set();
        var writer = Volatile.Read(ref _writer);
        if (writer != null && !writer.Join(TimeSpan.FromSeconds(_settings.FlushOnQuitSeconds)))
            _log?.Write(LogLevel.Warning, $"The analytics writer did not finish within {_settings.FlushOnQuitSeconds.ToString(CultureInfo.InvariantCulture)} s; {Queued + _pending.Count} events were not written.");
        _uploader?.Dispose();
        if (writer == null || !writer.IsAlive)
        {
            _file?.Dispose();
            _outbox?.Dispose();
        }
        _lockFile?.Dispose();
    }

    // ----- recording -----

    AnalyticsResult Record(string name, IDictionary<string, object> data)
    {
        if (string.IsNullOrEmpty(name) || HasControl(name)) return AnalyticsResult.InvalidData;
        if (name.Length > MaxNameLength) return AnalyticsResult.SizeLimitReached;
        if (data != null && data.Count > MaxParameters) return AnalyticsResult.TooManyItems;

        var pbuf = t_params ??= new ArrayBufferWriter<byte>(1024);
        pbuf.ResetWrittenCount();
        var pw = t_paramsWriter ??= new Utf8JsonWriter(pbuf);
        pw.Reset(pbuf);
        pw.WriteStartObject();
        if (data != null)
        {
            int n = 0;
            foreach (var (key, value) in data)
            {
                if (++n > MaxParameters) return AnalyticsResult.TooManyItems;
                if (string.IsNullOrEmpty(key) || HasControl(key)) return AnalyticsResult.InvalidData;
                if (key.Length > MaxKeyLength) return AnalyticsResult.SizeLimitReached;
                var r = WriteValue(pw, key, value);
                if (r != AnalyticsResult.Ok) return r;
            }
        }
        pw.WriteEndObject();
        pw.Flush();
        if (pbuf.WrittenCount > MaxEventBytes) return AnalyticsResult.SizeLimitReached;

        if (_onDisk && (Volatile.Read(ref _queuedEvents) >= _settings.MaxQueuedEvents || Interlocked.Read(ref _queuedBytes) >= _settings.MaxQueuedBytes))
        {
            Interlocked.Increment(ref _queueRefused);
            if (Interlocked.Exchange(ref _queueSpell, 1) == 0)
                _log?.Write(LogLevel.Warning, $"The analytics writer is {Queued} events behind; further events are refused until it catches up.");
            return AnalyticsResult.TooManyRequests;
        }

        long seq = Interlocked.Increment(ref _sequence);
        var lbuf = t_line ??= new ArrayBufferWriter<byte>(1024);
        lbuf.ResetWrittenCount();
        var lw = t_lineWriter ??= new Utf8JsonWriter(lbuf);
        lw.Reset(lbuf);
        lw.WriteStartObject();
        lw.WriteString("id", string.Concat(RunId, "-", seq.ToString(CultureInfo.InvariantCulture)));
        lw.WriteString("run", RunId);
        lw.WriteNumber("seq", seq);
        lw.WriteString("time", DateTime.UtcNow);
        lw.WriteString("name", name);
        lw.WritePropertyName("params");
        lw.WriteRawValue(pbuf.WrittenSpan, skipInputValidation: true);
        lw.WriteEndObject();
        lw.Flush();
        var line = new byte[lbuf.WrittenCount + 1];
        lbuf.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';

        Volatile.Write(ref _recent[(Interlocked.Increment(ref _recentNext) - 1) % RecentKept], line);
        Interlocked.Increment(ref _accepted);
        if (!_onDisk) return AnalyticsResult.Ok;
        _queue.Enqueue((line, seq));
        Interlocked.Increment(ref _queuedEvents);
        Interlocked.Add(ref _queuedBytes, line.Length);
        if (Volatile.Read(ref _writerStarted) == 0) StartWriter();
        else if (Volatile.Read(ref _writerWaiting) == 1) _writerWake.Set();
        return AnalyticsResult.Ok;
    }

    static AnalyticsResult WriteValue(Utf8JsonWriter w, string key, object value)
    {
        switch (value)
        {
            case string s:
                if (s.Length > MaxStringLength) return AnalyticsResult.SizeLimitReached;
                w.WriteString(key, s);
                return AnalyticsResult.Ok;
            case bool b: w.WriteBoolean(key, b); return AnalyticsResult.Ok;
            case int i: w.WriteNumber(key, i); return AnalyticsResult.Ok;
            case long l: w.WriteNumber(key, l); return AnalyticsResult.Ok;
            case short sh: w.WriteNumber(key, sh); return AnalyticsResult.Ok;
            case sbyte sb: w.WriteNumber(key, sb); return AnalyticsResult.Ok;
            case byte by: w.WriteNumber(key, by); return AnalyticsResult.Ok;
            case ushort us: w.WriteNumber(key, us); return AnalyticsResult.Ok;
            case uint ui: w.WriteNumber(key, ui); return AnalyticsResult.Ok;
            case ulong ul: w.WriteNumber(key, ul); return AnalyticsResult.Ok;
            case float f:
                if (!float.IsFinite(f)) return AnalyticsResult.InvalidData;
                w.WriteNumber(key, f);
                return AnalyticsResult.Ok;
            case double d:
                if (!double.IsFinite(d)) return AnalyticsResult.InvalidData;
                w.WriteNumber(key, d);
                return AnalyticsResult.Ok;
            case decimal m: w.WriteNumber(key, m); return AnalyticsResult.Ok;
            default:
                // Null, nested maps and lists, enumerations, characters and anything else have no agreed form at the collector.
                return AnalyticsResult.InvalidData;
        }
    }

    static bool HasControl(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return true;
        return false;
    }

    // ----- the writer thread -----

    void StartWriter()
    {
        if (Interlocked.Exchange(ref _writerStarted, 1) != 0) return;
        var t = new Thread(WriterLoop) { IsBackground = true, Name = "Analytics writer" };
        Volatile.Write(ref _writer, t);
        t.Start();
    }

    void WriterLoop()
    {
        try
        {
            if (_outbox != null && !_outbox.Open()) { }
            while (true)
            {
                Drain();
                if (_pending.Count == 0)
                {
                    if (_stopping) break;
                    Interlocked.Exchange(ref _writerWaiting, 1);
                    if (_queue.IsEmpty) _writerWake.WaitOne(1000);
                    Interlocked.Exchange(ref _writerWaiting, 0);
                    continue;
                }
                if (_failing && !_stopping && _now() < _retryAt)
                {
                    _writerWake.WaitOne(TimeSpan.FromSeconds(Math.Clamp(_retryAt - _now(), 0.001, 1.0)));
                    continue;
                }
                bool ok = Persist();
                if (!ok && _stopping) break;
            }
        }
        catch (Exception e)
        {
            _log?.Write(LogLevel.Error, $"The analytics writer stopped: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _file?.Dispose();
            _file = null;
            _outbox?.Dispose();
            lock (_progress) Monitor.PulseAll(_progress);
        }
    }

    // Moves queued events into the writer's own list, unless it still holds events the disk refused.
    void Drain()
    {
        if (_failing && _pending.Count > 0) return;
        while (_pending.Count < DrainMax && _queue.TryDequeue(out var item))
        {
            _pending.Add(item.line);
            _pendingMaxSeq = Math.Max(_pendingMaxSeq, item.seq);
            Interlocked.Decrement(ref _queuedEvents);
            Interlocked.Add(ref _queuedBytes, -item.line.Length);
        }
        if (Volatile.Read(ref _queueSpell) == 1 && Queued < _settings.MaxQueuedEvents / 2 && Interlocked.Exchange(ref _queueSpell, 0) == 1)
            _log?.Write(LogLevel.Info, $"The analytics writer caught up; {QueueRefused} events were refused meanwhile.");
    }

    bool Persist()
    {
        try
        {
            if (_loggedUpTo < _pending.Count)
            {
                AppendToFile(_loggedUpTo);
                _loggedUpTo = _pending.Count;
            }
            if (_outboxedUpTo < _pending.Count)
            {
                if (_outbox != null && _outbox.Open()) _outbox.Append(_pending, _outboxedUpTo, _pending.Count - _outboxedUpTo);
                _outboxedUpTo = _pending.Count;
                _uploader?.Nudge();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _retryAt = _now() + _settings.RetryDelay;
            if (!_failing)
            {
                _failing = true;
                _log?.Write(LogLevel.Error, $"Analytics events cannot be written to {_settings.DataDir} ({e.Message}); they are kept in memory and writing is tried again every {_settings.RetryDelay.ToString(CultureInfo.InvariantCulture)} s.");
            }
            return false;
        }
        if (_failing)
        {
            _failing = false;
            _log?.Write(LogLevel.Info, $"Analytics events are written to {_settings.DataDir} again.");
        }
        int count = _pending.Count;
        _pending.Clear();
        _loggedUpTo = _outboxedUpTo = 0;
        lock (_progress)
        {
            Interlocked.Add(ref _written, count);
            if (_pendingMaxSeq > Interlocked.Read(ref _persistedSeq)) Interlocked.Exchange(ref _persistedSeq, _pendingMaxSeq);
            Monitor.PulseAll(_progress);
        }
        return true;
    }

    void AppendToFile(int from)
    {
        if (_fileRefused) return;
        if (_file == null && !OpenFile()) return;
        var chunk = _chunk;
        chunk.SetLength(0);
        for (int i = from; i < _pending.Count; i++)
        {
            var line = _pending[i];
            if (_fileSize + chunk.Length + line.Length > _settings.RotateBytes && _fileSize + chunk.Length > 0 && _fileSize + chunk.Length >= _rotateBlockedBelow)
            {
                WriteChunk(chunk);
                Rotate();
                if (_file == null) return;
            }
            chunk.Write(line);
        }
        WriteChunk(chunk);
    }

    void WriteChunk(MemoryStream chunk)
    {
        if (chunk.Length == 0) return;
        try { RandomAccess.Write(_file, new ReadOnlySpan<byte>(chunk.GetBuffer(), 0, (int)chunk.Length), _fileSize); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A torn line is cut off so the file stays one whole event per line; the retry writes it again.
            SafeFile.TryTruncate(_file, _fileSize);
            throw;
        }
        _fileSize += chunk.Length;
        chunk.SetLength(0);
    }

    bool OpenFile()
    {
        try { Directory.CreateDirectory(_settings.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new IOException(e.Message, e); }
        _file = SafeFile.OpenAppend(_filePath, out string why);
        if (_file == null)
        {
            if (why == "the disk is full") throw new IOException(why);
            _fileRefused = true;
            _log?.Write(LogLevel.Warning, $"The analytics file {_filePath} is not used because {why}; it is left as it is and this run writes no analytics file.");
            return false;
        }
        _fileSize = RandomAccess.GetLength(_file);
        return true;
    }

    // analytics.jsonl becomes analytics.1.jsonl, 1 becomes 2 ..., the oldest goes. Only regular files are moved.
    void Rotate()
    {
        _file.Dispose();
        _file = null;
        string dir = _settings.DataDir;
        string Name(int i) => i == 0 ? _filePath : Path.Combine(dir, $"analytics.{i.ToString(CultureInfo.InvariantCulture)}.jsonl");
        bool moved = true;
        for (int i = _settings.KeptFiles; i >= 1; i--)
        {
            string src = Name(i - 1);
            if (FileKinds.Of(src, followLinks: false) != FileKind.Regular) continue;
            try { File.Move(src, Name(i), overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (i == 1) moved = false;
                _log?.Write(LogLevel.Warning, $"The analytics file {src} could not be rotated ({e.Message}).");
            }
        }
        if (_settings.KeptFiles <= 0) { try { File.Delete(_filePath); } catch (IOException) { moved = false; } }
        if (!OpenFile()) return;
        // A file that cannot be moved aside grows by another limit before the next try, not one try per line.
        _rotateBlockedBelow = moved ? 0 : _fileSize + _settings.RotateBytes;
    }

    bool TakeLock()
    {
        string lockPath = Path.Combine(_settings.DataDir, LockFileName);
        try
        {
            Directory.CreateDirectory(_settings.DataDir);
            if (FileKinds.Of(lockPath, followLinks: false) is not (FileKind.Missing or FileKind.Regular)) File.Delete(lockPath);
            _lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            _log?.Write(LogLevel.Warning, $"The analytics files in {_settings.DataDir} are held by a second running game; this one keeps its analytics events in memory only.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Warning, $"The analytics files in {_settings.DataDir} cannot be used ({e.Message}); this run keeps its analytics events in memory only.");
            return false;
        }
    }
}
