using Engine.SceneManagement;

namespace Game;

/// <summary>The boot scene's last step: once the persistent objects exist, go on to the next scene in the build.</summary>
public class BootLoader : MonoBehaviour
{
    public override void Start()
    {
        int next = SceneManager.GetActiveScene().buildIndex + 1;
        if (next < SceneManager.sceneCountInBuildSettings) SceneManager.LoadScene(next);
    }
}
