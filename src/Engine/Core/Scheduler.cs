/*
 * Steps enumerator-based sequences and runs delayed calls against the runtime's scaled clock.
 * Start runs a sequence up to its first yield; Step records what it then waits for, and RunFrame,
 * RunFixedStep or RunEndOfFrame steps it again once that wait is over. Finish marks a sequence
 * done and resumes those waiting on it. Stopping and cancelling only set flags, so lists being
 * walked by index stay intact; Compact and RunInvokes drop the marked entries later.
 */
using System.Collections;

namespace Engine;

/// <summary>Runs timed sequences and delayed calls. A sequence advances at most once per frame, never in the frame it yielded.</summary>
internal sealed class Scheduler
{
    readonly EngineRuntime _rt;
    readonly List<Coroutine> _running = new(256);
    readonly List<InvokeRecord> _invokes = new(64);
    bool _anyDone;

    /// <summary>
    /// One delayed call. due is in scaled seconds, and a repeat of zero or less means it runs once.
    /// </summary>
    sealed class InvokeRecord
    {
        public MonoBehaviour owner;
        public string name;
        public Action action;
        public double due;
        public double repeat;
        public bool cancelled;
    }

    public Scheduler(EngineRuntime rt) { _rt = rt; }

    /// <summary>
    /// Includes sequences that have ended but are not yet dropped by Compact.
    /// </summary>
    public int RunningCount => _running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        if (owner.destroyed || owner.gameObject == null || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            return null;
        }
        var co = new Coroutine { owner = owner, root = routine };
        co.stack.Push(routine);
        (owner.coroutines ??= new List<Coroutine>(2)).Add(co);
        _running.Add(co);
        // Runs at once up to the first yield, so the returned sequence may already be done. The
        // step also stamps the frame, which keeps a RunFrame later in the same frame from stepping
        // it again.
        Step(co);
        return co;
    }

    /// <summary>
    /// Only marks. Sequences waiting on this one are not stepped here; RunFrame sees awaited.done
    /// and resumes them.
    /// </summary>
    public void Stop(Coroutine co)
    {
        if (co.done) return;
        co.done = true;
        _anyDone = true;
    }

    public void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        if (owner.coroutines == null) return;
        foreach (var co in owner.coroutines) if (co.root == routine) Stop(co);
    }

    public void StopAll(MonoBehaviour owner)
    {
        if (owner.coroutines == null) return;
        foreach (var co in owner.coroutines) Stop(co);
        owner.coroutines.Clear();
    }

    public void Invoke(MonoBehaviour owner, string name, Action action, float delay, float repeat)
    {
        _invokes.Add(new InvokeRecord { owner = owner, name = name, action = action, due = _rt.TimeState.time + delay, repeat = repeat });
    }

    public void CancelInvoke(MonoBehaviour owner, string name)
    {
        // Marks instead of removing, since an action run by RunInvokes may cancel while that loop
        // goes by index. A null name matches whatever the owner has queued.
        foreach (var r in _invokes)
            if (ReferenceEquals(r.owner, owner) && (name == null || r.name == name)) r.cancelled = true;
    }

    public bool IsInvoking(MonoBehaviour owner, string name)
    {
        foreach (var r in _invokes)
            if (!r.cancelled && ReferenceEquals(r.owner, owner) && (name == null || r.name == name)) return true;
        return false;
    }

    /// <summary>The object is gone: its sequences and delayed calls end.</summary>
    public void OnDestroyed(MonoBehaviour owner)
    {
        StopAll(owner);
        CancelInvoke(owner, null);
    }

    /// <summary>
    /// Delayed calls due now, then the sequences due this frame. While the game is held only sequences of behaviours
    /// that run while held go on, and any sequence waiting in real time: game time and frames stand still.
    /// </summary>
    public void RunFrame(bool held)
    {
        if (!held) RunInvokes();
        int frame = _rt.TimeState.frameCount;
        double now = _rt.TimeState.time;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.done || co.lastStepFrame == frame) continue;
            if (held && !co.owner.runsWhileHeld && !(co.wait == WaitKind.Custom && co.custom is WaitForSecondsRealtime)) continue;
            // End-of-frame and fixed-step waits fall to false here, as RunKind resumes those.
            bool due = co.wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledTime => now >= co.resumeAt,
                WaitKind.Custom => !Poll(co),
                WaitKind.Coroutine => co.awaited.done,
                _ => false,
            };
            if (due) Step(co);
        }
        Compact();
    }

    public void RunEndOfFrame(bool held) => RunKind(WaitKind.EndOfFrame, held);
    public void RunFixedStep() => RunKind(WaitKind.FixedStep, false);

    void RunKind(WaitKind kind, bool held)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            // No lastStepFrame test here: a sequence that yields for the end of the frame resumes
            // within that same frame, and a fixed-step one goes on at each RunFixedStep, even
            // several in one frame.
            if (!co.done && co.wait == kind && (!held || co.owner.runsWhileHeld)) Step(co);
        }
    }

    bool Poll(Coroutine co)
    {
        try { return co.custom.keepWaiting; }
        catch (Exception e)
        {
            _rt.Log.Exception(e, co.owner);
            Stop(co);
            // True means still waiting, so RunFrame does not step the sequence just stopped.
            return true;
        }
    }

    void RunInvokes()
    {
        if (_invokes.Count == 0) return;
        double now = _rt.TimeState.time;
        // Calls added by an action wait for the next pass.
        int n = _invokes.Count;
        bool removeAny = false;
        for (int i = 0; i < n; i++)
        {
            var r = _invokes[i];
            if (r.cancelled) { removeAny = true; continue; }
            if (now < r.due) continue;
            // Rescheduled before the action runs, from the old due time and not from now, so the
            // rhythm does not drift. With due 1.0, repeat 0.25 and now 1.6 it runs once and
            // becomes due at 1.25, then catches up one run per pass. A one-time call is marked
            // first, so its own action can queue it afresh.
            if (r.repeat > 0) r.due += r.repeat; else { r.cancelled = true; removeAny = true; }
            try { r.action(); }
            catch (Exception e) { _rt.Log.Exception(e, r.owner); }
        }
        if (removeAny) _invokes.RemoveAll(static r => r.cancelled);
    }

    void Step(Coroutine co)
    {
        co.lastStepFrame = _rt.TimeState.frameCount;
        while (!co.done)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _rt.Log.Exception(e, co.owner);
                // An exception in a nested enumerator ends the whole sequence, not just the nested
                // part.
                Finish(co);
                return;
            }
            if (co.done) return;   // stopped from inside its own step
            if (!more)
            {
                // A nested enumerator has ended; its parent goes on in the same step, without
                // losing a frame.
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.ScaledTime;
                    co.resumeAt = _rt.TimeState.time + w.seconds;
                    return;
                case CustomYieldInstruction c:
                    if (!c.keepWaiting) continue;
                    co.wait = WaitKind.Custom;
                    co.custom = c;
                    return;
                case Coroutine other:
                    if (other.done) continue;
                    co.wait = WaitKind.Coroutine;
                    co.awaited = other;
                    (other.waiters ??= new List<Coroutine>(1)).Add(co);
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedStep;
                    return;
                case IEnumerator nested:
                    // Run inside this sequence: the loop takes its first step at once, and the
                    // parent resumes when it is popped.
                    co.stack.Push(nested);
                    continue;
                default:
                    co.wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    void Finish(Coroutine co)
    {
        co.done = true;
        _anyDone = true;
        // A sequence waiting for this one goes on in the same frame, as soon as it ends.
        if (co.waiters == null) return;
        // done is set already, so a waiter that yields this sequence again goes straight on
        // instead of adding to the list being walked.
        foreach (var w in co.waiters)
            if (!w.done && w.wait == WaitKind.Coroutine && ReferenceEquals(w.awaited, co)) Step(w);
        co.waiters = null;
    }

    /// <summary>
    /// Drops the sequences and delayed calls that ended now rather than at the next frame: between two scenes, the
    /// old scene's stopped ones would otherwise keep their behaviours, and through them that whole scene, alive.
    /// </summary>
    public void ForgetEnded()
    {
        Compact();
        _invokes.RemoveAll(static r => r.cancelled);
    }

    void Compact()
    {
        if (!_anyDone) return;
        _anyDone = false;
        // Moves the survivors down in place, keeping the order in which they are stepped.
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running[r];
            if (co.done) { co.owner.coroutines?.Remove(co); continue; }
            _running[w++] = co;
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}
