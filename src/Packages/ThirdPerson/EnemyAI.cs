namespace ThirdPerson;

/// <summary>
/// A hostile robot's mind: walks its rounds, notices the player within its sight range and field of view
/// (or right behind it, by hearing), chases, winds up a punch the player can see coming and throws it,
/// staggers under hits, goes down when its health runs out, lies a moment and sinks away. Each enemy
/// cleared adds 100 to the stored "enemykill", once.
/// </summary>
public sealed class EnemyAI : MonoBehaviour
{
    public const string KillKey = "enemykill";
    public const int KillScore = 100;

    /// <summary>Points walked in turn; with none, the enemy wanders around <see cref="post"/>.</summary>
    public Transform[] waypoints = Array.Empty<Transform>();
    public Vector3 post;
    public float patrolRadius = 4f;
    public float sightRange = 9f;
    /// <summary>Full angle of the cone the enemy sees in, in degrees.</summary>
    public float fieldOfView = 130f;
    /// <summary>Closer than this the player is noticed from any side.</summary>
    public float hearingRange = 2.2f;
    public float loseRange = 16f;
    public float walkSpeed = 1.5f;
    public float chaseSpeed = 3.3f;
    public float attackRange = 1.45f;
    /// <summary>Seconds the punch is drawn back before it is thrown: the player's chance to get away.</summary>
    public float windUpTime = 0.65f;
    public float attackCooldown = 0.8f;
    public float punchForce = 7f;
    /// <summary>How far in front of its body the enemy's fist reaches.</summary>
    public float punchReach = 0.9f;
    public float noticeTime = 0.5f;
    public int health = 3;
    public float hurtTime = 0.4f;
    public float downTime = 2.2f;
    public float clearTime = 1.4f;
    public Transform player;

    public const float StrikeHitDelay = 0.13f;
    /// <summary>How far below its post an enemy may fall before it is taken out of the scene.</summary>
    public const float FallLimit = 40f;

    EnemyCharacter _body;
    EnemyState _state = EnemyState.Patrol;
    float _stateTime;
    int _waypoint;
    Vector3 _wanderTarget;
    bool _hasWanderTarget;
    float _pause;
    float _lostFor;
    bool _struck;
    bool _swinging;
    bool _scored;
    static readonly RaycastHit[] _rayHits = new RaycastHit[16];
    static readonly Collider[] _overlap = new Collider[32];

    public EnemyState state => _state;
    public float stateTime => _stateTime;
    /// <summary>Whether the punch being drawn back is visible now (the wind-up), for the player and the level bot.</summary>
    public bool isWindingUp => _state == EnemyState.Attack && !_swinging;
    public bool hasScored => _scored;
    public event Action<EnemyAI, EnemyState> StateChanged;
    /// <summary>Raised for every blow that lands, with where it came from and whether it put the enemy down.</summary>
    public event Action<EnemyAI, Vector3, bool> Hit;
    /// <summary>The health it started with, for a health bar.</summary>
    public int maxHealth { get; private set; }

    public override void Awake()
    {
        _body = GetComponent<EnemyCharacter>();
        maxHealth = Math.Max(1, health);
        if (post == Vector3.zero) post = transform.position;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        _stateTime += dt;
        if (transform.position.y < post.y - FallLimit)
        {
            // Knocked off the level: gone, but not beaten, so it scores nothing.
            Destroy(gameObject);
            return;
        }
        var target = CurrentPlayer();
        switch (_state)
        {
            case EnemyState.Patrol: Patrol(dt, target); break;
            case EnemyState.Notice:
                _body.Drive(Vector3.zero);
                if (target != null) _body.Face(target.position - transform.position);
                if (_stateTime >= noticeTime) Enter(EnemyState.Chase);
                break;
            case EnemyState.Chase: Chase(dt, target); break;
            case EnemyState.Attack: Attack(target); break;
            case EnemyState.Hurt:
                _body.Drive(Vector3.zero);
                if (_stateTime >= hurtTime) Enter(target != null ? EnemyState.Chase : EnemyState.Patrol);
                break;
            case EnemyState.KnockedDown:
                _body.Drive(Vector3.zero);
                if (_stateTime >= downTime + RobotAnimator.FallLength) Enter(EnemyState.Cleared);
                break;
            case EnemyState.Cleared:
                _body.Drive(Vector3.zero);
                float k = Mathf.Clamp01(_stateTime / clearTime);
                _body.Sink(k * k * 1.2f);
                if (_stateTime >= clearTime) Destroy(gameObject);
                break;
        }
    }

    // ----- states -----

    void Enter(EnemyState s)
    {
        if (_state == EnemyState.Cleared) return;
        var was = _state;
        _state = s;
        _stateTime = 0f;
        var anim = _body != null ? _body.animator : null;
        switch (s)
        {
            case EnemyState.Notice:
                _body.Hop(3.2f);
                break;
            case EnemyState.Chase:
                _lostFor = 0f;
                break;
            case EnemyState.Attack:
                _struck = false;
                _swinging = false;
                anim?.Play(RobotAction.WindUp, windUpTime);
                break;
            case EnemyState.Hurt:
                anim?.Play(RobotAction.Flinch);
                break;
            case EnemyState.KnockedDown:
                anim?.Play(RobotAction.KnockedDown);
                break;
            case EnemyState.Cleared:
                if (!_scored)
                {
                    _scored = true;
                    PlayerPrefs.SetInt(KillKey, PlayerPrefs.GetInt(KillKey, 0) + KillScore);
                }
                // A beaten enemy no longer stands in anyone's way.
                var cc = _body.controller;
                if (cc != null) cc.enabled = false;
                break;
            case EnemyState.Patrol:
                _hasWanderTarget = false;
                _pause = 0.5f;
                if (was == EnemyState.Attack) anim?.Play(RobotAction.None);
                break;
        }
        StateChanged?.Invoke(this, s);
    }

    void Patrol(float dt, Transform target)
    {
        if (target != null && CanSee(target)) { Enter(EnemyState.Notice); return; }
        if (_pause > 0f)
        {
            _pause -= dt;
            _body.Drive(Vector3.zero);
            return;
        }
        Vector3 goal;
        if (waypoints != null && waypoints.Length > 0)
        {
            _waypoint %= waypoints.Length;
            var wp = waypoints[_waypoint];
            if (wp == null) { _waypoint++; return; }
            goal = wp.position;
        }
        else
        {
            if (!_hasWanderTarget)
            {
                var r = Random.insideUnitCircle * patrolRadius;
                _wanderTarget = post + new Vector3(r.x, 0f, r.y);
                _hasWanderTarget = true;
            }
            goal = _wanderTarget;
        }
        Vector3 to = goal - transform.position;
        to.y = 0f;
        if (to.magnitude < 0.4f)
        {
            _waypoint++;
            _hasWanderTarget = false;
            _pause = Random.Range(0.8f, 1.8f);
            _body.Drive(Vector3.zero);
            return;
        }
        _body.Face(to);
        _body.Drive(to.normalized * walkSpeed);
    }

    void Chase(float dt, Transform target)
    {
        if (target == null) { Enter(EnemyState.Patrol); return; }
        Vector3 to = target.position - transform.position;
        to.y = 0f;
        float d = to.magnitude;
        _body.Face(to);
        if (d <= attackRange)
        {
            _body.Drive(Vector3.zero);
            if (!IsDown(target)) Enter(EnemyState.Attack);
            return;
        }
        _lostFor = CanSee(target, 360f) ? 0f : _lostFor + dt;
        if (d > loseRange || _lostFor > 4f) { Enter(EnemyState.Patrol); return; }
        _body.Drive(to / d * chaseSpeed);
    }

    void Attack(Transform target)
    {
        _body.Drive(Vector3.zero);
        if (target != null && !_swinging) _body.Face(target.position - transform.position);
        if (!_swinging && _stateTime >= windUpTime)
        {
            _swinging = true;
            _body.animator?.Play(RobotAction.Strike);
            _body.Push(transform.forward * 2.5f, 0f);
        }
        if (_swinging && !_struck && _stateTime >= windUpTime + StrikeHitDelay)
        {
            _struck = true;
            TryPunch(target);
        }
        if (_stateTime >= windUpTime + RobotAnimator.StrikeLength + attackCooldown)
        {
            if (target == null) { Enter(EnemyState.Patrol); return; }
            Vector3 to = target.position - transform.position;
            to.y = 0f;
            Enter(to.magnitude <= attackRange && !IsDown(target) ? EnemyState.Attack : EnemyState.Chase);
        }
    }

    /// <summary>
    /// The punch lands on whatever of the player's is in reach of the fist at that moment: its capsule or the
    /// hit volumes tagged "PlayerT". A player who stepped out of reach during the wind-up is missed.
    /// </summary>
    void TryPunch(Transform target)
    {
        if (target == null) return;
        var cc = _body.controller;
        float reach = cc != null ? cc.radius : 0.4f;
        float height = cc != null ? cc.height * 0.6f : 1f;
        Vector3 fwd = transform.forward;
        Vector3 fist = transform.position + fwd * (reach + punchReach * 0.5f) + Vector3.up * height;
        int n = Physics.OverlapSphereNonAlloc(fist, punchReach * 0.5f + 0.15f, _overlap, Physics.AllLayers, QueryTriggerInteraction.Collide);
        ThirdPersonController hit = null;
        var own = transform;
        for (int i = 0; i < n; i++)
        {
            var c = _overlap[i];
            _overlap[i] = null;
            if (hit != null || c == null || c.transform.IsChildOf(own)) continue;
            hit = c.GetComponentInParent<ThirdPersonController>();
        }
        if (hit == null) return;
        Vector3 to = hit.transform.position - transform.position;
        to.y = 0f;
        hit.TakeHit(to.sqrMagnitude > 1e-6f ? to.normalized : fwd, punchForce);
    }

    static bool IsDown(Transform target)
    {
        var pc = target.GetComponent<ThirdPersonController>();
        return pc != null && pc.isKnockedDown;
    }

    // ----- being hit -----

    /// <summary>
    /// A punch or kick: staggers the enemy and pushes it along <paramref name="direction"/>; when its health
    /// runs out it goes down. Hits on an enemy already down change nothing. Returns whether it went down.
    /// </summary>
    public bool TakeHit(Vector3 direction, float force, int damage, GameObject attacker)
    {
        if (_state == EnemyState.KnockedDown || _state == EnemyState.Cleared || !isActiveAndEnabled) return false;
        direction.y = 0f;
        direction = direction.sqrMagnitude > 1e-6f ? direction.normalized : -transform.forward;
        if (attacker != null && player == null) player = attacker.transform;
        health -= Math.Max(0, damage);
        // Turn to face the one who hit it; it falls away from the blow.
        _body.Face(-direction);
        if (health <= 0)
        {
            health = 0;
            _body.Push(direction * force * 1.2f, 3.5f);
            Enter(EnemyState.KnockedDown);
            Hit?.Invoke(this, direction, true);
            return true;
        }
        _body.Push(direction * force, 1.2f);
        Enter(EnemyState.Hurt);
        Hit?.Invoke(this, direction, false);
        return false;
    }

    /// <summary>A blast: always knocks the enemy down. Returns whether it went down now.</summary>
    public bool TakeBlast(Vector3 direction, float force) => TakeHit(direction, force, Math.Max(1, health), null);

    // ----- senses -----

    /// <summary>The player set in the scene or met in a fight while it is out; otherwise the robot the player walks with.</summary>
    internal Transform CurrentPlayer()
    {
        if (player != null && player.gameObject.activeInHierarchy) return player;
        var walking = ThirdPersonController.active;
        return walking != null ? walking.transform : null;
    }

    /// <summary>Whether the player is within sight: in range, inside the view cone (or heard close by), and not behind solid scenery.</summary>
    public bool CanSee(Transform target) => CanSee(target, fieldOfView);

    bool CanSee(Transform target, float fov)
    {
        if (target == null || !target.gameObject.activeInHierarchy) return false;
        Vector3 to = target.position - transform.position;
        float dy = to.y;
        to.y = 0f;
        float d = to.magnitude;
        if (d > sightRange && !(fov >= 360f && d <= loseRange)) return false;
        if (d > hearingRange && fov < 360f && d > 1e-3f && Vector3.Angle(transform.forward, to) > fov * 0.5f) return false;
        if (MathF.Abs(dy) > 4f) return false;
        Vector3 eye = transform.position + Vector3.up * 1.3f;
        Vector3 aim = target.position + Vector3.up * 1.0f - eye;
        float len = aim.magnitude;
        if (len < 1e-3f) return true;
        int n = Physics.RaycastNonAlloc(eye, aim / len, _rayHits, len, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var own = transform;
        for (int i = 0; i < n; i++)
        {
            var c = _rayHits[i].collider;
            if (c == null || c.isTrigger || c.transform.IsChildOf(own) || c.transform.IsChildOf(target)) continue;
            if (c is CharacterController) continue;
            return false;
        }
        return true;
    }
}
