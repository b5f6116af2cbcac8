using Engine.Rendering;

namespace Engine.Video;

/// <summary>Where a video player's picture goes.</summary>
public enum VideoRenderMode
{
    /// <summary>Over the whole window, above the 3D scene and below the UI, on its background colour.</summary>
    FullScreen,
    /// <summary>Into the rectangles of the <see cref="VideoImage"/> elements that show this player.</summary>
    TargetImage,
    /// <summary>Nowhere: the player only keeps time.</summary>
    APIOnly,
}

/// <summary>Which clock a video runs on: real time by default, so a paused game does not freeze an advert.</summary>
public enum VideoTimeUpdateMode { UnscaledGameTime, GameTime }

/// <summary>Plays a <see cref="VideoClip"/>: play, pause, stop, seek, loop, and a notice each time the end is reached.</summary>
public sealed class VideoPlayer : Behaviour
{
    public delegate void EventHandler(VideoPlayer source);

    VideoClip _clip;

    /// <summary>What to play. A different clip starts from its beginning (playing on if the player was playing).</summary>
    public VideoClip clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _time = 0.0;
            _failed = false;
            if (value is null) Stop();
        }
    }

    public bool playOnAwake = true;
    public bool isLooping;
    public float playbackSpeed = 1f;
    public VideoRenderMode renderMode = VideoRenderMode.FullScreen;
    public VideoTimeUpdateMode timeUpdateMode = VideoTimeUpdateMode.UnscaledGameTime;
    /// <summary>Behind a full-screen picture whose shape differs from the window's.</summary>
    public Color backgroundColor = Color.black;

    /// <summary>Raised when playback reaches the clip's end (every time round when looping).</summary>
    public event EventHandler loopPointReached;
    public event EventHandler started;
    public event EventHandler prepareCompleted;

    double _time;
    bool _playing, _paused, _hasFrame, _failed;

    public bool isPlaying => _playing;
    public bool isPaused => _paused;
    /// <summary>A drawn clip needs no loading: it is ready whenever one is set.</summary>
    public bool isPrepared => clip is not null;
    public double length => clip?.length ?? 0.0;

    /// <summary>Seconds into the clip; setting it seeks (clamped to the clip).</summary>
    public double time
    {
        get => _time;
        set
        {
            if (double.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "A video time must be a number.");
            _time = Math.Clamp(value, 0.0, length);
        }
    }

    public override void OnEnable()
    {
        EngineRuntime.Current?.GetSystem<VideoSystem>()?.Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    public override void OnDisable()
    {
        Stop();
        EngineRuntime.Current?.GetSystem<VideoSystem>()?.Remove(this);
    }

    public void Prepare()
    {
        if (clip is null) { Debug.LogWarning($"VideoPlayer on '{name}' has no clip to prepare."); return; }
        Raise(prepareCompleted);
    }

    public void Play()
    {
        if (clip is null) { Debug.LogWarning($"VideoPlayer on '{name}' has no clip to play."); return; }
        if (_playing) return;
        if (!_paused && _time >= clip.length) _time = 0.0;
        bool fresh = !_paused;
        _playing = true;
        _paused = false;
        _hasFrame = true;
        _failed = false;
        if (fresh) Raise(started);
    }

    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
    }

    /// <summary>Stops and rewinds; nothing is drawn until the next play.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _hasFrame = false;
        _time = 0.0;
    }

    public override void Update()
    {
        if (!_playing) return;
        if (clip is null) { Stop(); return; }
        float dt = timeUpdateMode == VideoTimeUpdateMode.GameTime ? Time.deltaTime : Time.unscaledDeltaTime;
        _time += dt * playbackSpeed;
        if (playbackSpeed < 0f && _time <= 0.0)
        {
            _time = 0.0;
            if (isLooping) _time = clip.length; else _playing = false;
            Raise(loopPointReached);
            return;
        }
        if (_time < clip.length) return;
        if (isLooping)
        {
            _time %= clip.length;
            Raise(loopPointReached);
            return;
        }
        // Not looping: the last frame stays on screen, as a finished video shows it.
        _time = clip.length;
        _playing = false;
        Raise(loopPointReached);
    }

    /// <summary>Paints the current frame into an area, fitted to the clip's shape, if there is one to show.</summary>
    public void DrawInto(IGraphics g, Rect area, float alpha) => DrawInto(g, area, alpha, _time);

    /// <summary>Whether there is a picture to show (a clip set, played since the last stop, and drawing).</summary>
    internal bool ShowsFrame => clip is not null && _hasFrame && !_failed;

    /// <summary>Paints the frame at a time of the clip instead of the current one (a picture shown at a lower rate).</summary>
    internal void DrawInto(IGraphics g, Rect area, float alpha, double time)
    {
        if (clip is null || !_hasFrame || _failed || alpha <= 0f) return;
        try { clip.DrawFrame(g, clip.Fit(area), time, alpha); }
        catch (Exception e)
        {
            // One report, not one per frame: the player stops showing a clip that cannot draw.
            _failed = true;
            Debug.LogException(e, this);
        }
    }

    internal void DrawFullScreen(IGraphics g)
    {
        if (clip is null || !_hasFrame || _failed) return;
        var screen = new Rect(0, 0, g.Width, g.Height);
        g.FillRect(screen, backgroundColor);
        DrawInto(g, screen, 1f);
    }

    void Raise(EventHandler handler)
    {
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { Debug.LogException(e, this); }
    }
}
