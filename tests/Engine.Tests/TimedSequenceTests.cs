/*
 * Tests the timing and lifetime of coroutines and delayed calls on a MonoBehaviour by stepping
 * frames with Tick and RunSeconds. A test gets a live Host from MakeHost, starts local iterators
 * or named calls on it, advances time and then checks captured variables or the host's log. A
 * coroutine's first step runs inside StartCoroutine, before any tick, and several expected counts
 * rely on that. Tests that provoke a logged error announce it through ExpectedErrors first.
 */
using System.Collections;

namespace Engine.Tests;

public class TimedSequenceTests : EngineFixture
{
    sealed class Host : MonoBehaviour
    {
        /// <summary>
        /// Entries have the form text@frame, so one comparison checks both the order and the exact
        /// frame.
        /// </summary>
        public readonly List<string> log = new();
        public void Mark(string s) => log.Add($"{s}@{Time.frameCount}");
        /// <summary>
        /// Called by name through Invoke and InvokeRepeating, so it takes no arguments.
        /// </summary>
        public void Ping() => log.Add($"ping@{Time.frameCount}");
    }

    /// <summary>
    /// Creates the host inside a scene and runs one frame, so the host is already live when a test
    /// reads its starting frame.
    /// </summary>
    Host MakeHost()
    {
        Host h = null;
        Scene(() => h = new GameObject("host").AddComponent<Host>());
        Tick();
        return h;
    }

    public static IEnumerable<object[]> Waits()
    {
        // wait, time scale, frames at 60 fps until it resumes
        yield return new object[] { "one frame", 1f, 1 };
        yield return new object[] { "scaled 1s", 1f, 60 };
        yield return new object[] { "scaled 1s", 0.5f, 120 };
        // At this scale a scaled second would take 600,000 frames; resuming after 60 shows that
        // the real-time wait ignores the time scale.
        yield return new object[] { "realtime 1s", 0.0001f, 60 };
        yield return new object[] { "realtime 1s", 1f, 60 };
        // Even a wait of zero gives up the current frame and resumes in the next one.
        yield return new object[] { "zero seconds", 1f, 1 };
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_after_the_expected_number_of_frames(string wait, float timeScale, int frames)
    {
        var h = MakeHost();
        Time.timeScale = timeScale;
        int started = Time.frameCount;
        // Stays -1 if the sequence never resumes or an unknown wait name throws inside it; the
        // difference below is then negative and the range check fails.
        int resumed = -1;
        IEnumerator Seq()
        {
            yield return wait switch
            {
                "one frame" => null,
                "scaled 1s" => new WaitForSeconds(1f),
                "realtime 1s" => new WaitForSecondsRealtime(1f),
                "zero seconds" => new WaitForSeconds(0f),
                _ => throw new ArgumentException(wait),
            };
            resumed = Time.frameCount;
        }
        h.StartCoroutine(Seq());
        Tick(frames + 5);
        // One frame late is accepted, but not one frame early: for 60 expected frames, 60 and 61
        // pass.
        Assert.InRange(resumed - started, frames, frames + 1);
    }

    [Fact]
    public void A_scaled_wait_at_the_pause_time_scale_holds_while_a_real_time_wait_goes_on()
    {
        var h = MakeHost();
        Time.timeScale = 0.0001f;
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(2f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(2f); realDone = true; }
        h.StartCoroutine(Scaled());
        h.StartCoroutine(Real());
        // Ten real seconds are 600 frames, but only 10 * 0.0001 = 0.001 scaled seconds, far short
        // of the 2 the scaled wait needs.
        Tick(60 * 10);
        Assert.True(realDone);
        Assert.False(scaledDone);
        // The held wait was not dropped: at normal speed the same sequence finishes within two
        // seconds plus one frame.
        Time.timeScale = 1f;
        Tick(60 * 2 + 1);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Nested_sequences_run_in_order_and_a_started_one_can_be_awaited()
    {
        var h = MakeHost();
        IEnumerator Inner(string tag) { h.Mark(tag + " in"); yield return null; h.Mark(tag + " out"); }
        IEnumerator Outer()
        {
            h.Mark("start");
            yield return Inner("nested");
            yield return h.StartCoroutine(Inner("awaited"));
            h.Mark("end");
        }
        int f = Time.frameCount;
        h.StartCoroutine(Outer());
        Tick(5);
        // Only the two "yield return null" steps cost a frame. Entering a nested sequence,
        // starting an awaited one and returning to the outer one happen within the same frame, so
        // six entries span just f to f + 2.
        Assert.Equal(new[] { $"start@{f}", $"nested in@{f}", $"nested out@{f + 1}", $"awaited in@{f + 1}", $"awaited out@{f + 2}", $"end@{f + 2}" }, h.log);
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_its_condition_holds()
    {
        var h = MakeHost();
        bool flag = false, done = false;
        IEnumerator Seq() { yield return new WaitUntil(() => flag); done = true; }
        h.StartCoroutine(Seq());
        Tick(10);
        Assert.False(done);
        // The flag changes between ticks, so a single further frame must be enough to notice it.
        flag = true;
        Tick();
        Assert.True(done);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("StopAllCoroutines")]
    public void A_sequence_stops_with_its_object(string how)
    {
        var h = MakeHost();
        int steps = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        h.StartCoroutine(Forever());
        Tick(3);
        switch (how)
        {
            case "deactivate": h.gameObject.SetActive(false); break;
            case "destroy": Object.Destroy(h.gameObject); break;
            default: h.StopAllCoroutines(); break;
        }
        // One frame lets the stop take effect, including the destruction, before the step count is
        // noted.
        Tick();
        int at = steps;
        // Reactivating the object must not bring the sequence back. The check on RunningSequences
        // adds that it was removed and not merely paused.
        if (how == "deactivate") h.gameObject.SetActive(true);
        Tick(5);
        Assert.Equal(at, steps);
        Assert.Equal(0, Rt.RunningSequences);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_does_not_stop_its_sequences()
    {
        var h = MakeHost();
        int steps = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        h.StartCoroutine(Forever());
        h.enabled = false;
        Tick(3);
        // One step inside StartCoroutine plus one for each of the three ticks. Only the component
        // is disabled here; its object stays active.
        Assert.Equal(4, steps);
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_object_is_refused_with_an_error()
    {
        ExpectedErrors = 1;
        var h = MakeHost();
        h.gameObject.SetActive(false);
        // A refused start returns null instead of a handle, besides logging the error announced
        // above.
        Assert.Null(h.StartCoroutine(Empty()));
        static IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void A_delayed_call_survives_deactivation_but_not_destruction()
    {
        var h = MakeHost();
        h.Invoke(nameof(Host.Ping), 1f);
        h.gameObject.SetActive(false);
        RunSeconds(1.1f);
        // The call came due at 1 s although the object was inactive. The same count after the
        // second half shows that the call pending at destruction never ran.
        Assert.Single(h.log);

        h.gameObject.SetActive(true);
        h.Invoke(nameof(Host.Ping), 1f);
        Object.Destroy(h.gameObject);
        RunSeconds(1.1f);
        Assert.Single(h.log);
    }

    [Fact]
    public void Delayed_calls_run_in_scaled_time_repeat_and_cancel()
    {
        var h = MakeHost();
        h.InvokeRepeating(nameof(Host.Ping), 0.5f, 0.5f);
        RunSeconds(2.01f);
        // Pings are due at 0.5, 1.0, 1.5 and 2.0 s; the extra 0.01 s makes sure the last one is
        // included.
        Assert.Equal(4, h.log.Count);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        h.CancelInvoke(nameof(Host.Ping));
        RunSeconds(1f);
        Assert.Equal(4, h.log.Count);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void Invoking_a_missing_method_logs_an_error()
    {
        ExpectedErrors = 1;
        var h = MakeHost();
        h.Invoke("NoSuchMethod", 0f);
        // No tick comes before this check, so the name has to be looked up at the call, not when
        // the delay ends.
        Assert.Contains(Errors, e => e.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_sequence_that_throws_is_logged_and_ends_without_stopping_others()
    {
        ExpectedErrors = 1;
        var h = MakeHost();
        int other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        h.StartCoroutine(Bad());
        h.StartCoroutine(Good());
        Tick(3);
        // Bad throws in the first tick, yet Good still makes its first step at the start and one
        // more in each of the three ticks.
        Assert.Equal(4, other);
        Assert.Contains(Errors, e => e.Contains("bad step"));
    }
}
