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

    public void Show(Action<Reward> onEarnedReward)
    {
        OnEarnedReward = onEarnedReward;
        Network?.RequestShow(this);
    }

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
}
