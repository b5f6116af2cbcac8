/*
 * Tests the sound manager on its own: effects rotating over five sources, music ducked while an
 * effect plays, stored volumes, survival across scenes and allocation. Most tests make a manager
 * with Manager or SoundSetup, call it directly and step frames with Tick, then read its public
 * fields or the voices in the silent backend. The slider tests boot to the main menu instead.
 * Ducking runs on two flags: soundIntensityDown lowers the music frame by frame, and
 * soundIntensityUp, set when the effect's time is over, raises it again. Volumes stored in
 * PlayerPrefs must be written before the manager is made if its defaults are to reflect them.
 */
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// Frame counts in these tests rest on 60 frames a second at time scale 1, so a clip of 0.5 seconds
/// lasts 30 ticks.
/// </summary>
public class SoundManagerTests : SoundFixture
{
    /// <summary>
    /// The scene action assigns m while the scene loads, and one frame then passes, so the manager
    /// comes back already started. The low value is the level the music is ducked to.
    /// </summary>
    soundManager Manager(float low, params soundManager.effectClipsData[] effects)
    {
        soundManager m = null;
        Scene(() => m = Build(low, effects));
        Tick();
        return m;
    }

    /// <summary>
    /// Builds the manager inside the current scene, so it has to run from a scene action. The
    /// looping music defaults to a 10-second clip, with a factor of 1 that leaves volumes easy to
    /// compare.
    /// </summary>
    static soundManager Build(float low, soundManager.effectClipsData[] effects, AudioClip music = null)
    {
        var go = new GameObject("soundManager");
        var musicObject = new GameObject("musicSource");
        musicObject.transform.SetParent(go.transform);
        var source = musicObject.AddComponent<AudioSource>();
        source.loop = true;
        source.playOnAwake = false;
        var m = go.AddComponent<soundManager>();
        m.musicSource = source;
        m.musicVolumeLowIntensity = low;
        m.effectClips = effects;
        m.backgroundMusicClips = new[]
        {
            new soundManager.backgroundMusicClipsData { clips = new[] { music ?? Clip(10, "music") }, maxVolum = 1f },
        };
        return m;
    }

    /// <summary>
    /// With no clips given, the entry gets an empty array rather than null, which the test of an
    /// empty entry relies on.
    /// </summary>
    static soundManager.effectClipsData Effect(string name, params AudioClip[] clips) => new() { name = name, clips = clips, maxVolum = 1f };

    void StartMusic(soundManager m, float factor = 1f) => m.playMusicSound(m.backgroundMusicClips[0].clips[0], factor);

    // ----- creation -----

    [Fact]
    public void The_first_manager_survives_scene_loads_and_makes_five_silent_effect_sources()
    {
        var m = Manager(0.3f);
        Assert.Same(m, soundManager.instance);
        Assert.Equal("DontDestroyOnLoad", m.gameObject.scene.name);
        Assert.Equal(new[] { "EffectSource_00", "EffectSource_01", "EffectSource_02", "EffectSource_03", "EffectSource_04" },
            m.effectSources.Select(s => s.gameObject.name));
        Assert.All(m.effectSources, s =>
        {
            Assert.Same(m.transform, s.transform.parent);
            Assert.False(s.loop);
            Assert.False(s.playOnAwake);
            Assert.False(s.isPlaying);
        });
        Assert.Equal(0, m.effectSourceNumber);
        // Stays 0 until music is started; playMusicSound then fills it with the factor it was
        // given.
        Assert.Equal(0f, m.musicVolumeCurrentClip);
    }

    /// <summary>
    /// A null leaves the key unwritten, and the manager then falls back to 1 for that volume.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f, 1f)]
    [InlineData(0.4f, 0.7f, 0.4f, 0.7f)]
    [InlineData(0f, 0f, 0f, 0f)]   // a stored 0.0 is a volume, not a missing key
    public void The_default_volumes_come_from_the_stored_volumes(float? music, float? effects, float expectMusic, float expectEffects)
    {
        if (music is float mv) PlayerPrefs.SetFloat("MusicVolume", mv);
        if (effects is float ev) PlayerPrefs.SetFloat("GameVolume", ev);
        var m = Manager(0.3f);
        Assert.Equal(expectMusic, m.defaultMusicVolume);
        Assert.Equal(expectEffects, m.defaultvolume);
    }

    // ----- effects -----

    [Fact]
    public void Six_quick_effects_go_round_the_five_sources_and_the_sixth_cuts_off_the_first()
    {
        var first = Clip(2, "first");
        var sixth = Clip(0.1, "sixth");
        var m = Manager(0.3f,
            Effect("e0", first), Effect("e1", Clip(1)), Effect("e2", Clip(1)), Effect("e3", Clip(1)), Effect("e4", Clip(1)), Effect("e5", sixth));
        // The plays take sources 0 to 4 and then 0 again, so the counter ends at 1 and the
        // 2-second clip on source 0 is replaced.
        for (int i = 0; i < 6; i++) m.playEffectSound("e" + i);
        Assert.Equal(1, m.effectSourceNumber);
        Assert.Equal(0, Backend.CountVoices(first));
        Assert.Equal(1, Backend.CountVoices(sixth));
        Assert.All(m.effectSources, s => Assert.True(s.isPlaying));
        Tick(6);   // the sixth clip is over; the first would still have been playing
        Assert.False(m.effectSources[0].isPlaying);
        Assert.All(m.effectSources.Skip(1), s => Assert.True(s.isPlaying));
        // Source 0 is idle by now, yet the play goes to source 1, which is busy: the rotation
        // follows the counter and does not look for a free source.
        m.playEffectSound("e1");
        Assert.True(m.effectSources[1].isPlaying);
        Assert.Equal(2, m.effectSourceNumber);
    }

    /// <summary>
    /// Names match exactly, so a different case or a trailing space is unknown. A miss must leave
    /// the rotation and the ducking untouched.
    /// </summary>
    [Theory]
    [InlineData("ButtonClick")]
    [InlineData("buttonclick")]
    [InlineData("buttonClick ")]
    [InlineData("")]
    public void An_unknown_name_is_logged_and_plays_nothing(string name)
    {
        var m = Manager(0.3f, Effect("buttonClick", Clip(0.1)));
        StartMusic(m);
        m.playEffectSound(name);
        Assert.Equal("no sfx found with name: " + name, Assert.Single(Infos, l => l.StartsWith("no sfx")));
        Assert.Equal(1, Backend.ActiveVoiceCount);   // only the music
        Assert.Equal(0, m.effectSourceNumber);
        Assert.False(m.soundIntensityDown);
    }

    [Fact]
    public void Two_entries_with_the_same_name_play_one_clip_each_on_successive_sources_and_duck_twice()
    {
        var a = Clip(0.5, "a");
        var b = Clip(1.0, "b");
        var m = Manager(0.3f, Effect("buttonClick", a), Effect("other", Clip(1)), Effect("buttonClick", b));
        // The search does not stop at the first match, so one call uses two sources and starts two
        // waits.
        m.playEffectSound("buttonClick");
        Assert.Equal(2, m.effectSourceNumber);
        Assert.Equal(1, Backend.CountVoices(a));
        Assert.Equal(1, Backend.CountVoices(b));
        Assert.True(m.effectSources[0].isPlaying && m.effectSources[1].isPlaying);
        Assert.True(m.soundIntensityDown);
        var raised = new List<int>();
        for (int f = 1; f <= 70; f++)
        {
            Tick();
            // Clearing the flag after noting the frame lets the second raise be seen: the
            // 0.5-second clip gives frame 30 and the 1-second clip frame 60.
            if (m.soundIntensityUp) { raised.Add(f); m.soundIntensityUp = false; }
        }
        Assert.Equal(new[] { 30, 60 }, raised);
    }

    [Fact]
    public void Each_play_draws_one_of_the_entry_clips_at_random()
    {
        var clips = new[] { Clip(0.1, "x"), Clip(0.1, "y"), Clip(0.1, "z") };
        var m = Manager(0.3f, Effect("hit", clips));
        var counts = new int[3];
        for (int i = 0; i < 300; i++)
        {
            m.playEffectSound("hit");
            for (int k = 0; k < 3; k++) counts[k] += Backend.CountVoices(clips[k]);
            // Silences the clip before the next draw; otherwise voices from earlier rounds would
            // be counted again and the sum would pass 300.
            m.StopAllSoundEffects();
        }
        Assert.Equal(300, counts.Sum());
        // An even draw gives about 100 each with a standard deviation near 8, so a margin of 30
        // rarely fails by chance but still catches a clear bias.
        Assert.All(counts, c => Assert.InRange(c, 70, 130));
    }

    [Fact]
    public void An_entry_without_clips_is_an_error_and_plays_nothing()
    {
        // The name is found but has nothing to play, which is reported as an error and not as the
        // info line for an unknown name.
        var m = Manager(0.3f, Effect("empty"));
        m.playEffectSound("empty");
        ExpectedErrors = 1;
        Assert.Contains("'empty' has no clips", Assert.Single(Errors));
        Assert.DoesNotContain(Infos, l => l.StartsWith("no sfx"));
        Assert.Equal(0, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void The_effect_volume_is_the_effects_volume_times_the_entry_factor()
    {
        PlayerPrefs.SetFloat("GameVolume", 0.5f);
        var clip = Clip(1);
        var m = Manager(0.3f, new soundManager.effectClipsData { name = "e", clips = new[] { clip }, maxVolum = 0.8f });
        m.playEffectSound("e");
        // 0.5 stored times 0.8 for the entry gives 0.4, checked on the source and again on the
        // voice the backend really plays.
        Assert.Equal(0.4f, m.effectSources[0].volume, 5);
        Assert.Equal(0.4f, Backend.ActiveVoices().Single(v => v.clip == clip).volume, 5);
    }

    // ----- ducking -----

    [Fact]
    public void An_effect_lowers_the_music_step_by_step_to_the_ducked_level_and_raises_it_back_after_the_effect()
    {
        var m = Manager(0.3f, Effect("long", Clip(1)));
        StartMusic(m);
        Tick();
        m.playEffectSound("long");
        var volumes = new List<float>();
        for (int f = 0; f < 120; f++) { Tick(); volumes.Add(m.musicSource.volume); }

        int down = volumes.FindIndex(v => v <= 0.3f);
        // From 1 down to 0.3 in steps of 0.05 takes 14 frames, which is index 13. Float rounding
        // can leave the volume a hair above 0.3 and cost one more step, ending near 0.25.
        Assert.InRange(down, 13, 14);
        for (int f = 1; f <= down; f++) Assert.Equal(0.05f, volumes[f - 1] - volumes[f], 4);
        Assert.False(m.soundIntensityDown);
        Assert.All(volumes.Skip(down).Take(59 - down), v => Assert.Equal(volumes[down], v));   // held until the effect ends
        int top = volumes.FindIndex(v => v >= 1f);
        // The 1-second effect ends at frame 60, so raising starts at index 60. At 0.03 a frame,
        // 0.3 to 1 needs 24 steps and 0.25 to 1 needs 25, hence index 83 or 84.
        Assert.InRange(top, 60 + 23, 60 + 24);                                                    // raising starts the frame after it ends
        Assert.Equal(0.03f, volumes[61] - volumes[60], 4);
        Assert.False(m.soundIntensityUp);
        Assert.All(volumes.Skip(top), v => Assert.Equal(volumes[top], v));
    }

    [Fact]
    public void After_a_short_effect_the_raise_comes_first_and_the_music_stays_at_its_level()
    {
        var m = Manager(0.3f, Effect("click", Clip(0.05)));
        StartMusic(m);
        Tick();
        m.playEffectSound("click");
        // The clip lasts 3 frames, far fewer than the 14 the lowering needs, so the raise arrives
        // while the lowering is unfinished and both flags are set.
        Tick(3);
        Assert.True(m.soundIntensityUp && m.soundIntensityDown);
        float before = m.musicSource.volume;
        Tick();
        Assert.Equal(before + 0.03f, m.musicSource.volume, 4);   // raising wins while both are set
        Tick(120);
        Assert.False(m.soundIntensityUp || m.soundIntensityDown);
        // The lowering that was cut short is not resumed after the raise. The upper bound allows
        // for the last step, which can overshoot 1 by less than 0.03.
        Assert.InRange(m.musicSource.volume, 1f, 1.03f);
    }

    [Fact]
    public void An_effect_played_while_the_music_rises_again_ducks_it_and_the_music_still_comes_back()
    {
        var m = Manager(0.3f, Effect("click", Clip(0.05)), Effect("long", Clip(0.5)));
        StartMusic(m);
        Tick();
        m.playEffectSound("long");
        // The long effect lasts 30 frames, so after 40 the music has been rising for about ten of
        // the roughly 24 steps it needs and the click starts part way up.
        Tick(40);
        m.playEffectSound("click");   // the long one's raise is still to come
        Tick(5);
        Assert.True(m.soundIntensityDown);
        Tick(150);
        Assert.False(m.soundIntensityUp || m.soundIntensityDown);
        Assert.InRange(m.musicSource.volume, 1f, 1.03f);
        // A further duck must still work afterwards, which shows that the overlap left no state
        // behind that blocks the ramp.
        m.setMusicSourceIntensity(0.1f);
        Tick(150);
        Assert.InRange(m.musicSource.volume, 1f, 1.03f);
    }

    /// <summary>
    /// The ramp runs only for a stored volume above 0.03: exactly 0.03 freezes it, and 0.031 lets
    /// it move.
    /// </summary>
    [Theory]
    [InlineData(0.03f, false)]
    [InlineData(0.01f, false)]
    [InlineData(0f, false)]
    [InlineData(0.031f, true)]
    public void A_stored_music_volume_of_003_or_less_freezes_the_ramp_and_its_flags(float stored, bool moves)
    {
        PlayerPrefs.SetFloat("MusicVolume", stored);
        var m = Manager(0f, Effect("e", Clip(0.5)));
        StartMusic(m);
        // Set by hand to a level far from either end, so that any ramp step would show.
        m.musicSource.volume = 0.5f;
        m.playEffectSound("e");
        // The effect takes 30 frames, so after 40 its raise has been requested too, and a frozen
        // ramp holds both flags.
        Tick(40);
        Assert.Equal(moves, m.musicSource.volume != 0.5f);
        if (moves) return;
        Assert.True(m.soundIntensityDown && m.soundIntensityUp);
        // Written straight to the store, with no call to the manager. The ramp moves on the next
        // frame, so it reads the stored value each time and not the default taken at creation.
        PlayerPrefs.SetFloat("MusicVolume", 0.5f);
        Tick();
        Assert.Equal(0.53f, m.musicSource.volume, 4);
    }

    /// <summary>
    /// The factor counts twice for the raise. Starting at 0.5 sets the base to 1 * 0.5 = 0.5, and
    /// the raise then aims at that base times the factor, 0.5 * 0.5 = 0.25.
    /// </summary>
    [Fact]
    public void A_music_start_at_factor_half_plays_at_half_and_the_raise_stops_at_a_quarter()
    {
        PlayerPrefs.SetFloat("MusicVolume", 1f);
        var m = Manager(0.1f, Effect("e", Clip(1)));
        StartMusic(m, 0.5f);
        Assert.Equal(0.5f, m.musicSource.volume);
        Assert.Equal(0.5f, m.defaultMusicVolume);
        Assert.Equal(0.5f, m.musicVolumeCurrentClip);
        Assert.True(m.musicSource.isPlaying);
        m.playEffectSound("e");
        Tick(150);
        Assert.False(m.soundIntensityUp || m.soundIntensityDown);
        Assert.InRange(m.musicSource.volume, 0.25f, 0.28f);
        StartMusic(m, 0.5f);   // the base compounds with every start
        Assert.Equal(0.25f, m.musicSource.volume);
    }

    /// <summary>
    /// Each pair of rows runs the same length through both entry points, since an effect and a
    /// direct call must wait equally long. For 0 seconds, Clip still makes one sample, so the
    /// effect has something to play.
    /// </summary>
    public static TheoryData<string, float, float> DuckCases => new()
    {
        { "effect", 0.5f, 1f },
        { "sequence", 0.5f, 1f },
        { "effect", 0.3f, 0.5f },
        { "sequence", 0.3f, 0.5f },
        { "effect", 0f, 1f },
        { "sequence", 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(DuckCases))]
    public void The_raise_after_an_effect_comes_when_a_timed_sequence_would_resume(string path, float seconds, float timeScale)
    {
        var m = Manager(0.3f, Effect("e", Clip(seconds)));
        Tick();
        Time.timeScale = timeScale;
        if (path == "effect") m.playEffectSound("e");
        else m.setMusicSourceIntensity(seconds);
        Assert.True(m.soundIntensityDown);
        int frames = 0;
        // The cap turns a raise that never comes into a failed comparison instead of an endless
        // loop.
        while (!m.soundIntensityUp && frames < 1000) { Tick(); frames++; }
        // The wait follows scaled time: 0.3 seconds at half speed is 0.3 * 60 / 0.5 = 36 frames.
        // The small subtraction keeps float error from rounding that up to 37, and the minimum of
        // 1 covers 0 seconds, where the raise still needs a frame.
        int expected = Math.Max(1, (int)Math.Ceiling(seconds * 60 / timeScale - 1e-3));
        Assert.Equal(expected, frames);
    }

    [Theory]
    [InlineData("effect")]
    [InlineData("sequence")]
    public void The_raise_is_held_back_while_the_game_is_paused_and_dropped_when_the_manager_is_deactivated(string path)
    {
        var m = Manager(0.3f, Effect("e", Clip(0.1)));
        Time.timeScale = 0.0001f;
        if (path == "effect") m.playEffectSound("e"); else m.setMusicSourceIntensity(0.1f);
        // 600 frames at this scale advance the game clock by only 0.001 seconds, well short of the
        // 0.1 the raise waits for.
        Tick(600);
        Assert.False(m.soundIntensityUp);
        // Deactivating drops the pending wait and reactivating does not bring it back, so a full
        // second at normal speed still brings no raise.
        m.gameObject.SetActive(false);
        m.gameObject.SetActive(true);
        Time.timeScale = 1f;
        Tick(60);
        Assert.False(m.soundIntensityUp);
    }

    // ----- volumes -----

    /// <summary>Boots to the main menu, whose start hands the manager its sliders and plays the menu music.</summary>
    MenuController MainMenu()
    {
        Boot();
        RunUntilScene("MainMenu", 40);
        Tick();
        return Object.FindObjectOfType<MenuController>();
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0f)]
    [InlineData(0.75f)]
    public void The_effects_slider_is_stored_and_used_for_the_next_effect_but_not_one_already_playing(float value)
    {
        var menu = MainMenu();
        var m = soundManager.instance;
        // Read before the play, the counter is the index of the source about to be used; the play
        // then moves it on.
        int k = m.effectSourceNumber;
        m.playEffectSound("levelComplete");
        var playing = m.effectSources[k];
        menu.volumeSlider.value = value;   // its change list calls the handlers, as a drag would
        // The default of -1 lies outside the volume range, so a value that was never stored cannot
        // pass, not even for 0.
        Assert.Equal(value, PlayerPrefs.GetFloat(ProgressKeys.GameVolume, -1f));
        Assert.Equal(value, m.defaultvolume);
        // An effect takes its volume when it starts, so a later slider move reaches only the next
        // one.
        Assert.Equal(1f, playing.volume);
        Assert.True(playing.isPlaying);
        k = m.effectSourceNumber;
        m.playEffectSound("levelComplete");
        Assert.Equal(value, m.effectSources[k].volume);
    }

    /// <summary>
    /// The slider value is stored as it is and the music's factor is applied only on output: 0.8
    /// with factor 0.5 is kept as 0.8 and heard at 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.8f, 0.5f, 0.4f)]
    public void The_music_slider_is_stored_and_applied_to_the_music_at_once(float value, float factor, float expected)
    {
        var menu = MainMenu();
        var m = soundManager.instance;
        StartMusic(m, factor);
        menu.musicSlider.value = value;
        Assert.Equal(value, PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, -1f));
        Assert.Equal(value, m.defaultMusicVolume);
        Assert.Equal(expected, m.musicSource.volume, 5);
        // The music is the looping voice, which tells it apart from effects in the backend.
        Assert.Equal(expected, Backend.ActiveVoices().Single(v => v.loop).volume, 5);
    }

    [Fact]
    public void The_volume_handlers_without_a_menu_say_so_and_store_nothing()
    {
        // The built scene has no menu, so the handlers find no sliders to read; each logs an error
        // and leaves the stored volumes alone.
        var m = Manager(0.3f);
        m.OnVolumeChange();
        m.OnMusicVolumeChange();
        ExpectedErrors = 2;
        Assert.All(Errors, e => Assert.Contains("no MenuController", e));
        Assert.False(PlayerPrefs.HasKey(ProgressKeys.GameVolume) || PlayerPrefs.HasKey(ProgressKeys.MusicVolume));
    }

    // ----- persistence -----

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_itself_and_the_first_keeps_its_music_going()
    {
        Rt.AddScene("First", () => SoundSetup.CreateSoundManager());
        Rt.AddScene("Later", () => SoundSetup.CreateSoundManager());
        Rt.LoadSceneNow("First");
        var first = soundManager.instance;
        first.playMusicSound(first.backgroundMusicClips[0].clips[0], 1f);
        Tick(30);
        Engine.SceneManagement.SceneManager.LoadScene("Later");
        Tick(30);
        Assert.Same(first, soundManager.instance);
        Assert.Single(Object.FindObjectsOfType<soundManager>());
        Assert.Equal(6, Object.FindObjectsOfType<AudioSource>().Length);
        Assert.True(first.musicSource.isPlaying);
        // 30 frames before the load and 30 after make exactly 1 second, so the music neither
        // paused nor restarted while the scene changed.
        Assert.Equal(1.0, first.musicSource.time, 3);
        first.playEffectSound("buttonClick");
        Assert.True(first.effectSources[0].isPlaying);
    }

    // ----- allocation -----

    [Fact]
    public void Playing_effects_and_running_the_ramp_allocate_nothing_in_steady_state()
    {
        Scene(() => SoundSetup.CreateSoundManager());
        var m = soundManager.instance;
        m.playMusicSound(m.backgroundMusicClips[0].clips[0], 1f);
        // Cycles through the effect names, so over 400 frames the plays, the rotation and the
        // ducking of the whole set are exercised.
        void Frame(int i)
        {
            m.playEffectSound(ClipLibrary.EffectNames[i % ClipLibrary.EffectNames.Length]);
            Rt.Tick();
        }
        // A warm-up, so that one-time allocations such as compilation and buffer growth fall
        // outside the measured runs.
        for (int i = 0; i < 400; i++) Frame(i);

        // A collection started by another thread can shift this thread's counter once; a real allocation in the
        // play or the ramp shows in every attempt, so the cleanest of three attempts decides.
        long frames = long.MaxValue, ramp = long.MaxValue;
        // The bitwise or is 0 only when both results are 0, so the loop ends early after a clean
        // attempt and otherwise keeps the lowest count of each.
        for (int attempt = 0; attempt < 3 && (frames | ramp) != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 400; i++) Frame(i);
            frames = Math.Min(frames, GC.GetAllocatedBytesForCurrentThread() - before);

            before = GC.GetAllocatedBytesForCurrentThread();
            // Update is called directly and the flags are set again before each call, so the ramp
            // never settles: one call in three raises and the other two lower.
            for (int i = 0; i < 1000; i++) { m.soundIntensityUp = i % 3 == 0; m.soundIntensityDown = true; m.Update(); }
            ramp = Math.Min(ramp, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal((0L, 0L), (frames, ramp));
    }
}
