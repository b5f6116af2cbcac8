using BenchmarkDotNet.Attributes;
using Engine;
using Game;

namespace AudioBench;

/// <summary>
/// The sound manager of the boot scene on a headless runtime with the menu music playing: a frame on its own, a
/// frame that plays an effect by name (source rotation, one-shot, duck), and the music ramp's frame hook alone.
/// </summary>
[MemoryDiagnoser]
public class SoundManagerBenchmark
{
    static readonly string[] Names = ClipLibrary.EffectNames;
    EngineRuntime _rt;
    soundManager _m;
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        soundManager.instance = null;
        _rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = 1 });
        _rt.AddScene("Boot", () => SoundSetup.CreateSoundManager());
        _rt.LoadSceneNow("Boot");
        _m = soundManager.instance;
        var menu = _m.backgroundMusicClips[0];
        _m.playMusicSound(menu.clips[0], menu.maxVolum);
        // Long enough for every pool (voices, pending raises) to reach the size an effect a frame needs.
        for (int i = 0; i < 3000; i++) EffectAndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        soundManager.instance = null;
    }

    [Benchmark(Baseline = true)]
    public void Frame() => _rt.Tick();

    [Benchmark]
    public void EffectAndFrame()
    {
        _m.playEffectSound(Names[_next++ % Names.Length]);
        _rt.Tick();
    }

    [Benchmark]
    public void MusicRampStep()
    {
        // Alternate raising and lowering so every step moves the music source's volume.
        _m.soundIntensityUp = (_next++ & 1) == 0;
        _m.soundIntensityDown = true;
        _m.Update();
    }
}
