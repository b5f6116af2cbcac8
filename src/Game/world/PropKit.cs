namespace Game.World;

/// <summary>Street furniture and small scenery, each a handful of low-poly parts added to a scenery builder.</summary>
public static class PropKit
{
    static Color32 C(string hex) => Color.Hex(hex);

    /// <summary>A street lamp on the pavement with its arm reaching over the road along <paramref name="towardRoad"/>.</summary>
    public static void StreetLamp(SceneryBuilder sb, Vector3 foot, Vector3 towardRoad, TownStyle st)
    {
        var d = new Vector3(towardRoad.x, 0, towardRoad.z).normalized;
        float yaw = MathF.Atan2(d.x, d.z) * Mathf.Rad2Deg;
        sb.Block(foot.x, foot.z, foot.y, new Vector3(0.45f, 0.5f, 0.45f), st.pole);
        // The pole's top is under the arm: no cap.
        sb.Cylinder(foot + Vector3.up * 0.5f, 0.1f, 5.4f, st.pole, 5, caps: false);
        var armMid = foot + Vector3.up * 5.8f + d * 0.8f;
        // The arm's ends are inside the pole and the head.
        sb.Box(armMid, new Vector3(0.12f, 0.12f, 1.7f), st.pole, yaw, hidden: BoxSides.Back | BoxSides.Front);
        var head = foot + Vector3.up * 5.7f + d * 1.55f;
        sb.Box(head + Vector3.up * 0.08f, new Vector3(0.5f, 0.14f, 0.75f), st.pole, yaw);
        sb.Emissive = st.night;
        bool clutter = sb.Clutter;
        sb.Clutter = true;
        sb.Box(head - Vector3.up * 0.04f, new Vector3(0.38f, 0.1f, 0.6f), st.night ? st.lampGlow : st.lampHead, yaw);
        sb.Clutter = clutter;
        sb.Emissive = false;
        if (st.night)
        {
            // The pool of light on the ground stays in the lit layer so the fog still swallows distant ones; it
            // fades from bright under the lamp to a faint rim.
            var pool = head; pool.y = 0.035f;
            sb.Disc(pool, 3.2f, Color32Lerp(st.asphalt, st.lampGlow, 0.46f), Color32Lerp(st.asphalt, st.lampGlow, 0.2f), 10);
        }
        sb.Solid(foot + Vector3.up * 3f, new Vector3(0.45f, 6f, 0.45f));
    }

    /// <summary>A street tree: trunk and two faceted crowns.</summary>
    public static void Tree(SceneryBuilder sb, Vector3 foot, TownStyle st, System.Random rng, float scale = 1f)
    {
        float h = (2.0f + (float)rng.NextDouble() * 0.8f) * scale;
        bool fine = sb.Fine, clutter = sb.Clutter;
        // The low planter round the foot is small detail; the trunk's top is inside the crown.
        bool detail = sb.Detail;
        sb.Detail = true;
        sb.Block(foot.x, foot.z, foot.y, new Vector3(1.3f, 0.12f, 1.3f), SceneryBuilder.Shade(st.kerb, 0.9f), 0, 0.05f);
        sb.Detail = detail;
        sb.Fine = true;
        sb.Cylinder(foot, 0.17f * scale, h + 0.6f, st.trunk, 5, caps: false);
        sb.Fine = fine;
        var leaf = TownStyle.Pick(rng, st.leaves);
        float r = (1.5f + (float)rng.NextDouble() * 0.5f) * scale;
        sb.Clutter = true;
        sb.Blob(foot + Vector3.up * (h + r * 0.7f), new Vector3(r, r * 1.05f, r), leaf, 3, 6);
        sb.Clutter = clutter;
        sb.Shadow(foot, r * 1.15f);
        sb.Solid(foot + Vector3.up * 1.5f, new Vector3(0.5f, 3f, 0.5f));
    }

    /// <summary>A palm: a leaning trunk in three pieces and drooping fronds.</summary>
    public static void Palm(SceneryBuilder sb, Vector3 foot, TownStyle st, System.Random rng)
    {
        float lean = (float)rng.NextDouble() * 360f;
        var dir = Quaternion.Euler(0, lean, 0) * Vector3.forward;
        bool clutter = sb.Clutter;
        sb.Clutter = true;
        Vector3 p = foot;
        for (int k = 0; k < 2; k++)
        {
            float r = 0.24f - k * 0.05f;
            sb.Cylinder(p, r, 3.3f, SceneryBuilder.Shade(st.trunk, 1f - k * 0.08f), 5, r - 0.04f, caps: false);
            p += Vector3.up * 3.2f + dir * (0.3f + k * 0.3f);
        }
        var leaf = TownStyle.Pick(rng, st.leaves);
        for (int f = 0; f < 6; f++)
        {
            var fd = Quaternion.Euler(0, f * 60f + lean, 0) * Vector3.forward;
            sb.Frond(p, p + fd * 2.8f + Vector3.down * 1.1f, 0.85f, f % 2 == 0 ? leaf : SceneryBuilder.Shade(leaf, 1.15f));
        }
        sb.Clutter = clutter;
        // Under the fronds, which lean with the trunk.
        var top = p; top.y = foot.y;
        sb.Shadow(top, 2.6f, 0.42f);
        sb.Solid(foot + Vector3.up * 1.5f, new Vector3(0.6f, 3f, 0.6f));
    }

    /// <summary>A saguaro cactus with one or two arms.</summary>
    public static void Cactus(SceneryBuilder sb, Vector3 foot, System.Random rng)
    {
        var green = C(rng.Next(2) == 0 ? "#5E8C3A" : "#6E9A45");
        float h = 2.4f + (float)rng.NextDouble() * 1.4f;
        bool clutter = sb.Clutter;
        sb.Clutter = true;
        sb.Cylinder(foot, 0.32f, h, green, 7, 0.26f);
        int arms = 1 + rng.Next(2);
        for (int a = 0; a < arms; a++)
        {
            float side = a == 0 ? 1 : -1;
            float ay = h * (0.4f + 0.15f * a);
            var root = foot + new Vector3(side * 0.55f, ay, 0);
            // The elbow's ends are inside the stem and the arm.
            sb.Box(root, new Vector3(0.7f, 0.36f, 0.36f), green, hidden: BoxSides.Left | BoxSides.Right);
            sb.Cylinder(root + new Vector3(side * 0.25f, 0, 0), 0.2f, 0.9f + (float)rng.NextDouble() * 0.5f, green, 6, 0.16f);
        }
        sb.Clutter = clutter;
        sb.Solid(foot + Vector3.up * h * 0.5f, new Vector3(0.7f, h, 0.7f));
    }

    /// <summary>A rock: a squashed faceted blob, solid where it is big enough to stand in the way.</summary>
    public static void Rock(SceneryBuilder sb, Vector3 at, float size, Color32 color, bool solid = true)
    {
        bool was = sb.Detail;
        sb.Detail = true;
        // Its lowest facets are under the ground.
        sb.Blob(at + Vector3.up * size * 0.25f, new Vector3(size, size * 0.6f, size * 0.85f), color, 3, 6, underside: false);
        sb.Detail = was;
        if (solid && size > 0.8f) sb.Solid(at + Vector3.up * size * 0.3f, new Vector3(size * 1.5f, size * 0.6f, size * 1.3f));
    }

    /// <summary>A parked car, nose along yaw; solid.</summary>
    public static void ParkedCar(SceneryBuilder sb, Vector3 at, float yaw, Color32 paint, TownStyle st, bool wheels = true, bool solid = true)
    {
        var rot = Quaternion.Euler(0, yaw, 0);
        var dark = C("#1C1D22");
        sb.Box(at + Vector3.up * 0.62f, new Vector3(1.8f, 0.7f, 4.2f), paint, yaw, false, 0.25f);
        sb.Box(at + rot * new Vector3(0, 1.22f, -0.25f), new Vector3(1.6f, 0.55f, 2.1f), SceneryBuilder.Shade(paint, 0.92f), yaw, false, 0f);
        // Glass on the cabin's four sides, slightly proud of it.
        var glass = st.night ? C("#20263A") : C("#2E3F55");
        sb.Box(at + rot * new Vector3(0, 1.24f, -0.25f), new Vector3(1.64f, 0.38f, 1.7f), glass, yaw, false, 0f, withTop: false);
        // A wheel pair per axle: the middle is under the body, the tyres show either side.
        if (wheels)
            for (int wz = -1; wz <= 1; wz += 2)
                sb.Box(at + rot * new Vector3(0, 0.34f, wz * 1.35f), new Vector3(1.9f, 0.62f, 0.62f), dark, yaw, false, 0f);
        sb.Emissive = st.night;
        var head = st.night ? C("#FFF6D8") : C("#F2F2EA");
        var tail = st.night ? C("#FF2E3A") : C("#B3202B");
        // The lamps are flat on the nose and the tail: seen only from in front or behind.
        var nose = rot * Vector3.forward;
        bool small = sb.Clutter;
        sb.Clutter = true;
        for (int s = -1; s <= 1; s += 2)
        {
            sb.Panel(at + rot * new Vector3(s * 0.6f, 0.72f, 2.12f), 0.34f, 0.16f, nose, head);
            sb.Panel(at + rot * new Vector3(s * 0.6f, 0.78f, -2.12f), 0.34f, 0.14f, -nose, tail);
        }
        sb.Clutter = small;
        sb.Emissive = false;
        if (solid) sb.Solid(at + Vector3.up * 0.8f, new Vector3(1.8f, 1.6f, 4.2f), yaw);
    }

    public static void Bench(SceneryBuilder sb, Vector3 at, float yaw, TownStyle st)
    {
        var rot = Quaternion.Euler(0, yaw, 0);
        var wood = st.desert ? C("#8B5E3C") : C("#9C6B3F");
        sb.Box(at + Vector3.up * 0.45f, new Vector3(1.8f, 0.08f, 0.5f), wood, yaw, false, 0f);
        sb.Box(at + rot * new Vector3(0, 0.8f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), wood, yaw, false, 0f);
        for (int s = -1; s <= 1; s += 2)
            sb.Box(at + rot * new Vector3(s * 0.75f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f), st.pole, yaw, false, 0f);
    }

    public static void Hydrant(SceneryBuilder sb, Vector3 at)
    {
        var red = C("#D63A2F");
        sb.Cylinder(at, 0.16f, 0.6f, red, 6, caps: false);
        sb.Blob(at + Vector3.up * 0.62f, new Vector3(0.17f, 0.12f, 0.17f), red, 2, 6);
        sb.Box(at + Vector3.up * 0.4f, new Vector3(0.5f, 0.1f, 0.1f), SceneryBuilder.Shade(red, 0.8f));
    }

    public static void Bin(SceneryBuilder sb, Vector3 at, TownStyle st)
    {
        var green = st.desert ? C("#6F5A44") : C("#2F6B4F");
        sb.Cylinder(at, 0.3f, 0.85f, green, 7);
        sb.Cylinder(at + Vector3.up * 0.85f, 0.33f, 0.07f, SceneryBuilder.Shade(green, 0.8f), 7);
    }

    /// <summary>A traffic light on a corner, facing the intersection diagonal.</summary>
    public static void TrafficLight(SceneryBuilder sb, Vector3 foot, float yaw, TownStyle st, int phase)
    {
        var rot = Quaternion.Euler(0, yaw, 0);
        sb.Cylinder(foot, 0.1f, 4.2f, st.pole, 6);
        var head = foot + Vector3.up * 3.6f + rot * new Vector3(0, 0, 0.05f);
        sb.Box(head, new Vector3(0.42f, 1.15f, 0.32f), C("#23252B"), yaw, false, 0f);
        Color32[] lamps = { C("#FF3B30"), C("#FFCC00"), C("#34C759") };
        // Flat lamps on the housing's face, the lit one among the clutter a far cell leaves out.
        bool clutter = sb.Clutter;
        for (int k = 0; k < 3; k++)
        {
            bool on = k == phase;
            sb.Emissive = on;
            sb.Clutter = on || clutter;
            var col = on ? lamps[k] : SceneryBuilder.Shade(lamps[k], 0.3f);
            sb.Panel(head + rot * new Vector3(0, 0.34f - k * 0.34f, 0.17f), 0.24f, 0.24f, rot * Vector3.forward, col);
        }
        sb.Emissive = false;
        sb.Clutter = clutter;
    }

    /// <summary>A bus shelter: roof, two posts and a glazed back wall.</summary>
    public static void BusStop(SceneryBuilder sb, Vector3 at, float yaw, TownStyle st)
    {
        var rot = Quaternion.Euler(0, yaw, 0);
        sb.Box(at + Vector3.up * 2.5f, new Vector3(3.2f, 0.12f, 1.5f), st.pole, yaw, false, 0f);
        for (int s = -1; s <= 1; s += 2)
            sb.Box(at + rot * new Vector3(s * 1.5f, 1.25f, -0.6f), new Vector3(0.1f, 2.5f, 0.1f), st.pole, yaw, false, 0f);
        sb.Box(at + rot * new Vector3(0, 1.3f, -0.62f), new Vector3(2.9f, 1.9f, 0.05f), st.night ? C("#2C3550") : C("#9CC3DA"), yaw, false, 0f);
        sb.Emissive = st.night;
        sb.Box(at + rot * new Vector3(1.0f, 1.35f, -0.58f), new Vector3(0.8f, 1.3f, 0.03f), TownStyle.Pick(new System.Random(7), st.signs), yaw, false, 0f);
        sb.Emissive = false;
        Bench(sb, at + rot * new Vector3(-0.4f, 0, -0.2f), yaw, st);
        sb.Solid(at + rot * new Vector3(0, 1.25f, -0.62f), new Vector3(3.2f, 2.5f, 0.3f), yaw);
    }

    /// <summary>A wooden barrel or a crate (desert town clutter).</summary>
    public static void Barrel(SceneryBuilder sb, Vector3 at)
    {
        sb.Cylinder(at, 0.38f, 1.0f, C("#8A5A32"), 8, 0.34f);
        sb.Cylinder(at + Vector3.up * 0.3f, 0.4f, 0.06f, C("#4A3A2C"), 8, 0.4f, false);
        sb.Cylinder(at + Vector3.up * 0.7f, 0.39f, 0.06f, C("#4A3A2C"), 8, 0.39f, false);
    }

    public static void Crate(SceneryBuilder sb, Vector3 at, float size, float yaw)
    {
        sb.Box(at + Vector3.up * size * 0.5f, Vector3.one * size, C("#B08552"), yaw, false, 0.1f);
        // The band's top is inside the crate.
        sb.Box(at + Vector3.up * size * 0.5f, new Vector3(size * 1.02f, size * 0.16f, size * 1.02f), C("#7A5A36"), yaw, false, 0f, withTop: false);
    }

    /// <summary>A water tower on four legs (desert skyline).</summary>
    public static void WaterTower(SceneryBuilder sb, Vector3 foot, TownStyle st)
    {
        var wood = C("#7A5638");
        for (int lx = -1; lx <= 1; lx += 2)
            for (int lz = -1; lz <= 1; lz += 2)
                sb.Box(foot + new Vector3(lx * 1.3f, 3.5f, lz * 1.3f), new Vector3(0.22f, 7f, 0.22f), wood);
        sb.Cylinder(foot + Vector3.up * 7f, 2.1f, 3.2f, C("#9A6B44"), 10);
        sb.Cone(foot + Vector3.up * 10.2f, 2.3f, 1.4f, C("#6B4A30"), 10);
        sb.Solid(foot + Vector3.up * 5f, new Vector3(3f, 10f, 3f));
    }

    /// <summary>A planter with a clipped bush (plazas, the mall, the house).</summary>
    public static void Planter(SceneryBuilder sb, Vector3 at, Color32 box, Color32 leaf, float size = 1.2f)
    {
        sb.Block(at.x, at.z, at.y, new Vector3(size, 0.6f, size), box);
        sb.Blob(at + Vector3.up * (0.6f + size * 0.35f), new Vector3(size * 0.55f, size * 0.45f, size * 0.55f), leaf, 3, 7);
        sb.Solid(at + Vector3.up * 0.5f, new Vector3(size, 1f, size));
    }

    public static Color32 Color32Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), 255);
}
