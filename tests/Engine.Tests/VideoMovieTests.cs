/*
 * Exercises full-screen movies from request to end: length, skipping by input, replacement, draw
 * order and allocation. The constructor registers a three-second "Splash" clip whose draw callback
 * stores its playback time in _times, so tests can tell which moment was drawn and whether drawing
 * has stopped. Handheld starts and stops playback and reports its state, while MovieLibrary maps
 * names to clips. Both are reached through static calls, so tests that register a clip also remove
 * it again.
 */
using Engine.Video;

namespace Engine.Tests;

/// <summary>The full-screen movie: Handheld.PlayFullScreenMovie and its registry.</summary>
public class VideoMovieTests : EngineFixture
{
    readonly List<float> _times = new();
    readonly AnimationTestGraphics _g = new();

    public VideoMovieTests()
    {
        Rt.Graphics = _g;
        MovieLibrary.Register("Splash", new VideoClip("Splash", 3.0, (g, r, t, a) => { _times.Add(t); g.FillRect(r, Color.white); }));
        Scene(() => new GameObject("menu"));
    }

    /// <summary>
    /// The registration is not tied to this test's runtime, so it is removed here before the
    /// fixture itself is torn down.
    /// </summary>
    public override void Dispose()
    {
        MovieLibrary.Unregister("Splash");
        base.Dispose();
    }

    [Theory]
    [InlineData(FullScreenMovieControlMode.Full)]
    [InlineData(FullScreenMovieControlMode.Minimal)]
    [InlineData(FullScreenMovieControlMode.CancelOnInput)]
    [InlineData(FullScreenMovieControlMode.Hidden)]
    public void A_movie_plays_over_everything_for_its_length(FullScreenMovieControlMode mode)
    {
        Assert.True(Handheld.PlayFullScreenMovie("Splash", Color.black, mode));
        Assert.True(Handheld.isPlayingFullScreenMovie);
        Assert.Equal("Splash", Handheld.playingMovieName);
        Tick();
        // The first drawn frame shows time 0, so the start of the clip is not skipped.
        Assert.Equal(0f, _times[0]);
        RunSeconds(2.9f);
        Assert.True(Handheld.isPlayingFullScreenMovie);
        Assert.InRange(_times[^1], 2.85f, 2.95f);
        // This brings the run to over 3.1 seconds, past the clip's 3.0.
        RunSeconds(0.2f);
        Assert.False(Handheld.isPlayingFullScreenMovie);
        int drawn = _times.Count;
        Tick();
        // Another frame adds no time to the list: an ended movie is not drawn again.
        Assert.Equal(drawn, _times.Count);
    }

    [Fact]
    public void The_movie_keeps_real_time_while_the_game_is_paused()
    {
        Handheld.PlayFullScreenMovie("Splash", Color.black, FullScreenMovieControlMode.Hidden);
        Time.timeScale = 0f;
        // 182 frames are just over three seconds at 60 a second. With timeScale at 0, a movie on
        // game time would still be at its start.
        Tick(60 * 3 + 2);
        Assert.False(Handheld.isPlayingFullScreenMovie);
    }

    /// <summary>
    /// The last value says whether the input must end the movie. The pairs show CancelOnInput
    /// giving way to a key or a click, Hidden ignoring both, and Full and Minimal reacting to their
    /// Skip button but not to a click elsewhere or a plain key respectively.
    /// </summary>
    public static TheoryData<string, FullScreenMovieControlMode, bool> Inputs => new()
    {
        { "key", FullScreenMovieControlMode.CancelOnInput, true },
        { "click", FullScreenMovieControlMode.CancelOnInput, true },
        { "key", FullScreenMovieControlMode.Hidden, false },
        { "click", FullScreenMovieControlMode.Hidden, false },
        { "click", FullScreenMovieControlMode.Full, false },           // a click away from the Skip button
        { "skip", FullScreenMovieControlMode.Full, true },
        { "escape", FullScreenMovieControlMode.Full, true },
        { "skip", FullScreenMovieControlMode.Minimal, true },
        { "key", FullScreenMovieControlMode.Minimal, false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Input_skips_the_movie_as_its_control_mode_allows(string input, FullScreenMovieControlMode mode, bool skipped)
    {
        Handheld.PlayFullScreenMovie("Splash.mp4", Color.black, mode);   // a file name finds the movie by its bare name
        Assert.True(Handheld.isPlayingFullScreenMovie);
        // One second into a three-second clip, the movie cannot have ended by itself, so a stop
        // must come from the input.
        RunSeconds(1f);
        var input_ = Rt.Input;
        switch (input)
        {
            case "key": input_.InjectKey(KeyCode.Space, true); break;
            case "escape": input_.InjectKey(KeyCode.Escape, true); break;
            case "click": input_.InjectPointer(new Vector2(300, 200), true); break;
            case "skip": input_.InjectPointer(SkipButtonCentre(mode), true); break;
        }
        Tick();
        Assert.Equal(!skipped, Handheld.isPlayingFullScreenMovie);
        // Both keys and the pointer are let go whichever was used, so no press is left held.
        input_.InjectKey(KeyCode.Space, false);
        input_.InjectKey(KeyCode.Escape, false);
        input_.ReleaseInjectedPointer();
    }

    [Fact]
    public void The_press_that_started_the_movie_does_not_skip_it_but_the_next_press_does()
    {
        // The pointer is already down before the movie starts, and stays down for the five frames
        // after it.
        Rt.Input.InjectPointer(new Vector2(10, 10), true);
        Tick();
        Handheld.PlayFullScreenMovie("Splash", Color.black, FullScreenMovieControlMode.CancelOnInput);
        Tick(5);
        Assert.True(Handheld.isPlayingFullScreenMovie);   // held, not pressed anew
        // A release seen in one frame and a press in the next make a new press, which
        // CancelOnInput does accept.
        Rt.Input.InjectPointer(new Vector2(10, 10), false);
        Tick();
        Rt.Input.InjectPointer(new Vector2(10, 10), true);
        Tick();
        Assert.False(Handheld.isPlayingFullScreenMovie);
    }

    [Fact]
    public void An_unknown_movie_is_a_warning_and_nothing_plays()
    {
        // The false result is what tells the caller that nothing started; the name appears only in
        // the logged warning.
        Assert.False(Handheld.PlayFullScreenMovie("Missing", Color.black, FullScreenMovieControlMode.CancelOnInput));
        Assert.False(Handheld.isPlayingFullScreenMovie);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("'Missing'"));
        // Registration is stricter than playback: a null clip or a blank name throws at once.
        Assert.Throws<ArgumentNullException>(() => MovieLibrary.Register("x", null));
        Assert.Throws<ArgumentException>(() => MovieLibrary.Register(" ", IntroClips.Title("T")));
    }

    [Fact]
    public void A_second_request_replaces_the_movie_and_Stop_ends_it()
    {
        MovieLibrary.Register("Other", new VideoClip("Other", 10, (g, r, t, a) => { }));
        try
        {
            Handheld.PlayFullScreenMovie("Splash");
            RunSeconds(1f);
            Handheld.PlayFullScreenMovie("Other");
            // Splash had two seconds left when it was replaced, so five seconds also prove that
            // its end does not cut off "Other", which lasts ten.
            RunSeconds(5f);
            Assert.Equal("Other", Handheld.playingMovieName);
            // Stopping takes effect at once, with no frame needed in between.
            Handheld.StopFullScreenMovie();
            Assert.False(Handheld.isPlayingFullScreenMovie);
        }
        finally { MovieLibrary.Unregister("Other"); }
    }

    [Fact]
    public void The_movie_is_drawn_last_in_the_frame_on_its_background_with_its_controls()
    {
        var log = new List<string>();
        var probe = new OrderProbe(log);
        Rt.AddSystem(probe);
        MovieLibrary.Register("Probe", new VideoClip("Probe", 1, (g, r, t, a) => log.Add("movie")));
        try
        {
            Handheld.PlayFullScreenMovie("Probe", Color.black, FullScreenMovieControlMode.Full);
            // Set before the frame so that the control's "Skip" label is kept for the check below.
            _g.KeepTexts = true;
            Tick();
            // A single frame ran, so each drawer appears once and the list shows their order
            // directly.
            Assert.Equal(new[] { "probe overlay", "movie" }, log);
            Assert.Contains("Skip", _g.TextsDrawn);
        }
        finally { MovieLibrary.Unregister("Probe"); }
    }

    /// <summary>
    /// Writes to the same list as the clip's draw callback, which makes the order of the two
    /// visible.
    /// </summary>
    sealed class OrderProbe : EngineSystem
    {
        readonly List<string> _log;
        public OrderProbe(List<string> log) { _log = log; }
        public override int Order => 500;
        public override void RenderOverlay(Rendering.IGraphics g) => _log.Add("probe overlay");
    }

    [Fact]
    public void The_ready_made_intro_draws_its_title_through_its_whole_length_without_allocating()
    {
        var clip = IntroClips.Title("Robot Car Race", "Transform and drive", 3.0, "Intro");
        MovieLibrary.Register("Intro", clip);
        try
        {
            Assert.Equal(3.0, clip.length);
            Handheld.PlayFullScreenMovie("Intro", Color.black, FullScreenMovieControlMode.CancelOnInput);
            _g.KeepTexts = true;
            RunSeconds(1.5f);
            Assert.Contains("Robot Car Race", _g.TextsDrawn);
            Assert.Contains("Transform and drive", _g.TextsDrawn);
            // Switched off before measuring, so that collecting texts adds nothing to the count.
            _g.KeepTexts = false;
            // The counter covers the current thread only. The 1.5 seconds already played let
            // first-use allocations happen before the measurement starts.
            long before = GC.GetAllocatedBytesForCurrentThread();
            RunSeconds(1f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // 1.5 + 1 + 0.6 = 3.1 seconds, just past the clip's length.
            RunSeconds(0.6f);
            Assert.False(Handheld.isPlayingFullScreenMovie);
        }
        finally { MovieLibrary.Unregister("Intro"); }
        Assert.Throws<ArgumentException>(() => IntroClips.Title(""));
        // A missing subtitle is passed as null here; it is the length of 0.5 that is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => IntroClips.Title("T", null, 0.5));
    }

    /// <summary>
    /// Works out the Skip button's centre from the sizes the movie controls are drawn with, so it
    /// has to be changed together with them. Lengths are for a height of 720 and scale with k.
    /// </summary>
    Vector2 SkipButtonCentre(FullScreenMovieControlMode mode)
    {
        float w = _g.Width, h = _g.Height, k = h / 720f;
        // The button is 84 wide and 20 in from the right and top edges; adding half its size gives
        // (1218, 35) at 1280 x 720.
        if (mode == FullScreenMovieControlMode.Minimal) return new Vector2(w - (84 + 20) * k + 42 * k, 20 * k + 15 * k);
        // The bar takes 60% of the width but at most 760 units: at 1280 x 720 that is 760, not
        // 768.
        float bw = MathF.Min(w * 0.6f, 760 * k), bh = 48 * k;
        float barX = (w - bw) * 0.5f, barY = h - bh - 28 * k;
        // The button is 96 wide and ends 8 before the bar does. At 1280 x 720 the bar starts at
        // (260, 644), so the centre is at (964, 668).
        return new Vector2(barX + bw - (96 + 8) * k + 48 * k, barY + bh * 0.5f);
    }
}
