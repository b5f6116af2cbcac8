using Engine.UI;
using ThirdPerson;

namespace Game.World;

/// <summary>
/// The shopping mall's own level, laid out in the hall: the player comes in by the south doors, follows the
/// markers between the kiosks, round the fountain and past the food court to the north doors, the goal. Spills,
/// a sparking floor panel, maintenance barriers and a kitchen fire stand in the way, and security drones patrol.
/// </summary>
public static class MallLevel
{
    public static readonly Vector3 Start = new(0f, 0f, 5f);
    public const float StartYaw = 0f;

    /// <summary>Path markers in order; the last is the goal at the north doors.</summary>
    public static readonly Vector3[] Route =
    {
        new(0f, 0f, 19f), new(13f, 0f, 33f), new(13f, 0f, 54f), new(15.5f, 0f, 77f), new(0f, 0f, 95f), new(-11f, 0f, 111f), new(-2f, 0f, 125f),
    };

    public static readonly (string kind, Vector3 at)[] Hazards =
    {
        ("toxic", new(4.5f, 0f, 34f)),
        ("barrier", new(16.2f, 0f, 44f)),
        ("electric", new(10f, 0f, 65f)),
        ("fire", new(10.5f, 0f, 88f)),
        ("toxic", new(-3.2f, 0f, 104f)),
        ("barrier", new(-9f, 0f, 120f)),
    };

    public static readonly Vector3[] Guards = { new(-6f, 0f, 42f), new(5f, 0f, 86f), new(-14f, 0f, 100f) };

    static readonly string[] Lines =
    {
        "Announcement: the mall closes in five minutes!",
        "Find your way to the north doors before they lock.",
    };

    /// <summary>Builds the mall and its level into the scene being made.</summary>
    public static GameObject Build(GamePlayHud hud, PlayerRig rig)
    {
        var root = new GameObject("ShoppingMall");
        root.AddComponent<WorldAtmosphere>().setting = WorldSetting.MallInterior;
        SceneryCache.Place("mall", MallKit.Bake).Instantiate(root.transform, "Scenery");

        var handlerGo = LevelContent.Child(root.transform, "LevelHandler");
        var handler = handlerGo.AddComponent<LevelHandler>();
        handler.followCamera = rig != null ? rig.followCamera : null;
        handler.PlayerControllerObj = rig != null ? rig.gameObject : null;
        LevelContent.Child(root.transform, "PlayerStart", Start, StartYaw);

        var markers = LevelContent.Route(root.transform, Start, Route, handler);
        var map = root.AddComponent<MinimapData>();
        map.streets = new[]
        {
            new MapLine(0f, 0f, 0f, MallKit.Length),
            new MapLine(-MallKit.HalfWidth + 3f, 0f, -MallKit.HalfWidth + 3f, MallKit.Length),
            new MapLine(MallKit.HalfWidth - 3f, 0f, MallKit.HalfWidth - 3f, MallKit.Length),
            new MapLine(-MallKit.HalfWidth, 2f, MallKit.HalfWidth, 2f),
            new MapLine(-MallKit.HalfWidth, MallKit.Length - 2f, MallKit.HalfWidth, MallKit.Length - 2f),
        };
        map.streetWidth = 16f;
        map.markers = markers;
        map.viewRadius = 50f;
        map.ground = new Color(0.36f, 0.30f, 0.26f, 0.92f);
        map.street = new Color(0.93f, 0.88f, 0.80f, 1f);

        var hazards = LevelContent.Child(root.transform, "Hazards");
        for (int k = 0; k < Hazards.Length; k++) LevelContent.Hazard(hazards.transform, k, Hazards[k].kind, Hazards[k].at, hud);

        var guards = LevelContent.Child(root.transform, "Enemies");
        for (int k = 0; k < Guards.Length; k++)
        {
            var ai = EnemyCharacter.Create(Guards[k], 180f, k % 2);
            ai.gameObject.name = $"Guard{k + 1:00}";
            ai.patrolRadius = 3f;
            ai.gameObject.AddComponent<EnemyHitFeedback>();
            ai.transform.SetParent(guards.transform, true);
        }

        var sleeper = root.AddComponent<ProximityActivator>();
        foreach (var ai in guards.GetComponentsInChildren<EnemyAI>(true)) sleeper.Add(ai.gameObject, 80f);
        foreach (var ps in hazards.GetComponentsInChildren<ParticleSystem>(true)) sleeper.Add(ps.gameObject, 60f);

        var canvas = UiFactory.Canvas("LevelCanvas", 10);
        canvas.transform.SetParent(root.transform, false);
        LevelContent.Dialogue(canvas, Lines, "Shopping Mall");
        LevelContent.ObjectiveHud(canvas, "Shopping Mall", markers, rig, 0f);
        return root;
    }

    /// <summary>The straight walks from the doors to the goal.</summary>
    public static List<(Vector3 a, Vector3 b)> Legs()
    {
        var legs = new List<(Vector3, Vector3)>();
        var prev = Start;
        foreach (var p in Route) { legs.Add((prev, p)); prev = p; }
        return legs;
    }
}
