using System.Collections;
using Engine.SceneManagement;

namespace Game;

/// <summary>The second menu's loader: waits, then loads the menu or the chosen level's gameplay scene.</summary>
public class LoadingSce : MonoBehaviour
{
    public float LoadingScreenTime = 3f;
    /// <summary>True: the next pass loads the menu; false: gameplay. Only a process start sets it back to true.</summary>
    public static bool menuOrGamePlay = true;

    public override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        yield return new WaitForSeconds(LoadingScreenTime);
        if (menuOrGamePlay) SceneManager.LoadScene("MainMenu");
        else if (PlayerPrefs.GetInt(ProgressKeys.Selected_level, 1) == 5) SceneManager.LoadScene("GamePlay 3- ShoppingMall");
        else SceneManager.LoadScene("GamePlay 3-New");
    }
}
