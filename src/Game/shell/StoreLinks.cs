namespace Game;

/// <summary>
/// Store pages the menus open. Each is a stored setting so a build can point elsewhere without a code change;
/// the values here are the defaults.
/// </summary>
public static class StoreLinks
{
    public const string OtherGameId = "com.studio.robotcityrush.racing";
    public const string RateUsKey = "store.rateUsUrl";
    public const string MoreAppsKey = "store.moreAppsUrl";
    public const string OtherGameKey = "store.otherGameId";

    public static string RateUsUrl => PlayerPrefs.GetString(RateUsKey, "market://details?id=" + GameInfo.Identifier);
    public static string MoreAppsUrl => PlayerPrefs.GetString(MoreAppsKey, "https://play.google.com/store/apps/developer?id=Robot+City+Studio");
    public static string OtherGameUrl => "market://details?id=" + PlayerPrefs.GetString(OtherGameKey, Constant.storeId);
}
