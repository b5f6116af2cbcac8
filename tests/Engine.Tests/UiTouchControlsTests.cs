/*
 * Checks the on-screen stick, look area and action buttons by what game code reads from
 * TouchInput. Build creates the rig and a Probe, which samples the axes and the Jump button in its
 * Update, so tests assert on what a behaviour sees during a frame. The Pointer helper runs a frame
 * itself, while InjectKey needs a Tick afterwards. Screen y runs down and the axes run up, so
 * vertical signs flip.
 */
using Engine.UI;
using TouchControls;

namespace Engine.Tests;

public class UiTouchControlsTests : UiFixture
{
    /// <summary>Reads the facade in its frame hook, as the camera and the character do.</summary>
    sealed class Probe : MonoBehaviour
    {
        public readonly List<string> log = new();
        public string axis = "Horizontal";
        public float x, y;
        public override void Update()
        {
            // One switch picks both axes: "Horizontal" reads the stick pair, and any other text,
            // such as the "Mouse" set by the tests, reads the look pair.
            x = TouchInput.GetAxis(axis == "Horizontal" ? "Horizontal" : "Mouse X");
            y = TouchInput.GetAxis(axis == "Horizontal" ? "Vertical" : "Mouse Y");
            // The order of these checks fixes the log: the frame of a press adds "down" and then
            // "held", and the frame of the release adds only "up".
            if (TouchInput.GetButtonDown("Jump")) log.Add("down");
            if (TouchInput.GetButton("Jump")) log.Add("held");
            if (TouchInput.GetButtonUp("Jump")) log.Add("up");
        }
    }

    TouchControlsRig _rig;
    Probe _probe;
    readonly List<string> _clicks = new();

    void Build(bool hudButton = false) => Scene(() =>
    {
        _rig = TouchControlsRig.Create();
        _probe = new GameObject("probe").AddComponent<Probe>();
        if (hudButton)
        {
            var hud = UiFactory.Canvas("HUD");
            // Placed 300 in from the right edge, which puts it over the look area, so the two
            // compete for the same press.
            UiFactory.IconButton(hud, "OnPausePressed()", IconKind.Pause, () => _clicks.Add("pause")).rectTransform.At(UiAnchor.Right, new Vector2(-300, 0));
        }
    });

    // The stick's base radius is 0.62 of half its 330-unit box.
    const float Radius = 330f * 0.5f * 0.62f;

    // Drag from the stick's centre by (dx, dy) radii on screen (y down) -> axes (x right, y up).
    [Theory]
    [InlineData(0.5f, 0f, 0.45652f, 0f)]       // half way: past the dead zone, rescaled
    [InlineData(2f, 0f, 1f, 0f)]              // beyond the rim: full
    [InlineData(0f, -1f, 0f, 1f)]             // up on screen is up
    [InlineData(-0.6f, 0.8f, -0.6f, -0.8f)]   // on the rim, diagonally
    [InlineData(0.05f, 0f, 0f, 0f)]           // inside the dead zone
    public void The_stick_feeds_horizontal_and_vertical_every_frame(float dx, float dy, float ex, float ey)
    {
        Build();
        var c = Center(_rig.joystick);
        Pointer(c, false);
        Pointer(c, true);
        // The expected 0.45652 fits a dead zone of 0.08 with the rest rescaled: (0.5 - 0.08) /
        // 0.92. The diagonal case has length 1 and passes unchanged except for the flipped y.
        Pointer(c + new Vector2(dx, dy) * Radius, true);
        Assert.Equal(ex, _probe.x, 3);
        Assert.Equal(ey, _probe.y, 3);
        Tick(5);                                   // held still: the value stays
        Assert.Equal(ex, _probe.x, 3);
        Assert.True(In.PressStartedOnUi);          // a stick drag is no camera drag
        Pointer(c + new Vector2(dx, dy) * Radius, false);
        Tick();
        // Letting go brings both axes back to exactly zero, with no drift left over.
        Assert.Equal(0f, _probe.x);
        Assert.Equal(0f, _probe.y);
    }

    // Window height, pointer movement in one frame (pixels, y down) -> Mouse X, Mouse Y.
    [Theory]
    [InlineData(720, 30f, 0f, 1.5f, 0f)]
    [InlineData(720, 0f, -20f, 0f, 1f)]
    [InlineData(1440, 30f, 10f, 0.75f, -0.25f)]
    public void Dragging_the_look_area_feeds_mouse_x_and_y(int height, float dx, float dy, float ex, float ey)
    {
        // Multiplying before dividing keeps the integer width exact: 1440 * 16 / 9 = 2560.
        Window(height * 16 / 9, height);
        Build();
        _probe.axis = "Mouse";
        var p = new Vector2(Screen.width * 0.7f, Screen.height * 0.3f);
        Pointer(p, false);
        Pointer(p, true);
        // The press alone turns nothing; only movement while pressed counts.
        Assert.Equal(0f, _probe.x);
        Pointer(p + new Vector2(dx, dy), true);
        // The turn is 0.05 per pixel at a height of 720 and halves at 1440, so the same share of
        // the screen turns the view equally: 30 pixels give 1.5 and 0.75.
        Assert.Equal(ex, _probe.x, 3);
        Assert.Equal(ey, _probe.y, 3);
        Assert.Equal(new Vector2(ex, ey), _rig.lookArea.Delta);
        Tick();                                    // held still
        Assert.Equal(0f, _probe.x);
        Pointer(p + new Vector2(dx, dy) * 2, false);
        Pointer(p + new Vector2(dx, dy) * 3, false);   // moving without a press turns nothing
        Assert.Equal(0f, _probe.x);
    }

    [Fact]
    public void An_action_button_goes_down_is_held_and_comes_up_in_the_right_frames()
    {
        Build();
        var jump = TouchInput.Find("Jump");
        Assert.NotNull(jump);
        var c = Center(jump);
        Pointer(c, false);
        Pointer(c, true);
        Tick();
        Pointer(c, false);
        Tick();
        // The press frame logs "down" and "held", the Tick after it "held", and the release frame
        // "up". The last Tick adds nothing.
        Assert.Equal(new[] { "down", "held", "held", "up" }, _probe.log);
    }

    [Fact]
    public void An_action_button_also_answers_to_its_key()
    {
        Build();
        In.InjectKey(KeyCode.Space, true);
        // Injecting a key runs no frame, so these two frames log "down", "held", "held", and the
        // Tick after the release logs "up".
        Tick(2);
        In.InjectKey(KeyCode.Space, false);
        Tick();
        Assert.Equal(new[] { "down", "held", "held", "up" }, _probe.log);
        Assert.False(TouchInput.GetButton("Jump"));
        // An unknown name reads as not pressed and does not throw.
        Assert.False(TouchInput.GetButton("NoSuchButton"));
    }

    [Fact]
    public void The_default_buttons_are_all_there_and_a_hidden_rig_reports_nothing()
    {
        Build();
        foreach (var spec in TouchControlsRig.DefaultButtons) Assert.NotNull(TouchInput.Find(spec.name));
        var c = Center(TouchInput.Find("Jump"));
        // Jump is still held when the rig is hidden, so a press in progress must not stay stuck.
        Pointer(c, true);
        _rig.SetVisible(false);
        Tick();
        Assert.Null(TouchInput.Find("Jump"));
        Assert.False(TouchInput.GetButton("Jump"));
    }

    [Fact]
    public void A_hud_button_above_the_look_area_takes_the_click_and_the_view_does_not_turn()
    {
        Build(hudButton: true);
        _probe.axis = "Mouse";
        var pause = Rt.FindAny("OnPausePressed()");
        var c = Center(pause.transform);
        Pointer(c, false);
        Pointer(c, true);
        // A small slide that stays on the button would turn the view if the look area had also
        // taken the press.
        Pointer(c + new Vector2(8, 0), true);
        Assert.Equal(0f, _probe.x);
        Assert.False(_rig.lookArea.isHeld);
        Pointer(c + new Vector2(8, 0), false);
        // The release is still over the button, so the click arrives, and only once.
        Assert.Equal(new[] { "pause" }, _clicks);
    }

    [Fact]
    public void Buttons_sit_inside_the_window_and_do_not_overlap()
    {
        Build();
        Tick();
        var rects = _rig.buttons.Select(b => b.rectTransform.ScreenRect).ToList();
        foreach (var r in rects) Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= 1280 && r.yMax <= 720, r.ToString());
        // Each pair is compared once, since j starts after i.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                float d = (rects[i].center - rects[j].center).magnitude;
                // The buttons are treated as circles: the centres must be at least the sum of both
                // radii apart, for example 100 for two buttons 100 wide. The corners of their
                // rectangles may still cross.
                Assert.True(d >= (rects[i].width + rects[j].width) * 0.5f, $"{_rig.buttons[i].buttonName} overlaps {_rig.buttons[j].buttonName}");
            }
    }
}
