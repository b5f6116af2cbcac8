using Engine.Events;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The looks of a control in each state, as tints of its target graphic.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.07f, 1.07f, 1.07f, 1f),
        pressedColor = new Color(0.84f, 0.84f, 0.84f, 1f),
        disabledColor = new Color(0.92f, 0.92f, 0.92f, 0.9f),
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A control the player can use: it can be made non-interactable and shows its state.</summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Graphic targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Set by the UI each frame: disabled, pressed (held with the pointer over it), highlighted (pointer over it) or normal.</summary>
    public SelectionState currentState { get; internal set; }

    internal bool isPointerInside;
    internal bool isPointerDown;

    public RectTransform rectTransform => GetComponent<RectTransform>();

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        currentState = SelectionState.Normal;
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

    public Color StateTint => currentState switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    };

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    internal SelectionState Evaluate(bool groupsAllow)
    {
        if (!interactable || !groupsAllow) return SelectionState.Disabled;
        if (isPointerDown && isPointerInside) return SelectionState.Pressed;
        if (isPointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    /// <summary>Extra scale of the control's subtree while drawn (a pressed button shrinks a little).</summary>
    internal virtual float DrawScale => 1f;

    /// <summary>Before the control's subtree is laid out: move knobs, fade marks.</summary>
    internal virtual void BeforeLayout(bool drawing, float unscaledDelta) { }

    /// <summary>What <see cref="DrawOverlay"/> will draw this frame (see <see cref="Graphic.DescribeLook"/>); false when it draws nothing.</summary>
    internal virtual bool DescribeOverlay(ref UiLook look, Rect rect, float scale, float alpha, float time) => false;

    /// <summary>After the control's subtree is drawn: carets and the like.</summary>
    internal virtual void DrawOverlay(IGraphics g, Rect rect, float scale, float alpha, float time) { }
}
