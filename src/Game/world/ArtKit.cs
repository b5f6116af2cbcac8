namespace Game.World;

/// <summary>
/// The small pieces of level art that scripts sit on: path markers, the goal arch, the four hazard kinds, the
/// rocket launcher pad and the scaffold of the falling cut-scene. Each is baked once, around its own origin,
/// and instantiated under the object that carries its behaviour.
/// </summary>
public static class ArtKit
{
    static Color32 C(string hex) => Color.Hex(hex);

    static Scenery Cached(string key, Action<SceneryBuilder> build)
        => SceneryCache.Get("art:" + key, () =>
        {
            var sb = new SceneryBuilder(key, 1000f);
            build(sb);
            return sb.Bake();
        });

    /// <summary>A glowing ring on the ground with a column of light and a floating chevron: "go here next".</summary>
    public static Scenery Marker => Cached("Marker", sb =>
    {
        var glow = C("#3CF2FF");
        sb.Emissive = true;
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.PI * 2 / 16;
            var p = new Vector3(MathF.Cos(a) * 2.2f, 0.06f, MathF.Sin(a) * 2.2f);
            sb.Box(p, new Vector3(0.7f, 0.08f, 0.22f), glow, -a * Mathf.Rad2Deg + 90f, false, 0f);
        }
        // The beam is see-through, so a camera behind or inside it still shows the robot.
        sb.Cylinder(Vector3.up * 0.05f, MarkerBeamRadius, MarkerBeamHeight, C("#8FF8FF70"), 8, 0.3f, false);
        sb.Emissive = false;
        sb.Disc(Vector3.up * 0.045f, 2.0f, C("#1C6E86"), 16);
    });

    /// <summary>The marker's column of light, which cameras keep out of.</summary>
    public const float MarkerBeamRadius = 0.55f, MarkerBeamHeight = 7f;

    /// <summary>The launcher's firing zone: a dashed orange ring on the ground, the size of the area where FIRE shows.</summary>
    public static Scenery LauncherZone => Cached("LauncherZone", sb =>
    {
        var glow = C("#FF8A1F");
        sb.Emissive = true;
        for (int k = 0; k < 24; k++)
        {
            float a = k * MathF.PI * 2 / 24;
            var p = new Vector3(MathF.Cos(a) * LauncherZoneRadius, 0.05f, MathF.Sin(a) * LauncherZoneRadius);
            sb.Box(p, new Vector3(1.1f, 0.06f, 0.3f), glow, -a * Mathf.Rad2Deg + 90f, false, 0f);
        }
        sb.Emissive = false;
    });

    /// <summary>Metres from the launcher to the edge of its firing zone.</summary>
    public const float LauncherZoneRadius = 7.5f;

    /// <summary>The chevron that bobs above a marker (a child object of its own so it can spin).</summary>
    public static Scenery Chevron => Cached("Chevron", sb =>
    {
        sb.Emissive = true;
        var c = C("#FFE14D");
        sb.Box(new Vector3(-0.35f, 0, 0), new Vector3(0.25f, 0.25f, 1.1f), c, 45f, true, 0f);
        sb.Box(new Vector3(0.35f, 0, 0), new Vector3(0.25f, 0.25f, 1.1f), c, -45f, true, 0f);
        sb.Emissive = false;
    });

    /// <summary>The finish: a chequered arch over the street with flags.</summary>
    public static Scenery Goal => Cached("Goal", sb =>
    {
        var post = C("#F4F4F4");
        var red = C("#E63946");
        for (int s = -1; s <= 1; s += 2)
        {
            sb.Cylinder(new Vector3(s * 4.4f, 0, 0), 0.35f, 6f, post, 10);
            sb.Cylinder(new Vector3(s * 4.4f, 0, 0), 0.55f, 0.5f, red, 10);
            sb.Cylinder(new Vector3(s * 4.4f, 6f, 0), 0.05f, 1.6f, C("#444444"), 5);
            sb.Box(new Vector3(s * 4.4f + s * 0.5f, 7.2f, 0), new Vector3(1.0f, 0.6f, 0.04f), red, 0, false, 0f);
        }
        for (int k = 0; k < 18; k++)
            for (int r = 0; r < 2; r++)
            {
                var col = ((k + r) & 1) == 0 ? C("#111111") : C("#FFFFFF");
                sb.Box(new Vector3(-4.25f + k * 0.5f, 5.2f + r * 0.5f, 0), new Vector3(0.5f, 0.5f, 0.2f), col, 0, true, 0f);
            }
        sb.Emissive = true;
        for (int k = 0; k < 9; k++)
            sb.Box(new Vector3(-4f + k * 1f, 4.85f, 0), new Vector3(0.25f, 0.12f, 0.25f), C("#FFD23F"), 0, true, 0f);
        sb.Emissive = false;
        sb.Disc(Vector3.up * 0.05f, 3.4f, C("#FFD23F"), 16);
        sb.Disc(Vector3.up * 0.055f, 2.7f, C("#F2A900"), 16);
    });

    /// <summary>Hazard art by kind; every kind fills about 2 × 2 m and glows so it reads at a distance.</summary>
    public static Scenery Hazard(string kind) => kind switch
    {
        "fire" => Cached("Hazard fire", sb =>
        {
            // A burning wreck: a scorched car shell with flames out of it.
            sb.Box(new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.6f, 2.0f), C("#3A2E2A"));
            sb.Box(new Vector3(0, 0.95f, -0.1f), new Vector3(1.3f, 0.45f, 1.1f), C("#2A2220"));
            sb.Emissive = true;
            sb.Cone(new Vector3(0, 0.9f, 0.3f), 0.7f, 1.8f, C("#FF6A00"), 7);
            sb.Cone(new Vector3(0.35f, 0.9f, -0.3f), 0.5f, 1.4f, C("#FFB000"), 6);
            sb.Cone(new Vector3(-0.35f, 0.9f, -0.2f), 0.45f, 1.2f, C("#FF3D00"), 6);
            sb.Cone(new Vector3(0, 1.1f, 0.2f), 0.3f, 1.2f, C("#FFE680"), 5);
            sb.Emissive = false;
            sb.Disc(Vector3.up * 0.04f, 1.6f, C("#2B2420"), 10);
        }),
        "electric" => Cached("Hazard electric", sb =>
        {
            // A broken transformer box with a torn cable sparking on a wet patch.
            sb.Box(new Vector3(0, 0.8f, 0.2f), new Vector3(1.4f, 1.6f, 0.9f), C("#59626E"));
            sb.Box(new Vector3(0, 1.65f, 0.2f), new Vector3(1.5f, 0.1f, 1.0f), C("#3E444D"));
            sb.Panel(new Vector3(0, 1.0f, -0.26f), 0.6f, 0.5f, Vector3.back, C("#FFD23F"));
            sb.Disc(new Vector3(0, 0.04f, -0.4f), 1.5f, C("#2E4A66"), 12);
            sb.Emissive = true;
            sb.Box(new Vector3(0.2f, 0.1f, -0.6f), new Vector3(0.08f, 0.08f, 1.0f), C("#9DEBFF"), 30f, false, 0f);
            for (int k = 0; k < 5; k++)
                sb.Box(new Vector3(-0.6f + k * 0.3f, 0.3f + (k % 2) * 0.25f, -0.8f + (k % 3) * 0.2f), new Vector3(0.05f, 0.6f, 0.05f), C("#CFF6FF"), k * 37f, false, 0f);
            sb.Emissive = false;
        }),
        "toxic" => Cached("Hazard toxic", sb =>
        {
            // Leaking barrels in a glowing green pool.
            sb.Emissive = true;
            sb.Disc(Vector3.up * 0.04f, 1.7f, C("#5BFF3A"), 12);
            sb.Emissive = false;
            for (int k = 0; k < 3; k++)
            {
                var at = new Vector3(-0.55f + k * 0.55f, 0, (k % 2) * 0.5f - 0.2f);
                sb.Cylinder(at, 0.32f, 0.95f, C("#E0B42A"), 8);
                sb.Cylinder(at + Vector3.up * 0.4f, 0.33f, 0.14f, C("#1A1A1A"), 8, 0.33f, false);
            }
            sb.Box(new Vector3(0.7f, 0.3f, 0.6f), new Vector3(0.64f, 0.64f, 0.95f), C("#E0B42A"), 70f, false, 0f);
        }),
        "barrier" => Cached("Hazard barrier", sb =>
        {
            // Road works: an open trench behind striped barriers with blinking lamps.
            sb.Decal(Vector3.up * 0.03f, 1.8f, 1.8f, C("#1B1B1E"));
            sb.Box(new Vector3(0, 0.12f, 0), new Vector3(1.9f, 0.24f, 1.9f), C("#6E5B45"), 0, false, 0.3f);
            for (int s = -1; s <= 1; s += 2)
            {
                for (int k = 0; k < 5; k++)
                    sb.Box(new Vector3(-0.8f + k * 0.4f, 0.85f, s * 0.95f), new Vector3(0.4f, 0.3f, 0.08f), (k & 1) == 0 ? C("#E63946") : C("#FFFFFF"), 0, true, 0f);
                sb.Box(new Vector3(-0.9f, 0.45f, s * 0.95f), new Vector3(0.1f, 0.9f, 0.1f), C("#444444"), 0, false, 0f);
                sb.Box(new Vector3(0.9f, 0.45f, s * 0.95f), new Vector3(0.1f, 0.9f, 0.1f), C("#444444"), 0, false, 0f);
                sb.Emissive = true;
                sb.Blob(new Vector3(0.9f, 1.1f, s * 0.95f), new Vector3(0.12f, 0.12f, 0.12f), C("#FFB000"), 2, 5);
                sb.Emissive = false;
            }
        }),
        _ => throw new ArgumentException($"No art for hazard kind '{kind}'.", nameof(kind)),
    };

    /// <summary>The rocket launcher: a turret on a pad, its barrel pointing along +z.</summary>
    public static Scenery Launcher => Cached("Launcher", sb =>
    {
        sb.Block(0, 0, 0, new Vector3(2.4f, 0.3f, 2.4f), C("#4A505A"));
        sb.Cylinder(Vector3.up * 0.3f, 0.7f, 0.9f, C("#5E6B4F"), 10);
        sb.Box(new Vector3(0, 1.55f, 0.3f), new Vector3(0.9f, 0.7f, 2.2f), C("#6F7F5C"));
        sb.Box(new Vector3(0, 1.55f, 1.5f), new Vector3(0.7f, 0.5f, 0.2f), C("#2A2F25"));
        sb.Emissive = true;
        sb.Box(new Vector3(0, 1.95f, -0.4f), new Vector3(0.3f, 0.1f, 0.3f), C("#FF3B30"), 0, false, 0f);
        sb.Emissive = false;
        for (int s = -1; s <= 1; s += 2)
            sb.Box(new Vector3(s * 1.1f, 0.31f, 0), new Vector3(0.2f, 0.02f, 2.3f), C("#FFD23F"), 0, false, 0f);
    });

    /// <summary>A builder's scaffold 4 m high with a plank deck; the deck's front edge is along +z.</summary>
    public static Scenery Scaffold => Cached("Scaffold", sb =>
    {
        var pipe = C("#9AA3AD");
        var plank = C("#B58B57");
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                sb.Cylinder(new Vector3(x * 1.8f, 0, z * 1.4f), 0.07f, 5.2f, pipe, 5);
        for (int z = -1; z <= 1; z += 2)
        {
            sb.Box(new Vector3(0, 2f, z * 1.4f), new Vector3(3.7f, 0.08f, 0.08f), pipe, 0, true, 0f);
            sb.Box(new Vector3(0, 5.0f, z * 1.4f), new Vector3(3.7f, 0.08f, 0.08f), pipe, 0, true, 0f);
            sb.Ramp(new Vector3(-1.8f, 0.3f, z * 1.4f), new Vector3(1.8f, 3.9f, z * 1.4f), 0.08f, 0.08f, pipe);
        }
        sb.Box(new Vector3(0, 4.0f, 0), new Vector3(3.8f, 0.15f, 3.0f), plank, 0, true, 0.05f);
        sb.Box(new Vector3(0, 4.55f, -1.4f), new Vector3(3.7f, 0.08f, 0.08f), pipe, 0, false, 0f);
        sb.Panel(new Vector3(0, 1.6f, 1.45f), 2.6f, 0.6f, Vector3.forward, C("#FFD23F"));
        sb.Solid(new Vector3(0, 3.95f, 0), new Vector3(3.8f, 0.2f, 3.0f));
    });

    /// <summary>A rocket along +z: body, nose cone and four fins.</summary>
    public static Scenery Rocket => Cached("Rocket", sb =>
    {
        var white = C("#EDEDED");
        var red = C("#E63946");
        // The builder's posts stand along y; the rocket is laid along z by building it sideways.
        sb.Ramp(new Vector3(0, 0, -0.55f), new Vector3(0, 0, 0.45f), 0.22f, 0.22f, white);
        sb.Ramp(new Vector3(0, 0, 0.45f), new Vector3(0, 0, 0.7f), 0.14f, 0.14f, red);
        for (int k = 0; k < 4; k++)
        {
            var rot = Quaternion.Euler(0, 0, k * 90f);
            sb.Box(rot * new Vector3(0, 0.16f, -0.45f), k % 2 == 0 ? new Vector3(0.03f, 0.16f, 0.22f) : new Vector3(0.16f, 0.03f, 0.22f), red, 0, true, 0f);
        }
        sb.Emissive = true;
        sb.Box(new Vector3(0, 0, -0.58f), new Vector3(0.14f, 0.14f, 0.06f), C("#FFB000"), 0, true, 0f);
        sb.Emissive = false;
    });

    /// <summary>A punching bag on a stand, for the fight tutorial.</summary>
    public static Scenery Dummy => Cached("Dummy", sb =>
    {
        sb.Block(0, 0, 0, new Vector3(1.2f, 0.12f, 1.2f), C("#3A3F4A"));
        sb.Cylinder(new Vector3(-0.45f, 0.1f, 0), 0.06f, 2.4f, C("#8C939E"), 6);
        sb.Box(new Vector3(-0.1f, 2.45f, 0), new Vector3(0.8f, 0.08f, 0.08f), C("#8C939E"), 0, true, 0f);
        sb.Cylinder(new Vector3(0.2f, 0.7f, 0), 0.32f, 1.55f, C("#C0392B"), 10);
        sb.Cylinder(new Vector3(0.2f, 1.35f, 0), 0.33f, 0.1f, C("#F4F4F4"), 10, 0.33f, false);
        sb.Box(new Vector3(0.2f, 2.35f, 0), new Vector3(0.04f, 0.15f, 0.04f), C("#444444"), 0, false, 0f);
    });

    /// <summary>A painted bay with a car symbol, where the car tutorial waits.</summary>
    public static Scenery CarBay => Cached("CarBay", sb =>
    {
        sb.Decal(Vector3.up * 0.05f, 3.2f, 6f, C("#2F7FD8"));
        sb.Decal(Vector3.up * 0.055f, 2.8f, 5.6f, C("#1E5FAF"));
        sb.Decal(new Vector3(0, 0.06f, 0.2f), 1.4f, 2.6f, C("#FFFFFF"));
        sb.Decal(new Vector3(0, 0.065f, 0.2f), 1.0f, 1.2f, C("#1E5FAF"));
        sb.Emissive = true;
        for (int k = 0; k < 4; k++)
            sb.Box(new Vector3(k < 2 ? -1.5f : 1.5f, 0.15f, k % 2 == 0 ? -2.9f : 2.9f), new Vector3(0.2f, 0.3f, 0.2f), C("#3CF2FF"), 0, false, 0f);
        sb.Emissive = false;
    });

    /// <summary>Cardboard boxes and a mattress to land on.</summary>
    public static Scenery BoxPile => Cached("BoxPile", sb =>
    {
        sb.Box(new Vector3(0, 0.25f, 0), new Vector3(1.6f, 0.5f, 2.2f), C("#6FA8DC"), 0, false, 0.1f);
        sb.Box(new Vector3(-0.9f, 0.35f, 0.8f), new Vector3(0.7f, 0.7f, 0.7f), C("#C49A6C"), 20f, false, 0.1f);
        sb.Box(new Vector3(0.95f, 0.3f, -0.7f), new Vector3(0.6f, 0.6f, 0.6f), C("#B08552"), -15f, false, 0.1f);
        sb.Box(new Vector3(0.9f, 0.85f, -0.6f), new Vector3(0.5f, 0.5f, 0.5f), C("#C49A6C"), 35f, false, 0.1f);
    });
}
