using System.Collections;

namespace Engine;

/// <summary>Something a timed sequence can wait on.</summary>
public class YieldInstruction { }

/// <summary>Waits a number of scaled seconds: a paused game (time scale near 0) holds it back.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    internal readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits for the next fixed (physics) step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait the scheduler polls once per frame until it says it is done.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }
    public object Current => null;
    public bool MoveNext() => keepWaiting;
    public virtual void Reset() { }
}

/// <summary>Waits in real seconds, whatever the time scale. The deadline is taken on the first poll, so one instance can be reused.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    double _deadline = -1;
    public float waitTime { get; set; }

    public WaitForSecondsRealtime(float time) { waitTime = time; }

    public override bool keepWaiting
    {
        get
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (_deadline < 0) _deadline = now + waitTime;
            if (now < _deadline) return true;
            _deadline = -1;
            return false;
        }
    }

    public override void Reset() => _deadline = -1;
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => _predicate();
}

/// <summary>A running timed sequence. Yield it from another sequence to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal MonoBehaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal IEnumerator root;
    internal WaitKind wait;
    internal double resumeAt;
    internal CustomYieldInstruction custom;
    internal Coroutine awaited;
    internal List<Coroutine> waiters;
    internal bool done;
    internal int lastStepFrame = -1;
}

internal enum WaitKind { NextFrame, ScaledTime, Custom, Coroutine, EndOfFrame, FixedStep }
