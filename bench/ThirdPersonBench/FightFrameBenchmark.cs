using BenchmarkDotNet.Attributes;

namespace ThirdPersonBench;

/// <summary>One headless frame of the street fight (player, camera, ten enemies), after the fight has settled.</summary>
[MemoryDiagnoser]
public class FightFrameBenchmark
{
    StreetFight _fight;

    [GlobalSetup]
    public void Setup()
    {
        _fight = new StreetFight();
        for (int i = 0; i < 600; i++) _fight.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _fight.Dispose();

    [Benchmark]
    public void FightFrame() => _fight.Frame();
}
