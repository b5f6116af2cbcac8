using System.Diagnostics;
using System.Globalization;
using AdNetwork;

namespace Game;

/// <summary>
/// What must hold however the game is played: no error in the log, coins never negative and never lowered except
/// by a purchase, stored indices in range, a scene reached again in time, no frame over a second, no ad flag stuck
/// once the ad layer has settled. Watches every frame; <see cref="Check"/> adds the stored-state checks and returns
/// the first violation seen.
/// </summary>
public sealed class MonkeyInvariants : IDisposable
{
    /// <summary>The longest a loader, the splash or a pending scene load may last.</summary>
    public const double SceneLimitSeconds = 90;
    /// <summary>The longest one frame may take on the wall clock (frames that build a scene excepted).</summary>
    public const double FrameLimitSeconds = 1.0;
    /// <summary>How long an ad flag may say "being requested" with nothing in flight, held and on screen.</summary>
    public const double FlagSettleSeconds = 30;

    static readonly string[] PassingScenes = { "Boot", "Loading", "Splash" };

    readonly EngineRuntime _rt;
    readonly Stopwatch _frame = Stopwatch.StartNew();
    readonly double[] _flagSince = new double[5];
    bool _sceneLoadedThisFrame;
    double _passingSince = double.NaN;
    int _lastCoins = -1;
    HashSet<int> _owned = new();
    string _violation;

    public MonkeyInvariants(EngineRuntime rt)
    {
        _rt = rt;
        Array.Fill(_flagSince, double.NaN);
        rt.Log.AddSink(OnLog);
        rt.FrameEnded += OnFrameEnded;
        rt.SceneLoaded += OnSceneLoaded;
        _lastCoins = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
        _owned = OwnedRobots();
    }

    /// <summary>The first violation seen, or null.</summary>
    public string Violation => _violation;

    public void Dispose()
    {
        _rt.Log.RemoveSink(OnLog);
        _rt.FrameEnded -= OnFrameEnded;
        _rt.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Checks the stored state now; returns the first violation since the watch began, or null.</summary>
    public string Check()
    {
        if (_violation != null) return _violation;
        CheckCoins();
        CheckIndices();
        return _violation;
    }

    // An error line is raised on any thread (the ad client's delivery thread too); only the first counts.
    void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error) Fail("an error was logged: " + LogConsole.StripMarkup(e.Text).Split('\n')[0]);
    }

    void OnSceneLoaded(Engine.SceneManagement.Scene s, Engine.SceneManagement.LoadSceneMode m) => _sceneLoadedThisFrame = true;

    void OnFrameEnded()
    {
        double seconds = _frame.Elapsed.TotalSeconds;
        _frame.Restart();
        if (seconds > FrameLimitSeconds && !_sceneLoadedThisFrame && _rt.TimeState.frameCount > 2)
            Fail($"frame {_rt.TimeState.frameCount} took {seconds.ToString("0.000", CultureInfo.InvariantCulture)} s (limit {FrameLimitSeconds} s) in '{SceneName()}'");
        _sceneLoadedThisFrame = false;
        CheckSceneReached();
        CheckAdFlags();
    }

    void CheckSceneReached()
    {
        double now = _rt.TimeState.realtime;
        bool passing = _rt.SceneLoadPending || Array.IndexOf(PassingScenes, SceneName()) >= 0;
        // A full-screen ad holds scene loads; that time is the ad's, not the loader's.
        if (!passing || _rt.IsHeld) { _passingSince = double.NaN; return; }
        if (double.IsNaN(_passingSince)) _passingSince = now;
        else if (now - _passingSince > SceneLimitSeconds)
            Fail($"no scene reached for {SceneLimitSeconds} s: still in '{SceneName()}'" + (_rt.SceneLoadPending ? " with a load pending" : ""));
    }

    void CheckAdFlags()
    {
        var c = AdController.instance;
        var net = AdClient.Network;
        if (c == null || net == null) return;
        double now = _rt.TimeState.realtime;
        bool settled = net.LoadsInFlight == 0 && !net.Presenter.IsBusy && !_rt.IsHeld;
        Flag(0, "isStaticAdBeingRequested", c.isStaticAdBeingRequested && c.staticAd == null, settled, now);
        Flag(1, "isInterstitialAdBeingRequested", c.isInterstitialAdBeingRequested && c.interstitialAd == null, settled, now);
        Flag(2, "isRewardedAdBeingRequested", c.isRewardedAdBeingRequested && c.rewardedAd == null, settled, now);
        Flag(3, "isRewardedInterstitialAdBeingRequested", c.isRewardedInterstitialAdBeingRequested && c.rewardedInterstitialAd == null, settled, now);
        Flag(4, "isOpenAdBeingRequested", c.isOpenAdBeingRequested && c.openAd == null, settled, now);
    }

    void Flag(int i, string name, bool raisedWithNothingHeld, bool settled, double now)
    {
        if (!raisedWithNothingHeld || !settled) { _flagSince[i] = double.NaN; return; }
        if (double.IsNaN(_flagSince[i])) _flagSince[i] = now;
        else if (now - _flagSince[i] > FlagSettleSeconds)
            Fail($"AdController.{name} is stuck: true for {FlagSettleSeconds} s with no load in flight, no ad held and nothing on screen");
    }

    void CheckCoins()
    {
        int coins = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
        var owned = OwnedRobots();
        bool bought = owned.Any(i => !_owned.Contains(i));
        if (coins < 0) Fail($"the coin balance is negative: {coins}");
        else if (coins < _lastCoins && !bought) Fail($"coins went down from {_lastCoins} to {coins} without a purchase");
        _lastCoins = coins;
        _owned = owned;
    }

    void CheckIndices()
    {
        int robots = ThirdPerson.CharacterRoster.Count;
        InRange(ProgressKeys.SelectedPlayer, 0, robots - 1);
        InRange(ProgressKeys.Mode, 1, StoredProgress.ModeCount);
        InRange(ProgressKeys.SelectedLevel, 0, StoredProgress.LevelsPerMode - 1);
        for (int m = 1; m <= StoredProgress.ModeCount; m++) InRange(ProgressKeys.ClearLevelsMode(m), 0, StoredProgress.LevelsPerMode - 1);
        InRange(ProgressKeys.UnlockLevel, 1, StoredProgress.LevelsPerMode);
        InRange(ProgressKeys.Selected_level, 1, StoredProgress.LevelsPerMode);
    }

    void InRange(string key, int min, int max)
    {
        if (!PlayerPrefs.HasKey(key)) return;
        int v = PlayerPrefs.GetInt(key, min);
        if (v < min || v > max) Fail($"the stored {key} is {v}, outside {min}..{max}");
    }

    static HashSet<int> OwnedRobots()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < ThirdPerson.CharacterRoster.Count; i++) if (StoredProgress.Owns(i)) set.Add(i);
        return set;
    }

    string SceneName() => Engine.SceneManagement.SceneManager.GetActiveScene().name;

    void Fail(string why)
    {
        Interlocked.CompareExchange(ref _violation, why, null);
    }
}
