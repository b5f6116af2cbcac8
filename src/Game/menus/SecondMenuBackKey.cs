using Engine.UI;

namespace Game;

/// <summary>The desktop's back key on the second menu: Escape closes an open dialog, otherwise leads back to the main screen.</summary>
public class SecondMenuBackKey : MonoBehaviour
{
    public Menus_Script_Handler menu;

    public override void Update()
    {
        if (!UiSystem.BackPressed) return;
        if (menu.RateUSDialog.activeSelf) menu.closeRateUsDialog();
        else if (menu.SettingDialog.activeSelf) menu.CloseSetting();
        else if (menu.level_selection.activeSelf) menu.backButton();
        else if (menu.CharacterSelectPanel.activeSelf)
        {
            menu.CharacterSelectPanel.SetActive(false);
            menu.main_menu_screen.SetActive(true);
        }
    }
}
