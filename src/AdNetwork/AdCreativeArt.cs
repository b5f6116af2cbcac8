/*
 * Paints a full-screen test ad in two passes, one for parts that stand still and one for parts
 * that move. Begin has to run before a show is drawn: it picks the look, builds the caption and
 * marks the still picture as out of date. Draw then runs per frame, redoing the still picture if
 * needed and painting the moving product, button, reward bar, close control and question over it.
 * Both passes work out positions from the same anchors and the same scale k, so a change to one
 * must be matched in the other. Stars and gems share one scratch buffer, so an instance can't draw
 * on two threads at once.
 */
using static AdNetwork.CreativePaint;
using Engine.Rendering;
using Engine.UI;

namespace AdNetwork;

/// <summary>
/// Paints a test creative: a made-up product's ad that moves (a soda for interstitials, a puzzle game for rewarded
/// kinds, a notes app for app-open ads), the "Test Ad" label with the kind and ad unit, and the creative's controls
/// where their scene objects lie, so what a player sees is what the pointer hits. Everything is shapes and text
/// in real seconds; a frame allocates nothing.
/// </summary>
sealed class AdCreativeArt
{
    /// <summary>
    /// The numeric values index Looks, so the order here and the order of that table must change
    /// together.
    /// </summary>
    enum Product { Soda, Puzzle, NotesApp }

    /// <summary>
    /// A struct on purpose of use: Begin copies an entry out of the table and may then change the
    /// copy without touching the table.
    /// </summary>
    struct Look
    {
        /// <summary>
        /// The gradient runs from top to bottom; ink is for the brand, soft is the translucent ink
        /// of the smaller lines, and cta with ctaInk colour the button.
        /// </summary>
        public Color top, bottom, accent, ink, soft, cta, ctaInk;
        /// <summary>
        /// The button's words are in cta_, while cta without the underscore is the button's colour.
        /// </summary>
        public string brand, tagline, cta_, sponsor, rating;
    }

    /// <summary>
    /// Entries stand in Product order: soda, puzzle, notes app.
    /// </summary>
    static readonly Look[] Looks =
    {
        new()
        {
            top = Rgb(0xFF8A1E), bottom = Rgb(0xB3123F), accent = Rgb(0xFFD23F), ink = Color.white, soft = new Color(1, 1, 1, 0.78f),
            cta = Rgb(0xFFFFFF), ctaInk = Rgb(0xC2183F), brand = "FIZZ ROCKET", tagline = "Sparkling orange. Zero sugar. All the fizz.",
            cta_ = "ORDER NOW", sponsor = "Sponsored by Fizz Rocket Drinks Co.", rating = "4.8   |   2M+ cans a day",
        },
        new()
        {
            top = Rgb(0x3A1C71), bottom = Rgb(0x0F8B8D), accent = Rgb(0xFFC93C), ink = Color.white, soft = new Color(1, 1, 1, 0.8f),
            cta = Rgb(0x3DDC84), ctaInk = Rgb(0x0B3B24), brand = "GEM GARDEN", tagline = "Match, bloom and grow your dream garden!",
            cta_ = "PLAY FREE", sponsor = "Sponsored by Petal Games", rating = "4.7   |   10M+ downloads",
        },
        new()
        {
            top = Rgb(0xE8F3FF), bottom = Rgb(0x9CC9FF), accent = Rgb(0x2F80ED), ink = Rgb(0x12263F), soft = new Color(0.07f, 0.15f, 0.25f, 0.75f),
            cta = Rgb(0x2F80ED), ctaInk = Color.white, brand = "SkyNote", tagline = "Your notes on every device. Free to start.",
            cta_ = "GET THE APP", sponsor = "Sponsored by SkyNote Labs", rating = "4.9   |   Editors' choice",
        },
    };

    /// <summary>
    /// Ready-made strings let the countdown show a number without building a string per frame; the
    /// index must stay within 0..9.
    /// </summary>
    static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    /// <summary>
    /// DrawCell scales a hash by this length, so adding or removing a colour recolours the whole
    /// board.
    /// </summary>
    static readonly Color[] GemColors = { Rgb(0xFF4D6D), Rgb(0xFFC93C), Rgb(0x3DDC84), Rgb(0x4D9DFF), Rgb(0xB36BFF) };

    Product _product;
    Look _look;
    string _caption = "";
    AdKind _kind;
    /// <summary>
    /// True while the layer holds this show's still parts; Begin clears it because the product and
    /// caption may differ from the last show's.
    /// </summary>
    bool _stillDrawn;
    /// <summary>
    /// The size the still picture was drawn at; a different window size makes Draw paint it again,
    /// since k and the anchors depend on it.
    /// </summary>
    int _stillWidth, _stillHeight;
    /// <summary>
    /// Scratch outline, overwritten by each star or gem. A star needs 10 points and a gem at most
    /// 8, so a shape with more than 16 needs a larger array.
    /// </summary>
    readonly Vector2[] _ring = new Vector2[16];

    /// <summary>Chooses the product and writes the caption once per show.</summary>
    public void Begin(AdObject ad)
    {
        _kind = ad.Kind;
        _stillDrawn = false;
        // Both rewarded kinds, and any kind not named here, get the puzzle game.
        _product = ad.Kind switch
        {
            AdKind.Interstitial => Product.Soda,
            AdKind.AppOpen => Product.NotesApp,
            _ => Product.Puzzle,
        };
        // This copies the struct, so the rewarded interstitial's own tagline and colours set below
        // don't leak into later rewarded shows.
        _look = Looks[(int)_product];
        if (ad.Kind == AdKind.RewardedInterstitial)
        {
            _look.tagline = "Daily bonus: a chest of gems every morning!";
            _look.top = Rgb(0x5B1E8C);
            _look.bottom = Rgb(0xD9485F);
        }
        // Joined once here because DrawLabel may run per frame when there is no layer; a null or
        // empty ad unit still gives a readable caption.
        _caption = ad.KindLabel + "   |   " + (string.IsNullOrEmpty(ad.AdUnitId) ? "(no ad unit)" : ad.AdUnitId);
    }

    /// <summary>
    /// The parts that stand still go once into the window's layer picture, which a held game's UI leaves unused; each
    /// frame puts that picture up and draws the moving parts over it. Without a layer everything is drawn each frame.
    /// </summary>
    public void Draw(IGraphics g, AdPresenter p, AdOverlay o, float watched, double realtime)
    {
        // Lengths are written for a height of 720 and scaled by k: at 1080, k is 1.5 and a 64-unit
        // gem cell becomes 96 pixels.
        float w = g.Width, h = g.Height, k = h / 720f;
        // The remainder is taken in double before the cast, because a float holding a large uptime
        // would move in coarse steps. The motion restarts from zero once an hour.
        float t = (float)(realtime % 3600.0);
        if (g is IUiLayerGraphics layer && layer.PrepareUiLayer(out bool lost))
        {
            // The picture is painted again when the layer lost its content, when a new show began
            // or when the window changed size; otherwise the stored one is reused.
            if (lost || !_stillDrawn || _stillWidth != g.Width || _stillHeight != g.Height)
            {
                layer.BeginUiLayer(new Rect(0, 0, w, h));
                // The finally closes the layer even if drawing throws, and the flag and size below
                // are recorded only after the drawing has succeeded.
                try { DrawStill(g, w, h, k); }
                finally { layer.EndUiLayer(); }
                _stillDrawn = true;
                _stillWidth = g.Width;
                _stillHeight = g.Height;
            }
            layer.DrawUiLayer();
        }
        else DrawStill(g, w, h, k);

        // Must equal the anchor in DrawStill, or the lit gem and the scrolling notes slip off the
        // board and phone stored in the layer.
        var art = new Vector2(w * 0.3f, h * 0.54f);
        switch (_product)
        {
            case Product.Soda: DrawSoda(g, art, k, t); break;
            case Product.Puzzle: DrawPuzzleMoving(g, art, k, t); break;
            default: DrawNotesMoving(g, art, k, t); break;
        }
        // From here the order is the stacking order: controls go over the product, and the
        // question comes last so that its dimming covers them all.
        DrawCallToAction(g, w, h, k, t);
        if (_kind is AdKind.Rewarded or AdKind.RewardedInterstitial) DrawRewardBar(g, p, o, w, h, k, watched);
        DrawCloseControl(g, p, o, k, watched);
        if (p.IsAsking) DrawQuestion(g, o, w, h, k);
    }

    /// <summary>
    /// Nothing here may depend on time, hover or progress, since the result is kept and shown again
    /// on later frames.
    /// </summary>
    void DrawStill(IGraphics g, float w, float h, float k)
    {
        g.FillGradient(new Rect(0, 0, w, h), _look.top, _look.bottom);
        // Time is passed as zero, which holds the rays still for the stored picture.
        DrawRays(g, new Vector2(w * 0.3f, h * 0.53f), h * 0.95f, 0f, _product == Product.Soda ? 0.10f : 0.07f);
        var art = new Vector2(w * 0.3f, h * 0.54f);
        if (_product == Product.Soda) DrawCan(g, art, k);
        else if (_product == Product.Puzzle) DrawPuzzleBoard(g, art, k);
        else if (_product == Product.NotesApp) DrawPhone(g, art, k);
        DrawPitch(g, w, h, k);
        DrawLabel(g, w, k);
        DrawSponsor(g, h, k);
    }

    // ----- the product -----

    void DrawCan(IGraphics g, Vector2 c, float k)
    {
        // The can is painted back to front: shadow, body, lid and base, label band, star, then a
        // highlight strip and the words.
        float cw = 150f * k, ch = 270f * k;
        var body = new Rect(c.x - cw / 2, c.y - ch / 2, cw, ch);
        g.FillRoundedRect(new Rect(body.x + 14 * k, body.y + 18 * k, cw, ch), 26f * k, new Color(0.3f, 0, 0.1f, 0.18f));
        g.FillRoundedRectGradient(body, 26f * k, Rgb(0xFF6B1A), Rgb(0xE0431B));
        g.FillRoundedRect(new Rect(body.x + 8 * k, body.y - 6 * k, cw - 16 * k, 22 * k), 10f * k, Rgb(0xD9D9E0));
        g.FillRoundedRect(new Rect(body.x + 8 * k, body.yMax - 14 * k, cw - 16 * k, 18 * k), 8f * k, Rgb(0xBFC0C8));
        g.FillRect(new Rect(body.x, body.y + ch * 0.36f, cw, ch * 0.3f), Rgb(0xFFF4E0));
        // The band covers 36% to 66% of the can's height, so 51% puts the star in its middle.
        DrawStar(g, new Vector2(body.center.x, body.y + ch * 0.51f), 30f * k, 13f * k, 0f, Rgb(0xFF4E1A));
        g.FillRect(new Rect(body.x + cw * 0.18f, body.y + 12 * k, cw * 0.1f, ch - 30 * k), new Color(1, 1, 1, 0.18f));
        CenterText(g, "FIZZ", new Vector2(body.center.x, body.y + ch * 0.2f), 30f * k, Color.white, FontStyle.Bold);
        CenterText(g, "ORANGE", new Vector2(body.center.x, body.y + ch * 0.78f), 20f * k, new Color(1, 1, 1, 0.9f), FontStyle.Bold);
    }

    /// <summary>
    /// Hash gives the same value for the same index, so a bubble keeps its lane, speed, size and
    /// phase from frame to frame without any stored state.
    /// </summary>
    void DrawSoda(IGraphics g, Vector2 c, float k, float t)
    {
        // Bubbles rise over the can, each on its own lane and pace.
        for (int i = 0; i < 14; i++)
        {
            float lane = Hash(i) * 2f - 1f, speed = 40f + 60f * Hash(i + 50);
            // A bubble climbs 480 units from 240 below the centre and wraps to the bottom. With a
            // travelled distance of 500, the remainder is 20 and it sits 220 below the centre.
            float y = c.y + 240f * k - ((t * speed + Hash(i + 9) * 480f) % 480f) * k;
            float x = c.x + lane * 210f * k + MathF.Sin(t * 2f + i) * 8f * k;
            float r = (4f + 9f * Hash(i + 30)) * k;
            g.FillCircle(new Vector2(x, y), r, new Color(1, 1, 1, 0.3f));
        }
        // Orange slices float and spin on either side of it.
        for (int i = 0; i < 3; i++)
        {
            float a = t * (0.9f + 0.2f * i) + i * 2.1f;
            // Slice 1 goes right and slices 0 and 2 go left, at 180, 150 and 210 units from the
            // centre.
            float side = i == 1 ? 1f : -1f;
            var sc = new Vector2(c.x + side * (150f + 30f * i) * k, c.y + (i - 1) * 110f * k + MathF.Sin(a) * 22f * k);
            float r = (30f + 4f * i) * k;
            g.FillCircle(sc, r, Rgb(0xFFB52E));
            g.FillCircle(sc, r * 0.84f, Rgb(0xFFE08A));
            // Four diameters 45 degrees apart cut the slice into eight segments; turning them by a
            // is what makes the slice appear to spin.
            for (int s = 0; s < 4; s++)
            {
                float d = s * MathF.PI / 4f + a;
                var dir = new Vector2(MathF.Cos(d), MathF.Sin(d)) * (r * 0.78f);
                g.DrawLine(sc - dir, sc + dir, 2.5f * k, Rgb(0xFFB52E));
            }
        }
    }

    /// <summary>
    /// Gives the board's frame and cell sizes to both puzzle passes, so the lit gem lands on its
    /// well.
    /// </summary>
    Rect Board(Vector2 c, float k, out float cell, out float gap)
    {
        cell = 64f * k;
        gap = 8f * k;
        // In units of k this is 5 * 64 + 4 * 8 = 352, and the 18-unit border on both sides makes
        // the frame 388 square. DrawCell and DrawPuzzleMoving repeat that 18.
        float size = 5 * cell + 4 * gap;
        return new Rect(c.x - size / 2 - 18 * k, c.y - size / 2 - 18 * k, size + 36 * k, size + 36 * k);
    }

    void DrawPuzzleBoard(IGraphics g, Vector2 c, float k)
    {
        var board = Board(c, k, out float cell, out float gap);
        g.FillRoundedRect(new Rect(board.x + 10 * k, board.y + 14 * k, board.width, board.height), 28f * k, new Color(0, 0, 0, 0.25f));
        g.FillRoundedRect(board, 28f * k, Rgb(0x22103F));
        for (int i = 0; i < 25; i++) DrawCell(g, board, cell, gap, k, i, 1f, 0f, true);
    }

    /// <summary>
    /// Draws gem i, counted row by row. The still pass passes scale 1 and lift 0 with a well; the
    /// moving pass paints its own lit well first and so passes false.
    /// </summary>
    void DrawCell(IGraphics g, Rect board, float cell, float gap, float k, int i, float scale, float lift, bool well)
    {
        // Gem 13 is in row 2, column 3, so its cell starts 18 + 3 * 72 = 234 units from the
        // board's left edge.
        int row = i / 5, col = i % 5;
        // Colour and shape depend only on i, so the moving pass redraws the very gem the still
        // picture shows there. The final remainder keeps the index inside the array.
        var color = GemColors[(int)(Hash(i * 7 + 3) * GemColors.Length) % GemColors.Length];
        float x = board.x + 18 * k + col * (cell + gap), y = board.y + 18 * k + row * (cell + gap);
        var cellRect = new Rect(x, y, cell, cell);
        if (well) g.FillRoundedRect(cellRect, 12f * k, Rgb(0x2E1A52));
        // Lift is subtracted because y grows downward.
        float cx = x + cell / 2, cy = y + cell / 2 - lift, r = cell * 0.42f * scale;
        FillGem(g, new Vector2(cx, cy), r, color, (int)(Hash(i + 11) * 3f) % 3);
        g.FillCircle(new Vector2(cx - r * 0.35f, cy - r * 0.35f), r * 0.18f, new Color(1, 1, 1, 0.7f));
    }

    void DrawPuzzleMoving(IGraphics g, Vector2 c, float k, float t)
    {
        // One gem a moment lights up and bounces, as a hint of the next match.
        var board = Board(c, k, out float cell, out float gap);
        // The whole part of t * 1.5 picks the gem, so a new one is chosen every two thirds of a
        // second; the hash makes the order look random yet repeatable.
        int lit = (int)(Hash((int)(t * 1.5f)) * 25f) % 25;
        // The fraction runs from 0 to 1 over one gem's turn, and the half sine is zero at both
        // ends, so the gem starts and ends at rest. At t = 2.2 the phase is 0.3 and the bounce
        // about 0.81.
        float phase = t * 1.5f % 1f, bounce = MathF.Sin(phase * MathF.PI);
        int row = lit / 5, col = lit % 5;
        var well = new Rect(board.x + 18 * k + col * (cell + gap), board.y + 18 * k + row * (cell + gap), cell, cell);
        // This patch in the board's colour and the lit well after it hide the still copy of the
        // gem, which would otherwise show behind the bouncing one.
        g.FillRoundedRect(new Rect(well.x - 2 * k, well.y - 14 * k, well.width + 4 * k, well.height + 16 * k), 12f * k, Rgb(0x22103F));
        g.FillRoundedRect(well, 12f * k, Rgb(0x4A2C80));
        DrawCell(g, board, cell, gap, k, lit, 1f + 0.14f * bounce, 10f * k * bounce, false);
        DrawStar(g, new Vector2(well.xMax - 6 * k, well.y + 4 * k - 10f * k * bounce), 12f * k, 4f * k, t * 90f, new Color(1, 1, 0.8f, 0.9f));
        // Petals drift down over the board.
        for (int i = 0; i < 7; i++)
        {
            float x = c.x + (Hash(i + 70) * 2f - 1f) * 260f * k + MathF.Sin(t + i) * 20f * k;
            // A petal falls through 600 units, from 300 above the centre to 300 below, then wraps
            // to the top; the hashes spread out speeds and starting points.
            float y = c.y - 300f * k + ((t * (30f + 20f * Hash(i + 80)) + Hash(i + 90) * 600f) % 600f) * k;
            DrawStar(g, new Vector2(x, y), 9f * k, 4f * k, t * 60f + i * 20f, new Color(1f, 0.75f, 0.85f, 0.85f));
        }
    }

    /// <summary>
    /// Shared by the still phone and the moving list so that the clip fits the drawn screen. In
    /// units of k the phone is 230 by 420 and the screen inside it 206 by 388.
    /// </summary>
    static Rect PhoneScreen(Vector2 c, float k, out Rect phone)
    {
        float pw = 230f * k, ph = 420f * k;
        phone = new Rect(c.x - pw / 2, c.y - ph / 2 + 20 * k, pw, ph);
        return new Rect(phone.x + 12 * k, phone.y + 16 * k, pw - 24 * k, ph - 32 * k);
    }

    void DrawPhone(IGraphics g, Vector2 c, float k)
    {
        // DrawNotesMoving repeats this anchor for the sync arrow, so the two must move together.
        var cloud = new Vector2(c.x + 150f * k, c.y - 210f * k);
        g.FillCircle(cloud + new Vector2(-40 * k, 10 * k), 34f * k, Color.white);
        g.FillCircle(cloud + new Vector2(0, -8 * k), 46f * k, Color.white);
        g.FillCircle(cloud + new Vector2(44 * k, 12 * k), 32f * k, Color.white);
        g.FillRoundedRect(new Rect(cloud.x - 74 * k, cloud.y + 6 * k, 150 * k, 40 * k), 20f * k, Color.white);
        var screen = PhoneScreen(c, k, out var phone);
        g.FillRoundedRect(new Rect(phone.x + 12 * k, phone.y + 16 * k, phone.width, phone.height), 34f * k, new Color(0.05f, 0.1f, 0.2f, 0.2f));
        g.FillRoundedRect(phone, 34f * k, Rgb(0x1B2A41));
        g.FillRoundedRect(screen, 24f * k, Rgb(0xF7FAFF));
        g.FillRoundedRect(new Rect(screen.x, screen.y, screen.width, 54 * k), 24f * k, Rgb(0x2F80ED));
        // The header has rounded corners of 24 units; this flat strip over its lower 24 squares
        // off the bottom ones and leaves the top ones round.
        g.FillRect(new Rect(screen.x, screen.y + 30 * k, screen.width, 24 * k), Rgb(0x2F80ED));
        g.DrawText("My notes", new Vector2(screen.x + 16 * k, screen.y + 14 * k), 22f * k, Color.white, FontStyle.Bold);
    }

    void DrawNotesMoving(IGraphics g, Vector2 c, float k, float t)
    {
        // The note list scrolls under a floating cloud whose sync arrow turns.
        var screen = PhoneScreen(c, k, out _);
        // Without the clip, cards would slide over the header, which is already in the picture
        // below. It must be closed by EndClip before the arrow is drawn outside the screen.
        g.BeginClip(new Rect(screen.x, screen.y + 56 * k, screen.width, screen.height - 64 * k));
        // The list moves 22 units a second, and scroll stays below one card step, so the same six
        // cards are reused endlessly.
        float step = 74f * k, scrolled = t * 22f * k, scroll = scrolled % step;
        int first = (int)(scrolled / step);
        // Six are needed: just before a wrap, five would end 350 units down the screen while the
        // clip reaches 380.
        for (int i = 0; i < 6; i++)
        {
            float y = screen.y + 66 * k + i * step - scroll;
            var card = new Rect(screen.x + 12 * k, y, screen.width - 24 * k, step - 12 * k);
            // Adding the number of cards already gone keeps a card's colour as it changes slot:
            // slot 1 with first 0 and slot 0 with first 1 both give 1.
            int n = (i + first) % 4;
            g.FillRoundedRect(card, 12f * k, n switch { 0 => Rgb(0xFFF3C4), 1 => Rgb(0xDDF5E6), 2 => Rgb(0xE3ECFF), _ => Rgb(0xFFE1E6) });
            g.FillRect(new Rect(card.x + 12 * k, card.y + 12 * k, card.width * 0.55f, 9 * k), new Color(0.07f, 0.15f, 0.25f, 0.55f));
            g.FillRect(new Rect(card.x + 12 * k, card.y + 30 * k, card.width * 0.75f, 7 * k), new Color(0.07f, 0.15f, 0.25f, 0.25f));
            var tick = new Vector2(card.xMax - 22 * k, card.center.y);
            g.FillCircle(tick, 11f * k, Rgb(0x3DBE6E));
            g.DrawLine(tick + new Vector2(-5 * k, 0), tick + new Vector2(-1 * k, 4 * k), 2.5f * k, Color.white);
            g.DrawLine(tick + new Vector2(-1 * k, 4 * k), tick + new Vector2(6 * k, -4 * k), 2.5f * k, Color.white);
        }
        g.EndClip();
        var cloud = new Vector2(c.x + 150f * k, c.y - 210f * k);
        g.FillCircle(cloud + new Vector2(0, 8 * k), 20f * k, Color.white);
        // The arc spans 270 degrees, leaving a quarter open for the arrow, and turns once in two
        // seconds.
        g.FillRing(cloud + new Vector2(0, 8 * k), 12f * k, 17f * k, t * 180f, t * 180f + 270f, Rgb(0x2F80ED));
        // Here t * PI radians equals the ring's t * 180 degrees, so the arrowhead keeps pace with
        // it; 14.5 is the middle of the ring's 12 to 17 radii.
        g.FillTriangle(cloud + new Vector2(MathF.Cos(t * MathF.PI) * 14.5f * k, 8 * k + MathF.Sin(t * MathF.PI) * 14.5f * k) + new Vector2(MathF.Cos(t * MathF.PI + 1.57f) * 7f * k, MathF.Sin(t * MathF.PI + 1.57f) * 7f * k),
            cloud + new Vector2(MathF.Cos(t * MathF.PI - 0.35f) * 8f * k, 8 * k + MathF.Sin(t * MathF.PI - 0.35f) * 8f * k),
            cloud + new Vector2(MathF.Cos(t * MathF.PI - 0.2f) * 22f * k, 8 * k + MathF.Sin(t * MathF.PI - 0.2f) * 22f * k), Rgb(0x2F80ED));
    }

    // ----- the pitch, the label, the sponsor line -----

    void DrawPitch(IGraphics g, float w, float h, float k)
    {
        // DrawCallToAction starts from the same point to place the button under this text.
        float x = w * 0.58f, y = h * 0.3f;
        g.DrawText(_look.brand, new Vector2(x, y), 64f * k, _look.ink, FontStyle.Bold);
        g.DrawText(_look.tagline, new Vector2(x, y + 84f * k), 24f * k, _look.soft, FontStyle.Normal);
        // The last star is centred 142 units along and reaches 155, which leaves a gap before the
        // rating text at 172.
        for (int i = 0; i < 5; i++)
            DrawStar(g, new Vector2(x + 14 * k + i * 32f * k, y + 148f * k), 13f * k, 5.5f * k, 0f, _look.accent);
        g.DrawText(_look.rating, new Vector2(x + 172f * k, y + 136f * k), 22f * k, _look.soft, FontStyle.Normal);
    }

    /// <summary>
    /// Kept out of the still picture because the button pulses.
    /// </summary>
    void DrawCallToAction(IGraphics g, float w, float h, float k, float t)
    {
        float x = w * 0.58f, y = h * 0.3f;
        float pulse = 1f + 0.04f * MathF.Sin(t * 4f);
        float bw = 300f * k * pulse, bh = 68f * k * pulse;
        // The centre stays fixed while the size swings by 4% either way, so the button, 288 to 312
        // units wide, grows evenly on all sides.
        var b = new Rect(x + 150f * k - bw / 2, y + 228f * k - bh / 2 + 34f * k, bw, bh);
        g.FillRoundedRect(new Rect(b.x, b.y + 6 * k, b.width, b.height), bh / 2, new Color(0, 0, 0, 0.2f));
        g.FillRoundedRect(b, bh / 2, _look.cta);
        CenterText(g, _look.cta_, b.center, 28f * k * pulse, _look.ctaInk, FontStyle.Bold);
    }

    /// <summary>
    /// Both plates are sized from measured text, so a long ad unit widens the lower strip instead
    /// of running out of it.
    /// </summary>
    void DrawLabel(IGraphics g, float w, float k)
    {
        var size = g.MeasureText("Test Ad", 22f * k, FontStyle.Bold);
        var pill = new Rect(w / 2 - size.x / 2 - 18 * k, 18 * k, size.x + 36 * k, 38 * k);
        g.FillRoundedRect(pill, 19f * k, new Color(1, 1, 1, 0.95f));
        g.StrokeRoundedRect(pill, 19f * k, 2f * k, new Color(0.1f, 0.1f, 0.15f, 0.25f));
        CenterText(g, "Test Ad", pill.center, 22f * k, Rgb(0x1F1F29), FontStyle.Bold);
        var cap = g.MeasureText(_caption, 16f * k, FontStyle.Normal);
        var strip = new Rect(w / 2 - cap.x / 2 - 14 * k, pill.yMax + 8 * k, cap.x + 28 * k, 28 * k);
        g.FillRoundedRect(strip, 14f * k, new Color(0, 0, 0, 0.35f));
        CenterText(g, _caption, strip.center, 16f * k, new Color(1, 1, 1, 0.92f), FontStyle.Normal);
    }

    void DrawSponsor(IGraphics g, float h, float k)
    {
        // Measured up from the bottom edge: the badge ends 26 units above it, clear of the 6-unit
        // reward bar.
        var badge = new Rect(24 * k, h - 52 * k, 40 * k, 26 * k);
        g.FillRoundedRect(badge, 6f * k, Rgb(0xF9C846));
        CenterText(g, "Ad", badge.center, 17f * k, Rgb(0x2B2B2B), FontStyle.Bold);
        g.DrawText(_look.sponsor, new Vector2(badge.xMax + 12 * k, badge.y + 3 * k), 17f * k, _look.soft, FontStyle.Normal);
    }

    // ----- the controls -----

    void DrawRewardBar(IGraphics g, AdPresenter p, AdOverlay o, float w, float h, float k, float watched)
    {
        // The small floor avoids dividing by zero when the countdown is 0, and an earned reward
        // counts as full whatever was watched. Watching 7.5 of 30 seconds gives 0.25.
        float total = (float)Math.Max(p.RewardCountdown, 1e-3), share = p.RewardEarned ? 1f : Math.Clamp(watched / total, 0f, 1f);
        g.FillRect(new Rect(0, h - 6 * k, w, 6 * k), new Color(0, 0, 0, 0.35f));
        g.FillRect(new Rect(0, h - 6 * k, w * share, 6 * k), _look.accent);

        var r = o.Countdown.rectTransform.ScreenRect;
        // The pill shrinks to its text plus room for the icon but never grows wider than the scene
        // object it stands for.
        var pill = new Rect(r.x, r.y, MathF.Min(r.width, g.MeasureText(o.Countdown.text, 21f * k, FontStyle.Bold).x + 76 * k), r.height);
        g.FillRoundedRect(pill, pill.height / 2, new Color(0, 0, 0, 0.55f));
        var icon = new Vector2(pill.x + pill.height / 2, pill.center.y);
        float rad = pill.height * 0.3f;
        if (p.RewardEarned)
        {
            g.FillCircle(icon, rad + 2 * k, Rgb(0x3DDC84));
            g.DrawLine(icon + new Vector2(-6 * k, 0), icon + new Vector2(-2 * k, 5 * k), 3f * k, Color.white);
            g.DrawLine(icon + new Vector2(-2 * k, 5 * k), icon + new Vector2(7 * k, -5 * k), 3f * k, Color.white);
        }
        else
        {
            g.FillRing(icon, rad - 3 * k, rad + 1 * k, 0f, 360f, new Color(1, 1, 1, 0.25f));
            // The arc grows with the share from -90 degrees: at 0.25 it ends at 0.
            g.FillRing(icon, rad - 3 * k, rad + 1 * k, -90f, -90f + 360f * share, _look.accent);
            DrawStar(g, icon, rad * 0.55f, rad * 0.24f, 0f, _look.accent);
        }
        g.DrawText(o.Countdown.text, new Vector2(pill.x + pill.height + 6 * k, pill.center.y - 12f * k), 21f * k, Color.white, FontStyle.Bold);
    }

    void DrawCloseControl(IGraphics g, AdPresenter p, AdOverlay o, float k, float watched)
    {
        var r = o.Close.rectTransform.ScreenRect;
        // With no current UI system this compares null with the control's object, and the control
        // is drawn without hover.
        bool hover = UiSystem.Current?.PointerOver == o.Close.gameObject;
        // While the question is up the control keeps its open look, even if CanClose is false
        // then.
        bool open = p.CanClose || p.IsAsking;
        float delay = (float)Math.Max(p.CloseDelay, 1e-3), share = Math.Clamp(watched / delay, 0f, 1f);
        // App-open ads get a wide text button in place of the round cross, and return before the
        // round one is drawn.
        if (_kind == AdKind.AppOpen)
        {
            float a = open ? 1f : 0.45f;
            // Hover darkens the button only once it is open; before that its opacity is 0.7 *
            // 0.45, about 0.32.
            g.FillRoundedRect(r, r.height / 2, new Color(0.07f, 0.12f, 0.2f, (hover && open ? 0.85f : 0.7f) * a));
            g.DrawText("Continue to app", new Vector2(r.x + 20 * k, r.center.y - 11 * k), 20f * k, new Color(1, 1, 1, a), FontStyle.Bold);
            var ch = new Vector2(r.xMax - 26 * k, r.center.y);
            g.DrawLine(ch + new Vector2(-4 * k, -7 * k), ch + new Vector2(3 * k, 0), 3f * k, new Color(1, 1, 1, a));
            g.DrawLine(ch + new Vector2(3 * k, 0), ch + new Vector2(-4 * k, 7 * k), 3f * k, new Color(1, 1, 1, a));
            // The strip is inset by half the height at both ends, which keeps it off the rounded
            // ends as it fills.
            if (!open) g.FillRect(new Rect(r.x + r.height / 2, r.yMax - 5 * k, (r.width - r.height) * share, 3 * k), new Color(1, 1, 1, 0.8f));
            return;
        }
        var c = r.center;
        float rad = r.width / 2;
        if (!open)
        {
            // A ring fills up to the moment the close control is offered, with the seconds left inside.
            g.FillCircle(c, rad, new Color(0, 0, 0, 0.45f));
            g.FillRing(c, rad - 5 * k, rad - 1 * k, -90f, -90f + 360f * share, new Color(1, 1, 1, 0.9f));
            // Rounding up keeps 1 showing until the wait is over: a delay of 5 with 3.2 watched
            // leaves 1.8 and shows 2. The clamp keeps the index inside Digits.
            int left = Math.Clamp((int)MathF.Ceiling(delay - watched), 0, 9);
            CenterText(g, Digits[left], c, 22f * k, Color.white, FontStyle.Bold);
            return;
        }
        g.FillCircle(c, rad, new Color(0, 0, 0, hover ? 0.75f : 0.55f));
        g.FillRing(c, rad - 2 * k, rad, 0f, 360f, new Color(1, 1, 1, 0.5f));
        float s = rad * 0.36f;
        g.DrawLine(c + new Vector2(-s, -s), c + new Vector2(s, s), 3.5f * k, Color.white);
        g.DrawLine(c + new Vector2(-s, s), c + new Vector2(s, -s), 3.5f * k, Color.white);
    }

    void DrawQuestion(IGraphics g, AdOverlay o, float w, float h, float k)
    {
        g.FillRect(new Rect(0, 0, w, h), new Color(0, 0, 0, 0.6f));
        var title = o.ConfirmTitle.rectTransform.ScreenRect;
        // The card hangs from the title's position but has a fixed size, so moving the body or
        // buttons in the scene may call for a new size here.
        var card = new Rect(w / 2 - 260 * k, title.y - 34 * k, 520 * k, 250 * k);
        g.FillRoundedRect(new Rect(card.x, card.y + 8 * k, card.width, card.height), 22f * k, new Color(0, 0, 0, 0.3f));
        g.FillRoundedRect(card, 22f * k, Color.white);
        CenterText(g, o.ConfirmTitle.text, title.center, 30f * k, Rgb(0x1F1F29), FontStyle.Bold);
        CenterText(g, o.ConfirmBody.text, o.ConfirmBody.rectTransform.ScreenRect.center, 22f * k, Rgb(0x5A5A6A), FontStyle.Normal);
        // Hover is matched by object identity against the two buttons, whose plates are drawn at
        // their scene rectangles so that clicks land on what is seen.
        var hover = UiSystem.Current?.PointerOver;
        var close = o.ConfirmClose.rectTransform.ScreenRect;
        g.FillRoundedRect(close, close.height / 2, hover == o.ConfirmClose.gameObject ? Rgb(0xE4E4EC) : Rgb(0xF0F0F5));
        CenterText(g, "CLOSE VIDEO", close.center, 20f * k, Rgb(0x4A4A5A), FontStyle.Bold);
        var resume = o.Resume.rectTransform.ScreenRect;
        g.FillRoundedRect(resume, resume.height / 2, hover == o.Resume.gameObject ? Rgb(0x1D6FD8) : Rgb(0x2F80ED));
        CenterText(g, "RESUME VIDEO", resume.center, 20f * k, Color.white, FontStyle.Bold);
    }

    // ----- shapes -----

    void DrawRays(IGraphics g, Vector2 c, float length, float t, float alpha)
    {
        var col = new Color(1, 1, 1, alpha);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, each 14 degrees wide, leave gaps of 16 degrees.
            float a = (i * 30f + t * 6f) * Mathf.Deg2Rad, half = 7f * Mathf.Deg2Rad;
            g.FillTriangle(c, c + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * length, c + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * length, col);
        }
    }

    void DrawStar(IGraphics g, Vector2 c, float outer, float inner, float degrees, Color color)
    {
        var ring = _ring.AsSpan(0, 10);
        // Subtracting 90 degrees puts the first outer point at the top, since y grows downward.
        float start = (degrees - 90f) * Mathf.Deg2Rad;
        for (int i = 0; i < 10; i++)
        {
            // Points lie 36 degrees apart; even ones use the outer radius and odd ones the inner,
            // which gives five tips.
            float a = start + i * MathF.PI / 5f, r = (i & 1) == 0 ? outer : inner;
            ring[i] = new Vector2(c.x + MathF.Cos(a) * r, c.y + MathF.Sin(a) * r);
        }
        g.FillFan(c, ring, color);
    }

    void FillGem(IGraphics g, Vector2 c, float r, Color color, int shape)
    {
        int n = shape switch { 0 => 6, 1 => 4, _ => 8 };
        var ring = _ring.AsSpan(0, n);
        // The four-sided gem keeps its corners on the axes and reads as a diamond; the others turn
        // by half a step, 30 degrees for six sides and 22.5 for eight.
        float start = shape == 1 ? 0f : MathF.PI / n;
        for (int i = 0; i < n; i++)
        {
            float a = start + i * MathF.PI * 2f / n;
            ring[i] = new Vector2(c.x + MathF.Cos(a) * r, c.y + MathF.Sin(a) * r);
        }
        g.FillFan(c, ring, color);
        var light = new Color(MathF.Min(1, color.r + 0.25f), MathF.Min(1, color.g + 0.25f), MathF.Min(1, color.b + 0.25f), 1f);
        // The outline is shrunk in place to 55% for the lighter facet, so this must follow the
        // first fill, which needs the full-size points.
        for (int i = 0; i < n; i++) ring[i] = c + (ring[i] - c) * 0.55f;
        g.FillFan(c, ring, light);
    }
}
