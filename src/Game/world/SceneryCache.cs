namespace Game.World;

/// <summary>
/// Baked sceneries by name, built on first use and kept for the process: replaying a level or instantiating its
/// template again reuses the meshes the renderer already holds instead of building and uploading them anew.
/// </summary>
public static class SceneryCache
{
    static readonly Dictionary<string, Scenery> _baked = new(StringComparer.Ordinal);
    static readonly object _gate = new();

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

    public static int Count { get { lock (_gate) return _baked.Count; } }
}
