/*
 * Holds colours as float channels for arithmetic and as byte channels for storage, with implicit
 * conversions both ways. RGB and Hex divide 0..255 values by 255, and Lerp and the operators then
 * work channel by channel. Sums and products are not clamped, so a channel may leave 0..1 until
 * the conversion to Color32 limits and rounds it. Equality is exact.
 */
namespace Engine;

/// <summary>A colour with float channels 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>
    /// Static initialisers run in textual order, so gray must stay above this line or grey would
    /// copy a zeroed colour.
    /// </summary>
    public static readonly Color grey = gray;
    public static readonly Color cyan = new(0, 1, 1, 1);
    public static readonly Color magenta = new(1, 0, 1, 1);

    /// <summary>From 0..255 channels, the way designers pick colours.</summary>
    public static Color RGB(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex text such as "#3A7BD5" or "3A7BD5CC".</summary>
    public static Color Hex(string hex)
    {
        ReadOnlySpan<char> s = hex.AsSpan().TrimStart('#');
        // Six digits are read as one number and split by shifts: "3A7BD5CC" gives 58, 123, 213 and
        // alpha 204. Fewer than six digits, or null, makes the slice throw; a lone seventh digit
        // is ignored and alpha stays 255.
        int v = int.Parse(s[..6], System.Globalization.NumberStyles.HexNumber);
        int a = s.Length >= 8 ? int.Parse(s[6..8], System.Globalization.NumberStyles.HexNumber) : 255;
        return RGB((v >> 16) & 255, (v >> 8) & 255, v & 255, a);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Leaves alpha alone, whereas the * operator with a float scales it too.
    /// </summary>
    public readonly Color Scaled(float k) => new(r * k, g * k, b * k, a);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

/// <summary>A colour with byte channels, as textures store them.</summary>
public struct Color32
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    /// <summary>
    /// Clamping comes before the byte cast because a channel of 1.2 would reach 306, which an
    /// unchecked cast wraps to 50.
    /// </summary>
    public static implicit operator Color32(Color c) => new(
        (byte)Mathf.RoundToInt(Mathf.Clamp01(c.r) * 255f), (byte)Mathf.RoundToInt(Mathf.Clamp01(c.g) * 255f),
        (byte)Mathf.RoundToInt(Mathf.Clamp01(c.b) * 255f), (byte)Mathf.RoundToInt(Mathf.Clamp01(c.a) * 255f));
}
