using System.Collections;

namespace Game;

/// <summary>Cut-scene trigger: a second after the woman ("lady") walks in, she fades into her fall.</summary>
public class CutSceneCollision : MonoBehaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("lady")) StartCoroutine(Fall(other.gameObject));
    }

    IEnumerator Fall(GameObject lady)
    {
        yield return new WaitForSeconds(1f);
        if (lady == null) yield break;
        var clips = lady.GetComponent<Animation>();
        if (clips == null) { Debug.LogError($"CutSceneCollision: '{lady.name}' has no Animation to play \"falling\"."); yield break; }
        clips.CrossFade("falling");
    }
}
