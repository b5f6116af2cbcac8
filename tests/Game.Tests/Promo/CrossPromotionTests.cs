/*
 * Checks the dialog that appears when a full-screen ad is requested and the ad network has nothing
 * to give. Each test boots to the menu through Menu, which keeps the run in _run so that Dispose
 * can shut it down. Requests go through the ad controller or its promotion manager, and the
 * resulting dialog is found again through run.Dialog. The static CrossPromoManager.seq_CrossPromo
 * picks the game to show and is shared with the menu's picture advert, so tests that depend on the
 * order set it themselves.
 */
using Engine.UI;
using AdType = Game.AdController.AdType;

namespace Game.Tests;

/// <summary>The cross-promotion dialog standing in for the full-screen ads the ad network cannot fill.</summary>
public class CrossPromotionTests : IDisposable
{
    PromoRun _run;

    public void Dispose() => _run?.Dispose();

    PromoRun Menu(bool online = true, Action<RuntimeOptions> options = null) => _run = PromoRun.ToMenu(online, options);

    static Button Close(CrossPromotionDialog d) => d.btn_Cross;

    [Fact]
    public void Four_interstitial_stand_ins_show_the_three_games_in_turn_and_each_close_reports_the_interstitial_close()
    {
        var run = Menu();
        // A scene without the menu's picture advert, which walks the same list.
        run.Load(AdsTestingScene.Name);
        // Booting through the menu may already have moved the shared index, so it is reset to make
        // the first dialog show the first game.
        CrossPromoManager.seq_CrossPromo = 0;
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            run.Controller.ShowAd(AdType.INTERSTITIAL);
            run.Tick(2);
            var d = run.Dialog;
            Assert.NotNull(d);
            shown.Add(d.bundleId);
            // Title and bundle id must come from the same list entry.
            Assert.Equal(d.txt_Title.text, run.Manager.crossPromos.First(g => g.bundle_Id == d.bundleId).game_Title);
            run.Click(Close(d));
            run.Tick(2);
            Assert.Null(run.Dialog);
        }
        var ids = run.Manager.crossPromos.Select(g => g.bundle_Id).ToArray();
        // With three games the fourth request wraps round to the first.
        Assert.Equal(new[] { ids[0], ids[1], ids[2], ids[0] }, shown);
        // The kind of request decides which close is reported: four interstitials log the video
        // line four times and the static line not once.
        Assert.Equal(4, run.Count("video ad closed"));
        Assert.Equal(0, run.Count("static ad closed"));
    }

    [Fact]
    public void A_request_while_a_dialog_is_up_is_ignored()
    {
        var run = Menu();
        run.Controller.ShowAd(AdType.INTERSTITIAL);
        run.Tick(2);
        // Taken once the first dialog is up, so any later change could only come from the second
        // request, which must not use up a turn.
        int seq = CrossPromoManager.seq_CrossPromo;
        var first = run.Dialog;
        run.Controller.ShowAd(AdType.STATIC);
        run.Tick(2);
        Assert.Single(Object.FindObjectsOfType<CrossPromotionDialog>());
        Assert.Same(first, run.Dialog);
        Assert.Equal(seq, CrossPromoManager.seq_CrossPromo);
    }

    [Fact]
    public void The_rewarded_stand_in_counts_down_in_real_seconds_with_the_close_locked_then_rewards_500_coins_once()
    {
        var run = Menu();
        int before = run.Coins;
        run.Click(run.Find("mainPnl/WatchVideoForCoins()").GetComponent<Button>());
        while (run.Dialog == null) run.Tick();
        var d = run.Dialog;
        Assert.True(d.isRewarded);
        Assert.False(d.closeText.gameObject.activeInHierarchy);
        Assert.True(d.giftIcon.activeInHierarchy);
        Assert.Equal(0.5f, d.crossImage.color.a);

        // One text per real second: 5 down to 0, then the close unlocks.
        var seen = new List<(string text, double at)>();
        double start = run.Real;
        // The ten-second limit ends the loop if the countdown never finishes; the checks below
        // then fail.
        while (d.rewardedTimer.gameObject.activeInHierarchy && run.Real - start < 10)
        {
            // A text is noted only when it changes, with the real time since the start, so seen
            // holds one entry for each step however many frames it lasted.
            if (seen.Count == 0 || seen[^1].text != d.rewardedTimer.text) seen.Add((d.rewardedTimer.text, run.Real - start));
            Assert.False(d.btn_Cross.interactable || d.btn_cross_Menu.interactable);
            // While the third text, "REWARD IN 3s", is up, a real pointer click is tried as well
            // and must be refused.
            if (seen.Count == 3) Assert.False(run.Click(Close(d), out _));
            run.Tick();
        }
        Assert.Equal(new[] { "REWARD IN 5s", "REWARD IN 4s", "REWARD IN 3s", "REWARD IN 2s", "REWARD IN 1s", "REWARD IN 0s" }, seen.Select(s => s.text));
        for (int i = 1; i < seen.Count; i++) Assert.Equal(1.0, seen[i].at - seen[i - 1].at, 1);
        // Six texts, 5 to 0, stay up for one second each, which makes six seconds and not five.
        // The comparison rounds to whole seconds.
        Assert.Equal(6.0, run.Real - start, 0);
        Assert.True(d.btn_Cross.interactable && d.btn_cross_Menu.interactable);
        Assert.True(d.closeText.gameObject.activeInHierarchy);
        Assert.False(d.giftIcon.activeInHierarchy);
        Assert.Equal(1f, d.crossImage.color.a);
        // The end of the countdown pays nothing by itself; the coins arrive only after the close.
        Assert.Equal(before, run.Coins);

        run.Click(Close(d));
        run.RunFor(2);
        Assert.Equal(before + MenuController.VideoReward, run.Coins);
        Assert.Equal((before + MenuController.VideoReward).ToString(System.Globalization.CultureInfo.InvariantCulture),
            run.Find("mainPnl/mainCoinTxtBg/mainCoinTxt").GetComponent<Text>().text);
        Assert.Equal(1, run.Count("========== Earned Reward ================="));
    }

    [Fact]
    public void A_double_close_in_one_frame_rewards_once()
    {
        var run = Menu();
        int before = run.Coins;
        run.Controller.crossPromoManager.ShowCrossPromotion(true);
        run.Tick();
        var d = run.Dialog;
        // Longer than the six-second countdown, so the close is unlocked by now.
        run.RunFor(6.5);
        // Called directly and without a tick in between, so the second call comes before the game
        // has run another frame.
        d.CloseAd();
        d.CloseAd();
        run.RunFor(1);
        Assert.Equal(before + MenuController.VideoReward, run.Coins);
    }

    [Fact]
    public void Install_opens_the_store_page_and_the_dialog_stays()
    {
        var run = Menu();
        run.Controller.ShowAd(AdType.STATIC);
        run.Tick(2);
        var d = run.Dialog;
        run.Click(d.btn_Get);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + d.bundleId, run.Runtime.Platform.OpenedUrls.Last());
        Assert.NotNull(run.Dialog);
        Assert.True(AdConstants.IsAdWasShowing);
        // The dialog has two close buttons; this one must report the close just as btn_Cross does.
        run.Click(d.btn_cross_Menu);
        run.Tick(2);
        Assert.Null(run.Dialog);
        Assert.Equal(1, run.Count("static ad closed"));
    }

    /// <summary>
    /// Position 5 anchors the card to the left edge, 60 units in, and position 4 to the right edge,
    /// 60 units back. The other values tried leave it in the middle with no offset.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, 60f)]
    [InlineData(4, 1f, -60f)]
    [InlineData(1, 0.5f, 0f)]
    [InlineData(6, 0.5f, 0f)]
    public void The_dialog_sits_beside_a_bottom_corner_native_banner_and_is_centred_otherwise(int nativePosition, float anchorX, float offsetX)
    {
        var run = Menu();
        run.Controller.nativebannerPosition = nativePosition;
        run.Controller.ShowAd(AdType.INTERSTITIAL);
        run.Tick(2);
        var rect = run.Dialog.crossPromoObj;
        Assert.Equal(new Vector2(anchorX, 0.5f), rect.anchorMin);
        Assert.Equal(new Vector2(anchorX, 0.5f), rect.pivot);
        Assert.Equal(new Vector2(offsetX, 0f), rect.anchoredPosition);
        // The card stays inside the window.
        var area = rect.ScreenRect;
        Assert.True(area.x >= 0 && area.xMax <= Screen.width && area.y >= 0 && area.yMax <= Screen.height, area.ToString());
    }

    [Fact]
    public void Offline_a_plain_request_shows_no_promotion()
    {
        var run = Menu(online: false);
        run.Controller.ShowAd(AdType.INTERSTITIAL);
        run.Tick(2);
        Assert.Null(run.Dialog);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("shorter")]
    [InlineData("missing entry")]
    public void The_dialog_never_fails_on_an_empty_or_shorter_list(string list)
    {
        var run = Menu();
        var games = run.Manager.crossPromos;
        // Well past the end of the list, so the dialog has to bring the index back into range
        // before using it.
        CrossPromoManager.seq_CrossPromo = 7;
        switch (list)
        {
            case "empty": games.Clear(); break;
            case "shorter": games.RemoveRange(1, games.Count - 1); break;
            // The null goes to the front and the index to the new count. With three games that is
            // index 4 of four entries, which wraps to 0 and meets the null; the next request then
            // reaches a real game at 1.
            case "missing entry": games.Insert(0, null); CrossPromoManager.seq_CrossPromo = games.Count; break;
        }
        run.Controller.ShowAd(AdType.INTERSTITIAL);
        run.Tick(2);
        if (list == "empty")
        {
            Assert.Null(run.Dialog);
            return;
        }
        if (list == "missing entry")
        {
            // Past the end it starts over at the missing entry: nothing is shown, the next request moves on.
            Assert.Null(run.Dialog);
            run.Controller.ShowAd(AdType.INTERSTITIAL);
            run.Tick(2);
        }
        Assert.NotNull(run.Dialog);
    }

    [Fact]
    public void Without_a_manager_or_controller_the_close_still_takes_the_dialog_away()
    {
        var run = Menu();
        var template = Resources.Load(CrossPromoManager.DialogTemplate);
        var go = Object.Instantiate(template);
        var d = go.GetComponent<CrossPromotionDialog>();
        // Fetched before the controller is destroyed, because the manager goes with it and
        // run.Manager is null afterwards.
        var game = run.Manager.crossPromos[2];
        Object.Destroy(run.Controller.gameObject);
        run.Tick(2);
        Assert.Null(CrossPromoManager.instance);
        d.SetCrossPromotion(game);
        Assert.Same(game.sprite_Promo, d.crossPromoBG.texture);   // this game has no background of its own
        run.RunFor(0.5);
        run.Click(d.btn_Cross);
        run.Tick(2);
        Assert.Null(run.Dialog);
    }
}
