using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's keyboard, mouse and state for the engine's input pass. Typed text follows the usual engine rule:
/// Backspace adds '\b' and Return '\n' to the typed characters, with key repeat. Presses and releases come as the
/// window system's events, in order, where the GLFW event hook could be installed; otherwise they are sampled.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    static readonly KeyboardKey[] Keys = KeyMap.Table;
    readonly GlfwEventHook _hook;
    readonly bool _watched;

    internal RaylibInput(GlfwEventHook hook, bool watched) { _hook = hook; _watched = watched; }

    /// <summary>Presses and releases arrive as events, not as a state sampled once a frame.</summary>
    public bool EventDriven => _hook != null;

    /// <summary>The hook, so tests can deliver synthetic window-system events through it.</summary>
    internal GlfwEventHook Hook => _hook;

    public void Poll(RawInput into)
    {
        for (int i = 1; i < Keys.Length; i++)
        {
            var k = Keys[i];
            into.keys[i] = k != KeyboardKey.Null && RL.IsKeyDown(k);
        }
        var p = RL.GetMousePosition();
        into.pointer = new Vector2(p.X, p.Y);
        into.buttons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        into.buttons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        into.buttons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        into.wheel += RL.GetMouseWheelMove();
        into.eventDriven = _hook != null;
        if (_hook != null) _hook.Drain(into);
        else
        {
            if (Pressed(KeyboardKey.Backspace)) into.typed.Add('\b');
            if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) into.typed.Add('\n');
            for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed()) AddCodepoint(into, cp);
        }
        into.focused = RL.IsWindowFocused();
        into.closeRequested = RL.WindowShouldClose() || _watched && XWindowWatch.WindowGone;
        into.pointerInside = RL.IsCursorOnScreen();
    }

    internal void Detach() => _hook?.Detach();

    static bool Pressed(KeyboardKey k) => RL.IsKeyPressed(k) || RL.IsKeyPressedRepeat(k);

    static void AddCodepoint(RawInput into, int cp)
    {
        if (cp < 0x10000) { into.typed.Add((char)cp); return; }
        if (cp > 0x10FFFF) return;
        cp -= 0x10000;
        into.typed.Add((char)(0xD800 + (cp >> 10)));
        into.typed.Add((char)(0xDC00 + (cp & 0x3FF)));
    }
}
