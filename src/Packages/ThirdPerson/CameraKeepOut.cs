namespace ThirdPerson;

/// <summary>
/// An upright column a gameplay camera never stands inside (a marker's light, say): standing in one the player sees
/// only its inside. Active columns register themselves; the cameras push their position out sideways.
/// </summary>
public sealed class CameraKeepOut : MonoBehaviour
{
    public float radius = 0.6f;
    public float height = 7f;
    /// <summary>How far outside the column's surface a camera is put.</summary>
    public const float Margin = 0.3f;

    static readonly List<CameraKeepOut> _active = new();

    public override void OnEnable() { if (!_active.Contains(this)) _active.Add(this); }
    public override void OnDisable() => _active.Remove(this);
    public override void OnDestroy() => _active.Remove(this);

    /// <summary>Columns active now (for tests and QA).</summary>
    public static int ActiveCount => _active.Count;

    /// <summary>Whether a point lies inside a column, its margin included.</summary>
    public static bool Inside(Vector3 p)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Contains(p, Margin * 0.99f)) return true;
        return false;
    }

    /// <summary>Moves a camera position sideways out of every column it is in, away from the column's axis.</summary>
    public static Vector3 PushOut(Vector3 p)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c == null || !c.Contains(p, Margin)) continue;
            Vector3 axis = c.transform.position;
            Vector3 away = new(p.x - axis.x, 0f, p.z - axis.z);
            float len = away.magnitude;
            // Straight above the axis any side will do; take the one the column's object faces away from.
            Vector3 dir = len > 1e-4f ? away / len : -c.transform.forward;
            float r = c.radius + Margin;
            p = new Vector3(axis.x + dir.x * r, p.y, axis.z + dir.z * r);
        }
        return p;
    }

    bool Contains(Vector3 p, float margin)
    {
        if (!isActiveAndEnabled) return false;
        Vector3 axis = transform.position;
        if (p.y < axis.y - margin || p.y > axis.y + height + margin) return false;
        float dx = p.x - axis.x, dz = p.z - axis.z, r = radius + margin;
        return dx * dx + dz * dz < r * r;
    }

    /// <summary>Forgets every column (a fresh runtime).</summary>
    public static void ResetStatics() => _active.Clear();
}
