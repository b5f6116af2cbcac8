namespace Engine;

/// <summary>
/// A body that moves under gravity, forces and contacts, or, when kinematic, goes where script puts it and
/// pushes dynamic bodies out of its way. Its colliders are the ones on its object and on children without a
/// body of their own. Forces gather during a frame and act in the next physics step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;
    public RigidbodyConstraints constraints;
    public float maxAngularVelocity = 7f;

    internal PhysicsSystem system;
    internal int slot = -1;
    internal Vector3 force;          // newtons gathered for the next step
    internal Vector3 deltaV;         // velocity changes gathered for the next step
    internal Vector3 torque;
    internal Vector3 deltaW;
    internal bool hasMoveTarget, hasRotateTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget;
    internal Vector3 lastPosition;
    internal Vector3 kinematicVelocity;
    internal Vector3 correction;
    internal bool seen;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Debug.LogWarning($"Mass of '{name}' must be a positive number, not {value}; using 0.0000001.");
                value = 1e-7f;
            }
            _mass = value;
        }
    }

    public float drag { get => _drag; set => _drag = NonNegative(value, "drag"); }
    public float angularDrag { get => _angularDrag; set => _angularDrag = NonNegative(value, "angularDrag"); }
    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public Vector3 worldCenterOfMass => transform.position;

    /// <summary>The body's resistance to turning about its own axes, from the shape of its first collider and its mass.</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            var c = GetComponentInChildren<Collider>();
            Vector3 s = transform.lossyScale;
            switch (c)
            {
                case SphereCollider sc:
                    float r = sc.radius * MathF.Max(Collider.MaxAbs(s.x, s.y), MathF.Abs(s.z));
                    float i = 0.4f * _mass * r * r;
                    return Vector3.Max(new Vector3(i, i, i), new Vector3(1e-4f, 1e-4f, 1e-4f));
                case BoxCollider bc:
                    Vector3 e = Vector3.Scale(bc.size, s);
                    return BoxInertia(e);
                case CapsuleCollider cc:
                    float d = cc.radius * 2f;
                    Vector3 size = cc.direction == 0 ? new Vector3(cc.height, d, d) : cc.direction == 1 ? new Vector3(d, cc.height, d) : new Vector3(d, d, cc.height);
                    return BoxInertia(Vector3.Scale(size, s));
                default:
                    return BoxInertia(Vector3.one);
            }
        }
    }

    Vector3 BoxInertia(Vector3 e)
    {
        float k = _mass / 12f;
        var v = new Vector3(k * (e.y * e.y + e.z * e.z), k * (e.x * e.x + e.z * e.z), k * (e.x * e.x + e.y * e.y));
        return Vector3.Max(v, new Vector3(1e-4f, 1e-4f, 1e-4f));
    }

    public sealed override void OnEnable()
    {
        system = PhysicsSystem.Of(EngineRuntime.Require());
        system.AddBody(this);
    }

    public sealed override void OnDisable() => system?.RemoveBody(this);

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(f, nameof(AddForce))) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: force += f * _mass; break;
            case ForceMode.Impulse: deltaV += f / _mass; break;
            case ForceMode.VelocityChange: deltaV += f; break;
            default: Debug.LogError($"AddForce on '{name}': unknown force mode {(int)mode}."); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(transform.rotation * f, mode);

    /// <summary>A torque in world space; Force and Impulse are divided by the inertia about each axis.</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(t, nameof(AddTorque))) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: deltaW += t * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: deltaW += ApplyInverseInertia(t); break;
            case ForceMode.VelocityChange: deltaW += t; break;
            default: Debug.LogError($"AddTorque on '{name}': unknown force mode {(int)mode}."); break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 t, ForceMode mode = ForceMode.Force) => AddTorque(transform.rotation * t, mode);

    /// <summary>
    /// A blast at a point: the push falls off linearly to nothing at the radius (a radius of 0 reaches
    /// everywhere at full strength) and points from the blast, lowered by the upwards modifier, to the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !Valid(explosionPosition, nameof(AddExplosionForce))) 
        {
            Debug.LogError($"AddExplosionForce on '{name}' was given a value that is not a finite number.");
            return;
        }
        Vector3 target = ClosestPointOnBody(explosionPosition);
        Vector3 d = target - explosionPosition;
        float dist = d.magnitude;
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        Vector3 dir = target - (explosionPosition - Vector3.up * upwardsModifier);
        dir = dir.sqrMagnitude > 1e-10f ? dir.normalized : Vector3.up;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    public void MovePosition(Vector3 p)
    {
        if (!Valid(p, nameof(MovePosition))) return;
        moveTarget = p;
        hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion r)
    {
        rotateTarget = r.normalized;
        hasRotateTarget = true;
    }

    /// <summary>The velocity of the body at a world point, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => CurrentVelocity + Vector3.Cross(angularVelocity, worldPoint - transform.position);

    internal Vector3 CurrentVelocity => isKinematic ? kinematicVelocity : velocity;

    internal Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        Quaternion r = transform.rotation;
        Vector3 local = Quaternion.Inverse(r) * worldTorque;
        Vector3 i = inertiaTensor;
        return r * new Vector3(local.x / i.x, local.y / i.y, local.z / i.z);
    }

    Vector3 ClosestPointOnBody(Vector3 p)
    {
        var c = GetComponentInChildren<Collider>();
        return c != null && c.slot >= 0 ? c.ClosestPoint(p) : transform.position;
    }

    bool Valid(Vector3 v, string op)
    {
        if (float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z)) return true;
        Debug.LogError($"{op} on '{name}' was given {v}, which is not a finite vector; ignored.");
        return false;
    }

    float NonNegative(float v, string field)
    {
        if (v >= 0f && !float.IsInfinity(v)) return v;
        Debug.LogError($"{field} of '{name}' must be zero or more, not {v}; using 0.");
        return 0f;
    }
}
