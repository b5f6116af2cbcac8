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
        new GameObject("Splash").AddComponent<GameSplash>().videoName = IntroMovie;
    }

    /// <summary>The intro movie the splash plays: the title over an animated city night, about three seconds.</summary>
    public static void RegisterMovie() =>
        Engine.Video.MovieLibrary.Register(IntroMovie, Engine.Video.IntroClips.Title(GameInfo.Title.ToUpperInvariant(), "A CITY FULL OF ROBOTS", 3.0));
}
