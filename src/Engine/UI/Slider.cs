/*
 * Maps a position along a track to a number and back. Pointer presses and drags go through
 * SetFromPointer to normalizedValue, then to value and Set, which clamps, rounds, stores, moves
 * the visuals and notifies. UpdateVisuals works the other way, turning the stored value into
 * anchors for the fill and the knob, and BeforeLayout repeats it. OnPointerDown must come before
 * OnDrag, as it sets the pressed flag and the grab offset that dragging relies on.
 */
using Engine.Events;

namespace Engine.UI;

/// <summary>A value between a minimum and a maximum, set by dragging or clicking along the track.</summary>
public class Slider : Selectable, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class SliderEvent : UnityEvent<float> { }

    float _value;
    /// <summary>
    /// Pixels from the knob's centre to the pointer when the knob was grabbed; zero after a press
    /// elsewhere on the track.
    /// </summary>
    float _grabOffset;
    public float minValue = 0f;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Direction direction = Direction.LeftToRight;
    /// <summary>Stretched from the start of the track to the value (its anchors along the axis are set by the slider).</summary>
    public RectTransform fillRect;
    /// <summary>Placed at the value along the track.</summary>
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
        // NaN would pass through the clamp and never equal the stored value, so it is dropped
        // here.
        if (float.IsNaN(v)) return;
        // Sorted because Math.Clamp throws when its lower bound is above its upper one; minValue
        // may therefore exceed maxValue.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button != 0 || !IsInteractable()) return;
        _grabOffset = 0f;
        // Grabbing the knob keeps it under the pointer; pressing elsewhere on the track jumps there.
        if (handleRect != null && handleRect.gameObject.activeInHierarchy)
        {
            var h = handleRect.ScreenRect;
            if (h.Contains(e.pixelPosition))
            {
                // With the knob's centre at 200, a press at 206 stores 6, and a drag to 256 then
                // counts as 250. The return leaves the value alone, so merely touching the knob
                // does not shift it.
                _grabOffset = Horizontal ? e.pixelPosition.x - h.center.x : e.pixelPosition.y - h.center.y;
                return;
            }
        }
        SetFromPointer(e.pixelPosition);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        // Interactability is checked on each drag event, so locking the slider in mid-drag stops
        // it from changing.
        if (e.button != 0 || !isPointerDown || !IsInteractable()) return;
        SetFromPointer(e.pixelPosition);
    }

    void SetFromPointer(Vector2 pixel)
    {
        var r = rectTransform.ScreenRect;
        // Pixel y runs downwards while vertical values grow upwards, hence the measuring from
        // yMax. For a track from x 100 with width 200, pixel 150 gives 0.25, or 0.75 when
        // reversed; over a range of 0 to 10 that is 2.5 or 7.5.
        float t = Horizontal
            ? (r.width > 0 ? (pixel.x - _grabOffset - r.x) / r.width : 0f)
            : (r.height > 0 ? (r.yMax - (pixel.y - _grabOffset)) / r.height : 0f);
        t = Mathf.Clamp01(t);
        if (Reversed) t = 1f - t;
        normalizedValue = t;
    }

    /// <summary>Where on screen (window pixels, top left) the pointer puts a value.</summary>
    public Vector2 ScreenPointFor(float v)
    {
        var r = rectTransform.ScreenRect;
        // Not clamped: a value outside the range gives a point beyond the track's end.
        float t = Mathf.Approximately(minValue, maxValue) ? 0f : (v - minValue) / (maxValue - minValue);
        if (Reversed) t = 1f - t;
        return Horizontal ? new Vector2(r.x + r.width * t, r.center.y) : new Vector2(r.center.x, r.yMax - r.height * t);
    }

    /// <summary>Moves the fill's end and the knob to the value.</summary>
    public void UpdateVisuals()
    {
        // Only anchors along the slider's axis change; those across it keep what the builder set.
        // At 0.25 reversed, the fill spans 0.75 to 1 and the knob sits at 0.75.
        float t = normalizedValue;
        if (fillRect != null)
        {
            if (Horizontal)
            {
                if (Reversed) { fillRect.anchorMin = new Vector2(1f - t, fillRect.anchorMin.y); fillRect.anchorMax = new Vector2(1f, fillRect.anchorMax.y); }
                else { fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.y); fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.y); }
            }
            else
            {
                if (Reversed) { fillRect.anchorMin = new Vector2(fillRect.anchorMin.x, 1f - t); fillRect.anchorMax = new Vector2(fillRect.anchorMax.x, 1f); }
                else { fillRect.anchorMin = new Vector2(fillRect.anchorMin.x, 0f); fillRect.anchorMax = new Vector2(fillRect.anchorMax.x, t); }
            }
        }
        if (handleRect != null)
        {
            // Both knob anchors get the same fraction, so its length along the axis comes from
            // sizeDelta alone.
            float p = Reversed ? 1f - t : t;
            if (Horizontal) { handleRect.anchorMin = new Vector2(p, handleRect.anchorMin.y); handleRect.anchorMax = new Vector2(p, handleRect.anchorMax.y); }
            else { handleRect.anchorMin = new Vector2(handleRect.anchorMin.x, p); handleRect.anchorMax = new Vector2(handleRect.anchorMax.x, p); }
        }
    }

    /// <summary>
    /// The range and direction are plain fields that trigger nothing when set, so repeating this
    /// before layout is what makes their changes visible.
    /// </summary>
    internal override void BeforeLayout(bool drawing, float unscaledDelta) => UpdateVisuals();
}
