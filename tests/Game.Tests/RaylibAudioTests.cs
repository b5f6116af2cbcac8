using System.Runtime;
using System.Runtime.InteropServices;
using Engine.Raylib;

namespace Game.Tests;

/// <summary>
/// The raylib backend on a real playback device. Test machines have no sound card, so the sound library is
/// pointed at its null output (which takes the samples and drops them) before the device is first opened; raylib
/// then mixes exactly as it would for speakers, and what it reports playing can be checked against the engine.
/// </summary>
public class RaylibAudioTests : SoundFixture
{
    const string SystemConfig = "/usr/share/alsa/alsa.conf";
    static readonly bool NullOutput = PointAtNullOutput();

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    static bool PointAtNullOutput()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(SystemConfig)) return false;
        string path = Path.Combine(Path.GetTempPath(), $"null-sound-output-{Environment.ProcessId}.conf");
        File.WriteAllText(path, $"<{SystemConfig}>\npcm.!default {{ type null }}\nctl.!default {{ type hw card 0 }}\n");
        return SetEnv("ALSA_CONFIG_PATH", path, 1) == 0;
    }

    RaylibAudio Open()
    {
        Assert.True(NullOutput, "this machine has no sound library configuration to point at a null output");
        var backend = Assert.IsType<RaylibAudio>(RaylibAudio.Install(Rt));
        Assert.Same(backend, Rt.Audio.Backend);
        return backend;
    }

    // The null output takes samples as fast as raylib mixes them, so a one-shot may have run out in raylib's eyes
    // long before the engine's clock says so; raylib's own view is checked on streams, which wait for their refills.

    [Fact]
    public void What_raylib_plays_follows_the_source_through_play_pause_pitch_listener_and_stop()
    {
        var raylib = Open();
        AudioSource a = null;
        Scene(() =>
        {
            a = new GameObject("speaker").AddComponent<AudioSource>();
            a.playOnAwake = false;
            a.loop = true;
            a.clip = Clip(5, "song");
        });
        Tick();
        a.Play();
        Tick();
        Assert.Equal(1, raylib.SoundingVoiceCount);

        a.Pause();
        Assert.Equal(0, raylib.SoundingVoiceCount);
        Tick(30);
        Assert.Equal(0, raylib.SoundingVoiceCount);
        a.UnPause();
        Assert.Equal(1, raylib.SoundingVoiceCount);

        a.time = 2.5f;
        a.volume = 0.3f;
        a.mute = true;
        a.mute = false;
        a.pitch = 0f;                                  // a held play head is a paused voice to raylib
        Assert.Equal(0, raylib.SoundingVoiceCount);
        a.pitch = 1.5f;
        Assert.Equal(1, raylib.SoundingVoiceCount);
        AudioListener.pause = true;
        Assert.Equal(0, raylib.SoundingVoiceCount);
        AudioListener.pause = false;
        Assert.Equal(1, raylib.SoundingVoiceCount);
        Tick(600);                                     // round the loop twice, the stream refilled every frame
        Assert.Equal(1, raylib.SoundingVoiceCount);

        a.Stop();
        Assert.Equal(0, raylib.SoundingVoiceCount);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void Music_streams_from_the_clips_own_samples_through_collections_and_new_samples_while_a_float_clip_streams_from_a_copy()
    {
        var raylib = Open();
        Scene(() => SoundSetup.CreateSoundManager());
        var m = soundManager.instance;
        var menu = m.backgroundMusicClips[0].clips[0];
        var gameplay = m.backgroundMusicClips[1].clips[0];
        Assert.Equal(WavSampleFormat.Pcm16, menu.sampleFormat);
        foreach (var music in new[] { menu, gameplay, menu })
        {
            m.playMusicSound(music, 1f);
            for (int i = 0; i < 6; i++)
            {
                Tick(20);
                GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            }
            Assert.Equal(1, raylib.SoundingVoiceCount);
            Assert.Equal(0, raylib.StreamCopyBytes);
        }

        // New samples while the loop sounds: the sounding voice keeps the old ones, the next play takes the new.
        var song = AudioClip.Create("song", 44100, 2, 44100, WavSampleFormat.Pcm16);
        m.playMusicSound(song, 1f);
        Tick(5);
        song.SetData(new float[2000], 100);
        Tick(30);
        Assert.Equal(1, raylib.SoundingVoiceCount);
        m.playMusicSound(song, 1f);
        Tick(30);
        Assert.Equal(1, raylib.SoundingVoiceCount);
        Assert.Equal(0, raylib.StreamCopyBytes);

        var floats = Clip(1, "floats");
        m.playMusicSound(floats, 1f);
        Tick(5);
        Assert.Equal(1, raylib.SoundingVoiceCount);
        Assert.Equal(WavFile.EncodedSize(floats, WavSampleFormat.Float32), raylib.StreamCopyBytes);
        m.stopMusicSound();
    }

    [Fact]
    public void One_shots_end_on_the_engine_clock_pause_in_raylib_and_their_sounds_go_back_to_the_pool()
    {
        var raylib = Open();
        var beep = Clip(0.5, "beep");
        AudioSource a = null;
        Scene(() => { a = new GameObject("speaker").AddComponent<AudioSource>(); a.playOnAwake = false; });
        Tick();
        for (int round = 0; round < 20; round++)
        {
            a.PlayOneShot(beep);
            a.PlayOneShot(beep, 0.5f);
            Tick(10);
            a.Pause();
            Assert.Equal(0, raylib.SoundingVoiceCount);
            Tick(30);
            a.UnPause();
            Tick(19);
            Assert.True(a.isPlaying);
            Tick();
            Assert.False(a.isPlaying);
            Assert.Equal(0, raylib.SoundingVoiceCount);
        }
        Assert.Equal(2, raylib.LoadedVoiceCount);      // two aliases, reused every round
        Object.Destroy(beep);
        Tick();
        Assert.Equal(0, raylib.LoadedClipCount);
        Assert.Equal(0, raylib.LoadedVoiceCount);
    }

    [Fact]
    public void The_sound_manager_on_raylib_reuses_its_voices_and_allocates_nothing_once_warm()
    {
        var raylib = Open();
        Scene(() => SoundSetup.CreateSoundManager());
        var m = soundManager.instance;
        m.playMusicSound(m.backgroundMusicClips[0].clips[0], 1f);
        var names = ClipLibrary.EffectNames;
        void Frame(int i)
        {
            if (i % 3 == 0) m.playEffectSound(names[i / 3 % names.Length]);
            Tick();
        }
        // Twice over, so the seam between two runs (where the last effects of one still sound) is warm too.
        for (int run = 0; run < 2; run++)
            for (int i = 0; i < 330; i++) Frame(i);
        int loaded = raylib.LoadedVoiceCount;
        Assert.InRange(loaded, names.Length + 1, names.Length + 1 + 5 * names.Length);

        long allocated = long.MaxValue;
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 330; i++) Frame(i);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.Equal(loaded, raylib.LoadedVoiceCount);
        Assert.True(m.musicSource.isPlaying);
        Assert.InRange(raylib.SoundingVoiceCount, 1, 6);
    }
}
