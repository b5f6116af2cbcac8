using Engine.Rendering;

namespace Game;

/// <summary>
/// A soft dark disc on the ground under a robot, a car or an enemy, following it: it grounds the figure without a
/// shadow pass. Every active one is drawn by one drawer with one shared mesh, so they go out as one instanced draw.
/// </summary>
public sealed class BlobShadow : MonoBehaviour
{
    public float radius = 0.7f;
    /// <summary>Length over width along the object's forward axis (a car's shadow is long).</summary>
    public float stretch = 1f;

    static readonly List<BlobShadow> _active = new();
    static readonly Drawer _drawer = new();
    static Mesh _disc;

    public override void OnEnable()
    {
        if (!_active.Contains(this)) _active.Add(this);
        EngineRuntime.Current?.Render.AddDrawer(_drawer);
    }

    public override void OnDisable() => _active.Remove(this);
    public override void OnDestroy() => _active.Remove(this);

    /// <summary>Shadows drawn last frame (for tests and QA).</summary>
    public static int DrawnLastFrame => _drawer.drawn;
    public static int ActiveCount => _active.Count;

    /// <summary>Adds a shadow of that radius to an object (or returns the one it has).</summary>
    public static BlobShadow Under(GameObject go, float radius, float stretch = 1f)
    {
        var s = go.GetComponent<BlobShadow>() ?? go.AddComponent<BlobShadow>();
        s.radius = radius;
        s.stretch = stretch;
        return s;
    }

    public static void ResetStatics() => _active.Clear();

    /// <summary>A disc dark in the middle and clear at the rim, in a few rings so the fall-off looks soft.</summary>
    internal static Mesh Disc()
    {
        if (_disc != null) return _disc;
        const int n = 16;
        float[] rings = { 0f, 0.45f, 0.75f, 1f };
        byte[] alpha = { 120, 105, 55, 0 };
        var v = new Vector3[1 + n * (rings.Length - 1)];
        var c = new Color32[v.Length];
        var normals = new Vector3[v.Length];
        v[0] = Vector3.zero;
        c[0] = new Color32(10, 12, 18, alpha[0]);
        for (int r = 1; r < rings.Length; r++)
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.PI * 2f / n;
                int i = 1 + (r - 1) * n + k;
                v[i] = new Vector3(MathF.Cos(a) * rings[r], 0f, MathF.Sin(a) * rings[r]);
                c[i] = new Color32(10, 12, 18, alpha[r]);
            }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.up;
        var t = new List<int>();
        for (int k = 0; k < n; k++) { t.Add(0); t.Add(1 + k); t.Add(1 + (k + 1) % n); }
        for (int r = 1; r < rings.Length - 1; r++)
            for (int k = 0; k < n; k++)
            {
                int a = 1 + (r - 1) * n + k, b = 1 + (r - 1) * n + (k + 1) % n, a2 = a + n, b2 = b + n;
                t.Add(a); t.Add(a2); t.Add(b2);
                t.Add(a); t.Add(b2); t.Add(b);
            }
        _disc = new Mesh { name = "BlobShadow", vertices = v, colors32 = c, normals = normals, triangles = t.ToArray() };
        _disc.RecalculateBounds();
        return _disc;
    }

    sealed class Drawer : I3DDrawer
    {
        public int drawn;

        public void Draw3D(IGraphics g, in CameraView view, float aspect)
        {
            drawn = 0;
            var disc = Disc();
            for (int i = 0; i < _active.Count; i++)
            {
                var s = _active[i];
                if (s == null || !s.isActiveAndEnabled) continue;
                Vector3 p = s.transform.position;
                float r = s.radius, len = r * MathF.Max(1f, s.stretch);
                if (!Camera.SphereVisible(view, aspect, p, len)) continue;
                Vector3 f = s.transform.forward;
                float yaw = MathF.Atan2(f.x, f.z);
                // Just above the ground under the figure's origin (its feet), so it never fights the ground for depth.
                var m = System.Numerics.Matrix4x4.CreateScale(r, 1f, len) * System.Numerics.Matrix4x4.CreateRotationY(yaw)
                    * System.Numerics.Matrix4x4.CreateTranslation(p.x, p.y + 0.03f, p.z);
                g.DrawMesh(disc, m, Color.white, true);
                drawn++;
            }
        }
    }
}
