/*
 * Builds a cover with a "Loading ad…" plate and takes it away again after a fixed delay. Build
 * makes the object and puts this component on it; Start then launches Finish, which waits,
 * notifies the controller and destroys the object.
 */
using System.Collections;
using Engine.UI;

namespace Game;

/// <summary>A short "loading ad" cover: when it is done it tells the controller, which then shows the ad, and goes.</summary>
public class AdsLoadingOverlay : MonoBehaviour
{
    public float seconds = 1.2f;

    public static GameObject Build()
    {
        var canvas = ShellUi.Canvas(AdController.LoadingOverlayTemplate, 900);
        var shade = ShellUi.Image(canvas.transform, "Shade", new Color(0.02f, 0.02f, 0.08f, 0.78f));
        shade.rectTransform.Stretch();
        var plate = ShellUi.Image(canvas.transform, "Plate", new Color(0.10f, 0.09f, 0.25f, 0.95f));
        plate.shape = ImageShape.Rounded;
        plate.cornerRadius = 22;
        plate.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 120), Vector2.zero);
        ShellUi.Label(plate.transform, "Label", "Loading ad…", 34, Color.white, Engine.Rendering.FontStyle.Bold).rectTransform.Stretch();
        canvas.AddComponent<AdsLoadingOverlay>();
        return canvas;
    }

    public override void Start() => StartCoroutine(Finish());

    IEnumerator Finish()
    {
        // The wait counts real time, so the cover also ends while the game's time scale is zero.
        yield return new WaitForSecondsRealtime(seconds);
        AdController.DestroyAdsLoadingUI();
        Destroy(gameObject);
    }
}
