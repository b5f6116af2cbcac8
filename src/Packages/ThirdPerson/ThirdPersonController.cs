using System.Collections;

namespace ThirdPerson;

public enum PlayerState { Normal, Punching, Kicking, KnockedDown, GettingUp, Transforming, InCar }

/// <summary>
/// The player's robot: walks and runs relative to the follow camera's heading, turns smoothly to where it
/// goes, jumps under gravity, punches and kicks what stands in front of it, is knocked down by enemy punches
/// and explosions, and folds into its car form and back. Lives on the root tagged "Player", next to its
/// CharacterController.
/// </summary>
public sealed class ThirdPersonController : MonoBehaviour
{
    public Transform cameraTransform;
    public float walkSpeed = 3.4f;
    public float runSpeed = 6.6f;
    /// <summary>Units per second the speed changes by, on the ground; in the air it is a third of that.</summary>
    public float acceleration = 22f;
    /// <summary>Degrees per second the robot turns toward where it moves.</summary>
    public float turnSpeed = 720f;
    public float jumpHeight = 1.25f;
    public float gravity = 24f;
    /// <summary>How far below its last footing the robot may fall before it is put back there: off the level's edge.</summary>
    public float fallLimit = 40f;

    public float punchReach = 0.85f, punchRadius = 0.55f, punchForce = 5f;
    public float kickReach = 1.0f, kickRadius = 0.62f, kickForce = 8.5f;
    public int punchDamage = 1, kickDamage = 2;
    /// <summary>Seconds the robot lies after being knocked down, before it gets up.</summary>
    public float knockDownTime = 1.0f;
    /// <summary>Seconds after getting up during which new hits do not knock it down again.</summary>
    public float recoverTime = 0.6f;
    public bool inputEnabled = true;
    /// <summary>Whether the "EnterCar" button (E or T) may turn the robot into its car here.</summary>
    public bool allowTransform = true;
    /// <summary>How many times faster than its own length the fold clip plays when transforming in play.</summary>
    public float foldSpeed = 1.6f;

    public RobotAnimator animator;
    public CarController car;
    public FollowCamera followCamera;

    public const float PunchHitTime = 0.15f, KickHitTime = 0.24f;

    CharacterController _cc;
    Animation _fold;
    PlayerState _state = PlayerState.Normal;
    float _stateTime;
    float _yaw;
    Vector3 _move;        // horizontal velocity from walking
    Vector3 _knock;       // horizontal velocity from being hit
    float _vy;
    float _sinceGrounded;
    Vector3 _footing;
    bool _hasFooting;
    float _invulnerable;
    bool _hitDone;
    readonly EnemyAI[] _struck = new EnemyAI[8];
    int _struckCount;
    static readonly Collider[] _overlap = new Collider[64];
    static readonly RaycastHit[] _rayHits = new RaycastHit[8];

    public PlayerState state => _state;
    public bool isGrounded => _cc != null && _cc.isGrounded;
    public bool isKnockedDown => _state == PlayerState.KnockedDown || _state == PlayerState.GettingUp;
    public bool isCarMode => _state == PlayerState.InCar;
    /// <summary>The horizontal velocity the robot moves with, in units per second.</summary>
    public Vector3 velocity => _move + _knock;
    public float verticalSpeed => _vy;
    public int timesKnockedDown { get; private set; }
    public int hitsLanded { get; private set; }
    /// <summary>Raised when a punch or kick lands on an enemy.</summary>
    public event Action<EnemyAI> HitEnemy;

    static ThirdPersonController _active;
    static EngineRuntime _activeOwner;

    /// <summary>The robot the player walks with now (the last one enabled), or null while none is out, as in the car.</summary>
    public static ThirdPersonController active
    {
        get
        {
            if (!ReferenceEquals(_activeOwner, EngineRuntime.Current)) { _active = null; _activeOwner = EngineRuntime.Current; }
            return _active != null && _active.isActiveAndEnabled ? _active : null;
        }
    }

    public override void Awake()
    {
        _cc = GetComponent<CharacterController>();
        if (animator == null) animator = GetComponent<RobotAnimator>();
        var rig = RobotRig.Of(gameObject);
        if (rig != null) _fold = rig.GetComponent<Animation>();
        _yaw = transform.eulerAngles.y;
    }

    public override void OnEnable()
    {
        _ = active;
        _active = this;
    }

    public override void OnDisable()
    {
        if (ReferenceEquals(_active, this)) _active = null;
    }

    public override void Update()
    {
        ThirdPersonInput.Refresh();
        if (_cc == null || !_cc.enabled) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        _stateTime += dt;
        if (_invulnerable > 0f) _invulnerable -= dt;

        bool canAct = inputEnabled && (_state == PlayerState.Normal);
        Vector3 wish = Vector3.zero;
        bool run = false;
        if (inputEnabled && (_state == PlayerState.Normal || _state == PlayerState.Punching || _state == PlayerState.Kicking))
        {
            wish = CameraRelative(PlayerInput.Horizontal, PlayerInput.Vertical);
            run = PlayerInput.Run;
        }
        if (canAct)
        {
            if (PlayerInput.Punch) BeginAttack(PlayerState.Punching);
            else if (PlayerInput.Kick) BeginAttack(PlayerState.Kicking);
            else if (allowTransform && PlayerInput.EnterCar && _cc.isGrounded) TransformToCar();
        }

        UpdateState();

        // Attacks plant the feet: the robot only creeps while it swings.
        float speed = run ? runSpeed : walkSpeed;
        if (_state == PlayerState.Punching || _state == PlayerState.Kicking) speed *= 0.15f;
        Vector3 target = wish * speed;
        bool grounded = _cc.isGrounded;
        float accel = grounded ? acceleration : acceleration * 0.35f;
        _move = Vector3.MoveTowards(_move, target, accel * dt);
        _knock = Vector3.MoveTowards(_knock, Vector3.zero, (grounded ? 12f : 3f) * dt);

        if (wish.sqrMagnitude > 0.0001f && _state != PlayerState.KnockedDown && _state != PlayerState.GettingUp && _state != PlayerState.Transforming)
        {
            float want = Mathf.Atan2(wish.x, wish.z) * Mathf.Rad2Deg;
            _yaw = Mathf.MoveTowardsAngle(_yaw, want, turnSpeed * dt * (_state == PlayerState.Normal ? 1f : 0.4f));
            transform.rotation = Quaternion.Euler(0f, _yaw, 0f);
        }

        if (grounded) _sinceGrounded = 0f; else _sinceGrounded += dt;
        if (grounded && _vy < 0f) _vy = -2f;
        // A short grace after leaving a ledge still allows the jump.
        if (canAct && PlayerInput.Jump && _sinceGrounded < 0.12f && _state == PlayerState.Normal)
        {
            _vy = MathF.Sqrt(2f * gravity * jumpHeight);
            _sinceGrounded = 1f;
        }
        _vy -= gravity * dt;
        if (_vy < -40f) _vy = -40f;

        Vector3 motion = (_move + _knock) * dt;
        motion.y = _vy * dt;
        var flags = _cc.Move(motion);
        if ((flags & CollisionFlags.Above) != 0 && _vy > 0f) _vy = 0f;
        if (_cc.isGrounded && StandsSquarely()) { _footing = transform.position; _hasFooting = true; }
        else if (_hasFooting && transform.position.y < _footing.y - fallLimit) Recover();

        if (animator != null && animator.enabled)
        {
            Vector3 h = _cc.velocity; h.y = 0f;
            animator.moveSpeed = MathF.Min(h.magnitude, _move.magnitude + 0.01f);
            animator.grounded = _cc.isGrounded;
            animator.verticalSpeed = _vy;
        }
    }

    /// <summary>Whether there is solid ground right under the robot's middle, not just under the rim of its feet.</summary>
    bool StandsSquarely()
    {
        int n = Physics.RaycastNonAlloc(transform.position + Vector3.up * 0.25f, Vector3.down, _rayHits, 0.45f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var own = transform;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var c = _rayHits[i].collider;
            _rayHits[i] = default;
            if (c != null && !c.isTrigger && !c.transform.IsChildOf(own)) found = true;
        }
        return found;
    }

    /// <summary>Knocked or walked off the level: back on the spot it last stood squarely on, at rest.</summary>
    void Recover()
    {
        Debug.LogWarning($"'{name}' fell off the level at {transform.position}; put back where it last stood, {_footing}.");
        transform.position = _footing + Vector3.up * 0.05f;
        _move = _knock = Vector3.zero;
        _vy = 0f;
        followCamera?.Snap();
    }

    Vector3 CameraRelative(float h, float v)
    {
        var cam = cameraTransform != null ? cameraTransform : Camera.main?.transform;
        Vector3 fwd = cam != null ? cam.forward : Vector3.forward;
        fwd.y = 0f;
        if (fwd.sqrMagnitude < 1e-6f) fwd = cam != null ? cam.up : Vector3.forward;
        fwd.y = 0f;
        fwd = fwd.normalized;
        Vector3 right = new(fwd.z, 0f, -fwd.x);
        Vector3 wish = fwd * v + right * h;
        return Vector3.ClampMagnitude(wish, 1f);
    }

    void BeginAttack(PlayerState kind)
    {
        _state = kind;
        _stateTime = 0f;
        _hitDone = false;
        _struckCount = 0;
        animator?.Play(kind == PlayerState.Punching ? RobotAction.Punch : RobotAction.Kick);
    }

    void UpdateState()
    {
        switch (_state)
        {
            case PlayerState.Punching:
                if (!_hitDone && _stateTime >= PunchHitTime) { _hitDone = true; Strike(punchReach, 1.05f, punchRadius, punchForce, punchDamage); }
                if (_stateTime >= RobotAnimator.PunchLength) SetState(PlayerState.Normal);
                break;
            case PlayerState.Kicking:
                if (!_hitDone && _stateTime >= KickHitTime) { _hitDone = true; Strike(kickReach, 0.6f, kickRadius, kickForce, kickDamage); }
                if (_stateTime >= RobotAnimator.KickLength) SetState(PlayerState.Normal);
                break;
            case PlayerState.KnockedDown:
                if (_stateTime >= knockDownTime + RobotAnimator.FallLength)
                {
                    SetState(PlayerState.GettingUp);
                    animator?.Play(RobotAction.GettingUp);
                }
                break;
            case PlayerState.GettingUp:
                if (_stateTime >= RobotAnimator.GetUpLength)
                {
                    SetState(PlayerState.Normal);
                    _invulnerable = recoverTime;
                }
                break;
        }
    }

    void SetState(PlayerState s) { _state = s; _stateTime = 0f; }

    /// <summary>Hits every enemy in a sphere in front of the robot, at a height scaled to the robot's size.</summary>
    void Strike(float reach, float heightFraction, float radius, float force, int damage)
    {
        float height = _cc.height * heightFraction * 0.55f;
        Vector3 fwd = transform.forward;
        Vector3 centre = transform.position + fwd * (reach + _cc.radius * 0.5f) + Vector3.up * height;
        int n = Physics.OverlapSphereNonAlloc(centre, radius, _overlap, Physics.AllLayers, QueryTriggerInteraction.Collide);
        var root = transform;
        for (int i = 0; i < n; i++)
        {
            var c = _overlap[i];
            _overlap[i] = null;
            if (c == null || c.transform.IsChildOf(root)) continue;
            var enemy = c.GetComponentInParent<EnemyAI>();
            if (enemy != null)
            {
                if (AlreadyStruck(enemy)) continue;
                Vector3 away = enemy.transform.position - transform.position;
                away.y = 0f;
                if (away.sqrMagnitude < 1e-4f) away = fwd;
                // Only what is in front: the sphere can graze a target beside the robot's shoulder.
                if (Vector3.Dot(away.normalized, fwd) < 0.2f) continue;
                _struck[_struckCount++] = enemy;
                enemy.TakeHit((away.normalized + fwd).normalized, force, damage, gameObject);
                hitsLanded++;
                HitEnemy?.Invoke(enemy);
                continue;
            }
            var body = c.attachedRigidbody;
            if (body != null && !body.isKinematic) body.AddForce(fwd * force * 0.6f + Vector3.up * force * 0.15f, ForceMode.Impulse);
        }
    }

    bool AlreadyStruck(EnemyAI e)
    {
        for (int i = 0; i < _struckCount; i++) if (ReferenceEquals(_struck[i], e)) return true;
        return _struckCount >= _struck.Length;
    }

    /// <summary>
    /// A blow from an enemy or a blast: knocks the robot down and pushes it along <paramref name="direction"/>.
    /// Ignored while it is already down, just up, or in its car. Returns whether it went down.
    /// </summary>
    public bool TakeHit(Vector3 direction, float force)
    {
        if (_state == PlayerState.KnockedDown || _state == PlayerState.GettingUp || _state == PlayerState.Transforming
            || _state == PlayerState.InCar || _invulnerable > 0f || !isActiveAndEnabled)
            return false;
        direction.y = 0f;
        if (direction.sqrMagnitude < 1e-6f) direction = -transform.forward;
        direction = direction.normalized;
        _knock = direction * Mathf.Clamp(force, 0f, 14f);
        _move = Vector3.zero;
        _vy = MathF.Min(3f, force * 0.3f);
        // Fall away from the blow: face where it came from.
        _yaw = Mathf.Atan2(-direction.x, -direction.z) * Mathf.Rad2Deg;
        transform.rotation = Quaternion.Euler(0f, _yaw, 0f);
        SetState(PlayerState.KnockedDown);
        timesKnockedDown++;
        animator?.Play(RobotAction.KnockedDown);
        return true;
    }

    // ----- car form -----

    /// <summary>Folds the robot into its car and hands the controls to the car. Returns false when it cannot now.</summary>
    public bool TransformToCar()
    {
        if (car == null || _state != PlayerState.Normal || !isActiveAndEnabled) return false;
        SetState(PlayerState.Transforming);
        StartCoroutine(FoldIntoCar());
        return true;
    }

    /// <summary>Unfolds the car back into the robot where the car stands. Returns false when not in the car.</summary>
    public bool TransformToRobot()
    {
        if (_state != PlayerState.InCar || car == null) return false;
        var carT = car.transform;
        Vector3 at = carT.position;
        float yaw = carT.eulerAngles.y;
        car.EndDriving();
        transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        _yaw = yaw;
        _move = _knock = Vector3.zero;
        _vy = 0f;
        gameObject.SetActive(true);
        car.Show(false);
        SetState(PlayerState.Transforming);
        if (followCamera != null) followCamera.target = transform;
        StartCoroutine(UnfoldFromCar());
        return true;
    }

    IEnumerator FoldIntoCar()
    {
        _move = _knock = Vector3.zero;
        if (animator != null) animator.enabled = false;
        var rig = RobotRig.Of(gameObject);
        rig?.ResetPose();
        if (_fold != null && _fold.GetClip(RobotIntoCarClip.ClipName) != null)
        {
            var st = _fold[RobotIntoCarClip.ClipName];
            st.speed = foldSpeed;
            st.time = 0f;
            _fold.Play(RobotIntoCarClip.ClipName);
            float wait = st.length / foldSpeed;
            for (float t = 0f; t < wait; t += Time.deltaTime) yield return null;
        }
        var carT = car.transform;
        car.PlaceAt(transform.position, Quaternion.Euler(0f, _yaw, 0f));
        car.Show(true);
        car.BeginDriving(this);
        if (followCamera != null) followCamera.target = carT;
        SetState(PlayerState.InCar);
        // The robot waits folded and hidden until the car turns back.
        gameObject.SetActive(false);
    }

    IEnumerator UnfoldFromCar()
    {
        if (_fold != null && _fold.GetClip(RobotIntoCarClip.ClipName) != null)
        {
            var st = _fold[RobotIntoCarClip.ClipName];
            st.speed = -foldSpeed;
            st.time = st.length;
            _fold.Play(RobotIntoCarClip.ClipName);
            _fold.Sample();
            float wait = st.length / foldSpeed;
            for (float t = 0f; t < wait; t += Time.deltaTime) yield return null;
            _fold.Stop();
        }
        RobotRig.Of(gameObject)?.ResetPose();
        if (animator != null) animator.enabled = true;
        SetState(PlayerState.Normal);
    }
}
