namespace Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>A picture in memory. Set pixels, then <see cref="Apply"/> once: the backend uploads it on its next draw.</summary>
public sealed class Texture2D : Object
{
    readonly Color32[] _pixels;

    public int width { get; }
    public int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>Bumped by <see cref="Apply"/>; the backend uploads when it differs from what it has.</summary>
    public int version { get; private set; }
    public object native;
    public int nativeVersion = -1;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture size must be positive, got {width}x{height}.");
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
        name = $"Texture {width}x{height}";
    }

    /// <summary>Pixels row by row, the first row at the bottom as textures are stored.</summary>
    public Color32[] GetPixels32() => _pixels;
    internal ReadOnlySpan<Color32> PixelSpan => _pixels;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.");
        pixels.CopyTo(_pixels, 0);
    }

    public void Fill(Color c)
    {
        Color32 c32 = c;
        Array.Fill(_pixels, c32);
    }

    public void Apply() => version++;
}
