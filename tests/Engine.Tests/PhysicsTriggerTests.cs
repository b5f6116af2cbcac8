/*
 * Checks which trigger hooks fire, on which object and in which fixed step, as bodies enter, stay
 * in and leave a trigger zone. Recorders made by Rec write into one shared log, and the tests
 * drive the simulation with Tick or RunSeconds before reading that log. By convention "T" labels
 * the zone, "M" the object with the moving collider and "R" the body above it when that is a
 * separate object. The later tests disturb a contact while it lasts: parties are switched off,
 * destroyed or ignored, or a hook itself interferes.
 */
namespace Engine.Tests;

public class PhysicsTriggerTests : EngineFixture
{
    /// <summary>
    /// Shared by the recorders of a test, so lines from different objects keep their relative
    /// order. xUnit creates a new instance per test case, so it starts empty.
    /// </summary>
    readonly List<string> _log = new();

    /// <summary>Moves its object each fixed step the way its kind of mover is moved by game code.</summary>
    sealed class Mover : MonoBehaviour
    {
        public Vector3 speed;
        public override void FixedUpdate()
        {
            Vector3 d = speed * Time.deltaTime;
            // The order of the branches matters: the controller is tried first, then a kinematic
            // body, and the bare transform moves only when there is no body. A dynamic body
            // matches none of them and is left to its own velocity.
            if (TryGetComponent(out CharacterController cc)) cc.Move(d);
            else if (TryGetComponent(out Rigidbody rb) && rb.isKinematic) rb.MovePosition(rb.position + d);
            else if (rb == null) transform.position += d;
        }
    }

    PhysicsHookRecorder Rec(GameObject go, string label)
    {
        var r = go.AddComponent<PhysicsHookRecorder>();
        r.log = _log;
        r.label = label;
        return r;
    }

    GameObject Trigger(string name = "zone")
    {
        var t = new GameObject(name);
        // The zone spans -1 to 1 on each axis, centred on the origin unless a test moves it.
        t.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        t.GetComponent<BoxCollider>().isTrigger = true;
        Rec(t, "T");
        return t;
    }

    /// <summary>Builds a mover of the given kind at x = -3; returns the object whose collider meets the trigger.</summary>
    GameObject MakeMover(string kind, float speed, out GameObject root)
    {
        root = new GameObject("mover");
        root.transform.position = new Vector3(-3f, 0f, 0f);
        GameObject shapeObj = root;
        switch (kind)
        {
            case "dynamic":
                var rb = root.AddComponent<Rigidbody>();
                rb.useGravity = false;
                rb.velocity = new Vector3(speed, 0f, 0f);
                root.AddComponent<SphereCollider>().radius = 0.25f;
                break;
            case "kinematic":
                root.AddComponent<Rigidbody>().isKinematic = true;
                root.AddComponent<SphereCollider>().radius = 0.25f;
                break;
            case "child of body":
                var body = root.AddComponent<Rigidbody>();
                body.useGravity = false;
                body.velocity = new Vector3(speed, 0f, 0f);
                // The collider sits on a child without a Rigidbody of its own, so it belongs to
                // the body on the root. The child is what gets returned, because its name is the
                // one the trigger should report.
                shapeObj = new GameObject("hand");
                shapeObj.transform.SetParent(root.transform, false);
                shapeObj.AddComponent<SphereCollider>().radius = 0.25f;
                break;
            case "controller":
                var cc = root.AddComponent<CharacterController>();
                cc.radius = 0.25f;
                // Height equal to twice the radius shrinks the controller's capsule to a sphere,
                // giving it the same 0.25 reach as the other kinds and so the same overlap length.
                cc.height = 0.5f;
                break;
            case "static":
                root.AddComponent<SphereCollider>().radius = 0.25f;
                break;
        }
        // The two dynamic kinds already have their speed as body velocity, so their Mover gets
        // zero.
        root.AddComponent<Mover>().speed = kind is "dynamic" or "child of body" ? Vector3.zero : new Vector3(speed, 0f, 0f);
        return shapeObj;
    }

    static int StepOf(string line) => int.Parse(line[(line.LastIndexOf('@') + 1)..]);

    /// <summary>The label's lines must be one enter, a stay on every step in between, and one exit.</summary>
    void AssertOnePassage(string label, string other)
    {
        // The dot ends the label, so "M" does not also pick up lines of "M2".
        var mine = _log.Where(l => l.StartsWith(label + ".")).ToList();
        Assert.True(mine.Count >= 3, $"{label} heard: {string.Join(", ", mine)}");
        Assert.StartsWith($"{label}.TriggerEnter({other})", mine[0]);
        Assert.StartsWith($"{label}.TriggerExit({other})", mine[^1]);
        // Steps must run without a gap or a repeat. With an enter at step 18 and 24 stays, the
        // stays cover 19 to 42 and the exit has to come at 18 + 26 - 1 = 43.
        int first = StepOf(mine[0]);
        for (int i = 1; i < mine.Count - 1; i++)
        {
            Assert.StartsWith($"{label}.TriggerStay({other})", mine[i]);
            Assert.Equal(first + i, StepOf(mine[i]));
        }
        Assert.Equal(first + mine.Count - 1, StepOf(mine[^1]));
    }

    /// <summary>
    /// The mover covers 9 m in 1.5 s, from x = -3 to about 6, clear of the zone. The "static" row
    /// moves a collider by its transform with no body on either side, so it must pass through
    /// unreported.
    /// </summary>
    [Theory]
    [InlineData("dynamic", true)]
    [InlineData("kinematic", true)]
    [InlineData("child of body", true)]
    [InlineData("controller", true)]
    [InlineData("static", false)]
    public void A_mover_passing_a_trigger_reports_enter_stay_and_exit_to_both_objects(string kind, bool reports)
    {
        GameObject shape = null, root = null;
        Scene(() =>
        {
            Trigger();
            shape = MakeMover(kind, 6f, out root);
            Rec(shape, "M");
            // When the collider is on a child, the body's object has to hear the hooks as well, so
            // it gets its own label.
            if (root != shape) Rec(root, "R");
        });
        RunSeconds(1.5f);
        // Checked before the log, because an empty log in the "static" case would prove nothing if
        // the object had never moved.
        Assert.True(root.transform.position.x > 2f, $"the mover got to {root.transform.position}");
        if (!reports)
        {
            Assert.Empty(_log);
            return;
        }
        AssertOnePassage("T", shape.name);
        AssertOnePassage("M", "zone");
        if (root != shape) AssertOnePassage("R", "zone");
        // 2.5 m of overlap at 6 m/s is about 25 steps.
        int stays = PhysicsHookRecorder.Count(_log, "T.TriggerStay");
        Assert.InRange(stays, 22, 27);
    }

    /// <summary>
    /// Three colliders overlap at the origin, two triggers and one solid, but none has a Rigidbody,
    /// so no pair may report.
    /// </summary>
    [Fact]
    public void Static_colliders_never_report_to_each_other()
    {
        Scene(() =>
        {
            Trigger();
            var solid = new GameObject("wall");
            solid.AddComponent<BoxCollider>();
            Rec(solid, "W");
            var other = new GameObject("other zone");
            var b = other.AddComponent<SphereCollider>();
            b.isTrigger = true;
            Rec(other, "O");
        });
        Tick(10);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Rests at the origin, inside the zone from the first step; without gravity it stays there
    /// until a test interferes.
    /// </summary>
    GameObject ParkedBody()
    {
        var m = new GameObject("body");
        m.AddComponent<Rigidbody>().useGravity = false;
        m.AddComponent<SphereCollider>().radius = 0.25f;
        Rec(m, "M");
        return m;
    }

    [Fact]
    public void Switching_the_trigger_collider_off_ends_the_contact_once_and_on_again_begins_a_new_one()
    {
        GameObject zone = null;
        Scene(() => { zone = Trigger(); ParkedBody(); });
        Tick(5);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "M.TriggerEnter"));
        zone.GetComponent<BoxCollider>().enabled = false;
        Tick(5);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "M.TriggerExit"));
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "T.TriggerExit"));
        // Taken after the exit, so the comparison five steps later shows that stays have really
        // stopped and not just become rarer.
        int stays = PhysicsHookRecorder.Count(_log, "M.TriggerStay");
        Tick(5);
        Assert.Equal(stays, PhysicsHookRecorder.Count(_log, "M.TriggerStay"));
        zone.GetComponent<BoxCollider>().enabled = true;
        Tick(2);
        Assert.Equal(2, PhysicsHookRecorder.Count(_log, "M.TriggerEnter"));
        Assert.Equal(2, PhysicsHookRecorder.Count(_log, "T.TriggerEnter"));
    }

    [Theory]
    [InlineData("destroy body")]
    [InlineData("deactivate body")]
    [InlineData("deactivate zone")]
    [InlineData("destroy zone")]
    public void Removing_one_party_mid_contact_tells_the_survivor_once(string how)
    {
        GameObject zone = null, body = null;
        Scene(() => { zone = Trigger(); body = ParkedBody(); });
        Tick(5);
        bool deferred = how.StartsWith("destroy");   // a destroyed object lasts until the end of the frame
        switch (how)
        {
            case "destroy body": Object.Destroy(body); break;
            case "deactivate body": body.SetActive(false); break;
            case "deactivate zone": zone.SetActive(false); break;
            case "destroy zone": Object.Destroy(zone); break;
        }
        Tick(5);
        // The party that is left has to hear exactly one exit, and the one that was removed hears
        // none.
        string survivor = how.EndsWith("body") ? "T" : "M";
        string gone = survivor == "T" ? "M" : "T";
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, survivor + ".TriggerExit"));
        Assert.Equal(0, PhysicsHookRecorder.Count(_log, gone + ".TriggerExit"));
        // Five steps give one enter and four stays, 5 lines. Deactivation ends the contact at
        // once, so the count stays 5; a destroyed object lives through one more step, which adds a
        // stay and makes 6.
        Assert.Equal(deferred ? 6 : 5, _log.Count(l => l.StartsWith(survivor + ".") && !l.Contains("Exit")));
    }

    [Fact]
    public void A_hook_that_destroys_the_entering_objects_gets_their_exits_and_nothing_breaks()
    {
        PhysicsHookRecorder t = null;
        Scene(() =>
        {
            t = Trigger().GetComponent<PhysicsHookRecorder>();
            // Destroy takes effect only at the end of the frame, so the three bodies still get
            // their own enter after the zone's hook has condemned them.
            t.onTriggerEnter = other => Object.Destroy(other.gameObject);
            for (int i = 0; i < 3; i++)
            {
                var b = ParkedBody();
                b.name = "b" + i;
                // Places the bodies at x = -0.3, 0 and 0.3. With radius 0.25 they overlap one
                // another too, so the checks below count trigger hooks by name and not total
                // lines.
                b.transform.position = new Vector3(i * 0.3f - 0.3f, 0f, 0f);
            }
        });
        Tick(5);
        Assert.Equal(3, PhysicsHookRecorder.Count(_log, "T.TriggerEnter"));
        Assert.Equal(3, PhysicsHookRecorder.Count(_log, "M.TriggerEnter"));
        Assert.Equal(3, PhysicsHookRecorder.Count(_log, "T.TriggerExit"));
        Assert.Equal(0, PhysicsHookRecorder.Count(_log, "T.TriggerStay"));
        Assert.Null(GameObject.Find("b0"));
        // The hooks alone wouldn't show a leftover pair, so the system's own contact count must be
        // back at zero.
        Assert.Equal(0, PhysicsSystem.Of(Rt).ContactCount);
    }

    [Fact]
    public void A_hook_that_switches_off_its_own_zone_still_lets_the_other_side_hear_enter_then_exit()
    {
        Scene(() =>
        {
            var zone = Trigger();
            zone.GetComponent<PhysicsHookRecorder>().onTriggerEnter = _ => zone.SetActive(false);
            var b = ParkedBody();
            // Make the body the later party so its enter is still queued when the zone goes.
            Rec(b, "M2");
        });
        Tick(3);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "M.TriggerEnter"));
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "M.TriggerExit"));
        // Counts can't show order, so positions in the shared log are compared: an exit ahead of
        // its enter would leave the listener with a contact that never ends.
        int enter = _log.FindIndex(l => l.StartsWith("M.TriggerEnter"));
        int exit = _log.FindIndex(l => l.StartsWith("M.TriggerExit"));
        Assert.True(enter < exit, string.Join(", ", _log));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_other_party_still_hears()
    {
        Scene(() =>
        {
            var zone = Trigger();
            zone.GetComponent<PhysicsHookRecorder>().onTriggerEnter = _ => throw new InvalidOperationException("boom");
            ParkedBody();
        });
        // Tells the fixture to accept one logged error, the exception thrown by the zone's hook.
        ExpectedErrors = 1;
        Tick(3);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "M.TriggerEnter"));
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Ignored_pairs_and_layers_do_not_meet()
    {
        GameObject zone = null, body = null;
        Scene(() => { zone = Trigger(); body = ParkedBody(); });
        // Set before the first tick, so the overlapping pair is ignored before it can report an
        // enter.
        Physics.IgnoreCollision(zone.GetComponent<Collider>(), body.GetComponent<Collider>());
        Tick(3);
        Assert.Empty(_log);
        Physics.IgnoreCollision(zone.GetComponent<Collider>(), body.GetComponent<Collider>(), false);
        // The pair becomes allowed again and the layers become ignored before the next tick, so no
        // step runs with both bans lifted. Layer 0 is Default, where the zone is.
        body.layer = LayerMask.NameToLayer("Enemy");
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Enemy"), 0);
        Tick(3);
        Assert.Empty(_log);
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Enemy"), 0, false);
        // One step is enough: the pair has overlapped throughout, so lifting the last ban must
        // start the contact straight away.
        Tick(1);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "M.TriggerEnter"));
    }
}
