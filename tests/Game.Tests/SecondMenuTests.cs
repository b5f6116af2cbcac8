/*
 * Checks the menu handler of the second route against a scene built from plain objects, by calling
 * its button methods and then reading PlayerPrefs, active flags, labels and logs. Build makes the
 * objects, loads them as a scene, runs one frame and leaves the handler in _menu for the test to
 * drive. Whatever a test writes to PlayerPrefs before Build is the saved game the handler starts
 * from, so that order matters. The tests follow the first-start grant, browsing and buying
 * characters, the level grid, the sound and music switches, level loading and the dialogs.
 */
using Engine.UI;

namespace Game.Tests;

/// <summary>The second menu handler on a small scene of plain objects: three characters, ten level buttons numbered 1 to 10.</summary>
public class SecondMenuTests : MenuFixture
{
    public SecondMenuTests() : base(MenuRoute.Second) { }

    /// <summary>
    /// Set by Build, so it is null until the first call; a second Build in the same test replaces
    /// it with the handler of the new scene.
    /// </summary>
    Menus_Script_Handler _menu;

    void Build()
    {
        LoadTestScene("Second", () =>
        {
            GameObject O(string name, bool on = false) { var g = new GameObject(name); g.SetActive(on); return g; }
            var m = new GameObject("Menus_Script_Handler").AddComponent<Menus_Script_Handler>();
            m.main_menu_screen = O("main_menu_screen", true);
            m.CharacterSelectPanel = O("CharacterSelectPanel");
            m.level_selection = O("level_selection");
            m.SettingDialog = O("SettingDialog");
            m.RateUSDialog = O("RateUSDialog", true);
            m.characters = Enumerable.Range(0, 3).Select(i => O("Robot" + i, true)).ToArray();
            // Prices share the index of characters: Robot0 costs 0, Robot1 800 and Robot2 3000.
            // The buying test depends on these amounts.
            m.charPrice = new[] { 0, 800, 3000 };
            m.SelectCharButton = O("SelectCharacterButton()", true);
            m.BuyCharButton = O("BuyCharacter()");
            m.CharPriceText = O("CharPriceText");
            m.CharPriceText.AddComponent<Text>();
            m.NotEnoughMoney = O("NotEnoughMoney");
            m.CoinsMainMenu = new GameObject("CoinsMainMenu").AddComponent<Text>();
            m.level = Enumerable.Range(1, 10).Select(n =>
            {
                var b = new GameObject($"PlayLevel({n})");
                // Built non-interactable, so a button that is playable later was opened by the
                // handler.
                b.AddComponent<Button>().interactable = false;
                // The order is part of the setup: the grid test reads the marks by child index, 0
                // for Lock, 1 for Cleared and 2 for Current.
                foreach (var mark in new[] { "Lock", "Cleared", "Current" }) new GameObject(mark).transform.SetParent(b.transform);
                return b;
            }).ToArray();
            m.SoundON = O("SoundON", true); m.SoundOff = O("SoundOff");
            m.MusicON = O("MusicON"); m.MusicOFF = O("MusicOFF", true);
            m.MenuMusic = new GameObject("MenuMusic");
            var source = m.MenuMusic.AddComponent<AudioSource>();
            // Without play on awake, music heard after Build was started by the handler. The loop
            // keeps the one-second clip (44100 samples at 44100 Hz) from running out during a
            // test.
            source.playOnAwake = false;
            source.loop = true;
            source.clip = AudioClip.Create("menu", 44100, 1, 44100);
        });
        _menu = Object.FindObjectOfType<Menus_Script_Handler>();
        // One frame runs before a test reads anything, so start-up work that waits for the first
        // frame is done.
        Tick();
    }

    int Coins => PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
    bool MusicPlays => _menu.MenuMusic.GetComponent<AudioSource>().isPlaying;

    [Fact]
    public void The_first_start_grants_1000_coins_and_every_character_and_opens_every_level()
    {
        // An almost stopped clock, as a pause would leave it; starting the menu has to put it back
        // to 1.
        Time.timeScale = 0.0001f;
        Build();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1000, Coins);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.Character(i), 0)));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.FirstTime, 0));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.FirstTimeCoins, 0));
        Assert.Equal(10, PlayerPrefs.GetInt(ProgressKeys.UnlockLevel, 0));
        Assert.Equal("1000", _menu.CoinsMainMenu.text);
        Assert.True(MusicPlays);

        // The second Build finds the first-start keys stored, so the 40 coins stay and are not
        // raised to 1000 again.
        PlayerPrefs.SetInt(ProgressKeys.Coins, 40);
        Build();
        Assert.Equal(40, Coins);
        Assert.Equal("40", _menu.CoinsMainMenu.text);
    }

    /// <summary>
    /// The grant is a floor of 1000, not an addition: 300 becomes 1000, not 1300, and 4242 stays.
    /// For 0 the key is not written, so that case starts with no stored balance.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(300, 1000)]
    [InlineData(4242, 4242)]
    public void The_first_start_grant_never_lowers_a_balance_earned_on_the_other_route(int before, int after)
    {
        if (before > 0) PlayerPrefs.SetInt(ProgressKeys.Coins, before);
        Build();
        Assert.Equal(after, Coins);
        Assert.Equal(after.ToString(), _menu.CoinsMainMenu.text);
    }

    [Fact]
    public void Select_stores_only_a_robot_the_player_owns()
    {
        PlayerPrefs.SetInt(ProgressKeys.FirstTime, 1);   // a store whose grant came from an older build: robot 2 not owned
        PlayerPrefs.SetInt(ProgressKeys.Character(1), 1);
        Build();
        _menu.playButton();
        // One step back from index 0 wraps to 2, which is not owned, so selecting it must leave
        // the stored choice at 0.
        _menu.PreviousCharacter();
        _menu.SelectCharacterButton();
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
        _menu.backButton();
        _menu.playButton();
        // Going back and reopening the panel keeps the browsed index at 2, so two steps forward
        // run 2, 0, 1. Had it been reset to 0, they would end at 2.
        _menu.NextCharacter();
        _menu.NextCharacter();
        Assert.Equal(1, _menu.characterIndex);
        _menu.SelectCharacterButton();
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
    }

    [Fact]
    public void The_stored_character_is_shown_and_browsing_wraps()
    {
        PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, 2);
        Build();
        // All three robots are built active, so the handler must also hide the two that are not
        // stored as selected.
        Assert.Equal(new[] { "Robot2" }, _menu.characters.Where(c => c.activeSelf).Select(c => c.name));
        _menu.NextCharacter();
        Assert.Equal(0, _menu.characterIndex);
        _menu.PreviousCharacter();
        Assert.Equal(2, _menu.characterIndex);
        Assert.True(_menu.characters[2].activeSelf && !_menu.characters[0].activeSelf);
    }

    [Fact]
    public void Selecting_opens_the_level_grid_with_every_level_playable_and_the_last_current()
    {
        Build();
        _menu.playButton();
        Assert.True(_menu.CharacterSelectPanel.activeSelf && !_menu.main_menu_screen.activeSelf);
        _menu.NextCharacter();
        _menu.SelectCharacterButton();
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
        Assert.True(_menu.level_selection.activeSelf);
        Assert.Equal(10, _menu.playerPrefUnlockValue);
        Assert.Contains("Unlocked Levels Value is : 10", Logs.Select(l => l.Text));
        // Index i is level i + 1: the first nine show Cleared, and only index 9, level 10, shows
        // Current.
        for (int i = 0; i < 10; i++)
        {
            var t = _menu.level[i].transform;
            Assert.True(_menu.level[i].GetComponent<Button>().interactable);
            Assert.False(t.GetChild(0).gameObject.activeSelf);
            Assert.Equal(i < 9, t.GetChild(1).gameObject.activeSelf);
            Assert.Equal(i == 9, t.GetChild(2).gameObject.activeSelf);
        }
        _menu.backButton();
        Assert.True(_menu.main_menu_screen.activeSelf && !_menu.level_selection.activeSelf);
    }

    [Fact]
    public void Buying_with_too_few_coins_shows_the_notice_for_2_seconds_and_changes_nothing()
    {
        PlayerPrefs.SetInt(ProgressKeys.FirstTime, 1);   // a store where the grant has been made but character 2 is not owned
        // 500 lies below the grant's floor of 1000, so finding it unchanged after Build shows that
        // the FirstTime key alone holds the grant back.
        PlayerPrefs.SetInt(ProgressKeys.Coins, 500);
        Build();
        _menu.PreviousCharacter();
        Assert.True(_menu.BuyCharButton.activeSelf && _menu.CharPriceText.activeSelf && !_menu.SelectCharButton.activeSelf);
        Assert.Equal("3000", _menu.CharPriceText.GetComponent<Text>().text);
        _menu.BuyCharacter();
        Assert.True(_menu.NotEnoughMoney.activeSelf);
        Assert.Equal(500, Coins);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Character(2), 0));
        // 1.95 and then 0.1 more seconds bracket the 2-second limit: the notice is still up just
        // before it and gone at 2.05.
        RunSeconds(1.95f);
        Assert.True(_menu.NotEnoughMoney.activeSelf);
        RunSeconds(0.1f);
        Assert.False(_menu.NotEnoughMoney.activeSelf);

        // From index 2 the two steps wrap through 0 to 1, whose price of 800 is still more than
        // the 500 coins.
        _menu.NextCharacter();
        _menu.NextCharacter();
        _menu.BuyCharacter();
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));   // buying does not select
        Assert.True(_menu.BuyCharButton.activeSelf);
        // A balance equal to the price is enough: 800 - 800 leaves 0.
        PlayerPrefs.SetInt(ProgressKeys.Coins, 800);
        _menu.BuyCharacter();
        Assert.Equal(0, Coins);
        Assert.Equal("0", _menu.CoinsMainMenu.text);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.Character(1), 0));
        Assert.True(_menu.SelectCharButton.activeSelf && !_menu.BuyCharButton.activeSelf && !_menu.CharPriceText.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0));
    }

    [Fact]
    public void The_music_switch_pressed_twice_stops_then_plays_the_music_and_leaves_it_on()
    {
        Build();
        Assert.True(MusicPlays);
        _menu.OnMusicPressed();
        Assert.False(MusicPlays);
        // The key holds 1 while the music is off. The default passed to each read is the opposite
        // of the expected value, so a key that was never written fails the check.
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.MenuMusic, 0));
        Assert.True(_menu.MusicON.activeSelf && !_menu.MusicOFF.activeSelf);
        _menu.OnMusicPressed();
        Assert.True(MusicPlays);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.MenuMusic, 1));
        Assert.True(_menu.MusicOFF.activeSelf && !_menu.MusicON.activeSelf);
    }

    [Fact]
    public void Music_switched_off_in_an_earlier_run_stays_off_and_the_sound_switch_flips_its_status()
    {
        // True means switched off here, matching the 1 that the music switch stores.
        Constant.SetMusicStatus(true);
        Build();
        Assert.False(MusicPlays);
        _menu.OnSoundPressed();
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.Sound, 0));
        // A stored 1 shows SoundOff, whereas the music pair shows MusicON for its 1, so the two
        // pairs cannot share one rule.
        Assert.True(_menu.SoundOff.activeSelf && !_menu.SoundON.activeSelf);
        _menu.OnSoundPressed();
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Sound, 1));
        Assert.True(_menu.SoundON.activeSelf && !_menu.SoundOff.activeSelf);
    }

    [Theory]
    [InlineData(5, "GamePlay 3- ShoppingMall")]
    [InlineData(4, "GamePlay 3-New")]
    public void A_level_number_goes_through_the_second_loader_to_its_gameplay_scene(int number, string scene)
    {
        Build();
        _menu.PlayLevel(number);
        Assert.Equal(number, PlayerPrefs.GetInt(ProgressKeys.Selected_level, 0));
        Assert.False(LoadingSce.menuOrGamePlay);
        // The request takes effect on the next frame, which shows the Loading scene; the gameplay
        // scene follows about 3 seconds later.
        Tick();
        Assert.Equal("Loading", SceneName);
        Assert.Equal(3.0, RunUntilScene(scene, 10), 1);
    }

    [Fact]
    public void The_rate_dialog_opens_the_other_games_page_and_closes_and_the_store_and_exit_links_work()
    {
        Build();
        _menu.OnRateUsMarket();
        Assert.False(_menu.RateUSDialog.activeSelf);
        _menu.moreAppsButton();
        // The list keeps the order of opening, the rating page first, so both calls must come
        // before this check.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=" + Constant.storeId, PlatformServices.ToWebAddress(StoreLinks.MoreAppsUrl) }, Rt.Platform.OpenedUrls);
        _menu.OnsettingPressed();
        Assert.True(_menu.SettingDialog.activeSelf);
        _menu.CloseSetting();
        Assert.False(_menu.SettingDialog.activeSelf);
        _menu.ExitGame();
        Assert.True(Rt.QuitRequested);
    }
}
