using System.Collections;
using Engine.UI;
using Engine.Video;

namespace Game;

/// <summary>
/// A video advert placed in a scene: it plays the trailer of the next of the studio's games that is not installed
/// yet, then the next, and a click opens the store page of the game on screen.
/// </summary>
public class VideoAdWidget : MonoBehaviour
{
    public const float AreaDelay = 1f;

    public VideoPlayer videoplayer;
    public Button clickableButton;
    public GameObject adAread, videoArea;
    public CustomVideoWidget[] customAds = Array.Empty<CustomVideoWidget>();
    public static int customWidetSequence;
    public string appId;

    bool _started;
    // Made once, so a turn of the cycle allocates nothing of its own.
    Func<int, bool> _present;
    Func<int, string> _bundleOf;
    WaitForSecondsRealtime _areaDelay;
    WaitWhile _whilePlaying;
    readonly PackageCheck _packages = new();

    // ----- hooks -----

    public override void Awake()
    {
        _present = k => customAds[k] != null && customAds[k].videoClip != null;
        _bundleOf = k => customAds[k].bundleId;
        _areaDelay = new WaitForSecondsRealtime(AreaDelay);
        _whilePlaying = new WaitWhile(() => videoplayer != null && videoplayer.isPlaying);
    }

    public override void Start()
    {
        if (clickableButton != null)
        {
            clickableButton.onClick = new Button.ButtonClickedEvent();
            clickableButton.onClick.AddPersistentListener(DownloadButtonClicked, "DownloadButtonClicked");
        }
        _started = true;
        _packages.Learn(customAds?.Length ?? 0, _present, _bundleOf);
        StartCoroutine(Cycle());
    }

    // Back from the store, a promoted game may have been installed.
    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) _packages.Forget();
    }

    // A panel hidden and shown again stops the trailer with it; it goes on with the next one.
    public override void OnEnable()
    {
        if (!_started) return;
        // A wait cut short when the panel hid keeps its old deadline; it starts afresh.
        _areaDelay.Reset();
        StartCoroutine(Cycle());
    }

    // ----- operations -----

    public IEnumerator Cycle()
    {
        while (true)
        {
            int count = customAds?.Length ?? 0;
            int i = AdWidget.Pick(ref customWidetSequence, count, _present, _bundleOf, _packages);
            if (i < 0)
            {
                // Nothing left to advertise: the widget leaves the screen rather than show an empty frame.
                Destroy(gameObject);
                yield break;
            }
            var ad = customAds[i];
            appId = ad.bundleId;
            if (videoplayer == null) yield break;
            videoplayer.clip = ad.videoClip;
            videoplayer.Play();
            if (clickableButton != null) clickableButton.gameObject.SetActive(true);
            yield return _areaDelay;
            if (adAread != null) adAread.SetActive(true);
            if (videoArea != null) videoArea.SetActive(true);
            yield return _whilePlaying;
            if (adAread != null) adAread.SetActive(false);
            if (videoArea != null) videoArea.SetActive(false);
        }
    }

    public void DownloadButtonClicked()
    {
        if (AdController.instance != null) AdController.instance.ReportAdAnalysis("CP_WIDGET");
        if (string.IsNullOrEmpty(appId)) return;
        Application.OpenURL("market://details?id=" + appId);
    }

    internal static void ResetStatics() => customWidetSequence = 0;
}
