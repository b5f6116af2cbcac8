using System.Diagnostics;
using BenchmarkDotNet.Running;
using ThirdPersonBench;

// "frames": the whole-frame run printed as one JSON line; anything else goes to BenchmarkDotNet
// (for example: --filter '*FightFrame*').
if (args.Length > 0 && args[0] == "frames")
{
    using var fight = new StreetFight();
    // Fifty seconds into the fight: every code path run (and compiled at its final tier), the enemies up close.
    for (int i = 0; i < 3000; i++) fight.Frame();
    int meshes = fight.Graphics.Watch();

    const int rounds = 5, frames = 1000;
    var times = new List<double>(rounds * frames);
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    for (int r = 0; r < rounds; r++)
    {
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            fight.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    times.Sort();
    double mean = times.Average(), p99 = times[(int)(times.Count * 0.99)];
    var states = fight.Enemies.GroupBy(e => e.state).Select(g => $"\"{g.Key}\":{g.Count()}");
    Console.WriteLine($"{{\"measure\":\"street fight frame\",\"enemies\":{fight.Enemies.Count},\"renderers\":{fight.Renderers},\"frames\":{times.Count}," +
                      $"\"meanMicroseconds\":{mean:F1},\"p99Microseconds\":{p99:F1},\"bytesAllocated\":{bytes}," +
                      $"\"meshesKnown\":{meshes},\"drawsPerFrame\":{fight.Graphics.draws / times.Count},\"meshesBuiltOrChangedWhileRunning\":{fight.Graphics.strangers}," +
                      $"\"playerHitsLanded\":{fight.Player.controller.hitsLanded},\"playerKnockedDown\":{fight.Player.controller.timesKnockedDown},\"playerHeight\":{fight.Player.transform.position.y:F2},\"enemyStates\":{{{string.Join(",", states)}}}}}");
    return bytes == 0 && fight.Graphics.strangers == 0 ? 0 : 1;
}
BenchmarkSwitcher.FromAssembly(typeof(FightFrameBenchmark).Assembly).Run(args);
return 0;
