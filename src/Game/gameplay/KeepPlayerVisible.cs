using ThirdPerson;

namespace Game;

/// <summary>
/// Scenery between the camera and whatever the player controls fades out round it, so a tree or a corner never hides
/// the robot or its car: the camera is told each frame which object to keep in view and how big it is.
/// </summary>
public sealed class KeepPlayerVisible : MonoBehaviour
{
    public PlayerRig rig;

    Camera _camera;
    float _robotHeight = -1f;
    BlobShadow _robotShadow;

    public override void Awake() => _camera = GetComponent<Camera>();

    public override void LateUpdate()
    {
        if (_camera == null || rig == null) return;
        var target = rig.controlled;
        _camera.seeThroughTarget = target;
        bool car = target != rig.transform;
        // The robot folded into its car casts nothing of its own.
        if (_robotShadow == null) _robotShadow = rig.GetComponent<BlobShadow>();
        if (_robotShadow != null) _robotShadow.enabled = !car;
        // A car is longer than it is tall: a wider cone, and fading stops short of its rear.
        if (_robotHeight < 0f) _robotHeight = rig.GetComponent<CharacterController>()?.height ?? 1.7f;
        _camera.seeThroughHeight = car ? 0.8f : _robotHeight * 0.5f;
        _camera.seeThroughRadius = car ? 2.4f : 1.3f;
        _camera.seeThroughMargin = car ? 2.6f : 0.9f;
    }
}
