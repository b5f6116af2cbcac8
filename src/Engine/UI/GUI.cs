using Engine.Rendering;

namespace Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How a GUI-pass label looks.</summary>
public sealed class GUIStyle
{
    public int fontSize = 16;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public Color textColor = Color.white;
    public bool wordWrap;
    public GUIStyle() { }
    public GUIStyle(GUIStyle other) { fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment; textColor = other.textColor; wordWrap = other.wordWrap; }
}

internal static class Gui
{
    internal static IGraphics current;
    internal static void Begin(IGraphics g) { current = g; GUI.color = Color.white; }
    internal static void End() => current = null;
}

/// <summary>The GUI pass: textures and labels in screen pixels (origin top left), drawn over everything else.</summary>
public static class GUI
{
    public static Color color = Color.white;
    static readonly GUIStyle _label = new();

    static IGraphics G => Gui.current ?? throw new InvalidOperationException("GUI calls are only valid inside OnGUI.");

    public static void DrawTexture(Rect position, Texture2D image)
    {
        if (image == null) return;
        G.DrawTexture(image, new Rect(0, 0, image.width, image.height), position, 0f, color);
    }

    public static void DrawRect(Rect position, Color c) => G.FillRect(position, c * color);
    public static void DrawRoundedRect(Rect position, float radius, Color c) => G.FillRoundedRect(position, radius, c * color);

    public static void Label(Rect position, string text) => Label(position, text, _label);

    public static void Label(Rect position, string text, GUIStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        var g = G;
        var size = g.MeasureText(text, style.fontSize, style.fontStyle);
        float x = position.x, y = position.y;
        int col = (int)style.alignment % 3, row = (int)style.alignment / 3;
        if (col == 1) x += (position.width - size.x) * 0.5f; else if (col == 2) x += position.width - size.x;
        if (row == 1) y += (position.height - size.y) * 0.5f; else if (row == 2) y += position.height - size.y;
        g.DrawText(text, new Vector2(x, y), style.fontSize, style.textColor * color, style.fontStyle);
    }
}
