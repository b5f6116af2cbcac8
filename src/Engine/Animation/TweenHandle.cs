namespace Engine;

public enum TweenAxis { X, Y, Z }

/// <summary>World moves the position as seen in the world (for a UI element: window pixels from the bottom left); Local moves it relative to the parent (for a UI element: its anchored position).</summary>
public enum TweenSpace { World, Local }

/// <summary>Restart plays every leg from the start again; PingPong plays every other leg backwards.</summary>
public enum TweenLoop { Restart, PingPong }

/// <summary>
/// A running tween, to shape it right after it is made (ease, delay, time base, loops, completion call) or to
/// stop it later. A handle to a tween that has ended does nothing.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenRecord _record;
    readonly int _id;

    internal TweenHandle(TweenRecord record) { _record = record; _id = record?.id ?? 0; }

    TweenRecord Live => _record is not null && _record.id == _id && _record.alive ? _record : null;

    /// <summary>Whether the tween still runs (it has neither finished nor been stopped).</summary>
    public bool isActive => Live is not null;

    /// <summary>Progress of the current leg, 0 to 1, before easing; 1 once the tween has ended.</summary>
    public float progress => Live?.Progress ?? 1f;

    public TweenHandle WithEase(Ease ease)
    {
        var r = Live;
        if (r is not null) r.ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's own time base) before moving.</summary>
    public TweenHandle WithDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween delay must be zero or more seconds.");
        var r = Live;
        if (r is not null) r.delay = seconds;
        return this;
    }

    /// <summary>Runs on real time, so a paused game (time scale near zero) does not hold the tween.</summary>
    public TweenHandle Unscaled(bool realTime = true)
    {
        var r = Live;
        if (r is not null) r.realTime = realTime;
        return this;
    }

    /// <summary>Plays the tween's leg <paramref name="count"/> times in all (-1: for ever).</summary>
    public TweenHandle Loop(int count, TweenLoop kind = TweenLoop.Restart)
    {
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "A tween plays at least once; use -1 to loop for ever.");
        var r = Live;
        if (r is not null) { r.legs = count; r.loopKind = kind; }
        return this;
    }

    /// <summary>Calls this once when the tween ends by itself (not when it is stopped, or its object goes away).</summary>
    public TweenHandle Then(Action onComplete)
    {
        var r = Live;
        if (r is not null) r.onComplete += onComplete;
        return this;
    }

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, at its end with its completion call.</summary>
    public void Kill(bool complete = false)
    {
        var r = Live;
        if (r is not null) EngineRuntime.Current?.GetSystem<TweenSystem>()?.End(r, complete);
    }
}
