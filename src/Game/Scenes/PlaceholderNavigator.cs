using Engine.SceneManagement;
using Engine.UI;

namespace Game;

/// <summary>
/// Leaves a plain scene along the same route the real screens take (through the loading scene), and keeps its
/// coin label current. Used by the scenes whose own screens are still to come.
/// </summary>
public class PlaceholderNavigator : MonoBehaviour
{
    public Text coinText;
    int _shown = int.MinValue;

    public override void Update()
    {
        int coins = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
        if (coinText != null && coins != _shown) { _shown = coins; coinText.text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture); }
    }

    /// <summary>Main menu to gameplay, as a level button does.</summary>
    public void StartLevel()
    {
        currentSceneChangeDetails.ShowAd = true;
        currentSceneChangeDetails.sceneName = "GamePlay 3-New";
        SceneManager.LoadScene("Loading");
    }

    /// <summary>Gameplay to the main menu, as the HUD's home button does.</summary>
    public void GoHome()
    {
        Time.timeScale = 1f;
        currentSceneChangeDetails.sceneName = "MainMenu";
        currentSceneChangeDetails.ShowAd = true;
        currentSceneChangeDetails.GotoModesFromGameplay = false;
        SceneManager.LoadScene("Loading");
    }

    /// <summary>Second menu to gameplay through its own loader, as its level buttons do.</summary>
    public void PlayLevel(int levelNumber)
    {
        PlayerPrefs.SetInt(ProgressKeys.Selected_level, levelNumber);
        LoadingSce.menuOrGamePlay = false;
        SceneManager.LoadScene("Loading");
    }
}
