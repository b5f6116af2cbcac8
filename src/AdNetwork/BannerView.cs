namespace AdNetwork;

/// <summary>
/// A banner at a position code: loaded with a request, then shown where it stands until hidden or destroyed.
/// Its size in pixels is unknown (0) until it has loaded and then follows the screen.
/// </summary>
public sealed class BannerView : AdObject
{
    volatile bool _hidden;

    public event Action Loaded;
    public event Action<LoadAdError> FailedToLoad;
    public event Action Opening;
    public event Action Closed;
    public event Action<AdValue> Paid;

    public AdSize Size { get; }
    public int Position { get; }

    public BannerView(string adUnitId, AdSize size, int position) : base(adUnitId, AdKind.Banner)
    {
        Size = size;
        Position = position;
    }

    /// <summary>Exactly one of Loaded or FailedToLoad follows each call; a call while a load is in flight supersedes it.</summary>
    public void Load(AdRequest request)
    {
        string invalid = Size == null ? "the banner has no size"
            : !AdPosition.IsValid(Position) ? $"position code {Position} is not 0 to 6"
            : null;
        if (invalid != null && !IsDestroyed && Network is { IsDisposed: false }) Network.BeginLoad(this, request, invalid);
        else StartLoad(request);
    }

    public bool IsLoaded() => LoadedCore;

    /// <summary>Shown, not hidden and not destroyed; it is on screen once it has also loaded.</summary>
    public bool IsVisible => !_hidden && !IsDestroyed;

    public void Show() { if (!IsDestroyed) _hidden = false; }

    public void Hide() => _hidden = true;

    public void Destroy() => DestroyCore();

    public float GetWidthInPixels() => LoadedCore ? Size.WidthInPixels : 0f;

    public float GetHeightInPixels() => LoadedCore ? Size.HeightInPixels : 0f;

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

    internal void RaiseOpening() => Raise(Opening, nameof(Opening));
    internal void RaiseClosed() => Raise(Closed, nameof(Closed));
    internal void RaisePaid(AdValue value) => Raise(Paid, value, nameof(Paid));
}
