namespace Engine.Profiling;

/// <summary>Memory figures of the running game.</summary>
public static class Profiler
{
    /// <summary>Bytes of managed heap in use, without collecting and without allocating.</summary>
    public static long GetMonoUsedSizeLong() => GC.GetTotalMemory(false);

    /// <summary>Bytes allocated by the whole process since it started.</summary>
    public static long GetTotalAllocatedMemoryLong() => GC.GetTotalAllocatedBytes(false);
}
