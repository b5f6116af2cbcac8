using System.Collections;

namespace Game;

/// <summary>Plays "RobotIntocar" forward, then backward from its end, 3 s each, for as long as the scene lives.</summary>
public class MainMenuAnimation : MonoBehaviour
{
    public const string ClipName = "RobotIntocar";
    public Animation Anim;

    public override void Start()
    {
        Anim = GetComponent<Animation>();
        StartCoroutine(Loop());
    }

    IEnumerator Loop()
    {
        var state = Anim[ClipName];
        state.speed = 1f;
        Anim.Play(ClipName);
        yield return new WaitForSeconds(3f);
        state.speed = -1f;
        state.time = state.length;
        Anim.Play(ClipName);
        yield return new WaitForSeconds(3f);
        StartCoroutine(Loop());
    }
}
