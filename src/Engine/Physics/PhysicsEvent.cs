namespace Engine;

internal enum PhysicsEventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

/// <summary>A hook to deliver once the step's bookkeeping is done, so hooks never run while lists are walked.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind kind;
    public ContactPair pair;
    public bool toA;
}
