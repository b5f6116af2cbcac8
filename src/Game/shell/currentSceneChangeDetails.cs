namespace Game;

/// <summary>The pending scene change: what the loading scene loads next and how. Lives for the whole process.</summary>
public static class currentSceneChangeDetails
{
    public static string sceneName = "MainMenu";
    public static bool ShowAd;
    public static bool firstOpen = true;
    public static bool GotoModesFromGameplay;

    /// <summary>Back to the values at process start (tests start each run afresh).</summary>
    public static void Reset()
    {
        sceneName = "MainMenu";
        ShowAd = false;
        firstOpen = true;
        GotoModesFromGameplay = false;
    }
}
