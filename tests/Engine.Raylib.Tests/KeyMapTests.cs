/*
 * Checks the table that turns engine key codes into raylib keys, indexed by the numeric KeyCode: a
 * sweep requires each keyboard entry to be filled and distinct, and spot checks pin the meaning,
 * which the sweep cannot see.
 */
using Raylib_cs;

namespace Engine.Raylib.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_keyboard_key_has_its_own_raylib_key()
    {
        var seen = new Dictionary<KeyboardKey, KeyCode>();
        // The loop walks the numbers after None up to, but not including, Count, so a new keyboard
        // key without a table entry fails here.
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (KeyMap.IsMouse(k)) continue;
            var rl = KeyMap.Table[(int)k];
            // Tested before the duplicate check, so two unmapped keys are not reported as sharing
            // Null.
            Assert.True(rl != KeyboardKey.Null, $"{k} has no raylib key");
            Assert.False(seen.TryGetValue(rl, out var other), $"{k} and {other} both map to {rl}");
            seen[rl] = k;
        }
    }

    /// <summary>
    /// Null is the table's mark for a code that has no keyboard key.
    /// </summary>
    [Fact]
    public void Mouse_buttons_and_none_are_not_keyboard_keys()
    {
        Assert.Equal(KeyboardKey.Null, KeyMap.Table[(int)KeyCode.None]);
        Assert.Equal(KeyboardKey.Null, KeyMap.Table[(int)KeyCode.Mouse0]);
        Assert.Equal(KeyboardKey.Null, KeyMap.Table[(int)KeyCode.Mouse2]);
    }

    [Theory]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.Keypad7, KeyboardKey.Kp7)]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.LeftArrow, KeyboardKey.Left)]
    [InlineData(KeyCode.Quote, KeyboardKey.Apostrophe)]
    [InlineData(KeyCode.BackQuote, KeyboardKey.Grave)]
    [InlineData(KeyCode.Equals, KeyboardKey.Equal)]
    [InlineData(KeyCode.KeypadEnter, KeyboardKey.KpEnter)]
    public void Keys_map_to_the_key_of_the_same_meaning(KeyCode engine, KeyboardKey raylib)
        => Assert.Equal(raylib, KeyMap.Table[(int)engine]);
}
