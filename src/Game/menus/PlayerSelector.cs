namespace Game;

/// <summary>Shows the model of the stored selected character, or a fixed model when clothes are overridden.</summary>
public class PlayerSelector : MonoBehaviour
{
    public GameObject[] characters;
    public bool OverrideClothes;
    public GameObject clothtoActivate;

    public override void Awake()
    {
        for (int i = 0; i < characters.Length; i++) characters[i].SetActive(false);
        characters[PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0)].SetActive(true);
    }

    public override void OnEnable()
    {
        if (!OverrideClothes) return;
        for (int i = 0; i < characters.Length; i++) characters[i].SetActive(false);
        clothtoActivate.SetActive(true);
    }
}
