/*
 * Registers two message dialogs as templates, one for a missing ad and one for a missing
 * connection. Both go through Build, which differs only in name, title and message, and AdSetup
 * later loads them by the two constants here.
 */
using Engine.UI;

namespace Game;

/// <summary>The dialogs a player sees when the video for coins cannot be shown: no ad to show, or no internet.</summary>
public static class NoAdDialog
{
    public const string AdNotAvailable = "AdNotAvailableDialog";
    public const string InternetNotAvailable = "InternetNotAvailableDialog";

    public static void Register(EngineRuntime rt)
    {
        // The lambda defers the work: the canvas is built when the runtime calls the factory, not
        // during registration.
        rt.AddTemplate(AdNotAvailable, () => Build(AdNotAvailable, "AD NOT AVAILABLE",
            "There is no video to watch right now.\nPlease try again in a little while."));
        rt.AddTemplate(InternetNotAvailable, () => Build(InternetNotAvailable, "INTERNET NOT AVAILABLE",
            "Videos need an internet connection.\nCheck your connection and try again."));
    }

    static GameObject Build(string name, string title, string message)
    {
        var canvas = UiFactory.Canvas(name, 800);
        var d = UiFactory.Dialog(canvas, "dialog", title, new Vector2(640, 360));
        var text = UiFactory.Label(d.body, "message", message, 28);
        text.rectTransform.Place(UiAnchor.Top, new Vector2(560, 110), new Vector2(0, -6));
        text.wordWrap = true;
        // The handler destroys the whole canvas and not just the dialog on it, so no empty canvas
        // is left behind.
        var ok = UiFactory.Button(d.body, "CloseDialog()", "OK", () => Object.Destroy(canvas.gameObject), ButtonStyle.Accent, new Vector2(220, 72));
        ok.GetComponent<RectTransform>().Place(UiAnchor.Bottom, new Vector2(220, 72), new Vector2(0, 0), UiAnchor.Bottom);
        return canvas.gameObject;
    }
}
