/*
 * Moves a rocket frame by frame and turns it, once only, into a separate blast object. Awake makes
 * sure there is smoke, Start picks one target for the whole flight, and Update then ages, steers,
 * probes ahead and moves, in that order. Timeout, ray hit, physics contact and Detonate all end in
 * Explode, where the exploded flag lets only the first through. The ray probe and the contact
 * callbacks share Ignored, so both pass over the same colliders.
 */
using ThirdPerson;

namespace Game;

/// <summary>
/// A launched rocket: flies along its nose trailing smoke, turns gently towards an enemy ahead of it, and
/// explodes on the first solid thing it meets that is not the player, or when its fuel runs out. The blast
/// bursts into fire, plays its sound and knocks down everything within its radius.
/// </summary>
public class Rocket : MonoBehaviour
{
    public float speed = 18f;
    public float lifetime = 4f;
    public float radius = 0.25f;
    public float explosionRadius = 5f;
    public float explosionForce = 12f;
    /// <summary>Enemies within this range and this many degrees of the nose draw the rocket towards them.</summary>
    public float seekRange = 30f;
    public float seekAngle = 35f;
    public float turnRate = 90f;
    public ParticleSystem smoke;
    public AudioClip explosionClip;

    public bool exploded { get; private set; }
    public float age { get; private set; }
    public Vector3 explosionPoint { get; private set; }

    static readonly string[] PlayerTags = { "Player", "PlayerT", "PlayerC" };
    /// <summary>
    /// Reused by each ray so that flight allocates nothing; one cast reports at most eight hits.
    /// </summary>
    readonly RaycastHit[] _hits = new RaycastHit[8];
    Transform _target;

    public override void Awake()
    {
        if (smoke == null) smoke = GetComponentInChildren<ParticleSystem>();
        if (smoke == null) smoke = MakeSmoke(transform);
    }

    /// <summary>
    /// Start runs after Awake, so a launcher can still place and turn the rocket before the search
    /// reads its position and nose.
    /// </summary>
    public override void Start() => _target = FindTarget();

    public override void Update()
    {
        if (exploded) return;
        float dt = Time.deltaTime;
        age += dt;
        if (age >= lifetime)
        {
            Explode(transform.position);
            return;
        }
        Steer(dt);
        Vector3 nose = transform.forward;
        float step = speed * dt;
        // The ray covers this frame's whole step plus the radius, so a fast rocket cannot skip
        // through a thin wall: at speed 18 and a 0.02 s frame it reaches 0.36 + 0.25 = 0.61 units.
        if (FirstObstacle(transform.position, nose, step + radius, out Vector3 point))
        {
            Explode(point);
            return;
        }
        transform.position += nose * step;
    }

    public override void OnTriggerEnter(Collider other) => Contact(other);

    public override void OnCollisionEnter(Collision collision) => Contact(collision.collider);

    /// <summary>Blows the rocket up where it is now.</summary>
    public void Detonate() => Explode(transform.position);

    void Contact(Collider other)
    {
        if (exploded || other == null || other.isTrigger || Ignored(other)) return;
        Explode(transform.position);
    }

    void Steer(float dt)
    {
        // With the target gone or inactive the rocket flies straight on; no other is sought.
        if (_target == null || !_target.gameObject.activeInHierarchy) return;
        // Aims one unit above the enemy's origin.
        Vector3 to = _target.position + Vector3.up - transform.position;
        // A near-zero vector gives no direction to look along.
        if (to.sqrMagnitude < 1e-4f) return;
        // The turn is capped per frame: 90 degrees a second over 0.02 s is 1.8 degrees, so a
        // target can be overshot.
        transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(to), turnRate * dt);
    }

    bool FirstObstacle(Vector3 from, Vector3 dir, float distance, out Vector3 point)
    {
        point = default;
        int n = Physics.RaycastNonAlloc(from, dir, _hits, distance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            // Ignored colliders are dropped before distances are compared, so the player standing
            // nearer does not hide a wall behind.
            if (c == null || Ignored(c) || _hits[i].distance >= best) continue;
            best = _hits[i].distance;
            point = _hits[i].point;
        }
        return best < float.MaxValue;
    }

    bool Ignored(Collider c)
    {
        var t = c.transform;
        if (t.IsChildOf(transform)) return true;
        // The root's tag counts too, so untagged child colliders of a tagged player are also
        // passed over.
        var root = t.root.gameObject;
        for (int i = 0; i < PlayerTags.Length; i++)
            if (root.CompareTag(PlayerTags[i]) || c.gameObject.CompareTag(PlayerTags[i])) return true;
        return false;
    }

    Transform FindTarget()
    {
        Transform best = null;
        // Starting from seekRange lets one comparison both limit the range and keep the nearest;
        // an enemy at exactly 30 is left out.
        float bestDistance = seekRange;
        foreach (var enemy in FindObjectsOfType<EnemyAI>())
        {
            Vector3 to = enemy.transform.position - transform.position;
            float d = to.magnitude;
            if (d >= bestDistance || Vector3.Angle(transform.forward, to) > seekAngle) continue;
            best = enemy.transform;
            bestDistance = d;
        }
        return best;
    }

    void Explode(Vector3 point)
    {
        if (exploded) return;
        // Set before the blast is applied, because Destroy only takes effect at the end of the
        // frame and further contacts may arrive until then.
        exploded = true;
        explosionPoint = point;
        Explosion.Apply(point, explosionRadius, explosionForce);
        SpawnBlast(point);
        // Must detach the smoke before the rocket is destroyed, or it would go with its parent.
        ReleaseSmoke();
        var cam = Camera.main;
        if (cam != null)
        {
            var shake = cam.GetComponent<ShakeCamera>();
            if (shake != null) shake.DoShake();
        }
        Destroy(gameObject);
    }

    void SpawnBlast(Vector3 point)
    {
        // A separate object, so fire and sound outlast the rocket.
        var blast = new GameObject("RocketExplosion");
        blast.transform.position = point;
        var fire = blast.AddComponent<ParticleSystem>();
        fire.loop = false;
        fire.duration = 0.6f;
        fire.rateOverTime = 0f;
        fire.AddBurst(0f, 60);
        fire.shape = ParticleShape.Sphere;
        fire.shapeRadius = 0.4f;
        fire.startLifetime = new FloatRange(0.45f, 0.9f);
        fire.startSpeed = new FloatRange(3f, 9f);
        fire.startSize = new FloatRange(0.35f, 0.8f);
        fire.endSize = 0.2f;
        fire.startColor = new Color(1f, 0.78f, 0.25f, 1f);
        fire.endColor = new Color(0.25f, 0.22f, 0.2f, 0f);
        fire.gravityModifier = -0.2f;
        fire.simulationSpace = ParticleSimulationSpace.World;
        fire.Play();
        var sound = blast.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.volume = PlayerPrefs.GetFloat(ProgressKeys.GameVolume, 1f);
        sound.clip = explosionClip != null ? explosionClip : ClipLibrary.Get(ClipLibrary.Explosion);
        sound.Play();
        // Fire particles live at most 0.9 s; a sound longer than 2.5 s is cut off.
        Destroy(blast, 2.5f);
    }

    /// <summary>The smoke already in the air stays behind and thins out instead of vanishing with the rocket.</summary>
    void ReleaseSmoke()
    {
        if (smoke == null || !smoke.transform.IsChildOf(transform)) return;
        smoke.transform.SetParent(null, true);
        smoke.Stop();
        // Outlasts the 1.1 s longest life of the smoke made by MakeSmoke.
        Destroy(smoke.gameObject, 1.5f);
    }

    static ParticleSystem MakeSmoke(Transform rocket)
    {
        var go = new GameObject("Smoke");
        go.transform.SetParent(rocket, false);
        go.transform.localPosition = new Vector3(0f, 0f, -0.5f);
        // Turned about so the cone blows backwards from the tail.
        go.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.rateOverTime = 50f;
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 12f;
        ps.startLifetime = new FloatRange(0.6f, 1.1f);
        ps.startSpeed = new FloatRange(0.3f, 0.9f);
        ps.startSize = new FloatRange(0.15f, 0.3f);
        ps.endSize = 3f;
        ps.startColor = new Color(0.85f, 0.85f, 0.85f, 0.9f);
        ps.endColor = new Color(0.5f, 0.5f, 0.5f, 0f);
        // World space leaves puffs where they were emitted, which draws the trail.
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }
}
