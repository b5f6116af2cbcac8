using Engine.Rendering;

namespace Engine.Raylib;

// Pictures painted on the CPU off the window's thread, with the window's drawing rules and fonts.
public sealed partial class RaylibGraphics : IPicturePainting
{
    GlyphAtlases _glyphAtlases;

    public IPicturePainter CreatePicturePainter() => new PicturePainter(_glyphAtlases ??= new GlyphAtlases(_fonts));

    /// <summary>The font sizes painters asked for since the last frame are made and copied (start of a frame).</summary>
    void ServicePainters()
    {
        if (_glyphAtlases is { AnyWanted: true } atlases) atlases.Service();
    }
}
