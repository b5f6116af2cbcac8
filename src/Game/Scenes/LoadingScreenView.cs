using Engine.UI;

namespace Game;

/// <summary>Animates the loading screen: the progress bar follows the loader's pass, the spinner turns, the dots count.</summary>
public class LoadingScreenView : MonoBehaviour
{
    public LiveProgressFill progressFill;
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

/// <summary>
/// Parts of the loading screen that change every frame are drawn in the GUI pass, over the UI's kept picture, where
/// they are laid out like the rest of the canvas (their rect transform) but cost no redraw of what lies under them.
/// </summary>
public abstract class LiveGraphic : MonoBehaviour
{
    public Color color = Color.white;
    RectTransform _rect;
    Canvas _canvas;

    public override void OnGUI()
    {
        var g = EngineRuntime.Current?.Graphics;
        if (g == null || g.IsHeadless) return;
        if (_rect == null) { _rect = GetComponent<RectTransform>(); _canvas = _rect != null ? _rect.GetComponentInParent<Canvas>() : null; }
        if (_rect == null) return;
        Draw(g, _rect.ScreenRect, _canvas != null ? _canvas.scaleFactor : 1f);
    }

    protected abstract void Draw(Engine.Rendering.IGraphics g, Rect r, float scale);
}

/// <summary>A turning arc over a faint ring: the loading spinner.</summary>
public class SpinnerGraphic : LiveGraphic
{
    public float angle;
    public float thickness = 8f;

    protected override void Draw(Engine.Rendering.IGraphics g, Rect r, float scale)
    {
        var c = r.center;
        float outer = MathF.Min(r.width, r.height) * 0.5f, inner = outer - thickness * scale;
        g.FillRing(c, inner, outer, 0f, 360f, new Color(1f, 1f, 1f, 0.18f));
        g.FillRing(c, inner, outer, angle, angle + 100f, color);
    }
}

/// <summary>The progress bar's fill: a pill shaded from <see cref="LiveGraphic.color"/> at the top to <see cref="bottomColor"/>, growing from the left.</summary>
public class LiveProgressFill : LiveGraphic
{
    public float fillAmount;
    public Color bottomColor = Color.white;

    protected override void Draw(Engine.Rendering.IGraphics g, Rect r, float scale)
    {
        float w = r.width * Mathf.Clamp01(fillAmount);
        if (w <= 0f || r.height <= 0f) return;
        float radius = MathF.Min(r.height * 0.5f, w * 0.5f);
        g.FillRoundedRectGradient(new Rect(r.x, r.y, w, r.height), radius, color, bottomColor);
    }
}
