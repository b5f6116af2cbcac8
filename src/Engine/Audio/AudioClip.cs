namespace Engine;

/// <summary>
/// A sound in memory: float PCM samples, mono or stereo, interleaved. Made with <see cref="Create"/> and filled
/// with <see cref="SetData"/>; the backend picks up new data the next time the clip is played.
/// </summary>
public sealed class AudioClip : Object
{
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 192000;

    readonly float[] _data;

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
    /// <summary>The interleaved samples, for backends and encoders; not to be written.</summary>
    internal ReadOnlySpan<float> Data => _data;

    AudioClip(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        this.name = name ?? "";
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        isStreamed = stream;
        lengthSeconds = lengthSamples / (double)frequency;
        _data = new float[(long)lengthSamples * channels];
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        if (lengthSamples <= 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, $"Audio clip '{name}': the length must be at least one sample.");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': only mono (1) and stereo (2) clips are supported.");
        if (frequency < MinFrequency || frequency > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Audio clip '{name}': the frequency must be between {MinFrequency} and {MaxFrequency} Hz.");
        if ((long)lengthSamples * channels > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, $"Audio clip '{name}' is too long.");
        return new AudioClip(name, lengthSamples, channels, frequency, stream);
    }

    /// <summary>
    /// Writes interleaved samples starting at frame <paramref name="offsetSamples"/>; data running past the end
    /// continues at the start, so a loop can be written across its seam. Values are stored as given.
    /// </summary>
    public bool SetData(float[] data, int offsetSamples) => SetData((ReadOnlySpan<float>)data, offsetSamples, data == null);

    public bool SetData(ReadOnlySpan<float> data, int offsetSamples) => SetData(data, offsetSamples, false);

    bool SetData(ReadOnlySpan<float> data, int offsetSamples, bool isNull)
    {
        if (!CheckAccess("SetData", isNull, data.Length, offsetSamples)) return false;
        int start = offsetSamples * channels;
        int first = Math.Min(data.Length, _data.Length - start);
        data[..first].CopyTo(_data.AsSpan(start));
        data[first..].CopyTo(_data);
        version++;
        return true;
    }

    /// <summary>Reads interleaved samples starting at frame <paramref name="offsetSamples"/>, wrapping at the end like <see cref="SetData"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (!CheckAccess("GetData", data == null, data?.Length ?? 0, offsetSamples)) return false;
        int start = offsetSamples * channels;
        int first = Math.Min(data.Length, _data.Length - start);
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
            count > _data.Length ? $"{count} values do not fit into the clip's {_data.Length} ({samples} samples x {channels} channels)" :
            null;
        if (problem == null) return true;
        Debug.LogError($"AudioClip.{op} on '{name}': {problem}.");
        return false;
    }

    public override string ToString() => $"{name} (AudioClip {length:0.###} s, {channels} ch, {frequency} Hz)";
}
