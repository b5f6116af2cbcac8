namespace Game.World;

/// <summary>What a town scenery is made of: its street grid, its look, its random seed and the places to leave free.</summary>
public sealed class TownPlan
{
    public LevelGrid grid;
    public TownStyle style;
    public int seed;
    /// <summary>Blocks left empty for a set placed by another template (the house of the first levels).</summary>
    public HashSet<(int bi, int bj)> reserved = new();
    /// <summary>The closing row south of the grid holds family houses instead of offices.</summary>
    public bool suburbSouth;
    /// <summary>Circles (x, z, radius) on the ground where no parked car or pavement prop may stand.</summary>
    public List<Vector3> keepClear = new();

    public bool IsClear(float x, float z, float margin = 0f)
    {
        foreach (var c in keepClear)
        {
            float dx = x - c.x, dz = z - c.y, r = c.z + margin;
            if (dx * dx + dz * dz < r * r) return false;
        }
        return true;
    }
}
