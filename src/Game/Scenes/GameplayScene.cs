using Engine.UI;
using Game.World;
using ThirdPerson;
using TouchControls;

namespace Game;

/// <summary>
/// The two gameplay scenes. "GamePlay 3-New" holds the camera, the HUD with its pause button and three dialogs,
/// the on-screen controls, the reference camera, the selected robot standing where the stored level starts,
/// the minimap in the top right corner and the level loader, which pours the stored level's content in.
/// "GamePlay 3- ShoppingMall" is the mall interior with its own level, seen through the orbit camera; its loader
/// is there but switched off, since the mall is the level and a town poured into it would bury it.
/// </summary>
public static class GameplayScene
{
    public static void BuildCity() => Build(mall: false);
    public static void BuildMall() => Build(mall: true);

    static void Build(bool mall)
    {
        // Traffic looks ahead with trigger volumes; the checkpoints on the streets are not in its way.
        Physics.IgnoreLayerCollision(LevelContent.TrafficLayer, LevelContent.CheckpointLayer);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = mall ? 160f : 225f;
        camGo.AddComponent<AudioListener>();
        var shake = camGo.AddComponent<ShakeCamera>();
        shake.shakePosition = true;
        shake.shakeIntensity = 0.35f;

        var hud = GamePlayHudView.Build();
        var touch = TouchControlsRig.Create();

        var reference = new GameObject("ReferenceCamera");
        var refCam = reference.AddComponent<Camera>();
        refCam.fieldOfView = 50f;
        refCam.farClipPlane = 280f;
        reference.AddComponent<Reference>();
        reference.AddComponent<ReferenceView>();

        int index = Math.Clamp(PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0), 0, CharacterRoster.Count - 1);
        var (start, yaw) = mall ? (MallLevel.Start, MallLevel.StartYaw) : LevelStart();
        var rig = PlayerRig.Create(index, start, yaw, camGo);
        rig.gameObject.AddComponent<PlayerSounds>().controller = rig.controller;
        var driving = touch.gameObject.AddComponent<DrivingControls>();
        driving.touch = touch;
        driving.rig = rig;
        camGo.AddComponent<KeepPlayerVisible>().rig = rig;
        BlobShadow.Under(rig.gameObject, 0.75f);
        if (rig.car != null) BlobShadow.Under(rig.car.gameObject, 1.1f, 2f);
        var players = Enumerable.Repeat(rig.transform, CharacterRoster.Count).ToArray();
        if (mall)
        {
            // The mall is seen through the orbit camera; the package's follow camera stands down.
            rig.followCamera.enabled = false;
            var orbit = camGo.AddComponent<ThirdPersonOrbitCam>();
            orbit.player = players;
            orbit.camOffset = new Vector3(0.4f, 0.9f, -4.2f);
            orbit.pivotOffset = new Vector3(0f, 1.4f, 0f);
        }
        else
        {
            rig.followCamera.autoAlignSpeed = 70f;
            rig.followCamera.distance = 5.2f;
            rig.followCamera.yValue = 16f;
        }

        var mapGo = new GameObject("Minmap");
        mapGo.transform.position = new Vector3(start.x, 80f, start.z);
        var minmap = mapGo.AddComponent<Minmap>();
        minmap.Players = players;
        var mapCanvas = UiFactory.Canvas("MinimapCanvas", 15);
        var view = UiFactory.Element(mapCanvas, "Minimap").Place(UiAnchor.TopRight, new Vector2(210f, 210f), new Vector2(-30f, -30f))
            .gameObject.AddComponent<MinimapView>();
        view.follower = minmap;
        view.heading = camGo.transform;

        var loader = new GameObject("LevelLoader");
        if (mall)
        {
            loader.SetActive(false);
            loader.AddComponent<LevelLoader>();
            MallLevel.Build(hud, rig);
        }
        else loader.AddComponent<LevelLoader>();
    }

    /// <summary>Where the stored level starts, so the player is made standing there; the loader brings the rest.</summary>
    static (Vector3 position, float yaw) LevelStart()
    {
        string path = LevelLoader.ContentPath(PlayerPrefs.GetInt(ProgressKeys.Mode, 1), PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0));
        if (!LevelCatalog.TryParse(path, out _, out _)) return (Vector3.up * LevelGrid.Kerb, 0f);
        var layout = LevelCatalog.Get(path);
        return (layout.StartPosition + Vector3.up * 0.02f, layout.startYaw);
    }
}
