/*
 * Runs a menu scene by switching its screens on and off and keeping the player's choices in
 * PlayerPrefs. Start prepares the stored progress and shows the stored character; the button
 * methods then lead from the main screen to the character panel, to the level grid and on to the
 * Loading scene. characterIndex is the state they share: browsing moves it, and buying and
 * selecting act on the character it points at. Coins and ownership are read from storage when
 * needed, so a write there must come before the display is refreshed.
 */
using System.Collections;
using System.Globalization;
using Engine.SceneManagement;
using Engine.UI;

namespace Game;

/// <summary>
/// The second, simpler menu: a main screen, a character screen with browse, buy and select, a level grid with
/// every level open, settings with music and sound switches, a rate dialog and store links. Gameplay starts
/// through the second loader, which picks the shopping mall for level number 5.
/// </summary>
public class Menus_Script_Handler : MonoBehaviour
{
    public GameObject main_menu_screen;
    public GameObject CharacterSelectPanel;
    public GameObject level_selection;
    public GameObject SettingDialog;
    public GameObject RateUSDialog;
    public GameObject[] characters;
    public int[] charPrice;
    public GameObject SelectCharButton, BuyCharButton;
    public GameObject CharPriceText;
    public GameObject NotEnoughMoney;
    public Text CoinsMainMenu;
    public int characterIndex;
    public GameObject[] level;
    public int playerPrefUnlockValue;
    public GameObject SoundON, SoundOff, MusicON, MusicOFF;
    public GameObject MenuMusic;

    public const float NoticeSeconds = 2f;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Resets the speed in case the previous scene left time slowed or stopped; HideNotice waits on
    /// the game clock.
    /// </summary>
    public override void Awake() => Time.timeScale = 1f;

    public override void Start()
    {
        // Comes before the reads below, so the rest of Start works on repaired values.
        StoredProgress.Repair();
        // A missing flag reads as 0, and the flag is written last in this branch, so the grant is
        // made once per stored profile. A balance of 200 becomes 1000, while 1500 stays 1500.
        if (PlayerPrefs.GetInt(ProgressKeys.FirstTime, 0) == 0)
        {
            // The welcome coins never lower a balance earned on the other menu route.
            PlayerPrefs.SetInt(ProgressKeys.Coins, Math.Max(1000, PlayerPrefs.GetInt(ProgressKeys.Coins, 0)));
            PlayerPrefs.SetInt(ProgressKeys.FirstTimeCoins, 1);
            // Writes the same value 1 that BuyCharacter stores for a purchase.
            for (int i = 0; i < characters.Length; i++) PlayerPrefs.SetInt(ProgressKeys.Character(i), 1);
            PlayerPrefs.SetInt(ProgressKeys.FirstTime, 1);
        }
        // Runs at each start, not just the first, and replaces whatever count was stored;
        // levelCheck reads it back when the grid opens.
        PlayerPrefs.SetInt(ProgressKeys.UnlockLevel, level.Length);
        UpdateCoins();
        // The result is used as an array index without a further check, so it has to lie between 0
        // and characters.Length - 1.
        characterIndex = StoredProgress.SelectedPlayer(characters.Length);
        for (int i = 0; i < characters.Length; i++) characters[i].SetActive(false);
        characters[characterIndex].SetActive(true);
        if (Constant.GetMusicStatus()) Music.Stop();
        else Music.Play();
    }

    AudioSource Music => MenuMusic.GetComponent<AudioSource>();

    /// <summary>
    /// Reads the balance back from storage, so call it after writing Coins, not before.
    /// </summary>
    void UpdateCoins() => CoinsMainMenu.text = PlayerPrefs.GetInt(ProgressKeys.Coins, 0).ToString(Inv);

    public void playButton()
    {
        main_menu_screen.SetActive(false);
        CharacterSelectPanel.SetActive(true);
    }

    public void NextCharacter()
    {
        // Wraps at the end: with 4 characters, index 3 goes to 0.
        characterIndex = characterIndex >= characters.Length - 1 ? 0 : characterIndex + 1;
        CharacterChangeCheck(characterIndex);
    }

    public void PreviousCharacter()
    {
        // Wraps the other way: with 4 characters, index 0 goes to 3.
        characterIndex = characterIndex <= 0 ? characters.Length - 1 : characterIndex - 1;
        CharacterChangeCheck(characterIndex);
    }

    /// <summary>
    /// Shows one model and offers either Select or Buy with a price, depending on ownership.
    /// charPrice runs parallel to characters, so a new character needs a price at the same index.
    /// </summary>
    public void CharacterChangeCheck(int index)
    {
        for (int i = 0; i < characters.Length; i++) characters[i].SetActive(false);
        characters[index].SetActive(true);
        if (StoredProgress.Owns(index))
        {
            BuyCharButton.SetActive(false);
            SelectCharButton.SetActive(true);
            CharPriceText.SetActive(false);
        }
        else
        {
            BuyCharButton.SetActive(true);
            SelectCharButton.SetActive(false);
            CharPriceText.SetActive(true);
            CharPriceText.GetComponent<Text>().text = charPrice[index].ToString(Inv);
        }
    }

    public void BuyCharacter()
    {
        int coins = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
        // A balance equal to the price passes: 500 coins buy a 500-coin character and leave 0. The
        // notice appears only while the CoinOverdraft switch is off.
        if (coins < charPrice[characterIndex] && !PlantedFaults.CoinOverdraft)
        {
            NotEnoughMoney.SetActive(true);
            StartCoroutine(HideNotice());
        }
        else
        {
            PlayerPrefs.SetInt(ProgressKeys.Coins, coins - charPrice[characterIndex]);
            // Puts the buttons in the state CharacterChangeCheck gives an owned character, without
            // switching the models again.
            BuyCharButton.SetActive(false);
            SelectCharButton.SetActive(true);
            CharPriceText.SetActive(false);
            PlayerPrefs.SetInt(ProgressKeys.Character(characterIndex), 1);
        }
        UpdateCoins();
    }

    IEnumerator HideNotice()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        NotEnoughMoney.SetActive(false);
    }

    /// <summary>
    /// Goes on to the level grid whether or not the shown character is owned; if it is not, the
    /// earlier selection stays stored.
    /// </summary>
    public void SelectCharacterButton()
    {
        // Only a robot the player owns can become the stored one.
        if (StoredProgress.Owns(characterIndex)) PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, characterIndex);
        CharacterSelectPanel.SetActive(false);
        level_selection.SetActive(true);
        level_selection_initaliztion();
    }

    public void level_selection_initaliztion()
    {
        Time.timeScale = 1f;
        levelCheck();
    }

    /// <summary>Every level below the stored count is open; the last open one wears the current mark.</summary>
    public void levelCheck()
    {
        // A stored 0 counts as 1, and a count above the grid size is cut to it. The grid needs at
        // least one entry, since Math.Clamp throws when the maximum is below the minimum.
        playerPrefUnlockValue = Math.Clamp(PlayerPrefs.GetInt(ProgressKeys.UnlockLevel, 1), 1, level.Length);
        Debug.Log("Unlocked Levels Value is : " + playerPrefUnlockValue.ToString(Inv));
        for (int i = 0; i < playerPrefUnlockValue; i++)
        {
            level[i].GetComponent<Button>().interactable = true;
            SetMarks(i, locked: false, cleared: true, current: false);
        }
        // Overwrites the cleared mark the loop has just set on the last open level, so it must
        // follow the loop. With 10 open, indices 0 to 8 show cleared and 9 shows current.
        SetMarks(playerPrefUnlockValue - 1, locked: false, cleared: false, current: true);
    }

    /// <summary>
    /// Relies on the child order of each level button: 0 is the lock, 1 the cleared mark, 2 the
    /// current mark.
    /// </summary>
    void SetMarks(int i, bool locked, bool cleared, bool current)
    {
        var t = level[i].transform;
        t.GetChild(0).gameObject.SetActive(locked);
        t.GetChild(1).gameObject.SetActive(cleared);
        t.GetChild(2).gameObject.SetActive(current);
    }

    public void PlayLevel(int levelNumber)
    {
        // The level number and the loader flag are set before the load because LoadScene is given
        // nothing but the scene name.
        PlayerPrefs.SetInt(ProgressKeys.Selected_level, levelNumber);
        LoadingSce.menuOrGamePlay = false;
        SceneManager.LoadScene("Loading");
    }

    public void backButton()
    {
        main_menu_screen.SetActive(true);
        level_selection.SetActive(false);
    }

    public void OnsettingPressed() => SettingDialog.SetActive(true);

    public void CloseSetting() => SettingDialog.SetActive(false);

    /// <summary>
    /// Flips the stored status and swaps the two objects: storing false shows SoundON, storing true
    /// shows SoundOff. Unlike the music switch, it touches no audio source itself.
    /// </summary>
    public void OnSoundPressed()
    {
        if (Constant.GetSoundStatus())
        {
            SoundOff.SetActive(false);
            SoundON.SetActive(true);
            Constant.SetSoundStatus(false);
        }
        else
        {
            SoundOff.SetActive(true);
            SoundON.SetActive(false);
            Constant.SetSoundStatus(true);
        }
    }

    /// <summary>The stored status is true while the music is switched off.</summary>
    public void OnMusicPressed()
    {
        if (Constant.GetMusicStatus())
        {
            MusicOFF.SetActive(true);
            MusicON.SetActive(false);
            Constant.SetMusicStatus(false);
            Music.Play();
        }
        else
        {
            MusicOFF.SetActive(false);
            MusicON.SetActive(true);
            Constant.SetMusicStatus(true);
            Music.Stop();
        }
    }

    public void OnRateUsMarket()
    {
        Application.OpenURL(StoreLinks.OtherGameUrl);
        closeRateUsDialog();
    }

    public void closeRateUsDialog() => RateUSDialog.SetActive(false);

    public void moreAppsButton() => Application.OpenURL(StoreLinks.MoreAppsUrl);

    public void ExitGame() => Application.Quit();

    public void rateUSButton() { }
    public void playClickSound() { }
    public void PlayClickSound() { }
    public void OutOfLevelSection() { }
    public void InMenuOrNotInMenu(bool state) { }
}
