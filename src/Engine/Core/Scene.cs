namespace Engine.SceneManagement;

/// <summary>A loaded scene: its name, its place in the build order and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public bool IsValid() => isLoaded;

    public GameObject[] GetRootGameObjects() => EngineRuntime.Require().World.RootsOf(this);
    public int rootCount => GetRootGameObjects().Length;

    public override string ToString() => name;
}
