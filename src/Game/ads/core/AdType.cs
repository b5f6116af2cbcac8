/*
 * Lists the ad kinds passed to the controller's show and banner calls.
 */
namespace Game;

public enum AdType { STATIC = 0, INTERSTITIAL = 1, REWARDED = 2, REWARDED_INTERSTITIAL = 3, OPEN_AD = 4 }

public enum BannerAdTypes { BANNER = 0, ADAPTIVE = 1, NATIVE = 2 }
