/*
 * Tests the rating dialog, the in-app review request and the iOS notice, with an eye to the game
 * speed and the stored rating answer. Prompt opens the dialog through the ad controller and
 * returns it, while the Dialog property searches the scene again to see whether it is still there.
 * The dialog sets Time.timeScale to 0, so waiting goes through RunFor, which counts real seconds.
 */
using Engine.UI;

namespace Game.Tests;

/// <summary>The rating dialog the ad controller's prompt opens over the main menu.</summary>
public class RatingDialogTests : IDisposable
{
    PromoRun _run;

    public void Dispose() => _run?.Dispose();

    NativeAndroidRateDialogListener Dialog => Object.FindObjectOfType<NativeAndroidRateDialogListener>();

    /// <summary>
    /// Returns null when no dialog opened. The half second is real time and passes even though the
    /// dialog stops the game clock.
    /// </summary>
    NativeAndroidRateDialogListener Prompt(PromoRun run)
    {
        run.Controller.PromptRateMenu(true);
        run.RunFor(0.5);
        return Dialog;
    }

    Button Star(NativeAndroidRateDialogListener d, int i) => d.stars[i].GetComponent<Button>();

    [Fact]
    public void The_prompt_opens_the_dialog_over_the_paused_menu_with_the_rate_button_locked_until_a_star_is_chosen()
    {
        var run = _run = PromoRun.ToMenu();
        var d = Prompt(run);
        Assert.NotNull(d);
        Assert.Equal(NativeAndroidRateDialogListener.Template, d.gameObject.name);
        Assert.Equal("Enjoying " + GameInfo.Title, d.title.text);
        Assert.Equal(new[] { "0", "1", "2", "3", "4" }, d.stars.Select(s => s.gameObject.name));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(run.Click(d.rateButton, out _));
        Assert.False(d.finalPanel.activeSelf);
        Assert.Contains("Rate event called", run.Lines);
    }

    /// <summary>
    /// The star index counts from zero, so 3 means four stars and is the lowest choice that leads
    /// to the store.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Four_stars_or_more_ask_for_the_store_and_rating_then_marks_the_game_rated(int star, bool rates)
    {
        var run = _run = PromoRun.ToMenu();
        var d = Prompt(run);
        run.Click(Star(d, star));
        // Choosing a star lights it and those before it: index 2 gives three active and two
        // passive textures.
        for (int i = 0; i < 5; i++) Assert.Same(i <= star ? d.activeStar : d.passiveStar, d.stars[i].texture);
        Assert.Equal(rates, d.finalPanel.activeSelf);
        run.Click(d.rateButton);
        run.Tick(2);
        Assert.Null(Dialog);
        Assert.Equal(1f, Time.timeScale);
        // The key holds 1 while the game may still ask and 0 once it is rated. A low choice closes
        // the dialog but leaves the key at 1, so the next prompt opens it again.
        Assert.Equal(rates ? 0 : 1, PlayerPrefs.GetInt(AdConstants.RateKey, 1));
        Assert.Equal(!rates, AdConstants.shouldDisplayRateMenu());

        // A rated game is not asked again.
        run.Controller.PromptRateMenu(true);
        run.RunFor(0.5);
        Assert.Equal(rates, Dialog == null);
    }

    [Fact]
    public void Later_and_a_scene_load_put_back_the_speed_the_game_had_not_a_fixed_one()
    {
        var run = _run = PromoRun.ToMenu();
        // A value other than 1 shows that closing restores the earlier speed; a dialog that simply
        // set 1 would fail below.
        Time.timeScale = 0.0001f;   // the game's pause
        var d = Prompt(run);
        Assert.Equal(0f, Time.timeScale);
        run.Click(d.exitButton);
        run.Tick(2);
        Assert.Null(Dialog);
        Assert.Equal(0.0001f, Time.timeScale);
        Assert.Equal(1, PlayerPrefs.GetInt(AdConstants.RateKey, 1));

        Time.timeScale = 1f;
        Prompt(run);
        Assert.Equal(0f, Time.timeScale);
        // No button is pressed here: the dialog goes away with its scene and must still put the
        // speed back.
        run.Load(AdsTestingScene.Name);
        Assert.Null(Dialog);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_portrait_window_gets_the_portrait_dialog()
    {
        var run = _run = PromoRun.ToMenu(options: o => { o.Width = 720; o.Height = 1280; });
        var d = Prompt(run);
        Assert.Equal(NativeAndroidRateDialogListener.PortraitTemplate, d.gameObject.name);
        // The final panel opens only for four stars or more, so a high star is chosen before its
        // card is measured against the window.
        run.Click(Star(d, 4));
        var card = d.finalPanel.GetComponent<RectTransform>().ScreenRect;
        Assert.True(card.x >= 0 && card.xMax <= 720 && card.yMax <= 1280, card.ToString());
        run.Click(d.rateButton);
        Assert.Equal(0, PlayerPrefs.GetInt(AdConstants.RateKey, 1));
    }

    [Fact]
    public void The_in_app_review_request_waits_its_turn_in_real_time()
    {
        var run = _run = PromoRun.ToMenu();
        var review = run.Controller.iapInstance;
        Assert.NotNull(review);
        // With the game clock stopped, the request can finish only if its wait runs on real time.
        Time.timeScale = 0f;
        review.showRateMenu();
        Assert.True(review.requesting);
        run.RunFor(0.15);
        Assert.False(review.requesting);
    }

    [Fact]
    public void The_ios_notice_shows_ok_after_its_loading_moment_and_restores_the_speed()
    {
        var run = _run = PromoRun.ToMenu();
        Time.timeScale = 0.5f;
        var go = new GameObject("IOSRateMenu");
        var ios = go.AddComponent<IOSRateMenuSupportManager>();
        // The labels are attached after AddComponent but before the first tick, so they are in
        // place when the notice starts running.
        ios.txt_Loading = UiFactory.Label(go.AddComponent<RectTransform>(), "Loading", "Loading…");
        ios.txt_Ok = UiFactory.Label(go.GetComponent<RectTransform>(), "Ok", "OK");
        run.RunFor(0.5);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(ios.txt_Loading.gameObject.activeSelf);
        Assert.False(ios.txt_Ok.gameObject.activeSelf);
        // The change from loading to OK falls between half a second and one second of real time,
        // with the game speed at 0 throughout.
        run.RunFor(0.5);
        Assert.False(ios.txt_Loading.gameObject.activeSelf);
        Assert.True(ios.txt_Ok.gameObject.activeSelf);
        ios.okButtonCLicked();
        // Half speed was set before the notice opened, so this shows the earlier value coming back
        // and not a fixed 1.
        Assert.Equal(0.5f, Time.timeScale);
    }
}
