namespace Engine;

/// <summary>The ears of the scene, usually on the camera. Its statics are the global volume and pause of all sound.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float volume
    {
        get => EngineRuntime.Require().Audio.ListenerVolume;
        set => EngineRuntime.Require().Audio.ListenerVolume = value;
    }

    /// <summary>While true nothing is heard and every play head is held; sources still count as playing.</summary>
    public static bool pause
    {
        get => EngineRuntime.Require().Audio.ListenerPaused;
        set => EngineRuntime.Require().Audio.ListenerPaused = value;
    }
}
