/*
 * Builds the main menu scene in one pass: the robots and the garage, then the camera with its view
 * points, then a canvas of panels. Each panel method creates its widgets, wires their clicks and
 * stores what has to change later in fields of the one MenuController, which is the state they
 * share. The order counts: the robots must exist before the panels that read menu.vahicles, and
 * the settings panel must come before the save data panel, which completes the opener it returns.
 * Robots, prices and names are parallel arrays, matched by roster index.
 */
using Engine.Rendering;
using Engine.UI;
using ThirdPerson;

namespace Game;

/// <summary>
/// "MainMenu": the robot garage with the selected robot on a turntable, a robot that folds into its car in the
/// left bay, the selected robot's car in the right bay, a camera that glides between three views of the
/// turntable, and the six panels of the main menu over it.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Coins per robot, by roster index. The first robot is free and the welcome coins buy the second; a level pays
    /// 1000, so the whole garage costs about one run through both modes.
    /// </summary>
    public static readonly int[] PriceLadder = { 0, 1000, 2500, 5000, 8000, 12000 };

    /// <summary>
    /// Entry 0 belongs to mode 1 and entry 1 to mode 2, so code holding a mode number reads
    /// Modes[mode - 1]. The mode cards use all three values; the level panel takes the names alone.
    /// </summary>
    public static readonly (string name, string subtitle, Color plate)[] Modes =
    {
        ("DOWNTOWN", "10 LEVELS  •  DAY CITY", Color.Hex("#F28A0C")),
        ("NIGHT RUSH", "10 LEVELS  •  NEON NIGHTS", Color.Hex("#8E3BD9")),
    };

    /// <summary>
    /// Looks up the theme at each use instead of keeping it in a static field, so a theme set after
    /// this class was first used still reaches the next build.
    /// </summary>
    static UiTheme T => UiTheme.current;

    public static void Build()
    {
        var menu = new GameObject("MenuController").AddComponent<MenuController>();
        int count = CharacterRoster.Count;

        // ----- the 3D set -----
        var stage = MenuStage.Build();
        var turntable = new GameObject("Turntable");
        menu.vahicles = new GameObject[count];
        // The robots share one spot on the turntable, and a robot's place in this array is its
        // roster index. Prices, name plates and the drag area rely on the same numbering.
        for (int i = 0; i < count; i++)
            menu.vahicles[i] = MenuStage.OnTurntable(MenuUi.Place(CharacterRoster.BuildRobot(i), turntable.transform, MenuStage.TurntableTop, 12f));
        // Has as many entries as menu.vahicles, so an index valid for a robot is valid for its
        // price too.
        menu.vahiclePricesValue = Prices(count);

        MenuStage.Bays(stage, count);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.renderScale = MenuStage.RenderScale;
        cam.redrawInterval = MenuStage.RedrawInterval;
        cam.edgeShade = MenuUi.BackdropShade;
        // The garage closes the view all round, so the frame's own clear is enough: no second full-screen fill.
        cam.clearFlags = CameraClearFlags.Depth;
        cam.backgroundColor = RenderSettings.fogColor;
        cam.fieldOfView = 50f;
        // Start where the first view settles, so the menu does not open with the camera swinging round.
        camGo.transform.position = MenuStage.LookPoint + new Vector3(0, MenuStage.CameraRise, MenuStage.CameraDistance);
        // Comes after the position is set, because the direction is worked out from where the
        // camera stands at the time of the call.
        camGo.transform.LookAt(MenuStage.LookPoint);
        var follow = camGo.AddComponent<SmoothFollowMainMenu>();
        follow.distance = MenuStage.CameraDistance;
        follow.height = MenuStage.CameraRise;
        follow.heightDamping = 1.5f;
        follow.rotationDamping = 0.8f;
        follow.targetSwitchTime = 5f;
        // The three targets stand at the same point and differ only in yaw, so the camera circles
        // the turntable rather than moving away from it. MenuStage.ViewYaws must hold at least
        // three angles.
        follow.target = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var view = new GameObject("CameraView" + i);
            view.transform.position = MenuStage.LookPoint;
            view.transform.rotation = Quaternion.Euler(0, MenuStage.ViewYaws[i], 0);
            follow.target[i] = view.transform;
        }
        // This view looks at a bay instead of the turntable. It goes into extraTarget, apart from
        // the three entries of follow.target.
        var bayView = new GameObject("FoldingRobotView");
        bayView.transform.position = MenuStage.BayViewPoint;
        bayView.transform.rotation = Quaternion.Euler(0, MenuStage.BayViewYaw, 0);
        follow.extraTarget = bayView.transform;

        // ----- the panels -----
        var canvas = UiFactory.Canvas("MenuCanvas");
        canvas.expand = true;

        // Canvas children made later draw over earlier ones, so the dialogs follow the full
        // panels, and the save data dialog follows the settings dialog it is opened from.
        MainPanel(canvas, menu);
        CharacterPanel(canvas, menu, count);
        ModePanel(canvas, menu);
        LevelPanel(canvas, menu);
        // The opener is returned half filled: its panel, bindings and status text do not exist
        // until SaveDataPanel makes them two calls further down.
        var saveData = SettingsPanel(canvas, menu);
        ExitDialog(canvas, menu);
        SaveDataPanel(canvas, saveData);
        ModeCompleteBanner.Build(canvas);

        // Gets the save data opener besides the menu, because that dialog is closed through the
        // opener and not through a MenuController method.
        var keys = menu.gameObject.AddComponent<MenuBackKey>();
        keys.menu = menu;
        keys.saveData = saveData;
    }

    /// <summary>The ladder for a roster of that size; robots past its end cost 5000 more each.</summary>
    public static int[] Prices(int count)
    {
        var p = new int[count];
        // With eight robots, indices 0 to 5 take the ladder's prices, index 6 costs 12000 + 1 *
        // 5000 = 17000 and index 7 costs 22000. A count of zero gives an empty array.
        for (int i = 0; i < count; i++) p[i] = i < PriceLadder.Length ? PriceLadder[i] : PriceLadder[^1] + (i - PriceLadder.Length + 1) * 5000;
        return p;
    }

    /// <summary>
    /// Sets the start state before the caller adds any content. Children put into an inactive panel
    /// stay hidden until the panel itself is activated.
    /// </summary>
    static GameObject Panel(Canvas canvas, string name, bool on)
    {
        var p = UiFactory.Container(canvas, name).gameObject;
        p.AddComponent<PanelPop>();
        p.SetActive(on);
        return p;
    }

    static void MainPanel(Canvas canvas, MenuController menu)
    {
        var p = Panel(canvas, "mainPnl", true);
        menu.mainPnl = p;

        var logo = UiFactory.Element(p, "Logo").Place(UiAnchor.Top, new Vector2(600, 124), new Vector2(0, -16));
        var title = UiFactory.Label(logo, "Title", "ROBOT CITY", 64, T.gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Leaves 48 units free at the bottom of the 124-high logo. The pink plate, 52 high and
        // raised by 4, reaches up to 56 and so overlaps the title's box by 8.
        title.rectTransform.Stretch(0, 48, 0, 0);
        title.shadowColor = new Color(0.35f, 0.08f, 0.0f, 0.9f);
        var rushPlate = UiFactory.Element(logo, "RushPlate").Place(UiAnchor.Bottom, new Vector2(230, 52), new Vector2(0, 4)).gameObject.AddComponent<Image>();
        // With raycastTarget off the plate is decoration only and does not catch clicks.
        rushPlate.shape = ImageShape.Pill; rushPlate.color = Color.Hex("#FF4FD8"); rushPlate.gradientBottom = Color.Hex("#B5179E"); rushPlate.shadow = 6f; rushPlate.raycastTarget = false;
        UiFactory.Label(rushPlate, "Rush", "RUSH", 38, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();

        // The label is written straight into the controller through out, which works because
        // mainCoinTxt is a field; a property could not be passed this way. The other top bars with
        // a coin count do the same.
        UiFactory.CoinCounter(p, "mainCoinTxt", "0", out menu.mainCoinTxt).At(UiAnchor.TopRight, new Vector2(-36, -36));
        // The string names the object and the delegate beside it is what the button runs. They are
        // not linked, so renaming one leaves the other as it was.
        var gear = UiFactory.IconButton(p, "settingBtn()", IconKind.Gear, menu.settingBtn, ButtonStyle.Neutral, 84).Clicks(menu);
        gear.rectTransform.At(UiAnchor.TopLeft, new Vector2(32, -26));
        var power = UiFactory.IconButton(p, "exitBtnAction()", IconKind.Power, menu.exitBtnAction, ButtonStyle.Danger, 84).Clicks(menu);
        // The gear starts at 32 and is 84 wide, so 132 leaves a gap of 16 between the two buttons.
        power.rectTransform.At(UiAnchor.TopLeft, new Vector2(132, -26));

        // Under the picture advert and above the ride bay, which the camera shows in the window's lower half.
        var video = UiFactory.Button(p, "WatchVideoForCoins()", "FREE 500", menu.WatchVideoForCoins, ButtonStyle.Success, new Vector2(300, 88), IconKind.Video).Clicks(menu);
        video.rectTransform.At(UiAnchor.TopLeft, new Vector2(36, -300));
        var videoNote = UiFactory.Label(video, "Note", "WATCH A VIDEO", 20, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The pivot is the note's centre, 14 above the button's top edge. At 24 high it spans 2 to
        // 26 above that edge and clears the button.
        videoNote.rectTransform.Place(UiAnchor.Top, new Vector2(300, 24), new Vector2(0, 14), new Vector2(0.5f, 0.5f));
        videoNote.shadowColor = new Color(0, 0, 0, 0.7f);
        var coinBadge = UiFactory.Icon(video, "Coin", IconKind.Coin, 48);
        // Centred 14 units beyond the right edge, the 48-wide coin hangs 38 units outside the
        // button and 10 inside.
        coinBadge.rectTransform.Place(UiAnchor.Right, new Vector2(48, 48), new Vector2(14, 0), new Vector2(0.5f, 0.5f));
        coinBadge.shadow = 3f;

        var play = UiFactory.Button(p, "gotoVahicleSelection()", "PLAY", menu.gotoVahicleSelection, ButtonStyle.Accent, new Vector2(340, 120), IconKind.Play).Clicks(menu);
        // Narrow enough that its pulse stays clear of the bottom banner's panel in a 4:3 window.
        play.rectTransform.At(UiAnchor.BottomRight, new Vector2(-44, 40));
        play.GetComponentInChildren<Text>().fontSize = 52;
        play.gameObject.AddComponent<PulseScale>();

        var rate = UiFactory.IconButton(p, "rateUsBtn()", IconKind.Star, menu.rateUsBtn, ButtonStyle.Primary, 88).Clicks(menu);
        rate.rectTransform.At(UiAnchor.BottomLeft, new Vector2(40, 62));
        MenuUi.Caption(rate, "RATE US");
        var more = UiFactory.IconButton(p, "moreAppsBtn()", IconKind.Grid, menu.moreAppsBtn, ButtonStyle.Primary, 88).Clicks(menu);
        more.rectTransform.At(UiAnchor.BottomLeft, new Vector2(150, 62));
        MenuUi.Caption(more, "MORE GAMES");

        // Above the bottom banner and its panel, which take the bottom 70 pixels of the screen.
        var plate = UiFactory.Element(p, "RobotPlate").Place(UiAnchor.Bottom, new Vector2(360, 64), new Vector2(0, 100));
        var plateBg = plate.gameObject.AddComponent<Image>();
        plateBg.shape = ImageShape.Pill; plateBg.color = new Color(0.05f, 0.05f, 0.15f, 0.7f); plateBg.outlineColor = Color.Hex("#3FE8FF").WithAlpha(0.7f); plateBg.outlineWidth = 2f; plateBg.raycastTarget = false;
        var name = UiFactory.Label(plate, "RobotName", "", 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.rectTransform.Stretch(12, 0, 12, 0);
        // This panel shows just the name, so there is no state label to pass; the character panel
        // passes both.
        Names(p, menu, name, null);

        PromoWidgets.Place(p);
    }

    /// <summary>
    /// Attaches a name plate to a panel and gives it the labels to fill. It needs menu.vahicles
    /// complete, since the number of names is taken from that array.
    /// </summary>
    static void Names(GameObject panel, MenuController menu, Text name, Text state)
    {
        var plate = panel.AddComponent<RobotNamePlate>();
        // Shares the controller's array instead of copying it, so models[i] and names[i] speak of
        // the same robot.
        plate.models = menu.vahicles;
        plate.names = new string[menu.vahicles.Length];
        for (int i = 0; i < plate.names.Length; i++) plate.names[i] = CharacterRoster.Name(i).ToUpperInvariant();
        plate.nameText = name;
        plate.stateText = state;
    }

    static void CharacterPanel(Canvas canvas, MenuController menu, int count)
    {
        var p = Panel(canvas, "VahicleSelectPnl", false);
        menu.VahicleSelectPnl = p;
        MenuUi.TopBar(p, "CharSectionBackButton()", menu.CharSectionBackButton, IconKind.Back, "CHOOSE YOUR ROBOT", "vahicleCoinTxt", out menu.vahicleCoinTxt, out var back);
        back.Clicks(menu);

        var drag = UiFactory.Element(p, "DragObject").Place(UiAnchor.Center, new Vector2(560, 470), new Vector2(0, 10));
        var dragArea = drag.gameObject.AddComponent<Image>();
        // Invisible, but still a graphic for the pointer to hit, so raycastTarget is left alone
        // here while the decorative plates switch it off. Removing the image would leave the drag
        // area with nothing to touch.
        dragArea.color = Color.clear;
        menu.DragObject = drag.gameObject.AddComponent<dragRotation>();
        menu.DragObject.speed = 12f;
        // The first robot is the starting value, so the roster must not be empty: index 0 would
        // throw.
        menu.DragObject.player = menu.vahicles[0];
        var hint = UiFactory.Label(p, "DragHint", "DRAG TO SPIN", 20, new Color(1, 1, 1, 0.75f), TextAnchor.MiddleCenter, FontStyle.Bold);
        hint.icon = IconKind.Restart;
        hint.rectTransform.Place(UiAnchor.Top, new Vector2(400, 30), new Vector2(0, -196));

        // Held to the top, at the robot's head: the side bays stand lower, and lower still (in canvas units) in narrower windows.
        var prev = UiFactory.IconButton(p, "PreviousCharacter()", IconKind.ChevronLeft, menu.PreviousCharacter, ButtonStyle.Primary, 104).Clicks(menu);
        prev.rectTransform.At(UiAnchor.TopLeft, new Vector2(200, -206));
        var next = UiFactory.IconButton(p, "NextCharacter()", IconKind.ChevronRight, menu.NextCharacter, ButtonStyle.Primary, 104).Clicks(menu);
        next.rectTransform.At(UiAnchor.TopRight, new Vector2(-200, -206));

        var plate = UiFactory.Element(p, "RobotPlate").Place(UiAnchor.Top, new Vector2(380, 80), new Vector2(0, -106));
        var plateBg = plate.gameObject.AddComponent<Image>();
        plateBg.shape = ImageShape.Rounded; plateBg.cornerRadius = 24f; plateBg.color = new Color(0.05f, 0.05f, 0.15f, 0.72f);
        plateBg.outlineColor = Color.Hex("#3FE8FF").WithAlpha(0.7f); plateBg.outlineWidth = 2f; plateBg.raycastTarget = false;
        var name = UiFactory.Label(plate, "RobotName", "", 34, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.rectTransform.Stretch(10, 30, 10, 4);
        var state = UiFactory.Label(plate, "RobotState", "", 20, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        state.rectTransform.Stretch(10, 4, 10, 52);
        Names(p, menu, name, state);

        menu.VahiclePrice = MenuUi.PriceBox(p, "VahiclePrice", "VahiclePriceText", out menu.VahiclePriceText);
        // The row stands on the bottom banner's panel (up to 98 canvas units tall in a 4:3 window) and under the side bays.
        menu.VahiclePrice.GetComponent<RectTransform>().At(UiAnchor.Bottom, new Vector2(-190, 107));
        var buy = UiFactory.Button(p, "buyVahicleBtn()", "BUY", menu.buyVahicleBtn, ButtonStyle.Success, new Vector2(300, 84), IconKind.Cart).Clicks(menu);
        buy.rectTransform.At(UiAnchor.Bottom, new Vector2(110, 100));
        menu.buyBtn = buy.gameObject;
        // SELECT spans -170 to 170 around the middle and BUY spans -40 to 260, so they overlap and
        // have to be shown one at a time. The controller holds both objects, as buyBtn and
        // SelectBtn.
        var select = UiFactory.Button(p, "selectVahicleBtn()", "SELECT", menu.selectVahicleBtn, ButtonStyle.Accent, new Vector2(340, 84), IconKind.Check).Clicks(menu);
        select.rectTransform.At(UiAnchor.Bottom, new Vector2(0, 100));
        menu.SelectBtn = select.gameObject;

        var skip = UiFactory.Button(p, "GoToEpisodeSelection()", "MODES", menu.GoToEpisodeSelection, ButtonStyle.Ghost, new Vector2(220, 80), IconKind.ChevronRight).Clicks(menu);
        skip.rectTransform.At(UiAnchor.BottomRight, new Vector2(-40, 40));

        // At 192 the message sits just over the button row, whose top edge is at 100 + 84 = 184.
        menu.warnningEnoughCoinVahicleTxt = MenuUi.MessageLine(p, "warnningEnoughCoinVahicleTxt", new Vector2(0, 192), 400f);
    }

    static void ModePanel(Canvas canvas, MenuController menu)
    {
        var p = Panel(canvas, "EpisodeSelectionPanel", false);
        menu.EpisodeSelectionPanel = p;
        // Made before the bar and the cards so that it lies under them, dimming the garage but not
        // the choices.
        var shade = UiFactory.Element(p, "Shade").Stretch().gameObject.AddComponent<Image>();
        shade.color = new Color(0.03f, 0.03f, 0.1f, 0.55f);
        // This panel shows no coins: no label name is given and the out value is dropped.
        MenuUi.TopBar(p, "exitBtnAction()", menu.exitBtnAction, IconKind.Back, "SELECT MODE", null, out _, out var back);
        back.Clicks(menu);
        Texture2D[] pictures = { MenuArt.DowntownPicture, MenuArt.NightRushPicture };
        for (int m = 1; m <= 2; m++)
        {
            // A for loop has one variable for all its rounds, so a click handler that captured m
            // would see 3 on both cards. The copy gives each card its own number, 1 or 2.
            int mode = m;
            var (title, sub, plate) = Modes[m - 1];
            var card = MenuUi.PictureCard(p, $"gotoLevelSelection({m})", pictures[m - 1], "MODE " + m + "  •  " + title, sub, plate,
                () => menu.gotoLevelSelection(mode), new Vector2(470, 430)).Clicks(menu);
            // The cards are 470 wide with centres 520 apart, which leaves 50 between them.
            card.rectTransform.At(UiAnchor.Center, new Vector2(m == 1 ? -260 : 260, -30));
            var progress = card.gameObject.AddComponent<ModeProgressLabel>();
            progress.mode = m;
            var tag = UiFactory.Label(card, "Progress", "", 22, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
            tag.rectTransform.Place(UiAnchor.TopLeft, new Vector2(210, 44), new Vector2(26, -26));
            var tagBg = UiFactory.Element(card, "ProgressPill").Place(UiAnchor.TopLeft, new Vector2(210, 44), new Vector2(26, -26)).gameObject.AddComponent<Image>();
            tagBg.shape = ImageShape.Pill; tagBg.color = new Color(0, 0, 0, 0.55f); tagBg.raycastTarget = false;
            // The pill is made after the label and would cover it. Taking over the label's sibling
            // index moves the pill beneath the text.
            tagBg.transform.SetSiblingIndex(tag.transform.GetSiblingIndex());
            progress.label = tag;
        }
    }

    static void LevelPanel(Canvas canvas, MenuController menu)
    {
        var p = Panel(canvas, "LevelSelectPnl", false);
        menu.LevelSelectPnl = p;
        MenuUi.TopBar(p, "exitBtnAction()", menu.exitBtnAction, IconKind.Back, "SELECT LEVEL", "lvlCoinTxt", out menu.lvlCoinTxt, out var back);
        back.Clicks(menu);
        var card = UiFactory.Panel(p, "LevelCard", new Vector2(1010, 470));
        card.rectTransform.At(UiAnchor.Center, new Vector2(0, -40));
        var modeName = UiFactory.Label(card, "ModeName", "", 28, T.gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        modeName.rectTransform.Place(UiAnchor.Top, new Vector2(700, 50), new Vector2(0, -18));
        var title = p.AddComponent<LevelPanelTitle>();
        title.label = modeName;
        // In mode order, so index 0 is the name of mode 1.
        title.modeNames = new[] { Modes[0].name, Modes[1].name };

        var grid = UiFactory.Element(card, "levels").Stretch(30, 24, 30, 76);
        var gl = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Five columns take 5 * 160 + 4 * 30 = 920 of the 950 units inside the card, and two rows
        // take 2 * 160 + 34 = 354 of 370. A third row or larger cells would need a larger card.
        gl.cellSize = new Vector2(160, 160);
        gl.spacing = new Vector2(30, 34);
        gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        gl.constraintCount = 5;
        gl.childAlignment = TextAnchor.MiddleCenter;
        // Ten buttons fill two rows of five and match the "10 LEVELS" text in Modes; change the
        // count, the loop and that text together.
        menu.levels = new GameObject[10];
        for (int i = 0; i < 10; i++)
        {
            int index = i;
            // The button shows i + 1 but passes the zero-based index, so the one labelled 1 calls
            // selectLevelBtn(0). The local copy is needed here for the same reason as on the mode
            // cards.
            menu.levels[i] = MenuUi.LevelButton(grid, $"selectLevelBtn({i})", i + 1, () => menu.selectLevelBtn(index), 160f);
            menu.levels[i].GetComponent<Button>().Clicks(menu);
        }
    }

    /// <summary>
    /// Builds the settings dialog and puts the save data opener on it. The caller must pass the
    /// returned opener to SaveDataPanel, or the SAVE DATA button has no dialog to open.
    /// </summary>
    static SaveDataPanelOpener SettingsPanel(Canvas canvas, MenuController menu)
    {
        var d = UiFactory.Dialog(canvas, "settingPnl", "SETTINGS", new Vector2(720, 500));
        d.gameObject.AddComponent<PanelPop>();
        menu.settingPnl = d.gameObject;
        var close = UiFactory.IconButton(d.card, "exitBtnAction()", IconKind.Close, menu.exitBtnAction, ButtonStyle.Danger, 72).Clicks(menu);
        close.rectTransform.Place(UiAnchor.TopRight, new Vector2(72, 72), new Vector2(18, 18), new Vector2(0.5f, 0.5f));

        Row(d.body, "Music", IconKind.MusicNote, 0, out float y0);
        // The callback drops the slider's value and only tells the controller that something
        // moved; the controller can reach the slider itself through this field. The effects slider
        // works the same way.
        menu.musicSlider = MenuUi.Grip(UiFactory.Slider(d.body, "musicSlider", 1f, _ => menu.OnMusicVolumeChange(), 400));
        // The pivot is halfway up the right edge, so y0 is the centre line shared with the icon
        // and label that Row placed.
        menu.musicSlider.rectTransform.Place(UiAnchor.TopRight, new Vector2(400, 60), new Vector2(-10, y0), new Vector2(1, 0.5f));
        Row(d.body, "Effects", IconKind.Speaker, 1, out float y1);
        menu.volumeSlider = MenuUi.Grip(UiFactory.Slider(d.body, "volumeSlider", 1f, _ => menu.OnVolumeChange(), 400));
        menu.volumeSlider.rectTransform.Place(UiAnchor.TopRight, new Vector2(400, 60), new Vector2(-10, y1), new Vector2(1, 0.5f));

        var opener = d.gameObject.AddComponent<SaveDataPanelOpener>();
        var save = UiFactory.Button(d.body, "openSaveDataPanel()", "SAVE DATA", opener.openSaveDataPanel, ButtonStyle.Primary, new Vector2(360, 92), IconKind.Check).Clicks(menu);
        save.rectTransform.At(UiAnchor.Bottom, new Vector2(0, 8));
        return opener;
    }

    static void Row(RectTransform body, string label, IconKind icon, int i, out float y)
    {
        // Centre line of the row, measured down from the top of the body: row 0 is at -44 and row
        // 1 at -144. It is handed back so that the caller can line up its slider.
        y = -44 - i * 100;
        var ic = UiFactory.Icon(body, label + "Icon", icon, 52, T.gold);
        ic.rectTransform.Place(UiAnchor.TopLeft, new Vector2(52, 52), new Vector2(16, y), new Vector2(0, 0.5f));
        UiFactory.Label(body, label + "Label", label.ToUpperInvariant(), 30, null, TextAnchor.MiddleLeft, FontStyle.Bold)
            .rectTransform.Place(UiAnchor.TopLeft, new Vector2(200, 50), new Vector2(84, y), new Vector2(0, 0.5f));
    }

    static void ExitDialog(Canvas canvas, MenuController menu)
    {
        var d = UiFactory.Dialog(canvas, "ExitPanel", "QUIT GAME?", new Vector2(640, 400));
        d.gameObject.AddComponent<PanelPop>();
        menu.ExitPanel = d.gameObject;
        var robot = UiFactory.Icon(d.body, "Icon", IconKind.Power, 64, T.danger);
        robot.rectTransform.At(UiAnchor.Top, new Vector2(0, 0));
        var note = UiFactory.Label(d.body, "Note", "Leaving already? Your robots will wait for you in the garage.", 26, T.textMuted);
        note.rectTransform.Place(UiAnchor.Top, new Vector2(540, 80), new Vector2(0, -66));
        // STAY runs the same exitBtnAction as the power button, the settings dialog's close button
        // and the back buttons of the mode and level panels. A change to that method therefore
        // touches all of these places.
        var stay = UiFactory.Button(d.body, "exitBtnAction()", "STAY", menu.exitBtnAction, ButtonStyle.Primary, new Vector2(240, 92)).Clicks(menu);
        stay.rectTransform.At(UiAnchor.Bottom, new Vector2(-136, 0));
        var quit = UiFactory.Button(d.body, "QuitApp()", "QUIT", menu.QuitApp, ButtonStyle.Danger, new Vector2(240, 92), IconKind.Power).Clicks(menu);
        quit.rectTransform.At(UiAnchor.Bottom, new Vector2(136, 0));
        d.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the save data dialog and completes the opener with its panel, bindings and status
    /// text. Clicks that have a handler here go to the opener, not to MenuController.
    /// </summary>
    static void SaveDataPanel(Canvas canvas, SaveDataPanelOpener opener)
    {
        var d = UiFactory.Dialog(canvas, "saveDataPnl", "SAVE DATA", new Vector2(860, 600));
        d.gameObject.AddComponent<PanelPop>();
        opener.panel = d.gameObject;
        var bindings = d.gameObject.AddComponent<UIBindings>();
        opener.bindings = bindings;
        // Must agree with the toggle further down, which also starts as true; otherwise the switch
        // would show one format while the bindings start with the other.
        bindings.saveViaJson = true;
        var close = UiFactory.IconButton(d.card, "closeSaveDataPanel()", IconKind.Close, opener.closeSaveDataPanel, ButtonStyle.Danger, 72);
        close.rectTransform.Place(UiAnchor.TopRight, new Vector2(72, 72), new Vector2(18, 18), new Vector2(0.5f, 0.5f));
        var body = d.body;

        // Rows are 84 apart, at -28, -112, -196 and -280. A label and its control are given the
        // same y and both are centred on it, so move them together.
        Field(body, "PLAYER", -28);
        bindings.nameField = UiFactory.InputField(body, "nameField", "Your name", 16, null, 560);
        bindings.nameField.rectTransform.Place(UiAnchor.TopRight, new Vector2(560, 76), new Vector2(-10, -28), new Vector2(1, 0.5f));

        Field(body, "LEVEL", -112);
        // The level buttons get no click handler here; they are only stored in the bindings, as is
        // the coin pack button.
        bindings.lvl1Button = LevelChoice(body, "level1Pressed()", "LEVEL 1", 0);
        bindings.lvl2Button = LevelChoice(body, "level2Pressed()", "LEVEL 2", 1);
        bindings.lvl3Button = LevelChoice(body, "level3Pressed()", "LEVEL 3", 2);

        Field(body, "VOLUME", -196);
        bindings.volumeSlider = MenuUi.Grip(UiFactory.Slider(body, "volumeSlider", 0.5f, null, 560));
        bindings.volumeSlider.rectTransform.Place(UiAnchor.TopRight, new Vector2(560, 60), new Vector2(-10, -196), new Vector2(1, 0.5f));

        bindings.buy500CoinsButton = UiFactory.Button(body, "Buy500Coins()", "500 COINS PACK", null, ButtonStyle.Accent, new Vector2(330, 80), IconKind.Coin);
        bindings.buy500CoinsButton.rectTransform.Place(UiAnchor.TopLeft, new Vector2(330, 80), new Vector2(10, -280), new Vector2(0, 0.5f));
        var json = UiFactory.Toggle(body, "saveViaJson", true, opener.saveViaJson);
        json.rectTransform.Place(UiAnchor.TopRight, new Vector2(104, 58), new Vector2(-10, -280), new Vector2(1, 0.5f));
        UiFactory.Label(body, "saveViaJsonLabel", "ONE JSON RECORD", 24, null, TextAnchor.MiddleRight, FontStyle.Bold)
            .rectTransform.Place(UiAnchor.TopRight, new Vector2(300, 50), new Vector2(-128, -280), new Vector2(1, 0.5f));

        // The button is used twice: its click runs the opener's savedNote, and the button itself
        // is stored in the bindings. LOAD is set up the same way with loadNote.
        bindings.iCloudSaveButton = UiFactory.Button(body, "iCloudSave()", "SAVE", opener.savedNote, ButtonStyle.Success, new Vector2(250, 88), IconKind.Check);
        bindings.iCloudSaveButton.rectTransform.At(UiAnchor.Bottom, new Vector2(-140, 0));
        bindings.iCloudLoadButton = UiFactory.Button(body, "iCloudLoad()", "LOAD", opener.loadNote, ButtonStyle.Primary, new Vector2(250, 88), IconKind.Restart);
        bindings.iCloudLoadButton.rectTransform.At(UiAnchor.Bottom, new Vector2(140, 0));
        opener.statusText = UiFactory.Label(body, "status", "", 22, T.gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The line starts at 94, just above the SAVE and LOAD buttons, which are 88 high and stand
        // on the bottom edge.
        opener.statusText.rectTransform.Place(UiAnchor.Bottom, new Vector2(700, 34), new Vector2(0, 94));
        d.gameObject.SetActive(false);
    }

    static void Field(RectTransform body, string label, float y)
        => UiFactory.Label(body, label + "Label", label, 26, T.textMuted, TextAnchor.MiddleLeft, FontStyle.Bold)
            .rectTransform.Place(UiAnchor.TopLeft, new Vector2(200, 50), new Vector2(10, y), new Vector2(0, 0.5f));

    static Button LevelChoice(RectTransform body, string name, string label, int i)
    {
        var b = UiFactory.Button(body, name, label, null, ButtonStyle.Primary, new Vector2(176, 76));
        // Counts back from the right: index 2 has its right edge at -10, index 1 at -202 and index
        // 0 at -394. Three buttons of 176 with gaps of 16 make 560, the width of the name field
        // and the volume slider.
        b.rectTransform.Place(UiAnchor.TopRight, new Vector2(176, 76), new Vector2(-10 - (2 - i) * 192, -112), new Vector2(1, 0.5f));
        return b;
    }
}
