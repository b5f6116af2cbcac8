using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Headless engine frame against the minimal component loop, measured side by side.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    EngineRuntime _rt;
    MinimalLoop _floor;

    [GlobalSetup]
    public void Setup()
    {
        _floor = new MinimalLoop();
        _rt = FrameScenes.CreateEngineScene();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark(Baseline = true)]
    public void MinimalComponentLoop() => _floor.Frame();

    [Benchmark]
    public void EngineHeadlessFrame() => _rt.Tick();
}
