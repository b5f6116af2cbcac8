using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where the last frame's time went, in milliseconds of wall time: the game's own work (input, scripts, physics,
/// tweens, audio, end-of-frame routines), handing the picture to the backend, and presenting it (the backend
/// finishing the picture and showing it). Read by benchmarks and readouts; costs five timestamps a frame.
/// </summary>
public sealed class FrameTimings
{
    static readonly double TicksToMs = 1000.0 / Stopwatch.Frequency;
    long _start, _drawStart, _presentStart, _presentEnd;

    public double UpdateMs { get; private set; }
    public double SubmitMs { get; private set; }
    public double PresentMs { get; private set; }
    public double TotalMs => UpdateMs + SubmitMs + PresentMs;

    internal void BeginFrame() => _start = Stopwatch.GetTimestamp();
    internal void BeginDraw() => _drawStart = Stopwatch.GetTimestamp();
    internal void BeginPresent() => _presentStart = Stopwatch.GetTimestamp();
    internal void EndPresent() => _presentEnd = Stopwatch.GetTimestamp();

    internal void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        SubmitMs = (_presentStart - _drawStart) * TicksToMs;
        PresentMs = (_presentEnd - _presentStart) * TicksToMs;
        UpdateMs = (end - _start - (_presentEnd - _drawStart)) * TicksToMs;
    }
}
