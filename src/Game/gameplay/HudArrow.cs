using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>A fat arrow in a disc that turns to point where the player should go; 0 degrees is straight ahead (up).</summary>
public class HudArrow : Graphic
{
    /// <summary>Degrees clockwise from straight ahead.</summary>
    public float angle;
    public Color disc = new(0f, 0f, 0f, 0.45f);
    public Color ring = new(1f, 1f, 1f, 0.85f);

    /// <summary>
    /// The turn that makes the arrow move visibly: a degree moves its tip by about half a pixel. The arrow follows
    /// <see cref="angle"/> once it is this far from where it was last drawn, so the camera's slow drift does not
    /// redraw it every frame.
    /// </summary>
    public const float Step = 1f;

    float _shown = float.NaN;

    /// <summary>The angle the arrow is drawn at: <see cref="angle"/>, followed in steps of <see cref="Step"/>.</summary>
    public float shownAngle => float.IsNaN(_shown) ? angle : _shown;

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs args)
    {
        if (float.IsNaN(_shown) || MathF.Abs(Mathf.DeltaAngle(_shown, angle)) >= Step) _shown = angle;
        look.Add(_shown); look.Add(color); look.Add(disc); look.Add(ring);
        look.Cover(args.rect, 4f);
    }

    public override void Draw(IGraphics g, in GraphicDrawArgs args)
    {
        var r = args.rect;
        var c = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        float radius = MathF.Min(r.width, r.height) * 0.5f;
        float a = args.alpha;
        g.FillCircle(c, radius, disc.WithAlpha(disc.a * a));
        g.FillRing(c, radius - 3f * args.scale, radius, 0f, 360f, ring.WithAlpha(ring.a * a));
        float rad = shownAngle * Mathf.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var side = new Vector2(-fwd.y, fwd.x);
        float s = radius * 0.78f;
        var tip = c + fwd * s;
        var back = c - fwd * s * 0.55f;
        var col = color.WithAlpha(color.a * a);
        // Head and a short shaft.
        g.FillTriangle(tip, c + side * s * 0.62f, c - side * s * 0.62f, col);
        var q0 = c + side * s * 0.24f; var q1 = c - side * s * 0.24f;
        var q2 = back - side * s * 0.24f; var q3 = back + side * s * 0.24f;
        g.FillTriangle(q0, q1, q2, col);
        g.FillTriangle(q0, q2, q3, col);
    }
}
