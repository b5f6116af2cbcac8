namespace Engine.Video;

/// <summary>
/// The movies the full-screen player knows, by name. A request may name a file ("Movies/Intro.mp4"): it finds
/// the movie registered as that path, or else under its bare name ("Intro").
/// </summary>
public static class MovieLibrary
{
    static readonly Dictionary<string, VideoClip> _movies = new(StringComparer.Ordinal);
    static readonly object _lock = new();

    /// <summary>Registers a movie under a name; a later registration of the same name replaces it.</summary>
    public static void Register(string name, VideoClip clip)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A movie needs a name to be registered under.", nameof(name));
        if (clip is null) throw new ArgumentNullException(nameof(clip), $"Movie '{name}' has no clip.");
        lock (_lock) _movies[name] = clip;
    }

    public static bool Unregister(string name)
    {
        if (name is null) return false;
        lock (_lock) return _movies.Remove(name);
    }

    public static bool Contains(string nameOrPath) => TryGet(nameOrPath, out _);

    public static bool TryGet(string nameOrPath, out VideoClip clip)
    {
        clip = null;
        if (string.IsNullOrWhiteSpace(nameOrPath)) return false;
        lock (_lock)
        {
            if (_movies.TryGetValue(nameOrPath, out clip)) return true;
            string bare = Path.GetFileNameWithoutExtension(nameOrPath.Replace('\\', '/'));
            return bare.Length > 0 && _movies.TryGetValue(bare, out clip);
        }
    }

    public static string[] Names
    {
        get { lock (_lock) return _movies.Keys.ToArray(); }
    }

    public static void Clear()
    {
        lock (_lock) _movies.Clear();
    }
}
