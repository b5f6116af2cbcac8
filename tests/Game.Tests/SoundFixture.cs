namespace Game.Tests;

/// <summary>The game's runtime with what the sound tests add: small scenes built in the test, clips of a given length, the silent backend.</summary>
public abstract class SoundFixture : GameFixture
{
    protected SilentAudioBackend Backend => (SilentAudioBackend)Rt.Audio.Backend;

    /// <summary>Adds a scene built by the action and loads it now.</summary>
    protected void Scene(Action build, string name = "Built")
    {
        Rt.AddScene(name, build);
        Rt.LoadSceneNow(name);
    }

    /// <summary>Runs frames until the scaled clock has advanced by that many seconds.</summary>
    protected void RunSeconds(float seconds)
    {
        double end = Rt.TimeState.time + seconds - 1e-6;
        while (Rt.TimeState.time < end) Rt.Tick();
    }

    protected static AudioClip Clip(double seconds, string name = "clip") =>
        AudioClip.Create(name, Math.Max(1, (int)Math.Round(seconds * 44100)), 1, 44100);

    protected IEnumerable<string> Infos => Logs.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);
}
