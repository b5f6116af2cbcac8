namespace TouchControls;

/// <summary>
/// The on-screen controls as game code reads them: named buttons and axes. Each also answers to the keyboard
/// (a button's key, the platform's axes), so the desktop player can use either.
/// </summary>
public static class TouchInput
{
    static EngineRuntime _owner;
    static readonly Dictionary<string, TouchButton> _buttons = new(StringComparer.Ordinal);

    static Dictionary<string, TouchButton> Buttons
    {
        get
        {
            // A fresh runtime (a new test, a restart) starts with no buttons.
            if (!ReferenceEquals(_owner, EngineRuntime.Current)) { _buttons.Clear(); _owner = EngineRuntime.Current; }
            return _buttons;
        }
    }

    internal static void Register(TouchButton b)
    {
        if (string.IsNullOrEmpty(b.buttonName)) return;
        Buttons[b.buttonName] = b;
    }

    internal static void Unregister(TouchButton b)
    {
        if (string.IsNullOrEmpty(b.buttonName)) return;
        var d = Buttons;
        if (d.TryGetValue(b.buttonName, out var x) && ReferenceEquals(x, b)) d.Remove(b.buttonName);
    }

    /// <summary>The live on-screen button of that name, or null.</summary>
    public static TouchButton Find(string name) => name != null && Buttons.TryGetValue(name, out var b) ? b : null;

    /// <summary>Held down now: by touch, by its key, or as the platform's button of that name.</summary>
    public static bool GetButton(string name)
    {
        var b = Find(name);
        if (b != null && b.isHeld) return true;
        return EngineRuntime.Current != null && Input.GetButton(name);
    }

    /// <summary>Went down this frame.</summary>
    public static bool GetButtonDown(string name)
    {
        var b = Find(name);
        return b != null && b.wentDown;
    }

    /// <summary>Came up this frame.</summary>
    public static bool GetButtonUp(string name)
    {
        var b = Find(name);
        return b != null && b.wentUp;
    }

    /// <summary>A named axis: the stick and look area feed "Horizontal", "Vertical", "Mouse X" and "Mouse Y"; a held button reads 1.</summary>
    public static float GetAxis(string name)
    {
        float v = EngineRuntime.Current != null ? Input.GetAxis(name) : 0f;
        var b = Find(name);
        if (b != null && b.isHeld && MathF.Abs(v) < 1f) v = 1f;
        return v;
    }

    public static float GetAxisRaw(string name)
    {
        float v = EngineRuntime.Current != null ? Input.GetAxisRaw(name) : 0f;
        var b = Find(name);
        if (b != null && b.isHeld && MathF.Abs(v) < 1f) v = 1f;
        return v;
    }
}
