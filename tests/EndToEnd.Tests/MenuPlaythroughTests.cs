using System.Text.Json;

namespace EndToEnd.Tests;

/// <summary>
/// The menus played through the automation driver in the real game process, from a fresh data folder, then
/// the process started again on the same folder: headless on the virtual clock, and in the window under a
/// display with a screenshot of every panel.
/// </summary>
public class MenuPlaythroughTests
{
    const string Main = "MenuCanvas/mainPnl/";
    const string Chars = "MenuCanvas/VahicleSelectPnl/";
    const string Modes = "MenuCanvas/EpisodeSelectionPanel/";
    const string Levels = "MenuCanvas/LevelSelectPnl/LevelCard/levels/";
    const string Second = "SecondMenuCanvas/";

    /// <summary>Where a window run leaves its screenshots: the folder named by this variable, or the run's data folder.</summary>
    const string ShotsVariable = "ROBOT_CITY_RUSH_SHOTS";

    /// <summary>
    /// One run's commands with what each must give (null: anything). A command marked "!" must fail. A step
    /// marked as a screenshot is left out of headless runs, where there is no frame to take.
    /// </summary>
    sealed class Script
    {
        readonly List<(string command, object expect)> _steps = new();
        readonly string _shots;
        public readonly bool Window;

        public Script(string shots) { _shots = shots; Window = shots != null; }

        public Script S(string command, object expect = null) { _steps.Add((command, expect)); return this; }

        /// <summary>In a window run: let the panel's fade-in end, then take the frame.</summary>
        public Script Shot(string name)
        {
            if (!Window) return this;
            S("wait 0.4");
            return S($"screenshot {Path.Combine(_shots, name + ".png")}", Path.Combine(_shots, name + ".png"));
        }

        public Script Back() => S("key Escape down").S("frames 1").S("key Escape up").S("frames 1");

        public IReadOnlyList<(string command, object expect)> Steps => _steps;
    }

    static GameProcess Play(TempDir dir, Script script, VirtualDisplay display, params string[] extra)
    {
        var steps = script.Steps;
        var text = string.Join('\n', steps.Select(s => s.command.TrimStart('!'))) + "\n";
        string[] args = display == null ? ["--headless", "--script", "-", "--data-dir", dir.Path, .. extra] : ["--script", "-", "--data-dir", dir.Path, .. extra];
        var env = display == null ? null : new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        var run = GameProcess.Run(text, TimeSpan.FromMinutes(3), env, args);
        Assert.True(run.Results.Count == steps.Count, $"{run.Results.Count} results for {steps.Count} commands:\n{run.StdOut}\n{run.StdErr}");
        for (int i = 0; i < steps.Count; i++)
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

    /// <summary>
    /// The first start: the welcome coins, a robot too dear, one bought and selected, both modes' level panels, a
    /// level won through the gameplay screen, and home again. In the window the clock is real, so the message's
    /// end is checked with room for a slow frame.
    /// </summary>
    static Script FirstStart(string shots)
    {
        var s = new Script(shots);
        s.S("until scene MainMenu 40").S("frames 2")
         .S($"get {Main}mainCoinTxtBg/mainCoinTxt text", "1000")
         .S("pref Coins", 1000)
         .Shot("01-main")
         .S($"click {Main}gotoVahicleSelection()")
         .Shot("02-character-owned")
         // Two robots on: 2500 coins is more than the player has.
         .S($"click {Chars}NextCharacter()")
         .S($"click {Chars}NextCharacter()")
         .S($"get {Chars}VahiclePrice/VahiclePriceText text", "2500")
         .S($"click {Chars}buyVahicleBtn()")
         .S($"get {Chars}warnningEnoughCoinVahicleTxt text", "You Need More Then 1500 Coins")
         .S($"get {Chars}warnningEnoughCoinVahicleTxt active", true)
         .Shot("03-character-too-dear")
         .S("wait " + (s.Window ? "2.2" : "2.8"))
         .S($"get {Chars}warnningEnoughCoinVahicleTxt active", true)
         .S("wait " + (s.Window ? "1.2" : "0.3"))
         .S($"get {Chars}warnningEnoughCoinVahicleTxt active", false)
         .S("pref Coins", 1000)
         .S("pref Character2", 0)
         // One back, the robot the welcome coins pay for: bought, then selected.
         .S($"click {Chars}PreviousCharacter()")
         .S($"get {Chars}VahiclePrice/VahiclePriceText text", "1000")
         .S($"click {Chars}buyVahicleBtn()")
         .S($"get {Chars}warnningEnoughCoinVahicleTxt text", "Purchase Successfull, Item Unlocked...")
         .S($"get {Chars}vahicleCoinTxtBg/vahicleCoinTxt text", "0")
         .S($"get {Chars}selectVahicleBtn() active", true)
         .S($"get {Chars}buyVahicleBtn() active", false)
         .Shot("04-character-bought")
         .S($"click {Chars}selectVahicleBtn()")
         .S("pref SelectedPlayer", 1)
         // Mode 1: only the first level is open.
         .S($"get {Modes}gotoLevelSelection(1)/Progress text", "LEVEL 1 / 10")
         .Shot("05-mode")
         .S($"click {Modes}gotoLevelSelection(1)")
         .S("pref Mode", 1)
         .S($"get {Levels}selectLevelBtn(0)/CurrentMark active", true)
         .S($"get {Levels}selectLevelBtn(1)/LockMark active", true)
         .S($"!click {Levels}selectLevelBtn(1)")
         .Shot("06-level-mode-1")
         // Back to the modes and into mode 2, then into the first level of mode 1 and through the loading scene.
         .Back()
         .S($"get {Modes.TrimEnd('/')} active", true)
         .S($"click {Modes}gotoLevelSelection(2)")
         .S("get MenuCanvas/LevelSelectPnl/LevelCard/ModeName text", "MODE 2  •  NIGHT RUSH")
         .Shot("07-level-mode-2")
         .Back()
         .S($"click {Modes}gotoLevelSelection(1)")
         .S($"click {Levels}selectLevelBtn(0)")
         .S("until scene Loading 2")
         .S("until scene GamePlay 3-New 20")
         // The level is won through its own completion handler: the gameplay screen pays 1000 and opens the next
         // level, which "Next" plays through the loading scene; that one is left through the pause dialog's home.
         .S("frames 10")
         .S("call LevelHandler.LevelComplete")
         .S("frames 3")
         .S("pref Coins", 1000)
         .S("click LevelComplete/card/body/OnNextPressed")
         .S("until scene Loading 10")
         .S("until scene GamePlay 3-New 30")
         .S("pref selectedLevel", 1)
         .S("frames 10")
         .S("click OnPausePressed")
         .S("frames 3")
         .S("click PauseDialog/card/body/OnHomePressed")
         .S("until scene MainMenu 30").S("frames 2")
         .S($"get {Main}mainCoinTxtBg/mainCoinTxt text", "1000")
         // Leaving through the exit dialog.
         .S($"click {Main}exitBtnAction()")
         .Shot("08-exit")
         .S("click MenuCanvas/ExitPanel/card/body/QuitApp()");
        return s;
    }

    /// <summary>The next start: everything kept, shown as kept; then the settings, the save-data panel and a quit.</summary>
    static Script NextStart(string shots)
    {
        var s = new Script(shots);
        s.S("until scene MainMenu 40").S("frames 2")
         .S("pref Coins", 1000)
         .S("pref Character1", 1)
         .S("pref SelectedPlayer", 1)
         .S("pref clearLevelsMode01", 1)
         .S($"get {Main}mainCoinTxtBg/mainCoinTxt text", "1000")
         .S($"get {Main}RobotPlate/RobotName text", "HEAVY")
         .S($"click {Main}gotoVahicleSelection()")
         .S($"get {Chars}RobotPlate/RobotState text", "OWNED")
         .S($"get {Chars}selectVahicleBtn() active", true)
         .S($"click {Chars}selectVahicleBtn()")
         .S($"get {Modes}gotoLevelSelection(1)/Progress text", "LEVEL 2 / 10")
         .S($"click {Modes}gotoLevelSelection(1)")
         .S($"get {Levels}selectLevelBtn(0)/ClearedMark active", true)
         .S($"get {Levels}selectLevelBtn(1)/CurrentMark active", true)
         .S($"get {Levels}selectLevelBtn(2)/LockMark active", true)
         .S("pref selectedLevel", 1)
         .Shot("09-level-after-restart")
         .Back().Back().Back()
         .S($"get {Main.TrimEnd('/')} active", true)
         .S($"click {Main}settingBtn()")
         .Shot("10-settings")
         .S("click MenuCanvas/settingPnl/card/body/openSaveDataPanel()")
         .S("type MenuCanvas/saveDataPnl/card/body/nameField Robo Driver")
         .S("click MenuCanvas/saveDataPnl/card/body/level2Pressed()")
         .S("click MenuCanvas/saveDataPnl/card/body/iCloudSave()")
         .S("get MenuCanvas/saveDataPnl/card/body/status text", "Saved as one JSON record")
         .Shot("11-save-data")
         .Back()
         .S("get MenuCanvas/saveDataPnl active", false)
         .S("quit");
        return s;
    }

    static Script SecondMenu(string shots)
    {
        var s = new Script(shots);
        // The splash's three-second intro plays over the menu until it ends.
        s.S("until scene Main_Menu 40").S("wait 3.2")
         .S($"get {Second}CoinsMainMenuBg/CoinsMainMenu text", "1000")
         .S("pref Character5", 1)
         .S("pref unlockLevel", 10)
         .Shot("21-second-main")
         .S($"click {Second}main_menu_screen/playButton()")
         .S($"click {Second}CharacterSelectPanel/NextCharacter()")
         .S($"get {Second}CharacterSelectPanel/SelectCharacterButton() active", true)
         .Shot("22-second-character")
         .S($"click {Second}CharacterSelectPanel/SelectCharacterButton()")
         .S("pref SelectedPlayer", 1)
         .S($"get {Second}level_selection/LevelCard/levels/PlayLevel(10)/CurrentMark active", true)
         .S($"get {Second}level_selection/LevelCard/levels/PlayLevel(3)/ClearedMark active", true)
         .Shot("23-second-levels");
        if (s.Window)
        {
            s.S($"click {Second}level_selection/backButton()")
             .S($"click {Second}main_menu_screen/OnsettingPressed()")
             .Shot("24-second-settings")
             .S($"click {Second}SettingDialog/card/CloseSetting()")
             .S($"click {Second}main_menu_screen/rateUSButton()")
             .Shot("25-second-rate")
             .S($"click {Second}RateUSDialog/card/body/closeRateUsDialog()")
             .S($"click {Second}main_menu_screen/playButton()")
             .S($"click {Second}CharacterSelectPanel/SelectCharacterButton()");
        }
        s.S($"click {Second}level_selection/LevelCard/levels/PlayLevel(5)")
         .S("until scene Loading 2")
         .S("until scene GamePlay 3- ShoppingMall 10")
         .S("pref Selected_level", 5)
         .S("quit");
        return s;
    }

    [Fact]
    public void A_first_start_buys_and_selects_a_robot_walks_the_level_panel_and_the_next_start_keeps_it_all()
    {
        using var dir = new TempDir();
        Play(dir, FirstStart(null), null);
        Play(dir, NextStart(null), null);
    }

    [Fact]
    public void The_second_menu_gives_every_robot_opens_every_level_and_level_5_is_the_shopping_mall()
    {
        using var dir = new TempDir();
        Play(dir, SecondMenu(null), null, "--second-menu");
    }

    [Fact]
    public void In_the_window_the_same_playthrough_runs_and_every_panel_is_drawn()
    {
        using var display = VirtualDisplay.Open();
        using var dir = new TempDir();
        string shots = Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } keep ? keep : Path.Combine(dir.Path, "shots");
        Directory.CreateDirectory(shots);
        using (var menus = new TempDir())
        {
            Play(menus, FirstStart(shots), display);
            Play(menus, NextStart(shots), display);
        }
        Play(dir, SecondMenu(shots), display, "--second-menu");

        var pictures = Directory.GetFiles(shots, "*.png").OrderBy(f => f).ToList();
        Assert.Equal(16, pictures.Count);
        foreach (var png in pictures)
        {
            var (w, h) = PngSize(png);
            Assert.True(w == 1280 && h == 720, $"{png} is {w}x{h}");
            // A flat frame compresses to a few kilobytes; a drawn menu over the garage does not.
            Assert.True(new FileInfo(png).Length > 60_000, $"{png} looks empty ({new FileInfo(png).Length} bytes)");
        }
    }

    static (int w, int h) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length > 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G', $"{path} is not a PNG");
        int W(int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        return (W(16), W(20));
    }
}
