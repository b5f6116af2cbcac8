using Engine.UI;

namespace Engine.Tests.Showcase;

/// <summary>
/// The logic behind the showcase screen, as a menu controller of the game would hold it: a coin balance, a
/// character to buy, a daily reward, a player name, two volumes, two switches and a start dialog.
/// </summary>
public sealed class ShowcaseController : MonoBehaviour
{
    public const int CharacterPrice = 2000, VideoReward = 500, DailyReward = 100;

    public Text coinTxt;
    public Text greetingTxt;
    public Text messageTxt;
    public Text musicValueTxt;
    public Text soundValueTxt;
    public Button buyBtn;
    public Button claimBtn;
    public GameObject confirmPnl;

    public int coins = 1500;
    public bool owned;
    public string playerName = "Rusty";
    public float music = 0.7f, sound = 0.35f;
    public bool vibration = true, hints;
    public int levelsStarted;

    public override void Start() => Refresh();

    public override void Update()
    {
        // The platform's back action closes the dialog first.
        if (UiSystem.BackPressed && confirmPnl.activeSelf) closeConfirm();
    }

    static readonly GUIStyle _version = new() { fontSize = 14, alignment = TextAnchor.LowerRight, textColor = new Color(1f, 1f, 1f, 0.45f) };

    // The build tag in the corner, in window pixels over everything else.
    public override void OnGUI() => GUI.Label(new Rect(Screen.width - 210, Screen.height - 26, 200, 20), "v1.0 showcase build", _version);

    public void WatchVideoForCoins()
    {
        coins += VideoReward;
        Say($"+{VideoReward} coins!");
        Refresh();
    }

    public void buyCharacter()
    {
        if (owned || coins < CharacterPrice) { Say($"You need {CharacterPrice} coins"); return; }
        coins -= CharacterPrice;
        owned = true;
        Say("Robot unlocked!");
        Refresh();
    }

    public void claimDailyReward()
    {
        coins += DailyReward;
        Say($"+{DailyReward} daily coins");
        // Once claimed, the same button only reminds the player; its click list is replaced.
        claimBtn.onClick = new Button.ButtonClickedEvent();
        claimBtn.onClick.AddListener(() => Say("Come back tomorrow!"));
        claimBtn.GetComponentInChildren<Text>().text = "CLAIMED";
        Refresh();
    }

    public void gotoLevelSelection() => confirmPnl.SetActive(true);

    public void startLevel()
    {
        levelsStarted++;
        confirmPnl.SetActive(false);
        Say("Level 1 starting...");
    }

    public void closeConfirm() => confirmPnl.SetActive(false);

    public void OnNameEdited(string name)
    {
        playerName = string.IsNullOrWhiteSpace(name) ? "Rusty" : name.Trim();
        Refresh();
    }

    public void OnMusicChanged(float v) { music = v; Refresh(); }
    public void OnSoundChanged(float v) { sound = v; Refresh(); }
    public void OnVibrationChanged(bool on) { vibration = on; Say(on ? "Vibration on" : "Vibration off"); }
    public void OnHintsChanged(bool on) { hints = on; Say(on ? "Hints on" : "Hints off"); }

    void Say(string text) => messageTxt.text = text;

    void Refresh()
    {
        coinTxt.text = coins.ToString();
        greetingTxt.text = $"Welcome, {playerName}!";
        musicValueTxt.text = Percent(music);
        soundValueTxt.text = Percent(sound);
        buyBtn.interactable = !owned && coins >= CharacterPrice;
        buyBtn.GetComponentInChildren<Text>().text = owned ? "OWNED" : $"BUY {CharacterPrice}";
    }

    static string Percent(float v) => $"{MathF.Round(v * 100f)}%";
}
