/*
 * Holds the log's hand-written tag scanner to a regular expression that acts as its specification,
 * and checks the terminal codes against exact strings. Each text in the shared list goes through
 * both strippers and the results must be equal, so a new edge case needs only a new string and no
 * expected value.
 */
using System.Text.RegularExpressions;

namespace Engine.Tests;

/// <summary>The log's colour and bold markup, found by a scanner of its own; the pattern it stands for is the reference.</summary>
public class LogMarkupTests
{
    /// <summary>
    /// The name must be followed directly by = or &gt;, so &lt;bold&gt; and &lt;sizes&gt; stay. The
    /// value runs to the first &gt;, across line breaks too: &lt;b=1&gt;&gt; leaves one &gt;.
    /// </summary>
    static readonly Regex Reference = new(@"</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public static TheoryData<string> Texts => new()
    {
        "plain", "", "<", ">", "a < b > c", "<b>bold</b>", "<B>BOLD</B>", "<i>x</I>", "<color=red>r</color>",
        "<COLOR=#FF8800>o</Color>", "<size=12>s</size>", "<color='lime'>q</color>", "<bold>not a tag</bold>",
        "<b", "<b=", "<color=red", "<color=<b>>", "<<b>>", "</>", "</b", "<size>", "<sizes>", "<colour=red>",
        "<i><b><color=cyan>deep</color></b></i>", "x<b>y<b>z", "<b=1>>", "<color=a\nb>multi-line</color>",
        "coins < 10 and <b>level</b> > 2", "<img=1>", "</color=red>", "tail<",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Markup_is_stripped_where_the_pattern_finds_it_and_nowhere_else(string text)
    {
        Assert.Equal(Reference.Replace(text, ""), LogConsole.StripMarkup(text));
    }

    [Theory]
    [InlineData("<b>x</b>", "\u001b[1mx\u001b[0m\u001b[0m")]
    [InlineData("a <color=red>b</color> c", "a \u001b[31mb\u001b[0m c\u001b[0m")]
    [InlineData("<bold>", "<bold>\u001b[0m")]
    [InlineData("1 < 2", "1 < 2\u001b[0m")]
    public void Markup_becomes_terminal_codes(string text, string ansi)
    {
        // A reset ends even text without markup, so a closing tag at the very end gives two in a
        // row.
        Assert.Equal(ansi, LogConsole.ToAnsi(text, LogLevel.Info));
    }
}
