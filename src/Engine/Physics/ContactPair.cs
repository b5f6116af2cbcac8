namespace Engine;

/// <summary>Two colliders in contact, kept from the step the contact begins to the step it ends; pooled.</summary>
internal sealed class ContactPair
{
    public long key;
    public Collider a, b;                 // a has the lower id
    public Rigidbody bodyA, bodyB;
    public bool trigger;
    public bool removed;
    public int stamp;                     // last step the contact was seen
    public int index;                     // place in the active list
    public readonly Collision forA = new();   // what a is told about b
    public readonly Collision forB = new();

    public void Reset()
    {
        a = b = null;
        bodyA = bodyB = null;
        removed = false;
        forA.other = forB.other = null;
        forA.otherBody = forB.otherBody = null;
        forA.pointCount = forB.pointCount = 0;
        // A point names both colliders: a pooled pair left holding them would keep their whole scene alive.
        Array.Clear(forA.points);
        Array.Clear(forB.points);
        forA.impulse = forB.impulse = Vector3.zero;
    }
}
