/*
 * Holds the rules for winning, failing, pausing and leaving a level. Awake takes the mode and
 * level from PlayerPrefs; the dialogs are handed in from outside and switched on and off here. Two
 * coroutines present the win and the failure, while button handlers and the ad reward callback do
 * the rest. Each way out fills in currentSceneChangeDetails before it loads the Loading scene, and
 * a move to the next level stores SelectedLevel first. Pausing changes the global time scale and
 * the sounds, so both have to be undone on the way out.
 */
using System.Collections;
using Engine.SceneManagement;

namespace Game;

/// <summary>
/// The gameplay scene's outcome and exit controller: pays the level reward, advances the mode's unlock counter,
/// pauses and resumes, and leaves the scene through the loading scene for restart, next level and home.
/// </summary>
public class GamePlayHud : MonoBehaviour
{
    public GameObject PauseDialog;
    public GameObject LevelComplete;
    public GameObject LevelFail;
    public soundManager SoundManager;
    public int selectedLevel;
    public int unlockedLevel;
    public int mode;
    public bool RewardSkipLevel;

    /// <summary>
    /// At this scale the two second wait in ShowDialog would last about 20000 real seconds (2 /
    /// 0.0001), so a failure still pending when the game is paused waits for the resume. OnDestroy
    /// recognises a pause by comparing with this exact value, so code that pauses must assign the
    /// constant itself.
    /// </summary>
    const float PausedTimeScale = 0.0001f;
    const int LastLevel = 9;

    public override void Awake()
    {
        mode = PlayerPrefs.GetInt(ProgressKeys.Mode, 1);
        selectedLevel = PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0);
        // The key is built from the mode, so the mode has to be read first.
        unlockedLevel = PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(mode), 0);
        SoundManager = FindObjectOfType<soundManager>();
    }

    public override void Start()
    {
        if (AdController.instance == null) return;
        // Up to LastLevel this picks levels 4 and 8; level 0 also divides by four and is kept out
        // by the first test.
        if (selectedLevel > 0 && selectedLevel % 4 == 0) AdController.instance.CheckMyInternet();
        AdController.instance.ShowBannerAd();
        AdController.instance.hideNativeBannerAd();
    }

    // The pause ends with this scene however it is left (level nine won in the frame pause was pressed, a jump), so the next scene's waits run.
    public override void OnDestroy()
    {
        if (Time.timeScale == PausedTimeScale) Time.timeScale = 1f;
    }

    public void ShowLevelCompleteDialog() => StartCoroutine(ShowLevelComplete());

    IEnumerator ShowLevelComplete()
    {
        // Paid before the dialog opens or the scene changes, so the stored balance already
        // includes the reward by then. GamePlayHudView writes "+1000" as a literal of its own, so
        // a new amount has to be changed there too.
        StoredProgress.AddCoins(1000);
        PlayEffect(ClipLibrary.LevelComplete);
        yield return new WaitForSeconds(0f);
        // Winning level 9 goes straight to the menu: the dialog stays hidden and UnlockStep is not
        // reached, so the mode's counter keeps its value.
        if (selectedLevel == LastLevel)
        {
            currentSceneChangeDetails.GotoModesFromGameplay = mode == 1;
            ModeCompleteBanner.pendingMode = mode;
            currentSceneChangeDetails.ShowAd = true;
            currentSceneChangeDetails.sceneName = "MainMenu";
            SceneManager.LoadScene("Loading");
            yield break;
        }
        LevelComplete.SetActive(true);
        if (AdController.instance != null)
        {
            AdController.instance.showNativeBannerAd();
            AdController.instance.ShowAd(AdType.INTERSTITIAL);
        }
        UnlockStep();
    }

    /// <summary>Only completing the highest unlocked level opens the next one.</summary>
    void UnlockStep()
    {
        int played = PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0);
        string key = ProgressKeys.ClearLevelsMode(mode);
        int counter = PlayerPrefs.GetInt(key, 0);
        // With the counter at 3, winning level 3 stores 4, while replaying level 1 stops here and
        // leaves 3.
        if (played != counter) return;
        PlayerPrefs.SetInt(key, counter + 1);
        unlockedLevel = PlayerPrefs.GetInt(key, 0);
    }

    public void ShowFailedDialog() => StartCoroutine(ShowDialog());

    IEnumerator ShowDialog()
    {
        yield return new WaitForSeconds(2f);
        // Each hazard touch starts its own coroutine, so several can end one after another. The
        // first opens the dialog with the sound; later ones find it active and stay silent.
        if (!LevelFail.activeSelf) PlayEffect(ClipLibrary.LevelFailed);
        LevelFail.SetActive(true);
    }

    public void OnPausePressed()
    {
        // The sound handler sits on the pause dialog, which is still inactive at this point, so it
        // has to work without having been enabled.
        TurnSound(false);
        Time.timeScale = PausedTimeScale;
        PauseDialog.SetActive(true);
        if (AdController.instance != null)
        {
            AdController.instance.showNativeBannerAd();
            AdController.instance.ShowAd(AdType.INTERSTITIAL);
        }
    }

    public void OnResumePressed()
    {
        TurnSound(true);
        Time.timeScale = 1f;
        if (AdController.instance != null) AdController.instance.hideNativeBannerAd();
        PauseDialog.SetActive(false);
    }

    public void OnRestartPressed()
    {
        Time.timeScale = 1f;
        ReleasePausedSound();
        currentSceneChangeDetails.sceneName = SceneManager.GetActiveScene().name;
        currentSceneChangeDetails.ShowAd = true;
        SceneManager.LoadScene("Loading");
    }

    public void OnNextPressed()
    {
        // The new number reaches the next scene through PlayerPrefs, where Awake reads it; the
        // selectedLevel field here keeps the old one.
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0) + 1);
        currentSceneChangeDetails.sceneName = "GamePlay 3-New";
        currentSceneChangeDetails.ShowAd = true;
        SceneManager.LoadScene("Loading");
    }

    public void OnHomePressed()
    {
        Time.timeScale = 1f;
        ReleasePausedSound();
        currentSceneChangeDetails.sceneName = "MainMenu";
        currentSceneChangeDetails.ShowAd = true;
        // Resets the static flag, which finishing the last level in mode 1 sets to true.
        currentSceneChangeDetails.GotoModesFromGameplay = false;
        SceneManager.LoadScene("Loading");
    }

    public void PlayClickSound()
    {
        if (SoundManager != null) SoundManager.playEffectSound("buttonClick");
    }

    void PlayEffect(string name)
    {
        if (SoundManager != null) SoundManager.playEffectSound(name);
    }

    public void EnableDisableBGMusic(bool state) { }

    public void SkipLevel() { }

    /// <summary>
    /// RewardSkipLevel acts as a pending request: a true result counts while it is set and clears
    /// it, so a repeated callback does nothing. A false result cancels the request and leaves the
    /// pause as it is.
    /// </summary>
    public void GiveRewardInGamePlayAfterAd(bool value)
    {
        if (!value) { RewardSkipLevel = false; return; }
        if (!RewardSkipLevel) return;
        TurnSound(true);
        PauseDialog.SetActive(false);
        Time.timeScale = 1f;
        RewardSkipLevel = false;
        if (selectedLevel == LastLevel)
        {
            currentSceneChangeDetails.ShowAd = true;
            currentSceneChangeDetails.sceneName = "MainMenu";
            SceneManager.LoadScene("Loading");
            return;
        }
        // Must run before SelectedLevel is raised, because it compares the stored level with the
        // counter. At level 3 with counter 3 it stores 4; after the raise it would see 4 against 3
        // and unlock nothing.
        UnlockStep();
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, PlayerPrefs.GetInt(ProgressKeys.SelectedLevel, 0) + 1);
        currentSceneChangeDetails.sceneName = "GamePlay 3-New";
        currentSceneChangeDetails.ShowAd = true;
        SceneManager.LoadScene("Loading");
    }

    /// <summary>Leaving from the pause dialog gives back what the pause silenced, so the music that outlives the scene plays on.</summary>
    void ReleasePausedSound()
    {
        if (PauseDialog != null && PauseDialog.activeSelf) TurnSound(true);
    }

    /// <summary>The pause dialog's sound handler silences and restores the scene; a dialog without one is a fault of the scene and is reported.</summary>
    void TurnSound(bool state)
    {
        var handler = PauseDialog != null ? PauseDialog.GetComponent<PausePanelSoundHandler>() : null;
        if (handler == null)
        {
            Debug.LogError("GamePlayHud: PauseDialog carries no PausePanelSoundHandler; the scene's sounds are left as they are.");
            return;
        }
        handler.TurnSoundOnOff(state);
    }
}
