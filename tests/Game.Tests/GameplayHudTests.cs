/*
 * Exercises the in-game HUD: level completion, failure, pause, leaving a level and the skip
 * reward. Tests store mode, level and unlock counter first, then load a scene whose build action
 * creates the HUD and its dialogs, and finally call the HUD's handlers as buttons and hazards
 * would. Results are read from the stored settings, the panels, the time scale and
 * currentSceneChangeDetails, the record the HUD leaves for the Loading scene. Some effects appear
 * only on a later frame, so the Tick calls between steps matter.
 */
using Engine.SceneManagement;

namespace Game.Tests;

public class GameplayHudTests : GameplayFixture
{
    GamePlayHud _hud;
    GameObject _pause, _complete, _fail;

    /// <summary>
    /// Panels start inactive, so an active one later shows that the HUD opened it.
    /// </summary>
    static GameObject Panel(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>A gameplay scene with the HUD and its three dialogs, entered at the stored mode and level.</summary>
    void HudScene(int mode, int level, int counter, bool adController = false, string sceneName = "HudScene")
    {
        // The settings are written before the scene is built, because the HUD reads them when it
        // is created; a later write would not show in its fields.
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, level);
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(mode), counter);
        Scene(() => BuildHud(adController), sceneName);
        Tick();
    }

    void BuildHud(bool adController)
    {
        // The ad controller is made before the HUD, so it already exists when the HUD is created.
        if (adController) new GameObject("AdController").AddComponent<AdController>();
        _hud = new GameObject("GamePlayHud").AddComponent<GamePlayHud>();
        _pause = Panel("PauseDialog");
        // This component lists the sources that a pause silences, and resume uses the list to
        // restart them.
        _pause.AddComponent<PausePanelSoundHandler>();
        _complete = Panel("LevelComplete");
        _fail = Panel("LevelFail");
        _hud.PauseDialog = _pause;
        _hud.LevelComplete = _complete;
        _hud.LevelFail = _fail;
    }

    int Coins => PlayerPrefs.GetInt(ProgressKeys.Coins, 0);

    [Fact]
    public void The_hud_reads_mode_level_and_unlock_counter_when_it_is_created()
    {
        HudScene(mode: 2, level: 6, counter: 7);
        Assert.Equal((2, 6, 7), (_hud.mode, _hud.selectedLevel, _hud.unlockedLevel));
        Assert.Null(_hud.SoundManager);
        Assert.False(_hud.RewardSkipLevel);
    }

    [Fact]
    public void A_fresh_store_plays_mode_one_level_zero()
    {
        // HudScene is bypassed because it would write the three keys, and this test needs them
        // missing. Mode then falls back to 1, level and counter to 0.
        Scene(() => BuildHud(false), "HudScene");
        Assert.Equal((1, 0, 0), (_hud.mode, _hud.selectedLevel, _hud.unlockedLevel));
    }

    [Theory]
    // mode, level, counter before, counter after
    [InlineData(1, 3, 3, 4)]     // the highest unlocked level opens the next one
    [InlineData(2, 0, 5, 5)]     // a replay pays but unlocks nothing
    [InlineData(1, 0, 3, 3)]
    [InlineData(2, 8, 8, 9)]     // the last level becomes playable
    public void Completing_a_level_pays_shows_the_dialog_and_unlocks_only_from_the_highest_level(int mode, int level, int before, int after)
    {
        HudScene(mode, level, before, adController: true);
        PlayerPrefs.SetInt(ProgressKeys.Coins, 250);
        // Turns 1 into 2 and 2 into 1. The other mode's counter is set to 1 and must still be 1 at
        // the end, which shows that each mode unlocks by itself.
        int otherMode = 3 - mode;
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(otherMode), 1);

        _hud.ShowLevelCompleteDialog();
        // A completed level pays 1000, so 250 becomes 1250.
        Assert.Equal(1250, Coins);                 // paid at once
        Assert.False(_complete.activeSelf);        // the rest runs after the call has returned
        Tick();
        Assert.True(_complete.activeSelf);
        Assert.Equal(after, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(mode)));
        Assert.Equal(after, _hud.unlockedLevel);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(otherMode)));
        // Completion raises the unlock counter but leaves the selected level alone; only the Next
        // button moves that on.
        Assert.Equal(level, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_fail.activeSelf || _pause.activeSelf);
        // Further frames show that the dialog stays in this scene and no load follows by itself.
        Tick(5);
        Assert.Equal("HudScene", SceneName);
        Assert.False(Rt.SceneLoadPending);
    }

    [Fact]
    public void A_level_paid_on_a_balance_near_the_top_stops_there_instead_of_wrapping()
    {
        HudScene(1, 0, 0);
        // Adding 1000 here passes the top of an int and would wrap to a negative balance, so the
        // sum has to be capped.
        PlayerPrefs.SetInt(ProgressKeys.Coins, int.MaxValue - 10);
        _hud.ShowLevelCompleteDialog();
        Tick();
        Assert.Equal(int.MaxValue, Coins);
    }

    [Fact]
    public void Two_completions_in_one_run_pay_twice_and_unlock_once()
    {
        HudScene(1, 3, 3);
        // Both calls come before a frame runs, so both are made while level 3 is still the
        // highest. Each pays 1000 at once, yet the counter may rise only from 3 to 4.
        _hud.ShowLevelCompleteDialog();
        _hud.ShowLevelCompleteDialog();
        Tick(2);
        Assert.Equal(2000, Coins);
        Assert.Equal(4, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(1)));
    }

    /// <summary>
    /// After level nine there is no next level, so the HUD leaves for the menu instead of showing
    /// its dialog. Mode 1 asks the menu to open on the mode panel and mode 2 does not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Completing_level_nine_returns_to_the_menu_through_loading_with_the_right_record(int mode, bool toModes)
    {
        HudScene(mode, 9, 9);
        PlayerPrefs.SetInt(ProgressKeys.Coins, 4000);
        // Starts as the opposite of the expected value, so the later check passes only if the HUD
        // wrote the flag itself.
        currentSceneChangeDetails.GotoModesFromGameplay = !toModes;

        _hud.ShowLevelCompleteDialog();
        Tick();
        Assert.Equal(5000, Coins);
        Assert.False(_complete.activeSelf);
        Assert.Equal("MainMenu", currentSceneChangeDetails.sceneName);
        Assert.True(currentSceneChangeDetails.ShowAd);
        Assert.Equal(toModes, currentSceneChangeDetails.GotoModesFromGameplay);
        // The counter stops at 9, unlike levels 0 to 8, where finishing the highest level adds
        // one.
        Assert.Equal(9, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(mode)));
        Assert.Equal(9, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
        Tick();
        Assert.Equal("Loading", SceneName);
        RunUntilScene("MainMenu", 15);
        Tick();
        // The menu takes the record on arrival: it opens on the mode panel and clears the flag.
        var menu = Object.FindObjectOfType<MenuController>();
        Assert.NotNull(menu);
        Assert.Equal(toModes, menu.EpisodeSelectionPanel.activeSelf);
        Assert.False(currentSceneChangeDetails.GotoModesFromGameplay);
    }

    [Fact]
    public void A_failure_shows_its_dialog_two_scaled_seconds_after_the_hazard_is_touched()
    {
        PlayerPrefs.SetInt(ProgressKeys.Coins, 300);
        GameObject player = null;
        Scene(() =>
        {
            BuildHud(false);
            // The hazard's near face is at z = 1.75 and the player's radius is 0.4, so at 3 units
            // a second they meet after about 0.45 s, well inside the three-second limit below.
            var hazard = Box("Hazard", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.5f), trigger: false);
            hazard.gameObject.AddComponent<LEvelFail>().GP = _hud;
            player = Character("Player", "Player", Vector3.zero, new Vector3(0f, 0f, 3f));
        }, "HudScene");
        double touched = -1;
        while (touched < 0 && Now < 3)
        {
            Tick();
            // The touch changes nothing visible yet. It is noticed through the running sequence
            // that holds the two-second wait.
            if (Object.FindObjectOfType<GamePlayHud>() != null && Rt.RunningSequences > 0) touched = Now;
        }
        Assert.True(touched > 0, "the player never touched the hazard");
        Walk(player, Vector3.zero);
        // 1.9 s and then 0.15 s more place the two checks on either side of the two-second mark.
        RunSeconds(1.9);
        Assert.False(_fail.activeSelf);
        RunSeconds(0.15);
        Assert.True(_fail.activeSelf);
        Assert.Equal(300, Coins);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_complete.activeSelf);
    }

    [Fact]
    public void A_failure_during_the_pause_waits_for_the_game_to_run_again()
    {
        HudScene(1, 2, 2);
        _hud.ShowFailedDialog();
        _hud.OnPausePressed();
        // 600 frames are ten real seconds at 60 a second, but at a scale of 0.0001 only about
        // 0.001 s of scaled time. The two-second wait has therefore hardly begun.
        for (int i = 0; i < 600; i++) Tick();
        Assert.False(_fail.activeSelf);
        _hud.OnResumePressed();
        RunSeconds(2.05);
        Assert.True(_fail.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_silences_playing_sources_freezes_time_and_resume_restores_exactly_them(bool adController)
    {
        AudioSource music = null, engine = null, silent = null;
        Scene(() =>
        {
            BuildHud(adController);
            music = PlayingSource("music");
            engine = PlayingSource("engine");
            // This source is silent before the pause, so resume must leave it silent; restarting
            // every source in the scene would fail here.
            silent = PlayingSource("silent", play: false);
        }, "HudScene");
        Tick();

        _hud.OnPausePressed();
        Assert.Equal(0.0001f, Time.timeScale);
        Assert.True(_pause.activeSelf);
        Assert.False(music.isPlaying || engine.isPlaying || silent.isPlaying);
        var button = PlayingSource("button on the pause dialog");   // starts while paused: not touched by resume
        Tick(3);

        _hud.OnResumePressed();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_pause.activeSelf);
        Assert.True(music.isPlaying && engine.isPlaying);
        Assert.False(silent.isPlaying);
        Assert.True(button.isPlaying);
        // The list is emptied on resume, so sources from this pause cannot be restarted by a later
        // one.
        Assert.Empty(_pause.GetComponent<PausePanelSoundHandler>().EnabledAudioSources);
    }

    [Fact]
    public void Paused_scaled_time_runs_ten_thousand_times_slower()
    {
        HudScene(1, 0, 0);
        _hud.OnPausePressed();
        double before = Now;
        Tick(60);
        // 60 frames are one real second, which the scale of 0.0001 turns into 0.0001 s.
        Assert.Equal(0.0001, Now - before, 6);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("restart")]
    public void Leaving_from_the_pause_resets_time_and_gives_back_the_sound_that_outlives_the_scene(string exit)
    {
        AudioSource music = null;
        Scene(() => { BuildHud(false); music = PlayingSource("music"); }, "HudScene");
        Object.DontDestroyOnLoad(music.gameObject);   // like the sound manager's music, it outlives the scene
        Tick();
        _hud.OnPausePressed();
        // Both exits must undo the pause themselves. The dialog that remembers the silenced
        // sources goes away with the scene, so nothing could restart the music afterwards.
        if (exit == "home") _hud.OnHomePressed(); else _hud.OnRestartPressed();
        Assert.Equal(1f, Time.timeScale);
        Tick();
        Assert.Equal("Loading", SceneName);
        Assert.NotNull(music);
        Assert.True(music.isPlaying);
    }

    [Theory]
    [InlineData("GamePlay 3- ShoppingMall")]
    [InlineData("GamePlay 3-New")]
    public void Restart_reloads_the_running_gameplay_scene_through_loading(string scene)
    {
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 4);
        currentSceneChangeDetails.GotoModesFromGameplay = true;
        // A real gameplay scene is loaded and the HUD is added to it, because restart records the
        // name of the active scene.
        Rt.LoadSceneNow(scene);
        BuildHud(false);
        Tick();
        // Sets the paused scale directly without opening the dialog, so restart has to reset time
        // even when no pause was recorded.
        Time.timeScale = 0.0001f;

        _hud.OnRestartPressed();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(scene, currentSceneChangeDetails.sceneName);
        Assert.True(currentSceneChangeDetails.ShowAd);
        // Restart leaves this flag as it found it, while Home clears it.
        Assert.True(currentSceneChangeDetails.GotoModesFromGameplay);
        Tick();
        Assert.Equal("Loading", SceneName);
        RunUntilScene(scene, 15);
        Assert.Equal(4, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
    }

    [Fact]
    public void Next_advances_the_stored_level_and_loads_standard_gameplay_without_touching_time()
    {
        HudScene(1, 2, 2);
        _hud.ShowLevelCompleteDialog();
        Tick();
        // 0.5 is neither the normal nor the paused scale, so any write to it by the Next button
        // would show.
        Time.timeScale = 0.5f;
        _hud.OnNextPressed();
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
        Assert.Equal("GamePlay 3-New", currentSceneChangeDetails.sceneName);
        Assert.True(currentSceneChangeDetails.ShowAd);
        Assert.Equal(0.5f, Time.timeScale);
        Tick();
        Assert.Equal("Loading", SceneName);
        // RunUntilScene measures its limit in scaled time, so normal speed is restored before
        // waiting.
        Time.timeScale = 1f;
        RunUntilScene("GamePlay 3-New", 15);
    }

    [Fact]
    public void Home_goes_to_the_main_panel_of_the_menu()
    {
        HudScene(1, 5, 5);
        // Set to true so that the check below proves Home clears it; otherwise the menu would open
        // on the mode panel.
        currentSceneChangeDetails.GotoModesFromGameplay = true;
        _hud.OnHomePressed();
        Assert.Equal("MainMenu", currentSceneChangeDetails.sceneName);
        Assert.True(currentSceneChangeDetails.ShowAd);
        Assert.False(currentSceneChangeDetails.GotoModesFromGameplay);
        RunUntilScene("MainMenu", 15);
        Assert.Equal(5, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_first_frame_with_an_ad_controller_asks_for_banners_at_every_level(int level)
    {
        HudScene(1, level, level, adController: true);
        Tick(3);
        Assert.Equal("HudScene", SceneName);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_click_sound_plays_buttonClick_through_the_sound_manager_and_is_skipped_without_one()
    {
        HudScene(1, 0, 0);
        _hud.PlayClickSound();                      // no manager: nothing, no error

        var manager = SoundSetup.CreateSoundManager();
        // The HUD looks for the sound manager when it is created, so a second scene is loaded to
        // make a new HUD after the manager exists. The manager outlives that load, and BuildHud
        // points _hud at the new HUD.
        Scene(() => BuildHud(false), "HudScene2");
        Assert.Same(manager, _hud.SoundManager);
        _hud.PlayClickSound();
        Assert.Contains(manager.effectSources, s => s.isPlaying);
        Assert.DoesNotContain(Logs, l => l.Text.StartsWith("no sfx found"));
    }

    [Fact]
    public void Background_music_switch_and_skip_button_have_no_effect()
    {
        HudScene(1, 3, 3);
        _hud.EnableDisableBGMusic(false);
        _hud.SkipLevel();
        Tick(3);
        Assert.Equal("HudScene", SceneName);
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void The_skip_reward_does_nothing_unless_armed_and_false_disarms_it()
    {
        HudScene(1, 3, 3);
        // RewardSkipLevel is false in a new HUD, so even a granted reward must change nothing.
        // Below, an armed skip is refused with false, which must also clear the flag so that a
        // later reward cannot use it.
        _hud.GiveRewardInGamePlayAfterAd(true);
        Tick(2);
        Assert.Equal("HudScene", SceneName);
        _hud.RewardSkipLevel = true;
        _hud.GiveRewardInGamePlayAfterAd(false);
        Assert.False(_hud.RewardSkipLevel);
        Tick(2);
        Assert.Equal("HudScene", SceneName);
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
    }

    /// <summary>
    /// Skipping the highest level opens the next one, so 3 with counter 3 gives 4 and 4. Skipping
    /// level 1 with counter 3 only moves the selection to 2. Level 9 has no successor, so both
    /// numbers stay and the menu is loaded.
    /// </summary>
    [Theory]
    // level, counter before, expected stored level, counter after, target scene
    [InlineData(3, 3, 4, 4, "GamePlay 3-New")]
    [InlineData(1, 3, 2, 3, "GamePlay 3-New")]
    [InlineData(9, 9, 9, 9, "MainMenu")]
    public void An_armed_skip_reward_resumes_and_moves_on_without_paying(int level, int before, int storedAfter, int counterAfter, string target)
    {
        AudioSource music = null;
        PlayerPrefs.SetInt(ProgressKeys.Mode, 2);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, level);
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(2), before);
        Scene(() => { BuildHud(false); music = PlayingSource("music"); }, "HudScene");
        Tick();
        currentSceneChangeDetails.GotoModesFromGameplay = true;
        // The reward arrives while the game is paused, so the skip must also close the dialog,
        // restart the music and restore the time scale before it leaves.
        _hud.OnPausePressed();
        _hud.RewardSkipLevel = true;

        _hud.GiveRewardInGamePlayAfterAd(true);
        Assert.False(_hud.RewardSkipLevel);
        Assert.False(_pause.activeSelf);
        Assert.True(music.isPlaying);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(storedAfter, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
        Assert.Equal(counterAfter, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(2)));
        Assert.Equal(target, currentSceneChangeDetails.sceneName);
        Assert.True(currentSceneChangeDetails.ShowAd);
        // The skip leaves the flag alone even on the way to the menu, whereas completing level
        // nine in mode 2 clears it.
        Assert.True(currentSceneChangeDetails.GotoModesFromGameplay);
        Assert.Equal(0, Coins);
        Tick();
        Assert.Equal("Loading", SceneName);
    }

    [Fact]
    public void A_pause_dialog_without_its_sound_handler_is_reported_and_the_pause_still_works()
    {
        HudScene(1, 0, 0);
        // DestroyImmediate removes the component at once, so it is already gone when pause is
        // pressed without a frame in between.
        Object.DestroyImmediate(_pause.GetComponent<PausePanelSoundHandler>());
        // Pause and resume together log two errors. Dispose compares the exact count, so one fewer
        // or one more would fail the test.
        ExpectedErrors = 2;
        _hud.OnPausePressed();
        Assert.Equal(0.0001f, Time.timeScale);
        Assert.True(_pause.activeSelf);
        _hud.OnResumePressed();
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(Errors, e => e.Contains("PausePanelSoundHandler"));
    }
}
