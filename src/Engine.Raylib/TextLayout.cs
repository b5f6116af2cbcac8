namespace Engine.Raylib;

/// <summary>
/// Places glyphs on lines. Measuring and drawing walk the same cursor, so a measured box always holds the drawn text.
/// Lines are <see cref="LineSpacing"/> sizes apart; a single line is exactly one size tall.
/// </summary>
internal static class TextLayout
{
    public const float LineSpacing = 1.2f;
    const int TabWidthInSpaces = 4;

    /// <summary>Walks a text one glyph at a time, giving each glyph's pen position in pixels from the text's top left.</summary>
    public ref struct Cursor
    {
        readonly GlyphTable _table;
        readonly ReadOnlySpan<char> _text;
        readonly float _scale, _spacing, _lineAdvance;
        int _i;
        float _penX;

        public Cursor(GlyphTable table, ReadOnlySpan<char> text, float size)
        {
            _table = table;
            _text = text;
            _scale = size / table.BaseSize;
            _spacing = size * table.SpacingEm;
            _lineAdvance = size * LineSpacing;
            _i = 0;
            _penX = 0;
            X = 0; Y = 0; GlyphIndex = -1; Widest = 0;
            Lines = text.IsEmpty ? 0 : 1;
        }

        public float X { get; private set; }
        public float Y { get; private set; }
        /// <summary>The glyph to draw at (X, Y), or -1 for a space or tab, which only moves the pen.</summary>
        public int GlyphIndex { get; private set; }
        /// <summary>Atlas pixels to window pixels.</summary>
        public readonly float Scale => _scale;
        /// <summary>Width of the widest line so far.</summary>
        public float Widest { get; private set; }
        public int Lines { get; private set; }

        /// <summary>
        /// Where the current glyph's padded atlas box lands for text set at the origin: the pen keeps its fractions,
        /// each glyph lands on whole pixels, so strokes stay sharp at the atlas's own size.
        /// </summary>
        public readonly Rect Placed(Vector2 origin)
        {
            ref readonly var g = ref _table[GlyphIndex];
            float pad = _table.Padding;
            float x = MathF.Round(origin.x + X + (g.offsetX - pad) * _scale);
            float y = MathF.Round(origin.y + Y + (g.offsetY - pad) * _scale);
            return new Rect(x, y, (g.atlasWidth + 2 * pad) * _scale, (g.atlasHeight + 2 * pad) * _scale);
        }

        /// <summary>Moves to the next glyph; false at the end. Line breaks are taken on the way and yield nothing.</summary>
        public bool Next()
        {
            while (_i < _text.Length)
            {
                char ch = _text[_i++];
                if (ch == '\r') continue;
                if (ch == '\n')
                {
                    _penX = 0;
                    Y += _lineAdvance;
                    Lines++;
                    continue;
                }
                float advance;
                if (ch == ' ' || ch == '\t')
                {
                    GlyphIndex = -1;
                    advance = _table.SpaceAdvance * _scale * (ch == '\t' ? TabWidthInSpaces : 1);
                }
                else
                {
                    int cp = ch;
                    if (char.IsHighSurrogate(ch) && _i < _text.Length && char.IsLowSurrogate(_text[_i]))
                        cp = char.ConvertToUtf32(ch, _text[_i++]);
                    GlyphIndex = _table.IndexOf(cp);
                    advance = _table[GlyphIndex].advance * _scale;
                }
                X = _penX;
                if (_penX + advance > Widest) Widest = _penX + advance;
                _penX += advance + _spacing;
                return true;
            }
            return false;
        }
    }

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public static Vector2 Measure(GlyphTable table, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0) return Vector2.zero;
        var c = new Cursor(table, text, size);
        while (c.Next()) { }
        return new Vector2(c.Widest, size + (c.Lines - 1) * size * LineSpacing);
    }
}
