namespace Engine;

public sealed class RuntimeOptions
{
    public bool Headless = true;
    public int Width = 1280;
    public int Height = 720;
    public int? Seed;
    /// <summary>Virtual frames per second of a headless run; the window's cap otherwise.</summary>
    public int Fps = 60;
    public string DataDir;
    public string PrefsFile;
    public string Title = "Game";
    public string Version = "1.0.0";
    public string Identifier = "com.studio.game";
    /// <summary>Behave as a machine in flight mode: every request fails at once, reachability says none.</summary>
    public bool Offline;
    /// <summary>An absolute http(s) address analytics events are uploaded to in batches; null uploads nothing.</summary>
    public string AnalyticsEndpoint;
    /// <summary>Impersonations of the device facts, so QA can reproduce a weak phone; null reads the machine.</summary>
    public string DeviceOs;
    public int? DeviceRamMb;
    public int? DeviceVramMb;
    public float? DeviceBattery;
    /// <summary>Packages the Android bridge stand-in lists as installed (none on a desktop).</summary>
    public List<string> InstalledPackages = new();
}
