using System.Collections;
using Engine.SceneManagement;
using Engine.Video;

namespace Game;

/// <summary>The splash scene: plays the intro movie, then loads the second menu.</summary>
public class GameSplash : MonoBehaviour
{
    public string videoName;

    public override void Start()
    {
        if (!string.IsNullOrEmpty(videoName))
            Handheld.PlayFullScreenMovie(videoName, Color.black, FullScreenMovieControlMode.CancelOnInput);
        StartCoroutine(LoadMenu());
    }

    IEnumerator LoadMenu()
    {
        yield return new WaitForSeconds(0.01f);
        SceneManager.LoadScene("Main_Menu");
    }
}
