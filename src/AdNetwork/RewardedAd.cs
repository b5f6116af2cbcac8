namespace AdNetwork;

/// <summary>A rewarded ad: as an interstitial, plus the reward earned once the viewer has watched enough.</summary>
public sealed class RewardedAd : AdObject
{
    public static readonly Reward DefaultReward = new("Reward", 1);

    public event Action Loaded;
    public event Action<LoadAdError> FailedToLoad;
    public event Action Opening;
    public event Action<AdError> FailedToShow;
    public event Action Closed;
    public event Action<AdValue> Paid;
    public event Action<Reward> EarnedReward;

    public RewardedAd(string adUnitId) : base(adUnitId, AdKind.Rewarded) { }

    /// <summary>Exactly one of Loaded or FailedToLoad follows each call; a call while a load is in flight supersedes it.</summary>
    public void Load(AdRequest request) => StartLoad(request);

    public bool IsLoaded() => LoadedCore;

    /// <summary>Puts the loaded ad up full screen, once; a show that cannot happen answers with a failed-to-show notification.</summary>
    public void Show() => StartShow(null);

    public void Destroy() => DestroyCore();

    public ResponseInfo GetResponseInfo() => ResponseCore;

    /// <summary>What watching this ad earns (the ad unit's reward).</summary>
    public Reward GetRewardItem() => DefaultReward;

    internal override void DeliverLoadOutcome(LoadAdError error, ResponseInfo response, int generation)
    {
        if (error == null)
        {
            MarkLoaded(response, generation);
            Raise(Loaded, nameof(Loaded));
        }
        else Raise(FailedToLoad, error, nameof(FailedToLoad));
    }

    internal override void DeliverShowFailure(AdError error) => Raise(FailedToShow, error, nameof(FailedToShow));

    internal void RaiseOpening() => Raise(Opening, nameof(Opening));
    internal void RaiseClosed() => Raise(Closed, nameof(Closed));
    internal void RaisePaid(AdValue value) => Raise(Paid, value, nameof(Paid));
    internal void RaiseEarnedReward(Reward reward) => Raise(EarnedReward, reward, nameof(EarnedReward));

    internal override void RaiseShowOpened() => RaiseOpening();
    internal override void RaiseShowClosed() => RaiseClosed();
    internal override void RaiseShowPaid(AdValue value) => RaisePaid(value);
    internal override void RaiseShowReward(Reward reward) => RaiseEarnedReward(reward);
    internal override Reward ShowReward => DefaultReward;
}
