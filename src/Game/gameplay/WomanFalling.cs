using System.Collections;

namespace Game;

/// <summary>Cut-scene step: ten seconds in, the woman's clip player fades into her fall.</summary>
public class WomanFalling : MonoBehaviour
{
    public override void Start() => StartCoroutine(Fall());

    IEnumerator Fall()
    {
        yield return new WaitForSeconds(10f);
        var clips = GetComponent<Animation>();
        if (clips == null) { Debug.LogError($"WomanFalling on '{name}' needs an Animation on the same object."); yield break; }
        clips.CrossFade("falling");
    }
}
