/*
 * Paints a test page for judging the 2D backend by eye, redrawn in full on each visible frame.
 * RenderUI puts text down the left side and shapes, lines, textures and clipping to the right of x
 * 820. Positions are fixed pixels and do not scale; only the background follows the window. The
 * one resource it keeps is the arrow texture, which MakeArrow builds for the first visible frame.
 */
using Engine;
using Engine.Rendering;

namespace WindowCheck;

/// <summary>Every 2D primitive the backend draws, laid out on one page: text sizes, shapes, windings, textures, clipping.</summary>
public sealed class ShapeSheet : EngineSystem
{
    /// <summary>
    /// Starts false, so the sheet draws nothing until a caller turns it on.
    /// </summary>
    public bool visible;
    Texture2D _arrow;

    public override void RenderUI(IGraphics g)
    {
        if (!visible) return;
        float w = g.Width;
        g.FillGradient(new Rect(0, 0, w, g.Height), Color.RGB(246, 247, 251), Color.RGB(226, 231, 242));
        var ink = Color.RGB(28, 34, 48);
        var soft = Color.RGB(96, 106, 128);

        float y = 16;
        int[] sizes = { 10, 12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 64 };
        foreach (int sz in sizes)
        {
            g.DrawText($"{sz}px  The quick brown fox jumps over the lazy dog", new Vector2(20, y), sz, ink, FontStyle.Normal);
            // Line height is 1.25 times the size. The sizes add up to 326, so y ends at 16 + 407.5
            // = 423.5, and the text below is placed from there.
            y += sz * 1.25f;
        }
        g.DrawText("Bold 28px: Settings \u00b7 Continue \u00b7 Shop", new Vector2(20, y + 4), 28, ink, FontStyle.Bold);
        g.DrawText("Latin-1: \u00c0\u00e9\u00ee\u00f5\u00fc \u00f1 \u00e7 \u00df \u00a9 \u00bd \u20ac 9,99 \u2026 \u201cquoted\u201d \u2014 \u2713", new Vector2(20, y + 40), 24, soft, FontStyle.Normal);

        string multi = "Multi-line text\nmeasured and drawn\nby the same layout";
        // The tinted box comes from measuring and the text from drawing, so any disagreement
        // between the two shows as text outside the box.
        var box = g.MeasureText(multi, 22, FontStyle.Normal);
        var at = new Vector2(20, y + 84);
        g.FillRect(new Rect(at.x, at.y, box.x, box.y), new Color(0.2f, 0.5f, 1f, 0.12f));
        // Grown by one pixel on each side so that the outline lies around the measured area, not
        // over it.
        g.StrokeRoundedRect(new Rect(at.x - 1, at.y - 1, box.x + 2, box.y + 2), 0, 1, new Color(0.2f, 0.5f, 1f, 0.8f));
        g.DrawText(multi, at, 22, ink, FontStyle.Normal);

        float x0 = 820;
        float[] radii = { 0, 4, 12, 30 };
        for (int i = 0; i < radii.Length; i++)
            g.FillRoundedRect(new Rect(x0 + i * 110, 20, 96, 64), radii[i], Color.RGB(64, 116, 232));
        // A radius of 20 is half the height of 40, the limit at which the ends become half
        // circles.
        g.FillRoundedRect(new Rect(x0 + 440, 32, 100, 40), 20, Color.RGB(222, 66, 84));
        float[] thick = { 1, 2, 4, 8 };
        for (int i = 0; i < thick.Length; i++)
            g.StrokeRoundedRect(new Rect(x0 + i * 110, 100, 96, 64), 16, thick[i], Color.RGB(28, 34, 48));
        float[] circles = { 3, 8, 20, 34 };
        float cx = x0 + 10;
        // Here cx is the left edge of the next circle. The first, with radius 3, is centred at 833
        // and moves cx from 830 to 856, which leaves a gap of 20.
        foreach (float r in circles) { g.FillCircle(new Vector2(cx + r, 224), r, Color.RGB(52, 166, 178)); cx += r * 2 + 20; }
        g.FillRing(new Vector2(x0 + 330, 224), 22, 34, 0, 360, Color.RGB(250, 204, 64));
        g.FillRing(new Vector2(x0 + 420, 224), 22, 34, -90, 135, Color.RGB(140, 104, 210));
        // An inner radius of 0 closes the hole, so the ring turns into a quarter disc.
        g.FillRing(new Vector2(x0 + 510, 224), 0, 34, 0, 90, Color.RGB(244, 140, 52));

        // Both windings must fill.
        g.FillTriangle(new Vector2(x0, 340), new Vector2(x0 + 50, 270), new Vector2(x0 + 100, 340), Color.RGB(222, 66, 84));
        // Lists its corners in the opposite turning direction to the triangle before it.
        g.FillTriangle(new Vector2(x0 + 120, 340), new Vector2(x0 + 220, 340), new Vector2(x0 + 170, 270), Color.RGB(64, 116, 232));
        float[] lw = { 0.5f, 1, 2, 5 };
        for (int i = 0; i < lw.Length; i++)
            g.DrawLine(new Vector2(x0 + 250 + i * 70, 340), new Vector2(x0 + 300 + i * 70, 272), lw[i], ink);

        // Built once and kept, so later frames reuse the same texture.
        _arrow ??= MakeArrow();
        g.DrawTexture(_arrow, new Rect(0, 0, 16, 16), new Rect(x0, 370, 96, 96), 0, Color.white);
        g.DrawTexture(_arrow, new Rect(0, 0, 16, 16), new Rect(x0 + 120, 370, 96, 96), 30, Color.white);
        // Takes an 8 by 8 quarter of the picture, so each texel covers 12 pixels instead of 6.
        g.DrawTexture(_arrow, new Rect(0, 0, 8, 8), new Rect(x0 + 240, 370, 96, 96), 0, Color.white);
        g.DrawText("top half red: rows are the right way up", new Vector2(x0 + 350, 400), 16, soft, FontStyle.Normal);

        var outer = new Rect(x0, 490, 260, 120);
        g.StrokeRoundedRect(outer, 0, 1, soft);
        g.BeginClip(outer);
        g.FillCircle(new Vector2(x0 + 40, 550), 90, Color.RGB(250, 204, 64));
        var inner = new Rect(x0 + 150, 450, 200, 120);
        // The inner clip narrows the outer one. Their overlap is x 970 to 1080 and y 490 to 570,
        // and the larger purple rectangle should fill exactly that.
        g.BeginClip(inner);
        g.FillRect(new Rect(x0 + 100, 400, 400, 300), new Color(0.55f, 0.4f, 0.8f, 0.85f));
        g.EndClip();
        // Drawn after the inner clip ends, so only the outer box limits it: the circle reaches y
        // 630 and is cut at 610.
        g.FillCircle(new Vector2(x0 + 230, 600), 30, Color.RGB(222, 66, 84));
        g.EndClip();
        g.DrawText("nested clip: purple only inside both boxes", new Vector2(x0 + 280, 540), 16, soft, FontStyle.Normal);
    }

    /// <summary>A 16x16 picture: red top half with a white arrow pointing up, blue bottom half.</summary>
    static Texture2D MakeArrow()
    {
        // Point filtering keeps hard texel edges when the small picture is enlarged.
        var t = new Texture2D(16, 16) { filterMode = FilterMode.Point };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // y counts from the bottom, as texture rows are stored.
                bool top = y >= 8;
                var c = top ? Color.RGB(222, 66, 84) : Color.RGB(64, 116, 232);
                int fromTop = 15 - y;
                // The head widens by one texel per side on each row down: two texels at row 2 (x 7
                // and 8), twelve at row 7 (x 2 to 13). The shaft then takes x 6 to 9 down to row
                // 13, which reaches into the blue half.
                bool arrow = (fromTop >= 2 && fromTop <= 7 && Math.Abs(x - 7.5f) <= fromTop - 1.5f) || (fromTop > 7 && fromTop <= 13 && x >= 6 && x <= 9);
                t.SetPixel(x, y, arrow ? Color.white : c);
            }
        t.Apply();
        return t;
    }
}
