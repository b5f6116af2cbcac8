using System.Collections;
using Engine.SceneManagement;

namespace Game;

/// <summary>The second menu's loader: waits, then loads the menu or the chosen level's gameplay scene.</summary>
public class LoadingSce : MonoBehaviour
{
    public float LoadingScreenTime = 3f;
    /// <summary>The menu this route returns to when the scene-change record names the main menu.</summary>
    public string menuScene = "MainMenu";
    /// <summary>True: the next pass follows the scene-change record (home, restart, next level); false: the level chosen in the menu.</summary>
    public static bool menuOrGamePlay = true;

    public override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        yield return new WaitForSeconds(LoadingScreenTime);
        if (menuOrGamePlay)
        {
            string target = currentSceneChangeDetails.sceneName;
            SceneManager.LoadScene(string.IsNullOrEmpty(target) || target == "MainMenu" ? menuScene : target);
            yield break;
        }
        // The menu's choice is used once; a later pass (home from gameplay) goes where the record says.
        menuOrGamePlay = true;
        if (PlayerPrefs.GetInt(ProgressKeys.Selected_level, 1) == 5) SceneManager.LoadScene("GamePlay 3- ShoppingMall");
        else SceneManager.LoadScene("GamePlay 3-New");
    }
}
