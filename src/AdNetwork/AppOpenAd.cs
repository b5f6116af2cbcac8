namespace AdNetwork;

/// <summary>An app-open ad: loaded by the class for the screen's orientation, handed out only once filled.</summary>
public sealed class AppOpenAd : AdObject
{
    Action<AppOpenAd, AdError> _completion;

    public event Action Presented;
    public event Action<AdError> FailedToPresent;
    public event Action Dismissed;
    public event Action<AdValue> Paid;

    public ScreenOrientation Orientation { get; }

    AppOpenAd(string adUnitId, ScreenOrientation orientation) : base(adUnitId, AdKind.AppOpen) { Orientation = orientation; }

    /// <summary>Exactly one completion per call, with the ad or with the error (never both, never neither).</summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd, AdError> completion)
    {
        var ad = new AppOpenAd(adUnitId, orientation) { _completion = completion };
        ad.StartLoad(request);
    }

    /// <summary>Puts the loaded ad up full screen, once; a show that cannot happen answers with a failed-to-show notification.</summary>
    public void Show() => StartShow(null);

    public void Destroy() => DestroyCore();

    public ResponseInfo GetResponseInfo() => ResponseCore;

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

    internal override void RaiseShowOpened() => RaisePresented();
    internal override void RaiseShowClosed() => RaiseDismissed();
    internal override void RaiseShowPaid(AdValue value) => RaisePaid(value);
}
