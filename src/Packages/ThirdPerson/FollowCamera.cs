namespace ThirdPerson;

/// <summary>
/// The player's follow camera: orbits a pivot above <see cref="target"/> at the horizontal angle
/// <see cref="xValue"/> and the vertical angle <see cref="yValue"/>, turned by "Mouse X" and "Mouse Y"
/// (mouse drag or the on-screen look area), follows smoothly, and pulls in at once when solid scenery
/// stands between the pivot and where it wants to be, easing back out when the view clears. Where pulling in would
/// leave the target filling the screen (backed against a wall), it cranes up over it first and looks down at the
/// whole target, so its feet stay in frame; it never stands inside a <see cref="CameraKeepOut"/> column.
/// </summary>
public sealed class FollowCamera : MonoBehaviour
{
    public Transform target;
    /// <summary>Horizontal orbit angle in degrees: the camera looks along this heading.</summary>
    public float xValue;
    /// <summary>Vertical angle in degrees, positive looking down on the target.</summary>
    public float yValue = 14f;
    public float distance = 4.2f;
    /// <summary>Height of the pivot above the target's origin (its feet).</summary>
    public float height = 1.55f;
    public float minVerticalAngle = -15f, maxVerticalAngle = 62f;
    /// <summary>Degrees per unit of look axis.</summary>
    public float lookSensitivity = 3.5f;
    /// <summary>How quickly the camera catches up with its pivot and angles, per second.</summary>
    public float followSharpness = 12f;
    /// <summary>Degrees per second the heading swings behind a target that moves while nobody looks around; 0 leaves it alone.</summary>
    public float autoAlignSpeed;
    public float collisionRadius = 0.22f;
    /// <summary>Closest the camera comes to the pivot, even pressed against a wall; the pivot is above the head, so this keeps it out of the player.</summary>
    public float minDistance = 0.7f;
    /// <summary>Steepest the camera cranes up over a target it cannot back away from, degrees.</summary>
    public float maxCraneAngle = 72f;
    /// <summary>Largest share of the screen's height the whole target may take before the camera cranes up.</summary>
    public float maxScreenShare = 0.3f;

    float _yaw, _pitch, _distance, _crane;
    Camera _camera;
    Transform _measured;
    float _targetHeight = 1.7f;
    Vector3 _pivot;
    bool _placed;
    float _sinceLook = 10f;
    Vector3 _lastTarget;
    static readonly RaycastHit[] _hits = new RaycastHit[16];

    /// <summary>The distance the camera stands from its pivot now, after pulling in.</summary>
    public float currentDistance => _distance;
    /// <summary>Whether scenery holds the camera closer than <see cref="distance"/> this frame.</summary>
    public bool isBlocked { get; private set; }
    /// <summary>Degrees the camera is craned up over the player's own vertical angle this frame.</summary>
    public float craneAngle => _crane;

    public override void Start() => Snap();

    /// <summary>Jumps to the wanted place at once (after a spawn or a teleport).</summary>
    public void Snap()
    {
        if (target == null) return;
        _yaw = xValue;
        _pitch = yValue;
        _pivot = target.position + Vector3.up * height;
        _crane = CraneFor(_pitch);
        _distance = Allowed(_pivot, Direction(), distance);
        _lastTarget = target.position;
        _placed = true;
        Place();
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        if (!_placed) { Snap(); return; }
        float dt = Time.deltaTime;
        if (dt <= 0f) return;

        float mx = Input.GetAxis("Mouse X"), my = Input.GetAxis("Mouse Y");
        if (mx != 0f || my != 0f)
        {
            xValue += Mathf.Clamp(mx, -20f, 20f) * lookSensitivity;
            yValue -= Mathf.Clamp(my, -20f, 20f) * lookSensitivity;
            _sinceLook = 0f;
        }
        else _sinceLook += dt;
        yValue = Mathf.Clamp(yValue, minVerticalAngle, maxVerticalAngle);
        if (xValue > 3600f || xValue < -3600f) xValue %= 360f;

        Vector3 tp = target.position;
        Vector3 moved = tp - _lastTarget;
        _lastTarget = tp;
        moved.y = 0f;
        if (autoAlignSpeed > 0f && _sinceLook > 1.2f && moved.sqrMagnitude > (0.8f * dt) * (0.8f * dt))
        {
            float heading = Mathf.Atan2(moved.x, moved.z) * Mathf.Rad2Deg;
            // Swing behind only when going forward-ish: reversing a car should not spin the view round.
            if (MathF.Abs(Mathf.DeltaAngle(xValue, heading)) < 100f) xValue = Mathf.MoveTowardsAngle(xValue, heading, autoAlignSpeed * dt);
        }

        float k = 1f - MathF.Exp(-followSharpness * dt);
        _yaw = Mathf.LerpAngle(_yaw, xValue, k);
        _pitch = Mathf.Lerp(_pitch, yValue, k);
        _pivot = Vector3.Lerp(_pivot, tp + Vector3.up * height, 1f - MathF.Exp(-followSharpness * 1.5f * dt));

        // Up over the obstacle quickly, so the view is never blocked; down again gently.
        float crane = CraneFor(_pitch);
        _crane = crane > _crane ? Mathf.MoveTowards(_crane, crane, 200f * dt) : Mathf.MoveTowards(_crane, crane, 35f * dt);
        float allowed = Allowed(_pivot, Direction(), distance);
        // In at once so the view is never blocked; out gently so it does not bounce.
        _distance = allowed < _distance ? allowed : Mathf.MoveTowards(_distance, allowed, 4f * dt);
        Place();
    }

    float Pitch => MathF.Min(_pitch + _crane, MathF.Max(_pitch, maxCraneAngle));
    Vector3 Direction() => Direction(Pitch);
    Vector3 Direction(float pitch) => Quaternion.Euler(pitch, _yaw, 0f) * Vector3.back;

    void Place()
    {
        Vector3 dir = Direction();
        Vector3 at = CameraKeepOut.PushOut(_pivot + dir * _distance);
        transform.position = at;
        Vector3 look = Focus(_distance) - at;
        transform.rotation = look.sqrMagnitude > 1e-6f ? Quaternion.LookRotation(look) : Quaternion.LookRotation(-dir);
    }

    /// <summary>
    /// Where the camera looks: the pivot from afar; closer in, down towards the middle of the target, so that the
    /// feet stay in frame when the pivot above the head is near.
    /// </summary>
    Vector3 Focus(float d)
    {
        float k = Mathf.Clamp01((distance - d) / MathF.Max(0.01f, distance - minDistance));
        Vector3 middle = target.position + Vector3.up * (TargetHeight() * 0.5f);
        return Vector3.Lerp(_pivot, middle, k);
    }

    /// <summary>
    /// Degrees to crane up over the pitch so that the target, seen from where the camera may stand, takes no more
    /// than <see cref="maxScreenShare"/> of the screen; 0 when the plain view is fine. Costs one cast when unblocked.
    /// </summary>
    float CraneFor(float pitch)
    {
        float top = MathF.Max(pitch, maxCraneAngle);
        float best = 0f, bestShare = float.MaxValue;
        for (float p = pitch; ; p += 8f)
        {
            if (p > top) p = top;
            var dir = Direction(p);
            float d = Allowed(_pivot, dir, distance);
            float share = ScreenShare(_pivot + dir * d, d);
            if (share <= maxScreenShare) return p - pitch;
            if (share < bestShare) { bestShare = share; best = p - pitch; }
            if (p >= top) return best;
        }
    }

    /// <summary>Share of the screen's height, feet to head, the target takes seen from a camera at that spot.</summary>
    float ScreenShare(Vector3 eye, float d)
    {
        Vector3 fwd = (Focus(d) - eye).normalized;
        Vector3 up = (Vector3.up - fwd * Vector3.Dot(Vector3.up, fwd)).normalized;
        float tan = MathF.Tan((_camera != null ? _camera.fieldOfView : 60f) * 0.5f * Mathf.Deg2Rad);
        Vector3 feet = target.position - eye, head = feet + Vector3.up * TargetHeight();
        float fz = MathF.Max(Vector3.Dot(feet, fwd), 0.05f), hz = MathF.Max(Vector3.Dot(head, fwd), 0.05f);
        float fy = Vector3.Dot(feet, up) / (fz * tan), hy = Vector3.Dot(head, up) / (hz * tan);
        // Feet out of the bottom of the frame count as filling it.
        if (fy < -0.92f || hy > 0.95f) return 1f + MathF.Max(-0.92f - fy, hy - 0.95f);
        return (hy - fy) * 0.5f;
    }

    /// <summary>Height of the target: its character capsule, or the box of the car body it drives.</summary>
    float TargetHeight()
    {
        if (_measured == target) return _targetHeight;
        _measured = target;
        if (_camera == null) _camera = GetComponent<Camera>();
        var cc = target.GetComponent<CharacterController>();
        if (cc != null) _targetHeight = cc.height;
        else
        {
            var box = target.GetComponentInChildren<BoxCollider>();
            _targetHeight = box != null ? box.size.y : 1.5f;
        }
        return _targetHeight;
    }

    /// <summary>How far back along dir the camera may stand without scenery (solid, not the target's own) in between.</summary>
    float Allowed(Vector3 pivot, Vector3 dir, float wanted)
    {
        int n = Physics.SphereCastNonAlloc(pivot, collisionRadius, dir, _hits, wanted, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float best = wanted;
        var own = target.root;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c == null || c.isTrigger || c.transform.IsChildOf(own) || c.transform.IsChildOf(transform)) continue;
            var body = c.attachedRigidbody;
            if (body != null && body.transform.IsChildOf(own)) continue;
            float d = _hits[i].distance - 0.05f;
            if (d < best) best = d;
        }
        isBlocked = best < wanted - 0.01f;
        return MathF.Max(minDistance, MathF.Min(best, wanted));
    }
}
