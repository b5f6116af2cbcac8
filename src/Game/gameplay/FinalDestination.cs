namespace Game;

/// <summary>A path marker: when the player reaches it, it reveals the next marker and goes away.</summary>
public class FinalDestination : MonoBehaviour
{
    public GameObject NextPath;

    public override void Start()
    {
        if (NextPath != null) NextPath.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        if (NextPath != null) NextPath.SetActive(true);
        if (soundManager.instance != null) soundManager.instance.playEffectSound(ClipLibrary.MarkerReached);
        gameObject.SetActive(false);
    }
}
