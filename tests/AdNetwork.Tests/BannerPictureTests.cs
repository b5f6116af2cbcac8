using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace AdNetwork.Tests;

/// <summary>A backend that only counts: what the window draws, and the pictures its painters paint.</summary>
public class CountingGraphics : IGraphics
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool IsHeadless => false;
    /// <summary>Shapes and text drawn since the count was last cleared.</summary>
    public int Shapes;
    public virtual void BeginFrame(Color clear) { }
    public void FillGradient(Rect r, Color top, Color bottom) => Shapes++;
    public void Begin3D(in CameraView view, in SceneLighting light) { }
    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) { }
    public void End3D() { }
    public void FillRect(Rect r, Color c) => Shapes++;
    public void FillRoundedRect(Rect r, float radius, Color c) => Shapes++;
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => Shapes++;
    public void FillCircle(Vector2 center, float radius, Color c) => Shapes++;
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) => Shapes++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Shapes++;
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => Shapes++;
    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) => Shapes++;
    public Vector2 MeasureText(string text, float size, FontStyle style) => new((text?.Length ?? 0) * size * 0.55f, size);
    public virtual void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) { }
    public void BeginClip(Rect r) { }
    public void EndClip() { }
    public bool CaptureScreenshot(string path, out string error) { error = "none"; return false; }
    public void EndFrame() { }
    public void Release(Mesh mesh) { }
    public virtual void Release(Texture2D texture) { }
}

/// <summary>A painter that marks each picture with the count of pictures it painted, and can refuse, throw or do something mid-picture.</summary>
public sealed class MarkingPainter : CountingGraphics, IPicturePainter
{
    public int Pictures, Refuse;
    public Exception Throw;
    public Action DuringPicture;
    public readonly ManualResetEventSlim Painted = new(false);
    int _w, _h;

    public void BeginPicture(int width, int height, Color clear)
    {
        _w = width; _h = height;
        DuringPicture?.Invoke();
        if (Throw != null) { var e = Throw; Throw = null; throw e; }
    }

    public bool EndPicture(Texture2D into)
    {
        if (into == null || into.width != _w || into.height != _h) return false;
        if (Refuse > 0) { Refuse--; return false; }
        Pictures++;
        into.GetPixels32()[0] = new Color32((byte)Pictures, 0, 0, 255);
        Painted.Set();
        return true;
    }
}

/// <summary>The window's side: what it drew as pictures, where, and what it released.</summary>
public sealed class PaintingWindow : CountingGraphics, IPicturePainting
{
    public readonly MarkingPainter Painter = new();
    public readonly List<(Texture2D texture, Rect dest, int mark, int version)> Drawn = new();
    public readonly List<Texture2D> Released = new();
    public IPicturePainter CreatePicturePainter() => Painter;
    public override void BeginFrame(Color clear) { Drawn.Clear(); Shapes = 0; }
    public override void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint)
        => Drawn.Add((texture, dest, texture.GetPixels32()[0].r, texture.version));
    public override void Release(Texture2D texture) => Released.Add(texture);
}

/// <summary>
/// Banner creatives painted ahead on a worker: each step after the first goes up as one picture painted before it
/// came, and a step that is not ready (a resize, a refusal, a fault, a view gone mid-picture) is drawn as before,
/// never failing the game.
/// </summary>
public class BannerPictureTests : AdFixture
{
    readonly PaintingWindow _window = new();

    BannerView ShowBanner(AdSize size, int position)
    {
        Start(new AdNetworkSettings().WithLatency(0.1, 0.1), graphics: _window);
        Net.Banners.PaintOnOwnThread = false;
        var v = new BannerView("unit-banner", size, position);
        v.Load(new AdRequest());
        RunUntil(() => v.IsVisible);
        return v;
    }

    PicturesAhead Worker => Net.Banners.PaintingAhead;

    /// <summary>Frames until the creative's next step begins, the worker painting what was asked between frames.</summary>
    void NextStep()
    {
        long step = Step;
        while (Step == step) { Worker?.PaintQueued(); Tick(); }
    }

    long Step => (long)Math.Floor(Rt.TimeState.realtime * BannerPresenter.ArtRate);

    [Fact]
    public void After_the_first_step_every_step_goes_up_as_one_picture_painted_before_it_came()
    {
        var v = ShowBanner(AdSize.Banner, AdPosition.Bottom);
        NextStep();
        var place = BannerLayout.Place(v.Size, v.Position, 1280, 720);
        int lastMark = 0;
        for (int i = 0; i < 6; i++)
        {
            NextStep();
            var (texture, dest, mark, _) = Assert.Single(_window.Drawn);
            Assert.Equal(0, _window.Shapes);
            Assert.Equal(place, dest);
            Assert.Equal((320, 50), (texture.width, texture.height));
            // A new picture each step: the one painted last.
            Assert.True(mark > lastMark, $"step {i}: picture {mark} after {lastMark}");
            lastMark = mark;
        }
        // One picture a step, no more: the worker is never asked for a step twice.
        Assert.InRange(_window.Painter.Pictures, 6, 8);
    }

    [Fact]
    public void Frames_between_steps_show_the_same_picture_without_uploading_it_again()
    {
        ShowBanner(AdSize.MediumRectangle, AdPosition.Center);
        NextStep(); NextStep();
        Tick();
        var first = Assert.Single(_window.Drawn);
        Tick();
        var second = Assert.Single(_window.Drawn);
        Assert.Same(first.texture, second.texture);
        Assert.Equal(first.version, second.version);
        Assert.Equal(first.mark, second.mark);
    }

    [Fact]
    public void A_resized_window_draws_the_step_as_before_then_pictures_of_the_new_width_and_lets_the_old_ones_go()
    {
        ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        NextStep(); NextStep();
        Assert.Equal(1280, Assert.Single(_window.Drawn).texture.width);
        _window.Width = 1000;
        Tick();
        Assert.Empty(_window.Drawn);
        Assert.True(_window.Shapes > 0, "the step of the new width is drawn as shapes");
        NextStep(); NextStep();
        Assert.Equal(1000, Assert.Single(_window.Drawn).texture.width);
        NextStep();
        Assert.Contains(_window.Released, t => t.width == 1280);
    }

    public static TheoryData<string> Faults => new() { "refused", "thrown", "view gone" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_step_that_could_not_be_painted_is_drawn_as_before_and_the_next_one_is_a_picture_again(string fault)
    {
        var v = ShowBanner(AdSize.Banner, AdPosition.Bottom);
        NextStep(); NextStep();
        Assert.Single(_window.Drawn);
        if (fault == "refused") _window.Painter.Refuse = 1;
        if (fault == "thrown") _window.Painter.Throw = new InvalidOperationException("painter broke");
        BannerView other = null;
        if (fault == "view gone")
        {
            // A second view, destroyed from the ad client's side while its picture is being painted.
            other = new BannerView("unit-banner", AdSize.Banner, AdPosition.Top);
            other.Load(new AdRequest());
            RunUntil(() => other.IsVisible);
            NextStep();
            _window.Painter.DuringPicture = () => { other.Destroy(); _window.Painter.DuringPicture = null; Net.Banners.BeforeUpdate(); };
        }
        NextStep();
        if (fault == "view gone")
        {
            Assert.Equal(1, Net.Banners.ViewCount);
            Assert.Equal(BannerLayout.Place(v.Size, v.Position, 1280, 720), Assert.Single(_window.Drawn).dest);
        }
        else
        {
            Assert.Empty(_window.Drawn);
            Assert.True(_window.Shapes > 0);
        }
        NextStep();
        Assert.Single(_window.Drawn);
        if (fault == "thrown") Assert.IsType<InvalidOperationException>(Worker.LastError);
    }

    [Fact]
    public void Without_a_backend_that_paints_the_creatives_are_drawn_on_the_window_as_before()
    {
        Start(new AdNetworkSettings().WithLatency(0.1, 0.1));
        var v = new BannerView("unit-banner", AdSize.Banner, AdPosition.Bottom);
        v.Load(new AdRequest());
        RunUntil(() => v.IsVisible);
        Tick(30);
        Assert.Null(Net.Banners.PaintingAhead);
    }

    [Fact]
    public void Stepping_the_pictures_allocates_nothing_on_the_window_thread()
    {
        ShowBanner(AdSize.MediumRectangle, AdPosition.Center);
        for (int i = 0; i < 5; i++) NextStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) NextStep();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Single(_window.Drawn);
        Assert.True(bytes == 0, $"{bytes} bytes over 20 steps");
    }
}

/// <summary>The worker thread itself: it paints what is asked without the window waiting, and stops when disposed.</summary>
public class PicturesAheadWorkerTests
{
    [Fact]
    public void The_worker_paints_the_asked_step_on_its_own_thread_and_the_window_then_shows_it()
    {
        var painter = new MarkingPainter();
        int paintingThread = 0;
        int? niceness = null;
        var pictures = new PicturesAhead(painter);
        try
        {
            var f = pictures.Add((IGraphics p, in PicturesAhead.Look look) =>
            {
                paintingThread = Environment.CurrentManagedThreadId;
                niceness = LowPriorityWork.CurrentNiceness();
            }, Color.black);
            var look = new PicturesAhead.Look("subject", 10, 0, new Rect(10.5f, 20, 320, 50));
            Assert.Null(pictures.Show(f, look));
            pictures.Ask(f, look);
            Assert.True(painter.Painted.Wait(TimeSpan.FromSeconds(10)), "the worker painted nothing");
            Texture2D shown = null;
            // The painted flag goes up an instant before the picture is handed over.
            for (int i = 0; i < 1000000 && shown == null; i++) { shown = pictures.Show(f, look); if (shown == null) Thread.Yield(); }
            Assert.NotNull(shown);
            Assert.NotEqual(Environment.CurrentManagedThreadId, paintingThread);
            // It yields to the window's thread and the renderer's (where niceness can be read at all).
            if (LowPriorityWork.CurrentNiceness() is int mine && niceness is int its) Assert.True(its >= Math.Max(mine, LowPriorityWork.Niceness), $"painting at niceness {its}, the test at {mine}");
            Assert.Equal(1, shown.GetPixels32()[0].r);
            // The picture covers every pixel the area touches.
            Assert.Equal((10, 20, 321, 50), look.Box);
            Assert.Equal((321, 50), (shown.width, shown.height));
            Assert.Equal(new Rect(0.5f, 0, 320, 50), look.AreaInPicture);
            // The step after is another look: not shown until painted.
            Assert.Null(pictures.Show(f, look with { Step = 11 }));
        }
        finally { pictures.Dispose(); }
        Assert.True(pictures.Stopped);
    }
}
