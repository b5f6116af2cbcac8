namespace Engine;

/// <summary>A stored template: a builder that makes a fresh copy of an object tree each time it is instantiated.</summary>
public sealed class TemplateAsset
{
    internal readonly string path;
    internal readonly Func<GameObject> builder;
    internal GameObject asset;

    internal TemplateAsset(string path, Func<GameObject> builder) { this.path = path; this.builder = builder; }
}

/// <summary>A stored data asset (a ScriptableObject or a TextAsset): made by its factory on first load, then kept.</summary>
public sealed class DataAsset
{
    internal readonly string name;
    internal readonly Func<Object> factory;
    internal Object instance;

    internal DataAsset(string name, Func<Object> factory) { this.name = name; this.factory = factory; }
}

/// <summary>Templates and data assets by path, as a game loads its stored prefabs and documents.</summary>
public static class Resources
{
    /// <summary>
    /// The template at that path as an inert object tree (never awake), a component of its root, or the data asset of
    /// that name; null when there is none of that type.
    /// </summary>
    public static T Load<T>(string path) where T : Object
    {
        if (typeof(T) == typeof(GameObject) || typeof(Component).IsAssignableFrom(typeof(T)))
        {
            var go = Load(path);
            if (go == null) return null;
            return go as T ?? go.GetComponent(typeof(T)) as T;
        }
        var found = LoadAsset(path);
        return found as T ?? (typeof(T) == typeof(Object) ? Load(path) as T : null);
    }

    static Object LoadAsset(string path)
    {
        var rt = EngineRuntime.Require();
        if (path == null || !rt.Assets.TryGetValue(path, out var a)) return null;
        if (a.instance == null)
        {
            Object made;
            try { made = a.factory(); }
            catch (Exception e)
            {
                // A broken asset is missing to its caller, which tests for null; the fault is in the log.
                rt.Log.Exception(e);
                return null;
            }
            if (made != null && string.IsNullOrEmpty(made.name)) made.name = path;
            a.instance = made;
        }
        return a.instance;
    }

    /// <summary>Every data asset of that type stored in the folder (or below it), in name order.</summary>
    public static T[] LoadAll<T>(string folder) where T : Object
    {
        var rt = EngineRuntime.Require();
        string prefix = string.IsNullOrEmpty(folder) ? "" : folder.TrimEnd('/') + "/";
        var names = rt.Assets.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal);
        var found = new List<T>();
        foreach (var name in names)
            if (LoadAsset(name) is T asset) found.Add(asset);
        return found.ToArray();
    }

    public static GameObject Load(string path)
    {
        var rt = EngineRuntime.Require();
        if (path == null || !rt.Templates.TryGetValue(path, out var t)) return null;
        if (t.asset == null)
        {
            var root = rt.World.BuildAsset(t.builder);
            root.template = t;
            t.asset = root;
        }
        return t.asset;
    }

    public static bool Exists(string path)
    {
        var rt = EngineRuntime.Require();
        return path != null && (rt.Templates.ContainsKey(path) || rt.Assets.ContainsKey(path));
    }

    /// <summary>Drops the inert copies of templates and the loaded data assets; the next load makes them again.</summary>
    public static void UnloadUnusedAssets()
    {
        var rt = EngineRuntime.Require();
        foreach (var t in rt.Templates.Values) t.asset = null;
        foreach (var a in rt.Assets.Values) a.instance = null;
    }
}
