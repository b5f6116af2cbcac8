using System.Collections;
using Engine.UI;

namespace Game;

/// <summary>
/// The one persistent sound player: music on one source, effects by name on five sources in turn, the music
/// lowered while an effect sounds and raised again after it.
/// </summary>
public class soundManager : MonoBehaviour
{
    /// <summary>An effect table entry: the name callers use and the clips one is drawn from.</summary>
    [Serializable]
    public struct effectClipsData
    {
        public string name;
        public AudioClip[] clips;
        public float maxVolum;
    }

    /// <summary>A music table entry.</summary>
    [Serializable]
    public struct backgroundMusicClipsData
    {
        public AudioClip[] clips;
        public float maxVolum;
    }

    const int EffectSourceCount = 5;

    public static soundManager instance;

    public Slider volumeSlider, musicSlider;
    public backgroundMusicClipsData[] backgroundMusicClips;
    public effectClipsData[] effectClips;
    public AudioSource musicSource;
    public AudioSource[] effectSources;
    public float defaultMusicVolume;
    public float defaultvolume;
    public float musicVolumeLowIntensity;
    public int effectSourceNumber;
    public float musicVolumeCurrentClip;
    public bool soundIntensityUp;
    public bool soundIntensityDown;

    // The duck waits of effect plays, kept here rather than as timed sequences so an effect costs no allocation.
    // Each is due in scaled time and is looked at after the frame's sequences, exactly where a sequence would resume.
    double[] _raiseAt = new double[8];
    int[] _raiseFrame = new int[8];
    int _raiseCount;
    // Duck sequences started and not yet raised.
    int _sequenceDucks;

    public override void Awake()
    {
        if (instance == null)
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else Destroy(gameObject);

        effectSources = new AudioSource[EffectSourceCount];
        for (int i = 0; i < EffectSourceCount; i++)
        {
            var go = new GameObject("EffectSource_0" + i);
            go.transform.SetParent(transform, false);
            var source = go.AddComponent<AudioSource>();
            source.loop = false;
            source.playOnAwake = false;
            source.Stop();
            effectSources[i] = source;
        }

        defaultMusicVolume = PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, 1f);
        defaultvolume = PlayerPrefs.GetFloat(ProgressKeys.GameVolume, 1f);
    }

    /// <summary>The music ramp: a step per frame towards the ducked level or back up, raising first.</summary>
    public override void Update()
    {
        if (PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, 1f) <= 0.03f) return;
        if (musicSource == null) return;
        if (soundIntensityUp)
        {
            musicSource.volume += 0.03f;
            if (musicSource.volume >= defaultMusicVolume * musicVolumeCurrentClip)
            {
                soundIntensityUp = false;
                // Back at its level after the last effect: a lowering left over from that effect ends here, or the
                // music would sink to the ducked level and stay there until the next effect.
                if (_raiseCount == 0 && _sequenceDucks == 0) soundIntensityDown = false;
            }
        }
        else if (soundIntensityDown)
        {
            musicSource.volume -= 0.05f;
            if (musicSource.volume <= musicVolumeLowIntensity) soundIntensityDown = false;
        }
    }

    public override void LateUpdate()
    {
        if (_raiseCount == 0) return;
        double now = Time.timeAsDouble;
        int frame = Time.frameCount;
        for (int i = _raiseCount - 1; i >= 0; i--)
        {
            if (_raiseFrame[i] == frame || now < _raiseAt[i]) continue;
            soundIntensityUp = true;
            _raiseCount--;
            _raiseAt[i] = _raiseAt[_raiseCount];
            _raiseFrame[i] = _raiseFrame[_raiseCount];
        }
    }

    public override void OnDisable()
    {
        // Like the timed sequences of a deactivated object, pending raises end with it.
        if (!gameObject.activeInHierarchy) { _raiseCount = 0; _sequenceDucks = 0; }
    }

    /// <summary>Plays one clip of every table entry with that name; an unknown name is logged and plays nothing.</summary>
    public void playEffectSound(string name)
    {
        bool found = false;
        var table = effectClips;
        if (table != null)
        {
            for (int i = 0; i < table.Length; i++)
            {
                if (table[i].name != name) continue;
                found = true;
                var clips = table[i].clips;
                if (clips == null || clips.Length == 0)
                {
                    Debug.LogError("effect '" + name + "' has no clips to play");
                    continue;
                }
                playEffectSound(clips[Random.Range(0, clips.Length)], table[i].maxVolum);
            }
        }
        if (!found) Debug.Log("no sfx found with name: " + name);
    }

    /// <summary>Plays a clip on the next effect source, cutting off what that source was playing, and ducks the music.</summary>
    public void playEffectSound(AudioClip clip, float volume)
    {
        if (clip == null) { Debug.LogError("playEffectSound was given no clip"); return; }
        var source = effectSources[effectSourceNumber];
        source.Stop();
        source.volume = defaultvolume * volume;
        source.PlayOneShot(clip);
        BeginDuck(clip.length);
        effectSourceNumber = effectSourceNumber >= 4 ? 0 : effectSourceNumber + 1;
    }

    public void playMusicSound(AudioClip clip, float volume)
    {
        if (musicSource == null) { Debug.LogError("soundManager has no music source"); return; }
        musicSource.Stop();
        musicSource.clip = clip;
        musicVolumeCurrentClip = volume;
        musicSource.volume = defaultMusicVolume * volume;
        defaultMusicVolume = musicSource.volume;
        musicSource.Play();
    }

    public void stopMusicSound()
    {
        if (musicSource != null) musicSource.Stop();
    }

    public void StopAllSoundEffects()
    {
        for (int i = 0; i < EffectSourceCount; i++) effectSources[i].Stop();
    }

    /// <summary>The main menu's effects slider moved: store its value as the effects volume.</summary>
    public void OnVolumeChange()
    {
        var menu = FindMenuSlider(false);
        if (menu == null) return;
        PlayerPrefs.SetFloat(ProgressKeys.GameVolume, menu.value);
        defaultvolume = PlayerPrefs.GetFloat(ProgressKeys.GameVolume, 1f);
    }

    /// <summary>The main menu's music slider moved: store its value and apply it to the music now.</summary>
    public void OnMusicVolumeChange()
    {
        var menu = FindMenuSlider(true);
        if (menu == null) return;
        PlayerPrefs.SetFloat(ProgressKeys.MusicVolume, menu.value);
        defaultMusicVolume = PlayerPrefs.GetFloat(ProgressKeys.MusicVolume, 1f);
        if (musicSource != null) musicSource.volume = defaultMusicVolume * musicVolumeCurrentClip;
    }

    public void setMusicSourceIntensity(float time)
    {
        StartCoroutine(setMusicSourceIntensityWait(time));
    }

    /// <summary>The duck sequence: lower the music now, raise it after <paramref name="time"/> scaled seconds.</summary>
    public IEnumerator setMusicSourceIntensityWait(float time)
    {
        soundIntensityDown = true;
        _sequenceDucks++;
        try { yield return new WaitForSeconds(time); }
        finally { _sequenceDucks--; }
        soundIntensityUp = true;
    }

    /// <summary>The duck sequence of an effect play, without a sequence object (see the fields above).</summary>
    void BeginDuck(float time)
    {
        soundIntensityDown = true;
        if (_raiseCount == _raiseAt.Length)
        {
            Array.Resize(ref _raiseAt, _raiseCount * 2);
            Array.Resize(ref _raiseFrame, _raiseCount * 2);
        }
        _raiseAt[_raiseCount] = Time.timeAsDouble + time;
        _raiseFrame[_raiseCount] = Time.frameCount;
        _raiseCount++;
    }

    Slider FindMenuSlider(bool music)
    {
        var menu = FindObjectOfType<MenuController>();
        var slider = menu == null ? null : music ? menu.musicSlider : menu.volumeSlider;
        if (slider == null)
            Debug.LogError((music ? "OnMusicVolumeChange" : "OnVolumeChange") + ": no MenuController with a " + (music ? "music" : "volume") + " slider in the scene");
        return slider;
    }

    /// <summary>Back to the process-start state, for a new run in the same process.</summary>
    internal static void ResetStatics() => instance = null;
}
