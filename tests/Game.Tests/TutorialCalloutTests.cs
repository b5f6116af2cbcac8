/*
 * Plays two tutorial levels in the gameplay scene and follows when each callout appears, what it
 * points at and when it goes. Enter picks the level through the saved preferences and loads the
 * scene; the tests then step frame by frame and compare the callout with the prompt's animator.
 * The first test lets a bot walk into the fight tutorial, the second puts the car into its stop by
 * hand.
 */
using Game.World;
using ThirdPerson;

namespace Game.Tests;

/// <summary>The tutorials' callouts in the real gameplay scene, as a first-time player meets them.</summary>
public class TutorialCalloutTests : GameFixture
{
    public TutorialCalloutTests() : base(fps: 30) { }

    void Enter(int mode, int index)
    {
        // The mode and level are saved before the load, because the scene picks its level from
        // them as it starts.
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, index);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
    }

    /// <summary>
    /// Inactive objects are searched too, and Single fails the test if the name is missing or
    /// occurs twice.
    /// </summary>
    static TutorialCallout Callout(string name) => Object.FindObjectsOfType<TutorialCallout>(true).Single(c => c.name == name);

    [Fact]
    public void Walking_into_the_fight_tutorial_shows_a_callout_pointing_at_punch_and_kick_until_the_prompt_is_over()
    {
        Enter(1, 0);
        var callout = Callout("FightCallout");
        var fight = Object.FindObjectOfType<Fight_Tutorial>();
        var bot = new LevelBot(Rt);
        Tick(10);
        Assert.False(callout.Showing);

        // A time of -1 means not yet happened. The loop fills them in order: shown, prompt over,
        // hidden.
        double start = Now, shownAt = -1, promptEnded = -1, hiddenAt = -1;
        var kick = fight.kick.GetComponent<Animator>();
        while (hiddenAt < 0)
        {
            // Ends the loop with a useful message if the callout never comes or never goes.
            Assert.True(Now - start < 60, $"the callout never came and went; the bot is at {bot.Player.position}, the tutorial at {fight.transform.position}");
            // The bot steers only until the callout shows; then it lets go, so the player waits
            // while the prompt runs out.
            if (shownAt < 0) bot.Steer(); else bot.Release();
            Rt.Tick();
            if (shownAt < 0 && callout.Showing)
            {
                shownAt = Now;
                Assert.True(kick.enabled);
                Assert.Equal(LevelContent.FightCalloutText, callout.label.text);
                Assert.Equal(new[] { "Punch", "Kick" }, callout.pointer.targets.Select(t => t.name).ToArray());
            }
            if (shownAt >= 0 && promptEnded < 0 && !kick.enabled) promptEnded = Now;
            if (shownAt >= 0 && !callout.Showing) hiddenAt = Now;
        }
        // Up with the two-second prompt, and long enough after it to be read.
        Assert.Equal(2.0, promptEnded - shownAt, 1);
        Assert.Equal(callout.linger, hiddenAt - promptEnded, 1);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.Tutorial_Done));

        // The tutorial has been seen: the next level starts without it, and nothing calls out.
        Enter(1, 1);
        Assert.All(Object.FindObjectsOfType<TutorialCallout>(true), c => Assert.False(c.Showing));
        // Checked after every frame, so a callout that flashes up briefly is caught as well.
        RunSecondsChecking(3, () => Assert.All(Object.FindObjectsOfType<TutorialCallout>(true), c => Assert.False(c.Showing)));
    }

    void RunSecondsChecking(double seconds, Action check)
    {
        double end = Now + seconds;
        while (Now < end) { Tick(); check(); }
    }

    [Fact]
    public void The_car_callout_says_how_to_get_out_while_the_stopped_car_waits_and_goes_once_the_player_is_on_foot()
    {
        Enter(1, 1);
        var rig = Object.FindObjectOfType<PlayerRig>();
        var callout = Callout("CarCallout");
        var stop = Object.FindObjectOfType<Tutorial_Show_Enabler>();
        var prompt = stop.transformButton.GetComponent<Animator>();

        // The prompt on its own, with the robot on foot, is no call to get out of a car.
        prompt.enabled = true;
        Tick(5);
        Assert.False(callout.Showing);
        prompt.enabled = false;

        Assert.True(rig.controller.TransformToCar());
        // Waits at most 240 frames, 8 s at 30 a second; if the change never finishes, the next
        // assertion fails instead of the test hanging.
        for (int i = 0; i < 240 && !rig.controller.isCarMode; i++) Tick();
        Assert.True(rig.car.isDriving);
        Tick(5);
        Assert.False(callout.Showing);

        // Driven into the stop, the car is held and the callout points at GET OUT.
        rig.car.root.transform.SetPositionAndRotation(stop.transform.position + Vector3.up * 0.05f, stop.transform.rotation);
        // The car can have moved away from its root, so its offset is cleared to land it exactly
        // in the stop.
        rig.car.transform.localPosition = Vector3.zero;
        Tick(6);
        Assert.True(prompt.enabled);
        Assert.True(callout.Showing);
        Assert.Equal(LevelContent.CarCalloutText, callout.label.text);
        Assert.Equal("EnterCar", Assert.Single(callout.pointer.targets).name);
        // Two more seconds pass to show that this callout stays for as long as the car waits, with
        // no time limit of its own in that span.
        Tick(60);
        Assert.True(callout.Showing);

        Assert.True(rig.controller.TransformToRobot());
        for (int i = 0; i < 240 && rig.controller.isCarMode; i++) Tick();
        Tick(3);
        Assert.False(callout.Showing);
    }
}
