/*
 * Start looks up the trail renderer and, only if it finds one, begins an endless coroutine that
 * changes the trail's time in steps, with isMoveUp holding the current direction.
 */
using System.Collections;

namespace Game;

/// <summary>Makes a trail breathe: every tenth of a second its length in time swings by 0.05 s around 0.1 s.</summary>
public class TrailEffectManager : MonoBehaviour
{
    public TrailRenderer trailRender;
    public bool isMoveUp;

    public override void Start()
    {
        trailRender = GetComponent<TrailRenderer>();
        if (trailRender == null)
        {
            Debug.LogError($"TrailEffectManager on '{name}' needs a TrailRenderer on the same object.");
            return;
        }
        StartCoroutine(Pulse());
    }

    IEnumerator Pulse()
    {
        var step = new WaitForSeconds(0.1f);
        while (true)
        {
            yield return step;
            if (!isMoveUp)
            {
                // A tick either changes the length or turns the direction, not both: 0.3 s drops
                // to 0.25 s, while 0.05 s stays put and only sets isMoveUp.
                if (trailRender.time <= 0.1f) isMoveUp = true;
                else trailRender.time -= 0.05f;
            }
            else
            {
                if (trailRender.time >= 0.1f) isMoveUp = false;
                else trailRender.time += 0.05f;
            }
        }
    }
}
