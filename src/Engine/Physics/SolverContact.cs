namespace Engine;

/// <summary>A solid contact as the velocity solver sees it: a dynamic body on at least one side, the normal from a to b.</summary>
internal struct SolverContact
{
    public Rigidbody ra, rb;            // dynamic bodies, or null for a side that does not yield
    public Vector3 va, vb;              // velocity of a side that does not yield
    public float ima, imb;
    public Vector3 n;
    public float depth;
    public float friction, staticFriction, bounce;
    public float target;                // the normal speed the contact allows
    public float jn;
    public Vector3 jt;
    public ContactPair pair;
}
