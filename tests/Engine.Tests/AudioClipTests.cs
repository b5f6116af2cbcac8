/*
 * Checks AudioClip's sample storage, both as floats and as 16-bit PCM, and the WAV image a 16-bit
 * clip can lend. The tests write with SetData, read back with GetData, and watch version to see
 * whether a write was counted. Offsets are in frames, while the arrays hold interleaved values, so
 * a stereo frame takes two array items. Creation with bad arguments throws, whereas bad data
 * access returns false and logs an error, which a test has to announce through ExpectedErrors.
 */
namespace Engine.Tests;

public class AudioClipTests : EngineFixture
{
    /// <summary>
    /// Length is samples divided by frequency and does not depend on channels: 22050 frames at
    /// 44100 Hz last 0.5 s in stereo too. The buffer needs samples times channels items, and a new
    /// clip must read as silence.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 44100, 1.0f)]
    [InlineData(22050, 2, 44100, 0.5f)]
    [InlineData(48000, 2, 48000, 1.0f)]
    [InlineData(1, 1, 8000, 0.000125f)]
    public void A_created_clip_knows_its_samples_channels_frequency_and_length(int samples, int channels, int frequency, float length)
    {
        var clip = AudioClip.Create("c", samples, channels, frequency);
        Assert.Equal((samples, channels, frequency), (clip.samples, clip.channels, clip.frequency));
        Assert.Equal(length, clip.length, 6);
        Assert.Equal("c", clip.name);
        var data = new float[samples * channels];
        Assert.True(clip.GetData(data, 0));
        Assert.All(data, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The frequency rows sit just outside the accepted range, at 999 and 192001. The message has
    /// to carry both the broken rule and the clip's name, so that a log line leads back to the
    /// clip.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 44100, "length")]
    [InlineData(-5, 1, 44100, "length")]
    [InlineData(100, 0, 44100, "mono (1) and stereo (2)")]
    [InlineData(100, 3, 44100, "mono (1) and stereo (2)")]
    [InlineData(100, 1, 999, "frequency")]
    [InlineData(100, 1, 192001, "frequency")]
    public void Impossible_clips_are_refused_with_a_reason(int samples, int channels, int frequency, string reason)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", samples, channels, frequency));
        Assert.Contains(reason, e.Message);
        Assert.Contains("'bad'", e.Message);
    }

    [Fact]
    public void SetData_writes_at_an_offset_in_frames_and_wraps_round_to_the_start()
    {
        var clip = AudioClip.Create("stereo", 4, 2, 8000);
        int version = clip.version;
        // Six values are three stereo frames. Written from frame 2 of 4, they fill frames 2 and 3
        // and then frame 0, which leaves only frame 1 silent.
        Assert.True(clip.SetData(new[] { 1f, 2f, 3f, 4f, 5f, 6f }, 2));
        Assert.Equal(version + 1, clip.version);
        var all = new float[8];
        clip.GetData(all, 0);
        Assert.Equal(new[] { 5f, 6f, 0f, 0f, 1f, 2f, 3f, 4f }, all);
        var part = new float[4];
        // Reading wraps the same way: two frames from frame 3 give frame 3 (3, 4) and then frame 0
        // (5, 6).
        Assert.True(clip.GetData(part, 3));
        Assert.Equal(new[] { 3f, 4f, 5f, 6f }, part);
    }

    /// <summary>
    /// The clip under test has 4 frames of 2 channels, so offset 4 is the first one past the end
    /// and 9 values are one more than its 8.
    /// </summary>
    public static TheoryData<float[], int, string> BadAccess => new()
    {
        { null, 0, "null" },
        { new float[2], -1, "outside" },
        { new float[2], 4, "outside" },
        { new float[9], 0, "do not fit" },
    };

    [Theory]
    [MemberData(nameof(BadAccess))]
    public void Bad_data_access_is_an_error_that_changes_nothing(float[] data, int offset, string reason)
    {
        var clip = AudioClip.Create("c", 4, 2, 8000);
        Assert.False(clip.SetData(data, offset));
        Assert.False(clip.GetData(data, offset));
        Assert.Equal(0, clip.version);
        // One error comes from the refused write and one from the refused read.
        ExpectedErrors = 2;
        Assert.All(Errors, e => Assert.Contains(reason, e));
    }

    /// <summary>
    /// A 16-bit step is 1/32767, so rounding may move a value by at most half of that; the extra
    /// 1e-7 covers float arithmetic. 1e-6 is about 0.03 of a step and becomes 0. Values beyond the
    /// range clamp to 1 or -1, and NaN is stored as silence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.25f, -0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-7f, -1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(1e-6f, 0f)]
    public void A_16_bit_clip_reads_back_each_value_clamped_and_within_half_a_step(float written, float expected)
    {
        var clip = AudioClip.Create("pcm", 3, 1, 8000, WavSampleFormat.Pcm16);
        Assert.Equal(WavSampleFormat.Pcm16, clip.sampleFormat);
        // Only the middle frame is written, so the zeros expected on either side show that the
        // 16-bit offset hits exactly one sample.
        Assert.True(clip.SetData(new[] { written }, 1));
        var back = new float[3];
        Assert.True(clip.GetData(back, 0));
        Assert.Equal(0f, back[0]);
        Assert.True(MathF.Abs(back[1] - expected) <= 0.5f / 32767 + 1e-7f, $"{written} read back as {back[1]}");
        Assert.Equal(0f, back[2]);
    }

    [Fact]
    public void A_16_bit_clip_wraps_like_a_float_one_and_refuses_the_same_access()
    {
        var f = AudioClip.Create("f", 4, 2, 8000);
        var p = AudioClip.Create("p", 4, 2, 8000, WavSampleFormat.Pcm16);
        var values = new[] { 0.1f, -0.2f, 0.3f, -0.4f, 0.5f, -0.6f };
        foreach (var c in new[] { f, p }) Assert.True(c.SetData(values, 2));
        var a = new float[6];
        var b = new float[6];
        f.GetData(a, 3);
        p.GetData(b, 3);
        // The float clip serves as the reference: 0.1 is 3276.7 steps, is stored as 3277, and so
        // differs by 0.3 of a step.
        for (int i = 0; i < a.Length; i++) Assert.True(MathF.Abs(a[i] - b[i]) <= 0.5f / 32767, $"value {i}: {a[i]} vs {b[i]}");
        Assert.False(p.SetData(new float[9], 0));
        Assert.False(p.GetData(new float[2], 4));
        // The single good write made the version 1; the refused write must not raise it.
        Assert.Equal(1, p.version);
        ExpectedErrors = 2;
    }

    [Fact]
    public void A_16_bit_clip_goes_into_a_16_bit_wav_sample_for_sample()
    {
        var clip = AudioClip.Create("p", 5, 1, 8000, WavSampleFormat.Pcm16);
        clip.SetData(new[] { 0f, 0.5f, -0.5f, 1f, -1f }, 0);
        var bytes = WavFile.Encode(clip, WavSampleFormat.Pcm16);
        // Sample data starts after the 44-byte header, two bytes to a sample.
        var samples = Enumerable.Range(0, 5).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)).ToArray();
        // The scale is 32767 in both directions, so -1 becomes -32767 and not -32768. 0.5 is
        // 16383.5 steps and rounds to 16384.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767 }, samples);
        var asFloat = WavFile.Decode(WavFile.Encode(clip, WavSampleFormat.Float32), "back");
        var back = new float[5];
        asFloat.GetData(back, 0);
        // Exact equality works here because the float file holds the stored step divided by 32767,
        // not the value first passed in.
        Assert.Equal(new[] { 0f, 16384 / 32767f, -16384 / 32767f, 1f, -1f }, back);
    }

    [Theory]
    [InlineData(1, 8000, 7)]
    [InlineData(2, 44100, 5)]
    [InlineData(2, 48000, 1)]
    public void A_16_bit_clip_lends_its_samples_as_a_whole_wav_file_the_same_as_one_encoded(int channels, int frequency, int samples)
    {
        var clip = AudioClip.Create("p", samples, channels, frequency, WavSampleFormat.Pcm16);
        // The values cycle through -0.8, -0.4, 0, 0.4 and 0.8.
        var values = Enumerable.Range(0, samples * channels).Select(i => (i % 5 - 2) / 2.5f).ToArray();
        clip.SetData(values, 0);
        var image = clip.LendWavImage();
        Assert.Equal(WavFile.Encode(clip, WavSampleFormat.Pcm16), image);
        var back = WavFile.Decode(image, "back");
        Assert.Equal((samples, channels, frequency), (back.samples, back.channels, back.frequency));
        // A clip held as floats has no 16-bit image to lend and answers null.
        Assert.Null(AudioClip.Create("f", samples, channels, frequency).LendWavImage());
    }

    [Fact]
    public void What_a_16_bit_clip_lent_stays_as_it_was_when_new_samples_are_written_and_the_next_loan_has_them()
    {
        var clip = AudioClip.Create("p", 4, 1, 8000, WavSampleFormat.Pcm16);
        clip.SetData(new[] { 0.5f, 0.5f, 0.5f, 0.5f }, 0);
        var first = clip.LendWavImage();
        // The copy is needed as evidence: comparing the lent array with itself would pass even if
        // the later write had changed it.
        var lent = first.ToArray();
        clip.SetData(new[] { -1f, -1f }, 1);
        Assert.Equal(lent, first);
        var second = clip.LendWavImage();
        Assert.NotSame(first, second);
        // The write started at frame 1 with two values, so frames 0 and 3 keep 16384 from the
        // first fill; the new image must contain the old samples as well as the new.
        Assert.Equal(new short[] { 16384, -32767, -32767, 16384 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(second, 44 + 2 * i)).ToArray());
        var read = new float[4];
        clip.GetData(read, 0);
        Assert.Equal(-1f, read[1]);
        // Writes with nothing lent go into the image in place: a clip filled bit by bit is not copied at every write.
        clip.SetData(new[] { 0f }, 0);
        clip.SetData(new[] { 0f }, 3);
        // Two loans with no write between them give the same array, so lending by itself copies
        // nothing.
        Assert.Same(clip.LendWavImage(), clip.LendWavImage());
    }

    /// <summary>
    /// The cast makes a value the clip code does not accept; it is refused at creation, before any
    /// data is held.
    /// </summary>
    [Fact]
    public void A_clip_held_in_an_unknown_format_is_refused()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("odd", 10, 1, 8000, (WavSampleFormat)9));
        Assert.Contains("'odd'", e.Message);
    }
}
