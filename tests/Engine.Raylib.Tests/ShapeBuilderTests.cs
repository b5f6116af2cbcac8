/*
 * Checks shape geometry without a window by reading back the triangles a ShapeBuilder emits. The
 * area tests add a shape to a fresh builder, sum its coverage with Ink and compare that with the
 * area worked out by formula, within a tolerance for flattened curves and soft edges. Some also
 * bound the position of each vertex, since a right total could still hide a misplaced shape.
 */
namespace Engine.Raylib.Tests;

/// <summary>
/// The soft-edged shapes must cover as much as the true shape (the half-pixel fades in and out balance) and stay
/// within half a pixel of it.
/// </summary>
public class ShapeBuilderTests
{
    /// <summary>The coverage integrated over the plane: each triangle's area times its corners' mean coverage.</summary>
    static float Ink(ShapeBuilder b)
    {
        var v = b.Vertices;
        float ink = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            // Three vertices in a row form a triangle. The area is made absolute, so winding does
            // not matter, but overlapping triangles count twice and show up as too much ink.
            float area = MathF.Abs((v[i + 1].x - v[i].x) * (v[i + 2].y - v[i].y) - (v[i + 1].y - v[i].y) * (v[i + 2].x - v[i].x)) * 0.5f;
            ink += area * (v[i].coverage + v[i + 1].coverage + v[i + 2].coverage) / 3f;
        }
        return ink;
    }

    [Theory]
    [InlineData(100, 60, 0)]
    [InlineData(100, 60, 12)]
    [InlineData(100, 60, 30)]
    [InlineData(40, 40, 100)]
    public void A_rounded_rectangle_covers_its_area_and_stays_inside_its_bounds(float w, float h, float radius)
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Rect(10, 20, w, h), radius);
        // The radius is capped at half the shorter side: 40 by 40 with radius 100 becomes a circle
        // of radius 20, and 1600 - 0.858 * 400 gives about 1257.
        float r = MathF.Min(radius, MathF.Min(w, h) / 2);
        Assert.Equal(w * h - (4 - MathF.PI) * r * r, Ink(b), 0.01f * w * h);
        foreach (var v in b.Vertices.ToArray())
        {
            // The 0.51 is the half pixel of fade plus a little for rounding.
            Assert.InRange(v.x, 10 - 0.51f, 10 + w + 0.51f);
            Assert.InRange(v.y, 20 - 0.51f, 20 + h + 0.51f);
        }
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(20f)]
    [InlineData(200f)]
    public void A_circle_covers_pi_r_squared(float radius)
    {
        var b = new ShapeBuilder();
        b.Circle(new Vector2(0, 0), radius);
        Assert.Equal(MathF.PI * radius * radius, Ink(b), 0.03f * MathF.PI * radius * radius + 0.5f);
        Assert.All(b.Vertices.ToArray(), v => Assert.True(MathF.Sqrt(v.x * v.x + v.y * v.y) <= radius + 0.51f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_star_fan_covers_its_area_and_is_soft_only_along_its_outline(bool clockwise)
    {
        // A five-pointed star round the origin: not convex, but every edge is seen from the centre.
        var ring = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (clockwise ? 1 : -1) * i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 100f : 40f;
            ring[i] = new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
        // The shoelace sum gives twice the signed area, and its sign depends on the direction of
        // turn, hence the absolute value; this star comes to about 11756.
        float area = 0;
        for (int i = 0; i < 10; i++) { var p = ring[i]; var q = ring[(i + 1) % 10]; area += p.x * q.y - q.x * p.y; }
        area = MathF.Abs(area) * 0.5f;
        var b = new ShapeBuilder();
        b.Fan(Vector2.zero, ring);
        Assert.Equal(area, Ink(b), 0.02f * area);
        // Faded corners lie on the outer side of the outline only: none inside the inner pentagon the seams cross.
        foreach (var v in b.Vertices.ToArray())
            if (v.coverage < 1f) Assert.True(MathF.Sqrt(v.x * v.x + v.y * v.y) > 40f * MathF.Cos(MathF.PI / 5f) - 0.6f, $"({v.x}, {v.y}) fades inside the star");
    }

    [Fact]
    public void A_triangle_fills_the_same_whichever_way_its_corners_turn()
    {
        var a = new Vector2(0, 0); var p = new Vector2(100, 0); var q = new Vector2(0, 80);
        var cw = new ShapeBuilder(); cw.Triangle(a, p, q);
        var ccw = new ShapeBuilder(); ccw.Triangle(a, q, p);
        Assert.Equal(4000f, Ink(cw), 40f);
        Assert.Equal(Ink(cw), Ink(ccw), 0.01f);
    }

    [Fact]
    public void A_quarter_ring_from_zero_degrees_lies_right_and_below_its_centre()
    {
        var b = new ShapeBuilder();
        b.Ring(new Vector2(0, 0), 20, 30, 0, 90);
        Assert.Equal(MathF.PI * (30 * 30 - 20 * 20) / 4, Ink(b), 20f);
        foreach (var v in b.Vertices.ToArray())
        {
            float d = MathF.Sqrt(v.x * v.x + v.y * v.y);
            Assert.InRange(d, 19.49f, 30.51f);
            // Only the curved edges may fade outwards; the straight ends must not spill past 0 or
            // 90 degrees.
            Assert.True(v.x >= -0.01f && v.y >= -0.01f, $"({v.x}, {v.y}) is outside the quarter");
        }
    }

    [Fact]
    public void A_stroke_covers_the_band_inside_the_edge()
    {
        var b = new ShapeBuilder();
        b.RoundedRectStroke(new Rect(0, 0, 100, 50), 0, 4);
        // The band is 4 wide on all sides, so the hole is 92 by 42 and 5000 - 3864 leaves 1136.
        Assert.Equal(100 * 50 - 92 * 42, Ink(b), 15f);
    }

    [Fact]
    public void A_hairline_is_drawn_one_pixel_wide_and_fainter()
    {
        var b = new ShapeBuilder();
        // Width 0.5 over length 100 must still give 50 in total, so a line a full pixel wide has
        // to carry about half coverage.
        b.Line(new Vector2(0, 0), new Vector2(100, 0), 0.5f);
        Assert.Equal(50f, Ink(b), 2f);
    }

    [Fact]
    public void Degenerate_shapes_draw_nothing()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Rect(0, 0, 0, 10), 4);
        b.Circle(new Vector2(5, 5), 0);
        b.Triangle(new Vector2(0, 0), new Vector2(5, 5), new Vector2(10, 10));
        b.Line(new Vector2(3, 3), new Vector2(3, 3), 2);
        b.Ring(new Vector2(0, 0), 5, 10, 30, 30);
        b.RoundedRectStroke(new Rect(0, 0, 10, 10), 2, 0);
        // The six calls share one builder, so a stray vertex from any of them fails the count.
        Assert.Equal(0, b.VertexCount);
    }

    /// <summary>
    /// The angle is a quarter turn; the count must reach the given minimum and not pass 64.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(10f, 3)]
    [InlineData(100f, 8)]
    public void Arcs_get_more_segments_as_they_grow(float radius, int atLeast)
        => Assert.InRange(ShapeBuilder.ArcSegments(radius, MathF.PI / 2), atLeast, 64);
}
