namespace AdNetwork;

/// <summary>An interstitial-format ad: created for an ad unit, loaded with a request, then shown once.</summary>
public sealed class InterstitialAd : AdObject
{
    public event Action Loaded;
    public event Action<LoadAdError> FailedToLoad;
    public event Action Opening;
    public event Action<AdError> FailedToShow;
    public event Action Closed;
    public event Action<AdValue> Paid;

    public InterstitialAd(string adUnitId) : base(adUnitId, AdKind.Interstitial) { }

    /// <summary>Exactly one of Loaded or FailedToLoad follows each call; a call while a load is in flight supersedes it.</summary>
    public void Load(AdRequest request) => StartLoad(request);

    public bool IsLoaded() => LoadedCore;

    /// <summary>Puts the loaded ad up full screen, once; a show that cannot happen answers with a failed-to-show notification.</summary>
    public void Show() => StartShow(null);

    public void Destroy() => DestroyCore();

    /// <summary>Null until a load has filled.</summary>
    public ResponseInfo GetResponseInfo() => ResponseCore;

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

    internal override void RaiseShowOpened() => RaiseOpening();
    internal override void RaiseShowClosed() => RaiseClosed();
    internal override void RaiseShowPaid(AdValue value) => RaisePaid(value);
}
