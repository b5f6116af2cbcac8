using Engine.Rendering;
using Engine.UI;

namespace Engine.Video;

/// <summary>A UI element that shows a video player's picture in its rectangle, drawn in its place among the other elements.</summary>
public sealed class VideoImage : Graphic
{
    public VideoPlayer player;
    /// <summary>
    /// Pictures a second it shows, as a film has: between two the kept UI picture stands, so a small trailer in a
    /// menu costs its area only this often. 0 or less: a new picture every frame.
    /// </summary>
    public float frameRate = 30f;

    public override void Draw(IGraphics g, in GraphicDrawArgs args)
    {
        if (player is null || player.destroyed) return;
        float a = args.alpha * color.a;
        if (frameRate > 0f) player.DrawInto(g, args.rect, a, Step(player.time) / (double)frameRate);
        else player.DrawInto(g, args.rect, a);
    }

    public override void DescribeLook(ref UiLook look, IGraphics g, in GraphicDrawArgs args)
    {
        look.Cover(args.rect, 4f);
        if (frameRate <= 0f || player is null || player.destroyed) { look.RedrawEveryFrame(); return; }
        look.Add(color);
        look.AddIdentity(player.clip);
        look.Add(player.ShowsFrame);
        look.Add((ulong)Step(player.time));
    }

    long Step(double time) => (long)Math.Floor(time * frameRate + 1e-6);
}
