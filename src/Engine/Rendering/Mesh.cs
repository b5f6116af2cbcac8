namespace Engine;

/// <summary>A coarser version of a mesh, drawn in its place while the mesh is at most this many pixels in radius on screen.</summary>
public readonly record struct MeshLod(Mesh mesh, float maxPixelRadius)
{
    /// <summary>How far, in pixels, a coarser version may stray from the shape before it is too coarse to show.</summary>
    public const float DefaultTolerancePixels = 0.5f;

    /// <summary>
    /// The largest on-screen radius of <paramref name="fine"/> at which a version that strays at most
    /// <paramref name="error"/> (in the mesh's own units) from it still lands within the tolerance.
    /// </summary>
    public static float SwitchRadius(Mesh fine, float error, float tolerancePixels = DefaultTolerancePixels)
    {
        if (fine is null) throw new ArgumentNullException(nameof(fine));
        if (!(error > 0f)) throw new ArgumentOutOfRangeException(nameof(error), $"A coarser version strays from the shape by more than 0, got {error}.");
        return tolerancePixels * fine.boundsRadius / error;
    }
}

/// <summary>Triangles with per-vertex normals and colours. The backend uploads a mesh once and again only after a change.</summary>
public sealed class Mesh : Object
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color32[] _colors = Array.Empty<Color32>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();
    MeshLod[] _lods = Array.Empty<MeshLod>();

    /// <summary>Bumped on every change; the backend compares it with what it uploaded.</summary>
    public int version { get; private set; }
    /// <summary>The backend's handle for the uploaded copy.</summary>
    public object native;
    public int nativeVersion = -1;

    public Vector3[] vertices { get => _vertices; set { Writable(); _vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector3[] normals { get => _normals; set { Writable(); _normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Color32[] colors32 { get => _colors; set { Writable(); _colors = value ?? Array.Empty<Color32>(); Changed(); } }
    public Vector2[] uv { get => _uv; set { Writable(); _uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    public int[] triangles { get => _triangles; set { Writable(); _triangles = value ?? Array.Empty<int>(); Changed(); } }
    public int vertexCount => isReadable ? _vertices.Length : _heldVertices;
    /// <summary>Triangles of the mesh (also once its arrays were let go).</summary>
    public int triangleCount => isReadable ? _triangles.Length / 3 : _heldTriangles;

    /// <summary>
    /// False once the arrays were let go because a backend holds the only copy it needs (<see cref="UploadMeshData"/>):
    /// the arrays then read empty, while the counts, bounds and levels of detail stay, and the data can no longer
    /// be changed.
    /// </summary>
    public bool isReadable { get; private set; } = true;
    bool _releaseAfterUpload;
    int _heldVertices, _heldTriangles;

    /// <summary>
    /// With <paramref name="markNoLongerReadable"/>, for a finished mesh nothing reads again: once a backend that
    /// keeps its own copy (a window's driver) has taken the data, the arrays are let go. Where nothing takes a copy
    /// (headless), the mesh stays as it is.
    /// </summary>
    public void UploadMeshData(bool markNoLongerReadable) => _releaseAfterUpload = markNoLongerReadable && isReadable;

    /// <summary>Told by a backend that now holds its own copy of this version of the data.</summary>
    public void Uploaded()
    {
        if (!_releaseAfterUpload || !isReadable) return;
        _heldVertices = _vertices.Length;
        _heldTriangles = _triangles.Length / 3;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _colors = Array.Empty<Color32>();
        _uv = Array.Empty<Vector2>();
        _triangles = Array.Empty<int>();
        isReadable = false;
    }

    void Writable()
    {
        if (!isReadable) throw new InvalidOperationException($"Mesh '{name}' gave its data to the renderer and can no longer be changed.");
    }

    /// <summary>Centre and radius of a sphere around every vertex, in the mesh's own space.</summary>
    public Vector3 boundsCenter { get; private set; }
    public float boundsRadius { get; private set; }
    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }

    /// <summary>
    /// Coarser versions of this shape, finest first. The renderer measures the mesh's bounding sphere on screen and
    /// draws the coarsest version whose pixel radius it is within, so a shape far away costs a few triangles
    /// instead of hundreds that would all fall on the same pixels.
    /// </summary>
    public IReadOnlyList<MeshLod> lods => _lods;

    /// <summary>
    /// Adds a coarser version, drawn while this mesh's bounding sphere is at most <paramref name="maxPixelRadius"/>
    /// pixels in radius on screen. Each level added must switch in at a smaller size than the one before.
    /// </summary>
    public void AddLod(Mesh coarser, float maxPixelRadius)
    {
        if (coarser is null) throw new ArgumentNullException(nameof(coarser));
        if (ReferenceEquals(coarser, this) || coarser._lods.Length > 0)
            throw new ArgumentException($"Mesh '{name}': a level of detail must be a plain mesh of its own, not this one or one with levels.", nameof(coarser));
        if (!(maxPixelRadius > 0f) || float.IsInfinity(maxPixelRadius))
            throw new ArgumentOutOfRangeException(nameof(maxPixelRadius), $"Mesh '{name}': a level of detail needs a size above 0 pixels, got {maxPixelRadius}.");
        if (_lods.Length > 0 && maxPixelRadius >= _lods[^1].maxPixelRadius)
            throw new ArgumentException($"Mesh '{name}': each level of detail must switch in below the last one ({_lods[^1].maxPixelRadius} px), got {maxPixelRadius} px.", nameof(maxPixelRadius));
        _lods = [.. _lods, new MeshLod(coarser, maxPixelRadius)];
    }

    /// <summary>The version to draw when this mesh's bounding sphere is <paramref name="pixelRadius"/> pixels in radius on screen.</summary>
    public Mesh ForPixelRadius(float pixelRadius)
    {
        var pick = this;
        var lods = _lods;
        for (int i = 0; i < lods.Length && pixelRadius <= lods[i].maxPixelRadius; i++) pick = lods[i].mesh;
        return pick;
    }

    /// <summary>
    /// Triangles at the start of <see cref="triangles"/> that lie no higher than the height given to
    /// <see cref="PutLowFirst"/>, and the box round them (0 and empty until then, and again after any change).
    /// A renderer may draw that low part apart from the rest, as when it cannot reach what is faded above a floor.
    /// </summary>
    public int lowTriangleCount { get; private set; }
    public Vector3 lowBoundsMin { get; private set; }
    public Vector3 lowBoundsMax { get; private set; }

    /// <summary>
    /// Moves the triangles whose corners all lie at or below <paramref name="height"/> (the mesh's own y) to the
    /// start, each part in the order it had, and notes how many there are and the box round them.
    /// </summary>
    public void PutLowFirst(float height)
    {
        Writable();
        var tris = _triangles;
        var verts = _vertices;
        var order = new int[tris.Length];
        int low = 0;
        Vector3 min = Vector3.zero, max = Vector3.zero;
        bool Low(int t) => verts[tris[t]].y <= height && verts[tris[t + 1]].y <= height && verts[tris[t + 2]].y <= height;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if (!Low(t)) continue;
            for (int k = 0; k < 3; k++)
            {
                var v = verts[tris[t + k]];
                if (low == 0 && k == 0) min = max = v;
                min = Vector3.Min(min, v); max = Vector3.Max(max, v);
                order[low * 3 + k] = tris[t + k];
            }
            low++;
        }
        int at = low * 3;
        for (int t = 0; t + 2 < tris.Length; t += 3)
            if (!Low(t)) { order[at++] = tris[t]; order[at++] = tris[t + 1]; order[at++] = tris[t + 2]; }
        triangles = order;
        lowTriangleCount = low;
        lowBoundsMin = min;
        lowBoundsMax = max;
    }

    void Changed()
    {
        version++;
        lowTriangleCount = 0;
        lowBoundsMin = lowBoundsMax = Vector3.zero;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (!isReadable) return;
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
        Writable();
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
        foreach (var p in parts)
        {
            if (!p.mesh.isReadable) throw new ArgumentException($"Mesh '{p.mesh.name}' gave its data to the renderer and cannot be combined.", nameof(parts));
            vc += p.mesh.vertexCount; tc += p.mesh.triangles.Length;
        }
        var verts = new Vector3[vc]; var norms = new Vector3[vc]; var cols = new Color32[vc]; var tris = new int[tc];
        int vo = 0, to = 0;
        foreach (var (mesh, m, color) in parts)
        {
            // Normals go by the inverse transpose, so a part stretched more one way than another stays lit as shaped.
            var nm = System.Numerics.Matrix4x4.Invert(m, out var inv) ? System.Numerics.Matrix4x4.Transpose(inv) : m;
            var mv = mesh.vertices; var mn = mesh.normals; var mc = mesh.colors32;
            for (int i = 0; i < mv.Length; i++)
            {
                verts[vo + i] = Vector3.FromNumerics(System.Numerics.Vector3.Transform(mv[i].ToNumerics(), m));
                var nn = i < mn.Length ? mn[i] : Vector3.up;
                norms[vo + i] = Vector3.FromNumerics(System.Numerics.Vector3.TransformNormal(nn.ToNumerics(), nm)).normalized;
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
