namespace Game;

/// <summary>Shows the model of the stored selected character, or a fixed model when clothes are overridden.</summary>
public class PlayerSelector : MonoBehaviour
{
    public GameObject[] characters;
    public bool OverrideClothes;
    public GameObject clothtoActivate;

    int _shown = -1;

    public override void Awake() => Show(StoredProgress.SelectedPlayer(characters.Length));

    public override void OnEnable()
    {
        if (!OverrideClothes) return;
        for (int i = 0; i < characters.Length; i++) characters[i].SetActive(false);
        clothtoActivate.SetActive(true);
    }

    /// <summary>Follows a selection made while the scene runs (a robot bought or selected in the menu).</summary>
    public override void Update()
    {
        if (OverrideClothes) return;
        int stored = StoredProgress.SelectedPlayer(characters.Length);
        if (stored != _shown) Show(stored);
    }

    void Show(int index)
    {
        for (int i = 0; i < characters.Length; i++) characters[i].SetActive(false);
        characters[index].SetActive(true);
        _shown = index;
    }
}
