using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Tests;

public class LevelOfDetailTests : EngineFixture
{
    /// <summary>Remembers which mesh each draw of the 3D pass used.</summary>
    sealed class MeshLog : IGraphics
    {
        public readonly List<(Mesh mesh, bool unlit)> Drawn = new();
        public int Width { get; set; } = 1280;
        public int Height { get; set; } = 720;
        public bool IsHeadless => true;
        public void BeginFrame(Color clear) => Drawn.Clear();
        public void FillGradient(Rect r, Color top, Color bottom) { }
        public void Begin3D(in CameraView view, in SceneLighting light) { }
        public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) => Drawn.Add((mesh, unlit));
        public void End3D() { }
        public void FillRect(Rect r, Color c) { }
        public void FillRoundedRect(Rect r, float radius, Color c) { }
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) { }
        public void FillCircle(Vector2 center, float radius, Color c) { }
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) { }
        public Vector2 MeasureText(string text, float size, FontStyle style) => new(text.Length * size * 0.5f, size);
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) { }
        public void BeginClip(Rect r) { }
        public void EndClip() { }
        public bool CaptureScreenshot(string path, out string error) { error = "none"; return false; }
        public void EndFrame() { }
        public void Release(Mesh mesh) { }
        public void Release(Texture2D texture) { }
    }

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
        Assert.Throws<ArgumentException>(() => fine.AddLod(Named("later"), 20f));
        Assert.Throws<ArgumentException>(() => fine.AddLod(fine, 5f));
        Assert.Throws<ArgumentException>(() => Named("other").AddLod(fine, 5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => fine.AddLod(Named("zero"), 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => fine.AddLod(Named("nan"), float.NaN));
        Assert.Throws<ArgumentNullException>(() => fine.AddLod(null, 5f));
        Assert.Equal(2, fine.lods.Count);
    }

    [Fact]
    public void A_version_that_strays_further_switches_in_smaller()
    {
        var fine = Named("fine");
        float small = MeshLod.SwitchRadius(fine, 0.1f), large = MeshLod.SwitchRadius(fine, 0.01f);
        Assert.True(large > small);
        // Straying 0.1 of a unit box whose radius is ~0.87: half a pixel is reached at ~4.3 px.
        Assert.Equal(0.5f * fine.boundsRadius / 0.1f, small, 3);
    }

    int _scenes;

    MeshLog SceneAt(float distance, Mesh mesh, bool unlit = false, float scale = 1f)
    {
        var g = new MeshLog();
        Rt.Graphics = g;
        Scene(() =>
        {
            var cam = new GameObject("cam") { tag = "MainCamera" };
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
        var g = SceneAt(20f, WithTwoLevels(), scale: 4f);
        Assert.Equal("fine", Assert.Single(g.Drawn).mesh.name);
    }

    [Fact]
    public void A_lit_shape_smaller_than_a_pixel_is_left_out_but_a_glowing_one_stays()
    {
        // ~0.36 px at 1500 m.
        var lit = SceneAt(1500f, Named("speck"));
        Assert.Empty(lit.Drawn);
        Assert.Equal(1, Rt.Render.CulledSmallLastFrame);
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
                Assert.InRange(lod.mesh.boundsRadius, mesh.boundsRadius * 0.9f, mesh.boundsRadius * 1.05f);
            }
        }
    }
}
