using System.Collections;
using Engine.SceneManagement;

namespace Game;

/// <summary>
/// The loading scene's loader: turns the scene-change record into waits, an interstitial and the next scene load.
/// First pass 3 s; later passes 10 s with an interstitial, 8 s without.
/// </summary>
public class loadingHandler : MonoBehaviour
{
    /// <summary>Seconds this pass will take in all, for the progress indicator; set when the pass starts.</summary>
    public float passLength { get; private set; }
    public float passStarted { get; private set; }

    public override void OnEnable() => StartCoroutine(LoadingSequence());

    IEnumerator LoadingSequence()
    {
        passStarted = Time.time;
        bool interstitial = currentSceneChangeDetails.ShowAd && AdController.instance != null;
        passLength = (interstitial ? 5f : 3f) + (currentSceneChangeDetails.firstOpen ? 0f : 5f);

        if (currentSceneChangeDetails.ShowAd)
        {
            currentSceneChangeDetails.ShowAd = false;
            if (AdController.instance != null)
            {
                var controller = AdController.instance;
                controller.showNativeBannerAd();
                yield return new WaitForSeconds(2f);
                // The controller existed at the start of this step, so the interstitial is asked of it even if it is gone now.
                if (controller != null) controller.ShowAd(AdType.INTERSTITIAL);
                yield return new WaitForSeconds(3f);
            }
            else yield return new WaitForSeconds(3f);
        }
        else yield return new WaitForSeconds(3f);

        if (currentSceneChangeDetails.firstOpen) currentSceneChangeDetails.firstOpen = false;
        else yield return new WaitForSeconds(5f);

        if (AdController.instance != null) AdController.instance.hideNativeBannerAd();
        SceneManager.LoadScene(currentSceneChangeDetails.sceneName);
    }
}
