namespace Game;

/// <summary>
/// The requests the shell, menus and HUD make. Each returns at once; whether an ad is shown is the ad layer's
/// decision. Until the ad network client lands these requests are accepted and dropped.
/// </summary>
public partial class AdController
{
    public void ShowAd(AdType type) { }
    public void ShowBannerAd() { }
    public void showNativeBannerAd() { }
    public void hideNativeBannerAd() { }
    public void CheckMyInternet() { }
}
