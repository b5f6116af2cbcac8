using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// What the automation driver needs to use the UI as a player would: where a control can be clicked (or why
/// not), and gestures that click, slide, toggle and type through injected pointer and keyboard input.
/// </summary>
public static class UiAutomation
{
    static InputSystem In => EngineRuntime.Require().Input;

    /// <summary>
    /// The centre of the control's screen rectangle (window pixels, top left) when a click there would reach it;
    /// otherwise a one-line reason: missing, hidden, disabled, not interactable, off-screen, or covered (naming the cover).
    /// </summary>
    public static bool TryGetClickPoint(Selectable s, out Vector2 screenPoint, out string whyNot)
    {
        screenPoint = default;
        if (s == null) { whyNot = "the control is missing"; return false; }
        if (!CheckShown(s, out whyNot)) return false;
        var rect = s.rectTransform.ScreenRect;
        if (rect.width <= 0.5f || rect.height <= 0.5f) { whyNot = $"'{PathOf(s.gameObject)}' has no size on screen"; return false; }
        var p = rect.center;
        if (p.x < 0 || p.y < 0 || p.x >= Screen.width || p.y >= Screen.height)
        {
            whyNot = $"'{PathOf(s.gameObject)}' is off-screen at ({F(p.x)}, {F(p.y)}) in a {Screen.width}x{Screen.height} window";
            return false;
        }
        if (!Reaches(s, p, out whyNot)) return false;
        screenPoint = p;
        return true;
    }

    // Present, active, enabled, on a live canvas, visible and usable.
    static bool CheckShown(Selectable s, out string whyNot)
    {
        var go = s.gameObject;
        string path = PathOf(go);
        if (!go.activeInHierarchy)
        {
            var off = go.transform;
            for (var t = go.transform; t != null; t = t.parent) if (!t.gameObject.activeSelf) { off = t; break; }
            whyNot = off == go.transform ? $"'{path}' is hidden (inactive)" : $"'{path}' is hidden: '{PathOf(off.gameObject)}' is inactive";
            return false;
        }
        if (!s.enabled) { whyNot = $"'{path}' is disabled (its {s.GetType().Name} component is switched off)"; return false; }
        var canvas = s.rectTransform?.RootCanvas();
        if (canvas == null || !canvas.isActiveAndEnabled) { whyNot = $"'{path}' is not on an active canvas"; return false; }
        for (var t = go.transform; t != null; t = t.parent)
        {
            var grp = t.gameObject.GetComponent<CanvasGroup>();
            if (grp != null && grp.enabled && grp.alpha <= 0.001f) { whyNot = $"'{path}' is hidden: the CanvasGroup on '{PathOf(t.gameObject)}' has alpha 0"; return false; }
        }
        if (!s.interactable) { whyNot = $"'{path}' is not interactable"; return false; }
        for (var t = go.transform; t != null; t = t.parent)
        {
            var grp = t.gameObject.GetComponent<CanvasGroup>();
            if (grp != null && grp.enabled && !grp.interactable) { whyNot = $"'{path}' is not interactable: the CanvasGroup on '{PathOf(t.gameObject)}' locks it"; return false; }
        }
        whyNot = null;
        return true;
    }

    // Whether a press at the point lands on this control rather than on something over it.
    static bool Reaches(Selectable s, Vector2 p, out string whyNot)
    {
        var ui = UiSystem.Current;
        if (ui == null) { whyNot = "the UI is not running"; return false; }
        var hit = ui.RaycastAt(p);
        string at = $"({F(p.x)}, {F(p.y)})";
        if (hit == null)
        {
            whyNot = $"nothing at the centre of '{PathOf(s.gameObject)}' {at} takes the pointer (no raycast target there, or a CanvasGroup lets it through)";
            return false;
        }
        var target = UiSystem.Resolve(hit, EventMask.Down | EventMask.Click);
        if (target != s.gameObject)
        {
            whyNot = $"'{PathOf(s.gameObject)}' is covered at {at} by '{PathOf(hit)}'";
            return false;
        }
        whyNot = null;
        return true;
    }

    /// <summary>The control on an object (button, toggle, slider, text field), or null.</summary>
    public static Selectable ControlOf(GameObject go) => go != null ? go.GetComponent<Selectable>() : null;

    /// <summary>Hover, press and release at the control's centre: three frames.</summary>
    public static UiGesture Click(Selectable s) => new($"click {Describe(s)}", _ => ClickSteps(s), ReleasePointer);

    /// <summary>A click on whatever control the object carries; fails at once when it carries none.</summary>
    public static UiGesture Click(GameObject go)
    {
        var s = ControlOf(go);
        if (s != null) return Click(s);
        string why = go == null ? "the object is missing" : $"'{PathOf(go)}' has no control (button, toggle, slider or text field)";
        return new UiGesture($"click {(go == null ? "?" : PathOf(go))}", _ => Fail(why), null);
    }

    /// <summary>A click on a toggle, checked to have flipped it.</summary>
    public static UiGesture Toggle(Toggle t) => new($"toggle {Describe(t)}", g => ToggleSteps(g, t), ReleasePointer);

    /// <summary>Presses the knob, drags it to the value's place along the track over a few frames, releases.</summary>
    public static UiGesture Slide(Slider s, float value) => new($"slide {Describe(s)} to {F(value)}", g => SlideSteps(g, s, value), ReleasePointer);

    /// <summary>Clicks the field, clears it (End, then Backspace per character) unless told not to, types the text one character a frame and presses Return.</summary>
    public static UiGesture Type(InputField f, string text, bool replace = true)
        => new($"type into {Describe(f)}", g => TypeSteps(g, f, text ?? "", replace), ReleaseAll);

    static IEnumerable<string> Fail(string why) { yield return why; }

    static IEnumerable<string> ClickSteps(Selectable s)
    {
        if (!TryGetClickPoint(s, out var p, out var why)) { yield return why; yield break; }
        In.InjectPointer(p, false);
        yield return null;
        // The hover frame may have changed the layout (a tooltip, an animation); look again before pressing.
        if (!TryGetClickPoint(s, out p, out why)) { yield return why; yield break; }
        In.InjectPointer(p, true);
        yield return null;
        In.InjectPointer(p, false);
        yield return null;
        In.ReleaseInjectedPointer();
        var ui = UiSystem.Current;
        if (ui == null || ui.LastClicked != s.gameObject || ui.LastClickFrame != Time.frameCount)
        {
            string got = ui?.PressedObject != null ? PathOf(ui.PressedObject) : ui?.LastClicked != null && ui.LastClickFrame == Time.frameCount ? PathOf(ui.LastClicked) : null;
            yield return got != null ? $"the click went to '{got}', not '{PathOf(s.gameObject)}'" : $"the click did not reach '{PathOf(s.gameObject)}'";
        }
    }

    static IEnumerable<string> ToggleSteps(UiGesture g, Toggle t)
    {
        if (t == null) { yield return "the toggle is missing"; yield break; }
        bool before = t.isOn;
        foreach (var step in ClickSteps(t))
        {
            yield return step;
            if (step != null) yield break;
        }
        if (t.isOn == before) yield return $"'{PathOf(t.gameObject)}' stayed {(before ? "on" : "off")} after the click";
        g.Result = t.isOn ? "true" : "false";
    }

    static IEnumerable<string> SlideSteps(UiGesture g, Slider s, float value)
    {
        if (s == null) { yield return "the slider is missing"; yield break; }
        float lo = MathF.Min(s.minValue, s.maxValue), hi = MathF.Max(s.minValue, s.maxValue);
        if (float.IsNaN(value) || value < lo || value > hi) { yield return $"{F(value)} is outside the range of '{PathOf(s.gameObject)}' ({F(lo)} to {F(hi)})"; yield break; }
        if (!CheckShown(s, out var why)) { yield return why; yield break; }
        Vector2 start = s.handleRect != null && s.handleRect.gameObject.activeInHierarchy ? s.handleRect.ScreenRect.center : s.ScreenPointFor(s.value);
        if (!Reaches(s, start, out why)) { yield return why; yield break; }
        Vector2 end = s.ScreenPointFor(value);
        In.InjectPointer(start, false);
        yield return null;
        In.InjectPointer(start, true);
        yield return null;
        const int moves = 5;
        for (int i = 1; i <= moves; i++)
        {
            In.InjectPointer(Vector2.Lerp(start, end, i / (float)moves), true);
            yield return null;
        }
        In.InjectPointer(end, false);
        yield return null;
        In.ReleaseInjectedPointer();
        float expect = s.wholeNumbers ? MathF.Round(value) : value;
        float tolerance = MathF.Max(1e-4f, (hi - lo) * 1e-3f);
        g.Result = F(s.value);
        if (MathF.Abs(s.value - expect) > tolerance) yield return $"'{PathOf(s.gameObject)}' ended at {F(s.value)}, not {F(expect)}";
    }

    static IEnumerable<string> TypeSteps(UiGesture g, InputField f, string text, bool replace)
    {
        if (f == null) { yield return "the text field is missing"; yield break; }
        var ui = UiSystem.Current;
        if (ui?.FocusedField != f)
        {
            foreach (var step in ClickSteps(f))
            {
                yield return step;
                if (step != null) yield break;
            }
            if (UiSystem.Current?.FocusedField != f) { yield return $"'{PathOf(f.gameObject)}' did not start editing"; yield break; }
        }
        if (replace && f.text.Length > 0)
        {
            int n = f.text.Length;
            foreach (var x in TapSteps(KeyCode.End)) yield return x;
            for (int i = 0; i < n; i++)
                foreach (var x in TapSteps(KeyCode.Backspace)) yield return x;
        }
        string expected = f.text.Insert(f.caretPosition, text);
        foreach (char c in text)
        {
            if (!f.isFocused) { yield return $"'{PathOf(f.gameObject)}' stopped editing before the text was typed"; yield break; }
            In.InjectTyped(c);
            yield return null;
        }
        foreach (var x in TapSteps(KeyCode.Return)) yield return x;
        if (f.characterLimit > 0 && expected.Length > f.characterLimit) expected = expected[..f.characterLimit];
        g.Result = f.text;
        if (f.text != expected) yield return $"'{PathOf(f.gameObject)}' holds \"{f.text}\", not \"{expected}\"";
    }

    // A key pressed for one frame and let go in the next.
    static IEnumerable<string> TapSteps(KeyCode k)
    {
        In.InjectKey(k, true);
        yield return null;
        In.InjectKey(k, false);
        yield return null;
    }

    static void ReleasePointer()
    {
        if (EngineRuntime.Current != null) EngineRuntime.Current.Input.ReleaseInjectedPointer();
    }

    static void ReleaseAll()
    {
        var rt = EngineRuntime.Current;
        if (rt == null) return;
        rt.Input.ReleaseInjectedPointer();
        rt.Input.InjectKey(KeyCode.Return, false);
        rt.Input.InjectKey(KeyCode.Backspace, false);
        rt.Input.InjectKey(KeyCode.End, false);
    }

    // ----- inspection for the driver -----

    /// <summary>The names of the object and its parents from the root, joined by '/'.</summary>
    public static string PathOf(GameObject go)
    {
        if (go == null) return "?";
        var sb = new StringBuilder(go.name);
        for (var t = go.transform.parent; t != null; t = t.parent) sb.Insert(0, '/').Insert(0, t.name);
        return sb.ToString();
    }

    static string Describe(Selectable s) => s == null ? "(missing control)" : PathOf(s.gameObject);

    /// <summary>What kind of UI element the object is: "button", "slider", "toggle", "inputfield", "text", "image", "icon", "canvas", or null.</summary>
    public static string KindOf(GameObject go)
    {
        if (go == null) return null;
        var s = go.GetComponent<Selectable>();
        switch (s)
        {
            case Button: return "button";
            case Slider: return "slider";
            case UI.Toggle: return "toggle";
            case InputField: return "inputfield";
        }
        if (go.GetComponent<Text>() != null) return "text";
        if (go.GetComponent<Icon>() != null) return "icon";
        if (go.GetComponent<Image>() != null) return "image";
        if (go.GetComponent<Canvas>() != null) return "canvas";
        return null;
    }

    /// <summary>The text a player reads on the element: a label's text, a button's label, a field's text; null when none.</summary>
    public static string TextOf(GameObject go)
    {
        if (go == null) return null;
        var f = go.GetComponent<InputField>();
        if (f != null) return f.text;
        var t = go.GetComponent<Text>();
        if (t != null) return t.text;
        if (go.GetComponent<Button>() != null || go.GetComponent<UI.Toggle>() != null)
        {
            var label = go.GetComponentInChildren<Text>(true);
            return label?.text;
        }
        return null;
    }

    /// <summary>Whether the control on the object can be used now; null when it has none.</summary>
    public static bool? InteractableOf(GameObject go)
    {
        var s = ControlOf(go);
        return s == null ? null : s.IsInteractable() && s.isActiveAndEnabled && go.activeInHierarchy;
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
