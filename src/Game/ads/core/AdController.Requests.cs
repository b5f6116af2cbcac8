using AdNetwork;
using Engine.SceneManagement;

namespace Game;

// What the shell, menus and HUD ask of the controller. Each returns at once; whether an ad is shown is the ad
// layer's decision. Banners and analytics are not wired in this build yet, so those calls are accepted and dropped.
public partial class AdController
{
    public void ShowBannerAd(BannerAdTypes type) { }
    public void ShowBannerAd() => ShowBannerAd(BannerAdTypes.BANNER);
    public void showNativeBannerAd() => ShowBannerAd(BannerAdTypes.NATIVE);
    public void HideBannerAd(BannerAdTypes type) { }
    public void hideNativeBannerAd() => HideBannerAd(BannerAdTypes.NATIVE);
    public void DestroyBannerAd(BannerAdTypes type) { }

    /// <summary>Ads switched off or the app rated: the standard banner goes.</summary>
    internal void DestroyStandardBannerForAdsOff() { }

    bool CrossPromotionPresent => crossPromoManager != null;
    void ShowCrossPromotionDialog(bool isRewarded)
    {
        if (crossPromoManager != null) crossPromoManager.ShowCrossPromotion(isRewarded);
    }
    void ReportDeviceSettings() { }
    /// <summary>Tells the analytics facade which ad kind went on screen, when one is placed.</summary>
    public void ReportAdAnalysis(string adType) { }
    void ReportPaid(string kind, ResponseInfo info, AdValue value) { }

    // ----- reward delivery to the main menu -----

    public void RewardUser() => DeliverReward(true);

    public void DontRewardUser() => DeliverReward(false);

    void DeliverReward(bool earned)
    {
        if (SceneManager.GetActiveScene().name != "MainMenu") return;
        menuhandler = FindObjectOfType<MenuController>();
        if (menuhandler == null) return;
        menuhandler.RewardVideoCoins = earned;
        menuhandler.GiveRewardAfterAd(earned);
    }
}
