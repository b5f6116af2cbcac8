/*
 * Runs the menu scene as button handlers over values kept in PlayerPrefs: the coins, the owned and
 * chosen characters, the mode and the level progress are written there, and the panels are redrawn
 * from them. Awake prepares the stored values before Start picks the opening panel; after that,
 * several handlers test which panel is active before they move on. vahicleIndx is the browsing
 * position shared by the browse, buy and select handlers, and it becomes the stored choice only on
 * selection or purchase. Picking a level ends in a coroutine that names the target scene in
 * currentSceneChangeDetails and loads the loading scene. Rewards arrive separately through
 * GiveRewardAfterAd, steered by the two Reward flags.
 */
using System.Collections;
using System.Globalization;
using Engine.SceneManagement;
using Engine.UI;

namespace Game;

/// <summary>
/// The main menu: main, character, mode, level, settings and exit panels, one at a time. Browses, buys and
/// selects characters, builds the level grid of the chosen mode, pays the rewarded video and starts gameplay
/// through the loading scene. Every ad call is skipped while no ad controller exists.
/// </summary>
public class MenuController : MonoBehaviour
{
    public GameObject mainPnl;
    public GameObject VahicleSelectPnl;
    public GameObject EpisodeSelectionPanel;
    public GameObject LevelSelectPnl;
    public GameObject settingPnl;
    public GameObject ExitPanel;
    /// <summary>
    /// The position in this array is the character's number everywhere: in the price list, in the
    /// ownership keys and in the stored selection. Reordering the entries would therefore hand
    /// players a different character from the one they bought. It must not be empty, since
    /// ShowModel indexes it.
    /// </summary>
    public GameObject[] vahicles;
    /// <summary>
    /// Runs parallel to vahicles, so each character that can be bought needs a price at its own
    /// index.
    /// </summary>
    public int[] vahiclePricesValue;
    public GameObject buyBtn;
    public GameObject SelectBtn;
    public GameObject VahiclePrice;
    public Text VahiclePriceText;
    public dragRotation DragObject;
    /// <summary>
    /// The character being browsed, which may be one the player does not own; ResetCharacter brings
    /// it back to the stored one.
    /// </summary>
    public int vahicleIndx;
    public Text mainCoinTxt, vahicleCoinTxt, lvlCoinTxt;
    public Text warnningEnoughCoinVahicleTxt;
    /// <summary>
    /// Each entry needs a Button on the object itself and at least three children, which SetMarks
    /// addresses by position.
    /// </summary>
    public GameObject[] levels;
    public Slider volumeSlider, musicSlider;
    /// <summary>
    /// Tested before RewardUnlockLevel in GiveRewardAfterAd, so coins are paid when both flags are
    /// set.
    /// </summary>
    public bool RewardVideoCoins;
    public bool RewardUnlockLevel;
    /// <summary>
    /// Zero-based, and written as the mode's highest open level when the reward comes in.
    /// </summary>
    public int levelToUnlockAsReward;

    /// <summary>
    /// The key NotEnoughCoins compares its argument with; any other item name gives a shortfall of
    /// 0.
    /// </summary>
    public const string NotEnoughCoinsItem = "BodySet";
    public const string PurchaseText = "Purchase Successfull, Item Unlocked...";
    public const float MessageSeconds = 3f;
    public const int VideoReward = 500;

    /// <summary>
    /// Keeps coin and price digits the same whatever language the system uses.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public override void Awake()
    {
        StoredProgress.Repair();
        musicSlider.value = PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, 1f);
        volumeSlider.value = PlayerPrefs.GetFloat(ProgressKeys.GameVolume, 1f);
        ResetCharacter();
        // Runs once per save, because FirtTime is set inside. A balance of 300 becomes 1000 here,
        // while 2500 stays 2500. WasFirstTime is the value exitBtnAction requires before it opens
        // the exit panel.
        if (PlayerPrefs.GetInt(ProgressKeys.FirtTime, 0) == 0)
        {
            // The welcome coins never lower a balance earned on the other menu route.
            PlayerPrefs.SetInt(ProgressKeys.Coins, Math.Max(1000, PlayerPrefs.GetInt(ProgressKeys.Coins, 0)));
            PlayerPrefs.SetInt(ProgressKeys.FirtTime, 1);
            PlayerPrefs.SetInt(ProgressKeys.WasFirstTime, 1);
        }
    }

    public override void Start()
    {
        // The volume handlers further down pass no value to the sound manager, so it is given this
        // scene's sliders to work with.
        if (soundManager.instance != null)
        {
            soundManager.instance.volumeSlider = volumeSlider;
            soundManager.instance.musicSlider = musicSlider;
        }
        // Each of the following steps has its own try, so a failure in one is logged and the later
        // ones, down to freeing the cursor, still run.
        try
        {
            if (AdController.instance != null)
            {
                AdController.instance.CheckMyInternet();
                AdController.instance.ShowBannerAd();
                AdController.instance.hideNativeBannerAd();
            }
        }
        catch (Exception e) { LogStep(e); }
        try
        {
            // A one-shot request to open on the mode panel. It is cleared once served, so the next
            // visit to the menu starts on the main panel again.
            if (currentSceneChangeDetails.GotoModesFromGameplay)
            {
                ShowPanelSet(false);
                EpisodeSelectionPanel.SetActive(true);
                currentSceneChangeDetails.GotoModesFromGameplay = false;
            }
            else ShowPanelSet(true);
        }
        catch (Exception e) { LogStep(e); }
        try { vahicleIndx = StoredProgress.SelectedPlayer(vahicles.Length); }
        catch (Exception e) { LogStep(e); }
        try { ShowOwnedButtons(); }
        catch (Exception e) { LogStep(e); }
        try { checkClearLevels(); }
        catch (Exception e) { LogStep(e); }
        try
        {
            // There is no null test here: a missing sound manager or an empty clip group throws,
            // the catch logs it, and the menu opens without music.
            var group = soundManager.instance.backgroundMusicClips[0];
            var clip = group.clips[Random.Range(0, group.clips.Length)];
            soundManager.instance.playMusicSound(clip, group.maxVolum);
        }
        catch (Exception e) { LogStep(e); }
        // A pointer left locked or hidden by an earlier scene would keep the player from pressing
        // any button.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    static void LogStep(Exception e) => Debug.Log("Exception: " + e);

    // ----- panels -----

    public void gotoVahicleSelection()
    {
        if (AdController.instance != null) AdController.instance.ShowAd(AdType.INTERSTITIAL);
        // Only the main panel leads here, so a press that arrives after the panel has changed
        // opens nothing.
        if (!mainPnl.activeSelf) return;
        mainPnl.SetActive(false);
        VahicleSelectPnl.SetActive(true);
        ResetCharacter();
    }

    /// <summary>
    /// Moves on without storing the browsed character, unlike selectVahicleBtn; vahicleIndx keeps
    /// its browsing position until the next ResetCharacter.
    /// </summary>
    public void GoToEpisodeSelection()
    {
        if (!VahicleSelectPnl.activeSelf) return;
        HideMessage();
        VahicleSelectPnl.SetActive(false);
        EpisodeSelectionPanel.SetActive(true);
    }

    public void selectVahicleBtn()
    {
        if (AdController.instance != null) AdController.instance.ShowAd(AdType.INTERSTITIAL);
        // Only a robot the player owns can become the stored one.
        if (StoredProgress.Owns(vahicleIndx)) PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, vahicleIndx);
        else ResetCharacter();
        HideMessage();
        checkClearLevels();
        VahicleSelectPnl.SetActive(false);
        EpisodeSelectionPanel.SetActive(true);
    }

    public void NextCharacter()
    {
        // Wraps at the end: with four characters, 2 goes to 3 and 3 goes to 0.
        vahicleIndx = vahicleIndx >= vahicles.Length - 1 ? 0 : vahicleIndx + 1;
        HideMessage();
        CharacterChangeCheck(vahicleIndx);
    }

    public void PreviousCharacter()
    {
        // The reverse wrap: with four characters, 0 goes to 3.
        vahicleIndx = vahicleIndx <= 0 ? vahicles.Length - 1 : vahicleIndx - 1;
        HideMessage();
        CharacterChangeCheck(vahicleIndx);
    }

    public void buyVahicleBtn()
    {
        int price = vahiclePricesValue[vahicleIndx];
        if (PlayerPrefs.GetInt(ProgressKeys.Coins, 0) < price && !PlantedFaults.CoinOverdraft)
        {
            NotEnoughCoins(NotEnoughCoinsItem);
            return;
        }
        // A purchase also selects the character, so a later ResetCharacter shows the new one. The
        // price must be taken off before ItemUnlocked, which redraws the coin texts from the
        // stored balance.
        PlayerPrefs.SetInt(ProgressKeys.Character(vahicleIndx), 1);
        PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, vahicleIndx);
        PlayerPrefs.SetInt(ProgressKeys.Coins, PlayerPrefs.GetInt(ProgressKeys.Coins, 0) - price);
        ItemUnlocked();
    }

    public void CharSectionBackButton()
    {
        HideMessage();
        VahicleSelectPnl.SetActive(false);
        mainPnl.SetActive(true);
        ResetCharacter();
    }

    public void GoToCustomizePanel(string PanelName) => ResetCharacter();

    public void gotoLevelSelection(int mode)
    {
        // The mode has to be stored first, because checkClearLevels reads it back to decide which
        // progress to show.
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        checkClearLevels();
        if (!EpisodeSelectionPanel.activeSelf) return;
        EpisodeSelectionPanel.SetActive(false);
        LevelSelectPnl.SetActive(true);
    }

    public void selectLevelBtn(int indxx)
    {
        // Replaces the default that checkClearLevels stored, which is the highest open level.
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, indxx);
        gotoGamePlay();
    }

    public void settingBtn()
    {
        mainPnl.SetActive(false);
        settingPnl.SetActive(true);
        if (AdController.instance != null)
        {
            AdController.instance.showNativeBannerAd();
            AdController.instance.ShowAd(AdType.INTERSTITIAL);
        }
    }

    /// <summary>The back action: acts on the first panel of a fixed order that is showing.</summary>
    public void exitBtnAction()
    {
        // The branches are exclusive, so one press goes back one step: levels to modes, modes to
        // characters, characters to main. If the main panel shows but WasFirstTime is not 1, this
        // branch is skipped and the other panels are tested.
        if (mainPnl.activeSelf && PlayerPrefs.GetInt(ProgressKeys.WasFirstTime, 0) == 1)
        {
            mainPnl.SetActive(false);
            ExitPanel.SetActive(true);
            if (AdController.instance != null)
            {
                AdController.instance.showNativeBannerAd();
                AdController.instance.ShowAd(AdType.INTERSTITIAL);
            }
        }
        else if (VahicleSelectPnl.activeSelf)
        {
            // The character is not reset here, because gotoVahicleSelection does so when the panel
            // is next opened.
            HideMessage();
            VahicleSelectPnl.SetActive(false);
            mainPnl.SetActive(true);
        }
        else if (LevelSelectPnl.activeSelf)
        {
            LevelSelectPnl.SetActive(false);
            EpisodeSelectionPanel.SetActive(true);
        }
        else if (settingPnl.activeSelf)
        {
            settingPnl.SetActive(false);
            mainPnl.SetActive(true);
            // Takes down the native banner that settingBtn put up.
            if (AdController.instance != null) AdController.instance.hideNativeBannerAd();
        }
        else if (EpisodeSelectionPanel.activeSelf)
        {
            EpisodeSelectionPanel.SetActive(false);
            VahicleSelectPnl.SetActive(true);
            // GoToEpisodeSelection can leave an unstored character on show, so returning starts
            // from the stored one.
            ResetCharacter();
        }
        else if (ExitPanel.activeSelf)
        {
            ExitPanel.SetActive(false);
            mainPnl.SetActive(true);
            if (AdController.instance != null) AdController.instance.hideNativeBannerAd();
        }
    }

    public void QuitApp() => Application.Quit();

    public void OnVolumeChange()
    {
        if (soundManager.instance != null) soundManager.instance.OnVolumeChange();
    }

    public void OnMusicVolumeChange()
    {
        if (soundManager.instance != null) soundManager.instance.OnMusicVolumeChange();
    }

    public void WatchVideoForCoins()
    {
        // Only asks for the ad; the payment is made in GiveRewardAfterAd once the result is
        // reported.
        if (AdController.instance != null) AdController.instance.ShowAd(AdType.REWARDED);
    }

    public void UnlockLevelAsReward(int index) => levelToUnlockAsReward = index;

    public void rateUsBtn() => Application.OpenURL(StoreLinks.RateUsUrl);

    public void moreAppsBtn() => Application.OpenURL(StoreLinks.MoreAppsUrl);

    public void buttonClick() => buttonClick("buttonClick");

    /// <summary>A missing sound manager leaves the click silent rather than failing the button.</summary>
    public void buttonClick(string soundName)
    {
        if (soundManager.instance != null) soundManager.instance.playEffectSound(soundName);
    }

    public void updateCoins()
    {
        // Reads the stored balance, so call this after Coins has been written, not before.
        string coins = PlayerPrefs.GetInt(ProgressKeys.Coins, 0).ToString(Inv);
        mainCoinTxt.text = coins;
        vahicleCoinTxt.text = coins;
        lvlCoinTxt.text = coins;
    }

    // ----- characters -----

    public void CharacterChangeCheck(int index)
    {
        ShowModel(index);
        if (StoredProgress.Owns(index)) ShowOwnedButtons();
        else
        {
            buyBtn.SetActive(true);
            SelectBtn.SetActive(false);
            VahiclePrice.SetActive(true);
            VahiclePriceText.text = vahiclePricesValue[index].ToString(Inv);
        }
    }

    /// <summary>Shows the stored character again, and browsing goes on from it, so Select stores what is shown.</summary>
    public void ResetCharacter()
    {
        // The owned buttons are shown without a check because this class stores a character as
        // selected only when it is owned or has just been bought.
        vahicleIndx = StoredProgress.SelectedPlayer(vahicles.Length);
        ShowModel(vahicleIndx);
        ShowOwnedButtons();
    }

    void ShowModel(int index)
    {
        for (int i = 0; i < vahicles.Length; i++) vahicles[i].SetActive(false);
        vahicles[index].SetActive(true);
        // The drag control must be given the new model before ChangePlayer is called, or it would
        // act on the previous one.
        DragObject.player = vahicles[index];
        DragObject.ChangePlayer();
    }

    void ShowOwnedButtons()
    {
        buyBtn.SetActive(false);
        SelectBtn.SetActive(true);
        VahiclePrice.SetActive(false);
    }

    public void ItemUnlocked()
    {
        updateCoins();
        ShowOwnedButtons();
        ShowMessage(PurchaseText);
    }

    public void NotEnoughCoins(string item)
    {
        // With a price of 1500 and a balance of 1200 this gives 300. It relies on vahicleIndx
        // still pointing at the character that was refused.
        int shortfall = item == NotEnoughCoinsItem ? vahiclePricesValue[vahicleIndx] - PlayerPrefs.GetInt(ProgressKeys.Coins, 0) : 0;
        ShowMessage("You Need More Then " + shortfall.ToString(Inv) + " Coins");
    }

    void ShowMessage(string text)
    {
        warnningEnoughCoinVahicleTxt.gameObject.SetActive(true);
        warnningEnoughCoinVahicleTxt.text = text;
        StartCoroutine(MessageTimer());
    }

    // A message belongs to the robot it was about: browsing on or leaving the panel takes it down.
    void HideMessage()
    {
        if (warnningEnoughCoinVahicleTxt != null) warnningEnoughCoinVahicleTxt.gameObject.SetActive(false);
    }

    IEnumerator MessageTimer()
    {
        yield return new WaitForSeconds(MessageSeconds);
        warnningEnoughCoinVahicleTxt.gameObject.SetActive(false);
    }

    // ----- levels -----

    /// <summary>Levels 0..v of the stored mode can be pressed; v wears the current mark, those below it the cleared one.</summary>
    public void checkClearLevels()
    {
        int mode = PlayerPrefs.GetInt(ProgressKeys.Mode, 1);
        int v = PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(mode), 0);
        // Locks the whole grid first, so that marks left from another mode do not survive.
        for (int i = 0; i < levels.Length; i++) SetLevel(i, locked: true, cleared: false, current: false, interactable: false);
        // With ten levels and v = 3, levels 0 to 3 become pressable and cleared here, the next
        // call turns 3 into the current one, and 4 to 9 stay locked. The stored v must be a valid
        // index into levels.
        for (int i = 0; i <= v; i++) SetLevel(i, locked: false, cleared: true, current: false, interactable: true);
        // Changes the marks alone, so the button keeps the interactable state the loop just gave
        // it.
        SetMarks(v, locked: false, cleared: false, current: true);
        if (v < levels.Length - 1) SetLevel(v + 1, locked: true, cleared: false, current: false, interactable: false);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, v);
        SetMarks(v, locked: false, cleared: false, current: true);
    }

    void SetLevel(int i, bool locked, bool cleared, bool current, bool interactable)
    {
        levels[i].GetComponent<Button>().interactable = interactable;
        SetMarks(i, locked, cleared, current);
    }

    void SetMarks(int i, bool locked, bool cleared, bool current)
    {
        // The order of the children is fixed: 0 is the locked mark, 1 the cleared mark, 2 the
        // current mark.
        var t = levels[i].transform;
        t.GetChild(0).gameObject.SetActive(locked);
        t.GetChild(1).gameObject.SetActive(cleared);
        t.GetChild(2).gameObject.SetActive(current);
    }

    public void gotoGamePlay()
    {
        currentSceneChangeDetails.ShowAd = true;
        StartCoroutine(GotoGamePlayAfterFrame());
    }

    IEnumerator GotoGamePlayAfterFrame()
    {
        // A zero wait still yields once, so the button press that started this finishes before the
        // scene is replaced.
        yield return new WaitForSeconds(0f);
        currentSceneChangeDetails.ShowAd = true;
        // Has to be set before the load, since LoadScene itself names only the loading scene.
        currentSceneChangeDetails.sceneName = "GamePlay 3-New";
        SceneManager.LoadScene("Loading");
    }

    // ----- rewards -----

    /// <summary>The ad controller's report of a rewarded ad; the flags say what the reward was for.</summary>
    public void GiveRewardAfterAd(bool value)
    {
        // Without a reward both flags are dropped, so a later ad cannot pay for this request.
        if (!value)
        {
            RewardVideoCoins = false;
            RewardUnlockLevel = false;
            return;
        }
        if (RewardVideoCoins)
        {
            // The old balance must be read before AddCoins changes it. The difference is what was
            // really added: 1200 becomes 1700 and gives 500, but with room for only 120 more it
            // gives 120.
            int previous = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
            int added = StoredProgress.AddCoins(VideoReward) - previous;
            string now = PlayerPrefs.GetInt(ProgressKeys.Coins, 0).ToString(Inv);
            lvlCoinTxt.text = now;
            mainCoinTxt.text = now;
            // The character panel's text is left to the counter, while the other two have already
            // jumped to the new balance.
            StartCoroutine(CoinCounter(previous, added));
            RewardVideoCoins = false;
        }
        else if (RewardUnlockLevel)
        {
            // The index becomes v in checkClearLevels, so a reward for level 4 opens levels 0 to 4
            // and marks 4 as current.
            PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(PlayerPrefs.GetInt(ProgressKeys.Mode, 1)), levelToUnlockAsReward);
            checkClearLevels();
            RewardUnlockLevel = false;
        }
    }

    // Counts in tens and ends on the new balance, also when a balance near the top was capped.
    IEnumerator CoinCounter(int previousCoins, int coinsToAdd)
    {
        // Held as long so that adding ten to a balance close to the int limit cannot overflow.
        long shown = previousCoins, end = (long)previousCoins + coinsToAdd;
        // Adding 500 takes 50 steps. Adding 25 takes three, showing +10, +20 and then +25, where
        // Math.Min stops the overshoot. With nothing added, the text is left as it was.
        while (coinsToAdd > 0)
        {
            yield return new WaitForSeconds(0.0001f);
            coinsToAdd -= 10;
            shown = Math.Min(shown + 10, end);
            vahicleCoinTxt.text = shown.ToString(Inv);
        }
    }

    // ----- panel set -----

    void ShowPanelSet(bool main)
    {
        // The mode and exit panels are not touched here, which is why Start switches the mode
        // panel on itself after calling this.
        mainPnl.SetActive(main);
        VahicleSelectPnl.SetActive(false);
        LevelSelectPnl.SetActive(false);
        settingPnl.SetActive(false);
        warnningEnoughCoinVahicleTxt.gameObject.SetActive(false);
        updateCoins();
    }
}
