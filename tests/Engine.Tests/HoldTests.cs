/*
 * Checks what stands still and what goes on while an owner holds the runtime, and how focus,
 * sound, scene loads and the script driver behave around a hold. The constructor builds one scene
 * with a Game that counts its hooks, a Layer marked to run while held, and a music source, then
 * runs a frame. Tests take a hold with Rt.Hold, advance frames, and end it with Rt.Release using
 * the same owner object. The frame rate is the fixture's 60, so 120 frames are two seconds of real
 * time.
 */
using System.Collections;
using System.Text.Json;
using Engine.Automation;

namespace Engine.Tests;

/// <summary>A held game (a full-screen layer over it): its frames, game time and sound stand still, what runs while held goes on.</summary>
public class HoldTests : EngineFixture
{
    public sealed class Game : MonoBehaviour
    {
        public int updates, lateUpdates, fixedUpdates, starts;
        public readonly List<string> focus = new();
        public bool scaledDone, realDone, framesDone;
        public override void Start() => starts++;
        public override void Update() => updates++;
        public override void LateUpdate() => lateUpdates++;
        public override void FixedUpdate() => fixedUpdates++;
        public override void OnApplicationFocus(bool f) => focus.Add("focus:" + f);
        public override void OnApplicationPause(bool p) => focus.Add("pause:" + p);
        public IEnumerator Scaled() { yield return new WaitForSeconds(1f); scaledDone = true; }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realDone = true; }
        /// <summary>
        /// Needs 30 resumed frames to finish, so the flag tells whether coroutines of this object
        /// were advanced.
        /// </summary>
        public IEnumerator Frames() { for (int i = 0; i < 30; i++) yield return null; framesDone = true; }
    }

    /// <summary>
    /// This attribute is what sets Layer apart from Game: the same hook and the same coroutine go
    /// on under a hold here and stop there.
    /// </summary>
    [RunsWhileHeld]
    public sealed class Layer : MonoBehaviour
    {
        public int updates;
        public bool framesDone;
        public override void Update() => updates++;
        public IEnumerator Frames() { for (int i = 0; i < 30; i++) yield return null; framesDone = true; }
    }

    Game _game;
    Layer _layer;
    AudioSource _music;
    /// <summary>
    /// Identifies the holder; Release must be given the same object that was passed to Hold.
    /// </summary>
    readonly object _owner = new();

    public HoldTests()
    {
        Scene(() =>
        {
            _game = new GameObject("game").AddComponent<Game>();
            _layer = new GameObject("layer").AddComponent<Layer>();
            _music = new GameObject("music").AddComponent<AudioSource>();
            // 44100 * 60 samples at 44100 Hz make a 60 second clip, so the music cannot run out
            // within a test.
            _music.clip = AudioClip.Create("tune", 44100 * 60, 1, 44100);
        });
        // Gets Start and the first frame over with, so tests begin with a running scene.
        Tick();
    }

    [Fact]
    public void While_held_the_game_stands_still_and_what_runs_while_held_goes_on_then_all_resumes()
    {
        _music.Play();
        Tick(10);
        _game.StartCoroutine(_game.Scaled());
        _game.StartCoroutine(_game.Real());
        _game.StartCoroutine(_game.Frames());
        _layer.StartCoroutine(_layer.Frames());
        // Baselines are read after the coroutines are started and just before the hold, so any
        // later difference comes from the held frames.
        int updates = _game.updates, late = _game.lateUpdates, fixedUp = _game.fixedUpdates, layerUpdates = _layer.updates;
        float time = Time.time, unscaled = Time.unscaledTime, music = _music.time;
        double real = Time.realtimeSinceStartupAsDouble;
        int frame = Time.frameCount;

        Rt.Hold(_owner);
        Assert.True(Rt.IsHeld);
        // 120 frames would be enough for each of the coroutines to finish, so a flag still false
        // afterwards means that its wait was stopped.
        Tick(120);

        Assert.Equal((updates, late, fixedUp), (_game.updates, _game.lateUpdates, _game.fixedUpdates));
        Assert.Equal(layerUpdates + 120, _layer.updates);
        Assert.Equal(time, Time.time);
        Assert.Equal(unscaled, Time.unscaledTime);
        Assert.Equal(0f, Time.deltaTime);
        // 120 frames / 60 per second = 2.0 seconds, compared to three decimals. The frame count
        // also moves on, while the scaled and unscaled clocks do not.
        Assert.Equal(real + 2.0, Time.realtimeSinceStartupAsDouble, 3);
        Assert.Equal(frame + 120, Time.frameCount);
        Assert.False(_game.scaledDone);
        Assert.False(_game.framesDone);
        Assert.True(_game.realDone, "a real-time wait goes on under the hold");
        Assert.True(_layer.framesDone);
        Assert.Equal(music, _music.time);
        Assert.True(VoicePaused(), "the music's voice is paused");

        Assert.True(Rt.Release(_owner));
        Assert.False(Rt.IsHeld);
        Assert.False(VoicePaused());
        // RunSeconds loops until the scaled clock advances, so it must come after the release;
        // under a hold it would never end. 1.1 seconds is about 66 frames: past the one second
        // wait, the 30 frame coroutine and the 60 updates checked below.
        RunSeconds(1.1f);
        Assert.True(_game.scaledDone);
        Assert.True(_game.framesDone);
        Assert.True(_game.updates > updates + 60);
        Assert.True(_music.time > music + 1f);
    }

    [Fact]
    public void Holding_takes_the_focus_and_releasing_gives_it_back_unless_the_platform_lost_it_meanwhile()
    {
        Rt.Hold(_owner);
        Rt.Hold(_owner);   // a second hold of the same owner is one hold
        // One pair of messages, focus before pause, although Hold was called twice.
        Assert.Equal(new[] { "focus:False", "pause:True" }, _game.focus);
        Assert.False(Rt.Focused);
        Rt.SetFocus(true);   // the window regains focus while covered: still covered
        Assert.False(Rt.Focused);
        // The platform loses focus while the hold already hides it, so no new message is sent.
        // After the release the runtime stays unfocused and the list still has two entries; the
        // messages of return come only with the next SetFocus(true).
        Rt.SetFocus(false);
        Rt.Release(_owner);
        Assert.False(Rt.Focused);
        Assert.Equal(2, _game.focus.Count);
        Rt.SetFocus(true);
        Assert.True(Rt.Focused);
        Assert.Equal(new[] { "focus:False", "pause:True", "focus:True", "pause:False" }, _game.focus);
        // The single release above ended both Hold calls of this owner, so there is nothing left
        // to release and the answer is false.
        Assert.False(Rt.Release(_owner));
    }

    [Fact]
    public void Two_owners_hold_until_both_release_and_sound_paused_by_the_game_stays_paused()
    {
        _music.Play();
        // Set before the hold, so two separate reasons keep the voice paused; releasing the hold
        // removes only one of them.
        AudioListener.pause = true;
        var other = new object();
        Rt.Hold(_owner);
        Rt.Hold(other);
        Rt.Release(_owner);
        Assert.True(Rt.IsHeld);
        Rt.Release(other);
        Assert.True(VoicePaused(), "the game's own listener pause outlasts the hold");
        AudioListener.pause = false;
        Assert.False(VoicePaused());
    }

    [Fact]
    public void Behaviours_made_while_held_start_when_the_hold_ends_and_a_scene_load_waits_for_it()
    {
        Rt.AddScene("Next", () => new GameObject("next"));
        Rt.Hold(_owner);
        // Added under the hold, so its Start must not run during the five frames below, although
        // they are ticked.
        var late = new GameObject("late").AddComponent<Game>();
        // The load is only requested here: the active scene is still "Built", the fixture's
        // default name, after five held frames, and becomes "Next" in the first frame after the
        // release.
        Engine.SceneManagement.SceneManager.LoadScene("Next");
        Tick(5);
        Assert.Equal(0, late.starts);
        Assert.Equal("Built", Engine.SceneManagement.SceneManager.GetActiveScene().name);
        Rt.Release(_owner);
        Tick();
        Assert.Equal("Next", Engine.SceneManagement.SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_driver_keeps_counting_frames_and_real_time_while_held_and_time_shows_game_time_standing_still()
    {
        var output = new StringWriter();
        var driver = new ScriptDriver(Rt, output);
        Rt.Hold(_owner);
        // Four commands give four answers: index 0 is the first time, 3 the last. Between them
        // pass 30 frames and 2 seconds, that is 30 + 120 = 150 frames or 2.5 seconds of real time.
        driver.Run(new StringReader("time\nframes 30\nwait 2\ntime\n"));
        // Each output line is parsed as JSON, and only those with an "op" property are kept, so
        // other output does not shift the indexes used below.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.TryGetProperty("op", out _)).ToList();
        var before = lines[0].GetProperty("value");
        var after = lines[3].GetProperty("value");
        Assert.Equal(before.GetProperty("time").GetDouble(), after.GetProperty("time").GetDouble());
        Assert.Equal(before.GetProperty("unscaledTime").GetDouble(), after.GetProperty("unscaledTime").GetDouble());
        Assert.Equal(before.GetProperty("realtime").GetDouble() + 2.5, after.GetProperty("realtime").GetDouble(), 2);
        Assert.Equal(before.GetProperty("frame").GetInt32() + 150, after.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void A_focus_set_by_the_driver_holds_until_set_again_while_the_window_keeps_its_focus()
    {
        var output = new StringWriter();
        var driver = new ScriptDriver(Rt, output);
        // The backend reports focus throughout, so the ten frames after "focus false" show that
        // its report does not override what the driver set.
        Assert.True(Rt.Input.FocusedByBackend);
        driver.Run(new StringReader("focus false\nframes 10\n"));
        Assert.False(Rt.Focused);
        Assert.Equal(new[] { "focus:False", "pause:True" }, _game.focus);
        driver.Run(new StringReader("focus true\nframes 2\n"));
        Assert.True(Rt.Focused);
        Assert.Equal(new[] { "focus:False", "pause:True", "focus:True", "pause:False" }, _game.focus);
    }

    /// <summary>
    /// Reads the state from the silent backend of the headless runtime; with another backend the
    /// cast throws.
    /// </summary>
    bool VoicePaused()
    {
        var backend = (SilentAudioBackend)Rt.Audio.Backend;
        // All is true for an empty list, so the count check is needed to make "no voice at all"
        // answer false.
        return backend.ActiveVoices().All(v => v.paused) && backend.ActiveVoices().Count > 0;
    }
}
