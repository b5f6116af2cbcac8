/*
 * Tests the parts of a level one at a time: the loader, the level handler, path markers, hazards
 * and the minimap. Loader tests register templates whose copies carry their own path, so Spawned
 * can tell what was loaded. Handler tests use BuildHudAndHandler, which makes a bare HUD with its
 * two outcome dialogs, a reference camera and, on request, a follow camera. The rest build small
 * scenes where a tagged character walks into a box and the test reads what was switched on or off.
 * Preferences and expected errors are set before the scene that uses them.
 */
using ThirdPerson;

namespace Game.Tests;

public class GameplayLevelTests : GameplayFixture
{
    /// <summary>Marks a stand-in template's copy with the path it was made from.</summary>
    public sealed class Made : MonoBehaviour { public string path; }

    void StandInTemplates()
    {
        var paths = new List<string> { LevelLoader.HousePath };
        // Stored levels 0 to 9 map to the names Level01 to Level010 in both modes. With the house
        // that makes 21 templates.
        for (int mode = 1; mode <= 2; mode++)
            for (int level = 0; level <= 9; level++) paths.Add($"AnimeMode{mode}/Level0{level + 1}");
        foreach (var path in paths)
        {
            string p = path;
            Rt.AddTemplate(p, () =>
            {
                var go = new GameObject(p);
                go.AddComponent<Made>().path = p;
                return go;
            });
        }
    }

    /// <summary>
    /// The result is compared in order with the expected paths, so the house has to be found before
    /// the level content.
    /// </summary>
    static string[] Spawned() => Object.FindObjectsOfType<Made>().Select(m => m.path).ToArray();

    /// <summary>
    /// A null leaves its key unset, which is how the fresh-store case checks the loader's own
    /// defaults: mode 1, level 0.
    /// </summary>
    void LoadGameplay(int? mode, int? level)
    {
        if (mode is int m) PlayerPrefs.SetInt(ProgressKeys.Mode, m);
        if (level is int l) PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, l);
        // No tick follows, so the content must exist by the time the scene has been built.
        Scene(() => new GameObject("LevelLoader").AddComponent<LevelLoader>(), "Level");
    }

    [Theory]
    [InlineData(1, 0, true, "AnimeMode1/Level01")]
    [InlineData(1, 3, true, "AnimeMode1/Level04")]
    [InlineData(1, 4, false, "AnimeMode1/Level05")]
    [InlineData(1, 9, false, "AnimeMode1/Level010")]
    [InlineData(2, 0, false, "AnimeMode2/Level01")]
    [InlineData(2, 2, false, "AnimeMode2/Level03")]
    [InlineData(2, 9, false, "AnimeMode2/Level010")]
    [InlineData(null, null, true, "AnimeMode1/Level01")]   // fresh store
    public void The_loader_instantiates_the_stored_levels_content_and_the_house_for_early_mode_one_levels(int? mode, int? level, bool house, string content)
    {
        StandInTemplates();
        LoadGameplay(mode, level);
        var expected = house ? new[] { LevelLoader.HousePath, content } : new[] { content };
        Assert.Equal(expected, Spawned());
        var loader = Object.FindObjectOfType<LevelLoader>();
        // The loader's field must agree with the scene: set when a house was made, null otherwise.
        Assert.Equal(house, loader.HouseObj != null);
        if (house) Assert.Equal(LevelLoader.HousePath, loader.HouseObj.GetComponent<Made>().path);
    }

    [Fact]
    public void A_missing_template_is_reported_and_does_not_keep_the_level_from_loading()
    {
        StandInTemplates();
        // Level 1 of mode 1 wants the house, so taking away that template makes the first of its
        // two loads fail while the level content is still there.
        Rt.Templates.Remove(LevelLoader.HousePath);
        // Set before loading, because the error is logged while the scene is being built.
        ExpectedErrors = 1;
        LoadGameplay(1, 1);
        Assert.Equal(new[] { "AnimeMode1/Level02" }, Spawned());
        Assert.Contains(Errors, e => e.Contains("Assets/House"));
    }

    GameObject BuildHudAndHandler(out GamePlayHud hud, out LevelHandler handler, bool followCamera = false)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // copied out once the scene is built.
        GamePlayHud h = null;
        LevelHandler lh = null;
        GameObject reference = null;
        Scene(() =>
        {
            // The HUD is made without its view, so a test may use just the members assigned here.
            // Both dialogs start hidden, as their being active is what the tests look for.
            h = new GameObject("GamePlayHud").AddComponent<GamePlayHud>();
            h.LevelComplete = new GameObject("LevelComplete");
            h.LevelComplete.SetActive(false);
            h.LevelFail = new GameObject("LevelFail");
            h.LevelFail.SetActive(false);
            reference = new GameObject("ReferenceCamera", typeof(Reference));
            lh = new GameObject("LevelHandler").AddComponent<LevelHandler>();
            // Left null unless asked for, so that a test can cover a handler with no follow camera
            // in the scene.
            if (followCamera) lh.followCamera = new GameObject("FollowCamera").AddComponent<FollowCamera>();
        }, "HandlerScene");
        hud = h;
        handler = lh;
        return reference;
    }

    [Fact]
    public void The_level_handler_finds_the_hud_and_reference_camera_and_relays_to_them()
    {
        var reference = BuildHudAndHandler(out var hud, out var handler);
        // Neither field was assigned in the setup, so the handler must have found both objects
        // itself.
        Assert.Same(hud.gameObject, handler.gamePlayHUD);
        Assert.Same(reference, handler.ReferenceCamera);

        handler.HideShowReferenceCamera(false);
        Assert.False(reference.activeSelf);
        handler.HideShowReferenceCamera(true);
        Assert.True(reference.activeSelf);
        handler.HideShowGamePlayHUD(false);
        Assert.False(hud.gameObject.activeSelf);
        // The HUD is shown again before the win below is relayed to it.
        handler.HideShowGamePlayHUD(true);

        // Nothing is asserted for these two sound calls; they only have to return without
        // throwing.
        handler.PlayMuteBGMusic(true);
        handler.ClickSound();
        handler.LevelComplete();
        Tick();
        Assert.True(hud.LevelComplete.activeSelf);
        Assert.Equal(1000, PlayerPrefs.GetInt(ProgressKeys.Coins));
    }

    [Fact]
    public void A_level_won_through_a_trigger_event_list_reaches_the_hud()
    {
        BuildHudAndHandler(out var hud, out var handler);
        var goal = Box("Goal", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 1f), trigger: true).gameObject;
        // Wires the goal as level content does, through the event list, so the win passes from
        // trigger to handler to HUD with no direct call from the test.
        goal.AddComponent<CustomEvents>().TriggerEnterEvent.AddPersistentListener(handler.LevelComplete, "LevelHandler.LevelComplete");
        // The goal's near face is at z = 2.5, reached at 4 m/s in little over half a second.
        Character("Player", "Player", Vector3.zero, new Vector3(0f, 0f, 4f));
        RunSeconds(1.5);
        Assert.True(hud.LevelComplete.activeSelf);
        Assert.Equal(1000, PlayerPrefs.GetInt(ProgressKeys.Coins));
    }

    [Fact]
    public void The_follow_camera_angle_changes_a_third_of_a_second_later_not_at_once()
    {
        BuildHudAndHandler(out _, out var handler, followCamera: true);
        var follow = handler.followCamera;
        float before = follow.xValue;
        handler.SetFollowCameraXValues(90f);
        RunSeconds(0.3);
        // The angle must be unchanged at 0.3 seconds and set at 0.4, which places the delay
        // between the two. Checking only the end would let an immediate change pass.
        Assert.Equal(before, follow.xValue);
        RunSeconds(0.1);
        Assert.Equal(90f, follow.xValue);
    }

    [Fact]
    public void A_handler_left_without_a_follow_camera_takes_the_scenes_one()
    {
        FollowCamera follow = null;
        LevelHandler handler = null;
        Scene(() =>
        {
            follow = new GameObject("FollowCamera").AddComponent<FollowCamera>();
            handler = new GameObject("LevelHandler").AddComponent<LevelHandler>();
        }, "HandlerScene");
        // The handler's field was left empty, so this match shows that it searched the scene; the
        // angle call below then proves the camera found is really the one used.
        Assert.Same(follow, handler.followCamera);
        handler.SetFollowCameraXValues(-30f);
        RunSeconds(0.4);
        Assert.Equal(-30f, follow.xValue);
    }

    [Fact]
    public void Without_a_follow_camera_the_angle_call_does_nothing()
    {
        BuildHudAndHandler(out _, out var handler);
        handler.SetFollowCameraXValues(45f);
        // No running sequence means the call stopped at once and did not start a timer that would
        // later meet a null camera.
        Assert.Equal(0, Rt.RunningSequences);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("PlayerT", false)]
    [InlineData("PlayerC", false)]
    [InlineData("Untagged", false)]
    public void A_path_marker_hands_over_to_the_next_one_only_for_the_player(string tag, bool reached)
    {
        GameObject marker = null, next = null;
        Scene(() =>
        {
            // The second marker starts at z = 9, while the walker covers about 6 m in 1.5 seconds.
            // It therefore cannot reach this one and muddle the result.
            next = Box("Marker2", new Vector3(0f, 1f, 10f), Vector3.one * 2f, true).gameObject;
            marker = Box("Marker1", new Vector3(0f, 1f, 3f), Vector3.one * 2f, true).gameObject;
            marker.AddComponent<FinalDestination>().NextPath = next;
            Character("Walker", tag, Vector3.zero, new Vector3(0f, 0f, 4f));
        });
        Tick();
        // The box was created active, so the first marker must have hidden its successor when it
        // started.
        Assert.False(next.activeSelf);
        RunSeconds(1.5);
        Assert.Equal(reached, next.activeSelf);
        // The handover works both ways: a reached marker hides itself as it shows the next, and
        // any other tag leaves both as they were.
        Assert.Equal(!reached, marker.activeSelf);
    }

    [Theory]
    [InlineData("Player", 1)]
    [InlineData("PlayerT", 1)]
    [InlineData("PlayerC", 1)]
    [InlineData("Vehicle", 0)]
    public void A_hazard_starts_the_fail_sequence_for_every_player_tag(string tag, int sequences)
    {
        GamePlayHud hud = null;
        Scene(() =>
        {
            hud = new GameObject("GamePlayHud").AddComponent<GamePlayHud>();
            hud.LevelFail = new GameObject("LevelFail");
            hud.LevelFail.SetActive(false);
            var hazard = Box("Hazard", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.5f), trigger: false);
            // The HUD is handed over directly, so this test does not depend on the hazard finding
            // one.
            hazard.gameObject.AddComponent<LEvelFail>().GP = hud;
            Character("Walker", tag, Vector3.zero, new Vector3(0f, 0f, 3f));
        });
        RunSeconds(1);
        // At 3 m/s the hazard's face at z = 1.75 is met in about 0.6 seconds. After one second the
        // sequence is still waiting out its two-second delay and can be counted.
        Assert.Equal(sequences, Rt.RunningSequences);
        RunSeconds(2);
        Assert.Equal(sequences == 1, hud.LevelFail.activeSelf);
    }

    [Fact]
    public void Every_new_contact_with_a_hazard_starts_the_fail_sequence_again()
    {
        GameObject walker = null;
        Scene(() =>
        {
            var hud = new GameObject("GamePlayHud").AddComponent<GamePlayHud>();
            hud.LevelFail = new GameObject("LevelFail");
            hud.LevelFail.SetActive(false);
            var hazard = Box("Hazard", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.5f), trigger: false);
            hazard.gameObject.AddComponent<LEvelFail>().GP = hud;
            walker = Character("Player", "Player", Vector3.zero, new Vector3(0f, 0f, 3f));
        });
        RunSeconds(0.8);
        // Backing off for 0.4 seconds opens a gap of about 1.2 m, which ends the contact. Walking
        // forward again for 0.6 seconds closes it, so the second touch is a new one.
        Walk(walker, new Vector3(0f, 0f, -3f));
        RunSeconds(0.4);
        Walk(walker, new Vector3(0f, 0f, 3f));
        RunSeconds(0.6);
        // Less than two seconds have passed since the first touch, so both sequences are still
        // waiting and the count is 2.
        Assert.Equal(2, Rt.RunningSequences);
    }

    [Fact]
    public void The_minimap_follows_the_selected_character_at_its_own_height()
    {
        // The stored number is an index into Players: 1 picks the second entry, Robot1.
        PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, 1);
        GameObject a = null, b = null, map = null;
        Scene(() =>
        {
            a = Character("Robot0", "Player", new Vector3(5f, 0f, 5f));
            b = Character("Robot1", "Player", new Vector3(-3f, 2f, 7f), new Vector3(1f, 0f, 0f));
            map = new GameObject("MinimapCamera");
            map.transform.position = new Vector3(0f, 40f, 0f);
            map.AddComponent<Minmap>().Players = new[] { a.transform, b.transform };
        });
        RunSeconds(1);
        var p = b.transform.position;
        // Only x and z are taken from the character. Its own height of 2 is ignored and the camera
        // keeps its 40.
        Assert.Equal(new Vector3(p.x, 40f, p.z), map.transform.position);
        // Robot1 started at x = -3 and walks at 1 m/s, so being past -2.5 proves the camera
        // followed a moving target and not just its starting place.
        Assert.True(p.x > -2.5f);
    }

    [Fact]
    public void A_minimap_without_the_selected_character_is_reported_and_stays_put()
    {
        // Index 3 lies outside the one-entry array below, and that entry is null as well, so there
        // is no character to follow.
        PlayerPrefs.SetInt(ProgressKeys.SelectedPlayer, 3);
        GameObject map = null;
        ExpectedErrors = 1;
        Scene(() =>
        {
            map = new GameObject("MinimapCamera");
            map.AddComponent<Minmap>().Players = new Transform[1];
        });
        // Several frames run against a single expected error, so the problem is to be reported
        // once and not on every frame.
        Tick(3);
        Assert.Equal(Vector3.zero, map.transform.position);
    }
}
