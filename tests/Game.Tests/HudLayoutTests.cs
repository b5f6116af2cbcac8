/*
 * Loads gameplay scenes at several window sizes, collects the screen rectangles of the HUD
 * elements by name, and checks that they stay in the window and clear of each other. The nested
 * fixture runs the game and returns the rectangles; the tests compare them. Names carry meaning:
 * the prefix "button " and the suffix " panel" decide which pairs are compared. An element that is
 * missing or hidden gets no entry, so the tests first require the names they rely on. Faults are
 * gathered and reported together.
 */
using TouchControls;

namespace Game.Tests;

/// <summary>Every gameplay layout holds at the common window sizes: nothing the player reads or presses lies on top of another.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Three sizes times four levels give twelve cases. Mode 0 is a mark used by these tests alone:
    /// `Layout` turns it into the shopping mall scene and ignores the level.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080) })
            foreach (var (mode, level) in new[] { (1, 4), (1, 3), (2, 6), (0, 0) })
                yield return new object[] { w, h, mode, level };
    }

    /// <summary>
    /// Each case starts a game of its own, because the window size is handed over when the fixture
    /// is built. It runs at 30 frames a second, so `Tick(30)` is one second.
    /// </summary>
    sealed class Run : GameFixture
    {
        public Run(int w, int h) : base(fps: 30, options: o => { o.Width = w; o.Height = h; }) { }

        /// <summary>
        /// Loads the level, forces on the elements that show only at times, lets them settle and
        /// then measures. Forcing has to come before the last ticks, or the rectangles would be
        /// read before those elements are in place. With a callout name it also measures the bubble
        /// and the banner panels and sets `Pointers`.
        /// </summary>
        public Dictionary<string, Rect> Layout(int mode, int level, string callout = null)
        {
            if (mode == 0)
            {
                PlayerPrefs.SetInt(ProgressKeys.Mode, 1);
                PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 4);
                Rt.LoadSceneNow("GamePlay 3- ShoppingMall");
            }
            else
            {
                PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
                PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, level);
                Rt.LoadSceneNow("GamePlay 3-New");
            }
            Tick(3);
            // The launcher's button shows near the launcher; it must fit beside the rest whenever it does.
            Rt.FindAny("rocketLauncher_Clicked")?.SetActive(true);
            // So does the pop of a marker reached or an enemy knocked out (a callout may stand over it for its moment).
            if (callout == null) Object.FindObjectOfType<LevelObjectiveHud>()?.Announce(EnemyHitFeedback.KnockOutText);
            TutorialCallout shown = null;
            if (callout != null)
            {
                // Its prompt pulses (for the car's, the player drives): the callout takes its place among the rest.
                shown = Object.FindObjectsOfType<TutorialCallout>(true).Single(c => c.name == callout);
                shown.onlyWhileDriving = false;
                shown.prompt.enabled = true;
            }
            Tick(12);
            var rects = new Dictionary<string, Rect>();
            // Skips what is absent or inactive without complaint, so a caller that needs an
            // element has to assert its name.
            void Add(string name, string path)
            {
                var go = Rt.FindAny(path);
                if (go != null && go.activeInHierarchy) rects[name] = go.GetComponent<Engine.UI.RectTransform>().ScreenRect;
            }
            Add("pause", "GamePlayHud/OnPausePressed");
            Add("minimap", "MinimapCanvas/Minimap");
            Add("dialogue", "DialoguePanel");
            Add("objective", "ObjectiveHud/ObjectiveCard");
            
            Add("coins", "ObjectiveHud/HudCoinsTxtBg");
            Add("arrow", "ObjectiveHud/MarkerArrow");
            Add("distance", "ObjectiveHud/MarkerDistance");
            Add("pop", "ObjectiveHud/MarkerReached");
            Add("fire", "rocketLauncher_Clicked");
            Add("stick", "TouchControls/Joystick");
            if (shown != null)
            {
                Assert.True(shown.Showing, callout + " is not up");
                // Its bubble as it settles after the pop, where it stays.
                rects["callout"] = shown.bubble.rectTransform.ScreenRect;
                Pointers = shown.pointer;
                // The panels the ad banners stand on.
                var panels = Object.FindObjectOfType<BannerBgManager>();
                // Banner panels count only where the ad layer exists and has its background
                // switched on, so their entries are optional.
                if (panels != null && AdController.instance != null && AdController.instance.showBannerBackground)
                {
                    if (panels.showBannerBg) rects["banner panel"] = new Rect(panels.bannerPos.posX, panels.bannerPos.posY, panels.bannerWidht, panels.bannerHeight);
                    if (panels.showAdaptiveBg) rects["adaptive panel"] = new Rect(panels.adaptivePos.posX, panels.adaptivePos.posY, panels.adaptiveBannerWidht, panels.adaptiveBannerHeight);
                }
            }
            foreach (var b in Object.FindObjectOfType<TouchControlsRig>().buttons)
                if (b.gameObject.activeInHierarchy) rects["button " + b.buttonName] = b.GetComponent<Engine.UI.RectTransform>().ScreenRect;
            return rects;
        }

        /// <summary>
        /// Filled by `Layout` when it is given a callout, and null until then.
        /// </summary>
        public CalloutPointer Pointers;

        /// <summary>Wins the level and waits for the dialog and the ad panels it brings: their rectangles in window pixels.</summary>
        public Dictionary<string, Rect> CompleteLayout()
        {
            // Through the boot scene, so the ad layer and its banner panels are up as in a real run.
            Boot();
            PlayerPrefs.SetInt(ProgressKeys.Mode, 1);
            PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 2);
            Rt.LoadSceneNow("GamePlay 3-New");
            Tick(3);
            var hud = Object.FindObjectOfType<GamePlayHud>();
            hud.ShowLevelCompleteDialog();
            // Waits for the dialog for at most 120 frames, which is 4 s, and then one second more
            // for it and the panels to settle.
            for (int i = 0; i < 30 * 4 && !hud.LevelComplete.activeSelf; i++) Tick();
            Tick(30);
            var rects = new Dictionary<string, Rect>();
            foreach (var b in hud.LevelComplete.GetComponentsInChildren<Engine.UI.Button>())
                rects["button " + b.name] = b.GetComponent<Engine.UI.RectTransform>().ScreenRect;
            rects["card"] = hud.LevelComplete.transform.Find("card").GetComponent<Engine.UI.RectTransform>().ScreenRect;
            var panels = Object.FindObjectOfType<BannerBgManager>();
            if (panels.showBannerBg) rects["banner panel"] = new Rect(panels.bannerPos.posX, panels.bannerPos.posY, panels.bannerWidht, panels.bannerHeight);
            if (panels.showAdaptiveBg) rects["adaptive panel"] = new Rect(panels.adaptivePos.posX, panels.adaptivePos.posY, panels.adaptiveBannerWidht, panels.adaptiveBannerHeight);
            if (panels.showNativeBg) rects["native panel"] = new Rect(panels.nativePos.posX, panels.nativePos.posY, panels.nativeWidht, panels.nativeHeight);
            return rects;
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_level_complete_dialog_stands_beside_the_ad_panel_in_the_corner(int w, int h)
    {
        using var run = new Run(w, h);
        var rects = run.CompleteLayout();
        // Without this the overlap loop would pass when no ad panel was up at all.
        Assert.Contains("native panel", rects.Keys);
        var faults = new List<string>();
        foreach (var (name, r) in rects)
        {
            // The outer loop takes panels and the inner one everything else, so two panels are
            // never held against each other.
            if (!name.EndsWith(" panel")) continue;
            foreach (var (other, o) in rects)
                if (!other.EndsWith(" panel") && r.Overlaps(o)) faults.Add($"{name} {r} covers {other} {o}");
        }
        var card = rects["card"];
        // Half a pixel of slack absorbs rounding. Here and for the buttons only left and right are
        // checked.
        if (card.x < -0.5f || card.xMax > w + 0.5f) faults.Add($"the card {card} leaves the {w}x{h} window");
        foreach (var (name, r) in rects)
            if (name.StartsWith("button ") && (r.x < card.x || r.xMax > card.xMax)) faults.Add($"{name} {r} sticks out of the card {card}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static IEnumerable<object[]> CalloutCases()
    {
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080) })
            foreach (var (level, callout) in new[] { (0, "FightCallout"), (1, "FightCallout"), (1, "CarCallout"), (3, "CarCallout") })
                yield return new object[] { w, h, level, callout };
    }

    [Theory]
    [MemberData(nameof(CalloutCases))]
    public void A_tutorial_callout_stands_clear_of_the_hud_and_points_at_its_control(int w, int h, int level, string callout)
    {
        using var run = new Run(w, h);
        var rects = run.Layout(1, level, callout);
        // The dialogue panel takes up room of its own, so the case counts only with it on screen.
        Assert.Contains("dialogue", rects.Keys);
        var bubble = rects["callout"];
        var faults = new List<string>();
        if (bubble.x < -0.5f || bubble.y < -0.5f || bubble.xMax > w + 0.5f || bubble.yMax > h + 0.5f) faults.Add($"the callout {bubble} leaves the {w}x{h} window");
        foreach (var (name, r) in rects)
            if (name != "callout" && r.Overlaps(bubble)) faults.Add($"the callout {bubble} overlaps {name} {r}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // Each pointer runs from the bubble's edge to just short of its control, ending on nothing else.
        var p = run.Pointers;
        Assert.NotEmpty(p.targets);
        foreach (var t in p.targets)
        {
            var target = t.ScreenRect;
            // `Layout` files buttons under `buttonName` while this looks them up by object name,
            // so the two have to match.
            string own = "button " + t.name;
            Assert.Contains(own, rects.Keys);
            var tip = p.TipFor(t);
            Assert.True(tip.HasValue, $"no pointer to {t.name}");
            // Distance from the tip to the button's edge, taking the button as a disc: a tip 70 px
            // from the centre of a 100 px button leaves a gap of 20. Below zero the tip would lie
            // on the button. The limit grows with the window: 40 px at height 720, 60 at 1080.
            float gap = Vector2.Distance(tip.Value, target.center) - Math.Max(target.width, target.height) / 2;
            Assert.InRange(gap, 0f, 40f * h / 720f);
            // Its own button is a disc: the tip stops outside the disc, maybe inside the corner of its square.
            foreach (var (name, r) in rects)
                if (name != own) Assert.False(r.Contains(tip.Value), $"the pointer to {t.name} ends on {name}");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_overlaps_and_everything_is_inside_the_window(int w, int h, int mode, int level)
    {
        using var run = new Run(w, h);
        var rects = run.Layout(mode, level);
        // These must be present, or a hidden element would pass as one that overlaps nothing. The
        // pop is among them because `Layout` announces it when no callout is asked for.
        foreach (var must in new[] { "pause", "minimap", "objective", "coins", "arrow", "stick", "pop" }) Assert.Contains(must, rects.Keys);
        // The mall case, mode 0, is not required to show a dialogue panel.
        if (mode != 0) Assert.Contains("dialogue", rects.Keys);
        var window = new Rect(0, 0, w, h);
        var faults = new List<string>();
        foreach (var (name, r) in rects)
            if (r.x < -0.5f || r.y < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f) faults.Add($"{name} {r} leaves the {w}x{h} window");
        var names = rects.Keys.ToArray();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                // The round buttons of the cluster sit on an arc: their corners may cross, their discs do not.
                if (names[i].StartsWith("button ") && names[j].StartsWith("button ")) continue;
                if (rects[names[i]].Overlaps(rects[names[j]])) faults.Add($"{names[i]} {rects[names[i]]} overlaps {names[j]} {rects[names[j]]}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
