using System.Globalization;
using System.Text;
using System.Text.Json;

namespace AdNetwork;

/// <summary>
/// How the simulated ad network behaves: per-kind latency, fill and load errors, the load timeout, the
/// initialisation latency and where notifications are delivered. Read from "ad-network.json" in the data folder,
/// then overridden by the command line.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FileName = "ad-network.json";
    public const int MaxFileBytes = 64 * 1024;
    /// <summary>The longest latency or timeout accepted anywhere, in seconds.</summary>
    public const double MaxSeconds = 600;

    public double LoadTimeout = 8.0;
    public double InitializationLatency = 0.3;
    public AdEventDelivery Events = AdEventDelivery.Worker;
    /// <summary>Real seconds before an interstitial or app-open creative (and a rewarded one's early close) offers its close control.</summary>
    public double CloseDelay = 2.0;
    /// <summary>Real seconds a rewarded creative must be watched before the reward is earned.</summary>
    public double RewardCountdown = 5.0;
    /// <summary>Seed of the client's own random streams; null draws a fresh seed per run.</summary>
    public int? Seed;
    readonly AdKindSettings[] _kinds = { new(), new(), new(), new(), new() };

    public AdKindSettings For(AdKind kind) => _kinds[(int)kind];

    public AdNetworkSettings Clone()
    {
        var c = new AdNetworkSettings
        {
            LoadTimeout = LoadTimeout, InitializationLatency = InitializationLatency, Events = Events, Seed = Seed,
            CloseDelay = CloseDelay, RewardCountdown = RewardCountdown,
        };
        for (int i = 0; i < _kinds.Length; i++) c._kinds[i] = _kinds[i].Clone();
        return c;
    }

    /// <summary>Every kind fills at this rate (0..1).</summary>
    public AdNetworkSettings WithFill(double fill)
    {
        foreach (var k in _kinds) k.Fill = fill;
        return this;
    }

    /// <summary>Every kind answers after a latency drawn from this range (seconds).</summary>
    public AdNetworkSettings WithLatency(double min, double max)
    {
        foreach (var k in _kinds) { k.LatencyMin = min; k.LatencyMax = max; }
        return this;
    }

    /// <summary>Every kind fails this share of its loads with one of the given codes.</summary>
    public AdNetworkSettings WithErrors(double rate, params int[] codes)
    {
        foreach (var k in _kinds)
        {
            k.ErrorRate = rate;
            if (codes is { Length: > 0 }) k.ErrorCodes = (int[])codes.Clone();
        }
        return this;
    }

    /// <summary>Every kind fails this share of its shows.</summary>
    public AdNetworkSettings WithShowErrors(double rate)
    {
        foreach (var k in _kinds) k.ShowErrorRate = rate;
        return this;
    }

    /// <summary>
    /// The settings in the file, or the defaults when it is missing; a damaged, oversized or hostile file gives
    /// the defaults and one warning through <paramref name="warn"/>.
    /// </summary>
    public static AdNetworkSettings FromFile(string path, Action<string> warn)
    {
        var defaults = new AdNetworkSettings();
        if (string.IsNullOrEmpty(path)) return defaults;
        byte[] bytes = RegularFile.Read(path, MaxFileBytes, out string readError, out bool missing);
        if (missing) return defaults;
        if (bytes == null)
        {
            warn?.Invoke($"Ad network settings {path} not used ({readError}); the defaults apply.");
            return defaults;
        }
        try
        {
            return Parse(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException or DecoderFallbackException)
        {
            warn?.Invoke($"Ad network settings {path} not used ({e.Message}); the defaults apply.");
            return defaults;
        }
    }

    static readonly string[] KindKeys = { "interstitial", "rewarded", "rewardedInterstitial", "appOpen", "banner" };

    /// <summary>Reads the settings document; any unknown key or out-of-range value rejects it whole with a FormatException.</summary>
    public static AdNetworkSettings Parse(string json)
    {
        var options = new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = JsonDocument.Parse(json, options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not a JSON object");
        var s = new AdNetworkSettings();
        // Keys that apply to every kind are read first, so a kind's own block overrides them whatever the order in the file.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "loadTimeout": s.LoadTimeout = Seconds(p, min: 0.1); break;
                case "initializationLatency": s.InitializationLatency = Seconds(p, min: 0); break;
                case "events": s.Events = ParseEventsValue(p); break;
                case "closeDelay": s.CloseDelay = Seconds(p, min: 0); break;
                case "rewardCountdown": s.RewardCountdown = Seconds(p, min: 0); break;
                case "kinds": break;
                default:
                    if (!ReadKindKey(p, s._kinds)) throw new FormatException($"unknown key \"{p.Name}\"");
                    break;
            }
        }
        if (root.TryGetProperty("kinds", out var kinds))
        {
            if (kinds.ValueKind != JsonValueKind.Object) throw new FormatException("\"kinds\" must be an object");
            foreach (var k in kinds.EnumerateObject())
            {
                int i = Array.IndexOf(KindKeys, k.Name);
                if (i < 0) throw new FormatException($"unknown ad kind \"{k.Name}\" (expected {string.Join(", ", KindKeys)})");
                if (k.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"kinds.{k.Name}\" must be an object");
                foreach (var p in k.Value.EnumerateObject())
                    if (!ReadKindKey(p, new[] { s._kinds[i] })) throw new FormatException($"unknown key \"kinds.{k.Name}.{p.Name}\"");
            }
        }
        for (int i = 0; i < s._kinds.Length; i++)
            if (s._kinds[i].LatencyMin > s._kinds[i].LatencyMax)
                throw new FormatException($"the {KindKeys[i]} latency minimum {Fmt(s._kinds[i].LatencyMin)} is above its maximum {Fmt(s._kinds[i].LatencyMax)}");
        return s;
    }

    static bool ReadKindKey(JsonProperty p, AdKindSettings[] targets)
    {
        switch (p.Name)
        {
            case "fill":
            {
                double v = Number(p, 0, 1);
                foreach (var t in targets) t.Fill = v;
                return true;
            }
            case "errorRate":
            {
                double v = Number(p, 0, 1);
                foreach (var t in targets) t.ErrorRate = v;
                return true;
            }
            case "showErrorRate":
            {
                double v = Number(p, 0, 1);
                foreach (var t in targets) t.ShowErrorRate = v;
                return true;
            }
            case "latency":
            {
                var (min, max) = p.Value.ValueKind == JsonValueKind.String
                    ? ParseLatencyOrThrow(p.Value.GetString(), p.Name)
                    : p.Value.ValueKind == JsonValueKind.Array ? LatencyPair(p) : (Seconds(p, 0), Seconds(p, 0));
                foreach (var t in targets) { t.LatencyMin = min; t.LatencyMax = max; }
                return true;
            }
            case "errorCodes":
            {
                if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() is 0 or > 16)
                    throw new FormatException($"\"{p.Name}\" must be a list of 1 to 16 error codes");
                var codes = new int[p.Value.GetArrayLength()];
                int i = 0;
                foreach (var e in p.Value.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int c) || c < AdErrorCode.InternalError || c > AdErrorCode.NoFill)
                        throw new FormatException($"\"{p.Name}\" holds {e.GetRawText()}; codes are 0 (internal), 1 (invalid request), 2 (network), 3 (no fill)");
                    codes[i++] = c;
                }
                foreach (var t in targets) t.ErrorCodes = (int[])codes.Clone();
                return true;
            }
            default: return false;
        }
    }

    static (double, double) LatencyPair(JsonProperty p)
    {
        if (p.Value.GetArrayLength() != 2) throw new FormatException($"\"{p.Name}\" must be [min, max] in seconds");
        double min = SecondsValue(p.Value[0], p.Name, 0), max = SecondsValue(p.Value[1], p.Name, 0);
        if (min > max) throw new FormatException($"\"{p.Name}\" minimum {Fmt(min)} is above its maximum {Fmt(max)}");
        return (min, max);
    }

    static double Seconds(JsonProperty p, double min) => SecondsValue(p.Value, p.Name, min);

    static double SecondsValue(JsonElement e, string name, double min)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double v) || !double.IsFinite(v) || v < min || v > MaxSeconds)
            throw new FormatException($"\"{name}\" must be a number of seconds from {Fmt(min)} to {Fmt(MaxSeconds)}, got {Short(e)}");
        return v;
    }

    static double Number(JsonProperty p, double min, double max)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double v) || !double.IsFinite(v) || v < min || v > max)
            throw new FormatException($"\"{p.Name}\" must be a number from {Fmt(min)} to {Fmt(max)}, got {Short(p.Value)}");
        return v;
    }

    static AdEventDelivery ParseEventsValue(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.String && TryParseEvents(p.Value.GetString(), out var d, out _)) return d;
        throw new FormatException($"\"events\" must be \"worker\" or \"main\", got {Short(p.Value)}");
    }

    static (double, double) ParseLatencyOrThrow(string text, string name)
    {
        if (TryParseLatency(text, out double min, out double max, out string error)) return (min, max);
        throw new FormatException($"\"{name}\": {error}");
    }

    static string Short(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    static string Fmt(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // ----- command-line values (the options themselves belong to the game's command line) -----

    /// <summary>A fill rate from 0 to 1.</summary>
    public static bool TryParseFill(string text, out double fill, out string error)
    {
        fill = 0;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out fill) || !double.IsFinite(fill) || fill < 0 || fill > 1)
        {
            error = $"--ad-fill expects a number from 0 to 1, got '{Clip(text)}'.";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>SECONDS, or MIN-MAX in seconds, finite, 0 &lt;= min &lt;= max &lt;= <see cref="MaxSeconds"/>.</summary>
    public static bool TryParseLatency(string text, out double min, out double max, out string error)
    {
        min = max = 0;
        text = text?.Trim() ?? "";
        bool ok;
        if (TryNumber(text, out min)) { max = min; ok = true; }
        else
        {
            // A leading minus is a negative number, not a range separator.
            int dash = text.Length > 1 ? text.IndexOf('-', 1) : -1;
            ok = dash > 0 && TryNumber(text[..dash], out min) && TryNumber(text[(dash + 1)..], out max);
        }
        if (!ok || !double.IsFinite(min) || !double.IsFinite(max))
        {
            error = $"--ad-latency expects SECONDS or MIN-MAX, for example 1 or 0.5-3; got '{Clip(text)}'.";
            return false;
        }
        if (min < 0 || max < min || max > MaxSeconds)
        {
            error = $"--ad-latency {Clip(text)} must satisfy 0 <= min <= max <= {Fmt(MaxSeconds)} seconds.";
            return false;
        }
        error = null;
        return true;
    }

    public static bool TryParseEvents(string text, out AdEventDelivery delivery, out string error)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "worker": delivery = AdEventDelivery.Worker; error = null; return true;
            case "main": delivery = AdEventDelivery.Main; error = null; return true;
            default:
                delivery = AdEventDelivery.Worker;
                error = $"--ad-events expects worker or main, got '{Clip(text)}'.";
                return false;
        }
    }

    static bool TryNumber(string s, out double v)
        => double.TryParse(s.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out v);

    static string Clip(string s) => s == null ? "" : s.Length > 40 ? s[..40] + "..." : s;
}
