using Engine.UI;

namespace Game;

/// <summary>
/// The desktop's back key: Escape closes the save-data panel when it is open, otherwise it is the menu's back
/// action. An Escape that ends the editing of a text field is the field's, not the menu's.
/// </summary>
public class MenuBackKey : MonoBehaviour
{
    public MenuController menu;
    public SaveDataPanelOpener saveData;

    public override void Update()
    {
        if (!UiSystem.BackPressed) return;
        if (saveData != null && saveData.IsOpen) saveData.closeSaveDataPanel();
        else menu.exitBtnAction();
    }
}
