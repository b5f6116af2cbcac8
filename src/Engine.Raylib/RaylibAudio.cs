using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Makes the engine's voices audible through raylib. One-shots are sound aliases of one loaded sound per clip,
/// so any number overlap without copying samples; a source's main clip is a music stream over the clip's WAV
/// image in native memory, which loops seamlessly and can seek. Loaded sounds and streams are pooled per clip,
/// so playing allocates nothing once a clip has been heard.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    sealed class ClipEntry
    {
        public AudioClip clip;
        public int version;
        public Sound sound;
        public bool hasSound;
        public readonly List<Sound> freeAliases = new(4);
        public readonly List<Sound> allAliases = new(4);
        public byte* wav;
        public int wavSize;
        // The clip's own image when the stream plays its samples in place (then nothing of ours to free).
        public byte[] image;
        public readonly List<Music> freeStreams = new(2);
        public readonly List<Music> allStreams = new(2);
        public int liveVoices;
        public bool retired;
    }

    struct Slot
    {
        public bool used;
        public bool isStream;
        public bool paused;
        public bool held;      // pitch 0 holds the play head; raylib ignores a zero pitch, so the voice is paused
        public ClipEntry entry;
        public Sound sound;
        public Music stream;
    }

    readonly Dictionary<AudioClip, ClipEntry> _clips = new();
    readonly List<ClipEntry> _retired = new();
    readonly LogConsole _log;
    Slot[] _slots = new Slot[32];
    int _streamVoices;
    bool _disposed;

    public string Name => "raylib";
    public int LoadedClipCount => _clips.Count;

    /// <summary>Bytes of the file images made for streams, held besides the clips' own samples (a 16-bit clip streams from its own).</summary>
    public long StreamCopyBytes
    {
        get
        {
            long n = 0;
            foreach (var e in _clips.Values) if (e.wav != null && e.image == null) n += e.wavSize;
            foreach (var e in _retired) if (e.wav != null && e.image == null) n += e.wavSize;
            return n;
        }
    }

    /// <summary>Sounds and streams loaded so far, in use or pooled for reuse.</summary>
    public int LoadedVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var e in _clips.Values) n += e.allAliases.Count + e.allStreams.Count;
            foreach (var e in _retired) n += e.allAliases.Count + e.allStreams.Count;
            return n;
        }
    }

    /// <summary>Voices raylib itself reports as playing (started, not paused, not run out).</summary>
    public int SoundingVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slots.Length; i++)
            {
                if (!_slots[i].used) continue;
                if (_slots[i].isStream ? RL.IsMusicStreamPlaying(_slots[i].stream) : RL.IsSoundPlaying(_slots[i].sound)) n++;
            }
            return n;
        }
    }

    RaylibAudio(LogConsole log) { _log = log; }

    /// <summary>The raylib backend when a playback device opens, otherwise the silent one.</summary>
    public static IAudioBackend Open(LogConsole log)
    {
        if (RaylibAudioDevice.Open()) return new RaylibAudio(log);
        log?.Write(LogLevel.Info, "Audio: no playback device; sound runs silently.");
        return new SilentAudioBackend();
    }

    /// <summary>Opens the device and hands the runtime's audio system the backend that results.</summary>
    public static IAudioBackend Install(EngineRuntime runtime)
    {
        var backend = Open(runtime.Log);
        runtime.Audio.UseBackend(backend);
        return backend;
    }

    // ----- voices -----

    public int Play(AudioClip clip, VoiceKind kind, double startSeconds, float volume, float pitch, bool loop)
    {
        if (_disposed || clip == null) return -1;
        var e = EntryFor(clip);
        int h = FreeSlot();
        ref var s = ref _slots[h];
        bool asStream = kind == VoiceKind.Main || startSeconds > 0 || loop;
        if (asStream)
        {
            if (!TakeStream(e, out var m)) return -1;
            m.Looping = loop;
            s.stream = m;
            s.isStream = true;
            _streamVoices++;
            RL.SetMusicVolume(m, volume);
            if (pitch > 0f) RL.SetMusicPitch(m, pitch);
            RL.PlayMusicStream(m);
            if (startSeconds > 0) RL.SeekMusicStream(m, (float)startSeconds);
        }
        else
        {
            if (!TakeAlias(e, out var a)) return -1;
            s.sound = a;
            s.isStream = false;
            RL.SetSoundVolume(a, volume);
            if (pitch > 0f) RL.SetSoundPitch(a, pitch);
            RL.PlaySound(a);
        }
        s.used = true;
        s.entry = e;
        s.paused = false;
        s.held = false;
        e.liveVoices++;
        if (pitch <= 0f) { s.held = true; ApplyPause(ref s); }
        return h;
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        ref var s = ref _slots[voice];
        var e = s.entry;
        if (s.isStream)
        {
            RL.StopMusicStream(s.stream);
            e.freeStreams.Add(s.stream);
            _streamVoices--;
        }
        else
        {
            RL.StopSound(s.sound);
            e.freeAliases.Add(s.sound);
        }
        s = default;
        e.liveVoices--;
        if (e.retired && e.liveVoices == 0) { Unload(e); _retired.Remove(e); }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!Valid(voice)) return;
        ref var s = ref _slots[voice];
        s.paused = paused;
        ApplyPause(ref s);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Valid(voice)) return;
        ref var s = ref _slots[voice];
        if (s.isStream) RL.SetMusicVolume(s.stream, volume);
        else RL.SetSoundVolume(s.sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!Valid(voice)) return;
        ref var s = ref _slots[voice];
        if (pitch > 0f)
        {
            if (s.isStream) RL.SetMusicPitch(s.stream, pitch);
            else RL.SetSoundPitch(s.sound, pitch);
        }
        bool held = pitch <= 0f;
        if (held == s.held) return;
        s.held = held;
        ApplyPause(ref s);
    }

    public void SetLoop(int voice, bool loop)
    {
        // Only streams loop; the engine never asks a one-shot to.
        if (Valid(voice) && _slots[voice].isStream) _slots[voice].stream.Looping = loop;
    }

    public void Seek(int voice, double seconds)
    {
        if (Valid(voice) && _slots[voice].isStream) RL.SeekMusicStream(_slots[voice].stream, (float)seconds);
    }

    public void SetMasterVolume(float volume) => RL.SetMasterVolume(volume);

    public void Update()
    {
        if (_streamVoices == 0) return;
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].used && _slots[i].isStream) RL.UpdateMusicStream(_slots[i].stream);
    }

    public void Release(AudioClip clip)
    {
        if (clip is null || !_clips.Remove(clip, out var e)) return;
        for (int i = 0; i < _slots.Length; i++)
            if (_slots[i].used && ReferenceEquals(_slots[i].entry, e)) Stop(i);
        Unload(e);
    }

    // ----- what each voice plays from -----

    ClipEntry EntryFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var e))
        {
            if (e.version == clip.version) return e;
            // New samples: voices still sounding keep the old copy until they end.
            _clips.Remove(clip);
            if (e.liveVoices == 0) Unload(e);
            else { e.retired = true; _retired.Add(e); }
        }
        e = new ClipEntry { clip = clip, version = clip.version };
        _clips[clip] = e;
        return e;
    }

    bool TakeAlias(ClipEntry e, out Sound alias)
    {
        int n = e.freeAliases.Count;
        if (n > 0)
        {
            alias = e.freeAliases[n - 1];
            e.freeAliases.RemoveAt(n - 1);
            return true;
        }
        alias = default;
        if (!e.hasSound)
        {
            bool pcm16 = e.clip.sampleFormat == WavSampleFormat.Pcm16;
            fixed (float* f = e.clip.Data)
            fixed (short* i16 = e.clip.Pcm16Data)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)e.clip.samples,
                    SampleRate = (uint)e.clip.frequency,
                    SampleSize = pcm16 ? 16u : 32u,
                    Channels = (uint)e.clip.channels,
                    Data = pcm16 ? i16 : f,
                };
                e.sound = RL.LoadSoundFromWave(wave);
            }
            if (!RL.IsSoundValid(e.sound)) return Fail(e, "sound");
            e.hasSound = true;
        }
        alias = RL.LoadSoundAlias(e.sound);
        e.allAliases.Add(alias);
        return true;
    }

    bool TakeStream(ClipEntry e, out Music stream)
    {
        int n = e.freeStreams.Count;
        if (n > 0)
        {
            stream = e.freeStreams[n - 1];
            e.freeStreams.RemoveAt(n - 1);
            return true;
        }
        stream = default;
        if (e.wav == null)
        {
            // A 16-bit clip streams from its own samples, which it holds behind a WAV header in memory that never
            // moves and keeps unchanged while lent: a long music loop is then in memory once, not twice.
            e.image = e.clip.LendWavImage();
            if (e.image != null)
            {
                e.wav = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(e.image));
                e.wavSize = e.image.Length;
            }
            else
            {
                // A float clip streams from a file image made here, in its own format.
                var format = e.clip.sampleFormat;
                e.wavSize = WavFile.EncodedSize(e.clip, format);
                e.wav = (byte*)NativeMemory.Alloc((nuint)e.wavSize);
                WavFile.Encode(e.clip, new Span<byte>(e.wav, e.wavSize), format);
            }
        }
        // The stream reads the image in place for as long as it lives, so the image stays until the entry goes.
        fixed (byte* ext = ".wav\0"u8)
            stream = RL.LoadMusicStreamFromMemory((sbyte*)ext, e.wav, e.wavSize);
        if (!RL.IsMusicValid(stream)) return Fail(e, "stream");
        e.allStreams.Add(stream);
        return true;
    }

    bool Fail(ClipEntry e, string what)
    {
        _log?.Write(LogLevel.Warning, $"Audio: raylib could not load a {what} for clip '{e.clip.name}'; it plays silently.");
        return false;
    }

    void ApplyPause(ref Slot s)
    {
        bool pause = s.paused || s.held;
        if (s.isStream) { if (pause) RL.PauseMusicStream(s.stream); else RL.ResumeMusicStream(s.stream); }
        else { if (pause) RL.PauseSound(s.sound); else RL.ResumeSound(s.sound); }
    }

    void Unload(ClipEntry e)
    {
        foreach (var a in e.allAliases) RL.UnloadSoundAlias(a);
        e.allAliases.Clear();
        e.freeAliases.Clear();
        if (e.hasSound) { RL.UnloadSound(e.sound); e.hasSound = false; }
        foreach (var m in e.allStreams) RL.UnloadMusicStream(m);
        e.allStreams.Clear();
        e.freeStreams.Clear();
        if (e.wav != null)
        {
            if (e.image == null) NativeMemory.Free(e.wav);
            e.wav = null;
            e.image = null;
        }
    }

    int FreeSlot()
    {
        for (int i = 0; i < _slots.Length; i++) if (!_slots[i].used) return i;
        int h = _slots.Length;
        Array.Resize(ref _slots, h * 2);
        return h;
    }

    bool Valid(int voice) => voice >= 0 && voice < _slots.Length && _slots[voice].used;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _slots.Length; i++) if (_slots[i].used) Stop(i);
        foreach (var e in _clips.Values) Unload(e);
        foreach (var e in _retired) Unload(e);
        _clips.Clear();
        _retired.Clear();
        RaylibAudioDevice.Close();
    }
}
