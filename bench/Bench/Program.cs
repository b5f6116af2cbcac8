/*
 * Main either times whole frames itself or hands the arguments to BenchmarkDotNet. FrameRun warms
 * up both loops, times them in alternating blocks, and only then counts allocation in a separate
 * run of engine frames, so the timing code adds nothing to the byte count.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Engine;

namespace Bench;

public static class Program
{
    /// <summary>
    /// "frames": a quick whole-frame run (engine frame vs floor, allocation over 10,000 frames) printed as JSON.
    /// Anything else goes to BenchmarkDotNet (for example: --filter '*EngineFrame*').
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameRun();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static int FrameRun()
    {
        var floor = new MinimalLoop();
        using var rt = FrameScenes.CreateEngineScene();
        for (int i = 0; i < 2000; i++) { floor.Frame(); rt.Tick(); }

        double floorUs = 0, engineUs = 0;
        const int rounds = 5, frames = 2000;
        for (int r = 0; r < rounds; r++)
        {
            // Each round times both loops back to back, so a slow spell of the machine tends to
            // fall on both. Each sum gains one mean per round and is divided by rounds below.
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) floor.Frame();
            floorUs += sw.Elapsed.TotalMicroseconds / frames;
            sw.Restart();
            for (int i = 0; i < frames; i++) rt.Tick();
            engineUs += sw.Elapsed.TotalMicroseconds / frames;
        }
        floorUs /= rounds;
        engineUs /= rounds;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) rt.Tick();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The object and behaviour counts are literals that match CreateEngineScene's defaults;
        // change them together.
        Console.WriteLine($"{{\"measure\":\"headless frame\",\"objects\":2000,\"behaviours\":6000,\"sequences\":{rt.RunningSequences},\"floorMicroseconds\":{floorUs:F1},\"engineMicroseconds\":{engineUs:F1},\"ratio\":{engineUs / floorUs:F2},\"bytesOver10000Frames\":{allocated}}}");
        return 0;
    }
}
