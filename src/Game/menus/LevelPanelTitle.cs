using System.Globalization;
using Engine.UI;

namespace Game;

/// <summary>Names the chosen mode over the level grid each time the level panel opens.</summary>
public class LevelPanelTitle : MonoBehaviour
{
    public Text label;
    public string[] modeNames;

    public override void OnEnable()
    {
        int mode = PlayerPrefs.GetInt(ProgressKeys.Mode, 1);
        string name = mode >= 1 && mode <= modeNames.Length ? modeNames[mode - 1] : "";
        label.text = "MODE " + mode.ToString(CultureInfo.InvariantCulture) + "  •  " + name;
    }
}
