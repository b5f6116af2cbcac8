/*
 * Compares two readings of the same drawing: pixels fetched from the X server right after the
 * first Tick, and a capture of a following frame. Start builds a runtime around the already open
 * window, adds Screen and loads a scene, but runs no frame, so the first Tick or Capture after it
 * is the frame under test. OnWindow must be read before Capture, which runs a frame of its own.
 * Alike then compares the two arrays pixel by pixel, while FirstFrameDrawnOnCpu tells which path
 * the frame took.
 */
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>
/// The window's first frame is drawn on the CPU and put straight onto the X window when it holds only fills, text and
/// pictures; anything else hands the frame to the GPU path. Either way, what the window shows after the first frame
/// (read back from the X server, as a player sees it) must be what the GPU path draws for the same calls.
/// </summary>
[Collection("Window")]
public sealed unsafe class WindowFirstFrameTests : IDisposable
{
    const int W = 640, H = 360;
    readonly RaylibPlatform _window;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rl-first-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by Start, so it stays null in a test that never gets that far; Dispose allows for that.
    /// </summary>
    EngineRuntime _rt;

    public WindowFirstFrameTests(TestDisplay display)
    {
        Directory.CreateDirectory(_dir);
        if (TestDisplay.SkipReason == null) _window = RaylibPlatform.Open(W, H, "first frame test", resizable: false);
    }

    public void Dispose()
    {
        // The runtime goes first because it was given the window's Graphics and Input.
        _rt?.Dispose();
        _window?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A boot screen's worth of drawing, the same every frame, with one extra drawing between its halves.</summary>
    sealed class Screen : EngineSystem
    {
        /// <summary>
        /// Picks the drawing made between the halves; "none" matches no case in the switch and adds
        /// nothing.
        /// </summary>
        public string extra = "none";
        readonly Texture2D _smooth = Checker(FilterMode.Bilinear), _sharp = Checker(FilterMode.Point);

        static Texture2D Checker(FilterMode filter)
        {
            var t = new Texture2D(8, 6) { filterMode = filter };
            for (int y = 0; y < 6; y++)
                for (int x = 0; x < 8; x++)
                    t.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(1f, 0.8f, 0.2f, 1f) : new Color(0.1f, 0.3f, 0.9f, y < 3 ? 0.5f : 1f));
            t.Apply();
            return t;
        }

        public override void RenderOverlay(IGraphics g)
        {
            g.FillRect(new Rect(0, 0, W, H), new Color(0.11f, 0.12f, 0.29f, 1f));
            // The fractional corner puts the edges inside pixels, so partial coverage has to agree
            // as well as the colours.
            g.FillGradient(new Rect(20.5f, 30.25f, 200, 80), new Color(0.9f, 0.2f, 0.3f, 1f), new Color(0.2f, 0.9f, 0.4f, 0.4f));
            g.DrawText("Robot City Rush", new Vector2(130, 140), 44, Color.white, FontStyle.Bold);
            g.DrawText("Connecting . . .", new Vector2(240.4f, 200.7f), 19, new Color(1f, 0.81f, 0.42f, 1f), FontStyle.Normal);
            // Sits after some calls and before others, so a frame handed over here must keep the
            // fills and text already issued and still receive the pictures and clip below.
            switch (extra)
            {
                case "rounded": g.FillRoundedRect(new Rect(300, 40, 120, 50), 12, new Color(0.2f, 0.7f, 1f, 0.9f)); break;
                case "circle": g.FillCircle(new Vector2(400, 80), 30, Color.red); break;
                case "turned": g.DrawTexture(_smooth, new Rect(0, 0, 8, 6), new Rect(300, 40, 80, 60), 30f, Color.white); break;
            }
            g.DrawTexture(_smooth, new Rect(0, 0, 8, 6), new Rect(460, 30, 96.5f, 72), 0f, Color.white);
            // Takes only the inner 4x4 texels and enlarges them ten times, so each texel becomes a
            // 10x10 block and a wrong source offset shows plainly.
            g.DrawTexture(_sharp, new Rect(2, 1, 4, 4), new Rect(470, 120, 40, 40), 0f, new Color(1f, 1f, 1f, 0.8f));
            g.BeginClip(new Rect(40, 260, 150, 30));
            // Overhangs the clip on all four sides: of x 30-330, y 250-310 only x 40-190, y
            // 260-290 may show.
            g.FillRect(new Rect(30, 250, 300, 60), new Color(0f, 0f, 0f, 0.5f));
            g.DrawText("AD clipped to its panel", new Vector2(44, 262), 24, Color.white, FontStyle.Bold);
            g.EndClip();
            // Lies outside the clip rectangle, so it appears only if EndClip really lifted the
            // clip.
            g.DrawText("AD", new Vector2(600, 330), 12, new Color(1f, 0.81f, 0.42f, 1f), FontStyle.Bold);
        }
    }

    Screen Start(string extra, bool withMesh = false)
    {
        _rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = W, Height = H, Fps = 60 }, _window.Graphics, _window.Input, null, null, new LogConsole());
        var screen = _rt.AddSystem(new Screen { extra = extra });
        _rt.AddScene("Boot", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.11f, 0.12f, 0.29f, 1f);
            cam.transform.position = new Vector3(0, 0, -6);
            if (withMesh) new GameObject("Cube").AddComponent<MeshRenderer>().mesh = PrimitiveMeshes.Cube;
        });
        _rt.LoadSceneNow("Boot");
        return screen;
    }

    /// <summary>The window's pixels as the X server holds them now.</summary>
    static (int r, int g, int b)[] OnWindow()
    {
        // Asks for all planes in format 2, ZPixmap, which gives whole pixels row by row.
        IntPtr image = XGetImage(XWindowWatch.Display, XWindowWatch.Window, 0, 0, W, H, ulong.MaxValue, 2);
        Assert.True(image != IntPtr.Zero, "the window could not be read back");
        try
        {
            // Reads XImage fields at their 64-bit offsets: the data pointer at 16, bytes per line
            // at 44, bits per pixel at 48.
            byte* data = *(byte**)((byte*)image + 16);
            int stride = *(int*)((byte*)image + 44), bits = *(int*)((byte*)image + 48);
            Assert.Equal(32, bits);
            var px = new (int, int, int)[W * H];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    byte* p = data + y * stride + x * 4;
                    // Bytes lie in memory as blue, green, red, so they are swapped into r, g, b.
                    px[y * W + x] = (p[2], p[1], p[0]);
                }
            // Xlib allocates the pixel buffer apart from the XImage struct, so each needs its own
            // free.
            XFree((IntPtr)data);
            return px;
        }
        finally { XFree(image); }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);

    static void Alike((int r, int g, int b)[] shown, (int r, int g, int b)[] drawn, string what)
    {
        // The box starts inside out, so the first differing pixel sets all four sides. Index 700,
        // for example, is x 60, y 1.
        int worst = 0, off = 0, x0 = W, y0 = H, x1 = 0, y1 = 0;
        for (int i = 0; i < shown.Length; i++)
        {
            int d = Math.Max(Math.Abs(shown[i].r - drawn[i].r), Math.Max(Math.Abs(shown[i].g - drawn[i].g), Math.Abs(shown[i].b - drawn[i].b)));
            worst = Math.Max(worst, d);
            // A difference of exactly 8 in the worst channel still passes.
            if (d <= 8) continue;
            off++;
            x0 = Math.Min(x0, i % W); x1 = Math.Max(x1, i % W); y0 = Math.Min(y0, i / W); y1 = Math.Max(y1, i / W);
        }
        // Filtering rounds a little differently on the CPU; anything misplaced, missing or in the wrong colours is far off.
        Assert.True(off == 0, $"{what}: {off} pixels differ by more than 8 (the most by {worst}), within ({x0},{y0})-({x1},{y1})");
    }

    [WindowFact]
    public void A_first_frame_of_fills_text_and_pictures_is_put_on_the_window_from_the_cpu_as_the_gpu_draws_it()
    {
        Start("none");
        _rt.Tick();
        Assert.True(_window.Graphics.FirstFrameDrawnOnCpu, "the first frame was not drawn on the CPU");
        var shown = OnWindow();
        // Guards against two blank frames agreeing: over 5000 of the 230400 pixels must differ
        // from the top left one.
        Assert.True(shown.Count(p => p != shown[0]) > 5000, "the window shows little besides its background");
        var drawn = WindowPixels.Capture(_rt, Path.Combine(_dir, "second.png"));
        Alike(shown, drawn, "the first frame");
    }

    [WindowTheory]
    [InlineData("rounded", false)]
    [InlineData("circle", false)]
    [InlineData("turned", false)]
    [InlineData("none", true)]
    public void A_first_frame_the_cpu_cannot_draw_goes_to_the_gpu_whole_with_what_came_before(string extra, bool withMesh)
    {
        // In the mesh case the overlay calls alone would suit the CPU, so the cube is what sends
        // the frame to the GPU.
        Start(extra, withMesh);
        _rt.Tick();
        Assert.False(_window.Graphics.FirstFrameDrawnOnCpu);
        var shown = OnWindow();
        var drawn = WindowPixels.Capture(_rt, Path.Combine(_dir, "second.png"));
        Alike(shown, drawn, $"a first frame with {(withMesh ? "a mesh" : extra)}");
    }

    [WindowFact]
    public void A_screenshot_of_the_first_frame_shows_it_drawn_by_the_gpu()
    {
        Start("none");
        // No Tick comes before this, so the captured frame is itself the first.
        var first = WindowPixels.Capture(_rt, Path.Combine(_dir, "first.png"));
        Assert.False(_window.Graphics.FirstFrameDrawnOnCpu);
        var second = WindowPixels.Capture(_rt, Path.Combine(_dir, "second.png"));
        // Both frames come from the GPU, so the limit is 2 rather than the 8 allowed between CPU
        // and GPU.
        Assert.True(WindowPixels.MaxDifference(first, second) <= 2, "the first frame's screenshot differs from the second frame's");
    }

    [WindowFact]
    public void Frames_after_the_first_draw_fills_text_pictures_clips_and_3d_without_allocating()
    {
        // Each drawing call first asks whether the frame is still on the CPU: the answer must cost nothing, or every
        // frame of play pays for a boot screen long gone.
        Start("none", withMesh: true);
        // Lets one-time allocations of the early frames happen before counting starts.
        for (int i = 0; i < 5; i++) _rt.Tick();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) _rt.Tick();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"30 frames after the first allocated {bytes} bytes");
    }

    [WindowFact]
    public void Switched_off_the_first_frame_is_drawn_by_the_gpu()
    {
        // Has to be set before the first Tick, which is when the path is chosen.
        _window.Graphics.FirstFrameOnCpu = false;
        Start("none");
        _rt.Tick();
        Assert.False(_window.Graphics.FirstFrameDrawnOnCpu);
        // Arguments are evaluated left to right, so the window is read before Capture draws over
        // it.
        Alike(OnWindow(), WindowPixels.Capture(_rt, Path.Combine(_dir, "second.png")), "a first frame drawn by the GPU");
    }
}
