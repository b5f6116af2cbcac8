namespace Game;

/// <summary>The game's effect sounds, each synthesised in mono and levelled to the same peak.</summary>
internal static class SoundEffects
{
    public const int Rate = 44100;
    const float Peak = 0.89f;   // -1 dBFS: loud, never clipped

    /// <summary>A short bright tick with a soft body: the menu buttons.</summary>
    public static AudioClip ButtonClick(string name)
    {
        var b = new SynthBuffer(Rate, 1, 0.07);
        var noise = new Synth.Noise(11);
        var hp = new Synth.OnePole();
        float phase = 0f;
        for (int i = 0; i < b.Frames; i++)
        {
            float t = i / (float)Rate;
            float f = 1000f + 800f * MathF.Exp(-t * 120f);
            phase += f / Rate;
            float tone = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t * 70f);
            float tick = hp.High(noise.Next(), 3000f, Rate) * MathF.Exp(-t * 900f);
            b.Add(i, tone * 0.8f + tick * 0.6f);
        }
        return Finish(b, name);
    }

    /// <summary>The classic two-note coin: B5 then a ringing E6.</summary>
    public static AudioClip CoinCount(string name)
    {
        var b = new SynthBuffer(Rate, 1, 0.36);
        Synth.Blip(b, 0, 0.07f, Synth.Hz(83), 0.5f, 4f);
        Synth.Blip(b, b.FrameOf(0.07), 0.29f, Synth.Hz(88), 0.5f, 9f);
        return Finish(b, name);
    }

    /// <summary>A marker passed: a quick rising E6 G6 C7 chime, brighter than the coin so the two are told apart.</summary>
    public static AudioClip MarkerReached(string name)
    {
        var b = new SynthBuffer(Rate, 1, 0.42);
        Synth.Blip(b, 0, 0.06f, Synth.Hz(88), 0.45f, 6f);
        Synth.Blip(b, b.FrameOf(0.06), 0.06f, Synth.Hz(91), 0.45f, 6f);
        Synth.Blip(b, b.FrameOf(0.12), 0.30f, Synth.Hz(96), 0.5f, 9f);
        return Finish(b, name);
    }

    /// <summary>Ka-ching: a metallic drawer clack, then a bright bell arpeggio ringing out.</summary>
    public static AudioClip Purchase(string name)
    {
        var b = new SynthBuffer(Rate, 1, 0.95);
        var noise = new Synth.Noise(23);
        var bp = new Synth.Svf();
        int clack = b.FrameOf(0.05);
        for (int i = 0; i < clack; i++)
        {
            float t = i / (float)Rate;
            bp.Run(noise.Next(), 3200f, 4f, Rate, i);
            b.Add(i, bp.Band * 2.2f * MathF.Exp(-t * 70f));
        }
        int[] notes = { 84, 88, 91, 96 };
        for (int k = 0; k < notes.Length; k++)
            Synth.Bell(b, b.FrameOf(0.06 + k * 0.055), Synth.Hz(notes[k]), 0.35f, 0.8f - k * 0.05f);
        return Finish(b, name);
    }

    /// <summary>A short fanfare: G4 C5 E5 rising into a held C6 over a C major chord and a closing drum hit.</summary>
    public static AudioClip LevelComplete(string name)
    {
        var b = new SynthBuffer(Rate, 1, 2.0);
        double step = 0.14;
        int[] run = { 67, 72, 76 };
        for (int k = 0; k < run.Length; k++)
            Synth.Brass(b, b.FrameOf(k * step), b.FrameOf(step * 0.8), Synth.Hz(run[k]), 0.5f);
        int final = b.FrameOf(run.Length * step);
        int hold = b.FrameOf(1.25);
        Synth.Brass(b, final, hold, Synth.Hz(84), 0.55f, vibrato: 0.008f);
        foreach (int n in new[] { 72, 76, 79 }) Synth.Brass(b, final, hold, Synth.Hz(n), 0.22f);
        Synth.Kick(b, final, 0.6f, 5);
        Synth.Bell(b, final, Synth.Hz(96), 0.12f, 1.2f);
        return Finish(b, name);
    }

    /// <summary>The sad descending phrase: G4, F#4, F4, then a long E4 that droops and wobbles.</summary>
    public static AudioClip LevelFailed(string name)
    {
        var b = new SynthBuffer(Rate, 1, 2.3);
        int[] notes = { 67, 66, 65 };
        for (int k = 0; k < notes.Length; k++)
            Synth.Brass(b, b.FrameOf(k * 0.42), b.FrameOf(0.34), Synth.Hz(notes[k]), 0.5f, vibrato: 0.004f);
        Synth.Brass(b, b.FrameOf(3 * 0.42), b.FrameOf(0.9), Synth.Hz(64), 0.55f, droop: 0.03f, vibrato: 0.02f);
        return Finish(b, name);
    }

    /// <summary>A body blow: a low thump falling in pitch under a short muffled slap.</summary>
    public static AudioClip Punch(string name)
    {
        var b = new SynthBuffer(Rate, 1, 0.3);
        Thud(b, 0, 140f, 1f, 31);
        return Finish(b, name);
    }

    /// <summary>A martial kick: the swish of the leg, then the impact.</summary>
    public static AudioClip Kick(string name)
    {
        var b = new SynthBuffer(Rate, 1, 0.46);
        var noise = new Synth.Noise(41);
        var bp = new Synth.Svf();
        int swish = b.FrameOf(0.15);
        for (int i = 0; i < swish; i++)
        {
            float u = i / (float)swish;
            bp.Run(noise.Next(), 600f + 2400f * u, 2.5f, Rate, i);
            b.Add(i, bp.Band * 0.9f * u * u);
        }
        Thud(b, swish, 115f, 1.1f, 43);
        return Finish(b, name);
    }

    /// <summary>Ignition, then a roar that brightens as the rocket speeds away and fades.</summary>
    public static AudioClip RocketLaunch(string name)
    {
        var b = new SynthBuffer(Rate, 1, 2.5);
        var noise = new Synth.Noise(53);
        var roar = new Synth.Svf();
        var rumble = new Synth.OnePole();
        float whistle = 0f;
        for (int i = 0; i < b.Frames; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            float rise = MathF.Min(1f, t / 1.6f);
            roar.Run(n, 300f + 3200f * rise * rise, 0.8f, Rate, i);
            float low = rumble.Low(n, 140f, Rate);
            whistle += (380f + 900f * rise) / Rate;
            float env = MathF.Min(1f, t / 0.12f) * (t > 1.4f ? MathF.Max(0f, 1f - (t - 1.4f) / 1.1f) : 1f);
            float pop = t < 0.06f ? n * (1f - t / 0.06f) * 1.5f : 0f;
            float v = roar.Low * 0.9f + low * 2.5f + MathF.Sin(2f * MathF.PI * whistle) * 0.05f * rise;
            b.Add(i, v * env + pop);
        }
        return Finish(b, name);
    }

    /// <summary>A blast: a sharp crack into a deep boom whose roar darkens as it dies away, with scattered crackle.</summary>
    public static AudioClip Explosion(string name)
    {
        var b = new SynthBuffer(Rate, 1, 2.2);
        var noise = new Synth.Noise(61);
        var crackle = new Synth.Noise(67);
        var f = new Synth.Svf();
        float boom = 0f;
        for (int i = 0; i < b.Frames; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            f.Run(n, 180f + 6000f * MathF.Exp(-t * 3.5f), 0.7f, Rate, i);
            boom += (30f + 40f * MathF.Exp(-t * 4f)) / Rate;
            float env = MathF.Exp(-t * 2.2f) * MathF.Min(1f, t / 0.003f);
            float v = f.Low * 1.3f + MathF.Sin(2f * MathF.PI * boom) * 0.8f * MathF.Exp(-t * 1.8f);
            float c = crackle.Next();
            if (t < 0.7f && c > 0.995f) v += (c - 0.995f) * 120f * (1f - t / 0.7f);
            b.Add(i, v * env);
        }
        return Finish(b, name);
    }

    /// <summary>A car horn: two reedy tones a major third apart (F#4 and A#4), held and let go.</summary>
    public static AudioClip CarHorn(string name)
    {
        var b = new SynthBuffer(Rate, 1, 0.9);
        var lp = new Synth.OnePole();
        float p1 = 0f, p2 = 0.3f;
        float f1 = Synth.Hz(66), f2 = Synth.Hz(70);
        for (int i = 0; i < b.Frames; i++)
        {
            float t = i / (float)Rate;
            p1 += f1 / Rate; if (p1 >= 1f) p1 -= 1f;
            p2 += f2 / Rate; if (p2 >= 1f) p2 -= 1f;
            float raw = Synth.Pulse(p1, f1 / Rate, 0.3f) + Synth.Pulse(p2, f2 / Rate, 0.3f);
            float env = Synth.Envelope(t, 0.015f, 0.8f, 0.09f);
            b.Add(i, lp.Low(raw, 2600f, Rate) * env);
        }
        return Finish(b, name);
    }

    /// <summary>Air rushing past: band-passed noise that swells and sweeps up, then falls away.</summary>
    public static AudioClip Whoosh(string name)
    {
        var b = new SynthBuffer(Rate, 1, 0.6);
        var noise = new Synth.Noise(71);
        var bp = new Synth.Svf();
        for (int i = 0; i < b.Frames; i++)
        {
            float u = i / (float)b.Frames;
            float bell = MathF.Sin(MathF.PI * u);
            bp.Run(noise.Next(), 350f + 2300f * MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f)), 1.8f, Rate, i);
            b.Add(i, bp.Band * bell * bell);
        }
        return Finish(b, name);
    }

    /// <summary>An impact: a sine dropping from <paramref name="hz"/> to a low thump, under a short low-passed slap.</summary>
    static void Thud(SynthBuffer b, int at, float hz, float gain, uint seed)
    {
        var noise = new Synth.Noise(seed);
        var lp = new Synth.OnePole();
        int n = b.Frames - at;
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += (42f + (hz - 42f) * MathF.Exp(-t * 22f)) / Rate;
            float body = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t * 13f);
            float slap = lp.Low(noise.Next(), 1400f, Rate) * MathF.Exp(-t * 70f) * 3f;
            b.Add(at + i, (body + slap) * gain * MathF.Min(1f, t / 0.001f));
        }
    }

    static AudioClip Finish(SynthBuffer b, string name)
    {
        b.FadeEdges();
        b.NormalizeTo(Peak);
        return b.ToClip(name);
    }
}
