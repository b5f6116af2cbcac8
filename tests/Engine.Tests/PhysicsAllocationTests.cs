/*
 * Measures the managed memory that physics steps allocate on the current thread, and requires it
 * to be zero once a scene is warm. One test runs a crowded room of bouncing bodies, triggers, a
 * walking character and casts; the other moves 40 trigger zones onto a character at once. Both
 * follow the same order: build the scene, run it to warm up, read the allocation counter, do the
 * work, read the counter again, and assert afterwards. Counter proves that the hooks really ran,
 * so an idle scene cannot pass.
 */
namespace Engine.Tests;

public class PhysicsAllocationTests : EngineFixture
{
    /// <summary>Counts hooks without storing anything, as a lean game script would.</summary>
    sealed class Counter : MonoBehaviour
    {
        public int enters, stays, exits, collisions;
        public override void OnTriggerEnter(Collider other) => enters++;
        public override void OnTriggerStay(Collider other) => stays++;
        public override void OnTriggerExit(Collider other) => exits++;
        public override void OnCollisionEnter(Collision c) => collisions += c.contactCount;
        /// <summary>
        /// Reading a contact point makes the hook touch contact data as well; nothing in these
        /// scenes lies below -100, so each call adds 1.
        /// </summary>
        public override void OnCollisionStay(Collision c) => collisions += c.GetContact(0).point.y > -100f ? 1 : 0;
    }

    /// <summary>
    /// Walks a circle of about 3 units radius (speed 3, turning one radian a second) while pressing
    /// gently downwards. The cast results are discarded, because here the calls matter for what
    /// they allocate.
    /// </summary>
    sealed class Walker : MonoBehaviour
    {
        CharacterController _cc;
        float _t;
        public override void Start() => _cc = GetComponent<CharacterController>();
        public override void FixedUpdate()
        {
            _t += Time.deltaTime;
            _cc.Move(new Vector3(MathF.Cos(_t), -0.2f, MathF.Sin(_t)) * Time.deltaTime * 3f);
            Physics.Raycast(transform.position, Vector3.down, out _, 5f);
            Physics.SphereCast(transform.position, 0.3f, Vector3.forward, out _, 5f);
        }
    }

    [Fact]
    public void Busy_frames_with_contacts_hooks_moves_and_casts_allocate_nothing_once_warm()
    {
        Counter counter = null;
        Scene(() =>
        {
            var floor = new GameObject("floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);
            counter = floor.AddComponent<Counter>();
            for (int i = 0; i < 4; i++)
            {
                var wall = new GameObject("wall" + i);
                float a = i * MathF.PI / 2f;
                wall.transform.position = new Vector3(MathF.Cos(a) * 15f, 2f, MathF.Sin(a) * 15f);
                // Turning each wall by the same quarter steps as its position keeps the thin side
                // facing the room: wall 1 sits at z = 15 with its 30 units running along x.
                wall.transform.eulerAngles = new Vector3(0f, i * 90f, 0f);
                wall.AddComponent<BoxCollider>().size = new Vector3(1f, 4f, 30f);
            }
            // The fixed seed gives the same layout in each run on a given runtime, so the peak
            // number of contacts is repeatable.
            var rng = new System.Random(3);
            for (int i = 0; i < 60; i++)
            {
                var b = new GameObject("b" + i);
                b.transform.position = new Vector3(rng.Next(-12, 12), 0.5f + rng.Next(0, 3), rng.Next(-12, 12));
                if (i % 2 == 0) b.AddComponent<SphereCollider>(); else b.AddComponent<BoxCollider>();
                // Full bounce and no friction keep the bodies moving, so contacts go on starting
                // and ending during the measurement.
                b.GetComponent<Collider>().material = new PhysicMaterial { bounciness = 1f, dynamicFriction = 0f };
                var rb = b.AddComponent<Rigidbody>();
                rb.velocity = new Vector3(rng.Next(-5, 5), 0f, rng.Next(-5, 5));
                rb.constraints = RigidbodyConstraints.FreezeRotation;
                b.AddComponent<Counter>();
            }
            for (int i = 0; i < 15; i++)
            {
                var z = new GameObject("zone" + i);
                z.transform.position = new Vector3(rng.Next(-12, 12), 1f, rng.Next(-12, 12));
                var c = z.AddComponent<BoxCollider>();
                c.size = new Vector3(3f, 2f, 3f);
                c.isTrigger = true;
                z.AddComponent<Counter>();
            }
            var hero = new GameObject("hero");
            hero.transform.position = new Vector3(0f, 1f, 0f);
            hero.AddComponent<CharacterController>();
            hero.AddComponent<Walker>();
        });
        var physics = PhysicsSystem.Of(Rt);
        // Long enough for the contact pool to reach the scene's peak of simultaneous contacts.
        RunSeconds(10f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int contactsSeen = 0;
        for (int i = 0; i < 300; i++)
        {
            Rt.Tick();
            // Summed over 300 steps, a total above 300 means more than one contact per step on
            // average.
            contactsSeen += physics.ContactCount;
        }
        // Taken before the asserts, whose interpolated message would itself allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(contactsSeen > 300, $"the scene is busy: {contactsSeen} contacts over 300 steps");
        Assert.True(counter.collisions > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_crowds_first_contacts_and_a_wide_overlap_take_ready_room()
    {
        var zones = new List<GameObject>();
        Scene(() =>
        {
            var floor = new GameObject("floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);
            var hero = new GameObject("hero");
            hero.transform.position = new Vector3(0f, 0.05f, 0f);
            hero.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
            for (int i = 0; i < 40; i++)
            {
                var z = new GameObject("zone" + i);
                // Parked 100 units up, the zones are out of reach of the hero and the overlap
                // sphere.
                z.transform.position = new Vector3(i, 100f, 0f);
                var c = z.AddComponent<BoxCollider>();
                c.isTrigger = true;
                z.AddComponent<Counter>();
                zones.Add(z);
            }
        });
        // Larger than the 42 colliders expected, so the buffer does not cut the result short.
        var found = new Collider[64];
        // Stacks the first count zones at one spot; the two ticks let the enter or exit hooks run
        // before the overlap query.
        void Wave(int count, float y)
        {
            for (int i = 0; i < count; i++) zones[i].transform.position = new Vector3(0f, y, 0f);
            Tick(2);
            Physics.OverlapSphereNonAlloc(new Vector3(0f, 1f, 0f), 2f, found);
        }
        // The code paths once with a few, so what follows measures room, not first runs.
        Tick(5);
        Wave(3, 1f);
        Wave(3, 100f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // From three zones to forty in one step: lists sized only by the warm-up would have to
        // grow here and show up as allocation.
        Wave(40, 1f);
        int overlapping = Physics.OverlapSphereNonAlloc(new Vector3(0f, 1f, 0f), 2f, found);
        Wave(40, 100f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(42, overlapping);   // the zones, the hero and the floor
        // The first three zones also met the hero in the warm-up wave, hence 2 enters against 1.
        // The zones overlap one another too, yet that adds no enters.
        for (int i = 0; i < zones.Count; i++) Assert.Equal(i < 3 ? 2 : 1, zones[i].GetComponent<Counter>().enters);
        Assert.Equal(0, allocated);
    }
}
