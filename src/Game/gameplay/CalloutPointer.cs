using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>The callout's pointers: a tapering wedge from the bubble's edge to just short of each control.</summary>
public class CalloutPointer : Graphic
{
    public RectTransform bubble;
    public RectTransform[] targets = Array.Empty<RectTransform>();
    public Color fill = new(1f, 0.82f, 0.25f, 1f);
    public Color edge = new(0.1f, 0.12f, 0.25f, 0.9f);

    const int MaxPointers = 4;
    readonly Vector2[] _base = new Vector2[MaxPointers * 2], _tip = new Vector2[MaxPointers];
    int _count;

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs args)
    {
        _count = 0;
        if (bubble == null) return;
        // The tip bobs a little towards the control, so the eye follows it.
        float bob = (0.5f + 0.5f * MathF.Sin(args.time * 7f)) * 6f;
        for (int i = 0; i < targets.Length && _count < MaxPointers; i++)
        {
            if (!Aim(targets[i], args.scale, bob, out var from, out var tip)) continue;
            var dir = (tip - from).normalized;
            var side = new Vector2(-dir.y, dir.x) * (15f * args.scale);
            _base[_count * 2] = from + side;
            _base[_count * 2 + 1] = from - side;
            _tip[_count] = tip;
            look.Add(tip.x); look.Add(tip.y); look.Add(from.x); look.Add(from.y);
            float x0 = MathF.Min(tip.x, from.x) - 20f * args.scale, y0 = MathF.Min(tip.y, from.y) - 20f * args.scale;
            float x1 = MathF.Max(tip.x, from.x) + 20f * args.scale, y1 = MathF.Max(tip.y, from.y) + 20f * args.scale;
            look.Cover(new Rect(x0, y0, x1 - x0, y1 - y0), 2f);
            _count++;
        }
        look.Add(fill); look.Add(edge);
    }

    /// <summary>Where the pointer to a control ends, in window pixels, at rest; null when it has none.</summary>
    public Vector2? TipFor(RectTransform target)
    {
        var c = bubble != null ? bubble.GetComponentInParent<Canvas>() : null;
        float k = c != null ? c.scaleFactor : 1f;
        return Array.IndexOf(targets, target) >= 0 && Aim(target, k, 0f, out _, out var tip) ? tip : null;
    }

    /// <summary>A pointer from where the line to the control leaves the bubble to a little short of the control's rim.</summary>
    bool Aim(RectTransform t, float scale, float bob, out Vector2 from, out Vector2 tip)
    {
        from = tip = default;
        if (bubble == null || t == null || !t.gameObject.activeInHierarchy) return false;
        var b = bubble.ScreenRect;
        var bc = b.center;
        var tr = t.ScreenRect;
        var tc = tr.center;
        var d = tc - bc;
        if (d.sqrMagnitude < 1f) return false;
        var dir = d.normalized;
        float sx = MathF.Abs(dir.x) > 1e-4f ? b.width * 0.5f / MathF.Abs(dir.x) : float.MaxValue;
        float sy = MathF.Abs(dir.y) > 1e-4f ? b.height * 0.5f / MathF.Abs(dir.y) : float.MaxValue;
        from = bc + dir * (MathF.Min(sx, sy) - 4f * scale);
        float reach = MathF.Max(tr.width, tr.height) * 0.5f + (10f + bob) * scale;
        tip = tc - dir * reach;
        if (Vector2.Dot(tip - from, dir) < 8f * scale) tip = from + dir * 8f * scale;
        return true;
    }

    public override void Draw(IGraphics g, in GraphicDrawArgs args)
    {
        float a = args.alpha;
        for (int i = 0; i < _count; i++)
        {
            var p0 = _base[i * 2]; var p1 = _base[i * 2 + 1]; var tip = _tip[i];
            var dir = (tip - (p0 + p1) * 0.5f).normalized;
            var side = new Vector2(-dir.y, dir.x) * (3f * args.scale);
            // A dark rim first, then the bright wedge inside it.
            g.FillTriangle(p0 + side, p1 - side, tip + dir * 4f * args.scale, edge.WithAlpha(edge.a * a));
            g.FillTriangle(p0, p1, tip, fill.WithAlpha(fill.a * a));
        }
    }
}
