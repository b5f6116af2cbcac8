namespace Game;

/// <summary>Keeps a companion object (a label's backing pill) shown exactly while this object is.</summary>
public class ShowWith : MonoBehaviour
{
    public GameObject companion;

    public override void OnEnable() { if (companion != null) companion.SetActive(true); }
    public override void OnDisable() { if (companion != null) companion.SetActive(false); }
}
