namespace AdNetwork;

/// <summary>The ad formats the client serves; each has its own settings, random stream and request log entries.</summary>
public enum AdKind { Interstitial = 0, Rewarded = 1, RewardedInterstitial = 2, AppOpen = 3, Banner = 4 }
