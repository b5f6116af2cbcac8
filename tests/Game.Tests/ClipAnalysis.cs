using Engine;

namespace Game.Tests;

/// <summary>Measurements on a clip's waveform: levels, seams, pitch and brightness, to judge a sound without hearing it.</summary>
public static class ClipAnalysis
{
    /// <summary>The clip's samples with the channels averaged.</summary>
    public static float[] Mono(AudioClip clip)
    {
        var all = new float[clip.samples * clip.channels];
        clip.GetData(all, 0);
        if (clip.channels == 1) return all;
        var mono = new float[clip.samples];
        for (int i = 0; i < mono.Length; i++) mono[i] = (all[i * 2] + all[i * 2 + 1]) * 0.5f;
        return mono;
    }

    public static float[] Interleaved(AudioClip clip)
    {
        var all = new float[clip.samples * clip.channels];
        clip.GetData(all, 0);
        return all;
    }

    public static float Peak(float[] x)
    {
        float p = 0f;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(float[] x, int start, int count)
    {
        start = Math.Clamp(start, 0, x.Length);
        count = Math.Clamp(count, 0, x.Length - start);
        if (count == 0) return 0f;
        double s = 0;
        for (int i = start; i < start + count; i++) s += x[i] * x[i];
        return (float)Math.Sqrt(s / count);
    }

    public static float Rms(float[] x, int rate, double from, double to) => Rms(x, (int)(from * rate), (int)((to - from) * rate));

    /// <summary>The jump from the last frame back to the first, per channel, the largest of them.</summary>
    public static float SeamJump(AudioClip clip)
    {
        var d = Interleaved(clip);
        int ch = clip.channels, last = (clip.samples - 1) * ch;
        float j = 0f;
        for (int c = 0; c < ch; c++) j = MathF.Max(j, MathF.Abs(d[last + c] - d[c]));
        return j;
    }

    /// <summary>The sample-to-sample step that only one step in a thousand exceeds, over every channel.</summary>
    public static float TypicalLargeStep(AudioClip clip)
    {
        var d = Interleaved(clip);
        int ch = clip.channels;
        var steps = new float[d.Length - ch];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(d[i + ch] - d[i]);
        Array.Sort(steps);
        return steps[(int)(steps.Length * 0.999)];
    }

    /// <summary>Fundamental frequency by normalised autocorrelation: the shortest period that nearly matches the best one.</summary>
    public static float Pitch(float[] x, int rate, double from, double to, float minHz = 60f, float maxHz = 2000f)
    {
        int start = (int)(from * rate), n = (int)((to - from) * rate);
        int minLag = (int)(rate / maxHz), maxLag = (int)(rate / minHz);
        n = Math.Min(n, x.Length - start - maxLag);
        if (n <= 0) return 0f;
        var r = new double[maxLag + 1];
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double sxy = 0, sxx = 0, syy = 0;
            for (int i = start; i < start + n; i++)
            {
                double a = x[i], b = x[i + lag];
                sxy += a * b; sxx += a * a; syy += b * b;
            }
            r[lag] = sxx > 0 && syy > 0 ? sxy / Math.Sqrt(sxx * syy) : 0;
            best = Math.Max(best, r[lag]);
        }
        for (int lag = minLag + 1; lag < maxLag; lag++)
        {
            if (r[lag] < best * 0.92 || r[lag] < r[lag - 1] || r[lag] < r[lag + 1]) continue;
            // Parabolic refinement of the peak between samples.
            double y0 = r[lag - 1], y1 = r[lag], y2 = r[lag + 1];
            double shift = 0.5 * (y0 - y2) / (y0 - 2 * y1 + y2);
            return (float)(rate / (lag + (double.IsFinite(shift) ? shift : 0)));
        }
        return 0f;
    }

    /// <summary>The amplitude of one frequency (Goertzel) over a stretch of the clip.</summary>
    public static float ToneLevel(float[] x, int rate, double from, double to, float hz)
    {
        int start = (int)(from * rate), n = Math.Min((int)((to - from) * rate), x.Length - start);
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        for (int i = 0; i < n; i++)
        {
            double s0 = x[start + i] + c * s1 - s2;
            s2 = s1; s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return (float)(2 * Math.Sqrt(Math.Max(0, power)) / n);
    }

    /// <summary>Zero crossings per second: high for hiss and bright sounds, low for deep ones.</summary>
    public static float CrossingRate(float[] x, int rate, double from, double to)
    {
        int start = (int)(from * rate), end = Math.Min((int)(to * rate), x.Length);
        int n = 0;
        for (int i = start + 1; i < end; i++) if ((x[i - 1] < 0) != (x[i] < 0)) n++;
        return n / (float)((end - start) / (double)rate);
    }

    /// <summary>The time (seconds) at the middle of the loudest window of the given length.</summary>
    public static double LoudestAt(float[] x, int rate, double window)
    {
        int w = (int)(window * rate);
        double best = -1, at = 0;
        for (int s = 0; s + w <= x.Length; s += w / 2)
        {
            double r = Rms(x, s, w);
            if (r > best) { best = r; at = (s + w / 2.0) / rate; }
        }
        return at;
    }
}
