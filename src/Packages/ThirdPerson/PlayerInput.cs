namespace ThirdPerson;

/// <summary>
/// The player's commands for this frame. Movement comes from the named axes "Horizontal" and "Vertical"
/// (W A S D, the arrows, the on-screen stick); the actions from keys and from the on-screen buttons named
/// after them. A button counts as pressed on the frame it goes from up to down, whichever source holds it.
/// </summary>
internal static class PlayerInput
{
    public static float Horizontal => Input.GetAxis("Horizontal");
    public static float Vertical => Input.GetAxis("Vertical");
    public static bool Run => Held(ThirdPersonInput.RunIndex);
    public static bool Jump => Down(ThirdPersonInput.JumpIndex);
    public static bool Punch => Down(ThirdPersonInput.PunchIndex);
    public static bool Kick => Down(ThirdPersonInput.KickIndex);
    public static bool Transform => Down(ThirdPersonInput.TransformIndex);
    public static bool Brake => Held(ThirdPersonInput.BrakeIndex);

    static bool Held(int i) { ThirdPersonInput.Sample(); return ThirdPersonInput.held[i]; }
    static bool Down(int i) { ThirdPersonInput.Sample(); return ThirdPersonInput.held[i] && !ThirdPersonInput.was[i]; }
}

/// <summary>
/// Where the player's action buttons come from. Each is held by its keys, by the engine's named button of
/// the same name (what the automation driver's <c>axis Punch 1</c> holds), or by the on-screen control the
/// gameplay scene hands in through <see cref="onScreenButtons"/> (for example the touch controls' GetButton).
/// </summary>
public static class ThirdPersonInput
{
    public const string Jump = "Jump", Punch = "Punch", Kick = "Kick", Run = "Run", Transform = "Transform", Brake = "Brake";

    /// <summary>The button names in the order of the indices below.</summary>
    public static readonly string[] ButtonNames = { Jump, Punch, Kick, Run, Transform, Brake };
    internal const int JumpIndex = 0, PunchIndex = 1, KickIndex = 2, RunIndex = 3, TransformIndex = 4, BrakeIndex = 5;

    static readonly KeyCode[][] Keys =
    {
        new[] { KeyCode.Space },
        new[] { KeyCode.J },
        new[] { KeyCode.K },
        new[] { KeyCode.LeftShift, KeyCode.RightShift },
        new[] { KeyCode.T },
        new[] { KeyCode.Space },
    };

    internal static readonly bool[] held = new bool[6];
    internal static readonly bool[] was = new bool[6];
    static int _sampledFrame = -1;
    static EngineRuntime _owner;
    static Func<string, bool> _onScreen;

    /// <summary>
    /// Whether the on-screen button of a name is held now; null when the scene shows none. Belongs to the
    /// runtime that was current when it was set, so a new game or test starts without it.
    /// </summary>
    public static Func<string, bool> onScreenButtons
    {
        get { Own(); return _onScreen; }
        set { Own(); _onScreen = value; }
    }

    /// <summary>Whether the button is held this frame.</summary>
    public static bool GetButton(string name)
    {
        int i = Array.IndexOf(ButtonNames, name);
        if (i < 0) throw new ArgumentException($"'{name}' is not one of the player's buttons ({string.Join(", ", ButtonNames)}).", nameof(name));
        Sample();
        return held[i];
    }

    /// <summary>Whether the button went down this frame.</summary>
    public static bool GetButtonDown(string name)
    {
        int i = Array.IndexOf(ButtonNames, name);
        if (i < 0) throw new ArgumentException($"'{name}' is not one of the player's buttons ({string.Join(", ", ButtonNames)}).", nameof(name));
        Sample();
        return held[i] && !was[i];
    }

    static void Own()
    {
        if (ReferenceEquals(_owner, EngineRuntime.Current)) return;
        _owner = EngineRuntime.Current;
        _onScreen = null;
        _sampledFrame = -1;
        Array.Clear(held);
        Array.Clear(was);
    }

    /// <summary>Reads every button once per frame, remembering the last frame's state for the presses.</summary>
    internal static void Sample()
    {
        Own();
        int frame = Time.frameCount;
        if (frame == _sampledFrame) return;
        _sampledFrame = frame;
        var onScreen = _onScreen;
        for (int i = 0; i < held.Length; i++)
        {
            was[i] = held[i];
            bool h = false;
            var keys = Keys[i];
            for (int k = 0; k < keys.Length && !h; k++) h = Input.GetKey(keys[k]);
            string name = ButtonNames[i];
            if (!h) h = Input.GetButton(name);
            if (!h && onScreen != null)
            {
                try { h = onScreen(name); }
                catch (Exception e)
                {
                    // A broken on-screen control must not take the keyboard down with it.
                    Debug.LogError($"The on-screen button '{name}' failed and is ignored from now on: {e.Message}");
                    _onScreen = onScreen = null;
                }
            }
            held[i] = h;
        }
    }
}
