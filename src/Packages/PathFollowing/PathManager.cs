using Engine;

namespace PathFollowing;

/// <summary>A waypoint container: the path a mover follows, in waypoint order.</summary>
public class PathManager : MonoBehaviour
{
    public Transform[] waypoints = System.Array.Empty<Transform>();
    /// <summary>Closed paths lead from the last waypoint back to the first.</summary>
    public bool closed = true;

    public int Count => waypoints?.Length ?? 0;

    /// <summary>Collects the container's children as its waypoints, in sibling order.</summary>
    public void UseChildrenAsWaypoints()
    {
        waypoints = new Transform[transform.childCount];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = transform.GetChild(i);
    }

    public Vector3 PositionOf(int index) => waypoints[Wrap(index)].position;

    public int Wrap(int index)
    {
        int n = Count;
        return n == 0 ? 0 : ((index % n) + n) % n;
    }

    /// <summary>The path's length along its waypoints, the closing leg included when closed.</summary>
    public float Length
    {
        get
        {
            float len = 0;
            for (int i = 0; i + 1 < Count; i++) len += Vector3.Distance(PositionOf(i), PositionOf(i + 1));
            if (closed && Count > 1) len += Vector3.Distance(PositionOf(Count - 1), PositionOf(0));
            return len;
        }
    }
}
