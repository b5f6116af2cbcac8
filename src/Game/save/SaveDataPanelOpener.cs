using Engine.UI;

namespace Game;

/// <summary>
/// Opens the save-data panel over the settings, closes it again, follows its JSON-or-keys switch and tells the
/// player what a save or a load did.
/// </summary>
public class SaveDataPanelOpener : MonoBehaviour
{
    public GameObject panel;
    public UIBindings bindings;
    public Text statusText;

    public bool IsOpen => panel != null && panel.activeSelf;

    public void openSaveDataPanel()
    {
        panel.SetActive(true);
        statusText.text = "";
    }

    public void closeSaveDataPanel() => panel.SetActive(false);

    public void saveViaJson(bool on)
    {
        bindings.saveViaJson = on;
        statusText.text = on ? "Saving as one JSON record" : "Saving as separate keys";
    }

    public void savedNote() => statusText.text = bindings.saveViaJson ? "Saved as one JSON record" : "Saved as separate keys";

    /// <summary>Runs before the panel loads, so it says what the load will find.</summary>
    public void loadNote()
    {
        if (!bindings.saveViaJson) { statusText.text = "Loaded"; return; }
        string saved = ICloudPrefs.GetString(UIBindings.ICLOUD_KEY);
        if (string.IsNullOrEmpty(saved)) statusText.text = "Nothing saved yet";
        else if (UIBindings.Parse(saved) == null) statusText.text = "The saved record is damaged; nothing was loaded";
        else statusText.text = "Loaded";
    }
}
