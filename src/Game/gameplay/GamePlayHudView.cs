/*
 * Assembles the HUD's object tree in code and wires it to one GamePlayHud. Build creates the
 * canvas and the HUD component first, because the buttons bind to that instance's methods, then
 * stores the three finished dialogs in its fields. The dialog builders share Dialog for the card,
 * its pop animation and the hidden start, and Button and Icon for controls that go through Bind.
 * Some object names and sizes are relied on by other classes, so they are more than labels and
 * looks.
 */
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Builds the gameplay HUD as a scene would hold it: the canvas carrying <see cref="GamePlayHud"/>, the pause
/// button, and the pause, level-complete and level-failed dialogs (hidden until the HUD shows them). Every button
/// is named after the HUD operation it calls and plays the click sound; Escape pauses and resumes.
/// </summary>
public static class GamePlayHudView
{
    /// <summary>
    /// Looked up on each use, but the colours are copied into the elements as they are built, so a
    /// later theme change does not reach a HUD that already exists.
    /// </summary>
    static UiTheme T => UiTheme.current;

    public static GamePlayHud Build(string name = "GamePlayHud", int sortingOrder = 20)
    {
        var canvas = UiFactory.Canvas(name, sortingOrder);
        // The dialog fields are still null here and are filled further down, so GamePlayHud's
        // Awake must not rely on them.
        var hud = canvas.gameObject.AddComponent<GamePlayHud>();

        var pause = UiFactory.IconButton(canvas, "OnPausePressed", IconKind.Pause, null, ButtonStyle.Neutral, 88f);
        pause.rectTransform.At(UiAnchor.TopLeft, new Vector2(28f, -24f));
        Bind(pause, hud, hud.OnPausePressed, "OnPausePressed");

        hud.PauseDialog = PauseDialog(canvas, hud);
        hud.LevelComplete = LevelCompleteDialog(canvas, hud);
        hud.LevelFail = LevelFailDialog(canvas, hud);
        // Sits on the canvas object and not on a dialog, since it has to poll the key while the
        // dialogs are inactive.
        canvas.gameObject.AddComponent<HudPauseKey>().hud = hud;
        return hud;
    }

    static GameObject PauseDialog(Canvas canvas, GamePlayHud hud)
    {
        var d = Dialog(canvas, "PauseDialog", "PAUSED", new Vector2(600f, 500f), T.text);
        // GamePlayHud.TurnSound looks for this component on the dialog object itself; without it,
        // pausing logs an error and leaves the sounds alone.
        d.gameObject.AddComponent<PausePanelSoundHandler>();
        var size = new Vector2(380f, 92f);
        // The three buttons step down by 116 units, which is their height of 92 plus a gap of 24.
        Button(d.body, hud, "OnResumePressed", "RESUME", hud.OnResumePressed, ButtonStyle.Success, size, IconKind.Play).rectTransform.At(UiAnchor.Top, new Vector2(0f, -6f));
        Button(d.body, hud, "OnRestartPressed", "RESTART", hud.OnRestartPressed, ButtonStyle.Primary, size, IconKind.Restart).rectTransform.At(UiAnchor.Top, new Vector2(0f, -122f));
        Button(d.body, hud, "OnHomePressed", "HOME", hud.OnHomePressed, ButtonStyle.Neutral, size, IconKind.Home).rectTransform.At(UiAnchor.Top, new Vector2(0f, -238f));
        return d.gameObject;
    }

    static GameObject LevelCompleteDialog(Canvas canvas, GamePlayHud hud)
    {
        var d = Dialog(canvas, "LevelComplete", "LEVEL COMPLETE!", new Vector2(680f, 500f), T.gold);
        var stars = UiFactory.Element(d.body, "Stars").Place(UiAnchor.Top, new Vector2(360f, 116f), new Vector2(0f, -4f));
        var starIcons = new Transform[3];
        for (int s = 0; s < 3; s++)
        {
            // The middle star (s = 1) is the large one. The offsets below put the stars at x =
            // -112, 0 and 112, with the middle one raised by 10 and the outer two lowered by 8.
            float size = s == 1 ? 112f : 84f;
            var star = UiFactory.Icon(stars, "Star" + s, IconKind.Star, size, T.gold);
            star.shadow = 4f;
            star.rectTransform.Place(UiAnchor.Center, new Vector2(size, size), new Vector2((s - 1) * 112f, s == 1 ? 10f : -8f));
            starIcons[s] = star.transform;
        }
        // The reward counts up and the coin balance with it.
        UiFactory.CoinCounter(d.body, "RewardTxt", "+1000", out var reward, 210f).At(UiAnchor.Center, new Vector2(-150f, -10f));
        UiFactory.Icon(d.body, "Into", IconKind.ChevronRight, 44f, T.gold).rectTransform.At(UiAnchor.Center, new Vector2(-12f, -10f));
        UiFactory.CoinCounter(d.body, "CoinsTxt", "0", out var total, 250f).At(UiAnchor.Center, new Vector2(150f, -10f));
        // Added while the dialog is already inactive, so its references can be filled in before
        // the dialog is first shown.
        var party = d.gameObject.AddComponent<LevelCompleteCelebration>();
        party.stars = starIcons;
        party.reward = reward;
        party.total = total;
        // Stretched over the backdrop instead of the body, so it is not laid out within the card's
        // content.
        UiFactory.Element(d.backdrop, "Confetti").Stretch().gameObject.AddComponent<ConfettiFall>();
        // The row runs from -252 to -160 for home, -142 to -50 for restart and -13 to 237 for
        // next. Moving or widening a button changes the span that minWidth below has to allow for.
        Icon(d.body, hud, "OnHomePressed", IconKind.Home, hud.OnHomePressed, ButtonStyle.Neutral).rectTransform.At(UiAnchor.Bottom, new Vector2(-206f, 0f));
        Icon(d.body, hud, "OnRestartPressed", IconKind.Restart, hud.OnRestartPressed, ButtonStyle.Primary).rectTransform.At(UiAnchor.Bottom, new Vector2(-96f, 0f));
        Button(d.body, hud, "OnNextPressed", "NEXT", hud.OnNextPressed, ButtonStyle.Success, new Vector2(250f, 92f), IconKind.ChevronRight).rectTransform.At(UiAnchor.Bottom, new Vector2(112f, 0f));
        // The buttons span 490 units and the body keeps 32 each side: narrower than 560 they would leave the card.
        var clear = d.gameObject.AddComponent<KeepClearOfAdPanels>();
        clear.card = d.card.rectTransform;
        // Has to match the 680 given to Dialog above: KeepClearOfAdPanels sets the card's width
        // from this value every frame, so changing the dialog size alone would not last.
        clear.width = 680f;
        clear.minWidth = 560f;
        return d.gameObject;
    }

    static GameObject LevelFailDialog(Canvas canvas, GamePlayHud hud)
    {
        var d = Dialog(canvas, "LevelFail", "LEVEL FAILED", new Vector2(640f, 480f), T.danger);
        var badge = UiFactory.Element(d.body, "Badge").Place(UiAnchor.Top, new Vector2(124f, 124f), new Vector2(0f, 0f));
        var disc = badge.gameObject.AddComponent<Image>();
        disc.shape = ImageShape.Circle;
        disc.color = T.danger;
        disc.gradientBottom = T.dangerBottom;
        disc.shadow = 8f;
        // The badge is decoration, so it must not catch clicks.
        disc.raycastTarget = false;
        UiFactory.Icon(badge, "Cross", IconKind.Close, 64f, Color.white).rectTransform.At(UiAnchor.Center);
        // HazardFeedback finds this label by the path card/body/FailTxt and replaces the text with
        // the cause of the hit. Renaming or moving it would leave this default line showing.
        UiFactory.Label(d.body, "FailTxt", "Don't give up, try again!", T.bodySize, T.textMuted).rectTransform.Place(UiAnchor.Center, new Vector2(520f, 44f), new Vector2(0f, -14f));
        // With widths of 92 and 280, the pair covers -196 to -104 and -82 to 198, which keeps it
        // centred on the card to within a unit.
        Icon(d.body, hud, "OnHomePressed", IconKind.Home, hud.OnHomePressed, ButtonStyle.Neutral).rectTransform.At(UiAnchor.Bottom, new Vector2(-150f, 0f));
        Button(d.body, hud, "OnRestartPressed", "RETRY", hud.OnRestartPressed, ButtonStyle.Primary, new Vector2(280f, 92f), IconKind.Restart).rectTransform.At(UiAnchor.Bottom, new Vector2(58f, 0f));
        return d.gameObject;
    }

    static UiDialog Dialog(Canvas canvas, string name, string title, Vector2 size, Color titleColor)
    {
        var d = UiFactory.Dialog(canvas, name, title, size);
        d.title.color = titleColor;
        // HudDialogPop does nothing while its card is null, so the card must be set before the
        // dialog is next enabled. Hiding comes last, and each later SetActive(true) by the HUD
        // then plays the pop.
        d.gameObject.AddComponent<HudDialogPop>().card = d.card.transform;
        d.gameObject.SetActive(false);
        return d;
    }

    static Button Button(UiParent parent, GamePlayHud hud, string name, string label, Action call, ButtonStyle style, Vector2 size, IconKind icon)
    {
        // The factory gets null for its own click action because Bind attaches the listeners;
        // passing the call here as well would run it twice per click.
        var b = UiFactory.Button(parent, name, label, null, style, size, icon);
        Bind(b, hud, call, name);
        return b;
    }

    static Button Icon(UiParent parent, GamePlayHud hud, string name, IconKind icon, Action call, ButtonStyle style)
    {
        var b = UiFactory.IconButton(parent, name, icon, null, style, 92f);
        Bind(b, hud, call, name);
        return b;
    }

    // The click comes after the operation, so the pause does not silence the click of its own button.
    static void Bind(Button b, GamePlayHud hud, Action call, string name)
    {
        // The text is a label passed beside the delegate, and nothing here checks that they agree,
        // so callers must give the name of the method they pass.
        b.onClick.AddPersistentListener(call, "GamePlayHud." + name);
        b.onClick.AddPersistentListener(hud.PlayClickSound, "GamePlayHud.PlayClickSound");
    }
}
