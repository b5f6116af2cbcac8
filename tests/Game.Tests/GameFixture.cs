using AdNetwork;
using Engine.SceneManagement;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>
/// The real build on a headless runtime with a virtual clock and settings in memory. The game's statics start
/// from their process-start values; an unexpected logged error fails the test.
/// </summary>
public abstract class GameFixture : IDisposable
{
    protected readonly EngineRuntime Rt;
    protected readonly List<LogEntry> Logs = new();
    protected int ExpectedErrors;

    /// <param name="options">Changes to the run's options; a test run is offline unless it says otherwise.</param>
    /// <param name="ads">The stand-in ad network's behaviour; by default every request fills after about a second,
    /// answered on the main thread so a run repeats exactly.</param>
    /// <param name="endpoints">The connectivity check's endpoints (loopback servers); null keeps the built-in ones.</param>
    protected GameFixture(MenuRoute route = MenuRoute.Main, PrefsStore prefs = null, int fps = 60,
        Action<RuntimeOptions> options = null, AdNetworkSettings ads = null, List<string> endpoints = null)
    {
        GameBuild.ResetStatics();
        var o = new RuntimeOptions { Seed = 1, Title = GameInfo.Title, Fps = fps, Offline = true };
        options?.Invoke(o);
        Rt = EngineRuntime.CreateHeadless(o, prefs);
        Rt.Log.AddSink(Logs.Add);
        AdClient.Install(Rt, ads ?? new AdNetworkSettings { Events = AdEventDelivery.Main, Seed = 1 });
        AdSetup.ConnectivityEndpoints = endpoints;
        GameBuild.Register(Rt, route);
    }

    protected string SceneName => SceneManager.GetActiveScene().name;
    protected double Now => Rt.TimeState.time;

    protected void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Tick();
    }

    /// <summary>Runs frames until the scene is active; returns the scaled time it took.</summary>
    protected double RunUntilScene(string name, double maxSeconds = 60)
    {
        double start = Now;
        while (SceneName != name || Rt.SceneLoadPending)
        {
            if (Now - start > maxSeconds) Assert.Fail($"'{name}' not reached within {maxSeconds} s; still in '{SceneName}'.");
            Rt.Tick();
        }
        return Now - start;
    }

    /// <summary>Starts the build at its first scene, as the game does.</summary>
    protected void Boot()
    {
        SceneManager.LoadScene(0);
        Tick();
    }

    protected IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public virtual void Dispose()
    {
        var errors = Errors.ToList();
        Rt.Dispose();
        GameBuild.ResetStatics();
        AdSetup.ConnectivityEndpoints = null;
        if (errors.Count != ExpectedErrors)
            Assert.Fail($"Expected {ExpectedErrors} logged error(s), got {errors.Count}:\n" + string.Join("\n", errors));
    }
}
