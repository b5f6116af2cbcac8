using Engine.Raylib;

namespace Game;

/// <summary>Opens the game's window and wires its drawing, input and clock into a runtime.</summary>
internal static class WindowBackend
{
    /// <summary>
    /// The window at the asked size, capped at the asked frame rate (0 leaves it uncapped), on the real clock.
    /// Disposing the returned handle closes the window.
    /// </summary>
    public static (EngineRuntime, IDisposable) Create(RuntimeOptions o, PrefsStore prefs, LogConsole log)
    {
        var window = RaylibPlatform.Open(o.Width, o.Height, o.Title);
        try
        {
            window.SetTargetFps(Math.Max(0, o.Fps));
            var rt = new EngineRuntime(o, window.Graphics, window.Input, new RealClock(), prefs, log);
            rt.TargetFrameRate = o.Fps;
            return (rt, window);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }
}
