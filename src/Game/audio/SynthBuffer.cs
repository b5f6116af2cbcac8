namespace Game;

/// <summary>
/// A mix being synthesised: interleaved float frames at a fixed rate. A looping buffer wraps writes past its end
/// round to the start, so note tails cross the seam and the loop plays on without a click.
/// </summary>
internal sealed class SynthBuffer
{
    public readonly int Rate;
    public readonly int Channels;
    public readonly int Frames;
    public readonly bool Wrap;
    public readonly float[] Data;

    public SynthBuffer(int rate, int channels, int frames, bool wrap)
    {
        Rate = rate;
        Channels = channels;
        Frames = frames;
        Wrap = wrap;
        Data = new float[frames * channels];
    }

    public SynthBuffer(int rate, int channels, double seconds) : this(rate, channels, (int)Math.Round(seconds * rate), false) { }

    public int FrameOf(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Left and right gains for a place in the stereo field (-1 left, 0 centre, 1 right), equal power.</summary>
    public readonly struct Place
    {
        public readonly float Left, Right;
        public Place(float pan)
        {
            float a = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
            Left = MathF.Cos(a) * 1.41421356f;
            Right = MathF.Sin(a) * 1.41421356f;
        }
    }

    public static readonly Place Centre = new(0f);

    public void Add(int frame, float value) => Add(frame, value, Centre);

    public void Add(int frame, float value, in Place place)
    {
        if (Wrap) { if (frame >= Frames) frame %= Frames; else if (frame < 0) frame = (frame % Frames + Frames) % Frames; }
        else if ((uint)frame >= (uint)Frames) return;
        if (Channels == 1) { Data[frame] += value; return; }
        Data[frame * 2] += value * place.Left;
        Data[frame * 2 + 1] += value * place.Right;
    }

    public float Peak()
    {
        float p = 0f;
        foreach (float v in Data) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Scales the whole mix so its loudest sample is <paramref name="peak"/>: levels are set here, never clipped.</summary>
    public void NormalizeTo(float peak)
    {
        float p = Peak();
        if (p <= 0f) return;
        float k = peak / p;
        for (int i = 0; i < Data.Length; i++) Data[i] *= k;
    }

    /// <summary>Fades the first and last few milliseconds of a one-off sound so it starts and ends at rest.</summary>
    public void FadeEdges(double seconds = 0.004)
    {
        int n = Math.Min(FrameOf(seconds), Frames / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            for (int c = 0; c < Channels; c++)
            {
                Data[i * Channels + c] *= g;
                Data[(Frames - 1 - i) * Channels + c] *= g;
            }
        }
    }

    /// <summary>
    /// The finished mix as a clip of 16-bit samples: what the sound card plays, at half the memory of the floats
    /// (the mixes are normalised below full scale, so nothing is clipped).
    /// </summary>
    public AudioClip ToClip(string name)
    {
        var clip = AudioClip.Create(name, Frames, Channels, Rate, WavSampleFormat.Pcm16);
        clip.SetData(Data, 0);
        return clip;
    }
}
