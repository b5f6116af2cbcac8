using Engine.UI;

namespace Game;

/// <summary>Names the model the menu shows (the first active one of a list), and says whether it is owned.</summary>
public class RobotNamePlate : MonoBehaviour
{
    public GameObject[] models;
    public string[] names;
    public Text nameText;
    /// <summary>Optional: "OWNED" or "LOCKED" under the name.</summary>
    public Text stateText;

    int _shown = -1;
    int _owned = -1;

    /// <summary>Filled at once, so the panel never opens on an empty plate.</summary>
    public override void OnEnable()
    {
        _shown = -1;
        _owned = -1;
        Refresh();
    }

    public override void Update() => Refresh();

    void Refresh()
    {
        int shown = -1;
        for (int i = 0; i < models.Length; i++) if (models[i].activeSelf) { shown = i; break; }
        if (shown < 0) return;
        if (shown != _shown)
        {
            _shown = shown;
            nameText.text = names[shown];
        }
        if (stateText == null) return;
        int owned = shown == 0 || PlayerPrefs.GetInt(ProgressKeys.Character(shown), 0) == 1 ? 1 : 0;
        if (owned == _owned) return;
        _owned = owned;
        stateText.text = owned == 1 ? "OWNED" : "LOCKED";
        stateText.color = owned == 1 ? Color.Hex("#7CF29A") : Color.Hex("#FFB0B8");
    }
}
