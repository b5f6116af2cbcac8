using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>
/// Exact horizontal advances read from a TrueType file's cmap, hhea and hmtx tables. raylib rounds every advance
/// down to whole atlas pixels, which squeezes small text unevenly; these keep the fractions. Advances are in units
/// of the pixel size, scaled the way raylib's rasteriser scales (ascender minus descender is one size).
/// </summary>
internal sealed class TrueTypeMetrics
{
    readonly Dictionary<int, float> _advance;

    TrueTypeMetrics(Dictionary<int, float> advance) { _advance = advance; }

    /// <summary>The advance of a codepoint as a fraction of the pixel size, if the font maps it.</summary>
    public bool TryAdvance(int codepoint, out float perSize) => _advance.TryGetValue(codepoint, out perSize);

    public static TrueTypeMetrics Read(string path, IReadOnlyList<int> codepoints)
    {
        try { return Parse(File.ReadAllBytes(path), codepoints); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Null when the data is no TrueType or OpenType font this reader understands.</summary>
    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> data, IReadOnlyList<int> codepoints)
    {
        try { return ParseOrThrow(data, codepoints); }
        catch (ArgumentOutOfRangeException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    static TrueTypeMetrics ParseOrThrow(ReadOnlySpan<byte> data, IReadOnlyList<int> codepoints)
    {
        int font = 0;
        // A collection starts with its own header; like the rasteriser, take its first font.
        if (U32(data, 0) == 0x74746366) font = (int)U32(data, 12);
        int tables = U16(data, font + 4);
        int cmap = -1, hhea = -1, hmtx = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = font + 12 + i * 16;
            uint tag = U32(data, rec);
            int offset = (int)U32(data, rec + 8);
            if (tag == 0x636D6170) cmap = offset;
            else if (tag == 0x68686561) hhea = offset;
            else if (tag == 0x686D7478) hmtx = offset;
        }
        if (cmap < 0 || hhea < 0 || hmtx < 0) return null;
        int height = S16(data, hhea + 4) - S16(data, hhea + 6);
        int metrics = U16(data, hhea + 34);
        if (height <= 0 || metrics == 0) return null;

        var map = CharacterMap(data, cmap);
        if (map == null) return null;
        var advance = new Dictionary<int, float>(codepoints.Count);
        foreach (int cp in codepoints)
        {
            int glyph = map(cp);
            if (glyph <= 0) continue;
            int entry = Math.Min(glyph, metrics - 1);
            advance[cp] = U16(data, hmtx + entry * 4) / (float)height;
        }
        return new TrueTypeMetrics(advance);
    }

    delegate int GlyphOf(int codepoint);

    /// <summary>The Unicode subtable: format 12 (full range) if present, else format 4 (basic plane).</summary>
    static GlyphOf CharacterMap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int sub = cmap + (int)U32(data, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            int format = U16(data, sub);
            if (!unicode || (format != 4 && format != 12)) continue;
            if (format > bestFormat) { best = sub; bestFormat = format; }
        }
        if (best < 0) return null;
        byte[] copy = data.ToArray();
        int at = best;
        return bestFormat == 12 ? cp => Format12(copy, at, cp) : cp => Format4(copy, at, cp);
    }

    static int Format4(byte[] d, int sub, int cp)
    {
        if (cp > 0xFFFF) return 0;
        int segs = U16(d, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            if (cp > U16(d, ends + s * 2)) continue;
            int start = U16(d, starts + s * 2);
            if (cp < start) return 0;
            int delta = S16(d, deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(d, rangeAt);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int g = U16(d, rangeAt + range + (cp - start) * 2);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    static int Format12(byte[] d, int sub, int cp)
    {
        int groups = (int)U32(d, sub + 12);
        for (int i = 0; i < groups; i++)
        {
            int g = sub + 16 + i * 12;
            uint start = U32(d, g), end = U32(d, g + 4);
            if (cp < start) return 0;
            if (cp <= end) return (int)(U32(d, g + 8) + (cp - start));
        }
        return 0;
    }

    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
}
