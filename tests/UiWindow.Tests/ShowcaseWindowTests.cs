using System.Text.Json;
using Engine.Automation;
using Engine.Raylib;
using Engine.Tests.Showcase;
using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace UiWindow.Tests;

/// <summary>
/// The showcase menu in the real window, worked through the automation driver, with a screenshot of every state a
/// player must be able to tell apart: at rest, a button held down, a locked button, a field being edited, a modal
/// dialog, and the touch controls in use. The pictures are written next to the test binary under screens/.
/// </summary>
public sealed class ShowcaseWindowTests : IClassFixture<WindowDisplay>, IDisposable
{
    static readonly string Screens = Path.Combine(AppContext.BaseDirectory, "screens");
    readonly RaylibPlatform _window;
    readonly EngineRuntime _rt;
    readonly ScriptDriver _driver;
    readonly StringWriter _out = new();

    public ShowcaseWindowTests(WindowDisplay display)
    {
        Directory.CreateDirectory(Screens);
        _window = RaylibPlatform.Open(1280, 720, "UI showcase", resizable: false);
        _rt = new EngineRuntime(new RuntimeOptions { Headless = false, Seed = 1 }, _window.Graphics, _window.Input, null, null, null);
        _rt.AddScene(UiShowcase.SceneName, UiShowcase.Build);
        _driver = new ScriptDriver(_rt, _out);
        Ok($"load {UiShowcase.SceneName}");
        Ok("frames 5");
    }

    public void Dispose()
    {
        _rt.Dispose();
        _window.Dispose();
    }

    JsonElement Ok(string command)
    {
        _out.GetStringBuilder().Clear();
        _driver.Execute(command);
        var r = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement)
            .Single(e => e.TryGetProperty("op", out _));
        Assert.True(r.GetProperty("ok").GetBoolean(), $"{command}: {r}");
        return r.GetProperty("value").Clone();
    }

    /// <summary>A screenshot through the driver, read back as pixels.</summary>
    Picture Shot(string name)
    {
        string path = Path.Combine(Screens, name + ".png");
        Ok($"screenshot {path}");
        return new Picture(path);
    }

    Rect RectOf(string path) => _rt.FindAny(path).GetComponent<RectTransform>().ScreenRect;

    void HoldPointer(Vector2 p)
    {
        _rt.Input.InjectPointer(p, false); _rt.Tick();
        _rt.Input.InjectPointer(p, true); _rt.Tick(); _rt.Tick();
    }

    void ReleasePointer(Vector2 p)
    {
        _rt.Input.InjectPointer(p, false); _rt.Tick();
        _rt.Input.ReleaseInjectedPointer();
    }

    [Fact]
    public void Every_state_of_the_showcase_can_be_told_apart_in_the_window()
    {
        var rest = Shot("showcase-rest");
        var play = RectOf("gotoLevelSelection()");
        var buy = RectOf("buyCharacter()");
        var video = RectOf("WatchVideoForCoins()");

        // Text is there and readable: the title's gold against the dark backdrop.
        Assert.True(rest.CountNear(RectOf("title"), Color.Hex("#FFD23F"), 0.12f) > 2000, "the title should be drawn in gold");

        // A locked button reads as grey; the playable ones keep their colour.
        var buyFace = Inset(buy, 16);
        Assert.True(rest.Saturation(buyFace) < 0.25f, $"the locked BUY button should be grey, saturation {rest.Saturation(buyFace):F2}");
        Assert.True(rest.Saturation(Inset(video, 16)) > 0.45f, $"the +500 button should be green, saturation {rest.Saturation(Inset(video, 16)):F2}");

        // Held down, a button is darker and shrinks inside its own box.
        HoldPointer(play.center);
        var held = Shot("showcase-play-held");
        Assert.True(held.Luminance(Inset(play, 30)) < rest.Luminance(Inset(play, 30)) * 0.92f, "a held button should darken");
        Assert.True(held.Luminance(Edge(play)) < rest.Luminance(Edge(play)), "a held button should pull in from its edge");
        ReleasePointer(play.center);

        // The dialog dims everything behind it and takes the pointer.
        Ok("frames 3");
        Assert.True(Ok("get confirmPnl active").GetBoolean());
        var dialog = Shot("showcase-dialog");
        Assert.True(dialog.Luminance(video) < rest.Luminance(video) * 0.6f, "the screen behind a dialog should be dimmed");
        Ok("click closeConfirm()");

        // Once affordable the BUY button takes on its colour.
        Ok("click WatchVideoForCoins()");
        Ok("frames 2");
        var affordable = Shot("showcase-affordable");
        Assert.True(affordable.Saturation(buyFace) > 0.45f, $"an affordable BUY button should be blue, saturation {affordable.Saturation(buyFace):F2}");

        // A field being edited shows the focus ring in the theme's blue, and the typed name.
        Ok("type playerNameField Robo Rex");
        Ok("click playerNameField");
        Ok("frames 1");
        var field = RectOf("playerNameField");
        var editing = Shot("showcase-editing");
        Assert.True(editing.CountNear(Edge(field), UiTheme.current.primary, 0.2f) > 300, "an edited field should wear its focus ring");
        Assert.True(rest.CountNear(Edge(field), UiTheme.current.primary, 0.2f) < 50, "a field at rest has no focus ring");
        Ok("key Escape down"); Ok("frames 1"); Ok("key Escape up"); Ok("frames 1");
        Assert.Equal("Welcome, Robo Rex!", Ok("get greetingTxt text").GetString());

        // The picture kept between frames is what a full redraw shows.
        Ok("slide musicSlider 0.2");
        Ok("toggle hintsToggle");
        Ok("frames 20");
        var kept = Shot("showcase-kept");
        Ui.keepPicture = false;
        var whole = Shot("showcase-whole");
        Ui.keepPicture = true;
        Assert.True(kept.DiffersAt(whole, 6) < 200, $"{kept.DiffersAt(whole, 6)} pixels differ between the kept picture and a full redraw");
    }

    [Fact]
    public void The_touch_controls_show_when_they_are_held()
    {
        _rt.AddScene("Hud", () =>
        {
            UiFactory.Backdrop(UiFactory.Canvas("World", -1000), "sky", Color.Hex("#79B8F0"), Color.Hex("#3E7A43")).raycastTarget = false;
            TouchControls.TouchControlsRig.Create();
        });
        Ok("load Hud");
        Ok("frames 3");
        var stickRect = RectOf("TouchControls/Joystick");
        var idle = Shot("touch-idle");
        HoldPointer(stickRect.center);
        _rt.Input.InjectPointer(stickRect.center + new Vector2(70, -50), true);
        Ok("frames 3");
        var held = Shot("touch-stick-held");
        Assert.True(Ok("frames 1").GetInt32() > 0);
        Assert.True(held.DiffersAt(idle, 20, stickRect) > 500, "the knob should follow the thumb");
        ReleasePointer(stickRect.center);
    }

    static UiSystem Ui => UiSystem.Current;

    static Rect Inset(Rect r, float by) => new(r.x + by, r.y + by, r.width - 2 * by, r.height - 2 * by);
    // The band just inside the box's edge.
    static Rect Edge(Rect r) => new(r.x - 2, r.y - 2, r.width + 4, 8);
}

/// <summary>A screenshot's pixels.</summary>
public sealed class Picture
{
    readonly Color[] _px;
    public readonly int width, height;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = RL.LoadImage(path);
        try
        {
            width = img.Width; height = img.Height;
            _px = new Color[width * height];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var c = RL.GetImageColor(img, x, y);
                    _px[y * width + x] = new Color(c.R / 255f, c.G / 255f, c.B / 255f, 1f);
                }
        }
        finally { RL.UnloadImage(img); }
    }

    IEnumerable<Color> In(Rect r)
    {
        int x0 = Math.Max(0, (int)r.x), y0 = Math.Max(0, (int)r.y), x1 = Math.Min(width, (int)r.xMax), y1 = Math.Min(height, (int)r.yMax);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) yield return _px[y * width + x];
    }

    static float Lum(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    public float Luminance(Rect r) => In(r).Average(Lum);

    public float Saturation(Rect r) => In(r).Average(c =>
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        return max <= 0.001f ? 0f : (max - min) / max;
    });

    public int CountNear(Rect r, Color target, float tolerance) => In(r).Count(c =>
        MathF.Abs(c.r - target.r) < tolerance && MathF.Abs(c.g - target.g) < tolerance && MathF.Abs(c.b - target.b) < tolerance);

    /// <summary>Pixels where any channel differs by more than that many levels of 255.</summary>
    public int DiffersAt(Picture o, int levels, Rect? within = null)
    {
        var r = within ?? new Rect(0, 0, width, height);
        int n = 0;
        for (int y = Math.Max(0, (int)r.y); y < Math.Min(height, (int)r.yMax); y++)
            for (int x = Math.Max(0, (int)r.x); x < Math.Min(width, (int)r.xMax); x++)
            {
                var a = _px[y * width + x]; var b = o._px[y * width + x];
                float t = levels / 255f;
                if (MathF.Abs(a.r - b.r) > t || MathF.Abs(a.g - b.g) > t || MathF.Abs(a.b - b.b) > t) n++;
            }
        return n;
    }
}
