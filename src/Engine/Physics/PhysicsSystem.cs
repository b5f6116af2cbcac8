/*
 * Runs the simulation of one runtime in FixedStep and keeps the lists it works on: colliders and
 * bodies in dense arrays whose slot numbers are stored on the objects, and ongoing contacts as
 * pooled ContactPair objects. Within a step the order matters: PrepareColliders caches values on
 * each collider that FindContacts reads, FindContacts fills the contacts that SolveVelocities and
 * CorrectPositions use, and pairs not touched in the step are ended before Deliver. Hooks are
 * queued as events and run in Deliver, after the arrays have been walked. Outside the step,
 * removing a collider or ignoring a pair also ends contacts, and their exit events wait for the
 * next Deliver.
 */
namespace Engine;

/// <summary>
/// The physics of one runtime. Each fixed step: forces and gravity change velocities, kinematic bodies go
/// where script moved them, a sort-and-sweep broad phase finds shapes near each other, contacts are solved
/// (no sinking, friction, bounce), bodies move, and then trigger and collision hooks are delivered to both
/// parties. Queries (ray, sphere cast, overlaps) read the colliders where they are at the moment of the call.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    public Vector3 gravity = new(0f, -9.81f, 0f);
    public bool queriesHitTriggers = true;
    /// <summary>Approach speed below which contacts do not bounce.</summary>
    public float bounceThreshold = 2f;
    /// <summary>Shapes this close count as touching.</summary>
    public float defaultContactOffset = 0.01f;
    /// <summary>
    /// Passes over all contacts per step. More passes bring bodies that touch several others closer
    /// to agreement, at a cost that grows in proportion.
    /// </summary>
    public int solverIterations = 6;

    /// <summary>
    /// Goes up whenever a body is added or removed, so a changed value shows that the set of bodies
    /// changed.
    /// </summary>
    internal int bodyStamp;
    Collider[] _colliders = new Collider[256];
    int _colliderCount;
    Rigidbody[] _bodies = new Rigidbody[64];
    int _bodyCount;
    /// <summary>
    /// One row per layer; bit k of row i is set while layers i and k may touch. The two halves are
    /// kept mirrored.
    /// </summary>
    readonly int[] _layerCollides = new int[32];
    /// <summary>
    /// Holds pair keys made by Key, not colliders, so an entry keeps no object alive.
    /// </summary>
    readonly HashSet<long> _ignored = new();

    /// <summary>
    /// Parallel arrays for the sweep, rebuilt each step; they must be at least as long as
    /// _colliders, which is why AddCollider grows all three together.
    /// </summary>
    float[] _sortKeys = new float[256];
    Collider[] _sorted = new Collider[256];

    /// <summary>
    /// Finds a pair by key, while _active holds the same pairs densely for walking. Touch and
    /// EndPair must change both.
    /// </summary>
    readonly Dictionary<long, ContactPair> _pairs = new(256);
    ContactPair[] _active = new ContactPair[256];
    int _activeCount;
    readonly Stack<ContactPair> _pool = new(256);
    /// <summary>
    /// Ended pairs wait here instead of going straight to _pool, because queued events still point
    /// to them; Deliver recycles them afterwards.
    /// </summary>
    ContactPair[] _release = new ContactPair[64];
    int _releaseCount;
    PhysicsEvent[] _events = new PhysicsEvent[256];
    int _eventCount;
    SolverContact[] _contacts = new SolverContact[256];
    int _contactCount;
    Behaviour[] _receivers = new Behaviour[16];
    internal Collider[] gather = new Collider[64];
    // Ready-made room for the contacts and query hits of a busy scene, so the first fights and crowds of a
    // level do not allocate their way up to the peak; beyond it they still grow.
    const int PooledPairs = 256, QueryScratch = 64;
    readonly List<RaycastHit> _hitScratch = new(QueryScratch);
    readonly List<Collider> _colliderScratch = new(QueryScratch);
    int _step;
    /// <summary>
    /// The length of the current step, for the contact code that does not get dt as an argument;
    /// FixedStep sets it before anything reads it.
    /// </summary>
    float _dt = 1f / 60f;

    /// <summary>
    /// Remembers the last lookup made by Of, so repeated calls for one runtime skip GetSystem.
    /// </summary>
    static EngineRuntime _lastRuntime;
    static PhysicsSystem _last;

    public PhysicsSystem()
    {
        // -1 sets every bit, so at the start all layers touch each other.
        for (int i = 0; i < 32; i++) _layerCollides[i] = -1;
        for (int i = 0; i < PooledPairs; i++) _pool.Push(new ContactPair());
    }

    public override int Order => 50;
    public int ColliderCount => _colliderCount;
    /// <summary>
    /// Valid from 0 to ColliderCount - 1. An index is no lasting handle: RemoveCollider moves the
    /// last collider into the gap.
    /// </summary>
    internal Collider ColliderAt(int i) => _colliders[i];
    public int BodyCount => _bodyCount;
    /// <summary>Trigger overlaps and solid contacts that are going on.</summary>
    public int ContactCount => _activeCount;

    /// <summary>The physics of a runtime (every runtime has one).</summary>
    public static PhysicsSystem Of(EngineRuntime runtime)
    {
        if (runtime == null) throw new ArgumentNullException(nameof(runtime));
        // Looking up another runtime replaces the cached one; both answers stay right, only the
        // speed differs.
        if (ReferenceEquals(runtime, _lastRuntime) && _last != null) return _last;
        var s = runtime.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("This engine runtime has no physics system.");
        _lastRuntime = runtime;
        _last = s;
        return s;
    }

    public override void Dispose()
    {
        // Without this the static fields would keep a disposed system and its runtime alive and
        // hand them out again. The test leaves the cache alone when it belongs to another system.
        if (ReferenceEquals(_last, this)) { _last = null; _lastRuntime = null; }
    }

    /// <summary>
    /// The colliders of the scene just destroyed ended their contacts: their exit messages go out now (to whatever
    /// survived the scene), and the step's scratch arrays forget them, so nothing here keeps that scene alive.
    /// </summary>
    public override void OnSceneDestroyed()
    {
        // Must come first: it reads _events, which is cleared below.
        Deliver();
        Array.Clear(_sorted);
        Array.Clear(gather);
        Array.Clear(_contacts);
        _contactCount = 0;
        Array.Clear(_events);
    }

    // ----- membership -----

    internal void AddCollider(Collider c)
    {
        // slot is -1 while a collider is outside the array, so adding one twice does nothing.
        if (c.slot >= 0) return;
        if (_colliderCount == _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliderCount * 2);
            Array.Resize(ref _sorted, _colliderCount * 2);
            Array.Resize(ref _sortKeys, _colliderCount * 2);
        }
        c.slot = _colliderCount;
        _colliders[_colliderCount++] = c;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.slot < 0) return;
        if (c.pairCount > 0)
        {
            // Walks backwards because EndPair fills the gap with the last pair, which this loop
            // has already looked at. The pairCount test above spares colliders without contacts
            // the whole walk.
            for (int i = _activeCount - 1; i >= 0; i--)
            {
                var p = _active[i];
                if (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c)) EndPair(p);
            }
        }
        int s = c.slot;
        // The last collider takes the freed slot, so removal needs no shifting but changes the
        // order.
        var last = _colliders[--_colliderCount];
        _colliders[s] = last;
        last.slot = s;
        _colliders[_colliderCount] = null;
        // Comes last so that it also holds when c was itself the last entry and last.slot = s has
        // just written to it.
        c.slot = -1;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.slot >= 0) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodyCount * 2);
        b.slot = _bodyCount;
        _bodies[_bodyCount++] = b;
        // Makes the first step treat a kinematic body as resting, rather than deriving a speed
        // from an old lastPosition.
        b.seen = false;
        bodyStamp++;
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.slot < 0) return;
        int s = b.slot;
        // Same swap with the last entry as in RemoveCollider; b.slot is reset after the move for
        // the same reason.
        var last = _bodies[--_bodyCount];
        _bodies[s] = last;
        last.slot = s;
        _bodies[_bodyCount] = null;
        b.slot = -1;
        bodyStamp++;
    }

    // ----- filters -----

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) throw new ArgumentNullException(a is null ? nameof(a) : nameof(b), "IgnoreCollision needs two colliders.");
        long key = Key(a, b);
        if (ignore)
        {
            _ignored.Add(key);
            // Ends a running contact at once; its exit hooks are queued and go out with the next
            // Deliver. Turning the filter off starts nothing here: the next step finds the contact
            // again if the shapes still meet.
            if (_pairs.TryGetValue(key, out var p)) EndPair(p);
        }
        else _ignored.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a is not null && b is not null && _ignored.Contains(Key(a, b));

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32u || (uint)layer2 >= 32u)
            throw new ArgumentOutOfRangeException(nameof(layer1), $"Layers are numbered 0 to 31, not {layer1} and {layer2}.");
        // Both rows change so that lookups work in either order: for layers 8 and 9, bit 9 of row
        // 8 and bit 8 of row 9.
        if (ignore) { _layerCollides[layer1] &= ~(1 << layer2); _layerCollides[layer2] &= ~(1 << layer1); }
        else { _layerCollides[layer1] |= 1 << layer2; _layerCollides[layer2] |= 1 << layer1; }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32u && (uint)layer2 < 32u && (_layerCollides[layer1] & (1 << layer2)) == 0;

    /// <summary>
    /// Objects with a layer outside 0 to 31 skip the layer table and can be kept apart only by
    /// IgnoreCollision. The count test avoids building a key when no pair is ignored.
    /// </summary>
    internal bool MayTouch(Collider a, Collider b)
    {
        int la = a.gameObject.layer, lb = b.gameObject.layer;
        if ((uint)la < 32u && (uint)lb < 32u && (_layerCollides[la] & (1 << lb)) == 0) return false;
        return _ignored.Count == 0 || !_ignored.Contains(Key(a, b));
    }

    /// <summary>
    /// Puts the smaller instance ID in the high half, so (a, b) and (b, a) give one key. The uint
    /// cast stops a negative low ID from spreading its sign over the high half.
    /// </summary>
    static long Key(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    // ----- the step -----

    public override void FixedStep(float dt)
    {
        // Later stages divide by dt, so a step of zero or negative length does nothing at all.
        if (dt <= 0f) return;
        _dt = dt;
        // Marks the pairs found in this step; a pair with an older stamp was not found and is
        // ended.
        _step++;
        StartBodies(dt);
        PrepareColliders(dt);
        FindContacts();
        SolveVelocities(dt);
        MoveBodies(dt);
        CorrectPositions(dt);
        EndStalePairs();
        Deliver();
    }

    void StartBodies(float dt)
    {
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            var t = b.transform;
            if (b.isKinematic)
            {
                Vector3 p = t.position;
                if (b.hasMoveTarget)
                {
                    // The jump is also expressed as a velocity, so that contacts push and drag
                    // other bodies: 0.1 units in a step of 0.02 counts as 5 units per second.
                    b.kinematicVelocity = (b.moveTarget - p) / dt;
                    t.position = b.moveTarget;
                }
                else b.kinematicVelocity = b.seen ? (p - b.lastPosition) / dt : Vector3.zero;
                if (b.hasRotateTarget) t.rotation = b.rotateTarget;
                b.lastPosition = t.position;
            }
            else
            {
                // For a dynamic body the target is a plain jump that adds nothing to its velocity.
                if (b.hasMoveTarget) t.position = b.moveTarget;
                if (b.hasRotateTarget) t.rotation = b.rotateTarget;
                // deltaV is added whole, while force acts over the step and is divided by mass:
                // force 10 on mass 2 for 0.02 adds 0.1.
                Vector3 v = b.velocity + b.deltaV + b.force * (dt / b.mass);
                if (b.useGravity) v += gravity * dt;
                // Drag takes a share of the speed; the clamp stops a large drag from reversing the
                // motion. Drag 2 at dt 0.02 keeps 0.96 of it.
                v *= Mathf.Clamp01(1f - b.drag * dt);
                b.velocity = FreezeLinear(v, b.constraints);

                Vector3 w = b.angularVelocity + b.deltaW;
                if (b.torque.sqrMagnitude > 0f) w += b.ApplyInverseInertia(b.torque) * dt;
                w *= Mathf.Clamp01(1f - b.angularDrag * dt);
                float wm = w.magnitude;
                // Scales the whole vector, so the axis of the spin is kept and only its rate is
                // limited.
                if (wm > b.maxAngularVelocity && wm > 0f) w *= b.maxAngularVelocity / wm;
                b.angularVelocity = FreezeAngular(w, b.constraints);
                b.lastPosition = t.position;
            }
            // Forces and move targets count for one step only; what must go on has to be given
            // again.
            b.force = b.deltaV = b.torque = b.deltaW = Vector3.zero;
            b.hasMoveTarget = b.hasRotateTarget = false;
            b.seen = true;
        }
    }

    /// <summary>
    /// Zeroes the frozen world axes. It is applied to velocities and also to position corrections,
    /// so neither can move a body along a frozen axis.
    /// </summary>
    static Vector3 FreezeLinear(Vector3 v, RigidbodyConstraints c)
    {
        if (c == RigidbodyConstraints.None) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0f;
        return v;
    }

    static Vector3 FreezeAngular(Vector3 w, RigidbodyConstraints c)
    {
        if (c == RigidbodyConstraints.None) return w;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.x = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.z = 0f;
        return w;
    }

    /// <summary>
    /// Caches body, mover flags and margin on each collider so the pair loop does not look them up
    /// again for every pair.
    /// </summary>
    void PrepareColliders(float dt)
    {
        int n = _colliderCount;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            ref readonly var s = ref c.Shape();
            var body = c.attachedRigidbody;
            var cc = c as CharacterController;
            c.stepBody = body;
            c.stepMover = body is not null || cc is not null;
            c.stepDynamic = body is not null && !body.isKinematic;
            float margin = defaultContactOffset;
            // The margin grows by the distance the body can cover in this step, so shapes that
            // will meet before its end are found now: 10 units per second at dt 0.02 adds 0.2 to
            // the offset.
            if (c.stepDynamic) margin += body.velocity.magnitude * dt;
            else if (body is not null) margin += body.kinematicVelocity.magnitude * dt;
            if (cc is not null) margin += cc.skinWidth;
            c.stepMargin = margin;
            c.sweepMax = s.max.x + margin;
            _sortKeys[i] = s.min.x - margin;
            _sorted[i] = c;
        }
        // Sorts only the first n entries, carrying the colliders along with their left edges; the
        // rest of the arrays may hold leftovers from earlier steps.
        Array.Sort(_sortKeys, _sorted, 0, n);
    }

    void FindContacts()
    {
        _contactCount = 0;
        int n = _colliderCount;
        for (int i = 0; i < n; i++)
        {
            var a = _sorted[i];
            float reach = a.sweepMax;
            // Left edges rise along the array, so the first one beyond a's right edge ends the
            // search for a: with a reach of 3, a shape starting at 2.5 is tested and one at 3.1
            // stops the loop.
            for (int j = i + 1; j < n && _sortKeys[j] <= reach; j++)
            {
                var b = _sorted[j];
                // Two colliders with neither a body nor a controller cannot begin to touch by
                // physics, so static scenery costs little.
                if (!a.stepMover && !b.stepMover) continue;
                float m = a.stepMargin + b.stepMargin;
                if (!a.shape.BoundsOverlap(b.shape, m)) continue;
                // The smaller instance ID always goes first. Touch builds its key from this order,
                // and it must equal what Key gives for IgnoreCollision to find the pair.
                if (a.GetInstanceID() < b.GetInstanceID()) Consider(a, b);
                else Consider(b, a);
            }
        }
    }

    void Consider(Collider a, Collider b)
    {
        // Colliders of one body move together and never touch each other.
        if (a.stepBody is not null && ReferenceEquals(a.stepBody, b.stepBody)) return;
        bool aCC = a is CharacterController, bCC = b is CharacterController;
        if (aCC && bCC) return;
        if (!MayTouch(a, b)) return;
        // Triggers only report: they use a margin of 0, so they need real overlap, and they get no
        // solver contact.
        bool trigger = (a.isTrigger && !aCC) || (b.isTrigger && !bCC);
        if (trigger)
        {
            if (Geometry.Contact(a.shape, b.shape, 0f, out var tc)) Touch(a, b, true, tc);
            return;
        }
        // Kinematic bodies and scenery are not pushed by contacts, so between them there is
        // nothing to solve or report.
        if (!a.stepDynamic && !b.stepDynamic && !aCC && !bCC) return;
        float margin = a.stepMargin + b.stepMargin;
        if (!Geometry.Contact(a.shape, b.shape, margin, out var c)) return;
        ContactPair pair = null;
        // Each side brings one contact offset, and a controller also its skin width, so two plain
        // colliders with the default offset of 0.01 count as touching up to 0.02 apart.
        float touching = 2f * defaultContactOffset + (aCC ? ((CharacterController)a).skinWidth : 0f) + (bCC ? ((CharacterController)b).skinWidth : 0f);
        // Shapes a step apart that will meet during this step touch now, so the hook sees the speed of the impact.
        float closing = -Vector3.Dot(VelocityOf(b) - VelocityOf(a), c.normal) * _dt;
        // depth is negative while the shapes are apart. With a gap of 0.15, approach at 10 units
        // per second for 0.02 covers 0.2 and counts as a touch. Otherwise pair stays null, yet the
        // solver still gets the contact so it can limit the approach.
        if (c.depth >= -touching || closing >= -c.depth) pair = Touch(a, b, false, c);
        if (a.stepDynamic || b.stepDynamic) AddSolverContact(a, b, c, pair);
    }

    static Vector3 VelocityOf(Collider c)
    {
        if (c is CharacterController cc) return cc.velocity;
        var b = c.stepBody;
        return b is null ? Vector3.zero : b.CurrentVelocity;
    }

    /// <summary>
    /// Starts or refreshes a pair and queues its enter or stay hook for both sides. Expects a to
    /// have the smaller instance ID, as FindContacts arranges.
    /// </summary>
    ContactPair Touch(Collider a, Collider b, bool trigger, in ShapeContact c)
    {
        long key = ((long)a.GetInstanceID() << 32) | (uint)b.GetInstanceID();
        // A pair whose trigger flag changed is a different kind of contact: the old one exits and
        // a new one enters within the same step.
        if (_pairs.TryGetValue(key, out var p) && p.trigger != trigger)
        {
            EndPair(p);
            p = null;
        }
        bool fresh = p is null;
        if (fresh)
        {
            p = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            p.key = key;
            p.a = a;
            p.b = b;
            p.trigger = trigger;
            _pairs.Add(key, p);
            if (_activeCount == _active.Length) Array.Resize(ref _active, _activeCount * 2);
            p.index = _activeCount;
            _active[_activeCount++] = p;
            a.pairCount++;
            b.pairCount++;
        }
        else if (p.stamp == _step) return p;
        p.stamp = _step;
        // Kept on the pair so that the exit hook can still reach the body after the collider has
        // left it.
        p.bodyA = a.stepBody;
        p.bodyB = b.stepBody;
        if (!trigger)
        {
            // Read before SolveVelocities runs, so hooks see the speed of the impact and not what
            // is left after it.
            Vector3 va = VelocityOf(a), vb = VelocityOf(b);
            // The contact normal points from a to b, so A gets it reversed and each side sees a
            // normal pointing towards itself. Separation is depth with the sign turned: an overlap
            // of 0.05 becomes -0.05.
            Fill(p.forA, b, p.bodyB, a, vb - va, c.point, -c.normal, -c.depth);
            Fill(p.forB, a, p.bodyA, b, va - vb, c.point, c.normal, -c.depth);
        }
        var kind = trigger
            ? (fresh ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay)
            : (fresh ? PhysicsEventKind.CollisionEnter : PhysicsEventKind.CollisionStay);
        Queue(kind, p, true);
        Queue(kind, p, false);
        return p;
    }

    /// <summary>
    /// Overwrites the pair's own Collision, which is used again in each step of the contact; a hook
    /// that needs the values later must copy them.
    /// </summary>
    static void Fill(Collision col, Collider other, Rigidbody otherBody, Collider self, Vector3 relative, Vector3 point, Vector3 normal, float separation)
    {
        col.other = other;
        col.otherBody = otherBody;
        col.relativeVelocity = relative;
        col.pointCount = 1;
        col.points[0] = new ContactPoint { p = point, n = normal, sep = separation, self = self, other = other };
    }

    void EndPair(ContactPair p)
    {
        // Makes a second call harmless, so the counts do not drop twice and no second exit is
        // queued.
        if (p.removed) return;
        p.removed = true;
        _pairs.Remove(p.key);
        int i = p.index;
        // Fills the gap with the last pair and corrects that pair's index; the other pairs keep
        // their places.
        var last = _active[--_activeCount];
        _active[i] = last;
        last.index = i;
        _active[_activeCount] = null;
        p.a.pairCount--;
        p.b.pairCount--;
        var kind = p.trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.CollisionExit;
        Queue(kind, p, true);
        Queue(kind, p, false);
        if (_releaseCount == _release.Length) Array.Resize(ref _release, _releaseCount * 2);
        _release[_releaseCount++] = p;
    }

    void EndStalePairs()
    {
        for (int i = _activeCount - 1; i >= 0; i--)
        {
            // EndPair shortens the array while this loop runs, so the index is checked again
            // before use.
            if (i >= _activeCount) continue;
            var p = _active[i];
            if (p.stamp != _step) EndPair(p);
        }
    }

    void Queue(PhysicsEventKind kind, ContactPair p, bool toA)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _eventCount * 2);
        _events[_eventCount++] = new PhysicsEvent { kind = kind, pair = p, toA = toA };
    }

    // ----- solving -----

    void AddSolverContact(Collider a, Collider b, in ShapeContact c, ContactPair pair)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contactCount * 2);
        ref var s = ref _contacts[_contactCount++];
        // Only dynamic bodies go in here. Any other side keeps a null body, an inverse mass of 0
        // and a fixed velocity, so it pushes but is never pushed.
        s.ra = a.stepDynamic ? a.stepBody : null;
        s.rb = b.stepDynamic ? b.stepBody : null;
        s.va = s.ra is null ? VelocityOf(a) : Vector3.zero;
        s.vb = s.rb is null ? VelocityOf(b) : Vector3.zero;
        s.ima = s.ra is null ? 0f : 1f / s.ra.mass;
        s.imb = s.rb is null ? 0f : 1f / s.rb.mass;
        s.n = c.normal;
        s.depth = c.depth;
        PhysicMaterial ma = a.material, mb = b.material;
        s.friction = (ma.dynamicFriction + mb.dynamicFriction) * 0.5f;
        s.staticFriction = (ma.staticFriction + mb.staticFriction) * 0.5f;
        s.bounce = (ma.bounciness + mb.bounciness) * 0.5f;
        // Slots are reused from earlier steps, so the accumulated impulses must start again from
        // zero.
        s.jn = 0f;
        s.jt = Vector3.zero;
        s.pair = pair;
        Vector3 vA = s.ra is null ? s.va : s.ra.velocity, vB = s.rb is null ? s.vb : s.rb.velocity;
        // Speed along the normal from a to b; negative means the two are approaching.
        float vn = Vector3.Dot(vB - vA, s.n);
        // The speed the solver aims for after contact: approaching at 5 with bounce 0.5 gives 2.5
        // apart, and below the threshold 0. It is fixed before solving, so later passes do not
        // bounce off already changed speeds.
        if (s.depth >= 0f) s.target = vn < -bounceThreshold ? -s.bounce * vn : 0f;
        else
        {
            float gap = -s.depth;
            // Shapes still apart may close exactly the gap in this step: 0.1 at dt 0.02 allows a
            // speed of -5. They bounce early only if they have bounce, are fast enough and would
            // cross the gap.
            s.target = s.bounce > 0f && vn < -bounceThreshold && -vn * _dt > gap ? -s.bounce * vn : -gap / _dt;
        }
    }

    /// <summary>
    /// Goes through the contacts one after another, each seeing the velocities the earlier ones
    /// left. Impulses change linear velocity only; contacts do not make bodies spin.
    /// </summary>
    void SolveVelocities(float dt)
    {
        for (int it = 0; it < solverIterations; it++)
        {
            for (int k = 0; k < _contactCount; k++)
            {
                ref var s = ref _contacts[k];
                float im = s.ima + s.imb;
                if (im <= 0f) continue;
                Vector3 vA = s.ra is null ? s.va : s.ra.velocity, vB = s.rb is null ? s.vb : s.rb.velocity;
                float vn = Vector3.Dot(vB - vA, s.n);
                // The total impulse is held at zero or more, not each change, so a later pass can
                // take back some push but a contact never pulls. With two bodies of mass 1, vn -4
                // and target 0, jn becomes 2 and each speed changes by 2.
                float jn = MathF.Max(s.jn + (s.target - vn) / im, 0f);
                float dj = jn - s.jn;
                s.jn = jn;
                if (s.ra is not null) vA = s.ra.velocity -= s.n * (dj * s.ima);
                if (s.rb is not null) vB = s.rb.velocity += s.n * (dj * s.imb);

                Vector3 rel = vB - vA;
                // Removes the part along the normal, which leaves the sliding speed that friction
                // works against.
                Vector3 vt = rel - s.n * Vector3.Dot(rel, s.n);
                Vector3 jt = s.jt - vt / im;
                // A contact that has (nearly) stopped sliding holds with static friction; a sliding one drags with dynamic.
                float max = (vt.sqrMagnitude < 0.01f ? s.staticFriction : s.friction) * s.jn;
                float m2 = jt.sqrMagnitude;
                // Friction can be no stronger than the coefficient times the push: with jn 2 and
                // 0.6 the limit is 1.2, so a wanted impulse of 3 is cut to 1.2 in the same
                // direction.
                if (m2 > max * max) jt *= max / MathF.Sqrt(m2);
                Vector3 djt = jt - s.jt;
                s.jt = jt;
                if (s.ra is not null) s.ra.velocity -= djt * s.ima;
                if (s.rb is not null) s.rb.velocity += djt * s.imb;
            }
        }
        for (int k = 0; k < _contactCount; k++)
        {
            ref var s = ref _contacts[k];
            // The passes above ignore frozen axes, so whatever they added there is removed before
            // bodies move.
            if (s.ra is not null) s.ra.velocity = FreezeLinear(s.ra.velocity, s.ra.constraints);
            if (s.rb is not null) s.rb.velocity = FreezeLinear(s.rb.velocity, s.rb.constraints);
            var p = s.pair;
            if (p is not null && !p.removed)
            {
                // The sum of push and friction, stored with opposite signs for the two sides. It
                // is written after the last pass, and hooks run later still, so they get the final
                // value.
                Vector3 j = s.n * s.jn + s.jt;
                p.forA.impulse = -j;
                p.forB.impulse = j;
            }
        }
    }

    /// <summary>
    /// Uses the solved velocities, so a body stopped by a contact does not first sink into it.
    /// Kinematic bodies already moved in StartBodies.
    /// </summary>
    void MoveBodies(float dt)
    {
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            b.correction = Vector3.zero;
            if (b.isKinematic) continue;
            var t = b.transform;
            Vector3 v = b.velocity;
            if (v.sqrMagnitude > 0f) t.position += v * dt;
            Vector3 w = b.angularVelocity;
            float wm = w.magnitude;
            // Turns about the spin axis by speed times time. The threshold avoids dividing by a
            // length near zero, and normalising stops rounding errors from building up over many
            // steps.
            if (wm > 1e-6f) t.rotation = (Quaternion.AngleAxis(wm * dt * Mathf.Rad2Deg, w / wm) * t.rotation).normalized;
        }
    }

    /// <summary>
    /// Pushes apart what still overlaps after the move by shifting positions, which leaves
    /// velocities alone and so adds no bounce.
    /// </summary>
    void CorrectPositions(float dt)
    {
        // This much overlap is left in place, so resting bodies stay in contact rather than
        // parting and touching again.
        const float slop = 0.002f;
        for (int k = 0; k < _contactCount; k++)
        {
            ref var s = ref _contacts[k];
            float im = s.ima + s.imb;
            if (im <= 0f) continue;
            Vector3 vA = s.ra is null ? s.va : s.ra.velocity, vB = s.rb is null ? s.vb : s.rb.velocity;
            // The shapes are not tested again: the depth from the start of the step is carried
            // forward by how far the two moved along the normal since.
            float depth = s.depth - Vector3.Dot(vB - vA, s.n) * dt;
            if (depth <= slop) continue;
            // Removes 90 percent of the excess, shared by inverse mass: a depth of 0.052 between
            // mass 1 and scenery moves the body 0.045.
            float corr = (depth - slop) * 0.9f / im;
            if (s.ra is not null) Merge(ref s.ra.correction, s.n * (-corr * s.ima));
            if (s.rb is not null) Merge(ref s.rb.correction, s.n * (corr * s.imb));
        }
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            if (b.correction.sqrMagnitude == 0f) continue;
            b.transform.position += FreezeLinear(b.correction, b.constraints);
            b.correction = Vector3.zero;
        }
    }

    /// <summary>Two pushes the same way count once (the larger); opposite pushes add.</summary>
    static void Merge(ref Vector3 acc, Vector3 d)
    {
        // Works per axis, so a push up from the floor and one sideways from a wall both count in
        // full.
        acc.x = MergeAxis(acc.x, d.x);
        acc.y = MergeAxis(acc.y, d.y);
        acc.z = MergeAxis(acc.z, d.z);
    }

    /// <summary>
    /// 0.03 and 0.05 give 0.05, so a box resting on two floor pieces is not lifted twice; 0.03 and
    /// -0.05 give -0.02.
    /// </summary>
    static float MergeAxis(float a, float b) => a >= 0f && b >= 0f ? MathF.Max(a, b) : a <= 0f && b <= 0f ? MathF.Min(a, b) : a + b;

    // ----- delivery -----

    void Deliver()
    {
        var log = Runtime?.Log;
        // The count is read again on each turn because a hook may end contacts and queue more
        // events, which then go out in this same run.
        for (int i = 0; i < _eventCount; i++)
        {
            // A copy, since a hook can cause Queue to replace the array while this event is still
            // in use.
            var e = _events[i];
            var p = e.pair;
            // A contact that ended while hooks ran says no more "stay"; its enter and exit still arrive, in pairs.
            if (p.removed && (e.kind == PhysicsEventKind.TriggerStay || e.kind == PhysicsEventKind.CollisionStay)) continue;
            var self = e.toA ? p.a : p.b;
            var body = e.toA ? p.bodyA : p.bodyB;
            DeliverTo(self.gameObject, e, p, log);
            // A collider on a child object also reports to the object holding its body; the
            // comparison keeps an object that has both from hearing twice.
            if (body is not null && !ReferenceEquals(body.gameObject, self.gameObject)) DeliverTo(body.gameObject, e, p, log);
        }
        _eventCount = 0;
        for (int i = 0; i < _releaseCount; i++)
        {
            var p = _release[i];
            // Safe to recycle only now that no event still refers to the pair.
            p.Reset();
            _pool.Push(p);
            _release[i] = null;
        }
        _releaseCount = 0;
    }

    void DeliverTo(GameObject go, in PhysicsEvent e, ContactPair p, LogConsole log)
    {
        // Objects that were destroyed or switched off since the event was queued get no hook, exit
        // hooks included.
        if (go is null || go.destroyed || !go.activeInHierarchyFlag) return;
        var comps = go.components;
        int n = 0;
        // Receivers are collected first, so a hook that adds or removes components does not
        // disturb the walk over the list.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.liveState || b is Collider || b is Rigidbody) continue;
            if (n == _receivers.Length) Array.Resize(ref _receivers, n * 2);
            _receivers[n++] = b;
        }
        var other = e.toA ? p.b : p.a;
        var collision = e.toA ? p.forA : p.forB;
        for (int i = 0; i < n; i++)
        {
            var b = _receivers[i];
            _receivers[i] = null;
            // Checked again because an earlier receiver may have disabled or destroyed this one.
            if (!b.liveState || b.destroyed) continue;
            try
            {
                switch (e.kind)
                {
                    case PhysicsEventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: b.OnTriggerStay(other); break;
                    case PhysicsEventKind.TriggerExit: b.OnTriggerExit(other); break;
                    case PhysicsEventKind.CollisionEnter: b.OnCollisionEnter(collision); break;
                    case PhysicsEventKind.CollisionStay: b.OnCollisionStay(collision); break;
                    case PhysicsEventKind.CollisionExit: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex)
            {
                // With a log, the error is recorded and the remaining receivers still get their
                // hook; without one it goes up to the caller of the step.
                if (log != null) log.Exception(ex, b); else throw;
            }
        }
    }
}
