using Engine.Video;

namespace Engine;

/// <summary>How a full-screen movie can be left: with its controls, a skip button, any click or key, or not at all.</summary>
public enum FullScreenMovieControlMode
{
    /// <summary>A control bar with the progress and a Skip button; Escape skips too.</summary>
    Full = 0,
    /// <summary>A thin progress line and a small Skip button; Escape skips too.</summary>
    Minimal = 1,
    /// <summary>No controls: any click or key press ends the movie.</summary>
    CancelOnInput = 2,
    /// <summary>No controls; the movie always plays to its end.</summary>
    Hidden = 3,
}

/// <summary>How the movie's picture fills the window.</summary>
public enum FullScreenMovieScalingMode { None = 0, AspectFit = 1, AspectFill = 2, Fill = 3 }

/// <summary>
/// The phone's full-screen movie player. A movie is a clip registered in <see cref="MovieLibrary"/>; it plays
/// over everything on its background colour, on real time. The game keeps running underneath.
/// </summary>
public static class Handheld
{
    public static bool PlayFullScreenMovie(string path) => PlayFullScreenMovie(path, Color.black, FullScreenMovieControlMode.Full);
    public static bool PlayFullScreenMovie(string path, Color bgColor) => PlayFullScreenMovie(path, bgColor, FullScreenMovieControlMode.Full);

    public static bool PlayFullScreenMovie(string path, Color bgColor, FullScreenMovieControlMode controlMode)
        => PlayFullScreenMovie(path, bgColor, controlMode, FullScreenMovieScalingMode.AspectFit);

    /// <summary>Starts the movie registered under that name (or file name); false, with a warning, when there is none.</summary>
    public static bool PlayFullScreenMovie(string path, Color bgColor, FullScreenMovieControlMode controlMode, FullScreenMovieScalingMode scalingMode)
        => Movies.Play(path, bgColor, controlMode, scalingMode);

    /// <summary>Whether a full-screen movie is on screen now.</summary>
    public static bool isPlayingFullScreenMovie => EngineRuntime.Current?.GetSystem<VideoSystem>()?.MoviePlaying ?? false;

    /// <summary>The name the playing movie was asked for by, or null.</summary>
    public static string playingMovieName => EngineRuntime.Current?.GetSystem<VideoSystem>()?.MovieName;

    /// <summary>Ends the full-screen movie now, as a skip would.</summary>
    public static void StopFullScreenMovie() => EngineRuntime.Current?.GetSystem<VideoSystem>()?.StopMovie();

    static VideoSystem Movies => EngineRuntime.Require().GetSystem<VideoSystem>()
        ?? throw new InvalidOperationException("This runtime has no video system.");
}
