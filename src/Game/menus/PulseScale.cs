namespace Game;

/// <summary>
/// Draws the eye to the main call to action: every few seconds the control swells and settles twice, a heartbeat,
/// and rests at its own size in between, so a menu left alone is a still picture most of the time.
/// </summary>
public class PulseScale : MonoBehaviour
{
    public float amount = 0.05f;
    /// <summary>Seconds from one beat to the next.</summary>
    public float period = 2.4f;
    /// <summary>Seconds a beat lasts (two swells).</summary>
    public float beat = 0.7f;

    float _shown = 1f;

    public override void OnEnable() => Show(1f);

    public override void Update()
    {
        float t = Time.unscaledTime % period;
        float s = 1f;
        if (t < beat) s += amount * MathF.Abs(MathF.Sin(t / beat * 2f * MathF.PI)) * (1f - t / beat * 0.4f);
        Show(s);
    }

    public override void OnDisable() => Show(1f);

    void Show(float s)
    {
        if (s == _shown && transform.localScale.x == s) return;
        _shown = s;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
