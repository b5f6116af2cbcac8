using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.World;

/// <summary>
/// One level's content as a level designer writes it (a JSON file under assets/levels, one per mode and level):
/// the setting and street plan, where the player starts, the chain of path markers to the goal, hazards, traffic
/// loops, enemies and the staged extras. Points are grid coordinates (street-line units, see <see cref="LevelGrid"/>)
/// with an optional offset in metres: [i, j] or [i, j, dx, dz].
/// </summary>
public sealed class LevelLayout
{
    public string title { get; set; } = "";
    public WorldSetting setting { get; set; } = WorldSetting.CityDay;
    public int seed { get; set; }
    /// <summary>Blocks of the street grid, east-west then north-south.</summary>
    public int[] blocks { get; set; } = { 2, 2 };
    /// <summary>The level begins at the family house (it fills block (0, -1)); <see cref="start"/> is then ignored.</summary>
    public bool house { get; set; }
    public float[] start { get; set; } = { 0, 0 };
    /// <summary>Facing at the start, degrees clockwise from north (+z).</summary>
    public float startYaw { get; set; }
    /// <summary>Path markers in order; the last is the goal. Each leg runs along one street.</summary>
    public float[][] route { get; set; } = Array.Empty<float[]>();
    public HazardSpec[] hazards { get; set; } = Array.Empty<HazardSpec>();
    public TrafficSpec[] traffic { get; set; } = Array.Empty<TrafficSpec>();
    public float[][] enemies { get; set; } = Array.Empty<float[]>();
    /// <summary>Where a rocket launcher stands, or null.</summary>
    public float[] launcher { get; set; }
    /// <summary>Where the fight tutorial prompt's trigger is, or null.</summary>
    public float[] fightTutorial { get; set; }
    /// <summary>Where the car tutorial prompt's trigger and its car are, or null.</summary>
    public float[] carTutorial { get; set; }
    /// <summary>Lines typed out one after another at the start of the level.</summary>
    public string[] dialogue { get; set; } = Array.Empty<string>();
    public CutsceneSpec cutscene { get; set; }
    /// <summary>Seconds the level's dialogue gives the player (a bell, a closing time); 0 when it names none.</summary>
    public float timer { get; set; }

    public sealed class HazardSpec
    {
        /// <summary>"fire", "electric", "toxic" or "barrier".</summary>
        public string kind { get; set; } = "fire";
        public float[] at { get; set; } = { 0, 0 };
    }

    public sealed class TrafficSpec
    {
        /// <summary>Corners of a closed loop along streets, driven in order on the right-hand lane.</summary>
        public float[][] path { get; set; } = Array.Empty<float[]>();
        public int cars { get; set; } = 1;
    }

    public sealed class CutsceneSpec
    {
        /// <summary>Where the lady stands on her balcony.</summary>
        public float[] lady { get; set; }
        /// <summary>The edge she walks to, where her fall begins.</summary>
        public float[] edge { get; set; }
    }

    [JsonIgnore] public LevelGrid Grid => new(blocks[0], blocks[1]);

    /// <summary>World position of a point of the layout, on the road surface.</summary>
    public static Vector3 Point(float[] p)
    {
        if (p is null || (p.Length != 2 && p.Length != 4))
            throw new FormatException("A level point is [i, j] or [i, j, dx, dz].");
        var w = LevelGrid.World(p[0], p[1]);
        if (p.Length == 4) { w.x += p[2]; w.z += p[3]; }
        return w;
    }

    /// <summary>Where the player starts.</summary>
    [JsonIgnore] public Vector3 StartPosition => house ? HouseKit.PlayerStart : Point(start);

    /// <summary>The path markers in world space; the last one is the goal.</summary>
    public Vector3[] RouteWorld() => route.Select(Point).ToArray();

    static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a layout; a malformed one is reported with what is wrong and where it came from.</summary>
    public static LevelLayout Parse(string json, string source)
    {
        LevelLayout l;
        try { l = JsonSerializer.Deserialize<LevelLayout>(json, Options); }
        catch (JsonException e) { throw new FormatException($"Level '{source}' is not valid: {e.Message}", e); }
        if (l is null) throw new FormatException($"Level '{source}' is empty.");
        var problems = l.Problems();
        if (problems.Count > 0) throw new FormatException($"Level '{source}' is not valid: " + string.Join("; ", problems));
        return l;
    }

    /// <summary>
    /// Everything that would make the level unplayable: a grid out of range, a route leg that leaves the streets
    /// (the player would have to walk through buildings), a hazard or traffic loop in the player's way.
    /// </summary>
    public List<string> Problems()
    {
        var p = new List<string>();
        if (blocks is not { Length: 2 } || blocks[0] < 1 || blocks[1] < 1 || blocks[0] > 12 || blocks[1] > 12)
        {
            p.Add("blocks must be [cols, rows], each 1 to 12");
            return p;
        }
        var g = Grid;
        if (route.Length == 0) p.Add("the route needs at least the goal");
        bool Valid(float[] pt) => pt is { Length: 2 or 4 };
        foreach (var pt in route.Append(start)) if (!Valid(pt)) { p.Add("every point is [i, j] or [i, j, dx, dz]"); return p; }
        for (int k = 0; k < route.Length; k++)
        {
            var b = route[k];
            if (b.Length != 2) { p.Add($"route point {k} has an offset; markers stand on street lines"); continue; }
            if (!g.OnStreet(b[0], b[1])) { p.Add($"route point {k} ({b[0]}, {b[1]}) is not on a street"); continue; }
            if (k == 0 && house)
            {
                // From the doorstep the player walks north through the gate onto the first street.
                if (MathF.Abs(Point(b).x - HouseKit.Doorstep.x) > 0.01f || MathF.Abs(b[1]) > 1e-4f)
                    p.Add("with the house, the first marker is straight north of the doorstep on street z-line 0 (i = 0.5)");
                continue;
            }
            var a = k == 0 ? start : route[k - 1];
            if (a.Length != 2) { p.Add("the start has an offset; it stands on a street line"); continue; }
            if (!g.StraightStreetLeg(new Vector2(a[0], a[1]), new Vector2(b[0], b[1])))
                p.Add($"route leg {k} from ({a[0]}, {a[1]}) to ({b[0]}, {b[1]}) does not follow one street");
        }
        var legs = Legs();
        foreach (var h in hazards)
        {
            if (!Valid(h.at)) { p.Add("a hazard point is [i, j] or [i, j, dx, dz]"); continue; }
            if (h.kind is not ("fire" or "electric" or "toxic" or "barrier")) p.Add($"hazard kind '{h.kind}' is unknown");
            var hp = Point(h.at);
            float clear = Clearance(legs, hp);
            if (clear < HazardHalf + 1.2f) p.Add($"hazard at ({h.at[0]}, {h.at[1]}) is {clear:F1} m from the route; it must leave the way free");
            if (clear > 9f) p.Add($"hazard at ({h.at[0]}, {h.at[1]}) is {clear:F1} m from the route, too far to matter");
            // At a turn the player cuts the corner, so hazards keep away from the markers.
            foreach (var m in route)
                if (Valid(m) && Vector3.Distance(Point(m), hp) < 8f) { p.Add($"hazard at ({h.at[0]}, {h.at[1]}) is too close to a path marker"); break; }
        }
        for (int t = 0; t < traffic.Length; t++)
        {
            var loop = traffic[t].path;
            if (loop.Length < 2) { p.Add($"traffic loop {t} needs at least two corners"); continue; }
            if (traffic[t].cars < 1 || traffic[t].cars > 4) p.Add($"traffic loop {t} has {traffic[t].cars} cars; 1 to 4");
            for (int k = 0; k < loop.Length; k++)
            {
                var a = loop[k]; var b = loop[(k + 1) % loop.Length];
                if (!Valid(a) || a.Length != 2) { p.Add($"traffic loop {t} corner {k} must be [i, j]"); break; }
                if (!g.StraightStreetLeg(new Vector2(a[0], a[1]), new Vector2(b[0], b[1])))
                    p.Add($"traffic loop {t} side {k} does not follow one street");
            }
            foreach (var h in hazards)
                if (Valid(h.at) && Clearance(TrafficLegs(loop), Point(h.at)) < HazardHalf + 3f)
                    p.Add($"hazard at ({h.at[0]}, {h.at[1]}) stands in traffic loop {t}");
        }
        if (!float.IsFinite(timer) || timer < 0f || timer > 3600f) p.Add("timer is seconds, 0 to 3600");
        foreach (var e in enemies) if (!Valid(e)) p.Add("an enemy point is [i, j] or [i, j, dx, dz]");
        foreach (var pt in new[] { launcher, fightTutorial, carTutorial, cutscene?.lady, cutscene?.edge })
            if (pt is not null && !Valid(pt)) p.Add("every point is [i, j] or [i, j, dx, dz]");
        return p;
    }

    /// <summary>Half the footprint of a hazard's solid part.</summary>
    public const float HazardHalf = 1.0f;

    /// <summary>The straight walks of the route, from the start to the goal.</summary>
    public List<(Vector3 a, Vector3 b)> Legs()
    {
        var legs = new List<(Vector3, Vector3)>();
        Vector3 prev = StartPosition;
        foreach (var r in route)
        {
            if (r is not { Length: 2 or 4 }) break;
            var w = Point(r);
            legs.Add((prev, w));
            prev = w;
        }
        return legs;
    }

    static List<(Vector3 a, Vector3 b)> TrafficLegs(float[][] loop)
    {
        var legs = new List<(Vector3, Vector3)>();
        for (int k = 0; k < loop.Length; k++)
            if (loop[k] is { Length: 2 } && loop[(k + 1) % loop.Length] is { Length: 2 })
                legs.Add((Point(loop[k]), Point(loop[(k + 1) % loop.Length])));
        return legs;
    }

    /// <summary>Distance on the ground from a point to the nearest of some straight legs.</summary>
    public static float Clearance(List<(Vector3 a, Vector3 b)> legs, Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var (a, b) in legs)
        {
            var ab = new Vector2(b.x - a.x, b.z - a.z);
            var ap = new Vector2(p.x - a.x, p.z - a.z);
            float len2 = ab.sqrMagnitude;
            float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
            var closest = new Vector2(a.x + ab.x * t, a.z + ab.y * t);
            best = MathF.Min(best, Vector2.Distance(closest, new Vector2(p.x, p.z)));
        }
        return best;
    }
}
