namespace Engine.Raylib;

/// <summary>
/// What one frame asked of the renderer beyond its own drawing calls: framebuffer copies and the pixels they moved,
/// pictures blended over the window and their pixels, switches of the render target, frames of each kind.
/// A software renderer's cost follows these, so a benchmark sets a screen's frames side by side by them.
/// </summary>
public struct FrameWork
{
    /// <summary>Framebuffer copies, and the pixels they moved.</summary>
    public int copies;
    public long copiedPixels;
    /// <summary>Pictures (the UI layer, kept pictures, mended areas) blended over the window, and their pixels.</summary>
    public int blends;
    public long blendedPixels;
    /// <summary>Render targets drawn into (3D picture, UI layer, kept pictures) besides the window.</summary>
    public int targetSwitches;
    /// <summary>Kept pictures drawn anew.</summary>
    public int keptDrawn;
    /// <summary>The frame was one copy of the whole last frame / of the composed window / a mended composed window.</summary>
    public bool whole, composed, mended;
}

public sealed partial class RaylibGraphics
{
    FrameWork _work;

    /// <summary>What the last finished frame asked of the renderer (for benchmarks).</summary>
    public FrameWork LastFrameWork { get; private set; }

    void CountCopy(int width, int height)
    {
        _work.copies++;
        _work.copiedPixels += (long)Math.Max(0, width) * Math.Max(0, height);
    }

    void CountBlend(float width, float height)
    {
        _work.blends++;
        _work.blendedPixels += (long)(MathF.Abs(width) * MathF.Abs(height));
    }
}
