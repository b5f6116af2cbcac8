namespace Game;

/// <summary>The desktop's back key: Escape closes the save-data panel when it is open, otherwise it is the menu's back action.</summary>
public class MenuBackKey : MonoBehaviour
{
    public MenuController menu;
    public SaveDataPanelOpener saveData;

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (saveData != null && saveData.IsOpen) saveData.closeSaveDataPanel();
        else menu.exitBtnAction();
    }
}
