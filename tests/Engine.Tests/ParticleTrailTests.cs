/*
 * Runs a TrailRenderer on a moving car and checks how many points it keeps, how its ribbon mesh is
 * shaped and drawn, and that steady running allocates nothing. Make installs a counting graphics
 * object in the runtime, builds the camera and car in a scene and returns the trail; the tests
 * read the draw counts back through _g. They then advance time with RunSeconds or Tick and compare
 * positionCount with the trail time in frames of 1/60 s.
 */
namespace Engine.Tests;

/// <summary>The trail renderer: a ribbon left behind a moving object.</summary>
public class ParticleTrailTests : EngineFixture
{
    sealed class Mover : MonoBehaviour
    {
        public Vector3 velocity = new(6, 0, 0);
        public override void Update() => transform.position += velocity * Time.deltaTime;
    }

    AnimationTestGraphics _g;

    /// <summary>
    /// The trail is assigned inside the lambda, so the return value relies on Scene having run it
    /// by then.
    /// </summary>
    TrailRenderer Make(float time, bool camera = true)
    {
        TrailRenderer trail = null;
        _g = new AnimationTestGraphics();
        Rt.Graphics = _g;
        Scene(() =>
        {
            if (camera)
            {
                var cam = new GameObject("cam") { tag = "MainCamera" };
                cam.AddComponent<Camera>();
                cam.transform.position = new Vector3(0, 5, -20);
            }
            var go = new GameObject("car");
            go.AddComponent<Mover>();
            trail = go.AddComponent<TrailRenderer>();
            trail.time = time;
            trail.minVertexDistance = 0.05f;   // the car moves 0.1 a frame, so every frame drops a point
        });
        return trail;
    }

    /// <summary>
    /// A point lives for the trail time, so 0.5 s at 60 frames a second leaves 30 points plus the
    /// one at the object: 31.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 31)]
    [InlineData(0.25f, 16)]
    [InlineData(0.1f, 7)]
    public void The_number_of_points_follows_the_trail_time(float time, int expected)
    {
        var trail = Make(time);
        RunSeconds(2f);
        Assert.InRange(trail.positionCount, expected - 1, expected + 1);
        // The newest point is the object itself, the oldest is about time × speed behind it.
        var car = trail.transform.position;
        Assert.Equal(car, trail.GetPosition(trail.positionCount - 1));
        // At 6 units a second a 0.5 s trail is 3 units long; the slack of 0.15 is one and a half
        // frames of travel.
        Assert.Equal(time * 6f, car.x - trail.GetPosition(0).x, 0.15f);
    }

    [Fact]
    public void Changing_the_time_shortens_and_lengthens_the_trail_as_it_runs()
    {
        var trail = Make(0.5f);
        RunSeconds(1f);
        Assert.InRange(trail.positionCount, 30, 32);
        trail.time = 0.1f;
        // One frame is enough to drop the points that are now too old: 0.1 × 60 + 1 = 7.
        Tick();
        Assert.InRange(trail.positionCount, 6, 8);
        trail.time = 0.3f;
        // Dropped points do not come back, so the longer trail needs time to grow to 0.3 × 60 + 1
        // = 19.
        RunSeconds(1f);
        Assert.InRange(trail.positionCount, 18, 20);
    }

    [Fact]
    public void A_trail_that_stops_emitting_drains_away_and_Clear_empties_it()
    {
        var trail = Make(0.5f);
        RunSeconds(1f);
        trail.emitting = false;
        RunSeconds(0.3f);
        // The youngest points are 0.3 s old, leaving those from the last 0.2 s of driving: about
        // 12.
        Assert.InRange(trail.positionCount, 10, 13);
        RunSeconds(0.3f);
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        RunSeconds(0.2f);
        Assert.True(trail.positionCount > 5);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_still_object_leaves_no_trail()
    {
        var trail = Make(0.5f);
        trail.GetComponent<Mover>().velocity = Vector3.zero;
        RunSeconds(1f);
        Assert.True(trail.positionCount <= 2);
        Assert.Equal(0, _g.Meshes3D);
    }

    [Fact]
    public void The_ribbon_is_one_mesh_updated_in_place_in_the_3D_pass_narrowing_and_fading_to_its_tail()
    {
        var trail = Make(0.5f);
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.startColor = Color.white;
        trail.endColor = new Color(1, 1, 1, 0);
        RunSeconds(1f);
        var mesh = trail.mesh;
        var vertices = mesh.vertices;
        int version = mesh.version;
        // Counting restarts here so that ten ticks must give exactly ten draws.
        _g.ResetCounts();
        Tick(10);
        Assert.Equal(10, _g.Meshes3D);
        Assert.Equal(0, _g.MeshesOutside3D);
        Assert.Same(mesh, _g.LastMesh);
        Assert.Same(vertices, mesh.vertices);           // arrays reused
        Assert.True(mesh.version > version);            // and flagged as changed
        // Each point owns two vertices, with point 0 at the tail, so the head's pair is 2n - 2 and
        // 2n - 1.
        int n = trail.positionCount;
        var v = mesh.vertices;
        float headWidth = (v[2 * n - 1] - v[2 * n - 2]).magnitude;
        float tailWidth = (v[1] - v[0]).magnitude;
        Assert.Equal(1f, headWidth, 0.05f);
        Assert.True(tailWidth < 0.1f, $"tail {tailWidth}");
        Assert.Equal(255, mesh.colors32[2 * n - 1].a);
        Assert.True(mesh.colors32[0].a < 30);
        // The ribbon faces the camera: every triangle's front side points toward it.
        var tris = mesh.triangles;
        var cam = Camera.main.transform.position;
        // n points span n - 1 quads of six indices; bounding by n keeps the loop within the live
        // ribbon.
        for (int i = 0; i + 2 < (n - 1) * 6; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            var normal = Vector3.Cross(c - a, b - a);
            // The ribbon narrows to zero width, and a triangle without area has no usable normal.
            if (normal.sqrMagnitude < 1e-10f) continue;
            Assert.True(Vector3.Dot(normal, cam - a) > 0f, $"triangle {i / 3} faces away");
        }
    }

    [Fact]
    public void A_running_trail_allocates_nothing_per_frame()
    {
        Make(0.4f);
        // Longer than the trail time, so the point count has levelled off before measuring.
        RunSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
