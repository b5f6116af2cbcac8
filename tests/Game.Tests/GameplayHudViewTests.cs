/*
 * Builds the gameplay HUD alone in a scene called HudView and drives it by simulated pointer
 * clicks and keys, checking its dialogs, time scale, sounds, saved progress and requested scene.
 * HudScene comes first in each test: it stores the progress keys, then fills the _hud and _sound
 * fields. Tests then open a dialog, let frames or seconds pass, click a button by its path and
 * read the result from the HUD, PlayerPrefs or currentSceneChangeDetails. The clock moves only
 * when a test ticks, so each wait is sized to the animation or delay it must outlast.
 */
using Engine.UI;

namespace Game.Tests;

public class GameplayHudViewTests : GameplayFixture
{
    GamePlayHud _hud;
    soundManager _sound;

    /// <summary>
    /// Keys are stored before the scene is built, so the HUD sees them from its first frame. The
    /// defaults make the selected level equal to the mode's progress counter, which is the case
    /// where moving on raises both.
    /// </summary>
    void HudScene(int mode = 1, int level = 2, int counter = 2)
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, level);
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(mode), counter);
        Scene(() =>
        {
            _sound = SoundSetup.CreateSoundManager();
            _hud = GamePlayHudView.Build();
        }, "HudView");
        Tick();
    }

    /// <summary>A click as a player makes it, by pointer, on the button at that path under the HUD.</summary>
    void Click(string path)
    {
        var go = Rt.FindAny(path);
        Assert.NotNull(go);
        var gesture = UiAutomation.Click(go.GetComponent<Button>());
        // A gesture that cannot be carried out fails the test with its own error text, so a
        // covered or missing button is told apart from a handler that did nothing.
        Assert.True(gesture.Run(Rt), gesture.Error);
    }

    [Fact]
    public void The_hud_starts_with_only_its_pause_button_and_names_each_button_after_its_operation()
    {
        HudScene();
        Assert.False(_hud.PauseDialog.activeSelf || _hud.LevelComplete.activeSelf || _hud.LevelFail.activeSelf);
        Assert.True(Rt.FindAny("GamePlayHud/OnPausePressed").activeInHierarchy);
        foreach (var path in new[]
        {
            "PauseDialog/card/body/OnResumePressed", "PauseDialog/card/body/OnRestartPressed", "PauseDialog/card/body/OnHomePressed",
            "LevelComplete/card/body/OnNextPressed", "LevelComplete/card/body/OnRestartPressed", "LevelComplete/card/body/OnHomePressed",
            "LevelFail/card/body/OnRestartPressed", "LevelFail/card/body/OnHomePressed",
        })
            Assert.NotNull(Rt.FindAny(path)?.GetComponent<Button>());
        // A failed level offers no way forward, so this button must be absent, not just hidden.
        Assert.Null(Rt.FindAny("LevelFail/card/body/OnNextPressed"));
    }

    [Fact]
    public void Pause_and_resume_by_pointer_freeze_and_restore_the_game_with_a_click_sound_each()
    {
        HudScene();
        var music = PlayingSource("music");
        var click = ClipLibrary.Get(ClipLibrary.ButtonClick);
        var backend = (SilentAudioBackend)Rt.Audio.Backend;
        Click("GamePlayHud/OnPausePressed");
        Assert.True(_hud.PauseDialog.activeSelf);
        // Pausing slows time to a ten-thousandth instead of stopping it, so the test compares with
        // that exact value and not with zero.
        Assert.Equal(0.0001f, Time.timeScale);
        Assert.False(music.isPlaying);
        Assert.Contains(backend.ActiveVoices(), v => v.clip == click && !v.paused);   // its own click is not silenced

        // Sixty frames are one real second, enough for the dialog's pop-in to end before its
        // button is clicked.
        Tick(60);
        Click("PauseDialog/card/body/OnResumePressed");
        Assert.False(_hud.PauseDialog.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(music.isPlaying);
        Assert.Contains(backend.ActiveVoices(), v => v.clip == click && !v.paused);
    }

    [Fact]
    public void The_pause_dialog_pops_in_on_real_time_while_the_game_is_frozen()
    {
        HudScene();
        Click("GamePlayHud/OnPausePressed");
        var card = Rt.FindAny("PauseDialog/card").transform;
        // Caught straight after the click, while the card is still growing. Without this check a
        // card that appeared at full size would pass too.
        Assert.True(card.localScale.x < 1f);
        Tick(20);                                   // a third of a real second; scaled time has hardly moved
        Assert.Equal(1f, card.localScale.x, 3);
    }

    [Fact]
    public void Next_in_the_complete_dialog_moves_to_the_following_level_through_loading()
    {
        HudScene(level: 2, counter: 2);
        _hud.ShowLevelCompleteDialog();
        Tick(2);
        Assert.True(_hud.LevelComplete.activeSelf);
        Assert.Equal("+1000", Rt.FindAny("LevelComplete/card/body/RewardTxtBg/RewardTxt").GetComponent<Text>().text);
        Click("LevelComplete/card/body/OnNextPressed");
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
        // Level and counter both go from 2 to 3: one step each, although the dialog was shown
        // first and Next pressed afterwards.
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(1)));
        Assert.Equal("GamePlay 3-New", currentSceneChangeDetails.sceneName);
        RunUntilScene("GamePlay 3-New", 15);
        Assert.NotNull(Object.FindObjectOfType<GamePlayHud>());     // the real gameplay scene carries the HUD
    }

    [Theory]
    [InlineData("OnRestartPressed", "HudView")]
    [InlineData("OnHomePressed", "MainMenu")]
    public void The_failed_dialog_leaves_through_loading(string button, string target)
    {
        HudScene();
        _hud.ShowFailedDialog();
        // The failed dialog opens about two seconds after the call, so 2.1 seconds is just past
        // the delay.
        RunSeconds(2.1);
        Assert.True(_hud.LevelFail.activeSelf);
        Click("LevelFail/card/body/" + button);
        // Read before the next tick, while HudView is still the running scene. Restart asks for
        // that same scene by name, Home for MainMenu, and one frame later Loading has taken over.
        Assert.Equal(target, currentSceneChangeDetails.sceneName);
        Assert.True(currentSceneChangeDetails.ShowAd);
        Tick();
        Assert.Equal("Loading", SceneName);
    }

    [Fact]
    public void The_pause_button_cannot_be_pressed_through_an_open_dialog()
    {
        HudScene();
        _hud.ShowLevelCompleteDialog();
        Tick(2);
        var gesture = UiAutomation.Click(Rt.FindAny("GamePlayHud/OnPausePressed").GetComponent<Button>());
        // The gesture's result is left unasserted, since what counts is the outcome: the pause
        // dialog stays shut and time keeps running at 1.
        gesture.Run(Rt);
        Assert.False(_hud.PauseDialog.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call counts as a
    /// new press and not as the same key still held.
    /// </summary>
    void Press(KeyCode key)
    {
        Rt.Input.InjectKey(key, true);
        Tick();
        Rt.Input.InjectKey(key, false);
        Tick();
    }

    [Fact]
    public void Escape_pauses_and_resumes_but_not_over_an_outcome_dialog()
    {
        HudScene();
        Press(KeyCode.Escape);
        Assert.True(_hud.PauseDialog.activeSelf);
        Assert.Equal(0.0001f, Time.timeScale);
        Press(KeyCode.Escape);
        Assert.False(_hud.PauseDialog.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        _hud.ShowFailedDialog();
        RunSeconds(2.1);
        Press(KeyCode.Escape);
        Assert.False(_hud.PauseDialog.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}
