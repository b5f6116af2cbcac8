/*
 * Plays whole levels from loader to dialog, with a character walking into a goal or a hazard.
 * LevelTemplates must run before Play, since the loader fetches its content from those templates
 * as the scene is built. Play stores mode and level, builds the HUD, loader and player, and from
 * there the walk velocity decides the outcome: +z leads to the goal, +x to the spikes. Tests then
 * check dialogs, coins, unlocked levels and the scene change that a button or a last win sets off.
 */
using Engine.UI;

namespace Game.Tests;

/// <summary>A level played the way the game runs it: the loader's content, the HUD's dialogs, the player's steps.</summary>
public class GameplayLevelFlowTests : GameplayFixture
{
    /// <summary>Level content as a template holds it: a level handler, a goal bound to it, a hazard, a path marker.</summary>
    void LevelTemplates()
    {
        // Stored levels count from 0 and template names from 1, so selected level 2 loads Level03
        // and 9 loads Level010. Ten templates cover the whole mode.
        for (int level = 1; level <= 10; level++)
        {
            string path = $"AnimeMode1/Level0{level}";
            // The path is declared inside the loop, so each factory keeps its own value although
            // it runs later.
            Rt.AddTemplate(path, () =>
            {
                var root = new GameObject(path);
                var handler = new GameObject("LevelHandler").AddComponent<LevelHandler>();
                handler.transform.SetParent(root.transform, false);
                // The near face is at z = 7.5, so a player walking at 5 m/s gets there in about
                // 1.5 seconds, within the two-second waits below.
                var goal = Box("Goal", new Vector3(0f, 1f, 8f), new Vector3(4f, 2f, 1f), trigger: true);
                goal.transform.SetParent(root.transform, true);
                goal.gameObject.AddComponent<CustomEvents>().TriggerEnterEvent.AddPersistentListener(handler.LevelComplete, "LevelHandler.LevelComplete");
                // The near face is at x = 5.5, reached at 5 m/s after about 1.1 seconds. It is
                // solid, not a trigger, so the failure comes from a collision.
                var hazard = Box("Spikes", new Vector3(6f, 1f, 0f), new Vector3(1f, 2f, 4f), trigger: false);
                hazard.transform.SetParent(root.transform, true);
                hazard.gameObject.AddComponent<LEvelFail>();
                return root;
            });
        }
        Rt.AddTemplate(LevelLoader.HousePath, () => new GameObject("House"));
    }

    GameObject _player;

    void Play(int level, Vector3 walk)
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, 1);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, level);
        Scene(() =>
        {
            // The level handler looks for the HUD and the reference object in the scene, so both
            // are made before the loader brings the handler in.
            new GameObject("Reference", typeof(Reference));
            GamePlayHudView.Build();
            new GameObject("LevelLoader").AddComponent<LevelLoader>();
            _player = Character("Player", "Player", Vector3.zero, walk);
        }, "Level" + level);
        Tick();
    }

    void Click(string path)
    {
        var gesture = UiAutomation.Click(Rt.FindAny(path).GetComponent<Button>());
        Assert.True(gesture.Run(Rt), gesture.Error);
    }

    /// <summary>
    /// Searched anew on each use, as a scene change replaces the HUD and a kept reference would go
    /// stale.
    /// </summary>
    static GamePlayHud Hud => Object.FindObjectOfType<GamePlayHud>();

    [Fact]
    public void Reaching_the_goal_of_the_highest_level_pays_unlocks_and_next_starts_the_following_level()
    {
        LevelTemplates();
        // The counter equals the level being played, which makes it the highest open one; winning
        // it raises the counter to 3.
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(1), 2);
        Play(2, new Vector3(0f, 0f, 5f));
        RunSeconds(2);
        Assert.True(Hud.LevelComplete.activeSelf);
        Assert.Equal(1000, PlayerPrefs.GetInt(ProgressKeys.Coins));
        // Already raised by the win, before Next is pressed.
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(1)));

        Click("LevelComplete/card/body/OnNextPressed");
        RunUntilScene("GamePlay 3-New", 15);
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
    }

    [Fact]
    public void Walking_into_the_hazard_shows_the_failed_dialog_two_seconds_later_and_retry_replays_the_level()
    {
        LevelTemplates();
        Play(4, new Vector3(5f, 0f, 0f));
        // The player has just touched the spikes, so the two-second delay is still running and the
        // dialog must be hidden.
        RunSeconds(1.2);
        Assert.False(Hud.LevelFail.activeSelf);
        RunSeconds(2);
        Assert.True(Hud.LevelFail.activeSelf);
        Assert.False(Hud.LevelComplete.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Coins));

        Click("LevelFail/card/body/OnRestartPressed");
        Assert.Equal("Level4", currentSceneChangeDetails.sceneName);
        RunUntilScene("Loading", 2);
        Assert.Equal(4, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel));
    }

    [Fact]
    public void Winning_the_last_level_of_mode_one_goes_back_to_the_mode_screen_of_the_menu()
    {
        LevelTemplates();
        // Level 9 is the tenth and last. The counter has to stay at 9 after the win, as there is
        // no level 10 to open.
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(1), 9);
        Play(9, new Vector3(0f, 0f, 5f));
        RunSeconds(2);
        // The last win leaves for the menu without a button press, so Loading is already running
        // here.
        Assert.Equal("Loading", SceneName);
        Assert.Equal(1000, PlayerPrefs.GetInt(ProgressKeys.Coins));
        Assert.Equal(9, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(1)));
        Assert.True(currentSceneChangeDetails.GotoModesFromGameplay);
        RunUntilScene("MainMenu", 15);
    }

    [Fact]
    public void A_level_paused_with_the_player_walking_holds_them_still_until_resumed()
    {
        LevelTemplates();
        Play(5, new Vector3(0f, 0f, 5f));
        RunSeconds(0.5);
        Click("GamePlayHud/OnPausePressed");
        var at = _player.transform.position;
        // Two real seconds at 5 m/s would be 10 m at normal speed. At a time scale of 0.0001 it is
        // about 1 mm, well under the limit of 1 cm.
        Tick(120);
        Assert.True(Vector3.Distance(at, _player.transform.position) < 0.01f);
        Assert.False(Hud.LevelComplete.activeSelf);
        Click("PauseDialog/card/body/OnResumePressed");
        RunSeconds(2);
        Assert.True(Hud.LevelComplete.activeSelf);
    }
}
