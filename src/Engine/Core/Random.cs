namespace Engine;

/// <summary>Random numbers from the runtime's seeded generator, so a seeded run repeats.</summary>
public static class Random
{
    static System.Random R => EngineRuntime.Require().Rng;

    /// <summary>An integer from min up to max, max excluded (min when max ≤ min).</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static float value => (float)R.NextDouble();
    public static void InitState(int seed) => EngineRuntime.Require().Rng = new System.Random(seed);

    public static Vector2 insideUnitCircle
    {
        get { float a = Range(0f, MathF.PI * 2), r = MathF.Sqrt(value); return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r); }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), a = Range(0f, MathF.PI * 2), r = MathF.Sqrt(1 - z * z);
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);
    public static Quaternion rotation => Quaternion.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
