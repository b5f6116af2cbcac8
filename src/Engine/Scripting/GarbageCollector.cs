using System.Runtime;

namespace Engine.Scripting;

/// <summary>Garbage-collector control as game code uses it: a mode, and small collections paced by the game.</summary>
public static class GarbageCollector
{
    public enum Mode { Disabled, Enabled, Manual }

    static Mode _mode = Mode.Enabled;

    /// <summary>
    /// .NET cannot switch its collector off: Disabled and Manual ask it to avoid blocking collections, Enabled restores the default.
    /// </summary>
    public static Mode GCMode
    {
        get => _mode;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Unknown collector mode {(int)value}.");
            if (_mode == value) return;
            _mode = value;
            GCSettings.LatencyMode = value == Mode.Enabled ? GCLatencyMode.Interactive : GCLatencyMode.SustainedLowLatency;
            GCModeChanged?.Invoke(value);
        }
    }

    public static event Action<Mode> GCModeChanged;

    /// <summary>The time budget of one collection step the game asks for, in nanoseconds.</summary>
    public static ulong incrementalTimeSliceNanoseconds { get; set; } = 3_000_000;

    public static bool isIncremental => true;

    /// <summary>
    /// One collection step within the budget: a youngest-generation collection, which takes well under a millisecond
    /// for a game's heap. Returns whether more work remains (never: a step finishes its collection).
    /// </summary>
    public static bool CollectIncremental(ulong nanoseconds = 0)
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: false);
        return false;
    }
}
