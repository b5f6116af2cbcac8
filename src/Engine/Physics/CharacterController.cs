namespace Engine;

/// <summary>
/// An upright capsule moved by script rather than by forces: Move slides it along solid colliders, lifts
/// it over steps up to <c>stepOffset</c>, keeps it off slopes steeper than <c>slopeLimit</c> and lets it
/// stand on what is below. To triggers and bodies it is a kinematic body; solid colliders it touches
/// hear of it through their collision hooks.
/// </summary>
public sealed class CharacterController : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.08f;
    public float minMoveDistance = 0.001f;

    float _fallSpeed;
    float _ledgeTop;     // during a move: the highest rim that counts as a step

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"A character controller's radius must not be negative: {value}.");
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"A character controller's height must not be negative: {value}.");
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>Whether the last move touched something below the capsule.</summary>
    public bool isGrounded { get; private set; }
    /// <summary>The distance the last move covered, per second of frame time.</summary>
    public Vector3 velocity { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    enum Phase { Up, Across, Down, Vertical }

    /// <summary>Moves by the given distance, sliding along whatever blocks the way; returns what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (slot < 0)
        {
            Debug.LogError($"CharacterController.Move called on inactive controller '{name}'.");
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.x) || !float.IsFinite(motion.y) || !float.IsFinite(motion.z))
        {
            Debug.LogError($"CharacterController.Move on '{name}' was given {motion}, which is not a finite vector; ignored.");
            return CollisionFlags.None;
        }
        var t = transform;
        Vector3 start = t.position;
        Vector3 pos = start;
        var flags = CollisionFlags.None;
        float dt = Time.deltaTime;

        if (motion.sqrMagnitude >= minMoveDistance * minMoveDistance)
        {
            ref readonly var s0 = ref Shape();
            Vector3 reach = new Vector3(MathF.Abs(motion.x), MathF.Abs(motion.y), MathF.Abs(motion.z))
                            + new Vector3(skinWidth, skinWidth + stepOffset, skinWidth);
            int n = Gather(s0.min - reach, s0.max + reach);
            _ledgeTop = s0.p0.y - s0.radius + stepOffset + 0.01f;
            Vector3 across = new(motion.x, 0f, motion.z);
            bool step = isGrounded && stepOffset > 0f && motion.y <= 0f && across.sqrMagnitude > 1e-10f;
            if (step)
            {
                float before = pos.y;
                Travel(ref pos, Vector3.up * stepOffset, Phase.Up, n, ref flags);
                float climbed = pos.y - before;
                Travel(ref pos, across, Phase.Across, n, ref flags);
                if (climbed > 0f) Travel(ref pos, Vector3.down * climbed, Phase.Down, n, ref flags);
            }
            else if (across.sqrMagnitude > 0f) Travel(ref pos, across, Phase.Across, n, ref flags);
            if (motion.y != 0f) Travel(ref pos, new Vector3(0f, motion.y, 0f), Phase.Vertical, n, ref flags);
            else Travel(ref pos, Vector3.zero, Phase.Vertical, n, ref flags);
            t.position = pos;
        }
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.zero;
        return flags;
    }

    /// <summary>Moves at a speed along the ground, with gravity added; the vertical part of the speed is ignored. Returns isGrounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        if (isGrounded) _fallSpeed = 0f;
        _fallSpeed += PhysicsSystem.Of(EngineRuntime.Require()).gravity.y * dt;
        Move(new Vector3(speed.x, _fallSpeed, speed.z) * dt);
        if (isGrounded) _fallSpeed = 0f;
        return isGrounded;
    }

    internal override WorldShape BuildShape(Transform t) => CapsuleAt(t.position, t.lossyScale);

    WorldShape CapsuleAt(Vector3 position, Vector3 scale)
    {
        float r = _radius * MaxAbs(scale.x, scale.z);
        float half = MathF.Max(0f, _height * MathF.Abs(scale.y) * 0.5f - r);
        Vector3 c = position + Vector3.Scale(_center, scale);
        return WorldShape.Capsule(c - Vector3.up * half, c + Vector3.up * half, r);
    }

    int Gather(Vector3 min, Vector3 max)
    {
        var sys = system;
        var buf = sys.gather;
        int n = 0;
        int count = sys.ColliderCount;
        var own = transform;
        for (int i = 0; i < count; i++)
        {
            var c = sys.ColliderAt(i);
            if (ReferenceEquals(c, this) || c.isTrigger) continue;
            ref readonly var s = ref c.Shape();
            if (s.max.x < min.x || s.min.x > max.x || s.max.y < min.y || s.min.y > max.y || s.max.z < min.z || s.min.z > max.z) continue;
            if (c.transform.IsChildOf(own) || !sys.MayTouch(this, c)) continue;
            if (n == buf.Length) { Array.Resize(ref sys.gather, n * 2); buf = sys.gather; }
            buf[n++] = c;
        }
        return n;
    }

    /// <summary>Moves in pieces no longer than half the radius, pushing out of whatever each piece runs into.</summary>
    void Travel(ref Vector3 pos, Vector3 delta, Phase phase, int n, ref CollisionFlags flags)
    {
        float len = delta.magnitude;
        float piece = MathF.Max(0.01f, _radius * 0.5f);
        int steps = Math.Clamp((int)MathF.Ceiling(len / piece), 1, 64);
        Vector3 d = delta / steps;
        Vector3 scale = transform.lossyScale;
        float cosLimit = MathF.Cos(slopeLimit * Mathf.Deg2Rad);
        for (int k = 0; k < steps; k++)
        {
            pos += d;
            PushOut(ref pos, scale, phase, n, cosLimit, ref flags);
        }
    }

    /// <summary>Whether a steep touch is really the rim of walkable ground (a step's edge): the surface just beyond it faces up.</summary>
    static bool IsLedge(in ShapeContact c, in WorldShape other, Vector3 push, float cosLimit)
    {
        var inward = new Vector3(-push.x, 0f, -push.z);
        if (inward.sqrMagnitude < 1e-8f) return false;
        Vector3 probe = c.point + inward.normalized * 0.02f + Vector3.up * 0.05f;
        return Geometry.Raycast(other, probe, Vector3.down, 0.1f, out _, out Vector3 n) && n.y >= cosLimit;
    }

    void PushOut(ref Vector3 pos, Vector3 scale, Phase phase, int n, float cosLimit, ref CollisionFlags flags)
    {
        var buf = system.gather;
        for (int iter = 0; iter < 4; iter++)
        {
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                var other = buf[i];
                if (other.slot < 0) continue;
                var me = CapsuleAt(pos, scale);
                if (!Geometry.Contact(me, other.Shape(), 0f, out var c) || c.depth <= 1e-5f) continue;
                Vector3 push = -c.normal;
                float depth = c.depth;
                if (push.y > 0.05f) flags |= CollisionFlags.Below;
                else if (push.y < -0.05f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                // Walking never climbs what is too steep: such a surface pushes back level, like a wall.
                if (phase == Phase.Across && push.y > 0f && push.y < cosLimit)
                {
                    float h = MathF.Sqrt(push.x * push.x + push.z * push.z);
                    if (h < 1e-4f) continue;
                    push = new Vector3(push.x / h, 0f, push.z / h);
                    depth /= h;
                }
                // Settling onto walkable ground (a ledge's edge included) lifts straight up, so standing never slides.
                else if ((phase == Phase.Down || phase == Phase.Vertical) && push.y > 0.05f
                         && (push.y >= cosLimit || (c.point.y <= _ledgeTop && IsLedge(c, other.Shape(), push, cosLimit))))
                {
                    depth /= push.y;
                    push = Vector3.up;
                }
                pos += push * depth;
                moved = true;
            }
            if (!moved) break;
        }
    }
}
