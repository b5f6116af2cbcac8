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
        var seed = new Option<int?>("--seed") { Description = "Seed for random choices, so a run repeats.", HelpName = "N", CustomParser = r => WholeNumber(r, "--seed") };
        var fps = new Option<int?>("--fps") { Description = "Frames per second: the virtual clock's rate when headless, the window's cap otherwise (0 = uncapped).", HelpName = "N", CustomParser = r => WholeNumber(r, "--fps") };
        var secondMenu = new Option<bool>("--second-menu") { Description = "Start the build with the splash movie and the second menu." };

        var root = new RootCommand($"{GameInfo.Title}: a third-person city action game.")
        {
            headless, script, dataDir, prefs, size, seed, fps, secondMenu,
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
        };
        (o.Width, o.Height) = result.GetValue(size);
        // An empty path would silently mean the working folder or the real data folder.
        foreach (var (name, value) in new[] { ("--script", o.Script), ("--data-dir", o.DataDir), ("--prefs", o.PrefsFile) })
        {
            if (value == null || value.Trim().Length > 0 && value.IndexOf('\0') < 0) continue;
            error = $"{name} needs a path, got '{value.Replace("\0", "\\0")}'.";
            return null;
        }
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

    // System.CommandLine's own message names a .NET type; a player needs to read what is wanted.
    static int? WholeNumber(ArgumentResult r, string option)
    {
        if (r.Tokens.Count == 0) return null;
        string s = r.Tokens[0].Value;
        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        r.AddError($"{option} expects a whole number, got '{s}'.");
        return null;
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
