using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Every key press and release, mouse button press and release and typed character as GLFW delivers it, in order,
/// however short: raylib itself keeps only the state, which a press and release between two frames never changes.
/// Sits in front of raylib's own GLFW callbacks and passes each event on to them, so raylib's state stays whole.
/// The GLFW inside libraylib is not exported; its functions are found through the library's symbol table, and
/// <see cref="Install"/> answers false when they cannot be (a stripped library), leaving raylib's sampled state.
/// </summary>
internal sealed unsafe class GlfwEventHook
{
    const int Release = 0, Press = 1, Repeat = 2;
    const int BackspaceKey = 259, EnterKey = 257, KeypadEnterKey = 335;
    static readonly KeyCode[] FromGlfw = BuildReverse();
    static GlfwEventHook _current;

    readonly List<InputEvent> _events = new();
    readonly List<char> _typed = new();
    IntPtr _window;
    delegate* unmanaged<IntPtr, int, int, int, int, void> _nextKey;
    delegate* unmanaged<IntPtr, int, int, int, void> _nextButton;
    delegate* unmanaged<IntPtr, uint, void> _nextChar;
    Func<Vector2> _pointer;

    /// <summary>The GLFW window the hook is installed on, for synthetic events in tests.</summary>
    internal IntPtr Window => _window;

    /// <summary>Puts the hook in front of raylib's callbacks of the current GLFW window; pointer gives the pointer at a click.</summary>
    public static GlfwEventHook Install(Func<Vector2> pointer)
    {
        var current = NativeSymbols.Find("glfwGetCurrentContext");
        var setKey = NativeSymbols.Find("glfwSetKeyCallback");
        var setButton = NativeSymbols.Find("glfwSetMouseButtonCallback");
        var setChar = NativeSymbols.Find("glfwSetCharCallback");
        if (current == IntPtr.Zero || setKey == IntPtr.Zero || setButton == IntPtr.Zero || setChar == IntPtr.Zero) return null;
        IntPtr window = ((delegate* unmanaged<IntPtr>)current)();
        if (window == IntPtr.Zero) return null;
        var hook = new GlfwEventHook { _window = window, _pointer = pointer };
        _current = hook;
        hook._nextKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setKey)(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
        hook._nextButton = (delegate* unmanaged<IntPtr, int, int, int, void>)
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setButton)(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
        hook._nextChar = (delegate* unmanaged<IntPtr, uint, void>)
            ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setChar)(window, (IntPtr)(delegate* unmanaged<IntPtr, uint, void>)&OnChar);
        return hook;
    }

    /// <summary>Hands the events since the last call to the frame, in order.</summary>
    public void Drain(RawInput into)
    {
        into.events.AddRange(_events);
        into.typed.AddRange(_typed);
        _events.Clear();
        _typed.Clear();
    }

    public void Detach()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    internal void Key(int key, int action)
    {
        if (action == Release || action == Press)
        {
            var k = key >= 0 && key < FromGlfw.Length ? FromGlfw[key] : KeyCode.None;
            if (k != KeyCode.None) _events.Add(new InputEvent(k, action == Press, _pointer()));
        }
        if (action is Press or Repeat)
        {
            if (key == BackspaceKey) _typed.Add('\b');
            else if (key is EnterKey or KeypadEnterKey) _typed.Add('\n');
        }
    }

    internal void Button(int button, int action)
    {
        if (button < 0 || button > 2 || action is not (Press or Release)) return;
        _events.Add(new InputEvent(KeyCode.Mouse0 + button, action == Press, _pointer()));
    }

    internal void Char(uint cp)
    {
        if (cp < 0x10000) { _typed.Add((char)cp); return; }
        if (cp > 0x10FFFF) return;
        cp -= 0x10000;
        _typed.Add((char)(0xD800 + (cp >> 10)));
        _typed.Add((char)(0xDC00 + (cp & 0x3FF)));
    }

    // A managed exception must not cross into GLFW: one broken event is dropped, raylib still gets it.
    [UnmanagedCallersOnly]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        var h = _current;
        if (h == null) return;
        try { h.Key(key, action); } catch (Exception) { }
        if (h._nextKey != null) h._nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        var h = _current;
        if (h == null) return;
        try { h.Button(button, action); } catch (Exception) { }
        if (h._nextButton != null) h._nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnChar(IntPtr window, uint codepoint)
    {
        var h = _current;
        if (h == null) return;
        try { h.Char(codepoint); } catch (Exception) { }
        if (h._nextChar != null) h._nextChar(window, codepoint);
    }

    // raylib's key numbers are GLFW's.
    static KeyCode[] BuildReverse()
    {
        var t = new KeyCode[400];
        for (int i = 1; i < KeyMap.Table.Length; i++)
        {
            int g = (int)KeyMap.Table[i];
            if (g > 0 && g < t.Length) t[g] = (KeyCode)i;
        }
        return t;
    }
}
