using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something drawn on a canvas, in its rect transform's rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can land on it (and so be stopped by it).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => GetComponent<RectTransform>();
    public Canvas canvas => GetComponentInParent<Canvas>();

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Draws into a rectangle in window pixels, with the inherited fade applied.</summary>
    public abstract void Draw(IGraphics g, Rect screenRect, float alpha, float scale);
}

public enum ImageShape { Rectangle, Rounded, Circle, Pill }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A filled shape or a texture.</summary>
public class Image : Graphic
{
    public Texture2D texture;
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Corner radius in canvas units for rounded shapes.</summary>
    public float cornerRadius = 16f;
    /// <summary>When set, a vertical gradient from <see cref="color"/> at the top to this at the bottom.</summary>
    public Color? gradientBottom;
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>A soft drop shadow under the shape, offset downward.</summary>
    public float shadow;
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public bool preserveAspect;

    public override void Draw(IGraphics g, Rect r, float alpha, float scale) => UiPainter.DrawImage(this, g, r, alpha, scale);
}

/// <summary>A text label.</summary>
public class Text : Graphic
{
    public string text = "";
    public int fontSize = 24;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wordWrap = true;
    public float lineSpacing = 1f;
    /// <summary>A dark copy drawn under the text, for text over busy backgrounds.</summary>
    public Color shadowColor = Color.clear;

    public override void Draw(IGraphics g, Rect r, float alpha, float scale) => UiPainter.DrawText(this, g, r, alpha, scale);
}
