using System.Collections;

namespace Engine.UI;

/// <summary>
/// A player's action on a control, spread over frames. Each <see cref="MoveNext"/> sets up the input for the
/// next frame; while it returns true the caller runs exactly one frame (<see cref="EngineRuntime.Tick"/>) and
/// calls it again. When it returns false the action is over: <see cref="Error"/> says why it failed, or is null.
/// </summary>
public sealed class UiGesture : IEnumerator
{
    readonly IEnumerator<string> _steps;
    readonly Action _cleanup;

    internal UiGesture(string description, Func<UiGesture, IEnumerable<string>> steps, Action cleanup)
    {
        Description = description;
        _steps = steps(this).GetEnumerator();
        _cleanup = cleanup;
    }

    /// <summary>What the action is, for messages ("click mainPnl/gotoVahicleSelection").</summary>
    public string Description { get; }
    /// <summary>Why the action failed, in one line; null while running and on success.</summary>
    public string Error { get; private set; }
    public bool Done { get; private set; }
    public bool Succeeded => Done && Error == null;
    /// <summary>Frames the action has asked for so far.</summary>
    public int Frames { get; private set; }
    /// <summary>What the control holds afterwards (a slider's value, a field's text, a toggle's state), as text.</summary>
    public string Result { get; internal set; }

    public object Current => null;

    public bool MoveNext()
    {
        if (Done) return false;
        bool more;
        try { more = _steps.MoveNext(); }
        catch (Exception e) { return Finish($"{e.GetType().Name}: {e.Message}"); }
        if (!more) return Finish(null);
        if (_steps.Current != null) return Finish(_steps.Current);
        Frames++;
        return true;
    }

    bool Finish(string error)
    {
        Error = error;
        Done = true;
        _cleanup?.Invoke();
        return false;
    }

    /// <summary>Runs the whole action on a runtime; false (with <see cref="Error"/>) when it failed or took too many frames.</summary>
    public bool Run(EngineRuntime runtime, int maxFrames = 2000)
    {
        while (MoveNext())
        {
            runtime.Tick();
            if (Frames > maxFrames) { Finish($"{Description} took more than {maxFrames} frames"); break; }
        }
        return Succeeded;
    }

    public void Reset() => throw new NotSupportedException("A gesture runs once; make a new one.");
}
