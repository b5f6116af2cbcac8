namespace Engine;

/// <summary>One point of a contact: where, the normal pointing from the other collider toward this one, and how far apart they are.</summary>
public struct ContactPoint
{
    internal Vector3 p, n;
    internal float sep;
    internal Collider self, other;

    public readonly Vector3 point => p;
    public readonly Vector3 normal => n;
    public readonly float separation => sep;
    public readonly Collider thisCollider => self;
    public readonly Collider otherCollider => other;
}
