namespace ThirdPerson;

/// <summary>
/// A hostile robot's body: gunmetal armour with red eyes, spikes and a hunch, built on the same skeleton as
/// the roster so it walks, punches and falls the same way. It moves its CharacterController where its
/// <see cref="EnemyAI"/> asks, under gravity and knock-back, and keeps a little room between itself, the
/// other enemies and the player (character capsules do not block each other).
/// </summary>
public sealed class EnemyCharacter : MonoBehaviour
{
    public float turnSpeed = 400f;
    public float gravity = 24f;
    /// <summary>How far apart the centres of two characters are kept.</summary>
    public float personalSpace = 0.9f;
    public RobotAnimator animator;
    public RobotRig rig;

    static readonly List<EnemyCharacter> _live = new();
    static EngineRuntime _liveOwner;

    CharacterController _cc;
    EnemyAI _ai;
    Vector3 _wish;
    Vector3 _knock;
    Vector3 _face;
    float _vy;
    float _yaw;
    float _sink;

    public CharacterController controller => _cc;
    public bool isGrounded => _cc != null && _cc.isGrounded;
    public Vector3 velocity => _wish + _knock;

    public override void Awake()
    {
        _cc = GetComponent<CharacterController>();
        if (animator == null) animator = GetComponent<RobotAnimator>();
        if (rig == null) rig = RobotRig.Of(gameObject);
        _yaw = transform.eulerAngles.y;
    }

    public override void OnEnable() => Live.Add(this);
    public override void OnDisable() => Live.Remove(this);

    static List<EnemyCharacter> Live
    {
        get
        {
            if (!ReferenceEquals(_liveOwner, EngineRuntime.Current)) { _live.Clear(); _liveOwner = EngineRuntime.Current; }
            return _live;
        }
    }

    /// <summary>The horizontal velocity to walk with this frame.</summary>
    public void Drive(Vector3 velocity)
    {
        velocity.y = 0f;
        _wish = velocity;
    }

    /// <summary>Turns toward a direction over the next frames.</summary>
    public void Face(Vector3 direction)
    {
        direction.y = 0f;
        if (direction.sqrMagnitude > 1e-6f) _face = direction;
    }

    public void Push(Vector3 velocity, float lift)
    {
        velocity.y = 0f;
        _knock = velocity;
        if (lift > 0f) _vy = MathF.Max(_vy, lift);
    }

    public void Hop(float speed) { if (isGrounded) _vy = speed; }

    /// <summary>Lowers the model into the ground by a depth, for clearing a beaten enemy away.</summary>
    public void Sink(float depth)
    {
        _sink = depth;
        if (rig != null) rig.transform.localPosition = new Vector3(0f, -_sink, 0f);
    }

    public override void Update()
    {
        if (_cc == null || !_cc.enabled) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Vector3 move = _wish;
        if (_face.sqrMagnitude > 0f)
        {
            float want = Mathf.Atan2(_face.x, _face.z) * Mathf.Rad2Deg;
            _yaw = Mathf.MoveTowardsAngle(_yaw, want, turnSpeed * dt);
            transform.rotation = Quaternion.Euler(0f, _yaw, 0f);
        }
        move += Separation() * 3f;
        _knock = Vector3.MoveTowards(_knock, Vector3.zero, (isGrounded ? 10f : 3f) * dt);
        if (isGrounded && _vy < 0f) _vy = -2f;
        _vy -= gravity * dt;
        if (_vy < -40f) _vy = -40f;
        Vector3 motion = (move + _knock) * dt;
        motion.y = _vy * dt;
        _cc.Move(motion);
        if (animator != null)
        {
            Vector3 h = _cc.velocity; h.y = 0f;
            animator.moveSpeed = MathF.Min(h.magnitude, _wish.magnitude + 0.01f);
            animator.grounded = _cc.isGrounded;
            animator.verticalSpeed = _vy;
        }
    }

    /// <summary>A nudge away from characters closer than <see cref="personalSpace"/>.</summary>
    Vector3 Separation()
    {
        Vector3 me = transform.position, push = Vector3.zero;
        var live = Live;
        for (int i = 0; i < live.Count; i++)
        {
            var o = live[i];
            if (ReferenceEquals(o, this)) continue;
            push += Away(me, o.transform.position, personalSpace);
        }
        // The mind is added after the body, so it is looked up here rather than on waking.
        if (_ai is null) _ai = GetComponent<EnemyAI>();
        var player = _ai != null ? _ai.CurrentPlayer() : ThirdPersonController.active?.transform;
        if (player != null) push += Away(me, player.position, personalSpace);
        return push;
    }

    static Vector3 Away(Vector3 me, Vector3 other, float space)
    {
        Vector3 d = me - other;
        d.y = 0f;
        float m = d.magnitude;
        if (m >= space || m < 1e-4f) return Vector3.zero;
        return d / m * (space - m) / space;
    }

    // ----- building -----

    /// <summary>A ready enemy standing at a place: model, capsule, body and mind.</summary>
    public static EnemyAI Create(Vector3 position, float yaw, int variant = 0)
    {
        var root = new GameObject("Enemy") { tag = Tags.Enemy };
        root.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        var model = BuildModel(variant);
        model.transform.SetParent(root.transform, false);
        var rig = model.GetComponent<RobotRig>();
        var cc = root.AddComponent<CharacterController>();
        cc.height = rig.height * 0.95f;
        cc.radius = Mathf.Clamp(rig.torsoWidth * 0.5f + 0.06f, 0.3f, 0.55f);
        cc.center = new Vector3(0f, cc.height * 0.5f, 0f);
        cc.stepOffset = 0.3f;
        var anim = root.AddComponent<RobotAnimator>();
        anim.rig = rig;
        anim.runSpeed = 4.5f;
        var body = root.AddComponent<EnemyCharacter>();
        body.rig = rig;
        body.animator = anim;
        var ai = root.AddComponent<EnemyAI>();
        ai.post = position;
        if (variant == 1)
        {
            ai.health = 5;
            ai.punchForce = 9f;
            ai.chaseSpeed = 2.8f;
            ai.windUpTime = 0.8f;
        }
        return ai;
    }

    /// <summary>The hostile robot model: variant 0 a lean grunt with angry eyes, 1 a bulky brute with one eye.</summary>
    public static GameObject BuildModel(int variant) => RobotBuilder.Build(EnemyStyles.For(variant), -1);
}
