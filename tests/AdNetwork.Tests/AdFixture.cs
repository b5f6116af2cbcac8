using System.Collections.Concurrent;
using Engine.Rendering;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace AdNetwork.Tests;

/// <summary>A platform whose network reachability the test decides.</summary>
public sealed class TestPlatform : PlatformServices
{
    public volatile bool Online = true;
    public TestPlatform(LogConsole log) : base(log) { }
    public override NetworkReachability Reachability() => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
}

/// <summary>
/// A fresh headless runtime with the ad client installed, frames on the virtual clock, and a log that fails the
/// test on an error it did not expect.
/// </summary>
public abstract class AdFixture : IDisposable
{
    protected EngineRuntime Rt;
    protected AdNetworkSystem Net;
    protected TestPlatform Platform;
    protected readonly ConcurrentQueue<LogEntry> Logs = new();
    protected int ExpectedErrors;
    protected int MainThreadId = Environment.CurrentManagedThreadId;

    protected void Start(AdNetworkSettings settings = null, int? seed = 7, AdEventDelivery events = AdEventDelivery.Main, IGraphics graphics = null)
    {
        Rt = graphics == null
            ? EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = seed })
            : new EngineRuntime(new RuntimeOptions { Seed = seed, Width = graphics.Width, Height = graphics.Height }, graphics, null, null, null, null);
        Rt.Log.AddSink(e => Logs.Enqueue(e));
        Platform = new TestPlatform(Rt.Log);
        Rt.Platform = Platform;
        settings ??= new AdNetworkSettings();
        settings.Events = events;
        AdClient.Install(Rt, settings);
        Net = AdClient.Network;
    }

    protected void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Tick();
    }

    protected double Now => Rt.TimeState.realtime;

    /// <summary>Runs frames for that many seconds of the runtime's real-time clock (virtual here).</summary>
    protected void RunSeconds(double seconds)
    {
        double end = Now + seconds - 1e-9;
        while (Now < end) Rt.Tick();
    }

    /// <summary>Runs frames until the condition holds (checked after the delivery thread has caught up), or fails.</summary>
    protected void RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        double end = Now + maxSeconds;
        while (true)
        {
            Settle();
            if (done()) return;
            if (Now > end) Assert.Fail($"Not reached within {maxSeconds} s of the runtime's clock.");
            Rt.Tick();
        }
    }

    /// <summary>Waits for the delivery thread to run what it holds (no-op on main-thread delivery).</summary>
    protected void Settle() => Assert.True(Net.WaitForDeliveries(TimeSpan.FromSeconds(10)), "the delivery thread did not catch up");

    protected IEnumerable<LogEntry> Errors => Logs.Where(l => l.Level == LogLevel.Error);
    protected IEnumerable<LogEntry> Warnings => Logs.Where(l => l.Level == LogLevel.Warning);

    public virtual void Dispose()
    {
        Rt?.Dispose();
        var errors = Errors.ToList();
        if (errors.Count != ExpectedErrors)
            Assert.Fail($"Expected {ExpectedErrors} logged error(s), got {errors.Count}:\n" + string.Join("\n", errors.Select(e => e.Text)));
    }
}
