namespace Engine;

/// <summary>Draws a mesh in a colour at its object's transform.</summary>
public class MeshRenderer : Behaviour
{
    public Mesh mesh;
    public Color color = Color.white;
    /// <summary>Drawn without light or fog: sky decorations, glowing markers.</summary>
    public bool unlit;
    /// <summary>Never culled (for very large ground planes that the sphere test handles poorly).</summary>
    public bool alwaysDraw;

    readonly Material _material = new();
    public Material material { get { _material.owner = this; return _material; } }
    public Material sharedMaterial => material;

    public override void OnEnable() => RenderSystem.Of(this)?.Add(this);
    public override void OnDisable() => RenderSystem.Of(this)?.Remove(this);

    internal int slot = -1;
}

/// <summary>The colour of a renderer, as game code reaches it through <c>renderer.material.color</c>.</summary>
public sealed class Material
{
    internal MeshRenderer owner;
    public Color color { get => owner.color; set => owner.color = value; }
}

/// <summary>Lets a mesh renderer share the object's shape with another mesh: kept for game code that sets <c>sharedMesh</c>.</summary>
public sealed class MeshFilter : Component
{
    public Mesh mesh { get => GetComponent<MeshRenderer>()?.mesh; set { var r = GetComponent<MeshRenderer>(); if (r != null) r.mesh = value; } }
    public Mesh sharedMesh { get => mesh; set => mesh = value; }
}
