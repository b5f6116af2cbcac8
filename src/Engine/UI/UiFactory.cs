using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Ready-styled controls for scene builders, in the current <see cref="UiTheme"/>. Every element is named as given
/// (a button after the operation it calls) and comes centred in its parent at a sensible size; place it with
/// its rect transform (<see cref="RectTransform.Place"/>, <see cref="RectTransform.At"/>, <see cref="RectTransform.Stretch"/>).
/// Click and change calls are bound as scene calls, labelled with the control's name.
/// </summary>
public static class UiFactory
{
    static UiTheme T => UiTheme.current;

    /// <summary>A new element: an object with a rect transform under the parent.</summary>
    public static RectTransform Element(UiParent parent, string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A UI element needs a name.", nameof(name));
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent.transform != null) go.transform.SetParent(parent.transform, false);
        return rt;
    }

    /// <summary>A canvas at the reference resolution 1280 × 720; higher sorting orders draw on top.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var rt = Element(default, name);
        var c = rt.gameObject.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An invisible box that fills its parent, for grouping and layout.</summary>
    public static RectTransform Container(UiParent parent, string name)
    {
        return Element(parent, name).Stretch();
    }

    /// <summary>A full-size gradient behind a screen.</summary>
    public static Image Backdrop(UiParent parent, string name, Color? top = null, Color? bottom = null)
    {
        var img = Element(parent, name).Stretch().gameObject.AddComponent<Image>();
        img.color = top ?? T.backgroundTop;
        img.gradientBottom = bottom ?? T.backgroundBottom;
        return img;
    }

    /// <summary>A rounded card with a soft shadow. Without a size it fills the parent.</summary>
    public static Image Panel(UiParent parent, string name, Vector2? size = null, Color? color = null, Color? bottom = null)
    {
        var rt = Element(parent, name);
        if (size is Vector2 s) rt.sizeDelta = s; else rt.Stretch();
        var img = rt.gameObject.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.cornerRadius = T.panelRadius;
        img.color = color ?? T.panel;
        img.gradientBottom = bottom ?? (color.HasValue ? color.Value : T.panelBottom);
        img.outlineColor = T.panelOutline;
        img.outlineWidth = 3f;
        img.shadow = T.shadow * 2f;
        return img;
    }

    /// <summary>A lighter card inside a panel (a list row, a price box).</summary>
    public static Image Card(UiParent parent, string name, Vector2 size)
    {
        var img = Element(parent, name).Size(size.x, size.y).gameObject.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.cornerRadius = T.cornerRadius;
        img.color = T.card;
        img.gradientBottom = T.cardBottom;
        return img;
    }

    /// <summary>A dimming layer over the whole canvas that stops the pointer, for modal dialogs.</summary>
    public static Image Overlay(UiParent parent, string name)
    {
        var img = Element(parent, name).Stretch().gameObject.AddComponent<Image>();
        img.color = T.overlay;
        return img;
    }

    /// <summary>A modal dialog: a dimming backdrop (named as given) holding a card with a title and a body area.</summary>
    public static UiDialog Dialog(UiParent parent, string name, string title, Vector2 size)
    {
        var d = new UiDialog();
        d.backdrop = Overlay(parent, name);
        d.gameObject = d.backdrop.gameObject;
        d.card = Panel(d.backdrop, "card", size);
        d.title = Label(d.card, "title", title, T.headingSize, null, TextAnchor.MiddleCenter, FontStyle.Bold);
        d.title.rectTransform.Place(UiAnchor.Top, new Vector2(size.x - 64f, 72f), new Vector2(0f, -28f));
        d.body = Element(d.card, "body").Stretch(32f, 32f, 32f, 112f);
        return d;
    }

    /// <summary>A text label. It lets the pointer through to what is under it.</summary>
    public static Text Label(UiParent parent, string name, string text, int fontSize = 0, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        if (fontSize <= 0) fontSize = T.bodySize;
        var rt = Element(parent, name).Size(480f, fontSize * 1.6f);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text ?? "";
        t.fontSize = fontSize;
        t.color = color ?? T.text;
        t.alignment = alignment;
        t.fontStyle = style;
        t.raycastTarget = false;
        if (Luminance(t.color) > 0.6f) t.shadowColor = T.textShadow;
        return t;
    }

    /// <summary>A push button with a label (and an icon before it when given).</summary>
    public static Button Button(UiParent parent, string name, string label, Action onClick, ButtonStyle style = ButtonStyle.Primary,
        Vector2? size = null, IconKind icon = IconKind.None)
    {
        var sz = size ?? T.buttonSize;
        var rt = Element(parent, name).Size(sz.x, sz.y);
        T.Colors(style, out var top, out var bottom, out var labelColor);
        var img = Face(rt.gameObject, style, top, bottom, T.cornerRadius);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddPersistentListener(onClick, name);

        float depth = style == ButtonStyle.Ghost ? 0f : T.buttonDepth;
        float faceH = sz.y - depth;
        int textSize = (int)MathF.Min(T.buttonTextSize, MathF.Round(faceH * 0.42f));
        // The label carries the icon inline, so icon and text stay centred together at any length.
        var t = Label(rt, "Text", label ?? "", textSize, labelColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.rectTransform.Stretch(16f, depth, 16f, 0f);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Max(12, textSize / 2);
        t.wordWrap = false;
        t.icon = icon;
        t.iconColor = labelColor;
        return b;
    }

    /// <summary>A square button showing only an icon (pause, settings, back).</summary>
    public static Button IconButton(UiParent parent, string name, IconKind icon, Action onClick, ButtonStyle style = ButtonStyle.Primary, float size = 0f)
    {
        if (size <= 0f) size = T.iconButtonSize;
        var rt = Element(parent, name).Size(size, size);
        T.Colors(style, out var top, out var bottom, out var labelColor);
        var img = Face(rt.gameObject, style, top, bottom, size * 0.3f);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddPersistentListener(onClick, name);
        float depth = style == ButtonStyle.Ghost ? 0f : T.buttonDepth * size / T.buttonSize.y;
        img.depth = depth;
        float isz = (size - depth) * 0.56f;
        var ic = Icon(rt, "Icon", icon, isz, labelColor);
        ic.shadow = Luminance(labelColor) > 0.6f ? 2f : 0f;
        ic.rectTransform.Place(UiAnchor.Top, new Vector2(isz, isz), new Vector2(0f, -(size - depth - isz) * 0.5f));
        return b;
    }

    static Image Face(GameObject go, ButtonStyle style, Color top, Color bottom, float radius)
    {
        var img = go.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.cornerRadius = radius;
        img.color = top;
        img.gradientBottom = bottom;
        if (style == ButtonStyle.Ghost)
        {
            img.outlineColor = new Color(1f, 1f, 1f, 0.55f);
            img.outlineWidth = 3f;
        }
        else
        {
            img.depth = T.buttonDepth;
            img.shadow = T.shadow * 0.7f;
            img.outlineColor = new Color(1f, 1f, 1f, 0.22f);
            img.outlineWidth = 2f;
        }
        return img;
    }

    /// <summary>A horizontal slider: a dark track, a coloured fill up to the value and a round knob.</summary>
    public static Slider Slider(UiParent parent, string name, float value = 1f, Action<float> onValueChanged = null, float width = 420f)
    {
        var rt = Element(parent, name).Size(width, 60f);
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;   // the whole band takes the pointer, not just the thin track
        const float trackH = 18f, knob = 48f;

        var track = Element(rt, "Background");
        track.anchorMin = new Vector2(0f, 0.5f); track.anchorMax = new Vector2(1f, 0.5f); track.sizeDelta = new Vector2(0f, trackH);
        var ti = track.gameObject.AddComponent<Image>();
        ti.shape = ImageShape.Pill; ti.color = UiShapes.Darker(T.track, 0.2f); ti.gradientBottom = T.track;
        ti.outlineColor = new Color(1f, 1f, 1f, 0.12f); ti.outlineWidth = 2f; ti.raycastTarget = false;

        var fill = Element(rt, "Fill");
        fill.anchorMin = new Vector2(0f, 0.5f); fill.anchorMax = new Vector2(1f, 0.5f); fill.sizeDelta = new Vector2(0f, trackH);
        var fi = fill.gameObject.AddComponent<Image>();
        fi.shape = ImageShape.Pill; fi.color = T.primary; fi.gradientBottom = T.primaryBottom; fi.raycastTarget = false;

        var handle = Element(rt, "Handle");
        handle.anchorMin = handle.anchorMax = new Vector2(0f, 0.5f); handle.sizeDelta = new Vector2(knob, knob);
        var hi = handle.gameObject.AddComponent<Image>();
        hi.shape = ImageShape.Circle; hi.color = Color.white; hi.gradientBottom = Color.Hex("#DCE3F0");
        hi.shadow = 8f; hi.raycastTarget = false;
        var dot = Element(handle, "Dot").Size(knob * 0.36f, knob * 0.36f);
        var di = dot.gameObject.AddComponent<Image>();
        di.shape = ImageShape.Circle; di.color = T.primary; di.raycastTarget = false;

        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.handleRect = handle;
        s.targetGraphic = hi;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        if (onValueChanged != null) s.onValueChanged.AddPersistentListener(onValueChanged, name);
        return s;
    }

    /// <summary>An on/off control: a sliding switch, or a check box.</summary>
    public static Toggle Toggle(UiParent parent, string name, bool isOn, Action<bool> onValueChanged = null, ToggleLook look = ToggleLook.Switch)
    {
        RectTransform rt;
        Toggle tg;
        if (look == ToggleLook.Switch)
        {
            rt = Element(parent, name).Size(104f, 58f);
            var sw = rt.gameObject.AddComponent<ToggleSwitch>();
            sw.onColor = T.success;
            sw.offColor = T.switchOff;
            tg = rt.gameObject.AddComponent<Toggle>();
            tg.targetGraphic = sw;
        }
        else
        {
            rt = Element(parent, name).Size(58f, 58f);
            var box = rt.gameObject.AddComponent<Image>();
            box.shape = ImageShape.Rounded; box.cornerRadius = 14f;
            box.color = T.field; box.gradientBottom = Color.Hex("#E3E8F2");
            box.outlineColor = T.fieldOutline; box.outlineWidth = 2f; box.shadow = 4f;
            tg = rt.gameObject.AddComponent<Toggle>();
            tg.targetGraphic = box;
            var mark = Icon(rt, "Checkmark", IconKind.Check, 40f, T.success);
            tg.graphic = mark;
        }
        tg.SetIsOnWithoutNotify(isOn);
        if (onValueChanged != null) tg.onValueChanged.AddPersistentListener(onValueChanged, name);
        return tg;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField InputField(UiParent parent, string name, string placeholder, int characterLimit = 0,
        Action<string> onEndEdit = null, float width = 520f)
    {
        var rt = Element(parent, name).Size(width, 80f);
        var box = rt.gameObject.AddComponent<Image>();
        box.shape = ImageShape.Rounded; box.cornerRadius = 18f;
        box.color = T.field; box.gradientBottom = Color.Hex("#EDF1F8");
        box.outlineColor = T.fieldOutline; box.outlineWidth = 2f; box.shadow = 5f;

        var text = Label(rt, "Text", "", T.bodySize, T.textDark, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(24f, 6f, 24f, 6f);
        text.wordWrap = false;
        var ph = Label(rt, "Placeholder", placeholder ?? "", T.bodySize, Color.Hex("#8D97B2"), TextAnchor.MiddleLeft);
        ph.rectTransform.Stretch(24f, 6f, 24f, 6f);
        ph.wordWrap = false;

        var f = rt.gameObject.AddComponent<InputField>();
        f.targetGraphic = box;
        f.textComponent = text;
        f.placeholder = ph;
        f.characterLimit = characterLimit;
        f.focusColor = T.primary;
        f.caretColor = T.textDark;
        if (onEndEdit != null) f.onEndEdit.AddPersistentListener(onEndEdit, name);
        return f;
    }

    /// <summary>A vector icon. It lets the pointer through.</summary>
    public static Icon Icon(UiParent parent, string name, IconKind kind, float size = 64f, Color? color = null)
    {
        var ic = Element(parent, name).Size(size, size).gameObject.AddComponent<Icon>();
        ic.kind = kind;
        ic.color = color ?? Color.white;
        ic.raycastTarget = false;
        return ic;
    }

    /// <summary>A bar that fills from the left; set <see cref="Image.fillAmount"/> of the returned fill.</summary>
    public static Image ProgressBar(UiParent parent, string name, float value, Vector2 size, Color? color = null)
    {
        var rt = Element(parent, name).Size(size.x, size.y);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.shape = ImageShape.Pill; bg.color = UiShapes.Darker(T.track, 0.2f); bg.gradientBottom = T.track;
        bg.outlineColor = new Color(1f, 1f, 1f, 0.12f); bg.outlineWidth = 2f; bg.raycastTarget = false;
        float inset = MathF.Max(3f, MathF.Min(size.x, size.y) * 0.14f);
        var fill = Element(rt, "Fill").Stretch(inset, inset, inset, inset).gameObject.AddComponent<Image>();
        var c = color ?? T.success;
        fill.shape = ImageShape.Pill; fill.color = UiShapes.Lighter(c, 0.15f); fill.gradientBottom = UiShapes.Darker(c, 0.1f);
        fill.filled = true; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = Mathf.Clamp01(value);
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>A coin balance: a dark pill with a coin, and the amount in a label named as given.</summary>
    public static RectTransform CoinCounter(UiParent parent, string name, string amount, out Text label, float width = 240f)
    {
        const float h = 64f;
        var rt = Element(parent, name + "Bg").Size(width, h);
        var pill = rt.gameObject.AddComponent<Image>();
        pill.shape = ImageShape.Pill; pill.color = new Color(0f, 0f, 0f, 0.38f);
        pill.outlineColor = T.gold.WithAlpha(0.45f); pill.outlineWidth = 2f; pill.raycastTarget = false;
        var coin = Icon(rt, "Coin", IconKind.Coin, h + 8f);
        coin.shadow = 3f;
        coin.rectTransform.Place(UiAnchor.Left, new Vector2(h + 8f, h + 8f), new Vector2(-14f, 0f), new Vector2(0f, 0.5f));
        label = Label(rt, name, amount, T.bodySize + 4, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.rectTransform.Stretch(h - 2f, 0f, 18f, 0f);
        label.resizeTextForBestFit = true;
        label.wordWrap = false;
        return rt;
    }

    static float Luminance(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
}
