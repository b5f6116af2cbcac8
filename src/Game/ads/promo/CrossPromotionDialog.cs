/*
 * Builds and runs the dialog that promotes one game. Build makes the object tree with its card
 * hidden; CrossPromoManager instantiates the template and calls SetCrossPromotion, which places
 * the card, fills it and wires the buttons. A plain showing can be closed at once, while a
 * rewarded one first goes through RewardedCountdown; both end in Unlock. CloseAd removes the
 * dialog and then tells AdController how it ended, using the isRewarded value copied when the game
 * was set.
 */
using System.Collections;
using Dispatch;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The full-screen advert of one of the studio's games, standing in for an ad that is not ready: its picture,
/// icon and texts, a button to its store page, and a close that a rewarded showing locks for six seconds.
/// </summary>
public class CrossPromotionDialog : MonoBehaviour
{
    public const int SortingOrder = 950;
    public const float SideOffset = 60f;
    /// <summary>
    /// The countdown shows this number and every one down to 0, a second each, so the lock lasts
    /// one second longer than the value: 5 gives six seconds.
    /// </summary>
    public const int CountdownFrom = 5;

    public Image crossPromoBG, img_BG, img_Icon;
    public Text txt_Title, txt_Discription;
    public Button btn_Get, btn_Cross, btn_cross_Menu;
    public Image crossImage;
    public Text closeText;
    public GameObject giftIcon;
    public Text rewardedTimer;
    public bool isRewarded;
    public RectTransform crossPromoObj;
    public string bundleId, appID;

    /// <summary>
    /// Managed thread id taken in Awake; the banner handler compares it with its caller's thread to
    /// choose between a direct call and the dispatcher's queue.
    /// </summary>
    int _mainThread;
    /// <summary>
    /// True while the handler is attached to nativeBannerShowMethod, so setting a second game does
    /// not attach it twice.
    /// </summary>
    bool _listening;
    bool _closed;

    // ----- hooks -----

    public override void Awake() => _mainThread = Environment.CurrentManagedThreadId;

    public override void OnDisable()
    {
        // The event is static and outlives the dialog, so the handler has to come off here, or the
        // event would keep a removed dialog referenced and go on calling it.
        if (!_listening) return;
        AdController.nativeBannerShowMethod -= HideNativeBannerFromAnyThread;
        _listening = false;
    }

    // ----- operations -----

    public void SetCrossPromotion(CrossPromoCreater game)
    {
        if (game == null) return;
        var controller = AdController.instance;
        // Without a controller, -1 matches neither side position, so the card goes to the centre.
        int position = controller != null ? controller.nativebannerPosition : -1;
        bool landscape = Screen.orientation == ScreenOrientation.LandscapeLeft;
        // In this orientation, positions 5 and 4 push the card to the left or right edge and leave
        // the native banner showing beside it. Every other combination takes the centred branch,
        // which hides the banner.
        if (crossPromoObj != null && landscape && position == 5) Anchor(new Vector2(0f, 0.5f), new Vector2(SideOffset, 0f));
        else if (crossPromoObj != null && landscape && position == 4) Anchor(new Vector2(1f, 0.5f), new Vector2(-SideOffset, 0f));
        else
        {
            HideNativeBanner();
            if (controller != null && !_listening)
            {
                // Hiding the banner once is not enough, because it may show later while the card
                // is up; the subscription hides it again then.
                AdController.nativeBannerShowMethod += HideNativeBannerFromAnyThread;
                _listening = true;
            }
            if (crossPromoObj != null) Anchor(new Vector2(0.5f, 0.5f), Vector2.zero);
        }

        if (crossPromoObj != null) crossPromoObj.gameObject.SetActive(true);
        AdConstants.IsAdWasShowing = true;

        PromoTextures.Show(crossPromoBG, game.sprite_BG != null ? game.sprite_BG : game.sprite_Promo);
        PromoTextures.Show(img_Icon, game.sprite_Icon);
        PromoTextures.Show(img_BG, game.sprite_Promo);
        if (txt_Title != null) txt_Title.text = game.game_Title ?? "";
        if (txt_Discription != null) txt_Discription.text = game.game_Discription ?? "";
        bundleId = game.bundle_Id;
        appID = game.ios_GameID;
        // Copied because the card asset is shared and rewritten on every show; CloseAd decides on
        // the reward from this copy.
        isRewarded = game.isRewarded;

        if (btn_Get != null)
        {
            // A fresh event drops earlier listeners, so setting another game on the same dialog
            // does not make one click act twice. btn_cross_Menu is not rewired here, since Build
            // gives it its handler.
            btn_Get.onClick = new Button.ButtonClickedEvent();
            btn_Get.onClick.AddPersistentListener(GetGame, "GetGame");
        }
        if (btn_Cross != null)
        {
            btn_Cross.onClick = new Button.ButtonClickedEvent();
            btn_Cross.onClick.AddPersistentListener(CloseAd, "CloseAd");
        }

        if (isRewarded) StartCoroutine(RewardedCountdown());
        else
        {
            SetActive(rewardedTimer, false);
            if (giftIcon != null) giftIcon.SetActive(false);
            Unlock(true);
        }
    }

    public IEnumerator RewardedCountdown()
    {
        SetActive(rewardedTimer, true);
        if (giftIcon != null) giftIcon.SetActive(true);
        // The close text and the timer occupy the same corner, so only one of them is shown at a
        // time.
        SetActive(closeText, false);
        // Both buttons lead to CloseAd, which grants the reward, so both must be locked until the
        // countdown ends.
        if (btn_cross_Menu != null) btn_cross_Menu.interactable = false;
        if (btn_Cross != null) btn_Cross.interactable = false;
        SetCrossAlpha(0.5f);
        // Counts real time, so a game paused through its time scale cannot keep the close locked.
        // One object serves every round, as each wait runs to its end before it is used again.
        var second = new WaitForSecondsRealtime(1f);
        for (int n = CountdownFrom; n >= 0; n--)
        {
            if (rewardedTimer != null) rewardedTimer.text = "REWARD IN " + n + "s";
            yield return second;
        }
        SetActive(rewardedTimer, false);
        if (giftIcon != null) giftIcon.SetActive(false);
        Unlock(true);
    }

    /// <summary>
    /// Opening the store leaves the dialog up and grants nothing; a reward still comes only through
    /// CloseAd.
    /// </summary>
    public void GetGame()
    {
        // A card without a package id has no store page to open.
        if (string.IsNullOrEmpty(bundleId)) return;
        Application.OpenURL("market://details?id=" + bundleId);
    }

    public void CloseAd()
    {
        // One close per dialog: a second click in the same frame must not reward twice.
        if (_closed) return;
        _closed = true;
        var manager = CrossPromoManager.instance;
        var root = RootObject();
        // When the manager holds this dialog, it must do the removal, because it also clears
        // CPObbject, and ShowCrossPromo refuses to open another while that is set. Otherwise only
        // this dialog's own tree is destroyed and the manager's stays.
        if (manager != null && manager.CPObbject == root) manager.DestroyCrossPromotion();
        else Destroy(root);
        var controller = AdController.instance;
        if (controller == null) return;
        // A rewarded showing reports only the reward, whatever the current ad type. A plain one
        // reports the close of the static or interstitial ad it stood in for, and any other type
        // gets no callback.
        if (isRewarded) AdController.GaveReward();
        else if (controller.cur_AdType == AdType.STATIC) AdController.StaticAdClosed();
        else if (controller.cur_AdType == AdType.INTERSTITIAL) AdController.VideoAdClosed();
    }

    public void HideNativeBanner()
    {
        var controller = AdController.instance;
        if (controller != null && controller.nativeBannerView != null) controller.HideBannerAd(BannerAdTypes.NATIVE);
    }

    /// <summary>Builds the dialog as its template holds it: hidden until a game is set.</summary>
    public static GameObject Build()
    {
        var canvas = UiFactory.Canvas("TovoCrossPromotions", SortingOrder);
        canvas.expand = true;
        // The component sits on the canvas object rather than the card, so it stays active while
        // the card is hidden and the manager can find it and start it.
        var dialog = canvas.gameObject.AddComponent<CrossPromotionDialog>();
        var T = UiTheme.current;

        dialog.crossPromoBG = UiFactory.Element(canvas, "crossPromoBG").Stretch().gameObject.AddComponent<Image>();
        dialog.crossPromoBG.color = Color.white;
        var scrim = UiFactory.Element(canvas, "Scrim").Stretch().gameObject.AddComponent<Image>();
        scrim.color = new Color(0.02f, 0.03f, 0.08f, 0.7f);

        var card = UiFactory.Panel(canvas, "crossPromoObj", new Vector2(840, 600));
        card.cornerRadius = 30f;
        dialog.crossPromoObj = card.rectTransform;
        card.gameObject.AddComponent<PromoFadeIn>();

        // The picture fills the card's width with equal margins: 16 + 808 + 16 = 840. It ends 380
        // down, above the text row that starts at 394.
        dialog.img_BG = UiFactory.Element(card, "img_BG").Place(UiAnchor.TopLeft, new Vector2(808, 364), new Vector2(16, -16)).gameObject.AddComponent<Image>();
        dialog.img_BG.raycastTarget = false;
        var badge = UiFactory.Element(card, "AdBadge").Place(UiAnchor.TopLeft, new Vector2(58, 32), new Vector2(30, -30)).gameObject.AddComponent<Image>();
        badge.shape = ImageShape.Pill; badge.color = T.accent; badge.gradientBottom = T.accentBottom; badge.raycastTarget = false;
        UiFactory.Label(badge, "Text", "AD", 20, T.textDark, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();

        // The close corner: "CLOSE" or the reward countdown beside the round close control.
        var corner = UiFactory.Element(card, "CloseCorner").Place(UiAnchor.TopRight, new Vector2(300, 64), new Vector2(-28, -28)).gameObject.AddComponent<Image>();
        corner.shape = ImageShape.Pill; corner.color = new Color(0.02f, 0.03f, 0.08f, 0.7f); corner.raycastTarget = false;
        dialog.closeText = UiFactory.Label(corner, "closeText", "CLOSE", 24, Color.white, TextAnchor.MiddleRight, FontStyle.Bold);
        dialog.closeText.rectTransform.Stretch(16, 0, 74, 0);
        dialog.rewardedTimer = UiFactory.Label(corner, "rewardedTimer", "REWARD IN " + CountdownFrom + "s", 24, T.gold, TextAnchor.MiddleRight, FontStyle.Bold);
        dialog.rewardedTimer.rectTransform.Stretch(56, 0, 70, 0);
        dialog.rewardedTimer.wordWrap = false;
        // The text shrinks to fit its single line, but not below size 16.
        dialog.rewardedTimer.resizeTextForBestFit = true;
        dialog.rewardedTimer.resizeTextMinSize = 16;
        dialog.giftIcon = Gift(corner);
        var cross = UiFactory.Element(corner, "btn_Cross").Place(UiAnchor.Right, new Vector2(52, 52), new Vector2(-6, 0));
        dialog.crossImage = cross.gameObject.AddComponent<Image>();
        dialog.crossImage.texture = PromoArt.CloseMark();
        dialog.btn_Cross = cross.gameObject.AddComponent<Button>();
        dialog.btn_Cross.targetGraphic = dialog.crossImage;

        var icon = UiFactory.Element(card, "img_Icon").Place(UiAnchor.TopLeft, new Vector2(150, 150), new Vector2(28, -398)).gameObject.AddComponent<Image>();
        icon.shape = ImageShape.Rounded; icon.cornerRadius = 31f; icon.shadow = 10f; icon.raycastTarget = false;
        dialog.img_Icon = icon;
        dialog.txt_Title = UiFactory.Label(card, "txt_Title", "", 36, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The text column runs from 198 to 578, between the icon, which ends at 178, and the
        // buttons, which start at 840 - 28 - 220 = 592. Widening one means moving the others.
        dialog.txt_Title.rectTransform.Place(UiAnchor.TopLeft, new Vector2(380, 48), new Vector2(198, -394));
        dialog.txt_Title.resizeTextForBestFit = true;
        dialog.txt_Title.resizeTextMinSize = 22;
        dialog.txt_Title.wordWrap = false;
        var stars = UiFactory.Element(card, "Stars").Place(UiAnchor.TopLeft, new Vector2(380, 28), new Vector2(198, -446));
        // Stars are 27 apart, so the last ends at 4 * 27 + 24 = 132, clear of the FREE pill at
        // 150.
        for (int i = 0; i < 5; i++)
            UiFactory.Icon(stars, "Star" + i, IconKind.Star, 24, T.gold).rectTransform.Place(UiAnchor.Left, new Vector2(24, 24), new Vector2(i * 27, 0));
        var free = UiFactory.Element(stars, "Free").Place(UiAnchor.Left, new Vector2(76, 26), new Vector2(150, 0)).gameObject.AddComponent<Image>();
        free.shape = ImageShape.Pill; free.color = T.success; free.gradientBottom = T.successBottom; free.raycastTarget = false;
        UiFactory.Label(free, "Text", "FREE", 17, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();
        dialog.txt_Discription = UiFactory.Label(card, "txt_Discription", "", 21, T.textMuted, TextAnchor.UpperLeft);
        dialog.txt_Discription.rectTransform.Place(UiAnchor.TopLeft, new Vector2(380, 96), new Vector2(198, -484));

        // Created without a handler; SetCrossPromotion attaches GetGame once there is a game to
        // open.
        dialog.btn_Get = UiFactory.Button(card, "GetGame()", "INSTALL", null, ButtonStyle.Success, new Vector2(220, 96), IconKind.Play);
        dialog.btn_Get.rectTransform.Place(UiAnchor.TopRight, new Vector2(220, 96), new Vector2(-28, -404));
        dialog.btn_Get.gameObject.AddComponent<PulseScale>().amount = 0.03f;
        dialog.btn_cross_Menu = UiFactory.Button(card, "btn_cross_Menu", "NO, THANKS", dialog.CloseAd, ButtonStyle.Ghost, new Vector2(220, 58));
        dialog.btn_cross_Menu.rectTransform.Place(UiAnchor.TopRight, new Vector2(220, 58), new Vector2(-28, -516));

        card.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    // ----- helpers -----

    void Anchor(Vector2 at, Vector2 offset)
    {
        // With both anchors and the pivot on one point, the card keeps its size and the offset is
        // measured from that point. At (0, 0.5) with 60, its left edge lies 60 units inside the
        // parent's left edge.
        crossPromoObj.anchorMin = crossPromoObj.anchorMax = crossPromoObj.pivot = at;
        crossPromoObj.anchoredPosition = offset;
    }

    /// <summary>
    /// The argument drives only whether the two buttons respond; the cross, its full opacity and
    /// the close text are shown either way. The locked look is set in RewardedCountdown.
    /// </summary>
    void Unlock(bool on)
    {
        if (btn_cross_Menu != null) btn_cross_Menu.interactable = on;
        if (btn_Cross != null)
        {
            btn_Cross.interactable = on;
            btn_Cross.gameObject.SetActive(true);
        }
        SetActive(closeText, true);
        SetCrossAlpha(1f);
    }

    void SetCrossAlpha(float a)
    {
        if (crossImage != null) crossImage.color = crossImage.color.WithAlpha(a);
    }

    // The native banner's notification may come from the ad network's thread; the banner is hidden on the main one.
    void HideNativeBannerFromAnyThread()
    {
        // A queued call runs later, when the dialog may already be destroyed, hence the check
        // inside it. With no dispatcher, a notification from another thread is dropped.
        if (Environment.CurrentManagedThreadId == _mainThread) HideNativeBanner();
        else if (MainThreadDispatcher.Exists()) MainThreadDispatcher.Instance().Enqueue(() => { if (this != null) HideNativeBanner(); });
    }

    /// <summary>
    /// Climbs to the nearest object with a Canvas, or to the topmost one if there is none. Stopping
    /// at the canvas matters because the manager may place the dialog under the controller's
    /// parent; climbing further would make CloseAd destroy that parent with everything in it.
    /// </summary>
    GameObject RootObject()
    {
        var t = transform;
        while (t.parent != null && t.GetComponent<Canvas>() == null) t = t.parent;
        return t.gameObject;
    }

    static void SetActive(Component c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    /// <summary>A small wrapped present in the game's colours, drawn from shapes.</summary>
    static GameObject Gift(UiParent parent)
    {
        var root = UiFactory.Element(parent, "giftIcon").Place(UiAnchor.Left, new Vector2(34, 34), new Vector2(14, -1));
        // Offsets are from the icon's centre. The box spans -16 to 4 in height and the lid 2 to
        // 12, so they overlap by 2 and leave no gap.
        Piece(root, "Box", new Vector2(28, 20), new Vector2(0, -6), Color.Hex("#FF4F6A"), Color.Hex("#C9243F"), 4f);
        Piece(root, "Lid", new Vector2(34, 10), new Vector2(0, 7), Color.Hex("#FF6B82"), Color.Hex("#E0354F"), 3f);
        Piece(root, "Ribbon", new Vector2(6, 30), new Vector2(0, -1), UiTheme.current.gold, Color.Hex("#E0A800"), 1f);
        Piece(root, "BowLeft", new Vector2(11, 9), new Vector2(-6, 15), UiTheme.current.gold, Color.Hex("#E0A800"), 4.5f);
        Piece(root, "BowRight", new Vector2(11, 9), new Vector2(6, 15), UiTheme.current.gold, Color.Hex("#E0A800"), 4.5f);
        return root.gameObject;
    }

    static void Piece(RectTransform parent, string name, Vector2 size, Vector2 offset, Color top, Color bottom, float radius)
    {
        var img = UiFactory.Element(parent, name).Place(UiAnchor.Center, size, offset).gameObject.AddComponent<Image>();
        img.shape = ImageShape.Rounded; img.cornerRadius = radius; img.color = top; img.gradientBottom = bottom; img.raycastTarget = false;
    }
}
