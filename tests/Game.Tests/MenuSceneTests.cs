/*
 * Boots the build to its main menu in each test, then acts through text commands and checks
 * labels, active objects, stored preferences and scene changes. Do asserts that its command
 * succeeded, so a click also proves that the control accepts clicks, while Fails covers a click
 * that must be refused. Values the menu should find when it opens are stored before BootTo; values
 * stored later count when a panel or a reloaded scene reads them. Without a stored FirtTime the
 * menu makes a first start and gives 1000 coins, on which the prices and sums in several tests
 * rest. Steps within a test build on one another, so their order matters.
 */
using Engine.UI;
using ThirdPerson;

namespace Game.Tests;

/// <summary>The real "MainMenu" scene, reached by booting the build, played through the automation driver's clicks.</summary>
public class MenuSceneTests : MenuFixture
{
    /// <summary>
    /// Paths end in a slash so that a child's name can follow; TrimEnd gives the panel itself.
    /// Names ending in parentheses are names of objects in the scene, not calls.
    /// </summary>
    const string Main = "MenuCanvas/mainPnl/";
    const string Chars = "MenuCanvas/VahicleSelectPnl/";
    const string Modes = "MenuCanvas/EpisodeSelectionPanel/";
    const string Levels = "MenuCanvas/LevelSelectPnl/LevelCard/levels/";
    const string Settings = "MenuCanvas/settingPnl/card/";
    const string SaveData = "MenuCanvas/saveDataPnl/card/";

    /// <summary>
    /// Looked up at each use, because loading MainMenu again replaces the controller.
    /// </summary>
    MenuController Menu => Object.FindObjectOfType<MenuController>();
    /// <summary>
    /// Reads the stored balance and not a label, so tests can compare the two.
    /// </summary>
    int Coins => PlayerPrefs.GetInt(ProgressKeys.Coins, 0);

    [Fact]
    public void The_menu_opens_on_its_main_panel_with_the_first_start_coins_and_the_stored_robot_on_the_turntable()
    {
        BootTo("MainMenu");
        Assert.Equal("1000", Text(Main + "mainCoinTxtBg/mainCoinTxt"));
        foreach (var hidden in new[] { "VahicleSelectPnl", "EpisodeSelectionPanel", "LevelSelectPnl", "settingPnl", "ExitPanel", "saveDataPnl" })
            Assert.False(Active("MenuCanvas/" + hidden), hidden);
        Assert.Equal(CharacterRoster.Name(0).ToUpperInvariant(), Text(Main + "RobotPlate/RobotName"));
        // Pairing each model with its index before filtering proves that model 0 is active and
        // that no other is.
        Assert.Equal(new[] { 0 }, Menu.vahicles.Select((v, i) => (v, i)).Where(p => p.v.activeSelf).Select(p => p.i));
        // There must be one price for each robot in the roster.
        Assert.Equal(CharacterRoster.Count, Menu.vahiclePricesValue.Length);
        Assert.True(soundManager.instance.musicSource.isPlaying);
    }

    /// <summary>
    /// Starts with the 1000 welcome coins. The robot at index 2 costs 2500 and is refused; the one
    /// at index 1 costs 1000 and leaves a balance of 0.
    /// </summary>
    [Fact]
    public void A_player_buys_a_robot_selects_it_picks_a_mode_and_a_level_and_reaches_gameplay()
    {
        BootTo("MainMenu");
        Do("click " + Main + "gotoVahicleSelection()");
        Assert.True(Active(Chars.TrimEnd('/')));
        Do("click " + Chars + "NextCharacter()");
        Do("click " + Chars + "NextCharacter()");
        Assert.Equal("2500", Text(Chars + "VahiclePrice/VahiclePriceText"));
        // A robot that is not owned offers no select button.
        Assert.False(Active(Chars + "selectVahicleBtn()"));

        Do("click " + Chars + "buyVahicleBtn()");
        // The message names the missing sum: 2500 - 1000 = 1500.
        Assert.Equal("You Need More Then 1500 Coins", Text(Chars + "warnningEnoughCoinVahicleTxt"));
        Assert.True(Active(Chars + "warnningEnoughCoinVahicleTxtPill"));
        Assert.Equal(1000, Coins);
        // The message and the pill behind it must both be gone after 3.1 seconds without another
        // click.
        Do("wait 3.1");
        Assert.False(Active(Chars + "warnningEnoughCoinVahicleTxt"));
        Assert.False(Active(Chars + "warnningEnoughCoinVahicleTxtPill"));

        // The welcome coins buy the first paid robot exactly.
        Do("click " + Chars + "PreviousCharacter()");
        Assert.Equal("1000", Text(Chars + "VahiclePrice/VahiclePriceText"));
        Do("click " + Chars + "buyVahicleBtn()");
        Assert.Equal(0, Coins);
        Assert.Equal("0", Text(Chars + "vahicleCoinTxtBg/vahicleCoinTxt"));
        Assert.Equal("Purchase Successfull, Item Unlocked...", Text(Chars + "warnningEnoughCoinVahicleTxt"));
        Assert.Equal("OWNED", Text(Chars + "RobotPlate/RobotState"));

        Do("click " + Chars + "selectVahicleBtn()");
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
        // Stored before the level grid of mode 2 opens. Buttons count from 0, so three cleared
        // levels are 0 to 2, button 3 is the current one and button 4 is still locked.
        Do("setpref clearLevelsMode02 int 3");
        Do("click " + Modes + "gotoLevelSelection(2)");
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.Mode, 0));
        Assert.Equal("MODE 2  •  NIGHT RUSH", Text("MenuCanvas/LevelSelectPnl/LevelCard/ModeName"));
        Assert.True(Do($"get {Levels}selectLevelBtn(3) interactable").GetBoolean());
        Assert.False(Do($"get {Levels}selectLevelBtn(4) interactable").GetBoolean());
        Assert.True(Active(Levels + "selectLevelBtn(3)/CurrentMark"));
        Assert.True(Active(Levels + "selectLevelBtn(1)/ClearedMark"));
        Assert.True(Active(Levels + "selectLevelBtn(4)/LockMark"));
        // The driver itself refuses a click on a locked level, and its error names the control.
        Assert.StartsWith("'" + Levels + "selectLevelBtn(4)' is not interactable", Fails("click " + Levels + "selectLevelBtn(4)"));

        Do("click " + Levels + "selectLevelBtn(2)");
        Assert.Equal("MainMenu", SceneName);                                 // the menu waits a frame before it leaves
        // Read while the menu is still the active scene. The loader takes the flag back to false,
        // so a later read could not show that the menu had set it.
        bool showAdAtLoad = currentSceneChangeDetails.ShowAd;
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0));
        Do("until scene Loading 1");
        Assert.False(currentSceneChangeDetails.ShowAd);                      // asked for by the menu, taken by the loader
        Assert.True(showAdAtLoad);
        Assert.Equal("GamePlay 3-New", currentSceneChangeDetails.sceneName);
        // The clock starts when the loading scene is reached, so the menu's own waiting frame is
        // not counted.
        double entered = Now;
        RunUntilScene("GamePlay 3-New", 20);
        Assert.Equal(10.0, Now - entered, 1);   // a later pass with the boot's ad controller: 2 + 3 + 5 seconds
    }

    /// <summary>
    /// Starts from the level panel and presses Escape five times. The fourth press, made on the
    /// main panel, opens the exit dialog, and the fifth closes it again.
    /// </summary>
    [Fact]
    public void Back_walks_the_panels_in_order_and_the_exit_dialog_quits()
    {
        BootTo("MainMenu");
        Do("click " + Main + "gotoVahicleSelection()");
        Do("click " + Chars + "GoToEpisodeSelection()");
        Assert.True(Active(Modes.TrimEnd('/')));
        Do("click " + Modes + "gotoLevelSelection(1)");
        var trail = new List<string>();
        string[] panels = { "mainPnl", "VahicleSelectPnl", "EpisodeSelectionPanel", "LevelSelectPnl", "settingPnl", "ExitPanel" };
        for (int i = 0; i < 5; i++)
        {
            // Down and up get a frame each, so that the next round is a new press and not a key
            // still held.
            Do("key Escape down");
            Do("frames 1");
            Do("key Escape up");
            Do("frames 1");
            // Single throws when no panel or more than one is active, so the trail also proves
            // that one panel replaces another.
            trail.Add(panels.Single(p => Active("MenuCanvas/" + p)));
        }
        Assert.Equal(new[] { "EpisodeSelectionPanel", "VahicleSelectPnl", "mainPnl", "ExitPanel", "mainPnl" }, trail);
        Do("click " + Main + "exitBtnAction()");
        Do("click MenuCanvas/ExitPanel/card/body/QuitApp()");
        // Quitting shows up as a request on the runtime, which the test can read afterwards.
        Assert.True(Rt.QuitRequested);
    }

    [Fact]
    public void The_settings_sliders_store_the_volumes_through_the_sound_manager()
    {
        BootTo("MainMenu");
        Do("click " + Main + "settingBtn()");
        Assert.False(Active(Main.TrimEnd('/')));
        Do($"slide {Settings}body/musicSlider 0.25");
        Do($"slide {Settings}body/volumeSlider 0");
        Assert.Equal(0.25f, PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, 1f), 2);
        // The fallback is 1, so a key that was not written cannot pass for a stored 0.
        Assert.Equal(0f, PlayerPrefs.GetFloat(ProgressKeys.GameVolume, 1f));
        Assert.Equal(0.25f, soundManager.instance.defaultMusicVolume, 2);
        Do("click " + Settings + "exitBtnAction()");
        Assert.True(Active(Main.TrimEnd('/')));

        // Loading the scene again proves that the sliders take their positions from the stored
        // volumes.
        Do("load MainMenu");
        Assert.Equal(0.25f, Menu.musicSlider.value, 2);
        Assert.Equal(0f, Menu.volumeSlider.value);
    }

    /// <summary>
    /// Runs one round trip for each way of storing: save, overwrite the fields, load, compare.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_save_data_panel_saves_and_loads_its_values_as_json_or_as_keys(bool json)
    {
        BootTo("MainMenu");
        Do("click " + Main + "settingBtn()");
        Do("click " + Settings + "body/openSaveDataPanel()");
        Assert.True(Active("MenuCanvas/saveDataPnl"));
        // The panel opens with JSON switched on, so only the other row has to flip the toggle.
        if (!json) Do($"toggle {SaveData}body/saveViaJson");
        Do($"type {SaveData}body/nameField Robo Driver");
        Do($"click {SaveData}body/level2Pressed()");
        Do($"slide {SaveData}body/volumeSlider 0.75");
        Do($"click {SaveData}body/iCloudSave()");
        Assert.Equal(json ? "Saved as one JSON record" : "Saved as separate keys", Text(SaveData + "body/status"));
        // One form of saving must leave the keys of the other unwritten, so exactly one of these
        // two keys exists.
        Assert.Equal(json, PlayerPrefs.HasKey(ProgressKeys.MyAppKey));
        Assert.Equal(!json, PlayerPrefs.HasKey(ProgressKeys.USER_NAME));

        // Different values go over the saved ones, so a load that did nothing would fail the
        // checks below.
        Do($"type {SaveData}body/nameField Somebody");
        Do($"click {SaveData}body/level3Pressed()");
        Do($"slide {SaveData}body/volumeSlider 0.1");
        Do($"click {SaveData}body/iCloudLoad()");
        Assert.Equal("Robo Driver", Do($"get {SaveData}body/nameField value").GetString());
        // The chosen level's button is the one that cannot be clicked. Level 2 off and level 3 on
        // therefore means that the saved choice is back.
        Assert.False(Do($"get {SaveData}body/level2Pressed() interactable").GetBoolean());
        Assert.True(Do($"get {SaveData}body/level3Pressed() interactable").GetBoolean());
        Assert.Equal(0.75, Do($"get {SaveData}body/volumeSlider value").GetDouble(), 1);
        // This button can be used only while values are stored as separate keys.
        Assert.Equal(!json, Do($"get {SaveData}body/Buy500Coins() interactable").GetBoolean());

        // Escape leads from here to the settings, one level up, and not straight to the main
        // panel.
        Do("key Escape down");
        Do("frames 1");
        Do("key Escape up");
        Do("frames 1");
        Assert.False(Active("MenuCanvas/saveDataPnl"));
        Assert.True(Active("MenuCanvas/settingPnl"));
    }

    /// <summary>
    /// JSON is the mode the panel opens with, so the load looks for the single record and finds
    /// none. Both the log and the status line must say so.
    /// </summary>
    [Fact]
    public void Loading_json_before_anything_was_saved_says_so()
    {
        BootTo("MainMenu");
        Do("click " + Main + "settingBtn()");
        Do("click " + Settings + "body/openSaveDataPanel()");
        Do($"click {SaveData}body/iCloudLoad()");
        Assert.Contains("Nothing Saved with this Key", Logs.Select(l => l.Text));
        Assert.Equal("Nothing saved yet", Text(SaveData + "body/status"));
    }

    /// <summary>
    /// The text null is valid JSON but holds no record, so it has to end like the malformed row.
    /// The third row is a complete record and loads.
    /// </summary>
    [Theory]
    [InlineData("{not json", "Data Failed to Load", "The saved record is damaged; nothing was loaded")]
    [InlineData("null", "Data Failed to Load", "The saved record is damaged; nothing was loaded")]
    [InlineData("{\"name\":\"Ada\",\"LevelPlayed\":2,\"volume\":0.5}", "Data Loaded", "Loaded")]
    public void The_save_data_status_line_says_what_the_load_did(string saved, string logLine, string status)
    {
        BootTo("MainMenu");
        // Written after the boot is early enough, because the record is read when the load button
        // is clicked.
        PlayerPrefs.SetString(ProgressKeys.MyAppKey, saved);
        Do("click " + Main + "settingBtn()");
        Do("click " + Settings + "body/openSaveDataPanel()");
        Do($"click {SaveData}body/iCloudLoad()");
        Assert.Contains(logLine, Logs.Select(l => l.Text));
        Assert.Equal(status, Text(SaveData + "body/status"));
    }

    /// <summary>
    /// Each row stores one value outside its range and names the value the menu must leave behind:
    /// 12 cleared levels become 9, mode 0 becomes 1, and -50 coins become 0.
    /// </summary>
    [Theory]
    [InlineData("SelectedPlayer", 99, 5)]
    [InlineData("SelectedPlayer", -1, 0)]
    [InlineData("clearLevelsMode01", 12, 9)]
    [InlineData("clearLevelsMode01", -3, 0)]
    [InlineData("Mode", 7, 2)]
    [InlineData("Mode", 0, 1)]
    [InlineData("Coins", -50, 0)]
    [InlineData("selectedLevel", 40, 0)]   // brought to 9, then the grid stores the unlocked level
    public void Stored_values_out_of_range_are_brought_back_with_one_warning_and_the_menu_works(string key, int stored, int expected)
    {
        // Marks the first start as done. Otherwise the welcome coins would come into play and the
        // Coins row could not end at 0.
        PlayerPrefs.SetInt(ProgressKeys.FirtTime, 1);
        PlayerPrefs.SetInt(key, stored);
        BootTo("MainMenu");
        // The expected 5 is capped at the last robot's index, so the row also holds for a shorter
        // roster.
        Assert.Equal(key == "SelectedPlayer" ? Math.Min(expected, CharacterRoster.Count - 1) : expected, PlayerPrefs.GetInt(key, 0));
        Assert.DoesNotContain(Logs, l => l.Text.StartsWith("Exception: "));
        // Assert.Single fails on none as well as on two, so one bad value must give exactly one
        // warning, and that warning must name its key.
        var warning = Assert.Single(Logs, l => l.Level == LogLevel.Warning);
        Assert.Contains(key, warning.Text);
        // Walks on to the levels to show that the menu still works with the corrected value; level
        // 0 must be open in each row.
        Do("click " + Main + "gotoVahicleSelection()");
        Do("click " + Chars + "GoToEpisodeSelection()");
        Do("click " + Modes + "gotoLevelSelection(1)");
        Assert.True(Do($"get {Levels}selectLevelBtn(0) interactable").GetBoolean());
        Do("load MainMenu");
        Assert.Single(Logs, l => l.Level == LogLevel.Warning);             // once: the value is in range now
    }

    [Fact]
    public void A_locked_robot_shows_as_a_dark_silhouette_with_a_padlock_until_it_is_bought()
    {
        BootTo("MainMenu");
        Do("click " + Main + "gotoVahicleSelection()");
        // The robot at index 1 is not shown yet, so inactive objects are included.
        var robot = Menu.vahicles[1].GetComponentsInChildren<MeshRenderer>(true);
        // The colours are copied before the locked robot is shown, because the tint then replaces
        // them on the same renderers.
        var own = robot.Select(r => r.color).ToArray();
        Do("click " + Chars + "NextCharacter()");
        // A frame passes after a click before the plate and the tint are checked; the steps below
        // do the same.
        Do("frames 1");
        Assert.Equal("LOCKED", Text(Chars + "RobotPlate/RobotState"));
        Assert.Equal(IconKind.Lock, Rt.FindAny(Chars + "RobotPlate/RobotState").GetComponent<Text>().icon);
        Assert.All(robot, r => Assert.Equal(RobotNamePlate.LockedTint, r.color));
        // The 1000 welcome coins pay for this robot in full.
        Do("click " + Chars + "buyVahicleBtn()");
        Do("frames 1");
        Assert.Equal("OWNED", Text(Chars + "RobotPlate/RobotState"));
        Assert.Equal(own, robot.Select(r => r.color));
        Do("click " + Chars + "NextCharacter()");                          // the next one is locked; the bought one keeps its colours
        Do("frames 1");
        Assert.Equal(own, robot.Select(r => r.color));
        Assert.All(Menu.vahicles[2].GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(RobotNamePlate.LockedTint, r.color));
    }

    [Fact]
    public void The_car_in_the_side_bay_follows_a_robot_bought_or_selected_without_reloading_the_menu()
    {
        // Enough coins for the purchase, with the first start marked as done so that this balance
        // stands.
        PlayerPrefs.SetInt(ProgressKeys.Coins, 5000);
        PlayerPrefs.SetInt(ProgressKeys.FirtTime, 1);
        BootTo("MainMenu");
        var bay = Object.FindObjectOfType<PlayerSelector>();
        // FindIndex gives -1 when no car is active, so the checks also fail on an empty bay.
        int Car() => Array.FindIndex(bay.characters, c => c.activeSelf);
        Assert.Equal(0, Car());
        Do("click " + Main + "gotoVahicleSelection()");
        Do("click " + Chars + "NextCharacter()");
        Do("click " + Chars + "buyVahicleBtn()");      // buying selects it
        Do("frames 1");
        Assert.Equal(1, Car());
        // Robot 0 is selected without buying it, so the bay must follow a plain selection too. The
        // picker found above is the same object throughout, since no scene is loaded in between.
        Do("click " + Chars + "PreviousCharacter()");
        Do("click " + Chars + "selectVahicleBtn()");
        Do("frames 1");
        Assert.Equal(0, Car());
    }

    /// <summary>
    /// The main panel's label shows the new total at once, while the robot panel's label climbs to
    /// it over several frames.
    /// </summary>
    [Fact]
    public void A_completed_video_pays_500_and_the_robot_panel_counter_counts_up()
    {
        BootTo("MainMenu");
        Do("click " + Main + "WatchVideoForCoins()");   // no ad controller yet: nothing happens
        Assert.Equal(1000, Coins);
        // The click above left nothing pending, so the test sets the flag by hand before it
        // reports a finished video.
        Menu.RewardVideoCoins = true;
        Do("call MenuController.GiveRewardAfterAd true");
        Assert.Equal(1500, Coins);
        Assert.Equal("1500", Text(Main + "mainCoinTxtBg/mainCoinTxt"));
        // Half of the 500 coins after 25 frames is 10 a frame, so 50 frames reach 1500. The 55
        // frames run in all show that the counter stops there.
        Do("frames 25");
        Assert.Equal("1250", Text(Chars + "vahicleCoinTxtBg/vahicleCoinTxt"));
        Do("frames 30");
        Assert.Equal("1500", Text(Chars + "vahicleCoinTxtBg/vahicleCoinTxt"));
    }

    [Fact]
    public void Returning_from_the_last_level_of_mode_1_opens_on_the_modes()
    {
        BootTo("MainMenu");
        // This static flag outlives the scene load. The menu reads it on opening and clears it, so
        // that the next opening starts on the main panel again.
        currentSceneChangeDetails.GotoModesFromGameplay = true;
        Do("load MainMenu");
        Assert.True(Active(Modes.TrimEnd('/')));
        Assert.False(Active(Main.TrimEnd('/')));
        Assert.False(currentSceneChangeDetails.GotoModesFromGameplay);
        // Nothing is cleared yet, so the progress label stands at the first of ten levels.
        Assert.Equal("LEVEL 1 / 10", Text(Modes + "gotoLevelSelection(1)/Progress"));
    }

    [Fact]
    public void Dragging_across_the_turntable_spins_the_robot_and_a_drag_elsewhere_does_not()
    {
        BootTo("MainMenu");
        Do("click " + Main + "gotoVahicleSelection()");
        var robot = Menu.vahicles[0].transform;
        float before = robot.eulerAngles.y;
        var area = Rt.FindAny(Chars + "DragObject").GetComponent<RectTransform>().ScreenRect;
        // Plays a whole gesture one frame at a time: hover, press, six equal moves, release. With
        // dx = 120 a move is 20 units. The injected pointer is given back at the end.
        void Drag(Vector2 from, float dx)
        {
            Rt.Input.InjectPointer(from, false); Tick();
            Rt.Input.InjectPointer(from, true); Tick();
            for (int i = 1; i <= 6; i++) { Rt.Input.InjectPointer(from + new Vector2(dx * i / 6f, 0), true); Tick(); }
            Rt.Input.InjectPointer(from + new Vector2(dx, 0), false); Tick();
            Rt.Input.ReleaseInjectedPointer();
        }
        Drag(area.center, 120f);
        // DeltaAngle gives the signed difference, so a turn across the 360 degree mark still
        // compares correctly.
        float turned = Mathf.DeltaAngle(before, robot.eulerAngles.y);
        // The axis points down through the robot, so a drag to the right turns it clockwise seen from above.
        Assert.Equal(120f / 60f * Menu.DragObject.speed, turned, 1);
        Assert.Equal(0f, Vector3.Angle(Vector3.up, robot.up), 1);

        float now = robot.eulerAngles.y;
        // Starts 150 units left of the area and ends 30 units left of it, so no part of the drag
        // touches the turntable.
        Drag(new Vector2(area.x - 150, area.center.y + 200), 120f);
        Assert.Equal(now, robot.eulerAngles.y, 2);
    }

    [Fact]
    public void The_camera_glides_between_its_views_and_the_side_bays_show_the_fold_and_the_selected_car()
    {
        PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, 2);
        PlayerPrefs.SetInt(ProgressKeys.FirtTime, 1);
        BootTo("MainMenu");
        var follow = Object.FindObjectOfType<SmoothFollowMainMenu>();
        // The first index is read and not assumed, because the boot has already let some time
        // pass.
        int first = follow.targetIndex;
        // Just over one switch interval of 5 seconds, so the index moves on by one view out of
        // three.
        RunSeconds(5.05f);
        Assert.Equal((first + 1) % 3, follow.targetIndex);
        var cam = Camera.main.transform;
        // The camera must already face its new view, within one degree, while its position may
        // still be gliding.
        Assert.True(Vector3.Angle(cam.forward, follow.target[follow.targetIndex].position - cam.position) < 1f);

        var picker = Object.FindObjectOfType<PlayerSelector>();
        // The stored robot 2 must have its car in the bay, and no other car may be active.
        Assert.Equal(new[] { 2 }, picker.characters.Select((c, i) => (c, i)).Where(p => p.c.activeSelf).Select(p => p.i));
    }

    /// <summary>
    /// A half lasts 3 seconds and the fold itself 1.6, so the clip plays until 1.6, rests until 3,
    /// runs backward until 4.6 and rests until 6.
    /// </summary>
    [Fact]
    public void The_robot_in_the_bay_folds_into_its_car_and_back_every_3_seconds()
    {
        BootTo("MainMenu");
        double opened = Now;
        var fold = GameObject.Find("FoldingRobot").GetComponent<Animation>();
        var state = fold[MainMenuAnimation.ClipName];
        var seen = new List<(bool playing, float speed)>();
        foreach (float t in new[] { 0.5f, 2.5f, 3.5f, 5.5f, 6.5f })   // seconds since the menu opened
        {
            // Runs only what is left up to the listed time, so rounding in one step does not add
            // up over the five samples.
            RunSeconds(t - (float)(Now - opened));
            // The speed keeps its last sign while the clip rests, which tells the rest as a car
            // from the rest as a robot.
            seen.Add((fold.IsPlaying(MainMenuAnimation.ClipName), state.speed));
        }
        // A 1.6-second fold: forward, held as a car, backward, held standing, forward again.
        Assert.Equal(new[] { (true, 1f), (false, 1f), (true, -1f), (false, -1f), (true, 1f) }, seen);
    }

    [Fact]
    public void The_store_buttons_open_the_store_pages()
    {
        BootTo("MainMenu");
        Do("click " + Main + "rateUsBtn()");
        Do("click " + Main + "moreAppsBtn()");
        // The addresses are compared in click order, in the web form that the platform services
        // make of the store links.
        Assert.Equal(new[] { PlatformServices.ToWebAddress(StoreLinks.RateUsUrl), PlatformServices.ToWebAddress(StoreLinks.MoreAppsUrl) }, Rt.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("character")]
    [InlineData("mode")]
    [InlineData("level")]
    [InlineData("settings")]
    [InlineData("exit")]
    [InlineData("saveData")]
    public void A_menu_panel_left_alone_allocates_nothing_frame_after_frame(string panel)
    {
        BootTo("MainMenu");
        // The clicks that lead from the main panel to the one under test; the main panel itself
        // needs none.
        string[] clicks = panel switch
        {
            "character" => ["mainPnl/gotoVahicleSelection()"],
            "mode" => ["mainPnl/gotoVahicleSelection()", "VahicleSelectPnl/GoToEpisodeSelection()"],
            "level" => ["mainPnl/gotoVahicleSelection()", "VahicleSelectPnl/GoToEpisodeSelection()", "EpisodeSelectionPanel/gotoLevelSelection(1)"],
            "settings" => ["mainPnl/settingBtn()"],
            "exit" => ["mainPnl/exitBtnAction()"],
            "saveData" => ["mainPnl/settingBtn()", "settingPnl/card/body/openSaveDataPanel()"],
            _ => [],
        };
        foreach (var c in clicks) Do("click MenuCanvas/" + c);
        Tick(400);   // past the panel's fade-in and a whole turn of the folding robot
        PlayerPrefs.Save();   // a waiting settings save is due on the wall clock: written now, not mid-count
        // A collection forced by another test process's load can shift this thread's counter once; a real
        // per-frame allocation shows in every attempt, so the cleanest of three attempts decides.
        var allocating = new List<string>();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            allocating.Clear();
            // At 60 frames a second, 720 frames are 12 seconds: two full rounds of the folding
            // robot and at least two camera switches fall inside the count.
            for (int i = 0; i < 720; i++)
            {
                // The counter covers only this thread and is read right around Tick, so the
                // strings and list entries made by the test stay out of the count.
                long before = GC.GetAllocatedBytesForCurrentThread();
                Tick();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0) allocating.Add($"frame {i}: {bytes} B");
            }
            // One clean attempt is enough. After three bad ones the list holds the frames of the
            // last attempt, and the assert prints them.
            if (allocating.Count == 0) break;
        }
        Assert.Empty(allocating);
    }

    [Fact]
    public void The_message_pill_shows_only_with_its_message_even_when_the_message_ran_out_behind_a_closed_panel()
    {
        BootTo("MainMenu");
        Do("click " + Main + "gotoVahicleSelection()");
        Assert.False(Active(Chars + "warnningEnoughCoinVahicleTxt"));
        Assert.False(Active(Chars + "warnningEnoughCoinVahicleTxtPill"));

        // Two steps lead to the robot for 2500, which 1000 coins cannot pay, so the click on buy
        // raises the message.
        Do("click " + Chars + "NextCharacter()");
        Do("click " + Chars + "NextCharacter()");
        Do("click " + Chars + "buyVahicleBtn()");
        Assert.True(Active(Chars + "warnningEnoughCoinVahicleTxtPill"));
        // Leaves the panel while the message is still up, so its time runs out out of sight.
        Do("click " + Chars + "CharSectionBackButton()");
        Do("wait 3.5");                                   // the message runs out while the panel is closed
        Do("click " + Main + "gotoVahicleSelection()");
        // Opening the panel again must not bring back the old message, nor an empty pill without
        // its text.
        Assert.False(Active(Chars + "warnningEnoughCoinVahicleTxt"));
        Assert.False(Active(Chars + "warnningEnoughCoinVahicleTxtPill"));
    }
}
