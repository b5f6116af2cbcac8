/*
 * Boots the game build with the ad client installed and lets a bench push it forward tick by tick.
 * The constructor clears static state, builds the runtime, hooks a log sink, installs the ad
 * client and only then loads scene 0. RunUntil and Run then advance the frames, while the sink
 * tallies log lines by text and Lines reads them back as event counts. Dispose clears the static
 * state again, so instances should not overlap.
 */
using AdNetwork;
using Engine.SceneManagement;
using Game;
using TestSupport;

namespace AdLayerBench;

/// <summary>The real build with the ad layer online against a loopback endpoint, booted to the main menu.</summary>
sealed class BenchGame : IDisposable
{
    public readonly EngineRuntime Rt;
    public readonly LoopbackEndpoint Endpoint = new(204);
    public int Errors;
    public readonly List<string> ErrorTexts = new();
    readonly Dictionary<string, int> _counts = new();

    public BenchGame(AdNetworkSettings ads, int seed, IClock clock = null)
    {
        GameBuild.ResetStatics();
        var options = new RuntimeOptions { Seed = seed, Title = GameInfo.Title };
        Rt = new EngineRuntime(options, null, null, clock, null, null);
        Rt.Platform = new OnlinePlatform(Rt.Log);
        Rt.Log.AddSink(Count);
        AdClient.Install(Rt, ads);
        AdSetup.ConnectivityEndpoints = new List<string> { Endpoint.Url };
        GameBuild.Register(Rt, MenuRoute.Main);
        SceneManager.LoadScene(0);
    }

    void Count(LogEntry e)
    {
        lock (_counts)
        {
            _counts[e.Text] = _counts.GetValueOrDefault(e.Text) + 1;
            if (e.Level == LogLevel.Error) { Errors++; ErrorTexts.Add(e.Text + " " + e.Detail); }
        }
    }

    public int Lines(params string[] texts)
    {
        // A text not logged yet adds zero, and one passed twice is counted twice.
        lock (_counts) return texts.Sum(t => _counts.GetValueOrDefault(t));
    }

    public double Real => Rt.TimeState.realtime;

    public void RunUntil(Func<bool> done, double seconds)
    {
        // The condition is asked before the time, so one already met costs no tick; the last tick
        // may run past the end.
        double end = Real + seconds;
        while (!done() && Real < end) Rt.Tick();
    }

    public void Run(double seconds) => RunUntil(() => false, seconds);

    public void Dispose()
    {
        Rt.Dispose();
        Endpoint.Dispose();
        GameBuild.ResetStatics();
        AdSetup.ConnectivityEndpoints = null;
    }
}

/// <summary>A machine with its network interface up, whatever the bench host has.</summary>
sealed class OnlinePlatform : PlatformServices
{
    public OnlinePlatform(LogConsole log) : base(log) { }
    public override NetworkReachability Reachability() => NetworkReachability.ReachableViaLocalAreaNetwork;
}
