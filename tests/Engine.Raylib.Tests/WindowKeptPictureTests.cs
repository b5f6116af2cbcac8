using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// A banner over the UI whose creative moves only so many times a second is kept in its own picture and copied up
/// between its steps; the frames behind it still copy the composed window. What such a frame shows must be exactly
/// what drawing everything in full shows, when the creative stands, steps, moves elsewhere or is see-through.
/// </summary>
[Collection("Window")]
public sealed class WindowKeptPictureTests : IDisposable
{
    readonly RaylibPlatform _window;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rl-kept-" + Guid.NewGuid().ToString("N"));
    EngineRuntime _rt;
    Camera _cam;
    BannerProbe _banner;
    Image _square;

    public WindowKeptPictureTests(TestDisplay display)
    {
        Directory.CreateDirectory(_dir);
        if (TestDisplay.SkipReason == null) _window = RaylibPlatform.Open(640, 360, "kept picture test", resizable: false);
    }

    public void Dispose()
    {
        _rt?.Dispose();
        _window?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A strip drawn over everything after the UI, as a banner is: a gradient, a moving bar and a label, clipped to it.</summary>
    sealed class BannerProbe : EngineSystem
    {
        public Rect area = new(160, 300, 320, 50);
        public bool opaque = true, kept = true, markOnTop, withPanel, hidden;
        readonly object _panel = new();
        public int step;

        public override void RenderOverlay(IGraphics g)
        {
            if (hidden) return;
            ulong look = (ulong)step * 2654435761UL + (opaque ? 1UL : 0UL);
            // A see-through panel behind the banner and a little larger, kept too, as the game's banner panels are.
            var pa = new Rect(area.x - 12, area.y - 12, area.width + 24, area.height + 24);
            if (withPanel && (!kept || KeptPicture.Begin(g, _panel, 7UL, pa, false)))
            {
                g.FillRoundedRect(pa, 6, new Color(1f, 0.6f, 0.1f, 0.85f));
                g.DrawText("AD", new Vector2(pa.x + 2, pa.y), 12, Color.white, FontStyle.Bold);
                if (kept) KeptPicture.End(g);
            }
            // Something drawn straight onto the window after the banner, every frame.
            if (markOnTop) g.FillCircle(new Vector2(area.x + 10, area.y), 8, Color.red);
            if (kept && !KeptPicture.Begin(g, this, look, area, opaque)) return;
            float a = opaque ? 1f : 0.55f;
            g.FillGradient(area, new Color(0.13f, 0.59f, 0.95f, a), new Color(0.05f, 0.28f, 0.63f, a));
            g.BeginClip(area);
            g.FillRoundedRect(new Rect(area.x - 30 + step * 37 % (area.width + 30), area.y + 6, 60, area.height - 12), 8, new Color(1f, 0.8f, 0.16f, a));
            g.DrawText("Test Ad", new Vector2(area.x + 8, area.y + 14), 20, new Color(1, 1, 1, a), FontStyle.Bold);
            g.EndClip();
            if (kept) KeptPicture.End(g);
        }
    }

    /// <summary>A cube under the sky redrawn 60 times a second in a game running at 240, a square panel, the banner over them.</summary>
    void Scene(bool opaque, float renderScale = 0.75f)
    {
        _rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = 640, Height = 360, Fps = 240 }, _window.Graphics, _window.Input, null, null, new LogConsole());
        _banner = _rt.AddSystem(new BannerProbe { opaque = opaque });
        _rt.AddScene("Set", () =>
        {
            _cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            _cam.transform.position = new Vector3(0, 0, -6);
            _cam.redrawInterval = 1f / 60f;
            _cam.renderScale = renderScale;
            new GameObject("Cube").AddComponent<MeshRenderer>().mesh = PrimitiveMeshes.Cube;
            var canvas = UiFactory.Canvas("Canvas");
            // The panel reaches under the banner, so a see-through banner shows it through.
            _square = UiFactory.Element(canvas, "Square").Place(new Vector2(0, 1), new Vector2(120, 120), new Vector2(200, -250))
                .gameObject.AddComponent<Image>();
            _square.color = new Color(1, 0.5f, 0, 0.8f);
        });
        _rt.LoadSceneNow("Set");
        for (int i = 0; i < 8; i++) _rt.Tick();
    }

    (int r, int g, int b)[] Capture(string name) => WindowPixels.Capture(_rt, Path.Combine(_dir, name + ".png"));

    /// <summary>The same frame drawn in full: the set drawn this frame, every panel and the banner straight onto the window.</summary>
    (int r, int g, int b)[] Full(string name)
    {
        var ui = _rt.GetSystem<UiSystem>();
        ui.keepPicture = false;
        _cam.redrawInterval = 0f;
        _banner.kept = false;
        var shot = Capture(name);
        ui.keepPicture = true;
        ui.InvalidatePicture();
        _cam.redrawInterval = 1f / 60f;
        _banner.kept = true;
        return shot;
    }

    /// <summary>Captures frames until one is of the kind asked for (the set is redrawn one frame in four).</summary>
    (int r, int g, int b)[] CaptureUntil(Func<bool> done, (int r, int g, int b)[] shot, string name)
    {
        for (int i = 0; i < 6 && !done(); i++) shot = Capture(name + i);
        Assert.True(done(), "no frame of that kind was captured");
        return shot;
    }

    void SameAsFull((int r, int g, int b)[] shot, string name, string what)
    {
        var full = Full(name + "-full");
        int d = WindowPixels.MaxDifference(shot, full);
        Assert.True(d <= 2, $"{what}: the frame differs from one drawn in full by {d}");
    }

    [WindowTheory]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void A_standing_banner_is_copied_up_and_the_frames_behind_it_copy_the_composed_window(bool opaque, bool markOnTop, bool withPanel)
    {
        Scene(opaque);
        _banner.markOnTop = markOnTop;
        _banner.withPanel = withPanel;
        for (int i = 0; i < 4; i++) _rt.Tick();
        long composed = _window.Graphics.ComposedFramesShown, whole = _window.Graphics.WholeFramesShown;
        int shown = 0, drawn = 0;
        for (int i = 0; i < 40; i++)
        {
            _rt.Tick();
            shown += _window.Graphics.KeptPicturesShownLastFrame;
            drawn += _window.Graphics.KeptPicturesDrawnLastFrame;
        }
        Assert.Equal((withPanel ? 80 : 40, 0), (shown, drawn));
        // Three frames in four do not redraw the set. With nothing but kept pictures over the set and the panels, the
        // frame that redraws the set keeps the window whole, banner included, and each of the three after it is that
        // one copy; with a mark drawn over the banner each copies the composed window and puts the banner up again.
        long composedFrames = _window.Graphics.ComposedFramesShown - composed, wholeFrames = _window.Graphics.WholeFramesShown - whole;
        if (markOnTop) Assert.Equal((true, 0L), (composedFrames is >= 28 and <= 31, wholeFrames));
        else Assert.Equal((0L, true), (composedFrames, wholeFrames is >= 28 and <= 31));
        long before = _window.Graphics.WholeFramesShown;
        var shot = Capture("standing");
        if (!markOnTop) shot = CaptureUntil(() => _window.Graphics.WholeFramesShown > before, shot, "standing");
        SameAsFull(shot, "standing", "a standing banner");
    }

    [WindowTheory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_banner_that_steps_or_moves_shows_its_new_look_in_the_next_frame(bool opaque, bool moves)
    {
        Scene(opaque);
        var before = Capture("before");
        // Moved part-way into pixels, as a banner scaled to a window of another size lands: its soft edges blend.
        if (moves) _banner.area = new Rect(20.4f, 20.6f, 266.7f, 41.7f);
        else _banner.step++;
        var after = Capture("after");
        Assert.Equal(1, _window.Graphics.KeptPicturesDrawnLastFrame);
        Assert.True(WindowPixels.MaxDifference(before, after) > 60, "the banner's change did not show");
        SameAsFull(after, "after", moves ? "a moved banner" : "a stepped banner");
        // Still the same on the frames after, copied from its picture again.
        for (int i = 0; i < 3; i++) _rt.Tick();
        var later = Capture("later");
        Assert.Equal((1, 0), (_window.Graphics.KeptPicturesShownLastFrame, _window.Graphics.KeptPicturesDrawnLastFrame));
        SameAsFull(later, "later", "the banner copied up after its change");
    }

    /// <summary>Changes something each frame and captures it until a frame is the whole copy mended where it changed.</summary>
    (int r, int g, int b)[] CaptureMended(Action change, string name)
    {
        long mended = _window.Graphics.WholeFramesMended;
        (int r, int g, int b)[] shot = null;
        for (int i = 0; i < 8 && _window.Graphics.WholeFramesMended == mended; i++)
        {
            change();
            shot = Capture(name + i);
        }
        Assert.True(_window.Graphics.WholeFramesMended > mended, "no frame was the whole copy mended where it changed");
        return shot;
    }

    [WindowTheory]
    [InlineData(true, false, false, 0.75f)]
    [InlineData(false, false, false, 0.75f)]
    [InlineData(true, true, false, 0.75f)]
    [InlineData(false, true, false, 0.75f)]
    [InlineData(true, true, true, 0.75f)]
    [InlineData(false, true, true, 0.75f)]
    [InlineData(true, true, false, 1f)]
    [InlineData(false, true, true, 1f)]
    public void A_banner_stepping_or_a_panel_changing_over_a_standing_set_mends_the_whole_copy_where_it_changed(bool opaque, bool withPanel, bool squareChanges, float renderScale)
    {
        // The set at the window's size is copied into the mended areas; a smaller one is filtered up into them.
        Scene(opaque, renderScale);
        _banner.withPanel = withPanel;
        for (int i = 0; i < 8; i++) _rt.Tick();
        // The square reaches under the banner and its panel: mended there, they go up again over it.
        int n = 0;
        var shot = squareChanges
            ? CaptureMended(() => _square.color = new Color(1, 0.5f, (++n % 8) / 8f, 0.8f), "square")
            : CaptureMended(() => _banner.step++, "stepped");
        Assert.Equal(squareChanges ? 0 : 1, _window.Graphics.KeptPicturesDrawnLastFrame);
        // The copy now holds the change: the frames after it show it as it is.
        long whole = _window.Graphics.WholeFramesShown, mended = _window.Graphics.WholeFramesMended;
        var after = Capture("after");
        after = CaptureUntil(() => _window.Graphics.WholeFramesShown > whole && _window.Graphics.WholeFramesMended == mended, after, "after");
        Assert.True(WindowPixels.MaxDifference(shot, after) <= 2, "the copy lost the change it was mended with");
        SameAsFull(shot, "mended", squareChanges ? "a panel changed under the banner" : "a stepped banner");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_banner_put_away_or_drawn_over_leaves_the_window_as_drawn_in_full_and_the_frames_after_copy_the_composed_window(bool drawnOver)
    {
        Scene(opaque: true);
        _banner.withPanel = true;
        for (int i = 0; i < 8; i++) _rt.Tick();
        Assert.True(_window.Graphics.WholeFramesShown > 0, "the frames before were not the whole copy");
        if (drawnOver) _banner.markOnTop = true;
        else _banner.hidden = true;
        var gone = Capture("gone");
        SameAsFull(gone, "gone", "the frame the banner went away");
        for (int i = 0; i < 4; i++) _rt.Tick();
        long composed = _window.Graphics.ComposedFramesShown;
        for (int i = 0; i < 8; i++) _rt.Tick();
        Assert.InRange(_window.Graphics.ComposedFramesShown - composed, 5, 7);
        SameAsFull(Capture("later"), "later", "the frames after the banner went away");
    }
}
