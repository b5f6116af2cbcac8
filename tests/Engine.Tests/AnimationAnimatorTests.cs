/*
 * Tests the Animator component, which moves an object's pose in a wave or a spin around the rest
 * pose it had when switched on. Make builds an animated object with a known, non-trivial rest
 * pose; the tests then advance time through the fixture and compare the pose with hand-computed
 * values. Most expectations are read a quarter cycle in, where the wave adds its full amplitude.
 * Further tests cover named states, stored parameters, UI elements and per-frame allocation.
 */
using Engine.UI;

namespace Engine.Tests;

public class AnimationAnimatorTests : EngineFixture
{
    /// <summary>
    /// None of the rest values is a default, so a motion that overwrote the pose instead of adding
    /// to it, or a restore that merely reset it, would show up.
    /// </summary>
    static readonly Vector3 RestPosition = new(1, 2, 3);
    static readonly Vector3 RestScale = new(2, 2, 2);
    static readonly Quaternion RestRotation = Quaternion.Euler(0, 30, 0);

    /// <summary>
    /// Sets the pose before the component is added and enabled last, so the animator can only take
    /// the finished pose as its rest pose. The object is assigned inside the Scene callback, which
    /// has run by the time this returns.
    /// </summary>
    Animator Make(AnimatorMode mode, float amplitude, float frequency, bool enabled = true)
    {
        Animator a = null;
        Scene(() =>
        {
            var go = new GameObject("prompt");
            go.transform.localPosition = RestPosition;
            go.transform.localScale = RestScale;
            go.transform.localRotation = RestRotation;
            a = go.AddComponent<Animator>();
            a.mode = mode;
            a.amplitude = amplitude;
            a.frequency = frequency;
            a.enabled = enabled;
        });
        return a;
    }

    [Theory]
    [InlineData(AnimatorMode.Pulse, 0.5f)]
    [InlineData(AnimatorMode.Bob, 0.5f)]
    [InlineData(AnimatorMode.Swing, 20f)]
    [InlineData(AnimatorMode.Spin, 0f)]
    public void Each_motion_moves_its_own_part_of_the_pose_and_switching_off_restores_the_rest_pose(AnimatorMode mode, float amplitude)
    {
        var a = Make(mode, amplitude, 1f);
        var t = a.transform;
        RunSeconds(0.25f);   // a quarter cycle: the wave is at its peak
        switch (mode)
        {
            case AnimatorMode.Pulse:
                // Pulse scales in proportion to the rest scale: 2 × (1 + 0.5) = 3.
                Assert.Equal(3f, t.localScale.x, 0.05f);
                Assert.Equal(RestPosition, t.localPosition);
                break;
            case AnimatorMode.Bob:
                // Bob adds its amplitude to the rest height in units: 2 + 0.5 = 2.5.
                Assert.Equal(2.5f, t.localPosition.y, 0.01f);
                Assert.Equal(RestScale, t.localScale);
                break;
            case AnimatorMode.Swing:
                // Swing's amplitude is in degrees, on top of the rest angle: 30 + 20 = 50.
                Assert.Equal(50f, t.localEulerAngles.y, 0.5f);
                break;
            case AnimatorMode.Spin:
                Assert.Equal(120f, t.localEulerAngles.y, 0.5f);   // a quarter turn on top of the rest 30°
                break;
        }
        a.enabled = false;
        // No frame runs between switching off and these checks, so the restore has to happen in
        // the enabled setter itself.
        Assert.Equal(RestPosition, t.localPosition);
        Assert.Equal(RestScale, t.localScale);
        Assert.True(Quaternion.Angle(RestRotation, t.localRotation) < 0.01f);
        RunSeconds(0.3f);
        Assert.Equal(RestScale, t.localScale);   // off means off
    }

    [Fact]
    public void Switching_on_again_starts_from_the_pose_it_has_then()
    {
        // Starts disabled so that the pose can be changed before the first enable. The bob must
        // then rise from zero to 1, and switching off must return to zero, not to the pose the
        // object was created with.
        var a = Make(AnimatorMode.Bob, 1f, 1f, enabled: false);
        Tick();
        Assert.Equal(RestPosition, a.transform.localPosition);
        a.transform.localPosition = Vector3.zero;
        a.enabled = true;
        RunSeconds(0.25f);
        Assert.Equal(1f, a.transform.localPosition.y, 0.01f);
        a.enabled = false;
        Assert.Equal(Vector3.zero, a.transform.localPosition);
    }

    [Fact]
    public void A_named_state_switches_the_motion_by_Play_or_by_a_trigger_of_its_name()
    {
        var a = Make(AnimatorMode.Pulse, 0.5f, 1f);
        a.AddState("Kick", AnimatorMode.Bob, 1f, 1f);
        a.AddState("Spin", AnimatorMode.Spin, 0f, 0.5f);
        RunSeconds(0.1f);
        a.Play("Kick");
        // Checked with no frame in between: Play itself puts the rest pose back before the new
        // motion begins, otherwise the pulse's scale would stay behind under the bob.
        Assert.Equal(RestScale, a.transform.localScale);   // the pulse's change is undone
        Assert.Equal("Kick", a.currentState);
        RunSeconds(0.25f);
        // The Kick state bobs with amplitude 1 from rest height 2, and its cycle counts from the
        // Play call, so a quarter second later it peaks at 3.
        Assert.Equal(3f, a.transform.localPosition.y, 0.01f);
        a.SetTrigger("Spin");
        Assert.True(a.IsInState("Spin"));
        // Switching to the state uses the trigger up, so it reads as unset straight away.
        Assert.False(a.GetTrigger("Spin"));
        Assert.Equal(RestPosition, a.transform.localPosition);
    }

    [Fact]
    public void Parameters_are_kept_for_the_game_to_read_back()
    {
        var a = Make(AnimatorMode.None, 0, 0);
        a.SetFloat("Speed", 2.5f);
        a.SetBool("Grounded", true);
        a.SetInteger("Combo", 3);
        // No state is named Jump, so this trigger stays set until ResetTrigger clears it.
        a.SetTrigger("Jump");
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        Assert.True(a.GetBool("Grounded"));
        Assert.Equal(3, a.GetInteger("Combo"));
        Assert.True(a.GetTrigger("Jump"));
        a.ResetTrigger("Jump");
        Assert.False(a.GetTrigger("Jump"));
        Assert.Equal(0f, a.GetFloat("missing"));
        a.Play("nowhere");
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("nowhere"));
    }

    [Fact]
    public void On_a_UI_element_bobbing_moves_the_anchored_position()
    {
        RectTransform rt = null;
        Animator a = null;
        Scene(() =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var img = new GameObject("hand", typeof(RectTransform));
            img.transform.SetParent(canvas.transform);
            rt = img.GetComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(100, 50);
            a = img.AddComponent<Animator>();
            a.mode = AnimatorMode.Bob;
            a.amplitude = 20f;
            a.frequency = 1f;
        });
        RunSeconds(0.25f);
        // The amplitude counts in the units of the anchored position here: 50 + 20 = 70.
        Assert.Equal(70f, rt.anchoredPosition.y, 0.1f);
        a.enabled = false;
        Assert.Equal(new Vector2(100, 50), rt.anchoredPosition);
    }

    [Fact]
    public void A_running_animator_allocates_nothing_per_frame()
    {
        Make(AnimatorMode.Swing, 10f, 2f);
        // Warm-up frames let first-use allocations happen before the byte count is taken.
        Tick(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
