using System.Collections;
using ThirdPerson;

namespace Game;

/// <summary>
/// The level content's bridge to the scene: event lists of the level call these operations to win the level,
/// hide or show the HUD and the reference camera, and turn the player's follow camera.
/// </summary>
public class LevelHandler : MonoBehaviour
{
    public GameObject PlayerControllerObj;
    public GameObject gamePlayHUD;
    public GameObject ReferenceCamera;
    public FollowCamera followCamera;

    public override void Awake()
    {
        var hud = FindObjectOfType<GamePlayHud>();
        gamePlayHUD = hud != null ? hud.gameObject : null;
        var reference = FindObjectOfType<Reference>();
        ReferenceCamera = reference != null ? reference.gameObject : null;
        // Level content is made from templates that cannot point at the scene's camera; left empty, it is the scene's one.
        if (followCamera == null) followCamera = FindObjectOfType<FollowCamera>();
    }

    public void HideShowReferenceCamera(bool state)
    {
        if (ReferenceCamera == null) { Debug.LogError("LevelHandler: the scene has no reference camera to show or hide."); return; }
        ReferenceCamera.SetActive(state);
    }

    public void HideShowGamePlayHUD(bool state)
    {
        if (gamePlayHUD == null) { Debug.LogError("LevelHandler: the scene has no GamePlayHud to show or hide."); return; }
        gamePlayHUD.SetActive(state);
    }

    public void LevelComplete()
    {
        var hud = Hud();
        if (hud != null) hud.ShowLevelCompleteDialog();
    }

    public void ClickSound()
    {
        var hud = Hud();
        if (hud != null) hud.PlayClickSound();
    }

    public void PlayMuteBGMusic(bool state)
    {
        var hud = Hud();
        if (hud != null) hud.EnableDisableBGMusic(state);
    }

    public void SetFollowCameraXValues(float xValue)
    {
        if (followCamera != null) StartCoroutine(ChangeFollowCameraXValues(xValue));
    }

    IEnumerator ChangeFollowCameraXValues(float xValue)
    {
        yield return new WaitForSeconds(0.35f);
        if (followCamera != null) followCamera.xValue = xValue;
    }

    GamePlayHud Hud()
    {
        var hud = gamePlayHUD != null ? gamePlayHUD.GetComponent<GamePlayHud>() : null;
        if (hud == null) Debug.LogError("LevelHandler: the scene has no GamePlayHud.");
        return hud;
    }
}
