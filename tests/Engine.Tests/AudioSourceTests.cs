/*
 * Drives AudioSource through playing, pausing, stopping, seeking and losing its clip or object,
 * and checks the result on the source and in the silent backend's list of voices. Source builds a
 * speaker in a scene and ticks once before handing it over. Time moves only by Tick on a virtual
 * clock, 60 frames to the second unless SetFps changes it, so the tests can name the exact frame
 * on which a clip ends. A source has one main voice, which time refers to, and any number of
 * one-shot voices; isPlaying covers both kinds.
 */
namespace Engine.Tests;

public class AudioSourceTests : EngineFixture
{
    /// <summary>
    /// The cast throws if the runtime was set up with another backend, since the tests need the
    /// voice list that this one exposes.
    /// </summary>
    SilentAudioBackend Backend => (SilentAudioBackend)Rt.Audio.Backend;

    /// <summary>
    /// The length is rounded to whole samples at 44100 Hz, so 0.25 s is 11025 samples.
    /// </summary>
    static AudioClip Clip(double seconds, string name = "clip") => AudioClip.Create(name, (int)Math.Round(seconds * 44100), 1, 44100);

    /// <summary>
    /// Play on awake is off here unless asked for, because a source otherwise starts by itself when
    /// enabled. The fields are set inside the scene callback so that they are in place before the
    /// first tick.
    /// </summary>
    AudioSource Source(AudioClip clip = null, bool playOnAwake = false, bool loop = false)
    {
        AudioSource s = null;
        Scene(() =>
        {
            s = new GameObject("speaker").AddComponent<AudioSource>();
            s.clip = clip;
            s.playOnAwake = playOnAwake;
            s.loop = loop;
        });
        Tick();
        return s;
    }

    /// <summary>
    /// Step is the length of a frame in seconds, so 50 fps gives 0.02.
    /// </summary>
    void SetFps(int fps) => ((VirtualClock)Rt.Clock).Step = 1.0 / fps;

    [Theory]
    [InlineData(0.5, 60, 1f, 1f)]
    [InlineData(0.5, 60, 1f, 0.0001f)]   // the game's pause keeps the music going
    [InlineData(0.5, 60, 1f, 0f)]
    [InlineData(0.5, 30, 1f, 1f)]
    [InlineData(1.0, 60, 2f, 1f)]        // twice as fast: half a second
    [InlineData(0.25, 50, 0.5f, 1f)]     // half as fast: half a second
    public void A_clip_sounds_for_its_length_divided_by_pitch_in_unscaled_time(double seconds, int fps, float pitch, float timeScale)
    {
        var s = Source(Clip(seconds));
        SetFps(fps);
        Tick();
        Time.timeScale = timeScale;
        s.pitch = pitch;
        s.Play();
        // A clip of 0.25 s at pitch 0.5 and 50 fps takes 25 frames: still sounding after 24, over
        // after 25. The time scale is left out of the sum on purpose, as even a scale of 0 must
        // not hold the clip.
        int frames = (int)Math.Round(seconds / pitch * fps);
        Tick(frames - 1);
        Assert.True(s.isPlaying);
        // Time is the position in the clip, not the time elapsed: at pitch 2, 29 frames of 1/60 s
        // put it at 0.9667 s.
        Assert.Equal((frames - 1) / (double)fps * pitch, s.time, 4);
        Tick();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.Equal(0, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        var s = Source(Clip(0.5), loop: true);
        s.Play();
        Tick(100);
        Assert.True(s.isPlaying);
        // 100 frames are 1.6667 s, which is three whole rounds of 0.5 s and 0.1667 s into the
        // fourth.
        Assert.Equal(100 / 60.0 % 0.5, s.time, 4);
        Assert.True(Backend.ActiveVoices()[0].loop);
        // Clearing loop must reach the voice already sounding, or the clip would go round again
        // instead of ending 20 frames later.
        s.loop = false;
        Assert.False(Backend.ActiveVoices()[0].loop);
        Tick(20);   // 0.1667 + 0.3333 reaches the end
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_each_other_and_the_source_plays_until_the_last_ends()
    {
        var main = Clip(0.5, "main");
        var longShot = Clip(1.0, "long");
        var shortShot = Clip(0.25, "short");
        var s = Source(main);
        s.Play();
        s.PlayOneShot(longShot);
        Tick(10);
        s.PlayOneShot(shortShot);
        s.PlayOneShot(shortShot);
        // The main voice, the long one-shot and two voices of the same short clip: playing a clip
        // again adds a voice and does not restart the first.
        Assert.Equal(4, Backend.ActiveVoiceCount);
        Tick(15);   // the short ones end at 10 + 15
        Assert.Equal(0, Backend.CountVoices(shortShot));
        Tick(5);    // the main clip ends at 30
        Assert.Equal(0, Backend.CountVoices(main));
        // Time goes back to 0 with the end of the main clip, although the source still counts as
        // playing because of the long one-shot.
        Assert.Equal(0f, s.time);
        Assert.True(s.isPlaying);
        Tick(29);
        Assert.True(s.isPlaying);
        Tick();     // the long one-shot ends at 60
        Assert.False(s.isPlaying);
        Assert.Equal(0, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void Stop_ends_the_main_clip_and_every_one_shot()
    {
        var s = Source(Clip(2));
        s.Play();
        s.PlayOneShot(Clip(2));
        s.PlayOneShot(Clip(2));
        Tick(5);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, Backend.ActiveVoiceCount);
        Assert.Equal(0, Rt.Audio.SoundingSourceCount);
        // 200 frames outlast the 120 of each clip, so a voice that was only held or restarted
        // would show up.
        Tick(200);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_holds_every_voice_where_it_is_and_UnPause_goes_on_from_there()
    {
        var s = Source(Clip(0.5));
        var shot = Clip(1.0);
        s.Play();
        s.PlayOneShot(shot);
        Tick(10);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.All(Backend.ActiveVoices(), v => Assert.True(v.paused));
        float held = s.time;
        // The wait is longer than both clips, so a play head still moving under the pause would
        // have ended its voice.
        Tick(300);
        Assert.Equal(held, s.time);
        Assert.Equal(2, Backend.ActiveVoiceCount);
        s.UnPause();
        Assert.True(s.isPlaying);
        Assert.All(Backend.ActiveVoices(), v => Assert.False(v.paused));
        Tick(20);   // the main clip had 20 frames left
        Assert.Equal(1, Backend.ActiveVoiceCount);
        Tick(30);   // the one-shot had 50 left
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// Pause holds the voices that exist when it is called, not the source as a whole. The later
    /// one-shot therefore runs its 30 frames, and the main clip goes on from frame 5 afterwards.
    /// </summary>
    [Fact]
    public void A_one_shot_started_while_paused_sounds_and_UnPause_leaves_it_alone()
    {
        var s = Source(Clip(1));
        s.Play();
        Tick(5);
        s.Pause();
        s.PlayOneShot(Clip(0.5));
        Assert.True(s.isPlaying);
        Tick(30);
        Assert.False(s.isPlaying);    // the one-shot is over; the main clip is still held
        s.UnPause();
        Assert.True(s.isPlaying);
        Assert.Equal(5 / 60.0, s.time, 4);
    }

    /// <summary>
    /// Each text must match a case of the switch below; one without a case would leave the looping
    /// source playing and fail the test.
    /// </summary>
    public static TheoryData<string> SilencingActions => new() { "disable component", "deactivate object", "deactivate parent", "destroy object", "destroy component" };

    [Theory]
    [MemberData(nameof(SilencingActions))]
    public void Disabling_or_deactivating_or_destroying_the_source_stops_it(string action)
    {
        AudioSource s = null;
        GameObject parent = null;
        Scene(() =>
        {
            parent = new GameObject("parent");
            var go = new GameObject("speaker");
            go.transform.SetParent(parent.transform);
            s = go.AddComponent<AudioSource>();
            // The source starts by itself here, without Play, because playOnAwake is left at its
            // default.
            s.clip = Clip(2);
            s.loop = true;
        });
        Tick();
        Assert.True(s.isPlaying);   // plays when enabled
        s.PlayOneShot(Clip(2));
        Tick(3);
        switch (action)
        {
            case "disable component": s.enabled = false; break;
            case "deactivate object": s.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": Object.Destroy(s.gameObject); break;
            case "destroy component": Object.Destroy(s); break;
        }
        // The frame lets a requested destruction take effect before the checks. After it,
        // isPlaying must still answer false on the destroyed component.
        Tick();
        Assert.False(s.isPlaying);
        Assert.Equal(0, Backend.ActiveVoiceCount);
        Assert.Equal(0, Rt.Audio.SoundingSourceCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_on_awake_plays_whenever_the_source_becomes_enabled(bool playOnAwake)
    {
        var s = Source(Clip(0.2), playOnAwake);
        Assert.Equal(playOnAwake, s.isPlaying);
        // The clip lasts 12 frames, so after 20 it is over and any sound found later comes from
        // enabling the source again.
        Tick(20);
        Assert.False(s.isPlaying);
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        // No frame passes between enabling and this check: the clip starts within the call that
        // enables the source.
        Assert.Equal(playOnAwake, s.isPlaying);
        s.enabled = false;
        s.enabled = true;
        Assert.Equal(playOnAwake, s.isPlaying);
    }

    /// <summary>
    /// Values outside the range are clamped on setting, so the getter returns the volume really
    /// used.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    public void Volume_is_kept_between_0_and_1(float set, float expected)
    {
        var s = Source(Clip(1));
        s.volume = set;
        Assert.Equal(expected, s.volume);
    }

    [Fact]
    public void Volume_and_mute_reach_sounding_voices_at_once_and_one_shots_are_scaled()
    {
        var s = Source(Clip(1));
        var shot = Clip(1, "shot");
        s.volume = 0.8f;
        s.Play();
        s.PlayOneShot(shot, 0.5f);
        // A one-shot's volume is the source volume times its own scale, 0.8 * 0.5 = 0.4. The scale
        // has to be kept with the voice, since a later source volume of 0.5 must give 0.25.
        Assert.Equal(new[] { 0.8f, 0.4f }, Backend.ActiveVoices().Select(v => v.volume).ToArray());
        s.volume = 0.5f;
        Assert.Equal(new[] { 0.5f, 0.25f }, Backend.ActiveVoices().Select(v => v.volume).ToArray());
        s.mute = true;
        Assert.All(Backend.ActiveVoices(), v => Assert.Equal(0f, v.volume));
        Tick(10);
        // Muting sets the voices to volume 0 but leaves the play head running, so the time after
        // 10 frames is the same as without it.
        Assert.True(s.isPlaying);
        Assert.Equal(10 / 60.0, s.time, 4);
        s.mute = false;
        Assert.Equal(new[] { 0.5f, 0.25f }, Backend.ActiveVoices().Select(v => v.volume).ToArray());
    }

    [Fact]
    public void A_new_clip_ends_the_old_main_clip_but_not_the_one_shots()
    {
        var s = Source(Clip(1));
        s.Play();
        s.PlayOneShot(Clip(1));
        // Assigning a clip ends the main voice and does not start the new clip; that takes another
        // Play.
        s.clip = Clip(1);
        Assert.Equal(1, Backend.ActiveVoiceCount);
        Assert.Equal(0f, s.time);
        s.Play();
        Assert.Equal(2, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void Setting_the_time_seeks_the_main_clip_or_sets_where_the_next_play_starts()
    {
        var s = Source(Clip(1));
        s.time = 0.75f;
        s.Play();
        Assert.Equal(0.75, Backend.ActiveVoices()[0].startSeconds, 6);
        Tick(14);
        Assert.True(s.isPlaying);
        Tick();   // 0.75 + 15 frames = 1.0
        Assert.False(s.isPlaying);
        s.Play();
        Assert.Equal(0f, s.time);   // the start time was used once
        Tick(6);
        // On a sounding clip the same setter moves the voice at once: from 0.5 s the 1 s clip has
        // 30 frames left.
        s.time = 0.5f;
        Assert.Equal(0.5, Backend.ActiveVoices()[0].startSeconds, 6);
        Tick(30);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// The clip's length itself is already outside, since the last valid position lies before the
    /// end. A refused time leaves the play head at 0.1 s, where 6 frames had brought it.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    [InlineData(float.NaN)]
    public void A_time_outside_the_clip_is_refused_with_a_warning(float t)
    {
        var s = Source(Clip(1));
        s.Play();
        Tick(6);
        s.time = t;
        Assert.Equal(0.1f, s.time, 4);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("outside the clip"));
    }

    [Fact]
    public void Playing_a_disabled_source_or_nothing_warns_and_plays_nothing()
    {
        var s = Source();
        s.Play();
        s.PlayOneShot(null);
        s.clip = Clip(1);
        s.enabled = false;
        s.Play();
        s.PlayOneShot(Clip(1));
        Assert.False(s.isPlaying);
        Assert.Equal(0, Backend.ActiveVoiceCount);
        // One warning for each call that could not play: Play without a clip, PlayOneShot with
        // null, and both again on the disabled source.
        Assert.Equal(4, Logs.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("AudioSource on 'speaker'")));
    }

    [Fact]
    public void Destroying_a_clip_ends_every_voice_playing_it()
    {
        var doomed = Clip(2, "doomed");
        var kept = Clip(2, "kept");
        var s = Source(doomed);
        s.Play();
        s.PlayOneShot(doomed);
        s.PlayOneShot(kept);
        Object.Destroy(doomed);
        Tick();
        Assert.Equal(1, Backend.ActiveVoiceCount);
        Assert.Same(kept, Backend.ActiveVoices()[0].clip);
        Assert.True(s.clip == null);
        // The one-shot of the other clip keeps the source playing after its main clip is gone.
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_source_that_survives_a_scene_load_keeps_playing_and_the_others_stop()
    {
        AudioSource kept = null, lost = null;
        Scene(() =>
        {
            kept = new GameObject("kept").AddComponent<AudioSource>();
            kept.clip = Clip(5);
            Object.DontDestroyOnLoad(kept.gameObject);
            lost = new GameObject("lost").AddComponent<AudioSource>();
            lost.clip = Clip(5);
        }, "First");
        Tick(30);
        Assert.True(kept.isPlaying && lost.isPlaying);
        Scene(() => { }, "Second");
        Tick(30);
        Assert.True(kept.isPlaying);
        Assert.False(lost.isPlaying);
        // 30 frames before the load and 30 after it make 1 s, so the load neither restarts the
        // clip nor moves its play head.
        Assert.Equal(1.0, kept.time, 3);
        Assert.Equal(1, Backend.ActiveVoiceCount);
    }
}
