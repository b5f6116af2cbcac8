/*
 * Gives banner places plain int codes and range-checks a raw one.
 */
namespace AdNetwork;

/// <summary>Banner position codes.</summary>
public static class AdPosition
{
    public const int Top = 0;
    public const int Bottom = 1;
    public const int TopLeft = 2;
    public const int TopRight = 3;
    public const int BottomLeft = 4;
    public const int BottomRight = 5;
    public const int Center = 6;

    /// <summary>
    /// Relies on contiguous codes from Top to Center; -1 and 7 fail.
    /// </summary>
    public static bool IsValid(int code) => code >= Top && code <= Center;
}
