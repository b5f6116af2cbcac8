/*
 * Steers by overriding the two stick axes, leaving the movement itself to the game. For gathers
 * the scene objects, and Steer is then called before each engine tick: it finds the next marker,
 * picks a point on the leg towards it, and turns that direction into axes relative to the camera.
 */
using Engine;
using Game.World;
using ThirdPerson;

namespace GameFrameBench;

/// <summary>Walks the route on the stick: along the leg from the last marker passed towards the next one.</summary>
sealed class Bot
{
    readonly EngineRuntime _rt;
    readonly Transform _player, _camera;
    readonly MinimapData _map;
    Transform _heading;
    Vector3 _from;

    Bot(EngineRuntime rt, Transform player, Transform camera, MinimapData map)
    {
        _rt = rt;
        _player = player;
        _camera = camera;
        _map = map;
        _from = player.position;
    }

    /// <summary>A bot for the level in play, or null where there is no player, camera or route to follow.</summary>
    public static Bot For(EngineRuntime rt)
    {
        var player = Engine.Object.FindObjectOfType<PlayerRig>();
        var map = Engine.Object.FindObjectOfType<MinimapData>();
        var cam = Camera.main;
        if (player == null || map == null || cam == null) return null;
        return new Bot(rt, player.transform, cam.transform, map);
    }

    public void Steer()
    {
        Transform next = null;
        // List order is route order here: the first active marker is the goal.
        foreach (var m in _map.markers) if (m != null && m.gameObject.activeInHierarchy) { next = m; break; }
        if (next == null) return;
        if (next != _heading) { if (_heading != null) _from = _heading.position; _heading = next; }
        var ab = next.position - _from; ab.y = 0;
        float len = ab.magnitude;
        var target = next.position;
        if (len > 0.1f)
        {
            var dir = ab / len;
            var ap = _player.position - _from; ap.y = 0;
            // Aims 4 units ahead of the player's place along the leg, which draws a strayed player
            // back to the line. At 5 along a leg of 20 the target is at 9; near the end it is the
            // marker itself.
            float t = Vector3.Dot(ap, dir) + 4f;
            if (t < len) target = _from + dir * MathF.Max(t, 0f);
        }
        var want = target - _player.position; want.y = 0;
        if (want.sqrMagnitude < 0.01f) return;
        want = want.normalized;
        var fwd = _camera.forward; fwd.y = 0; fwd = fwd.normalized;
        var right = new Vector3(fwd.z, 0, -fwd.x);
        float h = Vector3.Dot(want, right), v = Vector3.Dot(want, fwd);
        // Scales the larger axis to full deflection: 0.6 and 0.8 become 0.75 and 1.
        float k = MathF.Max(MathF.Abs(h), MathF.Abs(v));
        _rt.Input.SetAxisOverride("Horizontal", h / k + 1e-4f);
        _rt.Input.SetAxisOverride("Vertical", v / k + 1e-4f);
    }
}
