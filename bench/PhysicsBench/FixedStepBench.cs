using BenchmarkDotNet.Attributes;

namespace PhysicsBench;

/// <summary>One headless physics step of the arena, by the number of moving bodies (50 triggers each time).</summary>
[MemoryDiagnoser]
public class FixedStepBench
{
    Arena _arena;

    [Params(100, 200, 400)]
    public int Bodies;

    [GlobalSetup]
    public void Setup() => _arena = new Arena(Bodies, 50);

    [GlobalCleanup]
    public void Cleanup() => _arena.Dispose();

    [Benchmark]
    public void FixedStep() => _arena.Step();
}
