using Engine.UI;

namespace Game;

/// <summary>
/// Names the model the menu shows (the first active one of a list), and says whether it is owned. With a state
/// label a robot not owned also looks locked: a padlock by the word and the model darkened to a silhouette.
/// </summary>
public class RobotNamePlate : MonoBehaviour
{
    public GameObject[] models;
    public string[] names;
    public Text nameText;
    /// <summary>Optional: "OWNED" or "LOCKED" under the name.</summary>
    public Text stateText;

    /// <summary>The tint a robot not owned is drawn in.</summary>
    public static readonly Color LockedTint = new(0.16f, 0.17f, 0.24f, 1f);

    int _shown = -1;
    int _owned = -1;
    readonly List<(MeshRenderer renderer, Color color)> _saved = new();

    /// <summary>Filled at once, so the panel never opens on an empty plate.</summary>
    public override void OnEnable()
    {
        _shown = -1;
        _owned = -1;
        Refresh();
    }

    public override void OnDisable() => Lighten();

    public override void Update() => Refresh();

    void Refresh()
    {
        int shown = -1;
        for (int i = 0; i < models.Length; i++) if (models[i].activeSelf) { shown = i; break; }
        if (shown < 0) return;
        bool changed = shown != _shown;
        if (changed)
        {
            _shown = shown;
            nameText.text = names[shown];
        }
        if (stateText == null) return;
        int owned = StoredProgress.Owns(shown) ? 1 : 0;
        if (owned == _owned && !changed) return;
        _owned = owned;
        stateText.text = owned == 1 ? "OWNED" : "LOCKED";
        stateText.color = owned == 1 ? Color.Hex("#7CF29A") : Color.Hex("#FFB0B8");
        stateText.icon = owned == 1 ? IconKind.Check : IconKind.Lock;
        stateText.iconColor = stateText.color;
        Lighten();
        if (owned == 0) Darken(models[shown]);
    }

    void Darken(GameObject model)
    {
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            _saved.Add((r, r.color));
            r.color = LockedTint;
        }
    }

    void Lighten()
    {
        foreach (var (r, c) in _saved) if (r != null) r.color = c;
        _saved.Clear();
    }
}
