namespace Engine.Tests;

public class AudioClipTests : EngineFixture
{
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
        Assert.True(clip.SetData(new[] { 1f, 2f, 3f, 4f, 5f, 6f }, 2));
        Assert.Equal(version + 1, clip.version);
        var all = new float[8];
        clip.GetData(all, 0);
        Assert.Equal(new[] { 5f, 6f, 0f, 0f, 1f, 2f, 3f, 4f }, all);
        var part = new float[4];
        Assert.True(clip.GetData(part, 3));
        Assert.Equal(new[] { 3f, 4f, 5f, 6f }, part);
    }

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
        ExpectedErrors = 2;
        Assert.All(Errors, e => Assert.Contains(reason, e));
    }
}
