/*
 * Reads the ad controller, the ad network and the static settings at one moment and turns them
 * into a JSON tree with one branch per section. Capture drives it: it fetches the controller and
 * network once, hands them to one builder per section and wraps the finished tree, which ToJson
 * then gives out whole or by section. A missing controller or network is a normal case: the
 * builders answer with empty arrays, false, zero or null. The unit list can also be had as plain
 * records through Units, which sorts it and works out each state before UnitJson formats it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using AdNetwork;
using TovoInternetAvailability;

namespace Game;

/// <summary>
/// The ad inspector's content: every ad unit with its state and request log, the adapters, the internet state and
/// the last connectivity check, the device classification, the switches and stored keys, the load queue, the
/// decision traces and the faults waiting. One capture feeds both the overlay and the driver's `inspector`, so
/// they show the same facts.
/// </summary>
public sealed class AdInspectorModel
{
    /// <summary>
    /// These names must match the section keys Capture writes into Root, since ToJson checks a name
    /// here and then indexes Root with it. A name listed here but never written would pass the
    /// check and fail on the null node. The header values such as time and frame are not listed, so
    /// they come only with the whole tree.
    /// </summary>
    public static readonly string[] Sections = { "units", "network", "device", "switches", "queue", "decisions", "faults" };
    /// <summary>
    /// Limits the log rows written per unit; the unit's "requests" value still gives the full log
    /// length.
    /// </summary>
    public const int LogRows = 12;

    /// <summary>
    /// This is the tree itself, not a copy, so a change made through it shows in later ToJson calls
    /// on the same capture.
    /// </summary>
    public JsonObject Root { get; }

    AdInspectorModel(JsonObject root) { Root = root; }

    /// <summary>One unit as the inspector lists it.</summary>
    public readonly record struct Unit(string Name, AdKind Kind, string AdUnitId, string State, double LastActivity, AdRequestRecord[] Log);

    public static AdInspectorModel Capture()
    {
        var c = AdController.instance;
        var net = AdClient.Network;
        double now = Time.realtimeSinceStartup;
        var root = new JsonObject
        {
            ["time"] = Math.Round(now, 3),
            ["frame"] = Time.frameCount,
            ["scene"] = Engine.SceneManagement.SceneManager.GetActiveScene().name,
            ["controller"] = c != null,
        };
        var units = new JsonArray();
        // The array keeps the order Units returns, so a reader gets the most recently active unit
        // first without sorting.
        foreach (var u in Units(c, net)) units.Add(UnitJson(u, now));
        root["units"] = units;
        root["network"] = Network(net);
        root["device"] = Device(c);
        root["switches"] = Switches();
        root["queue"] = Queue(c);
        root["decisions"] = Decisions();
        root["faults"] = Faults(net);
        return new AdInspectorModel(root);
    }

    /// <summary>The whole capture, or one section of it; an unknown section is a clear error.</summary>
    public JsonNode ToJson(string section)
    {
        // Null means everything and returns Root itself. A single section is cloned instead,
        // because a JsonNode that already has a parent cannot be added to another tree. Names are
        // matched with case, so "Units" is refused.
        if (section == null) return Root;
        if (Array.IndexOf(Sections, section) < 0)
            throw new Engine.Automation.ScriptCommandException($"no inspector section '{section}' (sections: {string.Join(", ", Sections)})");
        return Root[section]!.DeepClone();
    }

    /// <summary>The eight units, the most recently active first.</summary>
    public static List<Unit> Units(AdController c, AdNetworkSystem net)
    {
        var list = new List<Unit>(8);
        // Without a controller there are no unit ids to read, so the list is empty. A missing
        // network alone still lists the units, with empty logs.
        if (c == null) return list;
        Add(list, c, net, "static", AdKind.Interstitial, c.ANDROID_Static, c.staticAd != null);
        Add(list, c, net, "interstitial", AdKind.Interstitial, c.ANDROID_Interstitial, c.interstitialAd != null);
        // Here being held also requires IsLoaded; the other units pass only whether their object
        // exists.
        Add(list, c, net, "rewarded", AdKind.Rewarded, c.ANDROID_Rewarded, c.rewardedAd != null && c.rewardedAd.IsLoaded());
        Add(list, c, net, "rewarded interstitial", AdKind.RewardedInterstitial, c.ANDROID_Rewarded_Interstitial, c.rewardedInterstitialAd != null);
        Add(list, c, net, "app-open", AdKind.AppOpen, c.ANDROID_OPEN_ADS, c.openAd != null);
        Add(list, c, net, "banner", AdKind.Banner, c.ANDROID_Banner, c.bannerView != null);
        // Shares its ad unit id with the plain banner, so both rows carry the same request log and
        // last activity. Only the held flag can set their states apart, and the tie in sorting
        // leaves the banner first.
        Add(list, c, net, "adaptive banner", AdKind.Banner, c.ANDROID_Banner, c.adaptiveBannerView != null);
        Add(list, c, net, "native banner", AdKind.Banner, c.ANDROID_NativeBanner, c.nativeBannerView != null);
        // Newest activity first; units never asked for keep their fixed order at the end.
        return list.Select((u, i) => (u, i)).OrderByDescending(t => t.u.LastActivity).ThenBy(t => t.i).Select(t => t.u).ToList();
    }

    static void Add(List<Unit> list, AdController c, AdNetworkSystem net, string name, AdKind kind, string id, bool held)
    {
        var log = net == null || string.IsNullOrEmpty(id) ? Array.Empty<AdRequestRecord>() : net.GetRequestLog(id);
        // Negative infinity marks a unit with no requests and sorts it behind every unit that has
        // one.
        double last = double.NegativeInfinity;
        // NaN in AnsweredAt means no answer yet, and Math.Max would pass the NaN on, so the
        // request time is used alone. Requests at 10 (answered at 12.5) and 14 (unanswered) give
        // 14.
        foreach (var r in log) last = Math.Max(last, double.IsNaN(r.AnsweredAt) ? r.RequestedAt : Math.Max(r.RequestedAt, r.AnsweredAt));
        string state;
        // Static and interstitial have the same kind, so id and kind cannot separate them if their
        // ids are equal; cur_AdType decides. For other units the bracketed test is true at once.
        bool showing = net != null && net.Presenter.IsShowing && net.Presenter.ShowingAdUnitId == id && net.Presenter.ShowingKind == kind
            && (name != "static" && name != "interstitial" || c.cur_AdType == (name == "static" ? AdType.STATIC : AdType.INTERSTITIAL));
        // The order sets the priority: a unit with an ad in hand whose latest request is pending
        // reads "loading", not "loaded". A banner view can exist before its ad arrives, so a
        // banner also needs its last request to have ended as Loaded.
        if (showing) state = "showing";
        else if (log.Length > 0 && log[^1].Outcome == AdRequestOutcome.Pending) state = "loading";
        else if (held && (kind != AdKind.Banner || log.Length > 0 && log[^1].Outcome == AdRequestOutcome.Loaded)) state = "loaded";
        else if (log.Length > 0 && log[^1].Outcome == AdRequestOutcome.Failed) state = "failed";
        else state = "idle";
        // Runs last so that a missing id overrides whatever state was worked out above.
        if (string.IsNullOrEmpty(id)) state = "off (no ad unit id)";
        list.Add(new Unit(name, kind, id ?? "", state, last, log));
    }

    static JsonObject UnitJson(Unit u, double now)
    {
        var log = new JsonArray();
        // Walks back from the end of the log, so the newest rows survive the limit: of 20 entries,
        // indices 19 down to 8 are written.
        for (int i = u.Log.Length - 1; i >= 0 && log.Count < LogRows; i--)
        {
            var r = u.Log[i];
            // An unanswered request has a NaN latency, which is written as null because JSON has
            // no NaN.
            var o = new JsonObject
            {
                ["seq"] = r.Sequence,
                ["requestedAt"] = Math.Round(r.RequestedAt, 3),
                ["latency"] = double.IsNaN(r.Latency) ? null : Math.Round(r.Latency, 3),
                ["drawnLatency"] = Math.Round(r.DrawnLatency, 3),
                ["outcome"] = r.Outcome.ToString(),
            };
            // A negative code means no error, so the three error keys are absent then; code 0
            // counts as an error.
            if (r.ErrorCode >= 0)
            {
                o["errorCode"] = r.ErrorCode;
                o["error"] = r.ErrorMessage;
                o["hint"] = Hint(r.ErrorCode);
            }
            if (r.Adapter != null) o["adapter"] = r.Adapter;
            if (r.Injected != null) o["injected"] = r.Injected;
            log.Add(o);
        }
        // Negative infinity cannot be written as a JSON number either, so a unit never asked for
        // gets a null lastActivity.
        return new JsonObject
        {
            ["unit"] = u.Name,
            ["kind"] = u.Kind.ToString(),
            ["adUnitId"] = u.AdUnitId,
            ["state"] = u.State,
            ["lastActivity"] = double.IsNegativeInfinity(u.LastActivity) ? null : Math.Round(u.LastActivity, 3),
            ["requests"] = u.Log.Length,
            ["log"] = log,
        };
    }

    /// <summary>What usually causes a load error of this code, in one line.</summary>
    public static string Hint(int code) => code switch
    {
        AdErrorCode.InternalError => "server-side trouble or a superseded load; usually passes, retry later",
        AdErrorCode.InvalidRequest => "a wrong or empty ad unit id, or a request built wrongly: check the configuration",
        AdErrorCode.NetworkError => "no connection or it dropped mid-request: check the device's network",
        AdErrorCode.NoFill => "no ad to serve right now (low demand, new unit, strict targeting); normal, retry later",
        AdErrorCode.Timeout => "the network answered too slowly: a slow connection or an overloaded ad server",
        _ => "unknown code",
    };

    static JsonObject Network(AdNetworkSystem net)
    {
        var adapters = new JsonArray();
        var status = net?.Status;
        if (status != null)
            foreach (var (name, s) in status.AdapterStatusMap)
                adapters.Add(new JsonObject { ["adapter"] = name, ["state"] = s.InitializationState.ToString(), ["description"] = s.Description, ["latencyMs"] = s.Latency });
        // Read once so that the endpoint, result and time below come from the same read; a null
        // endpoint makes lastCheck null.
        var probe = ConnectionManager.LastProbe;
        // With no network the counts fall to 0 and delivery and showing to null, while the
        // internet values are still filled, as they come from elsewhere.
        return new JsonObject
        {
            ["installed"] = net != null,
            ["initialized"] = net?.IsInitialized ?? false,
            ["adapters"] = adapters,
            ["loadsInFlight"] = net?.LoadsInFlight ?? 0,
            ["loadsRequested"] = net?.LoadsRequested ?? 0,
            ["loadsAnswered"] = net?.LoadsAnswered ?? 0,
            ["delivery"] = net?.Delivery.ToString().ToLowerInvariant(),
            ["internetAvailable"] = AdConstants.isInternetAvaialble,
            ["internetBeingChecked"] = AdConstants.isInternetBeingChecked,
            ["reachability"] = Application.internetReachability.ToString(),
            ["offline"] = EngineRuntime.Current?.Platform.Offline ?? false,
            ["lastCheck"] = probe.endpoint == null ? null : new JsonObject
            {
                ["endpoint"] = probe.endpoint,
                ["result"] = probe.result,
                ["time"] = Math.Round(probe.time, 3),
            },
            ["showing"] = net?.Presenter.ShowingKind?.ToString(),
        };
    }

    static JsonObject Device(AdController c)
    {
        var o = new JsonObject
        {
            ["os"] = SystemInfo.operatingSystem,
            ["systemMemoryMb"] = SystemInfo.systemMemorySize,
            ["graphicsMemoryMb"] = SystemInfo.graphicsMemorySize,
            ["battery"] = SystemInfo.batteryLevel,
            ["deviceSettingMode"] = c?.deviceSettingMode.ToString(),
            ["isLowEndDevice"] = AdConstants.isLowEndDevice,
            ["limitAds"] = AdConstants.limitAds,
        };
        var m = c?.remoteDeviceSettings;
        // The Android entry's hardware limits come first; the iOS entry's are used only when those
        // are null.
        var entry = m?.currentAndroidDevice?.deviceHardware;
        if (m != null)
        {
            o["platform"] = m.deviceSettings.platform.ToString();
            o["matchedEntry"] = m.currentAndroidDevice?.os.ToString() ?? m.currentIosDevice?.os.ToString();
            entry ??= m.currentIosDevice?.deviceHardware;
        }
        // With no hardware entry the "thresholds" key is left out altogether.
        if (entry != null)
        {
            // The limits are inclusive. Battery level is a fraction and its threshold a
            // percentage, hence the division by 100: a threshold of 20 makes 0.15 low. A negative
            // battery or graphics reading is never low, nor is a memory reading of 0, whereas
            // graphics memory of 0 is compared.
            int ram = SystemInfo.systemMemorySize, gpu = SystemInfo.graphicsMemorySize;
            float battery = SystemInfo.batteryLevel;
            o["thresholds"] = new JsonObject
            {
                ["systemMemoryMb"] = entry.threshold_SystemMemory,
                ["graphicsMemoryMb"] = entry.threshold_GraphicsMemory,
                ["batteryPercent"] = entry.threshold_BatteryLevel,
                ["lowRam"] = ram > 0 && ram <= entry.threshold_SystemMemory,
                ["lowGraphics"] = gpu >= 0 && gpu <= entry.threshold_GraphicsMemory,
                ["lowBattery"] = battery >= 0 && battery <= entry.threshold_BatteryLevel / 100f,
            };
        }
        return o;
    }

    /// <summary>
    /// The three stored keys default to 1, so a 1 here can mean either a stored 1 or a key never
    /// written.
    /// </summary>
    static JsonObject Switches() => new()
    {
        ["showStaticAd"] = AdConstants.showStaticAd,
        ["showInterstitialAd"] = AdConstants.showInterstitialAd,
        ["showRewardedAd"] = AdConstants.showRewardedAd,
        ["showRewardedInterstitialAd"] = AdConstants.showRewardedInterstitialAd,
        ["showAppOpenAd"] = AdConstants.showAppOpenAd,
        ["showBannerAd"] = AdConstants.showBannerAd,
        ["showAdaptiveBannerAd"] = AdConstants.showAdaptiveBannerAd,
        ["showNativeBannerAd"] = AdConstants.showNativeBannerAd,
        ["IsAdWasShowing"] = AdConstants.IsAdWasShowing,
        ["sawRewarded"] = AdConstants.sawRewarded,
        ["previousRewardedAdShown"] = AdConstants.previousRewardedAdShown.ToString(),
        ["ADS_KEY"] = PlayerPrefs.GetInt(ProgressKeys.ADS_KEY, 1),
        ["RATE_KEY"] = PlayerPrefs.GetInt(ProgressKeys.RATE_KEY, 1),
        ["CP_Menu"] = PlayerPrefs.GetInt(ProgressKeys.CP_Menu, 1),
    };

    static JsonObject Queue(AdController c)
    {
        var q = new JsonArray();
        // Entries keep the order in which LoadQueue yields them. Without a controller the queue is
        // empty and each flag false, so read them together with the root's "controller" value.
        if (c != null)
            foreach (var t in c.LoadQueue()) q.Add(t.ToString());
        return new JsonObject
        {
            ["methodstobeloaded"] = q,
            ["canShowAds"] = c?.canShowAds ?? false,
            ["isFirstAdsFlowdone"] = c?.isFirstAdsFlowdone ?? false,
            ["isStaticAdBeingRequested"] = c?.isStaticAdBeingRequested ?? false,
            ["isInterstitialAdBeingRequested"] = c?.isInterstitialAdBeingRequested ?? false,
            ["isRewardedAdBeingRequested"] = c?.isRewardedAdBeingRequested ?? false,
            ["isRewardedInterstitialAdBeingRequested"] = c?.isRewardedInterstitialAdBeingRequested ?? false,
            ["isOpenAdBeingRequested"] = c?.isOpenAdBeingRequested ?? false,
        };
    }

    static JsonArray Decisions()
    {
        var a = new JsonArray();
        var trace = AdDecisionTrace.Active;
        // No active trace gives an empty array, the same as a trace with no decisions.
        if (trace == null) return a;
        foreach (var d in trace.Snapshot())
        {
            // An array of name and value pairs, not one object, keeps the rules' order and any
            // repeated name.
            var rules = new JsonArray();
            foreach (var r in d.Rules) rules.Add(new JsonObject { ["rule"] = r.Name, ["value"] = r.Value });
            a.Add(new JsonObject
            {
                ["n"] = d.Number,
                ["request"] = d.Request,
                ["time"] = Math.Round(d.Time, 3),
                ["frame"] = d.Frame,
                ["scene"] = d.Scene,
                ["rules"] = rules,
                ["outcome"] = d.Outcome,
                ["reason"] = d.Reason,
                ["followUp"] = d.FollowUp,
            });
        }
        return a;
    }

    static JsonArray Faults(AdNetworkSystem net)
    {
        var a = new JsonArray();
        if (net == null) return a;
        // The index is cast to AdKind, so KindNames must follow the enum's numeric order; a kind
        // inserted in one needs the same place in the other, or faults appear under the wrong
        // name.
        for (int k = 0; k < QaCommands.KindNames.Length; k++)
        {
            var p = net.Faults.Get((AdKind)k);
            a.Add(new JsonObject { ["kind"] = QaCommands.KindNames[k], ["pending"] = p.ToString() });
        }
        return a;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point whatever the device language: 1.5 gives "1.50".
    /// Only NaN becomes a dash, so a LastActivity of negative infinity has to be handled by the
    /// caller.
    /// </summary>
    public static string Seconds(double s) => double.IsNaN(s) ? "-" : s.ToString("0.00", CultureInfo.InvariantCulture);
}
