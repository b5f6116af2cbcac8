namespace Engine.UI;

/// <summary>Maps a UI element's layout space to canvas (or pixel) space: a per-axis scale then an offset.</summary>
public readonly struct UiMatrix
{
    public readonly float ox, oy, sx, sy;

    public UiMatrix(float ox, float oy, float sx, float sy) { this.ox = ox; this.oy = oy; this.sx = sx; this.sy = sy; }

    public static UiMatrix Identity => new(0, 0, 1, 1);
    public static UiMatrix Scale(float k) => new(0, 0, k, k);

    public Vector2 Apply(Vector2 p) => new(ox + sx * p.x, oy + sy * p.y);

    public Rect Apply(Rect r)
    {
        float x0 = ox + sx * r.x, y0 = oy + sy * r.y;
        float w = sx * r.width, h = sy * r.height;
        if (w < 0) { x0 += w; w = -w; }
        if (h < 0) { y0 += h; h = -h; }
        return new Rect(x0, y0, w, h);
    }

    /// <summary>This mapping with an extra scale about a point of the layout space applied first.</summary>
    public UiMatrix ScaledAbout(Vector2 pivot, float kx, float ky)
        => new(ox + sx * pivot.x * (1f - kx), oy + sy * pivot.y * (1f - ky), sx * kx, sy * ky);

    /// <summary>The size factor for lengths that do not follow one axis (font sizes, radii).</summary>
    public float UniformScale => MathF.Min(MathF.Abs(sx), MathF.Abs(sy));
}
