namespace Engine;

/// <summary>
/// Keeps the play state of every sounding source: before the frame's hooks run it moves their play heads by the
/// frame's unscaled time and ends what has run out, then lets the backend do its per-frame work.
/// Only sources with a voice are walked, and the walk allocates nothing.
/// </summary>
[RunsWhileHeld]
public sealed class AudioSystem : EngineSystem
{
    AudioSource[] _sources = new AudioSource[64];
    int _count;
    IAudioBackend _backend = new SilentAudioBackend();
    float _listenerVolume = 1f;
    bool _listenerPaused;
    bool _held;

    public override int Order => 10;

    public IAudioBackend Backend => _backend;

    /// <summary>Sources with at least one voice, playing or paused.</summary>
    public int SoundingSourceCount => _count;

    /// <summary>Master volume on top of every source, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            if (float.IsNaN(value)) { Debug.LogWarning("AudioListener.volume NaN ignored."); return; }
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_listenerVolume);
        }
    }

    /// <summary>Holds every play head and silences everything; sources still report that they are playing.</summary>
    public bool ListenerPaused
    {
        get => _listenerPaused;
        set
        {
            if (value == _listenerPaused) return;
            bool was = Paused;
            _listenerPaused = value;
            if (Paused != was) ApplyPause();
        }
    }

    /// <summary>The game is held (<see cref="EngineRuntime.Hold"/>): every play head stands still, as under the listener's pause, apart from it.</summary>
    internal bool Held
    {
        get => _held;
        set
        {
            if (value == _held) return;
            bool was = Paused;
            _held = value;
            if (Paused != was) ApplyPause();
        }
    }

    /// <summary>Sound stands still: the listener is paused or the game is held.</summary>
    public bool Paused => _listenerPaused || _held;

    void ApplyPause()
    {
        bool p = Paused;
        for (int i = 0; i < _count; i++) _sources[i].ApplyListenerPause(_backend, p);
    }

    /// <summary>Puts another backend in place (the old one is disposed); sounding voices go on on the new one.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        var old = _backend;
        _backend = backend;
        try { old.Dispose(); }
        catch (Exception e) { Runtime?.Log.Exception(e); }
        backend.SetMasterVolume(_listenerVolume);
        for (int i = 0; i < _count; i++) _sources[i].Restart(backend, Paused);
    }

    internal int StartVoice(AudioClip clip, VoiceKind kind, double start, float volume, float pitch, bool loop)
    {
        int h = _backend.Play(clip, kind, start, volume, pitch, loop);
        if (Paused) _backend.SetPaused(h, true);
        return h;
    }

    internal void Register(AudioSource s)
    {
        if (s.systemSlot >= 0) return;
        if (_count == _sources.Length) Array.Resize(ref _sources, _count * 2);
        s.systemSlot = _count;
        _sources[_count++] = s;
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.systemSlot;
        if (i < 0) return;
        var last = _sources[--_count];
        _sources[i] = last;
        last.systemSlot = i;
        _sources[_count] = null;
        s.systemSlot = -1;
    }

    public override void BeforeUpdate()
    {
        double dt = Runtime.TimeState.unscaledDeltaTime;
        // Walking backwards, a source that leaves swaps in one already done.
        for (int i = _count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!s.MaySound) { s.Silence(); continue; }
            if (Paused) continue;
            s.Advance(dt, _backend);
            if (!s.HasVoices) Unregister(s);
        }
        try { _backend.Update(); }
        catch (Exception e)
        {
            Runtime.Log.Exception(e);
            Runtime.Log.Write(LogLevel.Warning, $"Audio backend '{_backend.Name}' failed; sound goes on silently.");
            UseBackend(new SilentAudioBackend());
        }
    }

    /// <summary>A clip was destroyed: its voices end and the backend lets go of it.</summary>
    internal void ReleaseClip(AudioClip clip)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            s.DropClip(clip, _backend);
            if (!s.HasVoices) Unregister(s);
        }
        _backend.Release(clip);
    }

    public override void Dispose()
    {
        for (int i = _count - 1; i >= 0; i--) _sources[i].systemSlot = -1;
        Array.Clear(_sources, 0, _count);
        _count = 0;
        _backend.Dispose();
    }
}
