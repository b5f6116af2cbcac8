/*
 * Keeps an edited string and a caret index in step, and shows as much of the string as fits its
 * label. While the field is focused, ProcessKeyboard turns key presses into changes through Edit,
 * which raises onValueChanged; OnFocus and OnEndFocus open and close the session. PrepareLabel
 * picks the visible slice and stores its scroll offset and pixel widths. CaretFromPoint,
 * DescribeOverlay and DrawOverlay read those stored numbers, so PrepareLabel has to run after a
 * change before they match the text again.
 */
using Engine.Events;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A single-line text field. A click focuses it and puts the caret there; typed characters go in at the caret;
/// Backspace, Delete, Left, Right, Home and End edit (held keys repeat); Return, Escape or a click elsewhere
/// ends editing and raises <see cref="onEndEdit"/>.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public sealed class OnChangeEvent : UnityEvent<string> { }
    public sealed class SubmitEvent : UnityEvent<string> { }

    string _text = "";
    /// <summary>
    /// Zero or less means no limit. It is checked when text is assigned or typed, so lowering it
    /// does not by itself shorten the text already held.
    /// </summary>
    public int characterLimit;
    public Text textComponent;
    public Graphic placeholder;
    public Color caretColor = new(0.15f, 0.17f, 0.25f, 1f);
    /// <summary>The ring drawn round the field while it is being edited.</summary>
    public Color focusColor = new(0.25f, 0.55f, 1f, 1f);
    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 0.85f;
    public OnChangeEvent onValueChanged { get; set; } = new();
    public SubmitEvent onEndEdit { get; set; } = new();
    public bool isFocused { get; internal set; }
    /// <summary>
    /// Counts the characters before the caret, from 0 to _text.Length; code that sets the caret or
    /// the text keeps it in that range.
    /// </summary>
    int _caret;

    // What the label shows: the part of the text that fits, scrolled so the caret stays in view.
    string _shownFor, _shownText;
    /// <summary>
    /// The -1 values match no real caret or size, so the first PrepareLabel does its work.
    /// _scrollStart carries over between calls, which keeps the view still while the caret moves
    /// inside it.
    /// </summary>
    int _shownCaret = -1, _scrollStart, _shownEnd;
    float _shownPixelSize = -1, _shownWidth = -1, _caretX, _shownWidthPx;
    float _blinkStart;
    /// <summary>
    /// One key repeats at a time: the latest to go down takes over.
    /// </summary>
    KeyCode _repeatKey;
    float _repeatAt;

    public int caretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            // Compared after the cut: with a limit of 3 and "abc" held, assigning "abcd" raises no
            // event. A handler that writes the same text back also stops here instead of calling
            // itself again.
            if (value == _text) return;
            _text = value;
            _caret = Math.Min(_caret, _text.Length);
            onValueChanged.Invoke(value);
        }
    }

    public void SetTextWithoutNotify(string v)
    {
        v ??= "";
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        _text = v;
        _caret = Math.Min(_caret, _text.Length);
    }

    /// <summary>Starts editing, as a click on the field does.</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        UiSystem.Current?.Focus(this);
    }

    /// <summary>Ends editing, as Return does.</summary>
    public void DeactivateInputField()
    {
        if (isFocused) UiSystem.Current?.EndEdit();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        ActivateInputField();
        // OnFocus moves the caret to the end of the text, so the clicked position has to be
        // applied afterwards. Focus may not have been gained, for instance without a current
        // UiSystem.
        if (isFocused) { caretPosition = CaretFromPoint(e.pixelPosition); ResetBlink(); }
    }

    internal void OnFocus(float time)
    {
        isFocused = true;
        _caret = _text.Length;
        _blinkStart = time;
        _repeatKey = KeyCode.None;
    }

    internal void OnEndFocus()
    {
        // Cleared before the event, so a handler already sees the field as not being edited and a
        // DeactivateInputField call from it does nothing.
        isFocused = false;
        _repeatKey = KeyCode.None;
        onEndEdit.Invoke(_text);
    }

    void ResetBlink() => _blinkStart = Time.unscaledTime;

    /// <summary>One frame of keyboard input while focused. Returns false when editing ended.</summary>
    internal bool ProcessKeyboard(InputSystem input, float time)
    {
        // Tested first, so characters typed in the frame that ends editing are not inserted.
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape)) return false;
        var typed = input.Typed;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && _text.Length >= characterLimit) break;
            // Each character is its own edit with its own event. Text and caret are read afresh
            // each time because a handler may have changed them.
            Edit(_text.Insert(_caret, c.ToString()), _caret + 1);
        }
        // Runs after the typed characters: a letter and Backspace in one frame insert the letter,
        // then remove it.
        Key(input, KeyCode.Backspace, time);
        Key(input, KeyCode.Delete, time);
        Key(input, KeyCode.LeftArrow, time);
        Key(input, KeyCode.RightArrow, time);
        if (input.GetKeyDown(KeyCode.Home)) { _caret = 0; _blinkStart = time; }
        if (input.GetKeyDown(KeyCode.End)) { _caret = _text.Length; _blinkStart = time; }
        return true;
    }

    // A key acts when it goes down and, held, repeats after a short pause.
    void Key(InputSystem input, KeyCode k, float time)
    {
        bool act = false;
        // Pressed at 10.0 s, a key acts at once, again at 10.45 and then about every 0.035 s, at
        // most once per call. The MathF.Max limits catching up after a long frame: if the repeat
        // due at 10.45 is handled at 12.0, the next is due at 11.9 rather than 10.485.
        if (input.GetKeyDown(k)) { act = true; _repeatKey = k; _repeatAt = time + 0.45f; }
        else if (_repeatKey == k && input.GetKey(k) && time >= _repeatAt) { act = true; _repeatAt = MathF.Max(_repeatAt + 0.035f, time - 0.1f); }
        else if (_repeatKey == k && !input.GetKey(k)) _repeatKey = KeyCode.None;
        if (!act) return;
        _blinkStart = time;
        switch (k)
        {
            case KeyCode.Backspace: if (_caret > 0) Edit(_text.Remove(_caret - 1, 1), _caret - 1); break;
            case KeyCode.Delete: if (_caret < _text.Length) Edit(_text.Remove(_caret, 1), _caret); break;
            case KeyCode.LeftArrow: if (_caret > 0) _caret--; break;
            case KeyCode.RightArrow: if (_caret < _text.Length) _caret++; break;
        }
    }

    /// <summary>
    /// Stores text and caret together before raising the event, so handlers see a matching pair. It
    /// does not check characterLimit; the typing loop does that.
    /// </summary>
    void Edit(string newText, int newCaret)
    {
        _text = newText;
        _caret = Math.Clamp(newCaret, 0, _text.Length);
        onValueChanged.Invoke(_text);
    }

    internal override void BeforeLayout(bool drawing, float unscaledDelta)
    {
        if (placeholder != null) placeholder.visibility = _text.Length == 0 ? 1f : 0f;
    }

    /// <summary>Puts the part of the text that fits into the label, with the caret in view.</summary>
    internal void PrepareLabel(IGraphics g, float scale)
    {
        var t = textComponent;
        var rt = t != null ? t.rectTransform : null;
        if (rt == null) return;
        float size = t.fontSize * scale;
        float width = rt.ScreenRect.width;
        // An unfocused field is shown from its beginning, wherever the caret was left.
        int caret = isFocused ? _caret : 0;
        // Strings are immutable and an edit stores a new one, so comparing references notices a
        // change without reading the text.
        if (ReferenceEquals(_shownFor, _text) && _shownCaret == caret && _shownPixelSize == size && _shownWidth == width) return;
        _shownFor = _text; _shownCaret = caret; _shownPixelSize = size; _shownWidth = width;
        var style = t.fontStyle;
        if (g.MeasureText(_text, size, style).x <= width) { _scrollStart = 0; _shownEnd = _text.Length; }
        else
        {
            // Scrolls back if the caret is left of the view, then forward until the stretch up to
            // the caret fits, then fills the remaining width. With room for 5 equal characters, 10
            // in the text and the caret at 8, a view from 0 moves to show 3 to 8; a caret then
            // moved to 2 shows 2 to 7.
            _scrollStart = Math.Min(Math.Min(_scrollStart, caret), _text.Length);
            while (_scrollStart < caret && g.MeasureText(_text.Substring(_scrollStart, caret - _scrollStart), size, style).x > width) _scrollStart++;
            _shownEnd = caret;
            while (_shownEnd < _text.Length && g.MeasureText(_text.Substring(_scrollStart, _shownEnd + 1 - _scrollStart), size, style).x <= width) _shownEnd++;
        }
        _shownText = _text.Substring(_scrollStart, _shownEnd - _scrollStart);
        _shownWidthPx = g.MeasureText(_shownText, size, style).x;
        _caretX = caret <= _scrollStart ? 0f : g.MeasureText(_text.Substring(_scrollStart, caret - _scrollStart), size, style).x;
        t.wordWrap = false;
        t.text = _shownText;
    }

    // The caret goes to the character boundary nearest the click.
    int CaretFromPoint(Vector2 pixel)
    {
        var t = textComponent;
        var rt = t != null ? t.rectTransform : null;
        var g = EngineRuntime.Current?.Graphics;
        // A size of zero or less means PrepareLabel has laid nothing out yet, so the caret goes to
        // the end.
        if (rt == null || g == null || _shownPixelSize <= 0) return _text.Length;
        var r = rt.ScreenRect;
        string shown = _shownText ?? _text;
        int start = _shownText != null ? _scrollStart : 0;
        float size = _shownPixelSize;
        float px = pixel.x - LabelStartX(r, g.MeasureText(shown, size, t.fontStyle).x);
        int best = 0;
        float bestD = float.MaxValue;
        // With boundaries at 0, 10 and 20 pixels, a click at 14 picks boundary 1; with
        // _scrollStart at 3 the caret becomes 4. A tie keeps the earlier boundary.
        for (int i = 0; i <= shown.Length; i++)
        {
            float w = i == 0 ? 0f : g.MeasureText(shown.Substring(0, i), size, t.fontStyle).x;
            float d = MathF.Abs(w - px);
            if (d < bestD) { bestD = d; best = i; }
        }
        return Math.Clamp(start + best, 0, _text.Length);
    }

    float LabelStartX(Rect r, float shownWidth)
    {
        // The remainder by 3 gives the column: 0 left, 1 centred, 2 right.
        int col = textComponent != null ? (int)textComponent.alignment % 3 : 0;
        return col == 1 ? r.x + (r.width - shownWidth) * 0.5f : col == 2 ? r.xMax - shownWidth : r.x;
    }

    bool CaretShown(float time)
    {
        // The caret is lit for the first half of each period: at 0.85 blinks per second, about
        // 0.59 s of 1.18 s. The floor of 0.01 avoids dividing by zero.
        float period = 1f / MathF.Max(0.01f, caretBlinkRate);
        return (time - _blinkStart) % period <= period * 0.5f;
    }

    internal override bool DescribeOverlay(ref UiLook look, Rect rect, float scale, float alpha, float time)
    {
        if (!isFocused) return false;
        // The blink goes in as on or off, not as a time, so it alters the look only when the caret
        // flips.
        look.Add(focusColor); look.Add(caretColor); look.Add(CaretShown(time));
        look.Add(_caretX); look.Add(_shownWidthPx);
        var t = textComponent;
        if (t != null && t.rectTransform != null) { look.Add(t.fontSize); look.Add((int)t.alignment); look.Add(t.rectTransform.ScreenRect); }
        look.Cover(rect, 2f);
        return true;
    }

    internal override void DrawOverlay(IGraphics g, Rect rect, float scale, float alpha, float time)
    {
        if (!isFocused) return;
        float radius = targetGraphic is Image img ? UiPainter.RadiusOf(img, rect, scale) : 0f;
        UiShapes.RoundedRectOutline(g, rect, radius, MathF.Max(1.5f, 3f * scale), focusColor.WithAlpha(focusColor.a * alpha));
        var t = textComponent;
        if (t == null || t.rectTransform == null) return;
        if (!CaretShown(time)) return;
        var tr = t.rectTransform.ScreenRect;
        // Uses the widths stored by PrepareLabel, so the caret lines up with the slice in the
        // label.
        float x = LabelStartX(tr, _shownWidthPx) + _caretX;
        float h = t.fontSize * scale * 1.1f;
        float w = MathF.Max(1f, MathF.Round(2f * scale));
        g.FillRect(new Rect(MathF.Round(x), MathF.Round(tr.center.y - h * 0.5f), w, h), caretColor.WithAlpha(caretColor.a * alpha));
    }
}
