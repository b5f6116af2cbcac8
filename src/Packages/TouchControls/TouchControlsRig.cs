namespace TouchControls;

/// <summary>
/// The on-screen controls in the mobile layout: a stick at the bottom left, a look pad over the right half and
/// a cluster of action buttons at the bottom right. They sit on a canvas below the game's own UI, so a menu or
/// HUD button above them always takes the click first.
/// </summary>
public class TouchControlsRig : MonoBehaviour
{
    public VirtualJoystick joystick;
    public TouchLookArea lookArea;
    public List<TouchButton> buttons = new();

    public const int SortingOrder = -100;

    /// <summary>Jump, punch, kick, run and enter-car, each with a key for the keyboard.</summary>
    public static readonly TouchButtonSpec[] DefaultButtons =
    {
        new("Jump", IconKind.Jump, KeyCode.Space),
        new("Punch", IconKind.Punch, KeyCode.J),
        new("Kick", IconKind.Kick, KeyCode.K),
        new("Run", IconKind.Run, KeyCode.LeftShift),
        new("EnterCar", IconKind.Car, KeyCode.E),
    };

    /// <summary>Builds the controls on their own canvas. With no buttons given, the default five.</summary>
    public static TouchControlsRig Create(string name = "TouchControls", params TouchButtonSpec[] buttonSpecs)
    {
        if (buttonSpecs == null || buttonSpecs.Length == 0) buttonSpecs = DefaultButtons;
        var canvas = UiFactory.Canvas(name, SortingOrder);
        var rig = canvas.gameObject.AddComponent<TouchControlsRig>();

        var look = UiFactory.Element(canvas, "LookArea");
        look.anchorMin = new Vector2(0.5f, 0f);
        look.anchorMax = Vector2.one;
        look.sizeDelta = Vector2.zero;
        rig.lookArea = look.gameObject.AddComponent<TouchLookArea>();

        var stick = UiFactory.Element(canvas, "Joystick").Place(UiAnchor.BottomLeft, new Vector2(330f, 330f), new Vector2(36f, 24f));
        rig.joystick = stick.gameObject.AddComponent<VirtualJoystick>();

        // The first button is the big one in the corner; the rest wrap round it on an arc.
        var cluster = UiFactory.Element(canvas, "Buttons").Place(UiAnchor.BottomRight, new Vector2(460f, 460f), new Vector2(-20f, 16f));
        for (int i = 0; i < buttonSpecs.Length; i++)
        {
            var spec = buttonSpecs[i];
            if (string.IsNullOrEmpty(spec.name)) throw new ArgumentException($"Touch button {i} has no name.");
            float size = i == 0 ? 150f : 108f;
            Vector2 offset = new(-95f, 95f);
            if (i > 0)
            {
                // Up to four on an inner arc from the left round to straight up, the rest on an outer one.
                int inner = Math.Min(4, buttonSpecs.Length - 1);
                int k = i - 1;
                bool outer = k >= 4;
                int count = outer ? buttonSpecs.Length - 5 : inner;
                int idx = outer ? k - 4 : k;
                float step = count > 1 ? 90f / (count - 1) : 0f;
                float ang = (count == 1 ? 135f : 180f - idx * step) * MathF.PI / 180f;
                float dist = outer ? 350f : count >= 4 ? 232f : 205f;
                offset += new Vector2(MathF.Cos(ang) * dist, MathF.Sin(ang) * dist);
            }
            var rt = UiFactory.Element(cluster, spec.name).Place(UiAnchor.BottomRight, new Vector2(size, size), offset, new Vector2(0.5f, 0.5f));
            var b = rt.gameObject.AddComponent<TouchButton>();
            b.buttonName = spec.name;
            b.icon = spec.icon;
            b.key = spec.key;
            rig.buttons.Add(b);
        }
        return rig;
    }

    /// <summary>Shows or hides the whole set (hidden controls feed nothing).</summary>
    public void SetVisible(bool visible) => gameObject.SetActive(visible);
}
