using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// The kept UI picture goes on screen only where it holds something, a strip of tiles at a time; the window must look
/// exactly as if the whole picture were blended over it, also after parts moved, changed or went away.
/// </summary>
[Collection("Window")]
public sealed class WindowUiTilesTests : IDisposable
{
    readonly RaylibPlatform _window;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rl-tiles-" + Guid.NewGuid().ToString("N"));
    EngineRuntime _rt;
    Image _square, _badge;
    RectTransform _squareRect;
    Text _label;

    public WindowUiTilesTests(TestDisplay display)
    {
        Directory.CreateDirectory(_dir);
        if (TestDisplay.SkipReason == null) _window = RaylibPlatform.Open(640, 360, "ui tiles test", resizable: false);
    }

    public void Dispose()
    {
        _rt?.Dispose();
        _window?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A dark red camera clear under a HUD of a few scattered, partly see-through pieces.</summary>
    void Scene()
    {
        _rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = 640, Height = 360 }, _window.Graphics, _window.Input, null, null, new LogConsole());
        _rt.AddScene("Hud", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.5f, 0.1f, 0.1f, 1);
            var canvas = UiFactory.Canvas("Canvas");
            _squareRect = UiFactory.Element(canvas, "Square").Place(new Vector2(0, 1), new Vector2(70, 70), new Vector2(60, -60));
            _square = _squareRect.gameObject.AddComponent<Image>();
            _square.color = new Color(1, 1, 1, 0.8f);
            _badge = UiFactory.Panel(canvas, "Badge", new Vector2(120, 50), new Color(0.1f, 0.4f, 0.9f, 0.6f));
            _badge.rectTransform.Place(new Vector2(1, 0), new Vector2(120, 50), new Vector2(-90, 60));
            _label = UiFactory.Label(canvas, "Label", "Score 1200", 24, Color.white);
            _label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 40), new Vector2(30, 10));
        });
        _rt.LoadSceneNow("Hud");
    }

    (int r, int g, int b)[] Capture(string name) => WindowPixels.Capture(_rt, Path.Combine(_dir, name + ".png"));

    /// <summary>The same frame drawn with no kept picture: every piece straight onto the window.</summary>
    (int r, int g, int b)[] Direct(string name)
    {
        var ui = _rt.GetSystem<UiSystem>();
        ui.keepPicture = false;
        var shot = Capture(name);
        ui.keepPicture = true;
        ui.InvalidatePicture();
        _rt.Tick();
        return shot;
    }

    [WindowFact]
    public void Only_tiles_with_something_in_them_go_up_and_the_window_matches_drawing_directly()
    {
        Scene();
        for (int i = 0; i < 3; i++) _rt.Tick();
        var kept = Capture("kept");
        int strips = _window.Graphics.UiLayerStripsLastFrame;
        Assert.InRange(strips, 3, 30);
        var direct = Direct("direct");
        Assert.True(WindowPixels.MaxDifference(kept, direct) <= 2, $"the picture put up in strips differs from the direct one by {WindowPixels.MaxDifference(kept, direct)}");
    }

    [WindowFact]
    public void What_moved_changed_or_went_away_leaves_no_trace_and_the_rest_stays()
    {
        Scene();
        for (int i = 0; i < 3; i++) _rt.Tick();
        // Move the square far to the right, change the label, hide the badge: three redraws of parts of the picture.
        _squareRect.Place(new Vector2(0, 1), new Vector2(70, 70), new Vector2(400, -200));
        _label.text = "Score 98765";
        _badge.gameObject.SetActive(false);
        for (int i = 0; i < 2; i++) _rt.Tick();
        var kept = Capture("changed");
        var direct = Direct("changed-direct");
        Assert.True(WindowPixels.MaxDifference(kept, direct) <= 2, $"after the changes the strips differ from the direct picture by {WindowPixels.MaxDifference(kept, direct)}");
        // Where the square was, the clear shows again.
        Assert.Equal((128, 26, 26), kept[60 * 640 + 60]);
    }

    /// <summary>Pieces the tile cases are made of, on the same dark red clear.</summary>
    public enum Layout { BigDisc, TwoFarCorners, OpaquePanel }

    readonly List<Image> _pieces = new();

    void Pieces(Layout layout)
    {
        _rt = new EngineRuntime(new RuntimeOptions { Headless = false, Width = 640, Height = 360 }, _window.Graphics, _window.Input, null, null, new LogConsole());
        _rt.AddScene("Pieces", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.5f, 0.1f, 0.1f, 1);
            var canvas = UiFactory.Canvas("Canvas");
            Image Piece(string name, Vector2 anchor, Vector2 size, Vector2 at, Color color, ImageShape shape)
            {
                var img = UiFactory.Element(canvas, name).Place(anchor, size, at).gameObject.AddComponent<Image>();
                img.color = color;
                img.shape = shape;
                _pieces.Add(img);
                return img;
            }
            switch (layout)
            {
                case Layout.BigDisc:
                    Piece("Disc", new Vector2(0.5f, 0.5f), new Vector2(680, 680), Vector2.zero, new Color(0.2f, 0.8f, 0.3f, 0.7f), ImageShape.Circle);
                    break;
                case Layout.TwoFarCorners:
                    // Two plain squares drawn one after the other, at opposite corners of the window.
                    Piece("TopLeft", new Vector2(0, 1), new Vector2(20, 20), new Vector2(20, -20), new Color(1, 1, 1, 0.8f), ImageShape.Rectangle);
                    Piece("BottomRight", new Vector2(1, 0), new Vector2(20, 20), new Vector2(-20, 20), new Color(0.2f, 0.4f, 1f, 0.8f), ImageShape.Rectangle);
                    break;
                case Layout.OpaquePanel:
                    var panel = Piece("Panel", new Vector2(0.5f, 0.5f), new Vector2(240, 140), Vector2.zero, new Color(0.15f, 0.3f, 0.6f, 1f), ImageShape.Rounded);
                    panel.cornerRadius = 20f;
                    Piece("Dot", new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(40, 10), new Color(1f, 1f, 1f, 0.5f), ImageShape.Circle);
                    UiFactory.Label(canvas, "Label", "Map 12", 28, Color.white).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 40), new Vector2(-30, -30));
                    break;
            }
        });
        _rt.LoadSceneNow("Pieces");
        for (int i = 0; i < 3; i++) _rt.Tick();
    }

    /// <summary>
    /// Tiles go up only where a shape reaches: a disc leaves the corners of its box empty, and two small squares drawn
    /// one after the other leave the window between them alone. Either way the window is as drawn directly.
    /// </summary>
    [WindowTheory]
    [InlineData(Layout.BigDisc, 130000)]          // the 32 px tiles its 340 px box touches come to 135,168 px
    [InlineData(Layout.TwoFarCorners, 8 * 1024)]  // two squares, a few tiles each
    public void What_goes_up_follows_the_shapes_not_their_boxes(Layout layout, long below)
    {
        Pieces(layout);
        var kept = Capture(layout + "-kept");
        long blended = _window.Graphics.UiLayerBlendedPixelsLastFrame;
        Assert.True(blended > 0 && blended < below, $"{layout}: {blended} px blended, expected fewer than {below}");
        var direct = Direct(layout + "-direct");
        Assert.True(WindowPixels.MaxDifference(kept, direct) <= 2, $"{layout}: the strips differ from the direct picture by {WindowPixels.MaxDifference(kept, direct)}");
    }

    /// <summary>
    /// An opaque panel is copied up without blending, with what lies over it; once it turns see-through, moves or goes,
    /// nothing of it is copied any more and the window still matches drawing directly.
    /// </summary>
    [WindowFact]
    public void An_opaque_panel_is_copied_and_stops_being_copied_when_it_changes()
    {
        Pieces(Layout.OpaquePanel);
        var panel = _pieces[0];
        void Same(string step, bool copied)
        {
            var kept = Capture(step);
            long opaque = _window.Graphics.UiLayerOpaquePixelsLastFrame;
            if (copied) Assert.True(opaque > 0, $"{step}: nothing was copied without blending");
            else Assert.Equal(0, opaque);
            var direct = Direct(step + "-direct");
            Assert.True(WindowPixels.MaxDifference(kept, direct) <= 2, $"{step}: the layer differs from the direct picture by {WindowPixels.MaxDifference(kept, direct)}");
        }
        Same("opaque", copied: true);
        panel.color = new Color(0.15f, 0.3f, 0.6f, 0.6f);
        _rt.Tick();
        Same("see-through", copied: false);
        panel.color = new Color(0.15f, 0.3f, 0.6f, 1f);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 140), new Vector2(-150, 60));
        _rt.Tick();
        Same("moved", copied: true);
        panel.gameObject.SetActive(false);
        _rt.Tick();
        Same("gone", copied: false);
    }
}
