namespace Game.Tests;

/// <summary>The synthesised sounds judged by their waveforms: levels, loop seams, and what makes each one what it is.</summary>
public class ClipLibraryTests
{
    const int Rate = 44100;
    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static TheoryData<string> Music => new(ClipLibrary.MusicNames);
    public static TheoryData<string> Effects => new(ClipLibrary.EffectNames);

    [Fact]
    public void Every_sound_the_game_names_can_be_had_and_an_unknown_name_says_which_exist()
    {
        Assert.Equal(ClipLibrary.MusicNames.Concat(ClipLibrary.EffectNames).Order(), ClipLibrary.Names.Order());
        foreach (var name in ClipLibrary.Names) Assert.Equal(name, ClipLibrary.Get(name).name);
        // Held at half the memory of floats, as the sound card plays them.
        foreach (var name in ClipLibrary.Names) Assert.Equal(WavSampleFormat.Pcm16, ClipLibrary.Get(name).sampleFormat);
        Assert.Same(ClipLibrary.Get("kick"), ClipLibrary.Get("kick"));
        var e = Assert.Throws<ArgumentException>(() => ClipLibrary.Get("Kick"));
        Assert.Contains("buttonClick", e.Message);
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void A_music_loop_is_several_seconds_of_stereo_that_goes_round_without_a_click(string name)
    {
        var clip = ClipLibrary.Get(name);
        var mono = ClipAnalysis.Mono(clip);
        Assert.Equal(2, clip.channels);
        Assert.Equal(Rate, clip.frequency);
        Assert.InRange(clip.length, 8f, 30f);
        Assert.InRange(ClipAnalysis.Peak(mono), 0.3f, 1f);
        // Every second has sound in it: a loop has no silent gaps.
        for (int s = 0; s < (int)clip.length; s++) Assert.True(ClipAnalysis.Rms(mono, Rate, s, s + 1) > 0.03f, $"{name} is silent in second {s}");
        Assert.True(ClipAnalysis.SeamJump(clip) <= ClipAnalysis.TypicalLargeStep(clip), $"{name} clicks at its loop point");
        // Left and right differ: the parts are placed across the stereo field.
        var lr = ClipAnalysis.Interleaved(clip);
        double diff = 0;
        for (int i = 0; i < lr.Length; i += 2) diff += Math.Abs(lr[i] - lr[i + 1]);
        Assert.True(diff / (lr.Length / 2) > 0.005, $"{name} is mono in both channels");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_mono_loud_and_unclipped_and_starts_and_ends_at_rest(string name)
    {
        var clip = ClipLibrary.Get(name);
        var mono = ClipAnalysis.Mono(clip);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.05f, 3f);
        Assert.InRange(ClipAnalysis.Peak(mono), 0.8f, 0.95f);
        Assert.Equal(0f, mono[0], 3);
        Assert.Equal(0f, mono[^1], 3);
    }

    [Fact]
    public void The_sounds_are_the_same_on_every_build()
    {
        foreach (var name in new[] { ClipLibrary.MenuMusic2, ClipLibrary.Explosion, ClipLibrary.Purchase })
            Assert.Equal(ClipAnalysis.Interleaved(ClipLibrary.Build(name)), ClipAnalysis.Interleaved(ClipLibrary.Get(name)));
    }

    [Fact]
    public void The_three_loops_are_different_tunes()
    {
        var loops = ClipLibrary.MusicNames.Select(n => ClipLibrary.Get(n)).ToArray();
        Assert.Equal(3, loops.Select(c => c.samples).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_sounds_like_what_it_is_named(string name)
    {
        var clip = ClipLibrary.Get(name);
        var x = ClipAnalysis.Mono(clip);
        float len = clip.length;
        float Tone(double from, double to, float hz) => ClipAnalysis.ToneLevel(x, Rate, from, to, hz);
        float Rms(double from, double to) => ClipAnalysis.Rms(x, Rate, from, to);
        float Crossings(double from, double to) => ClipAnalysis.CrossingRate(x, Rate, from, to);
        switch (name)
        {
            case "buttonClick":   // a tick, over almost at once
                Assert.True(len <= 0.1f);
                Assert.True(Rms(0, 0.02) > 4 * Rms(0.05, 0.07));
                break;
            case "coinCount":     // B5, then a ringing E6
                Assert.True(Tone(0.01, 0.06, Hz(83)) > 4 * Tone(0.01, 0.06, Hz(88)));
                Assert.True(Tone(0.09, 0.2, Hz(88)) > 4 * Tone(0.09, 0.2, Hz(83)));
                break;
            case "purchase":      // a clack, then bells high up: C6 E6 G6 C7
                foreach (int note in new[] { 84, 88, 91, 96 }) Assert.True(Tone(0.3, 0.6, Hz(note)) > 4 * Tone(0.3, 0.6, Hz(note) * 0.94f), $"bell {note}");
                break;
            case "levelComplete": // rising to a held high C over a major chord
                Assert.True(Tone(0.0, 0.1, Hz(67)) > 3 * Tone(0.0, 0.1, Hz(84)));
                Assert.True(Tone(0.6, 1.4, Hz(84)) > 3 * Tone(0.6, 1.4, Hz(83)));
                Assert.True(Tone(0.6, 1.4, Hz(76)) > 3 * Tone(0.6, 1.4, Hz(75)));   // the major third
                Assert.True(len >= 1.5f);
                break;
            case "levelFailed":   // falling: it starts on G4 and ends low on E4
                Assert.True(Tone(0.05, 0.3, Hz(67)) > 4 * Tone(0.05, 0.3, Hz(64)));
                Assert.True(Tone(1.4, 1.9, Hz(64)) > 4 * Tone(1.4, 1.9, Hz(67)));
                Assert.True(len >= 1.5f);
                break;
            case "punch":         // short and deep
                Assert.True(len <= 0.4f);
                Assert.True(Crossings(0.02, 0.15) < 600f);
                break;
            case "kick":          // the swish of the leg, then a deep impact
                Assert.True(len <= 0.6f);
                Assert.InRange(ClipAnalysis.LoudestAt(x, Rate, 0.02), 0.1, 0.25);
                Assert.True(Crossings(0.17, 0.3) < 600f);
                break;
            case "rocketLaunch":  // a long roar that climbs in brightness as it goes
                Assert.True(len >= 2f);
                Assert.True(Crossings(1.2, 1.4) > 1.5f * Crossings(0.2, 0.4));
                Assert.True(Rms(0.5, 1.4) > 0.05f);
                break;
            case "explosion":     // a blast that dies away, deep after the first crack
                Assert.True(len >= 1.5f);
                Assert.True(ClipAnalysis.LoudestAt(x, Rate, 0.05) < 0.2);
                Assert.True(Rms(0, 0.3) > 8 * Rms(len - 0.5, len));
                Assert.True(Crossings(0.6, 1.2) < Crossings(0.0, 0.1));
                break;
            case "carHorn":       // two steady tones a major third apart, F#4 and A#4
                Assert.True(Tone(0.2, 0.6, Hz(66)) > 5 * Tone(0.2, 0.6, Hz(68)));
                Assert.True(Tone(0.2, 0.6, Hz(70)) > 5 * Tone(0.2, 0.6, Hz(68)));
                Assert.True(Rms(0.1, 0.3) > 0.8f * Rms(0.5, 0.7) && Rms(0.5, 0.7) > 0.8f * Rms(0.1, 0.3));
                break;
            case "whoosh":        // rises out of nothing and falls away, loudest in the middle
                Assert.InRange(ClipAnalysis.LoudestAt(x, Rate, 0.05), 0.2, 0.4);
                Assert.True(Rms(0.25, 0.35) > 4 * Rms(0, 0.05));
                break;
            case "markerReached": // a quick E6 G6 rising to a ringing C7
                Assert.True(Tone(0.01, 0.05, Hz(88)) > 4 * Tone(0.01, 0.05, Hz(91)));
                Assert.True(Tone(0.15, 0.3, Hz(96)) > 4 * Tone(0.15, 0.3, Hz(91)));
                Assert.True(len <= 0.5f);
                break;
            default:
                Assert.Fail($"No check for the effect '{name}'.");
                break;
        }
    }
}
