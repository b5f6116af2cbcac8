namespace Game;

/// <summary>
/// The other half of <see cref="ShowWith"/>: the companion hides itself whenever it finds its leader hidden. A
/// leader hidden while its panel is closed gets no hook to tell the companion, so the companion checks on its own.
/// </summary>
public class ShownWhile : MonoBehaviour
{
    public GameObject leader;

    public override void OnEnable() => Check();
    public override void LateUpdate() => Check();

    void Check()
    {
        if (leader != null && !leader.activeSelf) gameObject.SetActive(false);
    }
}
