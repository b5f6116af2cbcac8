namespace Game;

/// <summary>
/// The one ad controller. Game code reaches it only through <see cref="instance"/> after testing that it
/// exists, and relies on nothing it returns. The boot scene does not hold one until the ad network client
/// is wired in, so for now every caller takes its no-controller path.
/// </summary>
public partial class AdController : MonoBehaviour
{
    public static AdController instance;

    public override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
