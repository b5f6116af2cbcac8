namespace Game;

/// <summary>Silences the scene while the pause dialog is open and brings back exactly what it silenced.</summary>
public class PausePanelSoundHandler : MonoBehaviour
{
    public List<AudioSource> AllAudioSources = new();
    public List<AudioSource> EnabledAudioSources = new();
    /// <summary>How many sources the last pause silenced; nothing reads it.</summary>
    public new int enabled;

    /// <summary>False pauses every playing source of the loaded scenes; true resumes the ones it paused.</summary>
    public void TurnSoundOnOff(bool state)
    {
        if (!state)
        {
            AllAudioSources.AddRange(FindObjectsOfType<AudioSource>());
            for (int i = 0; i < AllAudioSources.Count; i++)
            {
                var source = AllAudioSources[i];
                if (source == null || !source.enabled || !source.isPlaying) continue;
                EnabledAudioSources.Add(source);
                enabled++;
            }
            for (int i = 0; i < EnabledAudioSources.Count; i++) EnabledAudioSources[i].Pause();
        }
        else
        {
            for (int i = 0; i < EnabledAudioSources.Count; i++)
                if (EnabledAudioSources[i] != null) EnabledAudioSources[i].UnPause();
            AllAudioSources.Clear();
            EnabledAudioSources.Clear();
            enabled = 0;
        }
    }
}
