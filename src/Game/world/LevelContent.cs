using Engine.Rendering;
using Engine.UI;
using ThirdPerson;

namespace Game.World;

/// <summary>
/// Builds a level's content template from its layout, as a level designer would assemble it in an editor: the
/// atmosphere and the town (baked once per level), the level handler, the player's start, the chain of path
/// markers (each a <see cref="FinalDestination"/> revealing the next) ending in the goal, whose trigger's event
/// list calls <see cref="LevelHandler.LevelComplete"/>, the hazards (<see cref="LEvelFail"/>), traffic, enemies,
/// the rocket launcher with its fire button, the tutorial prompts, the typed dialogue and the falling cut-scene.
/// The scene's HUD, player and on-screen controls are looked up when the content is instantiated into the scene.
/// </summary>
public static class LevelContent
{
    /// <summary>The scenery of a level, baked on first use (kept while no other place is asked for).</summary>
    public static Scenery SceneryOf(string path, LevelLayout layout) => SceneryCache.Place("level:" + path, () =>
    {
        var sb = new SceneryBuilder(LeafName(path));
        TownKit.Build(sb, PlanOf(layout));
        // What laying the town out left behind goes before its meshes are baked next to the collected parts.
        EngineRuntime.Current?.ReleaseMemory();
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
        Keep(layout.carTutorial, 5f);
        Keep(layout.cutscene?.lady, 5f);
        return plan;
    }

    public static string LeafName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>Where the rocket template of a level with a launcher is kept.</summary>
    public static string RocketPath(string levelPath) => "Rocket/" + levelPath;

    internal static GameObject Child(Transform parent, string name, Vector3? position = null, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        if (position.HasValue) go.transform.position = position.Value;
        go.transform.rotation = Quaternion.Euler(0, yaw, 0);
        return go;
    }

    /// <summary>The layer of trigger volumes the player walks into; traffic does not see them (see <see cref="GameplayScene"/>).</summary>
    public const int CheckpointLayer = 2;
    public const int TrafficLayer = 10;

    internal static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 center)
    {
        go.layer = CheckpointLayer;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = center;
        return box;
    }

    public static GameObject Build(string path)
    {
        var layout = LevelCatalog.Get(path);
        var style = TownStyle.For(layout.setting);
        var root = new GameObject(LeafName(path));
        root.AddComponent<WorldAtmosphere>().setting = layout.setting;
        SceneryOf(path, layout).Instantiate(root.transform, "Scenery");

        // What the scene already holds: the HUD, the player and its follow camera, the on-screen controls.
        var hud = Object.FindObjectOfType<GamePlayHud>();
        var rig = Object.FindObjectOfType<PlayerRig>();
        var touch = Object.FindObjectOfType<TouchControls.TouchControlsRig>();

        var handlerGo = Child(root.transform, "LevelHandler");
        var handler = handlerGo.AddComponent<LevelHandler>();
        handler.followCamera = rig != null ? rig.followCamera : Object.FindObjectOfType<FollowCamera>();
        handler.PlayerControllerObj = rig != null ? rig.gameObject : null;

        var start = Child(root.transform, "PlayerStart", layout.StartPosition + Vector3.up * LevelGrid.Kerb, layout.startYaw);
        _ = start;

        var markers = Route(root.transform, layout.StartPosition, layout.RouteWorld(), handler);
        var map = root.AddComponent<MinimapData>();
        map.streets = Streets(layout);
        map.markers = markers;
        map.ground = MapGround(layout.setting);

        Hazards(root.transform, layout, hud);
        var traffic = Child(root.transform, "Traffic");
        TrafficKit.Build(traffic.transform, layout, style);
        Enemies(root.transform, layout);

        // What the fog hides sleeps: enemies, traffic and flames far from the camera.
        var sleeper = root.AddComponent<ProximityActivator>();
        foreach (var ai in root.GetComponentsInChildren<EnemyAI>(true)) sleeper.Add(ai.gameObject, 110f);
        foreach (var v in traffic.GetComponentsInChildren<VehicleOnPath>(true)) sleeper.Add(v.gameObject, 140f);
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(true)) sleeper.Add(ps.gameObject, 70f);

        var canvas = UiFactory.Canvas("LevelCanvas", 10);
        canvas.transform.SetParent(root.transform, false);
        if (layout.launcher is not null) Launcher(root.transform, canvas, layout, path, rig);
        if (layout.fightTutorial is not null) FightTutorial(root.transform, canvas, layout, touch, rig);
        if (layout.carTutorial is not null) CarTutorial(root.transform, canvas, layout, rig, touch);
        if (layout.dialogue.Length > 0) Dialogue(canvas, layout.dialogue, layout.title);
        ObjectiveHud(canvas, layout.title, markers, rig, layout.timer);
        if (layout.cutscene?.lady is not null) Cutscene(root.transform, layout, handler);
        return root;
    }

    // ----- route -----

    /// <summary>The path markers from a start through the points, the last being the goal.</summary>
    internal static Transform[] Route(Transform parent, Vector3 start, Vector3[] points, LevelHandler handler)
    {
        var route = Child(parent, "Route");
        var objects = new GameObject[points.Length];
        for (int k = 0; k < points.Length; k++)
        {
            bool goal = k == points.Length - 1;
            var from = k == 0 ? start : points[k - 1];
            var d = points[k] - from;
            var m = Child(route.transform, goal ? "Goal" : $"Marker{k + 1:00}", points[k], MathF.Atan2(d.x, d.z) * Mathf.Rad2Deg);
            objects[k] = m;
            if (goal)
            {
                ArtKit.Goal.Instantiate(m.transform, "Art");
                Trigger(m, new Vector3(9f, 4f, 5f), new Vector3(0, 2f, 0));
                // Reaching the goal wins the level, once: the trigger then puts itself away.
                var events = m.AddComponent<CustomEvents>();
                events.TriggerTagToDetect = "Player";
                events.TriggerEnterEvent.AddPersistentListener(handler.LevelComplete, "LevelHandler.LevelComplete");
                var hide = m.AddComponent<HideObject>();
                events.TriggerEnterEvent.AddPersistentListener(hide.Hide, "HideObject.Hide");
            }
            else
            {
                ArtKit.Marker.Instantiate(m.transform, "Art");
                var column = m.AddComponent<CameraKeepOut>();
                column.radius = ArtKit.MarkerBeamRadius;
                column.height = ArtKit.MarkerBeamHeight;
                var chevron = Child(m.transform, "Chevron");
                chevron.transform.localPosition = new Vector3(0, 3.4f, 0);
                ArtKit.Chevron.Instantiate(chevron.transform, "Art");
                chevron.AddComponent<SimpleRotate>();
                var bob = chevron.AddComponent<Animator>();
                bob.mode = AnimatorMode.Bob;
                bob.amplitude = 0.35f;
                bob.frequency = 0.8f;
                Trigger(m, new Vector3(7f, 4f, 7f), new Vector3(0, 2f, 0));
                m.AddComponent<FinalDestination>();
            }
        }
        for (int k = 0; k + 1 < objects.Length; k++) objects[k].GetComponent<FinalDestination>().NextPath = objects[k + 1];
        // Only the first marker is out at the start: each one waits hidden until the one before it is reached, so a
        // marker's own first frame (which hides its successor) runs when it is revealed, and the goal comes last.
        for (int k = 1; k < objects.Length; k++) objects[k].SetActive(false);
        return objects.Select(o => o.transform).ToArray();
    }

    static MapLine[] Streets(LevelLayout layout)
    {
        var g = layout.Grid;
        var s = new List<MapLine>();
        for (int i = 0; i <= g.Cols; i++) s.Add(new MapLine(i * LevelGrid.Pitch, 0, i * LevelGrid.Pitch, g.Rows * LevelGrid.Pitch));
        for (int j = 0; j <= g.Rows; j++) s.Add(new MapLine(0, j * LevelGrid.Pitch, g.Cols * LevelGrid.Pitch, j * LevelGrid.Pitch));
        if (layout.house) s.Add(new MapLine(HouseKit.Doorstep.x, HouseKit.Doorstep.z, HouseKit.Gate.x, 0));
        return s.ToArray();
    }

    static Color MapGround(WorldSetting s) => s switch
    {
        WorldSetting.CityNight => new Color(0.08f, 0.09f, 0.18f, 0.92f),
        WorldSetting.DesertDusk => new Color(0.55f, 0.40f, 0.26f, 0.92f),
        _ => new Color(0.22f, 0.36f, 0.22f, 0.92f),
    };

    // ----- hazards and enemies -----

    static void Hazards(Transform parent, LevelLayout layout, GamePlayHud hud)
    {
        var group = Child(parent, "Hazards");
        for (int k = 0; k < layout.hazards.Length; k++)
            Hazard(group.transform, k, layout.hazards[k].kind, LevelLayout.Point(layout.hazards[k].at), hud);
    }

    /// <summary>A hazard: its art, a solid box the player bumps into and the <see cref="LEvelFail"/> that reports the touch.</summary>
    internal static void Hazard(Transform group, int k, string kind, Vector3 at, GamePlayHud hud)
    {
        {
            var go = Child(group, $"Hazard{k + 1:00} {kind}", at, k * 47f % 360f);
            ArtKit.Hazard(kind).Instantiate(go.transform, "Art");
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(LevelLayout.HazardHalf * 2f, 1.6f, LevelLayout.HazardHalf * 2f);
            box.center = new Vector3(0, 0.8f, 0);
            go.AddComponent<LEvelFail>().GP = hud;
            var feedback = go.AddComponent<HazardFeedback>();
            feedback.cause = HazardFeedback.CauseOf(kind);
            feedback.burst = kind switch
            {
                "toxic" => new Color(0.55f, 1f, 0.3f, 1f),
                "electric" => new Color(0.7f, 0.95f, 1f, 1f),
                "barrier" => new Color(0.85f, 0.8f, 0.7f, 1f),
                _ => new Color(1f, 0.6f, 0.2f, 1f),
            };
            if (kind is "fire" or "electric") Sparks(go.transform, kind == "fire");
        }
    }

    static void Sparks(Transform parent, bool fire)
    {
        var go = Child(parent, fire ? "Flames" : "Sparks");
        go.transform.localPosition = new Vector3(0, fire ? 1.2f : 0.5f, fire ? 0.1f : -0.6f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.rateOverTime = fire ? 10f : 7f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = fire ? 0.4f : 0.25f;
        ps.startLifetime = new FloatRange(fire ? 0.5f : 0.2f, fire ? 0.9f : 0.45f);
        ps.startSpeed = new FloatRange(fire ? 0.8f : 2f, fire ? 1.8f : 4f);
        ps.startSize = new FloatRange(fire ? 0.35f : 0.08f, fire ? 0.6f : 0.16f);
        ps.endSize = fire ? 0.1f : 0.02f;
        ps.startColor = fire ? new Color(1f, 0.7f, 0.2f, 1f) : new Color(0.75f, 0.95f, 1f, 1f);
        ps.endColor = fire ? new Color(0.5f, 0.15f, 0.05f, 0f) : new Color(0.4f, 0.7f, 1f, 0f);
        ps.gravityModifier = fire ? -0.35f : 0.6f;
        ps.maxParticles = 16;
        ps.simulationSpace = ParticleSimulationSpace.World;
    }

    static void Enemies(Transform parent, LevelLayout layout)
    {
        var group = Child(parent, "Enemies");
        var legs = layout.Legs();
        for (int k = 0; k < layout.enemies.Length; k++)
        {
            var at = LevelLayout.Point(layout.enemies[k]) + Vector3.up * LevelGrid.Kerb;
            // Facing the street it guards.
            float best = float.MaxValue; Vector3 face = Vector3.forward;
            foreach (var (p, q) in legs)
            {
                var pq = q - p; float len2 = pq.sqrMagnitude;
                float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(at - p, pq) / len2, 0f, 1f);
                var near = p + pq * t - at; near.y = 0;
                if (near.sqrMagnitude < best) { best = near.sqrMagnitude; face = near; }
            }
            int variant = layout.setting == WorldSetting.CityDay ? (k % 4 == 3 ? 1 : 0) : (k % 2);
            var ai = EnemyCharacter.Create(at, MathF.Atan2(face.x, face.z) * Mathf.Rad2Deg, variant);
            ai.gameObject.name = $"Enemy{k + 1:00}";
            ai.gameObject.AddComponent<EnemyHitFeedback>();
            BlobShadow.Under(ai.gameObject, 0.75f);
            ai.transform.SetParent(group.transform, true);
        }
    }

    // ----- launcher -----

    /// <summary>The rocket template a launcher fires: nose along the launcher's heading.</summary>
    public static GameObject BuildRocket(string levelPath)
    {
        var layout = LevelCatalog.Get(levelPath);
        var go = new GameObject("Rocket");
        go.transform.rotation = Quaternion.Euler(-4f, LauncherYaw(layout), 0);
        ArtKit.Rocket.Instantiate(go.transform, "Art");
        var r = go.AddComponent<Rocket>();
        r.explosionClip = ClipLibrary.Get(ClipLibrary.Explosion);
        return go;
    }

    static float LauncherYaw(LevelLayout layout)
    {
        var at = LevelLayout.Point(layout.launcher);
        float best = float.MaxValue, yaw = 0;
        foreach (var (a, b) in layout.Legs())
        {
            float d = LevelLayout.Clearance(new() { (a, b) }, at);
            if (d < best) { best = d; var dir = b - a; yaw = MathF.Atan2(dir.x, dir.z) * Mathf.Rad2Deg; }
        }
        return yaw;
    }

    static void Launcher(Transform parent, Canvas canvas, LevelLayout layout, string path, PlayerRig rig)
    {
        var l = Child(parent, "Launcher", LevelLayout.Point(layout.launcher) + Vector3.up * LevelGrid.Kerb, LauncherYaw(layout));
        ArtKit.Launcher.Instantiate(l.transform, "Art");
        var solid = l.AddComponent<BoxCollider>();
        solid.size = new Vector3(2.4f, 2.2f, 2.6f);
        solid.center = new Vector3(0, 1.1f, 0.2f);
        var spawn = Child(l.transform, "RocketSpawnPoint");
        spawn.transform.localPosition = new Vector3(0, 1.55f, 2.0f);

        var handler = l.AddComponent<LauncherMechanics_Handler>();
        handler.rocketSpawn_Point = spawn;
        handler.rocket = Resources.Load(RocketPath(path));
        handler.fireRocket = l.AddComponent<AudioSource>();
        handler.fireRocket.playOnAwake = false;
        handler.fireRocket.clip = ClipLibrary.Get(ClipLibrary.RocketLaunch);
        handler.fireRocket.volume = PlayerPrefs.GetFloat(ProgressKeys.GameVolume, 1f);
        handler.Player = rig != null ? rig.GetComponent<CharacterController>() : null;

        // The fire button shows while the player is in the ringed zone round the launcher; F fires too.
        var button = UiFactory.Button(canvas, "rocketLauncher_Clicked", "FIRE", null, ButtonStyle.Danger, FireSize, IconKind.Power);
        button.onClick.AddPersistentListener(handler.rocketLauncher_Clicked, "LauncherMechanics_Handler.rocketLauncher_Clicked");
        // On the left under the objective: the right side holds the minimap, the coins and the action buttons.
        button.rectTransform.Place(UiAnchor.TopLeft, FireSize, new Vector2(ObjectiveAt.x, ObjectiveAt.y - ObjectiveSize.y - 12f));
        button.gameObject.SetActive(false);
        handler.launcherButton = button.gameObject;
        var zone = Child(l.transform, "LauncherZone");
        float side = ArtKit.LauncherZoneRadius * 2f;
        Trigger(zone, new Vector3(side, 4f, side), new Vector3(0, 2f, 0));
        ArtKit.LauncherZone.Instantiate(zone.transform, "Art");
        button.gameObject.AddComponent<ButtonKey>().key = KeyCode.F;
        var events = zone.AddComponent<CustomEvents>();
        var bgo = button.gameObject;
        events.TriggerEnterEvent.AddPersistentListener(() => bgo.SetActive(true), "GameObject.SetActive(true)");
        events.TriggerExitEvent.AddPersistentListener(() => bgo.SetActive(false), "GameObject.SetActive(false)");
    }

    // ----- tutorials -----

    /// <summary>An on-screen button's pulsing prompt, off until a tutorial switches it on; a stand-in when the scene has no such button.</summary>
    static GameObject Prompt(TouchControls.TouchControlsRig touch, string button, Transform fallbackParent)
    {
        GameObject target = null;
        if (touch != null)
            foreach (var b in touch.buttons)
                if (b != null && b.buttonName == button) { target = b.gameObject; break; }
        target ??= Child(fallbackParent, button + "Prompt");
        var a = target.GetComponent<Animator>() ?? target.AddComponent<Animator>();
        a.mode = AnimatorMode.Pulse;
        a.amplitude = 0.16f;
        a.frequency = 2.2f;
        a.enabled = false;
        return target;
    }

    /// <summary>Texts of the tutorials' callouts: what to press, in one line.</summary>
    public const string FightCalloutText = "Press J to punch and K to kick", CarCalloutText = "Press E to get out of the car";

    /// <summary>
    /// A tutorial's callout over the level: a bubble in the HUD's style with one line of text and pointers to the
    /// controls it names, up while the prompt pulses. None where the scene has no on-screen buttons to point at.
    /// </summary>
    internal static TutorialCallout Callout(Canvas canvas, string name, string text, GameObject prompt, PlayerRig rig, params GameObject[] controls)
    {
        var targets = controls.Select(c => c != null ? c.GetComponent<RectTransform>() : null).Where(r => r != null).ToArray();
        var animator = prompt != null ? prompt.GetComponent<Animator>() : null;
        if (canvas == null || targets.Length == 0 || animator == null) return null;
        var T = UiTheme.current;
        var root = UiFactory.Element(canvas, name).Stretch();
        root.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var c = root.gameObject.AddComponent<TutorialCallout>();
        c.prompt = animator;
        c.targets = targets;
        c.rig = rig;
        var pointer = UiFactory.Element(root, "Pointer").Stretch();
        c.pointer = pointer.gameObject.AddComponent<CalloutPointer>();
        c.pointer.raycastTarget = false;
        c.pointer.fill = T.gold;
        c.bubble = UiFactory.Panel(root, "Bubble", TutorialCallout.BubbleSize, T.gold, T.accent);
        c.bubble.cornerRadius = 26f;
        c.bubble.outlineColor = new Color(0.1f, 0.12f, 0.25f, 0.9f);
        c.bubble.outlineWidth = 3f;
        c.bubble.shadow = T.shadow;
        c.bubble.raycastTarget = false;
        c.label = UiFactory.Label(c.bubble, "CalloutTxt", text, 26, T.textDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        c.label.rectTransform.Stretch(18f, 6f, 18f, 6f);
        c.label.resizeTextForBestFit = true;
        c.label.resizeTextMinSize = 14;
        c.label.wordWrap = false;
        return c;
    }

    static void FightTutorial(Transform parent, Canvas canvas, LevelLayout layout, TouchControls.TouchControlsRig touch, PlayerRig rig)
    {
        var at = LevelLayout.Point(layout.fightTutorial);
        var go = Child(parent, "Fight_Tutorial", at, YawAt(layout, at));
        Trigger(go, new Vector3(10f, 4f, 4f), new Vector3(0, 2f, 0));
        var t = go.AddComponent<Fight_Tutorial>();
        t.kick = Prompt(touch, "Kick", go.transform);
        t.puch = Prompt(touch, "Punch", go.transform);
        Callout(canvas, "FightCallout", FightCalloutText, t.puch, rig, touch != null ? t.puch : null, touch != null ? t.kick : null);
        // A training dummy on the pavement beside the prompt.
        var dummy = Child(go.transform, "TrainingDummy");
        dummy.transform.localPosition = new Vector3(6.5f, LevelGrid.Kerb, 0);
        ArtKit.Dummy.Instantiate(dummy.transform, "Art");
        t.robot = dummy;
    }

    static void CarTutorial(Transform parent, Canvas canvas, LevelLayout layout, PlayerRig rig, TouchControls.TouchControlsRig touch)
    {
        var at = LevelLayout.Point(layout.carTutorial);
        var go = Child(parent, "Tutorial_Show_Enabler", at, YawAt(layout, at));
        Trigger(go, new Vector3(6f, 4f, 8f), new Vector3(0, 2f, 0));
        ArtKit.CarBay.Instantiate(go.transform, "Art");
        var t = go.AddComponent<Tutorial_Show_Enabler>();
        t.transformButton = Prompt(touch, "EnterCar", go.transform);
        var callout = Callout(canvas, "CarCallout", CarCalloutText, t.transformButton, rig, touch != null ? t.transformButton : null);
        if (callout != null) callout.onlyWhileDriving = true;
        t.car = rig != null && rig.car != null ? rig.car.gameObject : null;
        if (t.car == null)
        {
            // Without the player's car in the scene, a parked one stands in for the prompt's target.
            var stand = Child(go.transform, "TutorialCar");
            stand.AddComponent<Rigidbody>().isKinematic = true;
            t.car = stand;
        }
    }

    static float YawAt(LevelLayout layout, Vector3 at)
    {
        float best = float.MaxValue, yaw = 0;
        foreach (var (a, b) in layout.Legs())
        {
            float d = LevelLayout.Clearance(new() { (a, b) }, at);
            if (d < best - 0.01f) { best = d; var dir = b - a; yaw = MathF.Atan2(dir.x, dir.z) * Mathf.Rad2Deg; }
        }
        return yaw;
    }

    // ----- dialogue -----

    const float TypingSpeed = 0.035f;

    internal static void Dialogue(Canvas canvas, string[] lines, string title)
    {
        var panel = UiFactory.Panel(canvas, "DialoguePanel", new Vector2(760f, 128f));
        // Between the pause button (left) and the minimap (right) at every window size: the banner spans the gap.
        TopSpan(panel.rectTransform, BannerLeft, BannerRight, 128f, -26f);
        panel.raycastTarget = false;
        // Whoever speaks the line being typed shows in the portrait, with their name above the line.
        var avatar = UiFactory.Element(panel, "Avatar").Place(UiAnchor.Left, new Vector2(92f, 92f), new Vector2(20f, 0f));
        var portrait = avatar.gameObject.AddComponent<SpeakerPortrait>();
        portrait.raycastTarget = false;
        portrait.speaker = SpeakerPortrait.SpeakerOf(lines.Length > 0 ? lines[0] : "");
        var name = UiFactory.Label(panel, "Title", title.ToUpperInvariant(), 22, UiTheme.current.gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        TopSpan(name.rectTransform, 128f, 20f, 30f, -12f);

        var blip = ClipLibrary.Get(ClipLibrary.ButtonClick);
        GameObject previous = null;
        float total = 0f;
        for (int k = 0; k < lines.Length; k++)
        {
            var label = UiFactory.Label(panel, $"Line{k + 1}", SpeakerPortrait.Spoken(lines[k]), 26, Color.white, TextAnchor.MiddleLeft);
            TopSpan(label.rectTransform, 128f, 20f, 36f, -46f - k * 36f);
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 16;
            label.wordWrap = false;
            var source = label.gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            var speaking = label.gameObject.AddComponent<DialogueLine>();
            speaking.portrait = portrait;
            speaking.speakerName = name;
            speaking.speaker = SpeakerPortrait.SpeakerOf(lines[k]);
            var tw = label.gameObject.AddComponent<Typewriter>();
            tw.typingSpeed = TypingSpeed;
            tw.audioClips = new[] { blip };
            tw.i = 0;
            tw.sentence = label.text;
            tw.PrepareStages();
            if (previous != null)
            {
                // Each line starts typing when the one before has finished.
                var next = label.gameObject;
                previous.GetComponent<Typewriter>().EndEvent.AddPersistentListener(() => next.SetActive(true), "GameObject.SetActive(true)");
                next.SetActive(false);
            }
            previous = label.gameObject;
            total += label.text.Length * TypingSpeed;
        }
        // The panel stays a few seconds after the last word, then goes.
        var hide = panel.gameObject.AddComponent<DisableObject>();
        hide.DisableOrNot = true;
        hide.TimeToDisable = total + 3.5f;
    }

    /// <summary>
    /// The objective display over the level: its name and objective line under the pause button, the coin balance
    /// under the minimap, the countdown (where the level has one) under the objective, the arrow and distance to
    /// the next marker at the top centre, below the dialogue banner, and the pop of a marker reached.
    /// </summary>
    public static LevelObjectiveHud ObjectiveHud(Canvas canvas, string title, Transform[] markers, PlayerRig rig, float timeLimit)
    {
        var T = UiTheme.current;
        var root = UiFactory.Element(canvas, "ObjectiveHud").Stretch();
        var hud = root.gameObject.AddComponent<LevelObjectiveHud>();
        hud.markers = markers;
        hud.rig = rig;
        hud.view = Camera.main != null ? Camera.main.transform : null;
        hud.timeLimit = timeLimit;

        var card = UiFactory.Panel(root, "ObjectiveCard", ObjectiveSize, new Color(0.05f, 0.07f, 0.14f, 0.72f));
        card.rectTransform.Place(UiAnchor.TopLeft, ObjectiveSize, new Vector2(ObjectiveAt.x, ObjectiveAt.y));
        card.raycastTarget = false;
        var name = UiFactory.Label(card, "LevelTitle", title.ToUpperInvariant(), 20, T.gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        name.rectTransform.Place(UiAnchor.TopLeft, new Vector2(ObjectiveSize.x - TimerSize.x - 32f, 28f), new Vector2(16f, -8f));
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 12;
        name.wordWrap = false;
        hud.objective = UiFactory.Label(card, "ObjectiveTxt", "", 24, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        hud.objective.rectTransform.Place(UiAnchor.Bottom, new Vector2(ObjectiveSize.x - 32f, 36f), new Vector2(0f, 10f));
        hud.objective.resizeTextForBestFit = true;
        hud.objective.resizeTextMinSize = 14;
        hud.objective.wordWrap = false;
        hud.card = card.transform;

        // The countdown sits in the card's corner, beside the level's name.
        var clock = UiFactory.Panel(card, "TimerBg", TimerSize, new Color(0f, 0f, 0f, 0.35f));
        clock.rectTransform.Place(UiAnchor.TopRight, TimerSize, new Vector2(-8f, -6f));
        clock.raycastTarget = false;
        clock.shape = ImageShape.Pill;
        hud.timer = UiFactory.Label(clock, "TimerTxt", "", 24, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        hud.timer.rectTransform.Stretch(6f, 0f, 6f, 0f);

        UiFactory.CoinCounter(root, "HudCoinsTxt", "0", out hud.coins, CoinWidth).Place(UiAnchor.TopRight, new Vector2(CoinWidth, 64f), new Vector2(-CoinRight, CoinTop));

        hud.arrow = UiFactory.Element(root, "MarkerArrow").Place(UiAnchor.Top, new Vector2(ArrowSize, ArrowSize), new Vector2(0f, ArrowTop))
            .gameObject.AddComponent<HudArrow>();
        hud.arrow.color = new Color(0.24f, 0.95f, 1f, 1f);
        hud.arrow.raycastTarget = false;
        hud.distance = UiFactory.Label(root, "MarkerDistance", "", 26, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        hud.distance.rectTransform.Place(UiAnchor.Top, new Vector2(180f, 34f), new Vector2(0f, ArrowTop - ArrowSize - 4f));
        // One line each: a label that wraps would cut its text up again at every change.
        hud.distance.wordWrap = false;
        hud.timer.wordWrap = false;

        // Between the distance under the arrow and the button cluster, over the robot's head: it hides no HUD.
        hud.reached = UiFactory.Label(root, "MarkerReached", "", 56, T.gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        hud.reached.rectTransform.Place(UiAnchor.Center, new Vector2(440f, 70f), new Vector2(0f, 43f));
        hud.reached.wordWrap = false;
        return hud;
    }

    /// <summary>Where the objective display's pieces sit, in canvas units from the top corners (layout checks read them).</summary>
    public static readonly Vector2 ObjectiveSize = new(340f, 84f), ObjectiveAt = new(28f, -170f), TimerSize = new(96f, 32f);
    public static readonly Vector2 FireSize = new(220f, 88f);
    public const float CoinWidth = 210f, CoinRight = 30f, CoinTop = -256f, ArrowSize = 76f, ArrowTop = -166f;

    /// <summary>Canvas units kept clear of the banner on the left (the pause button) and the right (the minimap).</summary>
    public const float BannerLeft = 136f, BannerRight = 262f;

    /// <summary>A row along the top of its parent, inset from both sides, so it narrows with a narrow window.</summary>
    static void TopSpan(RectTransform rt, float left, float right, float height, float y)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(-(left + right), height);
        rt.anchoredPosition = new Vector2((left - right) * 0.5f, y);
    }

    // ----- cut-scene -----

    static void Cutscene(Transform parent, LevelLayout layout, LevelHandler handler)
    {
        var c = layout.cutscene;
        var ladyAt = LevelLayout.Point(c.lady) + Vector3.up * LevelGrid.Kerb;
        var edgeAt = c.edge is null ? ladyAt : LevelLayout.Point(c.edge) + Vector3.up * LevelGrid.Kerb;
        var toEdge = edgeAt - ladyAt; toEdge.y = 0;
        float yaw = toEdge.sqrMagnitude > 0.01f ? MathF.Atan2(toEdge.x, toEdge.z) * Mathf.Rad2Deg : 0f;

        var scene = Child(parent, "Cutscene", ladyAt, yaw);
        var scaffold = Child(scene.transform, "Scaffold");
        scaffold.transform.localPosition = new Vector3(0, 0, 1.2f);
        ArtKit.Scaffold.Instantiate(scaffold.transform, "Art");
        var boxes = Child(scene.transform, "Boxes");
        boxes.transform.localPosition = new Vector3(0, 0, 3.9f);
        ArtKit.BoxPile.Instantiate(boxes.transform, "Art");
        var focus = Child(scene.transform, "CutsceneFocus");
        focus.transform.localPosition = new Vector3(0, 0, 2.5f);

        const float deck = 4.08f;
        var lady = LadyModel.Build(scene.transform, ladyAt + Vector3.up * deck + scene.transform.rotation * new Vector3(0, 0, 0.2f), yaw, deck);
        var edge = Child(scene.transform, "Edge");
        edge.transform.position = ladyAt + Vector3.up * deck + scene.transform.rotation * new Vector3(0, 0, 2.5f);
        var walk = lady.AddComponent<MoveTowards>();
        walk.target = edge.transform;
        walk.speed = 0f;
        // At the edge of the deck, in her lane only: a second later she falls. The second worker stands beside the
        // lane, clear of it, so her own ten-second timer decides her fall.
        var brink = Child(edge.transform, "FallTrigger");
        Trigger(brink, new Vector3(1.4f, 2f, 0.6f), new Vector3(0, 1f, 0));
        brink.AddComponent<CutSceneCollision>();

        // On the street in front: the player walking by starts the scene, seen through the reference camera.
        var cue = Child(scene.transform, "CutsceneCue");
        cue.transform.localPosition = new Vector3(0, 0, 9f);
        Trigger(cue, new Vector3(16f, 4f, 16f), new Vector3(0, 2f, 0));
        var events = cue.AddComponent<CustomEvents>();
        events.TriggerEnterEvent.AddPersistentListener(() => walk.ChangeSpeed(0.9f), "MoveTowards.ChangeSpeed(0.9)");
        events.TriggerEnterEvent.AddPersistentListener(() => handler.HideShowReferenceCamera(true), "LevelHandler.HideShowReferenceCamera(true)");
        events.TriggerEnterEvent.AddPersistentListener(() => handler.HideShowGamePlayHUD(false), "LevelHandler.HideShowGamePlayHUD(false)");
        // The reference camera shows the fall for a few seconds, then the player's view and the HUD come back.
        var timer = Child(scene.transform, "CutsceneTimer");
        timer.SetActive(false);
        events.TriggerEnterEvent.AddPersistentListener(() => timer.SetActive(true), "GameObject.SetActive(true)");
        var back = timer.AddComponent<DisableObject>();
        back.DisableOrNot = true;
        back.TimeToDisable = 5.5f;
        back.DisabledEvent.AddPersistentListener(() => handler.HideShowReferenceCamera(false), "LevelHandler.HideShowReferenceCamera(false)");
        back.DisabledEvent.AddPersistentListener(() => handler.HideShowGamePlayHUD(true), "LevelHandler.HideShowGamePlayHUD(true)");
        var hide = cue.AddComponent<HideObject>();
        events.TriggerEnterEvent.AddPersistentListener(hide.Hide, "HideObject.Hide");

        // A second worker at the far end of the deck, who loses her footing ten seconds after the scene starts.
        var crew = Child(scene.transform, "Crew");
        crew.SetActive(false);
        events.TriggerEnterEvent.AddPersistentListener(() => crew.SetActive(true), "GameObject.SetActive(true)");
        var second = LadyModel.Build(crew.transform, ladyAt + Vector3.up * deck + scene.transform.rotation * new Vector3(-1.3f, 0, 2.3f), yaw, deck);
        second.name = "Lady2";
        second.AddComponent<WomanFalling>();
        // Her boxes.
        var boxes2 = Child(scene.transform, "Boxes2");
        boxes2.transform.localPosition = new Vector3(-1.3f, 0, 4.0f);
        ArtKit.BoxPile.Instantiate(boxes2.transform, "Art");
    }
}
