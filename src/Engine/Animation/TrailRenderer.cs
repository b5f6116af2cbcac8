using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine;

/// <summary>
/// A ribbon left behind a moving object: points are dropped as it moves and fade out after <see cref="time"/>
/// seconds; the ribbon narrows from <see cref="startWidth"/> at the object to <see cref="endWidth"/> at its tail
/// and always turns its face to the camera. Its mesh is rebuilt in place every frame, reusing its arrays.
/// </summary>
public sealed class TrailRenderer : Behaviour, I3DDrawer
{
    struct Point { public Vector3 position; public float born; }

    /// <summary>Seconds a point stays in the trail.</summary>
    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Whether the object adds to its trail as it moves.</summary>
    public bool emitting = true;
    /// <summary>How far the object moves before a new point is dropped.</summary>
    public float minVertexDistance = 0.1f;
    public bool unlit = true;

    Point[] _points = new Point[64];   // a ring: _first is the oldest
    int _first, _count;
    Mesh _mesh;
    Vector3[] _vertices = Array.Empty<Vector3>(), _normals = Array.Empty<Vector3>();
    Color32[] _colors = Array.Empty<Color32>();
    int[] _triangles = Array.Empty<int>();
    int _builtSegments = -1;
    bool _registered;

    /// <summary>Points in the trail now, the one at the object included.</summary>
    public int positionCount => _count + (HeadApart ? 1 : 0);

    // While emitting, the object itself is the newest point, once it has left the last dropped one.
    bool HeadApart => emitting && _count > 0 && transform is Transform t && (t.position - At(_count - 1).position).sqrMagnitude > 1e-12f;

    /// <summary>The mesh the ribbon is drawn with (world coordinates).</summary>
    public Mesh mesh => _mesh;

    public override void Awake() => _mesh = new Mesh { name = $"{name} trail" };

    public override void OnEnable()
    {
        Clear();
        var rs = EngineRuntime.Current?.Render;
        if (rs is not null) { rs.AddDrawer(this); _registered = true; }
    }

    public override void OnDisable()
    {
        if (_registered) { EngineRuntime.Current?.Render.RemoveDrawer(this); _registered = false; }
    }

    public override void OnDestroy()
    {
        if (_mesh is not null) EngineRuntime.Current?.Graphics.Release(_mesh);
    }

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    /// <summary>A point of the trail from the oldest (0) to the newest; the object's own position comes last while emitting.</summary>
    public Vector3 GetPosition(int index)
    {
        if (index < 0 || index >= positionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {positionCount} points.");
        return index < _count ? At(index).position : transform.position;
    }

    public override void LateUpdate()
    {
        float now = Time.time;
        float life = MathF.Max(0f, time);
        while (_count > 0 && now - At(0).born > life)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        var here = transform.position;
        if (_count == 0 || (here - At(_count - 1).position).sqrMagnitude >= minVertexDistance * minVertexDistance)
            Add(here, now);
    }

    ref Point At(int i) => ref _points[(_first + i) % _points.Length];

    void Add(Vector3 p, float born)
    {
        if (_count == _points.Length)
        {
            var bigger = new Point[_points.Length * 2];
            for (int i = 0; i < _count; i++) bigger[i] = At(i);
            _points = bigger;
            _first = 0;
        }
        _points[(_first + _count) % _points.Length] = new Point { position = p, born = born };
        _count++;
    }

    void I3DDrawer.Draw3D(IGraphics g, in CameraView view, float aspect)
    {
        int n = positionCount;
        if (n < 2) return;
        Build(n, view);
        g.DrawMesh(_mesh, M4.Identity, Color.white, unlit);
    }

    void Build(int n, in CameraView view)
    {
        int needV = n * 2;
        if (_vertices.Length < needV)
        {
            int cap = Math.Max(needV, _vertices.Length * 2);
            _vertices = new Vector3[cap];
            _normals = new Vector3[cap];
            _colors = new Color32[cap];
            _triangles = new int[(cap / 2 - 1) * 6];
            _builtSegments = -1;
        }
        float now = Time.time;
        float life = MathF.Max(1e-4f, time);
        var here = transform.position;
        var fallbackSide = view.rotation * Vector3.right;
        for (int i = 0; i < n; i++)
        {
            var p = PointAt(i, n, here);
            var prev = PointAt(Math.Max(0, i - 1), n, here);
            var next = PointAt(Math.Min(n - 1, i + 1), n, here);
            float age = i < _count ? now - At(i).born : 0f;
            float f = Mathf.Clamp01(age / life);
            float width = endWidth + (startWidth - endWidth) * (1f - f);
            var toCamera = view.position - p;
            var side = Vector3.Cross(next - prev, toCamera);
            side = side.sqrMagnitude > 1e-12f ? side.normalized : fallbackSide;
            side *= width * 0.5f;
            _vertices[2 * i] = p - side;
            _vertices[2 * i + 1] = p + side;
            var facing = toCamera.normalized;
            _normals[2 * i] = facing;
            _normals[2 * i + 1] = facing;
            Color32 c = Color.Lerp(startColor, endColor, f);
            _colors[2 * i] = c;
            _colors[2 * i + 1] = c;
        }
        // Unused room collapses onto the last point, so it adds nothing to the picture or the bounds.
        var last = _vertices[needV - 1];
        for (int i = needV; i < _vertices.Length; i++) { _vertices[i] = last; _colors[i] = default; _normals[i] = Vector3.up; }
        int segments = n - 1;
        if (segments != _builtSegments)
        {
            // Wound clockwise as seen from the camera side, which is where the ribbon's face points.
            for (int s = 0; s < segments; s++)
            {
                int a = 2 * s, b = a + 1, c = a + 2, d = a + 3, o = s * 6;
                _triangles[o] = a; _triangles[o + 1] = c; _triangles[o + 2] = b;
                _triangles[o + 3] = b; _triangles[o + 4] = c; _triangles[o + 5] = d;
            }
            Array.Clear(_triangles, segments * 6, _triangles.Length - segments * 6);
            _builtSegments = segments;
            _mesh.triangles = _triangles;
        }
        _mesh.normals = _normals;
        _mesh.colors32 = _colors;
        _mesh.vertices = _vertices;
    }

    Vector3 PointAt(int i, int n, Vector3 here) => i < _count ? At(i).position : here;
}
