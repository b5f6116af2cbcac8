/*
 * Drops, pushes, spins and collides rigid bodies in small scenes and compares the outcome with
 * mechanics worked out by hand. Ground and Body build the objects, and Rec attaches a recorder
 * that writes labelled hook names to the shared _log, which tests count through strings such as
 * "B.CollisionEnter". Scenes are built first, then forces or velocities are applied and time is
 * advanced, because AddForce and MoveRotation show their effect in the next step. xUnit makes a
 * new class instance for each test case, so _log starts empty.
 */
namespace Engine.Tests;

public class PhysicsBodyTests : EngineFixture
{
    readonly List<string> _log = new();

    /// <summary>
    /// The label becomes the prefix of the log entries, so two recorders in one scene need
    /// different labels to be counted apart.
    /// </summary>
    PhysicsHookRecorder Rec(GameObject go, string label)
    {
        var r = go.AddComponent<PhysicsHookRecorder>();
        r.log = _log;
        r.label = label;
        return r;
    }

    /// <summary>
    /// The slab is 1 thick, so centring it half a unit down puts its upper face exactly at top.
    /// </summary>
    GameObject Ground(float top = 0f)
    {
        var g = new GameObject("ground");
        g.transform.position = new Vector3(0f, top - 0.5f, 0f);
        g.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        return g;
    }

    /// <summary>
    /// The shape also becomes the object's name. A string outside the three cases gives a body
    /// without a collider rather than an error.
    /// </summary>
    Rigidbody Body(string shape, Vector3 at, bool gravity = true)
    {
        var go = new GameObject(shape);
        go.transform.position = at;
        switch (shape)
        {
            case "box": go.AddComponent<BoxCollider>(); break;
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "capsule": go.AddComponent<CapsuleCollider>(); break;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>
    /// The rest height is the distance from centre to underside: half a unit for the box and
    /// sphere, 1 for the capsule.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    public void A_body_falls_and_comes_to_rest_on_a_box_ground_with_one_collision_enter_on_both(string shape, float restHeight)
    {
        Rigidbody rb = null;
        Scene(() =>
        {
            Rec(Ground(), "G");
            rb = Body(shape, new Vector3(0f, 4f, 0f));
            Rec(rb.gameObject, "B");
        });
        RunSeconds(0.5f);
        // After 0.5 s of free fall the body has dropped about 1.2 units and moves at about 4.9
        // down, so both limits hold well before landing.
        Assert.True(rb.position.y < 3f && rb.velocity.y < -3f, $"falling: {rb.position} {rb.velocity}");
        RunSeconds(2.5f);
        Assert.Equal(restHeight, rb.position.y, 0.02f);
        Assert.True(rb.velocity.magnitude < 0.05f, $"resting velocity {rb.velocity}");
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "B.CollisionEnter"));
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "G.CollisionEnter"));
        Assert.Equal(0, PhysicsHookRecorder.Count(_log, "B.CollisionExit"));
        // Landing takes under 0.9 s of the 3 s, leaving some two seconds of stays at 60 a second;
        // 60 is a loose lower limit.
        Assert.True(PhysicsHookRecorder.Count(_log, "B.CollisionStay") > 60);
        var b = rb.GetComponent<PhysicsHookRecorder>();
        Assert.Equal("ground", b.enterOther.name);
        Assert.True(b.enterNormal.y > 0.99f, $"normal toward the body: {b.enterNormal}");
        // Relative velocity is the other object's minus the receiver's own: the ground stands
        // still and the body falls at about 8, so y is positive.
        Assert.True(b.enterRelativeVelocity.y > 4f, $"ground comes at the body: {b.enterRelativeVelocity}");
        var g = GameObject.Find("ground").GetComponent<PhysicsHookRecorder>();
        Assert.Same(rb.gameObject, g.enterOther);
        Assert.Same(rb, g.lastCollision.rigidbody);
        // Each side gets the normal pointing toward itself, so the ground sees the body's normal
        // reversed.
        Assert.True(g.enterNormal.y < -0.99f);
    }

    /// <summary>
    /// Force and Impulse divide by mass, the other two ignore it; Force and Acceleration also scale
    /// by the 1/60 s step. With mass 2 and force 10, that gives 0.083, 0.167, 5 and 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f, 10f / 2f / 60f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f, 10f / 60f)]
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    public void AddForce_changes_velocity_by_its_mode_in_the_next_step(ForceMode mode, float mass, float force, float expected)
    {
        Rigidbody rb = null;
        Scene(() => { rb = Body("sphere", Vector3.zero, gravity: false); rb.mass = mass; });
        rb.AddForce(new Vector3(force, 0f, 0f), mode);
        Assert.Equal(0f, rb.velocity.x);
        Tick(1);
        Assert.Equal(expected, rb.velocity.x, 1e-4f);
        // A second step must add nothing: a force acts for one step and is then used up.
        Tick(1);
        Assert.Equal(expected, rb.velocity.x, 1e-4f);
    }

    [Fact]
    public void Gravity_drag_and_constraints_shape_the_motion()
    {
        Rigidbody free = null, dragged = null, pinned = null, kinematic = null;
        Scene(() =>
        {
            free = Body("sphere", new Vector3(0f, 100f, 0f));
            dragged = Body("sphere", new Vector3(5f, 100f, 0f));
            dragged.drag = 2f;
            pinned = Body("sphere", new Vector3(10f, 100f, 0f));
            pinned.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            kinematic = Body("sphere", new Vector3(15f, 100f, 0f));
            kinematic.isKinematic = true;
        });
        pinned.AddForce(Vector3.right, ForceMode.VelocityChange);
        kinematic.AddForce(Vector3.right * 5f, ForceMode.VelocityChange);
        RunSeconds(1f);
        Assert.Equal(-9.81f, free.velocity.y, 0.05f);
        // Stepwise integration drifts from the exact ½gt² by about 0.08 over a second, which the
        // tolerance covers.
        Assert.Equal(100f - 0.5f * 9.81f, free.position.y, 0.15f);
        // With drag 2 the speed approaches 9.81 / 2; after one second it is 4.905 × (1 - e⁻²) ≈
        // 4.2.
        Assert.True(dragged.velocity.y > -5f && dragged.velocity.y < -3f, $"drag keeps it slower: {dragged.velocity}");
        Assert.Equal(100f, pinned.position.y, 1e-4f);
        // The constraint freezes height but not x, so the push of 1 unit a second still carries
        // the body from 10 to 11.
        Assert.Equal(11f, pinned.position.x, 0.02f);
        Assert.Equal(new Vector3(15f, 100f, 0f), kinematic.position);
        // Without gravity a body that has no drag must keep the speed it had.
        Physics.gravity = new Vector3(0f, 0f, 0f);
        var v = free.velocity;
        RunSeconds(0.5f);
        Assert.Equal(v.y, free.velocity.y, 1e-4f);
    }

    [Fact]
    public void AddTorque_spins_and_angular_drag_slows_it()
    {
        Rigidbody rb = null;
        Scene(() => { rb = Body("box", Vector3.zero, gravity: false); rb.angularDrag = 0f; });
        rb.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        RunSeconds(0.25f);
        Assert.Equal(2f, rb.angularVelocity.y, 1e-4f);
        // Angular velocity is in radians: 2 × 0.25 = 0.5 rad, compared as about 28.6 degrees.
        Assert.Equal(2f * 0.25f * Mathf.Rad2Deg, rb.rotation.eulerAngles.y, 0.5f);
        rb.angularDrag = 5f;
        RunSeconds(1f);
        // Drag 5 over one second leaves about 2 × e⁻⁵ ≈ 0.013.
        Assert.True(rb.angularVelocity.y < 0.05f);
    }

    /// <summary>
    /// In the second case the near side of the sphere is 4.5 away, still beyond the radius of 4, so
    /// it gets no push; in the first it is 1.5 away and gets 6.25.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, true)]
    [InlineData(5f, 4f, false)]
    public void An_explosion_pushes_bodies_inside_its_radius_away_from_it(float distance, float radius, bool pushed)
    {
        Rigidbody rb = null;
        Scene(() => rb = Body("sphere", new Vector3(distance, 0f, 0f), gravity: false));
        rb.AddExplosionForce(10f, Vector3.zero, radius, 0f, ForceMode.VelocityChange);
        Tick(1);
        if (!pushed) { Assert.Equal(Vector3.zero, rb.velocity); return; }
        // Measured to the near side of the sphere (radius 0.5): falloff 1 - 1.5/4.
        Assert.Equal(10f * (1f - (distance - 0.5f) / radius), rb.velocity.x, 0.01f);
        Assert.Equal(0f, rb.velocity.y, 1e-4f);
    }

    [Fact]
    public void A_bouncy_ball_bounces_and_a_sliding_box_stops_by_friction()
    {
        Rigidbody ball = null, box = null;
        Scene(() =>
        {
            Ground();
            ball = Body("sphere", new Vector3(0f, 3f, 0f));
            ball.GetComponent<Collider>().material = new PhysicMaterial("rubber") { bounciness = 1f };
            box = Body("box", new Vector3(5f, 0.5f, 0f));
        });
        box.velocity = new Vector3(4f, 0f, 0f);
        float maxUp = 0f;
        // The upward speed peaks right after the bounce and then falls, so it is sampled each
        // step. The ball lands after about 0.7 s, well inside these 1.5 s.
        for (int i = 0; i < 90; i++) { Tick(1); maxUp = MathF.Max(maxUp, ball.velocity.y); }
        Assert.True(maxUp > 3f, $"the ball bounced up at {maxUp}");
        RunSeconds(2f);
        Assert.True(box.velocity.magnitude < 0.01f, $"box still moving {box.velocity}");
        // v² / (2 μ g) = 16 / (2 · 0.6 · 9.81) ≈ 1.36 m of sliding.
        Assert.Equal(5f + 1.36f, box.position.x, 0.15f);
        Assert.Equal(0.5f, box.position.y, 0.02f);
    }

    /// <summary>
    /// A box holds while its friction is at least tan 20° ≈ 0.36, which lies between the two cases.
    /// At 0.1 it accelerates at about 2.4 and covers 1.2 units in the second, just past the limit
    /// of 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.1f, true)]
    public void A_box_on_a_slope_holds_or_slides_by_its_friction(float friction, bool slides)
    {
        Rigidbody box = null;
        Scene(() =>
        {
            var slope = new GameObject("slope");
            slope.transform.eulerAngles = new Vector3(0f, 0f, 20f);
            slope.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 10f);
            // Half the slab plus half the box is 1, and 0.01 is a small gap. The slope must
            // already be turned, since TransformPoint uses its rotation.
            box = Body("box", slope.transform.TransformPoint(new Vector3(0f, 1.01f, 0f)));
            box.rotation = slope.transform.rotation;
            // Without tipping or rolling, the friction alone decides whether the box moves.
            box.constraints = RigidbodyConstraints.FreezeRotation;
            var grip = new PhysicMaterial { staticFriction = friction, dynamicFriction = friction };
            box.GetComponent<Collider>().material = grip;
            // Both surfaces share the material, so averaging the two frictions gives the tested
            // value itself.
            slope.GetComponent<Collider>().material = grip;
        });
        Vector3 start = box.position;
        RunSeconds(1f);
        float moved = (box.position - start).magnitude;
        if (slides) Assert.True(moved > 1f, $"slid {moved}");
        else Assert.True(moved < 0.02f, $"held, but moved {moved}");
    }

    [Fact]
    public void Two_bodies_that_collide_head_on_both_hear_it_once_and_momentum_is_kept()
    {
        Rigidbody a = null, b = null;
        Scene(() =>
        {
            a = Body("box", new Vector3(-2f, 0f, 0f), gravity: false);
            b = Body("box", new Vector3(2f, 0f, 0f), gravity: false);
            b.mass = 3f;
            Rec(a.gameObject, "A");
            Rec(b.gameObject, "B");
        });
        a.velocity = new Vector3(4f, 0f, 0f);
        RunSeconds(2f);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "A.CollisionEnter"));
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "B.CollisionEnter"));
        // Body a brings 4 × 1 and b starts at rest, so however they share the speed the sum stays
        // 4.
        Assert.Equal(4f, a.velocity.x * a.mass + b.velocity.x * b.mass, 0.05f);
        // Two half widths make 1; the 0.01 allows for slight penetration.
        Assert.True(b.position.x - a.position.x >= 0.99f, "they do not pass through each other");
    }

    [Fact]
    public void A_kinematic_platform_lifts_a_resting_box_and_leaving_contact_sends_exit()
    {
        Rigidbody platform = null, box = null;
        Scene(() =>
        {
            var p = new GameObject("platform");
            p.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
            platform = p.AddComponent<Rigidbody>();
            platform.isKinematic = true;
            box = Body("box", new Vector3(0f, 1.2f, 0f));
            Rec(box.gameObject, "B");
        });
        RunSeconds(0.5f);
        // The platform's upper face is at 0.5, and half the box on top of that gives 1.
        Assert.Equal(1f, box.position.y, 0.02f);
        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 1/60 raise the platform by 1 in total. The single enter counted below
            // shows that the box never lost contact on the way.
            platform.MovePosition(platform.position + new Vector3(0f, 1f / 60f, 0f));
            Tick(1);
        }
        Assert.Equal(2f, box.position.y, 0.05f);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "B.CollisionEnter"));
        var turned = Quaternion.Euler(0f, 90f, 0f);
        platform.MoveRotation(turned);
        Assert.True(Quaternion.identity == platform.rotation, "turns at the next step, not at once");
        Tick(1);
        Assert.True(turned == platform.rotation, $"rotation {platform.rotation}");
        // Teleporting the box away, with its speed cleared, breaks the contact without any force
        // being involved.
        box.position = new Vector3(0f, 10f, 0f);
        box.velocity = Vector3.zero;
        Tick(2);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "B.CollisionExit"));
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body_and_hooks_reach_the_body_object()
    {
        Rigidbody rb = null;
        Scene(() =>
        {
            Rec(Ground(), "G");
            var root = new GameObject("car");
            root.transform.position = new Vector3(0f, 2f, 0f);
            // The root has no collider of its own; the wheel's sphere acts as the body's shape.
            rb = root.AddComponent<Rigidbody>();
            Rec(root, "Car");
            var wheel = new GameObject("wheel");
            wheel.transform.SetParent(root.transform, false);
            wheel.transform.localPosition = new Vector3(0f, -0.5f, 0f);
            wheel.AddComponent<SphereCollider>().radius = 0.25f;
            Rec(wheel, "W");
        });
        RunSeconds(2f);
        // The wheel hangs 0.5 below the root and has radius 0.25, so the root rests at 0.75.
        Assert.Equal(0.75f, rb.position.y, 0.02f);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "W.CollisionEnter"));
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "Car.CollisionEnter"));
        // The other side is told about the object that carries the Rigidbody, not the child whose
        // collider touched.
        Assert.Same(rb.gameObject, GameObject.Find("ground").GetComponent<PhysicsHookRecorder>().enterOther);
    }

    [Fact]
    public void Destroying_a_body_mid_contact_tells_the_ground_once_and_a_hook_may_destroy_what_hit_it()
    {
        Rigidbody a = null;
        Scene(() =>
        {
            var g = Ground();
            // Destroys the sphere from inside the enter hook, while the collision is still being
            // reported.
            Rec(g, "G").onCollisionEnter = c => { if (c.gameObject.name == "doomed") Object.Destroy(c.gameObject); };
            a = Body("box", new Vector3(0f, 0.5f, 0f));
            Rec(a.gameObject, "A");
            var d = Body("sphere", new Vector3(5f, 2f, 0f));
            d.name = "doomed";
        });
        RunSeconds(1f);
        Assert.Null(GameObject.Find("doomed"));
        // One enter for the box and one for the sphere; the exit belongs to the sphere, which was
        // destroyed at its touch.
        Assert.Equal(2, PhysicsHookRecorder.Count(_log, "G.CollisionEnter"));
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "G.CollisionExit"));
        Object.Destroy(a.gameObject);
        Tick(3);
        Assert.Equal(2, PhysicsHookRecorder.Count(_log, "G.CollisionExit"));
        // The destroyed object hears no exit itself; that goes to the surviving side.
        Assert.Equal(0, PhysicsHookRecorder.Count(_log, "A.CollisionExit"));
        Assert.Equal(0, PhysicsSystem.Of(Rt).ContactCount);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_clear_message()
    {
        Rigidbody rb = null;
        Scene(() => rb = Body("sphere", Vector3.zero, gravity: false));
        // The NaN force and the infinite position are each reported as an error instead of thrown,
        // and the body stays as it was.
        ExpectedErrors = 2;
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.MovePosition(new Vector3(0f, float.PositiveInfinity, 0f));
        Tick(1);
        Assert.Equal(Vector3.zero, rb.velocity);
        Assert.Equal(Vector3.zero, rb.position);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.GetComponent<SphereCollider>().radius = -1f);
        // The capsule's axis is an index, 0 to 2 for x, y and z, so 3 is the first value out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("c").AddComponent<CapsuleCollider>().direction = 3);
        // Unlike the radius, a zero mass does not throw, but the value read back must stay
        // positive, as forces are divided by it.
        rb.mass = 0f;
        Assert.True(rb.mass > 0f);
    }
}
