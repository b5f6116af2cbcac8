using System.Text.Json;
using Engine.UI;

namespace Game;

/// <summary>
/// The save-data panel: a player name, one of three levels, a volume and a coin-pack flag, saved and loaded
/// either as one JSON record under one key or as separate keys.
/// </summary>
public class UIBindings : MonoBehaviour
{
    public const string ICLOUD_KEY = "myAppKey";
    public bool saveViaJson;
    public Button iCloudLoadButton, iCloudSaveButton;
    public InputField nameField;
    public Button buy500CoinsButton;
    public Button lvl1Button, lvl2Button, lvl3Button;
    public Slider volumeSlider;
    public bool isPurchased500Coins;
    public int levelPressed = 1;

    /// <summary>The JSON record; its member names are the field names.</summary>
    [Serializable]
    public class UserData
    {
        public string name;
        public bool isPurchased_500Coins;
        public int LevelPlayed;
        public float volume;
    }

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public override void Start()
    {
        buy500CoinsButton.onClick.AddListener(Buy500Coins);
        lvl1Button.onClick.AddListener(level1Pressed);
        lvl2Button.onClick.AddListener(level2Pressed);
        lvl3Button.onClick.AddListener(level3Pressed);
        iCloudLoadButton.onClick.AddListener(iCloudLoad);
        iCloudSaveButton.onClick.AddListener(iCloudSave);
    }

    public void level1Pressed() => PressLevel(1);
    public void level2Pressed() => PressLevel(2);
    public void level3Pressed() => PressLevel(3);

    void PressLevel(int n)
    {
        levelPressed = n;
        lvl1Button.interactable = n != 1;
        lvl2Button.interactable = n != 2;
        lvl3Button.interactable = n != 3;
    }

    /// <summary>Marks the pack as bought; no coins are added and nothing is stored.</summary>
    public void Buy500Coins()
    {
        isPurchased500Coins = true;
        buy500CoinsButton.interactable = false;
    }

    public void iCloudSave()
    {
        if (saveViaJson) SaveJson();
        else SavePrefs();
    }

    public void iCloudLoad()
    {
        if (!saveViaJson)
        {
            LoadPrefs();
            return;
        }
        string saved = ICloudPrefs.GetString(ICLOUD_KEY);
        if (string.IsNullOrEmpty(saved)) Debug.Log("Nothing Saved with this Key");
        else LoadJsonData(saved);
    }

    public void SaveJson()
    {
        var data = new UserData
        {
            name = nameField.text,
            isPurchased_500Coins = isPurchased500Coins,
            LevelPlayed = levelPressed,
            volume = volumeSlider.value,
        };
        ICloudPrefs.SetString(ICLOUD_KEY, JsonSerializer.Serialize(data, Json));
    }

    public void SavePrefs()
    {
        ICloudPrefs.SetString(ProgressKeys.USER_NAME, nameField.text);
        ICloudPrefs.SetInt(ProgressKeys.LEVEL_PLAYED, levelPressed);
        ICloudPrefs.SetFloat(ProgressKeys.VOLUME, volumeSlider.value, false);
    }

    public void LoadJsonData(string savedData)
    {
        var data = Parse(savedData);
        if (data == null)
        {
            Debug.Log("Data Failed to Load");
            return;
        }
        Debug.Log("Data Loaded");
        nameField.text = data.name;
        buy500CoinsButton.interactable = false;
        PressLevelButton(data.LevelPlayed);
        volumeSlider.value = data.volume;
    }

    public void LoadPrefs()
    {
        nameField.text = ICloudPrefs.GetString(ProgressKeys.USER_NAME);
        PressLevelButton(ICloudPrefs.GetInt(ProgressKeys.LEVEL_PLAYED));
        volumeSlider.value = ICloudPrefs.GetFloat(ProgressKeys.VOLUME);
    }

    void PressLevelButton(int n)
    {
        if (n == 3) level3Pressed();
        else if (n == 2) level2Pressed();
        else if (n == 1) level1Pressed();
    }

    /// <summary>The saved record, or null when the text is no record (what a load says "Data Failed to Load" for).</summary>
    public static UserData Parse(string text)
    {
        try { return JsonSerializer.Deserialize<UserData>(text, Json); }
        catch (JsonException) { return null; }
    }
}
