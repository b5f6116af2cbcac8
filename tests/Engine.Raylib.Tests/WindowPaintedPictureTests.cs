using AdNetwork;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>
/// A banner's creative painted on the CPU must look as the window's own drawing of it: the same shapes, soft edges,
/// gradients, clips and text, for every product and size a banner comes in, standing, with the light band across
/// it and hovered.
/// </summary>
[Collection("Window")]
public sealed class WindowPaintedPictureTests : IDisposable
{
    readonly RaylibPlatform _window;
    readonly string _dir = Environment.GetEnvironmentVariable("PAINTED_PICTURES_DIR") is { Length: > 0 } keep
        ? keep : Path.Combine(Path.GetTempPath(), "rl-paint-" + Guid.NewGuid().ToString("N"));

    public WindowPaintedPictureTests(TestDisplay display)
    {
        Directory.CreateDirectory(_dir);
        if (TestDisplay.SkipReason == null) _window = RaylibPlatform.Open(1280, 720, "painted picture test", resizable: false);
    }

    public void Dispose()
    {
        _window?.Dispose();
        if (Environment.GetEnvironmentVariable("PAINTED_PICTURES_DIR") is { Length: > 0 }) return;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The creative drawn by the window at (x, y), read back from a screenshot: rows from the top.</summary>
    Color32[] DrawnByWindow(BannerCreativeArt art, int number, float t, bool hover, int x, int y, int w, int h, string name)
    {
        var g = _window.Graphics;
        string path = Path.Combine(_dir, name + "-window.png");
        g.BeginFrame(new Engine.Color(1f, 0f, 1f, 1f));
        art.Draw(g, new Rect(x, y, w, h), number, t, hover);
        Assert.True(g.CaptureScreenshot(path, out string error), error);
        g.EndFrame();
        var img = RL.LoadImage(path);
        try
        {
            var px = new Color32[w * h];
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++) { var c = RL.GetImageColor(img, x + i, y + j); px[j * w + i] = new Color32(c.R, c.G, c.B, 255); }
            return px;
        }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>Paints until the painter has every font size it needs (the window makes them at its frames); rows from the top.</summary>
    Color32[] Painted(IPicturePainter painter, BannerCreativeArt art, int number, float t, bool hover, int w, int h, string name, out int refusals)
    {
        var into = new Texture2D(w, h);
        refusals = 0;
        while (true)
        {
            painter.BeginPicture(w, h, Engine.Color.black);
            art.Draw(painter, new Rect(0, 0, w, h), number, t, hover);
            if (painter.EndPicture(into)) break;
            Assert.True(++refusals < 20, "the painter never got its fonts");
            _window.Graphics.BeginFrame(Engine.Color.black);
            _window.Graphics.EndFrame();
        }
        // The texture keeps its rows bottom first.
        var src = into.GetPixels32();
        var px = new Color32[w * h];
        for (int j = 0; j < h; j++) Array.Copy(src, (h - 1 - j) * w, px, j * w, w);
        SaveOpaque(px, w, h, Path.Combine(_dir, name + "-painted.png"));
        return px;
    }

    // Saved with full alpha, so a picture viewer shows its colours whatever its alpha.
    static unsafe void SaveOpaque(Color32[] px, int w, int h, string path)
    {
        var shown = px.Select(c => new Color32(c.r, c.g, c.b, 255)).ToArray();
        fixed (Color32* p = shown)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            RL.ExportImage(img, path);
        }
    }

    public static TheoryData<int, int> Sizes => new()
    {
        { 320, 50 },   // standard
        { 1280, 50 },  // smart and adaptive across the window
        { 728, 90 },   // a strip drawn larger than its design
        { 300, 250 },  // medium rectangle
    };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void Every_product_painted_on_the_cpu_matches_the_window_drawing_it(int w, int h)
    {
        var painter = _window.Graphics.CreatePicturePainter();
        var art = new BannerCreativeArt();
        // Times: at rest, with the band of light crossing it (its phase comes round every 4.5 s), hovered.
        var moments = new (float t, bool hover)[] { (2.0f, false), (0.3f, false), (3.1f, true) };
        for (int number = 1; number <= 3; number++)
        {
            foreach (var (t0, hover) in moments)
            {
                // Each view runs 0.37 s out of step with the one before; this lands every product on the same phase.
                float t = t0 - number * 0.37f + 4.5f;
                string name = $"{w}x{h}-{number}-{t0:0.0}{(hover ? "-hover" : "")}";
                var window = DrawnByWindow(art, number, t, hover, Math.Min(37, 1280 - w), 101, w, h, name);
                var painted = Painted(painter, art, number, t, hover, w, h, name, out _);
                int off = 0, worst = 0;
                for (int i = 0; i < window.Length; i++)
                {
                    int d = Math.Max(Math.Abs(window[i].r - painted[i].r), Math.Max(Math.Abs(window[i].g - painted[i].g), Math.Abs(window[i].b - painted[i].b)));
                    worst = Math.Max(worst, d);
                    if (d > Tolerance) off++;
                }
                double share = off / (double)window.Length;
                // The creative covers its whole rectangle: the picture must go up opaque, hiding what is under it.
                Assert.True(painted.All(p => p.a == 255), $"{name}: the painted picture is see-through in places");
                Assert.True(share <= EdgeShare, $"{name}: {share:P2} of the pixels differ by more than {Tolerance} (worst {worst}); pictures in {_dir}");
            }
        }
    }

    /// <summary>Channel difference a pixel may show (rounding, the GPU's filtering and interpolation).</summary>
    const int Tolerance = 8;
    /// <summary>Share of pixels that may differ more: those on an edge the two split a little differently.</summary>
    const double EdgeShare = 0.01;

    [WindowFact]
    public void A_picture_needing_a_font_size_the_window_has_not_made_is_refused_until_the_next_frame_makes_it()
    {
        var painter = _window.Graphics.CreatePicturePainter();
        var into = new Texture2D(40, 20);
        into.Fill(Engine.Color.red);
        painter.BeginPicture(40, 20, Engine.Color.black);
        painter.DrawText("Ad", new Vector2(2, 2), 13f, Engine.Color.white, FontStyle.Bold);
        Assert.False(painter.EndPicture(into));
        Assert.Equal(new Color32(255, 0, 0, 255), into.GetPixels32()[0]);

        _window.Graphics.BeginFrame(Engine.Color.black);
        _window.Graphics.EndFrame();
        painter.BeginPicture(40, 20, Engine.Color.black);
        painter.DrawText("Ad", new Vector2(2, 2), 13f, Engine.Color.white, FontStyle.Bold);
        Assert.True(painter.EndPicture(into));
        int inked = into.GetPixels32().Count(p => p.r > 128);
        Assert.InRange(inked, 10, 400);
        // A picture of another size than the texture is refused whole.
        painter.BeginPicture(41, 20, Engine.Color.black);
        Assert.False(painter.EndPicture(into));
    }

    static void SeeThroughCalls(IGraphics g, float x, float y)
    {
        g.FillCircle(new Vector2(x + 40, y + 40), 30, new Engine.Color(1f, 0.2f, 0.1f, 0.5f));
        g.FillRoundedRectGradient(new Rect(x + 50, y + 20, 90, 50), 12, new Engine.Color(1f, 1f, 0f, 0.8f), new Engine.Color(0f, 1f, 0.5f, 0.3f));
        g.DrawText("Trailer", new Vector2(x + 20, y + 62), 15f, Engine.Color.white, FontStyle.Bold);
    }

    [WindowFact]
    public void A_see_through_picture_put_over_the_window_looks_as_its_calls_drawn_there()
    {
        var g = _window.Graphics;
        var painter = g.CreatePicturePainter();
        var into = new Texture2D(160, 90);
        for (int attempt = 0; ; attempt++)
        {
            painter.BeginPicture(160, 90, Engine.Color.clear);
            SeeThroughCalls(painter, 0, 0);
            if (painter.EndPicture(into)) break;
            Assert.True(attempt < 20, "the painter never got its fonts");
            g.BeginFrame(Engine.Color.black);
            g.EndFrame();
        }
        into.Apply();
        var under = new Engine.Color(0.1f, 0.3f, 0.9f, 1f);
        var drawn = Region("see-through-drawn", () => SeeThroughCalls(g, 200, 100), under, 200, 100, 160, 90);
        var put = Region("see-through-picture", () => g.DrawTexture(into, new Rect(0, 0, 160, 90), new Rect(200, 100, 160, 90), 0f, Engine.Color.white), under, 200, 100, 160, 90);
        int off = 0;
        for (int i = 0; i < drawn.Length; i++)
            if (Math.Max(Math.Abs(drawn[i].r - put[i].r), Math.Max(Math.Abs(drawn[i].g - put[i].g), Math.Abs(drawn[i].b - put[i].b))) > Tolerance) off++;
        Assert.True(off <= drawn.Length * EdgeShare, $"{off} of {drawn.Length} pixels differ by more than {Tolerance}; pictures in {_dir}");
        // The corners were left clear: the window shows through there untouched.
        Assert.Equal(0, into.GetPixels32()[0].a);
    }

    public static TheoryData<string> Trailers => new() { Game.PromoGames.Skyline, Game.PromoGames.Neon, Game.PromoGames.Farm };

    [WindowTheory]
    [MemberData(nameof(Trailers))]
    public void A_trailer_painted_ahead_matches_the_window_drawing_it_in_place(string game)
    {
        var g = _window.Graphics;
        var painter = g.CreatePicturePainter();
        var clip = Game.PromoClips.For(game);
        var under = new Engine.Color(0.12f, 0.1f, 0.2f, 1f);
        // A menu's video area lands on fractions of a pixel; the picture covers the pixels it touches.
        var area = clip.Fit(new Rect(101.5f, 80.25f, 400f, 226f));
        foreach (double time in new[] { 0.1, 1.7, 4.2, 7.4 })
        {
            var look = new PicturesAhead.Look(clip, 0, 0, area);
            var (bx, by, bw, bh) = look.Box;
            var into = new Texture2D(bw, bh);
            for (int attempt = 0; ; attempt++)
            {
                painter.BeginPicture(bw, bh, Engine.Color.clear);
                clip.DrawFrame(painter, look.AreaInPicture, time, 1f);
                if (painter.EndPicture(into)) break;
                Assert.True(attempt < 20, "the painter never got its fonts");
                g.BeginFrame(Engine.Color.black);
                g.EndFrame();
            }
            into.Apply();
            string name = $"trailer-{game}-{time:0.0}";
            var drawn = Region(name + "-window", () => clip.DrawFrame(g, area, time, 1f), under, bx, by, bw, bh);
            var put = Region(name + "-painted", () => PicturesAhead.Draw(g, into, look), under, bx, by, bw, bh);
            int off = 0, worst = 0;
            for (int i = 0; i < drawn.Length; i++)
            {
                int d = Math.Max(Math.Abs(drawn[i].r - put[i].r), Math.Max(Math.Abs(drawn[i].g - put[i].g), Math.Abs(drawn[i].b - put[i].b)));
                worst = Math.Max(worst, d);
                if (d > Tolerance) off++;
            }
            Assert.True(off <= drawn.Length * EdgeShare, $"{name}: {off} of {drawn.Length} pixels differ by more than {Tolerance} (worst {worst}); pictures in {_dir}");
        }
    }

    /// <summary>A screenshot of the drawing over a plain window, read back in the box.</summary>
    (int r, int g, int b)[] Region(string name, Action draw, Engine.Color under, int x, int y, int w, int h)
    {
        var g = _window.Graphics;
        string path = Path.Combine(_dir, name + ".png");
        g.BeginFrame(under);
        g.FillRect(new Rect(0, 0, 1280, 720), under);
        draw();
        Assert.True(g.CaptureScreenshot(path, out string error), error);
        g.EndFrame();
        var img = RL.LoadImage(path);
        try
        {
            var px = new (int, int, int)[w * h];
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++) { var c = RL.GetImageColor(img, x + i, y + j); px[j * w + i] = (c.R, c.G, c.B); }
            return px;
        }
        finally { RL.UnloadImage(img); }
    }

    [WindowFact]
    public void Painting_a_step_of_a_size_painted_before_allocates_nothing()
    {
        var painter = _window.Graphics.CreatePicturePainter();
        var art = new BannerCreativeArt();
        var sizes = new[] { (300, 250), (1280, 50) };
        var textures = sizes.Select(s => new Texture2D(s.Item1, s.Item2)).ToArray();
        void PaintAll(float t)
        {
            for (int k = 0; k < sizes.Length; k++)
                for (int number = 1; number <= 3; number++)
                {
                    var (w, h) = sizes[k];
                    painter.BeginPicture(w, h, Engine.Color.black);
                    art.Draw(painter, new Rect(0, 0, w, h), number, t, number == 2);
                    painter.EndPicture(textures[k]);
                }
        }
        // The first steps make the fonts and grow the buffers.
        for (int i = 0; i < 20; i++)
        {
            PaintAll(i * 0.05f);
            _window.Graphics.BeginFrame(Engine.Color.black);
            _window.Graphics.EndFrame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) PaintAll(1f + i * 0.05f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes over 240 painted steps");
    }
}
