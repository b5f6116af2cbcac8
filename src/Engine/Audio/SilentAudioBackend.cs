namespace Engine;

/// <summary>
/// The backend of a machine without a sound device, and of headless runs: nothing is heard, but it holds every
/// voice the engine has started with its volume, pitch, loop and pause state, so what would be sounding can be read.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>One voice as the engine last described it.</summary>
    public readonly record struct Voice(AudioClip clip, VoiceKind kind, double startSeconds, float volume, float pitch, bool loop, bool paused);

    Voice[] _voices = new Voice[32];
    bool[] _used = new bool[32];
    int _free;          // lowest index that may be free
    int _active;

    public string Name => "silent";
    public float MasterVolume { get; private set; } = 1f;
    public int ActiveVoiceCount => _active;
    public int StartedVoiceCount { get; private set; }

    public int Play(AudioClip clip, VoiceKind kind, double startSeconds, float volume, float pitch, bool loop)
    {
        if (clip == null) return -1;
        int h = _free;
        while (h < _used.Length && _used[h]) h++;
        if (h == _used.Length)
        {
            Array.Resize(ref _voices, h * 2);
            Array.Resize(ref _used, h * 2);
        }
        _used[h] = true;
        _free = h + 1;
        _voices[h] = new Voice(clip, kind, startSeconds, volume, pitch, loop, false);
        _active++;
        StartedVoiceCount++;
        return h;
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        _used[voice] = false;
        _voices[voice] = default;
        _active--;
        if (voice < _free) _free = voice;
    }

    public void SetPaused(int voice, bool paused) { if (Valid(voice)) _voices[voice] = _voices[voice] with { paused = paused }; }
    public void SetVolume(int voice, float volume) { if (Valid(voice)) _voices[voice] = _voices[voice] with { volume = volume }; }
    public void SetPitch(int voice, float pitch) { if (Valid(voice)) _voices[voice] = _voices[voice] with { pitch = pitch }; }
    public void SetLoop(int voice, bool loop) { if (Valid(voice)) _voices[voice] = _voices[voice] with { loop = loop }; }
    public void Seek(int voice, double seconds) { if (Valid(voice)) _voices[voice] = _voices[voice] with { startSeconds = seconds }; }
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Update() { }

    public void Release(AudioClip clip)
    {
        for (int i = 0; i < _used.Length; i++)
            if (_used[i] && ReferenceEquals(_voices[i].clip, clip)) Stop(i);
    }

    /// <summary>The voice behind a handle, if it is still sounding.</summary>
    public bool TryGetVoice(int voice, out Voice state)
    {
        state = Valid(voice) ? _voices[voice] : default;
        return Valid(voice);
    }

    /// <summary>How many voices of this clip are sounding (paused ones included).</summary>
    public int CountVoices(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < _used.Length; i++)
            if (_used[i] && ReferenceEquals(_voices[i].clip, clip)) n++;
        return n;
    }

    /// <summary>Every voice now held, in handle order.</summary>
    public List<Voice> ActiveVoices()
    {
        var r = new List<Voice>(_active);
        for (int i = 0; i < _used.Length; i++) if (_used[i]) r.Add(_voices[i]);
        return r;
    }

    bool Valid(int voice) => voice >= 0 && voice < _used.Length && _used[voice];

    public void Dispose()
    {
        Array.Clear(_used);
        Array.Clear(_voices);
        _active = 0;
        _free = 0;
    }
}
