using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Stored settings: integers, floats and strings by key, kept in one JSON file. Saves are atomic (temp file,
/// flush to disk, rename), so a crash at any moment leaves either the old file or the new one, never a torn one.
/// </summary>
public sealed class PrefsStore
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

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    readonly object _lock = new();
    readonly Func<double> _now;
    readonly LogConsole _log;
    bool _dirty;
    double _dirtySince;
    bool _unwritableReported;

    /// <summary>How long after a write the file is brought up to date at the latest.</summary>
    public double FlushDelay { get; set; } = 1.0;
    public string FilePath { get; }
    public bool InMemoryOnly { get; private set; }
    public int SaveCount { get; private set; }

    public PrefsStore(string filePath, LogConsole log, Func<double> now = null)
    {
        FilePath = filePath;
        _log = log;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        _now = now ?? (() => sw.Elapsed.TotalSeconds);
        if (filePath == null) InMemoryOnly = true;
        else Load();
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
    public void SetFloat(string key, float value) => Put(key, new Value(value));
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

    /// <summary>Called every frame: saves when a write is older than the flush delay.</summary>
    public void Tick()
    {
        if (_dirty && _now() - _dirtySince >= FlushDelay * 0.5) Save();
    }

    /// <summary>Writes every value to the file now.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_lock)
        {
            if (InMemoryOnly && _unwritableReported) { _dirty = false; return; }
            bytes = Serialize();
            _dirty = false;
        }
        if (FilePath == null) return;
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            string tmp = FilePath + ".tmp-" + Environment.ProcessId;
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SaveCount++;
            if (InMemoryOnly)
            {
                InMemoryOnly = false;
                _unwritableReported = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_unwritableReported)
            {
                _log?.Write(LogLevel.Error, $"Settings cannot be saved to {FilePath} ({e.Message}); this session keeps them in memory only.");
                _unwritableReported = true;
            }
            InMemoryOnly = true;
        }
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
                        case Kind.Float:
                            if (float.IsFinite(v.f)) w.WriteNumber(k, v.f);
                            else w.WriteString(k, v.f.ToString(CultureInfo.InvariantCulture));
                            break;
                        default: w.WriteString(k, v.s); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or DecoderFallbackException or OverflowException)
        {
            _values.Clear();
            SetAside($"it is damaged ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            SetAside($"it cannot be read ({e.Message})");
        }
    }

    void SetAside(string why)
    {
        string aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            _log?.Write(LogLevel.Warning, $"The settings file {FilePath} was set aside as {Path.GetFileName(aside)} because {why}; starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Warning, $"The settings file {FilePath} is ignored because {why}, and it could not be set aside ({e.Message}); starting from defaults.");
        }
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version": continue;
                case "int":
                    foreach (var p in Members(section)) loaded[p.Name] = new Value(p.Value.GetInt32());
                    break;
                case "float":
                    foreach (var p in Members(section))
                        loaded[p.Name] = new Value(p.Value.ValueKind == JsonValueKind.String
                            ? float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture)
                            : p.Value.GetSingle());
                    break;
                case "string":
                    foreach (var p in Members(section)) loaded[p.Name] = new Value(p.Value.GetString() ?? throw new FormatException($"'{p.Name}' is not a string"));
                    break;
                default: continue;   // sections of a newer version are ignored, not fatal
            }
        }
        foreach (var (k, v) in loaded) _values[k] = v;
    }

    static JsonElement.ObjectEnumerator Members(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section '{section.Name}' is not an object");
        return section.Value.EnumerateObject();
    }
}
