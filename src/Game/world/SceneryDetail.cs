namespace Game.World;

/// <summary>
/// Shows a scenery's small detail (windows, road marks, street furniture) only in the cells near the camera;
/// farther out the fog would swallow it anyway, and leaving it out saves the renderer most of the town's vertices.
/// </summary>
public class SceneryDetail : MonoBehaviour
{
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    /// <summary>Metres from the camera to the edge of a cell's detail within which it is drawn.</summary>
    public float radius = 75f;
    public float interval = 0.15f;
    float _wait;
    bool _warm;
    int _startFrame;

    // The first frame draws every mesh of the scenery once, so the renderer takes them all in at the start
    // rather than in the middle of play as the player walks into new streets.
    public override void Start()
    {
        foreach (var r in renderers) if (r != null) { r.color = Color.white; r.alwaysDraw = true; }
        var own = GetComponentsInChildren<MeshRenderer>();
        foreach (var r in own) r.alwaysDraw = true;
        _startFrame = Time.frameCount;
    }

    public override void Update()
    {
        if (!_warm)
        {
            if (Time.frameCount == _startFrame) return;
            _warm = true;
            foreach (var r in GetComponentsInChildren<MeshRenderer>(true)) r.alwaysDraw = false;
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
            // A see-through renderer is skipped by the 3D pass; this costs nothing, unlike switching it off and on.
            float a = near ? 1f : 0f;
            if (r.color.a != a) r.color = new Color(1f, 1f, 1f, a);
        }
    }
}
