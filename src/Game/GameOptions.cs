using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Game;

/// <summary>The command line: what a run is asked to do.</summary>
public sealed class GameOptions
{
    public bool Headless;
    public string Script;
    public string DataDir;
    public string PrefsFile;
    public int Width = 1280;
    public int Height = 720;
    public int? Seed;
    public int? Fps;
    public MenuRoute Route = MenuRoute.Main;
    /// <summary>Ad network overrides of the settings file; null keeps the file's value.</summary>
    public double? AdFill;
    public (double min, double max)? AdLatency;
    public AdNetwork.AdEventDelivery? AdEvents;

    /// <summary>Parses the arguments; on a bad option returns null and one line saying what is wrong.</summary>
    public static GameOptions Parse(string[] args, out string error, out bool helpShown, TextWriter helpOut = null)
    {
        var headless = new Option<bool>("--headless") { Description = "Run with no window and a virtual clock." };
        var script = new Option<string>("--script") { Description = "Run an automation script from FILE, or from standard input with '-'.", HelpName = "FILE|-" };
        var dataDir = new Option<string>("--data-dir") { Description = $"Keep settings and logs in DIR (default: $XDG_DATA_HOME/{GameInfo.DataFolderName}; also ${GameInfo.DataDirVariable}).", HelpName = "DIR" };
        var prefs = new Option<string>("--prefs") { Description = "Use FILE as the settings file (default: settings.json in the data folder).", HelpName = "FILE" };
        var size = new Option<(int w, int h)>("--size")
        {
            Description = "Window size, for example 1280x720.",
            HelpName = "WxH",
            DefaultValueFactory = _ => (1280, 720),
            CustomParser = ParseSize,
        };
        var seed = new Option<int?>("--seed") { Description = "Seed for random choices, so a run repeats.", HelpName = "N" };
        var fps = new Option<int?>("--fps") { Description = "Frames per second: the virtual clock's rate when headless, the window's cap otherwise (0 = uncapped).", HelpName = "N" };
        var secondMenu = new Option<bool>("--second-menu") { Description = "Start the build with the splash movie and the second menu." };

        var adFill = new Option<double?>("--ad-fill")
        {
            Description = "Ad network: share of ad requests that fill, 0 to 1 (default 1).",
            HelpName = "0..1",
            CustomParser = r => Parsed(r, (string t, out double v, out string e) => AdNetwork.AdNetworkSettings.TryParseFill(t, out v, out e)),
        };
        var adLatency = new Option<(double, double)?>("--ad-latency")
        {
            Description = "Ad network: seconds before a request is answered, SECONDS or MIN-MAX (default 0.8-1.2).",
            HelpName = "SECONDS|MIN-MAX",
            CustomParser = ParseLatency,
        };
        var adEvents = new Option<AdNetwork.AdEventDelivery?>("--ad-events")
        {
            Description = "Ad network: deliver ad notifications on the client's worker thread (default) or on the main thread.",
            HelpName = "worker|main",
            CustomParser = r => Parsed(r, (string t, out AdNetwork.AdEventDelivery v, out string e) => AdNetwork.AdNetworkSettings.TryParseEvents(t, out v, out e)),
        };

        var root = new RootCommand($"{GameInfo.Title}: a third-person city action game.")
        {
            headless, script, dataDir, prefs, size, seed, fps, secondMenu, adFill, adLatency, adEvents,
        };
        var result = root.Parse(args);
        helpShown = false;
        error = null;
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            helpShown = true;
            result.Invoke(new InvocationConfiguration { Output = helpOut ?? Console.Out });
            return null;
        }
        var o = new GameOptions
        {
            Headless = result.GetValue(headless),
            Script = result.GetValue(script),
            DataDir = result.GetValue(dataDir),
            PrefsFile = result.GetValue(prefs),
            Seed = result.GetValue(seed),
            Fps = result.GetValue(fps),
            Route = result.GetValue(secondMenu) ? MenuRoute.Second : MenuRoute.Main,
            AdFill = result.GetValue(adFill),
            AdLatency = result.GetValue(adLatency),
            AdEvents = result.GetValue(adEvents),
        };
        (o.Width, o.Height) = result.GetValue(size);
        if (o.Fps is < 0 or > 1000)
        {
            error = $"--fps must be between 0 and 1000, got {o.Fps}.";
            return null;
        }
        if (o.Headless && o.Fps == 0)
        {
            error = "--fps 0 (uncapped) needs the window; a headless run needs a rate of at least 1.";
            return null;
        }
        return o;
    }

    delegate bool ValueParser<T>(string text, out T value, out string error);

    static T? Parsed<T>(ArgumentResult r, ValueParser<T> parse) where T : struct
    {
        if (r.Tokens.Count == 0) return null;
        if (parse(r.Tokens[0].Value, out T v, out string error)) return v;
        r.AddError(error);
        return null;
    }

    static (double, double)? ParseLatency(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        if (AdNetwork.AdNetworkSettings.TryParseLatency(r.Tokens[0].Value, out double min, out double max, out string error)) return (min, max);
        r.AddError(error);
        return null;
    }

    /// <summary>The ad network's settings: the data folder's file, then the command line over it.</summary>
    public AdNetwork.AdNetworkSettings AdNetworkSettings(string dataDir, Action<string> warn)
    {
        var s = AdNetwork.AdNetworkSettings.FromFile(dataDir == null ? null : Path.Combine(dataDir, AdNetwork.AdNetworkSettings.FileName), warn);
        if (AdFill is double fill) s.WithFill(fill);
        if (AdLatency is { } latency) s.WithLatency(latency.min, latency.max);
        if (AdEvents is { } events) s.Events = events;
        s.Seed = Seed;
        return s;
    }

    static (int, int) ParseSize(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return (1280, 720);
        string s = r.Tokens[0].Value;
        var parts = s.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w >= 320 && h >= 240 && w <= 7680 && h <= 4320) return (w, h);
            r.AddError($"--size {s} is outside 320x240 .. 7680x4320.");
            return default;
        }
        r.AddError($"--size expects WxH, for example 1280x720; got '{s}'.");
        return default;
    }
}
