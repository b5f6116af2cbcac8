namespace Game.Tests;

/// <summary>The music a player hears across pause, restart and home, in the real build.</summary>
public class GameplayMusicTests : GameFixture
{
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
