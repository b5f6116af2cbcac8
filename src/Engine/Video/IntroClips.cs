/*
 * Builds a title movie as a VideoClip whose frames are computed, not stored. Title checks its
 * arguments and captures them in a delegate; the clip calls it with a time and an area, and
 * DrawTitleFrame paints that moment. No state passes from one frame to the next, so frames may be
 * painted in any order, repeated, or painted on a worker thread. The layers go back to front, so
 * the order of the drawing calls matters. The alpha argument is multiplied into the colours
 * through Fade.
 */
using Engine.Rendering;

namespace Engine.Video;

/// <summary>Ready-made procedural movies for a game's opening.</summary>
public static class IntroClips
{
    const int StarCount = 72;
    const int RayCount = 12;
    /// <summary>
    /// The circles have radii from 70 to 520 units and overlap at the centre. At 0.024 alpha each,
    /// ordinary blending adds 16 of them up to about 0.32 there, so more steps also make the glow
    /// stronger.
    /// </summary>
    const int GlowSteps = 16;

    static readonly Color SkyTop = Color.Hex("#070B24");
    static readonly Color SkyTopLate = Color.Hex("#111845");
    static readonly Color SkyBottom = Color.Hex("#2B0D45");
    static readonly Color SkyBottomLate = Color.Hex("#4E1B5E");
    static readonly Color Glow = Color.Hex("#FF6A3D");
    static readonly Color Accent = Color.Hex("#FF8A4C");
    static readonly Color TitleColor = Color.Hex("#FFF5E6");
    static readonly Color StarColor = Color.Hex("#CFE0FF");

    /// <summary>
    /// A title card of about three seconds: stars rush out of a glowing horizon, rings pulse, and the title zooms
    /// in, lands with a small overshoot and gets an underline and an optional subtitle, then the picture fades to black.
    /// </summary>
    public static VideoClip Title(string title, string subtitle = null, double seconds = 3.0, string name = "Intro")
    {
        if (string.IsNullOrWhiteSpace(title)) throw new ArgumentException("The intro needs a title to show.", nameof(title));
        // The comparison is negated so that NaN, which fails every comparison, is refused along
        // with short lengths.
        if (!(seconds >= 1.5) || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The intro needs at least 1.5 seconds to play its title.");
        float length = (float)seconds;
        // A blank subtitle becomes null, so the frame code needs only a null test.
        string sub = string.IsNullOrWhiteSpace(subtitle) ? null : subtitle;
        return new VideoClip(name, seconds, (g, r, t, a) => DrawTitleFrame(g, r, t, a, length, title, sub));
    }

    /// <summary>
    /// The entrances below run at fixed seconds. The length moves only the sky's colour blend and
    /// the closing fade, so a longer movie holds the finished title longer.
    /// </summary>
    static void DrawTitleFrame(IGraphics g, Rect r, float t, float alpha, float length, string title, string subtitle)
    {
        // Sizes are written for a picture 720 high: k is 1 there and 1.5 at 1080.
        float k = r.height / 720f;
        float u = Mathf.Clamp01(t / length);
        var center = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.47f);
        // At 1280x720 this is about 910, while the farthest corner is about 745 from the centre,
        // so stars are outside the picture when they start over.
        float reach = MathF.Sqrt(r.width * r.width + r.height * r.height) * 0.62f;

        g.FillGradient(r, Fade(Color.Lerp(SkyTop, SkyTopLate, u), alpha), Fade(Color.Lerp(SkyBottom, SkyBottomLate, u), alpha));

        // A warm glow behind the title, breathing slowly.
        float breathe = 1f + 0.06f * MathF.Sin(t * 2.4f);
        for (int i = GlowSteps; i >= 1; i--)
            g.FillCircle(center, (40f + i * 30f) * k * breathe, Fade(Glow, 0.024f * alpha));

        // Light rays turning around the centre.
        float spin = t * 9f * Mathf.Deg2Rad;
        float rayAlpha = 0.035f * alpha * Mathf.Clamp01(t * 2f);
        for (int i = 0; i < RayCount; i++)
        {
            float a0 = spin + i * (2f * MathF.PI / RayCount);
            // Each ray is 0.05 to 0.09 radians wide, about 3 to 5 degrees, out of the 30 between
            // neighbours.
            float a1 = a0 + 0.05f + 0.04f * Hash(i, 7);
            var p0 = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * reach * 1.3f;
            var p1 = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * reach * 1.3f;
            g.FillTriangle(center, p0, p1, Fade(Color.white, rayAlpha));
        }

        // Stars rushing outward, faster and larger as they near the edge, each with a short streak behind it.
        for (int i = 0; i < StarCount; i++)
        {
            float angle = Hash(i, 1) * 2f * MathF.PI;
            float speed = 0.22f + 0.28f * Hash(i, 2);
            // The star's place in its cycle, from 0 to 1. The wrap back to 0 does not show,
            // because the star leaves beyond the corners and restarts with zero alpha.
            float s = Frac(Hash(i, 3) + t * speed);
            // Squaring makes the star speed up: at 1280x720 it is about 240 out at half its cycle
            // and about 922 at the end. The added 12 keeps it off the exact centre.
            float dist = s * s * reach + 12f * k;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var p = center + dir * dist;
            float size = (0.7f + 2.6f * s) * k;
            float sa = alpha * Mathf.Clamp01(s * 1.6f) * Mathf.Clamp01(t * 3f);
            // The streak reaches back 14% of the distance near the centre and 20% at the edge, so
            // it lengthens as the star speeds up.
            var tail = center + dir * (dist * (0.86f - 0.06f * s));
            g.DrawLine(tail, p, size * 0.7f, Fade(StarColor, sa * 0.45f));
            g.FillCircle(p, size, Fade(StarColor, sa));
        }

        // Two rings pulse out as the title lands.
        Ring(g, center, t - 0.55f, k, alpha);
        Ring(g, center, t - 0.95f, k, alpha);

        // The title zooms in from large and faint, overshoots a little and settles, then keeps a slow drift.
        float p0t = Mathf.Clamp01((t - 0.3f) / 1.0f);
        if (p0t > 0f)
        {
            float landed = Easing.Evaluate(Ease.OutBack, p0t);
            // Scale falls from 2.6 to 1. OutBack passes 1 before it settles, which makes the title
            // briefly smaller than its final size: a value of 1.1 gives 0.84. After 1.3 seconds
            // the drift adds 2.5% a second.
            float scale = (2.6f - 1.6f * landed) * (1f + 0.025f * MathF.Max(0f, t - 1.3f));
            float ta = alpha * Mathf.Clamp01(p0t * 1.8f);
            float baseSize = 96f * k;
            var unit = g.MeasureText(title, baseSize, FontStyle.Bold);
            // The fit uses the unzoomed size, so it does not change while the title zooms. A title
            // 2000 wide in a 1280 picture may take 1075, so its size drops from 96 to about 52. It
            // is measured again because the underline is placed from this result.
            if (unit.x > r.width * 0.84f) { baseSize *= r.width * 0.84f / unit.x; unit = g.MeasureText(title, baseSize, FontStyle.Bold); }
            float size = baseSize * scale;
            // Measured at the zoomed size too, so the title stays centred through the zoom.
            var m = g.MeasureText(title, size, FontStyle.Bold);
            var pos = new Vector2(center.x - m.x * 0.5f, center.y - m.y * 0.5f);
            float glowA = ta * 0.22f;
            float off = 3f * k * scale;
            // Shadow first, then three tinted copies, then the title itself, which must come last
            // to stay crisp on top.
            g.DrawText(title, pos + new Vector2(0, 6f * k), size, Fade(Color.black, ta * 0.45f), FontStyle.Bold);
            g.DrawText(title, pos + new Vector2(-off, 0), size, Fade(Glow, glowA), FontStyle.Bold);
            g.DrawText(title, pos + new Vector2(off, 0), size, Fade(Glow, glowA), FontStyle.Bold);
            g.DrawText(title, pos + new Vector2(0, -off), size, Fade(Glow, glowA), FontStyle.Bold);
            g.DrawText(title, pos, size, Fade(TitleColor, ta), FontStyle.Bold);

            // The underline grows out from the middle once the title has landed.
            float lineP = Easing.Evaluate(Ease.OutCubic, Mathf.Clamp01((t - 1.05f) / 0.6f));
            float lineY = center.y + unit.y * 0.5f + 18f * k;
            if (lineP > 0f)
            {
                float lw = unit.x * 0.9f * lineP;
                g.FillRoundedRect(new Rect(center.x - lw * 0.5f, lineY, lw, 5f * k), 2.5f * k, Fade(Accent, alpha));
                // The sine is 0 at both ends and 1 halfway, so the glint swells and vanishes as it
                // rides the line's right end.
                Sparkle(g, new Vector2(center.x + lw * 0.5f, lineY + 2.5f * k), 16f * k * MathF.Sin(MathF.PI * lineP), alpha);
            }

            if (subtitle is not null)
            {
                float sp = Mathf.Clamp01((t - 1.35f) / 0.55f);
                if (sp > 0f)
                {
                    float ss = 30f * k;
                    var sm = g.MeasureText(subtitle, ss, FontStyle.Normal);
                    // The subtitle starts 14 units low and rises into place between 1.35 and 1.9
                    // seconds.
                    float rise = (1f - Easing.Evaluate(Ease.OutCubic, sp)) * 14f * k;
                    g.DrawText(subtitle, new Vector2(center.x - sm.x * 0.5f, lineY + 24f * k + rise), ss, Fade(Color.white, alpha * 0.8f * sp), FontStyle.Normal);
                }
            }
        }

        // Darker top and bottom edges frame the picture.
        float band = r.height * 0.22f;
        g.FillGradient(new Rect(r.x, r.y, r.width, band), Fade(Color.black, 0.5f * alpha), Fade(Color.black, 0f));
        g.FillGradient(new Rect(r.x, r.yMax - band, r.width, band), Fade(Color.black, 0f), Fade(Color.black, 0.5f * alpha));

        // Fade up from black, and back to black at the end.
        float black = MathF.Max(1f - t / 0.3f, (t - (length - 0.45f)) / 0.45f);
        if (black > 0f) g.FillRect(r, Fade(Color.black, Mathf.Clamp01(black) * alpha));
    }

    static void Ring(IGraphics g, Vector2 center, float age, float k, float alpha)
    {
        const float life = 1.3f;
        if (age <= 0f || age >= life) return;
        float f = age / life;
        // The radius grows from 50 to 610 units, quickly at first, while the ring thins from 5 to
        // 1 and fades to nothing.
        float radius = (50f + Easing.Evaluate(Ease.OutCubic, f) * 560f) * k;
        float thick = (5f - 4f * f) * k;
        g.FillRing(center, radius - thick, radius, 0f, 360f, Fade(Accent, 0.5f * (1f - f) * alpha));
    }

    // A four-pointed glint.
    static void Sparkle(IGraphics g, Vector2 c, float size, float alpha)
    {
        if (size <= 0.5f) return;
        var col = Fade(Color.white, alpha * 0.95f);
        float w = size * 0.18f;
        g.FillTriangle(c + new Vector2(0, -size), c + new Vector2(w, 0), c + new Vector2(-w, 0), col);
        g.FillTriangle(c + new Vector2(0, size), c + new Vector2(-w, 0), c + new Vector2(w, 0), col);
        g.FillTriangle(c + new Vector2(-size, 0), c + new Vector2(0, -w), c + new Vector2(0, w), col);
        g.FillTriangle(c + new Vector2(size, 0), c + new Vector2(0, w), c + new Vector2(0, -w), col);
    }

    /// <summary>
    /// Multiplies the colour's own alpha instead of replacing it.
    /// </summary>
    static Color Fade(Color c, float a) => new(c.r, c.g, c.b, c.a * a);

    static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Gives a fixed pseudo-random number for an index and a salt. A star must get the same angle
    /// and speed in each frame, which a random generator would not give; different salts keep its
    /// properties unrelated.
    /// </summary>
    static float Hash(int i, int salt)
    {
        // The products pass the int range for larger indices and rely on wrapping round, so this
        // must not be compiled with overflow checks.
        uint x = (uint)(i * 374761393 + salt * 668265263);
        x = (x ^ (x >> 13)) * 1274126177u;
        x ^= x >> 16;
        // Only 24 bits are kept, which a float holds exactly, so the result stays below 1.
        return (x & 0xFFFFFF) / 16777216f;
    }
}
