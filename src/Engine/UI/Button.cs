using Engine.Events;

namespace Engine.UI;

/// <summary>A push button with its list of calls on click.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UnityEvent { }

    /// <summary>The click list; a new list can be put in its place.</summary>
    public ButtonClickedEvent onClick { get; set; } = new();
    /// <summary>How much the button shrinks while held down.</summary>
    public float pressedScale = 0.94f;

    /// <summary>A player's click: only when it can be used.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        Press();
    }

    internal override float DrawScale => currentState == SelectionState.Pressed ? pressedScale : 1f;
}
