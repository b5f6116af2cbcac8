/*
 * Checks the box TextLayout.Measure reports for a text, and that walking the same text with
 * TextLayout.Cursor ends at the edges of that box. Tests take a fresh table from Font(), whose
 * advances follow a simple rule that Adv repeats, so expected widths are sums that can be worked
 * out by hand. The table is made for size 20: tests at that size compare unscaled pixels, and the
 * others scale by size / 20.
 */
namespace Engine.Raylib.Tests;

public class TextLayoutTests
{
    /// <summary>A made-up font at 20 px: every glyph advances its codepoint's last digit plus 5 pixels; space advances 6.</summary>
    static GlyphTable Font(float spacingEm = 0f)
    {
        var cps = new List<int>();
        var glyphs = new List<Glyph>();
        // Both lists grow together, so a codepoint and its glyph share one index.
        void Add(int cp, float advance) { cps.Add(cp); glyphs.Add(new Glyph { advance = advance, atlasWidth = advance, atlasHeight = 20 }); }
        for (int c = 33; c < 127; c++) Add(c, 5 + c % 10);
        Add(' ', 6);
        Add(0x20AC, 11);
        Add(0x1F600, 19);
        return new GlyphTable(20, 4, spacingEm, cps.ToArray(), glyphs.ToArray());
    }

    static float Adv(char c) => 5 + c % 10;

    [Theory]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(13f)]
    public void One_line_is_the_sum_of_its_advances_and_one_size_tall(float size)
    {
        // The advances are 10 + 13 + 6 + 14 = 43 at size 20, so 86 at size 40 and 27.95 at size
        // 13.
        var m = TextLayout.Measure(Font(), "Ab c", size);
        float k = size / 20f;
        Assert.Equal((Adv('A') + Adv('b') + 6 + Adv('c')) * k, m.x, 3);
        Assert.Equal(size, m.y, 3);
    }

    [Fact]
    public void Several_lines_take_the_widest_line_and_line_spacing()
    {
        // The middle line is widest: 12 + 13 + 14 + 5 = 44. The "\r" must add neither width nor a
        // line of its own, or both checks fail.
        var m = TextLayout.Measure(Font(), "ab\nabcd\r\nc", 20);
        Assert.Equal(Adv('a') + Adv('b') + Adv('c') + Adv('d'), m.x, 3);
        Assert.Equal(20 + 2 * 20 * TextLayout.LineSpacing, m.y, 3);
    }

    [Theory]
    [InlineData("a\n", 2)]
    [InlineData("\n\n", 3)]
    [InlineData("a", 1)]
    public void Every_line_break_starts_a_line_even_an_empty_one(string text, int lines)
        => Assert.Equal(20 + (lines - 1) * 20 * TextLayout.LineSpacing, TextLayout.Measure(Font(), text, 20).y, 3);

    [Theory]
    [InlineData("\u00e9", '?')]
    [InlineData("\u4e2d", '?')]
    public void A_character_the_font_lacks_takes_the_question_mark(string text, char stand)
        => Assert.Equal(Adv(stand), TextLayout.Measure(Font(), text, 20).x, 3);

    [Fact]
    public void Tabs_are_four_spaces_and_surrogate_pairs_one_glyph()
    {
        Assert.Equal(24, TextLayout.Measure(Font(), "\t", 20).x, 3);
        Assert.Equal(19, TextLayout.Measure(Font(), "\U0001F600", 20).x, 3);
        Assert.Equal(11, TextLayout.Measure(Font(), "\u20ac", 20).x, 3);
    }

    [Fact]
    public void Spacing_goes_between_glyphs_not_after_the_last()
    {
        // A spacing of 0.1 em at size 20 is 2 pixels, so the width is 12 + 2 + 13 = 27; spacing
        // after the last glyph too would give 29.
        var m = TextLayout.Measure(Font(0.1f), "ab", 20);
        Assert.Equal(Adv('a') + 2 + Adv('b'), m.x, 3);
    }

    [Fact]
    public void Drawn_glyphs_stay_inside_the_measured_box()
    {
        var font = Font();
        const string text = "Coins: 12 500\nLevel 3 \u20ac";
        var box = TextLayout.Measure(font, text, 30);
        var c = new TextLayout.Cursor(font, text, 30);
        float right = 0, bottom = 0;
        int glyphs = 0;
        while (c.Next())
        {
            // A negative index marks a step that only moves the pen, and it must not be used to
            // look up the font.
            if (c.GlyphIndex < 0) continue;
            glyphs++;
            right = MathF.Max(right, c.X + font[c.GlyphIndex].advance * c.Scale);
            bottom = MathF.Max(bottom, c.Y + 30);
        }
        Assert.Equal(text.Length - 5, glyphs); // four spaces and the line break move the pen without a glyph
        // Exact equality works because both lines end in a visible glyph; a trailing space on the
        // widest line would widen the box but not this edge.
        Assert.Equal(box.x, right, 3);
        Assert.Equal(box.y, bottom, 3);
    }

    [Fact]
    public void Empty_text_or_size_measures_nothing()
    {
        // Empty text has no height either, unlike an empty line after a break, which counts in
        // full.
        Assert.Equal(Vector2.zero, TextLayout.Measure(Font(), "", 20));
        Assert.Equal(Vector2.zero, TextLayout.Measure(Font(), "abc", 0));
    }
}
