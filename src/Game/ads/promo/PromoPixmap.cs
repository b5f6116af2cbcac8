/*
 * A small software canvas. Each shape works out how much of a pixel it covers, from 0 to 1, and
 * passes that to Blend, which lays the colour over what is already there, so the order of calls is
 * the order of layers. Coordinates are in pixels, with the centre of pixel x at x + 0.5.
 * RoundCorners edits alpha directly and belongs after the shapes, because later painting could
 * fill the corners again. BlurredCopy makes a separate picture, and ToPixels exports the result
 * with its rows flipped.
 */
namespace Game;

/// <summary>
/// A picture being painted for the studio's store art: soft-edged shapes blended over each other in float colour,
/// rows counted from the top, turned into a texture at the end.
/// </summary>
public sealed class PromoPixmap
{
    public readonly int width, height;
    /// <summary>
    /// Row by row from the top, at y * width + x, with colour not premultiplied by alpha. It starts
    /// fully transparent.
    /// </summary>
    readonly Color[] _px;

    public PromoPixmap(int width, int height)
    {
        this.width = width;
        this.height = height;
        _px = new Color[width * height];
    }

    public void VerticalGradient(Color top, Color bottom, float y0 = 0f, float y1 = -1f)
    {
        // A negative y1, the default, means down to the bottom edge.
        if (y1 < 0f) y1 = height;
        for (int y = Math.Max(0, (int)y0); y < Math.Min(height, (int)MathF.Ceiling(y1)); y++)
        {
            var c = Color.Lerp(top, bottom, (y - y0) / MathF.Max(1f, y1 - y0));
            for (int x = 0; x < width; x++) Blend(x, y, c, 1f);
        }
    }

    public void Rect(float x0, float y0, float x1, float y1, Color c)
    {
        for (int y = Math.Max(0, (int)y0); y < Math.Min(height, (int)MathF.Ceiling(y1)); y++)
        {
            float cy = Coverage1(y, y0, y1);
            for (int x = Math.Max(0, (int)x0); x < Math.Min(width, (int)MathF.Ceiling(x1)); x++)
                Blend(x, y, c, cy * Coverage1(x, x0, x1));
        }
    }

    public void Circle(float cx, float cy, float r, Color c)
    {
        // One extra pixel on each side leaves room for the soft edge.
        Bounds(cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1, out int xa, out int ya, out int xb, out int yb);
        for (int y = ya; y < yb; y++)
            for (int x = xa; x < xb; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // The edge is a ramp one pixel wide around the radius: full at r - 0.5, half at r,
                // nothing at r + 0.5.
                Blend(x, y, c, Mathf.Clamp01(r - d + 0.5f));
            }
    }

    /// <summary>A soft radial light: full strength at the centre, fading out to nothing at the radius.</summary>
    public void Glow(float cx, float cy, float r, Color c, float strength = 1f)
    {
        Bounds(cx - r, cy - r, cx + r, cy + r, out int xa, out int ya, out int xb, out int yb);
        for (int y = ya; y < yb; y++)
            for (int x = xa; x < xb; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                if (d >= 1f) continue;
                // Squared falloff: halfway out, the light is down to a quarter of its strength.
                float k = (1f - d) * (1f - d);
                Blend(x, y, c, k * strength);
            }
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        float h = thickness * 0.5f;
        Bounds(MathF.Min(x0, x1) - h - 1, MathF.Min(y0, y1) - h - 1, MathF.Max(x0, x1) + h + 1, MathF.Max(y0, y1) + h + 1,
            out int xa, out int ya, out int xb, out int yb);
        // The floor on len2 avoids dividing zero by zero when both ends coincide; the line then
        // becomes a round dot as wide as its thickness.
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(1e-6f, dx * dx + dy * dy);
        for (int y = ya; y < yb; y++)
            for (int x = xa; x < xb; x++)
            {
                float px = x + 0.5f - x0, py = y + 0.5f - y0;
                // Position of the nearest point along the segment. Clamping it to the ends is what
                // makes the caps round.
                float t = Mathf.Clamp01((px * dx + py * dy) / len2);
                float ex = px - t * dx, ey = py - t * dy;
                Blend(x, y, c, Mathf.Clamp01(h - MathF.Sqrt(ex * ex + ey * ey) + 0.5f));
            }
    }

    /// <summary>A filled polygon (any winding), edges smoothed by sampling each pixel on a 4 × 4 grid.</summary>
    public void Polygon(Color c, params Vector2[] pts)
    {
        if (pts.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.x); minY = MathF.Min(minY, p.y); maxX = MathF.Max(maxX, p.x); maxY = MathF.Max(maxY, p.y); }
        Bounds(minX, minY, maxX + 1, maxY + 1, out int xa, out int ya, out int xb, out int yb);
        for (int y = ya; y < yb; y++)
            for (int x = xa; x < xb; x++)
            {
                int inside = 0;
                // Sixteen samples a pixel, so coverage moves in steps of 1/16: 8 hits give 0.5.
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Inside(pts, x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) inside++;
                if (inside > 0) Blend(x, y, c, inside / 16f);
            }
    }

    /// <summary>A rounded rectangle with a vertical gradient.</summary>
    public void RoundedRect(float x0, float y0, float x1, float y1, float radius, Color top, Color bottom)
    {
        Bounds(x0 - 1, y0 - 1, x1 + 1, y1 + 1, out int xa, out int ya, out int xb, out int yb);
        for (int y = ya; y < yb; y++)
        {
            var c = Color.Lerp(top, bottom, (y + 0.5f - y0) / MathF.Max(1f, y1 - y0));
            for (int x = xa; x < xb; x++) Blend(x, y, c, RoundedCoverage(x + 0.5f, y + 0.5f, x0, y0, x1, y1, radius));
        }
    }

    /// <summary>Rows of hills: a wavy top edge filled down to the bottom.</summary>
    public void Hills(float baseY, float amplitude, float wavelength, float phase, Color top, Color bottom)
    {
        for (int x = 0; x < width; x++)
        {
            // The two waves weigh 0.6 and 0.4, so the edge stays within amplitude of baseY. Their
            // different frequencies keep the hills from looking regular. The wavelength must not
            // be zero.
            float edge = baseY - amplitude * (0.6f * MathF.Sin(x / wavelength * 6.283f + phase) + 0.4f * MathF.Sin(x / wavelength * 2.7f + phase * 1.7f));
            for (int y = Math.Max(0, (int)edge); y < height; y++)
            {
                // Only the row holding the edge is partly covered: an edge at 10.3 gives row 10 a
                // coverage of 0.7.
                float cov = y == (int)edge ? 1f - (edge - (int)edge) : 1f;
                Blend(x, y, Color.Lerp(top, bottom, (y - edge) / MathF.Max(1f, height - edge)), cov);
            }
        }
    }

    /// <summary>Darkens towards the corners, as store art is framed.</summary>
    public void Vignette(float strength)
    {
        float cx = width * 0.5f, cy = height * 0.5f, maxD = MathF.Sqrt(cx * cx + cy * cy);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / maxD;
                // Grows with the square of the distance: nothing at the centre, a quarter of
                // strength halfway, about full strength in the corners.
                Blend(x, y, Color.black, strength * d * d);
            }
    }

    /// <summary>Makes everything outside a rounded rectangle of the whole picture see-through, so a picture keeps soft corners.</summary>
    public void RoundCorners(float radius)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float k = RoundedCoverage(x + 0.5f, y + 0.5f, 0, 0, width, height, radius);
                if (k < 1f) _px[y * width + x].a *= k;
            }
    }

    /// <summary>A smaller, blurred and darkened copy: a background that sits behind text.</summary>
    public PromoPixmap BlurredCopy(int w, int h, int radius, float darken)
    {
        var small = new PromoPixmap(w, h);
        // Take the middle of the picture at the copy's shape, so nothing is squeezed.
        float aspect = w / (float)h;
        // The largest centred area with the copy's proportions: a square copy of a 200 × 100
        // picture takes 100 × 100, starting at x = 50.
        float srcW = MathF.Min(width, height * aspect), srcH = srcW / aspect;
        float sx0 = (width - srcW) * 0.5f, sy0 = (height - srcH) * 0.5f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                small._px[y * w + x] = _px[(int)(sy0 + (y + 0.5f) * srcH / h) * width + (int)(sx0 + (x + 0.5f) * srcW / w)];
        // Three box blurs in a row come close to a smooth Gaussian blur, without the blocky look
        // of a single one.
        for (int pass = 0; pass < 3; pass++) small.BoxBlur(radius);
        for (int i = 0; i < small._px.Length; i++)
        {
            var c = small._px[i];
            // Alpha is forced to 1, so the copy is opaque even if the source had rounded corners.
            small._px[i] = new Color(c.r * (1f - darken), c.g * (1f - darken), c.b * (1f - darken), 1f);
        }
        return small;
    }

    /// <summary>
    /// Row 0 here is the top but goes last in the result: in a picture 3 rows high, row 0 lands in
    /// row 2.
    /// </summary>
    public Color32[] ToPixels()
    {
        var result = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                result[(height - 1 - y) * width + x] = _px[y * width + x];
        return result;
    }

    // ----- helpers -----

    void Blend(int x, int y, Color c, float coverage)
    {
        // Standard "over" blending; dividing by outA keeps the stored colour unpremultiplied.
        // Half-covering red on an empty pixel stores pure red with alpha 0.5, not a darker red.
        // There is no range check: callers must pass x and y inside the picture.
        float a = c.a * coverage;
        if (a <= 0f) return;
        ref var d = ref _px[y * width + x];
        float outA = a + d.a * (1f - a);
        if (outA <= 0f) return;
        d = new Color((c.r * a + d.r * d.a * (1f - a)) / outA, (c.g * a + d.g * d.a * (1f - a)) / outA,
            (c.b * a + d.b * d.a * (1f - a)) / outA, outA);
    }

    /// <summary>
    /// Blurs rows, then columns, which equals a square blur for far fewer reads: radius 4 takes 9 +
    /// 9 samples a pixel instead of 81. The results go to tmp because neighbours still need the
    /// unblurred values.
    /// </summary>
    void BoxBlur(int r)
    {
        var tmp = new Color[_px.Length];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                tmp[y * width + x] = Average(x, y, r, 0);
        Array.Copy(tmp, _px, tmp.Length);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                tmp[y * width + x] = Average(x, y, 0, r);
        Array.Copy(tmp, _px, tmp.Length);
    }

    Color Average(int x, int y, int rx, int ry)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -ry; dy <= ry; dy++)
            for (int dx = -rx; dx <= rx; dx++)
            {
                // Clamping repeats the border pixels, so edges do not darken and n is the same for
                // each pixel.
                var c = _px[Math.Clamp(y + dy, 0, height - 1) * width + Math.Clamp(x + dx, 0, width - 1)];
                r += c.r; g += c.g; b += c.b; n++;
            }
        return new Color(r / n, g / n, b / n, 1f);
    }

    /// <summary>
    /// Turns a shape's extent into pixel ranges with exclusive ends, clamped to the picture. A
    /// shape wholly outside gets an empty range, and that is what keeps Blend's index valid.
    /// </summary>
    void Bounds(float x0, float y0, float x1, float y1, out int xa, out int ya, out int xb, out int yb)
    {
        xa = Math.Clamp((int)MathF.Floor(x0), 0, width);
        ya = Math.Clamp((int)MathF.Floor(y0), 0, height);
        xb = Math.Clamp((int)MathF.Ceiling(x1), 0, width);
        yb = Math.Clamp((int)MathF.Ceiling(y1), 0, height);
    }

    /// <summary>
    /// Length of pixel i's overlap with the span from a to b: for a span starting at 2.25, pixel 2
    /// gives 0.75. Spans that miss it come out negative and clamp to 0.
    /// </summary>
    static float Coverage1(int i, float a, float b) => Mathf.Clamp01(MathF.Min(i + 1, b) - MathF.Max(i, a));

    static float RoundedCoverage(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        // qx and qy measure how far the point lies past the corner circles' centres, and are zero
        // in the middle. With radius 10 and a corner at 0,0, the point 0.5,0.5 gives 9.5 each, a
        // distance of 13.4, so it is 3.4 outside and gets no coverage.
        float qx = MathF.Max(MathF.Max(x0 + r - px, px - (x1 - r)), 0f);
        float qy = MathF.Max(MathF.Max(y0 + r - py, py - (y1 - r)), 0f);
        float outside = MathF.Sqrt(qx * qx + qy * qy) - r;
        float edge = MathF.Max(MathF.Max(x0 - px, px - x1), MathF.Max(y0 - py, py - y1));
        return Mathf.Clamp01(0.5f - MathF.Max(outside, edge));
    }

    static bool Inside(Vector2[] pts, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            // Casts a ray to the right and flips the answer at each edge it crosses. The first
            // test requires the two ends on different sides of y, so the division cannot be by
            // zero.
            if ((pts[i].y > y) != (pts[j].y > y) && x < (pts[j].x - pts[i].x) * (y - pts[i].y) / (pts[j].y - pts[i].y) + pts[i].x)
                inside = !inside;
        }
        return inside;
    }
}
