/*
 * Translates engine key codes to raylib's through an array built once, when the type is first
 * used, so a lookup is a plain index by the engine key's number. Mouse buttons get no entry, and
 * the predicate lets a caller tell them apart before it looks a key up.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Which raylib key stands for each engine key. Mouse buttons are read separately.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Index with (int)KeyCode; a key that Build does not set holds the enum's zero value,
    /// KeyboardKey.Null, rather than throwing.
    /// </summary>
    public static readonly KeyboardKey[] Table = Build();

    public static bool IsMouse(KeyCode k) => k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;

    static KeyboardKey[] Build()
    {
        // KeyCode.Count sets the length, so each key mapped below must have a value under it, or
        // building throws and the type cannot be used.
        var t = new KeyboardKey[(int)KeyCode.Count];
        void Set(KeyCode k, KeyboardKey r) => t[(int)k] = r;
        Set(KeyCode.Backspace, KeyboardKey.Backspace);
        Set(KeyCode.Tab, KeyboardKey.Tab);
        Set(KeyCode.Return, KeyboardKey.Enter);
        Set(KeyCode.Escape, KeyboardKey.Escape);
        Set(KeyCode.Space, KeyboardKey.Space);
        Set(KeyCode.Delete, KeyboardKey.Delete);
        // Adding i relies on both enums numbering their digits in a row from zero: i = 3 pairs
        // Alpha3 with Three and Keypad3 with Kp3.
        for (int i = 0; i <= 9; i++)
        {
            Set(KeyCode.Alpha0 + i, KeyboardKey.Zero + i);
            Set(KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i);
        }
        // Letters need the same unbroken order in both enums; i = 25 reaches Z.
        for (int i = 0; i < 26; i++) Set(KeyCode.A + i, KeyboardKey.A + i);
        Set(KeyCode.UpArrow, KeyboardKey.Up);
        Set(KeyCode.DownArrow, KeyboardKey.Down);
        Set(KeyCode.RightArrow, KeyboardKey.Right);
        Set(KeyCode.LeftArrow, KeyboardKey.Left);
        Set(KeyCode.LeftShift, KeyboardKey.LeftShift);
        Set(KeyCode.RightShift, KeyboardKey.RightShift);
        Set(KeyCode.LeftControl, KeyboardKey.LeftControl);
        Set(KeyCode.RightControl, KeyboardKey.RightControl);
        Set(KeyCode.LeftAlt, KeyboardKey.LeftAlt);
        Set(KeyCode.RightAlt, KeyboardKey.RightAlt);
        Set(KeyCode.Home, KeyboardKey.Home);
        Set(KeyCode.End, KeyboardKey.End);
        Set(KeyCode.PageUp, KeyboardKey.PageUp);
        Set(KeyCode.PageDown, KeyboardKey.PageDown);
        Set(KeyCode.Insert, KeyboardKey.Insert);
        // Stops at F12 (i = 11).
        for (int i = 0; i < 12; i++) Set(KeyCode.F1 + i, KeyboardKey.F1 + i);
        Set(KeyCode.Minus, KeyboardKey.Minus);
        Set(KeyCode.Equals, KeyboardKey.Equal);
        Set(KeyCode.Comma, KeyboardKey.Comma);
        Set(KeyCode.Period, KeyboardKey.Period);
        Set(KeyCode.Slash, KeyboardKey.Slash);
        Set(KeyCode.Semicolon, KeyboardKey.Semicolon);
        Set(KeyCode.Quote, KeyboardKey.Apostrophe);
        Set(KeyCode.LeftBracket, KeyboardKey.LeftBracket);
        Set(KeyCode.RightBracket, KeyboardKey.RightBracket);
        Set(KeyCode.Backslash, KeyboardKey.Backslash);
        Set(KeyCode.BackQuote, KeyboardKey.Grave);
        Set(KeyCode.KeypadEnter, KeyboardKey.KpEnter);
        return t;
    }
}
