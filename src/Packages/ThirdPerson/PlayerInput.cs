using TouchControls;

namespace ThirdPerson;

/// <summary>
/// The player's commands for this frame. Movement comes from the named axes "Horizontal" and "Vertical"
/// (W A S D, the arrows, the on-screen stick); the actions from keys and from the on-screen buttons named
/// after them. A button counts as pressed on the frame it goes down, whichever source holds it.
/// </summary>
internal static class PlayerInput
{
    public static float Horizontal => Input.GetAxis("Horizontal");
    public static float Vertical => Input.GetAxis("Vertical");
    public static bool Run => ThirdPersonInput.Held(ThirdPersonInput.RunIndex);
    public static bool Jump => ThirdPersonInput.Pressed(ThirdPersonInput.JumpIndex);
    public static bool Punch => ThirdPersonInput.Pressed(ThirdPersonInput.PunchIndex);
    public static bool Kick => ThirdPersonInput.Pressed(ThirdPersonInput.KickIndex);
    public static bool EnterCar => ThirdPersonInput.Pressed(ThirdPersonInput.EnterCarIndex);
    public static bool Brake => ThirdPersonInput.Held(ThirdPersonInput.BrakeIndex);
}

/// <summary>
/// Where the player's action buttons come from. Each is held by its keys, by the engine's named button of
/// the same name (what the automation driver's <c>axis Punch 1</c> holds) and by the on-screen button of
/// that name: the touch controls' unless the scene hands in another source through <see cref="onScreenButtons"/>.
/// A tap quicker than a frame still counts as a press.
/// </summary>
public static class ThirdPersonInput
{
    public const string Jump = "Jump", Punch = "Punch", Kick = "Kick", Run = "Run", EnterCar = "EnterCar", Brake = "Brake";

    /// <summary>The button names in the order of the indices below.</summary>
    public static readonly string[] ButtonNames = { Jump, Punch, Kick, Run, EnterCar, Brake };
    internal const int JumpIndex = 0, PunchIndex = 1, KickIndex = 2, RunIndex = 3, EnterCarIndex = 4, BrakeIndex = 5;

    static readonly KeyCode[][] Keys =
    {
        new[] { KeyCode.Space },
        new[] { KeyCode.J },
        new[] { KeyCode.K },
        new[] { KeyCode.LeftShift, KeyCode.RightShift },
        new[] { KeyCode.E, KeyCode.T },
        new[] { KeyCode.Space },
    };

    /// <summary>Other on-screen names that work a button too: in the car the jump button brakes.</summary>
    static readonly string[][] AlsoNamed =
    {
        Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>(),
        new[] { Jump },
    };

    static readonly bool[] _held = new bool[6];
    static readonly bool[] _pressed = new bool[6];
    static int _sampledFrame = -1;
    static EngineRuntime _owner;
    static Func<string, bool> _onScreen;

    /// <summary>
    /// Whether the on-screen button of a name is held now, in place of the touch controls; null to use them.
    /// Belongs to the runtime that was current when it was set, so a new game or test starts without it.
    /// </summary>
    public static Func<string, bool> onScreenButtons
    {
        get { Own(); return _onScreen; }
        set { Own(); _onScreen = value; }
    }

    /// <summary>Whether the button is held this frame.</summary>
    public static bool GetButton(string name) => Held(IndexOf(name));

    /// <summary>Whether the button went down this frame.</summary>
    public static bool GetButtonDown(string name) => Pressed(IndexOf(name));

    /// <summary>Takes this frame's look at the buttons, so a press made while nobody asks is not carried over.</summary>
    internal static void Refresh() => Sample();

    internal static bool Held(int i) { Sample(); return _held[i]; }
    internal static bool Pressed(int i) { Sample(); return _pressed[i]; }

    static int IndexOf(string name)
    {
        int i = Array.IndexOf(ButtonNames, name);
        if (i < 0) throw new ArgumentException($"'{name}' is not one of the player's buttons ({string.Join(", ", ButtonNames)}).", nameof(name));
        return i;
    }

    static void Own()
    {
        if (ReferenceEquals(_owner, EngineRuntime.Current)) return;
        _owner = EngineRuntime.Current;
        _onScreen = null;
        _sampledFrame = -1;
        Array.Clear(_held);
        Array.Clear(_pressed);
    }

    /// <summary>Reads every button once per frame; a press is a button down now that was up at the last look.</summary>
    static void Sample()
    {
        Own();
        int frame = Time.frameCount;
        if (frame == _sampledFrame) return;
        _sampledFrame = frame;
        for (int i = 0; i < _held.Length; i++)
        {
            bool was = _held[i];
            bool tapped = false;
            bool h = false;
            var keys = Keys[i];
            for (int k = 0; k < keys.Length && !h; k++) h = Input.GetKey(keys[k]);
            h |= Source(ButtonNames[i], ref tapped);
            var also = AlsoNamed[i];
            for (int k = 0; k < also.Length; k++) h |= Source(also[k], ref tapped);
            _held[i] = h;
            _pressed[i] = (h && !was) || tapped;
        }
    }

    static bool Source(string name, ref bool tapped)
    {
        if (Input.GetButton(name)) return true;
        var custom = _onScreen;
        if (custom == null)
        {
            tapped |= TouchInput.GetButtonDown(name);
            return TouchInput.GetButton(name);
        }
        try { return custom(name); }
        catch (Exception e)
        {
            // A broken on-screen control must not take the keyboard down with it.
            Debug.LogError($"The on-screen button '{name}' failed; the touch controls take over again: {e.Message}");
            _onScreen = null;
            return false;
        }
    }
}
