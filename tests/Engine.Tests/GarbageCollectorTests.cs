/*
 * Checks how GarbageCollector.GCMode drives .NET's GCSettings.LatencyMode, what a collection step
 * reports, and that reading the used heap allocates nothing. These settings belong to the whole
 * process, not to a runtime instance, so the latency is saved when xUnit constructs the class for
 * a test and Dispose puts the settings back afterwards. The assembly-wide ban on parallel tests
 * matters here, since another test running alongside would disturb the latency and the collection
 * counts.
 */
using System.Runtime;
using Engine.Profiling;
using Engine.Scripting;

namespace Engine.Tests;

public sealed class GarbageCollectorTests : IDisposable
{
    readonly GCLatencyMode _saved = GCSettings.LatencyMode;

    public void Dispose()
    {
        GarbageCollector.GCMode = GarbageCollector.Mode.Enabled;
        GarbageCollector.incrementalTimeSliceNanoseconds = 3_000_000;
        GCSettings.LatencyMode = _saved;
    }

    [Theory]
    [InlineData(GarbageCollector.Mode.Disabled, GCLatencyMode.SustainedLowLatency)]
    [InlineData(GarbageCollector.Mode.Manual, GCLatencyMode.SustainedLowLatency)]
    [InlineData(GarbageCollector.Mode.Enabled, GCLatencyMode.Interactive)]
    public void A_mode_sets_the_collectors_latency(GarbageCollector.Mode mode, GCLatencyMode latency)
    {
        var heard = new List<GarbageCollector.Mode>();
        // The finally block can unsubscribe with a second heard.Add because delegates compare
        // equal by target and method.
        GarbageCollector.GCModeChanged += heard.Add;
        try
        {
            // Goes through a different mode first, so the next assignment is a real change
            // whatever mode was set before.
            GarbageCollector.GCMode = mode == GarbageCollector.Mode.Enabled ? GarbageCollector.Mode.Disabled : GarbageCollector.Mode.Enabled;
            GarbageCollector.GCMode = mode;
            Assert.Equal(mode, GarbageCollector.GCMode);
            // The background collector is what a low-latency mode needs; without it .NET keeps the old mode.
            if (GCSettings.IsServerGC || AppContext.TryGetSwitch("System.GC.Concurrent", out bool c) && !c) return;
            Assert.Equal(latency, GCSettings.LatencyMode);
            Assert.Equal(mode, heard[^1]);
        }
        finally { GarbageCollector.GCModeChanged -= heard.Add; }
    }

    [Fact]
    public void An_unknown_mode_is_refused()
        => Assert.Throws<ArgumentOutOfRangeException>(() => GarbageCollector.GCMode = (GarbageCollector.Mode)7);

    [Fact]
    public void A_collection_step_collects_the_youngest_generation_and_leaves_no_work()
    {
        Assert.Equal(3_000_000UL, GarbageCollector.incrementalTimeSliceNanoseconds);
        int before = GC.CollectionCount(0);
        // 3,000,000 / 1,000,000 passes 3; false is the answer for no work left.
        Assert.False(GarbageCollector.CollectIncremental(GarbageCollector.incrementalTimeSliceNanoseconds / 1_000_000));
        Assert.True(GC.CollectionCount(0) > before);
    }

    [Fact]
    public void Used_heap_is_read_without_allocating_and_falls_after_a_collection()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long used = 0;
        // Adding only the low bit uses each result without letting the sum grow.
        for (int i = 0; i < 1000; i++) used += Profiler.GetMonoUsedSizeLong() & 1;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        AllocateGarbage();
        long high = Profiler.GetMonoUsedSizeLong();
        GC.Collect();
        // The garbage is 16 arrays of 1,048,576 bytes, so a drop of 8,000,000 leaves about half as
        // margin for other heap changes.
        Assert.True(Profiler.GetMonoUsedSizeLong() < high - 8_000_000, "dropping 16 MB of garbage shows in the used size");
    }

    static void AllocateGarbage()
    {
        for (int i = 0; i < 16; i++) GC.KeepAlive(new byte[1 << 20]);
    }
}
