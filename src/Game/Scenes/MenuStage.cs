using ThirdPerson;
using M4 = System.Numerics.Matrix4x4;

namespace Game;

/// <summary>
/// The 3D set behind the menus: a lit robot garage with a turntable in the middle, a bay on each side and neon
/// on the walls. The static pieces are merged into two meshes (lit and glowing) so the set costs a few draws.
/// </summary>
public static class MenuStage
{
    /// <summary>
    /// The garage moves at 60 pictures a second, however fast the panels over it are drawn: in between, the last
    /// picture is shown again, which costs about what clearing the window does.
    /// </summary>
    public const float RedrawInterval = 1f / 60f;

    /// <summary>
    /// The garage is drawn at the window's full size: drawn at half size and filtered up it was no faster once the
    /// picture is kept, and the robot on the turntable is the menu's centrepiece.
    /// </summary>
    public const float RenderScale = 1f;

    /// <summary>Where a model stands on the turntable: above the origin, so the turntable's axis is the vertical.</summary>
    public static readonly Vector3 TurntableTop = new(0f, 0.32f, 0f);
    /// <summary>
    /// The point the menu camera looks at: a little above the shown robot's head, at the camera's own height, so the
    /// robot and the side bays stand in the window's lower half, below the title and the adverts in the corners.
    /// </summary>
    public static readonly Vector3 LookPoint = TurntableTop + new Vector3(0f, 1.62f, 0f);
    /// <summary>How far in front of the look point the camera stands, and how much higher (a little lower: it looks up a touch).</summary>
    public const float CameraDistance = 5.0f, CameraRise = -0.07f;
    /// <summary>
    /// The yaws of the main menu's three camera views: a narrow swing round the turntable, so the side bays move
    /// little on screen and the controls beside them stay clear of them all the way.
    /// </summary>
    public static readonly float[] ViewYaws = { 180f, 170f, 190f };
    public static readonly Vector3 LeftBay = new(-5.0f, 0.2f, -5.6f);
    public static readonly Vector3 RightBay = new(5.0f, 0.2f, -5.4f);

    /// <summary>Where the folding robot's bay is seen from when the main menu's camera is sent there.</summary>
    public static readonly Vector3 BayViewPoint = LeftBay + new Vector3(0, 0.8f, 0);
    public const float BayViewYaw = 200f;

    /// <summary>
    /// The places the menus' cameras stand in: along the arc the main menu's camera glides over (a little wider than
    /// its three views) and the second menu's camera.
    /// </summary>
    public static readonly Vector3[] Views = MakeViews();

    /// <summary>Every place a menu camera can stand: the views, and the view of the folding robot's bay.</summary>
    public static readonly Vector3[] Eyes = [.. Views, Behind(BayViewPoint, BayViewYaw)];

    static Vector3 Behind(Vector3 target, float yaw) => target + Vector3.up * CameraRise - Quaternion.Euler(0, yaw, 0) * Vector3.forward * CameraDistance;

    static Vector3[] MakeViews()
    {
        var eyes = new List<Vector3>();
        for (float yaw = 150f; yaw <= 210f; yaw += 4f) eyes.Add(Behind(LookPoint, yaw));
        eyes.Add(LookPoint + new Vector3(0.9f, CameraRise, CameraDistance));
        return eyes.ToArray();
    }

    /// <summary>
    /// Pixels per metre, at the 720-pixel window height, of something within <paramref name="reach"/> of a point,
    /// seen from the nearest of the views.
    /// </summary>
    public static float PixelsPerMetre(Vector3 at, float reach)
    {
        float nearest = float.MaxValue;
        foreach (var e in Views) nearest = MathF.Min(nearest, Vector3.Distance(e, at));
        float perRadian = 360f / MathF.Tan(25f * Mathf.Deg2Rad);
        return perRadian / MathF.Max(0.5f, nearest - reach);
    }

    /// <summary>How far, in pixels, the bays' models may stray from the play models: they stand well back.</summary>
    public const float BayTolerancePixels = 2f;

    /// <summary>A robot on the turntable, baked into two meshes: it turns whole, so every side of it may show.</summary>
    public static GameObject OnTurntable(GameObject robot)
        => MenuBake.Bake(robot, PixelsPerMetre(TurntableTop + Vector3.up, 0.6f));

    static readonly Color Floor = Color.Hex("#1E2236");
    static readonly Color Wall = Color.Hex("#2A2F4D");
    static readonly Color WallDark = Color.Hex("#1A1D30");
    static readonly Color Steel = Color.Hex("#7C86A6");
    static readonly Color SteelDark = Color.Hex("#3B4260");
    static readonly Color Cyan = Color.Hex("#3FE8FF");
    static readonly Color Magenta = Color.Hex("#FF4FD8");
    static readonly Color Amber = Color.Hex("#FFB23F");

    sealed class Parts
    {
        public readonly List<(Mesh, M4, Color32)> lit = new();
        public readonly List<(Mesh, M4, Color32)> glow = new();

        public void Box(Vector3 center, Vector3 size, Color c, bool glowing = false, float yaw = 0f)
            => (glowing ? glow : lit).Add((PrimitiveMeshes.Cube, M4.CreateScale(size.x, size.y, size.z) * M4.CreateRotationY(yaw * Mathf.Deg2Rad) * M4.CreateTranslation(center.x, center.y, center.z), c));

        /// <summary>A disc of a radius and height standing on its bottom face at base.</summary>
        public void Disc(Vector3 bottom, float radius, float height, Color c, bool glowing = false)
            => (glowing ? glow : lit).Add((PrimitiveMeshes.Cylinder, M4.CreateScale(radius * 2f, height * 0.5f, radius * 2f) * M4.CreateTranslation(bottom.x, bottom.y + height * 0.5f, bottom.z), c));

        public void Tyre(Vector3 bottom) => Disc(bottom, 0.42f, 0.26f, Color.Hex("#15161C"));
    }

    /// <summary>Builds the set, the scene's light and fog; returns the set's root.</summary>
    public static GameObject Build()
    {
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.52f);
        RenderSettings.sunColor = new Color(1f, 0.95f, 0.88f);
        RenderSettings.sunDirection = new Vector3(0.35f, -0.75f, -0.55f).normalized;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.Hex("#121427");
        RenderSettings.fogStartDistance = 14f;
        RenderSettings.fogEndDistance = 42f;

        // Nearest first, and nothing laid over anything else: the software renderer of a machine without a graphics
        // card pays for every pixel drawn, so what stands in front is drawn before what it hides.
        var p = new Parts();

        // The turntable: a steel top with a glowing rim on a dark plinth.
        p.Disc(new Vector3(0, 0.315f, 0), 1.0f, 0.006f, Color.Hex("#8E98B8"));
        p.Disc(new Vector3(0, 0.2f, 0), 1.36f, 0.12f, Steel);
        p.Disc(new Vector3(0, 0.12f, 0), 1.42f, 0.08f, Cyan, glowing: true);
        p.Disc(new Vector3(0, 0, 0), 1.55f, 0.12f, SteelDark);

        // Side bays: a round platform each, with their own rim lights.
        foreach (var bay in new[] { LeftBay, RightBay })
        {
            var b = new Vector3(bay.x, 0, bay.z);
            p.Disc(b + Vector3.up * 0.14f, 1.45f, 0.06f, Color.Hex("#596283"));
            p.Disc(b + Vector3.up * 0.1f, 1.5f, 0.04f, bay.x < 0 ? Magenta : Amber, glowing: true);
            p.Disc(b, 1.6f, 0.1f, SteelDark);
        }

        // Amber floor guides either side of the turntable.
        for (int i = 0; i < 5; i++)
        {
            p.Box(new Vector3(-2.2f, 0.011f, 1.2f - i * 1.9f), new Vector3(0.08f, 0.01f, 1.1f), Amber, glowing: true);
            p.Box(new Vector3(2.2f, 0.011f, 1.2f - i * 1.9f), new Vector3(0.08f, 0.01f, 1.1f), Amber, glowing: true);
        }

        // Garage clutter: tool cabinets, crates and tyre stacks along the walls.
        for (int i = 0; i < 4; i++) p.Box(new Vector3(-8.2f, 0.35f + i * 0.4f, -6.74f), new Vector3(2.2f, 0.05f, 0.02f), Color.Hex("#7F1F17"));
        p.Box(new Vector3(-8.2f, 0.9f, -7.2f), new Vector3(2.4f, 1.8f, 0.9f), Color.Hex("#C0392B"));
        p.Box(new Vector3(6.7f, 0.45f, -7.2f), new Vector3(0.9f, 0.9f, 0.9f), Color.Hex("#9C6A2C"), yaw: -10f);
        p.Box(new Vector3(8.0f, 0.6f, -7.0f), new Vector3(1.3f, 1.2f, 1.3f), Color.Hex("#B7813B"));
        p.Box(new Vector3(8.3f, 1.7f, -7.1f), new Vector3(1.0f, 1.0f, 1.0f), Color.Hex("#A87230"), yaw: 18f);
        for (int i = 0; i < 4; i++) p.Tyre(new Vector3(-6.3f, i * 0.27f, -6.9f));
        for (int i = 0; i < 3; i++) p.Tyre(new Vector3(-5.4f, i * 0.27f, -7.1f));
        p.Box(new Vector3(9.44f, 3.0f, -3.5f), new Vector3(0.04f, 1.9f, 3.1f), Cyan.Scaled(0.6f), glowing: true);
        p.Box(new Vector3(9.6f, 3.0f, -3.5f), new Vector3(0.3f, 2.2f, 3.4f), Color.Hex("#343A5A"));

        // The floor: a checkered lane of tiles under the turntable inside plain floor, side by side.
        const float tile = 1.6f, laneX = 4.5f * tile, laneFront = 3.0f, laneBack = laneFront - 6 * tile;
        for (int x = -4; x <= 4; x++)
            for (int z = -3; z <= 2; z++)
                p.Box(new Vector3(x * tile, -0.05f, z * tile - 1f), new Vector3(tile, 0.1f, tile), ((x + z) & 1) == 0 ? Color.Hex("#252A42") : Floor);
        p.Box(new Vector3(0, -0.05f, (laneFront + 13f) * 0.5f), new Vector3(2 * laneX, 0.1f, 13f - laneFront), Floor);
        p.Box(new Vector3(0, -0.05f, (laneBack - 17f) * 0.5f), new Vector3(2 * laneX, 0.1f, laneBack + 17f), Floor);
        p.Box(new Vector3(-(laneX + 20f) * 0.5f, -0.05f, -2), new Vector3(20f - laneX, 0.1f, 30), Floor);
        p.Box(new Vector3((laneX + 20f) * 0.5f, -0.05f, -2), new Vector3(20f - laneX, 0.1f, 30), Floor);

        // Neon on the back wall: a cyan band over the door, magenta uprights beside it.
        p.Box(new Vector3(0, 5.1f, -7.7f), new Vector3(7.4f, 0.12f, 0.1f), Cyan, glowing: true);
        p.Box(new Vector3(-5.4f, 3.2f, -7.7f), new Vector3(0.12f, 4.4f, 0.1f), Magenta, glowing: true);
        p.Box(new Vector3(5.4f, 3.2f, -7.7f), new Vector3(0.12f, 4.4f, 0.1f), Magenta, glowing: true);
        p.Box(new Vector3(-8.6f, 6.1f, -7.7f), new Vector3(3.6f, 0.1f, 0.1f), Cyan, glowing: true);
        p.Box(new Vector3(8.6f, 6.1f, -7.7f), new Vector3(3.6f, 0.1f, 0.1f), Cyan, glowing: true);
        // Ceiling lamps above the turntable.
        for (int i = -1; i <= 1; i++) p.Box(new Vector3(i * 2.2f, 6.9f, -1.5f), new Vector3(1.4f, 0.08f, 0.4f), Color.Hex("#FFF3D6"), glowing: true);

        // The roll-up garage door: its frame, then slats edge to edge, in the gap the back wall leaves for it.
        p.Box(new Vector3(-3.35f, 2.4f, -7.6f), new Vector3(0.25f, 4.9f, 0.3f), Steel);
        p.Box(new Vector3(3.35f, 2.4f, -7.6f), new Vector3(0.25f, 4.9f, 0.3f), Steel);
        const float doorHalf = 3.3f, doorTop = 4.8f, slat = doorTop / 12f;
        for (int i = 0; i < 12; i++)
            p.Box(new Vector3(0, slat * (i + 0.5f), -7.75f), new Vector3(2 * doorHalf, slat, 0.1f), i % 2 == 0 ? Color.Hex("#5A6385") : Color.Hex("#4E5677"));
        // Beams across the top, then the walls.
        for (int i = -3; i <= 3; i++) p.Box(new Vector3(i * 3.2f, 7.2f, -4), new Vector3(0.3f, 0.5f, 9), SteelDark);
        p.Box(new Vector3(-11, 4, -2), new Vector3(0.4f, 8, 14), WallDark);
        p.Box(new Vector3(11, 4, -2), new Vector3(0.4f, 8, 14), WallDark);
        p.Box(new Vector3(-(13f + doorHalf) * 0.5f, 4, -8), new Vector3(13f - doorHalf, 8, 0.4f), Wall);
        p.Box(new Vector3((13f + doorHalf) * 0.5f, 4, -8), new Vector3(13f - doorHalf, 8, 0.4f), Wall);
        p.Box(new Vector3(0, (8f + doorTop) * 0.5f, -8), new Vector3(2 * doorHalf, 8f - doorTop, 0.4f), Wall);

        var root = new GameObject("Garage");
        var parts = p.lit.Select(x => new MenuBake.Part(x.Item1, x.Item2, x.Item3, false)).Concat(p.glow.Select(x => new MenuBake.Part(x.Item1, x.Item2, x.Item3, true))).ToList();
        var (shell, neon) = MenuBake.Build(parts, Eyes, "Garage");
        Add(root, "GarageShell", shell, unlit: false);
        Add(root, "GarageNeon", neon, unlit: true);
        return root;
    }

    /// <summary>
    /// The side bays: in one the last robot of the roster folds into its car and back, in the other stands the
    /// selected robot's car.
    /// </summary>
    public static void Bays(GameObject stage, int count)
    {
        var folding = MenuUi.Place(CharacterRoster.BuildRobot(count - 1), stage.transform, LeftBay, 28f);
        folding.name = "FoldingRobot";
        var rig = folding.GetComponent<RobotRig>();
        var moving = new Transform[RobotRig.PartCount];
        for (int i = 0; i < moving.Length; i++) moving[i] = rig.Part(i);
        var clip = CharacterRoster.CreateRobotIntoCarClip(folding);
        MenuBake.Bake(folding, PixelsPerMetre(LeftBay + Vector3.up, 1f), moving, Eyes, clip, BayTolerancePixels);
        var fold = folding.AddComponent<Animation>();
        fold.AddClip(clip);
        fold.playAutomatically = false;
        folding.AddComponent<MainMenuAnimation>();

        var bay = new GameObject("RideBay");
        var picker = bay.AddComponent<PlayerSelector>();
        picker.characters = new GameObject[count];
        for (int i = 0; i < count; i++) picker.characters[i] = MenuBake.Bake(MenuUi.Place(CharacterRoster.BuildCar(i), bay.transform, RightBay, -32f), PixelsPerMetre(RightBay, 1.2f), eyes: Eyes, tolerancePixels: BayTolerancePixels);
    }

    static void Add(GameObject root, string name, Mesh mesh, bool unlit)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.unlit = unlit;
        r.alwaysDraw = true;
    }
}
