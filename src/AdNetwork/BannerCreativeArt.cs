/*
 * Turns a view's number, a time and a hover flag into draw calls, keeping no animation state from
 * one call to the next. Draw picks the product from the number, then the strip or the rectangle
 * layout from the proportions; both layouts share the button, tag, mark, shine and product
 * painters. Painting runs from back to front, so the order of calls decides what covers what.
 * Sizes are design units times a scale taken from the banner's height or width. The one piece of
 * mutable state is the star's point buffer, so an instance must not draw on two threads at once.
 */
using static AdNetwork.CreativePaint;
using Engine.Rendering;

namespace AdNetwork;

/// <summary>
/// Paints a banner's test creative inside its rectangle: a made-up product (a kart racing game, a recipe app, a soda)
/// with its icon, name, line and call to action, the "Test Ad" tag and the ad-choices mark. Strips (standard, smart
/// and adaptive) keep their content in a centred block over a background of the full width; a medium rectangle
/// has a moving picture above and the call to action below. Everything is shapes and text scaled to the rectangle,
/// moving in real seconds; a frame allocates nothing.
/// </summary>
sealed class BannerCreativeArt
{
    /// <summary>
    /// One product's colours and texts. It holds many fields, so the layouts take it by in
    /// reference instead of copying it for every call.
    /// </summary>
    struct Look
    {
        /// <summary>
        /// The icon colour fills the tile behind the product, ink is for the brand and soft for the
        /// tagline. Only the strip layout uses pattern, and its low alpha keeps the dots faint
        /// under the text.
        /// </summary>
        public Color top, bottom, icon, ink, soft, cta, ctaHover, ctaInk, pattern;
        /// <summary>
        /// The button's text is cta_ because cta is already the button's colour. The package is
        /// never painted; it only goes into the store address.
        /// </summary>
        public string brand, tagline, cta_, package;
    }

    /// <summary>
    /// The index is the product number that DrawScene and DrawProduct switch on: 0 kart, 1 pot,
    /// anything else the can. Reordering entries would pair a brand with another product's picture,
    /// and a fourth entry would be painted as a can until both switches get a case for it.
    /// </summary>
    static readonly Look[] Looks =
    {
        new()
        {
            top = Rgb(0x2196F3), bottom = Rgb(0x0D47A1), icon = Rgb(0xFFCA28), ink = Color.white, soft = new Color(1, 1, 1, 0.85f),
            cta = Rgb(0xFFCA28), ctaHover = Rgb(0xFFE082), ctaInk = Rgb(0x0D2B57), pattern = new Color(1, 1, 1, 0.07f),
            brand = "TURBO KART RUSH", tagline = "Drift, boost and win the cup!", cta_ = "PLAY", package = "com.testads.turbokartrush",
        },
        new()
        {
            top = Rgb(0x4CAF50), bottom = Rgb(0x1B5E20), icon = Rgb(0xFFFFFF), ink = Color.white, soft = new Color(1, 1, 1, 0.85f),
            cta = Rgb(0xFFFFFF), ctaHover = Rgb(0xE8F5E9), ctaInk = Rgb(0x1B5E20), pattern = new Color(1, 1, 1, 0.07f),
            brand = "Pocket Chef", tagline = "500 quick recipes for tonight", cta_ = "INSTALL", package = "com.testads.pocketchef",
        },
        new()
        {
            top = Rgb(0xFF8A1E), bottom = Rgb(0xB3123F), icon = Rgb(0xFFF4E0), ink = Color.white, soft = new Color(1, 1, 1, 0.85f),
            cta = Rgb(0xFFFFFF), ctaHover = Rgb(0xFFE9D6), ctaInk = Rgb(0xC2183F), pattern = new Color(1, 1, 1, 0.08f),
            brand = "FIZZ ROCKET", tagline = "Sparkling orange. Zero sugar.", cta_ = "ORDER", package = "com.testads.fizzrocket",
        },
    };

    /// <summary>
    /// Built once, so asking for an address makes no new string. Static fields are initialised in
    /// the order they are written, so this must stay below Looks, which would still be null above
    /// it.
    /// </summary>
    static readonly string[] StoreUrls = Looks.Select(l => "market://details?id=" + l.package).ToArray();
    static readonly Color TagInk = Rgb(0x202124);
    static readonly Color ChoicesBlue = Rgb(0x00AECD);

    /// <summary>
    /// Scratch for the star's ten points, overwritten by each DrawStar call so that a frame
    /// allocates nothing. This is why the methods leading to the star are not static, and why the
    /// presenter keeps a second instance for its worker.
    /// </summary>
    readonly Vector2[] _ring = new Vector2[10];

    /// <summary>The store page of the product the view with that number advertises.</summary>
    public static string StoreUrl(int number) => StoreUrls[Product(number)];

    /// <summary>
    /// Expects t in seconds and not negative: the loops below use %, which keeps the sign, so a
    /// negative time would give negative phases. StepTime starts at 0 and view numbers start at 1,
    /// which keeps to that.
    /// </summary>
    public void Draw(IGraphics g, Rect r, int number, float t, bool hover)
    {
        // Product wraps numbers counted from 1 onto the three looks: 1 gives 0, 3 gives 2 and 4
        // gives 0 again. Adding the length before the second % keeps the index in range for lower
        // numbers too, so 0 gives 2.
        var look = Looks[Product(number)];
        int product = Product(number);
        // Each view runs a little out of step with the others, so banners side by side do not move as one.
        t += number * 0.37f;
        // Dots, shine and sun rays are drawn past the edges on purpose, and this clip cuts them to
        // the banner. It needs its EndClip on every path, so a layout may return early but Draw
        // itself may not.
        g.BeginClip(r);
        // A banner less than twice as wide as it is high gets the picture layout: 300 by 250 does,
        // as 300 is under 500, while 320 by 50 is a strip.
        if (r.width < r.height * 2f) DrawRectangle(g, r, in look, product, t, hover);
        else DrawStrip(g, r, in look, product, t, hover);
        g.EndClip();
    }

    /// <summary>The creative's background gradient alone, over the whole rectangle.</summary>
    public void DrawBackground(IGraphics g, Rect r, int number)
    {
        // Takes no time or hover, so the result is the same at every step. Both layouts start with
        // this same gradient.
        var look = Looks[Product(number)];
        g.FillGradient(r, look.top, look.bottom);
    }

    // ----- the two layouts -----

    void DrawStrip(IGraphics g, Rect r, in Look look, int product, float t, bool hover)
    {
        // The strip is designed 50 units high, so a height of 90 gives a scale of 1.8. Width never
        // changes the scale; it only makes room.
        float s = r.height / 50f;
        g.FillGradient(r, look.top, look.bottom);
        DrawPattern(g, r, look.pattern, s, t);
        // The content block is at most 520 units wide. At 1280 by 50 it is 520 wide and starts 380
        // from the left edge, while at 320 by 50 it fills the whole strip.
        float cw = MathF.Min(r.width, 520f * s);
        float cx = r.x + (r.width - cw) / 2;
        DrawShine(g, new Rect(cx, r.y, cw, r.height), s, t);

        var icon = new Rect(cx + 6 * s, r.y + 6 * s, r.height - 12 * s, r.height - 12 * s);
        g.FillRoundedRect(new Rect(icon.x, icon.y + 1.5f * s, icon.width, icon.height), 8 * s, new Color(0, 0, 0, 0.2f));
        g.FillRoundedRect(icon, 8 * s, look.icon);
        g.BeginClip(icon);
        // The kart reaches from 22 units left to 25 right of its centre, wider than the others, so
        // it is divided by 56 to keep a margin in the tile. In a tile of 38 that is 0.68 pixels a
        // unit, against 0.83 for the pot and the can. The clip around it cuts off steam and
        // bubbles that leave the tile.
        DrawProduct(g, product, new Vector2(icon.center.x, icon.center.y + 2 * s), icon.width / (product == 0 ? 56f : 46f), t, false);
        g.EndClip();

        float tx = icon.xMax + 8 * s;
        g.DrawText(look.brand, new Vector2(tx, r.y + 8 * s), 15f * s, look.ink, FontStyle.Bold);
        g.DrawText(look.tagline, new Vector2(tx, r.y + 28 * s), 11f * s, look.soft, FontStyle.Normal);

        float right = cx + cw;
        DrawChoices(g, new Vector2(right - 8 * s, r.y + 6 * s), s);
        // The mark's left edge is 13.5 units from the right (centre 8, radius 5.5), so ending the
        // tag at 16 leaves a gap of 2.5.
        DrawTestTag(g, right - 16 * s, r.y, s);
        var m = g.MeasureText(look.cta_, 12f * s, FontStyle.Bold);
        float pulse = 1f + 0.05f * MathF.Sin(t * 4f);
        float bw = (m.x + 24 * s) * pulse, bh = 24 * s * pulse;
        // The centre comes from the width at rest, not the pulsing one, so the button swells
        // evenly about a fixed point. With text 30 wide at scale 1 it rests at 54 wide and peaks
        // at 56.7, and its right margin goes from 8 to 6.65.
        var c = new Vector2(right - 8 * s - (m.x + 24 * s) / 2, r.y + 30 * s);
        DrawCta(g, new Rect(c.x - bw / 2, c.y - bh / 2, bw, bh), in look, 12f * s * pulse, s, hover);
    }

    void DrawRectangle(IGraphics g, Rect r, in Look look, int product, float t, bool hover)
    {
        // Here the width sets the scale, and every vertical offset below follows from it. The
        // button, the lowest part, ends near 243 units, so the layout needs the proportions of 300
        // by 250 to show whole.
        float s = r.width / 300f;
        g.FillGradient(r, look.top, look.bottom);
        var pic = new Rect(r.x, r.y, r.width, 150 * s);
        g.BeginClip(pic);
        DrawScene(g, pic, product, s, t);
        g.EndClip();
        g.FillRect(new Rect(pic.x, pic.yMax, pic.width, 2 * s), new Color(0, 0, 0, 0.18f));
        // Drawn after the picture but before the tag, mark, icon and texts, so the light passes
        // over the scene and never washes out what must stay readable.
        DrawShine(g, r, s, t);
        DrawTestTag(g, r.xMax - 16 * s, r.y, s);
        DrawChoices(g, new Vector2(r.xMax - 8 * s, r.y + 6 * s), s);

        var icon = new Rect(r.x + 12 * s, r.y + 160 * s, 40 * s, 40 * s);
        g.FillRoundedRect(new Rect(icon.x, icon.y + 1.5f * s, icon.width, icon.height), 9 * s, new Color(0, 0, 0, 0.2f));
        g.FillRoundedRect(icon, 9 * s, look.icon);
        g.BeginClip(icon);
        DrawProduct(g, product, new Vector2(icon.center.x, icon.center.y + 2 * s), icon.width / (product == 0 ? 56f : 46f), t, false);
        g.EndClip();
        g.DrawText(look.brand, new Vector2(icon.xMax + 10 * s, r.y + 161 * s), 17f * s, look.ink, FontStyle.Bold);
        g.DrawText(look.tagline, new Vector2(icon.xMax + 10 * s, r.y + 184 * s), 12f * s, look.soft, FontStyle.Normal);

        float pulse = 1f + 0.03f * MathF.Sin(t * 4f);
        float bw = (r.width - 24 * s) * pulse, bh = 32 * s * pulse;
        var c = new Vector2(r.center.x, r.y + 227 * s);
        DrawCta(g, new Rect(c.x - bw / 2, c.y - bh / 2, bw, bh), in look, 15f * s * pulse, s, hover);
    }

    // ----- parts -----

    static void DrawCta(IGraphics g, Rect b, in Look look, float size, float s, bool hover)
    {
        // The shadow is the same pill moved down 2 units, so it has to be painted first. A radius
        // of half the height keeps the ends round while the button pulses.
        g.FillRoundedRect(new Rect(b.x, b.y + 2 * s, b.width, b.height), b.height / 2, new Color(0, 0, 0, 0.22f));
        g.FillRoundedRect(b, b.height / 2, hover ? look.ctaHover : look.cta);
        CenterText(g, look.cta_, b.center, size, look.ctaInk, FontStyle.Bold);
    }

    // "Test Ad" on a white tab hanging from the top edge, ending just left of the ad-choices mark.
    static void DrawTestTag(IGraphics g, float right, float top, float s)
    {
        var m = g.MeasureText("Test Ad", 9f * s, FontStyle.Bold);
        var tab = new Rect(right - m.x - 10 * s, top, m.x + 10 * s, 13 * s);
        // Covers the top 10 of the tab's 13 units with square corners, so that only the bottom
        // corners of the rounded shape look round and the tab seems to hang from the edge.
        g.FillRect(new Rect(tab.x, tab.y, tab.width, tab.height - 3 * s), new Color(1, 1, 1, 0.95f));
        g.FillRoundedRect(tab, 3 * s, new Color(1, 1, 1, 0.95f));
        CenterText(g, "Test Ad", new Vector2(tab.center.x, tab.center.y - 0.5f * s), 9f * s, TagInk, FontStyle.Bold);
    }

    // The small blue "i" in a corner that stands for the ad's information mark.
    static void DrawChoices(IGraphics g, Vector2 c, float s)
    {
        g.FillCircle(c, 5.5f * s, new Color(1, 1, 1, 0.95f));
        g.FillRing(c, 4.2f * s, 5.5f * s, 0f, 360f, ChoicesBlue);
        g.FillRect(new Rect(c.x - 0.7f * s, c.y - 0.6f * s, 1.4f * s, 3.4f * s), ChoicesBlue);
        g.FillCircle(new Vector2(c.x, c.y - 2.3f * s), 0.9f * s, ChoicesBlue);
    }

    // Faint dots across the whole width, drifting slowly, so a full-width banner is not an empty band.
    static void DrawPattern(IGraphics g, Rect r, Color c, float s, float t)
    {
        // The remainder keeps the drift between 0 and one step, so the dots never wander off
        // however long the time runs.
        float step = 34f * s, drift = t * 6f * s % step;
        // One extra dot makes up for the rounding down and one for the drift: a width of 320 at
        // scale 1 gives 9 + 2 = 11. The cap of 200 bounds the work on extremely wide strips.
        int n = Math.Min(200, (int)(r.width / step) + 2);
        for (int i = 0; i < n; i++)
        {
            float x = r.x + i * step - drift;
            float y = r.y + ((i & 1) == 0 ? 14f : 36f) * s;
            g.FillCircle(new Vector2(x, y), ((i % 3) + 3f) * s, c);
        }
    }

    // A slanted band of light that crosses the content every few seconds.
    static void DrawShine(IGraphics g, Rect r, float s, float t)
    {
        const float period = 4.5f;
        // The sweep takes 1.2 of every 4.5 seconds; for the rest the phase is above 1 and nothing
        // is drawn.
        float phase = t % period / 1.2f;
        if (phase > 1f) return;
        float x = r.x - 60 * s + phase * (r.width + 120 * s), half = 14 * s, lean = r.height * 0.45f;
        // The alpha rises from 0 to 0.18 halfway and falls back to 0, so the band does not pop in
        // or out, even in a tall rectangle where its leaning corner already reaches inside at the
        // start.
        var col = new Color(1, 1, 1, 0.18f * MathF.Sin(phase * MathF.PI));
        var a = new Vector2(x - half + lean, r.y);
        var b = new Vector2(x + half + lean, r.y);
        var c = new Vector2(x + half - lean, r.yMax);
        var d = new Vector2(x - half - lean, r.yMax);
        g.FillTriangle(a, b, c, col);
        g.FillTriangle(a, c, d, col);
    }

    // ----- the products -----

    void DrawScene(IGraphics g, Rect pic, int product, float s, float t)
    {
        var c = pic.center;
        switch (product)
        {
            case 0:
            {
                g.FillGradient(pic, Rgb(0x81D4FA), Rgb(0xE1F5FE));
                g.FillCircle(new Vector2(pic.x + 60 * s, pic.y + 128 * s), 70 * s, Rgb(0x9CCC65));
                g.FillCircle(new Vector2(pic.x + 230 * s, pic.y + 140 * s), 90 * s, Rgb(0x7CB342));
                g.FillCircle(new Vector2(pic.x + 250 * s, pic.y + 30 * s), 14 * s, Rgb(0xFFF59D));
                var road = new Rect(pic.x, pic.y + 100 * s, pic.width, 50 * s);
                g.FillRect(road, Rgb(0x455A64));
                g.FillRect(new Rect(road.x, road.y, road.width, 3 * s), Rgb(0xECEFF1));
                // The dashes slide left and jump back by exactly one spacing, which cannot be seen
                // because they are all alike. Nine reach 374 units, still 330 after the largest
                // shift, which covers the 300 of the picture.
                float step = 44 * s, off = t * 180f * s % step;
                for (int i = 0; i < 9; i++)
                    g.FillRect(new Rect(road.x + i * step - off, road.y + 25 * s, 22 * s, 3 * s), Rgb(0xFFEE58));
                for (int i = 0; i < 4; i++)
                {
                    float y = pic.y + (92 + i * 6) * s, len = (26 + 10 * Hash(i)) * s;
                    float x = c.x - 70 * s - (t * 220f * s + Hash(i + 5) * 60 * s) % (60 * s);
                    g.DrawLine(new Vector2(x, y), new Vector2(x + len, y), 2 * s, new Color(1, 1, 1, 0.7f));
                }
                // At 1.6 the wheels end about 21 units below this centre, near 125, which puts the
                // kart on the road between 100 and 150.
                DrawProduct(g, 0, new Vector2(c.x + 10 * s + MathF.Sin(t * 1.3f) * 18 * s, pic.y + 104 * s), 1.6f * s, t, true);
                break;
            }
            case 1:
            {
                g.FillGradient(pic, Rgb(0xFFF3E0), Rgb(0xFFE0B2));
                for (int i = 0; i < 8; i++)
                    g.FillRect(new Rect(pic.x + i * 40 * s, pic.y, 20 * s, 104 * s), new Color(1, 1, 1, 0.35f));
                g.FillRect(new Rect(pic.x, pic.y + 104 * s, pic.width, 46 * s), Rgb(0x8D6E63));
                g.FillRect(new Rect(pic.x, pic.y + 104 * s, pic.width, 5 * s), Rgb(0x6D4C41));
                DrawVeg(g, new Vector2(pic.x + 62 * s, pic.y + 118 * s), s, t, Rgb(0xE53935));
                DrawVeg(g, new Vector2(pic.x + 244 * s, pic.y + 120 * s), s, t + 1.7f, Rgb(0xFB8C00));
                DrawProduct(g, 1, new Vector2(c.x, pic.y + 96 * s), 1.7f * s, t, true);
                break;
            }
            default:
            {
                g.FillGradient(pic, Rgb(0xFFA040), Rgb(0xE0432B));
                for (int i = 0; i < 12; i++)
                {
                    // Twelve rays 30 degrees apart, each 12 wide, turn 10 degrees a second, so the
                    // pattern repeats every 3 seconds. A length of 220 units passes the picture's
                    // corners, about 168 from the centre.
                    float a = (i * 30f + t * 10f) * Mathf.Deg2Rad, half = 6f * Mathf.Deg2Rad, len = 220 * s;
                    g.FillTriangle(c, c + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * len,
                        c + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * len, new Color(1, 1, 1, 0.1f));
                }
                DrawSlice(g, new Vector2(pic.x + 70 * s, c.y + MathF.Sin(t * 1.4f) * 10 * s), 24 * s, t, s);
                DrawSlice(g, new Vector2(pic.x + 232 * s, c.y + MathF.Sin(t * 1.1f + 2) * 10 * s), 20 * s, -t, s);
                DrawProduct(g, 2, new Vector2(c.x, c.y + 4 * s), 3.2f * s, t, true);
                break;
            }
        }
    }

    /// <summary>The product itself at a unit <paramref name="u"/> (it is about 46 units across), moving in time.</summary>
    void DrawProduct(IGraphics g, int product, Vector2 c, float u, float t, bool big)
    {
        // Only the pot uses big, to let its steam rise higher in the scene than in the icon.
        switch (product)
        {
            case 0: DrawKart(g, c, u, t); break;
            case 1: DrawPot(g, c, u, t, big); break;
            default: DrawCan(g, c, u, t); break;
        }
    }

    static void DrawKart(IGraphics g, Vector2 c, float u, float t)
    {
        // Shifting the centre before anything is drawn makes body, driver and wheels bob together.
        c.y += MathF.Sin(t * 11f) * 0.6f * u;
        g.FillRoundedRect(new Rect(c.x - 21 * u, c.y - 4 * u, 40 * u, 10 * u), 4 * u, Rgb(0xE53935));
        g.FillTriangle(new Vector2(c.x + 18 * u, c.y - 4 * u), new Vector2(c.x + 25 * u, c.y + 3 * u), new Vector2(c.x + 18 * u, c.y + 6 * u), Rgb(0xC62828));
        g.FillRect(new Rect(c.x - 22 * u, c.y - 9 * u, 4 * u, 6 * u), Rgb(0x212121));
        g.FillRect(new Rect(c.x - 4 * u, c.y - 2 * u, 16 * u, 3 * u), Rgb(0xFFFFFF));
        g.FillCircle(new Vector2(c.x - 6 * u, c.y - 9 * u), 6.5f * u, Rgb(0x1E88E5));
        g.FillRoundedRect(new Rect(c.x - 4 * u, c.y - 12 * u, 7 * u, 4 * u), 2 * u, Rgb(0x263238));
        DrawWheel(g, new Vector2(c.x - 13 * u, c.y + 7 * u), 6 * u, t);
        DrawWheel(g, new Vector2(c.x + 13 * u, c.y + 7 * u), 6 * u, t);
    }

    static void DrawWheel(IGraphics g, Vector2 c, float r, float t)
    {
        g.FillCircle(c, r, Rgb(0x212121));
        g.FillCircle(c, r * 0.45f, Rgb(0xB0BEC5));
        float a = -t * 9f;
        for (int i = 0; i < 2; i++)
        {
            var d = new Vector2(MathF.Cos(a + i * MathF.PI / 2), MathF.Sin(a + i * MathF.PI / 2)) * (r * 0.75f);
            // Two lines at right angles through the hub make four spokes. The minimum of 1 keeps
            // them from thinning below a pixel in a small icon, where a wheel radius of 4 would
            // give 0.8.
            g.DrawLine(c - d, c + d, MathF.Max(1f, r * 0.2f), Rgb(0x78909C));
        }
    }

    static void DrawPot(IGraphics g, Vector2 c, float u, float t, bool big)
    {
        // Steam rises from under the lid and fades.
        for (int i = 0; i < 3; i++)
        {
            // The three puffs are a third of a cycle apart, so one is always on its way. Each
            // fades to nothing as p nears 1, which hides its jump back to the lid.
            float p = (t * 0.6f + i / 3f) % 1f;
            float x = c.x + (i - 1) * 8 * u + MathF.Sin(t * 2f + i * 2f) * 2.5f * u;
            float y = c.y - 10 * u - p * (big ? 30 : 18) * u;
            g.FillCircle(new Vector2(x, y), (3f + 3f * p) * u, new Color(0.75f, 0.78f, 0.8f, 0.75f * (1 - p)));
        }
        g.FillRoundedRect(new Rect(c.x - 19 * u, c.y - 3 * u, 4 * u, 5 * u), 1.5f * u, Rgb(0x37474F));
        g.FillRoundedRect(new Rect(c.x + 15 * u, c.y - 3 * u, 4 * u, 5 * u), 1.5f * u, Rgb(0x37474F));
        g.FillRoundedRect(new Rect(c.x - 16 * u, c.y - 6 * u, 32 * u, 19 * u), 5 * u, Rgb(0x607D8B));
        g.FillRect(new Rect(c.x - 16 * u, c.y + 1 * u, 32 * u, 3 * u), Rgb(0x4CAF50));
        g.FillRoundedRect(new Rect(c.x - 18 * u, c.y - 9 * u, 36 * u, 4 * u), 2 * u, Rgb(0x455A64));
        g.FillRoundedRect(new Rect(c.x - 3 * u, c.y - 12 * u, 6 * u, 3.5f * u), 1.5f * u, Rgb(0x263238));
        g.FillRect(new Rect(c.x - 12 * u, c.y - 3 * u, 3 * u, 12 * u), new Color(1, 1, 1, 0.25f));
    }

    static void DrawVeg(IGraphics g, Vector2 c, float s, float t, Color color)
    {
        // The shift comes first so that highlight and leaves move with the body.
        c.y += MathF.Sin(t * 2.2f) * 3 * s;
        g.FillCircle(c, 11 * s, color);
        g.FillCircle(new Vector2(c.x - 3.5f * s, c.y - 3.5f * s), 3 * s, new Color(1, 1, 1, 0.35f));
        g.FillTriangle(new Vector2(c.x, c.y - 10 * s), new Vector2(c.x - 6 * s, c.y - 16 * s), new Vector2(c.x + 2 * s, c.y - 14 * s), Rgb(0x43A047));
        g.FillTriangle(new Vector2(c.x, c.y - 10 * s), new Vector2(c.x + 7 * s, c.y - 15 * s), new Vector2(c.x + 1 * s, c.y - 15 * s), Rgb(0x2E7D32));
    }

    void DrawCan(IGraphics g, Vector2 c, float u, float t)
    {
        for (int i = 0; i < 6; i++)
        {
            // Hash takes the bubble's index and not the time, so speed, start, column and size
            // stay put while only t moves the bubble. The different offsets keep these four from
            // sharing one value.
            float p = (t * (0.35f + 0.2f * Hash(i)) + Hash(i + 7)) % 1f;
            float x = c.x + (Hash(i + 3) * 2f - 1f) * 17 * u;
            float y = c.y + 18 * u - p * 40 * u;
            g.FillCircle(new Vector2(x, y), (1.2f + 1.6f * Hash(i + 11)) * u, new Color(1, 0.55f, 0.2f, 0.55f * (1 - p)));
        }
        var body = new Rect(c.x - 9 * u, c.y - 16 * u, 18 * u, 32 * u);
        g.FillRoundedRectGradient(body, 3.5f * u, Rgb(0xFF6B1A), Rgb(0xE0431B));
        g.FillRoundedRect(new Rect(body.x + 1 * u, body.y - 1.5f * u, body.width - 2 * u, 3.5f * u), 1.5f * u, Rgb(0xD9D9E0));
        g.FillRect(new Rect(body.x, body.y + 11 * u, body.width, 10 * u), Rgb(0xFFF4E0));
        // The star sits in the middle of the label, which is 10 units high, so an outer radius of
        // 4.2 stays inside it at every angle.
        DrawStar(g, new Vector2(c.x, body.y + 16 * u), 4.2f * u, 1.8f * u, t * 40f, Rgb(0xFF4E1A));
        g.FillRect(new Rect(body.x + 2.5f * u, body.y + 2 * u, 2 * u, body.height - 4 * u), new Color(1, 1, 1, 0.2f));
    }

    static void DrawSlice(IGraphics g, Vector2 c, float r, float t, float s)
    {
        g.FillCircle(c, r, Rgb(0xFFB52E));
        g.FillCircle(c, r * 0.84f, Rgb(0xFFE08A));
        for (int i = 0; i < 4; i++)
        {
            float d = i * MathF.PI / 4f + t * 0.8f;
            var dir = new Vector2(MathF.Cos(d), MathF.Sin(d)) * (r * 0.78f);
            g.DrawLine(c - dir, c + dir, 2f * s, Rgb(0xFFB52E));
        }
    }

    void DrawStar(IGraphics g, Vector2 c, float outer, float inner, float degrees, Color color)
    {
        var ring = _ring.AsSpan(0, 10);
        // Screen y grows downwards, so taking off 90 degrees puts the first point at the top when
        // the angle is 0.
        float start = (degrees - 90f) * Mathf.Deg2Rad;
        for (int i = 0; i < 10; i++)
        {
            // Points are 36 degrees apart, even ones on the outer radius and odd ones on the
            // inner, which gives five tips.
            float a = start + i * MathF.PI / 5f, r = (i & 1) == 0 ? outer : inner;
            ring[i] = new Vector2(c.x + MathF.Cos(a) * r, c.y + MathF.Sin(a) * r);
        }
        g.FillFan(c, ring, color);
    }

    // ----- helpers -----

    static int Product(int number) => ((number - 1) % Looks.Length + Looks.Length) % Looks.Length;
}
