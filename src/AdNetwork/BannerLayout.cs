namespace AdNetwork;

/// <summary>
/// Where a banner stands on a screen: its size in whole pixels (full-width sizes take the screen's width) at the
/// corner, edge or centre its position code names, measured afresh from the screen so it follows a resize.
/// </summary>
public static class BannerLayout
{
    /// <summary>The banner's rectangle in screen pixels, origin top left; empty for no size or a code outside 0 to 6.</summary>
    public static Rect Place(AdSize size, int position, int screenWidth, int screenHeight)
    {
        if (size == null || !AdPosition.IsValid(position) || screenWidth <= 0 || screenHeight <= 0) return default;
        float w = size.IsFullWidth ? screenWidth : MathF.Round(size.WidthInPixels);
        float h = MathF.Round(size.HeightInPixels);
        if (!(w > 0) || !(h > 0)) return default;
        float W = screenWidth, H = screenHeight;
        float centreX = MathF.Floor((W - w) / 2), centreY = MathF.Floor((H - h) / 2);
        return position switch
        {
            AdPosition.Top => new Rect(centreX, 0, w, h),
            AdPosition.Bottom => new Rect(centreX, H - h, w, h),
            AdPosition.TopLeft => new Rect(0, 0, w, h),
            AdPosition.TopRight => new Rect(W - w, 0, w, h),
            AdPosition.BottomLeft => new Rect(0, H - h, w, h),
            AdPosition.BottomRight => new Rect(W - w, H - h, w, h),
            _ => new Rect(centreX, centreY, w, h),
        };
    }
}
