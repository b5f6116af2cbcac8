using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Game;
using Game.Tests;

// Quick figures for the game's sound: how long the clips take to make, what they measure like (written as WAV
// files with a picture each), what playing costs per frame, and which backend the machine's device gives.
// "build", "wav [DIR]", "alloc", "frame", "device" or "quick" (all of them); anything else goes to BenchmarkDotNet
// (for example: --filter '*SoundManager*').
string mode = args.Length > 0 ? args[0] : "";
if (mode is not ("build" or "wav" or "alloc" or "frame" or "device" or "quick"))
{
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(AudioBench.SoundManagerBenchmark).Assembly).Run(args);
    return 0;
}
if (mode == "quick") mode = "all";
string wavDir = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "game-sounds");

if (mode is "build" or "all") Build();
if (mode is "wav" or "all") Wavs(wavDir);
if (mode is "alloc" or "all") Allocation();
if (mode is "frame" or "all") FrameCost();
if (mode is "device" or "all") Device();
return 0;

static void Build()
{
    Console.WriteLine("== clip synthesis (one thread, each clip built from nothing) ==");
    double total = 0;
    foreach (var name in ClipLibrary.Names)
    {
        ClipLibrary.Build(name);   // warm the code path
        var sw = Stopwatch.StartNew();
        var clip = ClipLibrary.Build(name);
        double ms = sw.Elapsed.TotalMilliseconds;
        total += ms;
        Console.WriteLine($"{name,-14} {clip.length,6:0.000} s  {clip.channels} ch  {ms,7:0.0} ms");
    }
    Console.WriteLine($"{"all, in turn",-14} {total,7:0.0} ms");
    var wall = ClipLibrary.Preload();
    Console.WriteLine($"Preload (cold, {Environment.ProcessorCount} cores): {wall.TotalMilliseconds:0.0} ms wall");
}

static void Wavs(string dir)
{
    Console.WriteLine($"== clips as WAV, with a picture of each (level over time, spectrogram), in {dir} ==");
    Console.WriteLine($"{"name",-14} {"length",8} {"peak",6} {"rms",6} {"seam",7} {"step99.9",8} {"pitch@start",11}");
    foreach (var name in ClipLibrary.Names)
    {
        var clip = ClipLibrary.Get(name);
        WavFile.Write(Path.Combine(dir, name + ".wav"), clip);
        var mono = ClipAnalysis.Mono(clip);
        AudioBench.Spectrogram.Write(clip, mono, Path.Combine(dir, name + ".png"));
        float pitch = ClipAnalysis.Pitch(mono, clip.frequency, 0.01, Math.Min(0.1, clip.length - 0.03));
        Console.WriteLine($"{name,-14} {clip.length,7:0.000}s {ClipAnalysis.Peak(mono),6:0.000} {ClipAnalysis.Rms(mono, 0, mono.Length),6:0.000} " +
                          $"{ClipAnalysis.SeamJump(clip),7:0.0000} {ClipAnalysis.TypicalLargeStep(clip),8:0.0000} {pitch,9:0.0}Hz");
    }
}

static void Allocation()
{
    Console.WriteLine("== managed allocation in steady state ==");
    using var rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = 1 });
    rt.AddScene("Boot", () => SoundSetup.CreateSoundManager());
    rt.LoadSceneNow("Boot");
    var m = soundManager.instance;
    m.playMusicSound(m.backgroundMusicClips[0].clips[0], m.backgroundMusicClips[0].maxVolum);
    for (int i = 0; i < 600; i++) { m.playEffectSound(ClipLibrary.EffectNames[i % ClipLibrary.EffectNames.Length]); rt.Tick(); }

    // One play a frame, the bytes of the play call alone. (Thousands of plays with no frame between them would
    // keep growing the list of pending raises, which only frames empty.)
    const int N = 10000;
    long effect = 0, before;
    for (int i = 0; i < N; i++)
    {
        before = GC.GetAllocatedBytesForCurrentThread();
        m.playEffectSound(ClipLibrary.EffectNames[i % ClipLibrary.EffectNames.Length]);
        effect += GC.GetAllocatedBytesForCurrentThread() - before;
        rt.Tick();
    }

    before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < N; i++) { m.soundIntensityUp = i % 2 == 0; m.soundIntensityDown = true; m.Update(); }
    long ramp = GC.GetAllocatedBytesForCurrentThread() - before;

    for (int i = 0; i < 120; i++) { m.playEffectSound("coinCount"); rt.Tick(); }
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 600; i++) { if (i % 7 == 0) m.playEffectSound("coinCount"); rt.Tick(); }
    long frames = GC.GetAllocatedBytesForCurrentThread() - before;

    Console.WriteLine($"playEffectSound by name: {effect / (double)N:0.###} bytes per call ({N} calls, one a frame)");
    Console.WriteLine($"music ramp (frame hook): {ramp / (double)N:0.###} bytes per frame ({N} frames)");
    Console.WriteLine($"whole headless frames with music and effects: {frames / 600.0:0.###} bytes per frame (600 frames)");
}

static void FrameCost()
{
    Console.WriteLine("== audio system per frame (silent backend) ==");
    foreach (int count in new[] { 10, 100, 1000 })
    {
        using var rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = 1 });
        var clip = AudioClip.Create("tone", 44100 * 5, 1, 44100);
        var sources = new List<AudioSource>();
        rt.AddScene("S", () =>
        {
            for (int i = 0; i < count; i++)
            {
                var s = new GameObject("s" + i).AddComponent<AudioSource>();
                s.clip = clip;
                s.loop = true;
                sources.Add(s);
            }
        });
        rt.LoadSceneNow("S");
        rt.Tick();
        foreach (var s in sources) { s.Play(); s.PlayOneShot(clip, 0.5f); }
        var audio = rt.Audio;
        for (int i = 0; i < 200; i++) audio.BeforeUpdate();
        const int F = 2000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < F; i++) audio.BeforeUpdate();
        double us = sw.Elapsed.TotalMilliseconds * 1000 / F;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{count,5} sources (main loop + one-shot each): {us,8:0.00} us per frame, {bytes / (double)F:0.###} bytes per frame");
    }
}

// On a machine without a sound card the sound library can be pointed at its null output to try the raylib
// backend: a file holding "</usr/share/alsa/alsa.conf>" and "pcm.!default { type null }", named in ALSA_CONFIG_PATH.
static void Device()
{
    Console.WriteLine("== playback device ==");
    var log = new LogConsole();
    log.AddSink(e => Console.WriteLine($"[log {e.Level}] {e.Text}"));
    using var backend = RaylibAudio.Open(log);
    Console.WriteLine($"backend: {backend.Name}");
}
