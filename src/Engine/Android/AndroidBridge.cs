namespace Engine.Android;

/// <summary>Names of the desktop's stand-in for the Android runtime.</summary>
public static class AndroidBridge
{
    /// <summary>The player class whose static "currentActivity" is the game's activity.</summary>
    public const string PlayerClass = "com.studio.engine.Player";

    /// <summary>The packages the stand-in's package manager lists: the runtime's setting (none by default).</summary>
    internal static IReadOnlyList<string> InstalledPackages()
    {
        var list = EngineRuntime.Current?.Options.InstalledPackages;
        return list == null ? Array.Empty<string>() : list.ToArray();
    }
}
