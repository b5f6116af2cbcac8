namespace Engine.Raylib;

/// <summary>Turns a texture's rows (bottom row first) into the top-row-first order GPU uploads expect.</summary>
internal static class TexturePixels
{
    public static void FlipRows(ReadOnlySpan<Color32> bottomFirst, int width, int height, Span<Color32> topFirst)
    {
        if (bottomFirst.Length < width * height || topFirst.Length < width * height)
            throw new ArgumentException($"A {width}x{height} texture needs {width * height} pixels.");
        for (int row = 0; row < height; row++)
            bottomFirst.Slice(row * width, width).CopyTo(topFirst.Slice((height - 1 - row) * width, width));
    }
}
