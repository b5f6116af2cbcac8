using System.Globalization;
using Engine.UI;

namespace Game;

/// <summary>Shows how far a mode has been opened up ("LEVEL 4 / 10") each time its card appears.</summary>
public class ModeProgressLabel : MonoBehaviour
{
    public int mode = 1;
    public Text label;
    public int levelCount = 10;

    public override void OnEnable()
    {
        int v = PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(mode), 0);
        label.text = "LEVEL " + (v + 1).ToString(CultureInfo.InvariantCulture) + " / " + levelCount.ToString(CultureInfo.InvariantCulture);
    }
}
