using PathFollowing;

namespace Game.World;

/// <summary>
/// Traffic for a level: for each loop of the layout a closed path on the right-hand lane and its vehicles, each a
/// kinematic body moved by a path mover and driven by <see cref="VehicleOnPath"/>, with a look-ahead trigger in
/// front, a solid body and four spinning wheels. Vehicles that share a loop are path vehicles ("Vehicle"): they
/// queue behind each other and never jump. The last loop of a level with several carries general traffic
/// ("VehicleTraffic"), a taxi on its own round; a path vehicle it holds up for five seconds goes back to its start.
/// The first loop is led by a bus.
/// </summary>
public static class TrafficKit
{
    public const string PathVehicleTag = "Vehicle";
    public const string TrafficTag = "VehicleTraffic";

    static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    static Color32 C(string hex) => Color.Hex(hex);

    /// <summary>Corners of a loop moved onto the right-hand lane of the direction of travel.</summary>
    public static Vector3[] LanePoints(float[][] loop)
    {
        int n = loop.Length;
        var pts = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            var prev = LevelLayout.Point(loop[(k - 1 + n) % n]);
            var here = LevelLayout.Point(loop[k]);
            var next = LevelLayout.Point(loop[(k + 1) % n]);
            pts[k] = here + (Right(here - prev) + Right(next - here)) * LevelGrid.LaneOffset;
        }
        return pts;
    }

    /// <summary>The unit vector to the right of a heading on the ground (y up, z forward).</summary>
    static Vector3 Right(Vector3 d)
    {
        d.y = 0;
        d = d.normalized;
        return new Vector3(d.z, 0, -d.x);
    }

    public static void Build(Transform parent, LevelLayout layout, TownStyle st)
    {
        for (int t = 0; t < layout.traffic.Length; t++)
        {
            bool general = t == layout.traffic.Length - 1 && t > 0;
            Loop(parent, t, LanePoints(layout.traffic[t].path), layout.traffic[t].cars, st, general: general);
        }
    }

    /// <summary>A closed path through the lane points and its vehicles, spread evenly over its corners.</summary>
    public static PathManager Loop(Transform parent, int t, Vector3[] lane, int cars, TownStyle st, Func<int, Scenery> art = null, bool general = false)
    {
        {
            var pathGo = new GameObject($"TrafficPath{t + 1}");
            pathGo.transform.SetParent(parent, false);
            for (int k = 0; k < lane.Length; k++)
            {
                var wp = new GameObject($"Waypoint{k}");
                wp.transform.SetParent(pathGo.transform, false);
                wp.transform.position = lane[k];
            }
            var path = pathGo.AddComponent<PathManager>();
            path.closed = true;
            path.UseChildrenAsWaypoints();
            for (int c = 0; c < cars; c++)
            {
                bool bus = t == 0 && c == 0 && art == null;
                var paint = bus ? C("#F2B705") : general ? C("#FFC61A") : st.cars[(t * 3 + c) % st.cars.Length];
                int startPoint = c * lane.Length / cars;
                string kind = bus ? "Bus" : general ? "Taxi" : art != null ? "Cleaner" : "Car";
                Vehicle(pathGo.transform, path, startPoint, paint, bus, st, $"{kind}{t + 1}{(char)('A' + c)}", art?.Invoke(c), general ? TrafficTag : PathVehicleTag);
            }
            return path;
        }
    }

    static void Vehicle(Transform parent, PathManager path, int startPoint, Color32 paint, bool bus, TownStyle st, string name, Scenery custom, string tag)
    {
        float length = bus ? 8.5f : 4.2f, width = bus ? 2.3f : 1.8f, height = bus ? 2.9f : 1.6f;
        var root = new GameObject(name) { tag = tag, layer = LevelContent.TrafficLayer };
        root.transform.SetParent(parent, false);
        root.transform.position = path.waypoints[path.Wrap(startPoint)].position;
        BlobShadow.Under(root, width * 0.62f, length / width);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        // Look-ahead volume above the kerbs, in front of the bonnet.
        var look = root.AddComponent<BoxCollider>();
        look.isTrigger = true;
        look.size = new Vector3(1.5f, 1.2f, 2.6f);
        look.center = new Vector3(0f, 1.0f, length / 2 + 1.5f);

        var hull = new GameObject("Body") { tag = tag, layer = LevelContent.TrafficLayer };
        hull.transform.SetParent(root.transform, false);
        var box = hull.AddComponent<BoxCollider>();
        box.size = new Vector3(width, height, length);
        box.center = new Vector3(0f, height / 2, 0f);
        Physics.IgnoreCollision(look, box);

        (custom ?? (bus ? BusArt : CarArt(paint, st))).Instantiate(root.transform, "Art");
        var wheels = new Transform[4];
        float wx = width / 2 - 0.08f, wz = length / 2 - (bus ? 1.6f : 0.85f), r = bus ? 0.5f : 0.34f;
        for (int k = 0; k < 4; k++)
        {
            var w = new GameObject(WheelNames[k]);
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3((k % 2 == 0 ? -1 : 1) * wx, r, (k < 2 ? 1 : -1) * wz);
            var tyre = new GameObject("Tyre");
            tyre.transform.SetParent(w.transform, false);
            tyre.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
            tyre.transform.localScale = new Vector3(r * 2f, 1f, r * 2f);
            WheelArt.Instantiate(tyre.transform, "Art");
            var spin = w.AddComponent<Animator>();
            spin.mode = AnimatorMode.Spin;
            spin.axis = Vector3.right;
            spin.frequency = 1.4f;
            wheels[k] = w.transform;
        }

        var mover = root.AddComponent<PathMover>();
        mover.pathContainer = path;
        mover.startPoint = startPoint;
        mover.loopType = PathLoopType.Loop;
        mover.orientToPath = true;
        mover.turnSpeed = 150f;
        mover.lockHeight = true;
        var v = root.AddComponent<VehicleOnPath>();
        v.wheels = wheels;
    }

    static Scenery CarArt(Color32 paint, TownStyle st) => SceneryCache.Get($"art:car {paint.r},{paint.g},{paint.b} {st.night}", () =>
    {
        var sb = new SceneryBuilder("Car", 1000f);
        PropKit.ParkedCar(sb, Vector3.zero, 0f, paint, st, wheels: false, solid: false);
        return sb.Bake();
    });

    static Scenery BusArt => SceneryCache.Get("art:bus", () =>
    {
        var sb = new SceneryBuilder("Bus", 1000f);
        var yellow = C("#F2B705");
        sb.Box(new Vector3(0, 1.65f, 0), new Vector3(2.3f, 2.5f, 8.5f), yellow, 0, false, 0.2f);
        sb.Box(new Vector3(0, 0.55f, 0), new Vector3(2.32f, 0.3f, 8.52f), C("#2B2B30"), 0, false, 0f);
        for (int s = -1; s <= 1; s += 2)
            sb.Panel(new Vector3(s * 1.17f, 2.1f, 0.2f), 7.2f, 0.9f, new Vector3(s, 0, 0), C("#2E3F55"));
        sb.Panel(new Vector3(0, 2.0f, 4.26f), 2.0f, 1.2f, Vector3.forward, C("#2E3F55"));
        sb.Panel(new Vector3(0, 2.0f, -4.26f), 1.8f, 0.9f, Vector3.back, C("#2E3F55"));
        sb.Box(new Vector3(0, 2.95f, 0), new Vector3(2.1f, 0.12f, 8f), C("#D9A404"), 0, false, 0f);
        sb.Emissive = true;
        sb.Panel(new Vector3(0, 2.75f, 4.27f), 1.4f, 0.28f, Vector3.forward, C("#FF9F1C"));
        for (int s = -1; s <= 1; s += 2)
        {
            sb.Panel(new Vector3(s * 0.85f, 0.95f, 4.27f), 0.35f, 0.2f, Vector3.forward, C("#FFF6D8"));
            sb.Panel(new Vector3(s * 0.85f, 0.95f, -4.27f), 0.35f, 0.2f, Vector3.back, C("#FF2E3A"));
        }
        sb.Emissive = false;
        return sb.Bake();
    });

    /// <summary>A tyre of unit diameter and 0.26 width standing along y, with hub bars on both faces; the wheel object lays it on its side.</summary>
    static Scenery WheelArt => SceneryCache.Get("art:wheel", () =>
    {
        var sb = new SceneryBuilder("Wheel", 1000f);
        var dark = C("#1C1D22");
        var hub = C("#B8BEC6");
        sb.Cylinder(new Vector3(0, -0.13f, 0), 0.5f, 0.26f, dark, 10);
        sb.Box(new Vector3(0, -0.13f, 0), new Vector3(0.6f, 0.02f, 0.6f), dark, 0, true, 0f);
        foreach (float y in new[] { 0.135f, -0.135f })
        {
            sb.Box(new Vector3(0, y, 0), new Vector3(0.7f, 0.02f, 0.12f), hub, 0, true, 0f);
            sb.Box(new Vector3(0, y, 0), new Vector3(0.12f, 0.02f, 0.7f), hub, 0, true, 0f);
        }
        return sb.Bake();
    });
}
