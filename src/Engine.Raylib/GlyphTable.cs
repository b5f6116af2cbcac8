namespace Engine.Raylib;

/// <summary>One glyph of a rasterised font: where it sits in the atlas and how it is placed on the line.</summary>
internal struct Glyph
{
    public float atlasX, atlasY, atlasWidth, atlasHeight;
    public float offsetX, offsetY, advance;
}

/// <summary>The glyphs of one font at one pixel size, found by codepoint without allocating.</summary>
internal sealed class GlyphTable
{
    readonly Glyph[] _glyphs;
    readonly int[] _latin = new int[256];
    readonly int[] _otherCodepoints;
    readonly int[] _otherIndices;
    readonly int _fallback;

    /// <summary>The pixel size the glyphs were made at: line height and the unit of every metric.</summary>
    public int BaseSize { get; }
    /// <summary>Padding around each glyph in the atlas, drawn along so filtering never cuts an edge.</summary>
    public int Padding { get; }
    /// <summary>Extra advance after each glyph as a fraction of the size (the bitmap fallback font needs it).</summary>
    public float SpacingEm { get; }
    public float SpaceAdvance { get; }

    public GlyphTable(int baseSize, int padding, float spacingEm, int[] codepoints, Glyph[] glyphs)
    {
        if (codepoints.Length != glyphs.Length) throw new ArgumentException("Every glyph needs its codepoint.");
        BaseSize = Math.Max(1, baseSize);
        Padding = padding;
        SpacingEm = spacingEm;
        _glyphs = glyphs;
        Array.Fill(_latin, -1);
        var others = new List<(int cp, int index)>();
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp >= 0 && cp < 256) { if (_latin[cp] < 0) _latin[cp] = i; }
            else others.Add((cp, i));
        }
        others.Sort((a, b) => a.cp.CompareTo(b.cp));
        _otherCodepoints = new int[others.Count];
        _otherIndices = new int[others.Count];
        for (int i = 0; i < others.Count; i++) { _otherCodepoints[i] = others[i].cp; _otherIndices[i] = others[i].index; }
        _fallback = _latin['?'] >= 0 ? _latin['?'] : 0;
        SpaceAdvance = _latin[' '] >= 0 ? glyphs[_latin[' ']].advance : BaseSize * 0.3f;
    }

    public int Count => _glyphs.Length;
    public ref readonly Glyph this[int index] => ref _glyphs[index];

    /// <summary>The glyph for a codepoint, or the question mark when the font lacks it.</summary>
    public int IndexOf(int codepoint)
    {
        if ((uint)codepoint < 256u)
        {
            int i = _latin[codepoint];
            return i >= 0 ? i : _fallback;
        }
        int k = Array.BinarySearch(_otherCodepoints, codepoint);
        return k >= 0 ? _otherIndices[k] : _fallback;
    }
}
