using System.Collections;

namespace Game;

/// <summary>
/// The fight tutorial prompt: when the player walks in, the kick and punch prompts play for two seconds.
/// Once it has been shown, later scenes start with it hidden.
/// </summary>
public class Fight_Tutorial : MonoBehaviour
{
    public GameObject kick;
    public GameObject puch;
    public GameObject robot;

    public override void Start()
    {
        if (PlayerPrefs.GetInt(ProgressKeys.Tutorial_Done, 0) == 1) gameObject.SetActive(false);
    }

    // The player's body parts carry their own colliders; the root of the hierarchy tells that it is the player.
    public override void OnTriggerEnter(Collider other)
    {
        if (other.transform.root.CompareTag("Player")) StartCoroutine(ShowPrompt());
    }

    IEnumerator ShowPrompt()
    {
        SetAnimator(kick, true);
        SetAnimator(puch, true);
        yield return new WaitForSeconds(2f);
        SetAnimator(kick, false);
        SetAnimator(puch, false);
        PlayerPrefs.SetInt(ProgressKeys.Tutorial_Done, 1);
    }

    static void SetAnimator(GameObject prompt, bool state)
    {
        var animator = prompt != null ? prompt.GetComponent<Animator>() : null;
        if (animator == null) { Debug.LogError($"Fight_Tutorial: prompt '{prompt?.name}' has no Animator."); return; }
        animator.enabled = state;
    }
}
