/*
 * Turns linear progress into eased progress with closed formulas, keeping no state between calls.
 * Evaluate settles the two ends first, then picks a formula by curve; both bounce curves share the
 * Bounce helper.
 */
namespace Engine;

/// <summary>How a tween's progress is shaped between its start (0) and its end (1).</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce,
    OutElastic,
}

/// <summary>The easing curves. Every curve maps 0 to 0 and 1 to 1; the back and elastic curves overshoot in between.</summary>
public static class Easing
{
    const float Back = 1.70158f;
    /// <summary>
    /// InOutBack halves its output, so it needs a larger constant to keep the same overshoot of
    /// about 0.1 that Back gives.
    /// </summary>
    const float BackInOut = Back * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        // Progress outside 0 to 1 is clamped here, and the ends come out exact: OutElastic's
        // formula alone would finish near 1.0005.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Ease.InBack: return t * t * ((Back + 1f) * t - Back);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((Back + 1f) * u + Back); }
            case Ease.InOutBack:
                // Each half runs its own cubic on a doubled t, and both give 0.5 at the middle.
                if (t < 0.5f) { float a = 2f * t; return 0.5f * a * a * ((BackInOut + 1f) * a - BackInOut); }
                else { float a = 2f * t - 2f; return 0.5f * (a * a * ((BackInOut + 1f) * a + BackInOut) + 2f); }
            case Ease.InBounce: return 1f - Bounce(1f - t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default: return t;
        }
    }

    // A ball dropped on the end value: three shrinking hops after the first landing.
    static float Bounce(float t)
    {
        // k is d squared, so the first fall reaches 1 at t = 1 / d. Later pieces shift t to the
        // middle of their hop, where the added constant is the lowest value: t = 0.5 gives 0.0156
        // + 0.75 = 0.766.
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
