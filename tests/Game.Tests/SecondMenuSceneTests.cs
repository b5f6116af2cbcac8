namespace Game.Tests;

/// <summary>The real "Main_Menu" scene, reached through the splash as the second route boots, played through the driver.</summary>
public class SecondMenuSceneTests : MenuFixture
{
    const string C = "SecondMenuCanvas/";

    public SecondMenuSceneTests() : base(MenuRoute.Second) { }

    void Back()
    {
        Do("key Escape down");
        Do("frames 1");
        Do("key Escape up");
        Do("frames 1");
    }

    [Fact]
    public void Escape_closes_a_dialog_first_and_otherwise_leads_back_to_the_main_screen()
    {
        BootTo("Main_Menu");
        Do($"click {C}main_menu_screen/playButton()");
        Do($"click {C}CharacterSelectPanel/SelectCharacterButton()");
        Assert.True(Active(C + "level_selection"));
        Back();
        Assert.True(Active(C + "main_menu_screen"));
        Assert.False(Active(C + "level_selection"));

        Do($"click {C}main_menu_screen/OnsettingPressed()");
        Back();
        Assert.False(Active(C + "SettingDialog"));
        Assert.True(Active(C + "main_menu_screen"));

        Do($"click {C}main_menu_screen/playButton()");
        Back();
        Assert.False(Active(C + "CharacterSelectPanel"));
        Assert.True(Active(C + "main_menu_screen"));
    }

    [Fact]
    public void The_music_switch_shows_its_state_and_stops_and_starts_the_menu_music()
    {
        BootTo("Main_Menu");
        var music = GameObject.Find("MenuMusic").GetComponent<AudioSource>();
        Assert.True(music.isPlaying);
        Do($"click {C}main_menu_screen/OnsettingPressed()");
        string sw = C + "SettingDialog/card/body/OnMusicPressed()/";
        Assert.True(Active(sw + "MusicOFF"));
        Do($"click {C}SettingDialog/card/body/OnMusicPressed()");
        Assert.False(music.isPlaying);
        Assert.True(Active(sw + "MusicON"));
        Assert.False(Active(sw + "MusicOFF"));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.MenuMusic, 0));

        Do("load Main_Menu");   // a later start keeps the music off and shows the switch that way
        Assert.False(GameObject.Find("MenuMusic").GetComponent<AudioSource>().isPlaying);
        Do($"click {C}main_menu_screen/OnsettingPressed()");
        Assert.True(Active(sw + "MusicON"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("main_menu_screen/playButton()")]
    [InlineData("main_menu_screen/OnsettingPressed()")]
    public void The_second_menu_left_alone_allocates_nothing_frame_after_frame(string click)
    {
        BootTo("Main_Menu");
        if (click != "") Do($"click {C}{click}");
        // Past the ad layer's start-up: its device report goes out ten seconds after the ads are set up.
        Tick(720);
        // A settings write still waiting for its save goes to disk on the wall clock: it is written now, not mid-count.
        PlayerPrefs.Save();
        var allocating = new List<string>();
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Tick();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocating.Add($"frame {i}: {bytes} B");
        }
        Assert.Empty(allocating);
    }

    [Fact]
    public void The_second_menu_left_alone_allocates_only_in_the_frame_a_session_minute_goes_out_to_analytics()
    {
        BootTo("Main_Menu");
        var session = Object.FindObjectOfType<TovoSessionTimeManager>();
        Assert.NotNull(session);
        Tick(720);
        PlayerPrefs.Save();
        var stray = new List<string>();
        int events = 0, frame = 0;
        long eventBytes = 0;
        // Across the session's two-minute mark, its first threshold event.
        while (Time.realtimeSinceStartup < 125f && frame < 20000)
        {
            int index = session.currentThresholdIndex;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Tick();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frame++;
            if (session.currentThresholdIndex != index) { events++; eventBytes += bytes; }
            else if (bytes > 0) stray.Add($"frame {frame} at {Time.realtimeSinceStartup:F2} s: {bytes} B");
        }
        Assert.Equal(1, events);
        Assert.Empty(stray);
        // The event itself (its name, parameters and queued line) is what a benchmark slice sees once a minute.
        Assert.InRange(eventBytes, 1, 4096);
    }
}
