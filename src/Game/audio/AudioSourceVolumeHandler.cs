namespace Game;

/// <summary>Gives the audio source on its object the stored music or effects volume, once, when it is created.</summary>
public class AudioSourceVolumeHandler : MonoBehaviour
{
    public bool music;

    public override void Awake()
    {
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Debug.LogError("AudioSourceVolumeHandler on '" + name + "' has no audio source beside it");
            return;
        }
        source.volume = music ? PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, 1f) : PlayerPrefs.GetFloat(ProgressKeys.GameVolume, 1f);
    }
}
