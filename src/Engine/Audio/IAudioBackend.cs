namespace Engine;

/// <summary>What a voice is for: a source's main clip can loop and seek, a one-shot plays once from where it starts.</summary>
public enum VoiceKind { Main, OneShot }

/// <summary>
/// Where voices become sound. The engine decides when a voice starts, pauses and ends (its own clock is the truth
/// for isPlaying); a backend only makes it audible. Handles are the backend's own; a negative handle means
/// "no voice" and every call ignores it.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Starts a voice at <paramref name="startSeconds"/> into the clip; returns its handle, or -1 when it cannot sound.</summary>
    int Play(AudioClip clip, VoiceKind kind, double startSeconds, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    void Seek(int voice, double seconds);
    /// <summary>The listener's volume, applied on top of every voice.</summary>
    void SetMasterVolume(float volume);
    /// <summary>Once per frame, after the engine has advanced its voices.</summary>
    void Update();
    /// <summary>The clip is gone: drop whatever the backend holds for it.</summary>
    void Release(AudioClip clip);
}
