using Engine;
using Engine.Automation;
using Game;
using Game.World;
using ThirdPerson;

namespace GameFrameBench;

/// <summary>
/// Window screenshots of the moments a player sees, for a person to look at: the HUD and its arrow, a tutorial
/// callout, a hazard's hit and the fail dialog, a fight with hit sparks, the camera behind a tree, and the
/// level-complete dialog as it animates. Files are named after the moment and the window size.
/// </summary>
static class Shots
{
    public static void Take(EngineRuntime rt, ScriptDriver script, string dir, int w, int h)
    {
        Directory.CreateDirectory(dir);
        string size = $"{w}x{h}";
        void Shot(string name)
        {
            string file = Path.Combine(dir, $"{name}-{size}.png");
            Program.Run(script, $"screenshot \"{file}\"");
            Console.WriteLine($"{{\"bench\":\"shot\",\"file\":\"{file}\"}}");
        }

        // The opening of a level: name, objective, the arrow and distance to the first marker, the dialogue.
        Levels.Load(script, Level.City(1, 2));
        Seconds(rt, 3.0);
        Shot("hud-arrow");

        // A first-time player walks into the fight tutorial.
        Program.Run(script, $"setpref {ProgressKeys.Tutorial_Done} int 0");
        Levels.Load(script, Level.City(1, 0));
        var bot = Bot.For(rt) ?? throw new BenchFailure("no route to walk to the tutorial");
        var callout = Engine.Object.FindObjectsOfType<TutorialCallout>(true).FirstOrDefault(c => c.name == "FightCallout")
            ?? throw new BenchFailure("the first level has no fight callout");
        Until(rt, 60, () => callout.Showing, bot.Steer);
        Release(rt);
        Seconds(rt, 0.5);
        Shot("tutorial-callout");

        // A hazard: walked into, the moment after, and the fail dialog naming the cause.
        Levels.Load(script, Level.City(2, 0));
        var rig = Engine.Object.FindObjectOfType<PlayerRig>();
        var hazard = Engine.Object.FindObjectsOfType<LEvelFail>().OrderBy(x => Vector3.Distance(x.transform.position, rig.transform.position)).First();
        var approach = hazard.transform.position - rig.transform.position; approach.y = 0;
        Place(rig, hazard.transform.position - approach.normalized * 4f, approach);
        Seconds(rt, 0.6);
        Until(rt, 20, () => !rig.controller.inputEnabled, () => SteerAt(rt, rig.transform, hazard.transform.position));
        Release(rt);
        Seconds(rt, 0.12);
        Shot("hazard-hit");
        Seconds(rt, 0.5);
        Shot("hazard-hit-after");
        var hud = Engine.Object.FindObjectOfType<GamePlayHud>();
        Until(rt, 5, () => hud.LevelFail.activeSelf, null);
        Seconds(rt, 0.8);
        Shot("hazard-fail-dialog");

        // A fight: stand before an enemy and punch and kick until the sparks fly.
        Levels.Load(script, Level.City(1, 1));
        rig = Engine.Object.FindObjectOfType<PlayerRig>();
        var foe = Engine.Object.FindObjectsOfType<EnemyHitFeedback>(true).OrderBy(x => Vector3.Distance(x.transform.position, rig.transform.position)).FirstOrDefault()
            ?? throw new BenchFailure("the second level has no enemy");
        foe.gameObject.SetActive(true);
        // From the street side, so the camera behind the robot looks over the fight and not into a shop front.
        var side = Road(foe.transform.position);
        Place(rig, foe.transform.position + side * 1.3f, -side);
        Seconds(rt, 0.3);
        int bursts = foe.SparkBursts;
        for (int k = 0; k < 12 && foe.SparkBursts < bursts + 2; k++)
        {
            string key = k % 2 == 0 ? "J" : "K";
            Program.Run(script, $"key {key} down");
            Frames(rt, 2);
            Program.Run(script, $"key {key} up");
            Until(rt, 0.7, () => foe.SparkBursts > bursts + k / 2, null);
        }
        Seconds(rt, 0.05);
        Shot("fight-sparks");

        // The camera behind a tree: the robot walks away from a street tree, which stands between it and the camera.
        Levels.Load(script, Level.City(1, 4));
        rig = Engine.Object.FindObjectOfType<PlayerRig>();
        var trunk = Trees().OrderBy(t => Vector3.Distance(t, rig.transform.position)).FirstOrDefault();
        if (trunk != default)
        {
            // Straight behind, then a little to the side, so the dithered crown shows at the robot's shoulder.
            var road = Road(trunk);
            var along = new Vector3(road.z, 0f, -road.x);
            foreach (var (name, offset) in new[] { ("camera-behind-tree", 0f), ("camera-behind-tree-side", 2.2f), ("camera-behind-tree-wide", 3.2f) })
            {
                Place(rig, trunk + road * 1.6f + along * offset, road);
                Seconds(rt, 0.2);
                Until(rt, 0.9, () => false, () => SteerAt(rt, rig.transform, trunk + road * 30f + along * offset));
                Release(rt);
                Seconds(rt, 0.6);
                Shot(name);
            }
        }

        // Winning: each marker passed in order, then the level-complete dialog as it animates.
        Levels.Load(script, Level.City(1, 2));
        rig = Engine.Object.FindObjectOfType<PlayerRig>();
        hud = Engine.Object.FindObjectOfType<GamePlayHud>();
        var map = Engine.Object.FindObjectOfType<MinimapData>();
        Until(rt, 60, () => hud.LevelComplete.activeSelf, () =>
        {
            var next = map.markers.FirstOrDefault(m => m != null && m.gameObject.activeInHierarchy);
            if (next != null && Vector3.Distance(next.position, rig.transform.position) > 1f) Place(rig, next.position, rig.transform.forward);
        });
        double[] at = { 0.15, 0.45, 0.8, 1.3, 2.2, 3.5 };
        double t0 = 0;
        for (int k = 0; k < at.Length; k++)
        {
            Seconds(rt, at[k] - t0);
            t0 = at[k];
            Shot($"level-complete-{k + 1}");
        }
    }

    /// <summary>Street trees of the level in play: the thin solid a tree's trunk leaves among the scenery's colliders.</summary>
    static IEnumerable<Vector3> Trees()
    {
        foreach (var b in Engine.Object.FindObjectsOfType<BoxCollider>())
        {
            if (b.isTrigger || b.gameObject.name != "Solids") continue;
            if (MathF.Abs(b.size.x - 0.5f) < 0.01f && MathF.Abs(b.size.y - 3f) < 0.01f && MathF.Abs(b.size.z - 0.5f) < 0.01f)
            {
                var c = b.transform.TransformPoint(b.center);
                yield return new Vector3(c.x, c.y - 1.5f, c.z);
            }
        }
    }

    /// <summary>The way from a pavement tree to the nearer street line (trees stand along the kerb).</summary>
    static Vector3 Road(Vector3 p)
    {
        float fx = p.x / LevelGrid.Pitch - MathF.Round(p.x / LevelGrid.Pitch), fz = p.z / LevelGrid.Pitch - MathF.Round(p.z / LevelGrid.Pitch);
        return MathF.Abs(fx) < MathF.Abs(fz) ? new Vector3(-MathF.Sign(fx), 0, 0) : new Vector3(0, 0, -MathF.Sign(fz));
    }

    static void Place(PlayerRig rig, Vector3 at, Vector3 facing)
    {
        facing.y = 0;
        var rot = facing.sqrMagnitude > 1e-4f ? Quaternion.LookRotation(facing.normalized) : rig.transform.rotation;
        rig.transform.SetPositionAndRotation(new Vector3(at.x, MathF.Max(at.y, LevelGrid.Kerb) + 0.02f, at.z), rot);
    }

    static void SteerAt(EngineRuntime rt, Transform player, Vector3 point)
    {
        var cam = Camera.main.transform;
        var to = point - player.position; to.y = 0;
        var fwd = cam.forward; fwd.y = 0; fwd = fwd.normalized;
        var right = new Vector3(fwd.z, 0, -fwd.x);
        var d = to.normalized;
        float hx = Vector3.Dot(d, right), vz = Vector3.Dot(d, fwd);
        float m = MathF.Max(MathF.Abs(hx), MathF.Abs(vz));
        rt.Input.SetAxisOverride("Horizontal", m > 0 ? hx / m + 1e-4f : 0f);
        rt.Input.SetAxisOverride("Vertical", m > 0 ? vz / m + 1e-4f : 0f);
    }

    static void Release(EngineRuntime rt)
    {
        rt.Input.SetAxisOverride("Horizontal", 0f);
        rt.Input.SetAxisOverride("Vertical", 0f);
    }

    static void Frames(EngineRuntime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick();
    }

    /// <summary>Plays on for that many seconds of game time.</summary>
    static void Seconds(EngineRuntime rt, double s) => Until(rt, s, () => false, null);

    /// <summary>Plays until the condition holds or the seconds of game time run out, doing the step before each frame.</summary>
    static void Until(EngineRuntime rt, double seconds, Func<bool> done, Action step)
    {
        double end = rt.TimeState.time + seconds;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && rt.TimeState.time < end && wall.Elapsed.TotalSeconds < seconds * 4 + 10)
        {
            step?.Invoke();
            rt.Tick();
        }
    }
}
