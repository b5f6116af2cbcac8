using Engine.UI;

namespace AdNetwork;

/// <summary>
/// The creative's controls as scene objects, so players and the automation driver use them as they use the game's:
/// "AdOverlay" (active while a creative is up) with "closeAd()", "rewardCountdownTxt" and the early-close question
/// "confirmPnl" with "confirmCloseAd()" and "resumeAd()". The objects belong to the platform (they survive scene loads
/// and stay out of the game's type lookups); their canvas takes the pointer but is painted by the creative in the
/// overlay pass.
/// </summary>
sealed class AdOverlay
{
    public const string RootName = "AdOverlay";
    public const int SortingOrder = 30000;

    public readonly GameObject Root;
    public readonly Button Close;
    public readonly Text Countdown;
    public readonly GameObject Confirm;
    public readonly Button ConfirmClose;
    public readonly Button Resume;
    public readonly Text ConfirmTitle;
    public readonly Text ConfirmBody;

    public AdOverlay(Action close, Action confirmClose, Action resume)
    {
        var canvas = UiFactory.Canvas(RootName, SortingOrder);
        canvas.drawnInUiPass = false;
        Root = canvas.gameObject;
        Root.GetComponent<RectTransform>().Stretch();
        // Stops every press from reaching the game under it.
        Blocker(Root);

        Close = MakeButton(Root, "closeAd()", close);
        Countdown = UiFactory.Label(Root, "rewardCountdownTxt", "", 22);
        Countdown.raycastTarget = false;
        Countdown.rectTransform.Place(new Vector2(0, 1), new Vector2(300, 48), new Vector2(24, -24));

        var panel = UiFactory.Element(Root, "confirmPnl").Stretch();
        Confirm = panel.gameObject;
        Blocker(Confirm);
        ConfirmTitle = UiFactory.Label(Confirm, "confirmTitleTxt", "Close video?", 30);
        ConfirmTitle.raycastTarget = false;
        ConfirmTitle.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 44), new Vector2(0, 62));
        ConfirmBody = UiFactory.Label(Confirm, "confirmBodyTxt", "You will lose your reward", 22);
        ConfirmBody.raycastTarget = false;
        ConfirmBody.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 34), new Vector2(0, 18));
        ConfirmClose = MakeButton(Confirm, "confirmCloseAd()", confirmClose);
        ConfirmClose.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 52), new Vector2(-110, -58));
        Resume = MakeButton(Confirm, "resumeAd()", resume);
        Resume.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 52), new Vector2(110, -58));
        Confirm.SetActive(false);

        GameObject.MarkPlatformOwned(Root);
        Root.SetActive(false);
    }

    /// <summary>Lays the controls out for the kind and puts them up.</summary>
    public void Show(AdObject ad)
    {
        var closeRt = Close.rectTransform;
        if (ad.Kind == AdKind.AppOpen)
            closeRt.Place(new Vector2(1, 1), new Vector2(236, 48), new Vector2(-24, -24));
        else
            closeRt.Place(new Vector2(1, 1), new Vector2(52, 52), new Vector2(-24, -24));
        Close.interactable = false;
        Countdown.text = "";
        Countdown.gameObject.SetActive(ad.IsRewardedKind);
        Confirm.SetActive(false);
        Root.SetActive(true);
    }

    public void Hide()
    {
        Confirm.SetActive(false);
        Root.SetActive(false);
    }

    static void Blocker(GameObject go)
    {
        var img = go.AddComponent<Image>();
        img.color = Color.clear;
    }

    static Button MakeButton(GameObject parent, string name, Action onClick)
    {
        var rt = UiFactory.Element(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = Color.clear;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddPersistentListener(onClick, name);
        return b;
    }
}
