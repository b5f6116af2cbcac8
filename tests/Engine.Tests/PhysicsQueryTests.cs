/*
 * Checks the physics queries (raycasts, linecasts, sphere casts, overlaps) against answers worked
 * out by hand from simple geometry. A test builds its objects inside the fixture's Scene call,
 * mostly through Make or Wall, and then queries the static Physics class directly, without ticking
 * the simulation first. Expected distances come from the collider sizes chosen in those two
 * helpers, so changing a size there shifts the numbers in the tests that use it. Layer numbering,
 * rejected input and the colliders of primitives are covered too.
 */
namespace Engine.Tests;

public class PhysicsQueryTests : EngineFixture
{
    /// <summary>
    /// Builds an object named "target" whose collider is picked by a key string. A key the switch
    /// doesn't know yields an object with no collider, so a mistyped row shows up as a ray that
    /// misses. The rotation and scale go on the transform and not on the collider, which makes the
    /// queries account for both.
    /// </summary>
    static GameObject Make(string shape, Vector3 at, Vector3? euler = null, Vector3? scale = null)
    {
        var go = new GameObject("target");
        go.transform.position = at;
        if (euler.HasValue) go.transform.eulerAngles = euler.Value;
        if (scale.HasValue) go.transform.localScale = scale.Value;
        switch (shape)
        {
            case "box2": go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f); break;
            case "box1": go.AddComponent<BoxCollider>(); break;
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "sphere up": go.AddComponent<SphereCollider>().center = new Vector3(0f, 1f, 0f); break;
            case "capsule x4":
                var cx = go.AddComponent<CapsuleCollider>();
                // Direction 0 lays the capsule along x. Height counts the round caps, so the tips
                // are at x = -2 and 2, and a ray from x = -5 travels 3.
                cx.direction = 0; cx.height = 4f;
                break;
            case "capsule y2": go.AddComponent<CapsuleCollider>(); break;
            case "capsule z3":
                var cz = go.AddComponent<CapsuleCollider>();
                // Direction 2 is the z axis; height 3 puts the near tip at z = -1.5, which is 3.5
                // from a ray starting at z = -5.
                cz.direction = 2; cz.height = 3f;
                break;
        }
        return go;
    }

    /// <summary>
    /// Distances follow from start and surface. For the box turned 45 degrees, the ray starts 5 *
    /// sqrt(2), about 7.07, from the centre and meets a face 1 before it, giving about 6.07. For
    /// the capsule scaled by 2 in y, the height grows from 2 to 4, the top lies at y = 2, and a ray
    /// from y = 5 travels 3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float, Vector3> Rays => new()
    {
        // shape, euler, scale, origin, direction, distance, normal
        { "box2", Vector3.zero, Vector3.one, new(-5, 0, 0), new(1, 0, 0), 4f, new(-1, 0, 0) },
        { "box2", new(0, 45, 0), Vector3.one, new(-5, 0, -5), new(1, 0, 1), 5f * MathF.Sqrt(2f) - 1f, new(-0.7071f, 0, -0.7071f) },
        { "box1", Vector3.zero, new(4, 1, 1), new(-5, 0, 0), new(1, 0, 0), 3f, new(-1, 0, 0) },
        { "box1", Vector3.zero, new(4, 1, 1), new(0, 5, 0), new(0, -1, 0), 4.5f, new(0, 1, 0) },
        { "sphere", Vector3.zero, new(2, 2, 2), new(0, 5, 0), new(0, -1, 0), 4f, new(0, 1, 0) },
        { "sphere up", Vector3.zero, Vector3.one, new(-5, 1, 0), new(1, 0, 0), 4.5f, new(-1, 0, 0) },
        { "capsule x4", Vector3.zero, Vector3.one, new(-5, 0, 0), new(1, 0, 0), 3f, new(-1, 0, 0) },
        { "capsule x4", Vector3.zero, Vector3.one, new(1, 5, 0), new(0, -1, 0), 4.5f, new(0, 1, 0) },
        { "capsule y2", Vector3.zero, Vector3.one, new(0, 5, 0), new(0, -1, 0), 4f, new(0, 1, 0) },
        { "capsule y2", Vector3.zero, Vector3.one, new(0, 0.2f, -5), new(0, 0, 1), 4.5f, new(0, 0, -1) },
        { "capsule z3", Vector3.zero, Vector3.one, new(0, 0, -5), new(0, 0, 1), 3.5f, new(0, 0, -1) },
        { "capsule y2", new(0, 0, 90), Vector3.one, new(-5, 0, 0), new(1, 0, 0), 4f, new(-1, 0, 0) },
        { "capsule y2", Vector3.zero, new(1, 2, 1), new(0, 5, 0), new(0, -1, 0), 3f, new(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_hits_each_shape_at_its_surface(string shape, Vector3 euler, Vector3 scale, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        GameObject target = null;
        Scene(() => target = Make(shape, new Vector3(0f, 0f, 0f), euler, scale));
        Assert.True(Physics.Raycast(origin, dir, out RaycastHit hit, 100f));
        Assert.Equal(distance, hit.distance, 1e-3f);
        Assert.True((hit.normal - normal).magnitude < 1e-3f, $"normal {hit.normal}, expected {normal}");
        // The direction is normalised here because a row may pass one that isn't of unit length,
        // such as (1, 0, 1); distance is measured in world units, not in multiples of the vector.
        Assert.True((hit.point - (origin + dir.normalized * distance)).magnitude < 1e-3f);
        Assert.Same(target.GetComponent<Collider>(), hit.collider);
        Assert.Same(target.transform, hit.transform);
        Assert.Null(hit.rigidbody);
        // A ray 0.01 too short has to miss, which pins the surface from the near side, and the
        // reversed ray has to miss because nothing lies behind the origin.
        Assert.False(Physics.Raycast(origin, dir, distance - 0.01f));
        Assert.False(Physics.Raycast(origin, -dir, 100f));
    }

    /// <summary>
    /// The collider sits on the child and the Rigidbody on the parent, so the hit has to report the
    /// door as collider but the car as rigidbody and transform. The unit box is centred at z = 3,
    /// its front face is at 2.5, and the ray from -5 therefore travels 7.5.
    /// </summary>
    [Fact]
    public void A_hit_on_a_child_collider_of_a_body_names_the_body_transform()
    {
        Rigidbody rb = null;
        Collider child = null;
        Scene(() =>
        {
            var car = new GameObject("car");
            rb = car.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            var door = new GameObject("door");
            door.transform.SetParent(car.transform, false);
            door.transform.localPosition = new Vector3(0f, 0f, 3f);
            child = door.AddComponent<BoxCollider>();
        });
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, -5f), Vector3.forward), out var hit));
        Assert.Same(child, hit.collider);
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(rb.transform, hit.transform);
        Assert.Equal(7.5f, hit.distance, 1e-3f);
    }

    /// <summary>
    /// The wall is 0.2 thick along x, so a ray from the origin meets it 0.1 before the given x: a
    /// wall at 2 is hit at 1.9.
    /// </summary>
    GameObject Wall(string name, float x, string layer = "Default", bool trigger = false)
    {
        var w = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
        w.transform.position = new Vector3(x, 0f, 0f);
        var c = w.AddComponent<BoxCollider>();
        c.size = new Vector3(0.2f, 4f, 4f);
        c.isTrigger = trigger;
        return w;
    }

    /// <summary>
    /// The walls stand at 2, 3 and 4, so the mask alone decides which is nearest. The default mask
    /// passes through the one at 2 and stops at "far"; the mask of all layers stops at 2; bit 9 is
    /// the Enemy layer and reaches the wall at 4; an empty mask hits nothing.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, "far")]
    [InlineData(Physics.AllLayers, "ignored")]
    [InlineData(1 << 9, "enemy")]
    [InlineData(0, null)]
    public void Layer_masks_choose_what_a_ray_sees(int mask, string expected)
    {
        Scene(() =>
        {
            Wall("ignored", 2f, "Ignore Raycast");
            Wall("enemy", 4f, "Enemy");
            Wall("far", 3f);
        });
        bool hit = Physics.Raycast(Vector3.zero, Vector3.right, out var h, 50f, mask);
        Assert.Equal(expected != null, hit);
        if (hit) Assert.Equal(expected, h.collider.name);
    }

    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "zone")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "wall")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "wall")]
    [InlineData(false, QueryTriggerInteraction.Collide, "zone")]
    public void Triggers_are_seen_as_the_query_says(bool hitTriggers, QueryTriggerInteraction q, string expected)
    {
        Scene(() => { Wall("zone", 2f, trigger: true); Wall("wall", 5f); });
        // Only UseGlobal reads this static flag. Ignore and Collide override it, which is why the
        // flag is set to the opposite in their rows.
        Physics.queriesHitTriggers = hitTriggers;
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.right, out var h, 50f, Physics.DefaultRaycastLayers, q));
        Assert.Equal(expected, h.collider.name);
        // The overlap query must apply the same trigger rule. The sphere spans x from 1.5 to 2.5,
        // well short of the solid wall at 4.9, so the count is 1 when the zone is seen and 0
        // otherwise.
        var sphere = Physics.OverlapSphere(new Vector3(2f, 0f, 0f), 0.5f, Physics.AllLayers, q);
        Assert.Equal(expected == "zone" ? 1 : 0, sphere.Length);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_sees_past_it_and_RaycastAll_sorts_by_distance()
    {
        Scene(() =>
        {
            var around = new GameObject("around");
            around.AddComponent<SphereCollider>().radius = 1f;
            // Created out of distance order, so a sorted result can't simply be the order of
            // creation.
            Wall("c", 6f);
            Wall("a", 2f);
            Wall("b", 4f);
        });
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.right, out var h));
        Assert.Equal("a", h.collider.name);
        // A length of 5 leaves out "c", whose near face is at 5.9, and the sphere around the
        // origin is skipped because the ray starts inside it.
        var all = Physics.RaycastAll(Vector3.zero, Vector3.right, 5f);
        Assert.Equal(new[] { "a", "b" }, all.Select(x => x.collider.name));
        Assert.Equal(new[] { 1.9f, 3.9f }, all.Select(x => MathF.Round(x.distance, 3)));
        // With room for one hit, the count stops at the buffer length and the slot holds the
        // nearest wall.
        var buffer = new RaycastHit[1];
        Assert.Equal(1, Physics.RaycastNonAlloc(new Ray(Vector3.zero, Vector3.right), buffer));
        Assert.Equal("a", buffer[0].collider.name);
        Assert.True(Physics.Linecast(Vector3.zero, new Vector3(3f, 0f, 0f), out var line));
        Assert.Equal("a", line.collider.name);
        // The segment runs from 2.5 to 3.5, between the back of "a" at 2.1 and the front of "b" at
        // 3.9.
        Assert.False(Physics.Linecast(new Vector3(2.5f, 0f, 0f), new Vector3(3.5f, 0f, 0f)));
    }

    /// <summary>
    /// In the edge row the sphere's centre travels at y = 1.3, which is 0.3 above the box edge at y
    /// = 1. With radius 0.5 it touches when the centre is 0.4 before the edge, at x = -1.4, hence
    /// distance 3.6. The normal points from the edge to the centre: (-0.4, 0.3) / 0.5 = (-0.8,
    /// 0.6).
    /// </summary>
    [Theory]
    [InlineData(0f, 3.5f, -1f, 0f, -1f, 0f)]        // face: point on the face, normal straight back
    [InlineData(1.3f, 3.6f, -0.8f, 0.6f, -1f, 1f)]  // edge: the sphere grazes the top edge
    public void A_sphere_cast_stops_where_the_sphere_first_touches(float y, float distance, float nx, float ny, float px, float py)
    {
        Scene(() => Make("box2", Vector3.zero));
        Assert.True(Physics.SphereCast(new Vector3(-5f, y, 0f), 0.5f, Vector3.right, out var hit, 20f));
        Assert.Equal(distance, hit.distance, 2e-3f);
        Assert.True((hit.normal - new Vector3(nx, ny, 0f)).magnitude < 2e-3f, $"normal {hit.normal}");
        Assert.True((hit.point - new Vector3(px, py, 0f)).magnitude < 2e-3f, $"point {hit.point}");
        // At y = 1.6 the sphere's lowest point is 1.1, just above the box top at 1, so it passes.
        Assert.False(Physics.SphereCast(new Vector3(-5f, 1.6f, 0f), 0.5f, Vector3.right, out _, 20f));
    }

    [Fact]
    public void Overlap_queries_find_what_touches_the_shape()
    {
        Scene(() =>
        {
            Make("sphere", new Vector3(1.4f, 0f, 0f)).name = "near";
            Make("box1", new Vector3(0f, 0f, 3f)).name = "far";
            var enemy = Make("capsule y2", new Vector3(-1.2f, 0f, 0f));
            enemy.name = "enemy";
            enemy.layer = LayerMask.NameToLayer("Enemy");
        });
        // Names are sorted before comparing, so the test doesn't depend on the order in which the
        // query returns colliders. "near" reaches in to x = 0.9 and "enemy" to -0.7, both within
        // the radius of 1.
        var found = Physics.OverlapSphere(Vector3.zero, 1f).Select(c => c.name).OrderBy(n => n);
        Assert.Equal(new[] { "enemy", "near" }, found);
        Assert.Equal(new[] { "enemy" }, Physics.OverlapSphere(Vector3.zero, 1f, LayerMask.GetMask("Enemy")).Select(c => c.name));
        // The far box begins at z = 2.5: a sphere reaching 2.8 touches it, one reaching 2.4 does
        // not.
        Assert.True(Physics.CheckSphere(new Vector3(0f, 0f, 2.6f), 0.2f));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 0f, 2.2f), 0.2f));
        // The second argument is half extents: z runs from 3.4 to 4.6 and catches the box's back
        // face at 3.5. Taken as a full size it would start at 3.7 and find nothing.
        Assert.Equal(new[] { "far" }, Physics.OverlapBox(new Vector3(0f, 0f, 4f), new Vector3(1f, 1f, 0.6f)).Select(c => c.name));
        var buf = new Collider[4];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.zero, 1f, buf));
    }

    [Fact]
    public void Layer_names_and_masks_follow_the_fixed_table()
    {
        // The two arrays are paired by index, and the numbers have gaps at 3, 6 and 7, so a
        // layer's number is not its position in the list.
        string[] names = { "Default", "TransparentFX", "Ignore Raycast", "Water", "UI", "Player", "Enemy", "Vehicle", "Ground" };
        int[] layers = { 0, 1, 2, 4, 5, 8, 9, 10, 11 };
        Assert.Equal(layers, names.Select(LayerMask.NameToLayer));
        Assert.Equal(names, layers.Select(LayerMask.LayerToName));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // An unknown name adds no bit to the mask, although NameToLayer answers -1 for it.
        Assert.Equal((1 << 8) | (1 << 11), LayerMask.GetMask("Player", "Ground", "Nope"));
        LayerMask m = LayerMask.GetMask("Vehicle");
        Assert.Equal(1 << 10, (int)m);
    }

    [Fact]
    public void Bad_query_input_is_a_clear_error_or_no_hit()
    {
        // The box lies on the +x line from the origin, so the miss with length -1 comes from the
        // length and not from an empty scene. Bad rays answer false, while a negative radius, a
        // layer outside the 32 mask bits and null colliders throw.
        Scene(() => Make("box2", new Vector3(3f, 0f, 0f)));
        ExpectedErrors = 1;
        Assert.False(Physics.Raycast(Vector3.zero, new Vector3(float.NaN, 0f, 0f)));
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.zero));
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.right, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphere(Vector3.zero, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(40, 1));
        Assert.Throws<ArgumentNullException>(() => Physics.IgnoreCollision(null, null));
    }

    [Fact]
    public void Primitives_come_with_the_matching_collider()
    {
        GameObject cube = null, sphere = null, capsule = null, plane = null;
        Scene(() =>
        {
            cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            sphere = GameObject.CreatePrimitive(PrimitiveType.Sphere);
            capsule = GameObject.CreatePrimitive(PrimitiveType.Capsule);
            plane = GameObject.CreatePrimitive(PrimitiveType.Plane);
        });
        Assert.Equal(Vector3.one, cube.GetComponent<BoxCollider>().size);
        Assert.Equal(0.5f, sphere.GetComponent<SphereCollider>().radius);
        Assert.Equal(2f, capsule.GetComponent<CapsuleCollider>().height);
        // Moved after the scene is built and queried with no tick in between, so the query has to
        // pick up the new transform by itself. The ray at x = 4, z = 4 passes beside the other
        // primitives but inside the plane's half width of 5, and falls from 10 to -3, which is 13.
        plane.transform.position = new Vector3(0f, -3f, 0f);
        Assert.True(Physics.Raycast(new Vector3(4f, 10f, 4f), Vector3.down, out var hit, 100f, Physics.DefaultRaycastLayers));
        Assert.Same(plane.transform, hit.transform);
        Assert.Equal(13f, hit.distance, 1e-3f);
        Assert.Equal(new Vector3(10f, 0f, 10f), plane.GetComponent<Collider>().bounds.size);
    }
}
