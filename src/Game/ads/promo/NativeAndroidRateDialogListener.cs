/*
 * Builds the rating dialog in code and runs it. Build creates the canvas, the star row, the hidden
 * thank-you panel and the two buttons, and hands them to the component it adds; Start then pauses
 * the game and locks the rate button. A tap on a star goes to starsClicked, which stores the
 * choice in index and unlocks that button. Both buttons end in laterBtnClicked, which restores the
 * time scale and destroys the dialog; the rate button first asks for a review if the rating is
 * high enough.
 */
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The rating dialog: the player picks one to five stars, then rates the game in the store or leaves it for
/// later. The game is paused while it is up and goes on at the speed it had when the dialog opened.
/// </summary>
public class NativeAndroidRateDialogListener : MonoBehaviour
{
    public const string Template = "NativeAndroidRateDialogMenu";
    public const string PortraitTemplate = "PotraitNativeAndroidRateDialogMenu";
    public const int SortingOrder = 960;

    public Texture2D passiveStar, activeStar;
    public Text title;
    public Image[] stars = Array.Empty<Image>();
    public GameObject finalPanel;
    public Button rateButton, exitButton;
    /// <summary>
    /// Zero-based position of the last star tapped, so 0 means one star and 4 means five. The
    /// starting value lies below the threshold for a store review.
    /// </summary>
    public int index = 1;

    float _foundTimeScale = 1f;
    /// <summary>
    /// True while this dialog holds the time scale, so that Resume restores it only once.
    /// </summary>
    bool _paused;

    // ----- hooks -----

    public override void Start()
    {
        // The game may already be paused (0.0001) or slowed; closing puts back what was found, not a fixed 1.
        _foundTimeScale = Time.timeScale;
        _paused = true;
        Time.timeScale = 0f;
        if (rateButton != null) rateButton.interactable = false;
        if (title != null) title.text = "Enjoying " + Application.productName;
    }

    /// <summary>
    /// Covers a dialog that goes away without a button press, which would otherwise leave the time
    /// scale at 0.
    /// </summary>
    public override void OnDestroy() => Resume();

    // ----- operations -----

    public void starsClicked(GameObject star)
    {
        // The star's object name is its position, written by Build as 0 to 4. A null object or a
        // name that is not an integer leaves the earlier choice as it was.
        if (star == null || !int.TryParse(star.name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int chosen)) return;
        index = chosen;
        // Lights the chosen star and those before it: index 2 makes stars 0, 1 and 2 active and
        // leaves 3 and 4 passive.
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].texture = i <= index ? activeStar : passiveStar;
        if (rateButton != null) rateButton.interactable = true;
        // Position 3 is the fourth star, the same threshold as the index > 2 test in
        // rateInStoreClicked.
        if (index >= 3 && finalPanel != null) finalPanel.SetActive(true);
    }

    public void rateInStoreClicked()
    {
        if (index > 2)
        {
            var controller = AdController.instance;
            // Without a controller or its iapInstance no review is requested, but userHasRatedApp
            // is still called.
            if (controller != null && controller.iapInstance != null) controller.iapInstance.showRateMenu();
            AdConstants.userHasRatedApp();
        }
        // Three stars or fewer come straight here, so the dialog just closes.
        laterBtnClicked();
    }

    public void laterBtnClicked()
    {
        Resume();
        Destroy(gameObject);
    }

    /// <summary>Builds the dialog as its template holds it, for a landscape or a portrait screen.</summary>
    public static GameObject Build(bool portrait)
    {
        var T = UiTheme.current;
        var canvas = UiFactory.Canvas(portrait ? PortraitTemplate : Template, SortingOrder);
        canvas.expand = true;
        if (portrait) canvas.referenceResolution = new Vector2(720, 1280);
        var l = canvas.gameObject.AddComponent<NativeAndroidRateDialogListener>();
        l.passiveStar = PromoArt.Star(false);
        l.activeStar = PromoArt.Star(true);

        var size = portrait ? new Vector2(640, 760) : new Vector2(720, 500);
        var d = UiFactory.Dialog(canvas, "RateDialog", "", size);
        d.card.gameObject.AddComponent<PromoFadeIn>();
        l.title = d.title;
        d.title.resizeTextForBestFit = true;
        d.title.resizeTextMinSize = 26;
        d.title.wordWrap = portrait;

        var ask = UiFactory.Label(d.body, "Ask", "Tap a star to rate your ride", 26, T.textMuted);
        ask.rectTransform.Place(UiAnchor.Top, new Vector2(size.x - 80, 40), new Vector2(0, portrait ? -10 : -2));

        float starSize = portrait ? 96 : 92, gap = portrait ? 14 : 20;
        // Five stars and four gaps: 5 * 96 + 4 * 14 = 536 wide in portrait, 5 * 92 + 4 * 20 = 540
        // in landscape.
        var row = UiFactory.Element(d.body, "Stars").Place(UiAnchor.Top, new Vector2(5 * starSize + 4 * gap, starSize), new Vector2(0, portrait ? -70 : -54));
        l.stars = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var star = UiFactory.Element(row, i.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Place(UiAnchor.Left, new Vector2(starSize, starSize), new Vector2(i * (starSize + gap), 0));
            var img = star.gameObject.AddComponent<Image>();
            img.texture = l.passiveStar;
            var b = star.gameObject.AddComponent<Button>();
            b.targetGraphic = img;
            b.pressedScale = 0.88f;
            var go = star.gameObject;
            b.onClick.AddPersistentListener(() => l.starsClicked(go), "starsClicked");
            l.stars[i] = img;
        }

        // Shown once the player gives four stars or more: the ask to say so in the store.
        var final = UiFactory.Card(d.body, "finalPanel", new Vector2(size.x - 80, portrait ? 150 : 84));
        // Sits below the stars: in portrait the row ends at -70 - 96 = -166, which leaves 30 units
        // of space.
        final.rectTransform.At(UiAnchor.Top, new Vector2(0, portrait ? -196 : -160));
        final.outlineColor = T.gold.WithAlpha(0.6f); final.outlineWidth = 2f;
        var heart = UiFactory.Icon(final, "Trophy", IconKind.Trophy, 54, T.gold);
        heart.rectTransform.Place(UiAnchor.Left, new Vector2(54, 54), new Vector2(22, 0));
        var thanks = UiFactory.Label(final, "Thanks", "Thank you! Would you tell other players in the store?", portrait ? 26 : 24, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        thanks.rectTransform.Stretch(94, 8, 20, 8);
        l.finalPanel = final.gameObject;
        final.gameObject.SetActive(false);

        var bw = portrait ? new Vector2(420, 92) : new Vector2(260, 90);
        l.exitButton = UiFactory.Button(d.body, "laterBtnClicked()", "LATER", l.laterBtnClicked, ButtonStyle.Neutral, bw);
        l.rateButton = UiFactory.Button(d.body, "rateInStoreClicked()", "RATE", l.rateInStoreClicked, ButtonStyle.Accent, bw, IconKind.Star);
        if (portrait)
        {
            l.rateButton.rectTransform.At(UiAnchor.Bottom, new Vector2(0, 108));
            l.exitButton.rectTransform.At(UiAnchor.Bottom, new Vector2(0, 0));
        }
        else
        {
            l.exitButton.rectTransform.At(UiAnchor.Bottom, new Vector2(-146, 0));
            l.rateButton.rectTransform.At(UiAnchor.Bottom, new Vector2(146, 0));
        }
        return canvas.gameObject;
    }

    // ----- helpers -----

    void Resume()
    {
        // After a button press OnDestroy calls this a second time; the guard keeps that call from
        // overwriting a time scale set in between.
        if (!_paused) return;
        _paused = false;
        Time.timeScale = _foundTimeScale;
    }
}
