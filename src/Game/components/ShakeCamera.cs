using System.Collections;

namespace Game;

/// <summary>
/// Shakes its object around the pose it had when the shake was asked for, with a strength that falls by a
/// fixed step each frame. The last shaken pose stays.
/// </summary>
public class ShakeCamera : MonoBehaviour
{
    public bool shakePosition;
    public bool shakeRotation;
    public float shakeIntensity = 0.5f;
    public float shakeDecay = 0.02f;
    public Vector3 OriginalPos;
    public Quaternion OriginalRot;
    public bool isShakeRunning;

    public void DoShake()
    {
        OriginalPos = transform.position;
        OriginalRot = transform.rotation;
        StartCoroutine(ProcessShake());
    }

    IEnumerator ProcessShake()
    {
        if (isShakeRunning) yield break;
        isShakeRunning = true;
        float s = shakeIntensity;
        while (s > 0f)
        {
            if (shakePosition) transform.position = OriginalPos + Random.insideUnitSphere * s;
            if (shakeRotation)
            {
                transform.rotation = new Quaternion(
                    OriginalRot.x + Random.Range(-s, s) * 0.2f,
                    OriginalRot.y + Random.Range(-s, s) * 0.2f,
                    OriginalRot.z + Random.Range(-s, s) * 0.2f,
                    OriginalRot.w + Random.Range(-s, s) * 0.2f);
            }
            s -= shakeDecay;
            yield return null;
        }
        isShakeRunning = false;
    }
}
