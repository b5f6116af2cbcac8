/*
 * Holds the keys of one animated transform and works out its position, rotation or scale at a
 * given time. Insert takes position, Euler and scale keys, RotationKey takes quaternions, and both
 * place a key by its time, so that sampling can clamp to the end keys and binary-search between
 * them. Storing a key also calls Changed on the owning clip. Sampling reads the first key without
 * checking for one, so hasPosition, hasRotation or hasScale must be true before that value is
 * asked for.
 */
namespace Engine;

/// <summary>
/// The keyed motion of one transform in a clip: the clip's own object (path "") or a descendant named by a
/// path of child names ("Body/Arm"). Keys give local position, local rotation (as a rotation, or as Euler
/// angles in degrees, which can describe more than a half turn between keys) and local scale.
/// </summary>
public sealed class AnimationTrack
{
    internal struct VectorKey { public float time; public Vector3 value; }
    internal struct QuatKey { public float time; public Quaternion value; }

    readonly List<VectorKey> _position = new();
    readonly List<VectorKey> _euler = new();
    readonly List<VectorKey> _scale = new();
    readonly List<QuatKey> _rotation = new();
    readonly AnimationClip _clip;

    public string path { get; }
    /// <summary>
    /// Read at each sample and shared by position, rotation and scale, so setting it also affects
    /// keys added earlier.
    /// </summary>
    public KeyInterpolation interpolation = KeyInterpolation.Linear;

    internal AnimationTrack(AnimationClip clip, string path) { _clip = clip; this.path = path; }

    public bool hasPosition => _position.Count > 0;
    public bool hasRotation => _rotation.Count > 0 || _euler.Count > 0;
    public bool hasScale => _scale.Count > 0;
    /// <summary>
    /// Counts per list: a moment keyed for both position and scale adds two.
    /// </summary>
    public int keyCount => _position.Count + _rotation.Count + _euler.Count + _scale.Count;

    /// <summary>The time of the track's last key.</summary>
    public float lastKeyTime
    {
        get
        {
            // Starting from 0 gives a track without keys a last time of 0; otherwise the end of
            // each time-ordered list is enough.
            float t = 0f;
            if (_position.Count > 0) t = MathF.Max(t, _position[^1].time);
            if (_euler.Count > 0) t = MathF.Max(t, _euler[^1].time);
            if (_scale.Count > 0) t = MathF.Max(t, _scale[^1].time);
            if (_rotation.Count > 0) t = MathF.Max(t, _rotation[^1].time);
            return t;
        }
    }

    public AnimationTrack PositionKey(float time, Vector3 localPosition) { Insert(_position, time, localPosition); return this; }

    public AnimationTrack ScaleKey(float time, Vector3 localScale) { Insert(_scale, time, localScale); return this; }

    public AnimationTrack RotationKey(float time, Quaternion localRotation)
    {
        // Both checks run before the list is touched, so a refused key leaves the track and its
        // clip as they were.
        if (_euler.Count > 0) throw new InvalidOperationException($"Track '{path}' already has Euler-angle keys; a track keys its rotation one way only.");
        CheckTime(time);
        var key = new QuatKey { time = time, value = localRotation.normalized };
        int i = 0;
        while (i < _rotation.Count && _rotation[i].time < time - 1e-6f) i++;
        // A key within a microsecond of an existing one replaces it; two so close would leave a
        // near-zero span to divide by when sampling.
        if (i < _rotation.Count && MathF.Abs(_rotation[i].time - time) <= 1e-6f) _rotation[i] = key;
        else _rotation.Insert(i, key);
        _clip.Changed();
        return this;
    }

    /// <summary>A rotation key as Euler angles in degrees; between keys each angle moves on its own, so 0 to 360 is a full turn.</summary>
    public AnimationTrack EulerKey(float time, Vector3 degrees)
    {
        if (_rotation.Count > 0) throw new InvalidOperationException($"Track '{path}' already has rotation keys; a track keys its rotation one way only.");
        Insert(_euler, time, degrees);
        return this;
    }

    public AnimationTrack Smooth() { interpolation = KeyInterpolation.Smooth; return this; }

    internal Vector3 SamplePosition(float t) => Sample(_position, t, interpolation == KeyInterpolation.Smooth);
    internal Vector3 SampleScale(float t) => Sample(_scale, t, interpolation == KeyInterpolation.Smooth);

    internal Quaternion SampleRotation(float t)
    {
        bool smooth = interpolation == KeyInterpolation.Smooth;
        // The angles are blended first and converted after: 0 and 360 give 180 halfway, where
        // blending two finished rotations would show no turn.
        if (_euler.Count > 0) return Quaternion.Euler(Sample(_euler, t, smooth));
        int n = _rotation.Count;
        if (n == 1 || t <= _rotation[0].time) return _rotation[0].value;
        if (t >= _rotation[n - 1].time) return _rotation[n - 1].value;
        int i = Segment(_rotation, t);
        var a = _rotation[i];
        var b = _rotation[i + 1];
        float s = (t - a.time) / (b.time - a.time);
        // Slows to a stop at every key, unlike the vector curve, which can pass through inner keys
        // at speed: s = 0.25 becomes 0.0625 * 2.5 = 0.156.
        if (smooth) s = s * s * (3f - 2f * s);
        return Quaternion.SlerpUnclamped(a.value, b.value, s);
    }

    static Vector3 Sample(List<VectorKey> keys, float t, bool smooth)
    {
        int n = keys.Count;
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int i = Segment(keys, t);
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.time - a.time;
        float s = (t - a.time) / dt;
        if (!smooth) return Vector3.LerpUnclamped(a.value, b.value, s);
        // Cubic through the keys; the tangent at a key follows its neighbours, and is flat at the ends.
        Vector3 m0 = Tangent(keys, i) * dt, m1 = Tangent(keys, i + 1) * dt;
        // The tangents are per second, hence their scaling by dt, as s covers the segment from 0
        // to 1. At s = 0.5 the weights below are 0.5, 0.125, 0.5 and -0.125.
        float s2 = s * s, s3 = s2 * s;
        return a.value * (2f * s3 - 3f * s2 + 1f) + m0 * (s3 - 2f * s2 + s) + b.value * (3f * s2 - 2f * s3) + m1 * (s3 - s2);
    }

    /// <summary>
    /// Slope per second across the two neighbours: with values 0 at 0s and 6 at 3s around it, a key
    /// gets 2, whatever its own value.
    /// </summary>
    static Vector3 Tangent(List<VectorKey> keys, int i)
    {
        if (i == 0 || i == keys.Count - 1) return Vector3.zero;
        var prev = keys[i - 1];
        var next = keys[i + 1];
        return (next.value - prev.value) / (next.time - prev.time);
    }

    static int Segment(List<VectorKey> keys, float t)
    {
        // Stops at the second-last key, so that the caller can read key i + 1.
        int lo = 0, hi = keys.Count - 2;
        while (lo < hi)
        {
            // Rounds up because lo = mid would otherwise repeat forever once hi is lo + 1. Keys at
            // 0, 1, 2, 3 and t = 1.5: mid 1 raises lo to 1, mid 2 lowers hi to 1, giving segment
            // 1.
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].time <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    static int Segment(List<QuatKey> keys, float t)
    {
        int lo = 0, hi = keys.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].time <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    void Insert(List<VectorKey> keys, float time, Vector3 value)
    {
        CheckTime(time);
        if (!float.IsFinite(value.x) || !float.IsFinite(value.y) || !float.IsFinite(value.z))
            throw new ArgumentOutOfRangeException(nameof(value), $"Track '{path}' got a key value that is not a finite number.");
        var key = new VectorKey { time = time, value = value };
        int i = 0;
        while (i < keys.Count && keys[i].time < time - 1e-6f) i++;
        if (i < keys.Count && MathF.Abs(keys[i].time - time) <= 1e-6f) keys[i] = key;
        else keys.Insert(i, key);
        _clip.Changed();
    }

    void CheckTime(float time)
    {
        // Written as a negation so that NaN is refused too; time < 0 would let it through.
        if (!(time >= 0f) || float.IsInfinity(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Track '{path}' got a key at {time}s; key times are zero or more seconds.");
    }
}
