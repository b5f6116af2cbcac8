using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A sound in memory: PCM samples, mono or stereo, interleaved. Made with <see cref="Create"/> and filled
/// with <see cref="SetData"/>; the backend picks up new data the next time the clip is played. A clip keeps its
/// samples as 32-bit floats, stored as given, or (asked for at creation) as 16-bit integers at half the memory:
/// those hold what a sound card plays, each value clamped to -1 .. 1 and rounded to the nearest 1/32767.
/// A 16-bit clip keeps its samples behind a WAV header in memory that never moves, so a backend can stream the
/// clip from its own samples instead of a copy (<see cref="LendWavImage"/>).
/// </summary>
public sealed class AudioClip : Object
{
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 192000;

    readonly float[] _data;
    // A 16-bit clip's samples, after a WAV header: pinned, so a backend may read them in place.
    byte[] _pcm16Image;
    // The image was lent to a backend: the next write goes to a fresh image, so what was lent stays as it was.
    bool _imageLent;
    readonly int _count;

    Span<short> Pcm16Values => _pcm16Image == null ? default : MemoryMarshal.Cast<byte, short>(_pcm16Image.AsSpan(WavFile.HeaderSize));

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => (float)lengthSeconds;
    /// <summary>Without a reader callback there is nothing to stream, so the samples live in memory either way.</summary>
    public bool isStreamed { get; }
    /// <summary>Bumped by every successful <see cref="SetData"/>, so a backend knows its copy is stale.</summary>
    public int version { get; private set; }

    internal double lengthSeconds { get; }
    /// <summary>How the samples are held: <see cref="WavSampleFormat.Float32"/> or <see cref="WavSampleFormat.Pcm16"/>.</summary>
    public WavSampleFormat sampleFormat => _pcm16Image != null ? WavSampleFormat.Pcm16 : WavSampleFormat.Float32;

    /// <summary>The interleaved float samples of a float clip (empty for a 16-bit one), for backends and encoders; not to be written.</summary>
    internal ReadOnlySpan<float> Data => _data;
    /// <summary>The interleaved samples of a 16-bit clip (empty for a float one), for backends and encoders; not to be written.</summary>
    internal ReadOnlySpan<short> Pcm16Data => Pcm16Values;

    /// <summary>Sample <paramref name="index"/> of the interleaved data as a float, whichever way the clip holds it.</summary>
    internal float SampleAt(int index) => _pcm16Image != null ? Pcm16Values[index] / Pcm16Scale : _data[index];

    /// <summary>
    /// A 16-bit clip as a whole WAV file image (header, then the samples as they are held), for a backend to play
    /// from in place; null for a float clip, or where the machine's byte order is not the file's. The array is pinned
    /// and stays as it is: a later <see cref="SetData"/> writes into a new image, so the holder of this one keeps
    /// hearing the samples it was given for as long as it holds it.
    /// </summary>
    internal byte[] LendWavImage()
    {
        if (_pcm16Image == null || !BitConverter.IsLittleEndian) return null;
        _imageLent = true;
        return _pcm16Image;
    }

    static byte[] NewImage(AudioClip clip)
    {
        var image = GC.AllocateArray<byte>(WavFile.HeaderSize + clip._count * sizeof(short), pinned: true);
        WavFile.WriteHeader(image, clip.channels, clip.frequency, WavSampleFormat.Pcm16, clip._count);
        return image;
    }

    const float Pcm16Scale = 32767f;

    internal static short ToPcm16(float v) => (short)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, -1f, 1f) * Pcm16Scale);

    AudioClip(string name, int lengthSamples, int channels, int frequency, bool stream, WavSampleFormat storage)
    {
        this.name = name ?? "";
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        isStreamed = stream;
        lengthSeconds = lengthSamples / (double)frequency;
        _count = lengthSamples * channels;
        if (storage == WavSampleFormat.Pcm16) { _pcm16Image = NewImage(this); _data = Array.Empty<float>(); }
        else _data = new float[_count];
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
        => Create(name, lengthSamples, channels, frequency, WavSampleFormat.Float32, stream);

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames holding its samples as <paramref name="storage"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, WavSampleFormat storage, bool stream = false)
    {
        if (lengthSamples <= 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, $"Audio clip '{name}': the length must be at least one sample.");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': only mono (1) and stereo (2) clips are supported.");
        if (frequency < MinFrequency || frequency > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}': the frequency must be between {MinFrequency} and {MaxFrequency} Hz.");
        if ((long)lengthSamples * channels > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, $"Audio clip '{name}' is too long.");
        if (storage is not (WavSampleFormat.Float32 or WavSampleFormat.Pcm16))
            throw new ArgumentOutOfRangeException(nameof(storage), storage, $"Audio clip '{name}': samples are held as Float32 or Pcm16.");
        return new AudioClip(name, lengthSamples, channels, frequency, stream, storage);
    }

    /// <summary>
    /// Writes interleaved samples starting at frame <paramref name="offsetSamples"/>; data running past the end
    /// continues at the start, so a loop can be written across its seam. A float clip stores the values as given;
    /// a 16-bit one clamps them to -1 .. 1 (NaN as 0) and rounds them.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples) => SetData((ReadOnlySpan<float>)data, offsetSamples, data == null);

    public bool SetData(ReadOnlySpan<float> data, int offsetSamples) => SetData(data, offsetSamples, false);

    bool SetData(ReadOnlySpan<float> data, int offsetSamples, bool isNull)
    {
        if (!CheckAccess("SetData", isNull, data.Length, offsetSamples)) return false;
        int start = offsetSamples * channels;
        int first = Math.Min(data.Length, _count - start);
        if (_pcm16Image != null)
        {
            if (_imageLent)
            {
                var fresh = NewImage(this);
                _pcm16Image.AsSpan(WavFile.HeaderSize).CopyTo(fresh.AsSpan(WavFile.HeaderSize));
                _pcm16Image = fresh;
                _imageLent = false;
            }
            var pcm = Pcm16Values;
            for (int i = 0; i < first; i++) pcm[start + i] = ToPcm16(data[i]);
            for (int i = first; i < data.Length; i++) pcm[i - first] = ToPcm16(data[i]);
        }
        else
        {
            data[..first].CopyTo(_data.AsSpan(start));
            data[first..].CopyTo(_data);
        }
        version++;
        return true;
    }

    /// <summary>Reads interleaved samples starting at frame <paramref name="offsetSamples"/>, wrapping at the end like <see cref="SetData"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (!CheckAccess("GetData", data == null, data?.Length ?? 0, offsetSamples)) return false;
        int start = offsetSamples * channels;
        int first = Math.Min(data.Length, _count - start);
        if (_pcm16Image != null)
        {
            var pcm = Pcm16Values;
            for (int i = 0; i < first; i++) data[i] = pcm[start + i] / Pcm16Scale;
            for (int i = first; i < data.Length; i++) data[i] = pcm[i - first] / Pcm16Scale;
            return true;
        }
        _data.AsSpan(start, first).CopyTo(data);
        _data.AsSpan(0, data.Length - first).CopyTo(data.AsSpan(first));
        return true;
    }

    bool CheckAccess(string op, bool isNull, int count, int offsetSamples)
    {
        string problem =
            destroyed ? "the clip has been destroyed" :
            isNull ? "the data array is null" :
            offsetSamples < 0 || offsetSamples >= samples ? $"offset {offsetSamples} is outside the clip's {samples} samples" :
            count > _count ? $"{count} values do not fit into the clip's {_count} ({samples} samples x {channels} channels)" :
            null;
        if (problem == null) return true;
        Debug.LogError($"AudioClip.{op} on '{name}': {problem}.");
        return false;
    }

    public override string ToString() => $"{name} (AudioClip {length:0.###} s, {channels} ch, {frequency} Hz)";
}
