using AdNetwork;
using Engine.SceneManagement;

namespace Game;

// The reward delivered to the main menu, the cross-promotion stand-in and the reports to the analytics facade.
public partial class AdController
{
    bool CrossPromotionPresent => crossPromoManager != null;

    void ShowCrossPromotionDialog(bool isRewarded)
    {
        if (crossPromoManager != null) crossPromoManager.ShowCrossPromotion(isRewarded);
    }

    // ----- analytics, through the facade when one is placed -----

    void ReportDeviceSettings()
    {
        var analytics = TovoAnalysisManager.Instance;
        if (analytics == null) return;
        analytics.DeviceSettings(deviceSettingMode.ToString());
        if (!string.IsNullOrEmpty(deviceModel) && !string.IsNullOrEmpty(deviceGraphicsMemory)) analytics.checkGraphicMemory(deviceModel, deviceGraphicsMemory);
    }

    /// <summary>Tells the analytics facade which ad kind went on screen, when one is placed.</summary>
    public void ReportAdAnalysis(string adType)
    {
        var analytics = TovoAnalysisManager.Instance;
        if (analytics != null) analytics.AdAnalysis(adType);
    }

    void ReportPaid(string kind, ResponseInfo info, AdValue value)
    {
        var analytics = TovoAnalysisManager.Instance;
        if (analytics != null) analytics.PaidAdAnalytics(kind, info, value);
    }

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
