using System.Globalization;

namespace Game;

/// <summary>
/// Fills the gameplay scene with the stored mode's and level's content ("AnimeMode1/Level01" ...
/// "AnimeMode2/Level010"); the first four levels of mode 1 also get the shared house.
/// </summary>
public class LevelLoader : MonoBehaviour
{
    public GameObject HouseObj;
    public GameObject School01;

    public const string HousePath = "Assets/House";

    public override void Awake()
    {
        if (PlayerPrefs.GetInt(ProgressKeys.Mode, 1) == 1 && PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0) <= 3)
        {
            HouseObj = Spawn(HousePath);
            if (HouseObj != null) HouseObj.SetActive(true);
        }
        Spawn(ContentPath(PlayerPrefs.GetInt(ProgressKeys.Mode, 1), PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0)));
        Resources.UnloadUnusedAssets();
    }

    /// <summary>The level number follows "/Level0" in plain decimal, so index 9 gives "Level010".</summary>
    public static string ContentPath(int mode, int levelIndex) =>
        "AnimeMode" + mode.ToString(CultureInfo.InvariantCulture) + "/Level0" + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    // A missing template is reported and skipped, so a missing house never keeps the level itself from loading.
    static GameObject Spawn(string path)
    {
        var template = Resources.Load(path);
        if (template == null)
        {
            Debug.LogError($"LevelLoader: no template at '{path}'.");
            return null;
        }
        return Instantiate(template);
    }
}
