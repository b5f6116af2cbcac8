namespace Game;

/// <summary>A button or event target that switches its own object off.</summary>
public class HideObject : MonoBehaviour
{
    public void Hide() => gameObject.SetActive(false);
}
