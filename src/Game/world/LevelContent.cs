namespace Game.World;

/// <summary>
/// Builds a level's content template from its layout: the atmosphere, the town scenery (baked once per level and
/// shared by replays), the player's start, the path markers with the goal last, and the art of hazards, launcher
/// and cut-scene scaffold. The gameplay behaviours are added on these objects by the level's script set-up.
/// </summary>
public static class LevelContent
{
    /// <summary>The scenery of a level, baked on first use.</summary>
    public static Scenery SceneryOf(string path, LevelLayout layout) => SceneryCache.Get("level:" + path, () =>
    {
        var sb = new SceneryBuilder(LeafName(path));
        TownKit.Build(sb, PlanOf(layout));
        return sb.Bake();
    });

    public static TownPlan PlanOf(LevelLayout layout)
    {
        var plan = new TownPlan
        {
            grid = layout.Grid,
            style = TownStyle.For(layout.setting),
            seed = layout.seed,
            suburbSouth = layout.house,
        };
        if (layout.house) plan.reserved.Add((0, -1));
        void Keep(float[] p, float r) { if (p is { Length: 2 or 4 }) { var w = LevelLayout.Point(p); plan.keepClear.Add(new Vector3(w.x, w.z, r)); } }
        var s = layout.StartPosition;
        plan.keepClear.Add(new Vector3(s.x, s.z, 4f));
        foreach (var r in layout.route) Keep(r, 5f);
        foreach (var h in layout.hazards) Keep(h.at, 3.5f);
        foreach (var e in layout.enemies) Keep(e, 2.5f);
        Keep(layout.launcher, 3.5f);
        Keep(layout.fightTutorial, 3f);
        Keep(layout.carTutorial, 4f);
        Keep(layout.cutscene?.lady, 4f);
        return plan;
    }

    public static string LeafName(string path) => path[(path.LastIndexOf('/') + 1)..];

    public static GameObject Build(string path)
    {
        var layout = LevelCatalog.Get(path);
        var root = new GameObject(LeafName(path));
        root.AddComponent<WorldAtmosphere>().setting = layout.setting;
        SceneryOf(path, layout).Instantiate(root.transform, "Scenery");

        var start = new GameObject("PlayerStart");
        start.transform.SetParent(root.transform, false);
        start.transform.position = layout.StartPosition + Vector3.up * LevelGrid.Kerb;
        start.transform.rotation = Quaternion.Euler(0, layout.startYaw, 0);

        var markers = layout.RouteWorld();
        var route = new GameObject("Route");
        route.transform.SetParent(root.transform, false);
        for (int k = 0; k < markers.Length; k++)
        {
            bool goal = k == markers.Length - 1;
            var m = new GameObject(goal ? "Goal" : $"Marker{k + 1:00}");
            m.transform.SetParent(route.transform, false);
            m.transform.position = markers[k];
            m.transform.rotation = Quaternion.Euler(0, YawOfLeg(layout, k), 0);
            (goal ? ArtKit.Goal : ArtKit.Marker).Instantiate(m.transform, "Art");
        }

        var hazards = new GameObject("Hazards");
        hazards.transform.SetParent(root.transform, false);
        for (int k = 0; k < layout.hazards.Length; k++)
        {
            var h = layout.hazards[k];
            var go = new GameObject($"Hazard{k + 1:00} {h.kind}");
            go.transform.SetParent(hazards.transform, false);
            go.transform.position = LevelLayout.Point(h.at);
            go.transform.rotation = Quaternion.Euler(0, k * 47f % 360f, 0);
            ArtKit.Hazard(h.kind).Instantiate(go.transform, "Art");
        }

        if (layout.launcher is not null)
        {
            var l = new GameObject("Launcher");
            l.transform.SetParent(root.transform, false);
            l.transform.position = LevelLayout.Point(layout.launcher) + Vector3.up * LevelGrid.Kerb;
            ArtKit.Launcher.Instantiate(l.transform, "Art");
        }
        if (layout.cutscene?.lady is not null)
        {
            var sc = new GameObject("Scaffold");
            sc.transform.SetParent(root.transform, false);
            var lady = LevelLayout.Point(layout.cutscene.lady);
            var edge = layout.cutscene.edge is null ? lady : LevelLayout.Point(layout.cutscene.edge);
            sc.transform.position = lady + Vector3.up * LevelGrid.Kerb;
            var toEdge = edge - lady;
            if (toEdge.sqrMagnitude > 0.01f) sc.transform.rotation = Quaternion.LookRotation(new Vector3(toEdge.x, 0, toEdge.z));
            ArtKit.Scaffold.Instantiate(sc.transform, "Art");
        }
        return root;
    }

    /// <summary>Facing of a marker: along the leg that arrives at it.</summary>
    static float YawOfLeg(LevelLayout layout, int k)
    {
        var legs = layout.Legs();
        var (a, b) = legs[Math.Min(k, legs.Count - 1)];
        var d = b - a;
        return MathF.Atan2(d.x, d.z) * Mathf.Rad2Deg;
    }
}
