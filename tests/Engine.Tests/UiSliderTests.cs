/*
 * Drives a slider with simulated pointer input and checks its value and the change callbacks it
 * raises. Build creates the slider and records each notified value in _changes, and At turns a
 * fraction of the track into a screen point for the pointer helpers. Tests compare both the value
 * and the recorded list, since some updates must stay silent.
 */
using Engine.UI;

namespace Engine.Tests;

public class UiSliderTests : UiFixture
{
    Slider _s;
    readonly List<float> _changes = new();

    // The factory slider is 400 wide at the centre: its track runs from x 440 to 840, at y 360.
    void Build(float value = 0.5f, Action<Slider> tweak = null) => Scene(() =>
    {
        // The tweak runs after the slider has been created with its callback, so a tweak that sets
        // the value must do so without notifying to keep _changes empty.
        _s = UiFactory.Slider(UiFactory.Canvas("c"), "musicSlider", value, v => _changes.Add(v), 400);
        tweak?.Invoke(_s);
    });

    /// <summary>
    /// At(0.25) is x 540, a quarter of the way along the 400-wide track.
    /// </summary>
    static Vector2 At(float t) => new(440 + 400 * t, 360);

    [Fact]
    public void A_click_on_the_track_jumps_there_once()
    {
        Build(0.5f);
        ClickAt(At(0.25f));
        Assert.Equal(0.25f, _s.value, 4);
        Assert.Equal(new[] { 0.25f }, _changes);
    }

    [Fact]
    public void Dragging_the_knob_moves_the_value_with_the_pointer()
    {
        Build(0.5f);
        Pointer(At(0.5f), false);
        Pointer(At(0.5f), true);
        Assert.Empty(_changes);                    // grabbing the knob does not move it
        Pointer(At(0.6f), true);
        Assert.Equal(0.6f, _s.value, 4);
        Pointer(At(0.75f), true);
        Pointer(At(0.75f), false);
        Assert.Equal(0.75f, _s.value, 4);
        // One change for 0.6 and one for 0.75; neither the grab nor the release adds another.
        Assert.Equal(2, _changes.Count);
    }

    [Fact]
    public void A_knob_grabbed_off_centre_keeps_its_offset()
    {
        Build(0.5f);
        // The press lands at x 652, 12 right of the knob's centre. Moving to 692 must give 0.6 (x
        // 680), not 0.63.
        Pointer(At(0.5f) + new Vector2(12, 0), false);
        Pointer(At(0.5f) + new Vector2(12, 0), true);
        Assert.Equal(0.5f, _s.value, 4);
        Pointer(At(0.6f) + new Vector2(12, 0), true);
        Assert.Equal(0.6f, _s.value, 4);
    }

    [Fact]
    public void A_drag_past_the_end_stops_at_the_maximum_and_continues_off_the_slider()
    {
        Build(0.5f);
        // The target is right of the track's end at 840 and well below it, so the drag has to go
        // on outside the slider.
        DragFromTo(At(0.5f), new Vector2(1200, 600));
        Assert.Equal(1f, _s.value);
        Assert.Equal(1f, _s.handleRect.anchorMin.x);
        Assert.Equal(1f, _s.fillRect.anchorMax.x);
    }

    // min, max, whole numbers, direction, click at fraction of the width from the left -> value
    [Theory]
    [InlineData(0f, 10f, true, Slider.Direction.LeftToRight, 0.33f, 3f)]
    [InlineData(0f, 1f, false, Slider.Direction.RightToLeft, 0.25f, 0.75f)]
    [InlineData(-1f, 1f, false, Slider.Direction.LeftToRight, 0.75f, 0.5f)]
    public void Range_rounding_and_direction_map_the_click(float min, float max, bool whole, Slider.Direction dir, float at, float expected)
    {
        // The range is set before the value, so the minimum is not clamped to the old range. The
        // clicks then give 3.3 rounded to 3, 1 - 0.25 = 0.75, and -1 + 0.75 * 2 = 0.5.
        Build(0f, s => { s.minValue = min; s.maxValue = max; s.wholeNumbers = whole; s.direction = dir; s.SetValueWithoutNotify(min); s.handleRect.gameObject.SetActive(false); });
        ClickAt(At(at));
        Assert.Equal(expected, _s.value, 4);
    }

    [Fact]
    public void A_non_interactable_slider_does_not_move()
    {
        Build(0.5f, s => s.interactable = false);
        DragFromTo(At(0.5f), At(0.9f));
        Assert.Equal(0.5f, _s.value);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Setting_the_value_clamps_and_notifies_only_on_change()
    {
        Build(0.5f);
        // 3 is clamped to 1 and notifies; setting 1 again changes nothing, 0.2 is set silently,
        // and NaN is ignored, leaving 0.2.
        _s.value = 3f;
        _s.value = 1f;
        _s.SetValueWithoutNotify(0.2f);
        _s.value = float.NaN;
        Assert.Equal(new[] { 1f }, _changes);
        Assert.Equal(0.2f, _s.value);
    }
}
