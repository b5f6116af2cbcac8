/*
 * Checks how a mesh picks a coarser version by its radius in pixels, which versions AddLod
 * accepts, and what the renderer does with that choice. The first tests ask the mesh directly;
 * later ones go through SceneAt, which puts one object at a given distance, runs a frame and
 * returns the log of what was drawn. Most share the mesh from WithTwoLevels, whose limits are 40
 * and 10 pixels.
 */
using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Tests;

public class LevelOfDetailTests : EngineFixture
{
    static Mesh Named(string name)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.zero, Vector3.one);
        return b.ToMesh(name);
    }

    /// <summary>A unit box (bounding radius about 0.87) with versions for 40 px and below and 10 px and below.</summary>
    static Mesh WithTwoLevels()
    {
        var fine = Named("fine");
        fine.AddLod(Named("middle"), 40f);
        fine.AddLod(Named("coarse"), 10f);
        return fine;
    }

    /// <summary>
    /// The limits are inclusive: exactly 40 already gives "middle", while 40.5 stays "fine". Below
    /// the last limit the coarsest version goes on being used, down to 0.1.
    /// </summary>
    [Theory]
    [InlineData(500f, "fine")]
    [InlineData(40.5f, "fine")]
    [InlineData(40f, "middle")]
    [InlineData(10.5f, "middle")]
    [InlineData(10f, "coarse")]
    [InlineData(0.1f, "coarse")]
    public void The_coarsest_level_the_size_allows_is_picked(float pixels, string expected)
        => Assert.Equal(expected, WithTwoLevels().ForPixelRadius(pixels).name);

    [Fact]
    public void Levels_must_get_coarser_in_order_and_be_plain_meshes()
    {
        var fine = WithTwoLevels();
        // 20 is refused because the last level added switches at 10, and limits must fall.
        Assert.Throws<ArgumentException>(() => fine.AddLod(Named("later"), 20f));
        Assert.Throws<ArgumentException>(() => fine.AddLod(fine, 5f));
        // Here the mesh offered as a level has levels of its own, which is not allowed.
        Assert.Throws<ArgumentException>(() => Named("other").AddLod(fine, 5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => fine.AddLod(Named("zero"), 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => fine.AddLod(Named("nan"), float.NaN));
        Assert.Throws<ArgumentNullException>(() => fine.AddLod(null, 5f));
        // The refused calls left no trace: only the two levels from the start are there.
        Assert.Equal(2, fine.lods.Count);
    }

    [Fact]
    public void A_version_that_strays_further_switches_in_smaller()
    {
        var fine = Named("fine");
        // A tenth of the deviation gives ten times the radius: about 4.3 pixels for 0.1 and 43 for
        // 0.01.
        float small = MeshLod.SwitchRadius(fine, 0.1f), large = MeshLod.SwitchRadius(fine, 0.01f);
        Assert.True(large > small);
        // Straying 0.1 of a unit box whose radius is ~0.87: half a pixel is reached at ~4.3 px.
        Assert.Equal(0.5f * fine.boundsRadius / 0.1f, small, 3);
    }

    /// <summary>
    /// Gives each scene a name of its own, as one test may call SceneAt twice.
    /// </summary>
    int _scenes;

    MeshLog SceneAt(float distance, Mesh mesh, bool unlit = false, float scale = 1f)
    {
        // A new log for each call, so Drawn holds nothing from an earlier scene.
        var g = new MeshLog();
        Rt.Graphics = g;
        Scene(() =>
        {
            var cam = new GameObject("cam") { tag = "MainCamera" };
            // Moves the far plane well past the 1500 used below, so an object missing there was
            // not cut off by distance.
            cam.AddComponent<Camera>().farClipPlane = 5000f;
            var go = new GameObject("thing");
            go.transform.position = new Vector3(0, 0, distance);
            go.transform.localScale = Vector3.one * scale;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.unlit = unlit;
        }, "Scene" + ++_scenes);
        Tick();
        return g;
    }

    // At 720 lines and 60° a radius of 0.87 at distance d spans 0.87 * 360 / (d * tan 30°) ≈ 542 / d pixels.
    [Theory]
    [InlineData(5f, "fine")]        // ~108 px
    [InlineData(20f, "middle")]     // ~27 px
    [InlineData(100f, "coarse")]    // ~5.4 px
    public void The_renderer_draws_the_level_for_the_size_on_screen(float distance, string expected)
    {
        var g = SceneAt(distance, WithTwoLevels());
        Assert.Equal(expected, Assert.Single(g.Drawn).mesh.name);
    }

    [Fact]
    public void Scale_counts_toward_the_size_on_screen()
    {
        // Unscaled, this mesh is about 27 pixels at 20 and would be "middle"; four times that is
        // about 108, above the limit of 40.
        var g = SceneAt(20f, WithTwoLevels(), scale: 4f);
        Assert.Equal("fine", Assert.Single(g.Drawn).mesh.name);
    }

    [Fact]
    public void A_lit_shape_smaller_than_a_pixel_is_left_out_but_a_glowing_one_stays()
    {
        // ~0.36 px at 1500 m.
        var lit = SceneAt(1500f, Named("speck"));
        Assert.Empty(lit.Drawn);
        // The counter shows that the object was dropped for its size and not for another reason,
        // such as being out of view.
        Assert.Equal(1, Rt.Render.CulledSmallLastFrame);
        // Same shape and distance as the speck; only unlit differs, so that flag alone keeps it
        // drawn.
        var glow = SceneAt(1500f, Named("lamp"), unlit: true);
        Assert.Equal("lamp", Assert.Single(glow.Drawn).mesh.name);
    }

    [Fact]
    public void The_round_primitives_come_with_coarser_versions_that_stay_close_in_size()
    {
        foreach (var mesh in new[] { PrimitiveMeshes.Sphere, PrimitiveMeshes.Cylinder, PrimitiveMeshes.Cone, PrimitiveMeshes.Capsule })
        {
            Assert.NotEmpty(mesh.lods);
            foreach (var lod in mesh.lods)
            {
                Assert.True(lod.mesh.triangles.Length < mesh.triangles.Length, lod.mesh.name);
                // A coarser version may be up to 10% smaller or 5% larger in radius, which bounds
                // the visible jump when it switches in.
                Assert.InRange(lod.mesh.boundsRadius, mesh.boundsRadius * 0.9f, mesh.boundsRadius * 1.05f);
            }
        }
    }
}
