/*
 * Derives every position from an index alone, the remainder giving the column and integer division
 * the row, so runs that loop over the same counts place everything identically.
 */
using Engine;

namespace WindowBench;

/// <summary>Where the geometry scene's shapes stand, shared by the engine run and the raylib run so both draw the same picture.</summary>
public static class BenchLayout
{
    public const int Cubes = 300, Spheres = 50, Cylinders = 100, Labels = 40;
    public static readonly Vector3 Eye = new(0, 14, -12);
    public static readonly Vector3 Target = new(0, 0, 16);

    /// <summary>
    /// Cube 31 is column 1 of row 1, at (-13.5, 0.5, 4.2); dividing as floats would slant the rows.
    /// </summary>
    public static Vector3 Cube(int i) => new(-14.5f + (i % 30), 0.5f, 2 + (i / 30) * 2.2f);
    public static Vector3 Sphere(int i) => new(-12 + (i % 25), 1.5f, 26 + (i / 25) * 3f);
    public static Vector3 Cylinder(int i) => new(-16 + (i % 20) * 1.7f, 1f, 34 + (i / 20) * 3f);
    /// <summary>
    /// Five to a row, so the last label, 39, lands at (1020, 216).
    /// </summary>
    public static Vector2 Label(int i) => new(20 + (i % 5) * 250, 20 + (i / 5) * 28);

    /// <summary>
    /// Built once, so drawing labels formats no strings per frame.
    /// </summary>
    public static readonly string[] LabelTexts = MakeLabels();

    static string[] MakeLabels()
    {
        var t = new string[Labels];
        for (int i = 0; i < Labels; i++) t[i] = $"Label {i + 1}: score {1000 + i * 37}";
        return t;
    }

    static readonly Color[] Palette =
    {
        Color.RGB(244, 140, 52), Color.RGB(52, 166, 178), Color.RGB(222, 66, 84), Color.RGB(250, 204, 64),
        Color.RGB(140, 104, 210), Color.RGB(64, 116, 232), Color.RGB(96, 190, 110),
    };

    /// <summary>
    /// Index 7 wraps to the first colour; a negative index throws.
    /// </summary>
    public static Color ColorOf(int i) => Palette[i % Palette.Length];
}
