/*
 * Paints two pictures pixel by pixel in memory and hands them out as textures, each painted when
 * its property is first read and then kept. A painter method makes a Canvas, which holds the pixel
 * buffer and a random generator with a fixed seed, and passes it to the helpers for towers, road
 * and cars. Later strokes cover earlier ones, so the order runs from back to front: sky, far
 * towers, near towers, road, then what is on the road. The buffer becomes a texture only in the
 * last step.
 */
namespace Game;

/// <summary>The two mode pictures, painted at start-up: the city by day and the city at night.</summary>
public static class MenuArt
{
    static Texture2D _downtown, _night;

    public static Texture2D DowntownPicture => _downtown ??= PaintDowntown(460, 300);
    public static Texture2D NightRushPicture => _night ??= PaintNightRush(460, 300);

    sealed class Canvas
    {
        public readonly int w, h;
        public readonly Color32[] px;
        /// <summary>
        /// Everything random in a picture draws from this one stream, so a picture comes out the
        /// same on each run, but adding, removing or reordering a draw changes everything painted
        /// after it.
        /// </summary>
        public readonly System.Random rng;
        public Canvas(int w, int h, int seed) { this.w = w; this.h = h; px = new Color32[w * h]; rng = new System.Random(seed); }

        // Rows are counted from the top, as a painter thinks of them.
        public void Set(int x, int y, Color c)
        {
            // The cast turns a negative number into a huge one, so one comparison covers both
            // ends; shapes may hang over the edge and are simply cut off.
            if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
            // The buffer's first row is the picture's bottom one: at a height of 300, y = 0 lands
            // in row 299.
            px[(h - 1 - y) * w + x] = c;
        }

        /// <summary>
        /// No bounds check here: Blend tests the position before it calls this.
        /// </summary>
        public Color Get(int x, int y) { var c = px[(h - 1 - y) * w + x]; return new Color(c.r / 255f, c.g / 255f, c.b / 255f, 1f); }

        public void Blend(int x, int y, Color c, float k)
        {
            if ((uint)x >= (uint)w || (uint)y >= (uint)h || k <= 0f) return;
            Set(x, y, Color.Lerp(Get(x, y), c, k));
        }

        public void Sky(Color top, Color bottom, float until)
        {
            for (int y = 0; y < h; y++)
            {
                // The bottom colour is reached at h * until, row 225 of 300 by day; the road later
                // covers everything from row 222 down.
                var c = Color.Lerp(top, bottom, y / (h * until));
                for (int x = 0; x < w; x++) Set(x, y, c);
            }
        }

        public void Rect(int x0, int y0, int x1, int y1, Color c)
        {
            // The right and bottom edges are exclusive, and clamping the loops keeps off-canvas
            // parts from costing time.
            for (int y = Math.Max(0, y0); y < Math.Min(h, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++) Set(x, y, c);
        }

        public void Disc(float cx, float cy, float r, Color c, float glow = 0f)
        {
            float reach = r * (1f + glow);
            for (int y = (int)(cy - reach); y <= (int)(cy + reach); y++)
                for (int x = (int)(cx - reach); x <= (int)(cx + reach); x++)
                {
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    // The rim is softened over the last half pixel: with r = 7, a pixel 6.8 from
                    // the centre gets 0.7 of the colour.
                    if (d <= r) Blend(x, y, c, MathF.Min(1f, r - d + 0.5f));
                    else if (glow > 0f && d < reach) Blend(x, y, c, 0.45f * (1f - (d - r) / (reach - r)));
                }
        }

        public void Ellipse(float cx, float cy, float rx, float ry, Color c)
        {
            for (int y = (int)(cy - ry); y <= (int)(cy + ry); y++)
                for (int x = (int)(cx - rx); x <= (int)(cx + rx); x++)
                {
                    float dx = (x - cx) / rx, dy = (y - cy) / ry;
                    if (dx * dx + dy * dy <= 1f) Set(x, y, c);
                }
        }

        public Texture2D ToTexture(string name)
        {
            var t = new Texture2D(w, h) { name = name };
            t.SetPixels32(px);
            t.Apply();
            return t;
        }
    }

    static void Towers(Canvas c, int baseY, int minH, int maxH, Color[] bodies, Color lit, float litChance, Color? neon)
    {
        int x = -c.rng.Next(12);
        while (x < c.w)
        {
            // Widths run from 26 to 65 and heights from minH to maxH - 1; maxH must not be below
            // minH, or Next throws.
            int bw = 26 + c.rng.Next(40), bh = minH + c.rng.Next(maxH - minH);
            var body = bodies[c.rng.Next(bodies.Length)];
            int top = baseY - bh;
            c.Rect(x, top, x + bw, baseY, body);
            c.Rect(x, top, x + bw, top + 3, Color.Lerp(body, Color.white, 0.25f));
            for (int wy = top + 8; wy < baseY - 6; wy += 10)
                for (int wx = x + 5; wx < x + bw - 5; wx += 8)
                {
                    // One draw per window, even for those off the canvas, so a tower's size also
                    // shifts the randomness of all later towers.
                    bool on = c.rng.NextDouble() < litChance;
                    c.Rect(wx, wy, wx + 4, wy + 5, on ? lit : Color.Lerp(body, Color.black, 0.25f));
                }
            // Without a neon colour the draw is skipped too, so passing one changes the towers
            // that follow as well as adding signs to about one in three.
            if (neon is Color n && c.rng.Next(3) == 0)
            {
                int sy = top + 12 + c.rng.Next(Math.Max(1, bh / 3));
                c.Rect(x + 4, sy, x + bw - 4, sy + 4, n);
                for (int yy = sy - 3; yy < sy + 7; yy++)
                    for (int xx = x; xx < x + bw; xx++) c.Blend(xx, yy, n, 0.18f);
            }
            x += bw + 2 + c.rng.Next(6);
        }
    }

    static void Road(Canvas c, int y0, Color asphalt, Color stripe, Color? glow)
    {
        for (int y = y0; y < c.h; y++)
        {
            // The cast avoids integer division, which would give 0 on every row and lose the
            // darkening toward the viewer.
            var a = Color.Lerp(asphalt, Color.black, (y - y0) / (float)(c.h - y0) * 0.45f);
            for (int x = 0; x < c.w; x++) c.Set(x, y, a);
        }
        c.Rect(0, y0, c.w, y0 + 4, Color.Lerp(asphalt, Color.white, 0.35f));
        int mid = (y0 + c.h) / 2;
        for (int x = 0; x < c.w; x += 38) c.Rect(x, mid, x + 20, mid + 4, stripe);
        // Glints come from a fixed pattern, not the random stream: two pixels in every 53 along a
        // row, shifted 8 to the left with each row down.
        if (glow is Color g)
            for (int y = y0 + 6; y < c.h; y++)
                for (int x = 0; x < c.w; x++) if ((x * 7 + y * 3) % 53 < 2) c.Blend(x, y, g, 0.35f);
    }

    /// <summary>
    /// Here x is the left end and y the underside of the body, where the wheels are centred, so
    /// they reach 7 pixels below y.
    /// </summary>
    static void Car(Canvas c, int x, int y, Color body)
    {
        c.Rect(x, y - 14, x + 56, y, body);
        c.Rect(x + 12, y - 26, x + 42, y - 14, body);
        c.Rect(x + 16, y - 23, x + 27, y - 15, Color.Hex("#BFE6FF"));
        c.Rect(x + 29, y - 23, x + 39, y - 15, Color.Hex("#BFE6FF"));
        c.Disc(x + 12, y, 7, Color.Hex("#1A1A22"));
        c.Disc(x + 44, y, 7, Color.Hex("#1A1A22"));
        c.Rect(x + 52, y - 11, x + 56, y - 7, Color.Hex("#FFF2A8"));
    }

    public static Texture2D PaintDowntown(int w, int h)
    {
        var c = new Canvas(w, h, 11);
        c.Sky(Color.Hex("#58B4FF"), Color.Hex("#CDEBFF"), 0.75f);
        c.Disc(w * 0.8f, h * 0.2f, h * 0.09f, Color.Hex("#FFF6C4"), glow: 1.6f);
        for (int i = 0; i < 5; i++)
        {
            // The spacing is in fixed pixels and suits a width of 460: the fifth cloud is centred
            // between 420 and 449.
            float cx = 40 + i * 95 + c.rng.Next(30), cy = 30 + c.rng.Next(50);
            c.Ellipse(cx, cy, 34, 12, Color.white);
            c.Ellipse(cx + 22, cy - 8, 24, 12, Color.white);
            c.Ellipse(cx - 20, cy + 2, 20, 9, Color.white);
        }
        int horizon = (int)(h * 0.74f);
        Towers(c, horizon - 10, 60, 150, new[] { Color.Hex("#9FC3E6"), Color.Hex("#B3D0EC"), Color.Hex("#8DB3DA") }, Color.Hex("#E8F4FF"), 0.3f, null);
        Towers(c, horizon, 40, 120, new[] { Color.Hex("#F2994A"), Color.Hex("#2D9CDB"), Color.Hex("#F2C94C"), Color.Hex("#EB5757"), Color.Hex("#27AE60") }, Color.Hex("#FFF8DC"), 0.25f, null);
        Road(c, horizon, Color.Hex("#4A4E5E"), Color.Hex("#FFE066"), null);
        Car(c, (int)(w * 0.18f), h - 22, Color.Hex("#E63946"));
        Car(c, (int)(w * 0.62f), h - 14, Color.Hex("#1D7BF2"));
        return c.ToTexture("Downtown");
    }

    public static Texture2D PaintNightRush(int w, int h)
    {
        var c = new Canvas(w, h, 23);
        c.Sky(Color.Hex("#0B0830"), Color.Hex("#7B1FA2"), 0.8f);
        // Stars go in before the moon and towers, which then hide those behind them.
        for (int i = 0; i < w / 4; i++) c.Blend(c.rng.Next(w), c.rng.Next((int)(h * 0.45f)), Color.white, 0.5f + (float)c.rng.NextDouble() * 0.5f);
        c.Disc(w * 0.22f, h * 0.2f, h * 0.08f, Color.Hex("#F5F0FF"), glow: 1.2f);
        int horizon = (int)(h * 0.76f);
        Towers(c, horizon - 8, 70, 160, new[] { Color.Hex("#2A1B55"), Color.Hex("#33206A") }, Color.Hex("#FF8AE2"), 0.12f, Color.Hex("#3FE8FF"));
        Towers(c, horizon, 50, 130, new[] { Color.Hex("#140E30"), Color.Hex("#1C1240"), Color.Hex("#181036") }, Color.Hex("#FFD166"), 0.22f, Color.Hex("#FF4FD8"));
        Road(c, horizon, Color.Hex("#1B1730"), Color.Hex("#3FE8FF"), Color.Hex("#FF4FD8"));
        // Tail-light streaks of fast traffic.
        for (int i = 0; i < 6; i++)
        {
            int y = horizon + 12 + i * 10, x0 = c.rng.Next(w / 2), len = 120 + c.rng.Next(160);
            var col = i % 2 == 0 ? Color.Hex("#FF3B3B") : Color.Hex("#FFE27A");
            for (int x = x0; x < Math.Min(w, x0 + len); x++)
            {
                // Full strength at the left end, fading to the right: 50 pixels into a streak of
                // 200, k is 0.75, and the two rows blend at 0.675 and 0.375.
                float k = 1f - (x - x0) / (float)len;
                c.Blend(x, y, col, 0.9f * k);
                c.Blend(x, y + 1, col, 0.5f * k);
            }
        }
        return c.ToTexture("Night rush");
    }
}
