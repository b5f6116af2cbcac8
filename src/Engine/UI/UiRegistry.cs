/*
 * Condenses the pointer interfaces a handler implements into one EventMask, by testing each
 * interface in turn and setting its bit.
 */
using Engine.Events;

namespace Engine.UI;

/// <summary>Which pointer events a component takes.</summary>
[Flags]
internal enum EventMask
{
    /// <summary>
    /// Each value is a separate bit, so they combine without clashing: Click with Drag is 4 + 64 =
    /// 68.
    /// </summary>
    Down = 1, Up = 2, Click = 4, Enter = 8, Exit = 16, BeginDrag = 32, Drag = 64, EndDrag = 128,
}

/// <summary>Sorts pointer handlers by the events they take.</summary>
internal static class UiRegistry
{
    internal static EventMask MaskOf(IEventSystemHandler h)
    {
        // Stays 0 for a handler with none of these interfaces.
        EventMask m = 0;
        if (h is IPointerDownHandler) m |= EventMask.Down;
        if (h is IPointerUpHandler) m |= EventMask.Up;
        if (h is IPointerClickHandler) m |= EventMask.Click;
        if (h is IPointerEnterHandler) m |= EventMask.Enter;
        if (h is IPointerExitHandler) m |= EventMask.Exit;
        if (h is IBeginDragHandler) m |= EventMask.BeginDrag;
        if (h is IDragHandler) m |= EventMask.Drag;
        if (h is IEndDragHandler) m |= EventMask.EndDrag;
        return m;
    }
}
