using Engine.Rendering;

namespace Engine.UI;

/// <summary>How images and labels are drawn.</summary>
internal static class UiPainter
{
    public static void DrawImage(Image img, IGraphics g, Rect r, float alpha, float scale)
    {
        Color c = img.color.WithAlpha(img.color.a * alpha);
        if (img.texture != null)
        {
            g.DrawTexture(img.texture, new Rect(0, 0, img.texture.width, img.texture.height), r, 0f, c);
            return;
        }
        float radius = img.shape switch
        {
            ImageShape.Rounded => img.cornerRadius * scale,
            ImageShape.Pill or ImageShape.Circle => MathF.Min(r.width, r.height) * 0.5f,
            _ => 0f,
        };
        if (radius > 0) g.FillRoundedRect(r, radius, c);
        else g.FillRect(r, c);
    }

    public static void DrawText(Text t, IGraphics g, Rect r, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        float size = t.fontSize * scale;
        var m = g.MeasureText(t.text, size, t.fontStyle);
        float x = r.x, y = r.y;
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        if (col == 1) x += (r.width - m.x) * 0.5f; else if (col == 2) x += r.width - m.x;
        if (row == 1) y += (r.height - m.y) * 0.5f; else if (row == 2) y += r.height - m.y;
        g.DrawText(t.text, new Vector2(x, y), size, t.color.WithAlpha(t.color.a * alpha), t.fontStyle);
    }
}
