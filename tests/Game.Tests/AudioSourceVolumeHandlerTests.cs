/*
 * Checks that an AudioSource takes its volume once, at creation, from the stored music or effects
 * setting, and that a handler with no source beside it only logs an error. The tests write
 * PlayerPrefs before calling Source, which builds the scene and runs one frame, because a value
 * stored later is not picked up.
 */
namespace Game.Tests;

public class AudioSourceVolumeHandlerTests : SoundFixture
{
    AudioSource Source(bool music, bool playOnAwake)
    {
        AudioSource source = null;
        Scene(() =>
        {
            var go = new GameObject("speaker");
            source = go.AddComponent<AudioSource>();
            source.clip = Clip(5);
            source.loop = true;
            source.playOnAwake = playOnAwake;
            go.AddComponent<AudioSourceVolumeHandler>().music = music;
        });
        Tick();
        return source;
    }

    /// <summary>
    /// A null leaves that key unset and the case expects full volume: with music true and only
    /// GameVolume stored as 0.4, the source ends at 1, not at the other key's value.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f, 0.4f, 0.3f)]
    [InlineData(false, 0.3f, 0.4f, 0.4f)]
    [InlineData(true, null, 0.4f, 1f)]
    [InlineData(false, 0.3f, null, 1f)]
    [InlineData(false, 0.3f, 0f, 0f)]    // a stored 0.0 is silence, not a missing key
    [InlineData(true, 0f, 0.4f, 0f)]
    public void The_source_gets_the_stored_music_or_effects_volume_from_creation_on(bool music, float? storedMusic, float? storedEffects, float expected)
    {
        if (storedMusic is float m) PlayerPrefs.SetFloat("MusicVolume", m);
        if (storedEffects is float e) PlayerPrefs.SetFloat("GameVolume", e);
        var source = Source(music, playOnAwake: true);
        Assert.Equal(expected, source.volume);
        Assert.True(source.isPlaying);
        Assert.Equal(expected, Backend.ActiveVoices().Single().volume);   // what is heard, not only the field
    }

    [Fact]
    public void The_volume_is_applied_once_and_later_changes_to_the_stored_volume_do_not_reach_it()
    {
        PlayerPrefs.SetFloat("GameVolume", 0.4f);
        var source = Source(music: false, playOnAwake: false);
        // Ten frames and a Play would expose a second read of the key; the volume must stay 0.4.
        PlayerPrefs.SetFloat("GameVolume", 0.9f);
        Tick(10);
        source.Play();
        Assert.Equal(0.4f, source.volume);
    }

    [Fact]
    public void Without_an_audio_source_beside_it_the_handler_logs_an_error_and_the_scene_goes_on()
    {
        Scene(() => new GameObject("lonely").AddComponent<AudioSourceVolumeHandler>());
        Tick(3);
        ExpectedErrors = 1;
        Assert.Contains("no audio source", Assert.Single(Errors));
    }
}
