using System.Collections;

namespace Game;

/// <summary>Removes its object a while after each activation: destroyed, or only switched off.</summary>
public class DisableMe : MonoBehaviour
{
    public bool destroy = true;
    public float time = 2f;

    public override void OnEnable() => StartCoroutine(Timer());

    IEnumerator Timer()
    {
        yield return new WaitForSeconds(time);
        if (destroy) Destroy(gameObject);
        else gameObject.SetActive(false);
    }
}
