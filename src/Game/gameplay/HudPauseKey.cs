namespace Game;

/// <summary>
/// The keyboard's way to the pause dialog, as the back key is on a phone: Escape pauses a running level and
/// resumes a paused one. It does nothing while the level-complete or level-failed dialog is up.
/// </summary>
public class HudPauseKey : MonoBehaviour
{
    public GamePlayHud hud;
    public KeyCode key = KeyCode.Escape;

    public override void Update()
    {
        if (hud == null || !Input.GetKeyDown(key)) return;
        if (Shown(hud.LevelComplete) || Shown(hud.LevelFail)) return;
        if (Shown(hud.PauseDialog)) hud.OnResumePressed();
        else hud.OnPausePressed();
        hud.PlayClickSound();
    }

    static bool Shown(GameObject panel) => panel != null && panel.activeSelf;
}
