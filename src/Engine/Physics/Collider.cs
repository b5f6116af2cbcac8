namespace Engine;

/// <summary>A shape that takes part in contacts. Triggers report overlaps; solid colliders block.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    public Rigidbody attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>What a collision-enter hook is told about the other party.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; }
    public Rigidbody rigidbody { get; internal set; }
    public Vector3 relativeVelocity { get; internal set; }
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
}

/// <summary>A body that moves under forces and gravity, or is moved by script when kinematic.</summary>
public class Rigidbody : Behaviour
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public float drag;
    public float angularDrag = 0.05f;
}
