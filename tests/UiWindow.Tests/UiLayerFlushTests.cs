using Engine.Raylib;
using Engine.UI;

namespace UiWindow.Tests;

/// <summary>The kept UI picture holds everything drawn into it, the shapes drawn last included.</summary>
public sealed class UiLayerFlushTests : IClassFixture<WindowDisplay>
{
    static readonly string Screens = Path.Combine(AppContext.BaseDirectory, "screens");

    [Fact]
    public void Triangles_and_rectangles_drawn_last_into_the_kept_picture_reach_the_window()
    {
        Directory.CreateDirectory(Screens);
        using var window = RaylibPlatform.Open(1280, 720, "UI layer", resizable: false);
        using var rt = new EngineRuntime(new RuntimeOptions { Headless = false, Seed = 1 }, window.Graphics, window.Input, null, null, null);
        rt.AddScene("Arrow", () =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            UiFactory.Backdrop(canvas, "Backdrop", Color.black, Color.black);
            // The back arrow is a triangle and a rectangle only: nothing drawn after it would push it out.
            UiFactory.Icon(canvas, "Arrow", IconKind.Back, 300, Color.white);
        });
        rt.LoadSceneNow("Arrow");
        for (int i = 0; i < 5; i++) rt.Tick();
        string path = Path.Combine(Screens, "ui-layer-last-shapes.png");
        bool written = false;
        rt.RequestScreenshot(path, (ok, _) => written = ok);
        rt.Tick();
        Assert.True(written);

        var picture = new Picture(path);
        // The arrow's shaft and head, in the middle of the window, against the black backdrop.
        Assert.True(picture.Luminance(new Rect(700, 350, 60, 20)) > 0.8f, "the arrow's shaft is missing");
        Assert.True(picture.Luminance(new Rect(560, 350, 30, 20)) > 0.8f, "the arrow's head is missing");
        Assert.True(picture.Luminance(new Rect(100, 100, 60, 60)) < 0.1f);
    }
}
