using Engine.Rendering;
using Engine.UI;

namespace Engine.Video;

/// <summary>A UI element that shows a video player's picture in its rectangle, drawn in its place among the other elements.</summary>
public sealed class VideoImage : Graphic
{
    public VideoPlayer player;

    public override void Draw(IGraphics g, in GraphicDrawArgs args)
    {
        if (player is null || player.destroyed) return;
        float a = args.alpha * color.a;
        player.DrawInto(g, args.rect, a);
    }
}
