/*
 * Tests tweens and easing curves by creating tweens on scene objects, advancing time with
 * RunSeconds or Tick and comparing the resulting values. Build makes the usual target, _go, and T
 * is its transform. A "to" tween leaves the object where it is and moves it to the given value,
 * while a "from" tween sets the given value at once and returns to where the object was. For that
 * reason the tests set the starting state before they create the tween. Most expected numbers are
 * the midpoint or the end of a linear run.
 */
using Engine.UI;

namespace Engine.Tests;

public class TweenTests : EngineFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this target is not carried
    /// over between tests.
    /// </summary>
    GameObject _go;

    /// <summary>
    /// The tolerance applies to the distance between the two points, not to each coordinate by
    /// itself.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 0.001f)
        => Assert.True((expected - actual).magnitude <= tol, $"expected {expected}, got {actual}");
    Transform T => _go.transform;

    /// <summary>
    /// The position is local. With a parent at x = 100 and a position of x = 2, the object stands
    /// at world x = 102; without parentAt it has no parent and both are the same.
    /// </summary>
    void Build(Vector3 position, Vector3? parentAt = null)
    {
        Scene(() =>
        {
            _go = new GameObject("panel");
            if (parentAt is Vector3 p)
            {
                var parent = new GameObject("parent");
                parent.transform.position = p;
                _go.transform.SetParent(parent.transform, false);
            }
            _go.transform.localPosition = position;
        });
    }

    [Theory]
    // to: from where it is (x = 2) to 12 over 2 s
    [InlineData(false, TweenSpace.World, 0f, 2f)]
    [InlineData(false, TweenSpace.World, 1f, 7f)]
    [InlineData(false, TweenSpace.World, 2f, 12f)]
    [InlineData(false, TweenSpace.World, 5f, 12f)]
    // from: jumps to 12 at once and comes back to 2
    [InlineData(true, TweenSpace.World, 0f, 12f)]
    [InlineData(true, TweenSpace.World, 1f, 7f)]
    [InlineData(true, TweenSpace.World, 2f, 2f)]
    // local: the parent sits at x = 100, so world x is 100 more
    [InlineData(false, TweenSpace.Local, 1f, 107f)]
    [InlineData(true, TweenSpace.Local, 0f, 112f)]
    public void One_coordinate_goes_to_or_comes_from_a_value(bool from, TweenSpace space, float seconds, float expectedWorldX)
    {
        // A parent exists only in the local cases. There the local x runs between 2 and 12 and is
        // 7 after one second, so the world x is 107.
        Build(new Vector3(2, 5, 0), space == TweenSpace.Local ? new Vector3(100, 0, 0) : null);
        var h = from ? Tween.MoveFrom(T, TweenAxis.X, 12f, 2f, space) : Tween.MoveTo(T, TweenAxis.X, 12f, 2f, space);
        RunSeconds(seconds);
        Assert.Equal(expectedWorldX, T.position.x, 0.01f);
        Assert.Equal(5f, T.position.y, 0.0001f);          // only the one coordinate moves
        // The handle turns inactive in the frame that reaches the end, so the case of exactly 2 s
        // already expects false.
        Assert.Equal(seconds < 2f, h.isActive);
    }

    [Fact]
    public void A_whole_position_and_a_scale_move_together_when_asked()
    {
        Build(Vector3.zero);
        Tween.MoveTo(T, new Vector3(10, 20, 30), 1f);
        Tween.ScaleFrom(T, 0f, 1f);
        // Checked before any frame has run: ScaleFrom applies its start value during the call
        // itself.
        Assert.Equal(Vector3.zero, T.localScale);
        RunSeconds(0.5f);
        // Both tweens share one target but drive different properties, so neither replaces the
        // other.
        Near(new Vector3(5, 10, 15), T.position);
        Near(Vector3.one * 0.5f, T.localScale);
        RunSeconds(0.5f);
        Near(Vector3.one, T.localScale);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 0.0001f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 0.0001f);
        // Values right beside the ends must be close to 0 and 1 as well, so a curve that is only
        // exact at the end points but jumps next to them fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 0.0001f), 0.02f);
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), 0.02f);
    }

    /// <summary>
    /// The two InOutQuad rows are mirror images, 0.125 and 0.875, which add up to 1. The bounce row
    /// uses 0.3636, about 1 / 2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutBounce, 0.3636f, 1f)]     // first landing
    public void Eases_have_their_shape_in_between(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 0.001f);

    [Fact]
    public void Out_back_overshoots_and_out_bounce_never_does()
    {
        // The peaks are taken from 101 evenly spaced samples. OutBack has to exceed its target by
        // 5 to 15 percent, while OutBounce may only touch 1, with a small margin for rounding.
        float maxBack = 0, maxBounce = 0;
        for (int i = 0; i <= 100; i++)
        {
            maxBack = MathF.Max(maxBack, Easing.Evaluate(Ease.OutBack, i / 100f));
            maxBounce = MathF.Max(maxBounce, Easing.Evaluate(Ease.OutBounce, i / 100f));
        }
        Assert.InRange(maxBack, 1.05f, 1.15f);
        Assert.InRange(maxBounce, 0.99f, 1.0001f);
    }

    [Fact]
    public void An_ease_shapes_the_tween()
    {
        Build(Vector3.zero);
        Tween.MoveTo(T, TweenAxis.Y, 10f, 2f).WithEase(Ease.InQuad);
        RunSeconds(1f);
        // InQuad at half time gives 0.5 * 0.5 = 0.25, so y is 2.5 where a linear tween would be at
        // 5.
        Assert.Equal(2.5f, T.position.y, 0.01f);
    }

    [Fact]
    public void A_real_time_tween_runs_while_the_game_is_paused_and_a_scaled_one_barely_moves()
    {
        GameObject other = null;
        Scene(() => { _go = new GameObject("button"); other = new GameObject("dialog"); });
        Tween.RotateBy(T, Vector3.forward, 360f, 2f).Unscaled();
        Tween.MoveTo(other.transform, TweenAxis.X, 100f, 2f);
        Time.timeScale = 0.0001f;
        Tick(30);   // half a second of real time
        // 30 frames are a quarter of the 2 s, so a quarter of 360 degrees. The scaled tween has
        // seen only 0.00005 s by then and moved about 0.0025 units.
        Assert.Equal(90f, T.localEulerAngles.z, 0.5f);
        Assert.InRange(other.transform.position.x, 0f, 0.01f);
        Tick(90);
        // Compared as an angle between rotations, because a full turn is the same rotation as none
        // and its Euler value may read as 0 or as nearly 360.
        Assert.Equal(0f, Quaternion.Angle(Quaternion.identity, T.localRotation), 0.5f);   // one full turn
        Assert.False(Tween.IsTweening(_go));
        Assert.True(Tween.IsTweening(other));
    }

    [Theory]
    [InlineData(1, TweenLoop.Restart, 1)]
    [InlineData(3, TweenLoop.Restart, 1)]
    [InlineData(4, TweenLoop.PingPong, 1)]
    public void The_completion_call_comes_once_after_the_last_leg(int legs, TweenLoop kind, int expectedCalls)
    {
        Build(Vector3.zero);
        int calls = 0;
        Tween.MoveTo(T, TweenAxis.X, 10f, 0.5f).Loop(legs, kind).Then(() => calls++);
        // Stops 0.1 s before the last leg ends. With three legs that is 1.4 s, after two finished
        // legs, so a completion call per leg would show up here.
        RunSeconds(0.5f * legs - 0.1f);
        Assert.Equal(0, calls);
        RunSeconds(5f);
        Assert.Equal(expectedCalls, calls);
        // An even number of ping-pong legs ends back at the start; a restarting tween ends at its
        // target.
        Assert.Equal(kind == TweenLoop.PingPong && legs % 2 == 0 ? 0f : 10f, T.position.x, 0.001f);
    }

    /// <summary>
    /// Half-way rows give 5 in both directions, so the turning points carry the proof: x is 10 at
    /// 0.5 s, back to 0 at 1.0 s and 10 again at 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 5f)]
    [InlineData(0.75f, 5f)]
    [InlineData(1.25f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.5f, 10f)]
    public void Ping_pong_goes_there_and_back_for_ever(float seconds, float expectedX)
    {
        Build(Vector3.zero);
        // A leg count of -1 repeats without end.
        Tween.MoveTo(T, TweenAxis.X, 10f, 0.5f).Loop(-1, TweenLoop.PingPong);
        RunSeconds(seconds);
        Assert.Equal(expectedX, T.position.x, 0.01f);
    }

    [Fact]
    public void A_delay_holds_a_to_tween_where_it_is_and_a_from_tween_at_its_start()
    {
        Build(Vector3.zero);
        var other = new GameObject("b");
        Tween.MoveTo(T, TweenAxis.X, 10f, 1f).WithDelay(1f);
        Tween.MoveFrom(other.transform, TweenAxis.X, -10f, 1f).WithDelay(1f);
        RunSeconds(0.9f);
        // Compared without tolerance, since nothing may have moved during the delay. The "from"
        // tween already shows its start value of -10 while it waits.
        Assert.Equal(0f, T.position.x);
        Assert.Equal(-10f, other.transform.position.x);
        RunSeconds(0.6f);
        // Half a second of the 1 s run has passed. The tolerance of 0.2 covers one frame of
        // movement, 10 / 60 or about 0.17.
        Assert.Equal(5f, T.position.x, 0.2f);
        Assert.Equal(-5f, other.transform.position.x, 0.2f);
    }

    [Fact]
    public void A_tween_of_a_destroyed_or_switched_off_object_stops_quietly_without_its_completion_call()
    {
        Build(Vector3.zero);
        var other = new GameObject("other");
        int calls = 0;
        Tween.MoveTo(T, TweenAxis.X, 10f, 1f).Then(() => calls++);
        Tween.ScaleTo(other.transform, 3f, 1f).Then(() => calls++);
        RunSeconds(0.5f);
        Object.Destroy(_go);
        other.SetActive(false);
        RunSeconds(1f);
        Assert.Equal(0, calls);
        // Both tweens are gone from the running set, not just paused, and neither completion call
        // ran.
        Assert.Equal(0, Tween.Count);
        other.SetActive(true);
        RunSeconds(1f);
        // The scale went from 1 towards 3 and was at 2 after half a second; switching the object
        // on again does not resume it.
        Assert.Equal(2f, other.transform.localScale.x, 0.05f);   // it stopped where it was
        // A destroyed target is tolerated, unlike a null one, which throws in
        // Bad_arguments_are_clear_errors.
        var late = Tween.MoveTo(T, TweenAxis.X, 1f, 1f);          // a gone target gets a handle that does nothing
        Assert.False(late.isActive);
    }

    [Fact]
    public void Kill_by_target_stops_its_tweens_or_finishes_them()
    {
        Build(Vector3.zero);
        var other = new GameObject("other");
        int calls = 0;
        Tween.MoveTo(T, TweenAxis.X, 10f, 2f).Then(() => calls++);
        Tween.ScaleTo(T, 2f, 2f);
        Tween.MoveTo(other.transform, TweenAxis.Y, 4f, 2f).Then(() => calls += 10);
        RunSeconds(1f);
        // Kill returns how many tweens it stopped, and accepts the object or its transform as the
        // target.
        Assert.Equal(2, Tween.Kill(_go));
        Assert.Equal(1, Tween.Kill(other.transform, complete: true));
        // Completing jumps to the end value and runs the completion call, which adds 10. A plain
        // kill does neither; had the first call run too, the sum would be 11.
        Assert.Equal(10, calls);
        Assert.Equal(4f, other.transform.position.y);
        RunSeconds(2f);
        Assert.Equal(5f, T.position.x, 0.1f);
        Assert.Equal(0, Tween.Count);
    }

    [Fact]
    public void A_handle_to_a_finished_tween_never_touches_the_tween_that_reuses_its_record()
    {
        Build(Vector3.zero);
        var first = Tween.MoveTo(T, TweenAxis.X, 1f, 0.1f);
        // The first tween lasts 0.1 s, so it has ended and given up its record before the second
        // one is created.
        RunSeconds(0.2f);
        var second = Tween.MoveTo(T, TweenAxis.Y, 1f, 1f);
        // The stale handle must recognise that its tween is over; otherwise this would stop the
        // second tween.
        first.Kill();
        Assert.False(first.isActive);
        Assert.True(second.isActive);
    }

    [Fact]
    public void A_UI_element_moves_in_window_pixels_in_world_space_and_canvas_units_in_local_space()
    {
        RectTransform rt = null;
        Scene(() =>
        {
            new GameObject("canvas").AddComponent<Canvas>();
            var panel = new GameObject("dialog", typeof(RectTransform));
            panel.transform.SetParent(GameObject.Find("canvas").transform);
            rt = panel.GetComponent<RectTransform>();
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        });
        // Set before the first tween, because the pixel checks below depend on the window size.
        // The centred panel then stands at 1920 / 2 = 960.
        Rt.Graphics = new AnimationTestGraphics { Width = 1920, Height = 1080 };   // canvas scale 1.5
        Assert.Equal(960f, TweenRecord.UiScreenPoint(rt).x, 0.01f);
        // World space counts window pixels for a UI element, so the panel starts at 1920. That is
        // 960 pixels from its resting place, or 960 / 1.5 = 640 canvas units.
        Tween.MoveFrom(rt.transform, TweenAxis.X, Screen.width, 2f);
        Assert.Equal(1920f, TweenRecord.UiScreenPoint(rt).x, 0.01f);
        Assert.Equal(640f, rt.anchoredPosition.x, 0.01f);   // 960 px at scale 1.5
        RunSeconds(1f);
        // Half-way between 1920 and 960.
        Assert.Equal(1440f, TweenRecord.UiScreenPoint(rt).x, 0.5f);
        RunSeconds(1f);
        Near(Vector3.zero, rt.anchoredPosition);
        Tween.MoveTo(rt.transform, TweenAxis.Y, 1080f * 2, 1f);
        RunSeconds(1f);
        Assert.Equal(2160f, TweenRecord.UiScreenPoint(rt).y, 0.5f);
        // AnchoredTo takes canvas units directly, so -50 is compared with anchoredPosition and not
        // with window pixels.
        Tween.AnchoredTo(rt, TweenAxis.X, -50f, 1f);
        RunSeconds(1f);
        Assert.Equal(-50f, rt.anchoredPosition.x, 0.01f);
    }

    [Fact]
    public void Images_labels_and_groups_fade()
    {
        Image img = null; Text txt = null; CanvasGroup group = null;
        Scene(() =>
        {
            var go = new GameObject("ui");
            img = go.AddComponent<Image>();
            txt = new GameObject("label").AddComponent<Text>();
            group = go.AddComponent<CanvasGroup>();
        });
        img.color = new Color(1, 0, 0, 1);
        Tween.FadeTo(img, 0f, 1f);
        Tween.FadeFrom(txt, 0f, 1f);
        Tween.FadeTo(group, 0.5f, 1f);
        // FadeFrom makes the label transparent at once and then returns it to the opacity it had
        // before.
        Assert.Equal(0f, txt.color.a);
        RunSeconds(0.5f);
        Assert.Equal(0.5f, img.color.a, 0.01f);
        // A fade changes only the alpha; the red channel stays as it was.
        Assert.Equal(1f, img.color.r);
        Assert.Equal(0.5f, txt.color.a, 0.01f);
        // The group goes from 1 to 0.5, so half-way it is at 0.75.
        Assert.Equal(0.75f, group.alpha, 0.01f);
        // The fade of the same image still has half a second to run, so the checks look at blue
        // and red and leave the alpha out.
        Tween.ColorTo(img, Color.blue, 0.5f);
        RunSeconds(0.6f);
        Assert.Equal(1f, img.color.b, 0.001f);
        Assert.Equal(0f, img.color.r, 0.001f);
    }

    [Fact]
    public void A_value_tween_hands_out_its_value()
    {
        Build(Vector3.zero);
        float seen = -1;
        // The last argument ties the value tween to an owner; it has no other target whose end
        // could stop it.
        Tween.Value(10f, 20f, 1f, v => seen = v, _go);
        RunSeconds(0.5f);
        Assert.Equal(15f, seen, 0.01f);
        Object.Destroy(_go);
        RunSeconds(1f);
        Assert.InRange(seen, 15f, 15.2f);   // bound to its owner: gone with it at the end of that frame
    }

    [Fact]
    public void A_completion_call_can_start_the_next_tween_and_one_that_throws_is_logged()
    {
        Build(Vector3.zero);
        // The second tween is created inside the completion call of the first, while tweens are
        // being updated, and its own completion call throws.
        Tween.MoveTo(T, TweenAxis.X, 1f, 0.5f).Then(() => Tween.MoveTo(T, TweenAxis.X, 0f, 0.5f).Then(() => throw new InvalidOperationException("boom")));
        ExpectedErrors = 1;
        RunSeconds(0.5f);
        // The follow-up tween starts in this frame but has not moved the object away from 1 yet.
        Assert.Equal(1f, T.position.x, 0.001f);
        RunSeconds(0.6f);
        Assert.Equal(0f, T.position.x, 0.001f);
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Bad_arguments_are_clear_errors()
    {
        Build(Vector3.zero);
        // The checks happen at the call itself, so no frame needs to run. A count of 0 is refused
        // by Loop, while -1 is valid and means endless.
        Assert.Throws<ArgumentNullException>(() => Tween.MoveTo(null, TweenAxis.X, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveTo(T, TweenAxis.X, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveTo(T, TweenAxis.X, float.NaN, 1f));
        Assert.Throws<ArgumentException>(() => Tween.RotateBy(T, Vector3.zero, 90f, 1f));
        var h = Tween.MoveTo(T, TweenAxis.X, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Loop(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.WithDelay(-2f));
    }

    [Fact]
    public void Tweening_again_and_again_allocates_nothing_once_the_pool_has_grown()
    {
        Build(Vector3.zero);
        // Created once, outside Burst, so the test does not add a new delegate of its own to each
        // measured round.
        Action done = () => { };
        void Burst()
        {
            Tween.MoveTo(T, TweenAxis.X, 5f, 0.1f).WithEase(Ease.OutBack).Then(done);
            Tween.RotateBy(T, Vector3.up, 90f, 0.1f).Unscaled();
            Tween.ScaleFrom(T, 0.5f, 0.1f);
        }
        // Warm-up: 0.2 s lets the 0.1 s tweens finish and return their records, so later bursts
        // can reuse them.
        for (int i = 0; i < 3; i++) { Burst(); RunSeconds(0.2f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { Burst(); RunSeconds(0.2f); }
        // The count covers this thread and includes RunSeconds, so stepping the frames must not
        // allocate either.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
