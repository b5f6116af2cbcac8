using Engine.Events;

namespace Engine.UI;

/// <summary>An on/off switch: a click flips it.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UnityEvent<bool> { }

    bool _isOn;
    /// <summary>Shown while on (a check mark); it fades in and out.</summary>
    public Graphic graphic;
    public ToggleEvent onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool v) => _isOn = v;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    bool _shown;

    internal override void BeforeLayout(bool drawing, float unscaledDelta)
    {
        if (graphic == null || !drawing) return;
        float target = _isOn ? 1f : 0f;
        // The first frame shows the state as it is; later changes fade.
        graphic.visibility = _shown ? Mathf.MoveTowards(graphic.visibility, target, unscaledDelta / 0.12f) : target;
        _shown = true;
    }
}
