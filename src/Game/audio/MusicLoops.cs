namespace Game;

/// <summary>
/// The three music loops, written as scores and rendered into wrapping buffers: every tempo gives a whole number
/// of samples per beat, so a loop is an exact number of bars and its note tails run on across the seam.
/// </summary>
internal static class MusicLoops
{
    public const int Rate = 44100;
    const float Peak = 0.6f;

    /// <summary>
    /// Notes placed by beat within one loop. Each part (harmony, bass and tune, drums) renders into its own buffer on
    /// its own core and the parts are summed in a fixed order, so the result is the same however the work is spread.
    /// </summary>
    sealed class Score
    {
        readonly int _beat;
        readonly int _frames;
        public readonly int Bars;

        public Score(int bpm, int bars)
        {
            _beat = Rate * 60 / bpm;
            Bars = bars;
            _frames = _beat * 4 * bars;
        }

        public int At(int bar, double beat) => (int)Math.Round((bar * 4 + beat) * _beat);
        public int Len(double beats) => (int)Math.Round(beats * _beat);

        /// <summary>
        /// Plays each part into a buffer of its own, one after the other, and adds it to the mix in order: a part is
        /// a whole loop of stereo floats (megabytes), so one scratch buffer reused for every part keeps the loops
        /// made side by side at start-up from holding every part of every loop at once. The sum is the same, in the
        /// same order, as rendering them all and mixing afterwards.
        /// </summary>
        public AudioClip Render(string name, params Action<SynthBuffer, Func<uint>>[] parts)
        {
            SynthBuffer mix = null, scratch = null;
            for (int p = 0; p < parts.Length; p++)
            {
                var b = p == 0 ? new SynthBuffer(Rate, 2, _frames, wrap: true) : scratch ??= new SynthBuffer(Rate, 2, _frames, wrap: true);
                if (p > 1) Array.Clear(b.Data);
                uint seed = (uint)(p + 1) * 1000;
                parts[p](b, () => seed++);
                if (p == 0) { mix = b; continue; }
                var d = b.Data;
                for (int i = 0; i < d.Length; i++) mix.Data[i] += d[i];
            }
            mix.NormalizeTo(Peak);
            return mix.ToClip(name);
        }
    }

    /// <summary>Bright C major, 120 bpm, eight bars of C G Am F with a singing tune.</summary>
    public static AudioClip MenuTheme(string name)
    {
        var s = new Score(120, 8);
        int[] roots = { 36, 43, 45, 41, 36, 43, 45, 41 };
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 64, 69 }, new[] { 60, 65, 69 } };
        double[][] tune =
        {
            new double[] { 0, .5, 67, .5, .5, 72, 1, 1, 76, 2, .5, 74, 2.5, .5, 76, 3, 1, 79 },
            new double[] { 0, .5, 79, .5, .5, 77, 1, .5, 76, 1.5, .5, 74, 2, 2, 74 },
            new double[] { 0, .5, 72, .5, .5, 76, 1, 1, 81, 2, .5, 79, 2.5, .5, 76, 3, 1, 72 },
            new double[] { 0, .5, 74, .5, .5, 72, 1, 1, 69, 2, 2, 72 },
            new double[] { 0, .5, 67, .5, .5, 72, 1, 1, 76, 2, .5, 74, 2.5, .5, 76, 3, 1, 79 },
            new double[] { 0, .5, 83, .5, .5, 81, 1, .5, 79, 1.5, .5, 77, 2, 2, 74 },
            new double[] { 0, 1, 81, 1, .5, 79, 1.5, .5, 76, 2, 1, 84, 3, 1, 83 },
            new double[] { 0, .5, 81, .5, .5, 79, 1, .5, 77, 1.5, .5, 74, 2, 2, 76 },
        };
        return s.Render(name,
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                {
                    var chord = chords[bar % 4];
                    for (int k = 0; k < chord.Length; k++) Synth.Pad(b, s.At(bar, 0), s.Len(3.9), chord[k], 0.15f, -0.5f + 0.5f * k);
                }
            },
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                    foreach (double beat in new[] { 1.5, 3.5 })
                        foreach (int n in chords[bar % 4]) Synth.EPiano(b, s.At(bar, beat), s.Len(0.3), n + 12, 0.05f, 0.35f);
            },
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                {
                    Bass(s, b, bar, roots[bar], new[] { (0.0, 0.9, 0), (1.5, 0.45, 0), (2.0, 0.9, 7), (3.0, 0.45, 12), (3.5, 0.45, 7) }, 0.42f);
                    Tune(s, b, bar, tune[bar], 0.3f, 0f);
                }
            },
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                {
                    Synth.Kick(b, s.At(bar, 0), 0.9f);
                    Synth.Kick(b, s.At(bar, 2), 0.9f);
                    if (bar % 2 == 1) Synth.Kick(b, s.At(bar, 2.5), 0.6f);
                    Synth.Snare(b, s.At(bar, 1), 0.5f, seed(), -0.1f);
                    Synth.Snare(b, s.At(bar, 3), 0.5f, seed(), -0.1f);
                    for (int e = 0; e < 8; e++)
                        Synth.Hat(b, s.At(bar, e * 0.5), e % 2 == 1 ? 0.2f : 0.13f, e == 7 && bar % 4 == 3, seed());
                }
            });
    }

    /// <summary>Calm A minor, 100 bpm, four bars of Am F C G: electric-piano arpeggios under a slow tune.</summary>
    public static AudioClip MenuChill(string name)
    {
        var s = new Score(100, 4);
        int[] roots = { 45, 41, 48, 43 };
        int[][] arps = { new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 55, 60, 64, 67 }, new[] { 55, 59, 62, 67 } };
        int[][] pads = { new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        int[] order = { 0, 1, 2, 3, 2, 1, 2, 3 };
        double[][] tune =
        {
            new double[] { 0, 2, 76, 2, 1, 74, 3, 1, 72 },
            new double[] { 0, 2, 72, 2, 2, 69 },
            new double[] { 0, 1, 67, 1, 1, 72, 2, 2, 76 },
            new double[] { 0, 3, 74, 3, 1, 71 },
        };
        return s.Render(name,
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                    for (int e = 0; e < 8; e++)
                        Synth.EPiano(b, s.At(bar, e * 0.5), s.Len(0.45), arps[bar][order[e]], 0.16f, e % 2 == 0 ? -0.3f : 0.3f);
            },
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                    for (int k = 0; k < 3; k++) Synth.Pad(b, s.At(bar, 0), s.Len(3.9), pads[bar][k], 0.08f, -0.4f + 0.4f * k);
            },
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                {
                    Bass(s, b, bar, roots[bar], new[] { (0.0, 1.4, 0), (1.5, 0.45, 0), (2.5, 1.4, 7) }, 0.4f);
                    Tune(s, b, bar, tune[bar], 0.2f, 0.15f, width: 0.3f);
                }
            },
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                {
                    Synth.Kick(b, s.At(bar, 0), 0.75f);
                    Synth.Kick(b, s.At(bar, 1.75), 0.4f);
                    Synth.Kick(b, s.At(bar, 2.5), 0.7f);
                    Synth.Snare(b, s.At(bar, 1), 0.3f, seed(), 0.15f);
                    Synth.Snare(b, s.At(bar, 3), 0.3f, seed(), 0.15f);
                    for (int x = 0; x < 16; x++)
                    {
                        double swing = x % 2 == 1 ? 0.04 : 0;
                        Synth.Hat(b, s.At(bar, x * 0.25 + swing), x % 4 == 2 ? 0.12f : 0.07f, false, seed(), 0.3f);
                    }
                }
            });
    }

    /// <summary>Driving E minor, 140 bpm, eight bars: pulsing bass and arpeggio, the tune joins in the second half.</summary>
    public static AudioClip Gameplay(string name)
    {
        var s = new Score(140, 8);
        int[] roots = { 40, 36, 43, 38, 40, 36, 38, 35 };
        int[] thirds = { 3, 4, 4, 4, 3, 4, 4, 4 };
        double[][] tune =
        {
            new double[] { 0, 1, 83, 1, .5, 81, 1.5, .5, 79, 2, 1, 78, 3, 1, 76 },
            new double[] { 0, 1, 76, 1, 1, 79, 2, 1.5, 84, 3.5, .5, 83 },
            new double[] { 0, 1, 81, 1, 1, 78, 2, 1, 74, 3, 1, 78 },
            new double[] { 0, 2, 83, 2, 1, 81, 3, 1, 78 },
        };
        return s.Render(name,
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                {
                    int r = roots[bar];
                    int[] arp = { 24, 31, 36, 31, 24 + thirds[bar], 31, 36, 31 };
                    for (int e = 0; e < 8; e++)
                        Synth.Lead(b, s.At(bar, e * 0.5), s.Len(0.22), r + arp[e], bar < 4 ? 0.17f : 0.1f, e % 2 == 0 ? -0.35f : 0.35f, 0.25f);
                }
            },
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                    foreach (int k in new[] { 12, 19, 24 }) Synth.Pad(b, s.At(bar, 0), s.Len(3.9), roots[bar] + k, 0.09f, k == 19 ? 0.4f : -0.4f);
            },
            (b, seed) =>
            {
                var pulse = new (double, double, int)[8];
                for (int e = 0; e < 8; e++) pulse[e] = (e * 0.5, 0.42, e % 4 == 2 ? 12 : 0);
                for (int bar = 0; bar < s.Bars; bar++)
                {
                    Bass(s, b, bar, roots[bar], pulse, 0.4f);
                    if (bar >= 4) Tune(s, b, bar, tune[bar - 4], 0.26f, 0f);
                }
            },
            (b, seed) =>
            {
                for (int bar = 0; bar < s.Bars; bar++)
                {
                    for (int q = 0; q < 4; q++) Synth.Kick(b, s.At(bar, q), 0.85f);
                    Synth.Snare(b, s.At(bar, 1), 0.5f, seed());
                    if (bar == 7)
                        for (int x = 0; x < 8; x++) Synth.Snare(b, s.At(bar, 2 + x * 0.25), 0.25f + 0.05f * x, seed(), x % 2 == 0 ? -0.2f : 0.2f);
                    else Synth.Snare(b, s.At(bar, 3), 0.5f, seed());
                    for (int e = 0; e < 8; e++) Synth.Hat(b, s.At(bar, e * 0.5), e % 2 == 1 ? 0.22f : 0.1f, e % 2 == 1 && bar % 2 == 1, seed());
                }
            });
    }

    static void Bass(Score s, SynthBuffer b, int bar, int root, (double beat, double beats, int interval)[] pattern, float gain)
    {
        foreach (var (beat, beats, interval) in pattern) Synth.Bass(b, s.At(bar, beat), s.Len(beats), root + interval, gain);
    }

    /// <summary>Plays a bar of (beat, length, note) triples on the lead, each note a little shorter than written.</summary>
    static void Tune(Score s, SynthBuffer b, int bar, double[] notes, float gain, float pan, float width = 0.5f)
    {
        for (int i = 0; i + 2 < notes.Length; i += 3)
            Synth.Lead(b, s.At(bar, notes[i]), s.Len(notes[i + 1] * 0.92), (int)notes[i + 2], gain, pan, width);
    }

}
