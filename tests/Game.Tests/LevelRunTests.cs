/*
 * Plays gameplay scenes without a person: a test stores mode and level in PlayerPrefs, loads the
 * scene, and lets a LevelBot push the stick while Rt.Tick advances the game frame by frame. The
 * main loops check for the end, fail on a hazard or a time limit, steer, then tick, so a stuck bot
 * ends with its position in the message. Results are read from the HUD dialogs, the stored
 * progress and the static currentSceneChangeDetails.
 */
using Engine.SceneManagement;
using Game.World;
using ThirdPerson;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Whole levels played in the real gameplay scene by a bot on the stick, on the virtual clock.</summary>
public class LevelRunTests : GameFixture
{
    readonly ITestOutputHelper _out;
    // Whole levels take minutes of game time: a coarser virtual frame keeps the run short (physics keeps its own step).
    public LevelRunTests(ITestOutputHelper output) : base(fps: 20) { _out = output; }

    /// <summary>
    /// Yields 20 cases, modes 1 and 2 with levels 0 to 9. The index is zero-based, so index 9 is
    /// the tenth and last level, which ends differently from the others.
    /// </summary>
    public static IEnumerable<object[]> Levels()
    {
        for (int mode = 1; mode <= 2; mode++)
            for (int index = 0; index <= 9; index++)
                yield return new object[] { mode, index };
    }

    /// <summary>
    /// Stores the choice before loading, so the scene starts with it in place. Cleared progress is
    /// set to the same index, which makes the level the newest open one and lets a win be seen as a
    /// rise to index + 1.
    /// </summary>
    void Enter(int mode, int index, string scene = "GamePlay 3-New")
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, index);
        PlayerPrefs.SetInt(ProgressKeys.ClearLevelsMode(mode), index);
        Rt.LoadSceneNow(scene);
        Tick();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_bot_on_the_stick_follows_the_markers_to_the_goal_and_wins_the_level(int mode, int index)
    {
        Enter(mode, index);
        var layout = LevelCatalog.Get(LevelLoader.ContentPath(mode, index));
        var hud = Object.FindObjectOfType<GamePlayHud>();
        var bot = new LevelBot(Rt);
        // The scene must hold one marker per route point, otherwise the marker count compared at
        // the end would prove nothing.
        Assert.Equal(layout.route.Length, bot.Next.parent.childCount);
        float length = layout.Legs().Sum(l => Vector3.Distance(l.a, l.b));
        // The limit grows with the route: 340 m gives 340 / 3.4 * 1.5 + 40 = 190 s of game time.
        double limit = length / 3.4 * 1.5 + 40;
        int coins = PlayerPrefs.GetInt(ProgressKeys.Coins, 0);
        int markersSeen = 0;
        Transform last = null;
        double start = Now;
        while (true)
        {
            if (index < 9 && hud.LevelComplete.activeSelf) break;
            // The last level leaves the scene instead of staying on a dialog, so the pending load
            // is tested before the HUD is read again.
            if (index == 9 && (SceneName == "Loading" || Rt.SceneLoadPending)) break;
            Assert.False(hud.LevelFail.activeSelf, $"the bot touched a hazard near {bot.Player.position} at {Now - start:F0} s");
            if (Now - start > limit)
                Assert.Fail($"no goal within {limit:F0} s; the bot stands at {bot.Player.position}, heading for {bot.Next?.name} at {bot.Next?.position}");
            // Counts changes of target, not ticks. A null target after the last marker adds
            // nothing.
            if (bot.Next != null && bot.Next != last) { last = bot.Next; markersSeen++; }
            bot.Steer();
            Rt.Tick();
        }
        bot.Release();
        _out.WriteLine($"mode {mode} level {index + 1}: {Now - start:F1} s for {length:F0} m, {markersSeen} markers");
        // The balance was read after the level loaded, so only the reward of 1000 for this win
        // counts.
        Assert.Equal(coins + 1000, PlayerPrefs.GetInt(ProgressKeys.Coins, 0));
        Assert.Equal(layout.route.Length, markersSeen);
        // The last level heads for the main menu and asks for the mode panel only in mode 1. Other
        // levels move the stored progress on by one, for example from 3 to 4.
        if (index == 9)
        {
            Assert.Equal("MainMenu", currentSceneChangeDetails.sceneName);
            Assert.Equal(mode == 1, currentSceneChangeDetails.GotoModesFromGameplay);
        }
        else Assert.Equal(index + 1, PlayerPrefs.GetInt(ProgressKeys.ClearLevelsMode(mode), 0));
    }

    [Fact]
    public void Walking_into_a_hazard_shows_the_fail_dialog_two_seconds_later()
    {
        Enter(2, 0);
        var hud = Object.FindObjectOfType<GamePlayHud>();
        var bot = new LevelBot(Rt);
        // Takes the hazard nearest to the start, the easiest to reach in a straight line. First
        // throws if the level has none.
        var hazard = Object.FindObjectsOfType<LEvelFail>().OrderBy(h => Vector3.Distance(h.transform.position, bot.Player.position)).First();
        double touched = -1;
        var recorder = hazard.gameObject.AddComponent<ContactClock>();
        double start = Now;
        while (!hud.LevelFail.activeSelf)
        {
            Assert.True(Now - start < 120, $"the fail dialog never opened; the bot is at {bot.Player.position}, the hazard at {hazard.transform.position}");
            // After the touch the stick is let go, so the dialog has to open without further
            // input.
            if (recorder.at < 0) bot.SteerAt(hazard.transform.position); else bot.Release();
            Rt.Tick();
        }
        touched = recorder.at;
        Assert.True(touched > 0);
        // Both values are rounded to one decimal, which leaves room for the coarse 0.05 s frame.
        Assert.Equal(2.0, Now - touched, 1);
        Assert.False(hud.LevelComplete.activeSelf);
    }

    [Fact]
    public void At_a_hazards_touch_the_controls_go_dead_the_camera_shakes_and_the_fail_dialog_names_the_cause()
    {
        Enter(2, 0);
        var hud = Object.FindObjectOfType<GamePlayHud>();
        var bot = new LevelBot(Rt);
        var rig = Object.FindObjectOfType<PlayerRig>();
        var hazard = Object.FindObjectsOfType<LEvelFail>().OrderBy(h => Vector3.Distance(h.transform.position, bot.Player.position)).First();
        var recorder = hazard.gameObject.AddComponent<ContactClock>();
        var shake = Camera.main.GetComponent<ShakeCamera>();
        double start = Now;
        // Stops on the tick of the touch, so the checks below see the immediate reaction, well
        // before the dialog opens.
        while (recorder.at < 0)
        {
            Assert.True(Now - start < 120, "the bot never reached the hazard");
            bot.SteerAt(hazard.transform.position);
            Rt.Tick();
        }
        Assert.False(rig.controller.inputEnabled);
        Assert.True(shake.isShakeRunning);
        Assert.True(hazard.transform.Find("HitBurst").GetComponent<ParticleSystem>().particleCount > 0);
        bot.Release();
        while (!hud.LevelFail.activeSelf) Rt.Tick();
        // The last word of the object's name is the kind: a name ending in " fire" gives "fire",
        // whose text must start with "Burned". Kinds without their own case expect "Crashed".
        var kind = hazard.name.Split(' ').Last();
        Assert.Equal(HazardFeedback.CauseOf(kind), hud.LevelFail.transform.Find("card/body/FailTxt").GetComponent<Engine.UI.Text>().text);
        Assert.StartsWith(kind switch { "fire" => "Burned", "toxic" => "Melted", "electric" => "Zapped", _ => "Crashed" }, HazardFeedback.CauseOf(kind));
    }

    /// <summary>Notes the scaled time of the first contact a player part makes with its object.</summary>
    public sealed class ContactClock : MonoBehaviour
    {
        /// <summary>
        /// Negative means no touch yet; the tests loop on that sign.
        /// </summary>
        public double at = -1;
        public override void OnCollisionEnter(Collision collision)
        {
            // Only the first touch is kept, so later bumps can't shift the measured delay.
            if (at < 0 && collision.gameObject.CompareTag("Player")) at = Time.timeAsDouble;
        }
    }

    [Fact]
    public void The_shopping_mall_is_a_level_of_its_own_that_the_bot_can_finish()
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, 1);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, 2);
        Rt.LoadSceneNow("GamePlay 3- ShoppingMall");
        Tick();
        // The mall is the level: the loader stands by and no town is poured in.
        var loader = Object.FindObjectOfType<LevelLoader>(true);
        // The search includes inactive objects, because the loader is expected to be switched off.
        // Index 2 is the third level, hence the name Level03 below.
        Assert.NotNull(loader);
        Assert.False(loader.gameObject.activeInHierarchy);
        Assert.Null(GameObject.Find("Level03"));
        Assert.NotNull(Object.FindObjectOfType<ThirdPersonOrbitCam>());
        var hud = Object.FindObjectOfType<GamePlayHud>();
        var bot = new LevelBot(Rt);
        double start = Now;
        while (!hud.LevelComplete.activeSelf)
        {
            Assert.False(hud.LevelFail.activeSelf, $"the bot touched a hazard near {bot.Player.position}");
            Assert.True(Now - start < 120, $"no goal; the bot is at {bot.Player.position}, heading for {bot.Next?.name}");
            bot.Steer();
            Rt.Tick();
        }
        _out.WriteLine($"mall: {Now - start:F1} s");
    }
}
