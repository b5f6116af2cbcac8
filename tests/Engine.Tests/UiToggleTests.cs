/*
 * Clicks a toggle at its centre and checks its state, the values reported to _changes, and the
 * drawing of its mark. Build makes the toggle in either look, off unless asked otherwise.
 */
using Engine.UI;

namespace Engine.Tests;

public class UiToggleTests : UiFixture
{
    Toggle _t;
    readonly List<bool> _changes = new();

    void Build(ToggleLook look, bool on = false) => Scene(() => _t = UiFactory.Toggle(UiFactory.Canvas("c"), "musicToggle", on, v => _changes.Add(v), look));

    [Theory]
    [InlineData(ToggleLook.Switch)]
    [InlineData(ToggleLook.Checkbox)]
    public void A_click_flips_it_and_reports_the_new_state(ToggleLook look)
    {
        Build(look);
        ClickAt(Center(_t));
        ClickAt(Center(_t));
        ClickAt(Center(_t));
        Assert.True(_t.isOn);
        Assert.Equal(new[] { true, false, true }, _changes);
    }

    [Fact]
    public void A_non_interactable_toggle_stays_as_it_is()
    {
        Build(ToggleLook.Switch, on: true);
        _t.interactable = false;
        ClickAt(Center(_t));
        Assert.True(_t.isOn);
        Assert.Empty(_changes);
    }

    [Fact]
    public void The_check_mark_fades_in_after_switching_on()
    {
        Build(ToggleLook.Checkbox);
        var rec = new RecordingGraphics(1280, 720);
        Rt.Graphics = rec;
        Tick();
        // Draw calls of a frame with the mark off, used as the baseline. The final equality needs
        // calls to hold a single frame, not the whole run.
        int offCalls = rec.calls.Count;
        ClickAt(Center(_t));
        Tick(20);
        Assert.True(rec.calls.Count > offCalls);   // the mark is drawn now
        _t.isOn = false;
        // Twenty frames give the fade time to finish, so the mark costs no more draw calls.
        Tick(20);
        Assert.Equal(offCalls, rec.calls.Count);
    }
}
