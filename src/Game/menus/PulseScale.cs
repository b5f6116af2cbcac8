using Engine.UI;

namespace Game;

/// <summary>
/// Draws the eye to the main call to action: every few seconds the control swells and settles twice, a heartbeat,
/// and rests at its own size in between, so a menu left alone is a still picture most of the time. A beat is left
/// out while something lies over the control's middle (a dialog in front of it): nothing would call the eye there.
/// </summary>
public class PulseScale : MonoBehaviour
{
    public float amount = 0.05f;
    /// <summary>Seconds from one beat to the next.</summary>
    public float period = 2.4f;
    /// <summary>Seconds a beat lasts (two swells).</summary>
    public float beat = 0.7f;

    float _shown = 1f;
    long _beatIndex = -1;
    bool _beating;

    public override void OnEnable() => Show(1f);

    public override void Update()
    {
        double now = Time.unscaledTimeAsDouble;
        float t = (float)(now % period);
        long index = (long)(now / period);
        // Whether to beat is settled once at the start of each beat.
        if (index != _beatIndex)
        {
            _beatIndex = index;
            _beating = !Covered();
        }
        float s = 1f;
        if (_beating && t < beat) s += amount * MathF.Abs(MathF.Sin(t / beat * 2f * MathF.PI)) * (1f - t / beat * 0.4f);
        Show(s);
    }

    /// <summary>Something else takes the pointer at the control's middle.</summary>
    bool Covered()
    {
        var ui = UiSystem.Current;
        var rt = GetComponent<RectTransform>();
        if (ui == null || rt == null) return false;
        var hit = ui.RaycastAt(rt.ScreenRect.center);
        return hit != null && hit != gameObject && !hit.transform.IsChildOf(transform);
    }

    public override void OnDisable() => Show(1f);

    void Show(float s)
    {
        if (s == _shown && transform.localScale.x == s) return;
        _shown = s;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
