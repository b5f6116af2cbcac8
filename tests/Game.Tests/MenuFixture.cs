using System.Text.Json;
using Engine.Automation;

namespace Game.Tests;

/// <summary>
/// The game fixture with what the menu tests share: scenes added once, runs measured in scaled seconds, and the
/// automation driver acting on the headless runtime as a player would.
/// </summary>
public abstract class MenuFixture : GameFixture
{
    readonly StringWriter _out = new();
    ScriptDriver _driver;

    protected MenuFixture(MenuRoute route = MenuRoute.Main, Action<RuntimeOptions> options = null, AdNetwork.AdNetworkSettings ads = null, List<string> endpoints = null)
        : base(route, options: options, ads: ads, endpoints: endpoints) { }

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

    /// <summary>Boots the build as the game does, with the persistent sound manager, and waits for the named menu.</summary>
    protected void BootTo(string menuScene)
    {
        Boot();
        if (soundManager.instance == null) SoundSetup.CreateSoundManager();
        RunUntilScene(menuScene, 40);
        Tick();
    }

    /// <summary>Runs one driver command, asserts that it succeeded and returns its value.</summary>
    protected JsonElement Do(string command)
    {
        _driver ??= new ScriptDriver(Rt, _out);
        _out.GetStringBuilder().Clear();
        _driver.Execute(command);
        var result = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).Last(e => e.TryGetProperty("op", out _));
        Assert.True(result.GetProperty("ok").GetBoolean(), $"'{command}' failed: {result}");
        return result.TryGetProperty("value", out var v) ? v.Clone() : default;
    }

    /// <summary>Runs one driver command that must fail; returns its error.</summary>
    protected string Fails(string command)
    {
        _driver ??= new ScriptDriver(Rt, _out);
        _out.GetStringBuilder().Clear();
        _driver.Execute(command);
        var result = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).Last(e => e.TryGetProperty("op", out _));
        Assert.False(result.GetProperty("ok").GetBoolean(), $"'{command}' should have failed");
        return result.GetProperty("error").GetString();
    }

    protected string Text(string path) => Do($"get {path} text").GetString();
    protected bool Active(string path) => Do($"get {path} active").GetBoolean();
}
