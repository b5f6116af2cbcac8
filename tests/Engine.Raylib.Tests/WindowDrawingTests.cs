/*
 * Compares screenshots of a real window to show that the ways of putting the UI on screen give the
 * right pixels. Most of the work goes through Scene, which builds a runtime on the window's
 * graphics, and Capture, which ticks one frame and loads its screenshot as a Shot. The tests then
 * sample pixels and read BlitsLastFrame to tell whether the picture was copied or blended. The
 * clearing test uses no runtime and drives the graphics directly, frame by frame.
 */
using Engine.UI;

using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>
/// The window's drawing shortcuts must not change the picture: the UI's kept picture copied instead of blended when it
/// is opaque, blended when it is not, and the clear that waits for the first drawing still covering the whole window.
/// </summary>
[Collection("Window")]
public sealed class WindowDrawingTests : IDisposable
{
    /// <summary>
    /// Stays null when TestDisplay gives a skip reason, which is why Dispose checks it.
    /// </summary>
    readonly RaylibPlatform _window;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rl-draw-" + Guid.NewGuid().ToString("N"));
    EngineRuntime _rt;

    public WindowDrawingTests(TestDisplay display)
    {
        Directory.CreateDirectory(_dir);
        if (TestDisplay.SkipReason == null) _window = RaylibPlatform.Open(640, 360, "drawing test", resizable: false);
    }

    public void Dispose()
    {
        // The runtime goes first because it draws through the window's graphics.
        _rt?.Dispose();
        _window?.Dispose();
        // A screenshot still held open must not fail a test that has passed, so the folder may be
        // left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Pixels of a screenshot, 0..255 per channel.</summary>
    sealed class Shot
    {
        /// <summary>
        /// Row by row from the top, pixel (x, y) at y * Width + x; copied out so the native image
        /// can be freed in the constructor.
        /// </summary>
        readonly Raylib_cs.Color[] _px;
        public readonly int Width, Height;

        public Shot(string path)
        {
            var img = RL.LoadImage(path);
            try
            {
                Width = img.Width; Height = img.Height;
                _px = new Raylib_cs.Color[Width * Height];
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++) _px[y * Width + x] = RL.GetImageColor(img, x, y);
            }
            finally { RL.UnloadImage(img); }
        }

        public (int r, int g, int b) this[int x, int y] { get { var c = _px[y * Width + x]; return (c.R, c.G, c.B); } }

        /// <summary>
        /// The largest gap in any one colour channel, ignoring alpha. Both shots must have the same
        /// size, since one index is used for both.
        /// </summary>
        public int MaxDifference(Shot other)
        {
            int worst = 0;
            for (int i = 0; i < _px.Length; i++)
                worst = Math.Max(worst, Math.Max(Math.Abs(_px[i].R - other._px[i].R), Math.Max(Math.Abs(_px[i].G - other._px[i].G), Math.Abs(_px[i].B - other._px[i].B))));
            return worst;
        }
    }

    static void Near((int r, int g, int b) c, (int r, int g, int b) want, string what)
        => Assert.True(Math.Abs(c.r - want.r) <= 3 && Math.Abs(c.g - want.g) <= 3 && Math.Abs(c.b - want.b) <= 3, $"{what}: {c} instead of {want}");

    /// <summary>
    /// Kept so that a test can change the backdrop's alpha after Scene has run.
    /// </summary>
    Image _backdrop;

    /// <summary>A red camera clear under a UI of a full-window backdrop and a white square near the top left.</summary>
    void Scene()
    {
        _rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = 640, Height = 360 }, _window.Graphics, _window.Input, null, null, new LogConsole());
        _rt.AddScene("Layers", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Engine.Color(1, 0, 0, 1);
            var canvas = UiFactory.Canvas("Canvas");
            _backdrop = UiFactory.Element(canvas, "Backdrop").Stretch().gameObject.AddComponent<Image>();
            _backdrop.color = new Engine.Color(0, 0, 1, 1);
            // The canvas has 720 units over the window's 360 lines, so the offset (100, -100) is
            // pixel (50, 50), where the tests look for white.
            var square = UiFactory.Element(canvas, "Square").Place(new Vector2(0, 1), new Vector2(100, 100), new Vector2(100, -100)).gameObject.AddComponent<Image>();
            square.color = Engine.Color.white;
        });
        _rt.LoadSceneNow("Layers");
    }

    Shot Capture(string name)
    {
        string path = Path.Combine(_dir, name + ".png");
        bool ok = false; string error = null;
        // The callback has to run within the Tick below, because the result is asserted straight
        // after it.
        _rt.RequestScreenshot(path, (k, e) => { ok = k; error = e; });
        _rt.Tick();
        Assert.True(ok, error);
        return new Shot(path);
    }

    [WindowFact]
    public void An_opaque_UI_picture_is_copied_onto_the_window_the_right_way_up_and_matches_drawing_it_directly()
    {
        Scene();
        for (int i = 0; i < 3; i++) _rt.Tick();
        var kept = Capture("kept");
        // Capture ticked exactly one frame, so this count belongs to the frame in the screenshot.
        Assert.Equal(1, _window.Graphics.BlitsLastFrame);
        Near(kept[320, 300], (0, 0, 255), "backdrop");
        // The square hangs from the top left: white above, none of it in the lower half.
        Near(kept[50, 50], (255, 255, 255), "square");
        // Row 310 mirrors row 50 in a window 360 high, so a copy made upside down would show white
        // here.
        Near(kept[50, 310], (0, 0, 255), "below the square");

        _rt.GetSystem<UiSystem>().keepPicture = false;
        var direct = Capture("direct");
        Assert.Equal(0, _window.Graphics.BlitsLastFrame);
        Assert.True(kept.MaxDifference(direct) <= 2, $"the copied picture differs from the drawn one by {kept.MaxDifference(direct)}");
    }

    [WindowFact]
    public void A_see_through_UI_picture_is_blended_over_what_is_under_it()
    {
        Scene();
        _backdrop.color = new Engine.Color(0, 0, 1, 0.5f);
        for (int i = 0; i < 3; i++) _rt.Tick();
        var shot = Capture("blended");
        // A copy would overwrite the red clear, so a see-through picture must not be blitted.
        Assert.Equal(0, _window.Graphics.BlitsLastFrame);
        // Half of blue over red leaves about 255 * 0.5 = 128 in each of the two channels.
        Near(shot[320, 300], (128, 0, 128), "half blue over red");
        Near(shot[50, 50], (255, 255, 255), "square");
    }

    [WindowFact]
    public void The_window_is_cleared_whole_even_when_the_first_drawing_is_clipped_and_when_nothing_is_drawn()
    {
        var g = _window.Graphics;
        string clipped = Path.Combine(_dir, "clipped.png"), empty = Path.Combine(_dir, "empty.png");
        g.BeginFrame(new Engine.Color(0, 1, 0, 1));
        // The clip is set before anything is drawn, so a clear delayed until the fill would reach
        // only these 20 by 20 pixels if it obeyed the clip.
        g.BeginClip(new Rect(10, 10, 20, 20));
        g.FillRect(new Rect(0, 0, 640, 360), Engine.Color.white);
        g.EndClip();
        Assert.True(g.CaptureScreenshot(clipped, out string error), error);
        g.EndFrame();
        g.BeginFrame(new Engine.Color(0, 0, 1, 1));
        // Nothing has been drawn in this frame, so the capture itself must see the clear done; the
        // frame before was green, so blue proves it.
        Assert.True(g.CaptureScreenshot(empty, out error), error);
        g.EndFrame();

        var a = new Shot(clipped);
        Near(a[15, 15], (255, 255, 255), "inside the clip");
        Near(a[320, 200], (0, 255, 0), "outside the clip");
        Near(new Shot(empty)[320, 200], (0, 0, 255), "an empty frame");
    }
}
