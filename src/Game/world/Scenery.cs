namespace Game.World;

/// <summary>
/// One baked mesh of a scenery: a cell of lit geometry, of its small detail (drawn near the camera only), or of
/// glowing geometry; <see cref="far"/>, where set, is the cell without its trim and clutter, drawn instead once
/// the whole cell is beyond the fog.
/// </summary>
public readonly record struct SceneryMesh(Mesh mesh, bool unlit, bool detail = false)
{
    public Mesh far { get; init; }
}

/// <summary>A solid box of a scenery, in the scenery's own space.</summary>
public readonly record struct SceneryCollider(Vector3 center, Vector3 size, float yaw);

/// <summary>
/// Baked static scenery: meshes built once and shared by every copy, plus the colliders of its solid parts.
/// <see cref="Instantiate"/> makes the scene objects that draw it and make it solid.
/// </summary>
public sealed class Scenery
{
    public string Name { get; }
    public IReadOnlyList<SceneryMesh> Meshes { get; }
    public IReadOnlyList<SceneryCollider> Colliders { get; }

    public Scenery(string name, IReadOnlyList<SceneryMesh> meshes, IReadOnlyList<SceneryCollider> colliders)
    {
        Name = name;
        Meshes = meshes;
        Colliders = colliders;
    }

    public int VertexCount => Meshes.Sum(m => m.mesh.vertexCount);

    /// <summary>
    /// Makes the drawing and solid objects under <paramref name="parent"/>: one renderer per baked mesh and the
    /// colliders grouped on a few objects (upright boxes together, each turned box on its own object).
    /// </summary>
    public GameObject Instantiate(Transform parent, string name = null)
    {
        var root = new GameObject(name ?? Name);
        if (parent != null) root.transform.SetParent(parent, false);
        List<MeshRenderer> details = null, warm = null, near = null, far = null;
        foreach (var m in Meshes)
        {
            var (mesh, unlit, detail) = m;
            var go = new GameObject(mesh.name);
            go.transform.SetParent(root.transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.unlit = unlit;
            if (detail) (details ??= new()).Add(r);
            if (m.far != null)
            {
                // An empty version in the fog: the cell is simply not drawn there.
                MeshRenderer f = null;
                if (m.far.vertexCount > 0)
                {
                    var fgo = new GameObject(m.far.name);
                    fgo.transform.SetParent(go.transform, false);
                    f = fgo.AddComponent<MeshRenderer>();
                    f.mesh = m.far;
                    f.unlit = unlit;
                }
                (near ??= new()).Add(r);
                (far ??= new()).Add(f);
            }
            // The far versions are drawn once, in place, on the first frame (where they hide under the whole
            // mesh), so the renderer holds them before the player first sees a cell from afar.
            foreach (var lod in mesh.lods)
            {
                var wgo = new GameObject(lod.mesh.name);
                wgo.transform.SetParent(go.transform, false);
                var w = wgo.AddComponent<MeshRenderer>();
                w.mesh = lod.mesh;
                w.unlit = unlit;
                (warm ??= new()).Add(w);
            }
        }
        if (details != null || warm != null || near != null)
        {
            var d = root.AddComponent<SceneryDetail>();
            d.renderers = details?.ToArray() ?? Array.Empty<MeshRenderer>();
            d.warmOnly = warm?.ToArray() ?? Array.Empty<MeshRenderer>();
            d.whole = near?.ToArray() ?? Array.Empty<MeshRenderer>();
            d.inFog = far?.ToArray() ?? Array.Empty<MeshRenderer>();
            d.all = root.GetComponentsInChildren<MeshRenderer>(true);
        }
        if (Colliders.Count > 0)
        {
            var solids = new GameObject("Solids");
            solids.transform.SetParent(root.transform, false);
            foreach (var c in Colliders)
            {
                var host = solids;
                if (MathF.Abs(c.yaw) > 0.01f)
                {
                    host = new GameObject("Solid");
                    host.transform.SetParent(solids.transform, false);
                    host.transform.localPosition = c.center;
                    host.transform.localRotation = Quaternion.Euler(0, c.yaw, 0);
                }
                var box = host.AddComponent<BoxCollider>();
                box.center = ReferenceEquals(host, solids) ? c.center : Vector3.zero;
                box.size = c.size;
            }
        }
        return root;
    }
}
