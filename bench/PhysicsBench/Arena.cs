using Engine;

namespace PhysicsBench;

/// <summary>
/// A walled floor with bodies sliding and bouncing about and trigger zones they cross. The floor grows with
/// the body count so that crowding stays the same and the figures show how the step scales, not how it jams.
/// </summary>
public sealed class Arena : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly PhysicsSystem Physics;
    readonly Rigidbody[] _bodies;
    readonly System.Random _rng = new(7);

    /// <summary>Counts hooks so that delivery does real work, as a game script would.</summary>
    sealed class Counter : MonoBehaviour
    {
        public int hooks;
        public override void OnTriggerEnter(Collider other) => hooks++;
        public override void OnTriggerStay(Collider other) => hooks++;
        public override void OnTriggerExit(Collider other) => hooks++;
        public override void OnCollisionEnter(Collision c) => hooks++;
        public override void OnCollisionStay(Collision c) => hooks++;
        public override void OnCollisionExit(Collision c) => hooks++;
    }

    public Arena(int bodies, int triggers)
    {
        Runtime = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = 1 });
        _bodies = new Rigidbody[bodies];
        float half = MathF.Sqrt(bodies) * 1.25f + 2f;
        Runtime.AddScene("Arena", () => Build(half, triggers));
        Runtime.LoadSceneNow("Arena");
        Physics = PhysicsSystem.Of(Runtime);
        // Warm: the contact pool reaches its peak and the first-use costs are paid.
        for (int i = 0; i < 3000; i++) Step();
    }

    void Build(float half, int triggers)
    {
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(half * 2f + 2f, 1f, half * 2f + 2f);
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("wall" + i);
            float a = i * MathF.PI / 2f;
            wall.transform.position = new Vector3(MathF.Cos(a) * half, 1f, MathF.Sin(a) * half);
            wall.transform.eulerAngles = new Vector3(0f, i * 90f, 0f);
            wall.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, half * 2f);
        }
        var slick = new PhysicMaterial("slick") { bounciness = 1f, dynamicFriction = 0f };
        float inner = half - 1.5f;
        for (int i = 0; i < _bodies.Length; i++)
        {
            var b = new GameObject("body" + i);
            b.transform.position = new Vector3(Range(-inner, inner), 0.6f, Range(-inner, inner));
            Collider c = (i % 3) switch
            {
                0 => b.AddComponent<SphereCollider>(),
                1 => b.AddComponent<BoxCollider>(),
                _ => b.AddComponent<CapsuleCollider>(),
            };
            if (c is CapsuleCollider cap) { cap.height = 1f; cap.direction = 0; }
            c.material = slick;
            var rb = b.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            rb.velocity = Kick();
            b.AddComponent<Counter>();
            _bodies[i] = rb;
        }
        for (int i = 0; i < triggers; i++)
        {
            var z = new GameObject("zone" + i);
            z.transform.position = new Vector3(Range(-inner, inner), 1f, Range(-inner, inner));
            var c = z.AddComponent<BoxCollider>();
            c.size = new Vector3(2f, 2f, 2f);
            c.isTrigger = true;
            z.AddComponent<Counter>();
        }
    }

    float Range(float lo, float hi) => lo + (float)_rng.NextDouble() * (hi - lo);

    Vector3 Kick()
    {
        float a = Range(0f, MathF.PI * 2f), s = Range(2f, 6f);
        return new Vector3(MathF.Cos(a) * s, 0f, MathF.Sin(a) * s);
    }

    /// <summary>One fixed step; a body that has slowed down gets a new push so the arena never settles.</summary>
    public void Step()
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            var rb = _bodies[i];
            Vector3 v = rb.velocity;
            if (v.x * v.x + v.z * v.z < 1f) rb.velocity = Kick();
        }
        Physics.FixedStep(1f / 60f);
    }

    public void Dispose() => Runtime.Dispose();
}
