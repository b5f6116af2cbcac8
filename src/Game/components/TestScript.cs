using Engine.SceneManagement;

namespace Game;

/// <summary>Developer button: reloads the test gameplay scene.</summary>
public class TestScript : MonoBehaviour
{
    public void Restart() => SceneManager.LoadScene("Gameplay Test");
}
