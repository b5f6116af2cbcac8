namespace Engine;

public enum ScreenOrientation { Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The window's client area as the game's screen. Dpi scales with the window so layouts keep their size.</summary>
public static class Screen
{
    public static int width => EngineRuntime.Current?.Graphics.Width ?? 1280;
    public static int height => EngineRuntime.Current?.Graphics.Height ?? 720;
    public static float dpi => 160f * height / 720f;
    public static ScreenOrientation orientation => width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    /// <summary>The whole window: a desktop has no notch. Origin bottom left, in pixels.</summary>
    public static Rect safeArea => new(0, 0, width, height);
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public static bool fullScreen { get; set; }

    /// <summary>Resizes the window (as a player dragging its border would); false where the backend cannot.</summary>
    public static bool SetResolution(int width, int height, bool fullscreen)
    {
        fullScreen = fullscreen;
        var g = EngineRuntime.Current?.Graphics;
        return g != null && width is > 0 and <= 16384 && height is > 0 and <= 16384 && g.TryResize(width, height);
    }
}
