namespace Engine;

/// <summary>What a backend reports of the keyboard, the pointer and the window for one frame.</summary>
public sealed class RawInput
{
    public readonly bool[] keys = new bool[(int)KeyCode.Count];
    public Vector2 pointer;            // pixels from the top left
    public readonly bool[] buttons = new bool[3];
    public float wheel;
    public readonly List<char> typed = new();
    public bool focused = true;
    public bool closeRequested;
    public bool pointerInside = true;
    /// <summary>
    /// Set by a backend that reports presses and releases as <see cref="events"/>, in the order they happened, instead
    /// of sampling <see cref="keys"/> and <see cref="buttons"/>; the sampled state then only re-aligns a missed event.
    /// </summary>
    public bool eventDriven;
    public readonly List<InputEvent> events = new();

    public void ClearEvents()
    {
        typed.Clear();
        events.Clear();
        wheel = 0;
    }
}

/// <summary>Where raw input comes from: the window, or nothing in a headless run.</summary>
public interface IInputBackend
{
    void Poll(RawInput into);
}

public sealed class NullInput : IInputBackend
{
    public void Poll(RawInput into) { }
}
