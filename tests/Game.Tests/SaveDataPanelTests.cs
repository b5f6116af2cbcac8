/*
 * Drives a UIBindings panel made of bare buttons, a text field and a slider, and checks what it
 * writes to PlayerPrefs and reads back. Build puts a fresh panel in a scene, Fill enters a name,
 * level and volume, and a test then saves or loads through the panel and compares its controls
 * with the stored keys. The saveViaJson flag chooses between one JSON string under a single key
 * and separate keys for name, level and volume. PlayerPrefs outlives a rebuilt panel, so a test
 * can store from one panel and load into the next.
 */
using System.Text.Json;
using Engine.UI;

namespace Game.Tests;

/// <summary>The save-data panel on plain objects, in both of its modes.</summary>
public class SaveDataPanelTests : MenuFixture
{
    UIBindings _panel;

    /// <summary>
    /// The references are filled in before the closing Tick, the frame in which the panel starts
    /// and hooks up its buttons; a Press before that would reach no handler. A second call replaces
    /// the scene, so _panel is looked up again after the load.
    /// </summary>
    void Build(bool json)
    {
        LoadTestScene("SaveData" + json, () =>
        {
            Button B(string name) => new GameObject(name).AddComponent<Button>();
            var p = new GameObject("UIBindings").AddComponent<UIBindings>();
            p.saveViaJson = json;
            p.iCloudLoadButton = B("iCloudLoad()");
            p.iCloudSaveButton = B("iCloudSave()");
            p.nameField = new GameObject("nameField").AddComponent<InputField>();
            p.buy500CoinsButton = B("Buy500Coins()");
            p.lvl1Button = B("level1Pressed()");
            p.lvl2Button = B("level2Pressed()");
            p.lvl3Button = B("level3Pressed()");
            p.volumeSlider = new GameObject("volumeSlider").AddComponent<Slider>();
        });
        _panel = Object.FindObjectOfType<UIBindings>();
        Tick();
    }

    /// <summary>
    /// One letter for each level button, in the order 1 to 3: o can be pressed, x cannot. The
    /// chosen level's button is the disabled one, so level 3 reads "oox".
    /// </summary>
    string Levels() => string.Concat(new[] { _panel.lvl1Button, _panel.lvl2Button, _panel.lvl3Button }.Select(b => b.interactable ? "o" : "x"));
    IEnumerable<string> InfoLines => Logs.Select(l => l.Text);

    /// <summary>
    /// The level goes in by pressing its button, which sets levelPressed and the button states
    /// together, so Build must have run its frame first.
    /// </summary>
    void Fill(string name, Button level, float volume)
    {
        _panel.nameField.text = name;
        level.Press();
        _panel.volumeSlider.value = volume;
    }

    [Fact]
    public void The_panel_wires_its_own_buttons_when_it_starts()
    {
        Build(json: true);
        _panel.lvl3Button.Press();
        Assert.Equal(3, _panel.levelPressed);
        Assert.Equal("oox", Levels());
        _panel.buy500CoinsButton.Press();
        Assert.True(_panel.isPurchased500Coins);
        Assert.False(_panel.buy500CoinsButton.interactable);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Coins, 0));   // the pack adds nothing
    }

    [Fact]
    public void Saved_as_json_the_record_comes_back_and_the_coin_pack_is_disabled()
    {
        Build(json: true);
        Fill("Robo Driver", _panel.lvl2Button, 0.7f);
        _panel.iCloudSaveButton.Press();
        var stored = JsonDocument.Parse(PlayerPrefs.GetString(ProgressKeys.MyAppKey, "")).RootElement;
        Assert.Equal(new[] { "name", "isPurchased_500Coins", "LevelPlayed", "volume" }, stored.EnumerateObject().Select(p => p.Name));
        Assert.False(stored.GetProperty("isPurchased_500Coins").GetBoolean());

        // Different values go in after the save, so the checks below pass only if the load puts
        // the saved ones back.
        Fill("someone else", _panel.lvl1Button, 0.1f);
        _panel.iCloudLoadButton.Press();
        Assert.Equal("Robo Driver", _panel.nameField.text);
        Assert.Equal(2, _panel.levelPressed);
        Assert.Equal("oxo", Levels());
        Assert.Equal(0.7f, _panel.volumeSlider.value, 4);
        // The stored purchase flag is false, yet a load in this mode still disables the button.
        Assert.False(_panel.buy500CoinsButton.interactable);
        Assert.Contains("Data Loaded", InfoLines);
        Assert.False(PlayerPrefs.HasKey(ProgressKeys.USER_NAME));
    }

    /// <summary>
    /// The text is stored before the panel is built, and a null case leaves the key out altogether.
    /// A missing key and empty text share one message; broken JSON and the literal null, which
    /// parses but holds no record, share the other.
    /// </summary>
    [Theory]
    [InlineData(null, "Nothing Saved with this Key")]
    [InlineData("", "Nothing Saved with this Key")]
    [InlineData("{not json", "Data Failed to Load")]
    [InlineData("null", "Data Failed to Load")]
    public void Loading_json_with_nothing_usable_saved_says_so_and_changes_nothing(string saved, string line)
    {
        if (saved != null) PlayerPrefs.SetString(ProgressKeys.MyAppKey, saved);
        Build(json: true);
        Fill("kept", _panel.lvl3Button, 0.3f);
        _panel.iCloudLoad();
        Assert.Contains(line, InfoLines);
        Assert.Equal("kept", _panel.nameField.text);
        Assert.Equal("oox", Levels());
        Assert.Equal(0.3f, _panel.volumeSlider.value);
        Assert.True(_panel.buy500CoinsButton.interactable);
    }

    [Fact]
    public void Saved_as_separate_keys_the_three_values_come_back_and_the_coin_pack_is_left_alone()
    {
        Build(json: false);
        Fill("Kai", _panel.lvl3Button, 0.45f);
        _panel.Buy500Coins();
        _panel.iCloudSave();
        Assert.Equal("Kai", PlayerPrefs.GetString(ProgressKeys.USER_NAME, ""));
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.LEVEL_PLAYED, 0));
        Assert.Equal(0.45f, PlayerPrefs.GetFloat(ProgressKeys.VOLUME, 0f));
        Assert.False(PlayerPrefs.HasKey(ProgressKeys.MyAppKey));

        // This panel has seen none of the input above, so what it shows after loading comes from
        // the keys.
        Build(json: false);
        _panel.iCloudLoad();
        Assert.Equal("Kai", _panel.nameField.text);
        Assert.Equal(3, _panel.levelPressed);
        Assert.Equal("oox", Levels());
        Assert.Equal(0.45f, _panel.volumeSlider.value);
        Assert.True(_panel.buy500CoinsButton.interactable);
        // The purchase made before the save is not among the separate keys, so it does not come
        // back.
        Assert.False(_panel.isPurchased500Coins);
    }

    [Fact]
    public void Absent_keys_load_as_an_empty_name_no_level_and_volume_zero()
    {
        Build(json: false);
        Fill("before", _panel.lvl2Button, 0.8f);
        _panel.iCloudLoad();
        Assert.Equal("", _panel.nameField.text);
        Assert.Equal("oxo", Levels());            // level 0 presses no button
        // The level pressed in Fill stays, while the name and volume were overwritten.
        Assert.Equal(2, _panel.levelPressed);
        Assert.Equal(0f, _panel.volumeSlider.value);
    }

    [Fact]
    public void The_facade_reads_absent_keys_with_its_own_defaults()
    {
        Build(json: false);
        Assert.Equal("", ICloudPrefs.GetString("nothing"));
        Assert.Equal(0, ICloudPrefs.GetInt("nothing"));
        Assert.Equal(0f, ICloudPrefs.GetFloat("nothing"));
        ICloudPrefs.SetFloat(ProgressKeys.VOLUME, 0.25f, true);
        Assert.Equal(0.25f, ICloudPrefs.GetFloat(ProgressKeys.VOLUME));
    }
}
