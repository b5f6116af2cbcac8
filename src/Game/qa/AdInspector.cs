/*
 * Polls the ad system and writes what it finds as text on a card, beside buttons that inject
 * faults and load test ads. Install creates one persistent object; SetOpen and ShowTab go through
 * EnsureBuilt, so the panels exist before they are filled. While open, LateUpdate works from cheap
 * to costly: cover and banner insets each frame, a Signature hash at the refresh interval, and a
 * full Refresh when the hash differs or the longer interval has passed. Refresh captures a JSON
 * tree through AdInspectorModel and passes it to the text builder of the current tab; Export saves
 * such a tree to disk.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using AdNetwork;
using TovoInternetAvailability;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The ad inspector: an overlay over any scene (F9) with every ad unit's state and request log, the network, the
/// device classification, the switches, the load queue, the decision trace of every show request, and fault
/// injection per ad kind. Closed, its canvas is inactive (no drawing, no pointer) and its frame hook reads one key.
/// Open, it covers the window with an opaque backdrop (the scene's 3D pass and the canvases under it are left out meanwhile) and
/// keeps its card clear of the banners on screen; its texts are rebuilt only when what they show has changed.
/// </summary>
[RunsWhileHeld]
public class AdInspector : MonoBehaviour
{
    public const string ObjectName = "AdInspector";
    public const int SortingOrder = 31000;
    public const KeyCode ToggleKey = KeyCode.F9;
    /// <summary>
    /// Shortest time between two change checks in LateUpdate, in real seconds, so a paused game
    /// does not stop the card from updating.
    /// </summary>
    public const float RefreshSeconds = 0.25f;
    /// <summary>A whole capture at least this often, for what the quick change check does not follow (stored keys).</summary>
    public const float FullRefreshSeconds = 2f;
    const float Margin = 8f;

    public static AdInspector instance;

    /// <summary>
    /// The position is the tab number. Refresh picks the text by it, ShowTab shows the fault panel
    /// for number 3, and _tabs has room for four, so reordering or adding a name means changing
    /// those too.
    /// </summary>
    static readonly string[] TabNames = { "Units", "Decisions", "Network & device", "Faults" };
    static readonly int[] Counts = { 1, 3, 10 };
    static readonly double[] Latencies = { 3, 10, 30 };

    public GameObject inspectorPnl;
    public RectTransform card;
    public Text bodyTxt, statusTxt, faultsTxt;
    public GameObject faultsPnl;
    public int tab;

    readonly Button[] _tabs = new Button[4];
    Text _countLabel, _codeLabel, _latencyLabel, _offlineLabel;
    /// <summary>
    /// _count and _code hold the values passed to the fault calls, while _latency is an index into
    /// Latencies, not a number of seconds.
    /// </summary>
    int _count = 1, _code = AdErrorCode.NetworkError, _latency;
    float _nextRefresh, _nextFullRefresh;
    /// <summary>
    /// _seenSignature is the hash at the last full refresh. _shownSecond starts at -1, which no
    /// clock second equals, so the first status line is written.
    /// </summary>
    int _seenSignature, _shownSecond = -1;
    /// <summary>
    /// Insets last applied to the card, in canvas units. Real insets are never negative, so -1
    /// forces the first layout.
    /// </summary>
    float _insetTop = -1, _insetBottom = -1;
    bool _covering, _built;
    Canvas _canvas;

    public bool IsOpen => inspectorPnl != null && inspectorPnl.activeSelf;

    /// <summary>
    /// Adds the inspector to the running game (once), surviving scene loads; tracing starts with it. Installed closed
    /// in a window, its panels are built once the first frame has ended, so they do not hold that frame back (opening
    /// it builds them at once).
    /// </summary>
    public static AdInspector Install(bool open, bool buildAfterFirstFrame = false)
    {
        // A second call returns the running inspector and ignores both arguments.
        if (instance != null) return instance;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        var i = go.AddComponent<AdInspector>();
        // Keeps a trace that is already recording, along with the decisions it holds.
        AdDecisionTrace.Active ??= new AdDecisionTrace();
        var rt = EngineRuntime.Current;
        // Waiting makes sense only for a closed inspector with a runtime whose frame end can be
        // awaited; otherwise SetOpen below builds the panels at once, even when open is false.
        if (buildAfterFirstFrame && !open && rt != null)
        {
            void AfterFirstFrame()
            {
                // Unsubscribes itself first, so it runs for one frame only. The inspector may have
                // been destroyed by then, hence the check before building.
                rt.FrameEnded -= AfterFirstFrame;
                if (i != null) i.EnsureBuilt();
            }
            rt.FrameEnded += AfterFirstFrame;
            return i;
        }
        i.SetOpen(open);
        return i;
    }

    void EnsureBuilt()
    {
        if (_built) return;
        // Must be set before Build: Build ends with ShowTab, which calls EnsureBuilt again, and
        // with the flag still false the two would call each other without end.
        _built = true;
        Build();
        // The panel is left hidden whoever asked for it; SetOpen applies the wanted state
        // afterwards.
        inspectorPnl.SetActive(false);
    }

    // ----- hooks -----

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        // Clears the reference only if it is this object's own, so destroying a duplicate does not
        // drop the one in use.
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) SetOpen(!IsOpen);
    }

    // The card is brought up to date after the frame's updates and coroutines, so what it shows is the state the
    // frame ended with, the same state the driver's inspector commands read between frames.
    public override void LateUpdate()
    {
        if (!IsOpen)
        {
            // Catches a panel that was hidden without going through SetOpen, so the scene's 3D
            // pass does not stay switched off.
            if (_covering) Cover(false);
            return;
        }
        // Repeated each frame, so the cover is restored if something else has reset the renderer's
        // flag meanwhile.
        Cover(true);
        KeepClearOfBanners();
        float now = Time.realtimeSinceStartup;
        // Skips the hash until the interval is over: after a check at 10.00 s the next comes at
        // 10.25 s or later.
        if (now < _nextRefresh) return;
        _nextRefresh = now + RefreshSeconds;
        int second = (int)now;
        if (second != _shownSecond) ShowStatus(second);
        int signature = Signature();
        // Equal hashes are trusted only until the longer interval ends; then the card is captured
        // anyway.
        if (signature == _seenSignature && now < _nextFullRefresh) return;
        Refresh();
    }

    /// <summary>
    /// A disabled component gets no LateUpdate, so the cover has to be lifted here.
    /// </summary>
    public override void OnDisable() => Cover(false);

    // ----- operations -----

    public void SetOpen(bool open)
    {
        EnsureBuilt();
        if (inspectorPnl == null) return;
        inspectorPnl.SetActive(open);
        // Fills the card in the same call that shows it, so it does not open on old text. Setting
        // _nextRefresh to 0 lets the next LateUpdate check for changes without waiting.
        if (open) { _nextRefresh = 0; KeepClearOfBanners(); Refresh(); }
        Cover(open);
    }

    public void ShowTab(int index)
    {
        EnsureBuilt();
        // An index out of range goes to the nearest tab: -1 opens Units, 9 opens Faults.
        tab = Math.Clamp(index, 0, TabNames.Length - 1);
        for (int i = 0; i < _tabs.Length; i++)
            _tabs[i].GetComponentInChildren<Text>().text = i == tab ? "> " + TabNames[i] : TabNames[i];
        // The fault panel shares the card's area with the body text, which Refresh empties for
        // this tab.
        faultsPnl.SetActive(tab == 3);
        _nextRefresh = 0;
        Refresh();
    }

    /// <summary>Writes the whole state and history as one JSON file in the data folder; returns its path.</summary>
    public static string Export()
    {
        var rt = EngineRuntime.Require();
        // Fails before anything is captured or written when the run has no data folder.
        string dir = rt.Options.DataDir ?? throw new InvalidOperationException("this run has no data folder");
        var root = AdInspectorModel.Capture().Root;
        var logs = new JsonObject();
        var net = AdClient.Network;
        // Without an ad network the export still succeeds, with requestLogs as an empty object.
        if (net != null)
            foreach (var id in net.AdUnitIds)
            {
                // One array per ad unit id. A request still waiting has NaN as its answer time,
                // which JSON cannot hold as a number, so it is written as null.
                var arr = new JsonArray();
                foreach (var r in net.GetRequestLog(id))
                    arr.Add(new JsonObject
                    {
                        ["seq"] = r.Sequence, ["kind"] = r.Kind.ToString(), ["requestedAt"] = r.RequestedAt,
                        ["answeredAt"] = double.IsNaN(r.AnsweredAt) ? null : r.AnsweredAt, ["drawnLatency"] = r.DrawnLatency,
                        ["outcome"] = r.Outcome.ToString(), ["errorCode"] = r.ErrorCode, ["error"] = r.ErrorMessage,
                        ["adapter"] = r.Adapter, ["injected"] = r.Injected,
                    });
                logs[id] = arr;
            }
        root["requestLogs"] = logs;
        // UTC with milliseconds, largest unit first, so files sort by name in the order they were
        // made and two exports in the same second get different names.
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, "ad-inspector-" + stamp + ".json");
        // Writes under a temporary name and renames when done, so the .json name does not appear
        // on a half-written file.
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, path, overwrite: true);
        Debug.Log("Ad inspector state exported to " + path);
        return path;
    }

    /// <summary>Loads one ad of the unit outside the game's flow; its answer shows in the unit's request log.</summary>
    public static string RequestTestAd(string unit)
    {
        // Throws InvalidOperationException when no controller runs or the unit has no id, and
        // ArgumentException for an unknown name; the panel's button turns both into a warning
        // through TryRun.
        var c = AdController.instance ?? throw new InvalidOperationException("no ad controller is running");
        // Accepts the names in camel case and, for most of the compound ones, a spelled form too.
        // A new spelling must also be added to the second switch, or it falls into the banner case
        // there.
        string id = unit switch
        {
            "static" => c.ANDROID_Static,
            "interstitial" => c.ANDROID_Interstitial,
            "rewarded" => c.ANDROID_Rewarded,
            "rewardedInterstitial" or "rewarded interstitial" => c.ANDROID_Rewarded_Interstitial,
            "appOpen" or "app-open" => c.ANDROID_OPEN_ADS,
            "banner" or "adaptiveBanner" or "adaptive banner" => c.ANDROID_Banner,
            "nativeBanner" or "native banner" => c.ANDROID_NativeBanner,
            _ => throw new ArgumentException($"no ad unit '{unit}' (static, interstitial, rewarded, rewardedInterstitial, appOpen, banner, adaptiveBanner, nativeBanner)"),
        };
        if (string.IsNullOrEmpty(id)) throw new InvalidOperationException($"the {unit} unit has no ad unit id");
        var request = new AdRequest();
        switch (unit)
        {
            case "rewarded":
                var r = new RewardedAd(id);
                // Both answers destroy the ad, so it is never shown. The handlers are attached
                // before Load, so an answer that comes straight away is not missed.
                r.Loaded += r.Destroy;
                r.FailedToLoad += _ => r.Destroy();
                r.Load(request);
                break;
            case "rewardedInterstitial" or "rewarded interstitial":
                // This kind is loaded by a static call with one callback for both outcomes; the ad
                // may be null there, hence the conditional Destroy.
                RewardedInterstitialAd.Load(id, request, (ad, _) => ad?.Destroy());
                break;
            case "appOpen" or "app-open":
                AppOpenAd.Load(id, Screen.orientation, request, (ad, _) => ad?.Destroy());
                break;
            case "static" or "interstitial":
                var i = new InterstitialAd(id);
                i.Loaded += i.Destroy;
                i.FailedToLoad += _ => i.Destroy();
                i.Load(request);
                break;
            // Reached by the banner names alone, since the first switch has already thrown for
            // unknown ones. They all load at the plain banner size and differ only in the ad unit
            // id.
            default:
                // Hidden from the start and destroyed on its answer: a test banner never covers the game.
                var b = new BannerView(id, AdSize.Banner, 0);
                b.Hide();
                b.Loaded += b.Destroy;
                b.FailedToLoad += _ => b.Destroy();
                b.Load(request);
                break;
        }
        return id;
    }

    // ----- the view -----

    void Refresh()
    {
        // Stored here rather than in LateUpdate, so a refresh from SetOpen or ShowTab also counts
        // and is not repeated at the next check.
        _seenSignature = Signature();
        _nextFullRefresh = Time.realtimeSinceStartup + FullRefreshSeconds;
        var root = AdInspectorModel.Capture().Root;
        ShowStatus((int)Time.realtimeSinceStartup);
        // The caption names what a press will do, so it shows the opposite of the current state.
        // It is set here and not in the button's action, so it also follows a change made
        // elsewhere.
        Set(_offlineLabel, EngineRuntime.Current?.Platform.Offline == true ? "Go online" : "Go offline");
        Set(bodyTxt, tab switch
        {
            0 => UnitsText(root),
            1 => DecisionsText(root),
            2 => NetworkText(root),
            _ => "",
        });
        if (tab == 3) Set(faultsTxt, FaultsText(root));
    }

    // The status line follows the clock in whole seconds, so the rest of the card is not redrawn for it.
    void ShowStatus(int second)
    {
        _shownSecond = second;
        // Uses the invariant culture, so the line reads the same under any system language.
        Set(statusTxt, string.Create(CultureInfo.InvariantCulture,
            $"{Engine.SceneManagement.SceneManager.GetActiveScene().name}  |  {second} s  |  internet {(AdConstants.isInternetAvaialble ? "OK" : "NO")}  |  {Application.internetReachability}"));
    }

    // A text given the same words again is left alone: its look, and so the kept picture, stays as it was.
    static void Set(Text t, string value)
    {
        if (t != null && !string.Equals(t.text, value, StringComparison.Ordinal)) t.text = value;
    }

    /// <summary>What the texts depend on that changes while the game runs, read without allocating.</summary>
    int Signature()
    {
        // Values are mixed in order, and HashCode uses a seed chosen per process, so a result may
        // be compared within one run but not stored. Anything new shown in the texts should be
        // added here, or it appears only at the next full refresh.
        var h = new HashCode();
        h.Add(tab);
        var net = AdClient.Network;
        if (net != null)
        {
            // The counters and the fault version stand in for the logs and queues behind them,
            // which would be costly to walk at each check.
            h.Add(net.LoadsRequested); h.Add(net.LoadsAnswered); h.Add(net.LoadsInFlight); h.Add(net.IsInitialized);
            h.Add(net.Faults.Version); h.Add(net.Presenter.IsShowing); h.Add(net.Presenter.ShowingKind);
        }
        h.Add(AdDecisionTrace.Active?.Version ?? -1);
        var c = AdController.instance;
        if (c != null)
        {
            // Only whether an ad object exists is mixed in, so swapping one loaded ad for another
            // changes the hash through the load counters above.
            h.Add(c.staticAd != null); h.Add(c.interstitialAd != null); h.Add(c.rewardedAd != null); h.Add(c.rewardedInterstitialAd != null);
            h.Add(c.openAd != null); h.Add(c.bannerView != null); h.Add(c.adaptiveBannerView != null); h.Add(c.nativeBannerView != null);
            h.Add(c.isStaticAdBeingRequested); h.Add(c.isInterstitialAdBeingRequested); h.Add(c.isRewardedAdBeingRequested);
            h.Add(c.isRewardedInterstitialAdBeingRequested); h.Add(c.isOpenAdBeingRequested); h.Add(c.canShowAds); h.Add(c.cur_AdType);
        }
        h.Add(AdConstants.isInternetAvaialble); h.Add(AdConstants.isInternetBeingChecked); h.Add(Application.internetReachability);
        h.Add(EngineRuntime.Current?.Platform.Offline ?? false); h.Add(ConnectionManager.LastProbe.time);
        h.Add(AdConstants.showStaticAd); h.Add(AdConstants.showInterstitialAd); h.Add(AdConstants.showRewardedAd);
        h.Add(AdConstants.showRewardedInterstitialAd); h.Add(AdConstants.showAppOpenAd); h.Add(AdConstants.showBannerAd);
        h.Add(AdConstants.showAdaptiveBannerAd); h.Add(AdConstants.showNativeBannerAd); h.Add(AdConstants.IsAdWasShowing);
        h.Add(AdConstants.sawRewarded); h.Add(AdConstants.previousRewardedAdShown);
        h.Add(Engine.SceneManagement.SceneManager.GetActiveScene().name);
        return h.ToHashCode();
    }

    // The card stands between the banners at the top and at the bottom of the window, so none covers its words.
    void KeepClearOfBanners()
    {
        // Finds the deepest banner at each edge, in window pixels with y growing downwards. In a
        // 600-pixel window, a banner from y 550 to 600 gives a bottom inset of 50.
        float top = 0, bottom = 0, h = Screen.height;
        var banners = AdClient.Network?.Banners;
        for (int i = 0; banners != null && i < banners.ViewCount; i++)
        {
            if (!banners.TryGetOnScreen(i, out var r)) continue;
            // Half a pixel of tolerance absorbs rounding at the edges. A banner touching neither
            // edge is ignored, because no inset could clear it.
            if (r.y <= 0.5f) top = MathF.Max(top, r.yMax);
            else if (r.yMax >= h - 0.5f) bottom = MathF.Max(bottom, h - r.y);
        }
        // Turns pixels into canvas units: 50 pixels at a scale of 1.25 are 40 units.
        float k = _canvas.scaleFactor;
        top /= k; bottom /= k;
        // Compares after scaling, so a resized window counts as a change even if the banner's
        // pixel height is the same.
        if (top == _insetTop && bottom == _insetBottom) return;
        _insetTop = top; _insetBottom = bottom;
        card.Stretch(Margin, Margin + bottom, Margin, Margin + top);
    }

    // Behind the opaque backdrop nobody sees the scene: its 3D pass is left out while the inspector is open.
    void Cover(bool on)
    {
        var render = EngineRuntime.Current?.Render;
        // With no renderer yet, _covering stays as it was and the next call tries again.
        if (render == null) return;
        // Writes the flag only when it differs from the wanted state or the last one applied, as
        // LateUpdate calls this each frame.
        if (on != _covering || render.CoveredByOverlay != on) render.CoveredByOverlay = on;
        if (_canvas != null) _canvas.coversWindow = on;
        _covering = on;
    }

    static string UnitsText(JsonObject root)
    {
        var sb = new StringBuilder();
        foreach (var u in root["units"]!.AsArray())
        {
            sb.Append("").Append(u!["unit"]).Append("  ").Append(StateColour((string)u["state"])).Append("   ")
              .Append(u["requests"]).Append((int)u["requests"]! == 1 ? " request   " : " requests   ").Append(u["adUnitId"]).Append('\n');
            int shown = 0;
            foreach (var r in u["log"]!.AsArray())
            {
                // Stops before a fourth entry, so a unit shows at most the first three requests of
                // its captured log.
                if (shown++ == 3) break;
                sb.Append("    ").Append(F(r!["requestedAt"])).Append(" s  ").Append(r["outcome"]);
                // The optional parts are left out when their node is null: no latency before an
                // answer, no code without an error, no forced mark on an ordinary request.
                if (r["latency"] != null) sb.Append(" after ").Append(F(r["latency"])).Append(" s");
                if (r["errorCode"] != null) sb.Append("  code ").Append(r["errorCode"]).Append(": ").Append(r["error"]).Append("\n        hint: ").Append(r["hint"]);
                if (r["injected"] != null) sb.Append("  [forced: ").Append(r["injected"]).Append(']');
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    static string DecisionsText(JsonObject root)
    {
        var sb = new StringBuilder();
        var list = root["decisions"]!.AsArray();
        if (list.Count == 0) sb.Append("No show request yet.");
        int n = 0;
        foreach (var d in list)
        {
            // Stops before a seventh entry: the card shows at most the first six decisions of the
            // captured list.
            if (n++ == 6) break;
            string outcome = (string)d!["outcome"];
                        sb.Append("#").Append(d["n"]).Append(' ').Append(d["request"]).Append("  ").Append(F(d["time"])).Append(" s in ").Append(d["scene"])
              .Append("  ->  ").Append(outcome.ToUpperInvariant());
            if (d["reason"] != null) sb.Append(": ").Append(d["reason"]);
            sb.Append('\n').Append("    ");
            // Lists the verdict of each recorded rule, so a refused request shows which condition
            // failed and not just the final reason.
            foreach (var r in d["rules"]!.AsArray())
                sb.Append((bool)r!["value"]! ? "[yes] " : "[NO] ").Append(r["rule"]).Append("   ");
            sb.Append('\n');
            if (d["followUp"] != null) sb.Append("    then: ").Append(d["followUp"]).Append('\n');
        }
        return sb.ToString();
    }

    static string NetworkText(JsonObject root)
    {
        var sb = new StringBuilder();
        var n = root["network"]!;
        sb.Append("AD CLIENT  initialised ").Append(n["initialized"]).Append("  |  in flight ").Append(n["loadsInFlight"])
          .Append("  |  requested ").Append(n["loadsRequested"]).Append("  |  answered ").Append(n["loadsAnswered"]).Append("  |  delivery ").Append(n["delivery"]).Append('\n');
        foreach (var a in n["adapters"]!.AsArray())
            sb.Append("    ").Append(a!["adapter"]).Append(": ").Append(a["state"]).Append(" (").Append(a["description"]).Append(", ").Append(a["latencyMs"]).Append(" ms)\n");
        sb.Append("INTERNET  available ").Append(n["internetAvailable"]).Append("  |  being checked ").Append(n["internetBeingChecked"])
          .Append("  |  ").Append(n["reachability"]).Append(n["offline"]!.GetValue<bool>() ? "  |  OFFLINE (forced)" : "").Append('\n');
        // The pattern fails on a null node, so before the first answered check the line below is
        // written instead.
        if (n["lastCheck"] is JsonObject c) sb.Append("    last check: ").Append(c["endpoint"]).Append(" -> ").Append(c["result"]).Append(" at ").Append(F(c["time"])).Append(" s\n");
        else sb.Append("    no connectivity check answered yet\n");
        var d = root["device"]!;
        sb.Append("DEVICE  ").Append(d["os"]).Append("  |  RAM ").Append(d["systemMemoryMb"]).Append(" MB  |  VRAM ").Append(d["graphicsMemoryMb"])
          .Append(" MB  |  battery ").Append(d["battery"]).Append('\n');
        sb.Append("    mode ").Append(d["deviceSettingMode"]).Append("  |  low-end ").Append(d["isLowEndDevice"]).Append("  |  limit ads ").Append(d["limitAds"]);
        if (d["matchedEntry"] != null) sb.Append("  |  entry ").Append(d["matchedEntry"]);
        sb.Append('\n');
        // The thresholds line is left out when the captured device data has no such object.
        if (d["thresholds"] is JsonObject t)
            sb.Append("    thresholds: RAM <= ").Append(t["systemMemoryMb"]).Append(" MB -> ").Append(t["lowRam"]).Append("  |  VRAM <= ").Append(t["graphicsMemoryMb"])
              .Append(" MB -> ").Append(t["lowGraphics"]).Append("  |  battery <= ").Append(t["batteryPercent"]).Append(" % -> ").Append(t["lowBattery"]).Append('\n');
        sb.Append("SWITCHES  ");
        // Walks whatever keys the capture holds, so a switch added to the model appears here
        // without a change to this method.
        foreach (var (k, v) in root["switches"]!.AsObject()) sb.Append(k).Append('=').Append(v).Append("  ");
        sb.Append('\n').Append("LOAD QUEUE  ");
        var q = root["queue"]!;
        var queued = q["methodstobeloaded"]!.AsArray();
        sb.Append(queued.Count == 0 ? "empty" : string.Join(", ", queued.Select(x => (string)x!)));
        // The list was joined above; the remaining queue entries follow as key=value pairs.
        foreach (var (k, v) in q.AsObject()) if (k != "methodstobeloaded") sb.Append("  ").Append(k).Append('=').Append(v);
        return sb.ToString();
    }

    static string FaultsText(JsonObject root)
    {
        var sb = new StringBuilder("Waiting: ");
        foreach (var f in root["faults"]!.AsArray()) sb.Append(f!["kind"]).Append(" ").Append(f["pending"]).Append(";  ");
        return sb.ToString();
    }

    /// <summary>
    /// Returns a bracketed word in capitals, not a colour: "ready" gives "[READY]".
    /// </summary>
    static string StateColour(string state) => "[" + state.ToUpperInvariant() + "]";

    /// <summary>
    /// A missing value gives "-", and 1.5 gives "1.50" with a point in any culture. The node must
    /// hold a double, since GetValue throws for a number stored as another type.
    /// </summary>
    static string F(JsonNode n) => n == null ? "-" : n.GetValue<double>().ToString("0.00", CultureInfo.InvariantCulture);

    // ----- building -----

    void Build()
    {
        var canvas = UiFactory.Canvas("inspectorCanvas", SortingOrder);
        // Makes the canvas a child of the inspector, so it survives scene loads and is destroyed
        // with it.
        canvas.transform.SetParent(transform, false);
        // A small reference keeps the text readable in an 800x600 window; wider windows get more room.
        canvas.referenceResolution = new Vector2(800, 600);
        canvas.expand = true;
        _canvas = canvas;
        // Opaque over the whole window: the words read on any scene, no press reaches the game under it, and the
        // window's UI picture is copied rather than blended over the set.
        var backdrop = UiFactory.Backdrop(canvas, "inspectorPnl", new Color(0.03f, 0.04f, 0.09f, 1f), new Color(0.02f, 0.02f, 0.06f, 1f));
        inspectorPnl = backdrop.gameObject;
        var panel = UiFactory.Panel(backdrop.rectTransform, "card", null, new Color(0.08f, 0.1f, 0.2f, 1f), new Color(0.05f, 0.06f, 0.14f, 1f));
        card = panel.rectTransform;
        card.Stretch(Margin, Margin, Margin, Margin);

        var title = UiFactory.Label(panel, "titleTxt", "AD INSPECTOR", 20, UiTheme.current.gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.rectTransform.Place(UiAnchor.TopLeft, new Vector2(200, 30), new Vector2(18, -10));
        statusTxt = UiFactory.Label(panel, "statusTxt", "", 13, UiTheme.current.textMuted, TextAnchor.MiddleLeft);
        statusTxt.rectTransform.Place(UiAnchor.TopLeft, new Vector2(420, 30), new Vector2(200, -10));
        var export = UiFactory.Button(panel, "Export()", "Export", () => Export(), ButtonStyle.Accent, new Vector2(86, 32));
        export.rectTransform.Place(UiAnchor.TopRight, new Vector2(86, 32), new Vector2(-104, -10));
        var close = UiFactory.Button(panel, "Close()", "Close", () => SetOpen(false), ButtonStyle.Danger, new Vector2(80, 32));
        close.rectTransform.Place(UiAnchor.TopRight, new Vector2(80, 32), new Vector2(-16, -10));

        float x = 16;
        for (int i = 0; i < TabNames.Length; i++)
        {
            // Each button needs its own copy. The lambdas would otherwise share i, which is 4
            // after the loop, and ShowTab would clamp that to the Faults tab for all of them.
            int index = i;
            float w = i == 2 ? 170 : 120;
            _tabs[i] = UiFactory.Button(panel, $"ShowTab({i})", TabNames[i], () => ShowTab(index), ButtonStyle.Primary, new Vector2(w, 32));
            _tabs[i].rectTransform.Place(UiAnchor.TopLeft, new Vector2(w, 32), new Vector2(x, -48));
            x += w + 6;
        }

        bodyTxt = UiFactory.Label(panel, "bodyTxt", "", 13, null, TextAnchor.UpperLeft);
        // The last value is the space kept free at the top: the tab buttons start 48 units down
        // and are 32 high, so they end at 80, and the text begins at 90.
        bodyTxt.rectTransform.Stretch(18, 14, 18, 90);
        bodyTxt.wordWrap = true;

        faultsPnl = UiFactory.Container(panel, "faultsPnl").Stretch(12, 10, 12, 88).gameObject;
        faultsTxt = UiFactory.Label(faultsPnl, "faultsTxt", "", 13, UiTheme.current.textMuted, TextAnchor.UpperLeft);
        faultsTxt.rectTransform.Stretch(6, 0, 6, 0);
        faultsTxt.rectTransform.Place(UiAnchor.TopLeft, new Vector2(740, 40), new Vector2(6, 0));
        BuildFaultRows();
        // Comes last because it writes to the tab buttons, the fault panel and the labels created
        // above.
        ShowTab(0);
    }

    void BuildFaultRows()
    {
        var t = faultsPnl.transform;
        float y = -44;
        for (int k = 0; k < QaCommands.KindNames.Length; k++)
        {
            // Casts the row number straight to the enum, so KindNames must stay in the order of
            // AdKind's values, starting at 0.
            var kind = (AdKind)k;
            string name = QaCommands.KindNames[k];
            var label = UiFactory.Label(faultsPnl.GetComponent<RectTransform>(), name + "Txt", name, 13, null, TextAnchor.MiddleLeft, FontStyle.Bold);
            label.rectTransform.Place(UiAnchor.TopLeft, new Vector2(128, 30), new Vector2(6, y));
            float x = 136;
            // Adds one button and moves x on for the next: 84 wide plus a gap of 4, so they start
            // at 136, 224, 312 and so on. x is declared inside the loop, so each row starts again
            // at the left.
            void Add(string id, string text, Action a, ButtonStyle style = ButtonStyle.Neutral)
            {
                var b = UiFactory.Button(faultsPnl.GetComponent<RectTransform>(), id + "(" + name + ")", text, a, style, new Vector2(84, 30));
                b.rectTransform.Place(UiAnchor.TopLeft, new Vector2(84, 30), new Vector2(x, y));
                x += 88;
            }
            // The actions read _count, _code and _latency when pressed, not when built, so they
            // use what the cycling buttons below show at that moment.
            Add("fill", "Fill", () => Faults()?.ForceOutcome(kind, AdFaultMode.Fill, _count), ButtonStyle.Success);
            Add("nofill", "No fill", () => Faults()?.ForceOutcome(kind, AdFaultMode.NoFill, _count), ButtonStyle.Accent);
            Add("error", "Error", () => Faults()?.ForceOutcome(kind, AdFaultMode.Error, _count, _code), ButtonStyle.Danger);
            Add("latency", "Slow", () => Faults()?.ForceLatency(kind, Latencies[_latency], _count));
            Add("showfail", "Show fails", () => Faults()?.ForceShowFailures(kind, _count));
            Add("clear", "Clear", () => Faults()?.Clear(kind), ButtonStyle.Ghost);
            // These names must be among those RequestTestAd accepts; any kind not listed is tested
            // as a plain banner.
            string unit = kind switch { AdKind.Interstitial => "interstitial", AdKind.Rewarded => "rewarded", AdKind.RewardedInterstitial => "rewardedInterstitial", AdKind.AppOpen => "appOpen", _ => "banner" };
            Add("testAd", "Test ad", () => TryRun(() => RequestTestAd(unit)), ButtonStyle.Primary);
            y -= 36;
        }
        y -= 8;
        var rt = faultsPnl.GetComponent<RectTransform>();
        float bx = 6;
        // Places one button in the bottom row and returns its caption, so that the cycling actions
        // can rewrite the text they belong to.
        Text Control(string id, string text, Action a, float w, ButtonStyle style = ButtonStyle.Primary)
        {
            var b = UiFactory.Button(rt, id, text, a, style, new Vector2(w, 32));
            b.rectTransform.Place(UiAnchor.TopLeft, new Vector2(w, 32), new Vector2(bx, y));
            bx += w + 6;
            return b.GetComponentInChildren<Text>();
        }
        // Steps through 1, 3, 10 and back to 1. The starting caption is typed out here, as in the
        // next two controls, so it must agree with the field's initial value.
        _countLabel = Control("nextCount()", "Next 1", () => { _count = Counts[(Array.IndexOf(Counts, _count) + 1) % Counts.Length]; _countLabel.text = "Next " + _count; }, 96);
        // Runs through the codes 0 to 4 and then starts again at 0.
        _codeLabel = Control("nextCode()", "Code 2", () => { _code = (_code + 1) % 5; _codeLabel.text = "Code " + _code; }, 96);
        _latencyLabel = Control("nextLatency()", "Slow 3 s", () => { _latency = (_latency + 1) % Latencies.Length; _latencyLabel.text = "Slow " + Latencies[_latency] + " s"; }, 104);
        // Changes only the platform state; the caption follows at the next check, because
        // Signature includes the offline flag.
        _offlineLabel = Control("toggleOffline()", "Go offline", () => { var p = EngineRuntime.Require().Platform; p.Offline = !p.Offline; }, 120, ButtonStyle.Accent);
        Control("lowMemory()", "Low memory", () => EngineRuntime.Require().RaiseLowMemory(), 120, ButtonStyle.Accent);
        Control("loseFocus()", "Lose focus 3 s", () => StartCoroutine(LoseFocus(3f)), 150, ButtonStyle.Accent);
        var help = UiFactory.Label(rt, "faultHelpTxt",
            "A fault button forces the next N requests (or shows) of that kind; Next cycles N, Code the error code, Slow the latency. Test ad loads one outside the game's flow.",
            12, UiTheme.current.textMuted, TextAnchor.UpperLeft);
        help.rectTransform.Place(UiAnchor.TopLeft, new Vector2(760, 40), new Vector2(6, y - 40));
    }

    /// <summary>
    /// Gives null while no ad network exists, and the conditional calls in the buttons then do
    /// nothing.
    /// </summary>
    static AdFaults Faults() => AdClient.Network?.Faults;

    /// <summary>
    /// Logs the two exception types RequestTestAd throws for a refused request; other types pass
    /// through to the caller.
    /// </summary>
    static void TryRun(Action a)
    {
        try { a(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { Debug.LogWarning("Ad inspector: " + e.Message); }
    }

    IEnumerator LoseFocus(float seconds)
    {
        var rt = EngineRuntime.Require();
        rt.SetFocus(false);
        // Waits in real time, so focus comes back after the given seconds even if the game's time
        // scale is 0.
        yield return new WaitForSecondsRealtime(seconds);
        rt.SetFocus(true);
    }
}
