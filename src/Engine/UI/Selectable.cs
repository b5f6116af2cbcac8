using Engine.Events;

namespace Engine.UI;

/// <summary>The looks of a control in each state, as tints of its target graphic.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.6f),
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A control the player can use: it can be made non-interactable and shows its state.</summary>
public class Selectable : Behaviour
{
    public bool interactable = true;
    public Graphic targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Set by the event system each frame.</summary>
    public SelectionState currentState { get; internal set; }

    public RectTransform rectTransform => GetComponent<RectTransform>();

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable here and not locked by an enclosing group.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    public Color StateTint => !IsInteractable() ? colors.disabledColor : currentState switch
    {
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    };
}

/// <summary>A push button with its list of calls on click.</summary>
public class Button : Selectable
{
    public sealed class ButtonClickedEvent : UnityEvent { }

    /// <summary>The click list; a new list can be put in its place.</summary>
    public ButtonClickedEvent onClick { get; set; } = new();

    /// <summary>A player's click: only when it can be used.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>A value between a minimum and a maximum, set by dragging or clicking along the track.</summary>
public class Slider : Selectable
{
    public sealed class SliderEvent : UnityEvent<float> { }

    float _value;
    public float minValue = 0f;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public RectTransform fillRect;
    public RectTransform handleRect;
    public SliderEvent onValueChanged { get; set; } = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) onValueChanged.Invoke(v);
    }
}

/// <summary>An on/off switch.</summary>
public class Toggle : Selectable
{
    public sealed class ToggleEvent : UnityEvent<bool> { }

    bool _isOn;
    /// <summary>Shown while on (a check mark or a knob).</summary>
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
}

/// <summary>A single-line text field with a caret and a length limit.</summary>
public class InputField : Selectable
{
    public sealed class OnChangeEvent : UnityEvent<string> { }
    public sealed class SubmitEvent : UnityEvent<string> { }

    string _text = "";
    public int characterLimit;
    public Text textComponent;
    public Graphic placeholder;
    public OnChangeEvent onValueChanged { get; set; } = new();
    public SubmitEvent onEndEdit { get; set; } = new();
    public bool isFocused { get; internal set; }
    public int caretPosition { get; set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (value == _text) return;
            _text = value;
            caretPosition = Math.Min(caretPosition, _text.Length);
            onValueChanged.Invoke(value);
        }
    }

    public void SetTextWithoutNotify(string v) => _text = v ?? "";
}
