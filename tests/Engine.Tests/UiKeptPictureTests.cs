/*
 * Proves that partial redrawing never leaves stale pixels. SignatureWindow stands in for the
 * backend: in a frame PrepareUiLayer comes first, then BeginUiLayer and EndUiLayer round each
 * changed area, and drawing calls in between are folded into the pixels of layer, which lasts from
 * frame to frame. FrameMatches ticks once, has the UI draw the same frame whole into _full, and
 * compares the two arrays. The tests change something, call FrameMatches, and often check areas or
 * LastRedrawnArea too, so that redrawing everything each time would not pass.
 */
using Engine.Rendering;
using Engine.Tests.Showcase;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// The UI keeps its picture between frames and redraws only where something changed. What a player sees must be
/// exactly what a full redraw would show, after any change, so a small window is modelled pixel by pixel: each
/// pixel holds a fingerprint of the drawing calls that painted it, in order.
/// </summary>
public class UiKeptPictureTests : UiFixture
{
    /// <summary>
    /// Kept small because every pixel is compared in each checked frame. Both pictures are stored
    /// row by row, with a pixel at y * W + x.
    /// </summary>
    const int W = 320, H = 180;

    /// <summary>A window whose pixels remember which calls painted them, with an off-screen layer that works like a backend's.</summary>
    sealed class SignatureWindow : IGraphics, IUiLayerGraphics
    {
        readonly NullGraphics _measure = new(W, H);
        public readonly ulong[] layer = new ulong[W * H];
        /// <summary>
        /// The picture being painted, layer or _full; while it is null, drawing calls leave no
        /// mark.
        /// </summary>
        ulong[] _target;
        Rect _clip;
        /// <summary>
        /// Set by a test to lose the layer once; PrepareUiLayer reports it and clears it.
        /// </summary>
        public bool lose;
        /// <summary>
        /// layerPasses counts redrawn areas over all frames, and composites counts the times the
        /// layer was put on the window.
        /// </summary>
        public int layerPasses, composites;
        /// <summary>
        /// The areas redrawn in the latest frame, emptied by PrepareUiLayer.
        /// </summary>
        public readonly List<Rect> areas = new();

        public int Width => W;
        public int Height => H;
        public bool IsHeadless => true;

        public void Paint(ulong[] into, Rect clip) { _target = into; _clip = clip; }

        /// <summary>
        /// Marks every pixel the box touches, rounding outwards: 10.2 to 12.5 covers pixels 10, 11
        /// and 12. The clip must lie within the window, since it is what keeps the index in range;
        /// a box outside the clip marks nothing.
        /// </summary>
        void Mark(float x0, float y0, float x1, float y1, ulong what)
        {
            if (_target == null) return;
            int ax = (int)MathF.Max(MathF.Floor(x0), _clip.x), ay = (int)MathF.Max(MathF.Floor(y0), _clip.y);
            int bx = (int)MathF.Min(MathF.Ceiling(x1), _clip.xMax), by = (int)MathF.Min(MathF.Ceiling(y1), _clip.yMax);
            for (int y = ay; y < by; y++)
                for (int x = ax; x < bx; x++)
                {
                    ref var p = ref _target[y * W + x];
                    // Mixing in the old value makes the order of calls count, so swapping two
                    // overlapping shapes changes the pixel. Multiplying by an odd number loses
                    // nothing in 64 bits: two pixels that differ before a call still differ after
                    // the same call.
                    p = (p ^ what) * 1099511628211UL;
                }
        }

        /// <summary>
        /// Two calls count as the same when kind, box, colour and text agree. The kind numbers just
        /// have to differ between shapes.
        /// </summary>
        static ulong Sig(int kind, Rect r, Color c, string text = null)
        {
            var look = new UiLook();
            look.Reset();
            look.Add(kind); look.Add(r); look.Add(c); look.Add(text);
            return look.Hash;
        }

        /// <summary>
        /// Marks the whole bounding box, even for round shapes, so a redrawn area has to cover the
        /// box and not just the visible shape.
        /// </summary>
        void Shape(int kind, Rect r, Color c, string text = null) => Mark(r.x, r.y, r.xMax, r.yMax, Sig(kind, r, c, text));

        /// <summary>
        /// Must leave the layer alone, as the pixels kept from earlier frames are what is being
        /// tested.
        /// </summary>
        public void BeginFrame(Color clear) { }
        public void FillGradient(Rect r, Color top, Color bottom) => Shape(1, r, top);
        public void Begin3D(in CameraView view, in SceneLighting light) { }
        public void DrawMesh(Mesh mesh, in System.Numerics.Matrix4x4 model, Color color, bool unlit) { }
        public void End3D() { }
        public void FillRect(Rect r, Color c) => Shape(2, r, c);
        public void FillRoundedRect(Rect r, float radius, Color c) => Shape(3, r, c);
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => Shape(4, r, c);
        public void FillCircle(Vector2 center, float radius, Color c) => Shape(5, new Rect(center.x - radius, center.y - radius, 2 * radius, 2 * radius), c);
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c)
            => Shape(6, RecordingGraphics.RingBounds(center, innerRadius, outerRadius, startAngle, endAngle), c);
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            float x0 = MathF.Min(a.x, MathF.Min(b.x, c.x)), y0 = MathF.Min(a.y, MathF.Min(b.y, c.y));
            float x1 = MathF.Max(a.x, MathF.Max(b.x, c.x)), y1 = MathF.Max(a.y, MathF.Max(b.y, c.y));
            Shape(7, new Rect(x0, y0, x1 - x0, y1 - y0), color);
        }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
            => Shape(8, new Rect(MathF.Min(a.x, b.x) - thickness, MathF.Min(a.y, b.y) - thickness, MathF.Abs(b.x - a.x) + 2 * thickness, MathF.Abs(b.y - a.y) + 2 * thickness), c);
        public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style)
        {
            // The box comes from the measured text, not from the control's own rectangle, so text
            // that overflows marks pixels outside its control.
            var m = MeasureText(text, size, style);
            Shape(9, new Rect(position.x, position.y, m.x, m.y), c, text);
        }
        public Vector2 MeasureText(string text, float size, FontStyle style) => _measure.MeasureText(text, size, style);
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) => Shape(10, dest, tint);
        /// <summary>
        /// Clips are ignored in the kept picture and in the full redraw alike; _clip holds the area
        /// being redrawn.
        /// </summary>
        public void BeginClip(Rect r) { }
        public void EndClip() { }
        public bool CaptureScreenshot(string path, out string error) { error = "model only"; return false; }
        public void EndFrame() { }
        public void Release(Mesh mesh) { }
        public void Release(Texture2D texture) { }

        public bool PrepareUiLayer(out bool lost)
        {
            lost = lose;
            if (lose) Array.Fill(layer, 0xDEADBEEFUL);   // a new layer holds garbage until drawn
            lose = false;
            areas.Clear();
            return true;
        }

        public void BeginUiLayer(Rect area)
        {
            // The loops below cut to whole numbers, so a fractional edge would clear other pixels
            // than the UI meant.
            Assert.Equal(MathF.Floor(area.x), area.x);
            Assert.Equal(MathF.Floor(area.width), area.width);
            // Back to 0, the value _full starts from. Without this the new calls would be mixed
            // into the old fingerprint and never match.
            for (int y = (int)area.y; y < (int)area.yMax; y++)
                for (int x = (int)area.x; x < (int)area.xMax; x++) layer[y * W + x] = 0;
            Paint(layer, area);
            areas.Add(area);
            layerPasses++;
        }

        public void EndUiLayer() => _target = null;
        /// <summary>
        /// The copy to the window is counted and not modelled; the comparison reads the layer
        /// itself.
        /// </summary>
        public void DrawUiLayer() => composites++;
    }

    readonly SignatureWindow _win = new();
    readonly ulong[] _full = new ulong[W * H];

    /// <summary>
    /// Swapped in before a test builds its scene, so that the first frame is already drawn into
    /// this window.
    /// </summary>
    public UiKeptPictureTests() { Rt.Graphics = _win; }

    // One frame, then the same frame drawn whole into a second picture; the two must agree everywhere.
    void FrameMatches(string when)
    {
        // The tick must come first: RedrawLastFrame repeats the frame just drawn, and a tick in
        // between would compare two different moments.
        Tick();
        Array.Clear(_full);
        _win.Paint(_full, new Rect(0, 0, W, H));
        Ui.RedrawLastFrame(_win);
        _win.EndUiLayer();
        for (int i = 0; i < _full.Length; i++)
            if (_full[i] != _win.layer[i])
                Assert.Fail($"{when}: pixel ({i % W}, {i / W}) differs from a full redraw; areas redrawn: {string.Join(", ", _win.areas)}");
    }

    /// <summary>
    /// Fails with the path when the click cannot be carried out, so a control that is missing or
    /// covered is not passed over.
    /// </summary>
    void Click(string path) => Assert.True(UiAutomation.Click(Rt.FindAny(path)).Run(Rt), path);

    [Fact]
    public void Every_change_a_player_makes_on_the_showcase_leaves_the_picture_as_a_full_redraw_would()
    {
        Rt.AddScene(UiShowcase.SceneName, UiShowcase.Build);
        Rt.LoadSceneNow(UiShowcase.SceneName);
        FrameMatches("first frame");
        FrameMatches("still");
        // Two equal pictures would also result from redrawing everything; the empty list shows
        // that nothing was redrawn.
        Assert.Empty(_win.areas);

        var play = Center(Rt.FindAny("gotoLevelSelection()").GetComponent<Button>());
        In.InjectPointer(play, false); FrameMatches("hover");
        In.InjectPointer(play, true); FrameMatches("pressed");
        In.InjectPointer(play, false); FrameMatches("released: the dialog opens");
        In.ReleaseInjectedPointer();
        Click("closeConfirm()"); FrameMatches("dialog closed");
        Click("WatchVideoForCoins()"); FrameMatches("coins and message changed, buy enabled");
        Click("hintsToggle"); FrameMatches("check mark fading in");
        // An animation is checked at every step, as a stale frame halfway could be hidden by the
        // last one.
        for (int i = 0; i < 12; i++) FrameMatches("check mark fade " + i);
        Click("vibrationToggle");
        for (int i = 0; i < 12; i++) FrameMatches("switch knob gliding " + i);
        Assert.True(UiAutomation.Slide(Rt.FindAny("musicSlider").GetComponent<Slider>(), 0.1f).Run(Rt));
        FrameMatches("slider moved");
        Click("playerNameField");
        // 70 frames are more than a second, which gives the caret time to change while nobody
        // types.
        for (int i = 0; i < 70; i++) FrameMatches("caret blinking " + i);
        Type("A much longer name than fits");
        FrameMatches("typed");
        Key(KeyCode.Return);
        FrameMatches("edit ended");
        Rt.FindAny("profilePnl").SetActive(false); FrameMatches("panel hidden");
        Rt.FindAny("profilePnl").SetActive(true); FrameMatches("panel shown");
        // Both the place it left and the place it now covers have to be redrawn.
        Rt.FindAny("soundPnl").GetComponent<RectTransform>().anchoredPosition += new Vector2(-40, 30); FrameMatches("panel moved");
        // No rectangle changes here, just the painting order, which the fingerprints notice.
        Rt.FindAny("soundPnl").transform.SetAsFirstSibling(); FrameMatches("panel sent behind");
        var msg = Rt.FindAny("messageTxt").GetComponent<Text>();
        msg.wordWrap = false;
        msg.text = "A message far wider than its box, running off both sides of the screen, then on and on and on";
        FrameMatches("message overflowing its box");
        // The long text had painted outside its box, so the area to redraw must come from what was
        // drawn before, not from the box.
        msg.text = "Short";
        FrameMatches("message short again");
    }

    [Fact]
    public void A_still_screen_is_only_copied_and_a_hover_redraws_no_more_than_the_button_and_its_shadow()
    {
        Rt.AddScene(UiShowcase.SceneName, UiShowcase.Build);
        Rt.LoadSceneNow(UiShowcase.SceneName);
        // Lets the first full drawing finish before the counts are taken.
        Tick(3);
        int passes = _win.layerPasses, copies = _win.composites;
        Tick(10);
        Assert.Equal(passes, _win.layerPasses);
        // Ten still frames give ten copies and no redrawn area.
        Assert.Equal(copies + 10, _win.composites);
        Assert.Equal(default, Ui.LastRedrawnArea);

        var b = Rt.FindAny("WatchVideoForCoins()").GetComponent<Button>();
        var r = b.rectTransform.ScreenRect;
        In.InjectPointer(r.center, false);
        FrameMatches("hover");
        var area = Ui.LastRedrawnArea;
        Assert.True(area.x <= r.x && area.xMax >= r.xMax && area.y <= r.y && area.yMax >= r.yMax, $"{area} must hold {r}");
        // Less than four times the button's own area: a 100 by 30 button allows under 12000 square
        // pixels, which leaves room for a shadow.
        Assert.True(area.width * area.height < r.width * r.height * 4f, $"{area} is far larger than the button {r}");
    }

    [Fact]
    public void A_lost_layer_a_graphic_that_cannot_describe_itself_and_a_new_scene_redraw_what_they_must()
    {
        Spinner spin = null;
        Scene(() =>
        {
            var c = UiFactory.Canvas("c");
            UiFactory.Backdrop(c, "bg");
            spin = UiFactory.Element(c, "spin").Size(40, 40).gameObject.AddComponent<Spinner>();
        });
        FrameMatches("first");
        FrameMatches("spinning");
        var r = spin.rectTransform.ScreenRect;
        Assert.Single(_win.areas);
        // The spinner turns in front of a backdrop that fills the window, yet the single area
        // stays under half the window's width, so the backdrop does not widen it.
        Assert.True(_win.areas[0].width < W / 2f && _win.areas[0].x <= r.x, $"{_win.areas[0]} for a spinner at {r}");

        // The layer is now filled with garbage, so any pixel the UI fails to redraw differs from
        // the full picture.
        _win.lose = true;
        FrameMatches("layer lost");
        Assert.Equal(new Rect(0, 0, W, H), Ui.LastRedrawnArea);

        Scene(() => UiFactory.Label(UiFactory.Canvas("c2"), "t", "next scene"), "Next");
        FrameMatches("new scene");
    }

    [Fact]
    public void Working_the_touch_stick_buttons_and_look_area_leaves_the_picture_as_a_full_redraw_would()
    {
        Scene(() =>
        {
            // The sky takes no pointer hits, so presses reach the touch controls.
            UiFactory.Backdrop(UiFactory.Canvas("World", -10), "sky").raycastTarget = false;
            TouchControls.TouchControlsRig.Create();
        });
        FrameMatches("first");
        // The stick is found by way of the Jump button's grandparent, so this depends on how the
        // rig nests its objects.
        var stick = Center(TouchControls.TouchInput.Find("Jump").transform.parent.parent.Find("Joystick"));
        In.InjectPointer(stick, true); FrameMatches("stick pressed");
        // Ends 54 pixels right and 36 up from where the press began, one checked frame for each
        // step.
        for (int i = 1; i <= 6; i++) { In.InjectPointer(stick + new Vector2(9 * i, -6 * i), true); FrameMatches("stick dragged " + i); }
        In.InjectPointer(stick, false); FrameMatches("stick released");
        var jump = Center(TouchControls.TouchInput.Find("Jump"));
        In.InjectPointer(jump, true); FrameMatches("jump held");
        In.InjectPointer(jump, false); FrameMatches("jump released");
        var look = new Vector2(W * 0.7f, H * 0.3f);
        In.InjectPointer(look, true); FrameMatches("look pressed");
        for (int i = 1; i <= 4; i++) { In.InjectPointer(look + new Vector2(-12 * i, 5 * i), true); FrameMatches("look dragged " + i); }
        In.InjectPointer(look, false); FrameMatches("look released");
        FrameMatches("still");
        // Once everything is released the controls must come to rest and ask for no more redraws.
        Assert.Empty(_win.areas);
    }

    sealed class Spinner : Graphic
    {
        // It turns with the clock and says nothing about it.
        public override void Draw(IGraphics g, in GraphicDrawArgs args)
        {
            // Taken from args.time and not from a clock of its own, so the full redraw of the same
            // frame draws the same angle. At 60 frames a second it turns about 6.7 degrees a
            // frame.
            float angle = args.time * 400f;
            UiShapes.Pie(g, args.rect.center, args.rect.width * 0.5f, angle, angle + 90f, Color.white);
        }
    }

    /// <summary>
    /// A rate of 0 sets no limit, so the image is redrawn in each of the 60 frames; 15 gives about
    /// one redraw in four.
    /// </summary>
    [Theory]
    [InlineData(30f, 30)]
    [InlineData(15f, 15)]
    [InlineData(0f, 60)]
    public void A_trailer_in_a_panel_is_redrawn_at_its_own_picture_rate_and_always_looks_as_a_full_redraw(float rate, int redraws)
    {
        Engine.Video.VideoPlayer player = null;
        Scene(() =>
        {
            var c = UiFactory.Canvas("c");
            var root = UiFactory.Element(c, "trailer").Place(new Vector2(0, 1), new Vector2(120, 72), new Vector2(10, -10));
            player = root.gameObject.AddComponent<Engine.Video.VideoPlayer>();
            player.playOnAwake = false;
            player.renderMode = Engine.Video.VideoRenderMode.TargetImage;
            // The bar is a tenth of the width and its left edge moves over the other nine tenths,
            // so it stays inside the panel. In a panel 120 wide it stands 0.7 * 108 = 75.6 pixels
            // in at t = 1.
            player.clip = new Engine.Video.VideoClip("bars", 10, (g, r, t, a) => g.FillRect(new Rect(r.x + t * 0.7f % 1f * r.width * 0.9f, r.y, r.width * 0.1f, r.height), Color.white.WithAlpha(a)));
            var image = root.gameObject.AddComponent<Engine.Video.VideoImage>();
            image.player = player;
            image.frameRate = rate;
        });
        player.Play();
        Tick(3);
        int redrawn = 0;
        // One second of the game at 60 frames a second.
        for (int i = 0; i < 60; i++)
        {
            FrameMatches("trailer frame " + i);
            // An empty area means that the frame was just copied.
            if (Ui.LastRedrawnArea.width > 0) redrawn++;
        }
        // One redraw either way is allowed, as the counted second need not start in step with the
        // trailer's pictures.
        Assert.InRange(redrawn, redraws - 1, redraws + 1);
        // Stopped, it leaves the panel at once.
        player.Stop();
        FrameMatches("trailer stopped");
        // A match alone could not tell an erased picture from one that was never there, so the
        // redraw itself is checked.
        Assert.True(Ui.LastRedrawnArea.width > 0, "stopping the trailer did not redraw its area");
    }
}
