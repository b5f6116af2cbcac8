namespace Engine;

/// <summary>Triangles with per-vertex normals and colours. The backend uploads a mesh once and again only after a change.</summary>
public sealed class Mesh : Object
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color32[] _colors = Array.Empty<Color32>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();

    /// <summary>Bumped on every change; the backend compares it with what it uploaded.</summary>
    public int version { get; private set; }
    /// <summary>The backend's handle for the uploaded copy.</summary>
    public object native;
    public int nativeVersion = -1;

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Color32[] colors32 { get => _colors; set { _colors = value ?? Array.Empty<Color32>(); Changed(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    public int[] triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Changed(); } }
    public int vertexCount => _vertices.Length;

    /// <summary>Centre and radius of a sphere around every vertex, in the mesh's own space.</summary>
    public Vector3 boundsCenter { get; private set; }
    public float boundsRadius { get; private set; }
    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }

    void Changed()
    {
        version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { boundsCenter = Vector3.zero; boundsRadius = 0; boundsMin = boundsMax = Vector3.zero; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        boundsMin = min; boundsMax = max;
        boundsCenter = (min + max) * 0.5f;
        float r = 0;
        foreach (var v in _vertices) r = MathF.Max(r, (v - boundsCenter).sqrMagnitude);
        boundsRadius = MathF.Sqrt(r);
    }

    /// <summary>Flat-ish normals from the triangles, averaged at shared vertices.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Front faces wind clockwise seen from outside, so the outward normal is (c - a) x (b - a).
            Vector3 fn = Vector3.Cross(_vertices[c] - _vertices[a], _vertices[b] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normals = n;
    }

    /// <summary>One mesh from several, each moved by its matrix; static scenery drawn in one call.</summary>
    public static Mesh Combine(IReadOnlyList<(Mesh mesh, System.Numerics.Matrix4x4 matrix, Color32 color)> parts)
    {
        int vc = 0, tc = 0;
        foreach (var p in parts) { vc += p.mesh.vertexCount; tc += p.mesh.triangles.Length; }
        var verts = new Vector3[vc]; var norms = new Vector3[vc]; var cols = new Color32[vc]; var tris = new int[tc];
        int vo = 0, to = 0;
        foreach (var (mesh, m, color) in parts)
        {
            var mv = mesh.vertices; var mn = mesh.normals; var mc = mesh.colors32;
            for (int i = 0; i < mv.Length; i++)
            {
                verts[vo + i] = Vector3.FromNumerics(System.Numerics.Vector3.Transform(mv[i].ToNumerics(), m));
                var nn = i < mn.Length ? mn[i] : Vector3.up;
                norms[vo + i] = Vector3.FromNumerics(System.Numerics.Vector3.TransformNormal(nn.ToNumerics(), m)).normalized;
                Color32 vc0 = i < mc.Length ? mc[i] : new Color32(255, 255, 255, 255);
                cols[vo + i] = new Color32((byte)(vc0.r * color.r / 255), (byte)(vc0.g * color.g / 255), (byte)(vc0.b * color.b / 255), (byte)(vc0.a * color.a / 255));
            }
            var mt = mesh.triangles;
            for (int i = 0; i < mt.Length; i++) tris[to + i] = mt[i] + vo;
            vo += mv.Length; to += mt.Length;
        }
        return new Mesh { name = "Combined", _vertices = verts, _normals = norms, _colors = cols, _triangles = tris }.Touch();
    }

    Mesh Touch() { Changed(); return this; }
}
