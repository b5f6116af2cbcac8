using System.Diagnostics;
using Engine.Raylib;

namespace Game;

/// <summary>The window could not be opened (no usable display, no OpenGL); the game stops with this one line.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Opens the game's window and wires its drawing, input and clock into a runtime.</summary>
internal static class WindowBackend
{
    /// <summary>Opens the window, then takes the settings (being read meanwhile) for the runtime.</summary>
    public static (EngineRuntime, IDisposable) Create(RuntimeOptions o, Func<PrefsStore> prefs, LogConsole log)
    {
        RaylibPlatform window;
        try { window = RaylibPlatform.Open(o.Width, o.Height, o.Title, resizable: true); }
        catch (InvalidOperationException e) { throw new WindowUnavailableException(e.Message, e); }
        StartupMarks.Mark("window open");

        EngineRuntime rt;
        try { rt = new EngineRuntime(o, window.Graphics, window.Input, new RealClock(), prefs(), log); }
        catch
        {
            window.Dispose();
            throw;
        }
        StartupMarks.Mark("engine");
        window.ReportDevice(rt.Device);
        if (!window.Input.EventDriven)
            log.Write(LogLevel.Warning, "Window input is sampled once a frame: the window system's events cannot be reached, so a very short click or key tap may be missed.");
        var pacer = new FramePacer(rt, window, o.Fps);
        return (rt, new WindowHandle(window, pacer));
    }

    /// <summary>Closes the window after the runtime is done with it: the session disposes this last.</summary>
    sealed class WindowHandle : IDisposable
    {
        RaylibPlatform _window;
        FramePacer _pacer;

        public WindowHandle(RaylibPlatform window, FramePacer pacer) { _window = window; _pacer = pacer; }

        public void Dispose()
        {
            _pacer?.Detach();
            _pacer = null;
            _window?.Dispose();
            _window = null;
        }
    }

    /// <summary>
    /// Keeps the window's frame cap equal to the application's target frame rate, and reports the first presented
    /// frame. The command line's --fps is the starting rate and the run's default (60 unless given; 0 = uncapped):
    /// a target of 0 or -1 set by the game falls back to it.
    /// </summary>
    sealed class FramePacer
    {
        readonly EngineRuntime _rt;
        readonly RaylibPlatform _window;
        readonly int _defaultRate;
        int _applied = int.MinValue;
        bool _presented;

        public FramePacer(EngineRuntime rt, RaylibPlatform window, int defaultRate)
        {
            _rt = rt;
            _window = window;
            _defaultRate = Math.Max(0, defaultRate);
            rt.TargetFrameRate = _defaultRate;
            Apply();
            rt.FrameEnded += OnFrameEnded;
        }

        public void Detach() => _rt.FrameEnded -= OnFrameEnded;

        void OnFrameEnded()
        {
            if (!_presented)
            {
                _presented = true;
                double since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                _rt.Log.Write(LogLevel.Info, FormattableString.Invariant(
                    $"First frame presented {since:F3} s after the process started ({_rt.Graphics.Width}x{_rt.Graphics.Height}, {(_applied > 0 ? _applied + " fps cap" : "uncapped")}{(_window.Graphics.FirstFrameDrawnOnCpu ? ", drawn on the CPU" : "")})."));
                _rt.Log.Write(LogLevel.Info, StartupMarks.Line(since));
            }
            if (Effective != _applied) Apply();
        }

        int Effective => _rt.TargetFrameRate > 0 ? Math.Min(_rt.TargetFrameRate, 1000) : _defaultRate;

        void Apply()
        {
            _applied = Effective;
            _window.SetTargetFps(_applied);
        }
    }
}
