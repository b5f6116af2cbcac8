/*
 * Loads the gameplay scene in mode 2 at level index 1 and moves the player by hand to see when the
 * launcher can be used. Near it the button shows and F adds one rocket; further off the button
 * hides and F adds none. Both halves compare against the one rocket count taken before the first
 * shot.
 */
using ThirdPerson;

namespace Game.Tests;

/// <summary>The rocket launcher as it stands in a level: its zone, its FIRE button and its key.</summary>
public class LauncherLevelTests : GameFixture
{
    [Fact]
    public void The_fire_button_shows_on_the_way_into_the_ringed_zone_and_F_fires()
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, 2);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 1);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
        var launcher = Object.FindObjectOfType<LauncherMechanics_Handler>();
        var player = Object.FindObjectOfType<PlayerRig>().transform;
        var button = launcher.launcherButton;
        Assert.NotNull(GameObject.Find("LauncherZone/Art"));
        var away = launcher.transform.position + launcher.transform.right * 14f;
        player.position = away;
        Tick(4);
        Assert.False(button.activeSelf);
        // The zone's edge must lie between 6.5 and 14 units along the launcher's right side for
        // both button checks to hold.
        player.position = launcher.transform.position + launcher.transform.right * 6.5f + Vector3.up * 0.05f;
        Tick(4);
        Assert.True(button.activeSelf);

        int before = Object.FindObjectsOfType<Rocket>().Length;
        Rt.Input.InjectKey(KeyCode.F, true);
        Tick(2);
        Rt.Input.InjectKey(KeyCode.F, false);
        Tick(40);
        Assert.Equal(before + 1, Object.FindObjectsOfType<Rocket>().Length);

        player.position = away;
        Tick(4);
        Assert.False(button.activeSelf);
        Rt.Input.InjectKey(KeyCode.F, true);
        Tick(2);
        Rt.Input.InjectKey(KeyCode.F, false);
        Tick(40);
        Assert.Equal(before + 1, Object.FindObjectsOfType<Rocket>().Length);
    }
}
