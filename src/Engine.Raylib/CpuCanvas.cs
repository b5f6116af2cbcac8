namespace Engine.Raylib;

/// <summary>
/// A window-sized picture drawn on the CPU, rows from the top, each pixel 0x00RRGGBB: plain and gradient rectangles,
/// glyphs and textures, blended as the GPU path blends them (source alpha over what is there), inside a scissor box.
/// It draws the window's first frame while the software renderer has not yet built a single shader program.
/// </summary>
internal sealed class CpuCanvas
{
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }
    ScissorBox _box;

    /// <summary>A canvas of that size, its memory already touched so the first frame does not wait for it.</summary>
    public CpuCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = GC.AllocateUninitializedArray<uint>(width * height);
        Fill(Pixels, 0, Pixels.Length, 0);
        _box = new ScissorBox(0, 0, width, height);
    }

    /// <summary>Fills the whole canvas with the colour, whatever the clip.</summary>
    public void Clear(Color32 c) => Fill(Pixels, 0, Pixels.Length, Pack(c.r, c.g, c.b));

    /// <summary>Drawing is cut to this box (window pixels, top-left origin); null for the whole window.</summary>
    public void Clip(ScissorBox? box)
    {
        if (box is not { } b) { _box = new ScissorBox(0, 0, Width, Height); return; }
        int x0 = Math.Clamp(b.X, 0, Width), y0 = Math.Clamp(b.Y, 0, Height);
        int x1 = Math.Clamp(b.X + b.Width, 0, Width), y1 = Math.Clamp(b.Y + b.Height, 0, Height);
        _box = new ScissorBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static uint Pack(int r, int g, int b) => (uint)(r << 16 | g << 8 | b);

    // A plain loop: this runs before anything is warmed up, where the generic fills would first be compiled.
    static void Fill(uint[] pixels, int from, int count, uint value)
    {
        for (int i = from, end = from + count; i < end; i++) pixels[i] = value;
    }

    // Whole pixels whose centres fall inside [from, to), cut to the box: a triangle pair covers the same ones.
    static void Span(float from, float to, int lo, int hi, out int first, out int end)
    {
        first = Math.Max(lo, (int)MathF.Ceiling(from - 0.5f));
        end = Math.Min(hi, (int)MathF.Ceiling(to - 0.5f));
    }

    void Blend(int i, int r, int g, int b, int a)
    {
        if (a <= 0) return;
        if (a >= 255) { Pixels[i] = Pack(r, g, b); return; }
        uint d = Pixels[i];
        int dr = (int)(d >> 16) & 255, dg = (int)(d >> 8) & 255, db = (int)d & 255, k = 255 - a;
        Pixels[i] = Pack((r * a + dr * k + 127) / 255, (g * a + dg * k + 127) / 255, (b * a + db * k + 127) / 255);
    }

    /// <summary>
    /// A rectangle whose colour runs from the top edge to the bottom one. Its outline is soft as the GPU path draws
    /// it: solid up to each edge, the coverage fading out over the half pixel beyond.
    /// </summary>
    public void FillGradient(Rect r, Color32 top, Color32 bottom)
    {
        int x0 = Math.Max(_box.X, (int)MathF.Floor(r.x - 0.5f)), x1 = Math.Min(_box.X + _box.Width, (int)MathF.Ceiling(r.xMax + 0.5f));
        int y0 = Math.Max(_box.Y, (int)MathF.Floor(r.y - 0.5f)), y1 = Math.Min(_box.Y + _box.Height, (int)MathF.Ceiling(r.yMax + 0.5f));
        float inv = 1f / MathF.Max(1e-6f, r.height);
        for (int y = y0; y < y1; y++)
        {
            float cy = y + 0.5f, coverY = Coverage(cy, r.y, r.yMax);
            if (coverY <= 0f) continue;
            float t = Math.Clamp((cy - r.y) * inv, 0f, 1f);
            int cr = Lerp(top.r, bottom.r, t), cg = Lerp(top.g, bottom.g, t), cb = Lerp(top.b, bottom.b, t), ca = Lerp(top.a, bottom.a, t);
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float cover = MathF.Min(coverY, Coverage(x + 0.5f, r.x, r.xMax));
                if (cover >= 1f && ca >= 255)
                {
                    // The solid run of this row in one go.
                    int end = x;
                    while (end < x1 && Coverage(end + 0.5f, r.x, r.xMax) >= 1f) end++;
                    if (coverY >= 1f) { Fill(Pixels, row + x, end - x, Pack(cr, cg, cb)); x = end - 1; continue; }
                }
                if (cover > 0f) Blend(row + x, cr, cg, cb, (int)(ca * cover + 0.5f));
            }
        }
    }

    /// <summary>1 inside [from, to], falling to 0 half a pixel beyond either end.</summary>
    static float Coverage(float c, float from, float to)
    {
        float outside = MathF.Max(from - c, c - to);
        return outside <= 0f ? 1f : MathF.Max(0f, 1f - outside * 2f);
    }

    static int Lerp(byte a, byte b, float t) => (int)(a + (b - a) * t + 0.5f);

    /// <summary>
    /// A picture's source rectangle (texel units) stretched over the destination, sampled at each pixel's centre
    /// (bilinear, or nearest for point filtering) and tinted. The texel source answers outside its own bounds too,
    /// as the atlas or texture around the rectangle would.
    /// </summary>
    public void DrawPicture(ITexels texels, float sx, float sy, float sw, float sh, Rect dest, Color32 tint, bool bilinear)
    {
        if (sw <= 0 || sh <= 0 || dest.width <= 0 || dest.height <= 0 || tint.a == 0) return;
        Span(dest.x, dest.xMax, _box.X, _box.X + _box.Width, out int x0, out int x1);
        Span(dest.y, dest.yMax, _box.Y, _box.Y + _box.Height, out int y0, out int y1);
        float kx = sw / dest.width, ky = sh / dest.height;
        for (int y = y0; y < y1; y++)
        {
            float v = sy + (y + 0.5f - dest.y) * ky;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float u = sx + (x + 0.5f - dest.x) * kx;
                Color32 c;
                if (bilinear) c = Bilinear(texels, u - 0.5f, v - 0.5f);
                else c = texels.At((int)MathF.Floor(u), (int)MathF.Floor(v));
                int a = (c.a * tint.a + 127) / 255;
                if (a == 0) continue;
                Blend(row + x, (c.r * tint.r + 127) / 255, (c.g * tint.g + 127) / 255, (c.b * tint.b + 127) / 255, a);
            }
        }
    }

    static Color32 Bilinear(ITexels t, float u, float v)
    {
        int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
        float fx = u - i, fy = v - j;
        var a = t.At(i, j); var b = t.At(i + 1, j); var c = t.At(i, j + 1); var d = t.At(i + 1, j + 1);
        float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
        return new Color32(
            (byte)(a.r * w00 + b.r * w10 + c.r * w01 + d.r * w11 + 0.5f),
            (byte)(a.g * w00 + b.g * w10 + c.g * w01 + d.g * w11 + 0.5f),
            (byte)(a.b * w00 + b.b * w10 + c.b * w01 + d.b * w11 + 0.5f),
            (byte)(a.a * w00 + b.a * w10 + c.a * w01 + d.a * w11 + 0.5f));
    }

    /// <summary>Texels by column and row from the picture's top left, for any coordinates.</summary>
    public interface ITexels
    {
        Color32 At(int x, int y);
    }

    /// <summary>An engine texture (rows kept bottom first), clamped at its edges.</summary>
    public sealed class TextureTexels : ITexels
    {
        readonly Color32[] _pixels;
        readonly int _w, _h;

        public TextureTexels(Texture2D t) { _pixels = t.GetPixels32(); _w = t.width; _h = t.height; }

        public Color32 At(int x, int y)
        {
            x = Math.Clamp(x, 0, _w - 1);
            y = Math.Clamp(y, 0, _h - 1);
            return _pixels[(_h - 1 - y) * _w + x];
        }
    }
}
