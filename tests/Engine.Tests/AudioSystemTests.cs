/*
 * Checks what the audio system does across sources: the listener's pause and volume, the move to
 * another backend, and the absence of allocations per frame. Sources builds a scene of sources
 * that start playing by themselves, so most tests need no Play call. The results are read from the
 * silent backend's voices, listed with the main voice of a source ahead of the one-shots it starts
 * later.
 */
namespace Engine.Tests;

public class AudioSystemTests : EngineFixture
{
    SilentAudioBackend Backend => (SilentAudioBackend)Rt.Audio.Backend;

    static AudioClip Clip(double seconds) => AudioClip.Create("clip", (int)Math.Round(seconds * 44100), 1, 44100);

    /// <summary>
    /// Each source gets a clip of its own, so counting the voices of one clip counts one source. No
    /// tick is made here: the sources already sound at time 0 when this returns.
    /// </summary>
    AudioSource[] Sources(int count, double seconds)
    {
        var r = new AudioSource[count];
        Scene(() =>
        {
            for (int i = 0; i < count; i++)
            {
                r[i] = new GameObject("s" + i).AddComponent<AudioSource>();
                r[i].clip = Clip(seconds);
            }
        });
        return r;
    }

    [Fact]
    public void The_runtime_has_an_audio_system_with_the_silent_backend_and_finds_sources_by_type()
    {
        Sources(3, 1);
        Assert.IsType<SilentAudioBackend>(Rt.Audio.Backend);
        Assert.Equal(3, Object.FindObjectsOfType<AudioSource>().Length);
        Assert.Equal(3, Rt.Audio.SoundingSourceCount);
    }

    [Fact]
    public void The_listener_pause_holds_every_play_head_and_silences_without_stopping()
    {
        var s = Sources(2, 0.5);
        s[1].Pause();
        Tick(6);
        AudioListener.pause = true;
        Assert.All(Backend.ActiveVoices(), v => Assert.True(v.paused));
        Tick(100);
        Assert.True(s[0].isPlaying);
        // The 6 frames before the pause put the play head at 0.1 s, and 100 more must not move it.
        // Of the 30 frames the clip lasts, 24 remain for the end of the test.
        Assert.Equal(0.1f, s[0].time, 4);
        s[0].PlayOneShot(Clip(1));
        Assert.True(Backend.ActiveVoices()[^1].paused);   // new voices start held too
        AudioListener.pause = false;
        var voices = Backend.ActiveVoices();
        Assert.False(voices[0].paused);
        Assert.True(voices[1].paused);                    // paused by its source, still paused
        Assert.False(voices[2].paused);
        Tick(24);
        Assert.Equal(0, Backend.CountVoices(s[0].clip));
    }

    /// <summary>
    /// The clamped value must show both on the listener and in the backend, so the two cannot drift
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void The_listener_volume_is_the_backend_master_volume(float set, float expected)
    {
        AudioListener.volume = set;
        Assert.Equal(expected, AudioListener.volume);
        Assert.Equal(expected, Backend.MasterVolume);
    }

    [Fact]
    public void A_new_backend_takes_over_sounding_voices_where_they_are()
    {
        var s = Sources(1, 1)[0];
        s.loop = true;
        s.PlayOneShot(Clip(1), 0.5f);
        // This holds the main voice and the first one-shot at 0 before any frame has passed. The
        // second one-shot starts after it and runs, which gives the new backend both held and
        // moving voices to take over.
        s.Pause();
        s.PlayOneShot(Clip(1));
        Tick(30);
        var old = Backend;
        var next = new SilentAudioBackend();
        Rt.Audio.UseBackend(next);
        Assert.Equal(0, old.ActiveVoiceCount);
        var voices = next.ActiveVoices();
        Assert.Equal(3, voices.Count);
        Assert.Equal(new[] { VoiceKind.Main, VoiceKind.OneShot, VoiceKind.OneShot }, voices.Select(v => v.kind));
        Assert.Equal(new[] { 0.0, 0.0, 0.5 }, voices.Select(v => Math.Round(v.startSeconds, 4)));
        Assert.Equal(new[] { true, true, false }, voices.Select(v => v.paused));
        Assert.True(voices[0].loop);
        Assert.Equal(0.5f, voices[1].volume);
        Tick(30);
        // The running one-shot was handed over at 0.5 s of 1 s and ends after 30 more frames; the
        // two held voices stay.
        Assert.Equal(2, next.ActiveVoiceCount);
    }

    [Fact]
    public void Frames_with_sounding_sources_and_effect_plays_allocate_nothing()
    {
        var s = Sources(20, 2);
        var shot = Clip(0.1);
        foreach (var src in s) src.loop = true;
        Tick(120);
        // Calls the audio update directly instead of ticking, so that allocations elsewhere in the
        // engine are not counted.
        void Frame(int i)
        {
            var src = s[i % 20];
            src.PlayOneShot(shot, 0.5f);
            src.volume = (i % 10) / 10f;
            if (i % 3 == 0) { s[(i + 7) % 20].Stop(); s[(i + 7) % 20].Play(); }
            Rt.Audio.BeforeUpdate();
        }
        // An unmeasured round first, so that one-time costs such as growing buffers are paid
        // before counting begins.
        for (int i = 0; i < 600; i++) Frame(i);

        // A collection started by another test thread can shift this thread's counter once; a real
        // per-frame allocation shows in every attempt, so the cleanest of three attempts decides.
        var per = new long[601];
        var where = new System.Text.StringBuilder();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // per[i] is the thread's byte counter before frame i and per[600] the one after the
            // last, so the difference of two neighbours is what one frame allocated.
            for (int i = 0; i < 600; i++) { per[i] = GC.GetAllocatedBytesForCurrentThread(); Frame(i); }
            per[600] = GC.GetAllocatedBytesForCurrentThread();
            if (per[600] == per[0]) break;
        }
        // The text is built only after measuring, because appending to it allocates.
        for (int i = 0; i < 600; i++) if (per[i + 1] != per[i]) where.Append(i).Append(':').Append(per[i + 1] - per[i]).Append(' ');
        Assert.True(per[600] == per[0], $"{per[600] - per[0]} bytes allocated, by frame: {where}");
    }
}
