namespace Engine;

/// <summary>
/// Keys, the pointer and named axes for the frame. The automation driver's key, axis and pointer input joins
/// what the backend reports, so scripted and real input take the same paths.
/// </summary>
public sealed class InputSystem
{
    const int KeyCount = (int)KeyCode.Count;
    // Events beyond this many waiting are dropped, oldest first: a flood must not grow the queue without end.
    const int MaxQueued = 512;
    readonly RawInput _raw = new();
    readonly bool[] _now = new bool[KeyCount];
    readonly bool[] _before = new bool[KeyCount];
    readonly bool[] _injected = new bool[KeyCount];
    readonly bool[] _device = new bool[KeyCount];
    readonly bool[] _changed = new bool[KeyCount];
    readonly List<InputEvent> _queue = new();
    readonly Dictionary<string, float> _axisOverride = new();
    readonly Dictionary<string, float> _virtualAxis = new();
    readonly Dictionary<string, AxisState> _axes = new();
    readonly List<char> _typed = new();
    readonly List<char> _pendingText = new();
    IInputBackend _backend;
    Vector2 _pointer, _lastPointer;
    bool _pointerInitialised;
    Vector2? _injectedPointer;
    bool _injectedDown;
    bool _hasInjectedPointer;

    sealed class AxisState { public float value; }

    public InputSystem(IInputBackend backend) { _backend = backend; }

    public bool FocusedByBackend { get; private set; } = true;
    public bool CloseRequested { get; private set; }
    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta { get; private set; }
    public float Wheel { get; private set; }
    public IReadOnlyList<char> Typed => _typed;
    /// <summary>Set by the UI when the current press began on a control, so a drag on a button is no camera drag.</summary>
    public bool PressStartedOnUi { get; set; }

    public void Poll(float dt)
    {
        _raw.ClearEvents();
        _backend.Poll(_raw);
        Array.Copy(_now, _before, KeyCount);
        var eventPointer = ApplyDevice();
        for (int i = 0; i < KeyCount; i++) _now[i] = _device[i] || _injected[i];
        var p = _injectedPointer ?? eventPointer ?? _raw.pointer;
        if (_hasInjectedPointer && _injectedDown) _now[(int)KeyCode.Mouse0] = true;
        if (!_pointerInitialised) { _lastPointer = p; _pointerInitialised = true; }
        _pointer = p;
        PointerDelta = _pointer - _lastPointer;
        _lastPointer = _pointer;
        Wheel = _raw.wheel;
        _typed.Clear();
        _typed.AddRange(_raw.typed);
        if (_pendingText.Count > 0) { _typed.AddRange(_pendingText); _pendingText.Clear(); }
        FocusedByBackend = _raw.focused;
        CloseRequested = _raw.closeRequested;
        UpdateAxes(dt);
    }

    /// <summary>
    /// Brings the backend's keys and buttons into this frame. Sampled state is taken as it is. Queued events are
    /// applied in order, each key changing at most once a frame and one mouse button event a frame, so a press and
    /// release that fell between two frames still show as a frame down and a frame up; the rest waits for the next
    /// frame. Gives the pointer of the frame's mouse button event, if any.
    /// </summary>
    Vector2? ApplyDevice()
    {
        if (!_raw.eventDriven)
        {
            for (int i = 0; i < KeyCount; i++) _device[i] = _raw.keys[i];
            for (int b = 0; b < 3; b++) _device[(int)KeyCode.Mouse0 + b] = _raw.buttons[b];
            return null;
        }
        _queue.AddRange(_raw.events);
        if (_queue.Count > MaxQueued) _queue.RemoveRange(0, _queue.Count - MaxQueued);
        Array.Clear(_changed);
        Vector2? pointer = null;
        int used = 0;
        foreach (var e in _queue)
        {
            int k = (int)e.key;
            bool mouse = e.key is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;
            if (k > 0 && k < KeyCount && (_changed[k] || mouse && pointer != null)) break;
            used++;
            if (k <= 0 || k >= KeyCount || _device[k] == e.down) continue;
            _device[k] = e.down;
            _changed[k] = true;
            if (mouse) pointer = e.pointer;
        }
        _queue.RemoveRange(0, used);
        if (_queue.Count == 0) Realign();
        return pointer;
    }

    // With nothing left to apply, the device's own state wins, in case an event never came (a grab, a lost focus).
    void Realign()
    {
        for (int i = 1; i < KeyCount; i++)
        {
            bool state = i >= (int)KeyCode.Mouse0 ? _raw.buttons[i - (int)KeyCode.Mouse0] : _raw.keys[i];
            if (_device[i] != state && !_changed[i]) _device[i] = state;
        }
    }

    public bool GetKey(KeyCode k) => _now[(int)k];
    public bool GetKeyDown(KeyCode k) => _now[(int)k] && !_before[(int)k];
    public bool GetKeyUp(KeyCode k) => !_now[(int)k] && _before[(int)k];

    public bool AnyKey
    {
        get { for (int i = 1; i < KeyCount; i++) if (_now[i]) return true; return false; }
    }

    public bool AnyKeyDown
    {
        get { for (int i = 1; i < KeyCount; i++) if (_now[i] && !_before[i]) return true; return false; }
    }

    // ----- injection (automation driver, on-screen controls) -----

    public void InjectKey(KeyCode k, bool down) => _injected[(int)k] = down;

    /// <summary>Characters to arrive as typed text on the next frame, as a keyboard would deliver them.</summary>
    public void InjectText(string text)
    {
        if (text != null) _pendingText.AddRange(text);
    }

    public void InjectTyped(string text) => InjectText(text);

    public void InjectTyped(char c) => _pendingText.Add(c);

    /// <summary>Puts the pointer at a screen position (top-left pixels), pressed or not, until released.</summary>
    public void InjectPointer(Vector2 position, bool down)
    {
        _injectedPointer = position;
        _injectedDown = down;
        _hasInjectedPointer = true;
    }

    public void ReleaseInjectedPointer()
    {
        _hasInjectedPointer = false;
        _injectedDown = false;
    }

    /// <summary>Holds a named axis at a value; 0 gives the axis back to the keyboard and the on-screen controls.</summary>
    public void SetAxisOverride(string name, float value)
    {
        if (value == 0f) _axisOverride.Remove(name);
        else _axisOverride[name] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>An on-screen control's contribution to a named axis for this frame.</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxis[name] = value;

    public static readonly string[] KnownAxes = { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Jump", "Fire1", "Fire2" };

    public float GetAxisRaw(string name)
    {
        if (_axisOverride.TryGetValue(name, out var o)) return o;
        float v = name switch
        {
            "Horizontal" => Raw(KeyCode.D, KeyCode.RightArrow) - Raw(KeyCode.A, KeyCode.LeftArrow),
            "Vertical" => Raw(KeyCode.W, KeyCode.UpArrow) - Raw(KeyCode.S, KeyCode.DownArrow),
            "Mouse X" => MouseDrag() ? PointerDelta.x * 0.1f : 0f,
            "Mouse Y" => MouseDrag() ? -PointerDelta.y * 0.1f : 0f,
            "Mouse ScrollWheel" => Wheel * 0.1f,
            "Jump" => Raw(KeyCode.Space, KeyCode.None),
            "Fire1" => Raw(KeyCode.LeftControl, KeyCode.Mouse0),
            "Fire2" => Raw(KeyCode.LeftAlt, KeyCode.Mouse1),
            _ => 0f,
        };
        if (_virtualAxis.TryGetValue(name, out var va) && MathF.Abs(va) > MathF.Abs(v)) v = va;
        return v;
    }

    public float GetAxis(string name)
    {
        if (_axisOverride.TryGetValue(name, out var o)) return o;
        if (name is "Horizontal" or "Vertical")
        {
            float smooth = _axes.TryGetValue(name, out var s) ? s.value : 0f;
            float va = _virtualAxis.TryGetValue(name, out var v) ? v : 0f;
            return MathF.Abs(va) > MathF.Abs(smooth) ? va : smooth;
        }
        return GetAxisRaw(name);
    }

    bool MouseDrag() => (_now[(int)KeyCode.Mouse0] && !PressStartedOnUi) || _now[(int)KeyCode.Mouse1];

    float Raw(KeyCode a, KeyCode b) => _now[(int)a] || (b != KeyCode.None && _now[(int)b]) ? 1f : 0f;

    static readonly string[] SmoothedAxes = { "Horizontal", "Vertical" };

    void UpdateAxes(float dt)
    {
        // Keyboard axes ease in and out (sensitivity and gravity 3 per second) and snap through zero on reversal.
        foreach (var name in SmoothedAxes)
        {
            if (!_axes.TryGetValue(name, out var s)) _axes[name] = s = new AxisState();
            float target = name == "Horizontal"
                ? Raw(KeyCode.D, KeyCode.RightArrow) - Raw(KeyCode.A, KeyCode.LeftArrow)
                : Raw(KeyCode.W, KeyCode.UpArrow) - Raw(KeyCode.S, KeyCode.DownArrow);
            if (target != 0 && MathF.Sign(target) != MathF.Sign(s.value) && s.value != 0) s.value = 0;
            s.value = Mathf.MoveTowards(s.value, target, 3f * dt);
        }
    }

    /// <summary>The on-screen controls report afresh every frame.</summary>
    public void ClearVirtualAxes() => _virtualAxis.Clear();

    public void SetBackend(IInputBackend backend) => _backend = backend;
}
