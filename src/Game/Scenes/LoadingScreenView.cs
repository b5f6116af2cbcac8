using Engine.UI;

namespace Game;

/// <summary>Animates the loading screen: the progress bar follows the loader's pass, the spinner turns, the dots count.</summary>
public class LoadingScreenView : MonoBehaviour
{
    public Image progressFill;
    public Text statusText;
    public Text tipText;
    public SpinnerGraphic spinner;
    public loadingHandler handler;
    public LoadingSce secondLoader;
    public string[] tips;

    float _started;
    int _dots = -1;
    int _tip = -1;
    static readonly string[] DotTexts = { "LOADING", "LOADING.", "LOADING..", "LOADING..." };

    public override void Start() => _started = Time.time;

    public override void Update()
    {
        float length = handler != null ? handler.passLength : secondLoader != null ? secondLoader.LoadingScreenTime : 3f;
        float begun = handler != null ? handler.passStarted : _started;
        float t = length > 0 ? Mathf.Clamp01((Time.time - begun) / length) : 1f;
        // Ease out so the bar moves briskly at first and settles as the scene is about to appear.
        if (progressFill != null) progressFill.fillAmount = 1f - (1f - t) * (1f - t);
        if (spinner != null) spinner.angle = Time.unscaledTime * 300f % 360f;
        int dots = (int)(Time.unscaledTime * 3f) % 4;
        if (statusText != null && dots != _dots) { _dots = dots; statusText.text = DotTexts[dots]; }
        if (tipText != null && tips != null && tips.Length > 0)
        {
            int tip = (int)(Time.unscaledTime / 4f) % tips.Length;
            if (tip != _tip) { _tip = tip; tipText.text = tips[tip]; }
        }
    }
}

/// <summary>A turning arc: the loading spinner.</summary>
public class SpinnerGraphic : Graphic
{
    public float angle;
    public float thickness = 8f;

    public override void Draw(Engine.Rendering.IGraphics g, in GraphicDrawArgs args)
    {
        var r = args.rect;
        float alpha = args.alpha, scale = args.scale;
        var c = r.center;
        float outer = MathF.Min(r.width, r.height) * 0.5f, inner = outer - thickness * scale;
        g.FillRing(c, inner, outer, 0f, 360f, new Color(1f, 1f, 1f, 0.18f * alpha));
        g.FillRing(c, inner, outer, angle, angle + 100f, color.WithAlpha(color.a * alpha));
    }
}
