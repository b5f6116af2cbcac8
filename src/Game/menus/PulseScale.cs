namespace Game;

/// <summary>A gentle breathing scale that draws the eye to the main call to action.</summary>
public class PulseScale : MonoBehaviour
{
    public float amount = 0.04f;
    public float speed = 3.2f;

    public override void Update()
    {
        float s = 1f + amount * MathF.Sin(Time.unscaledTime * speed);
        transform.localScale = new Vector3(s, s, 1f);
    }

    public override void OnDisable() => transform.localScale = Vector3.one;
}
