namespace Engine;

/// <summary>
/// A named piece of keyed motion for an object and its descendants, with optional calls at given moments.
/// Its length is the time of its last key unless set.
/// </summary>
public sealed class AnimationClip : Object
{
    readonly List<AnimationTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();
    float _length = -1f;

    public WrapMode wrapMode = WrapMode.Default;

    public AnimationClip() { name = "New Animation"; }
    public AnimationClip(string name) { this.name = name; }

    /// <summary>Bumped when tracks change, so players that bound this clip bind it again.</summary>
    internal int version { get; private set; }
    internal void Changed() => version++;

    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            float t = 0f;
            for (int i = 0; i < _tracks.Count; i++) t = MathF.Max(t, _tracks[i].lastKeyTime);
            return t;
        }
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Clip '{name}' must last zero or more seconds.");
            _length = value;
        }
    }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;
    public bool empty => _tracks.Count == 0;

    /// <summary>The track of the transform at a path below the animated object ("" for the object itself), made on first use.</summary>
    public AnimationTrack Track(string path = "")
    {
        path ??= "";
        path = path.Trim('/');
        for (int i = 0; i < _tracks.Count; i++) if (_tracks[i].path == path) return _tracks[i];
        var t = new AnimationTrack(this, path);
        _tracks.Add(t);
        Changed();
        return t;
    }

    public AnimationEvent[] events => _events.ToArray();
    internal List<AnimationEvent> eventList => _events;

    public void AddEvent(AnimationEvent e)
    {
        if (e is null) throw new ArgumentNullException(nameof(e));
        if (string.IsNullOrEmpty(e.functionName)) throw new ArgumentException($"An event of clip '{name}' needs a function name.", nameof(e));
        if (!(e.time >= 0f)) throw new ArgumentOutOfRangeException(nameof(e), e.time, $"An event of clip '{name}' must be at zero or more seconds.");
        _events.Add(e);
    }

    public void AddEvent(float time, string functionName, object parameter = null) => AddEvent(new AnimationEvent(time, functionName, parameter));

    /// <summary>Puts an object in this clip's pose at a time, without any player.</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        if (go is null) throw new ArgumentNullException(nameof(go));
        float t = Mathf.Clamp(time, 0f, length);
        foreach (var track in _tracks)
        {
            var target = track.path.Length == 0 ? go.transform : go.transform.Find(track.path);
            if (target is null) continue;
            if (track.hasPosition) target.localPosition = track.SamplePosition(t);
            if (track.hasRotation) target.localRotation = track.SampleRotation(t);
            if (track.hasScale) target.localScale = track.SampleScale(t);
        }
    }
}
