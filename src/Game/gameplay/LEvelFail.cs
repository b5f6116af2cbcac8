namespace Game;

/// <summary>A hazard: every touch by the player starts the HUD's level-failed sequence.</summary>
public class LEvelFail : MonoBehaviour
{
    public GamePlayHud GP;

    // Level content is made from templates that cannot point at the scene's HUD; left empty, it is the scene's one.
    public override void Start()
    {
        if (GP == null) GP = FindObjectOfType<GamePlayHud>();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other == null) return;
        if (!other.CompareTag("Player") && !other.CompareTag("PlayerT") && !other.CompareTag("PlayerC")) return;
        if (GP == null) { Debug.LogError($"LEvelFail on '{name}' has no GamePlayHud to report to."); return; }
        GP.ShowFailedDialog();
    }
}
