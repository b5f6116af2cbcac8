namespace Game.World;

/// <summary>
/// Shows a scenery's small detail (windows, road marks, street furniture) only in the cells near the camera;
/// farther out the fog would swallow it anyway, and leaving it out saves the renderer most of the town's vertices.
/// A cell wholly beyond the end of the fog is drawn in its outline version (no trim, trees or small lamps), which
/// the fog would paint in one colour anyway.
/// </summary>
public class SceneryDetail : MonoBehaviour
{
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    /// <summary>Renderers of the far versions of cells, drawn on the first frame only.</summary>
    public MeshRenderer[] warmOnly = Array.Empty<MeshRenderer>();
    /// <summary>Whole cells and, at the same index, their versions drawn beyond the fog.</summary>
    public MeshRenderer[] whole = Array.Empty<MeshRenderer>(), inFog = Array.Empty<MeshRenderer>();
    /// <summary>Metres from the camera to the edge of a cell's detail within which it is drawn.</summary>
    public float radius = 75f;
    /// <summary>
    /// How deep into the fog (0 where it starts, 1 where it hides everything lit) the nearest point of a cell is
    /// before the cell switches to its outline: trees and trim there are within a few percent of the fog's colour.
    /// </summary>
    public float fogDepth = 0.85f;
    public float interval = 0.15f;
    /// <summary>Every renderer of the scenery, found when it is built, so waking it mid-play makes no garbage.</summary>
    public MeshRenderer[] all;
    float _wait;
    bool _warm;
    int _startFrame;

    // The first frame draws every mesh of the scenery once, so the renderer takes them all in at the start
    // rather than in the middle of play as the player walks into new streets.
    public override void Start()
    {
        foreach (var r in renderers) if (r != null) { r.color = Color.white; r.alwaysDraw = true; }
        all ??= GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in all) if (r != null && r.gameObject.activeInHierarchy) r.alwaysDraw = true;
        _startFrame = Time.frameCount;
    }

    public override void Update()
    {
        if (!_warm)
        {
            if (Time.frameCount == _startFrame) return;
            _warm = true;
            foreach (var r in all) if (r != null) r.alwaysDraw = false;
            foreach (var r in warmOnly) if (r != null) r.enabled = false;
            Check();
            return;
        }
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = interval;
        Check();
    }

    void Check()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var eye = cam.transform.position;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r == null || r.mesh == null) continue;
            var c = r.transform.TransformPoint(r.mesh.boundsCenter);
            float dx = c.x - eye.x, dz = c.z - eye.z;
            float reach = radius + r.mesh.boundsRadius;
            bool near = dx * dx + dz * dz < reach * reach;
            Show(r, near);
        }
        float fogEnd = RenderSettings.fog
            ? RenderSettings.fogStartDistance + fogDepth * (RenderSettings.fogEndDistance - RenderSettings.fogStartDistance)
            : float.PositiveInfinity;
        for (int i = 0; i < whole.Length && i < inFog.Length; i++)
        {
            var w = whole[i];
            var f = inFog[i];
            if (w == null || w.mesh == null) continue;
            bool fogged = Nearest(w, eye) > fogEnd;
            Show(w, !fogged);
            if (f != null) Show(f, fogged);
        }
    }

    /// <summary>Distance from the eye to the nearest point of the renderer's box, in world space.</summary>
    static float Nearest(MeshRenderer r, Vector3 eye)
    {
        var t = r.transform;
        Vector3 a = t.TransformPoint(r.mesh.boundsMin), b = t.TransformPoint(r.mesh.boundsMax);
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        float dx = MathF.Max(0f, MathF.Max(lo.x - eye.x, eye.x - hi.x));
        float dy = MathF.Max(0f, MathF.Max(lo.y - eye.y, eye.y - hi.y));
        float dz = MathF.Max(0f, MathF.Max(lo.z - eye.z, eye.z - hi.z));
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    // A see-through renderer is skipped by the 3D pass; this costs nothing, unlike switching it off and on.
    static void Show(MeshRenderer r, bool on)
    {
        float a = on ? 1f : 0f;
        if (r.color.a != a) r.color = new Color(1f, 1f, 1f, a);
    }
}
