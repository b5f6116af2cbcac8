using Engine.Rendering;
using Engine.UI;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Raylib.Tests;

/// <summary>
/// Shapes the UI builds out of triangles must come out as one solid shape: full coverage everywhere inside,
/// including along the edges the pieces share, and a soft fade only around the outline.
/// </summary>
public class TriangleRunTests
{
    /// <summary>
    /// Alpha at a point after every triangle is blended over the last, as the GPU would (0..1). The point is nudged
    /// off any shared edge first, where the GPU's fill rule gives it to exactly one of the two triangles.
    /// </summary>
    static float AlphaAt(TriangleRun run, float x, float y)
    {
        x += 3.7e-4f; y += 1.9e-4f;
        var v = run.Vertices;
        float clear = 1f;
        for (int i = 0; i < v.Length; i += 3)
        {
            ref readonly var a = ref v[i]; ref readonly var b = ref v[i + 1]; ref readonly var c = ref v[i + 2];
            float area = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
            if (MathF.Abs(area) < 1e-9f) continue;
            float wa = ((b.x - x) * (c.y - y) - (b.y - y) * (c.x - x)) / area;
            float wb = ((c.x - x) * (a.y - y) - (c.y - y) * (a.x - x)) / area;
            float wc = 1f - wa - wb;
            if (wa <= 0 || wb <= 0 || wc <= 0) continue;
            float alpha = (wa * a.a + wb * b.a + wc * c.a) / 255f;
            clear *= 1f - alpha;
        }
        return 1f - clear;
    }

    static readonly Color32 Opaque = new(255, 160, 20, 255);

    [Fact]
    public void A_square_of_two_triangles_is_solid_along_its_diagonal_and_soft_only_outside()
    {
        var run = new TriangleRun();
        run.Add(new Vector2(10, 10), new Vector2(50, 10), new Vector2(50, 50), Opaque);
        run.Add(new Vector2(10, 10), new Vector2(50, 50), new Vector2(10, 50), Opaque);
        run.Build();
        for (float t = 0.05f; t < 1f; t += 0.1f)
            Assert.Equal(1f, AlphaAt(run, 10 + 40 * t, 10 + 40 * t + 0.01f), 3);
        Assert.Equal(1f, AlphaAt(run, 30, 10.1f), 3);          // just inside the top edge
        Assert.Equal(0.5f, AlphaAt(run, 30, 9.75f), 2);        // a quarter pixel outside
        Assert.Equal(0f, AlphaAt(run, 30, 9.4f), 3);           // past the fade
        Assert.Equal(0.5f, AlphaAt(run, 50.25f, 30), 2);
    }

    /// <summary>Records the UI's drawing into a run, as the window's graphics do.</summary>
    sealed class RunGraphics : IGraphics
    {
        public readonly TriangleRun Run = new();
        static Color32 C(Color c) => new((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f), (byte)(c.a * 255 + 0.5f));
        public int Width => 1280;
        public int Height => 720;
        public bool IsHeadless => false;
        public int Others;
        public void FillGradient(Rect r, Color top, Color bottom) => Run.AddRect(r, C(top), C(bottom));
        public void FillRect(Rect r, Color c) => Run.AddRect(r, C(c), C(c));
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Run.Add(a, b, c, C(color));
        public void BeginFrame(Color clear) { }
        public void Begin3D(in CameraView view, in SceneLighting light) { }
        public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) { }
        public void End3D() { }
        public void FillRoundedRect(Rect r, float radius, Color c) => Others++;
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => Others++;
        public void FillCircle(Vector2 center, float radius, Color c) => Others++;
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) => Others++;
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => Others++;
        public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) => Others++;
        public Vector2 MeasureText(string text, float size, FontStyle style) => Vector2.zero;
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) => Others++;
        public void BeginClip(Rect r) { }
        public void EndClip() { }
        public bool CaptureScreenshot(string path, out string error) { error = null; return false; }
        public void EndFrame() { }
        public void Release(Mesh mesh) { }
        public void Release(Texture2D texture) { }
    }

    public static TheoryData<string, Rect, float> UiShapesCases => new()
    {
        { "gradient pill", new Rect(283.4f, 618.2f, 452.7f, 18f), 9f },
        { "gradient button", new Rect(876.3f, 556.1f, 360f, 112.6f), 24f },
        { "gradient card", new Rect(40f, 40f, 300f, 200f), 12.5f },
    };

    /// <summary>Opaque, a seam would let the background through; translucent, an overlap would show as a darker line.</summary>
    [Theory]
    [MemberData(nameof(UiShapesCases))]
    public void A_gradient_shape_built_by_the_UI_has_an_even_alpha_inside(string what, Rect r, float radius)
    {
        foreach (float alpha in new[] { 1f, 0.6f })
        {
            var g = new RunGraphics();
            UiShapes.RoundedRectGradient(g, r, radius, new Color(1f, 0.8f, 0.4f, alpha), new Color(0.95f, 0.55f, 0.35f, alpha));
            g.Run.Build();
            Assert.Equal(0, g.Others);
            // Every point a pixel inside the outline: the corners' curves are left out by staying radius-deep from them.
            int samples = 0;
            for (float y = r.y + 1f; y <= r.yMax - 1f; y += 0.37f)
            {
                for (float x = r.x + radius; x <= r.xMax - radius; x += 3.1f)
                {
                    float a = AlphaAt(g.Run, x, y);
                    Assert.True(MathF.Abs(a - alpha) < 0.004f, $"{what}: alpha {a:F3} instead of {alpha} at ({x:F2}, {y:F2})");
                    samples++;
                }
            }
            Assert.True(samples > 100);
        }
    }

    [Fact]
    public void An_arc_band_of_many_pieces_is_even_between_its_radii()
    {
        var g = new RunGraphics();
        UiShapes.Arc(g, new Vector2(200, 200), 40f, 52f, 10f, 300f, new Color(1, 1, 1, 0.5f));
        g.Run.Build();
        for (float deg = 20f; deg < 290f; deg += 1.7f)
        {
            var p = UiShapes.OnCircle(new Vector2(200, 200), 46f, deg);
            float a = AlphaAt(g.Run, p.x, p.y);
            Assert.True(MathF.Abs(a - 0.5f) < 0.004f, $"alpha {a:F3} at {deg} degrees");
        }
    }

    [Fact]
    public void Corners_within_the_matching_grid_count_as_one_corner()
    {
        // The second triangle's corners are off by float noise, as computed twice from sines: the edge is still shared.
        var run = new TriangleRun();
        run.Add(new Vector2(0, 0), new Vector2(20, 0), new Vector2(20, 20), Opaque);
        run.Add(new Vector2(1e-5f, -1e-5f), new Vector2(20.00001f, 20f), new Vector2(0, 20), Opaque);
        run.Build();
        // Two solid triangles and two soft edges each: the diagonal carries no fade.
        Assert.Equal(2 * 3 + 4 * 6, run.VertexCount);
    }

    [Fact]
    public void A_sharp_corner_fades_out_close_to_its_tip()
    {
        var run = new TriangleRun();
        run.Add(new Vector2(0, 0), new Vector2(100, 4), new Vector2(100, -4), Opaque);
        run.Build();
        foreach (var v in run.Vertices.ToArray())
            Assert.True(v.x >= -1.51f && v.x <= 101.51f && MathF.Abs(v.y) <= 5.6f, $"({v.x}, {v.y}) strays from the triangle");
    }

    [Fact]
    public void Building_again_allocates_nothing()
    {
        var g = new RunGraphics();
        void Frame()
        {
            g.Run.Clear();
            UiShapes.RoundedRectGradient(g, new Rect(10, 10, 300, 90), 24, Color.white, Color.gray);
            UiShapes.Arc(g, new Vector2(400, 300), 20, 30, 0, 270, Color.white);
            g.Run.Build();
        }
        Frame(); Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
