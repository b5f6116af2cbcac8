using System.Diagnostics;

namespace Engine;

/// <summary>Where a frame's real time comes from.</summary>
public interface IClock
{
    /// <summary>Moves to the next frame and returns real seconds since start.</summary>
    double NextFrame();
    /// <summary>Real seconds since start, without moving.</summary>
    double Now { get; }
}

/// <summary>The window's clock: wall time.</summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch _sw = Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
    public double NextFrame() => Now;
}

/// <summary>
/// Headless and test clock: every frame is exactly one step long, so runs repeat exactly.
/// While a network request is in flight it runs no faster than wall time, so a timeout means the same in both worlds.
/// </summary>
public sealed class VirtualClock : IClock
{
    readonly Stopwatch _wall = Stopwatch.StartNew();
    double _now;
    double _wallAtVirtual;
    int _inFlight;

    public VirtualClock(double step) { Step = step; }

    public double Step { get; set; }
    public double Now => _now;

    public double NextFrame()
    {
        if (Volatile.Read(ref _inFlight) > 0)
        {
            // Hold the virtual clock back to wall speed while the outside world is involved.
            double target = _wallAtVirtual + Step;
            while (_wall.Elapsed.TotalSeconds < target) Thread.Sleep(1);
        }
        _now += Step;
        _wallAtVirtual = _wall.Elapsed.TotalSeconds;
        return _now;
    }

    /// <summary>A network request started: the clock keeps to wall speed until it ends.</summary>
    public void BeginRequest() => Interlocked.Increment(ref _inFlight);
    public void EndRequest() => Interlocked.Decrement(ref _inFlight);
    public int RequestsInFlight => Volatile.Read(ref _inFlight);
}
