namespace Game.Tests;

// Stand-ins for the sound system and the player's follow camera, which the level scripts reach by the names of
// their types and members. They keep the same names and the behaviour the scripts rely on.

/// <summary>An audio source that only keeps its play state and its clip.</summary>
public sealed class AudioSource : MonoBehaviour
{
    public bool isPlaying { get; private set; }
    public bool paused { get; private set; }
    public Object clip { get; set; }
    public int plays;
    public void Play() { isPlaying = true; paused = false; plays++; }
    public void Pause() { if (isPlaying) { isPlaying = false; paused = true; } }
    public void UnPause() { if (paused) { isPlaying = true; paused = false; } }
}

/// <summary>Pauses every enabled, playing source while the pause dialog is open and resumes exactly those.</summary>
public sealed class PausePanelSoundHandler : MonoBehaviour
{
    public readonly List<AudioSource> EnabledAudioSources = new();
    public readonly List<bool> calls = new();

    public void TurnSoundOnOff(bool state)
    {
        calls.Add(state);
        if (!state)
        {
            foreach (var s in FindObjectsOfType<AudioSource>())
                if (s.enabled && s.isPlaying) EnabledAudioSources.Add(s);
            foreach (var s in EnabledAudioSources) s.Pause();
            return;
        }
        foreach (var s in EnabledAudioSources) if (s != null) s.UnPause();
        EnabledAudioSources.Clear();
    }
}

/// <summary>The persistent sound manager: records the effects asked for by name.</summary>
public sealed class soundManager : MonoBehaviour
{
    public readonly List<string> played = new();
    public void playEffectSound(string name) => played.Add(name);
    public void playEffectSound(Object clip, float volume) { }
}

/// <summary>The player's follow camera: only its horizontal orbit angle matters to the level scripts.</summary>
public sealed class FollowCamera : MonoBehaviour
{
    public float xValue;
}
