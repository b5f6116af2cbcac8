/*
 * Builds sample UI screens in code with fixed texts and values. The table pairs a short name with
 * a builder, so a caller can pick a screen by name and run it. The builders here make their
 * canvases first, directly or through World, then hang elements on them by anchor, offset and
 * sometimes pivot. They return nothing and remove nothing built earlier, which LevelComplete
 * relies on when it runs Hud and then lays a dialog over it. Row gives the settings lines a common
 * height to align on.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using TouchControls;

namespace UiBench;

/// <summary>Screens built from the factory, the way the game's menus and HUD will use it, for previews and timing.</summary>
public static class DemoScreens
{
    /// <summary>
    /// Holds method references, so filling the table builds no screen; the objects appear only when
    /// an entry's action is invoked. The last two entries come from other classes.
    /// </summary>
    public static readonly (string name, Action build)[] All =
    {
        ("menu", MainMenu),
        ("settings", Settings),
        ("levels", Levels),
        ("hud", Hud),
        ("complete", LevelComplete),
        ("icons", Icons),
        ("controls", Controls),
        ("showcase", Engine.Tests.Showcase.UiShowcase.Build),
        ("ui200", Ui200.Build),
    };

    /// <summary>
    /// Offsets are counted from the named anchor with y pointing up, so elements hung from the top
    /// have a negative y and those at the bottom a positive one. Right-hand anchors likewise take a
    /// negative x to move inwards.
    /// </summary>
    static void MainMenu()
    {
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Backdrop(canvas, "bg");
        var main = UiFactory.Container(canvas, "mainPnl");
        var title = UiFactory.Label(main, "title", "STREET BRAWL", 76, UiTheme.current.gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(UiAnchor.Top, new Vector2(900, 110), new Vector2(0, -70));
        title.shadowColor = new Color(0.3f, 0.08f, 0.0f, 0.8f);
        var sub = UiFactory.Label(main, "subtitle", "Anime Fighters", 30, UiTheme.current.textMuted);
        sub.rectTransform.Place(UiAnchor.Top, new Vector2(600, 40), new Vector2(0, -176));
        UiFactory.CoinCounter(main, "mainCoinTxt", "12500", out _).At(UiAnchor.TopLeft, new Vector2(40, -28));
        UiFactory.IconButton(main, "settingBtn()", IconKind.Gear, null, ButtonStyle.Neutral, 84).rectTransform.At(UiAnchor.TopRight, new Vector2(-28, -24));
        UiFactory.Button(main, "gotoVahicleSelection()", "PLAY", null, ButtonStyle.Accent, new Vector2(380, 110), IconKind.Play).rectTransform.At(UiAnchor.Center, new Vector2(0, 10));
        // This button and the shop button are 250 wide with centres 280 apart, at -140 and 140,
        // which leaves a gap of 30 between them. Widening either one means moving both offsets to
        // keep the pair symmetric.
        UiFactory.Button(main, "WatchVideoForCoins()", "+500", null, ButtonStyle.Success, new Vector2(250, 84), IconKind.Video).rectTransform.At(UiAnchor.Center, new Vector2(-140, -110));
        var shop = UiFactory.Button(main, "shopBtn()", "SHOP", null, ButtonStyle.Primary, new Vector2(250, 84), IconKind.Cart);
        shop.rectTransform.At(UiAnchor.Center, new Vector2(140, -110));
        // Switched off so that the menu also shows how a button looks when it can't be pressed.
        shop.interactable = false;
        UiFactory.IconButton(main, "rateUsBtn()", IconKind.Star, null, ButtonStyle.Primary, 84).rectTransform.At(UiAnchor.BottomLeft, new Vector2(40, 34));
        // The x of 144 is the star button's 40 plus its width of 84 and a gap of 20.
        UiFactory.IconButton(main, "moreAppsBtn()", IconKind.Grid, null, ButtonStyle.Primary, 84).rectTransform.At(UiAnchor.BottomLeft, new Vector2(144, 34));
        UiFactory.Button(main, "exitBtnAction()", "EXIT", null, ButtonStyle.Danger, new Vector2(200, 84), IconKind.Power).rectTransform.At(UiAnchor.BottomRight, new Vector2(-40, 34));
        var msg = UiFactory.Label(main, "warnningEnoughCoinVahicleTxt", "You Need More Then 1500 Coins", 26, Color.white);
        msg.rectTransform.Place(UiAnchor.Bottom, new Vector2(560, 54), new Vector2(0, 140));
    }

    static void Settings()
    {
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Backdrop(canvas, "bg");
        var d = UiFactory.Dialog(canvas, "settingPnl", "SETTINGS", new Vector2(760, 560));
        var body = d.body;
        Row(body, "Music", IconKind.MusicNote, 0, out var y0);
        // The pivot (1, 0.5) pins the middle of the right edge, so y0 is the slider's centre line
        // and matches the icon and label that Row placed. With a top pivot the slider would hang
        // below its row.
        UiFactory.Slider(body, "musicSlider", 0.7f).rectTransform.Place(UiAnchor.TopRight, new Vector2(400, 60), new Vector2(-10, y0), new Vector2(1, 0.5f));
        Row(body, "Sound", IconKind.Speaker, 1, out var y1);
        UiFactory.Slider(body, "volumeSlider", 0.35f).rectTransform.Place(UiAnchor.TopRight, new Vector2(400, 60), new Vector2(-10, y1), new Vector2(1, 0.5f));
        Row(body, "Vibration", IconKind.Check, 2, out var y2);
        UiFactory.Toggle(body, "vibrationToggle", true).rectTransform.Place(UiAnchor.TopRight, new Vector2(104, 58), new Vector2(-10, y2), new Vector2(1, 0.5f));
        // Shares the third row with the switch above. That one is 104 wide and ends 10 from the
        // right, so it reaches 114 inwards; this one ends at 150, leaving 36 between them.
        UiFactory.Toggle(body, "hintsToggle", false, null, ToggleLook.Checkbox).rectTransform.Place(UiAnchor.TopRight, new Vector2(58, 58), new Vector2(-150, y2), new Vector2(1, 0.5f));
        var f = UiFactory.InputField(body, "nameField", "Player name", 16, null, 620);
        // Sits lower than the last row, whose centre is at -224. A fourth Row would land at -316
        // and run into this field.
        f.rectTransform.At(UiAnchor.Top, new Vector2(0, -300));
        f.SetTextWithoutNotify("Sakura");
        f.ActivateInputField();
        // Parented to the card rather than the body, with a centred pivot, so the button straddles
        // the card's top right corner. Its centre lies 20 outside on both axes; with a half size
        // of 36 it sticks out 56 and overlaps the card by 16.
        UiFactory.IconButton(d.card, "closeSettings()", IconKind.Close, null, ButtonStyle.Danger, 72).rectTransform.Place(UiAnchor.TopRight, new Vector2(72, 72), new Vector2(20, 20), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Places the icon and label of line i and hands back its centre height, so the caller can
    /// align a control of any height on it. Lines are 92 apart: i = 0, 1, 2 give y = -40, -132,
    /// -224. The icon spans x 20 to 64 and the label starts at 80. Both use a pivot at mid-height,
    /// and the caller's control must do so too.
    /// </summary>
    static void Row(RectTransform body, string label, IconKind icon, int i, out float y)
    {
        y = -40 - i * 92;
        UiFactory.Icon(body, label + "Icon", icon, 44, UiTheme.current.textMuted).rectTransform.Place(UiAnchor.TopLeft, new Vector2(44, 44), new Vector2(20, y), new Vector2(0, 0.5f));
        UiFactory.Label(body, label + "Label", label, 30, null, TextAnchor.MiddleLeft, FontStyle.Bold).rectTransform.Place(UiAnchor.TopLeft, new Vector2(200, 50), new Vector2(80, y), new Vector2(0, 0.5f));
    }

    static void Levels()
    {
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Backdrop(canvas, "bg");
        var pnl = UiFactory.Panel(canvas, "LevelSelectPnl", new Vector2(1060, 560));
        pnl.rectTransform.At(UiAnchor.Center, new Vector2(0, -20));
        var title = UiFactory.Label(pnl, "title", "SELECT LEVEL", 44, null, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(UiAnchor.Top, new Vector2(600, 70), new Vector2(0, -26));
        UiFactory.CoinCounter(canvas, "lvlCoinTxt", "2000", out _).At(UiAnchor.TopRight, new Vector2(-40, -24));
        UiFactory.IconButton(canvas, "exitBtnAction()", IconKind.Back, null, ButtonStyle.Neutral, 80).rectTransform.At(UiAnchor.TopLeft, new Vector2(30, -24));
        var grid = UiFactory.Element(pnl, "levels").Stretch(40, 40, 40, 120);
        var gl = grid.gameObject.AddComponent<GridLayoutGroup>();
        gl.cellSize = new Vector2(170, 170);
        gl.spacing = new Vector2(26, 26);
        gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Five columns of 170 with four gaps of 26 take 954 of the panel's 1060 width, and the ten
        // buttons make two rows, 366 of its 560 height. More levels or bigger cells need a bigger
        // panel.
        gl.constraintCount = 5;
        gl.childAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 10; i++)
        {
            // Splits the ten levels into three states that don't overlap: indexes 0 to 2 are
            // cleared, 3 is current and 4 to 9 are locked. The caption is one higher than the
            // index, so the current button reads "4" while its name holds 3.
            bool locked = i > 3, current = i == 3;
            var b = UiFactory.Button(grid, $"selectLevelBtn({i})", (i + 1).ToString(), null, current ? ButtonStyle.Accent : ButtonStyle.Primary, new Vector2(170, 170));
            // Done before the markers are added; the lookup finds the button's own caption, which
            // is enlarged to suit the 170 square.
            b.GetComponentInChildren<Text>().fontSize = 64;
            b.interactable = !locked;
            var lockMark = UiFactory.Icon(b, "lock", IconKind.Lock, 56, Color.white);
            lockMark.rectTransform.Place(UiAnchor.BottomRight, new Vector2(56, 56), new Vector2(-10, 14), new Vector2(1, 0));
            // Every button gets the lock, the stars and the current mark, and switching them on or
            // off picks the one that fits its state. The cleared and current marks share the same
            // spot at the bottom, so only one of them may be active.
            lockMark.gameObject.SetActive(locked);
            var cleared = UiFactory.Element(b, "cleared").Place(UiAnchor.Bottom, new Vector2(120, 36), new Vector2(0, 16), new Vector2(0.5f, 0));
            // Offsets of -38, 0 and 38 with 34-wide stars leave gaps of 4 and span 110 of the
            // holder's 120. The middle star is raised by 6 to form an arc.
            for (int s = 0; s < 3; s++) UiFactory.Icon(cleared, "star" + s, IconKind.Star, 34, UiTheme.current.gold).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(34, 34), new Vector2((s - 1) * 38, s == 1 ? 6 : 0));
            cleared.gameObject.SetActive(i < 3);
            var cur = UiFactory.Icon(b, "current", IconKind.Play, 40, Color.white);
            cur.rectTransform.Place(UiAnchor.Bottom, new Vector2(40, 40), new Vector2(0, 16), new Vector2(0.5f, 0));
            cur.gameObject.SetActive(current);
        }
    }

    static void Hud()
    {
        World(Color.Hex("#79B8F0"), Color.Hex("#3E7A43"));
        var canvas = UiFactory.Canvas("HUD");
        UiFactory.IconButton(canvas, "OnPausePressed()", IconKind.Pause, null, ButtonStyle.Neutral, 80).rectTransform.At(UiAnchor.TopRight, new Vector2(-24, -20));
        UiFactory.CoinCounter(canvas, "coinTxt", "1000", out _).At(UiAnchor.TopLeft, new Vector2(40, -24));
        var bar = UiFactory.ProgressBar(canvas, "healthBar", 0.62f, new Vector2(360, 34));
        // ProgressBar returns the filling image, which sits inside a frame. The parent is moved so
        // that frame and filling travel together; moving the bar itself would shift the filling
        // out of its frame.
        bar.transform.parent.GetComponent<RectTransform>().At(UiAnchor.Top, new Vector2(0, -34));
        var lbl = UiFactory.Label(canvas, "levelTxt", "LEVEL 4", 30, null, TextAnchor.MiddleCenter, FontStyle.Bold);
        lbl.rectTransform.Place(UiAnchor.Top, new Vector2(300, 40), new Vector2(0, -78));
        TouchControlsRig.Create();
    }

    // Stands in for the 3D world behind the HUD: a canvas under everything that lets the pointer through.
    static void World(Color top, Color bottom)
    {
        var world = UiFactory.Canvas("World", -1000);
        UiFactory.Backdrop(world, "sky", top, bottom).raycastTarget = false;
    }

    static void LevelComplete()
    {
        Hud();
        // Order 10 puts the dialog's canvas above the HUD that was just built, which uses the
        // default order.
        var canvas = UiFactory.Canvas("Dialogs", 10);
        var d = UiFactory.Dialog(canvas, "LevelComplete", "LEVEL COMPLETE!", new Vector2(680, 480));
        d.title.color = UiTheme.current.gold;
        var stars = UiFactory.Element(d.body, "stars").Place(UiAnchor.Top, new Vector2(360, 110), new Vector2(0, -10));
        // The middle star is 110 and the outer ones 84, with centres 110 apart, so 13 is left
        // between neighbours. The size is given to both Icon and Place, and the two have to agree.
        for (int s = 0; s < 3; s++) UiFactory.Icon(stars, "star" + s, IconKind.Star, s == 1 ? 110 : 84, UiTheme.current.gold).rectTransform.Place(UiAnchor.Center, new Vector2(s == 1 ? 110 : 84, s == 1 ? 110 : 84), new Vector2((s - 1) * 110, s == 1 ? 10 : -8));
        UiFactory.CoinCounter(d.body, "rewardTxt", "+1000", out _).At(UiAnchor.Center, new Vector2(0, -4));
        UiFactory.IconButton(d.body, "OnHomePressed()", IconKind.Home, null, ButtonStyle.Neutral, 92).rectTransform.At(UiAnchor.Bottom, new Vector2(-200, 0));
        UiFactory.IconButton(d.body, "OnRestartPressed()", IconKind.Restart, null, ButtonStyle.Primary, 92).rectTransform.At(UiAnchor.Bottom, new Vector2(-90, 0));
        UiFactory.Button(d.body, "OnNextPressed()", "NEXT", null, ButtonStyle.Success, new Vector2(240, 92), IconKind.ChevronRight).rectTransform.At(UiAnchor.Bottom, new Vector2(110, 0));
    }

    static void Icons()
    {
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Backdrop(canvas, "bg");
        var kinds = Enum.GetValues<IconKind>();
        int n = 0;
        foreach (var k in kinds)
        {
            // Skipped before n is raised, so the empty kind leaves no hole in the grid. This is
            // why n is counted separately from the enum's values.
            if (k == IconKind.None) continue;
            int col = n % 10, row = n / 10;
            var card = UiFactory.Card(canvas, k.ToString(), new Vector2(112, 150));
            // Ten cards to a row, 124 apart across and 166 down. For n = 13 that is column 3, row
            // 1, so x = 402 and y = -196.
            card.rectTransform.At(UiAnchor.TopLeft, new Vector2(30 + col * 124, -30 - row * 166));
            UiFactory.Icon(card, "big", k, 80).rectTransform.At(UiAnchor.Top, new Vector2(0, -12));
            UiFactory.Icon(card, "small", k, 28, UiTheme.current.gold).rectTransform.At(UiAnchor.BottomLeft, new Vector2(10, 10));
            UiFactory.Label(card, "name", k.ToString(), 14, UiTheme.current.textMuted).rectTransform.Place(UiAnchor.BottomRight, new Vector2(70, 28), new Vector2(-4, 10), new Vector2(1, 0));
            n++;
        }
        // The place of a fourth card row, y = -528. Three rows hold 30 icons; a 31st would land on
        // these buttons.
        var row2 = -30 - 3 * 166;
        // The index is cast to ButtonStyle below, so these names must keep the enum's numeric
        // order, starting at zero. Otherwise a button would carry the name of another style.
        string[] styles = { "Primary", "Accent", "Success", "Danger", "Neutral", "Ghost" };
        for (int i = 0; i < styles.Length; i++)
            UiFactory.Button(canvas, styles[i], styles[i].ToUpperInvariant(), null, (ButtonStyle)i, new Vector2(190, 76)).rectTransform.At(UiAnchor.TopLeft, new Vector2(30 + i * 204, row2));
    }

    static void Controls()
    {
        World(Color.Hex("#2E3B4E"), Color.Hex("#1B2430"));
        var canvas = UiFactory.Canvas("HUD");
        TouchControlsRig.Create();
        var p = UiFactory.ProgressBar(canvas, "radial", 0.7f, new Vector2(120, 120));
        p.fillMethod = FillMethod.Radial360;
        p.shape = ImageShape.Circle;
        // The frame is a separate image and needs the round shape as well, or a square would show
        // behind the round filling.
        p.transform.parent.GetComponent<Image>().shape = ImageShape.Circle;
        p.transform.parent.GetComponent<RectTransform>().At(UiAnchor.Top, new Vector2(-200, -60));
        var q = UiFactory.ProgressBar(canvas, "square", 0.4f, new Vector2(120, 120));
        q.fillMethod = FillMethod.Radial360;
        // Radial filling on a rectangle, to compare with the round one beside it.
        q.shape = ImageShape.Rectangle;
        q.transform.parent.GetComponent<RectTransform>().At(UiAnchor.Top, new Vector2(0, -60));
        var v = UiFactory.ProgressBar(canvas, "vertical", 0.55f, new Vector2(40, 160));
        v.fillMethod = FillMethod.Vertical;
        v.transform.parent.GetComponent<RectTransform>().At(UiAnchor.Top, new Vector2(200, -40));
        var wrap = UiFactory.Label(canvas, "wrapped", "Word wrap keeps long lines inside their box, and best fit shrinks a label until it fits.", 26);
        wrap.rectTransform.Place(UiAnchor.Center, new Vector2(420, 120), new Vector2(0, 40));
        var bg = UiFactory.Card(canvas, "wrapBg", new Vector2(440, 130));
        bg.rectTransform.At(UiAnchor.Center, new Vector2(0, 40));
        // The card is created after the label it backs, and later siblings draw on top. Moving it
        // to index 1 puts it before the label, so the text stays visible; at 440 by 130 it leaves
        // a margin of 10 and 5 around the label's box.
        bg.transform.SetSiblingIndex(1);
    }
}
