namespace Engine;

/// <summary>A call made on the animated object's behaviours when playback passes a moment of a clip.</summary>
public sealed class AnimationEvent
{
    public float time;
    /// <summary>The method called on every behaviour of the object that has it (no parameter, or one taking <see cref="parameter"/>).</summary>
    public string functionName;
    public object parameter;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName, object parameter = null)
    {
        this.time = time;
        this.functionName = functionName;
        this.parameter = parameter;
    }
}
