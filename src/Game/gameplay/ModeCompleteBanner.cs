using Engine.UI;

namespace Game;

/// <summary>
/// The "mode complete" moment: after the last level of a mode the game goes straight back to the menu, and the
/// menu greets the player there with a trophy card and confetti over whatever panel it opens on. A click, or a
/// few seconds, puts it away; the card shows once per finished mode.
/// </summary>
public class ModeCompleteBanner : MonoBehaviour
{
    /// <summary>The mode just finished, waiting to be greeted in the menu; 0 when none.</summary>
    public static int pendingMode;

    public Text title;
    public Transform card;
    public float seconds = 4.5f;

    float _t;

    public static string TitleFor(int mode) => $"MODE {mode} COMPLETE!";

    /// <summary>Builds the hidden card on a menu canvas; it shows itself when a mode has just been finished.</summary>
    public static ModeCompleteBanner Build(Canvas canvas)
    {
        var d = UiFactory.Dialog(canvas, "ModeComplete", TitleFor(1), new Vector2(640f, 400f));
        d.title.color = UiTheme.current.gold;
        var trophy = UiFactory.Icon(d.body, "Trophy", IconKind.Trophy, 120f, UiTheme.current.gold);
        trophy.shadow = 5f;
        trophy.rectTransform.At(UiAnchor.Top, new Vector2(0f, 0f));
        UiFactory.Label(d.body, "ModeCompleteTxt", "All ten levels cleared. Well driven, robot!", UiTheme.current.bodySize, Color.white)
            .rectTransform.Place(UiAnchor.Bottom, new Vector2(560f, 44f), new Vector2(0f, 40f));
        UiFactory.Label(d.body, "TapTxt", "Click to continue", UiTheme.current.bodySize - 6, UiTheme.current.textMuted)
            .rectTransform.Place(UiAnchor.Bottom, new Vector2(560f, 30f), new Vector2(0f, 0f));
        UiFactory.Element(d.backdrop, "Confetti").Stretch().gameObject.AddComponent<ConfettiFall>().seed = 11;
        // The whole backdrop is the button: any click puts the card away.
        var close = d.backdrop.gameObject.AddComponent<Button>();
        var banner = d.gameObject.AddComponent<ModeCompleteBanner>();
        close.onClick.AddPersistentListener(banner.Close, "ModeCompleteBanner.Close");
        banner.title = d.title;
        banner.card = d.card.transform;
        d.gameObject.SetActive(pendingMode != 0);
        if (pendingMode != 0) banner.Greet();
        return banner;
    }

    void Greet()
    {
        title.text = TitleFor(pendingMode);
        pendingMode = 0;
        _t = 0f;
        card.localScale = Vector3.one;
        Tween.ScaleFrom(card, 0.6f, 0.35f).WithEase(Ease.OutBack).Unscaled();
    }

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (_t >= seconds) Close();
    }

    public void Close() => gameObject.SetActive(false);
}
