/*
 * Tests keyframe clips and the Animation component that plays them: sampling, wrap modes,
 * blending, events and errors. Slide makes a clip whose x position grows steadily with time, so
 * the position read back tells which clip time was sampled. Player puts clips on a fresh object
 * with automatic play off and runs one frame, after which a test sets up the clip's state, starts
 * it and advances time. Tolerances leave room for time moving in whole frames. A few tests skip
 * the player and pose an object straight from a clip.
 */
using System.Collections;

namespace Engine.Tests;

public class AnimationTests : EngineFixture
{
    const float Tol = 1e-3f;

    /// <summary>x goes 0 → 10 over two seconds, linearly.</summary>
    static AnimationClip Slide(string name = "slide", float length = 2f, float distance = 10f)
    {
        var c = new AnimationClip(name);
        // A track made without a path animates the object that plays the clip, not a child.
        c.Track().PositionKey(0, Vector3.zero).PositionKey(length, new Vector3(distance, 0, 0));
        return c;
    }

    Animation Player(params AnimationClip[] clips)
    {
        Animation a = null;
        Scene(() =>
        {
            a = new GameObject("robot").AddComponent<Animation>();
            // Switched off before any clip is added, so nothing is playing until the test asks for
            // it.
            a.playAutomatically = false;
            foreach (var c in clips) a.AddClip(c, c.name);
        });
        Tick();
        return a;
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 5f, true)]
    [InlineData(1f, 0f, 1.5f, 7.5f, true)]
    [InlineData(1f, 0f, 2.5f, 10f, false)]       // ran past the end: end pose, stopped
    [InlineData(-1f, 2f, 0.5f, 7.5f, true)]      // backwards from the end
    [InlineData(-1f, 2f, 1.5f, 2.5f, true)]
    [InlineData(-1f, 2f, 3f, 0f, false)]
    [InlineData(0.5f, 0f, 2f, 5f, true)]
    [InlineData(-2f, 2f, 0.5f, 5f, true)]
    public void A_clip_is_sampled_at_its_time_forward_and_backward(float speed, float startTime, float seconds, float expectedX, bool stillPlaying)
    {
        var a = Player(Slide());
        // Speed and time belong to the clip's state and are set before Play, which keeps them.
        // With speed -2 from time 2, half a second leads to 2 - 1 = 1 s, and at 5 units per second
        // x is 5.
        a["slide"].speed = speed;
        a["slide"].time = startTime;
        a.Play("slide");
        RunSeconds(seconds);
        Assert.Equal(expectedX, a.transform.localPosition.x, Tol * 10);
        Assert.Equal(stillPlaying, a.IsPlaying("slide"));
        Assert.Equal(stillPlaying, a.isPlaying);
        if (!stillPlaying) Assert.Equal(0f, a["slide"].time);   // a finished clip is rewound
    }

    /// <summary>
    /// Plays a clip forward, waits out its 3 seconds, plays it backward and then starts over. Each
    /// round runs in a new coroutine started by the one that is ending.
    /// </summary>
    sealed class Looper : MonoBehaviour
    {
        public Animation Anim;
        public override void Start() { Anim = GetComponent<Animation>(); StartCoroutine(Loop()); }

        IEnumerator Loop()
        {
            Anim["RobotIntocar"].speed = 1;
            Anim.Play("RobotIntocar");
            yield return new WaitForSeconds(3f);
            Anim["RobotIntocar"].speed = -1;
            // The forward run has ended and rewound the clip to zero. Without this jump to the
            // end, playing at speed -1 would have nothing left to play.
            Anim["RobotIntocar"].time = Anim["RobotIntocar"].length;
            Anim.Play("RobotIntocar");
            yield return new WaitForSeconds(3f);
            StartCoroutine(Loop());
        }
    }

    [Fact]
    public void A_clip_played_forward_then_backward_from_its_length_swings_between_its_ends()
    {
        Animation a = null;
        Scene(() =>
        {
            var go = new GameObject("robot");
            a = go.AddComponent<Animation>();
            a.clip = Slide("RobotIntocar", 3f, 30f);
            a.playAutomatically = false;
            go.AddComponent<Looper>();
        });
        Tick();
        var seen = new List<float>();
        // Six steps of 1.5 s cover three runs of 3 s: forward, backward, forward. At 10 units per
        // second x is therefore read at the middle and the end of each run.
        foreach (var t in new[] { 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f })
        {
            RunSeconds(t);
            // Rounding hides the small offset that comes from switching direction on a frame
            // boundary.
            seen.Add(MathF.Round(a.transform.localPosition.x));
        }
        Assert.Equal(new[] { 15f, 30f, 15f, 0f, 15f, 30f }, seen);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 2.5f, true)]
    [InlineData(WrapMode.Loop, 4.5f, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 2.5f, 7.5f, true)]
    [InlineData(WrapMode.PingPong, 4.5f, 2.5f, true)]
    [InlineData(WrapMode.ClampForever, 3f, 10f, true)]
    [InlineData(WrapMode.Once, 3f, 10f, false)]
    [InlineData(WrapMode.Default, 3f, 10f, false)]
    public void Wrap_modes_decide_what_happens_past_the_end(WrapMode mode, float seconds, float expectedX, bool stillPlaying)
    {
        var a = Player(Slide());
        // For the 2 s clip at 5 units per second, Loop at 2.5 s is 0.5 s into the second lap, x =
        // 2.5. PingPong is then 0.5 s back from the end, x = 7.5, and at 4.5 s it is rising again,
        // x = 2.5. ClampForever holds the end pose and still counts as playing, while Once stops
        // there. Default does the same as Once when neither clip nor player sets a mode.
        a["slide"].wrapMode = mode;
        a.Play("slide");
        RunSeconds(seconds);
        Assert.Equal(expectedX, a.transform.localPosition.x, 0.02f);
        Assert.Equal(stillPlaying, a.isPlaying);
    }

    [Fact]
    public void The_wrap_mode_comes_from_the_state_then_the_clip_then_the_player()
    {
        var clip = Slide();
        var a = Player(clip);
        // Goes from the weakest setting to the strongest and leaves the earlier ones in place, so
        // each check shows the new level overriding those below it.
        a.wrapMode = WrapMode.Loop;
        Assert.Equal(WrapMode.Loop, a["slide"].EffectiveWrap);
        clip.wrapMode = WrapMode.PingPong;
        Assert.Equal(WrapMode.PingPong, a["slide"].EffectiveWrap);
        a["slide"].wrapMode = WrapMode.ClampForever;
        Assert.Equal(WrapMode.ClampForever, a["slide"].EffectiveWrap);
    }

    [Theory]
    [InlineData(0.25f, 0.5f, 0.5f, 5f)]
    [InlineData(0.1f, 0.8f, 0.2f, 2f)]
    [InlineData(0.5f, 0f, 1f, 10f)]
    [InlineData(1f, 0f, 1f, 10f)]
    public void CrossFade_moves_weight_from_the_playing_clip_to_the_new_one(float seconds, float weightA, float weightB, float expectedX)
    {
        // Both clips hold a constant pose, x = 0 and x = 10, so the blended x is ten times the
        // weight of the second clip whatever their playback times are.
        var hold0 = new AnimationClip("a") { wrapMode = WrapMode.Loop };
        hold0.Track().PositionKey(0, Vector3.zero).PositionKey(1, Vector3.zero);
        var hold10 = new AnimationClip("b") { wrapMode = WrapMode.Loop };
        hold10.Track().PositionKey(0, new Vector3(10, 0, 0)).PositionKey(1, new Vector3(10, 0, 0));
        var anim = Player(hold0, hold10);
        anim.Play("a");
        Tick();
        // The fade lasts 0.5 s and is linear: after 0.1 s the new clip has weight 0.1 / 0.5 = 0.2,
        // the old one 0.8, and x is 2. Once the fade is over the old clip is stopped, not just
        // weighted to zero.
        anim.CrossFade("b", 0.5f);
        RunSeconds(seconds);
        Assert.Equal(weightA, anim["a"].weight, 0.02f);
        Assert.Equal(weightB, anim["b"].weight, 0.02f);
        Assert.Equal(weightA > 0f, anim.IsPlaying("a"));
        Assert.True(anim.IsPlaying("b"));
        Assert.Equal(expectedX, anim.transform.localPosition.x, 0.2f);
    }

    [Fact]
    public void CrossFade_to_a_clip_that_is_not_playing_starts_it_from_its_time()
    {
        var anim = Player(Slide("a"), Slide("b"));
        anim.CrossFade("b", 0.3f);
        Assert.True(anim.IsPlaying("b"));
        // Read before any frame runs: the clip counts as playing from the call on, although its
        // weight still starts at zero.
        Assert.Equal(0f, anim["b"].weight);
        RunSeconds(0.3f);
        Assert.Equal(1f, anim["b"].weight, 0.02f);
        // Time advances at full speed during the fade, whatever the weight.
        Assert.Equal(0.3f, anim["b"].time, 0.02f);
    }

    [Fact]
    public void A_clip_played_at_no_weight_still_stops_at_its_end()
    {
        var anim = Player(Slide());
        // Zero target weight over zero seconds, with the state then enabled by hand, gives a clip
        // that runs without affecting the pose. Its time must still advance to the end, or it
        // would count as playing forever, and x has to stay at zero.
        anim.Blend("slide", 0f, 0f);
        anim["slide"].enabled = true;
        RunSeconds(2.5f);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, anim.transform.localPosition.x);
    }

    [Fact]
    public void Play_stops_and_rewinds_the_other_clips()
    {
        var anim = Player(Slide("a"), Slide("b"));
        anim.Play("a");
        RunSeconds(1f);
        anim.Play("b");
        // All three results are due at once, with no frame in between: the old clip is stopped and
        // back at time zero, and the new one has full weight without a fade.
        Assert.False(anim.IsPlaying("a"));
        Assert.Equal(0f, anim["a"].time);
        Assert.Equal(1f, anim["b"].weight);
    }

    [Fact]
    public void Rotation_keys_as_euler_angles_can_turn_a_full_circle_and_quaternion_keys_take_the_short_way()
    {
        var spin = new AnimationClip("spin");
        // Euler keys are interpolated as plain numbers, so halfway is 180°. As quaternions, 0° and
        // 360° are the same rotation and the object would not turn at all.
        spin.Track().EulerKey(0, Vector3.zero).EulerKey(1, new Vector3(0, 360, 0));
        var turn = new AnimationClip("turn");
        turn.Track().RotationKey(0, Quaternion.identity).RotationKey(1, Quaternion.Euler(0, 270, 0));
        var a = Player(spin, turn);
        a.Play("spin");
        RunSeconds(0.5f);
        Assert.Equal(180f, a.transform.localEulerAngles.y, 0.5f);
        a.Play("turn");
        RunSeconds(0.5f);
        Assert.Equal(315f, a.transform.localEulerAngles.y, 0.5f);   // halfway along the 90° the short way
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]   // eased start: slower than linear
    [InlineData(KeyInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Smooth, 1f, 10f)]
    public void Smooth_interpolation_eases_between_keys_and_meets_them(KeyInterpolation mode, float t, float expectedX)
    {
        var c = new AnimationClip("c");
        var track = c.Track();
        // Smooth here follows 3t² - 2t³ between two keys: at t = 0.25 that is 0.1875 - 0.03125 =
        // 0.15625, and over 10 units x = 1.5625. It meets the linear value at the middle and at
        // both keys.
        track.interpolation = mode;
        track.PositionKey(0, Vector3.zero).PositionKey(1, new Vector3(10, 0, 0));
        var go = new GameObject("x");
        // Poses the object directly at the given time, with no Animation component, scene or
        // frames involved.
        c.SampleAnimation(go, t);
        Assert.Equal(expectedX, go.transform.localPosition.x, 0.01f);
    }

    [Fact]
    public void Smooth_interpolation_passes_through_middle_keys_without_a_kink()
    {
        var c = new AnimationClip("c");
        c.Track().Smooth().PositionKey(0, Vector3.zero).PositionKey(1, new Vector3(10, 0, 0)).PositionKey(2, new Vector3(20, 0, 0));
        var go = new GameObject("x");
        // Each call overwrites the pose of the same object, so samples can be taken in any order.
        float Sample(float t) { c.SampleAnimation(go, t); return go.transform.localPosition.x; }
        Assert.Equal(10f, Sample(1f), 0.001f);
        // The slope just before and just after the middle key match.
        float before = (Sample(1f) - Sample(0.99f)) / 0.01f, after = (Sample(1.01f) - Sample(1f)) / 0.01f;
        Assert.Equal(before, after, 0.2f);
    }

    [Fact]
    public void Tracks_animate_descendants_by_path_and_a_missing_path_is_a_warning()
    {
        var c = new AnimationClip("wave");
        // Paths are relative to the object holding the Animation. The arm's scale runs from 1 to
        // 3, so it is 2 at half a second. No child is called Tail, and that track must only log a
        // warning while the rest of the clip goes on playing.
        c.Track("Body/Arm").ScaleKey(0, Vector3.one).ScaleKey(1, Vector3.one * 3);
        c.Track("Tail").PositionKey(0, Vector3.zero).PositionKey(1, Vector3.one);
        Animation a = null;
        Transform arm = null;
        Scene(() =>
        {
            var go = new GameObject("robot");
            var body = new GameObject("Body"); body.transform.SetParent(go.transform);
            arm = new GameObject("Arm").transform; arm.SetParent(body.transform);
            a = go.AddComponent<Animation>();
            // Automatic play is left at its default here, so setting the clip is enough to start
            // it.
            a.clip = c;
        });
        RunSeconds(0.5f);
        Assert.Equal(2f, arm.localScale.x, 0.05f);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("'Tail'"));
    }

    [Fact]
    public void The_default_clip_plays_by_itself_unless_told_not_to()
    {
        Animation on = null, off = null;
        Scene(() =>
        {
            on = new GameObject("on").AddComponent<Animation>();
            on.clip = Slide("idle");
            off = new GameObject("off").AddComponent<Animation>();
            off.clip = Slide("idle");
            off.playAutomatically = false;
        });
        RunSeconds(1f);
        Assert.True(on.IsPlaying("idle"));
        Assert.False(off.isPlaying);
        // Assigning the default clip also registers it with the player, so it counts as one clip
        // and Play without a name can start it.
        Assert.Equal(1, off.GetClipCount());
        Assert.True(off.Play());
        Assert.True(off.isPlaying);
    }

    /// <summary>
    /// Receives clip events. They name a method of a component on the animated object, so renaming
    /// Step or Say breaks the tests that use those names as strings.
    /// </summary>
    sealed class EventSink : MonoBehaviour
    {
        public readonly List<string> Calls = new();
        public void Step() => Calls.Add("Step");
        public void Say(object what) => Calls.Add("Say " + what);
    }

    [Theory]
    [InlineData(WrapMode.Once, 1f, 0f, 3f, 1)]
    [InlineData(WrapMode.Once, -1f, 2f, 3f, 1)]
    [InlineData(WrapMode.Loop, 1f, 0f, 5f, 3)]      // laps pass 0.5 at 0.5, 2.5 and 4.5
    [InlineData(WrapMode.Once, 1f, 0f, 0.4f, 0)]
    public void Events_fire_once_each_time_playback_passes_them(WrapMode mode, float speed, float start, float seconds, int expected)
    {
        var clip = Slide();
        clip.wrapMode = mode;
        // The event sits at 0.5 s of a 2 s clip. Played backward from 2 it is passed after 1.5 s
        // and fires just the same, whereas a run of 0.4 s stops short of it.
        clip.AddEvent(0.5f, "Step");
        var a = Player(clip);
        var sink = a.gameObject.AddComponent<EventSink>();
        a["slide"].speed = speed;
        a["slide"].time = start;
        a.Play("slide");
        RunSeconds(seconds);
        Assert.Equal(expected, sink.Calls.Count);
    }

    [Fact]
    public void An_event_at_the_start_fires_on_the_first_frame_and_passes_its_parameter()
    {
        var clip = Slide();
        // An event at time zero lies exactly on the starting point, so the first frame must
        // include its start time and not only the times after it.
        clip.AddEvent(0f, "Say", "hello");
        var a = Player(clip);
        var sink = a.gameObject.AddComponent<EventSink>();
        a.Play("slide");
        Tick();
        Assert.Equal(new[] { "Say hello" }, sink.Calls);
    }

    [Fact]
    public void Asking_for_a_clip_that_is_not_there_is_a_clear_error_and_changes_nothing()
    {
        var a = Player(Slide());
        // Two failing calls by name follow, Play and CrossFade. Looking up the state with the
        // indexer simply gives null.
        ExpectedErrors = 2;
        Assert.False(a.Play("falling"));
        a.CrossFade("falling");
        Assert.Null(a["falling"]);
        Assert.False(a.isPlaying);
        Assert.Contains(Errors, e => e.Contains("falling") && e.Contains("couldn't be found"));
    }

    [Fact]
    public void Bad_keys_are_refused_with_a_clear_message()
    {
        var c = new AnimationClip("c");
        var e1 = Assert.Throws<ArgumentOutOfRangeException>(() => c.Track().PositionKey(-1f, Vector3.zero));
        Assert.Contains("zero or more", e1.Message);
        // Asking for the same path again returns the same track, so the second call finds the
        // Euler keys already there. One track cannot mix Euler and quaternion rotation keys.
        c.Track("a").EulerKey(0, Vector3.zero);
        Assert.Throws<InvalidOperationException>(() => c.Track("a").RotationKey(1, Quaternion.identity));
        // A single NaN component is enough for the key to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Track().ScaleKey(0, new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void A_playing_clip_allocates_nothing_per_frame()
    {
        var walk = Slide("walk");
        // Both clips use repeating modes, so neither reaches an end and stops during the measured
        // frames.
        walk.wrapMode = WrapMode.Loop;
        var wave = new AnimationClip("wave") { wrapMode = WrapMode.PingPong };
        wave.Track().Smooth().EulerKey(0, Vector3.zero).EulerKey(0.5f, new Vector3(0, 0, 40)).EulerKey(1, Vector3.zero);
        var a = Player(walk, wave);
        a.Play("walk");
        // Blend adds the second clip without stopping the first, so the measurement covers two
        // clips mixed together, one of them with smooth Euler keys.
        a.Blend("wave", 0.5f, 0.2f);
        Tick(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
