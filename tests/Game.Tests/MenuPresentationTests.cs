/*
 * Builds small scenes in code around one component at a time, lets a known span of scaled time
 * pass and compares the result with worked numbers. The build delegates fill local variables,
 * which can be used only once LoadTestScene has returned. LoadTestScene keeps the first delegate
 * given for a name, so a second scene in the same runtime needs a name of its own. Components are
 * either left to run by themselves or, like the turntable, called directly after a first frame.
 */
namespace Game.Tests;

/// <summary>Turntable, menu camera, the robot-into-car loop and the character picker.</summary>
public class MenuPresentationTests : MenuFixture
{
    /// <summary>
    /// The last row turns by -60 × 1/60 × 10 = -10 degrees, which eulerAngles reports as 350. The
    /// model must also stay upright and in place.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 5f)]     // 30 units × 1/60 s × speed 10 = 5 degrees
    [InlineData(-60f, 0f, 350f)]
    public void A_drag_turns_a_model_standing_above_the_origin_about_the_vertical(float dx, float yawBefore, float yawAfter)
    {
        dragRotation drag = null;
        LoadTestScene("Turntable", () =>
        {
            var robot = new GameObject("Robot");
            // With x and z at 0 the model stands straight above the origin, which is what makes
            // the turning axis vertical.
            robot.transform.position = new Vector3(0, 0.6f, 0);
            robot.transform.rotation = Quaternion.Euler(0, yawBefore, 0);
            drag = new GameObject("DragObject").AddComponent<dragRotation>();
            drag.player = robot;
        });
        Tick();
        drag.Turn(dx);
        var t = drag.playerTransform;
        Assert.Equal(yawAfter, t.eulerAngles.y, 2);
        Assert.Equal(0f, Vector3.Angle(Vector3.up, t.up), 2);
        Assert.Equal(new Vector3(0, 0.6f, 0), t.position);
    }

    /// <summary>
    /// The second model stands to the side of the origin, so its axis is oblique. A turn about the
    /// first model's vertical axis would give another rotation and fail.
    /// </summary>
    [Fact]
    public void The_turntable_turns_whichever_model_the_menu_points_it_at()
    {
        dragRotation drag = null;
        GameObject second = null;
        LoadTestScene("TwoModels", () =>
        {
            var first = new GameObject("A");
            first.transform.position = new Vector3(0, 1, 0);
            second = new GameObject("B");
            second.transform.position = new Vector3(2, 1, 0);
            drag = new GameObject("DragObject").AddComponent<dragRotation>();
            drag.player = first;
        });
        Tick();
        drag.player = second;
        // Assigning player is followed by ChangePlayer, so that the next Turn acts on the new
        // model.
        drag.ChangePlayer();
        drag.Turn(60f);
        // About the axis (2, -1, 0) by -10 degrees: the model's up tilts off the vertical by that axis.
        var expected = Quaternion.AngleAxis(-10f, new Vector3(2, -1, 0).normalized);
        // The model starts unrotated, so its whole rotation must equal the expected turn: 60 ×
        // 1/60 × 10 = 10 degrees in size.
        Assert.True(Quaternion.Angle(expected, second.transform.rotation) < 0.05f);
    }

    /// <summary>
    /// Builds a follow camera with one view object per tuple. The variable cam is set inside the
    /// build delegate, so returning it relies on the scene being loaded before LoadTestScene
    /// returns.
    /// </summary>
    SmoothFollowMainMenu Camera(params (Vector3 pos, float yaw)[] targets)
    {
        SmoothFollowMainMenu cam = null;
        LoadTestScene("Camera" + targets.Length, () =>
        {
            cam = new GameObject("Menu Camera").AddComponent<SmoothFollowMainMenu>();
            cam.distance = 6f;
            cam.height = 2f;
            cam.target = targets.Select((t, i) =>
            {
                var go = new GameObject("View" + i);
                go.transform.position = t.pos;
                go.transform.rotation = Quaternion.Euler(0, t.yaw, 0);
                return go.transform;
            }).ToArray();
        });
        return cam;
    }

    [Fact]
    public void The_camera_settles_behind_and_above_its_target_and_looks_at_it()
    {
        var cam = Camera((new Vector3(0, 1, 0), 180f));
        RunSeconds(4f);
        var p = cam.transform.position;
        // The target's height 1 plus the camera's height 2.
        Assert.Equal(3f, p.y, 1);
        Assert.Equal(6f, new Vector2(p.x, p.z).magnitude, 1);
        Assert.Equal(6f, p.z, 1);                   // behind a target that faces -z
        var toTarget = (new Vector3(0, 1, 0) - p).normalized;
        Assert.True(Vector3.Angle(cam.transform.forward, toTarget) < 0.5f);
    }

    /// <summary>
    /// After 4.9 seconds the timer is just short of its limit; 0.2 seconds later it has passed 5
    /// and restarted near 0.1. The index wraps from 0 to 0, so only the timer shows the switch.
    /// </summary>
    [Fact]
    public void With_one_target_the_index_stays_0_while_the_switch_timer_still_resets_every_5_seconds()
    {
        var cam = Camera((new Vector3(0, 1, 0), 0f));
        RunSeconds(4.9f);
        Assert.True(cam.switchTime > 4.8f);
        RunSeconds(0.2f);
        Assert.True(cam.switchTime < 0.2f);
        Assert.Equal(0, cam.targetIndex);
    }

    [Fact]
    public void With_several_targets_the_camera_moves_on_every_5_seconds_and_wraps()
    {
        var cam = Camera((new Vector3(0, 1, 0), 150f), (new Vector3(0, 1, 0), 210f), (new Vector3(3, 1, 0), 180f));
        var seen = new List<int> { cam.targetIndex };
        // Four spans of 5 seconds after the start value give 1, 2, then back to 0, then 1.
        for (int i = 0; i < 4; i++) { RunSeconds(5f); seen.Add(cam.targetIndex); }
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, seen);
        // Calling switchTarget puts extraTarget in the first slot. Using the third view as the
        // extra one makes this visible as two slots holding the same object.
        cam.extraTarget = cam.target[2];
        cam.switchTarget();
        Assert.Same(cam.target[2], cam.target[0]);
    }

    [Fact]
    public void The_robot_into_car_clip_plays_forward_then_backward_from_its_end_three_seconds_each()
    {
        Animation anim = null;
        LoadTestScene("Fold", () =>
        {
            var robot = new GameObject("Robot");
            var clip = new AnimationClip(MainMenuAnimation.ClipName);
            // The root rises from 0 to 2 in two seconds, so its height equals the clip time and
            // shows that the pose follows the clock.
            clip.Track("").PositionKey(0f, Vector3.zero).PositionKey(2f, new Vector3(0, 2, 0));
            anim = robot.AddComponent<Animation>();
            anim.AddClip(clip);
            // Leaves the start of the clip to MainMenuAnimation.
            anim.playAutomatically = false;
            robot.AddComponent<MainMenuAnimation>();
        });
        var state = anim[MainMenuAnimation.ClipName];
        RunSeconds(1f);
        Assert.Equal(1f, state.speed);
        Assert.Equal(1f, state.time, 1);
        // Now 3.5 seconds in: the backward half began at 3 from the clip's end, so the time is 2 -
        // 0.5 = 1.5.
        RunSeconds(2.5f);                 // 0.5 s into the backward half
        Assert.Equal(-1f, state.speed);
        Assert.Equal(1.5f, state.time, 1);
        Assert.Equal(1.5f, anim.transform.localPosition.y, 1);
        // Now 6.5 seconds in, half a second into the second round of 3 + 3 seconds.
        RunSeconds(3f);                   // the loop begins again
        Assert.Equal(1f, state.speed);
        Assert.True(anim.IsPlaying(MainMenuAnimation.ClipName));
    }

    /// <summary>
    /// The null row stores nothing and expects the first character. With the override on, the fixed
    /// model wins over a stored choice.
    /// </summary>
    [Theory]
    [InlineData(null, false, "C0")]
    [InlineData(2, false, "C2")]
    [InlineData(2, true, "Cloth")]
    public void The_picker_shows_the_stored_character_or_the_fixed_model(int? selected, bool overrideClothes, string shown)
    {
        // Stored before the scene loads, so the picker finds it when it starts.
        if (selected is int s) PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, s);
        GameObject[] all = null;
        LoadTestScene($"Picker{selected}{overrideClothes}", () =>
        {
            var picker = new GameObject("Picker").AddComponent<PlayerSelector>();
            picker.characters = Enumerable.Range(0, 3).Select(i => new GameObject("C" + i)).ToArray();
            picker.clothtoActivate = new GameObject("Cloth");
            picker.clothtoActivate.SetActive(false);
            picker.OverrideClothes = overrideClothes;
            // The fixed model joins the list so that the assert proves both which object is shown
            // and that the others are hidden.
            all = picker.characters.Append(picker.clothtoActivate).ToArray();
        });
        Assert.Equal(new[] { shown }, all.Where(g => g.activeSelf).Select(g => g.name));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_call_to_action_beats_unless_a_dialog_lies_over_it(bool covered, bool beats)
    {
        PulseScale pulse = null;
        LoadTestScene("Pulse" + covered, () =>
        {
            var canvas = Engine.UI.UiFactory.Canvas("Canvas");
            var play = Engine.UI.UiFactory.Button(canvas, "Play", "PLAY", () => { }, Engine.UI.ButtonStyle.Accent, new Vector2(300, 120));
            pulse = play.gameObject.AddComponent<PulseScale>();
            if (covered)
            {
                // A half-transparent image over the whole canvas, added after the button, lies on
                // top of it like a dialog's backdrop.
                var dim = Engine.UI.UiFactory.Element(canvas, "Dim").Stretch().gameObject.AddComponent<Engine.UI.Image>();
                dim.color = new Color(0, 0, 0, 0.5f);
            }
        });
        // Two whole periods: the largest size the control reaches.
        float largest = 0f;
        // The period is in seconds and a tick is 1/60 second, hence the factor 60.
        for (int i = 0; i < (int)(2 * pulse.period * 60); i++)
        {
            Tick();
            largest = MathF.Max(largest, pulse.transform.localScale.x);
        }
        // A beating control must grow past 1.03 but not beyond its amount; a covered one must stay
        // at exactly 1. As largest starts at 0, that also shows the scale was read.
        if (beats) Assert.InRange(largest, 1.03f, 1f + pulse.amount);
        else Assert.Equal(1f, largest);
    }
}
