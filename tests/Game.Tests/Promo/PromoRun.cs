using AdNetwork;
using Engine.UI;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The real build booted to the main menu with an answering loopback internet check and an ad network that never
/// fills, so every full-screen request falls back to the studio's cross-promotion.
/// </summary>
public sealed class PromoRun : GameFixture
{
    readonly LoopbackEndpoint _server;

    PromoRun(LoopbackEndpoint server, Action<RuntimeOptions> options)
        : base(options: o => { o.Offline = server == null; options?.Invoke(o); },
            ads: new AdNetworkSettings { Events = AdEventDelivery.Main, Seed = 1 }.WithFill(0),
            endpoints: server == null ? null : new List<string> { server.Url })
    {
        _server = server;
        if (server != null) Rt.Platform = new ReachablePlatform(Rt.Log);
    }

    /// <summary>Boots to the main menu; <paramref name="online"/> false runs in flight mode.</summary>
    public static PromoRun ToMenu(bool online = true, Action<RuntimeOptions> options = null)
    {
        var run = new PromoRun(online ? new LoopbackEndpoint(204) : null, options);
        run.Boot();
        run.RunUntilScene("MainMenu");
        run.RunFor(3);
        return run;
    }

    public EngineRuntime Runtime => Rt;
    public AdController Controller => AdController.instance;
    public CrossPromoManager Manager => CrossPromoManager.instance;
    public CrossPromotionDialog Dialog => Object.FindObjectOfType<CrossPromotionDialog>();
    public List<string> Lines => Logs.Select(l => l.Text).ToList();
    public int Count(string line) => Logs.Count(l => l.Text == line);
    public int Coins => PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
    public double Real => Rt.TimeState.realtime;
    public new void Tick(int frames = 1) => base.Tick(frames);
    public void Load(string scene) { Engine.SceneManagement.SceneManager.LoadScene(scene); RunUntilScene(scene); }
    public void ExpectErrors(int n) => ExpectedErrors = n;
    public void RunUntilMenu() { RunUntilScene("MainMenu"); RunFor(2); }

    public void RunFor(double realSeconds)
    {
        double end = Real + realSeconds;
        while (Real < end) Rt.Tick();
    }

    /// <summary>A pointer click as a player makes it; false (with the reason) when the control cannot be used.</summary>
    public bool Click(Selectable control, out string why)
    {
        var gesture = UiAutomation.Click(control);
        bool ok = gesture.Run(Rt);
        why = gesture.Error;
        return ok;
    }

    public void Click(Selectable control) => Assert.True(Click(control, out var why), why);

    public GameObject Find(string path) => Rt.FindAny(path);

    public override void Dispose()
    {
        base.Dispose();
        _server?.Dispose();
    }
}
