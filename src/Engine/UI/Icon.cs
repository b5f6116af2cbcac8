using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture drawn from shapes (coin, lock, star, play, gear ...), crisp at any size. It fills the largest
/// square that fits its rectangle. The coin keeps its own gold tones (times the colour); the others are drawn
/// in the colour.
/// </summary>
public class Icon : Graphic
{
    public IconKind kind;
    /// <summary>A soft dark copy under the picture, offset downward, in canvas units.</summary>
    public float shadow;

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs args)
    {
        look.Add((int)kind); look.Add(shadow); look.Add(color);
        if (kind == IconKind.None) return;
        var r = args.rect;
        float s = MathF.Min(r.width, r.height);
        var box = new Rect(r.x + (r.width - s) * 0.5f, r.y + (r.height - s) * 0.5f, s, s);
        look.Cover(box, 2f);
        if (shadow > 0f) look.Cover(new Rect(box.x, box.y + shadow * args.scale, s, s), 2f);
    }

    public override void Draw(IGraphics g, in GraphicDrawArgs args)
    {
        var r = args.rect;
        float s = MathF.Min(r.width, r.height);
        if (s <= 0f || kind == IconKind.None) return;
        var box = new Rect(r.x + (r.width - s) * 0.5f, r.y + (r.height - s) * 0.5f, s, s);
        if (shadow > 0f)
        {
            float off = shadow * args.scale;
            var sb = new Rect(box.x, box.y + off, s, s);
            IconPainter.Draw(g, kind, sb, args.Apply(new Color(0f, 0f, 0f, 0.28f)), true);
        }
        IconPainter.Draw(g, kind, box, args.Apply(color), false);
    }
}
