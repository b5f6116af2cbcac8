using Engine.UI;

namespace Game;

/// <summary>The first scene: the process-wide objects (the sound manager among them) are made here, then the build moves on once the ad layer is set up.</summary>
public static class BootScene
{
    /// <summary>
    /// Whether the boot screen is presented before the process-wide objects are made (in a window, so the first
    /// frame comes as soon as the window exists); a headless run makes them while building the scene.
    /// </summary>
    public static bool PresentFirst;

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;
        cam.GetComponent<Camera>().backgroundColor = Color.Hex("#1B1F4B");

        var canvas = ShellUi.Canvas("BootCanvas");
        ShellUi.Image(canvas.transform, "Background", Color.Hex("#1B1F4B")).rectTransform.Stretch();
        ShellUi.Label(canvas.transform, "Title", GameInfo.Title, 64, Color.white, Engine.Rendering.FontStyle.Bold).rectTransform.Stretch();
        var status = ShellUi.Label(canvas.transform, "Status", "Connecting", 26, Color.Hex("#FFCF6B"));
        status.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 40), new Vector2(0, -70));
        status.gameObject.AddComponent<BootStatus>().label = status;

        StartupMarks.Mark("boot scene");
        if (PresentFirst)
        {
            // With the boot screen on the window, the sound manager waits for the sounds being made from then on.
            var rt = EngineRuntime.Current;
            void AfterFirstFrame()
            {
                rt.FrameEnded -= AfterFirstFrame;
                SoundSetup.CreateSoundManager();
            }
            rt.FrameEnded += AfterFirstFrame;
        }
        else SoundSetup.CreateSoundManager();

        // The ad controller moves the build on once the internet check has answered and the ad network is set up.
        AdSetup.CreateController();
        StartupMarks.Mark("ad controller");
    }
}
