using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Engine.Tests;

public class VideoPlayerTests : EngineFixture
{
    readonly List<float> _frames = new();
    Rect _lastArea;

    VideoClip Clip(double length = 2.0, int w = 1280, int h = 720)
        => new("advert", length, (g, area, t, a) => { _frames.Add(t); _lastArea = area; g.FillRect(area, Color.red); }, w, h);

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
        var p = Make(v => v.playOnAwake = false);
        Assert.False(p.isPlaying);
        p.Play();
        RunSeconds(2.5f);
        Assert.False(p.isPlaying);
        Assert.Equal(2.0, p.time);   // the last frame stays
        p.Play();
        Tick();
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
        Tick(30);
        Assert.Equal(expected, p.time, 0.02);
    }

    [Fact]
    public void Seeking_clamps_to_the_clip_and_switching_the_object_off_stops_playback()
    {
        var p = Make(null);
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
        Assert.Equal(new Rect(0, 218.75f, 1000, 562.5f), _lastArea);   // 16:9 in a square window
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
        img.Draw(g, new Rect(10, 10, 320, 180), 1f, 1f);
        Assert.Single(_frames);   // a stopped player shows nothing
    }

    [Fact]
    public void A_clip_that_fails_to_draw_is_reported_once_and_not_drawn_again()
    {
        int calls = 0;
        var p = Make(v => v.clip = new VideoClip("broken", 5, (g, r, t, a) => { calls++; throw new InvalidOperationException("bad frame"); }));
        ExpectedErrors = 1;
        Tick(10);
        Assert.Equal(1, calls);
        Assert.Contains(Errors, e => e.Contains("bad frame"));
    }

    [Fact]
    public void Bad_clips_and_missing_clips_are_clear()
    {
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
        Tick(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
