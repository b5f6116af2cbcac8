/*
 * Builds a complete menu screen in code and wires it to a ShowcaseController. Build creates the
 * canvas and adds the controller to it first, because the widgets take its methods as click and
 * change handlers. Profile, Sound and Buttons then lay out the cards and the button row, and store
 * in the controller the labels and buttons it updates later. The controller's Start calls Refresh,
 * which writes to those fields, so they have to be filled before it runs. Heading, Row and Readout
 * are the shared layout pieces, and RobotFace paints the avatar pixel by pixel.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Showcase;

/// <summary>
/// A menu screen that uses every control the way the game's menus do: a coin balance, a profile card with a
/// name field and two switches, a sound card with two sliders and their readouts, a row of buttons (one
/// disabled until the player can afford it, one whose click list is replaced after use) and a modal dialog
/// that Escape closes. Built as a scene builder would: objects named after the fields and operations they hold.
/// </summary>
public static class UiShowcase
{
    public const string SceneName = "UiShowcase";

    /// <summary>
    /// Read again at each use instead of cached, so the screen takes the theme that is current when
    /// Build runs.
    /// </summary>
    static UiTheme T => UiTheme.current;

    public static void Build()
    {
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.Backdrop(canvas, "bg");
        // The controller sits on the canvas object, not on the dialog, so hiding the dialog does
        // not switch off the Update that listens for the back action.
        var ctl = canvas.gameObject.AddComponent<ShowcaseController>();
        var main = UiFactory.Container(canvas, "mainPnl");

        // The "0" only lasts until the controller's first Refresh writes the real balance.
        UiFactory.CoinCounter(main, "coinTxt", "0", out ctl.coinTxt).At(UiAnchor.TopLeft, new Vector2(40, -28));
        var title = UiFactory.Label(main, "title", "PLAYER SETUP", 52, T.gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(UiAnchor.Top, new Vector2(640, 80), new Vector2(0, -22));
        title.shadowColor = new Color(0.3f, 0.1f, 0f, 0.8f);
        var sub = UiFactory.Label(main, "subtitle", "Robot City Rush", T.smallSize, T.textMuted);
        sub.rectTransform.Place(UiAnchor.Top, new Vector2(640, 32), new Vector2(0, -96));

        Profile(main, ctl);
        Sound(main, ctl);
        Buttons(main, ctl);

        // Say writes its messages here. The offset of 138 lies above the top edge of the button
        // row, which is at 36 + 92 = 128.
        ctl.messageTxt = UiFactory.Label(main, "messageTxt", "Tap PLAY when you are ready", T.smallSize, Color.white);
        ctl.messageTxt.rectTransform.Place(UiAnchor.Bottom, new Vector2(900, 36), new Vector2(0, 138));

        // The dialog hangs under the canvas, beside mainPnl and after it, so it is not part of the
        // panel it covers.
        var d = UiFactory.Dialog(canvas, "confirmPnl", "START LEVEL 1?", new Vector2(640, 380));
        var text = UiFactory.Label(d.body, "confirmTxt", "Your robot is ready. Ride into the city now?", T.bodySize, T.textMuted);
        text.rectTransform.Place(UiAnchor.Top, new Vector2(540, 110), new Vector2(0, -6));
        // The two dialog buttons are 230 wide and sit 260 apart (-130 and 130), which leaves a gap
        // of 30.
        UiFactory.Button(d.body, "closeConfirm()", "LATER", ctl.closeConfirm, ButtonStyle.Neutral, new Vector2(230, 88))
            .rectTransform.At(UiAnchor.Bottom, new Vector2(-130, 0));
        UiFactory.Button(d.body, "startLevel()", "GO!", ctl.startLevel, ButtonStyle.Success, new Vector2(230, 88), IconKind.Play)
            .rectTransform.At(UiAnchor.Bottom, new Vector2(130, 0));
        // With a centred pivot, the middle of the 64-unit button lies 16 units right of and above
        // the card's corner, so it overhangs by 48 and covers 16 of the card on both axes.
        UiFactory.IconButton(d.card, "closeConfirmX()", IconKind.Close, ctl.closeConfirm, ButtonStyle.Danger, 64)
            .rectTransform.Place(UiAnchor.TopRight, new Vector2(64, 64), new Vector2(16, 16), new Vector2(0.5f, 0.5f));
        // The controller opens, closes and polls the dialog through this field. The dialog starts
        // hidden and appears when gotoLevelSelection activates it.
        ctl.confirmPnl = d.gameObject;
        d.gameObject.SetActive(false);
    }

    static void Profile(RectTransform main, ShowcaseController ctl)
    {
        // Both cards are 580 wide with offsets of -310 and 310, so their centres are 620 apart and
        // 40 units stay free between them.
        var card = UiFactory.Panel(main, "profilePnl", new Vector2(580, 400));
        card.rectTransform.At(UiAnchor.Center, new Vector2(-310, 24));
        Heading(card, "PROFILE", IconKind.Trophy);

        var avatar = UiFactory.Element(card, "avatarImg").Place(UiAnchor.TopLeft, new Vector2(112, 112), new Vector2(32, -84)).gameObject.AddComponent<Image>();
        avatar.texture = RobotFace(128);
        var field = UiFactory.InputField(card, "playerNameField", "Your name", 12, ctl.OnNameEdited, 380);
        field.rectTransform.Place(UiAnchor.TopLeft, new Vector2(380, 76), new Vector2(168, -90));
        // Set without notifying: OnNameEdited would call Refresh, which writes to greetingTxt, and
        // that label is only created on the next line.
        field.SetTextWithoutNotify(ctl.playerName);
        ctl.greetingTxt = UiFactory.Label(card, "greetingTxt", "", T.smallSize, T.textMuted, TextAnchor.MiddleLeft);
        ctl.greetingTxt.rectTransform.Place(UiAnchor.TopLeft, new Vector2(380, 36), new Vector2(172, -170));

        // The y passed to Row is the vertical middle of the row. The toggle repeats the same y
        // with a pivot of 0.5, which keeps the two level; change both together.
        Row(card, "vibration", "Vibration", IconKind.Power, -236);
        UiFactory.Toggle(card, "vibrationToggle", ctl.vibration, ctl.OnVibrationChanged)
            .rectTransform.Place(UiAnchor.TopRight, new Vector2(104, 58), new Vector2(-32, -236), new Vector2(1, 0.5f));
        Row(card, "hints", "Show hints", IconKind.Star, -320);
        // The checkbox is narrower than the switch above, so its offset differs to keep both on
        // one centre line: 55 + 58 / 2 = 84 and 32 + 104 / 2 = 84 units from the right edge.
        UiFactory.Toggle(card, "hintsToggle", ctl.hints, ctl.OnHintsChanged, ToggleLook.Checkbox)
            .rectTransform.Place(UiAnchor.TopRight, new Vector2(58, 58), new Vector2(-55, -320), new Vector2(1, 0.5f));
    }

    static void Sound(RectTransform main, ShowcaseController ctl)
    {
        var card = UiFactory.Panel(main, "soundPnl", new Vector2(580, 400));
        card.rectTransform.At(UiAnchor.Center, new Vector2(310, 24));
        Heading(card, "SOUND", IconKind.MusicNote);

        // A sound row is a label line with its slider centred 56 units below: -120 and -176, then
        // -258 and -314. The 516-wide slider leaves 32 units at both sides of the 580-wide card.
        Row(card, "music", "Music", IconKind.MusicNote, -120);
        // Created empty; Refresh fills it with the rounded percentage, for example 0.7 becomes
        // "70%".
        ctl.musicValueTxt = Readout(card, "musicValueTxt", -120);
        UiFactory.Slider(card, "musicSlider", ctl.music, ctl.OnMusicChanged, 516)
            .rectTransform.Place(UiAnchor.Top, new Vector2(516, 60), new Vector2(0, -176), new Vector2(0.5f, 0.5f));

        Row(card, "sound", "Effects", IconKind.Speaker, -258);
        ctl.soundValueTxt = Readout(card, "soundValueTxt", -258);
        UiFactory.Slider(card, "soundSlider", ctl.sound, ctl.OnSoundChanged, 516)
            .rectTransform.Place(UiAnchor.Top, new Vector2(516, 60), new Vector2(0, -314), new Vector2(0.5f, 0.5f));
    }

    static void Buttons(RectTransform main, ShowcaseController ctl)
    {
        // Four buttons of 270 at a spacing of 290 (-435, -145, 145, 435) leave gaps of 20 and keep
        // the row centred.
        var size = new Vector2(270, 92);
        float y = 36;
        UiFactory.Button(main, "WatchVideoForCoins()", $"+{ShowcaseController.VideoReward}", ctl.WatchVideoForCoins, ButtonStyle.Success, size, IconKind.Video)
            .rectTransform.Place(UiAnchor.Bottom, size, new Vector2(-435, y), new Vector2(0.5f, 0f));
        // Kept in the controller because Refresh sets its caption and whether it can be clicked.
        // With the starting 1500 coins it is disabled; one video reward of 500 reaches the price
        // of 2000.
        ctl.buyBtn = UiFactory.Button(main, "buyCharacter()", "BUY", ctl.buyCharacter, ButtonStyle.Primary, size, IconKind.Cart);
        ctl.buyBtn.rectTransform.Place(UiAnchor.Bottom, size, new Vector2(-145, y), new Vector2(0.5f, 0f));
        // Kept in the controller because claimDailyReward replaces this button's click list and
        // caption after the first click.
        ctl.claimBtn = UiFactory.Button(main, "claimDailyReward()", $"DAILY +{ShowcaseController.DailyReward}", ctl.claimDailyReward, ButtonStyle.Danger, size, IconKind.Coin);
        ctl.claimBtn.rectTransform.Place(UiAnchor.Bottom, size, new Vector2(145, y), new Vector2(0.5f, 0f));
        UiFactory.Button(main, "gotoLevelSelection()", "PLAY", ctl.gotoLevelSelection, ButtonStyle.Accent, size, IconKind.Play)
            .rectTransform.Place(UiAnchor.Bottom, size, new Vector2(435, y), new Vector2(0.5f, 0f));
    }

    static void Heading(Image card, string text, IconKind icon)
    {
        var t = UiFactory.Label(card, "heading", text, 34, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.rectTransform.Place(UiAnchor.Top, new Vector2(500, 56), new Vector2(0, -14));
        // The icon belongs to the label itself, so it needs no element or position of its own.
        t.icon = icon;
        t.iconColor = T.gold;
    }

    /// <summary>
    /// Places an icon and a caption with their vertical middle at y, measured from the card's top
    /// edge, so y is negative. The icon spans 32 to 72 from the left and the caption starts at 86.
    /// The control on the right is added by the caller.
    /// </summary>
    static void Row(Image card, string key, string label, IconKind icon, float y)
    {
        UiFactory.Icon(card, key + "Icon", icon, 40, T.textMuted)
            .rectTransform.Place(UiAnchor.TopLeft, new Vector2(40, 40), new Vector2(32, y), new Vector2(0, 0.5f));
        UiFactory.Label(card, key + "Label", label, T.bodySize, null, TextAnchor.MiddleLeft, FontStyle.Bold)
            .rectTransform.Place(UiAnchor.TopLeft, new Vector2(280, 48), new Vector2(86, y), new Vector2(0, 0.5f));
    }

    /// <summary>
    /// Makes the value label at the right end of a row. Pivot and alignment are both on the right,
    /// so the text keeps its right edge when "5%" grows to "100%". The caller must store the result
    /// for Refresh.
    /// </summary>
    static Text Readout(Image card, string name, float y)
    {
        var t = UiFactory.Label(card, name, "", T.bodySize, T.gold, TextAnchor.MiddleRight, FontStyle.Bold);
        t.rectTransform.Place(UiAnchor.TopRight, new Vector2(140, 48), new Vector2(-32, y), new Vector2(1, 0.5f));
        return t;
    }

    /// <summary>A round robot head drawn into a texture, transparent outside the circle, with a soft rim.</summary>
    public static Texture2D RobotFace(int n)
    {
        // n must be at least 2, since u and v divide by n - 1.
        var tex = new Texture2D(n, n) { name = "robotFace" };
        var top = Color.Hex("#7FD3FF"); var bottom = Color.Hex("#2C7BD9");
        var visor = Color.Hex("#16203F"); var eye = Color.Hex("#7CFFB2");
        // The centre and radius are in pixels; the radius stops one pixel short of half the width.
        // For n = 128, c is 63.5 and r is 63.
        float c = (n - 1) * 0.5f, r = n * 0.5f - 1f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Rows run bottom-up in a texture: v is 0 at the bottom edge.
                float u = x / (float)(n - 1), v = y / (float)(n - 1);
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Opacity falls from 1 to 0 across one pixel around the radius, which smooths the
                // outline. For n = 128 it is 1 up to a distance of 62.5 and 0 from 63.5.
                float edge = Mathf.Clamp01(r - d + 0.5f);
                var col = Color.Lerp(bottom, top, v);
                // The outer band is 5% of the width, 6.4 pixels for n = 128. The later steps
                // overwrite this colour, so their order is the paint order.
                if (d > r - n * 0.05f) col = Color.Lerp(col, Color.white, 0.55f);   // rim
                bool inVisor = MathF.Abs(v - 0.52f) < 0.12f && MathF.Abs(u - 0.5f) < 0.33f;
                if (inVisor) col = visor;
                // The distance to the nearer of two eye columns, so a single test draws both eyes.
                // They span u from 0.31 to 0.43 and from 0.57 to 0.69.
                float ex = MathF.Min(MathF.Abs(u - 0.37f), MathF.Abs(u - 0.63f));
                if (inVisor && ex < 0.06f && MathF.Abs(v - 0.52f) < 0.05f) col = eye;
                bool mouth = MathF.Abs(v - 0.24f) < 0.025f && MathF.Abs(u - 0.5f) < 0.16f;
                if (mouth) col = visor;
                // Opacity is applied last, to whichever colour won, so no painted part can spill
                // outside the circle.
                tex.SetPixel(x, y, col.WithAlpha(edge));
            }
        tex.Apply();
        return tex;
    }
}
