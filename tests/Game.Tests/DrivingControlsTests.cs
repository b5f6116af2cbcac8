using ThirdPerson;
using TouchControls;

namespace Game.Tests;

/// <summary>The on-screen buttons in the car, in the real gameplay scene: drive, brake and get out, and back on foot.</summary>
public class DrivingControlsTests : GameFixture
{
    PlayerRig _rig;
    Dictionary<string, TouchButton> _buttons;

    void Enter()
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, 2);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 1);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
        _rig = Object.FindObjectOfType<PlayerRig>();
        _buttons = Object.FindObjectOfType<TouchControlsRig>().buttons.ToDictionary(b => b.buttonName);
    }

    void Fold(bool intoCar)
    {
        Assert.True(intoCar ? _rig.controller.TransformToCar() : _rig.controller.TransformToRobot());
        for (int i = 0; i < 240 && _rig.controller.isCarMode != intoCar; i++) Tick();
        Tick(2);
    }

    (string label, bool shown) Look(string name) => (_buttons[name].label, _buttons[name].gameObject.activeInHierarchy);

    [Theory]
    // button, on foot, in the car
    [InlineData("Run", "", "DRIVE")]
    [InlineData("Jump", "", "BRAKE")]
    [InlineData("EnterCar", "", "GET OUT")]
    public void The_buttons_become_drive_brake_and_get_out_in_the_car_and_go_back_on_foot(string name, string onFoot, string inCar)
    {
        Enter();
        Assert.Equal((onFoot, true), Look(name));
        Fold(true);
        Assert.Equal((inCar, true), Look(name));
        Assert.False(Look("Punch").shown || Look("Kick").shown);
        Fold(false);
        Assert.Equal((onFoot, true), Look(name));
        Assert.True(Look("Punch").shown && Look("Kick").shown);
    }

    [Fact]
    public void Holding_drive_speeds_the_car_up_and_brake_stops_it()
    {
        Enter();
        Fold(true);
        Rt.Input.InjectKey(KeyCode.LeftShift, true);   // the drive button's key, as holding it on screen
        Tick(90);
        Rt.Input.InjectKey(KeyCode.LeftShift, false);
        Assert.True(_rig.car.speed > 3f, $"speed {_rig.car.speed}");
        Rt.Input.InjectKey(KeyCode.Space, true);
        Tick(60);
        Rt.Input.InjectKey(KeyCode.Space, false);
        Assert.True(MathF.Abs(_rig.car.speed) < 0.1f, $"speed {_rig.car.speed}");

        Fold(false);
        Rt.Input.InjectKey(KeyCode.LeftShift, true);   // on foot the same button only runs: the stick is not pushed
        Tick(3);
        Assert.Equal(0f, Input.GetAxis("Vertical"), 3);
        Rt.Input.InjectKey(KeyCode.LeftShift, false);
    }
}
