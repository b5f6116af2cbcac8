namespace Engine;

/// <summary>
/// Runs the tweens after the frame hooks, scaled or on real time. Records are pooled, so a game that keeps
/// tweening allocates nothing once the pool has grown to its busiest moment.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<TweenRecord> _running = new(64);
    readonly Stack<TweenRecord> _free = new();
    int _nextId;

    public override int Order => 10;

    /// <summary>Tweens still running.</summary>
    public int Count
    {
        get { int n = 0; for (int i = 0; i < _running.Count; i++) if (_running[i].alive) n++; return n; }
    }

    internal TweenRecord Rent()
    {
        var r = _free.Count > 0 ? _free.Pop() : new TweenRecord();
        r.Reset();
        r.id = ++_nextId;
        r.alive = true;
        _running.Add(r);
        return r;
    }

    public override void Update()
    {
        var ts = Runtime.TimeState;
        // Tweens made by a completion call this frame start moving on the next one.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.alive) continue;
            if (r.Orphaned) { r.alive = false; continue; }
            bool done;
            try { done = r.Step(r.realTime ? ts.unscaledDeltaTime : ts.deltaTime); }
            catch (Exception e)
            {
                r.alive = false;
                Runtime.Log.Exception(e, r.owner);
                continue;
            }
            if (done) Finish(r);
        }
        Compact();
    }

    internal void End(TweenRecord r, bool complete)
    {
        if (!r.alive) return;
        if (complete && !r.Orphaned)
        {
            r.ApplyEnd();
            Finish(r);
        }
        else r.alive = false;
    }

    /// <summary>Stops every tween of an object (any of its parts), or of the given target alone when it is no scene object's part.</summary>
    public int Kill(Object target, bool complete)
    {
        if (target is null) return 0;
        var go = target as GameObject ?? (target as Component)?.gameObject;
        int killed = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.alive) continue;
            bool match = go is not null ? ReferenceEquals(r.owner, go) : ReferenceEquals(r.target, target);
            if (!match) continue;
            End(r, complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(Object target)
    {
        if (target is null) return false;
        var go = target as GameObject ?? (target as Component)?.gameObject;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.alive || r.Orphaned) continue;
            if (go is not null ? ReferenceEquals(r.owner, go) : ReferenceEquals(r.target, target)) return true;
        }
        return false;
    }

    void Finish(TweenRecord r)
    {
        r.alive = false;
        var call = r.onComplete;
        r.onComplete = null;
        if (call is null) return;
        try { call(); }
        catch (Exception e) { Runtime.Log.Exception(e, r.owner); }
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.alive) { _running[w++] = r; continue; }
            r.Reset();
            _free.Push(r);
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    public override void Dispose()
    {
        _running.Clear();
        _free.Clear();
    }
}
