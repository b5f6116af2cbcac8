using Engine.Rendering;

namespace Engine.UI;

/// <summary>A text label: aligned, word-wrapped to its width, optionally shrunk to fit.</summary>
public class Text : Graphic
{
    public string text = "";
    /// <summary>Size in canvas units.</summary>
    public int fontSize = 24;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wordWrap = true;
    /// <summary>Line advance as a multiple of the font's natural line height.</summary>
    public float lineSpacing = 1f;
    /// <summary>A copy drawn under the text, slightly lower, for text over busy backgrounds.</summary>
    public Color shadowColor = Color.clear;
    /// <summary>Shrinks the size (down to <see cref="resizeTextMinSize"/>) until the text fits its box.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    /// <summary>A picture drawn before the first line, centred with the text as one group (a button's play mark).</summary>
    public IconKind icon;
    public Color iconColor = Color.white;

    internal readonly TextLayout layout = new();

    public override void Draw(IGraphics g, in GraphicDrawArgs args) => UiPainter.DrawText(this, g, args);

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs args)
    {
        look.Add(text); look.Add(fontSize); look.Add((int)fontStyle); look.Add((int)alignment); look.Add(wordWrap);
        look.Add(lineSpacing); look.Add(shadowColor); look.Add(resizeTextForBestFit); look.Add(resizeTextMinSize);
        look.Add((int)icon); look.Add(iconColor); look.Add(color);
        UiPainter.LayOutText(this, g, args);
        UiPainter.CoverText(this, ref look, args);
    }

    /// <summary>The size the text is drawn at now, in canvas units (after best fit), as of the last frame drawn.</summary>
    public float drawnFontSize => layout.fontSizeCanvas > 0 ? layout.fontSizeCanvas : fontSize;

    /// <summary>Number of lines as of the last frame drawn.</summary>
    public int lineCount => layout.count;
}
