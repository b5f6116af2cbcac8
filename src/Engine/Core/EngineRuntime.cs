using System.Runtime;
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
    // The focus the platform (window or driver) reports, and the backend's last report; the game's focus is both and no hold.
    bool _platformFocused = true;
    bool _backendFocused = true;
    readonly List<object> _holders = new(2);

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
        Scheduler.ForgetEnded();
        foreach (var s in _systems) s.OnSceneDestroyed();
        ReleaseUnloadedScene();
        RenderSettings.Reset();
        var scene = new Scene(Build.NameOf(index), index);
        World.BeginScene(scene);
        World.BeginConstruction();
        try { Build.BuilderOf(index)(); }
        catch (Exception e) { Log.Exception(e); }
        finally { World.EndConstruction(); }
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
        ReleaseBuildGarbage();
    }

    /// <summary>
    /// Between two scenes, with the old one gone and nothing of the new one made yet: a full, compacting collection
    /// that hands the freed memory back to the system, so the next scene is built in the room the last one left
    /// rather than on top of its garbage (the process's peak then is its largest scene, not the sum of those seen).
    /// The backend then frees its copies of the meshes and textures that went with the old scene.
    /// Left out headless, where no window's memory is at stake and a run should go as fast as it can.
    /// </summary>
    int _scenesBuilt;

    void ReleaseUnloadedScene()
    {
        // The first scene has nothing before it to give back, and a collection would only delay the first frame.
        if (Options.Headless || _scenesBuilt++ == 0) return;
        ReleaseMemory();
    }

    /// <summary>
    /// After a scene was built (not the first): what building it left behind is collected and the room handed back
    /// before the first frame sends the scene's meshes to the driver, so their copies take that room instead of
    /// adding to it.
    /// </summary>
    void ReleaseBuildGarbage()
    {
        if (Options.Headless || _scenesBuilt <= 1) return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _uploadGarbagePending = true;
    }

    bool _uploadGarbagePending;

    /// <summary>
    /// After the first frame of a scene (not the first) sent its meshes to the driver: the scratch copies laid out
    /// for the driver are garbage, large and many, so they are collected and the room handed back at once.
    /// </summary>
    void ReleaseUploadGarbage()
    {
        if (!_uploadGarbagePending) return;
        _uploadGarbagePending = false;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// A full, compacting collection now, after which the backend frees its copies of the meshes and textures it
    /// took away: for code on the main thread that has just let go of something big (a cached level's scenery) and
    /// is about to build something as big. Left out headless.
    /// </summary>
    public void ReleaseMemory()
    {
        if (Options.Headless) return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Graphics.ReleaseUnreferenced();
    }

    // ----- the frame -----

    /// <summary>Runs one whole frame; while the game is held only what runs while held takes part (<see cref="Hold"/>).</summary>
    public void Tick()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineRuntime));
        var ts = TimeState;
        double real = Clock.NextFrame();
        Timings.BeginFrame();
        // The first frame has no previous one to measure from: it counts as one step of the run's rate (60 when uncapped).
        float unscaled = ts.frameCount == 0 ? (float)(1.0 / (Options.Fps > 0 ? Options.Fps : 60)) : (float)(real - _lastReal);
        _lastReal = real;
        bool held = IsHeld;
        ts.frameCount++;
        ts.realtime = real;
        // The unscaled step stays the real one, for what runs while held; the game's clocks stand still.
        ts.unscaledDeltaTime = unscaled;
        if (held) ts.deltaTime = 0f;
        else
        {
            ts.unscaledTime += unscaled;
            ts.deltaTime = MathF.Min(unscaled, ts.maximumDeltaTime) * ts.timeScale;
            ts.time += ts.deltaTime;
        }
        Time.frameDelta = ts.deltaTime;

        Input.Poll(unscaled);
        // Only a change the backend reports moves the platform's focus, so a focus set by the driver lasts.
        if (Input.FocusedByBackend != _backendFocused)
        {
            _backendFocused = Input.FocusedByBackend;
            SetFocus(_backendFocused);
        }
        if (Input.CloseRequested) RequestQuit();

        if (_pendingScene >= 0 && !held) LoadPendingScene();
        World.RunStarts(held);

        foreach (var s in _systems) if (!held || s.RunsWhileHeld) s.BeforeUpdate();
        // A system's hold taken in its own phase starts with the next phase.
        held = IsHeld;
        if (!held) RunFixedSteps(ts);

        if (held) World.RunHeldHook(World.updates, HookId.Update);
        else World.RunHook(World.updates, HookId.Update);
        held = IsHeld;
        foreach (var s in _systems) if (!held || s.RunsWhileHeld) s.Update();
        Scheduler.RunFrame(held);
        held = IsHeld;
        if (held) World.RunHeldHook(World.lateUpdates, HookId.LateUpdate);
        else World.RunHook(World.lateUpdates, HookId.LateUpdate);
        foreach (var s in _systems) if (!held || s.RunsWhileHeld) s.LateUpdate();
        World.FlushDestroyQueue();

        DrawFrame(IsHeld);

        Scheduler.RunEndOfFrame(IsHeld);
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

    void DrawFrame(bool held)
    {
        var g = Graphics;
        Timings.BeginDraw();
        g.BeginFrame(Color.black);
        // A held game is covered: its passes are not drawn, only what runs while held.
        foreach (var s in _systems) if (!held || s.RunsWhileHeld) s.Render3D(g);
        foreach (var s in _systems) if (!held || s.RunsWhileHeld) s.RenderUI(g);
        Gui.Begin(g);
        try
        {
            if (held) World.RunHeldHook(World.guis, HookId.OnGUI);
            else World.RunGui(World.guis);
        }
        finally { Gui.End(); }
        foreach (var s in _systems) if (!held || s.RunsWhileHeld) s.RenderOverlay(g);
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
        if (!held) ReleaseUploadGarbage();
    }

    /// <summary>Writes the next drawn frame to a PNG.</summary>
    public void RequestScreenshot(string path, Action<bool, string> done) => _screenshots.Add((path, done));

    // ----- application events -----

    /// <summary>The game's focus: the platform's, and no hold covering the game.</summary>
    public bool Focused => _focused;

    /// <summary>The focus as the window (or the driver) reports it, whatever covers the game.</summary>
    public bool PlatformFocused => _platformFocused;

    /// <summary>The platform's focus changed (window, driver); the focus and pause hooks run when the game's focus changes with it.</summary>
    public void SetFocus(bool focused)
    {
        _platformFocused = focused;
        ApplyFocus();
    }

    void ApplyFocus()
    {
        bool focused = _platformFocused && _holders.Count == 0;
        if (focused == _focused) return;
        _focused = focused;
        World.Broadcast(HookId.OnApplicationFocus, focused);
        World.Broadcast(HookId.OnApplicationPause, !focused);
        Application.RaiseFocus(focused);
    }

    // ----- holding the game (a full-screen layer covers it, as a phone's ad activity does) -----

    /// <summary>Whether something holds the game: its frames, game time and sound stand still.</summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>How many owners hold the game now.</summary>
    public int HoldCount => _holders.Count;

    /// <summary>
    /// Holds the game for an owner until it calls <see cref="Release"/>: the game loses the focus (its focus and pause
    /// hooks run first), its sound pauses, and from the next phase of the frame its frame hooks, first-frame hooks,
    /// timed sequences in frames and scaled time, delayed calls, physics, tweens, animation, scene loads and drawing
    /// stand still, and so do <see cref="Time.time"/> and <see cref="Time.unscaledTime"/>. What carries
    /// <see cref="RunsWhileHeldAttribute"/> (or <see cref="Behaviour.runsWhileHeld"/>) goes on, as do sequences waiting
    /// in real time, the real-time clock and the frame count. A second hold by the same owner is ignored.
    /// </summary>
    public void Hold(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_holders.Contains(owner)) return;
        bool first = _holders.Count == 0;
        _holders.Add(owner);
        if (!first) return;
        ApplyFocus();
        Audio.Held = true;
        HeldChanged?.Invoke(true);
    }

    /// <summary>Ends an owner's hold; when it was the last, sound resumes and the focus returns (if the platform has it). True when it held.</summary>
    public bool Release(object owner)
    {
        if (owner == null || !_holders.Remove(owner)) return false;
        if (_holders.Count > 0) return true;
        Audio.Held = false;
        HeldChanged?.Invoke(false);
        ApplyFocus();
        return true;
    }

    /// <summary>Raised when the game becomes held (true) and when the last hold ends (false).</summary>
    public event Action<bool> HeldChanged;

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
