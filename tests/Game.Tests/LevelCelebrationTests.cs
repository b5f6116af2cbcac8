/*
 * Checks what follows a win, in two settings. Tests of the dialog call Win, which stores progress,
 * builds only the HUD in a bare scene and opens the dialog, then advance time and read star scales
 * and label texts. Tests of the menu greeting load the real scenes and follow
 * ModeCompleteBanner.pendingMode, a static value that outlives a scene load and tells the menu
 * which mode to greet for.
 */
using Engine.UI;

namespace Game.Tests;

/// <summary>Winning, as the player sees it: the complete dialog's stars, counting coins and confetti, and the menu's greeting after a mode.</summary>
public class LevelCelebrationTests : GameplayFixture
{
    GamePlayHud _hud;

    /// <summary>
    /// Stored values go in before the HUD is built and the dialog opens, so both see them. Level
    /// index 2 is not a mode's last, so this win asks for no greeting.
    /// </summary>
    void Win(int coinsBefore)
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, 1);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 2);
        PlayerPrefs.SetInt(ProgressKeys.Coins, coinsBefore);
        Scene(() =>
        {
            SoundSetup.CreateSoundManager();
            _hud = GamePlayHudView.Build();
        }, "HudView");
        Tick();
        _hud.ShowLevelCompleteDialog();
        Tick();
    }

    /// <summary>
    /// A star still waiting its turn has scale 0, so any positive scale counts as out, even halfway
    /// through its pop.
    /// </summary>
    float Star(int k) => Rt.FindAny($"LevelComplete/card/body/Stars/Star{k}").transform.localScale.x;
    string Label(string path) => Rt.FindAny(path).GetComponent<Text>().text;

    [Theory]
    // seconds after the dialog shows, how many stars are out, the reward and the balance shown
    [InlineData(0.1, 0, "+1000", "500")]
    [InlineData(0.45, 1, "+1000", "500")]
    [InlineData(0.8, 2, "+1000", "500")]
    [InlineData(1.2, 3, "+1000", "500")]
    [InlineData(3.0, 3, "+1000", "1500")]
    public void Stars_pop_one_by_one_then_the_reward_counts_up_into_the_balance(double seconds, int starsOut, string reward, string balance)
    {
        Win(500);
        RunSeconds(seconds);
        for (int k = 0; k < 3; k++)
            Assert.True(k < starsOut ? Star(k) > 0f : Star(k) == 0f, $"star {k} at {seconds} s: {Star(k)}");
        Assert.Equal(reward, Label("LevelComplete/card/body/RewardTxtBg/RewardTxt"));
        Assert.Equal(balance, Label("LevelComplete/card/body/CoinsTxtBg/CoinsTxt"));
        // Only the latest case demands full size; at the earlier times a star may still be
        // growing.
        if (seconds >= 3) for (int k = 0; k < 3; k++) Assert.Equal(1f, Star(k), 3);
    }

    [Fact]
    public void The_count_in_between_is_partway_and_the_balance_never_passes_what_is_stored()
    {
        Win(int.MaxValue - 10);   // the store caps the balance: the count stops there, not 1000 above it
        RunSeconds(LevelCompleteCelebration.CountStart + LevelCompleteCelebration.CountSeconds * 0.5);
        // The balance is capped at int.MaxValue, so the count is expected to start 1000 below the
        // stored total, not at the old balance. Halfway, mid should be about 500; a count starting
        // from the old balance would give at least 990 and fail.
        long mid = long.Parse(Label("LevelComplete/card/body/CoinsTxtBg/CoinsTxt")) - (int.MaxValue - 1000L);
        Assert.InRange(mid, 300, 700);
        RunSeconds(3);
        Assert.Equal(int.MaxValue.ToString(), Label("LevelComplete/card/body/CoinsTxtBg/CoinsTxt"));
    }

    [Fact]
    public void The_celebration_runs_on_real_time_and_confetti_falls_then_thins_out()
    {
        Win(0);
        Time.timeScale = 0.0001f;   // a held game still celebrates
        RunRealSeconds(1.0);
        var confetti = Rt.FindAny("LevelComplete/Confetti").GetComponent<ConfettiFall>();
        Assert.True(confetti.Falling > 10);
        Assert.True(Star(2) > 0f);
        RunRealSeconds(6);
        Assert.Equal(0, confetti.Falling);
    }

    [Theory]
    [InlineData(1, "EpisodeSelectionPanel")]
    [InlineData(2, null)]
    public void Finishing_a_mode_greets_the_player_in_the_menu_once(int mode, string panel)
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        // Level indices run from 0 to 9, so 9 is the tenth and last level of the mode, the one
        // whose win triggers the greeting.
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 9);
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(mode), 9);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(2);
        Object.FindObjectOfType<GamePlayHud>().ShowLevelCompleteDialog();
        // Nothing is clicked here: the dialog has to lead back to the menu by itself within the
        // limit.
        RunUntilScene("MainMenu", 30);
        Tick(2);
        var card = Rt.FindAny("ModeComplete");
        Assert.True(card.activeInHierarchy);
        Assert.Equal($"MODE {mode} COMPLETE!", card.transform.Find("card/title").GetComponent<Text>().text);
        if (panel != null) Assert.True(Rt.FindAny(panel).activeInHierarchy);
        RunSeconds(5);
        Assert.False(card.activeSelf);

        // Back to the menu another way: no greeting this time.
        Rt.LoadSceneNow("MainMenu");
        Tick(2);
        Assert.False(Rt.FindAny("ModeComplete").activeSelf);
    }

    [Fact]
    public void A_click_puts_the_greeting_away_and_a_level_that_is_not_the_last_does_not_greet()
    {
        ModeCompleteBanner.pendingMode = 2;
        Rt.LoadSceneNow("MainMenu");
        Tick(2);
        var card = Rt.FindAny("ModeComplete");
        Assert.True(card.activeSelf);
        var gesture = UiAutomation.Click(card.GetComponent<Button>());
        Assert.True(gesture.Run(Rt), gesture.Error);
        Assert.False(card.activeSelf);

        Win(0);   // level 3 of mode 1
        RunSeconds(1);
        // This also proves that the menu used up the value 2 set at the start, since the win at
        // index 2 leaves it at 0.
        Assert.Equal(0, ModeCompleteBanner.pendingMode);
    }

    /// <summary>
    /// Measures unscaled time, so a tiny timeScale does not stretch the wait.
    /// </summary>
    void RunRealSeconds(double seconds)
    {
        double end = Rt.TimeState.unscaledTime + seconds;
        while (Rt.TimeState.unscaledTime < end) Rt.Tick();
    }
}
