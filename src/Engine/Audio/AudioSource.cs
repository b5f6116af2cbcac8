namespace Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, may loop) and any number of overlapping
/// one-shots. Play heads run on unscaled frame time, so a game paused through the time scale still sounds
/// unless the source is paused. Disabling the source or deactivating its object stops everything on it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // A play head this close to the end counts as finished: frame times are floats, and this is far below one sample.
    const double EndTolerance = 1e-6;

    AudioClip _clip;
    float _volume = 1f;
    float _pitch = 1f;
    bool _loop;
    bool _mute;
    double _startAt;
    AudioVoice _main;
    AudioVoice[] _shots;
    int _shotCount;
    internal int systemSlot = -1;

    /// <summary>Play the clip whenever the source becomes enabled (first creation included).</summary>
    public bool playOnAwake = true;

    public AudioClip clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip ends the old one, as it would on a tape deck; one-shots carry on.
            if (_main.active) EndMain();
            _clip = value;
            _startAt = 0;
            LeaveIfSilent();
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) { Debug.LogWarning($"AudioSource on '{name}': volume NaN ignored."); return; }
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            ApplyVolumes();
        }
    }

    /// <summary>Playback speed: 1 is normal, 0.5 an octave down, 2 an octave up. From 0 (play head held) to 3.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value)) { Debug.LogWarning($"AudioSource on '{name}': pitch NaN ignored."); return; }
            float p = Math.Clamp(value, 0f, 3f);
            if (p == _pitch) return;
            _pitch = p;
            var b = Backend;
            if (b == null) return;
            if (_main.active) b.SetPitch(_main.handle, p);
            for (int i = 0; i < _shotCount; i++) b.SetPitch(_shots[i].handle, p);
        }
    }

    /// <summary>Whether the main clip starts over at its end. One-shots never loop.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            _loop = value;
            if (_main.active) Backend?.SetLoop(_main.handle, value);
        }
    }

    /// <summary>Silences the source without stopping it: play heads keep moving.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            if (value == _mute) return;
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>
    /// True while the main clip or any one-shot is sounding (and not paused). The game's effect sources play only
    /// one-shots, and the pause dialog must see them as playing to silence them, so a one-shot counts too.
    /// </summary>
    public bool isPlaying
    {
        get
        {
            if (_main.active && !_main.paused) return true;
            for (int i = 0; i < _shotCount; i++) if (!_shots[i].paused) return true;
            return false;
        }
    }

    /// <summary>Seconds into the main clip. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float time
    {
        get => (float)(_main.active ? _main.position : _startAt);
        set
        {
            if (_clip == null) { Debug.LogWarning($"AudioSource on '{name}': cannot set the time without a clip."); return; }
            if (float.IsNaN(value) || value < 0f || value >= _clip.lengthSeconds)
            {
                Debug.LogWarning($"AudioSource on '{name}': time {value} is outside the clip '{_clip.name}' (0 to {_clip.length} s).");
                return;
            }
            if (_main.active)
            {
                _main.position = value;
                Backend?.Seek(_main.handle, value);
            }
            else _startAt = value;
        }
    }

    public override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    public override void OnDisable() => Silence();

    public override void OnDestroy() => Silence();

    /// <summary>Starts the main clip from the beginning (or from a time set while stopped). Paused one-shots stay paused.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip == null) { Debug.LogWarning($"AudioSource on '{name}': Play was called without a clip."); return; }
        var sys = Sys;
        if (_main.active) sys.Backend.Stop(_main.handle);
        double start = _startAt;
        _startAt = 0;
        _main = new AudioVoice { clip = _clip, position = start, volumeScale = 1f, active = true };
        _main.handle = sys.StartVoice(_clip, VoiceKind.Main, start, EffectiveVolume(1f), _pitch, _loop);
        sys.Register(this);
    }

    /// <summary>Plays a clip once on top of whatever the source is playing; its volume is the source's times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip == null) { Debug.LogWarning($"AudioSource on '{name}': PlayOneShot was called with a null clip."); return; }
        if (float.IsNaN(volumeScale) || volumeScale < 0f) volumeScale = 0f;
        var sys = Sys;
        _shots ??= new AudioVoice[4];
        if (_shotCount == _shots.Length) Array.Resize(ref _shots, _shotCount * 2);
        _shots[_shotCount++] = new AudioVoice
        {
            clip = clip,
            volumeScale = volumeScale,
            active = true,
            handle = sys.StartVoice(clip, VoiceKind.OneShot, 0, EffectiveVolume(volumeScale), _pitch, false),
        };
        sys.Register(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => Silence();

    /// <summary>Holds every sounding voice where it is.</summary>
    public void Pause()
    {
        var b = Backend;
        if (_main.active && !_main.paused) { _main.paused = true; b?.SetPaused(_main.handle, true); }
        for (int i = 0; i < _shotCount; i++)
        {
            if (_shots[i].paused) continue;
            _shots[i].paused = true;
            b?.SetPaused(_shots[i].handle, true);
        }
    }

    /// <summary>Lets paused voices go on from where they were held.</summary>
    public void UnPause()
    {
        var sys = EngineRuntime.Current?.Audio;
        if (sys == null) return;
        bool held = sys.Paused;
        if (_main.active && _main.paused) { _main.paused = false; if (!held) sys.Backend.SetPaused(_main.handle, false); }
        for (int i = 0; i < _shotCount; i++)
        {
            if (!_shots[i].paused) continue;
            _shots[i].paused = false;
            if (!held) sys.Backend.SetPaused(_shots[i].handle, false);
        }
    }

    // ----- engine side -----

    static AudioSystem Sys => EngineRuntime.Require().Audio;
    static IAudioBackend Backend => EngineRuntime.Current?.Audio.Backend;

    internal bool HasVoices => _main.active || _shotCount > 0;

    /// <summary>Moves every unpaused play head by <paramref name="dt"/> real seconds and ends what has run out.</summary>
    internal void Advance(double dt, IAudioBackend backend)
    {
        double step = dt * _pitch;
        if (_main.active && !_main.paused)
        {
            _main.position += step;
            double len = _main.clip.lengthSeconds;
            if (_main.position >= len - EndTolerance)
            {
                if (_loop)
                {
                    _main.position %= len;
                    if (_main.position >= len - EndTolerance) _main.position = 0;
                }
                else EndMain();
            }
        }
        for (int i = _shotCount - 1; i >= 0; i--)
        {
            ref var v = ref _shots[i];
            if (v.paused) continue;
            v.position += step;
            if (v.position < v.clip.lengthSeconds - EndTolerance) continue;
            backend.Stop(v.handle);
            RemoveShot(i);
        }
    }

    /// <summary>True when the source may keep sounding: alive, enabled and on an active object.</summary>
    internal bool MaySound => !destroyed && isActiveAndEnabled;

    /// <summary>Ends every voice and leaves the system's list.</summary>
    internal void Silence()
    {
        var b = Backend;
        if (_main.active) { b?.Stop(_main.handle); _main = default; }
        for (int i = 0; i < _shotCount; i++) b?.Stop(_shots[i].handle);
        if (_shotCount > 0) { Array.Clear(_shots, 0, _shotCount); _shotCount = 0; }
        _startAt = 0;
        if (systemSlot >= 0) EngineRuntime.Current?.Audio.Unregister(this);
    }

    /// <summary>The listener was paused or let go: voices not paused by the source itself follow.</summary>
    internal void ApplyListenerPause(IAudioBackend b, bool held)
    {
        if (_main.active && !_main.paused) b.SetPaused(_main.handle, held);
        for (int i = 0; i < _shotCount; i++) if (!_shots[i].paused) b.SetPaused(_shots[i].handle, held);
    }

    /// <summary>The backend was replaced: every voice starts again on the new one from where its play head is.</summary>
    internal void Restart(IAudioBackend b, bool held)
    {
        if (_main.active) _main.handle = Restart(b, ref _main, VoiceKind.Main, _loop, held);
        for (int i = 0; i < _shotCount; i++) _shots[i].handle = Restart(b, ref _shots[i], VoiceKind.OneShot, false, held);
    }

    int Restart(IAudioBackend b, ref AudioVoice v, VoiceKind kind, bool loop, bool held)
    {
        int h = b.Play(v.clip, kind, v.position, EffectiveVolume(v.volumeScale), _pitch, loop);
        if (v.paused || held) b.SetPaused(h, true);
        return h;
    }

    /// <summary>The clip was destroyed: voices playing it end.</summary>
    internal void DropClip(AudioClip dead, IAudioBackend b)
    {
        if (_main.active && ReferenceEquals(_main.clip, dead)) EndMain();
        for (int i = _shotCount - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_shots[i].clip, dead)) continue;
            b.Stop(_shots[i].handle);
            RemoveShot(i);
        }
        if (ReferenceEquals(_clip, dead)) _clip = null;
    }

    bool CanPlay(string op)
    {
        if (isActiveAndEnabled) return true;
        Debug.LogWarning($"AudioSource on '{name}': {op} needs an enabled source on an active object.");
        return false;
    }

    float EffectiveVolume(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    void ApplyVolumes()
    {
        var b = Backend;
        if (b == null) return;
        if (_main.active) b.SetVolume(_main.handle, EffectiveVolume(1f));
        for (int i = 0; i < _shotCount; i++) b.SetVolume(_shots[i].handle, EffectiveVolume(_shots[i].volumeScale));
    }

    void EndMain()
    {
        Backend?.Stop(_main.handle);
        _main = default;
    }

    void RemoveShot(int i)
    {
        _shots[i] = _shots[--_shotCount];
        _shots[_shotCount] = default;
    }

    void LeaveIfSilent()
    {
        if (!HasVoices && systemSlot >= 0) EngineRuntime.Current?.Audio.Unregister(this);
    }
}
