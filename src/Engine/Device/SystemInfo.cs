namespace Engine;

/// <summary>The device facts of the current runtime as game code reads them.</summary>
public static class SystemInfo
{
    static DeviceFacts Facts => EngineRuntime.Current?.Device ?? _fallback;
    static readonly DeviceFacts _fallback = new(new RuntimeOptions());

    public static string operatingSystem => Facts.OperatingSystem;
    /// <summary>Megabytes of memory the game may use.</summary>
    public static int systemMemorySize => Facts.SystemMemoryMb;
    /// <summary>Megabytes of graphics memory, or -1 when the driver does not tell.</summary>
    public static int graphicsMemorySize => Facts.GraphicsMemoryMb;
    /// <summary>0..1 (1 with no battery or on mains), or -1 when a battery cannot be read.</summary>
    public static float batteryLevel => Facts.BatteryLevel;
    public static string deviceModel => Facts.DeviceModel;
    public static string graphicsDeviceName => Facts.GraphicsDeviceName;
    public static string deviceUniqueIdentifier => EngineRuntime.Current?.Options.Identifier ?? "";
    public static int processorCount => Environment.ProcessorCount;
}
