namespace Game;

/// <summary>"Splash": the intro movie, then the second menu.</summary>
public static class SplashScene
{
    public const string IntroMovie = "intro";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
    }
}
