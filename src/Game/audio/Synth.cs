/*
 * Renders drum hits and pitched notes sample by sample and mixes them into a SynthBuffer. Every
 * voice derives its frame count and per-sample steps from the buffer's rate, keeps its oscillator,
 * filter and envelope state in locals, and hands one value per frame to SynthBuffer.Add. Add sums
 * onto what is already there, so voices overlap freely, and it alone decides whether a frame
 * outside the buffer is wrapped or dropped; the voices do no bounds checks. The helper structs
 * change as they are read, so they must stay in plain local variables and be advanced once per
 * sample. No state outlives a call, and noise depends only on the seed passed in.
 */
namespace Game;

/// <summary>
/// The instruments the game's sounds are made of: band-limited oscillators, filters, envelopes and a seeded noise
/// source, and notes built from them that are added into a <see cref="SynthBuffer"/>. Everything is deterministic.
/// </summary>
internal static class Synth
{
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Equal temperament with note 69 at 440 Hz: 12 steps double the pitch, so 81 gives 880 and 57
    /// gives 220.
    /// </summary>
    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    // ----- oscillators (phase 0..1; dt = frequency / rate) -----

    static float Blep(float t, float dt)
    {
        // Correction for a jump at the phase wrap, spread over one sample on either side. Just
        // after the wrap it runs from -1 up to 0 as t goes from 0 to dt; just before, it runs from
        // 0 up to 1. Elsewhere it is 0, so the waveform is left alone.
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>
    /// The bare ramp would jump from 1 to -1 at the wrap. Subtracting the correction brings both
    /// sides to 0 there (1 - 1 before, -1 + 1 after), which softens the aliasing. The dt given must
    /// be the one the phase is stepped by.
    /// </summary>
    public static float Saw(float phase, float dt) => 2f * phase - 1f - Blep(phase, dt);

    public static float Pulse(float phase, float dt, float width = 0.5f)
    {
        float v = phase < width ? 1f : -1f;
        // Moves the falling edge to phase 0 so that Blep can treat it like the rising one: with
        // width 0.25, phase 0.25 becomes 1 and wraps to 0. The edge falls, hence the minus sign on
        // its correction.
        float shifted = phase + 1f - width;
        if (shifted >= 1f) shifted -= 1f;
        return v + Blep(phase, dt) - Blep(shifted, dt);
    }

    public static float Sine(float phase) => MathF.Sin(TwoPi * phase);

    /// <summary>
    /// Runs from 1 at phase 0 through -1 at phase 0.5 and back. It has corners but no jumps, so it
    /// goes without the Blep correction.
    /// </summary>
    public static float Triangle(float phase) => 4f * MathF.Abs(phase - 0.5f) - 1f;

    static void Step(ref float phase, float dt)
    {
        phase += dt;
        // Keeps the phase in 0..1, which the oscillators rely on, and keeps it small so float
        // precision does not fade over a long note. Floor also copes with a step of more than a
        // whole cycle.
        if (phase >= 1f) phase -= MathF.Floor(phase);
    }

    /// <summary>Attack, then full level, then a linear release after <paramref name="holdSeconds"/>.</summary>
    public static float Envelope(float t, float attack, float holdSeconds, float release)
    {
        // The hold is counted from the start of the note, so it includes the attack. With attack
        // 0.004, hold 0.5 and release 0.03, the level is 0.5 at t = 0.002, 1 until 0.5, 0.5 again
        // at 0.515 and 0 from 0.53. An attack of 0 skips this line and so never divides by zero.
        if (t < attack) return t / attack;
        if (t < holdSeconds) return 1f;
        return MathF.Max(0f, 1f - (t - holdSeconds) / release);
    }

    // ----- noise and filters -----

    /// <summary>Seeded white noise (xorshift), the same sequence on every run.</summary>
    public struct Noise
    {
        uint _s;
        /// <summary>
        /// Xorshift can never leave a state of zero, so a zero seed is swapped for a fixed nonzero
        /// one.
        /// </summary>
        public Noise(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            // The top 24 bits fit a float exactly; scaling maps 0 to -1 and the largest value to
            // just under 1.
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>A one-pole low-pass; the high-pass is what it takes away.</summary>
    public struct OnePole
    {
        float _z;
        /// <summary>
        /// The share of the remaining distance to the input that the filter covers per sample: 0 at
        /// cutoff 0, nearing 1 as the cutoff rises. The exponential is costly, so voices work it
        /// out ahead of the loop or every few samples.
        /// </summary>
        public static float Coefficient(float cutoff, int rate) => 1f - MathF.Exp(-TwoPi * cutoff / rate);
        public float Low(float x, float coefficient) { _z += coefficient * (x - _z); return _z; }
        public float Low(float x, float cutoff, int rate) => Low(x, Coefficient(cutoff, rate));
        /// <summary>
        /// Goes through Low and so advances the same state. Use one OnePole per signal, and call
        /// either Low or High once per sample, not both.
        /// </summary>
        public float High(float x, float coefficient) => x - Low(x, coefficient);
        public float High(float x, float cutoff, int rate) => x - Low(x, cutoff, rate);
    }

    /// <summary>A state-variable filter that stays stable at any cutoff, for sweeps. Set it, then run samples through.</summary>
    public struct Svf
    {
        float _ic1, _ic2, _a1, _a2, _a3, _k;
        public float Low, Band, High;

        public void Set(float cutoff, float q, int rate)
        {
            // The tangent shoots up at half the sample rate, so the cutoff is held to 0.45 of the
            // rate at most.
            float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, rate * 0.45f) / rate);
            // Damping: a higher q gives less of it and a sharper peak at the cutoff. A q of 0
            // would divide by zero.
            _k = 1f / q;
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public void Run(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            // The two integrator states carry over to the next sample. Set leaves them untouched,
            // so a sweep can retune in mid-note without restarting the filter.
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            Low = v2; Band = v1; High = x - _k * v1 - v2;
        }

        /// <summary>Sets and runs in one go; sweeps retune only every few samples, which the ear cannot tell.</summary>
        public void Run(float x, float cutoff, float q, int rate, int sample)
        {
            // Retunes when the sample index is a multiple of 16 and ignores the cutoff in between.
            // Count from 0: until the first Set the coefficients are all zero.
            if ((sample & 15) == 0) Set(cutoff, q, rate);
            Run(x);
        }
    }

    /// <summary>An exponential fall, one multiplication per sample: value e^(-rate·t).</summary>
    public struct Decay
    {
        float _v;
        readonly float _k;
        public Decay(float perSecond, int rate) { _v = 1f; _k = MathF.Exp(-perSecond / rate); }
        /// <summary>
        /// Returns the value before multiplying, so the first call gives exactly 1.
        /// </summary>
        public float Next() { float v = _v; _v *= _k; return v; }
    }

    /// <summary>A fixed-frequency sine by rotation, one multiply-add per sample.</summary>
    public struct Osc
    {
        double _s1, _s2;
        readonly double _c;
        public Osc(float hz, int rate, float phase = 0f)
        {
            double w = 2 * Math.PI * hz / rate, p = 2 * Math.PI * phase;
            // Uses sin(n·w) = 2cos(w)·sin((n-1)·w) - sin((n-2)·w). The two seeds are the sine one
            // and two steps before the start phase, so the first Next returns the sine at that
            // phase itself. The pitch is fixed from here on, and doubles keep rounding errors from
            // building up over a long note.
            _c = 2 * Math.Cos(w);
            _s1 = Math.Sin(p - w);
            _s2 = Math.Sin(p - 2 * w);
        }
        public float Next()
        {
            double s0 = _c * _s1 - _s2;
            _s2 = _s1;
            _s1 = s0;
            return (float)s0;
        }
    }

    // ----- drums -----

    public static void Kick(SynthBuffer b, int at, float gain, uint seed = 1)
    {
        var noise = new Noise(seed);
        var sweep = new Decay(26f, b.Rate);
        var fall = new Decay(7f, b.Rate);
        int n = b.FrameOf(0.42);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)b.Rate;
            // The pitch drops from about 171 Hz towards 46 Hz. Adding up steps keeps the wave
            // continuous while the frequency moves.
            Step(ref phase, (46f + 125f * sweep.Next()) / b.Rate);
            float v = Sine(phase) * fall.Next() * MathF.Min(1f, t / 0.0015f);
            // A 5 ms noise click, added after the body's 1.5 ms fade-in so that the fade does not
            // dull it.
            if (t < 0.005f) v += noise.Next() * 0.25f * (1f - t / 0.005f);
            b.Add(at + i, v * gain);
        }
    }

    public static void Snare(SynthBuffer b, int at, float gain, uint seed, float pan = 0f)
    {
        var noise = new Noise(seed);
        var hp = new OnePole();
        float hpc = OnePole.Coefficient(1200f, b.Rate);
        var low = new Osc(186f, b.Rate);
        var high = new Osc(331f, b.Rate);
        var toneFall = new Decay(32f, b.Rate);
        var noiseFall = new Decay(15f, b.Rate);
        var place = new SynthBuffer.Place(pan);
        int n = b.FrameOf(0.26);
        for (int i = 0; i < n; i++)
        {
            // The two tones are not in a whole-number ratio, so they read as a drum rather than a
            // note. They also die faster than the noise: after 0.1 s the tone is at about 0.04 and
            // the noise at 0.22, leaving a tail of mostly noise.
            float tone = (low.Next() * 0.6f + high.Next() * 0.3f) * toneFall.Next();
            float nz = hp.High(noise.Next(), hpc) * noiseFall.Next();
            float env = MathF.Min(1f, i / (0.001f * b.Rate));
            b.Add(at + i, (tone * 0.55f + nz * 0.75f) * env * gain, place);
        }
    }

    public static void Hat(SynthBuffer b, int at, float gain, bool open, uint seed, float pan = 0.25f)
    {
        var noise = new Noise(seed);
        var f = new Svf();
        f.Set(7500f, 0.9f, b.Rate);
        // Fall rate and length go together: both the open and the closed hat have dropped below
        // 0.04 by the time their loop ends, so changing one calls for changing the other.
        var fall = new Decay(open ? 9f : 65f, b.Rate);
        var place = new SynthBuffer.Place(pan);
        int n = b.FrameOf(open ? 0.36 : 0.07);
        for (int i = 0; i < n; i++)
        {
            f.Run(noise.Next());
            float env = fall.Next() * MathF.Min(1f, i / (0.0008f * b.Rate));
            b.Add(at + i, f.High * env * gain, place);
        }
    }

    // ----- pitched voices -----

    public static void Bass(SynthBuffer b, int at, int frames, int note, float gain)
    {
        float hz = Hz(note), dt = hz / b.Rate;
        float hold = frames / (float)b.Rate, release = 0.03f;
        // The release rings on after the given frames, so a note writes past its nominal end. The
        // other voices that take a frame count do the same.
        int n = frames + b.FrameOf(release);
        var lp = new OnePole();
        var bright = new Decay(11f, b.Rate);
        var body = new Decay(6f, b.Rate);
        float phase = 0f, c = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)b.Rate;
            Step(ref phase, dt);
            float open = bright.Next();
            // The filter closes from 1720 Hz towards 220 Hz, updated every 32 samples to save
            // exponentials. Index 0 passes the test, so c is set before its first use.
            if ((i & 31) == 0) c = OnePole.Coefficient(220f + 1500f * open, b.Rate);
            float v = lp.Low(Saw(phase, dt) * 0.55f + Sine(phase) * 0.8f, c);
            float env = Envelope(t, 0.004f, hold, release) * (0.75f + 0.25f * body.Next());
            b.Add(at + i, v * env * gain);
        }
    }

    /// <summary>A soft chord tone: two detuned saws through a gentle low-pass, slow in and out.</summary>
    public static void Pad(SynthBuffer b, int at, int frames, int note, float gain, float pan)
    {
        float hz = Hz(note);
        // The saws sit 0.35% above and below the note and beat against each other at 0.7% of its
        // pitch, about 3 times a second at 440 Hz.
        float d1 = hz * 1.0035f / b.Rate, d2 = hz * 0.9965f / b.Rate;
        float hold = frames / (float)b.Rate, release = 0.35f;
        int n = frames + b.FrameOf(release);
        var lp1 = new OnePole();
        var lp2 = new OnePole();
        float c1 = OnePole.Coefficient(1700f, b.Rate), c2 = OnePole.Coefficient(2400f, b.Rate);
        var place = new SynthBuffer.Place(pan);
        // Unequal starting phases keep the two saws from beginning in step.
        float p1 = 0f, p2 = 0.37f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)b.Rate;
            Step(ref p1, d1);
            Step(ref p2, d2);
            // Two one-pole filters in a row cut the highs more steeply than one would.
            float v = lp2.Low(lp1.Low((Saw(p1, d1) + Saw(p2, d2)) * 0.5f, c1), c2);
            b.Add(at + i, v * Envelope(t, 0.12f, hold, release) * gain, place);
        }
    }

    /// <summary>An electric-piano tone: a sine carrier whose brightness (FM index) fades after the strike.</summary>
    public static void EPiano(SynthBuffer b, int at, int frames, int note, float gain, float pan)
    {
        float hz = Hz(note), dt = hz / b.Rate;
        float hold = frames / (float)b.Rate, release = 0.25f;
        int n = frames + b.FrameOf(release);
        var mod = new Osc(hz, b.Rate);
        var octave = new Osc(hz * 2f, b.Rate);
        var strike = new Decay(7f, b.Rate);
        var ring = new Decay(2.2f, b.Rate);
        var octaveFall = new Decay(4f, b.Rate);
        var place = new SynthBuffer.Place(pan);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)b.Rate;
            // Brightness falls from 1.85 to 0.25, never to zero, so some overtones remain. The
            // modulator runs at the carrier's own pitch, which keeps those overtones harmonic.
            float index = 1.6f * strike.Next() + 0.25f;
            float m = mod.Next() * index;
            float v = MathF.Sin(TwoPi * phase + m) + 0.18f * octave.Next() * octaveFall.Next();
            Step(ref phase, dt);
            b.Add(at + i, v * ring.Next() * Envelope(t, 0.002f, hold, release) * gain, place);
        }
    }

    /// <summary>A singing lead: pulse and triangle, vibrato that grows in after the attack.</summary>
    public static void Lead(SynthBuffer b, int at, int frames, int note, float gain, float pan, float width = 0.5f)
    {
        float hz = Hz(note);
        float hold = frames / (float)b.Rate, release = 0.08f;
        int n = frames + b.FrameOf(release);
        var lp = new OnePole();
        float c = OnePole.Coefficient(3200f, b.Rate);
        var lfo = new Osc(5.5f, b.Rate);
        var settle = new Decay(5f, b.Rate);
        var place = new SynthBuffer.Place(pan);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)b.Rate;
            // No vibrato for 0.15 s, then it grows to 0.5% of the pitch by 0.35 s; at 0.25 s it is
            // at half depth. The step is recomputed per sample and passed to Pulse as well, so the
            // edge correction follows the pitch.
            float vib = 1f + 0.005f * MathF.Min(1f, MathF.Max(0f, t - 0.15f) / 0.2f) * lfo.Next();
            float dt = hz * vib / b.Rate;
            Step(ref phase, dt);
            float v = lp.Low(Pulse(phase, dt, width) * 0.45f + Triangle(phase) * 0.55f, c);
            float env = Envelope(t, 0.012f, hold, release) * (0.8f + 0.2f * settle.Next());
            b.Add(at + i, v * env * gain, place);
        }
    }

    /// <summary>A brass-like tone: a saw whose filter opens on the attack ("blat") and then settles; optional pitch droop.</summary>
    public static void Brass(SynthBuffer b, int at, int frames, float hz, float gain, float pan = 0f, float droop = 0f, float vibrato = 0.006f)
    {
        float hold = frames / (float)b.Rate, release = 0.09f;
        int n = frames + b.FrameOf(release);
        var f = new Svf();
        var lfo = new Osc(5.2f, b.Rate);
        var settle = new Decay(5f, b.Rate);
        var place = new SynthBuffer.Place(pan);
        float phase = 0f, phase2 = 0.5f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)b.Rate;
            // Droop is the share of the pitch lost by the end of the hold: 440 Hz with 0.1 slides
            // to 396 and stays there through the release. The lower limit on hold avoids dividing
            // by zero for an empty note.
            float bend = 1f - droop * MathF.Min(1f, t / MathF.Max(0.01f, hold));
            float vib = 1f + vibrato * MathF.Min(1f, t / 0.25f) * lfo.Next();
            float dt = hz * bend * vib / b.Rate;
            Step(ref phase, dt);
            Step(ref phase2, dt * 1.004f);
            float raw = (Saw(phase, dt) + Saw(phase2, dt * 1.004f)) * 0.5f;
            // Opens from 500 Hz to roughly 3560 Hz in 50 ms, then sinks towards 2370 Hz as settle
            // dies away.
            float cutoff = 500f + 3400f * MathF.Min(1f, t / 0.05f) * (0.55f + 0.45f * settle.Next());
            f.Run(raw, cutoff, 1.1f, b.Rate, i);
            b.Add(at + i, f.Low * Envelope(t, 0.025f, hold, release) * gain, place);
        }
    }

    /// <summary>A struck bell: inharmonic FM that shimmers and rings out over <paramref name="ring"/> seconds.</summary>
    public static void Bell(SynthBuffer b, int at, float hz, float gain, float ring, float pan = 0f)
    {
        int n = b.FrameOf(ring);
        var mod = new Osc(hz * 3.51f, b.Rate);
        var strike = new Decay(9f, b.Rate);
        // Scaling by ring makes the fall end at e^-4.5, about 0.01, whatever the length; the
        // linear factor in env takes that remainder down to zero.
        var fall = new Decay(4.5f / ring, b.Rate);
        var place = new SynthBuffer.Place(pan);
        float phase = 0f, dt = hz / b.Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)b.Rate;
            float index = 2.2f * strike.Next() + 0.3f;
            float v = MathF.Sin(TwoPi * phase + index * mod.Next());
            Step(ref phase, dt);
            float env = fall.Next() * MathF.Min(1f, t / 0.001f) * (1f - t / ring);
            b.Add(at + i, v * env * gain, place);
        }
    }

    /// <summary>A short square blip, the sound of a coin or a counter tick.</summary>
    public static void Blip(SynthBuffer b, int at, float seconds, float hz, float gain, float decay)
    {
        int n = b.FrameOf(seconds);
        float phase = 0f, dt = hz / b.Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)b.Rate;
            Step(ref phase, dt);
            // Three factors: the decay, a 1 ms rise, and a fade over the last 4 ms that avoids a
            // click at the cut even when the decay is slow.
            float env = MathF.Exp(-t * decay) * MathF.Min(1f, t / 0.001f) * MathF.Min(1f, (n - i) / (0.004f * b.Rate));
            b.Add(at + i, Pulse(phase, dt, 0.5f) * env * gain);
        }
    }
}
