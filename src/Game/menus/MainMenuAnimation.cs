using System.Collections;

namespace Game;

/// <summary>Plays "RobotIntocar" forward, then backward from its end, 3 s each, for as long as the scene lives.</summary>
public class MainMenuAnimation : MonoBehaviour
{
    public const string ClipName = "RobotIntocar";
    public Animation Anim;

    // One wait object serves every turn of the loop, so the idle menu allocates nothing.
    static readonly WaitForSeconds ThreeSeconds = new(3f);

    public override void Start()
    {
        Anim = GetComponent<Animation>();
        StartCoroutine(Loop());
    }

    /// <summary>Forward, then backward from the end; the next turn follows at once, for as long as the object lives.</summary>
    IEnumerator Loop()
    {
        var state = Anim[ClipName];
        while (true)
        {
            state.speed = 1f;
            Anim.Play(ClipName);
            yield return ThreeSeconds;
            state.speed = -1f;
            state.time = state.length;
            Anim.Play(ClipName);
            yield return ThreeSeconds;
        }
    }
}
