using Game.World;
using ThirdPerson;

namespace Game.Tests;

/// <summary>
/// Plays a level the way a player holding the stick would: each frame it looks for the next path marker the
/// minimap shows and walks the street towards it: it keeps to the line from the marker it passed last to the
/// next one, aiming a few metres ahead on that line, and pushes the horizontal and vertical axes that way,
/// relative to where the camera looks. It presses nothing else and never stops: walking on is how it leaves a
/// winding-up enemy behind.
/// </summary>
public sealed class LevelBot
{
    readonly EngineRuntime _rt;
    readonly Transform _player;
    readonly Transform _camera;
    readonly MinimapData _map;
    Transform _heading;
    Vector3 _from;

    public LevelBot(EngineRuntime rt)
    {
        _rt = rt;
        _player = Object.FindObjectOfType<PlayerRig>().transform;
        _camera = Camera.main.transform;
        _map = Object.FindObjectOfType<MinimapData>();
        Assert.NotNull(_map);
        _from = _player.position;
    }

    const float LookAhead = 4f;

    public Transform Player => _player;

    /// <summary>The first marker still active in the chain (the goal last), or null once all are passed.</summary>
    public Transform Next
    {
        get
        {
            foreach (var m in _map.markers)
                if (m != null && m.gameObject.activeInHierarchy) return m;
            return null;
        }
    }

    public void Steer()
    {
        var next = Next;
        if (next == null) { Release(); return; }
        if (next != _heading)
        {
            if (_heading != null) _from = _heading.position;
            _heading = next;
        }
        var target = PursuitPoint(_from, next.position, _player.position);
        var to = target - _player.position;
        to.y = 0;
        if (to.sqrMagnitude < 0.01f) { Release(); return; }
        var want = to.normalized;
        var fwd = _camera.forward;
        fwd.y = 0;
        fwd = fwd.sqrMagnitude < 1e-6f ? Vector3.forward : fwd.normalized;
        var right = new Vector3(fwd.z, 0, -fwd.x);
        float h = Vector3.Dot(want, right), v = Vector3.Dot(want, fwd);
        float m = MathF.Max(MathF.Abs(h), MathF.Abs(v));
        if (m > 1e-4f) { h /= m; v /= m; }
        // A zero override hands the axis back to the keyboard, which nobody touches here.
        _rt.Input.SetAxisOverride("Horizontal", MathF.Abs(h) < 1e-3f ? 1e-3f : h);
        _rt.Input.SetAxisOverride("Vertical", MathF.Abs(v) < 1e-3f ? 1e-3f : v);
    }

    /// <summary>The point a little ahead of the player's projection on the leg, never past its end.</summary>
    static Vector3 PursuitPoint(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a; ab.y = 0;
        float len = ab.magnitude;
        if (len < 0.1f) return b;
        var dir = ab / len;
        var ap = p - a; ap.y = 0;
        float t = Vector3.Dot(ap, dir) + LookAhead;
        return t >= len ? b : a + dir * MathF.Max(t, 0f);
    }

    public void Release()
    {
        _rt.Input.SetAxisOverride("Horizontal", 0f);
        _rt.Input.SetAxisOverride("Vertical", 0f);
    }

    /// <summary>Pushes the stick straight at a point (for walking into a hazard on purpose).</summary>
    public void SteerAt(Vector3 point)
    {
        var to = point - _player.position;
        to.y = 0;
        var fwd = _camera.forward; fwd.y = 0; fwd = fwd.normalized;
        var right = new Vector3(fwd.z, 0, -fwd.x);
        var d = to.normalized;
        float h = Vector3.Dot(d, right), v = Vector3.Dot(d, fwd);
        float m = MathF.Max(MathF.Abs(h), MathF.Abs(v));
        _rt.Input.SetAxisOverride("Horizontal", m > 0 ? h / m + 1e-4f : 0f);
        _rt.Input.SetAxisOverride("Vertical", m > 0 ? v / m + 1e-4f : 0f);
    }
}
