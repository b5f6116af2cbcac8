namespace AdNetwork;

/// <summary>A rewarded interstitial: loaded by the class, handed out only once filled, shown with a reward callback.</summary>
public sealed class RewardedInterstitialAd : AdObject
{
    public static readonly Reward DefaultReward = new("Reward", 1);

    Action<RewardedInterstitialAd, AdError> _completion;
    internal Action<Reward> OnEarnedReward;

    public event Action Presented;
    public event Action<AdError> FailedToPresent;
    public event Action Dismissed;
    public event Action<AdValue> Paid;

    RewardedInterstitialAd(string adUnitId) : base(adUnitId, AdKind.RewardedInterstitial) { }

    /// <summary>Exactly one completion per call, with the ad or with the error (never both, never neither).</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd, AdError> completion)
    {
        var ad = new RewardedInterstitialAd(adUnitId) { _completion = completion };
        ad.StartLoad(request);
    }

    /// <summary>Shows the ad once; the callback hears the reward when the viewer has watched enough (it is kept only for a show that goes up).</summary>
    public void Show(Action<Reward> onEarnedReward) => StartShow(onEarnedReward);

    public void Destroy() => DestroyCore();

    public ResponseInfo GetResponseInfo() => ResponseCore;

    public Reward GetRewardItem() => DefaultReward;

    internal override void DeliverLoadOutcome(LoadAdError error, ResponseInfo response, int generation)
    {
        var completion = _completion;
        _completion = null;
        if (error == null)
        {
            MarkLoaded(response, generation);
            Raise(completion, this, null, "the load completion");
        }
        else Raise(completion, null, error, "the load completion");
    }

    internal override void DeliverShowFailure(AdError error) => Raise(FailedToPresent, error, nameof(FailedToPresent));

    internal void RaisePresented() => Raise(Presented, nameof(Presented));
    internal void RaiseDismissed() => Raise(Dismissed, nameof(Dismissed));
    internal void RaisePaid(AdValue value) => Raise(Paid, value, nameof(Paid));
    internal void RaiseEarnedReward(Reward reward) => Raise(OnEarnedReward, reward, "the earned-reward callback");

    internal override void RaiseShowOpened() => RaisePresented();
    internal override void RaiseShowClosed() => RaiseDismissed();
    internal override void RaiseShowPaid(AdValue value) => RaisePaid(value);
    internal override void RaiseShowReward(Reward reward) => RaiseEarnedReward(reward);
    internal override Reward ShowReward => DefaultReward;
}
