namespace Game;

/// <summary>
/// The cross-promotion of the studio's other games, on the ad controller's object: shows the dialog for the next
/// game in turn when a full-screen ad cannot be shown, and lends its list of games to the menu's image widget.
/// </summary>
public class CrossPromoManager : MonoBehaviour
{
    public const string DialogTemplate = "Cross Promotions/Moulds/TovoCrossPromotions";

    public static CrossPromoManager instance;
    public List<CrossPromoCreater> crossPromos = new();
    /// <summary>The next game to promote; the image widget walks the same list with it.</summary>
    public static int seq_CrossPromo;
    public GameObject bannerAdObject, nativeAdObject;
    public GameObject CPObbject;

    public GameObject BannerAdObject { get => bannerAdObject; set => bannerAdObject = value; }
    public GameObject NativeAdObject { get => nativeAdObject; set => nativeAdObject = value; }
    public GameObject CPObbject1 { get => CPObbject; set => CPObbject = value; }

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        // A copy that came with a boot scene entered again goes at once; the widgets keep the live controller's list.
        if (instance != this) return;
        var live = AdController.instance != null ? AdController.instance.crossPromoManager : null;
        instance = live != null && live != this ? live : null;
    }

    public void ShowCrossPromotion(bool isRewarded) => ShowCrossPromo(isRewarded);

    public void ShowCrossPromo(bool isRewarded)
    {
        if (CPObbject != null || crossPromos == null || crossPromos.Count == 0) return;
        if (AdController.instance != null) AdController.instance.ReportAdAnalysis(isRewarded ? "CP_REWARD" : "CP_INTERSTITIAL");
        // The index is shared with the image widget, whose list may have been shorter: start over past the end.
        if (seq_CrossPromo < 0 || seq_CrossPromo >= crossPromos.Count) seq_CrossPromo = 0;
        var game = crossPromos[seq_CrossPromo];
        if (game != null)
        {
            game.isRewarded = isRewarded;
            var template = Resources.Load(DialogTemplate);
            if (template != null)
            {
                CPObbject = Instantiate(template, AdController.instance != null ? AdController.instance.transform.parent : null);
                var dialog = CPObbject.GetComponentInChildren<CrossPromotionDialog>();
                if (dialog != null) dialog.SetCrossPromotion(game);
            }
            else Debug.LogWarning("The cross-promotion dialog template is missing; no promotion is shown.");
        }
        seq_CrossPromo = seq_CrossPromo >= crossPromos.Count - 1 ? 0 : seq_CrossPromo + 1;
    }

    public void DestroyCrossPromotion()
    {
        if (CPObbject != null) Destroy(CPObbject);
        CPObbject = null;
    }

    public List<CrossPromoCreater> GetCrossPromotions() => crossPromos;

    /// <summary>Appends every stored card of the cards folder, in name order.</summary>
    public void FetchCrossPromos()
    {
        crossPromos ??= new List<CrossPromoCreater>();
        crossPromos.AddRange(Resources.LoadAll<CrossPromoCreater>(PromoGames.CardsFolder));
    }

    internal static void ResetStatics()
    {
        instance = null;
        seq_CrossPromo = 0;
    }
}
