using Engine.SceneManagement;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>
/// A fresh headless runtime per test: a scene built in the test, frames run on the virtual clock, and any
/// error logged by a hook fails the test unless the test said it expects it.
/// </summary>
public abstract class EngineFixture : IDisposable
{
    protected readonly EngineRuntime Rt;
    protected readonly List<LogEntry> Logs = new();
    protected int ExpectedErrors;

    protected EngineFixture(int fps = 60)
    {
        Rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Fps = fps, Seed = 1 });
        Rt.Log.AddSink(e => Logs.Add(e));
        Rt.AddScene("Test", () => { });
    }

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

    protected IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public virtual void Dispose()
    {
        var errors = Errors.ToList();
        Rt.Dispose();
        if (errors.Count != ExpectedErrors)
            Assert.Fail($"Expected {ExpectedErrors} logged error(s), got {errors.Count}:\n" + string.Join("\n", errors));
    }
}
