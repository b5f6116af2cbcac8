using System.Collections;

namespace Game;

/// <summary>The in-app review request on the ad controller's object. The desktop has no review sheet, so the request only waits its turn.</summary>
public class InappReviewManager : MonoBehaviour
{
    public const float RequestSeconds = 0.1f;

    /// <summary>Whether a request is under way, for the QA tools.</summary>
    public bool requesting;

    public void showRateMenu() => StartCoroutine(RequestReview());

    IEnumerator RequestReview()
    {
        requesting = true;
        yield return new WaitForSecondsRealtime(RequestSeconds);
        requesting = false;
    }
}
