using Engine.Rendering;
using Engine.UI;

namespace Engine.Video;

/// <summary>
/// A UI element that shows a video player's picture in its rectangle, drawn in its place among the other elements.
/// Where the backend paints pictures off its thread, each picture is painted there one step ahead and only put up
/// here; a picture not ready (the first, a move or resize, a fade) is drawn here as the player draws it.
/// </summary>
public sealed class VideoImage : Graphic
{
    public VideoPlayer player;
    /// <summary>
    /// Pictures a second it shows, as a film has: between two the kept UI picture stands, so a small trailer in a
    /// menu costs its area only this often. 0 or less: a new picture every frame.
    /// </summary>
    public float frameRate = 30f;
    /// <summary>Whether its pictures are painted ahead off the window's thread where the backend can (on by default).</summary>
    public bool paintAhead = true;

    PicturesAhead _ahead;
    PicturesAhead.Frames _frames;
    PicturesAhead.Painting _paint;

    public override void Draw(IGraphics g, in GraphicDrawArgs args)
    {
        if (player is null || player.destroyed) return;
        float a = args.alpha * color.a;
        if (frameRate <= 0f) { player.DrawInto(g, args.rect, a); return; }
        long step = Step(player.time);
        double time = step / (double)frameRate;
        // A faded picture is drawn with every colour faded, which a picture put up whole would not match.
        if (a >= 1f && player.ShowsFrame && Ahead(g) is { } ahead)
        {
            var look = new PicturesAhead.Look(player.clip, step, BitConverter.SingleToInt32Bits(frameRate), player.clip.Fit(args.rect));
            var picture = ahead.Show(_frames, look);
            if (picture != null) PicturesAhead.Draw(g, picture, look);
            else player.DrawInto(g, args.rect, a, time);
            ahead.Ask(_frames, look with { Step = step + 1 });
            return;
        }
        player.DrawInto(g, args.rect, a, time);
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

    public override void OnDestroy()
    {
        _ahead?.Remove(_frames);
        _ahead = null;
        _frames = null;
    }

    /// <summary>The worker painting this element's pictures ahead, for tests; null while it paints none.</summary>
    internal PicturesAhead PaintingAhead => _ahead;

    PicturesAhead Ahead(IGraphics g)
    {
        if (!paintAhead || g is not IPicturePainting painting)
        {
            if (_ahead != null) OnDestroy();
            return null;
        }
        if (_ahead == null || _ahead.Stopped)
        {
            _ahead = PicturesAhead.Shared(painting);
            _frames = _ahead.Add(_paint ??= PaintStep, Color.clear);
        }
        _ahead.TakeReleased(g);
        return _ahead;
    }

    // On the worker: the clip's frame at the step, whole, in the picture.
    static void PaintStep(IGraphics painter, in PicturesAhead.Look look)
    {
        float rate = BitConverter.Int32BitsToSingle((int)look.Variant);
        ((VideoClip)look.Subject).DrawFrame(painter, look.AreaInPicture, look.Step / (double)rate, 1f);
    }

    long Step(double time) => (long)Math.Floor(time * frameRate + 1e-6);
}
