using Engine.UI;
using ThirdPerson;
using TouchControls;

namespace Game;

/// <summary>
/// The on-screen buttons fit the moment: while the robot drives its car the cluster becomes DRIVE (the run
/// button: full throttle while held), BRAKE (the jump button, which brakes in the car) and GET OUT (the car
/// button); punch and kick stand down. On foot they are the robot's buttons again.
/// </summary>
public class DrivingControls : MonoBehaviour
{
    public TouchControlsRig touch;
    public PlayerRig rig;

    public const string DriveLabel = "DRIVE", BrakeLabel = "BRAKE", GetOutLabel = "GET OUT";

    TouchButton _jump, _punch, _kick, _run, _car;
    bool? _driving;

    public bool Driving => _driving == true;

    public override void Start()
    {
        if (touch == null) return;
        foreach (var b in touch.buttons)
            switch (b.buttonName)
            {
                case ThirdPersonInput.Jump: _jump = b; break;
                case ThirdPersonInput.Punch: _punch = b; break;
                case ThirdPersonInput.Kick: _kick = b; break;
                case ThirdPersonInput.Run: _run = b; break;
                case ThirdPersonInput.EnterCar: _car = b; break;
            }
    }

    public override void Update()
    {
        bool driving = rig != null && rig.car != null && rig.car.isDriving;
        if (touch != null && touch.joystick != null) touch.joystick.fullForward = driving && _run != null && _run.isHeld;
        if (driving == _driving) return;
        _driving = driving;
        if (_jump != null) { _jump.label = driving ? BrakeLabel : ""; _jump.icon = driving ? IconKind.Pause : IconKind.Jump; }
        if (_run != null) { _run.label = driving ? DriveLabel : ""; _run.icon = driving ? IconKind.Play : IconKind.Run; }
        if (_car != null) { _car.label = driving ? GetOutLabel : ""; _car.icon = driving ? IconKind.Back : IconKind.Car; }
        if (_punch != null) _punch.gameObject.SetActive(!driving);
        if (_kick != null) _kick.gameObject.SetActive(!driving);
    }
}
