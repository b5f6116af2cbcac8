using Engine.UI;

namespace Game;

/// <summary>A toggle that shows one of two panels: the menu when on, the other panel when off.</summary>
public class SwitchPanels : MonoBehaviour
{
    public GameObject Menu;
    public GameObject Panel;

    public override void Awake()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle == null) Debug.LogError($"SwitchPanels on '{name}' needs a Toggle on the same object.");
        else toggle.onValueChanged.AddListener(OnToggleClick);
    }

    public void OnToggleClick(bool isActive)
    {
        if (Menu != null) Menu.SetActive(isActive);
        if (Panel != null) Panel.SetActive(!isActive);
    }
}
