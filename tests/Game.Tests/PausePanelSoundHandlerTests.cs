/*
 * Checks that PausePanelSoundHandler silences what is playing when the pause dialog opens and
 * restores just that when it closes. BuildLevel creates the sound manager, four scene speakers and
 * the inactive dialog, then starts music, radio and an effect and lets half a second pass. Pause
 * and Resume imitate the dialog's sequence of sound switch, activation and time scale. The
 * handler's lists carry the state between those two calls, and the tests compare them with
 * WerePlaying and the backend's voices.
 */
namespace Game.Tests;

public class PausePanelSoundHandlerTests : SoundFixture
{
    // A gameplay scene as the pause dialog meets it: the surviving manager with music and an effect going, a
    // looping scene sound, and sources that are enabled but silent, disabled, or on an inactive object.
    soundManager _manager;
    AudioSource _radio, _idle, _disabled, _hidden;
    PausePanelSoundHandler _handler;

    void BuildLevel()
    {
        Scene(() =>
        {
            _manager = SoundSetup.CreateSoundManager();
            _radio = Speaker("radio", Clip(10, "radio"), loop: true);
            _idle = Speaker("idle", Clip(1, "idle"));
            _disabled = Speaker("disabled", Clip(1, "disabled"));
            _disabled.enabled = false;
            _hidden = Speaker("hidden", Clip(1, "hidden"));
            _hidden.gameObject.SetActive(false);
            var dialog = new GameObject("PauseDialog");
            _handler = dialog.AddComponent<PausePanelSoundHandler>();
            dialog.SetActive(false);
        });
        Tick();
        _manager.playMusicSound(_manager.backgroundMusicClips[0].clips[0], 1f);
        _radio.Play();
        // Being the first effect played, it lands in effect source 0, which Effect0 and
        // WerePlaying rely on.
        _manager.playEffectSound("levelComplete");   // two seconds long
        Tick(30);
    }

    static AudioSource Speaker(string name, AudioClip clip, bool loop = false)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    AudioSource Effect0 => _manager.effectSources[0];
    AudioSource[] WerePlaying => new[] { _manager.musicSource, Effect0, _radio };

    void Pause()
    {
        _handler.gameObject.SetActive(true);
        _handler.TurnSoundOnOff(false);
        // Game time almost stops, yet audio is not slowed by it: sounds started after this point
        // still run at normal speed.
        Time.timeScale = 0.0001f;
    }

    void Resume()
    {
        _handler.TurnSoundOnOff(true);
        _handler.gameObject.SetActive(false);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Pause_holds_exactly_the_playing_sources_and_resume_lets_them_go_on_from_where_they_were()
    {
        BuildLevel();
        Pause();

        Assert.Equal(WerePlaying.ToHashSet(), _handler.EnabledAudioSources.ToHashSet());
        // enabled is a number on this handler, the count of sources it holds, not the on/off flag
        // Unity components have under that name.
        Assert.Equal(3, _handler.enabled);
        // FindObjectsOfType leaves out inactive objects, so _hidden is absent from both sets.
        // Comparing as sets also ignores order and duplicates.
        Assert.Equal(Object.FindObjectsOfType<AudioSource>().ToHashSet(), _handler.AllAudioSources.ToHashSet());
        Assert.All(WerePlaying, s => Assert.False(s.isPlaying));
        Assert.All(Backend.ActiveVoices(), v => Assert.True(v.paused));
        float musicAt = _manager.musicSource.time, radioAt = _radio.time;

        Tick(600);   // ten seconds with the dialog open
        Assert.All(WerePlaying, s => Assert.False(s.isPlaying));
        Assert.Equal(musicAt, _manager.musicSource.time);
        Assert.Equal(radioAt, _radio.time);

        Resume();
        Assert.All(WerePlaying, s => Assert.True(s.isPlaying));
        // Resume empties both lists and the count, so a later pause starts from nothing.
        Assert.Empty(_handler.AllAudioSources);
        Assert.Empty(_handler.EnabledAudioSources);
        Assert.Equal(0, _handler.enabled);
        Tick(60);
        Assert.Equal(musicAt + 1f, _manager.musicSource.time, 3);
        Assert.Equal(radioAt + 1f, _radio.time, 3);
        // The two-second effect had half a second behind it at the pause; it ends after the rest.
        Assert.True(Effect0.isPlaying);
        // The effect played 0.5 s before the pause and 1 s after it; these 30 frames use up the
        // last half second of its two.
        Tick(30);
        Assert.False(Effect0.isPlaying);
        Assert.True(_manager.musicSource.isPlaying && _radio.isPlaying);
        Assert.All(new[] { _idle, _disabled, _hidden }, s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void A_button_sound_on_the_open_dialog_plays_through_and_resume_leaves_it_alone()
    {
        BuildLevel();
        Pause();
        _manager.playEffectSound("buttonClick");
        var click = _manager.effectSources[1];
        Assert.True(click.isPlaying);
        Tick(5);   // the click is 0.07 s: it ends while the game is paused
        Assert.False(click.isPlaying);
        // The coin sound is expected in source 2 although the click in source 1 has ended. It
        // starts after the pause was taken, so the handler has no record of it and Resume must not
        // touch it.
        _manager.playEffectSound("coinCount");
        var coin = _manager.effectSources[2];
        Resume();
        Assert.DoesNotContain(coin, WerePlaying);
        Assert.True(coin.isPlaying);
        Tick(30);
        Assert.False(coin.isPlaying);   // 0.36 s from its start, pause or not
    }

    [Fact]
    public void A_source_paused_or_stopped_before_the_dialog_opens_stays_so_after_it_closes()
    {
        BuildLevel();
        _radio.Pause();
        Pause();
        Assert.DoesNotContain(_radio, _handler.EnabledAudioSources);
        Resume();
        Assert.False(_radio.isPlaying);
        Assert.True(_manager.musicSource.isPlaying);
        // UnPause works only on a paused source, so this shows that the handler left the radio
        // paused rather than stopping it.
        _radio.UnPause();
        Assert.True(_radio.isPlaying);
    }

    [Fact]
    public void A_second_pause_adds_the_sources_again_but_remembers_each_paused_one_once()
    {
        BuildLevel();
        Pause();
        int found = _handler.AllAudioSources.Count;
        // This second call finds the same sources and appends them again, doubling the full list.
        // The three held ones no longer report playing by then, so their count stays at 3.
        _handler.TurnSoundOnOff(false);
        Assert.Equal(2 * found, _handler.AllAudioSources.Count);
        Assert.Equal(3, _handler.EnabledAudioSources.Count);
        Assert.Equal(3, _handler.enabled);
        Resume();
        Assert.All(WerePlaying, s => Assert.True(s.isPlaying));
    }

    [Fact]
    public void A_remembered_source_destroyed_while_paused_is_skipped_on_resume()
    {
        BuildLevel();
        Pause();
        Object.Destroy(_radio.gameObject);
        // Destroy takes effect at the end of the frame, so a tick is needed before Resume meets
        // the dead entry still in its list.
        Tick();
        Resume();
        Assert.True(_manager.musicSource.isPlaying);
        Assert.True(Effect0.isPlaying);
        // Music and effect are the two voices running again; the radio's voice went with its
        // object.
        Assert.Equal(2, Backend.ActiveVoices().Count(v => !v.paused));
    }

    [Fact]
    public void Leaving_the_level_while_paused_keeps_the_surviving_music_held_until_the_menu_plays_it_again()
    {
        BuildLevel();
        Pause();
        Time.timeScale = 1f;   // restart and home reset the time scale but not the sound
        // Loading the next scene takes the dialog and its handler away, so nothing is left to
        // resume the held sources.
        Scene(() => new GameObject("menu"), "Next");
        Tick(60);
        Assert.Same(_manager, soundManager.instance);
        Assert.False(_manager.musicSource.isPlaying || Effect0.isPlaying);
        // The level's radio went with its scene; the manager's music and effect are held where they were.
        Assert.Equal(2, Backend.ActiveVoiceCount);
        Assert.All(Backend.ActiveVoices(), v => Assert.True(v.paused));
        _manager.playMusicSound(_manager.backgroundMusicClips[0].clips[1], 1f);
        Assert.True(_manager.musicSource.isPlaying);
        // Playing another clip on the held source starts it from the beginning, and the old pause
        // does not carry over.
        Assert.Equal(0f, _manager.musicSource.time);
    }
}
