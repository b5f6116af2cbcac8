using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Engine.Analytics;

/// <summary>
/// Events waiting for upload, on disk: a folder of numbered segment files, one batch each. The writer appends to the
/// newest and fsyncs before an event counts as durable; a segment is sealed before it is sent and never changes after,
/// and deleting it is the acknowledgement. So a crash at any moment loses no durable event, and at most the one batch
/// whose answer arrived just before the crash is sent again (every event carries a unique id for the collector).
/// </summary>
internal sealed class AnalyticsOutbox : IDisposable
{
    public const string FolderName = "analytics-outbox";
    /// <summary>A segment of ours is far below this; a larger file at a segment's name is not read.</summary>
    public const long MaxSegmentFileBytes = 16L << 20;
    const int NameDigits = 12;

    internal sealed class Segment
    {
        public long Number;
        public string Path;
        public int Events;
        public long Bytes;
        public bool InFlight;
        public double OpenedAt;
    }

    /// <summary>One sealed segment on its way to the collector.</summary>
    public sealed class Batch
    {
        internal Segment Segment;
        public byte[] Body;
        public int Events;
    }

    readonly object _lock = new();
    readonly List<Segment> _segments = new();
    readonly AnalyticsSettings _settings;
    readonly LogConsole _log;
    readonly Func<double> _now;
    readonly string _dir;
    Segment _current;
    SafeFileHandle _handle;
    // Kept between appends, so appending makes no large garbage.
    byte[] _buffer = new byte[64 * 1024];
    long _nextNumber = 1;
    bool _opened;
    bool _usable;
    bool _dropSpell;
    long _dropped;
    int _pendingEvents;
    long _pendingBytes;

    public AnalyticsOutbox(AnalyticsSettings settings, LogConsole log, Func<double> now)
    {
        _settings = settings;
        _log = log;
        _now = now;
        _dir = Path.Combine(settings.DataDir, FolderName);
    }

    public string Folder => _dir;
    public int PendingEvents { get { lock (_lock) return _pendingEvents; } }
    public long PendingBytes { get { lock (_lock) return _pendingBytes; } }
    /// <summary>Events dropped, oldest first, because the outbox was at its bound.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Reads what earlier runs left; false (said once in the log) when the folder cannot be ours.</summary>
    public bool Open()
    {
        lock (_lock)
        {
            if (_opened) return _usable;
            _opened = true;
            try
            {
                var kind = FileKinds.Of(_dir, followLinks: false);
                if (kind == FileKind.Missing) Directory.CreateDirectory(_dir);
                else if (kind != FileKind.Directory)
                {
                    _log?.Write(LogLevel.Warning, $"The analytics outbox {_dir} is {FileKinds.Describe(kind)}, not a folder; it is left as it is and no analytics events are uploaded this run.");
                    return false;
                }
                var skipped = new List<string>();
                foreach (var path in Directory.EnumerateFileSystemEntries(_dir))
                {
                    if (!TryNumber(Path.GetFileName(path), out long n)) continue;
                    _nextNumber = Math.Max(_nextNumber, n + 1);
                    var seg = Scan(path, n, out string why);
                    if (seg == null) { if (why != null) skipped.Add($"{Path.GetFileName(path)} ({why})"); continue; }
                    _segments.Add(seg);
                    _pendingEvents += seg.Events;
                    _pendingBytes += seg.Bytes;
                }
                _segments.Sort((a, b) => a.Number.CompareTo(b.Number));
                if (skipped.Count > 0)
                    _log?.Write(LogLevel.Warning, $"The analytics outbox holds entries that are not its own, left as they are: {string.Join(", ", skipped)}.");
                if (_pendingEvents > 0)
                    _log?.Write(LogLevel.Info, $"The analytics outbox holds {_pendingEvents} events of earlier runs, still to be uploaded.");
                _usable = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Write(LogLevel.Warning, $"The analytics outbox {_dir} cannot be used ({e.Message}); no analytics events are uploaded this run.");
            }
            return _usable;
        }
    }

    /// <summary>Appends lines (each one JSON object and a newline) and brings them to disk. Throws IOException when the disk refuses; nothing is half-kept then.</summary>
    public void Append(IReadOnlyList<byte[]> lines, int start, int count)
    {
        lock (_lock)
        {
            int i = start, end = start + count;
            while (i < end)
            {
                if (_current == null || _current.Events >= _settings.BatchEvents) Roll();
                int room = _settings.BatchEvents - _current.Events;
                int take = 0;
                long bytes = 0;
                while (take < room && i + take < end && (take == 0 || bytes + lines[i + take].Length <= 256 * 1024)) bytes += lines[i + take++].Length;
                if (_buffer.Length < bytes) _buffer = new byte[Math.Max(bytes, _buffer.Length * 2)];
                int at = 0;
                for (int k = 0; k < take; k++) { lines[i + k].CopyTo(_buffer, at); at += lines[i + k].Length; }
                try
                {
                    RandomAccess.Write(_handle, new ReadOnlySpan<byte>(_buffer, 0, at), _current.Bytes);
                    SafeFile.Flush(_handle);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    // A torn append is cut off, and the segment is closed: the retry starts a fresh one.
                    if (!SafeFile.TryTruncate(_handle, _current.Bytes)) _log?.Write(LogLevel.Warning, $"A torn analytics batch in {_current.Path} could not be cut off; its complete lines are still sent.");
                    CloseCurrent();
                    throw e as IOException ?? new IOException(e.Message, e);
                }
                _current.Events += take;
                _current.Bytes += bytes;
                _pendingEvents += take;
                _pendingBytes += bytes;
                i += take;
            }
            KeepBound();
        }
    }

    /// <summary>The oldest batch to send, sealed; null when there is none yet (wait the returned seconds at most).</summary>
    public Batch Take(out double waitSeconds)
    {
        Segment seg;
        waitSeconds = 1.0;
        lock (_lock)
        {
            seg = _segments.Find(s => !s.InFlight);
            if (seg == null) return null;
            if (seg == _current)
            {
                double age = _now() - seg.OpenedAt;
                if (seg.Events == 0) return null;
                if (seg.Events < _settings.BatchEvents && age < _settings.Linger)
                {
                    waitSeconds = _settings.Linger - age;
                    return null;
                }
                CloseCurrent();
            }
            seg.InFlight = true;
        }
        var body = ReadBody(seg.Path, out int events);
        if (body == null || events == 0)
        {
            // Gone, replaced, or holding nothing whole: nothing of it can be sent.
            Remove(seg);
            waitSeconds = 0;
            return null;
        }
        return new Batch { Segment = seg, Body = body, Events = events };
    }

    /// <summary>The collector took the batch: it is deleted and never sent again.</summary>
    public void Acknowledge(Batch b) => Remove(b.Segment);

    /// <summary>The upload failed: the batch waits for the next attempt.</summary>
    public void Release(Batch b) { lock (_lock) b.Segment.InFlight = false; }

    public void Dispose()
    {
        lock (_lock) CloseCurrent();
    }

    void Remove(Segment seg)
    {
        lock (_lock)
        {
            if (!_segments.Remove(seg)) return;
            if (seg == _current) CloseCurrent();
            _pendingEvents -= seg.Events;
            _pendingBytes -= seg.Bytes;
            if (_dropSpell && _pendingEvents < _settings.MaxOutboxEvents * 9 / 10) _dropSpell = false;
        }
        try
        {
            if (FileKinds.Of(seg.Path, followLinks: false) == FileKind.Regular) File.Delete(seg.Path);
            SafeFile.FlushFolder(_dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Warning, $"A sent analytics batch {seg.Path} could not be deleted ({e.Message}); the collector may see it again.");
        }
    }

    // The oldest waiting segments go (never the one being sent, never the one being written) until the outbox fits.
    void KeepBound()
    {
        long dropped = 0;
        while (_pendingEvents > _settings.MaxOutboxEvents || _pendingBytes > _settings.MaxOutboxBytes)
        {
            var oldest = _segments.Find(s => !s.InFlight && s != _current);
            if (oldest == null) break;
            _segments.Remove(oldest);
            _pendingEvents -= oldest.Events;
            _pendingBytes -= oldest.Bytes;
            dropped += oldest.Events;
            try { if (FileKinds.Of(oldest.Path, followLinks: false) == FileKind.Regular) File.Delete(oldest.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (dropped == 0) return;
        Interlocked.Add(ref _dropped, dropped);
        if (_dropSpell) return;
        _dropSpell = true;
        _log?.Write(LogLevel.Warning, $"The analytics outbox is full ({_settings.MaxOutboxEvents} events or {_settings.MaxOutboxBytes >> 20} MiB); the oldest events are dropped while uploads cannot keep up ({dropped} so far).");
    }

    void Roll()
    {
        CloseCurrent();
        for (int tries = 0; ; tries++)
        {
            long n = _nextNumber++;
            string path = Path.Combine(_dir, n.ToString("D" + NameDigits, CultureInfo.InvariantCulture) + ".jsonl");
            var h = SafeFile.CreateNew(path, out string why);
            if (h != null)
            {
                SafeFile.FlushFolder(_dir);
                _handle = h;
                _current = new Segment { Number = n, Path = path, OpenedAt = _now() };
                _segments.Add(_current);
                return;
            }
            // Something planted at the next name is stepped over; a disk that makes nothing fails the append.
            if (why != "something already stands there" || tries > 100) throw new IOException($"cannot make {path}: {why}");
        }
    }

    void CloseCurrent()
    {
        _handle?.Dispose();
        _handle = null;
        if (_current != null && _current.Events == 0 && _segments.Remove(_current))
        {
            try { File.Delete(_current.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _current = null;
    }

    static bool TryNumber(string name, out long n)
    {
        n = 0;
        return name.Length == NameDigits + 6 && name.EndsWith(".jsonl", StringComparison.Ordinal)
            && long.TryParse(name.AsSpan(0, NameDigits), NumberStyles.None, CultureInfo.InvariantCulture, out n);
    }

    // A segment of an earlier run: how many whole events it holds. Null (with why) for anything not ours; null without a reason for an empty one, deleted.
    Segment Scan(string path, long n, out string why)
    {
        var body = ReadBody(path, out int events, out why);
        if (body == null) return null;
        if (events == 0)
        {
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return null;
        }
        return new Segment { Number = n, Path = path, Events = events, Bytes = new FileInfo(path).Length, OpenedAt = _now() };
    }

    static byte[] ReadBody(string path, out int events) => ReadBody(path, out events, out _);

    /// <summary>The segment's whole lines as one JSON array; a torn last line (a crash mid-append) and damaged lines are left out.</summary>
    static byte[] ReadBody(string path, out int events, out string why)
    {
        events = 0;
        byte[] data;
        using (var h = SafeFile.OpenRead(path, out why))
        {
            if (h == null) return null;
            try
            {
                long len = RandomAccess.GetLength(h);
                if (len > MaxSegmentFileBytes) { why = "too large"; return null; }
                data = new byte[len];
                int read = 0;
                while (read < len)
                {
                    int got = RandomAccess.Read(h, data.AsSpan(read), read);
                    if (got <= 0) break;
                    read += got;
                }
                if (read < len) Array.Resize(ref data, read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
                return null;
            }
        }
        using var ms = new MemoryStream(data.Length + 2);
        ms.WriteByte((byte)'[');
        int start = 0;
        while (start < data.Length)
        {
            int nl = Array.IndexOf(data, (byte)'\n', start);
            if (nl < 0) break;
            var line = new ReadOnlySpan<byte>(data, start, nl - start);
            if (IsObject(line))
            {
                if (events > 0) ms.WriteByte((byte)',');
                ms.Write(line);
                events++;
            }
            start = nl + 1;
        }
        ms.WriteByte((byte)']');
        return ms.ToArray();
    }

    static bool IsObject(ReadOnlySpan<byte> line)
    {
        try
        {
            var r = new Utf8JsonReader(line);
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
            r.Skip();
            return !r.Read();
        }
        catch (JsonException) { return false; }
    }
}
