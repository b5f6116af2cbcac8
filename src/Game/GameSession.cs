using Engine.SceneManagement;

namespace Game;

/// <summary>One run of the game: its data folder, settings, log, runtime and build; disposing it quits cleanly.</summary>
public sealed class GameSession : IDisposable
{
    public EngineRuntime Runtime { get; }
    public string DataDir { get; }
    IDisposable _window;
    readonly PrefsStore _prefs;

    GameSession(EngineRuntime rt, string dataDir, IDisposable window, PrefsStore prefs)
    {
        Runtime = rt;
        DataDir = dataDir;
        _window = window;
        _prefs = prefs;
    }

    public static GameSession Start(GameOptions o, bool interactiveLog)
    {
        string dataDir = GameInfo.ResolveDataDir(o.DataDir);
        var log = new LogConsole { WriteToTerminal = interactiveLog };
        string prefsPath = o.PrefsFile != null ? Path.GetFullPath(o.PrefsFile) : Path.Combine(dataDir, GameInfo.SettingsFileName);
        bool dirOk = false;
        // The settings and the log file are opened on a worker while the window opens (a headless run waits for them at once).
        var opening = Task.Run(() =>
        {
            dirOk = TryCreate(dataDir, out string dirError);
            var store = new PrefsStore(prefsPath, log, takeLock: true);
            StartupMarks.Mark("settings");
            // A second game on the same folder leaves the first one's log alone too.
            if (dirOk && !store.HeldByAnother) log.OpenFile(Path.Combine(dataDir, GameInfo.LogFileName));
            if (!dirOk) log.Write(LogLevel.Error, $"The data folder {dataDir} cannot be used ({dirError}); settings are kept in memory for this session.");
            StartupMarks.Mark("log");
            return store;
        });
        PrefsStore prefs = null;
        PrefsStore Prefs() => prefs ??= opening.GetAwaiter().GetResult();
        if (o.Headless) Prefs();

        var ro = new RuntimeOptions
        {
            Headless = o.Headless,
            Width = o.Width,
            Height = o.Height,
            Seed = o.Seed,
            Fps = o.Fps ?? 60,
            DataDir = dataDir,
            PrefsFile = prefsPath,
            Title = GameInfo.Title,
            Version = GameInfo.Version,
            Identifier = GameInfo.Identifier,
            Offline = o.Offline,
            AnalyticsEndpoint = o.AnalyticsEndpoint,
            DeviceOs = o.DeviceOs,
            DeviceRamMb = o.DeviceRamMb,
            DeviceVramMb = o.DeviceVramMb,
            DeviceBattery = o.DeviceBattery,
            InstalledPackages = new List<string>(o.InstalledPackages),
        };
        GameBuild.ResetStatics();
        PlantedFaults.TrySet(o.PlantedFault);
        // The level layouts the scene registration reads are read on a worker while the window opens.
        Game.World.LevelCatalog.ReadInBackground();
        // In a window the boot screen is shown first: the sounds and the store art are made on spare cores once it is
        // up (made before, they slow the window being opened), and the boot scene waits for the sounds after that
        // frame. A headless run makes them from the start and builds its boot scene whole.
        BootScene.PresentFirst = !o.Headless;
        if (o.Headless) StartBackgroundWork();
        EngineRuntime rt;
        IDisposable window = null;
        if (o.Headless) rt = new EngineRuntime(ro, null, null, null, Prefs(), log);
        else
        {
            (rt, window) = WindowBackend.Create(ro, Prefs, log);
            StartupMarks.Mark("window");
            PromoArt.AnnouncePainting();
            rt.FrameEnded += StartAfterFirstFrame;
        }
        AdNetwork.AdClient.Install(rt, o.AdNetworkSettings(dirOk ? dataDir : null, w => log.Write(LogLevel.Warning, w)));
        AdSetup.ConnectivityEndpoints = o.ConnectivityEndpoints;
        StartupMarks.Mark("ad network");
        GameBuild.Register(rt, o.Route);
        StartupMarks.Mark("scenes");
        SceneManager.LoadScene(0);
        AdInspector.Install(o.AdInspector, buildAfterFirstFrame: !o.Headless);
        StartupMarks.Mark("session");
        return new GameSession(rt, dataDir, window, Prefs());
    }

    static void StartAfterFirstFrame()
    {
        var rt = EngineRuntime.Current;
        rt.FrameEnded -= StartAfterFirstFrame;
        // The playback device is opened once the boot screen is up (nothing sounds before the sound manager, made
        // after this); without one the silent backend stays in place, which keeps the same play state.
        Engine.Raylib.RaylibAudio.Install(rt);
        StartBackgroundWork();
    }

    static void StartBackgroundWork()
    {
        ClipLibrary.PreloadInBackground();
        // The cross-promotion takes the store art's cards when they are ready.
        PromoArt.PaintInBackground();
    }

    static bool TryCreate(string dir, out string error)
    {
        try
        {
            Directory.CreateDirectory(dir);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        try { Runtime.Shutdown(); }
        finally
        {
            Runtime.Dispose();
            _window?.Dispose();
            _window = null;
            _prefs.Dispose();
        }
    }
}
