using System.Collections;
using Engine.UI;

namespace Game;

/// <summary>
/// An image advert placed in a scene: every minute it shows the next of the studio's games that is not installed
/// yet, and a click opens that game's store page.
/// </summary>
public class AdWidget : MonoBehaviour
{
    public const float ButtonDelay = 0.2f;
    public const float PictureDelay = 1f;
    public const float ShowSeconds = 60f;

    public bool isCustomWidget;
    public CustomAdWidget[] customAds = Array.Empty<CustomAdWidget>();
    public static int customWidetSequence;
    public Image renderImage, adLogo, downloadButton;
    public Button clickableButton;
    public List<CrossPromoCreater> crossPromos;
    public string appId;

    bool _started;
    // Made once, so a turn of the cycle allocates nothing of its own.
    Func<int, bool> _customPresent, _gamePresent;
    Func<int, string> _customBundle, _gameBundle;
    WaitForSecondsRealtime _buttonDelay, _pictureDelay, _showTime;
    readonly PackageCheck _packages = new();

    // ----- hooks -----

    public override void Awake()
    {
        _customPresent = k => customAds[k] != null;
        _customBundle = k => customAds[k].bundleId;
        _gamePresent = k => crossPromos[k] != null;
        _gameBundle = k => crossPromos[k].bundle_Id;
        _buttonDelay = new WaitForSecondsRealtime(ButtonDelay);
        _pictureDelay = new WaitForSecondsRealtime(PictureDelay);
        _showTime = new WaitForSecondsRealtime(ShowSeconds);
    }

    public override void Start()
    {
        if (CrossPromoManager.instance != null) crossPromos = CrossPromoManager.instance.crossPromos;
        if (clickableButton != null)
        {
            clickableButton.onClick = new Button.ButtonClickedEvent();
            clickableButton.onClick.AddPersistentListener(DownloadButtonClicked, "DownloadButtonClicked");
        }
        _started = true;
        if (isCustomWidget) _packages.Learn(customAds?.Length ?? 0, _customPresent, _customBundle);
        else _packages.Learn(crossPromos?.Count ?? 0, _gamePresent, _gameBundle);
        StartCoroutine(Cycle());
    }

    // Back from the store, a promoted game may have been installed.
    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) _packages.Forget();
    }

    // A panel hidden and shown again stops the cycle with it; it goes on from the next advert.
    public override void OnEnable()
    {
        if (!_started) return;
        // A wait cut short when the panel hid keeps its old deadline; each starts afresh.
        _buttonDelay.Reset();
        _pictureDelay.Reset();
        _showTime.Reset();
        StartCoroutine(Cycle());
    }

    // ----- operations -----

    public IEnumerator Cycle()
    {
        while (true)
        {
            if (!ChooseNext()) yield break;
            yield return _buttonDelay;
            Show(clickableButton, true);
            yield return _pictureDelay;
            Show(renderImage, true);
            Show(adLogo, true);
            Show(downloadButton, true);
            yield return _showTime;
            Show(renderImage, false);
            Show(adLogo, false);
            Show(downloadButton, false);
        }
    }

    public void DownloadButtonClicked()
    {
        if (AdController.instance != null) AdController.instance.ReportAdAnalysis("CP_WIDGET");
        if (string.IsNullOrEmpty(appId)) return;
        Application.OpenURL("market://details?id=" + appId);
    }

    // ----- helpers -----

    /// <summary>Makes the next advert current; false when there is none left to show and the widget has gone.</summary>
    bool ChooseNext()
    {
        if (isCustomWidget)
        {
            int count = customAds?.Length ?? 0;
            int i = Pick(ref customWidetSequence, count, _customPresent, _customBundle, _packages);
            if (i < 0) return Remove();
            var ad = customAds[i];
            appId = ad.bundleId;
            PromoTextures.Show(renderImage, ad.adRender);
            return true;
        }
        int n = crossPromos?.Count ?? 0;
        int g = Pick(ref CrossPromoManager.seq_CrossPromo, n, _gamePresent, _gameBundle, _packages);
        if (g < 0) return Remove();
        appId = crossPromos[g].bundle_Id;
        PromoTextures.Show(renderImage, crossPromos[g].sprite_Promo);
        return true;
    }

    /// <summary>
    /// Advances the sequence and returns the entry to show: the next one, or, when that game is installed (or the
    /// entry is missing), the first one that is not installed. -1 when nothing in the list can be shown.
    /// </summary>
    internal static int Pick(ref int sequence, int count, Func<int, bool> present, Func<int, string> bundleOf, PackageCheck packages)
    {
        if (count <= 0) return -1;
        // The sequence may be shared with a longer list: past this one's end it starts over.
        sequence = sequence >= count - 1 || sequence < 0 ? 0 : sequence + 1;
        if (present(sequence))
        {
            string id = bundleOf(sequence);
            if (string.IsNullOrEmpty(id) || !packages.IsInstalled(id)) return sequence;
        }
        for (int k = 0; k < count; k++)
        {
            if (!present(k)) continue;
            string other = bundleOf(k);
            if (string.IsNullOrEmpty(other) || packages.IsInstalled(other)) continue;
            sequence = k;
            return k;
        }
        return -1;
    }

    bool Remove()
    {
        // Nothing left to advertise: the widget leaves the screen rather than show an empty frame.
        Destroy(gameObject);
        return false;
    }

    static void Show(Component c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    internal static void ResetStatics() => customWidetSequence = 0;
}
