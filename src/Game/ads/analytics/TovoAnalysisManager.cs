/*
 * Packs each report into a small dictionary and hands it to Send, the one method here that calls
 * the platform's Analytics.CustomEvent. Ad analysis, mini, device, level and paid-impression
 * events first pass Gate, which lets them through while analyticsType is VELTRA; AdStates,
 * CrossPromoAds and AddVeltraEvent go straight to Send. Awake publishes the object through
 * Instance and Start opens the gate, so gated events raised before Start are dropped. The class
 * also keeps ad values as text in PlayerPrefs and can freeze game time.
 */
using System.Collections;
using System.Globalization;
using AdNetwork;
using Engine.Analytics;

namespace Game;

/// <summary>
/// The ad layer's analytics facade: which ad kind went on screen, what each paid impression earned, the device
/// profile and the session thresholds, sent as custom events of the platform's analytics. The hooks meant for
/// other back ends are kept and send nothing in this build.
/// </summary>
public class TovoAnalysisManager : MonoBehaviour
{
    public enum AnalyticsType { VELTRA = 0, FIREBASE = 1, FACEBOOK = 2, NONE = 3 }

    public const string RoasPrefix = "tROAS";

    /// <summary>
    /// Null until Awake has run, so callers such as TovoSessionTimeManager check it first.
    /// </summary>
    public static TovoAnalysisManager Instance;

    /// <summary>
    /// Volatile because Start writes it on the main thread while Gate may read it on the ad
    /// network's thread.
    /// </summary>
    public volatile AnalyticsType analyticsType = AnalyticsType.NONE;
    public bool isFirstTime = true;

    public override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start() => analyticsType = AnalyticsType.VELTRA;

    public override void OnApplicationPause(bool pauseStatus) { }

    /// <summary>
    /// The app version is the key, so version 1.2 showing "Banner" sends { "1.2": "Banner" }.
    /// </summary>
    public void AdAnalysis(string adType) => Gated("Ads_Analysis", Application.version, adType);

    public void miniEvents(string eventType) => Gated("Mini_Events", "Events", eventType);

    public void PaidAdAnalytics(string adString, ResponseInfo info, AdValue value, string type = null)
    {
        var controller = AdController.instance;
        // Checked before Gate, so an impression that is switched off or has no value does not also
        // log "No analytics sent".
        if (controller == null || !controller.sendAdPaidEvents || value == null) return;
        if (!Gate()) return;
        Send("paid_ad_impressions", new Dictionary<string, object>
        {
            ["valueMicros"] = value.ValueMicros.ToString(CultureInfo.InvariantCulture),
            ["currency"] = value.CurrencyCode ?? "",
            ["precision"] = value.Precision.ToString(),
            ["network"] = info?.MediationAdapterClassName ?? "",
        });
    }

    public void AdStates(string adType) => Send("Ads_States", new Dictionary<string, object> { [Application.version] = adType ?? "" });

    /// <summary>
    /// Joins both parts with an underscore: "Icon" and "Shown" give "Icon_Shown", and two nulls
    /// give "_".
    /// </summary>
    public void CrossPromoAds(string adType, string status) =>
        Send("CrossPromotions", new Dictionary<string, object> { [Application.version] = (adType ?? "") + "_" + (status ?? "") });

    public void LevelStartAnalysis(string level) => LevelEvent("level_start", level);
    public void LevelCompleteAnalysis(string level) => LevelEvent("level_complete", level);
    public void LevelWinAnalysis(string level) => LevelEvent("level_Win", level);
    public void LevelLoseAnalysis(string level) => LevelEvent("level_Lose", level);

    public void DeviceSettings(string Analysis) => Gated("Device_Settings", "Type", Analysis);

    public void AddVeltraEvent(string EventName, Dictionary<string, object> parameters) =>
        Send(EventName ?? "", parameters ?? new Dictionary<string, object>());

    /// <summary>
    /// getAdValue must use the same prefix: the name "Day" is stored under "tROASDay".
    /// </summary>
    public void setAdValue(string str, string val) => PlayerPrefs.SetString(RoasPrefix + str, val);

    /// <summary>
    /// Gives "0", not an empty string, when nothing was stored, so a caller parsing a number gets a
    /// valid one.
    /// </summary>
    public string getAdValue(string str) => PlayerPrefs.GetString(RoasPrefix + str, "0");

    public void OnHideVeltra(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;

    /// <summary>
    /// Waits in real time, so it ends even while OnHideVeltra holds timeScale at 0.
    /// </summary>
    public IEnumerator InitailizingFirebase()
    {
        yield return new WaitForSecondsRealtime(0.1f);
    }

    // The other back ends of the studio's builds; this one sends through the platform's analytics only.
    public void firebaseAnalysis() { }
    public void facebookAnalysis() { }
    public void TenjinConnect() { }
    public void InitCallback() { }
    public void GameVersion() { }
    public void checkGraphicMemory(string deviceModel, string DeviceGraphicsMemory) { }
    public void sendRemoteConfigAnalytics(string eventName) { }
    public void sendRemoteConfigDeviceAnalytics(string eventName) { }

    // ----- helpers -----

    void LevelEvent(string name, string level)
    {
        if (!Gate()) return;
        AddVeltraEvent(name, new Dictionary<string, object> { ["level_index"] = level ?? "" });
    }

    void Gated(string name, string key, string value)
    {
        if (!Gate()) return;
        Send(name, new Dictionary<string, object> { [key ?? ""] = value ?? "" });
    }

    bool Gate()
    {
        // Read once, so both comparisons judge the same value if another thread changes the field
        // in between. FIREBASE and FACEBOOK are refused without a log line.
        var type = analyticsType;
        if (type == AnalyticsType.NONE)
        {
            Debug.Log("No analytics sent");
            return false;
        }
        return type == AnalyticsType.VELTRA;
    }

    // Reports come from ad notifications on the ad network's thread too; the platform's sink takes them from any thread.
    static void Send(string name, Dictionary<string, object> parameters)
    {
        // A refused event is logged and dropped; there is no retry.
        var result = Analytics.CustomEvent(name, parameters);
        if (result != AnalyticsResult.Ok) Debug.LogWarning("Analytics event '" + name + "' was not recorded: " + result);
    }
}
