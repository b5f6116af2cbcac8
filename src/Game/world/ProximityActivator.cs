namespace Game.World;

/// <summary>
/// Puts to sleep what is too far from the camera to be seen through the fog (enemies, traffic, flames): a few
/// times a second each target's object is switched on when the camera is within its radius and off beyond it,
/// so neither its drawing nor its behaviour costs anything while it is out of sight.
/// </summary>
public class ProximityActivator : MonoBehaviour
{
    public GameObject[] targets = Array.Empty<GameObject>();
    public float[] radii = Array.Empty<float>();
    /// <summary>Seconds between checks.</summary>
    public float interval = 0.2f;
    float _wait;

    // Everything stays awake through the first frame, so each target's first-frame hooks run while the level
    // loads instead of when the player first comes near (where they would make garbage mid-play); then it sleeps.
    public override void Start() => _wait = 0f;

    public override void Update()
    {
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
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t == null) continue;
            var p = t.transform.position;
            float dx = p.x - eye.x, dz = p.z - eye.z;
            float r = i < radii.Length ? radii[i] : 120f;
            bool near = dx * dx + dz * dz < r * r;
            if (t.activeSelf != near) t.SetActive(near);
        }
    }

    public void Add(GameObject target, float radius)
    {
        targets = [.. targets, target];
        radii = [.. radii, radius];
    }
}
