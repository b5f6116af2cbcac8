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

    /// <summary>
    /// What follows up to <see cref="EndKept"/> is drawn through the backend's kept pictures (<see cref="KeptPicture"/>):
    /// false when the picture kept under the key still holds this look over this area and went up, and nothing is to
    /// be drawn. The look must take in every input of the drawing, <see cref="color"/> included.
    /// </summary>
    public static bool BeginKept(object key, ulong look, Rect area, bool opaque = false) => KeptPicture.Begin(G, key, look, area, opaque);

    public static void EndKept() => KeptPicture.End(G);

    static readonly GUIStyle _boxLabel = new() { alignment = TextAnchor.UpperCenter, fontSize = 16 };
    static readonly GUIStyle _buttonLabel = new() { alignment = TextAnchor.MiddleCenter, fontSize = 16, fontStyle = FontStyle.Bold };

    /// <summary>A dark rounded box with its title at the top.</summary>
    public static void Box(Rect position, string text)
    {
        G.FillRoundedRect(position, 6f, new Color(0.08f, 0.1f, 0.18f, 0.82f) * color);
        if (!string.IsNullOrEmpty(text)) Label(new Rect(position.x, position.y + 4f, position.width, position.height - 4f), text, _boxLabel);
    }

    /// <summary>A push button: true in the frame a press that began on it is released on it.</summary>
    public static bool Button(Rect position, string text)
    {
        var rt = EngineRuntime.Require();
        var input = rt.Input;
        var p = input.PointerPosition;
        bool over = position.Contains(p);
        var ui = UI.UiSystem.Current;
        bool pressStartedHere = ui != null && position.Contains(ui.PressPixel);
        bool held = input.GetKey(KeyCode.Mouse0);
        var face = new Color(0.23f, 0.55f, 1f, 1f);
        if (over && held && pressStartedHere) face = face.Scaled(0.8f);
        else if (over) face = face.Scaled(1.08f);
        G.FillRoundedRect(position, MathF.Min(8f, position.height * 0.3f), face * color);
        Label(position, text, _buttonLabel);
        return over && pressStartedHere && input.GetKeyUp(KeyCode.Mouse0);
    }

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
