using Engine.Rendering;
using Engine.UI;

namespace Game.World;

/// <summary>
/// The minimap in the corner of the gameplay screen: the streets around the player turned so that the camera's
/// heading points up, the player as an arrow in the middle, the next path marker as a pulsing dot and the goal
/// as a flag. A marker or goal beyond the edge is pinned to the rim in its direction, so the way is always shown.
/// The map is centred on the <see cref="Minmap"/> object, which follows the selected character.
/// </summary>
public class MinimapView : Graphic
{
    public Minmap follower;
    public MinimapData data;
    public Transform heading;
    public Color frame = new(1f, 1f, 1f, 0.95f);
    public Color marker = Color.Hex("#3CF2FF");
    public Color goal = Color.Hex("#FFD23F");
    public Color playerColor = Color.Hex("#FF5C6A");
    /// <summary>Seconds between updates of what the map shows.</summary>
    public float refresh = 0.1f;

    // What the map shows, taken at most every refresh: the picture is drawn from this, not from the live objects.
    Vector3 _centre;
    float _yaw, _face;
    int _next = -2;
    float _nextUpdate;

    public override void Awake()
    {
        base.Awake();
        raycastTarget = false;
    }

    // The level content arrives while the scene comes to life, before anyone's first frame.
    public override void Start()
    {
        if (data == null) data = FindObjectOfType<MinimapData>();
    }

    // The picture depends on where the map is centred, how it is turned and which marker is next, to the pixel.
    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs args)
    {
        look.Cover(args.rect, 8f * args.scale);
        if (data == null) { look.Add(0); return; }
        float k = MathF.Min(args.rect.width, args.rect.height) * 0.5f / MathF.Max(1f, data.viewRadius);
        int next = NextIndex();
        // A new marker to head for is shown at once; movement is taken in at the refresh rate.
        if (next != _next || Time.unscaledTime >= _nextUpdate)
        {
            _nextUpdate = Time.unscaledTime + refresh;
            _next = next;
            _centre = follower != null ? follower.transform.position : Vector3.zero;
            _yaw = heading != null ? heading.eulerAngles.y : 0f;
            var who = follower != null ? follower.followed ?? follower.currentPlayer : null;
            _face = who != null ? who.eulerAngles.y : 0f;
        }
        look.Add((int)MathF.Round(_centre.x * k));
        look.Add((int)MathF.Round(_centre.z * k));
        look.Add((int)MathF.Round(_yaw / 2f));
        look.Add((int)MathF.Round(_face / 4f));
        look.Add(_next);
    }

    int NextIndex()
    {
        for (int i = 0; i < data.markers.Length; i++)
            if (data.markers[i] != null && data.markers[i].gameObject.activeInHierarchy) return i;
        return -1;
    }

    public override void Draw(IGraphics g, in GraphicDrawArgs args)
    {
        var r = args.rect;
        float a = args.alpha, scale = args.scale;
        float corner = 18f * args.scale;
        g.FillRoundedRect(new Rect(r.x - 5 * args.scale, r.y - 5 * args.scale, r.width + 10 * args.scale, r.height + 10 * args.scale), corner + 4, Fade(frame, a));
        var d = data;
        if (d == null) { g.FillRoundedRect(r, corner, Fade(new Color(0.1f, 0.12f, 0.2f, 0.9f), a)); return; }
        g.FillRoundedRect(r, corner, a >= 1f ? OverFrame(d.ground) : Fade(d.ground, a));

        Vector3 centre = _centre;
        float yaw = _yaw * Mathf.Deg2Rad;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        var mid = r.center;
        float half = MathF.Min(r.width, r.height) * 0.5f;
        float k = half / MathF.Max(1f, d.viewRadius);

        g.BeginClip(r);
        float sw = MathF.Max(2f, d.streetWidth * k);
        for (int i = 0; i < d.streets.Length; i++)
        {
            var s = d.streets[i];
            g.DrawLine(ToMap(s.x0, s.z0), ToMap(s.x1, s.z1), sw, Fade(d.street, a));
        }
        g.EndClip();

        // The next marker still to reach, and the goal.
        Transform next = _next >= 0 && _next < d.markers.Length ? d.markers[_next] : null;
        Transform goalT = d.markers.Length > 0 ? d.markers[^1] : null;
        if (goalT != null && goalT != next) Flag(g, Pin(goalT.position), args.scale, a);
        if (next != null)
        {
            var p = Pin(next.position);
            if (next == goalT) Flag(g, p, args.scale, a);
            else
            {
                g.FillCircle(p, 10f * args.scale, Fade(marker.WithAlpha(0.35f), a));
                g.FillCircle(p, 6f * args.scale, Fade(marker, a));
            }
        }

        // The player: an arrow pointing where the character faces, relative to the camera's heading.
        float face = _face * Mathf.Deg2Rad - yaw;
        var f = new Vector2(MathF.Sin(face), -MathF.Cos(face));
        var side = new Vector2(-f.y, f.x);
        float s9 = 11f * args.scale;
        g.FillCircle(mid, s9 * 0.95f, Fade(Color.white, a));
        g.FillTriangle(mid + f * s9, mid - f * (s9 * 0.6f) + side * (s9 * 0.7f), mid - f * (s9 * 0.6f) - side * (s9 * 0.7f), Fade(playerColor, a));

        Vector2 ToMap(float x, float z)
        {
            float dx = x - centre.x, dz = z - centre.z;
            float rx = dx * cos - dz * sin, rz = dx * sin + dz * cos;
            return new Vector2(mid.x + rx * k, mid.y - rz * k);
        }

        Vector2 Pin(Vector3 w)
        {
            var p = ToMap(w.x, w.z);
            var off = p - mid;
            float lim = half - 12f * scale;
            float m = MathF.Max(MathF.Abs(off.x), MathF.Abs(off.y));
            return m > lim ? mid + off * (lim / m) : p;
        }
    }

    void Flag(IGraphics g, Vector2 p, float scale, float a)
    {
        g.DrawLine(p + new Vector2(0, 8 * scale), p + new Vector2(0, -12 * scale), 3f * scale, Fade(Color.white, a));
        g.FillTriangle(p + new Vector2(0, -12 * scale), p + new Vector2(13 * scale, -7 * scale), p + new Vector2(0, -2 * scale), Fade(goal, a));
        g.FillCircle(p + new Vector2(0, 8 * scale), 3.5f * scale, Fade(goal, a));
    }

    static Color Fade(Color c, float a) => c.WithAlpha(c.a * a);

    /// <summary>
    /// The ground as it shows over the frame under it, in one colour: where the two leave less than a hundredth of the
    /// street scene showing through, opaque, so the map's middle goes up as a plain copy instead of a blend.
    /// </summary>
    Color OverFrame(Color ground)
    {
        float alpha = ground.a + frame.a * (1f - ground.a);
        if (alpha < 0.99f || alpha <= 0f) return ground;
        float k = frame.a * (1f - ground.a);
        return new Color((ground.r * ground.a + frame.r * k) / alpha, (ground.g * ground.a + frame.g * k) / alpha, (ground.b * ground.a + frame.b * k) / alpha, 1f);
    }
}
