using Engine.UI;
using TouchControls;

namespace Engine.Tests;

/// <summary>
/// Presses and releases a window delivers as events, however close together: each must show as one frame down and
/// one frame up, in the order they happened, for the keys, the mouse and the on-screen controls.
/// </summary>
public class InputEventQueueTests : UiFixture
{
    /// <summary>A window backend: events since the last frame, and the device state they leave behind.</summary>
    sealed class EventWindow : IInputBackend
    {
        readonly List<InputEvent> _pending = new();
        readonly bool[] _keys = new bool[(int)KeyCode.Count];
        public Vector2 pointer = new(5, 5);

        public void Deliver(KeyCode k, bool down, Vector2? at = null)
        {
            if (at is { } p) pointer = p;
            _pending.Add(new InputEvent(k, down, pointer));
            _keys[(int)k] = down;
        }

        /// <summary>The state changes without an event ever coming (a grab elsewhere).</summary>
        public void SetSilently(KeyCode k, bool down) => _keys[(int)k] = down;

        public void Poll(RawInput into)
        {
            into.eventDriven = true;
            into.events.AddRange(_pending);
            _pending.Clear();
            for (int i = 0; i < (int)KeyCode.Mouse0; i++) into.keys[i] = _keys[i];
            for (int b = 0; b < 3; b++) into.buttons[b] = _keys[(int)KeyCode.Mouse0 + b];
            into.pointer = pointer;
        }
    }

    readonly EventWindow _window = new();

    public InputEventQueueTests() => Rt.Input.SetBackend(_window);

    /// <summary>What each frame showed of those keys (in the order given) as "A+" (went down) and "A-" (went up), frames joined by " | ".</summary>
    string Frames(int count, params KeyCode[] keys)
    {
        var frames = new List<string>();
        for (int f = 0; f < count; f++)
        {
            Tick();
            var seen = new List<string>();
            foreach (var k in keys)
            {
                if (In.GetKeyDown(k)) seen.Add(k + "+");
                if (In.GetKeyUp(k)) seen.Add(k + "-");
            }
            frames.Add(string.Join(" ", seen));
        }
        return string.Join(" | ", frames).Trim();
    }

    // Events delivered between two frames, and what the next frames show.
    [Theory]
    [InlineData("Space+ Space-", "Space+ | Space- |")]
    [InlineData("Space+ Space- Space+ Space-", "Space+ | Space- | Space+ | Space- |")]
    [InlineData("A+ A- B+ B-", "A+ | A- B+ | B- |")]
    [InlineData("A+ B+ B- A-", "A+ B+ | A- B- |")]
    [InlineData("Escape+ Escape- Return+", "Escape+ | Escape- Return+ |")]
    [InlineData("Mouse0+ Mouse0-", "Mouse0+ | Mouse0- |")]
    [InlineData("Mouse0+ Mouse0- Mouse0+ Mouse0-", "Mouse0+ | Mouse0- | Mouse0+ | Mouse0- |")]
    public void Every_press_and_release_between_two_frames_shows_once_in_order(string delivered, string expected)
    {
        Scene(() => { });
        foreach (var e in delivered.Split(' '))
            _window.Deliver(Enum.Parse<KeyCode>(e[..^1]), e[^1] == '+');
        Assert.Equal(expected, Frames(expected.Split('|').Length, KeyCode.A, KeyCode.B, KeyCode.Space, KeyCode.Escape, KeyCode.Return, KeyCode.Mouse0));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_the_button_under_it_once()
    {
        int clicks = 0;
        Button b = null;
        Scene(() => b = UiFactory.Button(UiFactory.Canvas("c"), "play()", "Play", () => clicks++));
        Tick();
        var at = Center(b);
        _window.Deliver(KeyCode.Mouse0, true, at);
        _window.Deliver(KeyCode.Mouse0, false, at);
        // The pointer has moved away by the next frame: the click still lands where it was made.
        _window.pointer = new Vector2(3, 3);
        Tick(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_on_an_on_screen_button_shorter_than_a_frame_is_one_press_and_one_release()
    {
        var log = new List<string>();
        Scene(() => TouchControlsRig.Create());
        Tick();
        var at = Center(TouchInput.Find("Jump"));
        _window.Deliver(KeyCode.Mouse0, true, at);
        _window.Deliver(KeyCode.Mouse0, false, at);
        for (int f = 0; f < 4; f++)
        {
            Tick();
            if (TouchInput.GetButtonDown("Jump")) log.Add("down");
            if (TouchInput.GetButtonUp("Jump")) log.Add("up");
        }
        Assert.Equal(["down", "up"], log);
    }

    [Fact]
    public void With_no_events_left_the_device_state_wins_so_a_missed_release_cannot_hold_a_key_for_ever()
    {
        Scene(() => { });
        _window.Deliver(KeyCode.W, true);
        Tick();
        Assert.True(In.GetKey(KeyCode.W));
        _window.SetSilently(KeyCode.W, false);
        Tick();
        Assert.False(In.GetKey(KeyCode.W));
        Assert.True(In.GetKeyUp(KeyCode.W));
    }

    [Fact]
    public void A_flood_of_events_is_cut_to_the_newest_and_still_ends_in_the_device_state()
    {
        Scene(() => { });
        for (int i = 0; i < 5000; i++) { _window.Deliver(KeyCode.Space, true); _window.Deliver(KeyCode.Space, false); }
        Tick(600);
        Assert.False(In.GetKey(KeyCode.Space));
        Tick();
        Assert.False(In.GetKeyUp(KeyCode.Space) || In.GetKeyDown(KeyCode.Space));
    }
}
