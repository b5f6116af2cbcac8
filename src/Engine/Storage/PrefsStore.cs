using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Stored settings: integers, floats and strings by key, kept in one JSON file. Saves are atomic (temp file,
/// flush to disk, rename), so a crash at any moment leaves either the old file or the new one, never a torn one.
/// Only a regular file of a sane size is read; anything else given as the settings file is left alone and the
/// session keeps its settings in memory. A failed save (a full disk) is retried until it succeeds.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    enum Kind : byte { Int, Float, String }

    readonly struct Value
    {
        public readonly Kind kind;
        public readonly int i;
        public readonly float f;
        public readonly string s;
        public Value(int v) { kind = Kind.Int; i = v; f = 0; s = null; }
        public Value(float v) { kind = Kind.Float; f = v; i = 0; s = null; }
        public Value(string v) { kind = Kind.String; s = v; i = 0; f = 0; }
    }

    /// <summary>No settings file of this game comes near this; a larger one is not read.</summary>
    public const long MaxFileBytes = 1 << 20;
    /// <summary>Seconds between attempts while saves fail (a full disk), so a failing disk is not hammered every frame.</summary>
    public const double RetryDelay = 5.0;

    // Room for a game's keys from the start: a key written for the first time in play (a score) grows nothing.
    readonly Dictionary<string, Value> _values = new(64, StringComparer.Ordinal);
    // Sections of a newer version, written back as they were read so a save loses nothing.
    readonly List<(string name, string json)> _unknownSections = new();
    readonly object _lock = new();
    readonly Func<double> _now;
    readonly LogConsole _log;
    bool _dirty;
    double _dirtySince;
    bool _failing;
    bool _refused;
    bool _lockLost;
    FileStream _lockFile;

    /// <summary>How long after a write the file is brought up to date at the latest.</summary>
    public double FlushDelay { get; set; } = 1.0;
    public string FilePath { get; }
    /// <summary>True while this session cannot write its file: none given, not ours, held by another game, or the last save failed.</summary>
    public bool InMemoryOnly => FilePath == null || _refused || _lockLost || _failing;
    public int SaveCount { get; private set; }
    /// <summary>Another game holds this file's lock.</summary>
    public bool HeldByAnother => _lockLost;
    /// <summary>Opens the temporary file a save writes; a test can put a failing layer here.</summary>
    public Func<string, Stream> CreateTempFile { get; set; } = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <param name="takeLock">Hold a lock next to the file, so a second game on the same file keeps its settings in memory instead of overwriting.</param>
    public PrefsStore(string filePath, LogConsole log, Func<double> now = null, bool takeLock = false)
    {
        FilePath = filePath;
        _log = log;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        _now = now ?? (() => sw.Elapsed.TotalSeconds);
        if (filePath == null) return;
        if (takeLock) TakeLock();
        Load();
        if (!_lockLost) RemoveStaleTempFiles();
    }

    // ----- reads and writes -----

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Value(value));
    /// <summary>Only finite numbers are stored: NaN or an infinity would read back as garbage in every later run.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"'{key}' cannot be stored as {value.ToString(CultureInfo.InvariantCulture)}: settings hold finite numbers only.");
        Put(key, new Value(value));
    }
    public void SetString(string key, string value) => Put(key, new Value(value ?? ""));

    public bool HasKey(string key) { lock (_lock) return _values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        lock (_lock) { if (_values.Remove(key)) MarkDirty(); }
    }

    public void DeleteAll()
    {
        lock (_lock) { _values.Clear(); MarkDirty(); }
    }

    /// <summary>Every key with its type and value, for the automation driver.</summary>
    public List<(string key, string type, object value)> Snapshot()
    {
        lock (_lock)
        {
            var r = new List<(string, string, object)>();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                r.Add((k, v.kind.ToString().ToLowerInvariant(), v.kind switch { Kind.Int => v.i, Kind.Float => v.f, _ => v.s }));
            return r;
        }
    }

    void Put(string key, Value v)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old.kind == v.kind && old.i == v.i && old.s == v.s && old.f.Equals(v.f)) return;
            _values[key] = v;
            MarkDirty();
        }
    }

    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _dirtySince = _now();
    }

    // ----- persistence -----

    /// <summary>Called every frame: saves when a write is older than the flush delay (or the retry delay while saves fail).</summary>
    public void Tick()
    {
        if (_dirty && _now() - _dirtySince >= (_failing ? RetryDelay : FlushDelay * 0.5)) Save();
    }

    /// <summary>Writes every value to the file now. Never throws: a failure is logged once and retried later.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_lock)
        {
            bytes = Serialize();
            _dirty = false;
        }
        if (FilePath == null || _refused || _lockLost) return;
        string tmp = FilePath + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            // Whatever stands at the temporary name (a left-over, a planted link) goes; the new file is made afresh.
            if (FileKinds.Of(tmp, followLinks: false) != FileKind.Missing) File.Delete(tmp);
            using (var fs = CreateTempFile(tmp))
            {
                fs.Write(bytes);
                if (fs is FileStream f) f.Flush(flushToDisk: true);
                else fs.Flush();
            }
            File.Move(tmp, FilePath, overwrite: true);
            SaveCount++;
            if (_failing)
            {
                _failing = false;
                _log?.Write(LogLevel.Info, $"Settings are saved to {FilePath} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            lock (_lock)
            {
                _dirty = true;
                _dirtySince = _now();
            }
            if (!_failing)
            {
                _failing = true;
                _log?.Write(LogLevel.Error, $"Settings cannot be saved to {FilePath} ({e.Message}); they are kept in memory and saving is tried again every {RetryDelay.ToString(CultureInfo.InvariantCulture)} s.");
            }
        }
    }

    public void Dispose()
    {
        _lockFile?.Dispose();
        _lockFile = null;
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            foreach (var kind in new[] { Kind.Int, Kind.Float, Kind.String })
            {
                w.WriteStartObject(kind.ToString().ToLowerInvariant());
                foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    if (v.kind != kind) continue;
                    switch (kind)
                    {
                        case Kind.Int: w.WriteNumber(k, v.i); break;
                        case Kind.Float: w.WriteNumber(k, v.f); break;
                        default: w.WriteString(k, v.s); break;
                    }
                }
                w.WriteEndObject();
            }
            foreach (var (name, json) in _unknownSections)
            {
                w.WritePropertyName(name);
                w.WriteRawValue(json, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void TakeLock()
    {
        string lockPath = FilePath + ".lock";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            if (FileKinds.Of(lockPath, followLinks: false) is not (FileKind.Missing or FileKind.Regular)) File.Delete(lockPath);
            // FileShare.None takes an exclusive advisory lock (flock) on Unix; a second game gets an IOException.
            _lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            _lockLost = true;
            _log?.Write(LogLevel.Warning, $"Another copy of the game is using {FilePath}; this one keeps its settings in memory and saves nothing.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock can be made where nothing can be written either; the first save says so.
        }
    }

    // Temporary files of runs that were killed mid-save; only those of processes that no longer run.
    void RemoveStaleTempFiles()
    {
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            if (!Directory.Exists(dir)) return;
            string prefix = Path.GetFileName(FilePath) + ".tmp-";
            foreach (var path in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                if (!int.TryParse(Path.GetFileName(path)[prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture))) continue;
                if (FileKinds.Of(path, followLinks: false) is not (FileKind.Regular or FileKind.Symlink)) continue;
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Load()
    {
        var kind = FileKinds.Of(FilePath);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular)
        {
            Refuse($"it is {FileKinds.Describe(kind)}, not a regular file");
            return;
        }
        byte[] bytes;
        try
        {
            using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            bytes = ReadAtMost(fs, MaxFileBytes + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse($"it cannot be read ({e.Message})");
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            Refuse($"it is larger than {MaxFileBytes / 1024} KiB, far more than any settings file of this game");
            return;
        }
        try { Parse(bytes); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or DecoderFallbackException or ArgumentException)
        {
            _values.Clear();
            _unknownSections.Clear();
            if (CouldBeOurs(bytes, FileKinds.Of(FilePath, followLinks: false) == FileKind.Symlink)) SetAside($"it is damaged ({e.Message})");
            else Refuse("it is not a settings file of this game");
        }
    }

    static byte[] ReadAtMost(Stream s, long limit)
    {
        using var ms = new MemoryStream();
        var buf = new byte[16384];
        int n;
        while (ms.Length < limit && (n = s.Read(buf, 0, (int)Math.Min(buf.Length, limit - ms.Length))) > 0) ms.Write(buf, 0, n);
        return ms.ToArray();
    }

    // Ours, damaged: empty, JSON gone wrong, or bytes no text holds (a crash or a bad disk). A link, or readable text
    // that is no JSON (a copy of a system file), was never written by this game and is not renamed.
    static bool CouldBeOurs(byte[] bytes, bool isLink)
    {
        if (isLink) return false;
        foreach (byte b in bytes)
        {
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0xEF or 0xBB or 0xBF) continue;
            if (b is (byte)'{' or (byte)'[') return true;
            break;
        }
        if (Array.IndexOf(bytes, (byte)0) >= 0) return true;
        try
        {
            new UTF8Encoding(false, throwOnInvalidBytes: true).GetCharCount(bytes);
            return bytes.Length == 0 || bytes.All(b => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n');
        }
        catch (DecoderFallbackException) { return true; }
    }

    void Refuse(string why)
    {
        _refused = true;
        _log?.Write(LogLevel.Warning, $"The settings file {FilePath} is not used because {why}; it is left as it is, and this session keeps its settings in memory.");
    }

    void SetAside(string why)
    {
        string stamp = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        string aside = stamp;
        for (int n = 2; FileKinds.Of(aside, followLinks: false) != FileKind.Missing; n++) aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            _log?.Write(LogLevel.Warning, $"The settings file {FilePath} was set aside as {Path.GetFileName(aside)} because {why}; starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not set aside, so it must not be overwritten either.
            _refused = true;
            _log?.Write(LogLevel.Warning, $"The settings file {FilePath} is ignored because {why}, and it could not be set aside ({e.Message}); this session keeps its settings in memory.");
        }
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
        var damaged = new List<string>();
        var unknown = new List<(string, string)>();
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version": continue;
                case "int":
                case "float":
                case "string":
                    if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section '{section.Name}' is not an object");
                    foreach (var p in section.Value.EnumerateObject())
                    {
                        if (TryRead(section.Name, p.Value, out var v)) loaded[p.Name] = v;
                        else damaged.Add(p.Name);
                    }
                    break;
                default:
                    unknown.Add((section.Name, section.Value.GetRawText()));
                    break;
            }
        }
        foreach (var (k, v) in loaded) _values[k] = v;
        _unknownSections.AddRange(unknown);
        if (damaged.Count > 0)
            _log?.Write(LogLevel.Warning, $"The settings file {FilePath} holds damaged values, read as their defaults: {string.Join(", ", damaged)}.");
    }

    static bool TryRead(string section, JsonElement e, out Value v)
    {
        v = default;
        switch (section)
        {
            case "int":
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
                v = new Value(i);
                return true;
            case "float":
                double d;
                if (e.ValueKind == JsonValueKind.Number) { if (!e.TryGetDouble(out d)) return false; }
                else if (e.ValueKind != JsonValueKind.String || !double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return false;
                float f = (float)d;
                if (!float.IsFinite(f)) return false;
                v = new Value(f);
                return true;
            default:
                if (e.ValueKind != JsonValueKind.String) return false;
                v = new Value(e.GetString());
                return true;
        }
    }
}
