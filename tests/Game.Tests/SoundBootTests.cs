/*
 * Boots the game as a real run does and checks the one sound manager that comes out of it: its
 * clips, its survival across scene loads and the moment it is made. Each test calls Boot and then
 * reads the shared soundManager.instance, which must stay the same object when later scenes load
 * or when Boot is loaded again. The last test also sets the static BootScene.PresentFirst and has
 * to put it back.
 */
using Engine.SceneManagement;

namespace Game.Tests;

/// <summary>The sound manager as the build makes it: in the boot scene, once for the whole run.</summary>
public class SoundBootTests : SoundFixture
{
    [Fact]
    public void The_boot_scene_manager_holds_every_effect_of_the_game_and_both_music_entries()
    {
        Boot();
        var m = soundManager.instance;
        Assert.NotNull(m);
        Assert.Equal("Boot", SceneName);
        Assert.Equal(ClipLibrary.EffectNames, m.effectClips.Select(e => e.name));
        Assert.Equal("buttonClick", m.effectClips[0].name);
        Assert.All(m.effectClips, e => Assert.Equal(e.name, Assert.Single(e.clips).name));
        Assert.All(m.effectClips, e => Assert.InRange(e.maxVolum, 0.5f, 1f));
        Assert.Equal(new[] { ClipLibrary.MenuMusic1, ClipLibrary.MenuMusic2 }, m.backgroundMusicClips[0].clips.Select(c => c.name));
        Assert.Equal(ClipLibrary.GameplayMusic, Assert.Single(m.backgroundMusicClips[1].clips).name);
        Assert.Equal(1f, m.backgroundMusicClips[0].maxVolum);
        Assert.True(m.musicSource.loop);
        Assert.False(m.musicSource.isPlaying);
        Assert.InRange(m.musicVolumeLowIntensity, 0.1f, 0.9f);
        Assert.Equal(5, m.effectSources.Length);
        foreach (var name in ClipLibrary.EffectNames)
        {
            // A play moves effectSourceNumber on by one, so the source just used is one behind it.
            // Adding 4 modulo 5 steps back without going negative: 1 gives source 0, and 0 gives
            // source 4.
            m.playEffectSound(name);
            Assert.True(m.effectSources[(m.effectSourceNumber + 4) % 5].isPlaying, name);
        }
        Assert.DoesNotContain(Infos, l => l.StartsWith("no sfx found"));
    }

    [Fact]
    public void The_manager_made_at_boot_lives_on_and_a_copy_from_a_second_boot_destroys_itself()
    {
        Boot();
        var m = soundManager.instance;
        // Started before the scene changes, so the playing position can show later that the music
        // was neither stopped nor restarted.
        m.playMusicSound(m.backgroundMusicClips[0].clips[0], 1f);
        RunUntilScene("MainMenu", 10);
        Assert.Same(m, soundManager.instance);
        Assert.Equal("DontDestroyOnLoad", m.gameObject.scene.name);
        Assert.True(m.musicSource.isPlaying);
        float playedFor = m.musicSource.time;

        SceneManager.LoadScene("Boot");
        Tick(2);
        Assert.Same(m, soundManager.instance);
        Assert.Single(Object.FindObjectsOfType<soundManager>());
        // Five effect sources and one music source make 6; a surviving copy would double that.
        Assert.Equal(6, Object.FindObjectsOfType<AudioSource>().Length);   // the copy's sources went with it
        Assert.True(m.musicSource.isPlaying);
        Assert.True(m.musicSource.time > playedFor);
        RunUntilScene("MainMenu", 10);
        Assert.Same(m, soundManager.instance);
        // No effect has been played in this test before, so the rotation still begins at source 0.
        m.playEffectSound("buttonClick");
        Assert.True(m.effectSources[0].isPlaying);
    }

    [Fact]
    public void In_a_window_the_boot_screen_is_drawn_before_the_manager_is_made_and_the_game_boots_on_as_headless()
    {
        BootScene.PresentFirst = true;
        try
        {
            // Handlers run in the order they were added: this one sees the end of the first frame as the window's
            // presenting does, before the boot scene's own.
            bool managerAtFirstFrame = true, controllerAtFirstFrame = false;
            void Seen()
            {
                // Removes itself at once, so only the first frame is recorded and later frames
                // cannot overwrite it.
                Rt.FrameEnded -= Seen;
                managerAtFirstFrame = soundManager.instance != null;
                controllerAtFirstFrame = Object.FindObjectOfType<AdController>() != null;
            }
            Rt.FrameEnded += Seen;
            Boot();

            Assert.False(managerAtFirstFrame);
            Assert.True(controllerAtFirstFrame);
            var m = soundManager.instance;
            Assert.NotNull(m);
            Assert.Equal(ClipLibrary.EffectNames, m.effectClips.Select(e => e.name));
            RunUntilScene("MainMenu", 10);
            Assert.Same(m, soundManager.instance);
            Assert.Single(Object.FindObjectsOfType<soundManager>());
        }
        finally { BootScene.PresentFirst = false; }
    }
}
