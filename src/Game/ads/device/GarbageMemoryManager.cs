/*
 * Switches automatic collection off at start, then checks the heap each frame: a full request
 * above 128 MiB, otherwise an incremental slice once the mark is reached.
 */
using Engine.Profiling;
using Engine.Scripting;

namespace Game;

/// <summary>Paces garbage collection by heap growth instead of leaving it to the collector's own timing.</summary>
public class GarbageMemoryManager : MonoBehaviour
{
    public const long kCollectAfterAllocating = 8388608;
    public const long kHighWater = 134217728;

    public long lastFrameMemory;
    public long nextCollectAt;

    public override void Start() => GarbageCollector.GCMode = GarbageCollector.Mode.Disabled;

    public override void Update()
    {
        long mem = Profiler.GetMonoUsedSizeLong();
        // A shrinking heap sets the next mark: a drop to 50 MiB puts it at 58 MiB.
        if (mem < lastFrameMemory) nextCollectAt = mem + kCollectAfterAllocating;
        if (mem > kHighWater) GC.Collect(0);
        else if (mem >= nextCollectAt) GarbageCollector.CollectIncremental(GarbageCollector.incrementalTimeSliceNanoseconds / 1000000);
        lastFrameMemory = mem;
    }
}
