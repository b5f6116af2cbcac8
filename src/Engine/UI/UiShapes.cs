using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shapes built from the backend's primitives, in window pixels. Angles are degrees measured clockwise from
/// twelve o'clock. Pieces never overlap, so a translucent shape has an even colour.
/// </summary>
public static class UiShapes
{
    /// <summary>A triangle in any winding; handed to the backend counter-clockwise as seen on screen.</summary>
    public static void Triangle(IGraphics g, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.a <= 0f) return;
        float cross = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        if (cross > 0f) g.FillTriangle(a, c, b, color);
        else if (cross < 0f) g.FillTriangle(a, b, c, color);
    }

    /// <summary>A convex quadrilateral, corners in order around it, as one shape.</summary>
    public static void Quad(IGraphics g, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        if (color.a <= 0f) return;
        Span<Vector2> ring = stackalloc Vector2[4];
        ring[0] = a; ring[1] = b; ring[2] = c; ring[3] = d;
        g.FillFan(new Vector2((a.x + b.x + c.x + d.x) * 0.25f, (a.y + b.y + c.y + d.y) * 0.25f), ring, color);
    }

    public static Vector2 OnCircle(Vector2 center, float radius, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        return new Vector2(center.x + MathF.Sin(rad) * radius, center.y - MathF.Cos(rad) * radius);
    }

    /// <summary>A band between two radii, from one angle to another (a pie when the inner radius is zero).</summary>
    public static void Arc(IGraphics g, Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color)
    {
        if (color.a <= 0f || outerRadius <= 0f || endDeg == startDeg) return;
        // Plain triangles in one run: the backend joins the pieces without seams and softens only the outline.
        innerRadius = MathF.Max(0f, innerRadius);
        int n = Segments(outerRadius, endDeg - startDeg);
        float step = (endDeg - startDeg) / n;
        Vector2 o0 = OnCircle(center, outerRadius, startDeg), i0 = OnCircle(center, innerRadius, startDeg);
        for (int s = 1; s <= n; s++)
        {
            float a = startDeg + step * s;
            Vector2 o1 = OnCircle(center, outerRadius, a);
            if (innerRadius <= 0.01f) Triangle(g, center, o0, o1, color);
            else
            {
                Vector2 i1 = OnCircle(center, innerRadius, a);
                TwoTriangles(g, i0, o0, o1, i1, color);
                i0 = i1;
            }
            o0 = o1;
        }
    }

    static int Segments(float radius, float sweep)
    {
        int n = (int)MathF.Ceiling(MathF.Abs(sweep) / 360f * Math.Clamp(radius * 0.9f, 12f, 72f));
        return Math.Max(2, n);
    }

    /// <summary>A filled pie slice.</summary>
    public static void Pie(IGraphics g, Vector2 center, float radius, float startDeg, float endDeg, Color color)
        => Arc(g, center, 0f, radius, startDeg, endDeg, color);

    /// <summary>A full ring (a circle outline drawn inside the radius).</summary>
    public static void Ring(IGraphics g, Vector2 center, float radius, float thickness, Color color)
        => Arc(g, center, radius - thickness, radius, 0f, 360f, color);

    /// <summary>A filled rectangle with rounded corners; the radius is clamped to half the shorter side.</summary>
    public static void RoundedRect(IGraphics g, Rect r, float radius, Color color)
    {
        if (color.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (radius < 0.75f) g.FillRect(r, color);
        else g.FillRoundedRect(r, radius, color);
    }

    /// <summary>
    /// A rounded rectangle shaded from one colour at the top to another at the bottom. The straight middle is one
    /// gradient; the rounded rows are thin bands whose ends follow the corner curve (so pills and circles shade too).
    /// </summary>
    public static void RoundedRectGradient(IGraphics g, Rect r, float radius, Color top, Color bottom)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        if (top == bottom) { RoundedRect(g, r, radius, top); return; }
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (radius < 0.75f) { g.FillGradient(r, top, bottom); return; }
        g.FillRoundedRectGradient(r, radius, top, bottom);
    }

    /// <summary>The gradient rounded rectangle from plain pieces: a gradient for the middle and thin bands for the caps.</summary>
    public static void RoundedRectGradientBands(IGraphics g, Rect r, float radius, Color top, Color bottom)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        if (radius < 0.75f) { g.FillGradient(r, top, bottom); return; }
        float y0 = r.y, y1 = r.yMax, h = r.height;
        float mid = h - 2f * radius;
        if (mid > 0.01f) g.FillGradient(new Rect(r.x, y0 + radius, r.width, mid), Color.Lerp(top, bottom, radius / h), Color.Lerp(top, bottom, (h - radius) / h));
        int bands = Math.Clamp((int)MathF.Ceiling(radius / 2.5f), 3, 24);
        for (int i = 0; i < bands; i++)
        {
            float a = radius * i / bands, b = radius * (i + 1) / bands;   // depth into the cap from the outer edge
            float ia = CornerInset(radius, a), ib = CornerInset(radius, b);
            // Top cap: rows from y0 + a to y0 + b.
            var ct = Color.Lerp(top, bottom, ((a + b) * 0.5f) / h);
            TwoTriangles(g, new Vector2(r.x + ia, y0 + a), new Vector2(r.xMax - ia, y0 + a), new Vector2(r.xMax - ib, y0 + b), new Vector2(r.x + ib, y0 + b), ct);
            var cb = Color.Lerp(top, bottom, (h - (a + b) * 0.5f) / h);
            TwoTriangles(g, new Vector2(r.x + ib, y1 - b), new Vector2(r.xMax - ib, y1 - b), new Vector2(r.xMax - ia, y1 - a), new Vector2(r.x + ia, y1 - a), cb);
        }
    }

    static void TwoTriangles(IGraphics g, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(g, a, b, c, color);
        Triangle(g, a, c, d, color);
    }

    // How far the rounded edge is set in at a given depth into a corner of that radius.
    static float CornerInset(float radius, float depth)
    {
        float d = radius - depth;
        return radius - MathF.Sqrt(MathF.Max(0f, radius * radius - d * d));
    }

    /// <summary>An outline drawn inside the rectangle's edge.</summary>
    public static void RoundedRectOutline(IGraphics g, Rect r, float radius, float thickness, Color color)
    {
        if (color.a <= 0f || thickness <= 0f || r.width <= 0f || r.height <= 0f) return;
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        thickness = MathF.Min(thickness, MathF.Min(r.width, r.height) * 0.5f);
        g.StrokeRoundedRect(r, radius, thickness, color);
    }

    /// <summary>A soft shadow under a rounded shape: stacked widening layers, thinner towards the edge.</summary>
    public static void Shadow(IGraphics g, Rect r, float radius, float blur, float offsetY, Color color)
    {
        if (blur <= 0f || color.a <= 0f) return;
        const int layers = 4;
        var layer = color.WithAlpha(color.a / layers);
        for (int i = layers; i >= 1; i--)
        {
            float grow = blur * i / layers * 0.7f;
            var lr = new Rect(r.x - grow, r.y - grow + offsetY, r.width + 2f * grow, r.height + 2f * grow);
            RoundedRect(g, lr, radius + grow, layer);
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Line(IGraphics g, Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (color.a <= 0f) return;
        Vector2 d = b - a;
        float len = d.magnitude;
        if (len < 1e-4f) { g.FillCircle(a, thickness * 0.5f, color); return; }
        // One capsule outline: half a circle round each end, so a see-through line has no darker overlaps.
        float rad = thickness * 0.5f;
        int half = Math.Clamp((int)MathF.Ceiling(rad * 0.8f), 3, 16);
        Span<Vector2> ring = stackalloc Vector2[2 * (half + 1)];
        float baseDeg = MathF.Atan2(d.x, -d.y) * (180f / MathF.PI);   // direction a→b, clockwise from twelve o'clock
        for (int i = 0; i <= half; i++)
        {
            ring[i] = OnCircle(b, rad, baseDeg - 90f + 180f * i / half);
            ring[half + 1 + i] = OnCircle(a, rad, baseDeg + 90f + 180f * i / half);
        }
        g.FillFan(new Vector2((a.x + b.x) * 0.5f, (a.y + b.y) * 0.5f), ring, color);
    }

    /// <summary>A convex polygon filled from its first corner.</summary>
    public static void ConvexPolygon(IGraphics g, ReadOnlySpan<Vector2> points, Color color)
    {
        if (color.a <= 0f || points.Length < 3) return;
        Vector2 c = default;
        for (int i = 0; i < points.Length; i++) c += points[i];
        g.FillFan(c / points.Length, points, color);
    }

    /// <summary>A shape that is convex as seen from a centre point (stars), filled as a fan from that point.</summary>
    public static void Fan(IGraphics g, Vector2 center, ReadOnlySpan<Vector2> ring, Color color)
    {
        if (color.a <= 0f || ring.Length < 3) return;
        g.FillFan(center, ring, color);
    }

    public static Color Darker(Color c, float k) => new(c.r * (1f - k), c.g * (1f - k), c.b * (1f - k), c.a);
    public static Color Lighter(Color c, float k) => new(c.r + (1f - c.r) * k, c.g + (1f - c.g) * k, c.b + (1f - c.b) * k, c.a);
}
