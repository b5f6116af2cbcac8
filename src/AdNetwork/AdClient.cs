namespace AdNetwork;

/// <summary>
/// The ad network client as the game reaches it: installed into a runtime at start-up, then request
/// configuration and one initialisation. Ad objects bind to the client installed when they are created.
/// </summary>
public static class AdClient
{
    static AdNetworkSystem _network;
    static RequestConfiguration _configuration = new();
    static readonly object Gate = new();

    /// <summary>The client of the current runtime, or null when none is installed (or its runtime was disposed).</summary>
    public static AdNetworkSystem Network => _network;

    public static bool IsInitialized => _network?.IsInitialized ?? false;

    /// <summary>Adds the client to the runtime with these settings (null: the defaults); its seed defaults to the runtime's.</summary>
    public static void Install(EngineRuntime rt, AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (rt.GetSystem<AdNetworkSystem>() is { } existing)
        {
            rt.Log.Write(LogLevel.Warning, "The ad client is already installed in this runtime; the second Install is ignored.");
            _network = existing;
            return;
        }
        var s = settings?.Clone() ?? new AdNetworkSettings();
        s.Seed ??= rt.Options.Seed;
        lock (Gate)
        {
            _configuration = new RequestConfiguration();
            _network = rt.AddSystem(new AdNetworkSystem(s));
        }
    }

    internal static void Uninstall(AdNetworkSystem network)
    {
        lock (Gate)
            if (ReferenceEquals(_network, network)) _network = null;
    }

    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        var c = configuration?.Clone() ?? new RequestConfiguration();
        if (c.TagForChildDirectedTreatment is < RequestConfiguration.TagUnspecified or > RequestConfiguration.TagTrue)
        {
            Warn($"Child-directed tag {c.TagForChildDirectedTreatment} is not -1, 0 or 1; it is taken as unspecified.");
            c.TagForChildDirectedTreatment = RequestConfiguration.TagUnspecified;
        }
        c.TestDeviceIds.RemoveAll(string.IsNullOrWhiteSpace);
        lock (Gate) _configuration = c;
    }

    /// <summary>A copy of the configuration in force.</summary>
    public static RequestConfiguration GetRequestConfiguration()
    {
        lock (Gate) return _configuration.Clone();
    }

    /// <summary>
    /// Starts the adapters once; the completion runs on the main thread at a frame boundary after a short latency.
    /// A later call answers with the same status at the next frame boundary without initialising again.
    /// </summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        var n = _network;
        if (n == null || n.IsDisposed)
        {
            Warn("AdClient.Initialize: the ad client is not installed in this runtime; nothing will answer.");
            return;
        }
        n.Initialize(onComplete);
    }

    internal static void Warn(string text)
    {
        var rt = EngineRuntime.Current;
        if (rt != null) rt.Log.Write(LogLevel.Warning, text);
        else Console.Error.WriteLine(text);
    }
}
