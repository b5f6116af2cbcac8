using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's keyboard, mouse and state for the engine's input pass. Typed text follows the usual engine rule:
/// Backspace adds '\b' and Return '\n' to the typed characters, with key repeat.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    static readonly KeyboardKey[] Keys = KeyMap.Table;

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
        if (Pressed(KeyboardKey.Backspace)) into.typed.Add('\b');
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) into.typed.Add('\n');
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed()) AddCodepoint(into, cp);
        into.focused = RL.IsWindowFocused();
        into.closeRequested = RL.WindowShouldClose();
        into.pointerInside = RL.IsCursorOnScreen();
    }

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
