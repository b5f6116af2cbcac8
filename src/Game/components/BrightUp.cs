using Engine.UI;

namespace Game;

/// <summary>
/// A black cover that fades out over 102 frames after each activation, then removes itself (or only hides
/// its image). The step is per frame, so the fade takes as many frames on any machine.
/// </summary>
public class BrightUp : MonoBehaviour
{
    public bool isDestroyed = true;
    public Image image;
    public float currentTrans = 255f;

    public override void OnEnable()
    {
        image = GetComponent<Image>();
        currentTrans = 255f;
        if (image == null) Debug.LogError($"BrightUp on '{name}' needs an Image on the same object.");
        else image.enabled = true;
    }

    public override void LateUpdate()
    {
        if (image == null) return;
        if (currentTrans > 0f)
        {
            image.color = new Color(0f, 0f, 0f, currentTrans / 255f);
            currentTrans -= 2.5f;
        }
        else if (isDestroyed) Destroy(gameObject);
        else image.enabled = false;
    }
}
