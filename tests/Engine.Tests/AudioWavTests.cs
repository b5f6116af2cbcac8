/*
 * Takes clips through WavFile to bytes or a file and back, and checks that damaged files are
 * refused with a reason. Sweep supplies the signal the tests encode; a few fields are also read at
 * their fixed places in the header, so that a matching mistake in writer and reader would not go
 * unnoticed.
 */
namespace Engine.Tests;

public class AudioWavTests
{
    /// <summary>
    /// The peak of 0.9 stays clear of clamping. In stereo the two channels hold neighbouring points
    /// of the curve and so differ, which lets swapped channels show.
    /// </summary>
    static AudioClip Sweep(int channels)
    {
        var clip = AudioClip.Create("sweep", 1000, channels, 22050);
        var data = new float[1000 * channels];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.01f * (1 + i / 500f)) * 0.9f;
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>
    /// 16-bit files may be off by two steps of 1/32768, while float files must return the same
    /// values.
    /// </summary>
    [Theory]
    [InlineData(1, WavSampleFormat.Pcm16, 2f / 32768)]
    [InlineData(2, WavSampleFormat.Pcm16, 2f / 32768)]
    [InlineData(2, WavSampleFormat.Float32, 0f)]
    public void A_clip_survives_a_trip_through_a_wav_file(int channels, WavSampleFormat format, float tolerance)
    {
        var clip = Sweep(channels);
        var bytes = WavFile.Encode(clip, format);
        Assert.Equal(WavFile.EncodedSize(clip, format), bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size at byte 4 leaves out the 8 bytes of the tag and the size itself; byte 24
        // holds the sample rate.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));

        var back = WavFile.Decode(bytes, "back");
        Assert.Equal((clip.samples, clip.channels, clip.frequency), (back.samples, back.channels, back.frequency));
        var a = new float[1000 * channels];
        var b = new float[1000 * channels];
        clip.GetData(a, 0);
        back.GetData(b, 0);
        for (int i = 0; i < a.Length; i++) Assert.True(MathF.Abs(a[i] - b[i]) <= tolerance + 1e-7f, $"sample {i}: {a[i]} vs {b[i]}");
    }

    [Fact]
    public void Writing_makes_the_folder_and_reading_names_the_clip_after_the_file()
    {
        // Neither the unique folder nor its subfolder exists yet, so Write has to create both
        // levels.
        string dir = Path.Combine(Path.GetTempPath(), "wavtest-" + Guid.NewGuid().ToString("N"), "sub");
        try
        {
            WavFile.Write(Path.Combine(dir, "tone.wav"), Sweep(1));
            var clip = WavFile.Read(Path.Combine(dir, "tone.wav"));
            Assert.Equal("tone", clip.name);
            Assert.Equal(1000, clip.samples);
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, true); }
    }

    /// <summary>
    /// Each bad file is a good one spoiled in one place, apart from the three loose bytes. 60 bytes
    /// cut into the samples the header still promises, 36 bytes end just before the data chunk, and
    /// byte 20 is the format tag.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles()
    {
        var good = WavFile.Encode(Sweep(1));
        var truncated = good[..60];
        var noData = good[..36];
        var adpcm = (byte[])good.Clone();
        adpcm[20] = 2;
        return new()
        {
            { new byte[] { 1, 2, 3 }, "not a RIFF/WAVE file" },
            { truncated, "runs past the end" },
            { noData, "no data chunk" },
            { adpcm, "unsupported sample format" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_readable_wave_says_why(byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(file, "x"));
        Assert.Contains(reason, e.Message);
    }
}
