namespace ThirdPerson;

/// <summary>
/// Drives the player's car form: accelerates with "Vertical", steers with "Horizontal" (harder the faster
/// it goes), brakes when the pedal is reversed or with the brake button, and rolls to a stop on its own. It
/// moves its Rigidbody by velocity, so walls stop it; made kinematic by a level script, it stands still.
/// Lives with the Rigidbody and the body collider on the object tagged "PlayerC", whose parent is the car's
/// root tagged "PlayerCar"; the root is kept where the car is, so either can be followed.
/// </summary>
public sealed class CarController : MonoBehaviour
{
    public float maxSpeed = 15f;
    public float reverseSpeed = 5f;
    public float acceleration = 8f;
    public float brakeDeceleration = 20f;
    /// <summary>Speed lost per second with no pedal.</summary>
    public float rollingDrag = 3f;
    /// <summary>Degrees per second of turn at full lock, reached from about a quarter of top speed.</summary>
    public float turnRate = 110f;
    public float steerAngle = 30f;
    public bool inputEnabled = true;

    Rigidbody _body;
    CarModel _model;
    ThirdPersonController _driver;
    float _speed;
    float _steer;
    float _spin;
    bool _driving;

    public ThirdPersonController driver => _driver;
    public bool isDriving => _driving;
    /// <summary>Signed speed along the car's heading, units per second.</summary>
    public float speed => _speed;

    public override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _model = GetComponentInChildren<CarModel>(true);
    }

    /// <summary>The car's root: the parent tagged "PlayerCar", or this object when it stands alone.</summary>
    public GameObject root => transform.parent != null ? transform.parent.gameObject : gameObject;

    /// <summary>Brings the car out or puts it away, root and all.</summary>
    internal void Show(bool shown) => root.SetActive(shown);

    /// <summary>Puts the car at a place, its root with it, with no speed left over.</summary>
    internal void PlaceAt(Vector3 position, Quaternion rotation)
    {
        var parent = transform.parent;
        if (parent != null)
        {
            parent.SetPositionAndRotation(position, rotation);
            transform.localPosition = Vector3.zero;
            transform.localRotation = Quaternion.identity;
        }
        else transform.SetPositionAndRotation(position, rotation);
        _speed = 0f;
    }

    public override void LateUpdate()
    {
        // The body moves this object; bring the root along so what looks at "PlayerCar" sees the car where it is.
        var parent = transform.parent;
        if (parent == null) return;
        var t = transform;
        if (t.localPosition == Vector3.zero && t.localRotation == Quaternion.identity) return;
        parent.SetPositionAndRotation(t.position, t.rotation);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
    }

    internal void BeginDriving(ThirdPersonController driver)
    {
        _driver = driver;
        _driving = true;
        _speed = 0f;
        if (_body != null)
        {
            _body.velocity = Vector3.zero;
            _body.angularVelocity = Vector3.zero;
        }
    }

    internal void EndDriving()
    {
        _driving = false;
        _speed = 0f;
        if (_body != null && !_body.isKinematic) _body.velocity = Vector3.zero;
    }

    public override void Update()
    {
        ThirdPersonInput.Refresh();
        if (_driving && inputEnabled && _driver != null && _driver.allowTransform && PlayerInput.EnterCar && MathF.Abs(_speed) < 2f)
        {
            _driver.TransformToRobot();
            return;
        }
        float dt = Time.deltaTime;
        float h = _driving && inputEnabled ? PlayerInput.Horizontal : 0f;
        _steer = Mathf.MoveTowards(_steer, h, dt * 4f);
        if (_model == null) return;
        float r = MathF.Max(0.05f, _model.wheelRadius);
        _spin = (_spin + _speed / r * Mathf.Rad2Deg * dt) % 360f;
        for (int i = 0; i < _model.wheels.Length; i++)
        {
            float yaw = i < 2 ? _steer * steerAngle : 0f;
            _model.wheels[i].localRotation = Quaternion.Euler(0f, yaw, 0f);
            _model.spins[i].localRotation = Quaternion.Euler(_spin, 0f, 0f);
        }
    }

    public override void FixedUpdate()
    {
        if (_body == null) return;
        float dt = Time.fixedDeltaTime;
        if (_body.isKinematic)
        {
            // Held by the level: the car does not move until released.
            _speed = 0f;
            return;
        }
        Vector3 fwd = transform.forward;
        fwd.y = 0f;
        fwd = fwd.normalized;
        Vector3 v = _body.velocity;
        // A wall or another body took speed away: carry on from what is left.
        float actual = Vector3.Dot(new Vector3(v.x, 0f, v.z), fwd);
        if (MathF.Abs(actual) < MathF.Abs(_speed) - 0.5f) _speed = actual;

        float throttle = _driving && inputEnabled ? PlayerInput.Vertical : 0f;
        bool brake = _driving && inputEnabled && PlayerInput.Brake;
        if (brake) _speed = Mathf.MoveTowards(_speed, 0f, brakeDeceleration * dt);
        else if (throttle > 0.05f)
            _speed = _speed < -0.2f ? Mathf.MoveTowards(_speed, 0f, brakeDeceleration * dt) : Mathf.MoveTowards(_speed, maxSpeed * throttle, acceleration * dt);
        else if (throttle < -0.05f)
            _speed = _speed > 0.2f ? Mathf.MoveTowards(_speed, 0f, brakeDeceleration * dt) : Mathf.MoveTowards(_speed, -reverseSpeed * -throttle, acceleration * dt);
        else _speed = Mathf.MoveTowards(_speed, 0f, rollingDrag * dt);

        float grip = Mathf.Clamp01(MathF.Abs(_speed) / (maxSpeed * 0.25f));
        float yawRate = _steer * turnRate * grip * MathF.Sign(_speed);
        if (MathF.Abs(yawRate) > 0.001f)
        {
            var rot = Quaternion.Euler(0f, transform.eulerAngles.y + yawRate * dt, 0f);
            _body.MoveRotation(rot);
            fwd = rot * Vector3.forward;
        }
        _body.angularVelocity = Vector3.zero;
        _body.velocity = new Vector3(fwd.x * _speed, v.y, fwd.z * _speed);
    }
}
