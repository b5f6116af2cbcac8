/*
 * Builds the second menu scene in code and wires it to one Menus_Script_Handler, which holds the
 * references and receives the button presses. Build first makes the stage, the robots, the camera
 * and the music, then one canvas, to which the screen and dialog methods add their parts from back
 * to front, so the dialogs come last and lie on top. Those methods store what they make in the
 * menu's fields, and CharacterScreen reads menu.characters, so the robots have to exist before it
 * runs. Screen, Switch and Face build the repeated pieces.
 */
using Engine.Rendering;
using Engine.UI;
using ThirdPerson;

namespace Game;

/// <summary>
/// "Main_Menu": the second, simpler menu. The same garage with the robots on the turntable, a main screen, a
/// robot screen, a grid of ten open levels (number 5 is the shopping mall), settings with music and sound
/// switches, and a rate dialog.
/// </summary>
public static class SecondMenuScene
{
    /// <summary>
    /// Looked up at each use, so a theme has to be in place before Build runs if the menu is to
    /// take its colours from it.
    /// </summary>
    static UiTheme T => UiTheme.current;

    public static void Build()
    {
        var menu = new GameObject("Menus_Script_Handler").AddComponent<Menus_Script_Handler>();
        int count = CharacterRoster.Count;

        var stage = MenuStage.Build();
        MenuStage.Bays(stage, count);
        var turntable = new GameObject("Turntable");
        // Robots, prices and name labels are matched by roster index, so changing the order in one
        // place would pair a robot with another's price or name.
        menu.characters = new GameObject[count];
        for (int i = 0; i < count; i++)
            menu.characters[i] = MenuStage.OnTurntable(MenuUi.Place(CharacterRoster.BuildRobot(i), turntable.transform, MenuStage.TurntableTop, 12f));
        menu.charPrice = MainMenuScene.Prices(count);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.renderScale = MenuStage.RenderScale;
        cam.redrawInterval = MenuStage.RedrawInterval;
        cam.edgeShade = MenuUi.BackdropShade;
        // The garage closes the view all round, so the frame's own clear is enough: no second full-screen fill.
        cam.clearFlags = CameraClearFlags.Depth;
        cam.backgroundColor = RenderSettings.fogColor;
        cam.fieldOfView = 50f;
        // The position is set before LookAt, since the aim is worked out from where the camera
        // stands; swapped, the camera would face the wrong way. The 0.9 moves it a little to one
        // side of the look point.
        camGo.transform.position = MenuStage.LookPoint + new Vector3(0.9f, MenuStage.CameraRise, MenuStage.CameraDistance);
        camGo.transform.LookAt(MenuStage.LookPoint);

        menu.MenuMusic = new GameObject("MenuMusic");
        var music = menu.MenuMusic.AddComponent<AudioSource>();
        music.clip = ClipLibrary.Get(ClipLibrary.MenuMusic2);
        music.loop = true;
        // Awake starts a source when it has a clip and playOnAwake is set, so switching this off
        // leaves the music silent until something calls Play.
        music.playOnAwake = false;
        // Uses the saved music volume, or full volume when none has been stored yet.
        music.volume = PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, 1f);

        var canvas = UiFactory.Canvas("SecondMenuCanvas");
        canvas.expand = true;
        // The counter is a child of the canvas and not of a screen, so it stays visible when the
        // menu swaps screens. The out argument writes the label straight into the menu's field.
        UiFactory.CoinCounter(canvas, "CoinsMainMenu", "0", out menu.CoinsMainMenu).At(UiAnchor.TopRight, new Vector2(-36, -36));

        // The order of these calls is the sibling order on the canvas: a later one is drawn over
        // an earlier one and is found later in the pointer walk, which lets the two dialogs cover
        // the screens.
        MainScreen(canvas, menu);
        CharacterScreen(canvas, menu);
        LevelScreen(canvas, menu);
        Settings(canvas, menu);
        RateDialog(canvas, menu);
        menu.gameObject.AddComponent<SecondMenuBackKey>().menu = menu;
    }

    /// <summary>
    /// Makes a full-canvas holder for one screen and sets whether it starts visible. MainScreen
    /// passes true and the other two screens pass false, so the scene opens on the main screen
    /// alone.
    /// </summary>
    static GameObject Screen(Canvas canvas, string name, bool on)
    {
        // The container has no graphic of its own, so a press between its widgets isn't caught by
        // the holder.
        var p = UiFactory.Container(canvas, name).gameObject;
        p.AddComponent<PanelPop>();
        p.SetActive(on);
        return p;
    }

    /// <summary>
    /// Fills the opening screen and binds its buttons to the menu's methods. The string given to a
    /// button is both its object name and the label of its listener, so renaming one changes both.
    /// </summary>
    static void MainScreen(Canvas canvas, Menus_Script_Handler menu)
    {
        var p = Screen(canvas, "main_menu_screen", true);
        menu.main_menu_screen = p;
        var title = UiFactory.Label(p, "Title", "ROBOT CITY RUSH", 68, T.gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(UiAnchor.Top, new Vector2(900, 100), new Vector2(0, -34));
        title.shadowColor = new Color(0.35f, 0.08f, 0f, 0.9f);
        var sub = UiFactory.Label(p, "Subtitle", "FREE RIDE  •  EVERY LEVEL OPEN", 26, Color.Hex("#3FE8FF"), TextAnchor.MiddleCenter, FontStyle.Bold);
        sub.rectTransform.Place(UiAnchor.Top, new Vector2(700, 40), new Vector2(0, -128));

        var play = UiFactory.Button(p, "playButton()", "PLAY", menu.playButton, ButtonStyle.Accent, new Vector2(340, 120), IconKind.Play);
        play.rectTransform.At(UiAnchor.BottomRight, new Vector2(-44, 40));
        // Replaces the factory's button font size of 34, as this button is larger than the default
        // one.
        play.GetComponentInChildren<Text>().fontSize = 52;
        play.gameObject.AddComponent<PulseScale>();

        var gear = UiFactory.IconButton(p, "OnsettingPressed()", IconKind.Gear, menu.OnsettingPressed, ButtonStyle.Neutral, 84);
        gear.rectTransform.At(UiAnchor.TopLeft, new Vector2(32, -26));
        var exit = UiFactory.IconButton(p, "ExitGame()", IconKind.Power, menu.ExitGame, ButtonStyle.Danger, 84);
        exit.rectTransform.At(UiAnchor.TopLeft, new Vector2(132, -26));
        // This button ends up with two listeners: menu.rateUSButton, bound here, and the one added
        // at the end of the method, which shows the dialog. That second one reads
        // menu.RateUSDialog at the press, so the dialog may be built after this screen.
        var rate = UiFactory.IconButton(p, "rateUSButton()", IconKind.Star, menu.rateUSButton, ButtonStyle.Primary, 88);
        rate.rectTransform.At(UiAnchor.BottomLeft, new Vector2(40, 62));
        MenuUi.Caption(rate, "RATE US");
        var more = UiFactory.IconButton(p, "moreAppsButton()", IconKind.Grid, menu.moreAppsButton, ButtonStyle.Primary, 88);
        more.rectTransform.At(UiAnchor.BottomLeft, new Vector2(150, 62));
        MenuUi.Caption(more, "MORE GAMES");
        // The rate button opens its dialog through the scene, as a scene editor binds SetActive.
        rate.onClick.AddPersistentListener(() => menu.RateUSDialog.SetActive(true), "RateUSDialog.SetActive");
    }

    /// <summary>
    /// Builds the robot screen and hands its changing parts to the menu: the price, the BUY and
    /// SELECT buttons and the notice. They're left in a starting state with SELECT shown and the
    /// rest hidden.
    /// </summary>
    static void CharacterScreen(Canvas canvas, Menus_Script_Handler menu)
    {
        var p = Screen(canvas, "CharacterSelectPanel", false);
        menu.CharacterSelectPanel = p;
        var back = UiFactory.IconButton(p, "backButton()", IconKind.Back, menu.backButton, ButtonStyle.Neutral, 84);
        back.rectTransform.At(UiAnchor.TopLeft, new Vector2(32, -26));
        // Adds to the menu.backButton listener that IconButton has already bound, so one press
        // runs both and this panel is hidden.
        back.onClick.AddPersistentListener(() => menu.CharacterSelectPanel.SetActive(false), "CharacterSelectPanel.SetActive");
        var title = UiFactory.Label(p, "Title", "PICK YOUR ROBOT", 46, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(UiAnchor.Top, new Vector2(720, 80), new Vector2(0, -28));

        UiFactory.IconButton(p, "PreviousCharacter()", IconKind.ChevronLeft, menu.PreviousCharacter, ButtonStyle.Primary, 104).rectTransform.At(UiAnchor.TopLeft, new Vector2(200, -206));
        UiFactory.IconButton(p, "NextCharacter()", IconKind.ChevronRight, menu.NextCharacter, ButtonStyle.Primary, 104).rectTransform.At(UiAnchor.TopRight, new Vector2(-200, -206));

        var plate = UiFactory.Element(p, "RobotPlate").Place(UiAnchor.Top, new Vector2(380, 80), new Vector2(0, -106));
        var bg = plate.gameObject.AddComponent<Image>();
        bg.shape = ImageShape.Rounded; bg.cornerRadius = 24f; bg.color = new Color(0.05f, 0.05f, 0.15f, 0.72f);
        bg.outlineColor = Color.Hex("#3FE8FF").WithAlpha(0.7f); bg.outlineWidth = 2f; bg.raycastTarget = false;
        var name = UiFactory.Label(plate, "RobotName", "", 34, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.rectTransform.Stretch(10, 30, 10, 4);
        var state = UiFactory.Label(plate, "RobotState", "", 20, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        state.rectTransform.Stretch(10, 4, 10, 52);
        var names = p.AddComponent<RobotNamePlate>();
        // The plate receives the same array object as the menu, not a copy, so both see the same
        // robots under the same index.
        names.models = menu.characters;
        names.names = new string[menu.characters.Length];
        // The invariant form gives the same capitals whatever the player's language; a Turkish
        // culture, for instance, would turn "i" into a dotted capital.
        for (int i = 0; i < names.names.Length; i++) names.names[i] = CharacterRoster.Name(i).ToUpperInvariant();
        names.nameText = name;
        names.stateText = state;

        // The bottom row stands on the bottom banner's panel and under the side bays, as in the main menu.
        // The price display is the label itself: its coin is a child beside the text and its pill shows with it.
        var pill = UiFactory.Element(p, "CharPricePill").Place(UiAnchor.Bottom, new Vector2(250, 70), new Vector2(-190, 107)).gameObject.AddComponent<Image>();
        pill.shape = ImageShape.Pill; pill.color = new Color(0.05f, 0.05f, 0.15f, 0.75f); pill.outlineColor = T.gold; pill.outlineWidth = 3f; pill.raycastTarget = false;
        // Made after the pill so that, as the later sibling, the text is drawn over it.
        var price = UiFactory.Label(p, "CharPriceText", "0", 34, T.gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        price.rectTransform.Place(UiAnchor.Bottom, new Vector2(170, 70), new Vector2(-160, 107));
        var coin = UiFactory.Icon(price, "Coin", IconKind.Coin, 60);
        // The coin hangs outside the text's box: it starts 64 to the left of the box and is 60
        // wide, which leaves a gap of 4 before the text.
        coin.rectTransform.Place(UiAnchor.Left, new Vector2(60, 60), new Vector2(-64, 0), new Vector2(0, 0.5f));
        MenuUi.Pair(price.gameObject, pill.gameObject);
        menu.CharPriceText = price.gameObject;

        menu.BuyCharButton = UiFactory.Button(p, "BuyCharacter()", "BUY", menu.BuyCharacter, ButtonStyle.Success, new Vector2(300, 84), IconKind.Cart).gameObject;
        menu.BuyCharButton.GetComponent<RectTransform>().At(UiAnchor.Bottom, new Vector2(110, 100));
        // SELECT and BUY overlap: SELECT spans -170 to 170 around the centre and BUY spans -40 to
        // 260. They're meant to be shown one at a time, since with both active the later sibling,
        // SELECT, would cover part of BUY.
        menu.SelectCharButton = UiFactory.Button(p, "SelectCharacterButton()", "SELECT", menu.SelectCharacterButton, ButtonStyle.Accent, new Vector2(340, 84), IconKind.Check).gameObject;
        menu.SelectCharButton.GetComponent<RectTransform>().At(UiAnchor.Bottom, new Vector2(0, 100));
        menu.BuyCharButton.SetActive(false);
        // Hiding the text also hides its coin, which is its child.
        price.gameObject.SetActive(false);

        var notice = UiFactory.Element(p, "NotEnoughMoney").Place(UiAnchor.Bottom, new Vector2(420, 64), new Vector2(0, 192)).gameObject.AddComponent<Image>();
        notice.shape = ImageShape.Pill; notice.color = T.danger; notice.gradientBottom = T.dangerBottom; notice.shadow = 8f; notice.raycastTarget = false;
        var nt = UiFactory.Label(notice, "Text", "NOT ENOUGH COINS!", 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        nt.icon = IconKind.Coin;
        nt.rectTransform.Stretch();
        menu.NotEnoughMoney = notice.gameObject;
        // The object is stored before it is hidden, so the menu can show it later through its own
        // reference without searching for an inactive object.
        notice.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the level screen with ten buttons in two rows of five and stores them in menu.level,
    /// where index 0 is level 1.
    /// </summary>
    static void LevelScreen(Canvas canvas, Menus_Script_Handler menu)
    {
        var p = Screen(canvas, "level_selection", false);
        menu.level_selection = p;
        UiFactory.IconButton(p, "backButton()", IconKind.Back, menu.backButton, ButtonStyle.Neutral, 84).rectTransform.At(UiAnchor.TopLeft, new Vector2(32, -26));
        var title = UiFactory.Label(p, "Title", "SELECT LEVEL", 46, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(UiAnchor.Top, new Vector2(720, 80), new Vector2(0, -28));
        var card = UiFactory.Panel(p, "LevelCard", new Vector2(1010, 440));
        card.rectTransform.At(UiAnchor.Center, new Vector2(0, -40));
        // The insets leave 950 by 392 of the 1010 by 440 card. Five cells of 160 with four gaps of
        // 30 need 920, and two rows with one gap of 34 need 354, so the grid just fits; larger
        // cells or gaps would spill over.
        var grid = UiFactory.Element(card, "levels").Stretch(30, 24, 30, 24);
        var gl = grid.gameObject.AddComponent<GridLayoutGroup>();
        gl.cellSize = new Vector2(160, 160);
        gl.spacing = new Vector2(30, 34);
        gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        gl.constraintCount = 5;
        gl.childAlignment = TextAnchor.MiddleCenter;
        menu.level = new GameObject[10];
        for (int i = 0; i < 10; i++)
        {
            // Declared inside the loop so that the lambda keeps its own copy. Using i + 1 in the
            // lambda instead would make the ten buttons share i, and each would ask for level 11.
            int number = i + 1;
            var b = MenuUi.LevelButton(grid, $"PlayLevel({number})", number, () => menu.PlayLevel(number), 160f, number == 5 ? "MALL" : null);
            // A button starts out refusing presses, and the menu reaches it through menu.level.
            b.GetComponent<Button>().interactable = false;
            // Children 1 and 2 are picked by position, so this depends on the order in which
            // MenuUi.LevelButton adds them; a new child in front would hide the wrong part.
            b.transform.GetChild(1).gameObject.SetActive(false);
            b.transform.GetChild(2).gameObject.SetActive(false);
            menu.level[i] = b;
        }
    }

    /// <summary>
    /// Builds the settings dialog with one switch for music and one for sound, gives the menu both
    /// faces of each, and leaves the dialog hidden.
    /// </summary>
    static void Settings(Canvas canvas, Menus_Script_Handler menu)
    {
        var d = UiFactory.Dialog(canvas, "SettingDialog", "SETTINGS", new Vector2(640, 400));
        d.gameObject.AddComponent<PanelPop>();
        menu.SettingDialog = d.gameObject;
        var close = UiFactory.IconButton(d.card, "CloseSetting()", IconKind.Close, menu.CloseSetting, ButtonStyle.Danger, 72);
        // The pivot is the button's centre, placed 18 right of and 18 above the card's corner, so
        // the 72-wide button overhangs the card by 54 on both sides.
        close.rectTransform.Place(UiAnchor.TopRight, new Vector2(72, 72), new Vector2(18, 18), new Vector2(0.5f, 0.5f));

        // Both statuses are read as true for off, which is why showOn takes their negation.
        bool musicOff = Constant.GetMusicStatus(), soundOff = Constant.GetSoundStatus();
        // MusicOFF shows while the music plays (pressing it turns the music off); SoundOff shows while the sound is off.
        var musicBtn = Switch(d.body, "OnMusicPressed()", "MUSIC", menu.OnMusicPressed, 0,
            on: ("MusicOFF", IconKind.MusicNote), off: ("MusicON", IconKind.MusicOff), showOn: !musicOff);
        // The music faces are named after what a press does and the sound faces after the current
        // state, so the "on" face goes to MusicOFF here but to SoundON below. Swapping either pair
        // would show the opposite of the setting.
        menu.MusicOFF = musicBtn.on; menu.MusicON = musicBtn.off;
        var soundBtn = Switch(d.body, "OnSoundPressed()", "SOUND", menu.OnSoundPressed, 1,
            on: ("SoundON", IconKind.Speaker), off: ("SoundOff", IconKind.SpeakerOff), showOn: !soundOff);
        menu.SoundON = soundBtn.on; menu.SoundOff = soundBtn.off;
        d.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one row of the dialog: a caption and a pressable area that holds two faces, of which
    /// one is visible. It doesn't flip them itself; the pair is returned so that the caller can
    /// hand it to the menu.
    /// </summary>
    static (GameObject on, GameObject off) Switch(RectTransform body, string name, string label, Action press, int row, (string name, IconKind icon) on, (string name, IconKind icon) off, bool showOn)
    {
        // Row 0 lies at -40 and row 1 at -170. With areas 100 high that leaves 30 between the
        // rows.
        float y = -40 - row * 130;
        UiFactory.Label(body, label + "Label", label, 32, null, TextAnchor.MiddleLeft, FontStyle.Bold)
            .rectTransform.Place(UiAnchor.TopLeft, new Vector2(240, 60), new Vector2(30, y), new Vector2(0, 0.5f));
        var rt = UiFactory.Element(body, name).Place(UiAnchor.TopRight, new Vector2(230, 100), new Vector2(-30, y), new Vector2(1, 0.5f));
        var hit = rt.gameObject.AddComponent<Image>();
        // The area is invisible but still catches the pointer, because the hit test looks at
        // raycastTarget and not at the colour. The faces turn raycastTarget off, so the press
        // belongs to this area whichever face is showing.
        hit.color = Color.clear;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        b.onClick.AddPersistentListener(press, name);
        var onFace = Face(rt, on.name, on.icon, "ON", T.success, T.successBottom);
        var offFace = Face(rt, off.name, off.icon, "OFF", Color.Hex("#6B7593"), Color.Hex("#4A5270"));
        // The two calls take opposite values, so exactly one face is visible when the dialog is
        // first opened.
        onFace.SetActive(showOn);
        offFace.SetActive(!showOn);
        return (onFace, offFace);
    }

    static GameObject Face(RectTransform parent, string name, IconKind icon, string text, Color top, Color bottom)
    {
        var img = UiFactory.Element(parent, name).Stretch().gameObject.AddComponent<Image>();
        img.shape = ImageShape.Rounded; img.cornerRadius = 26f; img.color = top; img.gradientBottom = bottom;
        img.depth = 7f; img.shadow = 8f; img.outlineColor = new Color(1, 1, 1, 0.25f); img.outlineWidth = 2f; img.raycastTarget = false;
        var t = UiFactory.Label(img, "Text", text, 36, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.icon = icon;
        // The bottom inset of 7 equals the face's depth, which keeps the text centred on the part
        // above the raised edge.
        t.rectTransform.Stretch(8, 7, 8, 0);
        return img.gameObject;
    }

    /// <summary>
    /// Builds the rating dialog, a row of decorative stars over two buttons, and leaves it hidden.
    /// The main screen's star button shows it through menu.RateUSDialog.
    /// </summary>
    static void RateDialog(Canvas canvas, Menus_Script_Handler menu)
    {
        var d = UiFactory.Dialog(canvas, "RateUSDialog", "ENJOYING THE RIDE?", new Vector2(680, 430));
        d.gameObject.AddComponent<PanelPop>();
        menu.RateUSDialog = d.gameObject;
        var stars = UiFactory.Element(d.body, "Stars").Place(UiAnchor.Top, new Vector2(420, 72), new Vector2(0, 0));
        for (int i = 0; i < 5; i++)
        {
            var s = UiFactory.Icon(stars, "Star" + i, IconKind.Star, 64, T.gold);
            // Spaces the stars 80 apart around the centre, from -160 to 160, and lifts the second
            // and fourth by 8 for a slight wave.
            s.rectTransform.At(UiAnchor.Center, new Vector2((i - 2) * 80, i % 2 == 0 ? 0 : 8));
            s.shadow = 3f;
        }
        var note = UiFactory.Label(d.body, "Note", "Try our racing game too: it is free on the store!", 26, T.textMuted);
        note.rectTransform.Place(UiAnchor.Top, new Vector2(600, 70), new Vector2(0, -84));
        UiFactory.Button(d.body, "closeRateUsDialog()", "LATER", menu.closeRateUsDialog, ButtonStyle.Neutral, new Vector2(240, 90)).rectTransform.At(UiAnchor.Bottom, new Vector2(-136, 0));
        UiFactory.Button(d.body, "OnRateUsMarket()", "RATE NOW", menu.OnRateUsMarket, ButtonStyle.Accent, new Vector2(260, 90), IconKind.Star).rectTransform.At(UiAnchor.Bottom, new Vector2(136, 0));
        d.gameObject.SetActive(false);
    }
}
