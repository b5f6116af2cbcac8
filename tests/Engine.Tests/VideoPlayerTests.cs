/*
 * Checks the video player and the UI image that shows it by ticking engine frames and reading back
 * the player's state or what was drawn. The usual clip is a delegate that notes each paint in
 * _frames and _lastArea, so a test can tell whether, when and where a frame was painted. Make
 * builds the player inside a scene, and the tests then move time with RunSeconds or Tick. The last
 * test swaps in a graphics recorder that can also paint pictures ahead, and steps the frames
 * itself.
 */
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Engine.Tests;

public class VideoPlayerTests : EngineFixture
{
    readonly List<float> _frames = new();
    Rect _lastArea;

    /// <summary>
    /// Each paint adds the clip time to _frames and overwrites _lastArea, so the list counts paints
    /// while the rectangle is only that of the latest one. The defaults matter to the tests: two
    /// seconds is the length their run times are measured against, and 1280 by 720 gives the shape
    /// used in the letterbox sums.
    /// </summary>
    VideoClip Clip(double length = 2.0, int w = 1280, int h = 720)
        => new("advert", length, (g, area, t, a) => { _frames.Add(t); _lastArea = area; g.FillRect(area, Color.red); }, w, h);

    /// <summary>
    /// The setup runs after the default clip is assigned and still inside the Scene callback, so it
    /// can replace or remove that clip and change playOnAwake before the test sees the player. A
    /// null setup keeps the defaults.
    /// </summary>
    VideoPlayer Make(Action<VideoPlayer> setup)
    {
        VideoPlayer p = null;
        Scene(() =>
        {
            p = new GameObject("videoplayer").AddComponent<VideoPlayer>();
            p.clip = Clip();
            setup?.Invoke(p);
        });
        return p;
    }

    /// <summary>
    /// The clip is 2 s long, so a looping run of 6.1 s passes its end at 2, 4 and 6 s and reports
    /// three ends, while a run that does not loop stops at the first. The extra 0.1 s keeps each
    /// case off the exact boundary, where one frame more or less would change the count.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f, true, 0)]
    [InlineData(false, 2.1f, false, 1)]
    [InlineData(true, 2.1f, true, 1)]
    [InlineData(true, 6.1f, true, 3)]
    public void A_player_plays_for_the_clip_length_and_reports_each_end(bool looping, float seconds, bool playing, int ends)
    {
        int reached = 0;
        var p = Make(v => { v.isLooping = looping; v.loopPointReached += _ => reached++; });
        Assert.True(p.isPlaying);   // plays on awake
        RunSeconds(seconds);
        Assert.Equal(playing, p.isPlaying);
        Assert.Equal(ends, reached);
        Assert.Equal(2.0, p.length);
    }

    [Fact]
    public void Play_after_the_end_starts_again_and_Stop_rewinds()
    {
        // With play on awake switched off, the explicit Play calls below are the only thing that
        // can start the player.
        var p = Make(v => v.playOnAwake = false);
        Assert.False(p.isPlaying);
        p.Play();
        RunSeconds(2.5f);
        Assert.False(p.isPlaying);
        Assert.Equal(2.0, p.time);   // the last frame stays
        p.Play();
        Tick();
        // The time stood at 2.0 before this Play, so a value under 0.1 after one frame shows that
        // it went back to the beginning.
        Assert.True(p.time < 0.1);
        RunSeconds(0.5f);
        p.Stop();
        Assert.Equal(0.0, p.time);
        Assert.False(p.isPlaying);
    }

    [Fact]
    public void A_new_clip_starts_from_its_beginning()
    {
        var p = Make(null);
        // The first clip has to run out before the swap. If its held time of 2.0 leaked into the
        // new clip, the check below would read about 3.0 instead of 1.0.
        RunSeconds(2.5f);
        Assert.False(p.isPlaying);
        p.clip = Clip(10.0);
        p.Play();
        RunSeconds(1f);
        Assert.Equal(1.0, p.time, 0.02);
        Assert.Equal(10.0, p.length);
    }

    [Fact]
    public void Pause_holds_the_time_and_Play_carries_on()
    {
        var p = Make(null);
        RunSeconds(0.5f);
        p.Pause();
        Assert.True(p.isPaused);
        double held = p.time;
        RunSeconds(1f);
        // Compared exactly, since a paused player must not move at all. The later check allows
        // 0.02 s, a little more than one frame at 60 frames a second.
        Assert.Equal(held, p.time);
        p.Play();
        RunSeconds(0.5f);
        Assert.Equal(held + 0.5, p.time, 0.02);
    }

    [Theory]
    [InlineData(VideoTimeUpdateMode.UnscaledGameTime, 0.5)]
    [InlineData(VideoTimeUpdateMode.GameTime, 0.0)]
    public void A_video_runs_on_real_time_unless_told_to_follow_the_game(VideoTimeUpdateMode mode, double expected)
    {
        var p = Make(v => v.timeUpdateMode = mode);
        Time.timeScale = 0f;
        // Thirty frames are half a second of unscaled time. With the time scale at zero, game time
        // stands still, so the two modes must part: 0.5 against 0.0.
        Tick(30);
        Assert.Equal(expected, p.time, 0.02);
    }

    [Fact]
    public void Seeking_clamps_to_the_clip_and_switching_the_object_off_stops_playback()
    {
        var p = Make(null);
        // Seeking outside the clip is pulled to the nearer end: 99 becomes 2.0 and -1 becomes 0.0.
        p.time = 99;
        Assert.Equal(2.0, p.time);
        p.time = -1;
        Assert.Equal(0.0, p.time);
        p.gameObject.SetActive(false);
        Assert.False(p.isPlaying);
        p.gameObject.SetActive(true);
        Assert.True(p.isPlaying);   // play on awake again
    }

    [Fact]
    public void A_full_screen_player_draws_over_the_3D_scene_letterboxed_and_a_UI_image_draws_it_in_its_rectangle()
    {
        var g = new AnimationTestGraphics { Width = 1000, Height = 1000 };
        Rt.Graphics = g;
        var p = Make(null);
        Tick();
        Assert.NotEmpty(_frames);
        // The picture is fitted to the width: 1000 * 9 / 16 = 562.5 high, which leaves (1000 -
        // 562.5) / 2 = 218.75 above and below.
        Assert.Equal(new Rect(0, 218.75f, 1000, 562.5f), _lastArea);   // 16:9 in a square window
        // Emptied so that the next frame's paints can be told apart: in TargetImage mode the
        // player itself must paint nothing, and only an image that refers to it does.
        _frames.Clear();
        p.renderMode = VideoRenderMode.TargetImage;
        Tick();
        Assert.Empty(_frames);
        var img = new GameObject("videoArea").AddComponent<VideoImage>();
        img.player = p;
        img.Draw(g, new Rect(10, 10, 320, 180), 0.5f, 1f);
        Assert.Single(_frames);
        Assert.Equal(new Rect(10, 10, 320, 180), _lastArea);
        p.Stop();
        // The list was not cleared after the first Draw, so a count still at one means that this
        // call painted nothing.
        img.Draw(g, new Rect(10, 10, 320, 180), 1f, 1f);
        Assert.Single(_frames);   // a stopped player shows nothing
    }

    [Fact]
    public void A_clip_that_fails_to_draw_is_reported_once_and_not_drawn_again()
    {
        int calls = 0;
        // The clip lasts 5 s, far longer than the ten frames run here, so a single call comes from
        // the exception and not from the clip ending.
        var p = Make(v => v.clip = new VideoClip("broken", 5, (g, r, t, a) => { calls++; throw new InvalidOperationException("bad frame"); }));
        ExpectedErrors = 1;
        Tick(10);
        Assert.Equal(1, calls);
        Assert.Contains(Errors, e => e.Contains("bad frame"));
    }

    [Fact]
    public void Bad_clips_and_missing_clips_are_clear()
    {
        // Each call breaks one argument and keeps the other two valid, so the exception type
        // belongs to that argument alone.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("x", 0, (g, r, t, a) => { }));
        Assert.Throws<ArgumentNullException>(() => new VideoClip("x", 1, null));
        Assert.Throws<ArgumentException>(() => new VideoClip("", 1, (g, r, t, a) => { }));
        var p = Make(v => { v.clip = null; });
        p.Play();
        Assert.False(p.isPlaying);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("no clip"));
    }

    [Fact]
    public void A_playing_full_screen_video_allocates_nothing_per_frame()
    {
        Rt.Graphics = new AnimationTestGraphics();
        Make(v =>
        {
            v.clip = IntroClips.Title("Robot Car Race", "Transform and drive");
            v.isLooping = true;
        });
        // Ten warm-up frames let one-time allocations happen before the baseline is read. The
        // counter covers the current thread only, so it measures the work done on the thread that
        // calls Tick.
        Tick(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A recording window whose painter records too, and marks each picture it ends with its count.</summary>
    sealed class PaintingRecorder : RecordingGraphics, IPicturePainting
    {
        public readonly Painter painter = new();
        public PaintingRecorder() : base(1280, 720) { }
        /// <summary>
        /// Hands out the same painter on every call, which lets the test read its picture count
        /// from outside.
        /// </summary>
        public IPicturePainter CreatePicturePainter() => painter;

        public sealed class Painter : RecordingGraphics, IPicturePainter
        {
            public int pictures;
            public Painter() : base(1, 1) { }
            /// <summary>
            /// Takes on the requested size and drops earlier calls, so the recorded calls belong to
            /// the current picture only.
            /// </summary>
            public void BeginPicture(int width, int height, Color clear) { Width = width; Height = height; calls.Clear(); }
            public bool EndPicture(Texture2D into)
            {
                // A missing texture or one of another size is refused before the counter moves, so
                // pictures counts only the accepted ones.
                if (into == null || into.width != Width || into.height != Height) return false;
                into.GetPixels32()[0] = new Color32((byte)++pictures, 0, 0, 255);
                return true;
            }
        }
    }

    [Fact]
    public void A_UI_image_puts_up_each_frame_painted_ahead_and_draws_it_itself_when_none_fits()
    {
        var g = new PaintingRecorder();
        Rt.Graphics = g;
        // Pictures are then painted when the test calls PaintQueued, not at some moment on another
        // thread, which makes each step below repeatable. The setting is static and has to be put
        // back at the end.
        PicturesAhead.SharedOnOwnThread = false;
        try
        {
            var p = Make(null);
            Tick();
            var img = new GameObject("videoArea").AddComponent<VideoImage>();
            img.player = p;
            var area = new Rect(10.5f, 20f, 320, 180);
            // Seeks, begins a recorded frame and draws the image without a Tick, so the clip time
            // is exactly the one given.
            void Frame(double time, float alpha = 1f, Rect? at = null)
            {
                p.time = time;
                g.BeginFrame(Color.black);
                img.Draw(g, at ?? area, alpha, 1f);
            }

            // The first frame has nothing painted: the clip draws it in the window, and the next is asked for.
            Frame(1.0);
            Assert.Contains(g.calls, c => c.kind == RecordingGraphics.Kind.Rect);
            PicturesAhead.Current.PaintQueued();
            Assert.Equal(1, g.painter.pictures);
            // Painted whole in its picture, whose top left is the pixel the area starts in.
            Assert.Equal(new Rect(0.5f, 0, 320, 180), _lastArea);

            // Each step is 1/30 s after the one before, which is the time that the previous draw
            // asked to have painted ahead.
            Frame(1.0 + 1 / 30.0);
            var up = Assert.Single(g.calls);
            Assert.Equal(RecordingGraphics.Kind.Texture, up.kind);
            // The picture covers whole pixels: from 10.5 to 330.5 the area touches pixels 10 to
            // 330, which is 321 of them. Vertically it already starts and ends on whole pixels, so
            // it stays 180.
            Assert.Equal(new Rect(10, 20, 321, 180), up.rect);

            // Faded, the picture would not match the clip's own faded drawing: drawn in the window.
            PicturesAhead.Current.PaintQueued();
            Frame(1.0 + 2 / 30.0, alpha: 0.5f);
            Assert.DoesNotContain(g.calls, c => c.kind == RecordingGraphics.Kind.Texture);
            Assert.Contains(g.calls, c => c.kind == RecordingGraphics.Kind.Rect);

            // Moved, the step painted for the old place is not put up.
            PicturesAhead.Current.PaintQueued();
            Frame(1.0 + 3 / 30.0, at: new Rect(40, 20, 320, 180));
            Assert.DoesNotContain(g.calls, c => c.kind == RecordingGraphics.Kind.Texture);
            // The draw at the new place has asked for a picture there, so the next step at the
            // same place is a single texture again.
            PicturesAhead.Current.PaintQueued();
            Frame(1.0 + 4 / 30.0, at: new Rect(40, 20, 320, 180));
            Assert.Equal(RecordingGraphics.Kind.Texture, Assert.Single(g.calls).kind);
        }
        finally
        {
            // Runs even when an assertion fails, because the shared painter and its setting are
            // static and would carry over into other tests.
            PicturesAhead.Current?.Dispose();
            PicturesAhead.SharedOnOwnThread = true;
        }
    }
}
