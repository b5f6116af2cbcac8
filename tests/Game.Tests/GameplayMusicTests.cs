/*
 * Plays the game from boot through the main menu into a gameplay scene and checks what can be
 * heard there. One class reads the play state of the music source before and after a pause, and
 * after resume, restart or home. The other looks at the silent backend's active voices after each
 * frame and gathers clip names in a list. Its asserts read that list, so the frames that matter
 * have to go through `Run`, because a plain `Tick` records nothing.
 */
namespace Game.Tests;

/// <summary>The music a player hears across pause, restart and home, in the real build.</summary>
public class GameplayMusicTests : GameFixture
{
    /// <summary>
    /// Checks that music plays in the menu first, so that silence after the pause can be put down
    /// to the pause. Mode and level are stored before the load because the level is chosen through
    /// these keys.
    /// </summary>
    GamePlayHud EnterLevelWithMusic()
    {
        Boot();
        RunUntilScene("MainMenu", 120);
        Tick(5);
        Assert.True(soundManager.instance.musicSource.isPlaying);
        PlayerPrefs.SetInt(ProgressKeys.Mode, 2);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 0);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
        return Object.FindObjectOfType<GamePlayHud>();
    }

    [Theory]
    [InlineData("OnRestartPressed", "GamePlay 3-New")]
    [InlineData("OnHomePressed", "MainMenu")]
    public void Leaving_a_paused_level_brings_the_music_back_in_the_next_scene(string exit, string next)
    {
        var hud = EnterLevelWithMusic();
        hud.OnPausePressed();
        Tick(2);
        Assert.False(soundManager.instance.musicSource.isPlaying);
        if (exit == "OnRestartPressed") hud.OnRestartPressed(); else hud.OnHomePressed();
        Tick();
        RunUntilScene(next, 60);
        Tick(5);
        // Time scale is global and outlives a scene load, so a pause left in force would show
        // here.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(soundManager.instance.musicSource.isPlaying);
    }

    [Fact]
    public void Resume_still_brings_back_exactly_what_the_pause_silenced()
    {
        var hud = EnterLevelWithMusic();
        hud.OnPausePressed();
        Tick(2);
        Assert.False(soundManager.instance.musicSource.isPlaying);
        hud.OnResumePressed();
        Tick();
        Assert.True(soundManager.instance.musicSource.isPlaying);
    }
}

/// <summary>The effects a player hears while playing, in the real build.</summary>
public class GameplaySoundTests : GameFixture
{
    SilentAudioBackend Backend => (SilentAudioBackend)Rt.Audio.Backend;

    readonly List<string> _heard = new();

    /// <summary>
    /// Samples the voices active at this moment: a clip that starts and ends between two calls is
    /// missed. Each name is kept once, in the order first heard.
    /// </summary>
    void Listen() { foreach (var v in Backend.ActiveVoices()) if (v.clip != null && !_heard.Contains(v.clip.name)) _heard.Add(v.clip.name); }

    void Run(int frames) { for (int i = 0; i < frames; i++) { Rt.Tick(); Listen(); } }

    GamePlayHud Enter(int mode, int index)
    {
        Boot();
        RunUntilScene("MainMenu", 120);
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, index);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
        Listen();
        // Forgets what was heard on entry. A clip still sounding is added again by the next
        // `Listen`.
        _heard.Clear();
        return Object.FindObjectOfType<GamePlayHud>();
    }

    [Theory]
    [InlineData(KeyCode.J, "punch")]
    [InlineData(KeyCode.K, "kick")]
    public void A_punch_or_a_kick_is_heard_as_it_starts(KeyCode key, string clip)
    {
        Enter(2, 0);
        Rt.Input.InjectKey(key, true);
        Run(2);
        Rt.Input.InjectKey(key, false);
        Run(10);
        Assert.Contains(clip, _heard);
    }

    [Fact]
    public void Reaching_a_marker_chimes_winning_plays_the_fanfare_and_failing_the_failed_sound()
    {
        var hud = Enter(2, 0);
        var markers = Object.FindObjectOfType<Game.World.MinimapData>().markers;
        var player = Object.FindObjectOfType<ThirdPerson.PlayerRig>().transform;
        player.position = markers[0].position + Vector3.up * 0.05f;
        Run(4);
        Assert.Contains(ClipLibrary.MarkerReached, _heard);
        Assert.DoesNotContain(ClipLibrary.LevelComplete, _heard);
        hud.ShowFailedDialog();
        // The failed sound comes late: it must be absent 60 frames after the call and present by
        // frame 130.
        Run(60);
        Assert.DoesNotContain(ClipLibrary.LevelFailed, _heard);
        Run(70);
        Assert.Contains(ClipLibrary.LevelFailed, _heard);
        hud.ShowLevelCompleteDialog();
        Run(3);
        Assert.Contains(ClipLibrary.LevelComplete, _heard);
    }
}
