namespace Engine;

/// <summary>
/// What a collision hook is told about the other party. One object per contact and side is kept for the
/// contact's whole life and refreshed each step, so hooks allocate nothing; copy what you need to keep.
/// </summary>
public sealed class Collision
{
    internal Collider other;
    internal Rigidbody otherBody;
    internal readonly ContactPoint[] points = new ContactPoint[1];
    internal int pointCount;

    public Collider collider => other;
    public Rigidbody rigidbody => otherBody;
    /// <summary>The other party's body object when it has a body, otherwise its collider's object.</summary>
    public GameObject gameObject => otherBody is not null && otherBody ? otherBody.gameObject : other?.gameObject;
    public Transform transform => gameObject?.transform;
    /// <summary>Velocity of the other party relative to this one at the contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>The impulse the contact applied during the last step.</summary>
    public Vector3 impulse { get; internal set; }
    public int contactCount => pointCount;

    /// <summary>A new array of the contact points (allocates; GetContact does not).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var r = new ContactPoint[pointCount];
            Array.Copy(points, r, pointCount);
            return r;
        }
    }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)pointCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Contact index {index} is out of range; this collision has {pointCount}.");
        return points[index];
    }

    public int GetContacts(ContactPoint[] into)
    {
        if (into == null) throw new ArgumentNullException(nameof(into));
        int n = Math.Min(into.Length, pointCount);
        Array.Copy(points, into, n);
        return n;
    }
}
