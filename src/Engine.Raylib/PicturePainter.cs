using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Raylib;

/// <summary>
/// Paints the window's 2D drawing calls into a picture in memory, by the window's own rules: shapes are built into
/// the same soft-edged triangles (<see cref="ShapeBuilder"/>, <see cref="TriangleRun"/>) and each triangle is filled
/// at pixel centres with its corners' colours spread across it, as the GPU does; text samples the font atlases
/// (copied to the CPU through <see cref="GlyphAtlases"/>) bilinearly at the same whole-pixel glyph positions; clips
/// are the same scissor boxes; every pixel is blended source alpha over what is there. Buffers are reused, so a
/// picture of a size painted before allocates nothing.
/// </summary>
internal sealed class PicturePainter : IPicturePainter
{
    struct Corner
    {
        public float x, y, r, g, b, a;
    }

    readonly GlyphAtlases _atlases;
    readonly ShapeBuilder _shapes = new();
    readonly TriangleRun _run = new();
    readonly ClipStack _clip = new();
    Color32[] _pixels = Array.Empty<Color32>();
    ScissorBox _box;
    bool _open, _failed;

    public PicturePainter(GlyphAtlases atlases) => _atlases = atlases;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsHeadless => false;

    /// <summary>The picture's pixels, rows from the top (for tests).</summary>
    internal ReadOnlySpan<Color32> Pixels => _pixels.AsSpan(0, Width * Height);

    public void BeginPicture(int width, int height, Color clear)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        int n = Width * Height;
        if (_pixels.Length < n) _pixels = new Color32[n];
        _pixels.AsSpan(0, n).Fill(ToColor32(clear));
        _clip.Clear();
        _box = new ScissorBox(0, 0, Width, Height);
        _run.Clear();
        _shapes.Clear();
        _failed = false;
        _open = true;
    }

    public bool EndPicture(Texture2D into)
    {
        if (!_open) return false;
        FlushRun();
        _open = false;
        if (_failed || into == null || into.width != Width || into.height != Height) return false;
        var dest = into.GetPixels32();
        for (int y = 0; y < Height; y++)
            _pixels.AsSpan(y * Width, Width).CopyTo(dest.AsSpan((Height - 1 - y) * Width, Width));
        return true;
    }

    /// <summary>The painting cannot be what the window would draw: the picture will be refused at its end.</summary>
    void Fail() => _failed = true;

    // ----- fills -----

    public void FillGradient(Rect r, Color top, Color bottom)
    {
        if (r.width <= 0 || r.height <= 0 || (top.a <= 0 && bottom.a <= 0)) return;
        _run.AddRect(r, ToColor32(top), ToColor32(bottom));
    }

    public void FillRect(Rect r, Color c)
    {
        if (r.width <= 0 || r.height <= 0 || c.a <= 0) return;
        var c32 = ToColor32(c);
        _run.AddRect(r, c32, c32);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.a <= 0) return;
        _run.Add(a, b, c, ToColor32(color));
    }

    public void FillRoundedRect(Rect r, float radius, Color c)
    {
        if (c.a <= 0) return;
        if (radius <= 0) { FillRect(r, c); return; }
        _shapes.RoundedRect(r, radius);
        Emit(c);
    }

    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c)
    {
        if (c.a <= 0) return;
        _shapes.RoundedRectStroke(r, radius, thickness);
        Emit(c);
    }

    public void FillCircle(Vector2 center, float radius, Color c)
    {
        if (c.a <= 0) return;
        _shapes.Circle(center, radius);
        Emit(c);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c)
    {
        if (c.a <= 0) return;
        _shapes.Ring(center, innerRadius, outerRadius, startAngle, endAngle);
        Emit(c);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (c.a <= 0) return;
        _shapes.Line(a, b, thickness);
        Emit(c);
    }

    public void FillRoundedRectGradient(Rect r, float radius, Color top, Color bottom)
    {
        if (top.a <= 0 && bottom.a <= 0) return;
        if (r.width <= 0 || r.height <= 0) return;
        FlushRun();
        _shapes.RoundedRect(r, radius);
        var verts = _shapes.Vertices;
        float inv = 1f / MathF.Max(1e-3f, r.height);
        for (int i = 0; i + 2 < verts.Length; i += 3)
        {
            var a = GradientCorner(verts[i], top, bottom, r.y, inv);
            var b = GradientCorner(verts[i + 1], top, bottom, r.y, inv);
            var c = GradientCorner(verts[i + 2], top, bottom, r.y, inv);
            Triangle(a, b, c);
        }
        _shapes.Clear();
    }

    static Corner GradientCorner(in ShapeVertex v, Color top, Color bottom, float y0, float inv)
    {
        var c = RaylibGraphics.ToRl(Color.Lerp(top, bottom, Math.Clamp((v.y - y0) * inv, 0f, 1f)));
        return new Corner { x = v.x, y = v.y, r = c.R, g = c.G, b = c.B, a = (byte)(c.A * v.coverage + 0.5f) };
    }

    public void FillFan(Vector2 center, ReadOnlySpan<Vector2> ring, Color c)
    {
        if (c.a <= 0) return;
        _shapes.Fan(center, ring);
        Emit(c);
    }

    /// <summary>The built shape's triangles in one colour, its alpha scaled by each corner's coverage, as the window sends them.</summary>
    void Emit(Color c)
    {
        FlushRun();
        var verts = _shapes.Vertices;
        var rc = RaylibGraphics.ToRl(c);
        for (int i = 0; i + 2 < verts.Length; i += 3)
        {
            Triangle(
                new Corner { x = verts[i].x, y = verts[i].y, r = rc.R, g = rc.G, b = rc.B, a = (byte)(rc.A * verts[i].coverage + 0.5f) },
                new Corner { x = verts[i + 1].x, y = verts[i + 1].y, r = rc.R, g = rc.G, b = rc.B, a = (byte)(rc.A * verts[i + 1].coverage + 0.5f) },
                new Corner { x = verts[i + 2].x, y = verts[i + 2].y, r = rc.R, g = rc.G, b = rc.B, a = (byte)(rc.A * verts[i + 2].coverage + 0.5f) });
        }
        _shapes.Clear();
    }

    void FlushRun()
    {
        if (_run.TriangleCount == 0) return;
        _run.Build();
        var verts = _run.Vertices;
        for (int i = 0; i + 2 < verts.Length; i += 3)
            Triangle(Of(verts[i]), Of(verts[i + 1]), Of(verts[i + 2]));
        _run.Clear();
    }

    static Corner Of(in RunVertex v) => new() { x = v.x, y = v.y, r = v.r, g = v.g, b = v.b, a = v.a };

    // ----- the rasteriser -----

    /// <summary>
    /// Fills the pixels whose centres lie inside the triangle (a centre on an edge goes to the triangle on its right
    /// or below, so two triangles sharing an edge cover each pixel once), each corner's colour spread linearly.
    /// </summary>
    void Triangle(Corner p0, Corner p1, Corner p2)
    {
        // Sorted by height, then across: an edge two triangles share is then always worked out the same way.
        if (Before(p1, p0)) (p0, p1) = (p1, p0);
        if (Before(p2, p1)) (p1, p2) = (p2, p1);
        if (Before(p1, p0)) (p0, p1) = (p1, p0);
        float ux = p1.x - p0.x, uy = p1.y - p0.y, vx = p2.x - p0.x, vy = p2.y - p0.y;
        float d = ux * vy - vx * uy;
        if (!(MathF.Abs(d) > 1e-9f)) return;
        if (p0.a <= 0f && p1.a <= 0f && p2.a <= 0f) return;
        int yFrom = Math.Max(_box.Y, (int)MathF.Ceiling(p0.y - 0.5f));
        int yTo = Math.Min(_box.Y + _box.Height, (int)MathF.Ceiling(p2.y - 0.5f));
        if (yFrom >= yTo) return;
        int boxX0 = _box.X, boxX1 = _box.X + _box.Width;
        if (boxX0 >= boxX1) return;

        bool flat = p0.r == p1.r && p0.r == p2.r && p0.g == p1.g && p0.g == p2.g && p0.b == p1.b && p0.b == p2.b && p0.a == p1.a && p0.a == p2.a;
        float inv = 1f / d;
        // Each channel as a plane over the triangle: value = at p0 + dx * (x - p0.x) + dy * (y - p0.y).
        float rdx = ((p1.r - p0.r) * vy - (p2.r - p0.r) * uy) * inv, rdy = ((p2.r - p0.r) * ux - (p1.r - p0.r) * vx) * inv;
        float gdx = ((p1.g - p0.g) * vy - (p2.g - p0.g) * uy) * inv, gdy = ((p2.g - p0.g) * ux - (p1.g - p0.g) * vx) * inv;
        float bdx = ((p1.b - p0.b) * vy - (p2.b - p0.b) * uy) * inv, bdy = ((p2.b - p0.b) * ux - (p1.b - p0.b) * vx) * inv;
        float adx = ((p1.a - p0.a) * vy - (p2.a - p0.a) * uy) * inv, ady = ((p2.a - p0.a) * ux - (p1.a - p0.a) * vx) * inv;

        for (int y = yFrom; y < yTo; y++)
        {
            float cy = y + 0.5f;
            float xa = EdgeX(p0, p2, cy);
            float xb = cy < p1.y ? EdgeX(p0, p1, cy) : EdgeX(p1, p2, cy);
            if (xb < xa) (xa, xb) = (xb, xa);
            int x0 = Math.Max(boxX0, (int)MathF.Ceiling(xa - 0.5f)), x1 = Math.Min(boxX1, (int)MathF.Ceiling(xb - 0.5f));
            if (x0 >= x1) continue;
            int row = y * Width;
            if (flat)
            {
                for (int x = x0; x < x1; x++) Blend(ref _pixels[row + x], p0.r, p0.g, p0.b, p0.a);
                continue;
            }
            float fx = x0 + 0.5f - p0.x, fy = cy - p0.y;
            float r = p0.r + rdx * fx + rdy * fy, g = p0.g + gdx * fx + gdy * fy, b = p0.b + bdx * fx + bdy * fy, a = p0.a + adx * fx + ady * fy;
            for (int x = x0; x < x1; x++)
            {
                Blend(ref _pixels[row + x], r, g, b, a);
                r += rdx; g += gdx; b += bdx; a += adx;
            }
        }
    }

    static bool Before(in Corner a, in Corner b) => a.y < b.y || (a.y == b.y && a.x < b.x);

    static float EdgeX(in Corner from, in Corner to, float cy)
    {
        float dy = to.y - from.y;
        return dy > 0f ? from.x + (cy - from.y) * (to.x - from.x) / dy : MathF.Min(from.x, to.x);
    }

    /// <summary>
    /// Source alpha over what is there, 0..255 floats in: over an opaque pixel exactly as the window blends; over a
    /// see-through one (a picture's clear edges) the colours are weighed by both alphas, so the picture put over
    /// something later gives what drawing the calls there would.
    /// </summary>
    static void Blend(ref Color32 d, float r, float g, float b, float a)
    {
        if (a <= 0f) return;
        if (a >= 254.5f) { d = new Color32(Byte(r), Byte(g), Byte(b), 255); return; }
        float k = a * (1f / 255f), j = 1f - k;
        if (d.a == 255) { d = new Color32(Byte(r * k + d.r * j), Byte(g * k + d.g * j), Byte(b * k + d.b * j), 255); return; }
        float under = d.a * j, outA = a + under;
        if (outA <= 0f) return;
        float inv = 1f / outA;
        d = new Color32(Byte((r * a + d.r * under) * inv), Byte((g * a + d.g * under) * inv), Byte((b * a + d.b * under) * inv), Byte(outA));
    }

    static byte Byte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);

    // ----- text -----

    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || c.a <= 0) return;
        FlushRun();
        var atlas = _atlases.TryGet(style, size);
        if (atlas == null) { Fail(); return; }
        var table = atlas.Face.Table;
        var tint = RaylibGraphics.ToRl(c);
        float pad = table.Padding;
        var cursor = new TextLayout.Cursor(table, text, size);
        float scale = cursor.Scale;
        while (cursor.Next())
        {
            if (cursor.GlyphIndex < 0) continue;
            ref readonly var gl = ref table[cursor.GlyphIndex];
            Glyph(atlas, gl.atlasX - pad, gl.atlasY - pad, cursor.Placed(position), scale, tint);
        }
    }

    /// <summary>An atlas rectangle from (sx, sy) stretched by the scale over the destination, sampled at each pixel's centre.</summary>
    void Glyph(GlyphAtlases.Atlas atlas, float sx, float sy, Rect dest, float scale, Raylib_cs.Color tint)
    {
        int x0 = Math.Max(_box.X, (int)MathF.Ceiling(dest.x - 0.5f)), x1 = Math.Min(_box.X + _box.Width, (int)MathF.Ceiling(dest.xMax - 0.5f));
        int y0 = Math.Max(_box.Y, (int)MathF.Ceiling(dest.y - 0.5f)), y1 = Math.Min(_box.Y + _box.Height, (int)MathF.Ceiling(dest.yMax - 0.5f));
        float k = 1f / scale, alpha = tint.A / 255f;
        for (int y = y0; y < y1; y++)
        {
            float v = sy + (y + 0.5f - dest.y) * k;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float u = sx + (x + 0.5f - dest.x) * k;
                float cover = atlas.Sharp ? atlas.At((int)MathF.Floor(u), (int)MathF.Floor(v)) : Bilinear(atlas, u - 0.5f, v - 0.5f);
                if (cover <= 0f) continue;
                Blend(ref _pixels[row + x], tint.R, tint.G, tint.B, cover * alpha);
            }
        }
    }

    static float Bilinear(GlyphAtlases.Atlas t, float u, float v)
    {
        int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
        float fx = u - i, fy = v - j;
        return t.At(i, j) * (1 - fx) * (1 - fy) + t.At(i + 1, j) * fx * (1 - fy) + t.At(i, j + 1) * (1 - fx) * fy + t.At(i + 1, j + 1) * fx * fy;
    }

    public Vector2 MeasureText(string text, float size, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.zero;
        var atlas = _atlases.TryGet(style, size);
        if (atlas == null) { Fail(); return new Vector2(text.Length * size * 0.55f, size); }
        return TextLayout.Measure(atlas.Face.Table, text, size);
    }

    // ----- clipping -----

    public void BeginClip(Rect r)
    {
        FlushRun();
        SetBox(_clip.Push(r));
    }

    public void EndClip()
    {
        if (_clip.Depth == 0) return;
        FlushRun();
        if (_clip.Pop()) SetBox(_clip.Top);
        else _box = new ScissorBox(0, 0, Width, Height);
    }

    void SetBox(ScissorBox b)
    {
        int x0 = Math.Clamp(b.X, 0, Width), y0 = Math.Clamp(b.Y, 0, Height);
        int x1 = Math.Clamp(b.X + b.Width, 0, Width), y1 = Math.Clamp(b.Y + b.Height, 0, Height);
        _box = new ScissorBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ----- what a picture does not hold -----

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) => Fail();
    public void BeginFrame(Color clear) { }
    public void Begin3D(in CameraView view, in SceneLighting light) => Fail();
    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) => Fail();
    public void End3D() { }

    public bool CaptureScreenshot(string path, out string error)
    {
        error = "a painted picture takes no screenshots";
        return false;
    }

    public void EndFrame() { }
    public void Release(Mesh mesh) { }
    public void Release(Texture2D texture) { }

    static Color32 ToColor32(Color c)
    {
        var r = RaylibGraphics.ToRl(c);
        return new Color32(r.R, r.G, r.B, r.A);
    }
}
