namespace Engine.Raylib;

/// <summary>A scissor box in whole window pixels, top-left origin.</summary>
internal readonly record struct ScissorBox(int X, int Y, int Width, int Height);

/// <summary>Nested clip rectangles: each new one is cut down to the one it sits in.</summary>
internal sealed class ClipStack
{
    ScissorBox[] _boxes = new ScissorBox[8];

    public int Depth { get; private set; }
    public ScissorBox Top => _boxes[Depth - 1];

    public ScissorBox Push(Rect r)
    {
        // Whole pixels that the rectangle touches, so nothing inside it is cut.
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.x + MathF.Max(0, r.width)), y1 = (int)MathF.Ceiling(r.y + MathF.Max(0, r.height));
        if (Depth > 0)
        {
            var p = Top;
            x0 = Math.Max(x0, p.X); y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.Width); y1 = Math.Min(y1, p.Y + p.Height);
        }
        var box = new ScissorBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (Depth == _boxes.Length) Array.Resize(ref _boxes, Depth * 2);
        _boxes[Depth++] = box;
        return box;
    }

    /// <summary>Drops the innermost clip; false when that was the outermost (or there was none).</summary>
    public bool Pop()
    {
        if (Depth > 0) Depth--;
        return Depth > 0;
    }

    public void Clear() => Depth = 0;
}
