/*
 * Write builds the picture one column at a time: it windows the samples around the column's
 * centre, runs Transform over them in place, and turns each row's frequency into a bin whose level
 * Heat colours. The same column then gets a bar for the peak of the samples it spans. Octave lines
 * go on last, over the finished columns, and the image is exported and unloaded. The re and im
 * buffers are shared by the columns, so they are refilled before each transform.
 */
using Engine;
using Color = Raylib_cs.Color;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace AudioBench;

/// <summary>Pictures of a clip to judge it by eye: its level over time on top, a log-frequency spectrogram below.</summary>
static class Spectrogram
{
    /// <summary>
    /// Must stay a power of two: Transform halves and doubles its way through the length.
    /// </summary>
    const int Fft = 4096;
    const int Rows = 300;
    const int Envelope = 80;
    const float MinHz = 40f, MaxHz = 12000f;

    public static void Write(AudioClip clip, float[] mono, string path, int width = 900)
    {
        var image = RL.GenImageColor(width, Rows + Envelope, new Color(12, 12, 20, 255));
        var re = new double[Fft];
        var im = new double[Fft];
        var window = new double[Fft];
        for (int i = 0; i < Fft; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Fft - 1));
        int rate = clip.frequency;
        for (int x = 0; x < width; x++)
        {
            int centre = (int)((x + 0.5) / width * mono.Length);
            for (int i = 0; i < Fft; i++)
            {
                int k = centre - Fft / 2 + i;
                // Samples before the start or past the end count as silence, so the first and last
                // columns still get a full window.
                re[i] = k >= 0 && k < mono.Length ? mono[k] * window[i] : 0;
                im[i] = 0;
            }
            Transform(re, im);
            for (int y = 0; y < Rows; y++)
            {
                // Equal steps in y are equal ratios in pitch: row 0 is 12000 Hz and row 299 is 40
                // Hz.
                double hz = MinHz * Math.Pow(MaxHz / MinHz, (Rows - 1 - y) / (double)(Rows - 1));
                int bin = (int)Math.Round(hz * Fft / rate);
                // The window averages one half and a real sine splits between two mirrored bins,
                // so a full-scale sine peaks near Fft / 4. Dividing by that puts it at 0 dB, and
                // Heat gets 1; -40 dB gives 0.5, and -80 dB or less gives black.
                double mag = Math.Sqrt(re[bin] * re[bin] + im[bin] * im[bin]) / (Fft / 4.0);
                double db = 20 * Math.Log10(mag + 1e-9);
                RL.ImageDrawPixel(ref image, x, Envelope + y, Heat((db + 80) / 80));
            }
            int from = (int)((double)x / width * mono.Length), to = (int)((double)(x + 1) / width * mono.Length);
            float peak = 0f;
            for (int i = from; i < to && i < mono.Length; i++) peak = MathF.Max(peak, MathF.Abs(mono[i]));
            int h = (int)(peak * (Envelope - 4));
            for (int y = 0; y < h; y++) RL.ImageDrawPixel(ref image, x, Envelope - 2 - y, new Color(120, 200, 255, 255));
        }
        // Octave lines at every A (110, 220, ... Hz) so pitches can be read off.
        for (double hz = 55; hz < MaxHz; hz *= 2)
        {
            int y = (int)Math.Round((Rows - 1) * (1 - Math.Log(hz / MinHz) / Math.Log(MaxHz / MinHz)));
            if (y < 0 || y >= Rows) continue;
            for (int x = 0; x < width; x += 4) RL.ImageDrawPixel(ref image, x, Envelope + y, new Color(255, 255, 255, 90));
        }
        RL.ExportImage(image, path);
        RL.UnloadImage(image);
    }

    static Color Heat(double v)
    {
        v = Math.Clamp(v, 0, 1);
        byte r = (byte)(255 * Math.Clamp(v * 2.0 - 0.4, 0, 1));
        byte g = (byte)(255 * Math.Clamp(v * 2.0 - 1.0, 0, 1));
        byte b = (byte)(255 * Math.Clamp(v < 0.5 ? v * 1.6 : 1.6 - v * 1.6, 0, 1));
        return new Color(r, g, b, (byte)255);
    }

    static void Transform(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the samples in bit-reversed order, j being i with its bits mirrored; with n = 8, 1
        // swaps with 4 and 3 with 6. The test i < j swaps each pair once, as a second swap would
        // undo it.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len, wr = Math.Cos(a), wi = Math.Sin(a);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int p = i + k, q = p + len / 2;
                    double tr = re[q] * cr - im[q] * ci, ti = re[q] * ci + im[q] * cr;
                    re[q] = re[p] - tr; im[q] = im[p] - ti;
                    re[p] += tr; im[p] += ti;
                    // Both new parts need the old cr, so it is held back until ci is done.
                    double ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = ncr;
                }
            }
        }
    }
}
