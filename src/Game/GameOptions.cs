/*
 * Turns the command-line arguments into a checked GameOptions, or into null with a one-line error.
 * Parse declares the options, lets System.CommandLine read them and copies the values into the
 * fields. Checking comes in two layers: custom parsers attach errors to their own argument while
 * the line is read, and range, path and combination checks then run on the filled object. The
 * first failure ends the parse, so a caller never gets a half-checked object. AdNetworkSettings is
 * used later, once the data folder is known, to lay the ad overrides over the settings file.
 */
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
    /// <summary>
    /// Also handed to the ad network settings, so one seed covers both; null when the option is not
    /// given.
    /// </summary>
    public int? Seed;
    /// <summary>
    /// Null when not given, and the session then uses 60. Zero is accepted only with a window.
    /// </summary>
    public int? Fps;
    public MenuRoute Route = MenuRoute.Main;
    /// <summary>Ad network overrides of the settings file; null keeps the file's value.</summary>
    public double? AdFill;
    /// <summary>
    /// Both ends are in seconds; null keeps the settings file's range.
    /// </summary>
    public (double min, double max)? AdLatency;
    public AdNetwork.AdEventDelivery? AdEvents;
    /// <summary>Impersonated device facts (null: the machine's own), so QA can reproduce a weak phone.</summary>
    public string DeviceOs;
    public int? DeviceRamMb;
    /// <summary>
    /// Accepts -1 for unknown besides 1 to MaxMemoryMb, unlike DeviceRamMb, which has no such
    /// value.
    /// </summary>
    public int? DeviceVramMb;
    public float? DeviceBattery;
    /// <summary>Packages the Android bridge reports as installed.</summary>
    public List<string> InstalledPackages = new();
    public bool Offline;
    /// <summary>Endpoints the connectivity check asks instead of the built-in ones; null when none were given.</summary>
    public List<string> ConnectivityEndpoints;
    /// <summary>The collector analytics events are uploaded to; null uploads nothing.</summary>
    public string AnalyticsEndpoint;
    /// <summary>A monkey run's seed (null: no monkey), its number of events and the replay script it runs instead.</summary>
    public int? MonkeySeed;
    /// <summary>
    /// Keeps this default unless --monkey-events is given, so the value alone cannot tell whether
    /// the option was used; Parse asks the parse result for that.
    /// </summary>
    public int MonkeyEvents = MonkeyRun.DefaultEvents;
    public string MonkeyReplay;
    /// <summary>Start with the ad inspector open.</summary>
    public bool AdInspector;
    /// <summary>A fault planted on purpose for the QA tools to catch (<see cref="PlantedFaults"/>); null plants none.</summary>
    public string PlantedFault;

    /// <summary>
    /// Upper bound for both memory options: 16 * 1024 * 1024 = 16,777,216 MB, which is 16 TB and
    /// still fits an int.
    /// </summary>
    public const int MaxMemoryMb = 16 * 1024 * 1024;

    /// <summary>Parses the arguments; on a bad option returns null and one line saying what is wrong.</summary>
    public static GameOptions Parse(string[] args, out string error, out bool helpShown, TextWriter helpOut = null)
    {
        var headless = new Option<bool>("--headless") { Description = "Run with no window and a virtual clock." };
        var script = new Option<string>("--script") { Description = "Run an automation script from FILE, or from standard input with '-'.", HelpName = "FILE|-" };
        var dataDir = new Option<string>("--data-dir") { Description = $"Keep settings and logs in DIR (default: $XDG_DATA_HOME/{GameInfo.DataFolderName}; also ${GameInfo.DataDirVariable}).", HelpName = "DIR" };
        var prefs = new Option<string>("--prefs") { Description = "Use FILE as the settings file (default: settings.json in the data folder).", HelpName = "FILE" };
        // The tuple is not nullable, so the default factory supplies the size when the option is
        // absent. It must agree with the Width and Height initialisers and with ParseSize's
        // no-token result.
        var size = new Option<(int w, int h)>("--size")
        {
            Description = "Window size, for example 1280x720.",
            HelpName = "WxH",
            DefaultValueFactory = _ => (1280, 720),
            CustomParser = ParseSize,
        };
        // WholeNumber gets the option name as text because it builds the error message itself;
        // keep the two spellings equal when renaming an option.
        var seed = new Option<int?>("--seed") { Description = "Seed for random choices, so a run repeats.", HelpName = "N", CustomParser = r => WholeNumber(r, "--seed") };
        var fps = new Option<int?>("--fps") { Description = "Frames per second: the virtual clock's rate when headless, the window's cap otherwise (0 = uncapped).", HelpName = "N", CustomParser = r => WholeNumber(r, "--fps") };
        var secondMenu = new Option<bool>("--second-menu") { Description = "Start the build with the splash movie and the second menu." };
        var deviceOs = new Option<string>("--device-os") { Description = "Report this operating-system text instead of the machine's.", HelpName = "TEXT" };
        var deviceRam = new Option<int?>("--device-ram") { Description = "Report this much system memory, in MB.", HelpName = "MB" };
        var deviceVram = new Option<int?>("--device-vram") { Description = "Report this much graphics memory, in MB (-1: unknown).", HelpName = "MB" };
        var deviceBattery = new Option<float?>("--device-battery") { Description = "Report this battery level, 0..1 (-1: unreadable).", HelpName = "0..1" };
        // One package per option: a second ID needs its own --installed-package, and a stray word
        // after the first is not swallowed into the list.
        var installed = new Option<List<string>>("--installed-package")
        {
            Description = "A package the Android bridge lists as installed (repeatable).",
            HelpName = "ID",
            AllowMultipleArgumentsPerToken = false,
        };
        var offline = new Option<bool>("--offline") { Description = "Behave as a machine in flight mode: no request leaves it, no network is reachable." };
        var endpoints = new Option<List<string>>("--connectivity-endpoint")
        {
            Description = "An http(s) address the connectivity check asks instead of the built-in ones (repeatable).",
            HelpName = "URL",
            AllowMultipleArgumentsPerToken = false,
        };

        var analyticsEndpoint = new Option<string>("--analytics-endpoint")
        {
            Description = "An http(s) address analytics events are uploaded to in batches (they wait on disk while it cannot be reached).",
            HelpName = "URL",
        };

        // The lambda spells out its parameter types so that the compiler can infer T for Parsed as
        // double.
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

        var monkey = new Option<int?>("--monkey") { Description = "Let a seeded monkey play: random presses, drags, keys, focus, memory, ad and network faults, with invariants checked after every event.", HelpName = "SEED", CustomParser = r => WholeNumber(r, "--monkey") };
        var monkeyEvents = new Option<int?>("--monkey-events") { Description = $"How many events the monkey plays (default {MonkeyRun.DefaultEvents}).", HelpName = "N", CustomParser = r => WholeNumber(r, "--monkey-events") };
        var monkeyReplay = new Option<string>("--monkey-replay") { Description = "With --monkey: run the replay script a failed monkey run wrote, checking the invariants the same way.", HelpName = "FILE" };
        var adInspector = new Option<bool>("--ad-inspector") { Description = "Start with the ad inspector open (F9 opens and closes it)." };
        var plantFault = new Option<string>("--qa-plant-fault") { Description = "QA only: plant a known fault for the monkey to catch (coin-overdraft: coin rewards are taken off, below zero, and the robot shops skip the balance check).", HelpName = "NAME" };

        var root = new RootCommand($"{GameInfo.Title}: a third-person city action game.")
        {
            headless, script, dataDir, prefs, size, seed, fps, secondMenu, adFill, adLatency, adEvents,
            deviceOs, deviceRam, deviceVram, deviceBattery, installed, offline, endpoints, analyticsEndpoint,
            monkey, monkeyEvents, monkeyReplay, adInspector, plantFault,
        };
        // The custom parsers' AddError messages end up in result.Errors together with the
        // library's own, so the check below covers both.
        var result = root.Parse(args);
        helpShown = false;
        error = null;
        // Has to come before any GetValue call: a failed parser returns only a null or default
        // value, which would otherwise pass for a real setting. Only the first message is kept, as
        // callers expect one line.
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        // Help and version also return null, but with a null error; the caller tells this case
        // from a failure by helpShown.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            helpShown = true;
            // Invoke runs the library's own help or version action. Passing helpOut lets a caller
            // capture the text instead of writing to the console.
            result.Invoke(new InvocationConfiguration { Output = helpOut ?? Console.Out });
            return null;
        }
        // Width, Height and MonkeyEvents are left at their initialisers here and set further down.
        // The other values are copied before their ranges are checked, so the object must not be
        // handed out before the last check.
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
            DeviceOs = result.GetValue(deviceOs),
            DeviceRamMb = result.GetValue(deviceRam),
            DeviceVramMb = result.GetValue(deviceVram),
            DeviceBattery = result.GetValue(deviceBattery),
            InstalledPackages = result.GetValue(installed) ?? new List<string>(),
            Offline = result.GetValue(offline),
            ConnectivityEndpoints = result.GetResult(endpoints) is { Tokens.Count: > 0 } ? result.GetValue(endpoints) : null,
            AnalyticsEndpoint = result.GetValue(analyticsEndpoint),
            MonkeySeed = result.GetValue(monkey),
            MonkeyReplay = result.GetValue(monkeyReplay),
            AdInspector = result.GetValue(adInspector),
            PlantedFault = result.GetValue(plantFault),
        };
        // The match is exact and case-sensitive. Null means no fault was asked for and skips the
        // check.
        if (o.PlantedFault != null && Array.IndexOf(PlantedFaults.Names, o.PlantedFault) < 0)
        {
            error = $"--qa-plant-fault expects one of {string.Join(", ", PlantedFaults.Names)}; got '{o.PlantedFault}'.";
            return null;
        }
        // The pattern fails on null, so leaving the option out keeps the default count.
        if (result.GetValue(monkeyEvents) is int events)
        {
            if (events < 1 || events > MonkeyRun.MaxEvents)
            {
                error = $"--monkey-events must be between 1 and {MonkeyRun.MaxEvents}, got {events}.";
                return null;
            }
            o.MonkeyEvents = events;
        }
        // Asks whether --monkey-events was present, not what it holds, because MonkeyEvents is
        // filled either way. "--monkey-events 50" alone is refused here, while "--monkey-events 0"
        // alone already failed the range check above.
        if (o.MonkeySeed == null && (o.MonkeyReplay != null || result.GetResult(monkeyEvents) != null))
        {
            error = "--monkey-events and --monkey-replay need --monkey SEED.";
            return null;
        }
        // Both would feed input to the same game, so only one may be chosen. A replay passes,
        // since it comes with --monkey and not with --script.
        if (o.MonkeySeed != null && o.Script != null)
        {
            error = "--monkey drives the game itself; it cannot run with --script.";
            return null;
        }
        (o.Width, o.Height) = result.GetValue(size);
        // An empty path would silently mean the working folder or the real data folder.
        foreach (var (name, value) in new[] { ("--script", o.Script), ("--data-dir", o.DataDir), ("--prefs", o.PrefsFile), ("--monkey-replay", o.MonkeyReplay) })
        {
            // && binds tighter than ||: a value passes when it is null, or when it is non-blank
            // and holds no NUL character. The script value "-" passes as ordinary text.
            if (value == null || value.Trim().Length > 0 && value.IndexOf('\0') < 0) continue;
            // A NUL is written out as \0 so that the message stays readable in a terminal.
            error = $"{name} needs a path, got '{value.Replace("\0", "\\0")}'.";
            return null;
        }
        // A null Fps matches neither pattern, so an absent option passes. Both 0 and 1000 are
        // allowed.
        if (o.Fps is < 0 or > 1000)
        {
            error = $"--fps must be between 0 and 1000, got {o.Fps}.";
            return null;
        }
        // The virtual clock advances by a rate, and zero gives it none. An absent --fps passes
        // because null is not equal to 0.
        if (o.Headless && o.Fps == 0)
        {
            error = "--fps 0 (uncapped) needs the window; a headless run needs a rate of at least 1.";
            return null;
        }
        // The ?? chain stops at the first message, so later checks do not run after a failure.
        // InstalledPackages cannot be null here because the initialiser above replaces null with
        // an empty list.
        error = CheckDevice(o) ?? CheckPackages(o.InstalledPackages) ?? CheckEndpoints(o.ConnectivityEndpoints)
            ?? CheckEndpoint("--analytics-endpoint", o.AnalyticsEndpoint);
        return error == null ? o : null;
    }

    /// <summary>
    /// Func cannot carry out parameters, so the try-parse shape needs its own delegate.
    /// </summary>
    delegate bool ValueParser<T>(string text, out T value, out string error);

    /// <summary>
    /// Adapts a try-parse method to a custom parser. A failure is recorded on the argument and null
    /// is returned; that null is not mistaken for "not given" because Parse stops on the recorded
    /// error.
    /// </summary>
    static T? Parsed<T>(ArgumentResult r, ValueParser<T> parse) where T : struct
    {
        if (r.Tokens.Count == 0) return null;
        if (parse(r.Tokens[0].Value, out T v, out string error)) return v;
        r.AddError(error);
        return null;
    }

    /// <summary>
    /// Separate from Parsed because this parser has two out values, which ValueParser cannot
    /// express. The failure rule is the same.
    /// </summary>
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
        // A null folder means no usable data folder; the null path is passed on so that FromFile
        // decides what to do without a file.
        var s = AdNetwork.AdNetworkSettings.FromFile(dataDir == null ? null : Path.Combine(dataDir, AdNetwork.AdNetworkSettings.FileName), warn);
        if (AdFill is double fill) s.WithFill(fill);
        if (AdLatency is { } latency) s.WithLatency(latency.min, latency.max);
        if (AdEvents is { } events) s.Events = events;
        // Assigned without a null test, unlike the overrides above: the run's seed replaces
        // whatever s held, even when it is null.
        s.Seed = Seed;
        return s;
    }

    /// <summary>
    /// Returns the first problem as a message, or null when the facts are acceptable. Facts that
    /// were not given are null and skip their test.
    /// </summary>
    static string CheckDevice(GameOptions o)
    {
        if (o.DeviceOs != null && (o.DeviceOs.Trim().Length == 0 || o.DeviceOs.Length > 256 || o.DeviceOs.Any(char.IsControl)))
            return "--device-os needs a text of 1 to 256 printable characters.";
        if (o.DeviceRamMb is int ram && (ram < 1 || ram > MaxMemoryMb))
            return $"--device-ram must be between 1 and {MaxMemoryMb} MB, got {ram}.";
        // -1 is let through before the range test, so 0 and -2 are both refused.
        if (o.DeviceVramMb is int vram && vram != -1 && (vram < 1 || vram > MaxMemoryMb))
            return $"--device-vram must be between 1 and {MaxMemoryMb} MB (or -1 for unknown), got {vram}.";
        // NaN needs the IsFinite test: it is neither below 0 nor above 1, so the range comparisons
        // alone would accept it. The invariant culture makes 1.5 print with a point on every
        // machine.
        if (o.DeviceBattery is float b && (!float.IsFinite(b) || (b != -1f && (b < 0f || b > 1f))))
            return $"--device-battery must be between 0 and 1 (or -1 for unreadable), got {b.ToString(CultureInfo.InvariantCulture)}.";
        return null;
    }

    /// <summary>Two or more dot-separated parts, each an ASCII letter followed by ASCII letters, digits or underscores.</summary>
    internal static bool IsPackageName(string id)
    {
        int parts = 0;
        foreach (var range in id.AsSpan().Split('.'))
        {
            var part = id.AsSpan()[range];
            // Two dots in a row, or one at either end, give an empty part, so "com..game" fails.
            // "com.2d" fails because its second part starts with a digit.
            if (part.Length == 0 || !char.IsAsciiLetter(part[0])) return false;
            foreach (char c in part[1..]) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
            parts++;
        }
        // A single word such as "game" passes the loop with one part and is refused here;
        // "com.studio.game" counts three.
        return parts >= 2;
    }

    /// <summary>
    /// The length is tested first, so an overlong ID is refused without being scanned.
    /// </summary>
    static string CheckPackages(List<string> ids)
    {
        foreach (var id in ids)
            if (id.Length > 255 || !IsPackageName(id))
                return $"--installed-package expects a package name such as com.studio.game; got '{OneLine(id)}'.";
        return null;
    }

    static string CheckEndpoints(List<string> urls)
    {
        if (urls == null) return null;
        foreach (var u in urls)
            if (CheckEndpoint("--connectivity-endpoint", u) is string e) return e;
        return null;
    }

    static string CheckEndpoint(string option, string u)
    {
        if (u == null) return null;
        if (!Uri.TryCreate(u, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
            return $"{option} expects an absolute http or https address; got '{OneLine(u)}'.";
        return null;
    }

    /// <summary>
    /// Keeps the promise of a one-line error when the quoted value contains line breaks.
    /// </summary>
    static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');

    // System.CommandLine's own message names a .NET type; a player needs to read what is wanted.
    static int? WholeNumber(ArgumentResult r, string option)
    {
        if (r.Tokens.Count == 0) return null;
        string s = r.Tokens[0].Value;
        // Only a leading sign is allowed: "-5" parses, while "1,000", "1.0", " 5" and 3000000000,
        // which overflows an int, are refused. Ranges are left to Parse.
        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        r.AddError($"{option} expects a whole number, got '{s}'.");
        return null;
    }

    static (int, int) ParseSize(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return (1280, 720);
        string s = r.Tokens[0].Value;
        var parts = s.Split('x', 'X');
        // NumberStyles.None takes bare digits only, so "-1280x720" and "1280 x 720" fail.
        // "1280x720x2" already failed by having three parts.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // The limits are inclusive, so 320x240 and 7680x4320 both pass. Each side is tested
            // alone; the aspect ratio is not.
            if (w >= 320 && h >= 240 && w <= 7680 && h <= 4320) return (w, h);
            r.AddError($"--size {s} is outside 320x240 .. 7680x4320.");
            // This (0, 0) never reaches the window, because the error just added makes Parse
            // return null.
            return default;
        }
        r.AddError($"--size expects WxH, for example 1280x720; got '{s}'.");
        return default;
    }
}
