/*
 * Checks which scene follows which, and after how many seconds, on both menu routes. A test boots
 * or loads a scene, sets the state the loader reads, steps frames with Tick or RunUntilScene, and
 * compares the active scene and the time taken. On the first route the static
 * currentSceneChangeDetails record gives the loader its target, and together with the presence of
 * an AdController decides how long the pass lasts. On the second route a static flag and the saved
 * level number choose the target. That state must be in place before the loading scene opens.
 */
using Engine.SceneManagement;
using Engine.UI;

namespace Game.Tests;

public class SceneFlowTests : GameFixture
{
    void PlaceAdController() => new GameObject("AdController").AddComponent<AdController>();

    /// <summary>Enters the loading scene with the record as a caller leaves it; returns the seconds until the target is active.</summary>
    double PassThroughLoading(string target)
    {
        SceneManager.LoadScene("Loading");
        Tick();
        Assert.Equal("Loading", SceneName);
        // LoadScene takes effect in the following frame, so the clock is read only after that Tick
        // and the result covers the loading screen alone.
        double entered = Now;
        RunUntilScene(target, 30);
        return Now - entered;
    }

    [Fact]
    public void The_build_leaves_boot_once_the_internet_check_answers_and_reaches_the_main_menu_through_a_three_second_loading_pass()
    {
        Boot();
        Assert.Equal("Boot", SceneName);
        // Boot moves on once the ad layer's internet check has answered: offline, its 2-second settle.
        Assert.Equal(2.0, RunUntilScene("Loading", 12), 0.2);
        double entered = Now;
        RunUntilScene("MainMenu", 10);
        // An integer third argument means decimal places, so both values are rounded to one
        // decimal: 3.04 would pass and 3.06 would not. The 0.2 above is a double, and so a plain
        // tolerance.
        Assert.Equal(3.0, Now - entered, 1);
        Assert.False(currentSceneChangeDetails.firstOpen);
        Assert.Equal("MainMenu", currentSceneChangeDetails.sceneName);
    }

    /// <summary>
    /// The seconds add up from three parts: 3 for any pass, 5 more when it is not the first, and 2
    /// more when an ad is asked for and a controller is there to show it. The last row is 3 + 5 + 2
    /// = 10; without a controller ShowAd adds nothing.
    /// </summary>
    public static IEnumerable<object[]> Passes()
    {
        // first pass?, ShowAd, controller present, seconds on the loading screen
        yield return new object[] { true, false, false, 3.0 };
        yield return new object[] { true, true, false, 3.0 };
        yield return new object[] { true, true, true, 5.0 };
        yield return new object[] { false, false, false, 8.0 };
        yield return new object[] { false, true, false, 8.0 };
        yield return new object[] { false, false, true, 8.0 };
        yield return new object[] { false, true, true, 10.0 };
    }

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_loading_pass_lasts_as_the_record_and_the_ad_controller_say(bool first, bool showAd, bool controller, double seconds)
    {
        Rt.LoadSceneNow("MainMenu");
        // The controller is made while the menu is active and has to outlive the change to the
        // loading scene to count there.
        if (controller) PlaceAdController();
        currentSceneChangeDetails.firstOpen = first;
        currentSceneChangeDetails.ShowAd = showAd;
        currentSceneChangeDetails.sceneName = "GamePlay 3-New";
        Assert.Equal(seconds, PassThroughLoading("GamePlay 3-New"), 1);
        // A pass uses up both flags: the next one is a repeat pass, five seconds longer, and asks
        // for no ad unless a caller sets ShowAd again.
        Assert.False(currentSceneChangeDetails.ShowAd);
        Assert.False(currentSceneChangeDetails.firstOpen);
        Assert.Equal("GamePlay 3-New", currentSceneChangeDetails.sceneName);   // kept for a restart
    }

    [Fact]
    public void The_loading_screen_shows_its_picture_title_and_a_progress_bar_that_fills()
    {
        Rt.LoadSceneNow("Loading");
        var fill = GameObject.Find("LoadingCanvas/ProgressTrack/ProgressFill").GetComponent<LiveProgressFill>();
        Assert.NotNull(GameObject.Find("LoadingCanvas/LoadingPicture").GetComponent<Image>().texture);
        Assert.Contains(GameInfo.Title.ToUpperInvariant(), GameObject.Find("LoadingCanvas/TitlePlate/Title").GetComponent<Text>().text);
        Tick();
        float early = fill.fillAmount;
        // 120 frames are two seconds, less than the shortest pass of three, so the bar must have
        // grown without being full.
        Tick(120);
        Assert.True(fill.fillAmount > early && fill.fillAmount < 1f);
    }

    /// <summary>
    /// The alpha holds at 1 until the fade is started. After that 120 frames, or two seconds, take
    /// off 2 × 0.1 and leave 0.8.
    /// </summary>
    [Fact]
    public void The_loading_picture_fades_by_a_tenth_per_second_once_started_and_does_not_stop_at_zero()
    {
        Rt.LoadSceneNow("Loading");
        var script = Object.FindObjectOfType<LoadingScript>();
        Tick(30);
        Assert.Equal(1f, script.Loading.color.a);
        script.LoadingTranspaernt();
        Tick(120);
        Assert.Equal(0.8f, script.Loading.color.a, 2);
        // Starting just above zero, one more second gives 0.01 - 0.1 = -0.09, which shows that the
        // alpha is not clamped.
        script.Loading.color = Color.white.WithAlpha(0.01f);
        Tick(60);
        Assert.True(script.Loading.color.a < 0f);
    }

    [Fact]
    public void The_route_runs_from_the_menu_to_gameplay_and_home_again()
    {
        Boot();
        RunUntilScene("MainMenu");
        Tick();
        Object.FindObjectOfType<MenuController>().selectLevelBtn(0);
        Tick(2);
        Assert.Equal("Loading", SceneName);
        // The boot scene's ad controller lives on, so the pass asks for an interstitial: 2 + 3 + 5 seconds.
        Assert.Equal(10.0, RunUntilScene("GamePlay 3-New"), 1);
        Object.FindObjectOfType<GamePlayHud>().OnHomePressed();
        RunUntilScene("MainMenu");
        Assert.False(currentSceneChangeDetails.GotoModesFromGameplay);
    }

    [Fact]
    public void Pausing_in_the_frame_level_nine_is_won_does_not_leave_the_loader_paused()
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, 2);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 9);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick();
        var hud = Object.FindObjectOfType<GamePlayHud>();
        // No Tick separates these two calls, so the pause arrives when the win has already set off
        // the scene change. The time scale must still be back at 1 once the loader is up.
        hud.ShowLevelCompleteDialog();
        hud.OnPausePressed();
        Tick(2);
        Assert.Equal("Loading", SceneName);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(3.0, RunUntilScene("MainMenu", 20), 1);      // a first pass with no ad controller
    }
}

/// <summary>
/// Runs on the second route, where LoadingSce.menuOrGamePlay steers the loader: false leads to
/// gameplay, true to Main_Menu.
/// </summary>
public class SecondMenuRouteTests : GameFixture
{
    public SecondMenuRouteTests() : base(MenuRoute.Second) { }

    /// <summary>
    /// Levels 4 and 5 lie on either side of the change to the shopping mall scene. A null case
    /// leaves the key unset, which loads the same scene as level 4.
    /// </summary>
    [Theory]
    [InlineData(null, "GamePlay 3-New")]
    [InlineData(4, "GamePlay 3-New")]
    [InlineData(5, "GamePlay 3- ShoppingMall")]
    public void The_second_loader_picks_gameplay_by_the_chosen_level_number(int? level, string scene)
    {
        if (level is int l) PlayerPrefs.SetInt(ProgressKeys.Selected_level, l);
        LoadingSce.menuOrGamePlay = false;
        Rt.LoadSceneNow("Loading");
        double start = Now;
        RunUntilScene(scene, 10);
        Assert.Equal(3.0, Now - start, 1);
        Assert.True(LoadingSce.menuOrGamePlay);      // the menu's choice is used once
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("Loading")]
    public void A_scene_left_while_paused_hands_the_next_one_full_speed(string next)
    {
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick();
        Object.FindObjectOfType<GamePlayHud>().OnPausePressed();
        Tick();
        SceneManager.LoadScene(next);
        Tick();
        Assert.Equal(next, SceneName);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(RunUntilScene("Main_Menu", 10) < 5);
    }

    /// <summary>
    /// The flag is not set here, so the result depends on it being true when the test begins.
    /// </summary>
    [Fact]
    public void With_its_start_value_the_second_loader_leads_to_this_routes_menu()
    {
        Rt.LoadSceneNow("Loading");
        RunUntilScene("Main_Menu", 10);
    }

    [Theory]
    [InlineData(5, "GamePlay 3- ShoppingMall")]
    [InlineData(2, "GamePlay 3-New")]
    public void Home_from_gameplay_on_the_second_route_returns_to_the_second_menu_and_restart_replays(int level, string scene)
    {
        Rt.LoadSceneNow("Main_Menu");
        Tick();
        Object.FindObjectOfType<Menus_Script_Handler>().PlayLevel(level);
        RunUntilScene(scene, 10);
        Tick();
        Object.FindObjectOfType<GamePlayHud>().OnRestartPressed();
        // The loader is awaited first because a restart leads back to the scene just left: waiting
        // for that name alone could not tell a replay from no change at all.
        RunUntilScene("Loading", 2);
        RunUntilScene(scene, 20);
        Tick();
        Object.FindObjectOfType<GamePlayHud>().OnHomePressed();
        RunUntilScene("Loading", 2);
        RunUntilScene("Main_Menu", 20);
    }
}

public class SplashTests : GameFixture
{
    public SplashTests() : base(MenuRoute.Second) { }

    /// <summary>
    /// The lower bound is the splash's own wait of 0.01 s. At 60 frames a second three frames add
    /// 0.05 s, which gives the upper bound of 0.06.
    /// </summary>
    [Fact]
    public void The_second_route_boots_into_the_splash_which_plays_the_intro_and_loads_the_second_menu()
    {
        Boot();
        RunUntilScene("Splash", 12);
        double entered = Now;
        Assert.True(Handheld.isPlayingFullScreenMovie);
        RunUntilScene("Main_Menu", 1);
        Assert.InRange(Now - entered, 0.01, 0.06);   // 0.01 s plus the frames of the start and the load
        Assert.True(Handheld.isPlayingFullScreenMovie);     // the movie plays on over the menu until it ends or is skipped
        // Space skips the movie; the injected key needs frames to be read, so the state is checked
        // after two.
        Rt.Input.InjectKey(KeyCode.Space, true);
        Tick(2);
        Assert.False(Handheld.isPlayingFullScreenMovie);
    }

    [Fact]
    public void Without_a_movie_name_the_splash_loads_the_second_menu_a_hundredth_of_a_second_later()
    {
        // This scene holds only a GameSplash with its default fields, so there is no movie to
        // play, yet the menu follows after the same short wait.
        Rt.AddScene("BareSplash", () => new GameObject("Splash").AddComponent<GameSplash>());
        Rt.LoadSceneNow("BareSplash");
        double entered = Now;
        RunUntilScene("Main_Menu", 1);
        Assert.False(Handheld.isPlayingFullScreenMovie);
        Assert.InRange(Now - entered, 0.01, 0.06);   // 0.01 s plus the frames of the start and the load
    }
}
