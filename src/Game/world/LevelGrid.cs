namespace Game.World;

/// <summary>
/// The street plan of a town level: street lines every <see cref="Pitch"/> metres along x (lines i = 0 … cols)
/// and along z (lines j = 0 … rows), crossing at intersections; between them the raised blocks with their
/// buildings. Grid coordinates (i, j) are street-line units: (1, 2) is an intersection, (1, 2.5) the middle of
/// the street x-line 1 between z-lines 2 and 3. One ring of edge blocks closes the town on every side.
/// </summary>
public sealed class LevelGrid
{
    /// <summary>Metres from one street line to the next.</summary>
    public const float Pitch = 44f;
    /// <summary>Half the width of the carriageway (two lanes and parking bays).</summary>
    public const float RoadHalf = 5f;
    /// <summary>Width of the pavement band along the edge of every block.</summary>
    public const float Sidewalk = 3f;
    /// <summary>Height of the raised blocks (kerb height).</summary>
    public const float Kerb = 0.18f;
    /// <summary>Centre of a traffic lane, measured from the street line.</summary>
    public const float LaneOffset = 1.9f;

    public int Cols { get; }
    public int Rows { get; }

    public LevelGrid(int cols, int rows)
    {
        if (cols < 1 || rows < 1 || cols > 12 || rows > 12)
            throw new ArgumentOutOfRangeException(nameof(cols), $"A town has 1 to 12 blocks each way, not {cols} x {rows}.");
        Cols = cols;
        Rows = rows;
    }

    /// <summary>World position of grid coordinates, on the road surface.</summary>
    public static Vector3 World(float i, float j) => new(i * Pitch, 0f, j * Pitch);

    /// <summary>World-space rectangle of a block (its kerb edges): blocks run from -1 to cols (rows) with the edge ring.</summary>
    public static (float x0, float z0, float x1, float z1) BlockRect(int bi, int bj)
        => (bi * Pitch + RoadHalf, bj * Pitch + RoadHalf, (bi + 1) * Pitch - RoadHalf, (bj + 1) * Pitch - RoadHalf);

    /// <summary>Whether a block lies inside the street grid (not in the closing ring).</summary>
    public bool IsInner(int bi, int bj) => bi >= 0 && bj >= 0 && bi < Cols && bj < Rows;

    /// <summary>The rectangle the player can walk in: the street grid and a little of the edge ring.</summary>
    public (float x0, float z0, float x1, float z1) PlayArea
        => (-RoadHalf - 2f, -RoadHalf - 2f, Cols * Pitch + RoadHalf + 2f, Rows * Pitch + RoadHalf + 2f);

    /// <summary>
    /// Whether the point lies on a street of the grid (the carriageway, not a block): a straight walk between two
    /// such points along one street line never meets a building.
    /// </summary>
    public bool OnStreet(float i, float j)
    {
        const float eps = 1e-4f;
        bool onX = MathF.Abs(i - MathF.Round(i)) < eps && MathF.Round(i) >= 0 && MathF.Round(i) <= Cols && j >= -eps && j <= Rows + eps;
        bool onZ = MathF.Abs(j - MathF.Round(j)) < eps && MathF.Round(j) >= 0 && MathF.Round(j) <= Rows && i >= -eps && i <= Cols + eps;
        return onX || onZ;
    }

    /// <summary>Whether a straight leg between two grid points runs along one street line.</summary>
    public bool StraightStreetLeg(Vector2 a, Vector2 b)
    {
        if (!OnStreet(a.x, a.y) || !OnStreet(b.x, b.y)) return false;
        const float eps = 1e-4f;
        bool sameI = MathF.Abs(a.x - b.x) < eps && MathF.Abs(a.x - MathF.Round(a.x)) < eps;
        bool sameJ = MathF.Abs(a.y - b.y) < eps && MathF.Abs(a.y - MathF.Round(a.y)) < eps;
        return sameI || sameJ;
    }
}
