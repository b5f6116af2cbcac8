namespace Engine;

/// <summary>A value picked anew for each particle between two bounds; a single number means exactly that value.</summary>
public struct FloatRange
{
    public float min, max;

    public FloatRange(float min, float max) { this.min = min; this.max = max; }
    public FloatRange(float value) { min = max = value; }

    public static implicit operator FloatRange(float value) => new(value);

    /// <summary>The value at a fraction (0..1) of the way from min to max.</summary>
    public readonly float At(float fraction) => min + (max - min) * fraction;

    public override readonly string ToString() => FormattableString.Invariant($"[{min}, {max}]");
}

/// <summary>A number of particles emitted at once at a moment of each cycle of a particle system.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
