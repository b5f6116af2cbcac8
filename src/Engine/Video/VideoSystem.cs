/*
 * Paints video in two passes and runs the single full-screen movie. Players add themselves to a
 * list that Render3D walks, while RenderOverlay paints the movie and its controls. Play looks the
 * movie up in MovieLibrary and resets the clock, BeforeUpdate then advances it or ends the movie,
 * and drawing only reads the time. A non-null _movie is what counts as playing, and StopMovie
 * clears it. The skip button's rectangle comes from one method for both drawing and hit testing,
 * so the two agree.
 */
using Engine.Rendering;

namespace Engine.Video;

/// <summary>
/// Draws full-screen video players over the 3D scene, and the full-screen movie over everything: it keeps the
/// movie's real-time clock, ends it at its length, and skips it on the input its control mode allows.
/// </summary>
public sealed class VideoSystem : EngineSystem
{
    const string SkipLabel = "Skip";
    const string SkipHint = "Click to skip";

    /// <summary>
    /// List order is paint order: a later full-screen player covers an earlier one.
    /// </summary>
    readonly List<VideoPlayer> _players = new();
    VideoClip _movie;
    string _movieName;
    Color _background;
    FullScreenMovieControlMode _mode;
    FullScreenMovieScalingMode _scaling;
    double _time;
    bool _fresh;      // requested since the last update: its first frame shows time zero

    public override int Order => 900;

    public bool MoviePlaying => _movie is not null;
    /// <summary>
    /// The name as it was requested, so "Movies/Intro.mp4" stays so even when the movie was found
    /// as "Intro".
    /// </summary>
    public string MovieName => _movieName;
    /// <summary>Seconds the movie has played.</summary>
    public double MovieTime => _time;
    public FullScreenMovieControlMode MovieControlMode => _mode;

    /// <summary>
    /// A second add is ignored; a duplicate would be drawn twice, and Remove would take out only
    /// one entry.
    /// </summary>
    internal void Add(VideoPlayer p) { if (!_players.Contains(p)) _players.Add(p); }
    internal void Remove(VideoPlayer p) => _players.Remove(p);

    /// <summary>
    /// Starts a movie, replacing one already playing. An unknown name returns false before any
    /// field changes, so a movie already on screen plays on.
    /// </summary>
    internal bool Play(string path, Color background, FullScreenMovieControlMode mode, FullScreenMovieScalingMode scaling)
    {
        if (!MovieLibrary.TryGet(path, out var clip))
        {
            Debug.LogWarning($"Handheld.PlayFullScreenMovie: no movie is registered as '{path}'.");
            return false;
        }
        _movie = clip;
        _movieName = path;
        _background = background;
        _mode = mode;
        _scaling = scaling;
        _time = 0.0;
        _fresh = true;
        return true;
    }

    public void StopMovie()
    {
        _movie = null;
        _movieName = null;
        _time = 0.0;
    }

    public override void BeforeUpdate()
    {
        if (_movie is null) return;
        var ts = Runtime.TimeState;
        // The first frame shows the start; and the press that asked for the movie must not also skip it.
        if (_fresh) { _fresh = false; return; }
        // Input is checked before the clock moves, so a skipped movie ends without advancing.
        if (SkippedByInput()) { StopMovie(); return; }
        // Unscaled time keeps the movie running when the game's time scale is 0.
        _time += ts.unscaledDeltaTime;
        // The movie ends on reaching its length, so a drawn frame has a time below it and progress
        // stays under 1.
        if (_time >= _movie.length) StopMovie();
    }

    bool SkippedByInput()
    {
        var input = Runtime.Input;
        switch (_mode)
        {
            case FullScreenMovieControlMode.CancelOnInput:
                return input.AnyKeyDown;
            case FullScreenMovieControlMode.Full:
            case FullScreenMovieControlMode.Minimal:
                if (input.GetKeyDown(KeyCode.Escape)) return true;
                var g = Runtime.Graphics;
                // The click must land inside the button, laid out from the current window size
                // just as DrawControls does.
                return input.GetKeyDown(KeyCode.Mouse0) && SkipButton(g.Width, g.Height).Contains(input.PointerPosition);
            default:
                // In other modes input cannot skip the movie: it runs to its end unless StopMovie
                // is called.
                return false;
        }
    }

    public override void Render3D(IGraphics g)
    {
        for (int i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            // Players in other modes stay in the list, so a change of renderMode takes effect at
            // the next frame.
            if (p.renderMode == VideoRenderMode.FullScreen && p.isActiveAndEnabled) p.DrawFullScreen(g);
        }
    }

    public override void RenderOverlay(IGraphics g)
    {
        // The local copy is needed below: after a failed frame StopMovie clears the field, but the
        // progress line still reads the length.
        var movie = _movie;
        if (movie is null) return;
        var screen = new Rect(0, 0, g.Width, g.Height);
        g.FillRect(screen, _background);
        // For a 1280x720 movie in a 1000x1000 window, None keeps its size and cuts 140 off each
        // side, AspectFill gives about 1778x1000, Fill stretches to the window, and the default
        // gives 1000x562.5 with background above and below.
        Rect area = _scaling switch
        {
            FullScreenMovieScalingMode.None => new Rect((g.Width - movie.width) * 0.5f, (g.Height - movie.height) * 0.5f, movie.width, movie.height),
            FullScreenMovieScalingMode.AspectFill => movie.Cover(screen),
            FullScreenMovieScalingMode.Fill => screen,
            _ => movie.Fit(screen),
        };
        try
        {
            g.BeginClip(screen);
            movie.DrawFrame(g, area, _time, 1f);
        }
        catch (Exception e)
        {
            // Stopping the movie here means one report instead of one for each frame.
            Runtime.Log.Exception(e);
            StopMovie();
        }
        finally { g.EndClip(); }
        DrawControls(g, (float)(_time / movie.length));
    }

    /// <summary>
    /// In a 1280x720 window Minimal puts it at (1176, 20), sized 84x30, and the other modes at
    /// (916, 652), sized 96x32, inside the control bar.
    /// </summary>
    Rect SkipButton(int w, int h)
    {
        float k = h / 720f;
        if (_mode == FullScreenMovieControlMode.Minimal)
            return new Rect(w - (84 + 20) * k, 20 * k, 84 * k, 30 * k);
        Rect bar = ControlBar(w, h);
        return new Rect(bar.xMax - (96 + 8) * k, bar.y + 8 * k, 96 * k, bar.height - 16 * k);
    }

    static Rect ControlBar(int w, int h)
    {
        float k = h / 720f;
        // The bar takes 60% of the width up to 760 units: at 1280x720 that is 760 rather than 768.
        float bw = MathF.Min(w * 0.6f, 760 * k), bh = 48 * k;
        return new Rect((w - bw) * 0.5f, h - bh - 28 * k, bw, bh);
    }

    void DrawControls(IGraphics g, float progress)
    {
        int w = g.Width, h = g.Height;
        float k = h / 720f;
        progress = Mathf.Clamp01(progress);
        var pointer = Runtime.Input.PointerPosition;
        switch (_mode)
        {
            case FullScreenMovieControlMode.Full:
            {
                var bar = ControlBar(w, h);
                g.FillRoundedRect(bar, bar.height * 0.5f, new Color(0.03f, 0.04f, 0.08f, 0.62f));
                var skip = SkipButton(w, h);
                float x0 = bar.x + 24 * k, x1 = skip.x - 20 * k;
                // The track fills what the button leaves, 612 of the 760 at 1280x720. In a very
                // narrow window the space would come out negative, so it stops at 0.
                var track = new Rect(x0, bar.y + bar.height * 0.5f - 3 * k, MathF.Max(0, x1 - x0), 6 * k);
                g.FillRoundedRect(track, 3 * k, new Color(1, 1, 1, 0.22f));
                g.FillRoundedRect(new Rect(track.x, track.y, track.width * progress, track.height), 3 * k, new Color(1, 1, 1, 0.92f));
                g.FillCircle(new Vector2(track.x + track.width * progress, track.y + track.height * 0.5f), 7 * k, Color.white);
                DrawSkip(g, skip, k, skip.Contains(pointer));
                break;
            }
            case FullScreenMovieControlMode.Minimal:
            {
                g.FillRect(new Rect(0, h - 4 * k, w, 4 * k), new Color(1, 1, 1, 0.18f));
                g.FillRect(new Rect(0, h - 4 * k, w * progress, 4 * k), new Color(1, 1, 1, 0.85f));
                var skip = SkipButton(w, h);
                // Alone over the picture, the button needs its own dark backing to read on light frames.
                g.FillRoundedRect(skip, skip.height * 0.5f, new Color(0.03f, 0.04f, 0.08f, 0.55f));
                DrawSkip(g, skip, k, skip.Contains(pointer));
                break;
            }
            case FullScreenMovieControlMode.CancelOnInput:
            {
                // The hint stays hidden for the first 0.25 seconds and reaches its full 0.55 alpha
                // at 0.75.
                float a = 0.55f * Mathf.Clamp01((float)_time * 2f - 0.5f);
                if (a <= 0f) break;
                float size = 17 * k;
                var m = g.MeasureText(SkipHint, size, FontStyle.Normal);
                g.DrawText(SkipHint, new Vector2(w - m.x - 26 * k, h - m.y - 22 * k), size, new Color(1, 1, 1, a), FontStyle.Normal);
                break;
            }
        }
    }

    static void DrawSkip(IGraphics g, Rect r, float k, bool hot)
    {
        // Hovering only brightens the fill; the click itself is handled in SkippedByInput.
        g.FillRoundedRect(r, r.height * 0.5f, hot ? new Color(1, 1, 1, 0.32f) : new Color(1, 1, 1, 0.16f));
        g.StrokeRoundedRect(r, r.height * 0.5f, 1.5f * k, new Color(1, 1, 1, 0.45f));
        float size = r.height * 0.55f;
        var m = g.MeasureText(SkipLabel, size, FontStyle.Bold);
        g.DrawText(SkipLabel, new Vector2(r.x + (r.width - m.x) * 0.5f, r.y + (r.height - m.y) * 0.5f), size, Color.white, FontStyle.Bold);
    }

    public override void Dispose()
    {
        _players.Clear();
        StopMovie();
    }
}
