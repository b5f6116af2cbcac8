using M4 = System.Numerics.Matrix4x4;
using NV3 = System.Numerics.Vector3;

namespace Game;

/// <summary>
/// Bakes what the menus show into a few meshes in vertex colours: one lit and one glowing mesh for each group of
/// parts that move together, instead of a draw per part. On the way it leaves out what no menu camera can see:
/// triangles buried inside another solid part of the same group and, for a piece that never moves, triangles that
/// face away from every place the camera goes. Equal corners of neighbouring triangles are shared, so the
/// renderer shades each corner once.
/// </summary>
public static class MenuBake
{
    /// <summary>One shape of a group: its mesh, where it stands in the group, its colour and whether it glows.</summary>
    public readonly record struct Part(Mesh mesh, M4 matrix, Color32 color, bool unlit);

    /// <summary>How far (in metres) a triangle must face away from every eye before it is left out.</summary>
    const float BackMargin = 0.01f;
    /// <summary>How deep inside a solid (in its own unit size) a corner must lie to count as buried.</summary>
    const float BuriedMargin = 0.002f;
    /// <summary>How far off a solid's face (in its own unit size) a corner may lie and still count as on it.</summary>
    const float OnMargin = 1e-4f;
    /// <summary>How far in front of a triangle (in metres) the point lies that shows which way it faces.</summary>
    const float FrontStep = 0.004f;
    const float BoxSlack = 1e-3f;

    /// <summary>
    /// Bakes the model's parts: each part belongs to the nearest of <paramref name="moving"/> above it (or to the
    /// model itself), and each group gets its baked meshes on a child "Baked" and "Baked glow". The parts' own
    /// renderers are switched off; their objects stay. Each part is drawn in the detail its size at
    /// <paramref name="pixelsPerMetre"/> needs. A part is left out where it is hidden in every pose the model takes:
    /// the pose it stands in, and each moment of <paramref name="clip"/> when one is given. Eyes (world positions)
    /// may only be given for a model whose root never moves.
    /// </summary>
    public static GameObject Bake(GameObject model, float pixelsPerMetre, IReadOnlyList<Transform> moving = null,
        IReadOnlyList<Vector3> eyes = null, AnimationClip clip = null, float tolerancePixels = MenuModelDetail.TolerancePixels)
    {
        var groups = new List<Transform>();
        var members = new List<(MeshRenderer r, int group, Part part)>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            // See-through parts keep their own draw: they are blended after the opaque ones.
            if (r.mesh == null || !r.enabled || r.color.a < 1f) continue;
            var group = GroupOf(r.transform, model.transform, moving);
            int g = groups.IndexOf(group);
            if (g < 0) { g = groups.Count; groups.Add(group); }
            M4.Invert(group.localToWorldMatrix, out var toGroup);
            var m = r.transform.localToWorldMatrix * toGroup;
            members.Add((r, g, new Part(MenuModelDetail.ForMenu(r.mesh, m, pixelsPerMetre, tolerancePixels), m, (Color32)r.color, r.unlit)));
        }
        if (members.Count == 0) return model;

        // The same model baked the same way comes out the same: a menu opened again reuses what it baked before.
        var at = model.transform.localToWorldMatrix;
        string key = $"{model.name}|{at}|{pixelsPerMetre:R}|{eyes?.Count ?? -1}|{clip?.name}|{clip?.length:R}|{string.Join(",", groups.Select(g => g.name))}|" +
            string.Join(",", members.Select(m => $"{m.r.name}:{m.part.mesh.name}:{m.group}"));
        if (!_baked.TryGetValue(key, out var meshes))
        {
            meshes = BakeGroups(model, groups, members.Select(m => (m.group, m.part)).ToList(), eyes, clip);
            _baked[key] = meshes;
        }
        for (int g = 0; g < groups.Count; g++)
        {
            if (meshes[g].lit != null) AddRenderer(groups[g], "Baked", meshes[g].lit, false);
            if (meshes[g].glow != null) AddRenderer(groups[g], "Baked glow", meshes[g].glow, true);
        }
        foreach (var (r, _, _) in members) r.enabled = false;
        return model;
    }

    static readonly Dictionary<string, (Mesh lit, Mesh glow)[]> _baked = new();

    static (Mesh lit, Mesh glow)[] BakeGroups(GameObject model, List<Transform> groups, List<(int group, Part part)> members, IReadOnlyList<Vector3> eyes, AnimationClip clip)
    {
        // Where every part stands, in the world, in each pose.
        var poses = new List<M4[]>();
        void Capture()
        {
            var at = new M4[members.Count];
            for (int i = 0; i < members.Count; i++) at[i] = members[i].part.matrix * groups[members[i].group].localToWorldMatrix;
            poses.Add(at);
        }
        Capture();
        if (clip != null)
        {
            var rest = groups.Select(g => (g.localPosition, g.localRotation, g.localScale)).ToArray();
            int steps = Math.Max(1, (int)MathF.Ceiling(clip.length / PoseStep));
            for (int k = 0; k <= steps; k++)
            {
                clip.SampleAnimation(model, clip.length * k / steps);
                Capture();
            }
            for (int g = 0; g < groups.Count; g++) (groups[g].localPosition, groups[g].localRotation, groups[g].localScale) = rest[g];
        }

        var parts = members.Select(x => x.part).ToList();
        var keep = Visible(parts, poses, eyes);
        var meshes = new (Mesh, Mesh)[groups.Count];
        for (int g = 0; g < groups.Count; g++)
        {
            var index = Enumerable.Range(0, members.Count).Where(i => members[i].group == g).ToList();
            meshes[g] = Weld(index.Select(i => parts[i]).ToList(), index.Select(i => keep[i]).ToList(), groups[g].name);
        }
        return meshes;
    }

    /// <summary>Seconds between the poses of a clip that are looked at.</summary>
    const float PoseStep = 1f / 20f;

    static Transform GroupOf(Transform t, Transform root, IReadOnlyList<Transform> moving)
    {
        if (moving != null)
            for (var p = t; p != null && p != root; p = p.parent)
                for (int i = 0; i < moving.Count; i++)
                    if (moving[i] == p) return p;
        return root;
    }

    static void AddRenderer(Transform parent, string name, Mesh mesh, bool unlit)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.unlit = unlit;
    }

    /// <summary>
    /// The lit and the glowing mesh of a set of parts that never move (either null when none of it shows), in the
    /// parts' own space. With eyes (in that space too), triangles facing away from all of them are left out.
    /// </summary>
    public static (Mesh lit, Mesh glow) Build(IReadOnlyList<Part> parts, IReadOnlyList<Vector3> eyes = null, string name = "Baked")
    {
        var pose = parts.Select(p => p.matrix).ToArray();
        return Weld(parts, Visible(parts, new List<M4[]> { pose }, eyes), name);
    }

    /// <summary>
    /// For each part, which of its triangles show in at least one of the poses (each a world matrix per part):
    /// facing at least one eye when eyes are given, and not buried inside another solid part.
    /// </summary>
    static List<bool[]> Visible(IReadOnlyList<Part> parts, List<M4[]> poses, IReadOnlyList<Vector3> eyes)
    {
        var keep = parts.Select(p => new bool[p.mesh.triangles.Length / 3]).ToList();
        var corner = new NV3[3];
        foreach (var pose in poses)
        {
            var solids = new List<Solid>();
            for (int i = 0; i < parts.Count; i++)
            {
                var planes = SolidPlanes(parts[i].mesh);
                if (planes == null || parts[i].color.a < 255) continue;
                M4.Invert(pose[i], out var inv);
                var (min, max) = Box(parts[i].mesh, pose[i]);
                solids.Add(new Solid(i, planes, inv, min, max));
            }
            for (int i = 0; i < parts.Count; i++)
            {
                var verts = parts[i].mesh.vertices;
                var tris = parts[i].mesh.triangles;
                var shown = keep[i];
                for (int t = 0; t < shown.Length; t++)
                {
                    if (shown[t]) continue;
                    for (int k = 0; k < 3; k++) corner[k] = NV3.Transform(N(verts[tris[3 * t + k]]), pose[i]);
                    if (eyes != null && FacesAwayFromAll(corner, eyes)) continue;
                    if (Buried(corner, solids, i)) continue;
                    shown[t] = true;
                }
            }
        }
        return keep;
    }

    /// <summary>The kept triangles of the parts, placed by their matrices, as a lit and a glowing mesh.</summary>
    static (Mesh lit, Mesh glow) Weld(IReadOnlyList<Part> parts, IReadOnlyList<bool[]> keep, string name)
    {
        var lit = new Welder();
        var glow = new Welder();
        for (int i = 0; i < parts.Count; i++)
        {
            var (mesh, m, color, unlit) = parts[i];
            var verts = mesh.vertices;
            var norms = mesh.normals;
            var cols = mesh.colors32;
            var tris = mesh.triangles;
            var normalMatrix = NormalMatrix(m);
            var into = unlit ? glow : lit;
            for (int t = 0; t < keep[i].Length; t++)
            {
                if (!keep[i][t]) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[3 * t + k];
                    var n = v < norms.Length ? N(norms[v]) : NV3.UnitY;
                    n = NV3.Normalize(NV3.TransformNormal(n, normalMatrix));
                    Color32 c0 = v < cols.Length ? cols[v] : new Color32(255, 255, 255, 255);
                    var c = new Color32((byte)(c0.r * color.r / 255), (byte)(c0.g * color.g / 255), (byte)(c0.b * color.b / 255), (byte)(c0.a * color.a / 255));
                    into.Add(NV3.Transform(N(verts[v]), m), n, c);
                }
            }
        }
        return (lit.ToMesh(name), glow.ToMesh(name + " glow"));
    }

    static NV3 N(Vector3 v) => new(v.x, v.y, v.z);
    static Vector3 V(NV3 v) => new(v.X, v.Y, v.Z);

    /// <summary>The matrix that carries normals as the part's matrix carries its shape: the inverse transpose.</summary>
    static M4 NormalMatrix(M4 m)
    {
        m.M41 = m.M42 = m.M43 = 0f;
        return M4.Invert(m, out var inv) ? M4.Transpose(inv) : m;
    }

    static bool FacesAwayFromAll(NV3[] c, IReadOnlyList<Vector3> eyes)
    {
        // Front faces wind clockwise seen from outside: the outward normal is (c - a) x (b - a).
        var n = NV3.Cross(c[2] - c[0], c[1] - c[0]);
        float len = n.Length();
        if (len < 1e-12f) return true;
        n /= len;
        for (int i = 0; i < eyes.Count; i++)
            if (NV3.Dot(n, N(eyes[i]) - c[0]) > -BackMargin) return false;
        return true;
    }

    sealed record Solid(int part, System.Numerics.Vector4[] planes, M4 inverse, NV3 min, NV3 max);

    /// <summary>
    /// Whether a triangle is hidden by another solid: it lies inside it, or it lies on its surface facing into it
    /// (the side of a floor tile against the next tile, the top of a crate under another).
    /// </summary>
    static bool Buried(NV3[] c, List<Solid> solids, int self)
    {
        var n = NV3.Cross(c[2] - c[0], c[1] - c[0]);
        float len = n.Length();
        var front = (c[0] + c[1] + c[2]) / 3f + (len > 1e-12f ? n / len * FrontStep : NV3.Zero);
        foreach (var s in solids)
        {
            if (s.part == self) continue;
            bool within = true, deep = true;
            for (int k = 0; k < 3 && within; k++)
            {
                var p = c[k];
                if (p.X < s.min.X - BoxSlack || p.Y < s.min.Y - BoxSlack || p.Z < s.min.Z - BoxSlack
                    || p.X > s.max.X + BoxSlack || p.Y > s.max.Y + BoxSlack || p.Z > s.max.Z + BoxSlack) { within = false; break; }
                float d = Depth(s, p);
                if (d > OnMargin) within = false;
                else if (d > -BuriedMargin) deep = false;
            }
            if (!within) continue;
            if (deep || Depth(s, front) < -1e-5f) return true;
        }
        return false;
    }

    /// <summary>How far outside the solid's faces a point lies, in the solid's own units (below 0: inside).</summary>
    static float Depth(Solid s, NV3 p)
    {
        var q = NV3.Transform(p, s.inverse);
        float worst = float.MinValue;
        foreach (var pl in s.planes) worst = MathF.Max(worst, pl.X * q.X + pl.Y * q.Y + pl.Z * q.Z - pl.W);
        return worst;
    }

    static (NV3 min, NV3 max) Box(Mesh mesh, M4 m)
    {
        var min = new NV3(float.MaxValue);
        var max = new NV3(float.MinValue);
        foreach (var v in mesh.vertices)
        {
            var p = NV3.Transform(N(v), m);
            min = NV3.Min(min, p);
            max = NV3.Max(max, p);
        }
        return (min, max);
    }

    static readonly Dictionary<Mesh, System.Numerics.Vector4[]> _planes = new();

    /// <summary>
    /// The outward planes (normal, distance) of the faces of a closed mesh with its middle behind all of them, or
    /// null for any other: open and flat shapes hide nothing for certain.
    /// </summary>
    public static System.Numerics.Vector4[] SolidPlanes(Mesh mesh)
    {
        lock (_planes)
        {
            if (_planes.TryGetValue(mesh, out var known)) return known;
            var found = FindPlanes(mesh);
            _planes[mesh] = found;
            return found;
        }
    }

    static System.Numerics.Vector4[] FindPlanes(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        if (v.Length < 4 || t.Length < 12) return null;
        float size = (mesh.boundsMax - mesh.boundsMin).magnitude;
        float eps = size * 1e-4f;
        // Closed: every edge, by where its ends are, is shared by exactly two triangles.
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.x / eps), (int)MathF.Round(p.y / eps), (int)MathF.Round(p.z / eps));
        var planes = new List<System.Numerics.Vector4>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var n = NV3.Cross(N(c - a), N(b - a));
            float len = n.Length();
            if (len < eps * eps) continue;
            n /= len;
            float d = NV3.Dot(n, N(a));
            bool seen = false;
            foreach (var p in planes)
                if (NV3.Dot(new NV3(p.X, p.Y, p.Z), n) > 0.99999f && MathF.Abs(p.W - d) < eps) { seen = true; break; }
            if (!seen) planes.Add(new System.Numerics.Vector4(n, d));
            var ka = Key(a); var kb = Key(b); var kc = Key(c);
            foreach (var (x, y) in new[] { (ka, kb), (kb, kc), (kc, ka) })
            {
                if (x == y) continue;
                var e = x.CompareTo(y) < 0 ? (x, y) : (y, x);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        if (planes.Count < 4 || edges.Values.Any(n => n != 2)) return null;
        // What lies behind every face of a closed shape is inside it, even where the shape folds in a little (as the
        // corners of a rounded box do between the two halves of each square). The middle must lie there, well behind.
        var mid = N(mesh.boundsCenter);
        foreach (var p in planes)
            if (NV3.Dot(new NV3(p.X, p.Y, p.Z), mid) - p.W > -eps) return null;
        return planes.ToArray();
    }

    /// <summary>Gathers corners, sharing those with the same place, normal and colour.</summary>
    sealed class Welder
    {
        readonly List<Vector3> _v = new();
        readonly List<Vector3> _n = new();
        readonly List<Color32> _c = new();
        readonly List<int> _t = new();
        readonly Dictionary<(int, int, int, int, int, int, uint), int> _index = new();

        public void Add(NV3 p, NV3 n, Color32 c)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f),
                (int)MathF.Round(n.X * 1e3f), (int)MathF.Round(n.Y * 1e3f), (int)MathF.Round(n.Z * 1e3f),
                (uint)(c.r | c.g << 8 | c.b << 16 | c.a << 24));
            if (!_index.TryGetValue(key, out int i))
            {
                i = _v.Count;
                _index[key] = i;
                _v.Add(V(p));
                _n.Add(V(n));
                _c.Add(c);
            }
            _t.Add(i);
        }

        public Mesh ToMesh(string name)
        {
            if (_t.Count == 0) return null;
            return new Mesh { name = name, vertices = _v.ToArray(), normals = _n.ToArray(), colors32 = _c.ToArray(), triangles = _t.ToArray() };
        }
    }
}
