namespace Engine;

/// <summary>A stored template: a builder that makes a fresh copy of an object tree each time it is instantiated.</summary>
public sealed class TemplateAsset
{
    internal readonly string path;
    internal readonly Func<GameObject> builder;
    internal GameObject asset;

    internal TemplateAsset(string path, Func<GameObject> builder) { this.path = path; this.builder = builder; }
}

/// <summary>Templates by path, as a game loads its stored prefabs.</summary>
public static class Resources
{
    /// <summary>The template at that path as an inert object tree (never awake), or null when there is none.</summary>
    public static T Load<T>(string path) where T : Object => Load(path) as T;

    public static GameObject Load(string path)
    {
        var rt = EngineRuntime.Require();
        if (!rt.Templates.TryGetValue(path, out var t)) return null;
        if (t.asset == null)
        {
            var root = rt.World.BuildAsset(t.builder);
            root.template = t;
            t.asset = root;
        }
        return t.asset;
    }

    public static bool Exists(string path) => EngineRuntime.Require().Templates.ContainsKey(path);

    /// <summary>Drops the inert copies of templates; the next load builds them again.</summary>
    public static void UnloadUnusedAssets()
    {
        foreach (var t in EngineRuntime.Require().Templates.Values) t.asset = null;
    }
}
