using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// The menus played through the automation driver in the real game process, from a fresh data folder, then
/// the process started again on the same folder.
/// </summary>
public class MenuPlaythroughTests
{
    const string Main = "MenuCanvas/mainPnl/";
    const string Chars = "MenuCanvas/VahicleSelectPnl/";
    const string Modes = "MenuCanvas/EpisodeSelectionPanel/";
    const string Levels = "MenuCanvas/LevelSelectPnl/LevelCard/levels/";

    /// <summary>Runs a script of (command, expected value or null) steps; every command must succeed unless marked "!".</summary>
    static GameProcess Play(TempDir dir, (string command, object expect)[] steps, params string[] extra)
    {
        var script = string.Join('\n', steps.Select(s => s.command.TrimStart('!'))) + "\n";
        var run = GameProcess.Run(script, ["--headless", "--script", "-", "--data-dir", dir.Path, .. extra]);
        Assert.True(run.Results.Count == steps.Length, $"{run.Results.Count} results for {steps.Length} commands:\n{run.StdOut}\n{run.StdErr}");
        for (int i = 0; i < steps.Length; i++)
        {
            var (command, expect) = steps[i];
            var r = run.Result(i);
            bool shouldFail = command.StartsWith('!');
            Assert.True(r.GetProperty("ok").GetBoolean() != shouldFail, $"step {i} '{command}': {r}");
            if (expect != null) Assert.True(Matches(r.GetProperty("value"), expect), $"step {i} '{command}': expected {expect}, got {r}");
        }
        Assert.DoesNotContain(run.LogLines, l => l.GetProperty("log").GetString() == "error");
        return run;
    }

    static bool Matches(JsonElement v, object expect) => expect switch
    {
        string s => v.ValueKind == JsonValueKind.String && v.GetString() == s,
        bool b => v.ValueKind == (b ? JsonValueKind.True : JsonValueKind.False),
        // A stored setting comes as {type, value}; an absent one as null, which every reader takes as 0.
        int n => v.ValueKind switch
        {
            JsonValueKind.Object => v.GetProperty("value").GetInt32() == n,
            JsonValueKind.Null => n == 0,
            _ => v.GetInt32() == n,
        },
        _ => false,
    };

    static (string, object) S(string command, object expect = null) => (command, expect);

    [Fact]
    public void A_first_start_buys_and_selects_a_robot_walks_the_level_panel_and_the_next_start_keeps_it_all()
    {
        using var dir = new TempDir();
        Play(dir,
        [
            S("until scene MainMenu 40"),
            S("frames 2"),
            // The first start's welcome coins, on the main panel and in the store.
            S($"get {Main}mainCoinTxtBg/mainCoinTxt text", "1000"),
            S("pref Coins", 1000),
            S($"click {Main}gotoVahicleSelection()"),
            // Two robots on: 2500 coins is more than the player has.
            S($"click {Chars}NextCharacter()"),
            S($"click {Chars}NextCharacter()"),
            S($"get {Chars}VahiclePrice/VahiclePriceText text", "2500"),
            S($"click {Chars}buyVahicleBtn()"),
            S($"get {Chars}warnningEnoughCoinVahicleTxt text", "You Need More Then 1500 Coins"),
            S($"get {Chars}warnningEnoughCoinVahicleTxt active", true),
            S("wait 2.8"),
            S($"get {Chars}warnningEnoughCoinVahicleTxt active", true),
            S("wait 0.3"),
            S($"get {Chars}warnningEnoughCoinVahicleTxt active", false),
            S("pref Coins", 1000),
            S("pref Character2", 0),
            // One back, the robot the welcome coins pay for: bought, then selected.
            S($"click {Chars}PreviousCharacter()"),
            S($"get {Chars}VahiclePrice/VahiclePriceText text", "1000"),
            S($"click {Chars}buyVahicleBtn()"),
            S($"get {Chars}warnningEnoughCoinVahicleTxt text", "Purchase Successfull, Item Unlocked..."),
            S($"get {Chars}vahicleCoinTxtBg/vahicleCoinTxt text", "0"),
            S($"get {Chars}selectVahicleBtn() active", true),
            S($"get {Chars}buyVahicleBtn() active", false),
            S($"click {Chars}selectVahicleBtn()"),
            S("pref SelectedPlayer", 1),
            // Mode 1: only the first level is open.
            S($"get {Modes}gotoLevelSelection(1)/Progress text", "LEVEL 1 / 10"),
            S($"click {Modes}gotoLevelSelection(1)"),
            S("pref Mode", 1),
            S($"get {Levels}selectLevelBtn(0)/CurrentMark active", true),
            S($"get {Levels}selectLevelBtn(1)/LockMark active", true),
            S($"!click {Levels}selectLevelBtn(1)"),
            // Back to the modes and into mode 2, then into the first level of mode 1 and through the loading scene.
            S("key Escape down"), S("frames 1"), S("key Escape up"), S("frames 1"),
            S($"get {Modes.TrimEnd('/')} active", true),
            S($"click {Modes}gotoLevelSelection(2)"),
            S("get MenuCanvas/LevelSelectPnl/LevelCard/ModeName text", "MODE 2  •  NIGHT RUSH"),
            S("key Escape down"), S("frames 1"), S("key Escape up"), S("frames 1"),
            S($"click {Modes}gotoLevelSelection(1)"),
            S($"click {Levels}selectLevelBtn(0)"),
            S("until scene Loading 2"),
            S("until scene GamePlay 3-New 20"),
            // The level is won: the gameplay screen pays 1000 and opens the next level; home leads back to the menu.
            S("frames 10"),
            S("call GamePlayHud.ShowLevelCompleteDialog"),
            S("frames 3"),
            S("click LevelComplete/card/body/OnHomePressed"),
            S("until scene MainMenu 30"),
            S("frames 2"),
            S($"get {Main}mainCoinTxtBg/mainCoinTxt text", "1000"),
            // Leaving through the exit dialog writes the store at once.
            S($"click {Main}exitBtnAction()"),
            S("click MenuCanvas/ExitPanel/card/body/QuitApp()"),
        ]);

        Play(dir,
        [
            S("until scene MainMenu 40"),
            S("frames 2"),
            S("pref Coins", 1000),
            S("pref Character1", 1),
            S("pref SelectedPlayer", 1),
            S("pref clearLevelsMode01", 1),
            S($"get {Main}mainCoinTxtBg/mainCoinTxt text", "1000"),
            S($"get {Main}RobotPlate/RobotName text", "HEAVY"),
            S($"click {Main}gotoVahicleSelection()"),
            S($"get {Chars}RobotPlate/RobotState text", "OWNED"),
            S($"get {Chars}selectVahicleBtn() active", true),
            S($"click {Chars}selectVahicleBtn()"),
            S($"get {Modes}gotoLevelSelection(1)/Progress text", "LEVEL 2 / 10"),
            S($"click {Modes}gotoLevelSelection(1)"),
            S($"get {Levels}selectLevelBtn(0)/ClearedMark active", true),
            S($"get {Levels}selectLevelBtn(1)/CurrentMark active", true),
            S($"get {Levels}selectLevelBtn(2)/LockMark active", true),
            S("pref selectedLevel", 1),
            S("quit"),
        ]);
    }

    [Fact]
    public void The_second_menu_gives_every_robot_opens_every_level_and_level_5_is_the_shopping_mall()
    {
        using var dir = new TempDir();
        Play(dir,
        [
            S("until scene Main_Menu 40"),
            S("frames 2"),
            S("get SecondMenuCanvas/CoinsMainMenuBg/CoinsMainMenu text", "1000"),
            S("pref Character5", 1),
            S("pref unlockLevel", 10),
            S("click SecondMenuCanvas/main_menu_screen/playButton()"),
            S("click SecondMenuCanvas/CharacterSelectPanel/NextCharacter()"),
            S("get SecondMenuCanvas/CharacterSelectPanel/SelectCharacterButton() active", true),
            S("click SecondMenuCanvas/CharacterSelectPanel/SelectCharacterButton()"),
            S("pref SelectedPlayer", 1),
            S("get SecondMenuCanvas/level_selection/LevelCard/levels/PlayLevel(10)/CurrentMark active", true),
            S("get SecondMenuCanvas/level_selection/LevelCard/levels/PlayLevel(3)/ClearedMark active", true),
            S("click SecondMenuCanvas/level_selection/LevelCard/levels/PlayLevel(5)"),
            S("until scene Loading 2"),
            S("until scene GamePlay 3- ShoppingMall 10"),
            S("pref Selected_level", 5),
            S("quit"),
        ], "--second-menu");
    }
}
