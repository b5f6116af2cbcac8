/*
 * Builds a plain screen entirely in code: a solid-colour camera, one canvas with a coin pill, and
 * a card that carries the scene's name and a row of buttons. Build makes the PlaceholderNavigator
 * before those widgets, because the coin label is handed to it and the buttons call its methods.
 * The scene name is both the title on the card and the key that picks the buttons, and at run time
 * the navigator changes scenes and refreshes the coin label.
 */
using Engine.UI;

namespace Game;

/// <summary>A plain screen that shows the scene's name and the coin balance, with buttons onward along the route.</summary>
public static class PlaceholderScene
{
    public static void Build(string sceneName)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.Hex("#1B1F4B");

        var canvas = ShellUi.Canvas("Canvas");
        var ct = canvas.transform;
        var bg = ShellUi.Image(ct, "Background", Color.Hex("#2B2F77"));
        bg.gradientBottom = Color.Hex("#7B3F7A");
        bg.rectTransform.Stretch();

        var nav = new GameObject("Navigator").AddComponent<PlaceholderNavigator>();

        var coinPill = ShellUi.Image(ct, "CoinPill", new Color(0, 0, 0, 0.35f));
        coinPill.shape = ImageShape.Pill;
        coinPill.rectTransform.Place(new Vector2(1f, 1f), new Vector2(240, 64), new Vector2(-30, -30));
        var coinIcon = ShellUi.Image(coinPill.transform, "CoinIcon", Color.Hex("#FFCF3A"));
        coinIcon.shape = ImageShape.Circle;
        coinIcon.outlineColor = Color.Hex("#C98A12");
        coinIcon.outlineWidth = 4;
        coinIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(12, 0));
        // The "0" lasts until the navigator's first Update, which writes the stored balance
        // because its last shown value starts at int.MinValue.
        nav.coinText = ShellUi.Label(coinPill.transform, "CoinText", "0", 32, Color.white, Engine.Rendering.FontStyle.Bold, TextAnchor.MiddleRight);
        // The left inset of 64 clears the coin icon, which starts 12 in and is 44 wide, so it ends
        // at 56.
        nav.coinText.rectTransform.Stretch(64, 0, 24, 0);

        var card = ShellUi.Image(ct, "Card", new Color(0.06f, 0.05f, 0.18f, 0.75f));
        card.shape = ImageShape.Rounded;
        card.cornerRadius = 32;
        card.shadow = 12;
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 400));
        var title = ShellUi.Label(card.transform, "SceneName", sceneName, 54, Color.white, Engine.Rendering.FontStyle.Bold);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(680, 80), new Vector2(0, -50));
        var note = ShellUi.Label(card.transform, "Note", "This screen is on its way. Carry on along the route:", 24, new Color(1, 1, 1, 0.8f));
        note.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(680, 40), new Vector2(0, -130));

        // The match is exact, so "MainMenu" and "Main_Menu" are two different cases, and a name
        // that matches neither gets the single HOME button.
        var buttons = sceneName switch
        {
            "MainMenu" => new (string name, string label, Action call)[] { ("StartLevel()", "PLAY", nav.StartLevel) },
            "Main_Menu" => new (string, string, Action)[] { ("PlayLevel(1)", "PLAY LEVEL 1", () => nav.PlayLevel(1)), ("PlayLevel(5)", "SHOPPING MALL", () => nav.PlayLevel(5)) },
            _ => new (string, string, Action)[] { ("GoHome()", "HOME", nav.GoHome) },
        };
        // Centres the row on the card: one button sits at 0, two sit at -150 and 150. The step of
        // 300 leaves a gap of 40 between buttons 260 wide.
        float x0 = -(buttons.Length - 1) * 150f;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, call) = buttons[i];
            var img = ShellUi.Image(card.transform, name, Color.Hex("#FFB23F"));
            img.shape = ImageShape.Pill;
            img.gradientBottom = Color.Hex("#F27A2A");
            img.shadow = 6;
            img.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(260, 84), new Vector2(x0 + i * 300f, 70));
            var b = img.gameObject.AddComponent<Button>();
            // The entry's name serves twice, as the button object's name and in the listener's
            // label, for example "PlaceholderNavigator.GoHome()".
            b.onClick.AddPersistentListener(call, $"PlaceholderNavigator.{name}");
            ShellUi.Label(img.transform, "Label", label, 30, Color.white, Engine.Rendering.FontStyle.Bold).rectTransform.Stretch();
        }
    }
}
