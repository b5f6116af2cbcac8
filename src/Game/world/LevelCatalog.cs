using System.Reflection;

namespace Game.World;

/// <summary>
/// The twenty level layouts shipped with the game (embedded from assets/levels), by the template path the level
/// loader asks for: "AnimeMode" + mode + "/Level0" + number, numbers 1 to 10, so the tenth is "Level010".
/// </summary>
public static class LevelCatalog
{
    public const int Modes = 2;
    public const int LevelsPerMode = 10;
    public const string HousePath = "Assets/House";

    static readonly Dictionary<string, LevelLayout> _layouts = new(StringComparer.Ordinal);
    static readonly object _gate = new();

    /// <summary>The template path of a level: mode 1 or 2, number 1 to 10.</summary>
    public static string PathOf(int mode, int number) => "AnimeMode" + mode + "/Level0" + number;

    public static IEnumerable<string> AllPaths()
    {
        for (int m = 1; m <= Modes; m++)
            for (int n = 1; n <= LevelsPerMode; n++)
                yield return PathOf(m, n);
    }

    /// <summary>The layout of a level path; throws with the reason when it is missing or malformed.</summary>
    public static LevelLayout Get(string path)
    {
        lock (_gate)
        {
            if (_layouts.TryGetValue(path, out var l)) return l;
            string resource = "levels/" + path + ".json";
            using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(resource)
                ?? throw new FileNotFoundException($"No level layout '{resource}' is built into the game.");
            using var reader = new StreamReader(stream);
            l = LevelLayout.Parse(reader.ReadToEnd(), path);
            _layouts[path] = l;
            return l;
        }
    }

    /// <summary>Reads every layout on a low-priority worker, so the first to ask finds it read.</summary>
    public static Task ReadInBackground() => LowPriorityWork.Run(new Action[] { () => { foreach (var p in AllPaths()) Get(p); } });

    /// <summary>Mode and number from a level path, or false for anything else.</summary>
    public static bool TryParse(string path, out int mode, out int number)
    {
        mode = number = 0;
        const string a = "AnimeMode", b = "/Level0";
        if (!path.StartsWith(a, StringComparison.Ordinal)) return false;
        int slash = path.IndexOf(b, StringComparison.Ordinal);
        if (slash < 0) return false;
        return int.TryParse(path.AsSpan(a.Length, slash - a.Length), out mode)
            && int.TryParse(path.AsSpan(slash + b.Length), out number)
            && mode is >= 1 and <= Modes && number is >= 1 and <= LevelsPerMode;
    }
}
