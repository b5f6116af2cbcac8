using ThirdPerson;

namespace Game;

/// <summary>
/// How an enemy shows the blows it takes: a burst of sparks where the blow lands, a short health bar over its
/// head for a moment after each hit, and a "KNOCKED OUT!" announced on the HUD when it goes down. The sparks
/// and the bar are made with the enemy, so a fight creates nothing new.
/// </summary>
public class EnemyHitFeedback : MonoBehaviour
{
    public EnemyAI enemy;
    public float barSeconds = 2.5f;
    public const string KnockOutText = "KNOCKED OUT!";

    ParticleSystem _sparks;
    GameObject _bar;
    Transform _fill;
    MeshRenderer _fillRenderer;
    LevelObjectiveHud _hud;
    float _shownFor = 99f;

    /// <summary>The bar is up (QA and tests).</summary>
    public bool BarShown => _bar != null && _bar.activeSelf;
    /// <summary>The share of the bar filled.</summary>
    public float BarFill { get; private set; } = 1f;
    public int SparkBursts { get; private set; }

    public override void Awake()
    {
        if (enemy == null) enemy = GetComponent<EnemyAI>();
        var go = new GameObject("HitSparks");
        go.transform.SetParent(transform, false);
        _sparks = go.AddComponent<ParticleSystem>();
        _sparks.loop = false;
        _sparks.playOnAwake = false;
        _sparks.duration = 0.5f;
        _sparks.rateOverTime = 0f;
        _sparks.AddBurst(0f, 18);
        _sparks.shape = ParticleShape.Sphere;
        _sparks.shapeRadius = 0.12f;
        _sparks.startLifetime = new FloatRange(0.18f, 0.4f);
        _sparks.startSpeed = new FloatRange(3f, 6.5f);
        _sparks.startSize = new FloatRange(0.06f, 0.14f);
        _sparks.endSize = 0.02f;
        _sparks.startColor = new Color(1f, 0.93f, 0.45f, 1f);
        _sparks.endColor = new Color(1f, 0.45f, 0.1f, 0f);
        _sparks.gravityModifier = 0.8f;
        _sparks.maxParticles = 24;
        _sparks.simulationSpace = ParticleSimulationSpace.World;
        // Its particle pool is made now, with the enemy, not at the first blow in the middle of a fight.
        _sparks.Simulate(0f);

        _bar = new GameObject("HealthBar");
        _bar.transform.SetParent(transform, false);
        _bar.transform.localPosition = new Vector3(0f, 2.35f, 0f);
        Piece(_bar.transform, "Back", new Vector3(1.04f, 0.16f, 0.03f), Vector3.zero, new Color(0.06f, 0.06f, 0.08f, 1f));
        _fillRenderer = Piece(_bar.transform, "Fill", new Vector3(0.96f, 0.1f, 0.04f), new Vector3(0f, 0f, -0.01f), Color.green);
        _fill = _fillRenderer.transform;
        _bar.SetActive(false);
    }

    // One handler for the enemy's life: a method group made at each enable would be new garbage every time the
    // enemy wakes from sleep beyond the fog.
    Action<EnemyAI, Vector3, bool> _onHit;

    public override void OnEnable() { if (enemy != null) enemy.Hit += _onHit ??= OnHit; }
    public override void OnDisable() { if (enemy != null && _onHit != null) enemy.Hit -= _onHit; }

    public override void Start() => _hud = FindObjectOfType<LevelObjectiveHud>();

    void OnHit(EnemyAI who, Vector3 direction, bool down)
    {
        // The blow lands on the side facing the one who struck.
        _sparks.transform.position = who.transform.position + Vector3.up * 1.25f - direction * 0.35f;
        _sparks.Play();
        SparkBursts++;
        BarFill = Mathf.Clamp01(who.health / (float)Math.Max(1, who.maxHealth));
        _fill.localScale = new Vector3(0.96f * BarFill, 0.1f, 0.04f);
        _fill.localPosition = new Vector3(-0.48f * (1f - BarFill), 0f, -0.01f);
        _fillRenderer.color = BarFill > 0.6f ? new Color(0.3f, 0.9f, 0.35f, 1f) : BarFill > 0.3f ? new Color(1f, 0.8f, 0.2f, 1f) : new Color(0.95f, 0.25f, 0.2f, 1f);
        _bar.SetActive(true);
        _shownFor = down ? barSeconds - 1f : 0f;
        if (down && _hud != null) _hud.Announce(KnockOutText);
    }

    public override void LateUpdate()
    {
        if (!_bar.activeSelf) return;
        _shownFor += Time.deltaTime;
        if (_shownFor >= barSeconds) { _bar.SetActive(false); return; }
        // The bar faces the camera, level, whichever way the enemy turns.
        var cam = Camera.main;
        if (cam != null)
        {
            var f = cam.transform.forward; f.y = 0f;
            if (f.sqrMagnitude > 1e-6f) _bar.transform.rotation = Quaternion.LookRotation(f.normalized);
        }
    }

    static MeshRenderer Piece(Transform parent, string name, Vector3 size, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMeshes.Cube;
        r.color = color;
        r.unlit = true;
        return r;
    }
}
