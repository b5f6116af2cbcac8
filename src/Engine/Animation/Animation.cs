/*
 * Keeps one state per registered clip name and turns the enabled states into local positions,
 * rotations and scales each frame. Play, CrossFade, Blend and Stop only change the states'
 * weights, times and fade settings; Update then advances times, fires events and moves fades, and
 * afterwards samples and mixes the poses. Tracks reach their transforms through indices into a
 * shared target list, which must be rebuilt whenever the set of clips or a clip's tracks change. A
 * flag tells whether a pose has to be written at all, so an idle player leaves its transforms
 * alone.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Plays named clips on its object and the descendants the clips name: play one, cross-fade between them,
/// blend several, forward or backward. Time advances in the frame hook on scaled time.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable
{
    /// <summary>The clip played by <see cref="Play()"/> and, with <see cref="playAutomatically"/>, at the first frame.</summary>
    public AnimationClip clip;
    public bool playAutomatically = true;
    /// <summary>The wrap mode of states whose clip sets none.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    readonly List<AnimationState> _states = new();
    /// <summary>
    /// Each transform animated by any state appears once; the sum and weight arrays below run
    /// parallel to this list, and a state's trackTargets hold indices into it.
    /// </summary>
    readonly List<Transform> _targets = new();
    /// <summary>
    /// Holds "state|path" keys, so a path that is not found is logged once rather than at each
    /// rebind.
    /// </summary>
    readonly HashSet<string> _warned = new();
    Vector3[] _posSum = Array.Empty<Vector3>(), _scaleSum = Array.Empty<Vector3>();
    Quaternion[] _rotSum = Array.Empty<Quaternion>();
    float[] _posWeight = Array.Empty<float>(), _rotWeight = Array.Empty<float>(), _scaleWeight = Array.Empty<float>();
    bool _bindingsStale = true;
    bool _poseOwed;   // a state ended this frame: its last pose is still to be shown

    public override void Awake() => RegisterDefault();

    public override void Start()
    {
        if (playAutomatically && clip is not null) Play();
    }

    public override void Update()
    {
        // Time moves before the pose is written, so the frame shows the new times, and event
        // handlers still see the previous pose.
        Advance(Time.deltaTime);
        Apply();
    }

    // ----- states -----

    public AnimationState this[string name] => GetState(name);

    /// <summary>
    /// Goes by enabled alone, so a state fading in from weight 0 already counts as playing.
    /// </summary>
    public bool isPlaying
    {
        get { for (int i = 0; i < _states.Count; i++) if (_states[i].enabled) return true; return false; }
    }

    public bool IsPlaying(string name) => GetState(name)?.enabled ?? false;

    public int GetClipCount() { RegisterDefault(); return _states.Count; }

    public AnimationClip GetClip(string name) => GetState(name)?.clip;

    public void AddClip(AnimationClip clip, string newName)
    {
        if (clip is null) throw new ArgumentNullException(nameof(clip), $"AddClip on '{this.name}' got no clip.");
        if (string.IsNullOrEmpty(newName)) throw new ArgumentException("A clip needs a name to be played by.", nameof(newName));
        for (int i = 0; i < _states.Count; i++)
        {
            // Names stay unique: the same clip under the same name keeps its state and progress,
            // while a different clip replaces the state with a fresh one.
            if (_states[i].name != newName) continue;
            if (ReferenceEquals(_states[i].clip, clip)) return;
            _states.RemoveAt(i);
            break;
        }
        _states.Add(new AnimationState(this, newName, clip));
        _bindingsStale = true;
    }

    /// <summary>
    /// The ?. lets a null clip reach the ArgumentNullException of the other overload instead of
    /// failing here.
    /// </summary>
    public void AddClip(AnimationClip clip) => AddClip(clip, clip?.name);

    public void RemoveClip(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].name == name) { _states.RemoveAt(i); _bindingsStale = true; return; }
    }

    public void RemoveClip(AnimationClip clip)
    {
        // One clip may be registered under several names, so all are removed; going backward keeps
        // RemoveAt from shifting entries not yet visited.
        for (int i = _states.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_states[i].clip, clip)) { _states.RemoveAt(i); _bindingsStale = true; }
    }

    /// <summary>
    /// Enumerates a copy, so a loop over the states may add or remove clips.
    /// </summary>
    public IEnumerator GetEnumerator() { RegisterDefault(); return _states.ToArray().GetEnumerator(); }

    // ----- playback -----

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        RegisterDefault();
        return Play(clip.name);
    }

    /// <summary>Plays a clip at once, stopping (and rewinding) the others. Its time and speed are kept, so set them first to play from the end.</summary>
    public bool Play(string name)
    {
        var s = Require(name, "played");
        if (s is null) return false;
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (o == s) continue;
            if (o.enabled) _poseOwed = true;
            o.enabled = false;
            o.weight = 0f;
            o.time = 0f;
            o.fadeSpeed = 0f;
        }
        s.enabled = true;
        s.weight = 1f;
        s.fadeTarget = 1f;
        s.fadeSpeed = 0f;
        s.stopAfterFade = false;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while every other playing clip fades out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = Require(name, "cross-faded");
        if (s is null) return;
        // The negated test also catches NaN; without a positive length there is no fade speed to
        // compute, so the clip starts at once.
        if (!(fadeLength > 0f)) { Play(name); return; }
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (o == s || !o.enabled) continue;
            o.fadeTarget = 0f;
            // Speed is in weight per second: a fadeLength of 0.5 gives 2, so a state at full
            // weight needs 0.5 s and one at weight 0.5 only 0.25 s.
            o.fadeSpeed = 1f / fadeLength;
            o.stopAfterFade = true;
        }
        FadeIn(s, 1f, fadeLength);
    }

    /// <summary>Fades a clip's weight towards a target without touching the other clips.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Require(name, "blended");
        if (s is null) return;
        if (!(fadeLength > 0f))
        {
            s.enabled = targetWeight > 0f;
            s.weight = targetWeight;
            s.fadeSpeed = 0f;
            return;
        }
        FadeIn(s, targetWeight, fadeLength);
        // Must follow FadeIn, which clears this flag; a fade to zero then ends by stopping the
        // state.
        s.stopAfterFade = targetWeight <= 0f;
    }

    /// <summary>Stops and rewinds every clip; the object keeps its current pose.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    public void Stop(string name)
    {
        var s = GetState(name);
        if (s is not null) StopState(s);
    }

    public void Rewind() { for (int i = 0; i < _states.Count; i++) _states[i].time = 0f; }

    public void Rewind(string name) { var s = GetState(name); if (s is not null) s.time = 0f; }

    /// <summary>Shows the pose of the playing clips at their current times, now.</summary>
    public void Sample()
    {
        // Forces Apply to run even when no frame has advanced. Events do not fire, since Advance
        // is skipped, but a play-once clip past its end is still stopped.
        _poseOwed = true;
        Apply();
    }

    // ----- frame work -----

    void Advance(float dt)
    {
        // Event handlers run inside this loop and may add or remove clips, which would make a
        // foreach throw.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            float prev = s.time;
            bool first = s.firstStep;
            // Cleared before the events fire, so an event at the exact starting moment counts on
            // this step only.
            s.firstStep = false;
            s.time += dt * s.speed;
            FireEvents(s, prev, first);
            if (s.fadeSpeed > 0f)
            {
                s.weight = Mathf.MoveTowards(s.weight, s.fadeTarget, s.fadeSpeed * dt);
                // Relies on MoveTowards landing exactly on the target instead of overshooting it.
                if (s.weight == s.fadeTarget)
                {
                    s.fadeSpeed = 0f;
                    // The continue skips the pose flag: a state that has faded to zero adds
                    // nothing, so if it was the last one the transforms keep their pose.
                    if (s.stopAfterFade && s.weight <= 0f) { StopState(s); continue; }
                }
            }
            _poseOwed = true;
        }
    }

    void Apply()
    {
        if (!_poseOwed) return;
        _poseOwed = false;
        // Has to come before the arrays are touched, because Bind sizes them and fills the track
        // indices.
        if (_bindingsStale || BindingsOutdated()) Bind();
        int n = _targets.Count;
        Array.Clear(_posSum, 0, n); Array.Clear(_rotSum, 0, n); Array.Clear(_scaleSum, 0, n);
        Array.Clear(_posWeight, 0, n); Array.Clear(_rotWeight, 0, n); Array.Clear(_scaleWeight, 0, n);

        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            // A clip that plays once shows its end pose on the frame it passes it, then stops, whatever its weight.
            bool ended = Ended(s);
            // Zero weight adds nothing to the pose, yet a finished clip must still be stopped here
            // or it would stay enabled.
            if (s.weight <= 0f) { if (ended) StopState(s); continue; }
            float t = s.LocalTime;
            float w = s.weight;
            var tracks = s.clip.tracks;
            for (int j = 0; j < tracks.Count; j++)
            {
                int k = s.trackTargets[j];
                if (k < 0) continue;
                var track = tracks[j];
                if (track.hasPosition) { _posSum[k] += track.SamplePosition(t) * w; _posWeight[k] += w; }
                if (track.hasScale) { _scaleSum[k] += track.SampleScale(t) * w; _scaleWeight[k] += w; }
                if (track.hasRotation)
                {
                    var q = track.SampleRotation(t);
                    // Keep every rotation on the same side of the sphere so the weighted sum is a true blend.
                    if (_rotWeight[k] > 0f && Quaternion.Dot(_rotSum[k], q) < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
                    // Components are summed unnormalized; normalizing the total later makes the
                    // result independent of how large the weights are together.
                    var acc = _rotSum[k];
                    _rotSum[k] = new Quaternion(acc.x + q.x * w, acc.y + q.y * w, acc.z + q.z * w, acc.w + q.w * w);
                    _rotWeight[k] += w;
                }
            }
            // Comes after sampling because StopState zeroes the time and weight that the end pose
            // is computed from.
            if (ended) StopState(s);
        }

        for (int k = 0; k < n; k++)
        {
            var tr = _targets[k];
            if (tr is null || tr.destroyed) continue;
            float pw = _posWeight[k];
            if (pw > 0f)
            {
                // Dividing by the total weight gives the average: weight 1 at x=2 and weight 1 at
                // x=4 sum to 6, and 6/2 gives 3. A total below 1 mixes with the current pose
                // instead: weight 0.25 at x=8 over a transform at x=0 gives 2.
                var v = _posSum[k] / pw;
                tr.localPosition = pw < 1f ? Vector3.Lerp(tr.localPosition, v, pw) : v;
            }
            float rw = _rotWeight[k];
            if (rw > 0f)
            {
                var q = _rotSum[k].normalized;
                tr.localRotation = rw < 1f ? Quaternion.Slerp(tr.localRotation, q, rw) : q;
            }
            float sw = _scaleWeight[k];
            if (sw > 0f)
            {
                var v = _scaleSum[k] / sw;
                tr.localScale = sw < 1f ? Vector3.Lerp(tr.localScale, v, sw) : v;
            }
        }
    }

    /// <summary>A clip that plays once has ended when its time has passed the end it runs toward.</summary>
    static bool Ended(AnimationState s)
    {
        // Other wrap modes run until stopped. With length 2, a forward clip ends at time 2 or
        // later, and a backward one at 0 or earlier, so backward play needs its time set above 0
        // first.
        if (s.EffectiveWrap != WrapMode.Once) return false;
        return s.speed >= 0f ? s.time >= s.clip.length : s.time <= 0f;
    }

    void StopState(AnimationState s)
    {
        s.enabled = false;
        s.weight = 0f;
        s.time = 0f;
        s.fadeSpeed = 0f;
        s.stopAfterFade = false;
    }

    void FadeIn(AnimationState s, float target, float fadeLength)
    {
        // A state already playing keeps its weight and time, so turning a fade around continues
        // from where it stands without a jump.
        if (!s.enabled) { s.enabled = true; s.weight = 0f; }
        s.fadeTarget = target;
        s.fadeSpeed = 1f / fadeLength;
        s.stopAfterFade = false;
        _poseOwed = true;
    }

    void FireEvents(AnimationState s, float prev, bool first)
    {
        var events = s.clip.eventList;
        if (events.Count == 0) return;
        float cur = s.time, len = s.clip.length;
        var wrap = s.EffectiveWrap;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            int hits = 0;
            if (wrap == WrapMode.Loop && len > 0f)
            {
                // Every lap that passes the event's moment calls it once.
                float lo = MathF.Min(prev, cur), hi = MathF.Max(prev, cur);
                // Start of the lap that holds the lower time. With length 2, an event at 0.5 and a
                // step from 1.8 to 4.6, the moments tried are 0.5, 2.5 and 4.5; the last two are
                // passed, giving two calls. At most eight laps are looked at per step, which
                // bounds the calls after a very long frame.
                float b = MathF.Floor(lo / len) * len;
                for (int lap = 0; lap < 8 && b + e.time <= hi; lap++, b += len)
                {
                    float at = b + e.time;
                    if (Passed(at, prev, cur, first)) hits++;
                }
            }
            else if (wrap == WrapMode.PingPong && len > 0f)
            {
                // Both times are folded into the clip: with length 2, a step from 2.5 to 3.0
                // becomes 1.5 to 1.0, so an event at 1.2 fires, once at most per step.
                float a = Mathf.PingPong(prev, len), c = Mathf.PingPong(cur, len);
                if ((e.time > MathF.Min(a, c) && e.time <= MathF.Max(a, c)) || (first && e.time == a)) hits = 1;
            }
            else
            {
                // An event placed past the end is moved to the end, so it still fires: at 3 in a
                // clip of length 2 it fires at 2. Looping clips of zero length also come here.
                float at = Mathf.Clamp(e.time, 0f, len);
                if (Passed(at, prev, cur, first)) hits = 1;
            }
            for (int h = 0; h < hits; h++)
            {
                var go = gameObject;
                // Checked before each call because the previous handler may have destroyed the
                // object.
                if (go is null || go.destroyed) return;
                go.SendMessage(e.functionName, e.parameter);
            }
        }
    }

    // Forward: prev < at <= cur; backward: cur <= at < prev. The moment playback starts from counts on the first step.
    static bool Passed(float at, float prev, float cur, bool first)
    {
        // One end of the range is open so that neighbouring steps do not both count a moment: for
        // an event at 1.0, the step 0.9 to 1.0 fires and 1.0 to 1.1 does not.
        if (cur >= prev) return (at > prev || (first && at == prev)) && at <= cur;
        return (at < prev || (first && at == prev)) && at >= cur;
    }

    // ----- binding clips to transforms -----

    bool BindingsOutdated()
    {
        // Catches tracks added to a clip after it was bound, which _bindingsStale does not see.
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].boundVersion != _states[i].clip.version) return true;
        return false;
    }

    void Bind()
    {
        _bindingsStale = false;
        _targets.Clear();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            var tracks = s.clip.tracks;
            if (s.trackTargets.Length != tracks.Count) s.trackTargets = new int[tracks.Count];
            for (int j = 0; j < tracks.Count; j++)
            {
                string path = tracks[j].path;
                var tr = path.Length == 0 ? transform : transform.Find(path);
                if (tr is null)
                {
                    if (_warned.Add(s.name + "|" + path))
                        Debug.LogWarning($"Animation on '{name}': clip '{s.name}' animates '{path}', which is not below this object.");
                    // Apply skips a track marked -1; the path is searched again only at the next
                    // Bind.
                    s.trackTargets[j] = -1;
                    continue;
                }
                // Clips that animate the same transform must share one slot, or their poses would
                // overwrite each other instead of blending.
                int k = _targets.IndexOf(tr);
                if (k < 0) { k = _targets.Count; _targets.Add(tr); }
                s.trackTargets[j] = k;
            }
            s.boundVersion = s.clip.version;
        }
        int n = _targets.Count;
        // The six arrays are always allocated together, so one length stands for all. They never
        // shrink, which is why Apply clears and reads only the first n entries.
        if (_posSum.Length < n)
        {
            _posSum = new Vector3[n]; _scaleSum = new Vector3[n]; _rotSum = new Quaternion[n];
            _posWeight = new float[n]; _rotWeight = new float[n]; _scaleWeight = new float[n];
        }
    }

    AnimationState GetState(string name)
    {
        if (name is null) return null;
        // Registering here lets a clip assigned after Awake be found by name.
        RegisterDefault();
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == name) return _states[i];
        return null;
    }

    /// <summary>
    /// Logs an error for an unknown name and returns null, upon which the callers leave all states
    /// unchanged.
    /// </summary>
    AnimationState Require(string name, string verb)
    {
        var s = GetState(name);
        if (s is null) Debug.LogError($"The animation state {name} could not be {verb} because it couldn't be found! (object '{this.name}')");
        return s;
    }

    void RegisterDefault()
    {
        if (clip is null) return;
        // Compares by reference, so a clip already added under another name is not registered
        // twice.
        for (int i = 0; i < _states.Count; i++) if (ReferenceEquals(_states[i].clip, clip)) return;
        AddClip(clip, clip.name);
    }
}
