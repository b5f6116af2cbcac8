using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>
/// The window's input as GLFW delivers it: synthetic events fed in where the X event handling feeds them (GLFW's
/// own input entry points), a press and its release before the next frame, must each reach the engine once, in
/// order, and still reach raylib, which the hook stands in front of.
/// </summary>
[Collection("Window")]
public sealed unsafe class WindowInputEventsTests : IDisposable
{
    const int Press = 1, Release = 0;
    const int GlfwSpace = 32, GlfwEscape = 256, GlfwA = 65;
    readonly RaylibPlatform _window;
    readonly InputSystem _input;

    public WindowInputEventsTests(TestDisplay display)
    {
        if (TestDisplay.SkipReason != null) return;
        _window = RaylibPlatform.Open(640, 360, "input test", resizable: false);
        _input = new InputSystem(_window.Input);
    }

    public void Dispose() => _window?.Dispose();

    void Key(int key, int action)
    {
        var f = (delegate* unmanaged<IntPtr, int, int, int, int, void>)NativeSymbols.Find("_glfwInputKey");
        f(_window.Input.Hook.Window, key, 0, action, 0);
    }

    void Button(int button, int action)
    {
        var f = (delegate* unmanaged<IntPtr, int, int, int, void>)NativeSymbols.Find("_glfwInputMouseClick");
        f(_window.Input.Hook.Window, button, action, 0);
    }

    string Frame()
    {
        _input.Poll(1 / 60f);
        var seen = new List<string>();
        foreach (var k in new[] { KeyCode.A, KeyCode.Space, KeyCode.Escape, KeyCode.Mouse0, KeyCode.Mouse1 })
        {
            if (_input.GetKeyDown(k)) seen.Add(k + "+");
            if (_input.GetKeyUp(k)) seen.Add(k + "-");
        }
        return string.Join(" ", seen);
    }

    [WindowFact]
    public void The_hook_is_in_front_of_raylib_and_passes_every_event_on()
    {
        Assert.True(_window.Input.EventDriven, "the GLFW callbacks inside libraylib could not be reached");
        Key(GlfwSpace, Press);
        Assert.True(RL.IsKeyDown(Raylib_cs.KeyboardKey.Space));
        Key(GlfwSpace, Release);
        Button(0, Press);
        Assert.True(RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        Button(0, Release);
        Assert.False(RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
    }

    [WindowFact]
    public void A_press_and_release_before_the_next_frame_each_count_once_in_order()
    {
        Frame();
        Button(0, Press); Button(0, Release);
        Key(GlfwEscape, Press); Key(GlfwEscape, Release);
        Key(GlfwSpace, Press); Key(GlfwSpace, Release); Key(GlfwSpace, Press); Key(GlfwSpace, Release);
        Button(1, Press); Button(1, Release);
        // One change per key and one mouse button event a frame; what would change a key twice waits for the next frame.
        var frames = Enumerable.Range(0, 7).Select(_ => Frame()).ToList();
        Assert.Equal(["Mouse0+", "Escape+ Mouse0-", "Space+ Escape-", "Space-", "Space+", "Space- Mouse1+", "Mouse1-"], frames);
        Assert.Equal("", Frame());
    }

    [WindowFact]
    public void Typed_text_keeps_its_order_with_backspace()
    {
        var charIn = (delegate* unmanaged<IntPtr, uint, int, int, void>)NativeSymbols.Find("_glfwInputChar");
        Assert.True(charIn != null);
        Frame();
        charIn(_window.Input.Hook.Window, 'h', 0, 1);
        Key(259, Press); Key(259, Release);
        charIn(_window.Input.Hook.Window, 'i', 0, 1);
        charIn(_window.Input.Hook.Window, 0x1F600, 0, 1);
        Frame();
        Assert.Equal("h\bi\U0001F600", new string(_input.Typed.ToArray()));
        Key(GlfwA, Press); Key(GlfwA, Release);
        Assert.Equal("A+", Frame());
    }
}
