/*
 * Tests the automation layer that finds where to click a control and plays click, slide, toggle
 * and type gestures through simulated input. A gesture is an enumerator that advances one step per
 * frame; most tests hand it to Run, which returns whether it succeeded, and then read its Error or
 * Result. The click tests share one scene, a Play button inside a panel, which Build spoils in a
 * chosen way. Failure texts are compared word for word, so a changed message must be changed here
 * too.
 */
using Engine.UI;

namespace Engine.Tests;

public class UiAutomationTests : UiFixture
{
    Button _play;
    RectTransform _panel;
    readonly List<string> _calls = new();

    /// <summary>
    /// Ways in which a click on the Play button can be prevented. Missing has no case in Build, so
    /// its scene equals that of None; the theory passes null as the control instead.
    /// </summary>
    public enum Obstacle { None, Missing, PanelInactive, ComponentDisabled, NotInteractable, GroupLocks, GroupAlphaZero, OffScreen, Covered, NoSize, NoRaycastTarget, CanvasDisabled }

    /// <summary>
    /// Each obstacle changes a single thing on an otherwise clickable button, so the reason
    /// reported can only come from that change. The button sits at the centre of a 1280x720 window,
    /// (640, 360), unless the obstacle moves it.
    /// </summary>
    void Build(Obstacle o) => Scene(() =>
    {
        var canvas = UiFactory.Canvas("Canvas");
        _panel = UiFactory.Container(canvas, "mainPnl");
        _play = UiFactory.Button(_panel, "gotoVahicleSelection()", "Play", () => _calls.Add("play"));
        switch (o)
        {
            case Obstacle.PanelInactive: _panel.gameObject.SetActive(false); break;
            case Obstacle.ComponentDisabled: _play.enabled = false; break;
            case Obstacle.NotInteractable: _play.interactable = false; break;
            case Obstacle.GroupLocks: _panel.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Obstacle.GroupAlphaZero: _panel.gameObject.AddComponent<CanvasGroup>().alpha = 0f; break;
            // Moves the centre from x = 640 to 640 + 2000 = 2640, the position quoted in the
            // expected message.
            case Obstacle.OffScreen: _play.rectTransform.anchoredPosition = new Vector2(2000, 0); break;
            // Made after mainPnl on the same canvas, the panel is the later sibling and lies on
            // top; at 600x400 around the centre it hides the point (640, 360).
            case Obstacle.Covered: UiFactory.Panel(canvas, "ExitPanel", new Vector2(600, 400)); break;
            case Obstacle.NoSize: _play.rectTransform.sizeDelta = Vector2.zero; break;
            case Obstacle.NoRaycastTarget: _play.GetComponent<Image>().raycastTarget = false; break;
            case Obstacle.CanvasDisabled: canvas.enabled = false; break;
        }
    });

    [Theory]
    [InlineData(Obstacle.None, null)]
    [InlineData(Obstacle.Missing, "the control is missing")]
    [InlineData(Obstacle.PanelInactive, "'Canvas/mainPnl/gotoVahicleSelection()' is hidden: 'Canvas/mainPnl' is inactive")]
    [InlineData(Obstacle.ComponentDisabled, "'Canvas/mainPnl/gotoVahicleSelection()' is disabled (its Button component is switched off)")]
    [InlineData(Obstacle.NotInteractable, "'Canvas/mainPnl/gotoVahicleSelection()' is not interactable")]
    [InlineData(Obstacle.GroupLocks, "'Canvas/mainPnl/gotoVahicleSelection()' is not interactable: the CanvasGroup on 'Canvas/mainPnl' locks it")]
    [InlineData(Obstacle.GroupAlphaZero, "'Canvas/mainPnl/gotoVahicleSelection()' is hidden: the CanvasGroup on 'Canvas/mainPnl' has alpha 0")]
    [InlineData(Obstacle.OffScreen, "'Canvas/mainPnl/gotoVahicleSelection()' is off-screen at (2640, 360) in a 1280x720 window")]
    [InlineData(Obstacle.Covered, "'Canvas/mainPnl/gotoVahicleSelection()' is covered at (640, 360) by 'Canvas/ExitPanel'")]
    [InlineData(Obstacle.NoSize, "'Canvas/mainPnl/gotoVahicleSelection()' has no size on screen")]
    [InlineData(Obstacle.NoRaycastTarget, "nothing at the centre of 'Canvas/mainPnl/gotoVahicleSelection()' (640, 360) takes the pointer (no raycast target there, or a CanvasGroup lets it through)")]
    [InlineData(Obstacle.CanvasDisabled, "'Canvas/mainPnl/gotoVahicleSelection()' is not on an active canvas")]
    public void The_click_point_is_the_centre_or_a_one_line_reason(Obstacle o, string reason)
    {
        Build(o);
        Tick();
        // The reason is null exactly when the call succeeds, and the point is compared only then.
        bool ok = UiAutomation.TryGetClickPoint(o == Obstacle.Missing ? null : _play, out var p, out var why);
        Assert.Equal(reason, why);
        Assert.Equal(reason == null, ok);
        if (ok) Assert.Equal(new Vector2(640, 360), p);
    }

    [Fact]
    public void A_destroyed_control_is_missing()
    {
        Build(Obstacle.None);
        // The C# reference in _play outlives the destroyed object, so this checks that a stale
        // reference gets the same answer as null.
        Object.Destroy(_play.gameObject);
        Tick();
        Assert.False(UiAutomation.TryGetClickPoint(_play, out _, out var why));
        Assert.Equal("the control is missing", why);
    }

    [Fact]
    public void A_click_gesture_takes_three_frames_and_clicks_once()
    {
        Build(Obstacle.None);
        var g = UiAutomation.Click(_play);
        int frames = 0;
        // Stepped by hand instead of through Run, one Tick after each successful MoveNext, so that
        // the frames can be counted.
        while (g.MoveNext()) { Tick(); frames++; }
        Assert.True(g.Succeeded, g.Error);
        Assert.Equal(3, frames);
        Assert.Equal(new[] { "play" }, _calls);
        // The gesture must let go of the simulated mouse button, or later input would still see it
        // held.
        Assert.False(In.GetKey(KeyCode.Mouse0));
    }

    [Fact]
    public void A_click_on_a_covered_button_fails_without_input()
    {
        Build(Obstacle.Covered);
        var g = UiAutomation.Click(_play);
        Assert.False(g.Run(Rt));
        Assert.Equal("'Canvas/mainPnl/gotoVahicleSelection()' is covered at (640, 360) by 'Canvas/ExitPanel'", g.Error);
        // Zero frames and no calls show that the obstacle is found before any input is sent, not
        // after a failed press.
        Assert.Equal(0, g.Frames);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_click_on_an_object_without_a_control_says_so()
    {
        Build(Obstacle.None);
        var g = UiAutomation.Click(_panel.gameObject);
        Assert.False(g.Run(Rt));
        Assert.Equal("'Canvas/mainPnl' has no control (button, toggle, slider or text field)", g.Error);
    }

    [Fact]
    public void A_button_that_hides_itself_on_hover_is_reported()
    {
        Build(Obstacle.None);
        // The button passes the check made before the gesture and vanishes only when the pointer
        // reaches it, so the gesture has to look again before it finishes. The message says plain
        // "inactive" because the button itself is off, not a parent.
        _play.gameObject.AddComponent<HideOnHover>();
        var g = UiAutomation.Click(_play);
        Assert.False(g.Run(Rt));
        Assert.Equal("'Canvas/mainPnl/gotoVahicleSelection()' is hidden (inactive)", g.Error);
    }

    sealed class HideOnHover : MonoBehaviour, Engine.Events.IPointerEnterHandler
    {
        public void OnPointerEnter(Engine.Events.PointerEventData e) => gameObject.SetActive(false);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_slide_gesture_drags_the_knob_to_the_value(float v)
    {
        Slider s = null;
        var changes = new List<float>();
        // The slider starts at 0.8, which differs from each tested value, so the change callback
        // has to fire; 0 and 1 cover both ends of the range.
        Scene(() => s = UiFactory.Slider(UiFactory.Canvas("c"), "musicSlider", 0.8f, changes.Add));
        var g = UiAutomation.Slide(s, v);
        Assert.True(g.Run(Rt), g.Error);
        Assert.Equal(v, s.value, 3);
        Assert.NotEmpty(changes);
        // A drag may report several values on its way; only the last one has to match the target,
        // to three decimals.
        Assert.Equal(v, changes[^1], 3);
    }

    [Fact]
    public void A_slide_outside_the_range_fails()
    {
        Slider s = null;
        Scene(() => s = UiFactory.Slider(UiFactory.Canvas("c"), "musicSlider", 0.5f));
        var g = UiAutomation.Slide(s, 1.5f);
        Assert.False(g.Run(Rt));
        Assert.Equal("1.5 is outside the range of 'c/musicSlider' (0 to 1)", g.Error);
        // The value is unchanged, so a target beyond the range is refused rather than clamped to
        // 1.
        Assert.Equal(0.5f, s.value);
    }

    [Fact]
    public void A_toggle_gesture_flips_it()
    {
        Toggle t = null;
        Scene(() => t = UiFactory.Toggle(UiFactory.Canvas("c"), "soundToggle", true));
        var g = UiAutomation.Toggle(t);
        Assert.True(g.Run(Rt), g.Error);
        Assert.False(t.isOn);
        // Result carries the new state as lower-case text, here "false" because the toggle started
        // on.
        Assert.Equal("false", g.Result);
    }

    [Theory]
    [InlineData("Sakura", 0, "Sakura")]
    [InlineData("Sakura Haruno", 8, "Sakura H")]
    [InlineData("", 0, "")]
    public void A_type_gesture_replaces_the_text_and_ends_editing(string text, int limit, string expected)
    {
        InputField f = null;
        var ended = new List<string>();
        Scene(() =>
        {
            f = UiFactory.InputField(UiFactory.Canvas("c"), "nameField", "Name", limit, ended.Add);
            f.SetTextWithoutNotify("old");
        });
        var g = UiAutomation.Type(f, text);
        Assert.True(g.Run(Rt), g.Error);
        Assert.Equal(expected, f.text);
        // Exactly one entry: the end-of-edit callback runs once, with the text already cut to the
        // limit, and not for each typed character.
        Assert.Equal(new[] { expected }, ended);
        Assert.False(f.isFocused);
    }

    [Fact]
    public void Controls_describe_their_kind_text_and_state()
    {
        Toggle t = null;
        Text label = null;
        Build(Obstacle.NotInteractable);
        t = UiFactory.Toggle(_panel, "t", false);
        label = UiFactory.Label(_panel, "mainCoinTxt", "1000");
        Assert.Equal("button", UiAutomation.KindOf(_play.gameObject));
        Assert.Equal("toggle", UiAutomation.KindOf(t.gameObject));
        Assert.Equal("text", UiAutomation.KindOf(label.gameObject));
        Assert.Null(UiAutomation.KindOf(_panel.gameObject));
        Assert.Equal("Play", UiAutomation.TextOf(_play.gameObject));
        Assert.Equal("1000", UiAutomation.TextOf(label.gameObject));
        Assert.False(UiAutomation.InteractableOf(_play.gameObject));
        Assert.True(UiAutomation.InteractableOf(t.gameObject));
        // The answer has three states: a label has nothing to switch on or off, so it gives null,
        // while the locked button gives false.
        Assert.Null(UiAutomation.InteractableOf(label.gameObject));
    }
}
