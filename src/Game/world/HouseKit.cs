namespace Game.World;

/// <summary>
/// The family house where the first levels of mode 1 begin (the template "Assets/House"): a two-storey house
/// with a porch, garage and driveway on a lawn, flower beds, a back garden, and a white picket fence whose gate
/// opens north onto the first street of the town. It fills block (0, -1), which those levels keep free. Also the
/// smaller neighbours' houses that line the same row.
/// </summary>
public static class HouseKit
{
    const float K = LevelGrid.Kerb;

    static Color32 C(string hex) => Color.Hex(hex);

    /// <summary>Where the player stands at the start of a house level: on the garden path before the porch, facing the gate.</summary>
    public static Vector3 Doorstep => new(22f, K, -14.5f);

    /// <summary>Where the player is put at the start: down the garden path from the doorstep, far enough out that
    /// the follow camera behind the robot clears the porch roof.</summary>
    public static Vector3 PlayerStart => new(22f, K, -11.5f);

    /// <summary>The middle of the garden gate in the front fence.</summary>
    public static Vector3 Gate => new(22f, K, -8.5f);

    public static Scenery Bake()
    {
        var sb = new SceneryBuilder("House", 24f);
        var st = TownStyle.For(WorldSetting.CityDay);
        var rng = new System.Random(4);
        var (bx0, bz0, bx1, bz1) = LevelGrid.BlockRect(0, -1);
        float x0 = bx0 + LevelGrid.Sidewalk, z0 = bz0 + LevelGrid.Sidewalk, x1 = bx1 - LevelGrid.Sidewalk, z1 = bz1 - LevelGrid.Sidewalk;
        float cx = (x0 + x1) / 2;

        // Lawn, path, driveway.
        sb.Decal(new Vector3(cx, K + 0.01f, (z0 + z1) / 2), x1 - x0, z1 - z0, C("#79B85A"));
        sb.Decal(new Vector3(cx, K + 0.02f, (Gate.z + Doorstep.z) / 2 - 0.5f), 1.8f, Doorstep.z - Gate.z + 1.5f, C("#C8BBA5"));
        for (float z = Gate.z - 0.9f; z > Doorstep.z - 1f; z -= 1.3f)
            sb.Decal(new Vector3(cx, K + 0.025f, z), 1.6f, 0.08f, C("#A89C88"));
        sb.Decal(new Vector3(31.5f, K + 0.02f, (-20f + bz1) / 2), 4.2f, bz1 - -20f, C("#9D9A94"));

        // The house: two storeys, white walls, a red roof.
        var wall = C("#F3EEE3");
        var trim = C("#FFFFFF");
        var roof = C("#B5483B");
        float hx0 = 15f, hx1 = 29f, hz0 = -28.5f, hz1 = -19.5f, hh = 6.4f;
        float hcx = (hx0 + hx1) / 2, hcz = (hz0 + hz1) / 2;
        sb.Block(hcx, hcz, K, new Vector3(hx1 - hx0, 0.4f, hz1 - hz0), C("#9A9186"), 0, 0f);
        sb.Block(hcx, hcz, K + 0.4f, new Vector3(hx1 - hx0, hh, hz1 - hz0), wall);
        sb.Block(hcx, hcz, K + 0.4f + 3.2f, new Vector3(hx1 - hx0 + 0.2f, 0.18f, hz1 - hz0 + 0.2f), trim, 0, 0f);
        sb.GableRoof(new Vector3(hcx, K + 0.4f + hh, hcz), hz1 - hz0, hx1 - hx0, 3.2f, roof, wall, 90f, 0.6f);
        // Chimney.
        sb.Block(hx0 + 2.2f, hcz + 1.5f, K + hh, new Vector3(1.0f, 4.2f, 1.0f), C("#9C5B45"), 0, 0.05f);
        // Windows with shutters on the front and back, the door in the middle of the front.
        foreach (int face in new[] { 1, -1 })
        {
            var n = face > 0 ? Vector3.forward : Vector3.back;
            float fz = face > 0 ? hz1 : hz0;
            for (int floor = 0; floor < 2; floor++)
                for (int k = 0; k < 4; k++)
                {
                    float wx = hx0 + 2f + k * 3.35f;
                    if (face > 0 && floor == 0 && (k == 1 || k == 2)) continue;
                    var at = new Vector3(wx, K + 0.4f + floor * 3.2f + 1.7f, fz + face * 0.03f);
                    sb.Panel(at, 1.5f, 1.6f, n, trim);
                    sb.Panel(at + n * 0.02f, 1.2f, 1.3f, n, C("#7FA7C9"));
                    sb.Panel(at + n * 0.02f + Vector3.right * 1.0f, 0.45f, 1.6f, n, C("#3F6E8C"));
                    sb.Panel(at + n * 0.02f - Vector3.right * 1.0f, 0.45f, 1.6f, n, C("#3F6E8C"));
                }
        }
        var front = new Vector3(hcx, K + 0.4f, hz1 + 0.03f);
        sb.Panel(front + Vector3.up * 1.15f, 1.5f, 2.4f, Vector3.forward, trim);
        sb.Panel(front + Vector3.up * 1.1f + Vector3.forward * 0.02f, 1.2f, 2.2f, Vector3.forward, C("#7A3B2E"));
        sb.Panel(front + Vector3.up * 2.7f + Vector3.forward * 0.02f, 1.2f, 0.5f, Vector3.forward, C("#A9C9E0"));
        // Porch: a deck, two posts and a small roof.
        sb.Block(hcx, hz1 + 1.2f, K, new Vector3(5.2f, 0.35f, 2.4f), C("#B59A7A"), 0, 0.1f);
        for (int s = -1; s <= 1; s += 2)
            sb.Block(hcx + s * 2.3f, hz1 + 2.1f, K + 0.35f, new Vector3(0.22f, 2.7f, 0.22f), trim, 0, 0f);
        sb.Ramp(new Vector3(hcx, K + 3.2f, hz1), new Vector3(hcx, K + 2.9f, hz1 + 2.6f), 5.6f, 0.14f, roof);
        // Garage with its door onto the driveway.
        sb.Block(31.5f, -24f, K, new Vector3(5.6f, 3.3f, 8f), wall);
        sb.GableRoof(new Vector3(31.5f, K + 3.3f, -24f), 5.6f, 8f, 1.4f, roof, wall, 0f, 0.4f);
        sb.Panel(new Vector3(31.5f, K + 1.35f, -19.97f), 4.0f, 2.6f, Vector3.forward, C("#E4DED2"));
        for (float y = 0.4f; y < 2.6f; y += 0.55f)
            sb.Panel(new Vector3(31.5f, K + y, -19.95f), 3.9f, 0.05f, Vector3.forward, C("#BDB6A8"));
        sb.Solid(new Vector3(hcx, K + 3.4f, hcz), new Vector3(hx1 - hx0, 6.8f, hz1 - hz0));
        sb.Solid(new Vector3(31.5f, K + 1.7f, -24f), new Vector3(5.6f, 3.4f, 8f));
        sb.Solid(new Vector3(hcx, K + 0.2f, hz1 + 1.2f), new Vector3(5.2f, 0.35f, 2.4f));

        // Flower beds along the front.
        Color32[] flowers = { C("#E84A5F"), C("#FFD23F"), C("#F78FB3"), C("#FFFFFF"), C("#9B5DE5") };
        foreach (float bx in new[] { hx0 + 2.5f, hx1 - 4.2f })
        {
            sb.Decal(new Vector3(bx + 0.8f, K + 0.03f, hz1 + 0.9f), 3.6f, 1.3f, C("#6B4A33"));
            for (int f = 0; f < 7; f++)
                sb.Blob(new Vector3(bx - 0.8f + f * 0.5f, K + 0.25f, hz1 + 0.7f + (f % 2) * 0.4f), new Vector3(0.25f, 0.22f, 0.25f), flowers[(f + (int)bx) % flowers.Length], 2, 5);
        }
        // Yard: trees, a hedge, a mailbox by the gate, a swing in the back garden.
        PropKit.Tree(sb, new Vector3(x0 + 2.5f, K, z1 - 3f), st, rng, 1.25f);
        PropKit.Tree(sb, new Vector3(x0 + 3f, K, z0 + 4f), st, rng, 1.1f);
        PropKit.Tree(sb, new Vector3(x1 - 2.5f, K, z0 + 3f), st, rng, 1.3f);
        for (float hz = z0 + 1f; hz < -22f; hz += 1.4f)
            sb.Blob(new Vector3(x1 - 0.9f, K + 0.6f, hz), new Vector3(0.8f, 0.7f, 0.8f), C("#4F8F3E"), 3, 6);
        sb.Block(Gate.x + 2.6f, Gate.z - 0.6f, K, new Vector3(0.12f, 1.1f, 0.12f), C("#6B4A33"), 0, 0f);
        sb.Block(Gate.x + 2.6f, Gate.z - 0.6f, K + 1.1f, new Vector3(0.35f, 0.35f, 0.6f), C("#2F5D8C"), 0, 0f);
        float swx = 17f, swz = z0 + 3.5f;
        for (int s = -1; s <= 1; s += 2)
        {
            sb.Ramp(new Vector3(swx + s * 1.6f, K, swz - 0.8f), new Vector3(swx + s * 1.6f, K + 2.6f, swz), 0.12f, 0.12f, C("#D94F3D"));
            sb.Ramp(new Vector3(swx + s * 1.6f, K, swz + 0.8f), new Vector3(swx + s * 1.6f, K + 2.6f, swz), 0.12f, 0.12f, C("#D94F3D"));
        }
        sb.Box(new Vector3(swx, K + 2.6f, swz), new Vector3(3.4f, 0.12f, 0.12f), C("#D94F3D"));
        sb.Box(new Vector3(swx, K + 0.6f, swz), new Vector3(0.8f, 0.08f, 0.4f), C("#6B4A33"));
        sb.Solid(new Vector3(swx, K + 1.3f, swz), new Vector3(3.6f, 2.6f, 1.8f));

        sb.Detail = true;
        Fence(sb, x0 + 0.3f, z0 + 0.3f, x1 - 0.3f, z1 - 0.3f, trim, new[] { (Gate.x - 1.6f, Gate.x + 1.6f), (29.3f, 33.7f) });
        sb.Detail = false;
        return sb.Bake();
    }

    /// <summary>A white picket fence round a rectangle, open on the north side where the gaps are.</summary>
    public static void Fence(SceneryBuilder sb, float x0, float z0, float x1, float z1, Color32 color, (float a, float b)[] northGaps)
    {
        bool InGap(float x) { foreach (var (a, b) in northGaps) if (x > a && x < b) return true; return false; }
        void Run(Vector3 from, Vector3 to, bool north)
        {
            var d = to - from;
            float len = d.magnitude;
            if (len < 0.5f) return;
            var dir = d / len;
            float yaw = MathF.Atan2(dir.x, dir.z) * Mathf.Rad2Deg;
            float start = 0;
            for (float t = 0; t <= len + 0.01f; t += 0.45f)
            {
                var p = from + dir * t;
                bool gap = north && InGap(p.x);
                if (!gap) sb.Block(p.x, p.z, K, new Vector3(0.09f, 1.0f, 0.09f), color, 0, 0.1f);
                bool end = t + 0.45f > len + 0.01f;
                bool nextGap = north && !end && InGap((from + dir * (t + 0.45f)).x);
                if (!gap && (nextGap || end))
                {
                    // A rail run ends here: two rails and one collider for it.
                    var a = from + dir * start; var b = p;
                    var mid = (a + b) / 2;
                    float l = (b - a).magnitude;
                    if (l > 0.1f)
                    {
                        sb.Box(new Vector3(mid.x, K + 0.75f, mid.z), new Vector3(0.05f, 0.08f, l), color, yaw, false, 0f);
                        sb.Box(new Vector3(mid.x, K + 0.35f, mid.z), new Vector3(0.05f, 0.08f, l), color, yaw, false, 0f);
                        sb.Solid(new Vector3(mid.x, K + 0.6f, mid.z), new Vector3(0.2f, 1.2f, l), yaw);
                    }
                }
                if (gap) start = t + 0.45f;
            }
        }
        Run(new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), true);
        Run(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), false);
        Run(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), false);
        Run(new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), false);
    }

    /// <summary>A neighbour's lot: lawn, a small gabled house facing the street to the north, a tree and a front fence.</summary>
    public static void SuburbLot(SceneryBuilder sb, float x0, float z0, float x1, float z1, TownStyle st, System.Random rng)
    {
        float cx = (x0 + x1) / 2;
        sb.Decal(new Vector3(cx, K + 0.015f, (z0 + z1) / 2), x1 - x0, z1 - z0, st.lotGrass);
        Color32[] walls = { C("#F2E6D0"), C("#DDE8F0"), C("#F5D7C4"), C("#E2EBD3") };
        Color32[] roofs = { C("#5C6B7A"), C("#8E4B3C"), C("#3F5F4A") };
        for (int h = 0; h < 2; h++)
        {
            float hx = x0 + (x1 - x0) * (h == 0 ? 0.28f : 0.72f), hz = (z0 + z1) / 2 - 2f;
            float w = 9f, d = 8f, height = rng.Next(2) == 0 ? 3.4f : 6.4f;
            var wall = walls[rng.Next(walls.Length)];
            sb.Block(hx, hz, K, new Vector3(w, height, d), wall);
            sb.GableRoof(new Vector3(hx, K + height, hz), w, d, 2.6f, roofs[rng.Next(roofs.Length)], wall, 90f, 0.5f);
            var front = new Vector3(hx, K, hz + d / 2 + 0.03f);
            sb.Panel(front + Vector3.up * 1.1f, 1.1f, 2.2f, Vector3.forward, C("#6E4A36"));
            for (int s = -1; s <= 1; s += 2)
            {
                sb.Panel(front + new Vector3(s * 2.6f, 1.7f, 0), 1.5f, 1.4f, Vector3.forward, C("#FFFFFF"));
                sb.Panel(front + new Vector3(s * 2.6f, 1.7f, 0.02f), 1.2f, 1.1f, Vector3.forward, C("#7FA7C9"));
            }
            sb.Solid(new Vector3(hx, K + height / 2, hz), new Vector3(w, height, d));
            PropKit.Tree(sb, new Vector3(hx + (h == 0 ? -4.5f : 4.5f), K, z1 - 3f), st, rng, 1.1f);
        }
        // The front fence with a gap before each house.
        sb.Detail = true;
        float fz = z1 - 0.3f;
        Fence(sb, x0 + 0.3f, fz - 0.01f, x1 - 0.3f, fz, C("#FFFFFF"),
            new[] { (x0 + (x1 - x0) * 0.28f - 1.2f, x0 + (x1 - x0) * 0.28f + 1.2f), (x0 + (x1 - x0) * 0.72f - 1.2f, x0 + (x1 - x0) * 0.72f + 1.2f) });
        sb.Detail = false;
    }
}
