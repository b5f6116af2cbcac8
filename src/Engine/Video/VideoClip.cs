using Engine.Rendering;

namespace Engine.Video;

/// <summary>Paints the frame at <paramref name="time"/> seconds into <paramref name="area"/> (window pixels), faded by <paramref name="alpha"/>.</summary>
public delegate void VideoFrameDrawer(IGraphics g, Rect area, float time, float alpha);

/// <summary>
/// A movie drawn by code: a length, a picture size that fixes its shape on screen, and a function that paints
/// any moment of it through the drawing calls, so it plays the same in the window and costs nothing headless.
/// </summary>
public sealed class VideoClip : Object
{
    readonly VideoFrameDrawer _draw;

    public VideoClip(string name, double length, VideoFrameDrawer draw, int width = 1280, int height = 720)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A video clip needs a name.", nameof(name));
        if (!(length > 0) || double.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Video clip '{name}' must last a positive, finite number of seconds.");
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Video clip '{name}' needs a positive picture size, got {width}x{height}.");
        _draw = draw ?? throw new ArgumentNullException(nameof(draw), $"Video clip '{name}' needs a function that draws its frames.");
        this.name = name;
        this.length = length;
        this.width = width;
        this.height = height;
    }

    public double length { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>Paints the frame at a time (clamped to the clip) into an area.</summary>
    public void DrawFrame(IGraphics g, Rect area, double time, float alpha)
    {
        float t = (float)Math.Clamp(time, 0.0, length);
        _draw(g, area, t, alpha);
    }

    /// <summary>The largest rectangle of the clip's shape that fits inside an area, centred in it.</summary>
    public Rect Fit(Rect area)
    {
        float aspect = width / (float)height;
        float w = area.width, h = w / aspect;
        if (h > area.height) { h = area.height; w = h * aspect; }
        return new Rect(area.x + (area.width - w) * 0.5f, area.y + (area.height - h) * 0.5f, w, h);
    }

    /// <summary>The smallest rectangle of the clip's shape that covers an area, centred on it.</summary>
    public Rect Cover(Rect area)
    {
        float aspect = width / (float)height;
        float w = area.width, h = w / aspect;
        if (h < area.height) { h = area.height; w = h * aspect; }
        return new Rect(area.x + (area.width - w) * 0.5f, area.y + (area.height - h) * 0.5f, w, h);
    }
}
