using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something drawn on a canvas, in its rect transform's rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can land on it (and so be stopped by it).</summary>
    public bool raycastTarget = true;

    // Set by the selectable that uses this graphic, stamped with the UI pass that set it.
    internal Color stateTint = Color.white;
    internal bool stateGreyed;
    internal int stateStamp;
    /// <summary>0..1; a toggle fades its mark with it, an input field hides its placeholder.</summary>
    internal float visibility = 1f;

    public RectTransform rectTransform => GetComponent<RectTransform>();
    public Canvas canvas => GetComponentInParent<Canvas>();

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Draws into the element's rectangle in window pixels; the arguments carry fade, scale and state tint.</summary>
    public abstract void Draw(IGraphics g, in GraphicDrawArgs args);

    /// <summary>
    /// Called every frame the graphic is shown, before anything is drawn: add to the look every input of
    /// <see cref="Draw"/> besides the arguments (which the UI adds itself) and cover the area it draws in; advance
    /// animations here, not in <see cref="Draw"/>, which may be skipped while nothing changed. The default is a
    /// graphic that is redrawn every frame inside its rectangle and a small margin.
    /// </summary>
    public virtual void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs args)
    {
        look.RedrawEveryFrame();
        look.Cover(args.rect, 4f);
    }

    /// <summary>Draws outside a UI pass: untinted, not greyed, at the given fade and scale.</summary>
    public void Draw(IGraphics g, Rect screenRect, float alpha, float scale) =>
        Draw(g, new GraphicDrawArgs(screenRect, alpha, scale, Color.white, false, Time.unscaledTime));

    /// <summary>Whether a point (window pixels, top left) inside the rectangle really lands on this graphic.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 point, Rect rect) => rect.Contains(point);
}
