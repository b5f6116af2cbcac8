[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>
/// A fresh headless runtime per test with the game's statics back at their process-start values; frames run on the
/// virtual clock, and any error logged fails the test unless the test said it expects it.
/// </summary>
public abstract class GameFixture : IDisposable
{
    protected readonly EngineRuntime Rt;
    protected readonly List<LogEntry> Logs = new();
    protected int ExpectedErrors;

    protected GameFixture()
    {
        soundManager.ResetStatics();
        Rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = 1 });
        Rt.Log.AddSink(e => Logs.Add(e));
    }

    protected SilentAudioBackend Backend => (SilentAudioBackend)Rt.Audio.Backend;

    /// <summary>Adds a scene built by the action and loads it now.</summary>
    protected void Scene(Action build, string name = "Built")
    {
        Rt.AddScene(name, build);
        Rt.LoadSceneNow(name);
    }

    protected void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Tick();
    }

    /// <summary>Runs frames until the scaled clock has advanced by that many seconds.</summary>
    protected void RunSeconds(float seconds)
    {
        double end = Rt.TimeState.time + seconds - 1e-6;
        while (Rt.TimeState.time < end) Rt.Tick();
    }

    protected static AudioClip Clip(double seconds, string name = "clip") =>
        AudioClip.Create(name, Math.Max(1, (int)Math.Round(seconds * 44100)), 1, 44100);

    protected IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    protected IEnumerable<string> Infos => Logs.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public virtual void Dispose()
    {
        var errors = Errors.ToList();
        Rt.Dispose();
        soundManager.ResetStatics();
        if (errors.Count != ExpectedErrors)
            Assert.Fail($"Expected {ExpectedErrors} logged error(s), got {errors.Count}:\n" + string.Join("\n", errors));
    }
}
