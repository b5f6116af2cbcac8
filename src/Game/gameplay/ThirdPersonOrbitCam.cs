using TouchControls;

namespace Game;

/// <summary>
/// Orbits the character chosen in the menu: a pivot above it, an offset behind it, turned by the look axes,
/// with the vertical angle clamped and the camera pulled in towards the character while scenery hides it.
/// </summary>
public class ThirdPersonOrbitCam : MonoBehaviour
{
    public Transform[] player;
    public Vector3 pivotOffset = new(0f, 1f, 0f);
    public Vector3 camOffset = new(0f, 0.7f, -3f);
    public float smooth = 10f;
    public float horizontalAimingSpeed = 400f;
    public float verticalAimingSpeed = 400f;
    public float maxVerticalAngle = 30f;
    public float minVerticalAngle = -60f;

    public float angleH;
    public float angleV;
    public Transform cam;
    public Vector3 relCameraPos;
    public float relCameraPosMag;
    public Vector3 smoothPivotOffset;
    public Vector3 smoothCamOffset;
    public Vector3 targetPivotOffset;
    public Vector3 targetCamOffset;
    public float defaultFOV;
    public float targetFOV;
    public float targetMaxVerticalAngle;

    Camera _camera;
    bool _reported;

    /// <summary>The selected character, looked up afresh each time so a change of selection takes effect at once.</summary>
    /// While the character drives its car, the car is what the camera keeps in view.
    Transform Player
    {
        get
        {
            var t = player[PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0)];
            var rig = t.GetComponent<ThirdPerson.PlayerRig>();
            return rig != null ? rig.controlled : t;
        }
    }

    public override void Awake()
    {
        cam = transform;
        _camera = GetComponent<Camera>();
        if (_camera == null || !PlayerReady())
        {
            if (_camera == null) Debug.LogError($"ThirdPersonOrbitCam on '{name}' needs a Camera on the same object.");
            enabled = false;
            return;
        }
        Vector3 at = Player.position;
        cam.position = at + Quaternion.identity * pivotOffset + Quaternion.identity * camOffset;
        cam.rotation = Quaternion.identity;
        relCameraPos = cam.position - at;
        relCameraPosMag = relCameraPos.magnitude - 0.5f;
        smoothPivotOffset = pivotOffset;
        smoothCamOffset = camOffset;
        defaultFOV = _camera.fieldOfView;
        targetFOV = defaultFOV;
        targetPivotOffset = pivotOffset;
        targetCamOffset = camOffset;
        targetMaxVerticalAngle = maxVerticalAngle;
    }

    public override void LateUpdate()
    {
        if (!PlayerReady()) return;
        float dt = Time.deltaTime;
        angleH += Mathf.Clamp(TouchInput.GetAxis("Mouse X"), -1f, 1f) * horizontalAimingSpeed * dt;
        angleV += Mathf.Clamp(TouchInput.GetAxis("Mouse Y"), -1f, 1f) * verticalAimingSpeed * dt;
        angleV = Mathf.Clamp(angleV, minVerticalAngle, targetMaxVerticalAngle);

        Quaternion camYRotation = Quaternion.Euler(0f, angleH, 0f);
        Quaternion aimRotation = Quaternion.Euler(-angleV, angleH, 0f);
        cam.rotation = aimRotation;
        _camera.fieldOfView = Mathf.Lerp(_camera.fieldOfView, targetFOV, dt);

        Vector3 at = Player.position;
        Vector3 baseTempPosition = at + camYRotation * targetPivotOffset;
        Vector3 noCollisionOffset = targetCamOffset;
        if (targetCamOffset.z <= 0f)
        {
            // Step the camera in along its own z until both rays between it and the character are clear.
            for (float zOffset = targetCamOffset.z; zOffset <= 0f; zOffset += 0.5f)
            {
                noCollisionOffset.z = zOffset;
                if (DoubleViewingPosCheck(baseTempPosition + aimRotation * noCollisionOffset, Mathf.Abs(zOffset)) || zOffset == 0f) break;
            }
        }

        smoothPivotOffset = Vector3.Lerp(smoothPivotOffset, targetPivotOffset, smooth * dt);
        smoothCamOffset = Vector3.Lerp(smoothCamOffset, noCollisionOffset, smooth * dt);
        // A marker's column of light is never where the camera stands: inside it the player would see only glow.
        cam.position = ThirdPerson.CameraKeepOut.PushOut(at + camYRotation * smoothPivotOffset + aimRotation * smoothCamOffset);
    }

    public void SetTargetOffsets(Vector3 newPivotOffset, Vector3 newCamOffset)
    {
        targetPivotOffset = newPivotOffset;
        targetCamOffset = newCamOffset;
    }

    public void ResetTargetOffsets()
    {
        targetPivotOffset = pivotOffset;
        targetCamOffset = camOffset;
    }

    public void SetYCamOffset(float y) => targetCamOffset.y = y;

    public void SetFOV(float customFOV) => targetFOV = customFOV;

    public void ResetFOV() => targetFOV = defaultFOV;

    public void SetMaxVerticalAngle(float angle) => targetMaxVerticalAngle = angle;

    public void ResetMaxVerticalAngle() => targetMaxVerticalAngle = maxVerticalAngle;

    public float getCurrentPivotMagnitude(Vector3 finalPivotOffset) => Mathf.Abs((finalPivotOffset - smoothPivotOffset).magnitude);

    public void FindPlayer() { }

    /// <summary>Both directions must be clear: from the camera to the character, and from the character back to the camera.</summary>
    public bool DoubleViewingPosCheck(Vector3 checkPos, float offset)
    {
        float playerFocusHeight = CapsuleHeight(Player) * 0.5f;
        return ViewingPosCheck(checkPos, playerFocusHeight) && ReverseViewingPosCheck(checkPos, playerFocusHeight, offset);
    }

    public bool ViewingPosCheck(Vector3 checkPos, float deltaPlayerHeight)
    {
        Transform p = Player;
        Vector3 target = p.position + Vector3.up * deltaPlayerHeight;
        if (Physics.Raycast(checkPos, target - checkPos, out RaycastHit hit, relCameraPosMag))
        {
            if (!hit.transform.IsChildOf(p) && !hit.collider.isTrigger) return false;
        }
        return true;
    }

    public bool ReverseViewingPosCheck(Vector3 checkPos, float deltaPlayerHeight, float maxDistance)
    {
        Transform p = Player;
        Vector3 origin = p.position + Vector3.up * deltaPlayerHeight;
        if (Physics.Raycast(origin, checkPos - p.position, out RaycastHit hit, maxDistance))
        {
            if (!hit.transform.IsChildOf(p) && hit.transform != transform && !hit.collider.isTrigger) return false;
        }
        return true;
    }

    /// <summary>The character's capsule: a capsule collider, or the character controller's capsule where it moves by one.</summary>
    static float CapsuleHeight(Transform character)
    {
        var capsule = character.GetComponent<CapsuleCollider>();
        if (capsule != null) return capsule.height;
        var controller = character.GetComponent<CharacterController>();
        if (controller != null) return controller.height;
        // A car: the height of its body.
        var box = character.GetComponentInChildren<BoxCollider>();
        return box != null ? box.size.y : 0f;
    }

    /// <summary>A scene whose character list does not fit the stored selection is reported once, and the camera holds still.</summary>
    bool PlayerReady()
    {
        int index = PlayerPrefs.GetInt(ProgressKeys.SelectedPlayer, 0);
        string fault = null;
        if (player == null || index < 0 || index >= player.Length || player[index] == null)
            fault = $"no character at index {index} of {player?.Length ?? 0}";
        else if (player[index].GetComponent<CapsuleCollider>() == null && player[index].GetComponent<CharacterController>() == null)
            fault = $"'{player[index].name}' has no capsule collider or character controller";
        if (fault == null) { _reported = false; return true; }
        if (!_reported) Debug.LogError("ThirdPersonOrbitCam: " + fault + ".");
        _reported = true;
        return false;
    }
}
