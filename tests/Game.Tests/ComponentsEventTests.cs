/*
 * Runs components that relay events or remove their own object in small scenes, and checks which
 * events fire, how often and when. Each test builds its objects inside the Scene callback, then
 * advances time with Tick and RunSeconds. The CustomEvents tests collect events in the shared
 * _heard list through Relay and Bind and count them with Heard, while the others use local
 * counters or look at the object itself. Several delays are bracketed by one check 0.1 seconds
 * before the due time and another 0.1 seconds after it.
 */
using Engine.Events;
using Engine.UI;

namespace Game.Tests;

public class ComponentsEventTests : GameplayFixture
{
    readonly List<string> _heard = new();

    void Bind(UnityEvent list, string label) => list.AddPersistentListener(() => _heard.Add($"{label}@{Now:0.00}"), label);

    /// <summary>
    /// The @ closes the label, so a label that is merely the beginning of a longer one does not
    /// count the longer one's entries.
    /// </summary>
    int Heard(string label) => _heard.Count(h => h.StartsWith(label + "@"));

    /// <summary>
    /// Call it inside the Scene callback: the listeners are bound after AddComponent, yet the
    /// created and enabled events must still find them in place.
    /// </summary>
    CustomEvents Relay(GameObject go)
    {
        var ce = go.AddComponent<CustomEvents>();
        Bind(ce.CreatedEvent, "created");
        Bind(ce.EnabledEvent, "enabled");
        Bind(ce.FirstFrameEvent, "first");
        Bind(ce.DisabledEvent, "disabled");
        Bind(ce.DestroyedEvent, "destroyed");
        Bind(ce.TriggerEnterEvent, "enter");
        Bind(ce.TriggerStayEvent, "stay");
        Bind(ce.TriggerExitEvent, "exit");
        Bind(ce.EventAfterTime, "timer");
        Bind(ce.OnAnimationEndEvent, "animationEnd");
        return ce;
    }

    [Fact]
    public void The_relay_raises_its_lists_for_creation_activation_first_frame_timer_and_destruction_in_order()
    {
        CustomEvents ce = null;
        Scene(() => ce = Relay(new GameObject("Relay")));
        // Nothing has ticked yet, so creation and activation are raised by the time Scene returns,
        // while the first-frame event needs the Tick below.
        Assert.Equal(new[] { "created", "enabled" }, _heard.Select(h => h.Split('@')[0]));
        Tick();
        Assert.Equal("first", _heard[2].Split('@')[0]);
        RunSeconds(4.9);
        Assert.Equal(0, Heard("timer"));
        RunSeconds(0.2);
        Assert.Equal(1, Heard("timer"));
        ce.AnimationEndEvent();
        Assert.Equal(1, Heard("animationEnd"));
        // One off and on adds one disabled and one enabled entry; the second enabled entry is the
        // one from creation.
        ce.gameObject.SetActive(false);
        ce.gameObject.SetActive(true);
        Assert.Equal((1, 2), (Heard("disabled"), Heard("enabled")));
        // Six seconds is longer than the five-second timer, so a timer restarted by the
        // reactivation would show up as a second entry.
        RunSeconds(6);
        Assert.Equal(1, Heard("timer"));       // the timers run once per object
        Assert.Equal(1, Heard("first"));
        Object.Destroy(ce.gameObject);
        Tick();
        // Destroying an active object raises its disabled list once more before the destroyed one,
        // which takes that count from 1 to 2.
        Assert.Equal((2, 1), (Heard("disabled"), Heard("destroyed")));
    }

    /// <summary>
    /// The tag must match exactly: PlayerT begins with Player and still raises nothing.
    /// </summary>
    [Theory]
    [InlineData("Player", "Player", 1)]
    [InlineData("Player", "PlayerT", 0)]
    [InlineData("Enemy", "Enemy", 1)]
    [InlineData("Enemy", "Player", 0)]
    public void Trigger_lists_answer_only_to_the_tag_they_detect(string detect, string walkerTag, int passages)
    {
        GameObject walker = null;
        Scene(() =>
        {
            var zone = Box("Zone", new Vector3(0f, 1f, 3f), new Vector3(3f, 2f, 1f), trigger: true).gameObject;
            Relay(zone).TriggerTagToDetect = detect;
            walker = Character("Walker", walkerTag, Vector3.zero, new Vector3(0f, 0f, 4f));
        });
        // At 4 units a second the walker covers about 10 units, well past the zone around z 3, so
        // both the entry and the exit fall within the run.
        RunSeconds(2.5);
        Assert.Equal(passages, Heard("enter"));
        Assert.Equal(passages, Heard("exit"));
        // Stay repeats for as long as the colliders overlap, so its count depends on the walker's
        // width and the step length; a range is checked instead of an exact number.
        if (passages == 1) Assert.InRange(Heard("stay"), 10, 40);
        else Assert.Equal(0, Heard("stay"));
    }

    [Fact]
    public void The_collider_own_tag_counts_not_its_root()
    {
        Scene(() =>
        {
            var zone = Box("Zone", new Vector3(0f, 1f, 3f), new Vector3(3f, 2f, 1f), trigger: true).gameObject;
            Relay(zone);
            var root = Body("Robot", "Player", Vector3.zero, new Vector3(0f, 0f, 4f));
            // Removed at once rather than at the end of the frame, so that the root's capsule, on
            // an object tagged Player, cannot enter the zone. Only the hand's collider is left to
            // touch it, carried along by the body on the root.
            Object.DestroyImmediate(root.GetComponent<CapsuleCollider>());
            var hand = new GameObject("Hand") { tag = "PlayerT" };
            hand.transform.SetParent(root.transform, false);
            hand.AddComponent<SphereCollider>().radius = 0.3f;
        });
        RunSeconds(2);
        Assert.Equal(0, Heard("enter"));
    }

    [Fact]
    public void Disabling_before_the_timer_ends_it_and_raises_the_disabled_list()
    {
        CustomEvents ce = null;
        Scene(() =>
        {
            ce = Relay(new GameObject("Relay"));
            // The switch-off at 2 seconds comes before the event timer's default of 5, so the
            // timer is still pending when the object goes inactive.
            ce.DisableOrNot = true;
            ce.TimeToDisable = 2f;
        });
        RunSeconds(2.05);
        Assert.False(ce.gameObject.activeSelf);
        Assert.Equal(1, Heard("disabled"));
        // This takes the total to about 7 seconds, past the moment the timer would have fired had
        // it survived the switch-off.
        RunSeconds(5);
        Assert.Equal(0, Heard("timer"));
    }

    [Fact]
    public void The_disable_object_switches_itself_off_five_seconds_after_its_first_frame_by_default()
    {
        DisableObject d = null;
        int disabled = 0, timer = 0;
        Scene(() =>
        {
            d = new GameObject("Sign").AddComponent<DisableObject>();
            d.DisabledEvent.AddPersistentListener(() => disabled++);
            d.EventAfterTime.AddPersistentListener(() => timer++);
        });
        // Uses up the first frame, from which the five seconds are counted: still active at 4.9,
        // off by 5.1.
        Tick();
        RunSeconds(4.9);
        Assert.True(d.gameObject.activeSelf);
        RunSeconds(0.2);
        Assert.False(d.gameObject.activeSelf);
        Assert.Equal(1, disabled);
        Assert.Equal(1, timer);                 // same five seconds: the event timer was started first, so it still fires
    }

    [Theory]
    [InlineData("Player", 1)]
    [InlineData("PlayerC", 0)]
    public void The_disable_object_trigger_answers_to_the_player_only(string tag, int expected)
    {
        int entered = 0;
        Scene(() =>
        {
            var zone = Box("Zone", new Vector3(0f, 1f, 2f), new Vector3(3f, 2f, 1f), trigger: true).gameObject;
            zone.AddComponent<DisableObject>().TriggerEnterEvent.AddPersistentListener(() => entered++);
            Character("Walker", tag, Vector3.zero, new Vector3(0f, 0f, 4f));
        });
        RunSeconds(1.5);
        Assert.Equal(expected, entered);
    }

    /// <summary>
    /// The delay is 2 seconds per activation. The first request, made at 0, is still waiting at
    /// 1.95 and has fired by 2.05; the second, made at 0.5, has fired by 2.55. Switching the panel
    /// off in between neither cancels nor merges them.
    /// </summary>
    [Fact]
    public void Each_activation_of_the_panel_relay_asks_for_its_own_delayed_event()
    {
        objSetActiveFalse relay = null;
        int after = 0, enabled = 0, disabled = 0;
        Scene(() =>
        {
            relay = new GameObject("Panel").AddComponent<objSetActiveFalse>();
            relay.EventAfterTime.AddPersistentListener(() => after++);
            relay.EnabledEvent.AddPersistentListener(() => enabled++);
            relay.DisabledEvent.AddPersistentListener(() => disabled++);
        });
        RunSeconds(0.5);
        relay.gameObject.SetActive(false);
        relay.gameObject.SetActive(true);
        Assert.Equal((2, 1), (enabled, disabled));
        RunSeconds(1.45);
        Assert.Equal(0, after);
        RunSeconds(0.1);
        Assert.Equal(1, after);
        RunSeconds(0.5);
        Assert.Equal(2, after);
    }

    [Fact]
    public void The_panel_relays_delayed_event_fires_even_when_the_panel_is_switched_off_meanwhile()
    {
        objSetActiveFalse relay = null;
        int after = 0;
        Scene(() =>
        {
            relay = new GameObject("Panel").AddComponent<objSetActiveFalse>();
            relay.EventAfterTime.AddPersistentListener(() => after++);
        });
        // Unlike the timer of CustomEvents, this request outlives the deactivation, even though
        // the panel goes off before any frame has run.
        relay.gameObject.SetActive(false);
        RunSeconds(2.1);
        Assert.Equal(1, after);
    }

    [Fact]
    public void The_panel_relay_shows_hides_and_relays_animation_events()
    {
        objSetActiveFalse relay = null;
        GameObject panel = null, showStart = null, hideStart = null, showEnd = null, hideEnd = null;
        var heard = new List<string>();
        Scene(() =>
        {
            panel = new GameObject("Panel", typeof(RectTransform), typeof(Image));
            var inner = new GameObject("Inner", typeof(RectTransform));
            inner.transform.SetParent(panel.transform, false);
            relay = inner.AddComponent<objSetActiveFalse>();
            relay.eventOnAnim.AddPersistentListener(() => heard.Add("on"));
            relay.evetOffAnim.AddPersistentListener(() => heard.Add("off"));
            relay.extraAnimationEvent01.AddPersistentListener(() => heard.Add("extra"));
            // The objects to be shown start inactive and those to be hidden start active, so each
            // check below proves a change.
            showStart = new GameObject("ShowStart"); showStart.SetActive(false);
            hideStart = new GameObject("HideStart");
            showEnd = new GameObject("ShowEnd"); showEnd.SetActive(false);
            hideEnd = new GameObject("HideEnd");
            relay.ObjToShowOnStart = showStart;
            relay.ObjToHideOnStart = hideStart;
            relay.objToShowOnEnd = showEnd;
        });
        relay.eventOnAnimation();
        relay.eventOffAnimation();
        relay.extraAnimationEvent01Fun();
        Assert.Equal(new[] { "on", "off", "extra" }, heard);
        relay.ThingToDoOnStart();
        Assert.True(showStart.activeSelf);
        Assert.False(hideStart.activeSelf);
        relay.ThingsToDoOnEnd();                // the unset object is skipped
        Assert.True(showEnd.activeSelf);
        Assert.True(hideEnd.activeSelf);
        // The relay sits on Inner, but what gets switched is the panel above it. The second call
        // still works because a direct method call also runs on an inactive object.
        relay.setActiveFalseThisObject();
        Assert.False(panel.activeSelf);
        relay.setActiveTrueThisObject();
        Assert.True(panel.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disable_me_removes_its_object_after_its_time(bool destroy)
    {
        DisableMe d = null;
        Scene(() => { d = new GameObject("Spark").AddComponent<DisableMe>(); d.destroy = destroy; });
        // The object is kept in its own variable so that it can be checked after the component is
        // gone. Once destroyed it compares equal to null, although the variable still holds a
        // reference.
        GameObject go = d.gameObject;
        RunSeconds(1.9);
        Assert.True(go != null && go.activeSelf);
        RunSeconds(0.2);
        if (destroy) Assert.True(go == null);
        else Assert.False(go.activeSelf);
    }

    [Fact]
    public void Disable_me_switched_off_and_on_starts_a_full_new_timer()
    {
        DisableMe d = null;
        Scene(() => { d = new GameObject("Spark").AddComponent<DisableMe>(); d.destroy = false; });
        RunSeconds(1.5);
        d.gameObject.SetActive(false);
        d.gameObject.SetActive(true);
        // This is 3.4 seconds after creation but only 1.9 after the reactivation. A timer that had
        // carried on from the first activation would have ended at 2.0, so the object must still
        // be active here.
        RunSeconds(1.9);
        Assert.True(d.gameObject.activeSelf);
        RunSeconds(0.2);
        Assert.False(d.gameObject.activeSelf);
    }

    [Fact]
    public void Hit_sparks_clean_themselves_up_two_seconds_after_their_first_frame()
    {
        GameObject sparks = null;
        Scene(() => sparks = new GameObject("Sparks", typeof(HitParticles_Enabler)));
        Tick();
        RunSeconds(1.9);
        Assert.True(sparks != null);
        RunSeconds(0.2);
        Assert.True(sparks == null);
    }

    [Fact]
    public void An_ejected_shell_is_kicked_forward_and_gone_half_a_second_later()
    {
        GameObject shell = null;
        Scene(() =>
        {
            shell = new GameObject("Shell");
            // A quarter turn about y points forward along +x, so a kick along the world's z axis
            // would fail the check.
            shell.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            var body = shell.AddComponent<Rigidbody>();
            // Without gravity the kick is what moves the shell.
            body.useGravity = false;
            shell.AddComponent<SphereCollider>().radius = 0.05f;
            shell.AddComponent<ShellRemover_Handler>();
        });
        RunSeconds(0.25);
        var p = shell.transform.position;
        Assert.True(p.x > 0.1f && MathF.Abs(p.z) < 1e-3f, $"at {p}");   // pushed along its forward, +x
        // Brings the total to 0.55 seconds, just past the half second after which the shell is
        // removed.
        RunSeconds(0.3);
        Assert.True(shell == null);
    }

    [Fact]
    public void A_shell_without_a_body_is_reported_and_still_removed()
    {
        GameObject shell = null;
        // The missing Rigidbody must cost one logged error and must not stop the removal from
        // being scheduled.
        ExpectedErrors = 1;
        Scene(() => shell = new GameObject("Shell", typeof(ShellRemover_Handler)));
        RunSeconds(0.55);
        Assert.True(shell == null);
    }

    [Fact]
    public void Hide_switches_the_own_object_off()
    {
        HideObject h = null;
        Scene(() => h = new GameObject("Tip").AddComponent<HideObject>());
        h.Hide();
        Assert.False(h.gameObject.activeSelf);
    }
}
