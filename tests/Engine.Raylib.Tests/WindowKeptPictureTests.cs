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
    void Scene(bool opaque)
    {
        _rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = 640, Height = 360, Fps = 240 }, _window.Graphics, _window.Input, null, null, new LogConsole());
        _banner = _rt.AddSystem(new BannerProbe { opaque = opaque });
        _rt.AddScene("Set", () =>
        {
            _cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            _cam.transform.position = new Vector3(0, 0, -6);
            _cam.redrawInterval = 1f / 60f;
            _cam.renderScale = 0.75f;
            new GameObject("Cube").AddComponent<MeshRenderer>().mesh = PrimitiveMeshes.Cube;
            var canvas = UiFactory.Canvas("Canvas");
            // The panel reaches under the banner, so a see-through banner shows it through.
            UiFactory.Element(canvas, "Square").Place(new Vector2(0, 1), new Vector2(120, 120), new Vector2(200, -250))
                .gameObject.AddComponent<Image>().color = new Color(1, 0.5f, 0, 0.8f);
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
        // Three frames in four do not redraw the set; each of them copies the composed window under the banner. With
        // nothing else drawn over it, the frame that redrew the set is kept whole, and the three after it are that one copy.
        Assert.InRange(_window.Graphics.ComposedFramesShown - composed, 28, 31);
        if (markOnTop) Assert.Equal(0, _window.Graphics.WholeFramesShown - whole);
        else Assert.InRange(_window.Graphics.WholeFramesShown - whole, 28, 31);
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
    [WindowTheory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_step_between_copies_of_the_whole_frame_is_put_up_over_the_copy_when_opaque(bool opaque, bool withPanel)
    {
        Scene(opaque);
        _banner.withPanel = withPanel;
        for (int i = 0; i < 8; i++) _rt.Tick();
        // Steps taken in frames of every kind (the set is redrawn one frame in four): the ones that land between
        // copies of the whole frame mend that copy when the banner is opaque, and each shows what drawing in full does.
        long mended = _window.Graphics.WholeFramesMended;
        for (int i = 0; i < 6; i++)
        {
            _banner.step++;
            long before = _window.Graphics.WholeFramesMended;
            var shot = Capture("step" + i);
            Assert.Equal(1, _window.Graphics.KeptPicturesDrawnLastFrame);
            if (_window.Graphics.WholeFramesMended > before || i % 3 == 0) SameAsFull(shot, "step" + i, "a step of the banner");
        }
        if (opaque) Assert.True(_window.Graphics.WholeFramesMended > mended, "no step mended the copy of the whole frame");
        else Assert.Equal(mended, _window.Graphics.WholeFramesMended);
        // The frames after a step copy the whole frame as it was mended.
        long whole = _window.Graphics.WholeFramesShown;
        var later = Capture("later");
        later = CaptureUntil(() => _window.Graphics.WholeFramesShown > whole, later, "later");
        Assert.Equal(0, _window.Graphics.KeptPicturesDrawnLastFrame);
        SameAsFull(later, "later", "the copy of the whole frame after steps");
    }
    /// <summary>Changes colour every frame, as the menu's small advert moving does.</summary>
    sealed class Blinker : MonoBehaviour
    {
        public Image image;
        int _n;
        public override void Update() => image.color = (_n++ & 1) == 0 ? new Color(0.2f, 0.9f, 0.3f, 0.9f) : new Color(0.9f, 0.2f, 0.8f, 0.7f);
    }

    [WindowTheory]
    // Canvas units: the window's 360 lines are 720 of them; the banner stands on lines 300 to 350.
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_small_panel_changing_every_frame_mends_the_whole_frame_unless_it_reaches_under_a_banner(bool opaque, bool underBanner)
    {
        Scene(opaque);
        _banner.withPanel = true;
        var canvas = GameObject.Find("Canvas");
        var el = UiFactory.Element(canvas.GetComponent<RectTransform>(), "Blink").Place(new Vector2(0, 1), new Vector2(60, 60), new Vector2(underBanner ? 500 : 400, underBanner ? -610 : -200));
        el.gameObject.AddComponent<Blinker>().image = el.gameObject.AddComponent<Image>();
        for (int i = 0; i < 8; i++) _rt.Tick();
        long patched = _window.Graphics.ComposedFramesPatched, whole = _window.Graphics.WholeFramesShown;
        for (int i = 0; i < 40; i++) _rt.Tick();
        // Three frames in four do not redraw the set and mend the copies; clear of the banners, each is the whole frame mended.
        Assert.InRange(_window.Graphics.ComposedFramesPatched - patched, 28, 31);
        if (underBanner) Assert.Equal(0, _window.Graphics.WholeFramesShown - whole);
        else Assert.InRange(_window.Graphics.WholeFramesShown - whole, 28, 31);
        for (int k = 0; k < 4; k++)
        {
            for (int i = 0; i < 1 + k % 3; i++) _rt.Tick();
            var shot = Capture("blink" + k);
            // The full frame shows the colour of the frame after, so it is compared with the capture's twin two frames on.
            _rt.Tick();
            var full = Full("blink-full" + k);
            int d = WindowPixels.MaxDifference(shot, full);
            Assert.True(d <= 2, $"frame {k}: differs from one drawn in full by {d}");
        }
    }
    [WindowTheory]
    [InlineData("hidden", true)]
    [InlineData("hidden", false)]
    [InlineData("mark", true)]
    [InlineData("moved", true)]
    [InlineData("see-through", true)]
    public void A_frame_that_turns_out_different_from_the_whole_last_one_shows_its_set_and_panels_as_drawn_in_full(string change, bool withPanel)
    {
        Scene(true);
        _banner.withPanel = withPanel;
        // Past a few redraws of the set, so the frames are kept whole and copied.
        for (int i = 0; i < 12; i++) _rt.Tick();
        long left = _window.Graphics.ComposedLeftToWhole, putAnew = _window.Graphics.ComposedPutAnew;
        for (int k = 0; k < 4; k++)
        {
            // Taken in frames of every kind: one after a copy of the whole frame, one after a redraw of the set.
            for (int i = 0; i < 1 + k; i++) _rt.Tick();
            switch (change)
            {
                case "hidden": _banner.hidden = true; break;
                case "mark": _banner.markOnTop = true; break;
                case "moved": _banner.area = new Rect(20 + 40 * k, 20, 320, 50); break;
                case "see-through": _banner.opaque = false; _banner.step++; break;
            }
            var shot = Capture(change + k);
            SameAsFull(shot, change + k, $"a frame with the banner {change}");
            var back = Capture(change + "-again" + k);
            SameAsFull(back, change + "-again" + k, $"the frame after the banner was {change}");
            _banner.hidden = _banner.markOnTop = false;
            _banner.opaque = true;
            _banner.area = new Rect(160, 300, 320, 50);
            for (int i = 0; i < 3; i++) _rt.Tick();
            var restored = Capture(change + "-restored" + k);
            SameAsFull(restored, change + "-restored" + k, "the banner as before");
        }
        // The sets drawn anew left their composed copies to the whole frames, and a frame that turned out different put one up anew.
        Assert.True(_window.Graphics.ComposedLeftToWhole > left, "no composed copy was left to the whole frame");
        Assert.True(_window.Graphics.ComposedPutAnew > putAnew, "no frame put a composed copy up anew");
    }
}
