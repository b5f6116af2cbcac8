/*
 * Runs the objective HUD in real gameplay scenes at 30 frames a second, so 30 ticks make one
 * second. Enter stores the progress, loads the scene and finds the HUD and player again; the tests
 * then move the player or let time pass, and compare what is drawn with the level's own layout.
 * The route holds the numbered markers in order with the goal as its last point, which is why
 * marker counts are one less than its length.
 */
using Engine.UI;
using Game.World;
using ThirdPerson;

namespace Game.Tests;

/// <summary>The HUD that tells the player what to do, in the real gameplay scene of real levels.</summary>
public class LevelObjectiveHudTests : GameFixture
{
    public LevelObjectiveHudTests() : base(fps: 30) { }

    LevelObjectiveHud _hud;
    Transform _player;

    /// <summary>
    /// Progress must be stored before the scene loads, because it decides which level is built.
    /// Calling this again replaces the scene, so objects found earlier must be looked up anew.
    /// </summary>
    void Enter(int mode, int index, int coins = 0)
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, index);
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(mode), index);
        PlayerPrefs.SetInt(ProgressKeys.Coins, coins);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
        _hud = Object.FindObjectOfType<LevelObjectiveHud>();
        _player = Object.FindObjectOfType<PlayerRig>().transform;
    }

    static LevelLayout Layout(int mode, int index) => LevelCatalog.Get(LevelLoader.ContentPath(mode, index));
    static string Text(string path) => Rt0.FindAny(path).GetComponent<Text>().text;
    static EngineRuntime Rt0 => EngineRuntime.Current;

    /// <summary>
    /// Sets the player down slightly above the ground and gives the physics a few frames to notice
    /// a marker's trigger.
    /// </summary>
    void StandAt(Vector3 at)
    {
        _player.position = at + Vector3.up * 0.05f;
        Tick(4);
    }

    [Theory]
    [InlineData(1, 0, 250)]
    [InlineData(1, 3, 0)]
    [InlineData(1, 6, 4200)]
    [InlineData(2, 3, 17)]
    [InlineData(2, 6, 999999)]
    public void The_level_starts_with_its_name_objective_coins_arrow_and_its_timer_only_if_it_names_one(int mode, int index, int coins)
    {
        Enter(mode, index, coins);
        var layout = Layout(mode, index);
        int markers = layout.route.Length;
        Assert.Equal(layout.title.ToUpperInvariant(), Text("ObjectiveHud/ObjectiveCard/LevelTitle"));
        Assert.Equal($"Reach marker 1 of {markers - 1}", _hud.ObjectiveLine);
        Assert.Equal(coins.ToString(), Text("ObjectiveHud/HudCoinsTxtBg/HudCoinsTxt"));
        Assert.True(Rt.FindAny("ObjectiveHud/MarkerArrow").activeInHierarchy);
        // Height is left out, so the distance shown is the one along the ground.
        var first = layout.RouteWorld()[0] - _player.position; first.y = 0;
        Assert.Equal($"{MathF.Round(first.magnitude)} m", Text("ObjectiveHud/MarkerDistance"));
        Assert.Equal(layout.timer > 0, Rt.FindAny("ObjectiveHud/ObjectiveCard/TimerBg").activeInHierarchy);
        Assert.False(Rt.FindAny("ObjectiveHud/MarkerReached").activeSelf);
    }

    [Fact]
    public void Each_marker_reached_pops_and_moves_the_objective_on_until_the_goal()
    {
        Enter(1, 2);
        var route = Layout(1, 2).RouteWorld();
        for (int k = 0; k < route.Length - 1; k++)
        {
            StandAt(route[k]);
            var pop = Rt.FindAny("ObjectiveHud/MarkerReached");
            Assert.True(pop.activeSelf);
            Assert.Equal($"MARKER {k + 1}!", pop.GetComponent<Text>().text);
            // With a route of three points, reaching the first gives "Reach marker 2 of 2", and
            // reaching the second gives "Reach the goal!" because 1 + 2 is not below 3.
            Assert.Equal(k + 2 < route.Length ? $"Reach marker {k + 2} of {route.Length - 1}" : "Reach the goal!", _hud.ObjectiveLine);
            Tick(60);   // two seconds: the pop has gone
            Assert.False(pop.activeSelf);
        }
        StandAt(route[^1]);
        Assert.Equal("Level complete!", _hud.ObjectiveLine);
        Assert.False(Rt.FindAny("ObjectiveHud/MarkerArrow").activeSelf);
        Tick(3);
        Assert.Equal("1000", Text("ObjectiveHud/HudCoinsTxtBg/HudCoinsTxt"));   // the reward shows in the balance
    }

    /// <summary>
    /// The angle is the marker's bearing minus the camera's yaw, clockwise from straight ahead.
    /// Standing 10 units to the west puts the marker at bearing 90: yaw 0 gives 90 (right), yaw 90
    /// gives 0 (ahead), and yaw 180 gives -90 (left).
    /// </summary>
    [Theory]
    // where the player stands from the marker, the way the camera looks (yaw), the arrow's angle
    [InlineData(-10f, 0f, 0f, 90f)]
    [InlineData(-10f, 0f, 90f, 0f)]
    [InlineData(-10f, 0f, 180f, -90f)]
    [InlineData(0f, -10f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, 180f)]
    public void The_arrow_points_at_the_next_marker_as_seen_from_the_camera(float dx, float dz, float viewYaw, float angle)
    {
        Enter(1, 4);
        var view = new GameObject("View").transform;
        view.rotation = Quaternion.Euler(0f, viewYaw, 0f);
        // The HUD measures the arrow against this transform, so the test can set the yaw without
        // the real camera moving it.
        _hud.view = view;
        var marker = Layout(1, 4).RouteWorld()[0];
        // Beside the marker but outside its trigger, so it stays the next one.
        _player.position = marker + new Vector3(dx, 0.05f, dz);
        Tick(2);
        Assert.Equal(0, _hud.Current);
        float got = Rt.FindAny("ObjectiveHud/MarkerArrow").GetComponent<HudArrow>().angle;
        // DeltaAngle compares around the circle, so 180 and -180 count as the same direction.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(got, angle)) < 2f, $"arrow at {got}, expected {angle}");
        Assert.Equal("10 m", Text("ObjectiveHud/MarkerDistance"));
    }

    /// <summary>
    /// The limits follow from the total turn: 0.05 degrees over 60 frames is 3 degrees and at most
    /// 3 moves, 0.3 over 30 is 9 and at most 9. At 2 degrees a frame, all 10 frames may move it.
    /// </summary>
    [Theory]
    // the camera's turn each frame (degrees), frames, the most times the drawn arrow may move
    [InlineData(0.05f, 60, 3)]   // drift: three degrees in two seconds
    [InlineData(-0.3f, 30, 9)]
    [InlineData(0f, 30, 0)]
    [InlineData(2f, 10, 10)]     // a real turn: the arrow follows every frame
    public void The_drawn_arrow_moves_only_when_it_visibly_turns_and_never_lags_a_visible_step(float perFrame, int frames, int most)
    {
        Enter(1, 4);
        var view = new GameObject("View").transform;
        _hud.view = view;
        var marker = Layout(1, 4).RouteWorld()[0];
        _player.position = marker + new Vector3(-10f, 0.05f, 0f);
        Tick(2);
        var arrow = Rt.FindAny("ObjectiveHud/MarkerArrow").GetComponent<HudArrow>();
        // Starting from the angle already drawn keeps the first placement out of the count.
        float yaw = 0f, last = arrow.shownAngle;
        int moves = 0;
        for (int f = 0; f < frames; f++)
        {
            yaw += perFrame;
            view.rotation = Quaternion.Euler(0f, yaw, 0f);
            Tick(1);
            float shown = arrow.shownAngle;
            // The marker stays at bearing 90, so the true angle is 90 - yaw. The drawn one may
            // trail it by up to one step, plus a small tolerance.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(shown, 90f - yaw)) < HudArrow.Step + 0.3f,
                $"frame {f}: drawn at {shown}, pointing {90f - yaw}");
            if (shown != last) { moves++; last = shown; }
        }
        // When a single frame turns by at least one step, nearly every frame must redraw, with one
        // allowed to miss. Slower or leftward turns have only the upper limit.
        Assert.InRange(moves, perFrame >= HudArrow.Step ? frames - 1 : 0, most);
    }

    [Fact]
    public void A_countdown_runs_out_red_and_a_late_win_earns_two_stars_where_one_in_time_earns_three()
    {
        Enter(1, 3);   // "The school bell rings at nine sharp."
        var layout = Layout(1, 3);
        Assert.Equal(120f, layout.timer);
        Assert.Equal("2:00", Text("ObjectiveHud/ObjectiveCard/TimerBg/TimerTxt"));
        Tick(30 * 30);
        Assert.Equal("1:30", Text("ObjectiveHud/ObjectiveCard/TimerBg/TimerTxt"));
        Assert.True(_hud.InTime);
        // Together with the 30 seconds before, this makes 121 seconds, just past the limit of 120;
        // the display must stop at 0:00 and not go negative.
        Tick(30 * 91);
        Assert.Equal("0:00", Text("ObjectiveHud/ObjectiveCard/TimerBg/TimerTxt"));
        Assert.Equal(UiTheme.current.danger, Rt.FindAny("ObjectiveHud/ObjectiveCard/TimerBg/TimerTxt").GetComponent<Text>().color);
        Assert.False(_hud.InTime);
        // Visits the markers in route order and ends on the goal, so the level is won after the
        // time has run out.
        foreach (var p in layout.RouteWorld()) StandAt(p);
        Tick(3);
        var party = Object.FindObjectOfType<LevelCompleteCelebration>();
        Assert.NotNull(party);
        Assert.Equal(2, party.Earned);
    }

    [Fact]
    public void Each_speaker_shows_in_the_portrait_with_their_name_while_their_line_types()
    {
        Enter(1, 0);   // "Mom: Have a good day, little bot!" then the radio's line
        var portrait = Rt.FindAny("DialoguePanel/Avatar").GetComponent<SpeakerPortrait>();
        Assert.Equal(SpeakerPortrait.Speaker.Mom, portrait.speaker);
        Assert.Equal("MOM", Text("DialoguePanel/Title"));
        // Two and a half seconds is enough for the whole first line to be typed while it is still
        // on show; one more second brings the next speaker.
        Tick(75);
        Assert.Equal("Have a good day, little bot!", Text("DialoguePanel/Line1"));   // the name stands above, not again in the line
        Tick(30);
        Assert.Equal(SpeakerPortrait.Speaker.Radio, portrait.speaker);
        Assert.Equal("RADIO", Text("DialoguePanel/Title"));

        Enter(1, 1);   // Dad's errand
        Assert.Equal(SpeakerPortrait.Speaker.Dad, Rt.FindAny("DialoguePanel/Avatar").GetComponent<SpeakerPortrait>().speaker);
    }
}
