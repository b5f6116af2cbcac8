namespace AdNetwork;

/// <summary>
/// A banner's size in density-independent units (dp). Full-width sizes take the screen's width when measured,
/// so they follow the window; pixels are dp scaled by the screen's dpi over 160.
/// </summary>
public sealed class AdSize
{
    public enum Type { Standard = 0, SmartBanner = 1, AnchoredAdaptive = 2 }

    /// <summary>A width that means "the whole screen width".</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize SmartBanner = new(FullWidth, 0, Type.SmartBanner);

    readonly int _width;
    readonly int _height;

    public Type AdType { get; }
    public ScreenOrientation Orientation { get; } = ScreenOrientation.Unknown;

    public AdSize(int width, int height) : this(width, height, Type.Standard) { }

    AdSize(int width, int height, Type type, ScreenOrientation orientation = ScreenOrientation.Unknown)
    {
        _width = width;
        _height = height;
        AdType = type;
        Orientation = orientation;
    }

    /// <summary>An anchored adaptive banner for a landscape screen at that width in dp (or <see cref="FullWidth"/>).</summary>
    public static AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width)
        => new(width, 0, Type.AnchoredAdaptive, ScreenOrientation.LandscapeLeft);

    public static AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width)
        => new(width, 0, Type.AnchoredAdaptive, ScreenOrientation.Portrait);

    public bool IsFullWidth => _width == FullWidth;

    /// <summary>Width in dp at the current screen.</summary>
    public int Width => IsFullWidth || _width <= 0 ? (int)MathF.Round(ScreenWidthDp) : _width;

    /// <summary>Height in dp at the current screen.</summary>
    public int Height => AdType switch
    {
        Type.SmartBanner => ScreenHeightDp <= 400 ? 32 : ScreenHeightDp <= 720 ? 50 : 90,
        // Our own rule: about a seventh of the screen height, never below a standard banner, never above a leaderboard.
        Type.AnchoredAdaptive => Math.Clamp((int)MathF.Round(ScreenHeightDp * 0.15f), 50, 90),
        _ => Math.Max(0, _height),
    };

    public float WidthInPixels => DpToPixels(Width);
    public float HeightInPixels => DpToPixels(Height);

    public static float DpToPixels(float dp) => dp * Density;

    static float Density => Screen.dpi > 0 ? Screen.dpi / 160f : 1f;
    static float ScreenWidthDp => Screen.width / Density;
    static float ScreenHeightDp => Screen.height / Density;

    public override string ToString() => AdType == Type.Standard ? $"{_width}x{_height}" : $"{AdType} {Width}x{Height}";
}
