using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Pieces both menu scenes are built from: top bars, level buttons with their three marks, mode cards, message pills.</summary>
public static class MenuUi
{
    static UiTheme T => UiTheme.current;

    /// <summary>
    /// The menu's backdrop darkens toward the top bar and the bottom buttons, so white labels read over the bright
    /// garage; the camera applies it as it puts the garage up, at no cost of its own.
    /// </summary>
    public static readonly EdgeShade BackdropShade = new() { strength = 0.6f, top = 170f, bottom = 300f };

    /// <summary>Every button of the main menu also plays the common click.</summary>
    public static Button Clicks(this Button b, MenuController menu)
    {
        b.onClick.AddPersistentListener(menu.buttonClick, "MenuController.buttonClick");
        return b;
    }

    /// <summary>A screen's top row: a back button at the left, the title in the middle and, when named, a coin counter at the right.</summary>
    public static void TopBar(GameObject panel, string backName, Action back, IconKind backIcon, string title, string coinName, out Text coins, out Button backButton)
    {
        backButton = UiFactory.IconButton(panel, backName, backIcon, back, ButtonStyle.Neutral, 84);
        backButton.rectTransform.At(UiAnchor.TopLeft, new Vector2(32, -26));
        var t = UiFactory.Label(panel, "Title", title, 46, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.rectTransform.Place(UiAnchor.Top, new Vector2(720, 80), new Vector2(0, -28));
        t.shadowColor = new Color(0.05f, 0.02f, 0.2f, 0.8f);
        coins = null;
        if (coinName != null) UiFactory.CoinCounter(panel, coinName, "0", out coins).At(UiAnchor.TopRight, new Vector2(-36, -36));
    }

    /// <summary>
    /// A level button: a clear hit area whose first three children are the lock, cleared and current marks, each a
    /// whole face of its own so that exactly one of them shows the level's state.
    /// </summary>
    public static GameObject LevelButton(UiParent parent, string name, int number, Action onClick, float size = 150f, string caption = null)
    {
        var rt = UiFactory.Element(parent, name).Size(size, size);
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        if (onClick != null) b.onClick.AddPersistentListener(onClick, name);
        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var locked = Face(rt, "LockMark", Color.Hex("#3A4266"), Color.Hex("#262C47"), size);
        locked.outlineColor = new Color(1, 1, 1, 0.10f);
        UiFactory.Icon(locked, "Lock", IconKind.Lock, size * 0.38f, Color.Hex("#A9B3D6")).rectTransform.At(UiAnchor.Center, new Vector2(0, size * 0.06f));
        var ln = UiFactory.Label(locked, "Number", n, (int)(size * 0.16f), Color.Hex("#8A94B8"), TextAnchor.MiddleCenter, FontStyle.Bold);
        ln.rectTransform.Place(UiAnchor.Bottom, new Vector2(size, size * 0.22f), new Vector2(0, size * 0.08f));

        var cleared = Face(rt, "ClearedMark", T.primary, T.primaryBottom, size);
        Number(cleared, n, size, caption);
        var badge = UiFactory.Element(cleared, "Badge").Place(UiAnchor.TopRight, new Vector2(size * 0.32f, size * 0.32f), new Vector2(size * 0.06f, size * 0.06f), new Vector2(0.5f, 0.5f));
        var bi = badge.gameObject.AddComponent<Image>();
        bi.shape = ImageShape.Circle; bi.color = T.success; bi.gradientBottom = T.successBottom; bi.outlineColor = Color.white; bi.outlineWidth = 3f; bi.shadow = 4f; bi.raycastTarget = false;
        UiFactory.Icon(badge, "Check", IconKind.Check, size * 0.2f, Color.white);

        var current = Face(rt, "CurrentMark", T.accent, T.accentBottom, size);
        current.outlineColor = Color.white;
        current.outlineWidth = 5f;
        Number(current, n, size, caption);
        var play = UiFactory.Label(current, "Play", "PLAY", (int)(size * 0.13f), Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        play.icon = IconKind.Play;
        play.rectTransform.Place(UiAnchor.Bottom, new Vector2(size, size * 0.2f), new Vector2(0, size * 0.08f));
        current.gameObject.AddComponent<PulseScale>().amount = 0.03f;
        return rt.gameObject;
    }

    static Image Face(RectTransform button, string name, Color top, Color bottom, float size)
    {
        var img = UiFactory.Element(button, name).Stretch().gameObject.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.cornerRadius = size * 0.2f;
        img.color = top;
        img.gradientBottom = bottom;
        img.depth = 8f;
        img.shadow = 8f;
        img.outlineColor = new Color(1, 1, 1, 0.25f);
        img.outlineWidth = 2f;
        img.raycastTarget = false;
        return img;
    }

    static void Number(Image face, string n, float size, string caption)
    {
        var t = UiFactory.Label(face, "Number", n, (int)(size * 0.42f), Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.rectTransform.Stretch(0, size * 0.22f, 0, size * 0.06f);
        t.shadowColor = new Color(0, 0, 0, 0.35f);
        if (caption == null) return;
        var c = UiFactory.Label(face, "Caption", caption, (int)(size * 0.12f), Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        c.rectTransform.Place(UiAnchor.Top, new Vector2(size, size * 0.18f), new Vector2(0, -size * 0.04f));
    }

    /// <summary>A big picture card that is a button: a painted scene, a name plate and a line under it.</summary>
    public static Button PictureCard(UiParent parent, string name, Texture2D picture, string title, string subtitle, Color plate, Action onClick, Vector2 size)
    {
        var rt = UiFactory.Element(parent, name).Size(size.x, size.y);
        var frame = rt.gameObject.AddComponent<Image>();
        frame.shape = ImageShape.Rounded; frame.cornerRadius = 30f;
        frame.color = Color.white; frame.gradientBottom = Color.Hex("#D5DCEC");
        frame.shadow = 16f; frame.depth = 8f;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = frame;
        if (onClick != null) b.onClick.AddPersistentListener(onClick, name);
        var pic = UiFactory.Element(rt, "Picture").Stretch(12, 120, 12, 12).gameObject.AddComponent<Image>();
        pic.texture = picture; pic.shape = ImageShape.Rounded; pic.cornerRadius = 22f; pic.raycastTarget = false;
        var bar = UiFactory.Element(rt, "NamePlate").Place(UiAnchor.Bottom, new Vector2(size.x - 24, 98), new Vector2(0, 18)).gameObject.AddComponent<Image>();
        bar.shape = ImageShape.Rounded; bar.cornerRadius = 20f; bar.color = plate; bar.gradientBottom = UiShapes.Darker(plate, 0.25f); bar.raycastTarget = false;
        var t = UiFactory.Label(bar, "Name", title, 36, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.rectTransform.Stretch(10, 38, 10, 4);
        var s = UiFactory.Label(bar, "Subtitle", subtitle, 22, new Color(1, 1, 1, 0.85f));
        s.rectTransform.Stretch(10, 6, 10, 58);
        return b;
    }

    /// <summary>A one-line message on a dark pill that shows only while the message does.</summary>
    public static Text MessageLine(UiParent parent, string name, Vector2 offset, float width = 760f)
    {
        var pill = UiFactory.Element(parent, name + "Pill").Place(UiAnchor.Bottom, new Vector2(width, 58), offset).gameObject.AddComponent<Image>();
        pill.shape = ImageShape.Pill; pill.color = new Color(0.05f, 0.05f, 0.15f, 0.82f);
        pill.outlineColor = T.gold.WithAlpha(0.7f); pill.outlineWidth = 2f; pill.raycastTarget = false;
        var t = UiFactory.Label(parent, name, "", 26, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.rectTransform.Place(UiAnchor.Bottom, new Vector2(width - 40, 58), offset);
        t.wordWrap = false;
        t.resizeTextForBestFit = true;
        Pair(t.gameObject, pill.gameObject);
        t.gameObject.SetActive(false);
        return t;
    }

    /// <summary>Shows a companion (a label's backing pill) exactly while its leader shows.</summary>
    public static void Pair(GameObject leader, GameObject companion)
    {
        leader.AddComponent<ShowWith>().companion = companion;
        companion.AddComponent<ShownWhile>().leader = leader;
        companion.SetActive(leader.activeSelf);
    }

    /// <summary>A price box: a coin and the amount, the amount in a label named as given.</summary>
    public static GameObject PriceBox(UiParent parent, string name, string textName, out Text price)
    {
        var rt = UiFactory.Element(parent, name).Size(250, 70);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.shape = ImageShape.Pill; bg.color = new Color(0.05f, 0.05f, 0.15f, 0.75f);
        bg.outlineColor = T.gold; bg.outlineWidth = 3f; bg.raycastTarget = false;
        var coin = UiFactory.Icon(rt, "Coin", IconKind.Coin, 60);
        coin.rectTransform.Place(UiAnchor.Left, new Vector2(60, 60), new Vector2(8, 0), new Vector2(0, 0.5f));
        price = UiFactory.Label(rt, textName, "0", 34, T.gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        price.rectTransform.Stretch(70, 0, 18, 0);
        return rt.gameObject;
    }

    /// <summary>
    /// Widens a slider's touch area by its knob's radius at both ends, so a knob standing at either end can be
    /// grabbed on its outer half too; a press there counts as the end value.
    /// </summary>
    public static Slider Grip(Slider s)
    {
        float r = s.handleRect != null ? s.handleRect.sizeDelta.x * 0.5f : 24f;
        var grip = UiFactory.Element(s, "Grip").Stretch(-r, 0, -r, 0);
        grip.gameObject.AddComponent<Image>().color = Color.clear;
        grip.transform.SetSiblingIndex(0);
        return s;
    }

    /// <summary>A small caption under an icon button.</summary>
    public static void Caption(Button b, string text)
    {
        var c = UiFactory.Label(b, "Caption", text, 18, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        c.rectTransform.Place(UiAnchor.Bottom, new Vector2(160, 26), new Vector2(0, -30), new Vector2(0.5f, 0.5f));
        c.shadowColor = new Color(0, 0, 0, 0.7f);
    }

    /// <summary>Puts a model on its spot facing the camera, in the menus' lighter detail.</summary>
    public static GameObject Place(GameObject model, Transform parent, Vector3 position, float yaw)
    {
        MenuModelDetail.Lighten(model);
        model.transform.SetParent(parent, false);
        model.transform.position = position;
        model.transform.rotation = Quaternion.Euler(0, yaw, 0);
        return model;
    }
}
