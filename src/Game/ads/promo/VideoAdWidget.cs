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

    // ----- hooks -----

    public override void Start()
    {
        if (clickableButton != null)
        {
            clickableButton.onClick = new Button.ButtonClickedEvent();
            clickableButton.onClick.AddPersistentListener(DownloadButtonClicked, "DownloadButtonClicked");
        }
        _started = true;
        StartCoroutine(Cycle());
    }

    // A panel hidden and shown again stops the trailer with it; it goes on with the next one.
    public override void OnEnable()
    {
        if (_started) StartCoroutine(Cycle());
    }

    // ----- operations -----

    public IEnumerator Cycle()
    {
        while (true)
        {
            int count = customAds?.Length ?? 0;
            int i = AdWidget.Pick(ref customWidetSequence, count, k => customAds[k] != null && customAds[k].videoClip != null, k => customAds[k].bundleId);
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
            yield return new WaitForSecondsRealtime(AreaDelay);
            if (adAread != null) adAread.SetActive(true);
            if (videoArea != null) videoArea.SetActive(true);
            yield return new WaitWhile(() => videoplayer != null && videoplayer.isPlaying);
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
