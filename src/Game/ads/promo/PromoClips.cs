/*
 * Draws the promoted games' trailers from code, with no video files behind them. For picks a scene
 * by game name and wraps it in a clip whose callback runs Frame with the graphics, target rect,
 * time and alpha. Frame clips to the rect, lets the scene paint, then lays the end card and the
 * opening fade over it. Nothing is remembered between frames: each position comes from the time,
 * so the same moment gives the same picture. Sizes are in units of a 720-high picture scaled by k,
 * and colours go through Fade so the clip's alpha reaches them.
 */
using Engine.Rendering;
using Engine.Video;

namespace Game;

/// <summary>
/// The short trailers the video widget plays, one per promoted game, drawn by code: a few seconds of play, then an
/// end card with the game's name and "FREE ON THE STORE".
/// </summary>
public static class PromoClips
{
    public const double Seconds = 8.0;
    /// <summary>
    /// Seconds taken off the end of the clip for the title: with 8.0 in all, the card starts at
    /// 5.8.
    /// </summary>
    const float EndCard = 2.2f;
    static readonly Color TailGlow = Color.Hex("#FF3B6B"), TailRed = Color.Hex("#FF5C7A"), Tyre = Color.Hex("#1C1C28"), Rim = Color.Hex("#C9CED8");

    /// <summary>
    /// A name without an arm here throws, and PromoWidgets.VideoWidget calls this while it builds
    /// the menu, so a game added to its list needs a trailer first.
    /// </summary>
    public static VideoClip For(string game) => game switch
    {
        PromoGames.Skyline => new VideoClip("Trailer " + game, Seconds, (g, r, t, a) => Frame(g, r, t, a, Skyline, "SKYLINE STUNTS", Color.Hex("#FF3B3B"))),
        PromoGames.Neon => new VideoClip("Trailer " + game, Seconds, (g, r, t, a) => Frame(g, r, t, a, Neon, "NEON DRIFT RACER", Color.Hex("#FF3FD1"))),
        PromoGames.Farm => new VideoClip("Trailer " + game, Seconds, (g, r, t, a) => Frame(g, r, t, a, Farm, "POCKET FARM VALLEY", Color.Hex("#45D468"))),
        _ => throw new ArgumentException($"No trailer for '{game}'.", nameof(game)),
    };

    static void Frame(IGraphics g, Rect r, float t, float alpha, Action<IGraphics, Rect, float, float, float> scene, string title, Color accent)
    {
        // Only the height sets the scale: a rect 180 high gives k = 0.25. Horizontal layout uses
        // r.width, so a scene fills wider or narrower rects without stretching its shapes.
        float k = r.height / 720f;
        // Scenes draw past the rect on purpose (ground strips, hills, passing towers), so they
        // need the clip. The finally block closes it even when a scene throws, or the clip would
        // stay on for whatever is drawn next.
        g.BeginClip(r);
        try
        {
            scene(g, r, t, alpha, k);
            // The card's progress is 0 at 5.8 s, reaches 1 at 6.2 s and stays there, while the
            // scene keeps moving underneath.
            float end = (float)Seconds - EndCard;
            if (t > end) EndTitle(g, r, Mathf.Clamp01((t - end) / 0.4f), alpha, k, title, accent);
            // Fade in from black at the start.
            if (t < 0.3f) g.FillRect(r, Fade(Color.black, (1f - t / 0.3f) * alpha));
        }
        finally { g.EndClip(); }
    }

    static void Skyline(IGraphics g, Rect r, float t, float a, float k)
    {
        g.FillGradient(r, Fade(Color.Hex("#3BA4FF"), a), Fade(Color.Hex("#FFE3A8"), a));
        g.FillCircle(new Vector2(r.x + r.width * 0.8f, r.y + 120 * k), 70 * k, Fade(Color.Hex("#FFF9E0"), a));
        // Two layers of towers scrolling at different speeds.
        Towers(g, r, k, a, t * 90f, 0.62f, 260, 110, Color.Hex("#9BB8E8"));
        // The nearer layer is taller, darker and moves at 220 units a second against 90, which
        // gives the depth. It has to come second to cover the far one.
        Towers(g, r, k, a, t * 220f, 0.72f, 330, 170, Color.Hex("#4E68B0"));
        // The car's jump: a parabola every 2.6 s, with a spin in the middle.
        float cycle = 2.6f, u = (t % cycle) / cycle;
        float cx = r.x + r.width * (0.25f + 0.5f * u);
        float ground = r.y + r.height * 0.74f;
        // Height is half a sine wave, subtracted because y grows downwards: 0 at u = 0, 300 units
        // at u = 0.5 (t = 1.3 s), 0 again at u = 1. The car then starts over at 25% of the width.
        float cy = ground - MathF.Sin(u * MathF.PI) * 300f * k;
        for (int i = 1; i <= 4; i++)
            g.DrawLine(new Vector2(cx - (60 + i * 26) * k, cy + i * 6 * k), new Vector2(cx - (30 + i * 20) * k, cy + i * 5 * k), 4 * k, Fade(Color.white, 0.5f * a));
        Car(g, new Vector2(cx, cy), k * 1.6f, a, Color.Hex("#FF3B3B"));
        // Painted after the car, so on landing the wheels sink slightly into the strip: they reach
        // (16 + 15) * 1.6 = 49.6 units below the car's centre and the strip starts at 40.
        g.FillRect(new Rect(r.x, ground + 40 * k, r.width, r.yMax - ground), Fade(Color.Hex("#2B3A73"), a));
    }

    static void Neon(IGraphics g, Rect r, float t, float a, float k)
    {
        float horizon = r.y + r.height * 0.5f;
        g.FillGradient(new Rect(r.x, r.y, r.width, horizon - r.y), Fade(Color.Hex("#0D0326"), a), Fade(Color.Hex("#6A1280"), a));
        var sun = new Vector2(r.x + r.width * 0.5f, horizon - 40 * k);
        g.FillCircle(sun, 190 * k, Fade(Color.Hex("#FF4FA3"), 0.25f * a));
        g.FillCircle(sun, 140 * k, Fade(Color.Hex("#FFB347"), a));
        // Stripes in the colour of the lower sky, so they look like gaps cut in the sun; each is 3
        // units thicker than the last.
        for (int i = 0; i < 4; i++) g.FillRect(new Rect(sun.x - 150 * k, sun.y + (10 + i * 28) * k, 300 * k, (6 + i * 3) * k), Fade(Color.Hex("#6A1280"), a));
        // Must follow the sun: its centre is 40 units above the horizon and its radius is 140, so
        // the floor hides the lower part and the stripes that fall there.
        g.FillGradient(new Rect(r.x, horizon, r.width, r.yMax - horizon), Fade(Color.Hex("#1B0436"), a), Fade(Color.Hex("#07010F"), a));
        // Grid lines rushing towards the viewer.
        float depth = r.yMax - horizon;
        for (int i = 0; i < 10; i++)
        {
            // Each line runs from 0 to 1 and wraps, a tenth apart from the next. Squaring s crowds
            // the lines near the horizon: s = 0.5 lies a quarter of the way down, s = 0.9 at 81%.
            float s = ((i / 10f) + t * 0.6f) % 1f;
            float y = horizon + s * s * depth;
            g.DrawLine(new Vector2(r.x, y), new Vector2(r.xMax, y), (1 + s * 3) * k, Fade(Color.Hex("#FF3FD1"), (0.3f + 0.6f * s) * a));
        }
        // Seventeen rays, 14 units apart at the horizon and 200 at the bottom edge, give the road
        // its perspective.
        for (int i = -8; i <= 8; i++)
            g.DrawLine(new Vector2(sun.x + i * 14 * k, horizon), new Vector2(sun.x + i * 200 * k, r.yMax), 2 * k, Fade(Color.Hex("#FF3FD1"), 0.45f * a));
        // The car weaves left and right in a drift, tail lights glowing.
        float sway = MathF.Sin(t * 2.2f) * 160f * k;
        var car = new Vector2(sun.x + sway, r.yMax - 140 * k);
        // The haze trails opposite to the sway: with the car 100 units right of the middle, it is
        // centred 40 units back to the left.
        g.FillCircle(car + new Vector2(-sway * 0.4f, 40 * k), 120 * k, Fade(Color.Hex("#C7B8FF"), 0.18f * a));
        g.FillRoundedRect(new Rect(car.x - 130 * k, car.y - 50 * k, 260 * k, 90 * k), 18 * k, Fade(Color.Hex("#3B1B6E"), a));
        g.FillRoundedRect(new Rect(car.x - 90 * k, car.y - 100 * k, 180 * k, 56 * k), 14 * k, Fade(Color.Hex("#2A1254"), a));
        g.FillRoundedRect(new Rect(car.x - 76 * k, car.y - 92 * k, 152 * k, 40 * k), 10 * k, Fade(Color.Hex("#7FD8FF"), 0.7f * a));
        TailLight(g, new Vector2(car.x - 84 * k, car.y - 20 * k), k, a);
        TailLight(g, new Vector2(car.x + 84 * k, car.y - 20 * k), k, a);
    }

    static void TailLight(IGraphics g, Vector2 light, float k, float a)
    {
        g.FillCircle(light, 40 * k, Fade(TailGlow, 0.3f * a));
        g.FillRoundedRect(new Rect(light.x - 36 * k, light.y - 10 * k, 72 * k, 20 * k), 6 * k, Fade(TailRed, a));
    }

    static void Farm(IGraphics g, Rect r, float t, float a, float k)
    {
        g.FillGradient(r, Fade(Color.Hex("#5CC6FF"), a), Fade(Color.Hex("#E4F7FF"), a));
        // The sun climbs over the valley while the crops grow.
        var sun = new Vector2(r.x + r.width * 0.18f, r.y + (260 - 140 * Mathf.Clamp01(t / 5f)) * k);
        g.FillCircle(sun, 110 * k, Fade(Color.Hex("#FFF1A8"), 0.35f * a));
        g.FillCircle(sun, 60 * k, Fade(Color.Hex("#FFD23F"), a));
        for (int i = 0; i < 3; i++)
        {
            // Clouds wrap over the visible width plus 300 units, shifted left by 150. A cloud
            // reaches 40 units left and 128 right of x, so it is out of sight at both ends and the
            // jump back does not show.
            float x = r.x + ((i * 430 + t * 40f) % (r.width / k + 300) - 150) * k;
            var c = new Vector2(x, r.y + (90 + i * 40) * k);
            g.FillCircle(c, 40 * k, Fade(Color.white, 0.9f * a));
            g.FillCircle(c + new Vector2(45 * k, -16 * k), 48 * k, Fade(Color.white, 0.9f * a));
            g.FillCircle(c + new Vector2(92 * k, 0), 36 * k, Fade(Color.white, 0.9f * a));
        }
        // Both hills are huge circles centred below the picture; only their caps show, with tops
        // at 1150 - 700 = 450 and 1200 - 720 = 480 units.
        g.FillCircle(new Vector2(r.x + r.width * 0.3f, r.y + 1150 * k), 700 * k, Fade(Color.Hex("#7ED957"), a));
        g.FillCircle(new Vector2(r.x + r.width * 0.85f, r.y + 1200 * k), 720 * k, Fade(Color.Hex("#5DBB46"), a));
        // A barn on the hill.
        var barn = new Vector2(r.x + r.width * 0.28f, r.y + 470 * k);
        g.FillRect(new Rect(barn.x - 90 * k, barn.y - 110 * k, 180 * k, 110 * k), Fade(Color.Hex("#D93B2B"), a));
        g.FillTriangle(new Vector2(barn.x - 105 * k, barn.y - 108 * k), new Vector2(barn.x + 105 * k, barn.y - 108 * k), new Vector2(barn.x, barn.y - 190 * k), Fade(Color.Hex("#8E1E16"), a));
        g.FillRect(new Rect(barn.x - 34 * k, barn.y - 70 * k, 68 * k, 70 * k), Fade(Color.Hex("#FFF4E0"), a));
        // Rows of crops that sprout one after another.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 9; i++)
            {
                // The delay grows with i + row, so sprouting sweeps diagonally. The last plant (i
                // = 8, row = 2) starts at 2.2 s and is full at 2.8 s, well before the end card.
                float grow = Mathf.Clamp01((t - 0.4f - (i + row) * 0.18f) / 0.6f);
                // Needed because the radius starts at 10, not 0: without the skip, plants not yet
                // sprouted would show as dots.
                if (grow <= 0f) continue;
                var p = new Vector2(r.x + r.width * 0.5f + i * 64 * k + row * 20 * k, r.y + (500 + row * 70) * k);
                g.FillCircle(p, (10 + 18 * grow) * k, Fade(Color.Hex("#2F8F3A"), a));
                g.FillCircle(p + new Vector2(-5 * k, -6 * k), (4 + 8 * grow) * k, Fade(Color.Hex("#8FE36B"), a));
            }
    }

    static void EndTitle(IGraphics g, Rect r, float p, float alpha, float k, string title, Color accent)
    {
        g.FillRect(r, Fade(new Color(0.03f, 0.04f, 0.1f, 1f), 0.72f * p * alpha));
        float size = 96f * k;
        var m = g.MeasureText(title, size, FontStyle.Bold);
        // Shrinks a title wider than 86% of the rect in one step: in a rect 1000 wide, a title
        // measuring 1075 is scaled by 860 / 1075 = 0.8. It is measured again because the centring
        // below uses m.
        if (m.x > r.width * 0.86f) { size *= r.width * 0.86f / m.x; m = g.MeasureText(title, size, FontStyle.Bold); }
        var c = r.center;
        float rise = (1f - p) * 30f * k;
        g.DrawText(title, new Vector2(c.x - m.x * 0.5f, c.y - m.y - 10 * k + rise + 5 * k), size, Fade(Color.black, 0.5f * p * alpha), FontStyle.Bold);
        g.DrawText(title, new Vector2(c.x - m.x * 0.5f, c.y - m.y - 10 * k + rise), size, Fade(Color.white, p * alpha), FontStyle.Bold);
        const string cta = "FREE ON THE STORE";
        float cs = 44f * k;
        var cm = g.MeasureText(cta, cs, FontStyle.Bold);
        // The pill is sized from the measured text, 40 units of padding at each side and 15 above
        // and below, so the wording can change freely.
        var pill = new Rect(c.x - cm.x * 0.5f - 40 * k, c.y + 20 * k + rise, cm.x + 80 * k, cm.y + 30 * k);
        g.FillRoundedRect(pill, pill.height * 0.5f, Fade(accent, p * alpha));
        g.DrawText(cta, new Vector2(c.x - cm.x * 0.5f, pill.y + 15 * k), cs, Fade(Color.white, p * alpha), FontStyle.Bold);
    }

    static void Towers(IGraphics g, Rect r, float k, float a, float scroll, float baseFrac, float maxH, float maxW, Color c)
    {
        float baseY = r.y + r.height * baseFrac;
        // The loop length is the visible width plus one widest tower on each side, so towers enter
        // and leave unseen.
        float span = r.width / k + maxW * 2;
        for (int i = 0; i < 14; i++)
        {
            // Size depends only on the index, so a tower keeps its shape while it scrolls.
            float w = maxW * (0.5f + 0.5f * Hash(i, 11));
            float h = maxH * (0.4f + 0.6f * Hash(i, 12));
            // C#'s % keeps the sign, hence the second wrap. With span 1500 and maxW 110, tower 0
            // at scroll 200 gives -200, then 1300, then x = 1190.
            float x = ((i * maxW * 1.2f - scroll) % span + span) % span - maxW;
            g.FillRect(new Rect(r.x + x * k, baseY - h * k, w * k, r.yMax - baseY + h * k), Fade(c, a));
        }
    }

    static void Car(IGraphics g, Vector2 c, float k, float a, Color paint)
    {
        g.FillRoundedRect(new Rect(c.x - 60 * k, c.y - 14 * k, 120 * k, 30 * k), 10 * k, Fade(paint, a));
        g.FillRoundedRect(new Rect(c.x - 28 * k, c.y - 36 * k, 62 * k, 26 * k), 10 * k, Fade(paint, a));
        g.FillRoundedRect(new Rect(c.x - 20 * k, c.y - 31 * k, 46 * k, 16 * k), 5 * k, Fade(Color.Hex("#BFE9FF"), a));
        Wheel(g, new Vector2(c.x - 34 * k, c.y + 16 * k), k, a);
        Wheel(g, new Vector2(c.x + 36 * k, c.y + 16 * k), k, a);
    }

    static void Wheel(IGraphics g, Vector2 at, float k, float a)
    {
        g.FillCircle(at, 15 * k, Fade(Tyre, a));
        g.FillCircle(at, 6 * k, Fade(Rim, a));
    }

    /// <summary>
    /// Multiplies the colour's own alpha rather than replacing it, so translucent colours stay
    /// translucent.
    /// </summary>
    static Color Fade(Color c, float a) => new(c.r, c.g, c.b, c.a * a);

    /// <summary>
    /// Repeatable pseudo-random value from 0 up to but not including 1: the low 24 bits divided by
    /// 2^24. The int products overflow for larger i and rely on C#'s default unchecked wrapping.
    /// </summary>
    static float Hash(int i, int salt)
    {
        uint x = (uint)(i * 374761393 + salt * 668265263);
        x = (x ^ (x >> 13)) * 1274126177u;
        x ^= x >> 16;
        return (x & 0xFFFFFF) / 16777216f;
    }
}
