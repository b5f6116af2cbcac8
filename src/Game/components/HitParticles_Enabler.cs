using System.Collections;

namespace Game;

/// <summary>Hit sparks that clean themselves up two seconds after they appear.</summary>
public class HitParticles_Enabler : MonoBehaviour
{
    public override void Start() => StartCoroutine(RemoveLater());

    IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(2f);
        Destroy(gameObject);
    }
}
