using Engine.UI;

namespace Engine;

/// <summary>
/// A procedural animation switched on and off with <c>enabled</c>: a pulse, bob, swing or spin around the pose
/// the object had when it was switched on, which it gets back when switched off. Named states switch the motion;
/// parameters are kept for the game to set and read. On a UI element, bobbing moves its anchored position.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorMode mode = AnimatorMode.Pulse;
    /// <summary>Pulse: fraction of the scale; Bob: distance (canvas units on a UI element); Swing: degrees; Spin: unused.</summary>
    public float amplitude = 0.12f;
    /// <summary>Cycles per second; for Spin, turns per second.</summary>
    public float frequency = 1.5f;
    /// <summary>Bob direction, swing and spin axis, in the object's parent space.</summary>
    public Vector3 axis = Vector3.up;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    readonly List<AnimatorState> _states = new();
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    RectTransform _rect;
    Vector3 _restPosition, _restScale;
    Quaternion _restRotation;
    Vector2 _restAnchored;
    AnimatorMode _applied = AnimatorMode.None;
    float _phase;
    string _current = "";

    public IReadOnlyList<AnimatorState> states => _states;
    public string currentState => _current;
    public bool IsInState(string stateName) => _current == stateName;

    public override void OnEnable()
    {
        CaptureRest();
        _phase = 0f;
    }

    public override void OnDisable() => Restore();

    public override void Update()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        _phase += dt * speed;
        Pose();
    }

    // ----- states -----

    public AnimatorState AddState(string stateName, AnimatorMode stateMode, float stateAmplitude, float stateFrequency, Vector3? stateAxis = null)
    {
        var s = new AnimatorState(stateName, stateMode, stateAmplitude, stateFrequency, stateAxis);
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].name == stateName) { _states[i] = s; return s; }
        _states.Add(s);
        return s;
    }

    /// <summary>Switches to a named state from its start.</summary>
    public void Play(string stateName)
    {
        var s = Find(stateName);
        if (s is null)
        {
            Debug.LogWarning($"Animator.Play: state '{stateName}' could not be found on '{name}'.");
            return;
        }
        Restore();
        mode = s.mode;
        amplitude = s.amplitude;
        frequency = s.frequency;
        axis = s.axis;
        _current = s.name;
        _phase = 0f;
        if (isActiveAndEnabled) Pose();
    }

    // ----- parameters -----

    /// <summary>Sets a trigger; a state of that name is switched to at once (using the trigger up), otherwise the trigger stays set until reset.</summary>
    public void SetTrigger(string paramName)
    {
        if (Find(paramName) is not null) { _triggers.Remove(paramName); Play(paramName); return; }
        _triggers.Add(paramName);
    }

    public void ResetTrigger(string paramName) => _triggers.Remove(paramName);
    public bool GetTrigger(string paramName) => _triggers.Contains(paramName);

    public void SetBool(string paramName, bool value) => _bools[paramName] = value;
    public bool GetBool(string paramName) => _bools.TryGetValue(paramName, out var v) && v;
    public void SetFloat(string paramName, float value) => _floats[paramName] = value;
    public float GetFloat(string paramName) => _floats.TryGetValue(paramName, out var v) ? v : 0f;
    public void SetInteger(string paramName, int value) => _ints[paramName] = value;
    public int GetInteger(string paramName) => _ints.TryGetValue(paramName, out var v) ? v : 0;

    /// <summary>Takes the object's current pose as the rest pose.</summary>
    public void Rebind()
    {
        Restore();
        CaptureRest();
    }

    // ----- helpers -----

    AnimatorState Find(string stateName)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == stateName) return _states[i];
        return null;
    }

    void CaptureRest()
    {
        var t = transform;
        _rect = GetComponent<RectTransform>();
        _restPosition = t.localPosition;
        _restRotation = t.localRotation;
        _restScale = t.localScale;
        if (_rect is not null) _restAnchored = _rect.anchoredPosition;
        _applied = AnimatorMode.None;
    }

    void Pose()
    {
        var t = transform;
        if (_applied != mode) Restore();
        float cycle = _phase * frequency;
        float wave = MathF.Sin(cycle * 2f * MathF.PI);
        var ax = axis.sqrMagnitude > 1e-12f ? axis.normalized : Vector3.up;
        switch (mode)
        {
            case AnimatorMode.Pulse:
                t.localScale = _restScale * (1f + amplitude * wave);
                break;
            case AnimatorMode.Bob:
                if (_rect is not null) _rect.anchoredPosition = _restAnchored + new Vector2(ax.x, ax.y) * (amplitude * wave);
                else t.localPosition = _restPosition + ax * (amplitude * wave);
                break;
            case AnimatorMode.Swing:
                t.localRotation = Quaternion.AngleAxis(amplitude * wave, ax) * _restRotation;
                break;
            case AnimatorMode.Spin:
                t.localRotation = Quaternion.AngleAxis(360f * (cycle - MathF.Floor(cycle)), ax) * _restRotation;
                break;
        }
        _applied = mode;
    }

    // Puts back only what the last motion changed, so other code may move the rest of the pose meanwhile.
    void Restore()
    {
        var t = transform;
        if (t is null) return;
        switch (_applied)
        {
            case AnimatorMode.Pulse: t.localScale = _restScale; break;
            case AnimatorMode.Bob:
                if (_rect is not null) _rect.anchoredPosition = _restAnchored; else t.localPosition = _restPosition;
                break;
            case AnimatorMode.Swing:
            case AnimatorMode.Spin:
                t.localRotation = _restRotation;
                break;
        }
        _applied = AnimatorMode.None;
    }
}
