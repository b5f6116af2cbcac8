using Engine.Analytics;
using Engine.Rendering;
using Engine.SceneManagement;

namespace Engine;

/// <summary>
/// One running game: its objects, clocks, settings, input and drawing. The static facades (Time, PlayerPrefs,
/// SceneManager, Input, Debug) point at the current runtime; a test makes a fresh one and disposes it.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    static EngineRuntime _current;
    public static EngineRuntime Current => _current;

    public static EngineRuntime Require() => _current ?? throw new InvalidOperationException("No engine runtime is running.");

    readonly List<EngineSystem> _systems = new();
    readonly List<(string path, Action<bool, string> done)> _screenshots = new();
    int _pendingScene = -1;
    double _lastReal;
    float _fixedAccumulator;
    bool _disposed;
    bool _focused = true;

    public RuntimeOptions Options { get; }
    public TimeState TimeState { get; } = new();
    public LogConsole Log { get; }
    public PrefsStore Prefs { get; }
    public InputSystem Input { get; }
    public IGraphics Graphics { get; set; }
    public IClock Clock { get; }
    public PlatformServices Platform { get; set; }
    /// <summary>What the machine tells about itself (read lazily), with the command line's impersonations.</summary>
    public DeviceFacts Device { get; set; }
    public BuildSettings Build { get; } = new();
    public Dictionary<string, TemplateAsset> Templates { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, DataAsset> Assets { get; } = new(StringComparer.Ordinal);
    public RenderSystem Render { get; }
    public AudioSystem Audio { get; }
    /// <summary>Custom analytics events: the data folder's analytics file, and the collector when an endpoint is given.</summary>
    public AnalyticsService Analytics { get; set; }
    public System.Random Rng { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>How the last frame's time split between the game, drawing and presenting.</summary>
    public FrameTimings Timings { get; } = new();
    public bool QuitRequested { get; private set; }
    public event Action<Scene, LoadSceneMode> SceneLoaded;
    /// <summary>Raised after every frame, before the next one starts.</summary>
    public event Action FrameEnded;
    internal World World { get; }
    internal Scheduler Scheduler { get; }

    public EngineRuntime(RuntimeOptions options, IGraphics graphics, IInputBackend input, IClock clock, PrefsStore prefs, LogConsole log)
    {
        if (_current != null) throw new InvalidOperationException("Another engine runtime is still running; dispose it first.");
        Options = options;
        Log = log ?? new LogConsole();
        Graphics = graphics ?? new NullGraphics(options.Width, options.Height);
        Input = new InputSystem(input ?? new NullInput());
        Clock = clock ?? new VirtualClock(1.0 / Math.Max(1, options.Fps));
        Prefs = prefs ?? new PrefsStore(null, Log);
        Platform = new PlatformServices(Log) { LaunchOpener = !options.Headless, Offline = options.Offline };
        Device = new DeviceFacts(options);
        Analytics = new AnalyticsService(AnalyticsSettings.From(options), Log, () => Platform?.Offline == true);
        Rng = options.Seed is int s ? new System.Random(s) : new System.Random();
        World = new World(this);
        Scheduler = new Scheduler(this);
        _current = this;
        Time.current = TimeState;
        RenderSettings.Reset();
        Render = AddSystem(new RenderSystem());
        Audio = AddSystem(new AudioSystem());
        AddSystem(new PhysicsSystem());
        AddSystem(new TweenSystem());
        AddSystem(new Engine.Video.VideoSystem());
        AddSystem(new UI.UiSystem());
    }

    /// <summary>A runtime with no window: virtual clock, no drawing, settings in memory unless a store is given.</summary>
    public static EngineRuntime CreateHeadless(RuntimeOptions options = null, PrefsStore prefs = null, LogConsole log = null)
    {
        options ??= new RuntimeOptions();
        return new EngineRuntime(options, null, null, null, prefs, log);
    }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        system.Attach(this);
        return system;
    }

    public T GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public void AddScene(string name, Action builder) => Build.Add(name, builder);

    public void AddTemplate(string path, Func<GameObject> builder) => Templates[path] = new TemplateAsset(path, builder);

    /// <summary>Registers a data asset (a ScriptableObject or a TextAsset) that Resources.Load finds by name.</summary>
    public void AddAsset(string name, Func<Object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        Assets[name] = new DataAsset(name, factory);
    }

    // ----- scenes -----

    internal void RequestSceneLoad(int index) => _pendingScene = index;
    public bool SceneLoadPending => _pendingScene >= 0;

    /// <summary>Loads a scene now, outside the frame (start-up and tests); inside a frame use SceneManager.LoadScene.</summary>
    public void LoadSceneNow(string name)
    {
        int i = Build.IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build.");
        _pendingScene = i;
        LoadPendingScene();
    }

    void LoadPendingScene()
    {
        int index = _pendingScene;
        _pendingScene = -1;
        foreach (var s in _systems) s.OnSceneUnloaded();
        World.UnloadActiveScene();
        RenderSettings.Reset();
        var scene = new Scene(Build.NameOf(index), index);
        World.BeginScene(scene);
        World.BeginConstruction();
        try { Build.BuilderOf(index)(); }
        catch (Exception e) { Log.Exception(e); }
        finally { World.EndConstruction(); }
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }

    // ----- the frame -----

    /// <summary>Runs one whole frame.</summary>
    public void Tick()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineRuntime));
        var ts = TimeState;
        double real = Clock.NextFrame();
        Timings.BeginFrame();
        // The first frame has no previous one to measure from: it counts as one step of the run's rate (60 when uncapped).
        float unscaled = ts.frameCount == 0 ? (float)(1.0 / (Options.Fps > 0 ? Options.Fps : 60)) : (float)(real - _lastReal);
        _lastReal = real;
        ts.frameCount++;
        ts.realtime = real;
        ts.unscaledDeltaTime = unscaled;
        ts.unscaledTime += unscaled;
        ts.deltaTime = MathF.Min(unscaled, ts.maximumDeltaTime) * ts.timeScale;
        ts.time += ts.deltaTime;
        Time.frameDelta = ts.deltaTime;

        Input.Poll(unscaled);
        if (Input.FocusedByBackend != _focused) SetFocus(Input.FocusedByBackend);
        if (Input.CloseRequested) RequestQuit();

        if (_pendingScene >= 0) LoadPendingScene();
        World.RunStarts();

        foreach (var s in _systems) s.BeforeUpdate();
        RunFixedSteps(ts);

        World.RunHook(World.updates, HookId.Update);
        foreach (var s in _systems) s.Update();
        Scheduler.RunFrame();
        World.RunHook(World.lateUpdates, HookId.LateUpdate);
        foreach (var s in _systems) s.LateUpdate();
        World.FlushDestroyQueue();

        DrawFrame();

        Scheduler.RunEndOfFrame();
        World.FlushDestroyQueue();
        World.CompactObjects();
        Input.ClearVirtualAxes();
        Prefs.Tick();
        Timings.EndFrame();
        FrameEnded?.Invoke();
    }

    void RunFixedSteps(TimeState ts)
    {
        _fixedAccumulator += ts.deltaTime;
        int steps = 0;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(ts.maximumDeltaTime / ts.fixedDeltaTime));
        while (_fixedAccumulator >= ts.fixedDeltaTime && steps < maxSteps)
        {
            _fixedAccumulator -= ts.fixedDeltaTime;
            ts.fixedTime += ts.fixedDeltaTime;
            ts.inFixedStep = true;
            Time.frameDelta = ts.fixedDeltaTime;
            try
            {
                foreach (var s in _systems) s.FixedStep(ts.fixedDeltaTime);
                World.RunHook(World.fixedUpdates, HookId.FixedUpdate);
                Scheduler.RunFixedStep();
            }
            finally { ts.inFixedStep = false; Time.frameDelta = ts.deltaTime; }
            steps++;
        }
        if (steps == maxSteps) _fixedAccumulator = MathF.Min(_fixedAccumulator, ts.fixedDeltaTime);
    }

    void DrawFrame()
    {
        var g = Graphics;
        Timings.BeginDraw();
        g.BeginFrame(Color.black);
        foreach (var s in _systems) s.Render3D(g);
        foreach (var s in _systems) s.RenderUI(g);
        Gui.Begin(g);
        try { World.RunGui(World.guis); }
        finally { Gui.End(); }
        foreach (var s in _systems) s.RenderOverlay(g);
        if (_screenshots.Count > 0)
        {
            foreach (var (path, done) in _screenshots)
            {
                bool ok = g.CaptureScreenshot(path, out string error);
                done?.Invoke(ok, error);
            }
            _screenshots.Clear();
        }
        Timings.BeginPresent();
        g.EndFrame();
        Timings.EndPresent();
    }

    /// <summary>Writes the next drawn frame to a PNG.</summary>
    public void RequestScreenshot(string path, Action<bool, string> done) => _screenshots.Add((path, done));

    // ----- application events -----

    public bool Focused => _focused;

    public void SetFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        World.Broadcast(HookId.OnApplicationFocus, focused);
        World.Broadcast(HookId.OnApplicationPause, !focused);
        Application.RaiseFocus(focused);
    }

    /// <summary>The machine runs low on memory: every live behaviour hears it.</summary>
    public void RaiseLowMemory()
    {
        World.Broadcast(HookId.OnLowMemory);
        Application.RaiseLowMemory();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the game: the quit hook, then every object's disabled and destroyed hooks, then settings are written.</summary>
    public void Shutdown()
    {
        if (_disposed) return;
        World.Broadcast(HookId.OnApplicationQuit);
        foreach (var root in World.Roots()) World.DestroyNow(root);
        Prefs.Save();
    }

    internal void OnAssetDestroyed(Object obj)
    {
        if (obj is Texture2D t) Graphics.Release(t);
        else if (obj is Mesh m) Graphics.Release(m);
        else if (obj is AudioClip c) Audio.ReleaseClip(c);
    }

    // ----- inspection for tests and the driver -----

    public IEnumerable<GameObject> AllObjects() => World.AllObjects();
    public GameObject FindAny(string path) => World.FindAny(path);
    public int ObjectCount => World.ObjectCount;
    public int RunningSequences => Scheduler.RunningCount;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _systems)
        {
            try { s.Dispose(); } catch (Exception e) { Log.Exception(e); }
        }
        // After the systems, so what their disposal reports is still written; bounded, so quitting never hangs on a disk.
        try { Analytics?.Dispose(); } catch (Exception e) { Log.Exception(e); }
        Application.ResetEvents();
        if (ReferenceEquals(_current, this)) { _current = null; Time.current = null; }
    }
}
