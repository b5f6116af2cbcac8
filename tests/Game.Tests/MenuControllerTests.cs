/*
 * Drives a MenuController through its button methods and checks the stored preferences, the active
 * panels, the shown robot and the label texts. Build makes the scene in code, finds the controller
 * and ticks once, so its first-frame steps have run before a test goes on. Preferences outlive a
 * scene, so values written before Build act as an earlier session, and a second Build acts as a
 * restart. Balances below the first-start grant have to be written after Build, or the grant lifts
 * them to 1000.
 */
using Engine.SceneManagement;
using Engine.UI;

namespace Game.Tests;

/// <summary>The main menu controller on a small scene of plain objects: three characters, ten level buttons.</summary>
public class MenuControllerTests : MenuFixture
{
    /// <summary>
    /// Indexed by character, and its length sets how many robots Build makes. The coin figures in
    /// the tests follow from it, such as 4000 - 2500 = 1500 left after buying robot 2.
    /// </summary>
    static readonly int[] Prices = { 0, 1000, 2500 };
    /// <summary>
    /// Belongs to the latest Build; a second Build in the same test replaces it.
    /// </summary>
    MenuController _menu;

    /// <summary>
    /// Wires just enough objects for the controller to work. It can be called again within a test
    /// to see what a restart does with the stored values.
    /// </summary>
    void Build()
    {
        LoadTestScene("Menu", () =>
        {
            var root = new GameObject("Menu");
            // Panels hang under "Menu" and carry the names of their fields, because the Back test
            // looks them up by the path "Menu/" plus name. They start hidden unless asked
            // otherwise.
            GameObject Panel(string name, bool on = false)
            {
                var p = new GameObject(name);
                p.transform.SetParent(root.transform);
                p.SetActive(on);
                return p;
            }
            // The label sits under its panel, but the tests read its own activeSelf, which doesn't
            // depend on whether the panel shows.
            Text Label(string name, GameObject parent)
            {
                var t = new GameObject(name).AddComponent<Text>();
                t.transform.SetParent(parent.transform);
                return t;
            }
            var m = new GameObject("MenuController").AddComponent<MenuController>();
            m.mainPnl = Panel("mainPnl", true);
            m.VahicleSelectPnl = Panel("VahicleSelectPnl");
            m.EpisodeSelectionPanel = Panel("EpisodeSelectionPanel");
            m.LevelSelectPnl = Panel("LevelSelectPnl");
            m.settingPnl = Panel("settingPnl");
            m.ExitPanel = Panel("ExitPanel");
            var stage = new GameObject("Turntable");
            m.vahicles = new GameObject[Prices.Length];
            for (int i = 0; i < Prices.Length; i++)
            {
                m.vahicles[i] = new GameObject("Robot" + i);
                m.vahicles[i].transform.SetParent(stage.transform);
                m.vahicles[i].transform.position = new Vector3(0, 1, 0);
            }
            m.vahiclePricesValue = Prices;
            m.buyBtn = Panel("buyVahicleBtn()", true);
            m.SelectBtn = Panel("selectVahicleBtn()", true);
            m.VahiclePrice = Panel("VahiclePrice", true);
            m.VahiclePriceText = Label("VahiclePriceText", m.VahiclePrice);
            m.DragObject = new GameObject("DragObject").AddComponent<dragRotation>();
            // Starts on robot 0; browsing has to move it to the robot shown, or dragging would
            // turn a hidden one.
            m.DragObject.player = m.vahicles[0];
            m.mainCoinTxt = Label("mainCoinTxt", m.mainPnl);
            m.vahicleCoinTxt = Label("vahicleCoinTxt", m.VahicleSelectPnl);
            m.lvlCoinTxt = Label("lvlCoinTxt", m.LevelSelectPnl);
            m.warnningEnoughCoinVahicleTxt = Label("warnningEnoughCoinVahicleTxt", m.VahicleSelectPnl);
            m.levels = new GameObject[10];
            for (int i = 0; i < 10; i++)
            {
                var b = new GameObject($"selectLevelBtn({i})");
                b.AddComponent<Button>();
                b.transform.SetParent(m.LevelSelectPnl.transform);
                // The order matters: Marks reads the children by position, 0 for Lock, 1 for
                // Cleared and 2 for Current. They start active, so the controller has to switch
                // off those that don't apply.
                foreach (var mark in new[] { "Lock", "Cleared", "Current" }) new GameObject(mark).transform.SetParent(b.transform);
                m.levels[i] = b;
            }
            m.volumeSlider = new GameObject("volumeSlider").AddComponent<Slider>();
            m.musicSlider = new GameObject("musicSlider").AddComponent<Slider>();
        });
        _menu = Object.FindObjectOfType<MenuController>();
        // The grant, the volumes and the level grid are set up in the first frame; without this
        // tick the tests would look at the raw objects.
        Tick();
    }

    int Coins => PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
    bool Shows(GameObject panel) => panel.activeSelf;
    /// <summary>
    /// Gives the first active robot, or -1 when none shows. It does not notice a second active one.
    /// </summary>
    int ShownModel() => Array.FindIndex(_menu.vahicles, v => v.activeSelf);
    /// <summary>
    /// Shortens a level button to a few characters: "xL" is locked and can't be pressed, "C" is
    /// cleared, "*" is current, and "-" has no mark. Lock is looked at first, so it wins if several
    /// marks are active.
    /// </summary>
    string Marks(int level)
    {
        var t = _menu.levels[level].transform;
        string m = t.GetChild(0).gameObject.activeSelf ? "L" : t.GetChild(1).gameObject.activeSelf ? "C" : t.GetChild(2).gameObject.activeSelf ? "*" : "-";
        return (_menu.levels[level].GetComponent<Button>().interactable ? "" : "x") + m;
    }
    /// <summary>
    /// Joins the ten buttons in level order, so a whole grid can be compared as one string.
    /// </summary>
    string Grid() => string.Join(" ", Enumerable.Range(0, 10).Select(Marks));

    [Fact]
    public void The_first_start_grants_1000_coins_once_and_shows_them_on_every_label()
    {
        Build();
        Assert.Equal(1000, Coins);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.FirtTime, 0));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.WasFirstTime, 0));
        Assert.All(new[] { _menu.mainCoinTxt, _menu.vahicleCoinTxt, _menu.lvlCoinTxt }, t => Assert.Equal("1000", t.text));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, -1));

        // 250 is below the grant, so it would jump back to 1000 if the second start paid again.
        PlayerPrefs.SetInt(ProgressKeys.Coins, 250);
        Build();
        Assert.Equal(250, Coins);
        Assert.Equal("250", _menu.mainCoinTxt.text);
    }

    [Fact]
    public void The_sliders_take_the_stored_volumes_and_a_stored_zero_stays_zero()
    {
        // Zero is a real setting, a muted game, and must not be mistaken for a missing value and
        // replaced by a default.
        PlayerPrefs.SetFloat(ProgressKeys.MusicVolume, 0f);
        PlayerPrefs.SetFloat(ProgressKeys.GameVolume, 0.4f);
        Build();
        Assert.Equal(0f, _menu.musicSlider.value);
        Assert.Equal(0.4f, _menu.volumeSlider.value);
    }

    [Theory]
    [InlineData(0, "* xL xL xL xL xL xL xL xL xL")]
    [InlineData(3, "C C C * xL xL xL xL xL xL")]
    [InlineData(9, "C C C C C C C C C *")]
    public void The_level_grid_opens_levels_up_to_the_stored_one_and_marks_it_current(int v, string grid)
    {
        // With 3 stored, levels 0 to 2 are cleared, 3 is current and 4 to 9 stay locked. With 9
        // nothing is locked. The stored number also becomes the selected level.
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(1), v);
        Build();
        Assert.Equal(grid, Grid());
        Assert.Equal(v, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, -1));
    }

    [Fact]
    public void Choosing_a_mode_stores_it_and_shows_that_modes_own_progress()
    {
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(1), 5);
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(2), 1);
        Build();
        // The main panel is showing here, so the mode is stored and the grid redrawn, but no panel
        // changes.
        _menu.gotoLevelSelection(2);
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.Mode, 0));
        Assert.Equal("C * xL xL xL xL xL xL xL xL", Grid());
        Assert.False(Shows(_menu.LevelSelectPnl));   // only from the mode panel does it move on

        // Puts the mode panel up by hand, the state in which choosing a mode also opens the level
        // panel.
        _menu.mainPnl.SetActive(false);
        _menu.EpisodeSelectionPanel.SetActive(true);
        _menu.gotoLevelSelection(1);
        Assert.Equal("C C C C C * xL xL xL xL", Grid());
        Assert.Equal(5, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, -1));
        Assert.True(Shows(_menu.LevelSelectPnl));
        Assert.False(Shows(_menu.EpisodeSelectionPanel));
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_shows_buy_and_price_for_a_character_not_owned()
    {
        PlayerPrefs.SetInt(ProgressKeys.Character(2), 1);
        Build();
        _menu.gotoVahicleSelection();
        // Going back from robot 0 wraps to the last one, robot 2, which is stored as owned and so
        // offers Select without a price.
        _menu.PreviousCharacter();
        Assert.Equal(2, _menu.vahicleIndx);
        Assert.Equal(2, ShownModel());
        Assert.Same(_menu.vahicles[2].transform, _menu.DragObject.playerTransform);
        Assert.True(_menu.SelectBtn.activeSelf && !_menu.buyBtn.activeSelf && !_menu.VahiclePrice.activeSelf);
        _menu.NextCharacter();
        Assert.Equal(0, _menu.vahicleIndx);
        _menu.NextCharacter();
        Assert.Equal(1, ShownModel());
        Assert.True(_menu.buyBtn.activeSelf && !_menu.SelectBtn.activeSelf && _menu.VahiclePrice.activeSelf);
        Assert.Equal("1000", _menu.VahiclePriceText.text);
    }

    /// <summary>
    /// The first case has exactly the price, 1000 - 1000 = 0, which must be enough. The second
    /// leaves 4000 - 2500 = 1500.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 0)]
    [InlineData(4000, 2, 1500)]
    public void Buying_with_enough_coins_owns_and_selects_the_character_and_confirms_for_3_seconds(int coins, int index, int left)
    {
        Build();
        PlayerPrefs.SetInt(ProgressKeys.Coins, coins);
        _menu.gotoVahicleSelection();
        // Browsing starts at robot 0, so this many steps reach the one to buy.
        for (int i = 0; i < index; i++) _menu.NextCharacter();
        _menu.buyVahicleBtn();
        Assert.Equal(left, Coins);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.Character(index), 0));
        Assert.Equal(index, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
        Assert.Equal(left.ToString(), _menu.vahicleCoinTxt.text);
        Assert.True(_menu.SelectBtn.activeSelf && !_menu.buyBtn.activeSelf && !_menu.VahiclePrice.activeSelf);
        Assert.Equal("Purchase Successfull, Item Unlocked...", _menu.warnningEnoughCoinVahicleTxt.text);
        // The two waits bracket the 3 seconds: the message still shows at 2.9 s and is gone at
        // 3.05 s.
        RunSeconds(2.9f);
        Assert.True(_menu.warnningEnoughCoinVahicleTxt.gameObject.activeSelf);
        RunSeconds(0.15f);
        Assert.False(_menu.warnningEnoughCoinVahicleTxt.gameObject.activeSelf);
    }

    [Fact]
    public void Buying_with_too_few_coins_names_the_shortfall_for_3_seconds_and_changes_nothing()
    {
        Build();
        // Written after Build, since the first-start grant would otherwise lift 300 to 1000 and
        // make the purchase succeed.
        PlayerPrefs.SetInt(ProgressKeys.Coins, 300);
        _menu.gotoVahicleSelection();
        _menu.NextCharacter();
        // Lists all preferences before the attempt, so a change to any key shows up, not just one
        // to the coins.
        var before = Rt.Prefs.Snapshot().ToList();
        _menu.buyVahicleBtn();
        Assert.Equal(before, Rt.Prefs.Snapshot().ToList());
        var line = _menu.warnningEnoughCoinVahicleTxt;
        Assert.True(line.gameObject.activeSelf);
        // The shortfall is the price less the balance, 1000 - 300 = 700.
        Assert.Equal("You Need More Then 700 Coins", line.text);
        Assert.True(_menu.buyBtn.activeSelf);
        RunSeconds(2.9f);
        Assert.True(line.gameObject.activeSelf);
        RunSeconds(0.15f);
        Assert.False(line.gameObject.activeSelf);
        _menu.NotEnoughCoins("Wheels");
        Assert.Equal("You Need More Then 0 Coins", line.text);
    }

    [Fact]
    public void Leaving_the_character_panel_without_selecting_keeps_the_stored_character()
    {
        Build();
        _menu.gotoVahicleSelection();
        _menu.NextCharacter();
        // Moving on without Select stores nothing, yet the browsed robot stays on show until the
        // player comes back.
        _menu.GoToEpisodeSelection();
        Assert.True(Shows(_menu.EpisodeSelectionPanel));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
        Assert.Equal(1, ShownModel());
        // Coming back to the character panel returns both the model and the browsing index to the
        // stored robot.
        _menu.exitBtnAction();
        Assert.True(Shows(_menu.VahicleSelectPnl));
        Assert.Equal(0, ShownModel());
        Assert.Equal(0, _menu.vahicleIndx);   // browsing goes on from the model shown again
    }

    // Each way of leaving the character panel and coming back, then Select: only an owned robot is stored.
    public static IEnumerable<object[]> LeaveAndComeBack() => new[]
    {
        new object[] { (Action<MenuController>)(m => m.CharSectionBackButton()) },
        new object[] { (Action<MenuController>)(m => m.exitBtnAction()) },
        new object[] { (Action<MenuController>)(m => { m.GoToEpisodeSelection(); m.exitBtnAction(); }) },
    };

    [Theory]
    [MemberData(nameof(LeaveAndComeBack))]
    public void Select_after_browsing_to_a_locked_robot_and_coming_back_keeps_the_owned_one(Action<MenuController> leave)
    {
        Build();
        _menu.gotoVahicleSelection();
        _menu.PreviousCharacter();                       // the 2500-coin robot, not owned
        leave(_menu);
        // The first two ways out end on the main panel, the third is already back on the character
        // panel, so the panel is opened only where needed.
        if (_menu.mainPnl.activeSelf) _menu.gotoVahicleSelection();
        Assert.Equal(0, ShownModel());
        // Select has to act on the robot now shown, not on the locked one browsed before leaving.
        _menu.selectVahicleBtn();
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
        Assert.Equal(1000, Coins);
        // Select opened the mode panel, so this steps back to the characters.
        _menu.exitBtnAction();
        Assert.Equal(0, ShownModel());
        _menu.NextCharacter();                           // browsing goes on from what is shown
        Assert.Equal(1, ShownModel());
    }

    [Fact]
    public void Select_called_on_a_robot_not_owned_stores_nothing()
    {
        Build();
        _menu.gotoVahicleSelection();
        _menu.NextCharacter();
        // Calls the method directly, although the Select button is hidden for a locked robot: the
        // ownership check must hold in the method itself.
        _menu.selectVahicleBtn();
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
        // Not even a zero may be written for the locked robot, so the key itself is looked for.
        Assert.False(PlayerPrefs.HasKey(ProgressKeys.Character(1)));
    }

    /// <summary>
    /// The grant lifts a balance to at least 1000 instead of adding to it: 250 becomes 1000, while
    /// 4242 stays.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(250, 1000)]
    [InlineData(4242, 4242)]
    public void The_first_start_grant_never_lowers_a_balance_earned_on_the_other_route(int before, int after)
    {
        // For 0 the key is left out altogether, which covers a player with no stored balance.
        if (before > 0) PlayerPrefs.SetInt(ProgressKeys.Coins, before);
        Build();
        Assert.Equal(after, Coins);
        Assert.Equal(after.ToString(), _menu.mainCoinTxt.text);
    }

    /// <summary>
    /// The actions that must each take down a purchase message. The casts are needed because a
    /// lambda without a declared type can't be put into an object array.
    /// </summary>
    public static IEnumerable<object[]> MovingOn() => new[]
    {
        new object[] { (Action<MenuController>)(m => m.NextCharacter()) },
        new object[] { (Action<MenuController>)(m => m.PreviousCharacter()) },
        new object[] { (Action<MenuController>)(m => m.CharSectionBackButton()) },
        new object[] { (Action<MenuController>)(m => m.selectVahicleBtn()) },
        new object[] { (Action<MenuController>)(m => m.GoToEpisodeSelection()) },
        new object[] { (Action<MenuController>)(m => m.exitBtnAction()) },
    };

    [Theory]
    [MemberData(nameof(MovingOn))]
    public void A_purchase_message_goes_when_the_player_moves_on(Action<MenuController> moveOn)
    {
        Build();
        _menu.gotoVahicleSelection();
        _menu.NextCharacter();
        // The granted 1000 coins just pay for robot 1, so the success message comes up.
        _menu.buyVahicleBtn();
        Assert.True(_menu.warnningEnoughCoinVahicleTxt.gameObject.activeSelf);
        // Lets a frame pass with the message up. No tick follows the action, so the message has to
        // go within the call itself and not through its 3-second timer.
        Tick();
        moveOn(_menu);
        Assert.False(_menu.warnningEnoughCoinVahicleTxt.gameObject.activeSelf);
    }

    [Fact]
    public void A_video_reward_on_a_balance_near_the_top_stops_there_instead_of_wrapping()
    {
        // Only 200 below the limit, so a plain addition of the 500 reward would overflow by 300
        // and turn negative.
        PlayerPrefs.SetInt(ProgressKeys.Coins, int.MaxValue - 200);
        Build();
        _menu.RewardVideoCoins = true;
        _menu.GiveRewardAfterAd(true);
        Assert.Equal(int.MaxValue, Coins);
        // The character label counts up in tens, so the 200 coins still to show take 20 ticks; 60
        // leave plenty of room.
        Tick(60);
        Assert.Equal(int.MaxValue.ToString(), _menu.vahicleCoinTxt.text);
    }

    [Fact]
    public void Selecting_stores_the_browsed_character_and_opens_the_modes()
    {
        PlayerPrefs.SetInt(ProgressKeys.Character(2), 1);
        Build();
        _menu.gotoVahicleSelection();
        _menu.PreviousCharacter();
        _menu.selectVahicleBtn();
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
        Assert.True(Shows(_menu.EpisodeSelectionPanel));
        Assert.False(Shows(_menu.VahicleSelectPnl));
        // Two steps back, from the modes to the characters and then to the main panel. The stored
        // robot 2 must still be the one on show.
        _menu.exitBtnAction();
        _menu.CharSectionBackButton();
        Assert.True(Shows(_menu.mainPnl));
        Assert.Equal(2, ShownModel());
    }

    /// <summary>
    /// Pairs of the panel that shows and the panel Back must lead to, by the names Build gives
    /// them.
    /// </summary>
    public static IEnumerable<object[]> BackCases() => new[]
    {
        new object[] { "mainPnl", "ExitPanel" },
        new object[] { "VahicleSelectPnl", "mainPnl" },
        new object[] { "LevelSelectPnl", "EpisodeSelectionPanel" },
        new object[] { "settingPnl", "mainPnl" },
        new object[] { "EpisodeSelectionPanel", "VahicleSelectPnl" },
        new object[] { "ExitPanel", "mainPnl" },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void Back_acts_on_the_panel_that_shows(string from, string to)
    {
        Build();
        // Back looks at the main panel first, so leaving it on would open the exit panel in every
        // case.
        _menu.mainPnl.SetActive(false);
        Rt.FindAny("Menu/" + from).SetActive(true);
        _menu.exitBtnAction();
        // Gathers the names of all six panels, so the test also fails when the old panel stays
        // open beside the new one.
        var shown = new[] { _menu.mainPnl, _menu.VahicleSelectPnl, _menu.EpisodeSelectionPanel, _menu.LevelSelectPnl, _menu.settingPnl, _menu.ExitPanel }
            .Where(p => p.activeSelf).Select(p => p.name);
        Assert.Equal(new[] { to }, shown);
    }

    [Fact]
    public void Back_checks_the_panels_in_a_fixed_order_and_does_nothing_on_the_main_panel_before_the_first_grant()
    {
        Build();
        // Three panels are now active at once, and one Back may act on only the first in the
        // order.
        _menu.VahicleSelectPnl.SetActive(true);
        _menu.LevelSelectPnl.SetActive(true);
        _menu.exitBtnAction();
        Assert.True(Shows(_menu.ExitPanel));            // main panel first
        Assert.True(Shows(_menu.VahicleSelectPnl));

        _menu.ExitPanel.SetActive(false);
        _menu.VahicleSelectPnl.SetActive(false);
        _menu.LevelSelectPnl.SetActive(false);
        _menu.mainPnl.SetActive(true);
        // Takes back the mark of the first grant; without it Back on the main panel must not offer
        // to quit.
        PlayerPrefs.SetInt(ProgressKeys.WasFirstTime, 0);
        _menu.exitBtnAction();
        Assert.True(Shows(_menu.mainPnl));
        Assert.False(Shows(_menu.ExitPanel));
    }

    [Fact]
    public void Returning_from_the_last_level_of_mode_1_opens_the_mode_panel_and_clears_the_flag()
    {
        // The flag is static and so survives the scene load. It has to be set before Build,
        // because the first frame uses it up.
        currentSceneChangeDetails.GotoModesFromGameplay = true;
        Build();
        Assert.True(Shows(_menu.EpisodeSelectionPanel));
        Assert.False(Shows(_menu.mainPnl));
        Assert.False(currentSceneChangeDetails.GotoModesFromGameplay);
        // With the flag cleared, the next start opens the main panel as usual.
        Build();
        Assert.True(Shows(_menu.mainPnl));
    }

    [Fact]
    public void A_completed_video_pays_500_and_the_character_label_counts_up_in_tens()
    {
        Build();
        // The flag says what the video was watched for, and the reward call pays by it and clears
        // it.
        _menu.RewardVideoCoins = true;
        _menu.GiveRewardAfterAd(true);
        Assert.Equal(1500, Coins);
        Assert.Equal("1500", _menu.mainCoinTxt.text);
        Assert.Equal("1500", _menu.lvlCoinTxt.text);
        Assert.False(_menu.RewardVideoCoins);
        var seen = new List<string>();
        // Going from 1000 to 1500 in tens takes 50 ticks; the 10 extra ones show that the label
        // stops there.
        for (int i = 0; i < 60; i++)
        {
            Tick();
            // Keeps a text only when it differs from the last one, so a value held over several
            // ticks counts once.
            if (seen.Count == 0 || seen[^1] != _menu.vahicleCoinTxt.text) seen.Add(_menu.vahicleCoinTxt.text);
        }
        // The expected texts run from 1010 to 1500. A label still at 1000 after the first tick
        // would add an entry and fail.
        Assert.Equal(Enumerable.Range(1, 50).Select(k => (1000 + 10 * k).ToString()), seen);
    }

    [Fact]
    public void A_video_not_watched_to_the_end_pays_nothing_and_clears_both_flags()
    {
        Build();
        _menu.RewardVideoCoins = true;
        // Both rewards are armed, so the check below shows that an unfinished video drops each of
        // them.
        _menu.RewardUnlockLevel = true;
        _menu.GiveRewardAfterAd(false);
        Assert.Equal(1000, Coins);
        Assert.False(_menu.RewardVideoCoins || _menu.RewardUnlockLevel);
    }

    [Fact]
    public void An_armed_level_unlock_reward_stores_the_level_and_rebuilds_the_grid()
    {
        Build();
        // Names the level to unlock; the flag on the next line arms the reward, which is stored
        // only when the video is finished.
        _menu.UnlockLevelAsReward(4);
        _menu.RewardUnlockLevel = true;
        _menu.GiveRewardAfterAd(true);
        Assert.Equal(4, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(1), 0));
        // Read without another tick or Build, so the reward call itself has to redraw the grid.
        Assert.Equal("C C C C * xL xL xL xL xL", Grid());
        Assert.False(_menu.RewardUnlockLevel);
    }

    [Fact]
    public void A_level_button_stores_the_level_and_goes_through_the_loading_scene_with_an_interstitial()
    {
        Build();
        _menu.selectLevelBtn(4);
        Assert.Equal(4, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0));
        Assert.True(currentSceneChangeDetails.ShowAd);
        // The scene doesn't change within the call, only in the ticks that follow.
        Assert.Equal("Menu", SceneName);
        Tick(2);
        Assert.Equal("Loading", SceneName);
        // The Loading scene comes first, and the level's own scene is kept here as the next
        // destination.
        Assert.Equal("GamePlay 3-New", currentSceneChangeDetails.sceneName);
    }

    [Fact]
    public void A_failing_first_frame_step_is_logged_and_the_later_steps_still_run()
    {
        // A value other than 0 makes the grid step visible, as its result can't be confused with a
        // default.
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(1), 2);
        LoadTestScene("Broken", () =>
        {
            var m = new GameObject("MenuController").AddComponent<MenuController>();
            m.vahicles = new[] { new GameObject("Robot0") };
            m.DragObject = new GameObject("DragObject").AddComponent<dragRotation>();
            m.buyBtn = new GameObject("buy"); m.SelectBtn = new GameObject("select"); m.VahiclePrice = new GameObject("price");
            m.volumeSlider = new GameObject("v").AddComponent<Slider>();
            m.musicSlider = new GameObject("m").AddComponent<Slider>();
            // The grid step has to succeed here, so the levels get complete buttons with three
            // marks each, while panels and labels are left unset.
            m.levels = Enumerable.Range(0, 10).Select(i =>
            {
                var b = new GameObject("L" + i);
                b.AddComponent<Button>();
                for (int k = 0; k < 3; k++) new GameObject("mark").transform.SetParent(b.transform);
                return b;
            }).ToArray();
        });
        Tick();
        var menu = Object.FindObjectOfType<MenuController>();
        var exceptions = Logs.Where(l => l.Text.StartsWith("Exception: ")).ToList();
        Assert.Equal(2, exceptions.Count);                                 // the panel set (no panels) and the music (no sound manager)
        // The failures are logged as Info, so they are picked out by the start of their text and
        // not by level.
        Assert.All(exceptions, l => Assert.Equal(LogLevel.Info, l.Level));
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0));  // the grid step ran after them
        Assert.True(menu.levels[2].transform.GetChild(2).gameObject.activeSelf);
    }

    [Fact]
    public void Store_links_open_the_configured_pages_and_quit_ends_the_game()
    {
        Build();
        _menu.rateUsBtn();
        // Set after Build, so the address has to be read when the button is pressed and not when
        // the menu starts.
        PlayerPrefs.SetString(StoreLinks.MoreAppsKey, "https://example.org/studio");
        _menu.moreAppsBtn();
        // Compares the whole list in order: one page per press and nothing else opened.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" + GameInfo.Identifier, "https://example.org/studio" }, Rt.Platform.OpenedUrls);
        _menu.QuitApp();
        Assert.True(Rt.QuitRequested);
    }
}
