namespace AdNetwork;

/// <summary>
/// A banner at a position code: loaded with a request, then on screen where it stands until hidden or destroyed (a
/// newly loaded view shows itself). Its size in pixels is unknown (0) until it has loaded and then follows the screen.
/// The network's <see cref="BannerPresenter"/> draws it, raises Opening when it first appears and Paid after that.
/// </summary>
public sealed class BannerView : AdObject
{
    volatile bool _hidden;
    // Main thread only: what the presenter has raised for this view.
    internal bool OpeningPosted, PaidPosted;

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
        Network?.Banners?.Register(this);
    }

    /// <summary>A number the network gives each view, also the name of its click area ("BannerOverlay/bannerN()").</summary>
    public int Number { get; internal set; }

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

    /// <summary>On screen: loaded, not hidden and not destroyed.</summary>
    public bool IsVisible => !_hidden && LoadedCore;

    /// <summary>Not hidden: the view is on screen whenever it is loaded.</summary>
    public bool IsShown => !_hidden && !IsDestroyed;

    public void Show() { if (!IsDestroyed) _hidden = false; }

    public void Hide() => _hidden = true;

    public void Destroy()
    {
        if (IsDestroyed) return;
        DestroyCore();
        Network?.Banners?.Unregister(this);
    }

    /// <summary>Where the view stands on the current screen, in pixels from the top left; empty while it is not loaded.</summary>
    public Rect GetScreenRect() => LoadedCore ? BannerLayout.Place(Size, Position, Screen.width, Screen.height) : default;

    public float GetWidthInPixels() => GetScreenRect().width;

    public float GetHeightInPixels() => GetScreenRect().height;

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
