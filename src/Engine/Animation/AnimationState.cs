namespace Engine;

/// <summary>The playback of one clip on one player: where it is, how fast, how much it counts, and whether it plays.</summary>
public sealed class AnimationState
{
    internal readonly Animation owner;
    internal float fadeTarget;
    internal float fadeSpeed;       // weight per second while fading; 0 when not fading
    internal bool stopAfterFade;
    internal bool firstStep;        // the next advance is the first since playing began, so events at the start fire
    internal int[] trackTargets = Array.Empty<int>();
    internal int boundVersion = -1;
    bool _enabled;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        this.owner = owner;
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip clip { get; }

    /// <summary>Seconds into the clip; runs past the length when looping, backwards with a negative speed.</summary>
    public float time;
    /// <summary>1 plays forward at normal pace, -1 plays backwards (set time to length first to play from the end).</summary>
    public float speed = 1f;
    /// <summary>How much this state counts when several play at once.</summary>
    public float weight;
    /// <summary>Default takes the clip's mode, then the player's; nothing set plays once.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (value && !_enabled) firstStep = true;
            _enabled = value;
        }
    }

    public float length => clip.length;

    public float normalizedTime
    {
        get { float l = clip.length; return l > 0f ? time / l : 0f; }
        set => time = value * clip.length;
    }

    public float normalizedSpeed
    {
        get { float l = clip.length; return l > 0f ? speed / l : 0f; }
        set => speed = value * clip.length;
    }

    internal WrapMode EffectiveWrap
    {
        get
        {
            if (wrapMode != WrapMode.Default) return wrapMode;
            if (clip.wrapMode != WrapMode.Default) return clip.wrapMode;
            if (owner.wrapMode != WrapMode.Default) return owner.wrapMode;
            return WrapMode.Once;
        }
    }

    /// <summary>The moment of the clip shown for the current time, after wrapping.</summary>
    internal float LocalTime
    {
        get
        {
            float l = clip.length;
            if (l <= 0f) return 0f;
            return EffectiveWrap switch
            {
                WrapMode.Loop => Mathf.Repeat(time, l),
                WrapMode.PingPong => Mathf.PingPong(time, l),
                _ => Mathf.Clamp(time, 0f, l),
            };
        }
    }
}
