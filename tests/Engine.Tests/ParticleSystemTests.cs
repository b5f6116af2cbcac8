/*
 * Runs particle systems for a set time and compares counts, positions and draw calls with values
 * worked out by hand. Make builds a system that emits nothing by itself, with a life of one
 * second, and each test then sets only what it is about. Positions are read by drawing the system
 * into PositionGraphics, which records the place of each mesh. Where the exact frame of a birth or
 * death matters, the checks allow a margin; counts from bursts and Emit are exact.
 */
namespace Engine.Tests;

public class ParticleSystemTests : EngineFixture
{
    ParticleSystem Make(Action<ParticleSystem> setup, bool camera = false)
    {
        ParticleSystem ps = null;
        Scene(() =>
        {
            if (camera)
            {
                // Tests that count draws need a main camera. It stands 10 units back on z, facing
                // the system at the origin.
                var cam = new GameObject("cam") { tag = "MainCamera" };
                cam.AddComponent<Camera>();
                cam.transform.position = new Vector3(0, 0, -10);
            }
            ps = new GameObject("sparks").AddComponent<ParticleSystem>();
            ps.startLifetime = 1f;
            ps.startSpeed = 1f;
            // No steady emission, so particles come only from what the test asks for.
            ps.rateOverTime = 0f;
            // Runs last, so a test can override each default above.
            setup(ps);
        });
        return ps;
    }

    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(1.0f, 10)]
    [InlineData(2.0f, 10)]    // each lives one second: as many die as are born
    [InlineData(5.0f, 10)]
    public void A_steady_rate_fills_up_to_rate_times_lifetime(float seconds, int expected)
    {
        // 10 a second living 1 s settles at 10 alive; at 0.5 s only 5 are born and none has died.
        // The margin of one covers the frame in which a birth or death falls.
        var ps = Make(p => p.rateOverTime = 10f);
        RunSeconds(seconds);
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
        Assert.True(ps.isPlaying);
    }

    [Theory]
    [InlineData(0.02f, 20, true)]
    [InlineData(0.4f, 20, true)]
    [InlineData(0.6f, 0, true)]      // the burst has died; the cycle of 1 s is still running
    [InlineData(1.1f, 0, false)]     // one cycle, no loop: done
    public void A_single_burst_lives_its_lifetime_and_a_finished_system_stops(float seconds, int expected, bool playing)
    {
        // The case at 0.02 s is about one frame in, so the burst must come out whole and at once,
        // not spread over the cycle.
        var ps = Make(p =>
        {
            p.loop = false;
            p.duration = 1f;
            p.startLifetime = 0.5f;
            p.AddBurst(0f, 20);
        });
        RunSeconds(seconds);
        Assert.Equal(expected, ps.particleCount);
        Assert.Equal(playing, ps.isPlaying);
    }

    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(1.5f, 10)]
    [InlineData(3.5f, 20)]
    public void Bursts_repeat_every_cycle_of_a_looping_system(float seconds, int expected)
    {
        // Bursts fall at 0, 1, 2 and 3 s, so 1.5 s has seen two (10 particles) and 3.5 s four
        // (20). The life of 10 s lets none die, so the count is the sum of all bursts.
        var ps = Make(p =>
        {
            p.duration = 1f;
            p.startLifetime = 10f;
            p.AddBurst(0f, 5);
        });
        RunSeconds(seconds);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_the_particles_live_out_their_lives()
    {
        var ps = Make(p => p.rateOverTime = 20f);
        RunSeconds(1f);
        ps.Stop();
        Assert.False(ps.isPlaying);
        int left = ps.particleCount;
        Assert.InRange(left, 19, 21);
        RunSeconds(0.5f);
        // The 20 particles were born evenly over one second. Half a second after the stop the
        // older half has died, leaving about 10; at 1.1 s even the youngest is past its life.
        Assert.InRange(ps.particleCount, 8, 12);
        RunSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Emit_works_when_stopped_Clear_empties_and_the_pool_caps_the_count()
    {
        // Without playOnAwake the system never starts here, so the counts below come from Emit
        // alone.
        var ps = Make(p => { p.playOnAwake = false; p.maxParticles = 50; });
        Tick();
        Assert.False(ps.isPlaying);
        ps.Emit(30);
        Assert.Equal(30, ps.particleCount);
        // 30 + 100 would be 130, but the pool holds 50: 20 more appear and the rest are dropped
        // without an error.
        ps.Emit(100);
        Assert.Equal(50, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Emit(-1));
    }

    [Fact]
    public void Pause_freezes_the_particles_and_Play_carries_on()
    {
        var ps = Make(p => p.rateOverTime = 10f);
        RunSeconds(0.5f);
        ps.Pause();
        int n = ps.particleCount;
        // Twice the lifetime, so particles that still aged while paused would all be gone.
        RunSeconds(2f);
        Assert.Equal(n, ps.particleCount);
        Assert.True(ps.isPaused);
        ps.Play();
        RunSeconds(0.5f);
        // 5 from before the pause and 5 from after it. Paused time adds no age, so the first ones
        // are only now reaching one second.
        Assert.InRange(ps.particleCount, 9, 11);
    }

    [Fact]
    public void Gravity_pulls_particles_down_as_things_fall()
    {
        // No speed and no spawn radius, so gravity alone moves the particle away from the origin.
        var ps = Make(p => { p.playOnAwake = false; p.startSpeed = 0f; p.gravityModifier = 1f; p.shapeRadius = 0f; p.simulationSpace = ParticleSimulationSpace.World; });
        Tick();
        ps.Emit(1);
        // With g = 9.81 the exact fall is about 1.23. Summing 30 frames lands a little to either
        // side, depending on whether speed or position is updated first, hence the range.
        RunSeconds(0.5f);
        Assert.Equal(1, ps.particleCount);
        // y = -g t² / 2, summed frame by frame.
        Assert.InRange(PositionOfFirst(ps).y, -1.30f, -1.18f);
    }

    [Fact]
    public void World_particles_stay_behind_when_their_object_moves_and_local_ones_go_with_it()
    {
        var world = Make(p => { p.playOnAwake = false; p.startSpeed = 0f; p.shapeRadius = 0f; p.simulationSpace = ParticleSimulationSpace.World; });
        // Keeps the default simulation space, which makes it the counterpart to the world system.
        var local = new GameObject("local").AddComponent<ParticleSystem>();
        local.playOnAwake = false; local.startSpeed = 0f; local.shapeRadius = 0f;
        Tick();
        world.Emit(1);
        local.Emit(1);
        // Both objects move only after emitting, so the result depends on the space in which each
        // particle's position is kept.
        world.transform.position = new Vector3(5, 0, 0);
        local.transform.position = new Vector3(5, 0, 0);
        Tick();
        Assert.Equal(0f, PositionOfFirst(world).x, 0.001f);
        Assert.Equal(5f, PositionOfFirst(local).x, 0.001f);   // local: kept relative to the object, so it goes along
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Sphere)]
    public void Shapes_send_particles_out_the_way_they_open(ParticleShape shape)
    {
        // With a radius of 0 all particles start at the origin, so a later position, normalized,
        // is the direction of flight.
        var ps = Make(p => { p.playOnAwake = false; p.shape = shape; p.coneAngle = 20f; p.shapeRadius = 0f; p.startSpeed = 1f; p.maxParticles = 400; });
        Tick();
        ps.Emit(400);
        Tick(30);
        int forward = 0;
        float minCos = 1f;
        foreach (var pos in Positions(ps))
        {
            var d = pos.normalized;
            if (d.z > 0) forward++;
            // The z of a unit vector is the cosine of its angle to the +z axis, so the smallest
            // one belongs to the widest particle.
            minCos = MathF.Min(minCos, d.z);
        }
        switch (shape)
        {
            // cos 20° is about 0.94, so no particle may fall below 0.93.
            case ParticleShape.Cone: Assert.True(minCos >= MathF.Cos(20f * Mathf.Deg2Rad) - 0.01f, $"widest {minCos}"); break;
            case ParticleShape.Hemisphere: Assert.Equal(400, forward); break;
            // Even directions send about 200 of 400 forward. Chance strays by some 10, so the
            // margin of 50 fails only on a real bias.
            case ParticleShape.Sphere: Assert.InRange(forward, 150, 250); break;
        }
    }

    [Fact]
    public void Live_particles_are_drawn_inside_the_3D_pass_with_their_fading_colour()
    {
        var g = new AnimationTestGraphics();
        Rt.Graphics = g;
        var ps = Make(p =>
        {
            p.playOnAwake = false;
            p.startColor = new Color(1, 0.5f, 0, 1);
            p.endColor = new Color(1, 0.5f, 0, 0);
            p.shapeRadius = 0f;
            p.startSpeed = 0f;
            p.particleMesh = PrimitiveType.Quad;
        }, camera: true);
        Tick();
        ps.Emit(12);
        // Counting starts after the emission, so only the frames of the next half second are
        // included.
        g.ResetCounts();
        RunSeconds(0.5f);
        Assert.Equal(0, g.MeshesOutside3D);
        // 12 particles, each drawn once in each of the 30 frames that make up 0.5 s.
        Assert.Equal(12 * 30, g.Meshes3D);
        Assert.Same(PrimitiveMeshes.Quad, g.LastMesh);
        // Halfway through a life of 1 s the alpha is halfway from 1 to 0. The tolerance covers
        // nearly two frames of fading.
        Assert.Equal(0.5f, g.LastMeshColor.a, 0.03f);
        // The particles have life left, so only the inactive object can explain that nothing is
        // drawn.
        ps.gameObject.SetActive(false);
        g.ResetCounts();
        Tick();
        Assert.Equal(0, g.Meshes3D);
    }

    [Fact]
    public void A_running_system_allocates_nothing_per_frame_drawing_included()
    {
        Rt.Graphics = new AnimationTestGraphics();
        Make(p =>
        {
            p.rateOverTime = 200f;
            p.startLifetime = new FloatRange(0.5f, 1f);
            p.gravityModifier = 0.5f;
            p.AddBurst(0.5f, 30);
            p.shape = ParticleShape.Sphere;
            p.simulationSpace = ParticleSimulationSpace.World;
        }, camera: true);
        // Twice the longest life, so births and deaths are already in balance and the pool is
        // being reused when counting starts.
        RunSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static Vector3 PositionOfFirst(ParticleSystem ps)
    {
        foreach (var p in Positions(ps)) return p;
        // Fails loudly on an empty system, where a zero vector could pass for a real position.
        throw new InvalidOperationException("no particles");
    }

    // Reads the pool through its drawing: each particle's world position.
    static List<Vector3> Positions(ParticleSystem ps)
    {
        var g = new PositionGraphics();
        // Far back and with a field of view of nearly 180°, so that the particles near the origin
        // lie well inside the view.
        var view = new Rendering.CameraView { position = new Vector3(0, 0, -1000), rotation = Quaternion.identity, fieldOfView = 179f, near = 0.01f, far = 1e6f };
        ((Rendering.I3DDrawer)ps).Draw3D(g, view, 1f);
        return g.Seen;
    }

    /// <summary>
    /// Only DrawMesh does anything; the remaining members just satisfy the interface.
    /// </summary>
    sealed class PositionGraphics : Rendering.IGraphics
    {
        public readonly List<Vector3> Seen = new();
        public int Width => 100; public int Height => 100; public bool IsHeadless => true;
        /// <summary>
        /// System.Numerics keeps the translation in the fourth row, so M41 to M43 are the world
        /// position whatever the scale or rotation.
        /// </summary>
        public void DrawMesh(Mesh mesh, in System.Numerics.Matrix4x4 model, Color color, bool unlit) => Seen.Add(new Vector3(model.M41, model.M42, model.M43));
        public void BeginFrame(Color clear) { }
        public void FillGradient(Rect r, Color top, Color bottom) { }
        public void Begin3D(in Rendering.CameraView view, in Rendering.SceneLighting light) { }
        public void End3D() { }
        public void FillRect(Rect r, Color c) { }
        public void FillRoundedRect(Rect r, float radius, Color c) { }
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) { }
        public void FillCircle(Vector2 center, float radius, Color c) { }
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void DrawText(string text, Vector2 position, float size, Color c, Rendering.FontStyle style) { }
        public Vector2 MeasureText(string text, float size, Rendering.FontStyle style) => Vector2.zero;
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) { }
        public void BeginClip(Rect r) { }
        public void EndClip() { }
        public bool CaptureScreenshot(string path, out string error) { error = ""; return false; }
        public void EndFrame() { }
        public void Release(Mesh mesh) { }
        public void Release(Texture2D texture) { }
    }
}
