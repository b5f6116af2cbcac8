using Engine.Rendering;

namespace AdNetwork;

/// <summary>Small drawing helpers the full-screen and banner creatives share.</summary>
internal static class CreativePaint
{
    public static void CenterText(IGraphics g, string text, Vector2 center, float size, Color color, FontStyle style)
    {
        var m = g.MeasureText(text, size, style);
        g.DrawText(text, new Vector2(center.x - m.x / 2, center.y - m.y / 2), size, color, style);
    }

    /// <summary>A repeatable pseudo-random fraction in [0, 1) for an index, for scattered decoration.</summary>
    public static float Hash(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }

    public static Color Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);
}
