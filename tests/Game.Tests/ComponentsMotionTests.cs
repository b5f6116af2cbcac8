/*
 * Checks components that move, turn, shake or resize something over time, by comparing poses after
 * a known number of frames or seconds. Most single-component tests go through Place, which builds
 * the object and runs one frame, so the component has already acted once when the test gets it.
 * Expected values come from rate multiplied by time at 60 frames a second, with tolerances for
 * rounding and for the frame on which a step lands.
 */
namespace Game.Tests;

public class ComponentsMotionTests : GameplayFixture
{
    /// <summary>
    /// The pose is set before the component is added, so the component finds it in place from its
    /// first callback. Rotation is nullable because a default Quaternion is all zeros, which is not
    /// a rotation; null becomes identity instead.
    /// </summary>
    T Place<T>(Vector3 at = default, Quaternion? rotation = null) where T : Component, new()
    {
        T c = null;
        Scene(() =>
        {
            var go = new GameObject(typeof(T).Name);
            go.transform.position = at;
            go.transform.rotation = rotation ?? Quaternion.identity;
            c = go.AddComponent<T>();
        });
        Tick();
        return c;
    }

    /// <summary>
    /// Compares by the angle between the rotations, since different Euler triples, or a quaternion
    /// and its negative, can describe the same pose.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.1f, $"expected {expected.eulerAngles}, got {actual.eulerAngles}");

    [Fact]
    public void Rotate_turns_the_yaw_by_a_hundred_degrees_a_second_from_the_start_pose()
    {
        // Place has run one frame, so the yaw is 20 + 100/60, about 21.67, when it is first read,
        // and about 121.67 a second later. The pitch of 10 must survive the turning.
        var r = Place<Rotate>(rotation: Quaternion.Euler(10f, 20f, 0f));
        float startY = r.angle.y;
        Assert.Equal(20f + 100f / 60f, startY, 2);          // the first frame already turned it once
        RunSeconds(1);
        Assert.Equal(startY + 100f, r.angle.y, 1);
        Near(Quaternion.Euler(r.angle), r.transform.rotation);
        Assert.Equal(10f, r.transform.eulerAngles.x, 1);
    }

    [Theory]
    [InlineData(RotateDirection.RotateX, 1f, 0f, 0f)]
    [InlineData(RotateDirection.RotateY, 0f, 1f, 0f)]
    [InlineData(RotateDirection.RotateZ, 0f, 0f, 1f)]
    public void RotateObj_turns_about_its_own_axis_at_its_speed(RotateDirection direction, float x, float y, float z)
    {
        var tilt = Quaternion.Euler(0f, 0f, 30f);
        var r = Place<RotateObj>(rotation: tilt);
        Assert.Equal(20f, r.Speed);
        r.rotateDirection = direction;
        var before = r.transform.rotation;
        RunSeconds(1.5);
        // 20 degrees a second for 1.5 s gives 30 degrees. Multiplying on the right turns about the
        // object's own axis; because of the 30 degree tilt about Z, a turn about world X or Y
        // would end in a different pose.
        Near(before * Quaternion.AngleAxis(30f, new Vector3(x, y, z)), r.transform.rotation);
    }

    [Fact]
    public void The_default_rotate_direction_is_x()
    {
        var r = Place<RotateObj>();
        Assert.Equal(RotateDirection.RotateX, r.rotateDirection);
        // Pins the enum value to zero, the value an unset field of this type has.
        Assert.Equal(0, (int)RotateDirection.RotateX);
    }

    [Fact]
    public void SimpleRotate_turns_about_its_own_up_axis_at_twenty_degrees_a_second()
    {
        var tilt = Quaternion.Euler(40f, 0f, 0f);
        var r = Place<SimpleRotate>(rotation: tilt);
        var before = r.transform.rotation;
        RunSeconds(2);
        // Two seconds at 20 degrees a second make 40 degrees. The starting pitch separates the
        // object's own up axis from the world's.
        Near(before * Quaternion.AngleAxis(40f, Vector3.up), r.transform.rotation);
    }

    [Fact]
    public void MoveTowards_approaches_at_its_speed_stops_on_the_target_and_takes_new_orders()
    {
        MoveTowards m = null;
        Transform a = null, b = null;
        Scene(() =>
        {
            a = new GameObject("A").transform;
            a.position = new Vector3(0f, 0f, 10f);
            b = new GameObject("B").transform;
            b.position = new Vector3(4f, 0f, 0f);
            m = new GameObject("Mover").AddComponent<MoveTowards>();
            m.target = a;
            m.speed = 4f;
        });
        RunSeconds(1);
        // The first target is 10 away: one second at speed 4 covers 4, and the next three would
        // cover 12 more. The exact equality below therefore shows that the mover stops on the
        // target instead of passing it.
        Assert.Equal(4f, m.transform.position.z, 1);
        RunSeconds(3);
        Assert.Equal(a.position, m.transform.position);
        m.ChangeTarget(b);
        m.ChangeSpeed(100f);
        // The two targets are about 10.8 apart, and ten frames at speed 100 cover about 16.7, so
        // the mover has time to arrive.
        Tick(10);
        Assert.Equal(b.position, m.transform.position);
    }

    [Fact]
    public void A_default_shake_lasts_twenty_five_frames_and_leaves_the_last_pose()
    {
        var shake = Place<ShakeCamera>(new Vector3(1f, 2f, 3f));
        shake.shakePosition = true;
        shake.shakeRotation = true;
        var poses = new List<Vector3>();
        // DoShake displaces the camera within the call itself, so the pose taken straight after it
        // is the first of the 25 and the loop adds the other 24.
        shake.DoShake();
        poses.Add(shake.transform.position);
        for (int i = 0; i < 24; i++)
        {
            Tick();
            poses.Add(shake.transform.position);
            Assert.True(shake.isShakeRunning);
        }
        Tick();
        Assert.False(shake.isShakeRunning);
        var last = shake.transform.position;
        Tick(5);
        // The camera stays at its last shaken pose; nothing brings it back to the centre when the
        // shake ends.
        Assert.Equal(last, shake.transform.position);
        Assert.Equal(25, poses.Distinct().Count());
        Assert.All(poses, p => Assert.True(Vector3.Distance(p, new Vector3(1f, 2f, 3f)) <= 0.5f + 1e-4f));
        // The strength starts at 0.5 and loses 0.02 a frame, so the 25th pose uses 0.5 - 24 * 0.02
        // = 0.02; the rest of the limit is rounding room.
        Assert.True(Vector3.Distance(poses[^1], shake.OriginalPos) <= 0.021f);   // the strength falls to almost nothing
        Assert.NotEqual(Quaternion.identity, shake.transform.rotation);
    }

    [Fact]
    public void A_shake_asked_for_during_a_shake_moves_its_centre_to_the_shaken_pose()
    {
        var shake = Place<ShakeCamera>();
        shake.shakePosition = true;
        shake.DoShake();
        Tick(5);
        var shaken = shake.transform.position;
        shake.DoShake();
        Assert.Equal(shaken, shake.OriginalPos);
        Tick();
        Assert.Equal(1, Rt.RunningSequences);                    // the new sequence ended at once
        // The sixth frame after the first call uses the strength after six drops, 0.38. The first
        // shake goes on weakening, but now around the new centre.
        float s = 0.5f - 6 * 0.02f;
        Assert.True(Vector3.Distance(shake.transform.position, shaken) <= s + 1e-4f);
        // 5 + 1 + 18 makes 24 frames since the first call, the last on which it still runs; the
        // second call neither restarted nor lengthened it.
        Tick(18);
        Assert.True(shake.isShakeRunning);                       // still the first shake's 25 frames
        Tick();
        Assert.False(shake.isShakeRunning);
    }

    [Fact]
    public void The_trail_length_breathes_around_a_tenth_of_a_second()
    {
        TrailRenderer trail = null;
        Scene(() =>
        {
            var go = new GameObject("Blade");
            trail = go.AddComponent<TrailRenderer>();
            trail.time = 0.3f;
            go.AddComponent<TrailEffectManager>();
        });
        Tick();
        Assert.Same(trail, trail.GetComponent<TrailEffectManager>().trailRender);
        // With the frame from Tick this is about 0.087 s, before the first change at 0.1 s. The
        // length then falls by 0.05 each tenth: 0.25 after one step, 0.15 after three.
        RunSeconds(0.07);
        Assert.Equal(0.3f, trail.time);
        RunSeconds(0.04);
        Assert.Equal(0.25f, trail.time, 3);
        RunSeconds(0.2);
        Assert.Equal(0.15f, trail.time, 3);
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            RunSeconds(0.1);
            // Rounding merges values that differ only by float error, so the count below reflects
            // real changes in length.
            seen.Add(MathF.Round(trail.time, 2));
        }
        Assert.All(seen, t => Assert.InRange(t, 0.05f, 0.15f));
        Assert.True(seen.Count >= 2, "the trail length stopped changing");
    }

    [Fact]
    public void A_dialog_slides_in_from_one_screen_edge_over_two_seconds()
    {
        GameObject dialog = null;
        var centre = new Vector3(640f, 360f, 0f);
        Scene(() =>
        {
            var holder = new GameObject("Canvas");
            holder.transform.position = centre;
            dialog = new GameObject("Dialog");
            dialog.transform.SetParent(holder.transform, false);
            dialog.transform.localPosition = new Vector3(50f, 50f, 0f);
            dialog.AddComponent<DialogAnimation>();
        });
        var start = dialog.transform.position;
        // Exactly one coordinate may differ from the centre, which rules out a diagonal entry. The
        // differing one must then lie on an edge of the 1280 by 720 screen.
        var moved = new[] { start.x != centre.x, start.y != centre.y };
        Assert.Equal(1, moved.Count(m => m));
        float from = moved[0] ? start.x : start.y;
        Assert.Contains(from, moved[0] ? new[] { 1280f, 0f } : new[] { 0f, 720f });
        RunSeconds(1);
        Assert.NotEqual(centre, dialog.transform.position);
        RunSeconds(1.05);
        Assert.Equal(centre, dialog.transform.position);        // local position was reset to zero first
    }

    [Fact]
    public void A_dialogs_exit_slides_it_past_an_edge_and_hides_it()
    {
        GameObject dialog = null;
        Scene(() => dialog = new GameObject("Dialog", typeof(DialogAnimation)));
        RunSeconds(2.1);
        dialog.GetComponent<DialogAnimation>().exitAnimation();
        RunSeconds(1.2);
        // The two checks bracket the exit's end between 1.2 and 1.3 s. The final offset is twice
        // the screen's width or height, along one axis.
        Assert.True(dialog.activeSelf);
        RunSeconds(0.1);
        Assert.False(dialog.activeSelf);
        var p = dialog.transform.position;
        Assert.Contains(p.x != 0f ? p.x : p.y, new[] { -2560f, 2560f, -1440f, 1440f });
    }

    [Fact]
    public void A_button_turns_once_in_two_real_seconds_even_while_paused_then_resets()
    {
        GameObject button = null;
        Scene(() =>
        {
            button = new GameObject("Button");
            button.transform.rotation = Quaternion.Euler(0f, 0f, 15f);
            button.AddComponent<ButtonAnimation>();
        });
        // With time almost stopped, only unscaled time can turn the button. After 60 frames, one
        // real second, it has made half a turn: 15 + 180 = 195. One frame past two seconds it is
        // at identity, not back at its starting tilt of 15.
        Time.timeScale = 0.0001f;
        Tick(60);
        Assert.Equal(195f, button.transform.eulerAngles.z, 0);
        Tick(61);
        Assert.Equal(Quaternion.identity, button.transform.rotation);
    }
}
