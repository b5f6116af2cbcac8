/*
 * Turns image and label settings into drawing calls, with sizes multiplied by the scale in the
 * draw arguments and colours passed through their Apply. DrawImage works from back to front:
 * shadow, depth base, then one of texture, partial fill or gradient, then outline. Labels go
 * through a layout object kept on the Text: LayOutText fills it, CoverText reads it to report the
 * area the pixels can reach, and DrawText refreshes it before drawing. CoverText does not refresh
 * the layout itself, so LayOutText has to run before it. CoverText and DrawText repeat the same
 * placement arithmetic and must change together, or the reported area stops matching the drawn
 * pixels.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How images and labels are drawn.</summary>
internal static class UiPainter
{
    /// <summary>
    /// Half the shorter side is the largest radius that fits, so a pill in a 100 by 40 rectangle
    /// gets 20, and a Rounded image asking for 30 there is cut to 20 as well.
    /// </summary>
    public static float RadiusOf(Image img, Rect r, float scale) => img.shape switch
    {
        ImageShape.Rounded => MathF.Min(img.cornerRadius * scale, MathF.Min(r.width, r.height) * 0.5f),
        ImageShape.Pill or ImageShape.Circle => MathF.Min(r.width, r.height) * 0.5f,
        _ => 0f,
    };

    public static void DrawImage(Image img, IGraphics g, in GraphicDrawArgs a)
    {
        Rect r = a.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        if (img.shape == ImageShape.Circle)
        {
            // Shrinks to a centred square before the radius, shadow and face are derived from the
            // rectangle: 100 by 40 becomes 40 by 40, moved right by 30.
            float d = MathF.Min(r.width, r.height);
            r = new Rect(r.x + (r.width - d) * 0.5f, r.y + (r.height - d) * 0.5f, d, d);
        }
        Color top = a.Apply(img.color);
        Color bottom = img.gradientBottom is Color gb ? a.Apply(gb) : top;
        float radius = RadiusOf(img, r, a.scale);

        if (img.shadow > 0f)
        {
            float blur = img.shadow * a.scale;
            // Multiplying by the image's own alpha makes the shadow fade out together with the
            // image.
            UiShapes.Shadow(g, r, radius, blur, blur * 0.4f, a.Apply(img.shadowColor) * new Color(1, 1, 1, img.color.a));
        }

        Rect face = r;
        float depth = img.depth * a.scale;
        // The full shape is drawn darker first and a shorter face goes on top, leaving a strip
        // along the bottom: height 40 with depth 4 gives a face 36 high. Depths up to half a
        // pixel, or from half the height upwards, are skipped. Later steps use the face, so the
        // outline does not go round the strip.
        if (depth > 0.5f && depth < r.height * 0.5f)
        {
            UiShapes.RoundedRect(g, r, radius, UiShapes.Darker(bottom, 0.32f));
            face = new Rect(r.x, r.y, r.width, r.height - depth);
        }

        // A texture wins over fill and gradient, and takes only the top colour, as its tint.
        if (img.texture != null)
        {
            DrawTexture(img, g, face, top);
        }
        else if (img.filled && img.fillAmount < 1f)
        {
            DrawFilled(img, g, face, radius, top, bottom);
        }
        else
        {
            UiShapes.RoundedRectGradient(g, face, radius, top, bottom);
        }

        if (img.outlineWidth > 0f && img.outlineColor.a > 0f)
            UiShapes.RoundedRectOutline(g, face, radius, MathF.Max(1f, img.outlineWidth * a.scale), a.Apply(img.outlineColor));
    }

    static void DrawTexture(Image img, IGraphics g, Rect r, Color tint)
    {
        var t = img.texture;
        Rect dest = r;
        if (img.preserveAspect)
        {
            // The smaller ratio fits the whole texture inside: 200 by 100 in a 100 by 100
            // rectangle gives 0.5, so 100 by 50, centred.
            float k = MathF.Min(r.width / t.width, r.height / t.height);
            float w = t.width * k, h = t.height * k;
            dest = new Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
        }
        g.DrawTexture(t, new Rect(0, 0, t.width, t.height), dest, 0f, tint);
    }

    static void DrawFilled(Image img, IGraphics g, Rect r, float radius, Color top, Color bottom)
    {
        float f = Mathf.Clamp01(img.fillAmount);
        if (f <= 0f) return;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fr = new Rect(r.x, r.y, r.width * f, r.height);
                UiShapes.RoundedRectGradient(g, fr, MathF.Min(radius, fr.width * 0.5f), top, bottom);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f;
                var fr = new Rect(r.x, r.yMax - h, r.width, h);
                // Fills upwards from the bottom edge. The colour at the fill's top is what the
                // full gradient has at that height, so at 0.25 it is a quarter of the way from
                // bottom to top and the shading stays put as the amount changes.
                UiShapes.RoundedRectGradient(g, fr, MathF.Min(radius, h * 0.5f), Color.Lerp(bottom, top, f), bottom);
                break;
            }
            default:
                DrawRadial(img, g, r, f, top);
                break;
        }
    }

    static void DrawRadial(Image img, IGraphics g, Rect r, float f, Color c)
    {
        var center = r.center;
        float sweep = 360f * f * (img.fillClockwise ? 1f : -1f);
        if (img.shape is ImageShape.Circle)
        {
            // A counter-clockwise sweep is negative, so the ends are ordered: a quarter turn
            // becomes -90 to 0.
            float start = MathF.Min(0f, sweep), end = MathF.Max(0f, sweep);
            UiShapes.Pie(g, center, r.width * 0.5f, start, end, c);
            return;
        }
        // A square-edged sweep: the fan's rim runs along the rectangle, through each corner it passes.
        Span<Vector2> rim = stackalloc Vector2[8];
        // At most six slots are used: the start, four corners and the end.
        int n = 0;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        float cornerA = MathF.Atan2(hw, hh) * 180f / MathF.PI;   // angle of the top-right corner from twelve o'clock
        ReadOnlySpan<float> corners = stackalloc float[] { cornerA, 180f - cornerA, 180f + cornerA, 360f - cornerA };
        float dir = MathF.Sign(sweep), total = MathF.Abs(sweep);
        rim[n++] = RimPoint(center, hw, hh, 0f);
        for (int i = 0; i < 4; i++)
        {
            float ca = corners[i];   // the same magnitudes either way round, by symmetry
            // Corners are in ascending order, so the rim stays in sequence. On a square, half a
            // turn passes 45 and 135, giving points at 0, 45, 135 and 180 and three triangles. The
            // strict comparison keeps a corner that coincides with the end from being added twice.
            if (ca < total) rim[n++] = RimPoint(center, hw, hh, dir * ca);
        }
        rim[n++] = RimPoint(center, hw, hh, sweep);
        for (int i = 0; i + 1 < n; i++) UiShapes.Triangle(g, center, rim[i], rim[i + 1], c);
    }

    static Vector2 RimPoint(Vector2 c, float hw, float hh, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        // The ray leaves through whichever side it meets first, hence the smaller distance. A
        // direction parallel to a pair of sides never meets them, so that distance becomes
        // MaxValue instead of a division by zero.
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(c.x + dx * t, c.y + dy * t);
    }

    /// <summary>
    /// Fractions of the font size: at size 20 the icon is 22.4 wide and the text starts 29.6 after
    /// the icon's left edge.
    /// </summary>
    const float IconSize = 1.12f, IconGap = 0.36f;

    /// <summary>Breaks the label into lines for this frame's size and box (a no-op while nothing changed).</summary>
    public static void LayOutText(Text t, IGraphics g, in GraphicDrawArgs a)
    {
        var r = a.rect;
        float size = t.fontSize * a.scale;
        // The icon takes a share of the first line; sizes follow the laid-out font size.
        float iconShare = t.icon != IconKind.None ? size * (IconSize + IconGap) : 0f;
        // One width serves the whole label, so the icon's share narrows later lines too; it is
        // kept at 1 or more when the icon outgrows the box.
        t.layout.Update(g, t.text, size, MathF.Max(1f, r.width - iconShare), r.height, t.wordWrap, t.fontStyle, t.lineSpacing, t.resizeTextForBestFit,
            (int)MathF.Round(t.resizeTextMinSize * a.scale), a.scale);
    }

    /// <summary>Where the laid-out label's pixels can fall: its box, widened by lines longer than the box, its shadow and glyph overhang.</summary>
    public static void CoverText(Text t, ref UiLook look, in GraphicDrawArgs a)
    {
        var L = t.layout;
        bool hasIcon = t.icon != IconKind.None;
        if (L.count == 0 && !hasIcon) return;
        var r = a.rect;
        float lead = hasIcon ? L.size * (IconSize + IconGap) : 0f;
        float widest = hasIcon && L.count == 0 ? L.size * IconSize : lead;
        for (int i = 0; i < L.count; i++) widest = MathF.Max(widest, L.widths[i] + (i == 0 ? lead : 0f));
        // Alignment values run row by row in threes: 5 gives column 2 (right) and row 1 (middle).
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float x0 = r.x, x1 = r.xMax;
        if (widest > r.width)
        {
            // Overflow goes away from the aligned edge: a 120 wide line in a 100 wide box reaches
            // 20 past the far side, or 10 past each side when centred.
            float over = widest - r.width;
            if (col == 0) x1 += over; else if (col == 2) x0 -= over; else { x0 -= over * 0.5f; x1 += over * 0.5f; }
        }
        float block = MathF.Max(L.blockHeight, hasIcon ? L.size * IconSize : 0f);
        float y0 = r.y;
        if (row == 1) y0 += (r.height - block) * 0.5f; else if (row == 2) y0 += r.height - block;
        float shadowOffset = t.shadowColor.a > 0f ? MathF.Max(1f, MathF.Round(L.size * 0.07f)) : 0f;
        float margin = MathF.Max(2f, L.size * 0.25f);
        look.Cover(new Rect(x0, MathF.Min(y0, r.y), x1 - x0, MathF.Max(y0 + block + shadowOffset, r.yMax) - MathF.Min(y0, r.y)), margin);
    }

    public static void DrawText(Text t, IGraphics g, in GraphicDrawArgs a)
    {
        var r = a.rect;
        LayOutText(t, g, a);
        var L = t.layout;
        bool hasIcon = t.icon != IconKind.None;
        if (L.count == 0 && !hasIcon) return;
        Color c = a.Apply(t.color);
        // Leaves before the icon is drawn, so a transparent text colour hides the icon too,
        // whatever its own colour.
        if (c.a <= 0f) return;
        Color shadow = t.shadowColor.a > 0f ? a.Apply(t.shadowColor) : Color.clear;
        float shadowOffset = MathF.Max(1f, MathF.Round(L.size * 0.07f));
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y = r.y;
        if (row == 1) y += (r.height - L.blockHeight) * 0.5f;
        else if (row == 2) y += r.height - L.blockHeight;
        float lead = hasIcon ? L.size * (IconSize + IconGap) : 0f;
        if (hasIcon && L.count == 0)
        {
            float isz = L.size * IconSize;
            float x = col == 1 ? r.x + (r.width - isz) * 0.5f : col == 2 ? r.xMax - isz : r.x;
            float iy = row == 1 ? r.y + (r.height - isz) * 0.5f : row == 2 ? r.yMax - isz : r.y;
            IconPainter.Draw(g, t.icon, new Rect(x, iy, isz, isz), a.Apply(t.iconColor));
            return;
        }
        for (int i = 0; i < L.count; i++)
        {
            string line = L.lines[i];
            float extra = i == 0 ? lead : 0f;
            // An empty first line still draws its icon, and an empty later line draws nothing but
            // still advances y below.
            if (line.Length > 0 || extra > 0f)
            {
                float x = r.x;
                float w = L.widths[i] + extra;
                if (col == 1) x += (r.width - w) * 0.5f;
                else if (col == 2) x += r.width - w;
                if (extra > 0f)
                {
                    float isz = L.size * IconSize;
                    var box = new Rect(MathF.Round(x), MathF.Round(y + (L.size - isz) * 0.5f), isz, isz);
                    if (shadow.a > 0f) IconPainter.Draw(g, t.icon, new Rect(box.x, box.y + shadowOffset, isz, isz), shadow, true);
                    IconPainter.Draw(g, t.icon, box, a.Apply(t.iconColor));
                    x += extra;
                }
                // Whole-pixel positions are taken after alignment; the shadow goes first so that
                // the text covers it.
                var p = new Vector2(MathF.Round(x), MathF.Round(y));
                if (line.Length > 0)
                {
                    if (shadow.a > 0f) g.DrawText(line, new Vector2(p.x, p.y + shadowOffset), L.size, shadow, t.fontStyle);
                    g.DrawText(line, p, L.size, c, t.fontStyle);
                }
            }
            y += L.lineAdvance;
        }
    }
}
