/*
 * Accepts analytics calls and discards them, so a caller gets no result, no error and no stored
 * state. The methods share no data and need no order of calls; a caller still pays for evaluating
 * the arguments it passes. The two enums only type the arguments of rewarded_watch and
 * LevelStatus.
 */
namespace Game;

/// <summary>
/// The game-side analytics interface shared with the studio's other games. This game reports through the ad
/// layer's facade instead, so every operation here is deliberately empty.
/// </summary>
public class AnalyticsManager : GenericSingletonClass<AnalyticsManager>
{
    // The shared interface's own spelling, lower case throughout.
#pragma warning disable CS8981
    public enum rewardedstate { FREE_COINS = 0, EXTRA_LIFE = 1, POWER_INCREASE = 2, HEALTH_INCREASE = 3, UNLOCK_LEVEL = 4, NO_VIDEO = 5, UNLOCK_PLAYER = 6, DOUBLE_COINS = 7 }
#pragma warning restore CS8981
    /// <summary>
    /// Explicit numbers keep each value fixed if members are reordered: LEVEL_ENDED stays 1
    /// wherever it stands. Give a new member an unused number, such as 5.
    /// </summary>
    public enum levelState { LEVEL_STARTED = 0, LEVEL_ENDED = 1, HIGH_LEVEL_STARTED = 2, HIGH_LEVEL_ENDED = 3, OTHER_MODES = 4 }

    public bool TimeSpentAnalytics = true;

    public void MoreGamesQuit() { }
    public void MoreGamesCancel() { }
    public void MoreGamesMore() { }
    public void PrivacyPolicyConsentYes() { }
    public void PrivacyPolicyConsentNo() { }
    public void PrivacyPolicyDocumentReading() { }
    public void HouseAdsNameEvent(string name) { }
    public void HouseAds_SpecificGameEvent_Click(string name, string input) { }
    public void otherads(int adcompany) { }
    public void adsServed(string type) { }
    public void currentVersion() { }
    public void GameStartStatus() { }
    public void InternetConnection(bool check) { }
    public void characterUnlock(int characterId) { }
    public void characterDeath(int levelId, int characterId) { }
    public void miniEvents(string events, string status) { }
    public void userTimeSpent() { }
    public void rewarded_watch(rewardedstate gamestate, int playerID, int levelno) { }
    public void LevelStatus(levelState levelstate, int levelNumber) { }
    public void rateus() { }
    public void moregames() { }
    public void AdsLoadStatus(string loc) { }
    public void InHouseLoadStatus(string loc) { }
    public void languageSelect(string lang) { }
    public void AutoFire(string itemName, bool status) { }
    public void MatchesWon() { }
    public void MatchesLoss() { }
    public void crossPromotionAnalysis(string status) { }
    /// <summary>
    /// Overrides without calling base, so quit handling inherited from GenericSingletonClass does
    /// not run for this class.
    /// </summary>
    public override void OnApplicationQuit() { }
    /// <summary>
    /// Leaves out the base call as well, and ignores pauseStatus, so true and false both do
    /// nothing.
    /// </summary>
    public override void OnApplicationPause(bool pauseStatus) { }
}
