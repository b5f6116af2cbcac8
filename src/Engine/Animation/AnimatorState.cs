namespace Engine;

/// <summary>What an animator does: breathe in scale, bob along an axis, swing about it, or spin about it.</summary>
public enum AnimatorMode { None, Pulse, Bob, Swing, Spin }

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>A named motion of an animator, switched to by <see cref="Animator.Play(string)"/> or a trigger of the same name.</summary>
public sealed class AnimatorState
{
    public string name;
    public AnimatorMode mode;
    /// <summary>Pulse: fraction of the scale; Bob: distance (canvas units on a UI element); Swing: degrees; Spin: unused.</summary>
    public float amplitude;
    /// <summary>Cycles per second; for Spin, turns per second.</summary>
    public float frequency;
    public Vector3 axis;

    public AnimatorState(string name, AnimatorMode mode, float amplitude, float frequency, Vector3? axis = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animator state needs a name.", nameof(name));
        this.name = name;
        this.mode = mode;
        this.amplitude = amplitude;
        this.frequency = frequency;
        this.axis = axis ?? Vector3.up;
    }
}
