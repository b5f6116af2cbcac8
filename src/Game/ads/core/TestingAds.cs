/*
 * Drives the ad controller by hand from button methods and shows the recent log in a text field.
 * While the panel is enabled, a log sink puts each line on a concurrent queue; Update moves the
 * lines into a bounded list and rebuilds the text. The button methods reach the controller through
 * Controller(), which returns null when there is none, so a press then only logs a message.
 */
using System.Collections.Concurrent;
using System.Text;
using Engine.UI;
using TovoInternetAvailability;

namespace Game;

/// <summary>
/// The ad test panel: buttons for the internet check and for every request and show of the ad controller, and
/// a text field that mirrors the log, newest last.
/// </summary>
public class TestingAds : MonoBehaviour
{
    public const string Separator = "\n======================================\n";
    public const int KeptLines = 40;

    public Text logText;

    // Log lines arrive on whichever thread wrote them; the label takes them on the main thread.
    readonly ConcurrentQueue<string> _incoming = new();
    /// <summary>
    /// The lines now on display, oldest first. Only Update touches this queue, so it needs no lock.
    /// </summary>
    readonly Queue<string> _kept = new();
    readonly StringBuilder _text = new();
    /// <summary>
    /// Kept in a field because OnDisable must hand RemoveSink the same delegate that was added; a
    /// lambda written out again there would be a different one.
    /// </summary>
    Action<LogEntry> _sink;

    public override void OnEnable()
    {
        // The sink can run on any thread that logs, so it only strips the markup and queues the
        // text, and leaves the label alone.
        _sink = e => _incoming.Enqueue(LogConsole.StripMarkup(e.Text));
        EngineRuntime.Current?.Log.AddSink(_sink);
    }

    public override void OnDisable()
    {
        if (_sink != null) EngineRuntime.Current?.Log.RemoveSink(_sink);
        _sink = null;
    }

    public override void Update()
    {
        // Frames without new lines stop here, so the text is not rebuilt needlessly.
        if (_incoming.IsEmpty) return;
        while (_incoming.TryDequeue(out var line))
        {
            _kept.Enqueue(line);
            // One line goes in and at most one comes out, so the count stays at 40 or below: the
            // 41st line pushes out the first.
            if (_kept.Count > KeptLines) _kept.Dequeue();
        }
        _text.Clear();
        foreach (var line in _kept) _text.Append(line).Append(Separator);
        if (logText != null) logText.text = _text.ToString();
    }

    public void CheckInternet() => Network.IsAvailable(InternetCallback);

    /// <summary>
    /// Any result other than Working is logged as not available.
    /// </summary>
    public void InternetCallback(ConnectionResult result) => Debug.Log(result == ConnectionResult.Working
        ? "========== Internet Available =========="
        : "========== Internet Not Available ==========");

    public void ShowBanner() => Controller()?.ShowBannerAd(BannerAdTypes.BANNER);
    public void HideBanner() => Controller()?.HideBannerAd(BannerAdTypes.BANNER);
    public void DestroyBanner() => Controller()?.DestroyBannerAd(BannerAdTypes.BANNER);
    public void ShowAdaptiveBanner() => Controller()?.ShowBannerAd(BannerAdTypes.ADAPTIVE);
    public void HideAdaptiveBanner() => Controller()?.HideBannerAd(BannerAdTypes.ADAPTIVE);
    public void DestroyAdaptiveBanner() => Controller()?.DestroyBannerAd(BannerAdTypes.ADAPTIVE);
    public void ShowNativeBanner() => Controller()?.ShowBannerAd(BannerAdTypes.NATIVE);
    public void HideNativeBanner() => Controller()?.HideBannerAd(BannerAdTypes.NATIVE);
    public void DestroyNativeBanner() => Controller()?.DestroyBannerAd(BannerAdTypes.NATIVE);
    public void RequestStatic() => Controller()?.RequestStatic();
    public void ShowStatic() => Controller()?.ShowAd(AdType.STATIC);
    public void RequestInterstitial() => Controller()?.RequestInterstitial();
    public void ShowInterstitial() => Controller()?.ShowAd(AdType.INTERSTITIAL);
    public void RequestRewarded() => Controller()?.RequestRewarded();
    public void ShowRewarded() => Controller()?.ShowAd(AdType.REWARDED);
    public void RequestRewardedInterstitial() => Controller()?.RequestRewardedInterstitial();
    public void ShowRewardedInterstitial() => Controller()?.ShowAd(AdType.REWARDED_INTERSTITIAL);
    public void ShowAppOpen() => Controller()?.ShowAd(AdType.OPEN_AD);

    static AdController Controller()
    {
        var c = AdController.instance;
        if (c == null) Debug.Log("No ad controller in this run.");
        // The ?. operator in the callers tests the bare reference and ignores an overloaded ==.
        // Turning whatever == reports as null into a real null keeps them from calling a destroyed
        // controller.
        return c != null ? c : null;
    }
}
