namespace ThirdPerson;

/// <summary>
/// The player's follow camera: orbits a pivot above <see cref="target"/> at the horizontal angle
/// <see cref="xValue"/> and the vertical angle <see cref="yValue"/>, turned by "Mouse X" and "Mouse Y"
/// (mouse drag or the on-screen look area), follows smoothly, and pulls in at once when solid scenery
/// stands between the pivot and where it wants to be, easing back out when the view clears.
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

    float _yaw, _pitch, _distance;
    Vector3 _pivot;
    bool _placed;
    float _sinceLook = 10f;
    Vector3 _lastTarget;
    static readonly RaycastHit[] _hits = new RaycastHit[16];

    /// <summary>The distance the camera stands from its pivot now, after pulling in.</summary>
    public float currentDistance => _distance;
    /// <summary>Whether scenery holds the camera closer than <see cref="distance"/> this frame.</summary>
    public bool isBlocked { get; private set; }

    public override void Start() => Snap();

    /// <summary>Jumps to the wanted place at once (after a spawn or a teleport).</summary>
    public void Snap()
    {
        if (target == null) return;
        _yaw = xValue;
        _pitch = yValue;
        _pivot = target.position + Vector3.up * height;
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

        float allowed = Allowed(_pivot, Direction(), distance);
        // In at once so the view is never blocked; out gently so it does not bounce.
        _distance = allowed < _distance ? allowed : Mathf.MoveTowards(_distance, allowed, 4f * dt);
        Place();
    }

    Vector3 Direction() => Quaternion.Euler(_pitch, _yaw, 0f) * Vector3.back;

    void Place()
    {
        Vector3 dir = Direction();
        transform.position = _pivot + dir * _distance;
        transform.rotation = Quaternion.LookRotation(-dir);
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
