/*
 * Checks how TrueTypeMetrics turns font bytes into advances per character, using a tiny font that
 * Font() assembles with the big-endian helpers U16 and U32. Parse takes the bytes and the
 * codepoints wanted, and TryAdvance then answers only for characters that were both requested and
 * mapped. Bytes that cannot be read as a font, or a missing file, must give null.
 */
using System.Buffers.Binary;

namespace Engine.Raylib.Tests;

public class TrueTypeMetricsTests
{
    /// <summary>
    /// A minimal font: ascender 800, descender -200 (so one size is 1000 units), advances 500, 600, 700 for glyphs 0..2;
    /// 'A'..'B' map to glyphs 1..2 by delta, 'C' to glyph 2 through the glyph array, 'E' to glyph 5, past the metrics.
    /// </summary>
    static byte[] Font()
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        // The count of entries in hmtx, which must match the three advance and side bearing pairs
        // below.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 3);
        var hmtx = U16(500, 0, 600, 0, 700, 0);
        // Glyph = codepoint + delta modulo 65536, so 'A' gives 65 - 64 = 1 and 'E' gives 5. A
        // non-zero range offset counts bytes from its own place: 6 skips three 16-bit values and
        // lands on the glyph array, giving 2 for 'C'. 'D' lies between segments and stays
        // unmapped.
        var cmapSub = U16(
            4, 0, 0, 8, 0, 0, 0,            // format, length, language, 2 x 4 segments, search fields
            66, 67, 69, 0xFFFF, 0,          // end codes, pad
            65, 67, 69, 0xFFFF,             // start codes
            unchecked((ushort)-64), 0, unchecked((ushort)-64), 1, // deltas
            0, 6, 0, 0,                     // range offsets: segment 1 reads the glyph array
            2);                             // glyph array
        // One encoding record, whose last two values form the 32-bit offset 12: the subtable
        // starts right after this 12-byte header.
        var cmap = U16(0, 1, 3, 1, 0, 12).Concat(cmapSub).ToArray();
        var tables = new[] { ("cmap", cmap), ("hhea", hhea), ("hmtx", hmtx) };
        var file = new List<byte>(U16(1, 0, (ushort)tables.Length, 0, 0, 0));
        // Table data starts after the 12-byte header and a 16-byte record per table, at 60 here.
        // The data must be appended in the order of the records, or these offsets point at the
        // wrong table.
        int offset = 12 + tables.Length * 16;
        foreach (var (tag, data) in tables)
        {
            file.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            file.AddRange(U32(0));
            file.AddRange(U32((uint)offset));
            file.AddRange(U32((uint)data.Length));
            offset += data.Length;
        }
        foreach (var (_, data) in tables) file.AddRange(data);
        return file.ToArray();
    }

    static byte[] U16(params int[] v)
    {
        var b = new byte[v.Length * 2];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(i * 2), (ushort)v[i]);
        return b;
    }

    static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }

    [Theory]
    [InlineData('A', 0.6f)]
    [InlineData('B', 0.7f)]
    [InlineData('C', 0.7f)]
    [InlineData('E', 0.7f)]
    public void Advances_come_from_the_metrics_as_a_fraction_of_the_size(char c, float perSize)
    {
        // Ascender minus descender is 1000, so 600 units become 0.6. Glyph 5 has no entry of its
        // own and takes the last advance, 700.
        var m = TrueTypeMetrics.Parse(Font(), new[] { 65, 66, 67, 68, 69 });
        Assert.NotNull(m);
        Assert.True(m.TryAdvance(c, out float a));
        Assert.Equal(perSize, a, 4);
    }

    [Fact]
    public void Unmapped_or_unrequested_characters_have_no_advance()
    {
        // 'D' is requested but unmapped, while 'B' is mapped but not requested.
        var m = TrueTypeMetrics.Parse(Font(), new[] { 65, 68 });
        Assert.False(m.TryAdvance('D', out _));
        Assert.False(m.TryAdvance('B', out _));
    }

    [Fact]
    public void Data_that_is_no_font_gives_nothing_rather_than_an_error()
    {
        Assert.Null(TrueTypeMetrics.Parse(new byte[] { 1, 2, 3 }, new[] { 65 }));
        // Forty bytes end inside the second table record, so the header looks right but the
        // directory is cut short.
        Assert.Null(TrueTypeMetrics.Parse(Font().AsSpan(0, 40), new[] { 65 }));
        Assert.Null(TrueTypeMetrics.Read("/nonexistent/font.ttf", new[] { 65 }));
    }
}
