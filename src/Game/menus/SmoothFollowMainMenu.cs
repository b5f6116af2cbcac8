/*
 * Moves a camera between targets: Update advances the target index on a timer, and LateUpdate then
 * eases the camera towards that target, after the frame's updates.
 */
namespace Game;

/// <summary>The menu camera: follows each target in turn from behind and above, moving on every few seconds.</summary>
public class SmoothFollowMainMenu : MonoBehaviour
{
    public Transform[] target;
    public float distance = 20f;
    public float height = 12f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float targetSwitchTime = 5f;
    public int targetIndex;
    public float switchTime;
    public Transform extraTarget;

    public override void Update()
    {
        switchTime += Time.deltaTime;
        if (switchTime >= targetSwitchTime)
        {
            switchTime = 0f;
            // Wraps to the first slot after the last, so target must not be empty.
            targetIndex = (targetIndex + 1) % target.Length;
        }
    }

    public override void LateUpdate()
    {
        var t = target[targetIndex];
        // An empty slot leaves the camera still until the timer moves on.
        if (t == null) return;
        float wantedYaw = t.eulerAngles.y;
        float wantedHeight = t.position.y + height;
        // LerpAngle takes the short way round: from 350 to 10 degrees it turns through 0.
        float yaw = Mathf.LerpAngle(transform.eulerAngles.y, wantedYaw, rotationDamping * Time.deltaTime);
        float y = Mathf.Lerp(transform.position.y, wantedHeight, heightDamping * Time.deltaTime);
        Vector3 pos = t.position - Quaternion.Euler(0f, yaw, 0f) * Vector3.forward * distance;
        pos.y = y;
        transform.position = pos;
        transform.LookAt(t);
    }

    /// <summary>Puts the extra target in the first slot.</summary>
    public void switchTarget() => target[0] = extraTarget;
}
