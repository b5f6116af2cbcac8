/*
 * Splits text into measured lines and keeps the result until an input changes. Update compares its
 * arguments with those of the last build, calls Build, and for best fit calls it again at smaller
 * sizes until the block fits or the minimum is reached. Build cuts the text at newlines and hands
 * each paragraph to WrapParagraph or straight to Add, which fills the parallel arrays. Results are
 * valid only after Update has run.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A label's text broken into lines for one size and width. Rebuilt only when the text, the size, the box or the
/// style changes, so a steady label measures and allocates nothing per frame.
/// </summary>
internal sealed class TextLayout
{
    string _text;
    float _pixelSize = -1f, _width = -1f, _height = -1f, _spacing;
    bool _wrap, _bestFit;
    int _minSize;
    FontStyle _style;
    IGraphics _measuredWith;

    /// <summary>
    /// Entries at or past count are left over from earlier builds; readers must stop at count.
    /// </summary>
    internal string[] lines = new string[4];
    internal float[] widths = new float[4];
    internal int count;
    /// <summary>Pixel size lines were laid out at (best fit may lower it).</summary>
    internal float size;
    internal float fontSizeCanvas;
    internal float lineAdvance;
    internal float blockHeight;
    /// <summary>
    /// Counts the updates that found a change, not the extra passes of best fit.
    /// </summary>
    internal int rebuilds;

    public const float LineHeight = 1.2f;

    public void Update(IGraphics g, string text, float pixelSize, float width, float height, bool wrap, FontStyle style,
        float spacing, bool bestFit, int minSizePixels, float canvasScale)
    {
        text ??= "";
        // Height matters only to best fit, since line breaks depend on width; without best fit a
        // change of height alone keeps the lines.
        if (string.Equals(text, _text, StringComparison.Ordinal) && pixelSize == _pixelSize && width == _width && (!bestFit || height == _height)
            && wrap == _wrap && style == _style && spacing == _spacing && bestFit == _bestFit && minSizePixels == _minSize
            && ReferenceEquals(g, _measuredWith)) return;
        _text = text; _pixelSize = pixelSize; _width = width; _height = height; _wrap = wrap; _style = style;
        _spacing = spacing; _bestFit = bestFit; _minSize = minSizePixels; _measuredWith = g;
        rebuilds++;

        float s = pixelSize;
        Build(g, text, s, width, wrap, style, spacing);
        if (bestFit)
        {
            // At least 1 and never above the requested size, so best fit can shrink text but not
            // enlarge it.
            float min = MathF.Max(1f, MathF.Min(minSizePixels, pixelSize));
            while (s > min && (blockHeight > height + 0.5f || MaxWidth() > width + 0.5f))
            {
                // From 24 the sizes tried are 22, 20, 18 and so on. Each is smaller than the last,
                // so the loop ends; at the minimum the text may still overflow.
                s = MathF.Max(min, MathF.Floor(s * 0.92f));
                Build(g, text, s, width, wrap, style, spacing);
            }
        }
        size = s;
        fontSizeCanvas = canvasScale > 0 ? s / canvasScale : s;
    }

    float MaxWidth()
    {
        float m = 0;
        for (int i = 0; i < count; i++) m = MathF.Max(m, widths[i]);
        return m;
    }

    void Build(IGraphics g, string text, float s, float width, bool wrap, FontStyle style, float spacing)
    {
        count = 0;
        lineAdvance = s * LineHeight * spacing;
        if (text.Length == 0) { blockHeight = 0; return; }
        int start = 0;
        // The test includes text.Length so that a trailing newline yields a final empty line:
        // "a\n" gives two lines.
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            if (wrap && width > 0) WrapParagraph(g, text, start, end, s, width, style);
            else Add(g, text.Substring(start, end - start), s, style);
            if (nl < 0) break;
            start = nl + 1;
        }
        // The last line adds its size, not a full advance: three lines at size 20 and spacing 1
        // give 2 × 24 + 20 = 68.
        blockHeight = count == 0 ? 0 : (count - 1) * lineAdvance + s;
    }

    void WrapParagraph(IGraphics g, string text, int start, int end, float s, float width, FontStyle style)
    {
        // The loop below would add nothing for an empty paragraph, and the blank line would
        // vanish.
        if (start == end) { Add(g, "", s, style); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            // Greedy: take words while the line fits; a first word wider than the line is broken by characters.
            int fitEnd = -1;
            int i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                // Measures the whole line so far rather than adding up words. With room for 5
                // equal characters, "ab cd ef" breaks into "ab cd" and "ef".
                if (g.MeasureText(text.Substring(lineStart, wordEnd - lineStart), s, style).x > width) break;
                fitEnd = wordEnd;
                i = wordEnd + 1;
            }
            if (fitEnd <= lineStart)
            {
                // Starts at one character even if that is too wide, so each pass moves forward and
                // the outer loop ends.
                int n = 1;
                while (lineStart + n < end && text[lineStart + n] != ' '
                       && g.MeasureText(text.Substring(lineStart, n + 1), s, style).x <= width) n++;
                fitEnd = lineStart + n;
            }
            // A run of spaces can fit at the end of a line; trimming keeps it out of the measured
            // width, which would upset alignment.
            Add(g, text.Substring(lineStart, fitEnd - lineStart).TrimEnd(), s, style);
            // Spaces at a wrap are dropped, while those that open a paragraph stay.
            lineStart = fitEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    void Add(IGraphics g, string line, float s, FontStyle style)
    {
        // Both arrays grow together, because one index serves a line and its width.
        if (count == lines.Length)
        {
            Array.Resize(ref lines, count * 2);
            Array.Resize(ref widths, count * 2);
        }
        lines[count] = line;
        widths[count] = line.Length == 0 ? 0 : g.MeasureText(line, s, style).x;
        count++;
    }
}
