/*
 * Paints the promotion pictures and dialog stars and hands them out as textures by string key. A
 * request goes through Texture, which copies a living earlier texture or else takes pixels from
 * Painted, where a lazy entry per key makes the painting happen once even when threads meet.
 * PaintInBackground fills the same entries ahead of time through Pixels, so its keys and painters
 * must match those of the public methods. The two dictionaries carry the shared state: _painted
 * holds pixels waiting for a texture, _made remembers the latest texture. The painters draw back
 * to front on a PromoPixmap with y growing downwards, using the shared pieces at the end.
 */
using System.Collections.Concurrent;

namespace Game;

/// <summary>
/// The store art of the studio's promoted games and the rating dialog's stars, painted in code. Each picture is
/// painted once per process and handed out as a fresh texture, so every runtime owns what it uploads. Once a
/// picture is in a texture, the painted pixels are let go: a later texture of it copies the earlier texture's
/// pixels while that one lives (and was applied once, as made), so the process holds one copy of each picture;
/// only when the earlier texture has gone is the picture painted again.
/// </summary>
public static class PromoArt
{
    /// <summary>
    /// The promo scenes are laid out in literal coordinates for 640 by 288, so a change of size
    /// here needs the scenes redrawn to match.
    /// </summary>
    public const int PromoWidth = 640, PromoHeight = 288;
    public const int IconSize = 192;
    public const int BackgroundWidth = 280, BackgroundHeight = 200;
    public const int StarSize = 128;

    /// <summary>
    /// Pixels painted but not yet in a texture; Texture and Pixels remove an entry once its key is
    /// in _made.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<(int w, int h, Color32[] px)>> _painted = new();
    /// <summary>
    /// Weak references, so this table does not keep a texture alive after its users let it go. A
    /// key stays here even when its texture has gone.
    /// </summary>
    static readonly ConcurrentDictionary<string, WeakReference<Texture2D>> _made = new();

    public static Texture2D Promo(string game) => Texture(game + "/promo", () => PaintPromo(game));
    public static Texture2D Icon(string game) => Texture(game + "/icon", () => PaintIcon(game));
    /// <summary>
    /// Paints the whole promo scene again and shrinks a blurred copy, rather than reading the
    /// cached promo pixels, which may already have been released.
    /// </summary>
    public static Texture2D Background(string game) =>
        Texture(game + "/background", () => PaintPromo(game).BlurredCopy(BackgroundWidth, BackgroundHeight, 4, 0.45f));
    public static Texture2D Star(bool active) => Texture(active ? "star/active" : "star/passive", () => PaintStar(active));
    /// <summary>The close control of the cross-promotion: a light disc with a dark cross, one picture so it fades whole.</summary>
    public static Texture2D CloseMark() => Texture("close", PaintClose);

    /// <summary>
    /// Paints every picture on worker threads, started as the process starts, so the boot scene that hands the
    /// promoted games' cards out finds them ready instead of painting them while the first frame waits.
    /// </summary>
    public static Task PaintInBackground() => _painting ??= LowPriorityWork.Run(Painters().ToList());

    /// <summary>
    /// Holds the one background run; later calls of PaintInBackground get this same task back.
    /// </summary>
    static Task _painting;
    static bool _announced;

    /// <summary>Tells readers that <see cref="PaintInBackground"/> is coming (once the window shows its first frame), so they wait for it.</summary>
    public static void AnnouncePainting() => _announced = true;

    /// <summary>
    /// The background painting has finished, or was neither started nor announced (then whoever asks paints on the spot).
    /// </summary>
    public static bool PaintedOrNotStarted => _painting == null ? !_announced : _painting.IsCompleted;

    /// <summary>
    /// Yields the work as separate actions, so nothing is painted while the list is built. The loop
    /// variable is new on each pass, so each action keeps its own game.
    /// </summary>
    static IEnumerable<Action> Painters()
    {
        foreach (var game in PromoGames.Order)
        {
            yield return () => Pixels(game + "/promo", () => PaintPromo(game));
            yield return () => Pixels(game + "/icon", () => PaintIcon(game));
            yield return () => Pixels(game + "/background", () => PaintPromo(game).BlurredCopy(BackgroundWidth, BackgroundHeight, 4, 0.45f));
        }
        yield return () => Pixels("star/active", () => PaintStar(true));
        yield return () => Pixels("star/passive", () => PaintStar(false));
        yield return () => Pixels("close", PaintClose);
    }

    static void Pixels(string key, Func<PromoPixmap> paint)
    {
        // A picture already handed out as a texture needs no painting ahead of time.
        if (_made.ContainsKey(key)) return;
        Painted(key, paint);
        // A texture may have been made while this thread was painting. Texture writes _made before
        // it clears _painted, and this method fills _painted before it looks at _made, so
        // whichever thread comes last removes the spare pixels.
        if (_made.ContainsKey(key)) _painted.TryRemove(key, out _);
    }

    /// <summary>
    /// GetOrAdd may create more than one Lazy when threads race, but it stores one, and only that
    /// one's Value is read. The first reader paints and the others wait for its result. If the
    /// painter throws, the Lazy keeps the exception and throws it again to later readers of that
    /// entry.
    /// </summary>
    static (int w, int h, Color32[] px) Painted(string key, Func<PromoPixmap> paint)
        => _painted.GetOrAdd(key, k => new Lazy<(int, int, Color32[])>(() =>
        {
            var p = paint();
            return (p.width, p.height, p.ToPixels());
        })).Value;

    static Texture2D Texture(string key, Func<PromoPixmap> paint)
    {
        Texture2D tex;
        // A first request finds no entry and paints. A second one copies while the first texture
        // is alive and unchanged; if it was collected, or its version has moved on from 1, the
        // picture is painted anew, so edits made by one owner do not reach the next.
        if (_made.TryGetValue(key, out var earlier) && earlier.TryGetTarget(out var prev) && prev.version == 1)
        {
            tex = new Texture2D(prev.width, prev.height) { name = key };
            tex.SetPixels32(prev.GetPixels32());
        }
        else
        {
            // Takes pixels the background run has left, waits if another thread is painting them,
            // or paints on the calling thread.
            var (w, h, px) = Painted(key, paint);
            tex = new Texture2D(w, h) { name = key };
            tex.SetPixels32(px);
        }
        // Has to be the single Apply here, since a version other than 1 would stop this texture
        // from serving as the source of the next copy.
        tex.Apply();
        // The newest texture becomes the copy source, even if an older one is still alive.
        _made[key] = new WeakReference<Texture2D>(tex);
        _painted.TryRemove(key, out _);
        return tex;
    }

    /// <summary>
    /// Serves both the promo card and its blurred background, so a name without a scene throws for
    /// either.
    /// </summary>
    static PromoPixmap PaintPromo(string game) => game switch
    {
        PromoGames.Skyline => SkylinePromo(),
        PromoGames.Neon => NeonPromo(),
        PromoGames.Farm => FarmPromo(),
        _ => throw new ArgumentException($"No store art for '{game}'.", nameof(game)),
    };

    static PromoPixmap PaintIcon(string game)
    {
        var p = new PromoPixmap(IconSize, IconSize);
        // The icon is laid out on a 192 grid and s scales it to IconSize; at the present size s is
        // 1.
        float s = IconSize / 192f;
        switch (game)
        {
            case PromoGames.Skyline:
                p.VerticalGradient(Color.Hex("#2E9BFF"), Color.Hex("#9FE3FF"));
                Burst(p, 96 * s, 92 * s, 120 * s, Color.Hex("#FFE066").WithAlpha(0.55f), 14);
                p.Glow(96 * s, 92 * s, 80 * s, Color.Hex("#FFF6C2"), 0.8f);
                Towers(p, 150 * s, Color.Hex("#3C5BA8"), 7, 40 * s, 24 * s, 4);
                StuntCar(p, 96 * s, 100 * s, 1.55f * s, -14f, Color.Hex("#FF3B3B"), Color.Hex("#B3121B"));
                break;
            case PromoGames.Neon:
                p.VerticalGradient(Color.Hex("#1A0638"), Color.Hex("#5B0F6E"));
                NeonSun(p, 96 * s, 88 * s, 62 * s);
                NeonGrid(p, 116 * s, Color.Hex("#FF3FD1"));
                NeonCarRear(p, 96 * s, 150 * s, 1.1f * s);
                break;
            case PromoGames.Farm:
                p.VerticalGradient(Color.Hex("#59C3FF"), Color.Hex("#D6F4FF"));
                p.Glow(150 * s, 44 * s, 60 * s, Color.Hex("#FFF3B0"), 0.9f);
                p.Circle(150 * s, 44 * s, 22 * s, Color.Hex("#FFD23F"));
                p.Hills(130 * s, 10 * s, 120 * s, 0.6f, Color.Hex("#7ED957"), Color.Hex("#3FA34D"));
                Barn(p, 92 * s, 140 * s, 1.25f * s);
                p.Hills(168 * s, 6 * s, 70 * s, 2.1f, Color.Hex("#5DBB46"), Color.Hex("#2E7D32"));
                break;
            default: throw new ArgumentException($"No icon for '{game}'.", nameof(game));
        }
        p.Vignette(0.25f);
        // Comes last because anything drawn afterwards would paint over the cut corners.
        p.RoundCorners(40 * s);
        return p;
    }

    static PromoPixmap SkylinePromo()
    {
        var p = new PromoPixmap(PromoWidth, PromoHeight);
        p.VerticalGradient(Color.Hex("#3BA4FF"), Color.Hex("#FFE3A8"));
        p.Glow(520, 70, 180, Color.Hex("#FFF4C9"), 0.9f);
        p.Circle(520, 70, 34, Color.Hex("#FFF9E0"));
        Cloud(p, 90, 60, 1.1f);
        Cloud(p, 330, 40, 0.8f);
        Cloud(p, 610, 120, 0.7f);
        // The far row is pale and stands on a higher base line; the darker, taller row painted
        // next overlaps it and gives depth.
        Towers(p, 250, Color.Hex("#9BB8E8"), 21, 70, 30, 11);
        Towers(p, 270, Color.Hex("#5470B8"), 14, 110, 46, 5);
        // The rooftop the car leaves from, with its ramp, and the one it lands on.
        p.Rect(0, 214, 200, 288, Color.Hex("#2B3A73"));
        // The ramp climbs 38 pixels over 90, from the roof at y 214 to its lip at y 176, and the
        // car is drawn beyond that lip.
        p.Polygon(Color.Hex("#FF8A1F"), new Vector2(110, 214), new Vector2(200, 214), new Vector2(200, 176));
        p.Polygon(Color.Hex("#C45F0A"), new Vector2(196, 214), new Vector2(204, 214), new Vector2(204, 176), new Vector2(196, 178));
        p.Rect(440, 232, 640, 288, Color.Hex("#2B3A73"));
        for (int i = 0; i < 6; i++) p.Rect(455 + i * 30, 232, 468 + i * 30, 236, Color.Hex("#FFD23F"));
        // Speed lines behind the car in mid-air.
        for (int i = 0; i < 5; i++) p.Line(200 + i * 8, 150 + i * 9, 270 + i * 4, 128 + i * 7, 3, Color.white.WithAlpha(0.55f));
        Burst(p, 330, 118, 70, Color.Hex("#FFE066").WithAlpha(0.35f), 12);
        StuntCar(p, 330, 120, 1.5f, -12f, Color.Hex("#FF3B3B"), Color.Hex("#B3121B"));
        p.Vignette(0.3f);
        return p;
    }

    static PromoPixmap NeonPromo()
    {
        var p = new PromoPixmap(PromoWidth, PromoHeight);
        // The sky ends at y 170, the horizon shared by the mountains, ground, grid and road below;
        // moving it means changing them all.
        p.VerticalGradient(Color.Hex("#0D0326"), Color.Hex("#6A1280"), 0, 170);
        for (int i = 0; i < 60; i++)
        {
            // The salts 3, 5, 7 and 9 give each star unrelated values for x, y, size and
            // brightness. With y below 120 the stars stay above the horizon.
            float x = Hash(i, 3) * PromoWidth, y = Hash(i, 5) * 120;
            p.Circle(x, y, 0.8f + Hash(i, 7) * 1.2f, Color.white.WithAlpha(0.5f + 0.5f * Hash(i, 9)));
        }
        NeonSun(p, 320, 130, 92);
        // Far mountains in silhouette along the horizon.
        p.Polygon(Color.Hex("#2A0B4A"), new Vector2(0, 170), new Vector2(70, 120), new Vector2(150, 160), new Vector2(230, 110),
            new Vector2(300, 170));
        p.Polygon(Color.Hex("#2A0B4A"), new Vector2(340, 170), new Vector2(420, 115), new Vector2(500, 150), new Vector2(570, 105),
            new Vector2(640, 140), new Vector2(640, 170));
        // Painted after the sun, which reaches down to 130 + 92 = 222, so the ground hides the
        // part below the horizon.
        p.VerticalGradient(Color.Hex("#1B0436"), Color.Hex("#07010F"), 170, 288);
        NeonGrid(p, 170, Color.Hex("#FF3FD1"));
        // The road and its glowing edges.
        p.Polygon(Color.Hex("#140428").WithAlpha(0.9f), new Vector2(300, 170), new Vector2(340, 170), new Vector2(520, 288), new Vector2(120, 288));
        p.Line(300, 170, 120, 288, 3, Color.Hex("#3FE8FF"));
        p.Line(340, 170, 520, 288, 3, Color.Hex("#3FE8FF"));
        for (int i = 0; i < 5; i++)
        {
            // Squaring t makes the centre dashes grow towards the viewer: the first runs from y
            // 170 to about 171, the last, with t from 0.8 to 0.9, from about 245.5 to 265.6.
            float t0 = i / 5f, t1 = t0 + 0.1f;
            p.Line(320, 170 + t0 * t0 * 118, 320, 170 + t1 * t1 * 118, 2 + t0 * 4, Color.Hex("#FFE066"));
        }
        // Drift smoke, then the car seen from behind with its tail lights.
        p.Glow(250, 262, 70, Color.Hex("#C7B8FF"), 0.35f);
        p.Glow(400, 266, 60, Color.Hex("#C7B8FF"), 0.3f);
        NeonCarRear(p, 330, 250, 1.6f);
        p.Vignette(0.35f);
        return p;
    }

    static PromoPixmap FarmPromo()
    {
        var p = new PromoPixmap(PromoWidth, PromoHeight);
        p.VerticalGradient(Color.Hex("#5CC6FF"), Color.Hex("#E4F7FF"));
        p.Glow(110, 60, 150, Color.Hex("#FFF1A8"), 0.85f);
        p.Circle(110, 60, 30, Color.Hex("#FFD23F"));
        Cloud(p, 300, 50, 0.9f);
        Cloud(p, 520, 80, 1.1f);
        p.Hills(170, 20, 260, 0.4f, Color.Hex("#9BE27A"), Color.Hex("#55B04A"));
        p.Hills(205, 14, 180, 1.9f, Color.Hex("#72CC55"), Color.Hex("#3A9140"));
        // Crop rows on the near field.
        for (int r = 0; r < 5; r++)
        {
            // Rows go from far to near, so each is drawn over the one behind it. The plants also
            // grow, from radius 5.5 in the first row to 7.9 in the fifth.
            float y = 228 + r * 13;
            for (int i = 0; i < 15; i++)
            {
                float x = 330 + i * 21 + r * 4;
                p.Circle(x, y, 5.5f + r * 0.6f, Color.Hex("#2F8F3A"));
                p.Circle(x - 1.5f, y - 2, 2.6f + r * 0.3f, Color.Hex("#8FE36B"));
            }
        }
        Barn(p, 200, 214, 1.35f);
        Tree(p, 80, 214, 1.1f);
        Tree(p, 300, 200, 0.8f);
        Tree(p, 600, 196, 0.9f);
        // A fence along the front.
        for (int i = 0; i < 12; i++) p.Rect(10 + i * 26, 246, 16 + i * 26, 276, Color.Hex("#FFF4E0"));
        // The two rails come after the posts and so cross in front of them.
        p.Rect(0, 254, 320, 258, Color.Hex("#F2E2C4"));
        p.Rect(0, 266, 320, 270, Color.Hex("#F2E2C4"));
        p.Vignette(0.22f);
        return p;
    }

    static PromoPixmap PaintStar(bool active)
    {
        var p = new PromoPixmap(StarSize, StarSize);
        float c = StarSize * 0.5f;
        // A star reaches its full radius upwards but only about 0.81 of it downwards, so the
        // centre is moved down 3 pixels to balance it. The smaller inner star leaves the outer one
        // showing as a rim.
        var outer = StarPoints(c, c + 3, StarSize * 0.47f, StarSize * 0.2f);
        var inner = StarPoints(c, c + 3, StarSize * 0.39f, StarSize * 0.165f);
        if (active)
        {
            p.Glow(c, c, StarSize * 0.5f, Color.Hex("#FFE680"), 0.45f);
            p.Polygon(Color.Hex("#E08A00"), outer);
            p.Polygon(Color.Hex("#FFC928"), inner);
            // A highlight on the upper half, as on the game's coins.
            p.Polygon(Color.Hex("#FFE88A").WithAlpha(0.85f), StarPoints(c, c - 1, StarSize * 0.3f, StarSize * 0.12f));
        }
        else
        {
            p.Polygon(Color.Hex("#4A5680"), outer);
            p.Polygon(Color.Hex("#2A3462"), inner);
        }
        return p;
    }

    static PromoPixmap PaintClose()
    {
        const int n = 96;
        var p = new PromoPixmap(n, n);
        // The shadow is 2 pixels lower than the disc and touches the bottom edge exactly: 50 + 46
        // = 96.
        p.Circle(n / 2f, n / 2f + 2, n / 2f - 2, new Color(0, 0, 0, 0.35f));
        p.Circle(n / 2f, n / 2f, n / 2f - 4, Color.Hex("#F4F6FB"));
        p.Line(32, 32, 64, 64, 9, Color.Hex("#1E2545"));
        p.Line(64, 32, 32, 64, 9, Color.Hex("#1E2545"));
        return p;
    }

    // ----- pieces -----

    static Vector2[] StarPoints(float cx, float cy, float r, float ri)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which points up because y grows downwards, and steps by 36
            // degrees. Even points lie on the outer radius r and odd ones on ri, giving five tips
            // with a notch between neighbours.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? r : ri;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        return pts;
    }

    static void Burst(PromoPixmap p, float cx, float cy, float r, Color c, int rays)
    {
        for (int i = 0; i < rays; i++)
        {
            // Each ray fills 0.8 of half its step, leaving the rest open: 12 rays are 30 degrees
            // apart and 12 degrees wide.
            float a0 = i * 2f * MathF.PI / rays, a1 = a0 + MathF.PI / rays * 0.8f;
            p.Polygon(c, new Vector2(cx, cy), new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r),
                new Vector2(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r));
        }
    }

    static void Cloud(PromoPixmap p, float x, float y, float k)
    {
        var c = Color.white.WithAlpha(0.92f);
        p.Circle(x, y, 20 * k, c);
        p.Circle(x + 22 * k, y - 8 * k, 24 * k, c);
        p.Circle(x + 46 * k, y, 18 * k, c);
        // Fills the space under and between the puffs, so the cloud has a nearly flat base.
        p.Rect(x, y, x + 46 * k, y + 18 * k, c);
    }

    static void Towers(PromoPixmap p, float baseY, Color body, int seed, float maxH, float maxW, int windowsEvery)
    {
        // Starts left of the picture so the first tower looks cut off by the edge. The width is at
        // least 0.55 of maxW, so x keeps growing and the loop ends for a positive maxW.
        float x = -10;
        int i = 0;
        while (x < p.width)
        {
            float w = maxW * (0.55f + 0.45f * Hash(i, seed));
            float h = maxH * (0.4f + 0.6f * Hash(i, seed + 1));
            // The body runs down to the bottom of the picture, not to baseY; baseY only sets the
            // height of the roofs and where the windows stop.
            p.Rect(x, baseY - h, x + w, p.height, body);
            // Any windowsEvery above zero puts windows on the even-numbered towers. The hash then
            // lights about half of the grid places, the same ones each time the picture is
            // painted.
            if (windowsEvery > 0 && i % 2 == 0)
                for (float wy = baseY - h + 8; wy < baseY - 4; wy += 11)
                    for (float wx = x + 5; wx < x + w - 6; wx += 9)
                        if (Hash((int)(wx * 7 + wy), seed) < 0.5f) p.Rect(wx, wy, wx + 4, wy + 5, Color.white.WithAlpha(0.35f));
            x += w + 2 + 6 * Hash(i, seed + 2);
            i++;
        }
    }

    /// <summary>A stunt car from the side, tilted by <paramref name="tilt"/> degrees, centred on (cx, cy).</summary>
    static void StuntCar(PromoPixmap p, float cx, float cy, float k, float tilt, Color paint, Color shade)
    {
        float a = tilt * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
        // Rotates a point of the car's own plan, then scales it and moves it to the centre. A
        // negative tilt lifts the right end: at -12 degrees and k 1.5, a point at x 44 rises by
        // about 14 pixels.
        Vector2 T(float x, float y) => new(cx + (x * ca - y * sa) * k, cy + (x * sa + y * ca) * k);
        p.Polygon(shade, T(-42, 4), T(44, 4), T(46, 14), T(-44, 14));
        p.Polygon(paint, T(-44, 6), T(-40, -6), T(-18, -10), T(-6, -24), T(22, -24), T(34, -10), T(46, -6), T(46, 8), T(-44, 8));
        p.Polygon(Color.Hex("#BFE9FF"), T(-2, -20), T(18, -20), T(27, -10), T(-10, -10));
        p.Polygon(Color.white.WithAlpha(0.8f), T(-36, -3), T(40, -3), T(40, 0), T(-36, 0));
        // Only the wheel centres need the rotation, since a circle looks the same at any tilt.
        var w1 = T(-26, 10);
        var w2 = T(28, 10);
        foreach (var w in new[] { w1, w2 })
        {
            p.Circle(w.x, w.y, 11 * k, Color.Hex("#1C1C28"));
            p.Circle(w.x, w.y, 5 * k, Color.Hex("#C9CED8"));
        }
    }

    static void NeonSun(PromoPixmap p, float cx, float cy, float r)
    {
        p.Glow(cx, cy, r * 1.8f, Color.Hex("#FF4FA3"), 0.6f);
        for (int y = (int)(cy - r); y < (int)(cy + r); y++)
        {
            // Runs from 0 at the top of the sun to 1 at its bottom, and drives both the colour
            // blend and the bands. In the lower half the strips are 1/22 of the diameter high: t
            // 0.55 falls in strip 1 and is skipped, t 0.6 in strip 2 and is drawn.
            float t = (y - (cy - r)) / (2 * r);
            // Bands cut through the lower half of the sun, as on a synth-wave poster.
            if (t > 0.5f && ((int)((t - 0.5f) * 22f)) % 2 == 1) continue;
            // Half the width of the circle at the middle of this pixel row. Max keeps a row just
            // outside the circle from giving the root of a negative number, which would be NaN.
            float half = MathF.Sqrt(MathF.Max(0f, r * r - (y + 0.5f - cy) * (y + 0.5f - cy)));
            p.Rect(cx - half, y, cx + half, y + 1, Color.Lerp(Color.Hex("#FFE66B"), Color.Hex("#FF2E8A"), t));
        }
    }

    static void NeonGrid(PromoPixmap p, float horizon, Color c)
    {
        float depth = p.height - horizon;
        for (int i = 1; i < 9; i++)
        {
            float t = i / 9f;
            // Squaring t crowds the lines at the horizon as distance would: with horizon 170 and
            // depth 118, the first lies about 1.5 pixels below it and the eighth about 93.
            float y = horizon + t * t * depth;
            p.Line(0, y, p.width, y, 1 + t * 2, c.WithAlpha(0.35f + 0.5f * t));
        }
        // The lines are 6 pixels apart at the horizon and 90 at the bottom, so they fan out from
        // the middle; on the promo card the outer ones leave through the sides.
        for (int i = -10; i <= 10; i++)
            p.Line(p.width * 0.5f + i * 6, horizon, p.width * 0.5f + i * 90, p.height, 1.5f, c.WithAlpha(0.5f));
    }

    static void NeonCarRear(PromoPixmap p, float cx, float cy, float k)
    {
        p.Glow(cx, cy + 8 * k, 70 * k, Color.Hex("#FF2E63"), 0.35f);
        // The body goes down before the cabin, window and lamps that sit on it. The tyres end at
        // cy + 24 * k, so the promo's car at cy 250 and k 1.6 stands on the bottom edge, at about
        // 288.
        p.RoundedRect(cx - 52 * k, cy - 20 * k, cx + 52 * k, cy + 14 * k, 8 * k, Color.Hex("#3B1B6E"), Color.Hex("#1C0B38"));
        p.Polygon(Color.Hex("#2A1254"), new Vector2(cx - 36 * k, cy - 20 * k), new Vector2(cx - 24 * k, cy - 40 * k),
            new Vector2(cx + 24 * k, cy - 40 * k), new Vector2(cx + 36 * k, cy - 20 * k));
        p.Polygon(Color.Hex("#7FD8FF").WithAlpha(0.7f), new Vector2(cx - 28 * k, cy - 22 * k), new Vector2(cx - 20 * k, cy - 36 * k),
            new Vector2(cx + 20 * k, cy - 36 * k), new Vector2(cx + 28 * k, cy - 22 * k));
        p.RoundedRect(cx - 48 * k, cy - 12 * k, cx - 18 * k, cy - 4 * k, 3 * k, Color.Hex("#FF5C7A"), Color.Hex("#FF1F4B"));
        p.RoundedRect(cx + 18 * k, cy - 12 * k, cx + 48 * k, cy - 4 * k, 3 * k, Color.Hex("#FF5C7A"), Color.Hex("#FF1F4B"));
        p.Glow(cx - 33 * k, cy - 8 * k, 20 * k, Color.Hex("#FF3B6B"), 0.7f);
        p.Glow(cx + 33 * k, cy - 8 * k, 20 * k, Color.Hex("#FF3B6B"), 0.7f);
        p.Rect(cx - 48 * k, cy + 14 * k, cx - 30 * k, cy + 24 * k, Color.Hex("#0B0614"));
        p.Rect(cx + 30 * k, cy + 14 * k, cx + 48 * k, cy + 24 * k, Color.Hex("#0B0614"));
    }

    static void Barn(PromoPixmap p, float cx, float groundY, float k)
    {
        p.Rect(cx - 40 * k, groundY - 52 * k, cx + 40 * k, groundY, Color.Hex("#D93B2B"));
        // The dark roof is larger than the red gable painted over it, and what still shows forms
        // the eaves. Its tip, 86 * k above groundY, is the barn's highest point.
        p.Polygon(Color.Hex("#8E1E16"), new Vector2(cx - 48 * k, groundY - 50 * k), new Vector2(cx, groundY - 86 * k), new Vector2(cx + 48 * k, groundY - 50 * k));
        p.Polygon(Color.Hex("#B72C20"), new Vector2(cx - 40 * k, groundY - 52 * k), new Vector2(cx, groundY - 80 * k), new Vector2(cx + 40 * k, groundY - 52 * k));
        p.Rect(cx - 16 * k, groundY - 34 * k, cx + 16 * k, groundY, Color.Hex("#FFF4E0"));
        // The door is 3 * k smaller than the pale panel behind it at the top and sides, which
        // leaves a frame; the two diagonals then make its cross brace.
        p.Rect(cx - 13 * k, groundY - 31 * k, cx + 13 * k, groundY, Color.Hex("#9E2A1E"));
        p.Line(cx - 13 * k, groundY - 31 * k, cx + 13 * k, groundY, 2.5f * k, Color.Hex("#FFF4E0"));
        p.Line(cx + 13 * k, groundY - 31 * k, cx - 13 * k, groundY, 2.5f * k, Color.Hex("#FFF4E0"));
        p.Rect(cx - 7 * k, groundY - 66 * k, cx + 7 * k, groundY - 56 * k, Color.Hex("#FFF4E0"));
    }

    static void Tree(PromoPixmap p, float x, float groundY, float k)
    {
        p.Rect(x - 4 * k, groundY - 26 * k, x + 4 * k, groundY, Color.Hex("#7A4B2A"));
        // The crown overlaps the top of the trunk, and the small light patch goes on last as a
        // highlight.
        p.Circle(x, groundY - 38 * k, 20 * k, Color.Hex("#2F8F3A"));
        p.Circle(x - 12 * k, groundY - 28 * k, 13 * k, Color.Hex("#3FA34D"));
        p.Circle(x + 12 * k, groundY - 30 * k, 14 * k, Color.Hex("#3FA34D"));
        p.Circle(x - 5 * k, groundY - 44 * k, 8 * k, Color.Hex("#7ED957").WithAlpha(0.8f));
    }

    /// <summary>
    /// Gives a repeatable number from 0 up to but not including 1 for an index and a salt, so the
    /// pictures come out the same on each run, which a shared random source would not ensure across
    /// threads.
    /// </summary>
    static float Hash(int i, int salt)
    {
        // The int products pass the int range from an index of 6 on and are meant to wrap, so this
        // needs unchecked arithmetic.
        uint x = (uint)(i * 374761393 + salt * 668265263);
        x = (x ^ (x >> 13)) * 1274126177u;
        x ^= x >> 16;
        // Keeps the low 24 bits and divides by 2 to the power 24; a float holds such values
        // exactly, so the result cannot round up to 1.
        return (x & 0xFFFFFF) / 16777216f;
    }
}
