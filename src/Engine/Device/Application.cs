/*
 * Forwards quit, option, frame-rate and network requests to the current EngineRuntime, and answers
 * with fixed fallbacks while there is none. The two events and runInBackground live in statics
 * here instead, so they outlast any one runtime. The internal Raise methods fire the events, and
 * ResetEvents drops their subscribers.
 */
namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, LinuxEditor }
public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>The running application: quit, open a page, frame-rate cap, data folder, reachability.</summary>
public static class Application
{
    public static void Quit() => EngineRuntime.Current?.RequestQuit();
    public static bool isPlaying => EngineRuntime.Current != null;
    public static string version => EngineRuntime.Current?.Options.Version ?? "1.0.0";
    public static string productName => EngineRuntime.Current?.Options.Title ?? "";
    public static string identifier => EngineRuntime.Current?.Options.Identifier ?? "";
    /// <summary>
    /// Any system other than Windows or macOS falls through to LinuxPlayer.
    /// </summary>
    public static RuntimePlatform platform => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public static bool isMobilePlatform => false;
    public static string persistentDataPath => EngineRuntime.Current?.Options.DataDir ?? "";

    /// <summary>Caps the window's frame rate; -1 or 0 means the default cap.</summary>
    public static int targetFrameRate
    {
        get => EngineRuntime.Current?.TargetFrameRate ?? 60;
        // Without a runtime the value is dropped, not kept: set 30, and the getter still gives 60.
        set { if (EngineRuntime.Current != null) EngineRuntime.Current.TargetFrameRate = value; }
    }

    public static bool runInBackground { get; set; } = true;

    /// <summary>Opens a web page with the desktop's opener (never through a shell).</summary>
    public static void OpenURL(string url) => EngineRuntime.Current?.Platform.OpenUrl(url);

    /// <summary>
    /// PlatformServices by default reuses an answer for 1000 ms, so a change can show up to a
    /// second late.
    /// </summary>
    public static NetworkReachability internetReachability => EngineRuntime.Current?.Platform.Reachability() ?? NetworkReachability.NotReachable;

    public static event Action<bool> focusChanged;
    public static event Action lowMemory;
    internal static void RaiseFocus(bool f) => focusChanged?.Invoke(f);
    internal static void RaiseLowMemory() => lowMemory?.Invoke();
    /// <summary>
    /// Static events keep their subscribers reachable until cleared here; runInBackground is left
    /// as set.
    /// </summary>
    internal static void ResetEvents() { focusChanged = null; lowMemory = null; }
}
