using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A font rasterised at one pixel size: its atlas texture and glyph table.</summary>
internal sealed unsafe class FontFace
{
    readonly bool _owned;
    bool _glyphImagesKept;

    public Font Font { get; }
    public GlyphTable Table { get; }
    /// <summary>raylib's built-in bitmap font, drawn with point filtering; a loaded face is filtered bilinearly.</summary>
    public bool Sharp => !_owned;

    FontFace(Font font, GlyphTable table, bool owned) { Font = font; Table = table; _owned = owned; }

    /// <summary>Loads a TrueType file at a pixel size with bilinear filtering; null if it fails. Exact advances replace raylib's rounded ones when given.</summary>
    /// <param name="keepGlyphImages">Keeps each glyph's own pixels beside the atlas until <see cref="ReleaseGlyphImages"/>
    /// (a frame drawn on the CPU reads them); otherwise they are freed at once.</param>
    public static FontFace Load(string path, int size, int[] codepoints, TrueTypeMetrics metrics, bool keepGlyphImages = false)
    {
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id || font.GlyphCount == 0) return null;
        font.Texture = CoverageOnly(font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var table = TableOf(font, 0f, metrics);
        if (!keepGlyphImages) DropGlyphImages(font);
        return new FontFace(font, table, owned: true) { _glyphImagesKept = keepGlyphImages };
    }

    /// <summary>Runs the rasteriser once on one small glyph of the file, off the window's thread (it touches no GPU state).</summary>
    public static void WarmUp(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        int codepoint = 'A';
        fixed (byte* d = data)
        {
            var glyphs = RL.LoadFontData(d, data.Length, 10, &codepoint, 1, FontType.Default);
            if (glyphs != null) RL.UnloadFontData(glyphs, 1);
        }
    }

    /// <summary>raylib's built-in bitmap font, kept sharp with point filtering; it wants a tenth of a size between glyphs.</summary>
    public static FontFace BuiltIn()
    {
        var font = RL.GetFontDefault();
        return new FontFace(font, TableOf(font, 0.1f, null), owned: false);
    }

    static GlyphTable TableOf(Font font, float spacingEm, TrueTypeMetrics metrics)
    {
        int n = font.GlyphCount;
        var cps = new int[n];
        var glyphs = new Glyph[n];
        for (int i = 0; i < n; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            cps[i] = info.Value;
            glyphs[i] = new Glyph
            {
                atlasX = rec.X, atlasY = rec.Y, atlasWidth = rec.Width, atlasHeight = rec.Height,
                offsetX = info.OffsetX, offsetY = info.OffsetY,
                // raylib's rule: a glyph without an advance takes its own width.
                advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width + info.OffsetX,
            };
            if (metrics != null && metrics.TryAdvance(info.Value, out float perSize)) glyphs[i].advance = perSize * font.BaseSize;
        }
        return new GlyphTable(font.BaseSize, font.GlyphPadding, spacingEm, cps, glyphs);
    }

    const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_RGBA = 0x8E46, GL_ONE = 1, GL_RED = 0x1903;
    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")] static extern void BindTexture(int target, uint texture);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")] static extern void TexParameteriv(int target, int name, int* values);

    /// <summary>
    /// raylib's atlas is grey and alpha, two bytes a pixel, with the grey always white: the same atlas as the
    /// coverage alone, one byte a pixel, read by the shader as white with that alpha (the texture's channels are
    /// swizzled), halves what the driver keeps for each size. Left as it is where the swizzle is not there (GL before 3.3).
    /// </summary>
    static Raylib_cs.Texture2D CoverageOnly(Raylib_cs.Texture2D atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return atlas;
        var greyAlpha = (byte*)Rlgl.ReadTexturePixels(atlas.Id, atlas.Width, atlas.Height, atlas.Format);
        if (greyAlpha == null) return atlas;
        int n = atlas.Width * atlas.Height;
        var coverage = (byte*)RL.MemAlloc((uint)n);
        for (int i = 0; i < n; i++) coverage[i] = greyAlpha[i * 2 + 1];
        RL.MemFree(greyAlpha);
        uint id = Rlgl.LoadTexture(coverage, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        RL.MemFree(coverage);
        if (id == 0) return atlas;
        int* swizzle = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
        BindTexture(GL_TEXTURE_2D, id);
        TexParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, swizzle);
        BindTexture(GL_TEXTURE_2D, 0);
        Rlgl.UnloadTexture(atlas.Id);
        return new Raylib_cs.Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// raylib keeps a copy of every glyph's pixels beside the atlas, for drawing text into images on the CPU, which
    /// nothing here does: text is drawn from the atlas alone, so the copies are freed as soon as the font is made.
    /// </summary>
    static void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>Frees the glyphs' own pixels kept at loading; the atlas draws on.</summary>
    public void ReleaseGlyphImages()
    {
        if (!_glyphImagesKept) return;
        _glyphImagesKept = false;
        DropGlyphImages(Font);
    }

    /// <summary>
    /// The atlas's coverage read back from the GPU, one byte a texel, rows from the top (window's thread); null where
    /// the driver does not give it back.
    /// </summary>
    public byte[] ReadCoverage()
    {
        var t = Font.Texture;
        if (t.Id == 0 || t.Width <= 0 || t.Height <= 0) return null;
        int bytes = t.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bytes == 0) return null;
        var data = (byte*)Rlgl.ReadTexturePixels(t.Id, t.Width, t.Height, t.Format);
        if (data == null) return null;
        try
        {
            int n = t.Width * t.Height;
            var coverage = new byte[n];
            // The coverage is the grey of a one-byte atlas and the alpha of the others.
            for (int i = 0; i < n; i++) coverage[i] = data[i * bytes + bytes - 1];
            return coverage;
        }
        finally { RL.MemFree(data); }
    }

    public void Unload()
    {
        if (_owned) RL.UnloadFont(Font);
    }
}
