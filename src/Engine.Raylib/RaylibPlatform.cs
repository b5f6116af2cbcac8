using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game window: opens it, gives the engine its graphics and input, and closes it. One window at a time.
/// <code>
/// using var window = RaylibPlatform.Open(1280, 720, "Game");
/// var rt = new EngineRuntime(options, window.Graphics, window.Input, new RealClock(), prefs, log);
/// </code>
/// </summary>
public sealed class RaylibPlatform : IDisposable
{
    static RaylibPlatform _open;
    bool _disposed;

    public RaylibGraphics Graphics { get; }
    public RaylibInput Input { get; }
    /// <summary>The GL renderer string, and the graphics memory in MB where the driver tells it (null otherwise).</summary>
    public string Renderer { get; private set; } = "";
    public int? GraphicsMemoryMb { get; private set; }

    RaylibPlatform(RaylibGraphics graphics, RaylibInput input) { Graphics = graphics; Input = input; }

    /// <summary>
    /// Opens a window of that client size. Throws <see cref="InvalidOperationException"/> when there is no display
    /// (raylib would crash without one) or the window cannot be made. Multisampling smooths 3D edges but costs
    /// several milliseconds a frame on a software renderer, so it is off unless asked for.
    /// </summary>
    public static RaylibPlatform Open(int width, int height, string title, bool resizable = true, bool antialias = false)
    {
        if (_open != null) throw new InvalidOperationException("A window is already open; dispose it before opening another.");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A window needs a positive size, got {width}x{height}.");
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            throw new InvalidOperationException("No display to open a window on: DISPLAY is not set. Run under an X server (for example xvfb-run), or run headless.");

        if (!XDisplayProbe.CanConnect(display, out string why, keepOpen: true))
            throw new InvalidOperationException($"The display '{display}' cannot be reached ({why}). Start an X server there, or run headless.");

        // The font files are looked up and warmed up on workers while the window opens.
        var fonts = new FontLibrary(FontLocator.Start(), warmUp: true);
        NativeSymbols.ReadInBackground();
        RaylibLog.Install();
        var flags = ConfigFlags.AlwaysRunWindow;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        try { RL.InitWindow(width, height, title ?? ""); }
        finally { XDisplayProbe.Release(); }
        if (!RL.IsWindowReady())
            throw new InvalidOperationException($"The window could not be opened on display '{display}' (see raylib's message above).");
        RL.SetExitKey(KeyboardKey.Null);
        if (resizable) RL.SetWindowMinSize(320, 180);
        RaylibGraphics graphics;
        try { graphics = new RaylibGraphics(fonts); }
        catch
        {
            RL.CloseWindow();
            throw;
        }
        var (renderer, memory) = GlDeviceInfo.Query();
        bool watched = XWindowWatch.Install();
        var hook = GlfwEventHook.Install(() => { var p = RL.GetMousePosition(); return new Vector2(p.X, p.Y); });
        return _open = new RaylibPlatform(graphics, new RaylibInput(hook, watched)) { Renderer = renderer, GraphicsMemoryMb = memory };
    }

    /// <summary>Hands what the GL driver told to the runtime's device facts.</summary>
    public void ReportDevice(DeviceFacts facts) => facts?.ReportGraphics(Renderer, GraphicsMemoryMb);

    public static bool IsOpen => _open != null;

    /// <summary>
    /// Caps the frame rate (raylib waits in EndDrawing) and asks for vertical sync, where the driver offers it, so a
    /// capped frame never tears; 0 leaves both off, for benchmarks.
    /// </summary>
    public void SetTargetFps(int fps)
    {
        if (fps < 0) throw new ArgumentOutOfRangeException(nameof(fps), $"A frame rate cap cannot be negative, got {fps}.");
        if (fps > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
        RL.SetTargetFPS(fps);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Input.Detach();
        // With the X connection gone nothing can be asked of the server; the process's end frees what is left.
        if (XWindowWatch.ConnectionLost) { if (ReferenceEquals(_open, this)) _open = null; return; }
        Graphics.Dispose();
        RL.CloseWindow();
        if (ReferenceEquals(_open, this)) _open = null;
    }
}
