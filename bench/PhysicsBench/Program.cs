/*
 * Steps arenas of 100, 200 and 400 bodies 2000 times each and prints averages from a single run,
 * or passes the arguments on to BenchmarkDotNet's switcher.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using PhysicsBench;

// "--quick" gives the figures in seconds without the statistics; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--quick")
{
    Console.WriteLine("bodies  triggers  contacts  ms/step  bytes/step");
    foreach (int n in new[] { 100, 200, 400 })
    {
        using var arena = new Arena(n, 50);
        const int steps = 2000;
        // Read after the arena is built, so its 3000 warm-up steps stay out of the bytes and the
        // time.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        long contacts = 0;
        for (int i = 0; i < steps; i++)
        {
            arena.Step();
            contacts += arena.Physics.ContactCount;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{n,6}  {50,8}  {contacts / steps,8}  {sw.Elapsed.TotalMilliseconds / steps,7:F4}  {bytes / (double)steps,10:F1}");
    }
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FixedStepBench).Assembly).Run(args);
