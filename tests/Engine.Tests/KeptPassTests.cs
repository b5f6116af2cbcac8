/*
 * Checks how often a camera with a redrawInterval really draws, when its kept picture is shown
 * instead, and that a new scene's meshes are prepared once. Set installs a MeshLog as the graphics
 * backend and loads a scene with a camera and a cube; tests then tick frames and read the log's
 * counters. Those counters run on across scenes when the same log is passed again, so tests
 * compare against values read beforehand.
 */
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>A camera that redraws its set only so often shows the kept picture in between, and only where the backend has one.</summary>
public class KeptPassTests : EngineFixture
{
    /// <summary>
    /// At 240 frames a second an interval of 1/60 second spans four frames, which leaves three
    /// between passes to fill.
    /// </summary>
    public KeptPassTests() : base(fps: 240) { }

    Camera _cam;

    /// <summary>
    /// canReuse counts only when a new log is made; a log passed in keeps its own setting.
    /// </summary>
    MeshLog Set(float interval, bool canReuse, MeshLog g = null, string scene = "Built")
    {
        g ??= new MeshLog { CanReuse = canReuse };
        Rt.Graphics = g;
        Scene(() =>
        {
            _cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            _cam.redrawInterval = interval;
            var go = new GameObject("thing");
            go.transform.position = new Vector3(0, 0, 5);
            go.AddComponent<MeshRenderer>().mesh = PrimitiveMeshes.Cube;
        }, scene);
        return g;
    }

    /// <summary>
    /// Each row's passes and reuses add up to 240 frames: 0.25 seconds is 60 frames, so 4 passes
    /// and 236 reuses. With interval 0, or a backend that keeps no picture, each frame is a pass.
    /// </summary>
    [Theory]
    // interval, backend keeps pictures, passes drawn over one second at 240 frames a second
    [InlineData(0f, true, 240, 0)]
    [InlineData(1f / 60f, true, 60, 180)]
    [InlineData(0.25f, true, 4, 236)]
    [InlineData(1f / 60f, false, 240, 0)]
    public void Passes_are_drawn_at_the_interval_and_the_kept_picture_fills_the_frames_between(float interval, bool canReuse, int passes, int reused)
    {
        var g = Set(interval, canReuse);
        int before = g.Passes;
        Tick(240);
        Assert.InRange(g.Passes - before, passes - 1, passes + 1);
        Assert.InRange(g.Reused, Math.Max(0, reused - 1), reused + 1);
        // The request to keep the picture follows the interval alone, so it is also set in the row
        // whose backend cannot reuse one.
        Assert.Equal(interval > 0f, g.LastView.keepPicture);
        Assert.Equal(reused > 0, Rt.Render.ReusedLastFrame || g.Passes - before < 240);
    }

    [Fact]
    public void A_paused_game_still_redraws_on_the_real_clock_and_a_camera_of_a_new_scene_draws_at_once()
    {
        var g = Set(1f / 60f, true);
        // At this scale 240 frames move game time by only 0.0001 seconds, far below the interval,
        // so about 60 passes can come only from the real clock.
        Time.timeScale = 0.0001f;
        int before = g.Passes;
        Tick(240);
        Time.timeScale = 1f;
        Assert.InRange(g.Passes - before, 59, 61);
        // The next scene's camera has drawn nothing yet: its first frame is a pass, not the old scene's picture.
        int reusedBefore = g.Reused, passesBefore = g.Passes;
        Set(1f / 60f, true, g, "Next");
        Tick();
        Assert.Equal(reusedBefore, g.Reused);
        Assert.Equal(passesBefore + 1, g.Passes);
        Assert.False(Rt.Render.ReusedLastFrame);
    }

    [Fact]
    public void A_new_scene_gets_every_mesh_ready_once_sleeping_objects_and_coarser_versions_included()
    {
        var g = new MeshLog();
        Rt.Graphics = g;
        Mesh Box(string name)
        {
            var b = new MeshBuilder();
            b.Box(Vector3.zero, Vector3.one);
            return b.ToMesh(name);
        }
        var fine = Box("fine");
        // No renderer refers to the coarse mesh; it can be reached only through the fine one's
        // levels.
        fine.AddLod(Box("coarse"), 10f);
        var asleep = Box("asleep");
        Scene(() =>
        {
            new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            for (int i = 0; i < 3; i++) new GameObject("shared" + i).AddComponent<MeshRenderer>().mesh = fine;
            var parent = new GameObject("far traffic");
            var child = new GameObject("car");
            child.transform.SetParent(parent.transform);
            child.AddComponent<MeshRenderer>().mesh = asleep;
            // Switching off the parent makes the car inactive in the hierarchy, yet its mesh is
            // expected to be prepared.
            parent.SetActive(false);
        });
        Tick(3);
        // Three renderers share "fine", and three frames are run, but each name appears once.
        // Sorting keeps the order of preparation out of the check.
        Assert.Equal(new[] { "asleep", "coarse", "fine" }, g.Prepared.Select(m => m.name).OrderBy(n => n));
        Assert.Equal(3, Rt.Render.PreparedLastScene);
    }
}
