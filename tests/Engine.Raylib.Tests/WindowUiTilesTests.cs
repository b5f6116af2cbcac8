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
}
