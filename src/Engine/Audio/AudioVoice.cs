namespace Engine;

/// <summary>One clip sounding on a source: where its play head is, in clip seconds, and the backend voice behind it.</summary>
internal struct AudioVoice
{
    public AudioClip clip;
    public double position;
    public float volumeScale;
    public bool active;
    public bool paused;
    public int handle;
}
