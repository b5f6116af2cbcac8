namespace Engine.Events;

/// <summary>
/// What a pointer handler is told. Positions follow the engine's screen points: pixels from the bottom left,
/// as <see cref="Input.mousePosition"/> gives them, so a drag upward has a positive delta.y.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 position;
    /// <summary>Movement since the last event sent for this press.</summary>
    public Vector2 delta;
    /// <summary>The same position in window pixels from the top left, as drawing and layout use them.</summary>
    public Vector2 pixelPosition;
    /// <summary>The movement in window pixels, y down.</summary>
    public Vector2 pixelDelta;
    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition;
    /// <summary>The object the pointer is over now (the topmost raycast target), or null.</summary>
    public GameObject pointerCurrentRaycast;
    /// <summary>The object that took the current press, or null.</summary>
    public GameObject pointerPress;
    /// <summary>The object receiving drag events for the current press, or null.</summary>
    public GameObject pointerDrag;
    public bool dragging;
    /// <summary>0 for the primary button (the mouse's left button, a touch).</summary>
    public int button;
    /// <summary>Clicks in quick succession at about the same place (2 for a double click).</summary>
    public int clickCount;
    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime;
    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool used;

    public void Use() => used = true;
}
