using Engine.UI;
using ThirdPerson;

namespace Game;

/// <summary>
/// What a player sees the moment a hazard gets them, beside the hazard's own report to the HUD: the controls go
/// dead, the camera shakes, a puff of sparks or smoke bursts where the player touched, and the fail dialog that
/// follows names the cause.
/// </summary>
public class HazardFeedback : MonoBehaviour
{
    /// <summary>The line the fail dialog shows, such as "Burned by fire!".</summary>
    public string cause = "Ouch!";
    public Color burst = new(1f, 0.6f, 0.2f, 1f);

    bool _struck;
    ParticleSystem _puff;

    public static string CauseOf(string kind) => kind switch
    {
        "fire" => "Burned by fire!",
        "toxic" => "Melted in a toxic spill!",
        "electric" => "Zapped by a live cable!",
        "barrier" => "Crashed into the road works!",
        _ => "Ouch! That hurt!",
    };

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (_struck || other == null) return;
        if (!other.CompareTag("Player") && !other.CompareTag("PlayerT") && !other.CompareTag("PlayerC")) return;
        _struck = true;
        var rig = FindObjectOfType<PlayerRig>(true);
        if (rig != null)
        {
            rig.controller.inputEnabled = false;
            if (rig.car != null) rig.car.inputEnabled = false;
        }
        var cam = Camera.main;
        var shake = cam != null ? cam.GetComponent<ShakeCamera>() : null;
        if (shake != null) shake.DoShake();
        Puff(collision.contactCount > 0 ? collision.GetContact(0).point : other.transform.position + Vector3.up);
        var hud = FindObjectOfType<GamePlayHud>();
        var label = hud != null && hud.LevelFail != null ? hud.LevelFail.transform.Find("card/body/FailTxt") : null;
        var text = label != null ? label.GetComponent<Text>() : null;
        if (text != null) text.text = cause;
    }

    // Made with the hazard, so a hit creates nothing new.
    public override void Awake()
    {
        var go = new GameObject("HitBurst");
        go.transform.SetParent(transform, false);
        _puff = go.AddComponent<ParticleSystem>();
        _puff.loop = false;
        _puff.playOnAwake = false;
        _puff.duration = 1f;
        _puff.rateOverTime = 0f;
        _puff.AddBurst(0f, 28);
        _puff.shape = ParticleShape.Sphere;
        _puff.shapeRadius = 0.3f;
        _puff.startLifetime = new FloatRange(0.4f, 0.9f);
        _puff.startSpeed = new FloatRange(2f, 5f);
        _puff.startSize = new FloatRange(0.15f, 0.4f);
        _puff.endSize = 0.05f;
        _puff.startColor = burst;
        _puff.endColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        _puff.gravityModifier = 0.4f;
        _puff.maxParticles = 32;
        _puff.simulationSpace = ParticleSimulationSpace.World;
    }

    void Puff(Vector3 at)
    {
        _puff.transform.position = at;
        _puff.startColor = burst;
        _puff.Play();
    }
}
