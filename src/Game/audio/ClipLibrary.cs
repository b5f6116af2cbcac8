using System.Diagnostics;

namespace Game;

/// <summary>
/// Every sound of the game, synthesised on first use and kept: the repository ships no audio files.
/// The clips are the same on every run. Names of effects are the names the sound manager's table uses.
/// </summary>
public static class ClipLibrary
{
    public const string MenuMusic1 = "menuMusic1";
    public const string MenuMusic2 = "menuMusic2";
    public const string GameplayMusic = "gameplayMusic";

    public const string ButtonClick = "buttonClick";
    public const string CoinCount = "coinCount";
    public const string Purchase = "purchase";
    public const string LevelComplete = "levelComplete";
    public const string LevelFailed = "levelFailed";
    public const string Punch = "punch";
    public const string Kick = "kick";
    public const string RocketLaunch = "rocketLaunch";
    public const string Explosion = "explosion";
    public const string CarHorn = "carHorn";
    public const string Whoosh = "whoosh";
    public const string MarkerReached = "markerReached";

    public static readonly string[] MusicNames = { MenuMusic1, MenuMusic2, GameplayMusic };

    /// <summary>Effect names, "buttonClick" first.</summary>
    public static readonly string[] EffectNames =
        { ButtonClick, CoinCount, Purchase, LevelComplete, LevelFailed, Punch, Kick, RocketLaunch, Explosion, CarHorn, Whoosh, MarkerReached };

    static readonly Dictionary<string, Func<string, AudioClip>> _makers = new(StringComparer.Ordinal)
    {
        [MenuMusic1] = MusicLoops.MenuTheme,
        [MenuMusic2] = MusicLoops.MenuChill,
        [GameplayMusic] = MusicLoops.Gameplay,
        [ButtonClick] = SoundEffects.ButtonClick,
        [CoinCount] = SoundEffects.CoinCount,
        [Purchase] = SoundEffects.Purchase,
        [LevelComplete] = SoundEffects.LevelComplete,
        [LevelFailed] = SoundEffects.LevelFailed,
        [Punch] = SoundEffects.Punch,
        [Kick] = SoundEffects.Kick,
        [RocketLaunch] = SoundEffects.RocketLaunch,
        [Explosion] = SoundEffects.Explosion,
        [CarHorn] = SoundEffects.CarHorn,
        [Whoosh] = SoundEffects.Whoosh,
        [MarkerReached] = SoundEffects.MarkerReached,
    };

    static readonly Dictionary<string, Lazy<AudioClip>> _built = new(StringComparer.Ordinal);
    static readonly object _lock = new();
    static long _buildTicks;

    public static IEnumerable<string> Names => _makers.Keys;

    /// <summary>Processor time spent synthesising so far (summed over threads), for the start-up budget.</summary>
    public static TimeSpan BuildTime => TimeSpan.FromTicks(Interlocked.Read(ref _buildTicks));

    /// <summary>The clip of that name, made now if it has not been yet (or was destroyed); waits for a build already under way.</summary>
    public static AudioClip Get(string name)
    {
        if (name == null || !_makers.TryGetValue(name, out var make))
            throw new ArgumentException($"No sound named '{name}'. Known sounds: {string.Join(", ", _makers.Keys)}.", nameof(name));
        Lazy<AudioClip> lazy;
        lock (_lock)
        {
            if (!_built.TryGetValue(name, out lazy) || lazy.IsValueCreated && lazy.Value == null)
            {
                lazy = new Lazy<AudioClip>(() => Timed(make, name), LazyThreadSafetyMode.ExecutionAndPublication);
                _built[name] = lazy;
            }
        }
        return lazy.Value;
    }

    /// <summary>Builds every clip not built yet, spread over the machine's cores; returns the wall time it took.</summary>
    public static TimeSpan Preload()
    {
        var sw = Stopwatch.StartNew();
        var names = new List<string>(_makers.Keys);
        // The long music loops first, so they do not end up last on one core.
        names.Sort((a, b) => Array.IndexOf(MusicNames, b).CompareTo(Array.IndexOf(MusicNames, a)));
        Parallel.ForEach(names, n => Get(n));
        return sw.Elapsed;
    }

    /// <summary>
    /// Makes every sound on low-priority workers, the long music loops first, so they are made while the window opens
    /// without taking a core from it; <see cref="Get"/> of a sound not made yet makes it (or waits for its maker).
    /// </summary>
    public static Task PreloadInBackground()
    {
        var names = new List<string>(_makers.Keys);
        names.Sort((a, b) => Array.IndexOf(MusicNames, b).CompareTo(Array.IndexOf(MusicNames, a)));
        return LowPriorityWork.Run(names.ConvertAll<Action>(n => () => Get(n)));
    }

    static AudioClip Timed(Func<string, AudioClip> make, string name)
    {
        long start = Stopwatch.GetTimestamp();
        var clip = make(name);
        Interlocked.Add(ref _buildTicks, Stopwatch.GetElapsedTime(start).Ticks);
        return clip;
    }

    /// <summary>A fresh, uncached copy of the clip, for checks that must see it built from nothing.</summary>
    public static AudioClip Build(string name)
    {
        if (name == null || !_makers.TryGetValue(name, out var make)) throw new ArgumentException($"No sound named '{name}'.", nameof(name));
        return make(name);
    }
}
