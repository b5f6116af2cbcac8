namespace Game.World;

/// <summary>A street centre line on the minimap, from (x0, z0) to (x1, z1) on the ground.</summary>
public readonly record struct MapLine(float x0, float z0, float x1, float z1);

/// <summary>
/// What the minimap draws of a level, carried by its content: the street segments (pairs of ground points), the
/// path markers in order (the goal last) and the size of the area shown around the player.
/// </summary>
public class MinimapData : MonoBehaviour
{
    public MapLine[] streets = Array.Empty<MapLine>();
    public float streetWidth = LevelGrid.RoadHalf * 2f;
    /// <summary>The markers the player follows, in order; the last is the goal.</summary>
    public Transform[] markers = Array.Empty<Transform>();
    /// <summary>Metres from the centre of the map to its edge.</summary>
    public float viewRadius = 70f;
    public Color ground = new(0.16f, 0.22f, 0.18f, 0.92f);
    public Color street = new(0.62f, 0.66f, 0.72f, 1f);
}
