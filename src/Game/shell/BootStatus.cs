using Engine.UI;

namespace Game;

/// <summary>The boot screen's status line: a few dots that move while the ad layer checks the connection.</summary>
public class BootStatus : MonoBehaviour
{
    public Text label;
    public string text = "Connecting";
    int _shown = -1;

    public override void Update()
    {
        int dots = (int)(Time.realtimeSinceStartup * 2.5f) % 4;
        if (dots == _shown || label == null) return;
        _shown = dots;
        label.text = dots switch { 0 => text, 1 => text + " .", 2 => text + " . .", _ => text + " . . ." };
    }
}
