using Engine.Rendering;

namespace Engine.UI;

public enum ImageShape { Rectangle, Rounded, Circle, Pill }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A filled shape or a texture.</summary>
public class Image : Graphic
{
    public Texture2D texture;
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Corner radius in canvas units for rounded shapes.</summary>
    public float cornerRadius = 16f;
    /// <summary>When set, a vertical gradient from <see cref="Graphic.color"/> at the top to this at the bottom.</summary>
    public Color? gradientBottom;
    public Color outlineColor = Color.clear;
    /// <summary>Outline thickness in canvas units, drawn inside the edge.</summary>
    public float outlineWidth;
    /// <summary>A soft drop shadow under the shape, offset downward; its spread in canvas units.</summary>
    public float shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>A darker band along the bottom edge in canvas units, so the shape reads as a raised key.</summary>
    public float depth;
    /// <summary>Only a part is drawn: <see cref="fillAmount"/> of it, along <see cref="fillMethod"/>.</summary>
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    /// <summary>Radial fills run clockwise from twelve o'clock; false runs them the other way.</summary>
    public bool fillClockwise = true;
    public bool preserveAspect;

    public override void Draw(IGraphics g, in GraphicDrawArgs args) => UiPainter.DrawImage(this, g, args);

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs args)
    {
        look.Add(color); look.Add(gradientBottom);
        look.Add((int)shape); look.Add(cornerRadius);
        look.Add(outlineColor); look.Add(outlineWidth);
        look.Add(shadow); look.Add(shadowColor); look.Add(depth);
        look.Add(filled); look.Add((int)fillMethod); look.Add(fillAmount); look.Add(fillClockwise); look.Add(preserveAspect);
        look.AddIdentity(texture);
        if (texture != null) look.Add(texture.version);
        // The soft shadow spreads past the shape and sits a little lower.
        float blur = shadow > 0f ? shadow * args.scale : 0f;
        look.Cover(args.rect, blur * 1.15f + 2f);
    }

    public override bool IsRaycastLocationValid(Vector2 point, Rect rect)
    {
        if (!rect.Contains(point)) return false;
        if (shape != ImageShape.Circle) return true;
        float radius = MathF.Min(rect.width, rect.height) * 0.5f;
        return (point - rect.center).sqrMagnitude <= radius * radius;
    }
}
