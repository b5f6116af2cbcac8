namespace Game;

/// <summary>What the boot scene holds for sound: the sound manager with its music source and both tables filled.</summary>
public static class SoundSetup
{
    /// <summary>The music level while an effect plays: low enough to let the effect through, high enough to keep the tune.</summary>
    public const float MusicVolumeLowIntensity = 0.6f;

    /// <summary>Effect names with their volume factors, in table order.</summary>
    static readonly (string name, float maxVolum)[] Effects =
    {
        (ClipLibrary.ButtonClick, 0.8f),
        (ClipLibrary.CoinCount, 0.7f),
        (ClipLibrary.Purchase, 0.9f),
        (ClipLibrary.LevelComplete, 1f),
        (ClipLibrary.LevelFailed, 1f),
        (ClipLibrary.Punch, 1f),
        (ClipLibrary.Kick, 1f),
        (ClipLibrary.RocketLaunch, 0.9f),
        (ClipLibrary.Explosion, 1f),
        (ClipLibrary.CarHorn, 0.8f),
        (ClipLibrary.Whoosh, 0.8f),
        (ClipLibrary.MarkerReached, 0.8f),
    };

    /// <summary>
    /// Creates the "soundManager" object. Its music table holds the two menu loops in entry 0 (the menu draws one)
    /// and the gameplay loop in entry 1. The object is filled while inactive, so its created hook sees the tables.
    /// </summary>
    public static soundManager CreateSoundManager()
    {
        ClipLibrary.Preload();
        var go = new GameObject("soundManager");
        go.SetActive(false);

        var musicObject = new GameObject("musicSource");
        musicObject.transform.SetParent(go.transform, false);
        var music = musicObject.AddComponent<AudioSource>();
        music.loop = true;
        music.playOnAwake = false;

        var manager = go.AddComponent<soundManager>();
        manager.musicSource = music;
        manager.musicVolumeLowIntensity = MusicVolumeLowIntensity;
        manager.backgroundMusicClips = new[]
        {
            new soundManager.backgroundMusicClipsData
            {
                clips = new[] { ClipLibrary.Get(ClipLibrary.MenuMusic1), ClipLibrary.Get(ClipLibrary.MenuMusic2) },
                maxVolum = 1f,
            },
            new soundManager.backgroundMusicClipsData
            {
                clips = new[] { ClipLibrary.Get(ClipLibrary.GameplayMusic) },
                maxVolum = 1f,
            },
        };
        var table = new soundManager.effectClipsData[Effects.Length];
        for (int i = 0; i < Effects.Length; i++)
        {
            table[i] = new soundManager.effectClipsData
            {
                name = Effects[i].name,
                clips = new[] { ClipLibrary.Get(Effects[i].name) },
                maxVolum = Effects[i].maxVolum,
            };
        }
        manager.effectClips = table;

        go.SetActive(true);
        return manager;
    }
}
