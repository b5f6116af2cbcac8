using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// Behind still panels a set redrawn only so often leaves most frames the same as the one before; those frames copy
/// the composed window. What they show must be exactly what drawing them in full shows, and a change to the panels
/// or to the set must show at once (the set: by its next redraw).
/// </summary>
[Collection("Window")]
public sealed class WindowComposedTests : IDisposable
{
    readonly RaylibPlatform _window;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rl-composed-" + Guid.NewGuid().ToString("N"));
    EngineRuntime _rt;
    Camera _cam;
    Transform _cube;
    RectTransform _square;

    public WindowComposedTests(TestDisplay display)
    {
        Directory.CreateDirectory(_dir);
        if (TestDisplay.SkipReason == null) _window = RaylibPlatform.Open(640, 360, "composed test", resizable: false);
    }

    public void Dispose()
    {
        _rt?.Dispose();
        _window?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A white cube under the sky, redrawn 60 times a second in a game running at 240, a square and a label over it.</summary>
    void Scene()
    {
        _rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = 640, Height = 360, Fps = 240 }, _window.Graphics, _window.Input, null, null, new LogConsole());
        _rt.AddScene("Set", () =>
        {
            _cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            _cam.transform.position = new Vector3(0, 0, -6);
            _cam.redrawInterval = 1f / 60f;
            _cam.edgeShade = new EdgeShade { strength = 0.5f, top = 120f, bottom = 120f };
            var cube = new GameObject("Cube");
            cube.AddComponent<MeshRenderer>().mesh = PrimitiveMeshes.Cube;
            _cube = cube.transform;
            var canvas = UiFactory.Canvas("Canvas");
            _square = UiFactory.Element(canvas, "Square").Place(new Vector2(0, 1), new Vector2(60, 60), new Vector2(50, -50));
            _square.gameObject.AddComponent<Image>().color = new Color(1, 0.5f, 0, 0.8f);
            UiFactory.Label(canvas, "Label", "Garage", 24, Color.white).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(200, 40), new Vector2(0, 40));
        });
        _rt.LoadSceneNow("Set");
    }

    (int r, int g, int b)[] Capture(string name) => WindowPixels.Capture(_rt, Path.Combine(_dir, name + ".png"));

    /// <summary>The same frame drawn in full: the set drawn this frame and every panel straight onto the window.</summary>
    (int r, int g, int b)[] Full(string name)
    {
        var ui = _rt.GetSystem<UiSystem>();
        ui.keepPicture = false;
        _cam.redrawInterval = 0f;
        var shot = Capture(name);
        ui.keepPicture = true;
        ui.InvalidatePicture();
        _cam.redrawInterval = 1f / 60f;
        return shot;
    }

    /// <summary>Ticks until a frame copies the composed window, and captures that frame.</summary>
    (int r, int g, int b)[] CaptureComposed(string name)
    {
        for (int i = 0; i < 8; i++)
        {
            long before = _window.Graphics.ComposedFramesShown;
            var shot = Capture(name);
            if (_window.Graphics.ComposedFramesShown > before) return shot;
        }
        Assert.Fail("no frame copied the composed window");
        return null;
    }

    void AfterFirstCopy()
    {
        bool copiedBefore = true;
        for (int i = 0; i < 12; i++)
        {
            long before = _window.Graphics.ComposedFramesShown;
            _rt.Tick();
            bool copied = _window.Graphics.ComposedFramesShown > before;
            if (copied && !copiedBefore) return;
            copiedBefore = copied;
        }
        Assert.Fail("the frames never went from drawing the set to copying the composed window");
    }

    [WindowFact]
    public void Still_frames_copy_the_composed_window_and_look_like_frames_drawn_in_full()
    {
        Scene();
        for (int i = 0; i < 8; i++) _rt.Tick();
        long before = _window.Graphics.ComposedFramesShown, reusedBefore = _window.Graphics.PassesReused;
        for (int i = 0; i < 40; i++) _rt.Tick();
        // One frame in four draws the set (60 of 240 a second); the three after it copy the composed window.
        Assert.InRange(_window.Graphics.PassesReused - reusedBefore, 29, 31);
        Assert.InRange(_window.Graphics.ComposedFramesShown - before, 28, 31);
        var composed = CaptureComposed("composed");
        var full = Full("full");
        Assert.True(WindowPixels.MaxDifference(composed, full) <= 2, $"a composed frame differs from one drawn in full by {WindowPixels.MaxDifference(composed, full)}");
    }

    [WindowFact]
    public void The_window_lists_the_copies_it_holds_with_their_sizes_and_lets_them_go_with_the_scene()
    {
        Scene();
        _rt.AddScene("Empty", () => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        for (int i = 0; i < 16; i++) _rt.Tick();
        Assert.True(_window.Graphics.ComposedFramesShown > 0);
        var held = _window.Graphics.LiveTargets().ToDictionary(t => t.what);
        Assert.Equal(new GraphicsTarget("composed", 640, 360, 640 * 360 * 4), held["composed"]);
        // The kept 3D picture carries its depth beside the colour.
        Assert.Equal(new GraphicsTarget("scenePicture", 640, 360, 640 * 360 * 8), held["scenePicture"]);
        Assert.Equal(640 * 360 * 4, held["uiLayer"].bytes);

        _rt.LoadSceneNow("Empty");
        _rt.Tick();
        var after = _window.Graphics.LiveTargets().Select(t => t.what).ToList();
        Assert.DoesNotContain("composed", after);
        Assert.DoesNotContain("wholeFrame", after);
        Assert.DoesNotContain("scenePicture", after);
    }

    [WindowFact]
    public void A_change_to_the_panels_shows_on_the_next_frame_and_one_to_the_set_by_its_next_redraw()
    {
        Scene();
        for (int i = 0; i < 8; i++) _rt.Tick();
        // Right after the first copy following a redraw of the set, so the next frame would copy again.
        AfterFirstCopy();
        _square.Place(new Vector2(0, 1), new Vector2(60, 60), new Vector2(300, -150));
        var moved = Capture("moved");
        var movedFull = Full("moved-full");
        Assert.True(WindowPixels.MaxDifference(moved, movedFull) <= 2, $"the frame after the square moved differs from one drawn in full by {WindowPixels.MaxDifference(moved, movedFull)}");
        // Where the square was, the sky: the old composed window did not come back.
        Assert.True(moved[50 * 640 + 50].r < 200, $"the square's old place still shows it: {moved[50 * 640 + 50]}");

        AfterFirstCopy();
        _cube.position = new Vector3(1.5f, 0, 0);
        for (int i = 0; i < 4; i++) _rt.Tick();
        var turned = CaptureComposed("cube-moved");
        var turnedFull = Full("cube-moved-full");
        Assert.True(WindowPixels.MaxDifference(turned, turnedFull) <= 2, $"after the cube moved a composed frame differs from one drawn in full by {WindowPixels.MaxDifference(turned, turnedFull)}");
    }

    /// <summary>Changes colour every frame, as a small advert that moves does.</summary>
    sealed class Blinker : MonoBehaviour
    {
        public Image image;
        int _n;
        public override void Update() => image.color = (_n++ & 1) == 0 ? new Color(0.2f, 0.9f, 0.3f, 0.9f) : new Color(0.9f, 0.2f, 0.8f, 0.7f);
    }

    [WindowTheory]
    // Canvas units: the window's 360 lines are 720 of them.
    [InlineData(60f, 60f, true, 1f)]
    [InlineData(60f, 60f, true, 0.75f)]
    [InlineData(1100f, 600f, false, 1f)]
    public void A_panel_changing_every_frame_mends_the_composed_window_only_where_it_is_small(float width, float height, bool mended, float setScale)
    {
        Scene();
        // A set drawn smaller than the window is scaled up (its edges shaded) where the copy is mended, as behind the menus.
        _cam.renderScale = setScale;
        var canvas = GameObject.Find("Canvas");
        var el = UiFactory.Element(canvas.GetComponent<RectTransform>(), "Blink").Place(new Vector2(0, 1), new Vector2(width, height), new Vector2(mended ? 400 : 40, mended ? -200 : -40));
        var blink = el.gameObject.AddComponent<Blinker>();
        blink.image = el.gameObject.AddComponent<Image>();
        for (int i = 0; i < 8; i++) _rt.Tick();
        long patched = _window.Graphics.ComposedFramesPatched, copied = _window.Graphics.ComposedFramesShown;
        for (int i = 0; i < 40; i++) _rt.Tick();
        long p = _window.Graphics.ComposedFramesPatched - patched;
        // Three frames in four do not redraw the set; a small change mends the copy in each of them, a large one never.
        if (mended) Assert.InRange(p, 28, 31);
        else Assert.Equal(0, p);
        Assert.Equal(0, _window.Graphics.ComposedFramesShown - copied);
        int mendedSeen = 0;
        for (int k = 0; k < 6; k++)
        {
            // Past the frames a full drawing leaves behind it (the set and every panel drawn anew).
            for (int i = 0; i < 2 + k % 3; i++) _rt.Tick();
            long before = _window.Graphics.ComposedFramesPatched;
            var shot = Capture("blink" + k);
            bool wasPatched = _window.Graphics.ComposedFramesPatched > before;
            if (wasPatched) mendedSeen++;
            // The full frame shows the colour of the frame after, so it is compared with the capture's twin two frames on.
            _rt.Tick();
            var full = Full("blink-full" + k);
            Assert.True(WindowPixels.MaxDifference(shot, full) <= 2, $"a {(wasPatched ? "mended" : "whole")} frame differs from one drawn in full by {WindowPixels.MaxDifference(shot, full)}");
        }
        if (mended) Assert.True(mendedSeen > 0, "no mended frame was compared");
    }
}
