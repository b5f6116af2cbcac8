namespace Game.World;

/// <summary>
/// Baked sceneries by name, built on first use and kept for the process: replaying a level or instantiating its
/// template again reuses the meshes the renderer already holds instead of building and uploading them anew.
/// A place's scenery (a level's town, the mall) is by far the largest, so only the last place asked for is kept:
/// playing a level again reuses it, while a new place is baked in the room the one before leaves.
/// </summary>
public static class SceneryCache
{
    static readonly Dictionary<string, Scenery> _baked = new(StringComparer.Ordinal);
    static readonly object _gate = new();
    static string _placeKey;
    static Scenery _place;

    /// <summary>
    /// The scenery of a place, baked on first use and kept until another place is asked for. Before that one is
    /// baked the last is let go and the memory it held given back, so two towns are never held at once.
    /// </summary>
    public static Scenery Place(string key, Func<Scenery> bake)
    {
        bool dropped;
        lock (_gate)
        {
            if (_place != null && _placeKey == key) return _place;
            dropped = _place != null;
            _place = null;
            _placeKey = null;
        }
        if (dropped) EngineRuntime.Current?.ReleaseMemory();
        var s = bake();
        lock (_gate)
        {
            _placeKey = key;
            _place = s;
        }
        return s;
    }

    public static Scenery Get(string key, Func<Scenery> bake)
    {
        lock (_gate)
        {
            if (_baked.TryGetValue(key, out var s)) return s;
            s = bake();
            _baked[key] = s;
            return s;
        }
    }

    /// <summary>Sceneries held: those kept by name and the last place's.</summary>
    public static int Count { get { lock (_gate) return _baked.Count + (_place != null ? 1 : 0); } }
}
