namespace Game.Tests;

/// <summary>The game fixture with the helpers the menu tests share: scenes added once, runs measured in scaled seconds.</summary>
public abstract class MenuFixture : GameFixture
{
    protected MenuFixture(MenuRoute route = MenuRoute.Main) : base(route) { }

    /// <summary>Adds a test scene to the build the first time and loads it now.</summary>
    protected void LoadTestScene(string name, Action build)
    {
        if (Rt.Build.IndexOf(name) < 0) Rt.AddScene(name, build);
        Rt.LoadSceneNow(name);
    }

    /// <summary>Runs frames until the scaled clock has advanced by that many seconds.</summary>
    protected void RunSeconds(float seconds)
    {
        double end = Now + seconds - 1e-6;
        while (Now < end) Tick();
    }
}
