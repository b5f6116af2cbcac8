/*
 * Walks a CharacterController through small scenes of ground, walls, steps, ramps and triggers,
 * and checks where it ends up and which hooks fire. Character builds the hero with a Walker, whose
 * Update makes one move per frame from the speed the test chose. The hero is 2 tall with its
 * centre at its position, so standing on ground at height 0 means y = 1. Tests set the scene up,
 * let time run, then read the position, the grounded state and the counts in _log.
 */
namespace Engine.Tests;

public class PhysicsCharacterTests : EngineFixture
{
    readonly List<string> _log = new();

    /// <summary>Walks as a game's character script does: a speed across, gravity down, one Move per frame.</summary>
    sealed class Walker : MonoBehaviour
    {
        public Vector3 speed;
        public float fall;
        /// <summary>
        /// Gathers the flags of each frame, so a touch remains visible after later frames no longer
        /// report it.
        /// </summary>
        public CollisionFlags seen;
        public bool useSimpleMove;
        CharacterController _cc;
        public override void Start() => _cc = GetComponent<CharacterController>();
        public override void Update()
        {
            // SimpleMove is given the speed itself, not a distance, and brings its own gravity, so
            // fall is not used here.
            if (useSimpleMove) { _cc.SimpleMove(speed); seen |= _cc.collisionFlags; return; }
            // Resetting to a small downward speed stops the fall from building up on the ground,
            // yet still presses the character down so that the next Move finds the ground again.
            if (_cc.isGrounded) fall = -1f;
            fall += Physics.gravity.y * Time.deltaTime;
            seen |= _cc.Move((speed + Vector3.up * fall) * Time.deltaTime);
        }
    }

    /// <summary>
    /// Rotation turns the box about its centre, so callers with a tilt have to work out the centre
    /// themselves.
    /// </summary>
    static GameObject Box(string name, Vector3 center, Vector3 size, Vector3? euler = null)
    {
        var g = new GameObject(name);
        g.transform.position = center;
        if (euler.HasValue) g.transform.eulerAngles = euler.Value;
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    static GameObject Ground() => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));

    Walker Character(Vector3 at, Vector3 speed)
    {
        var go = new GameObject("hero");
        go.transform.position = at;
        go.AddComponent<CharacterController>();
        var w = go.AddComponent<Walker>();
        w.speed = speed;
        return w;
    }

    PhysicsHookRecorder Rec(GameObject go, string label)
    {
        var r = go.AddComponent<PhysicsHookRecorder>();
        r.log = _log;
        r.label = label;
        return r;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_falls_onto_the_ground_and_stands_on_it(bool simpleMove)
    {
        Walker w = null;
        Scene(() =>
        {
            Rec(Ground(), "G");
            w = Character(new Vector3(0f, 3f, 0f), Vector3.zero);
            w.useSimpleMove = simpleMove;
        });
        var cc = w.GetComponent<CharacterController>();
        Tick(5);
        Assert.False(cc.isGrounded);
        RunSeconds(2f);
        Assert.True(cc.isGrounded);
        Assert.Equal(1f, w.transform.position.y, 0.01f);
        // Walker keeps pushing down at more than 1 unit a second, so a small value shows that
        // velocity reports the movement achieved, not the one asked for.
        Assert.True(cc.velocity.magnitude < 0.2f, $"standing still: {cc.velocity}");
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "G.CollisionEnter"));
        Assert.Equal(0, PhysicsHookRecorder.Count(_log, "G.CollisionExit"));
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it_and_the_wall_hears_the_touch()
    {
        Walker w = null;
        Scene(() =>
        {
            Ground();
            Rec(Box("wall", new Vector3(3f, 2f, 0f), new Vector3(1f, 4f, 60f)), "W");
            w = Character(new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 1f).normalized * 4f);
        });
        RunSeconds(2f);
        Vector3 p = w.transform.position;
        // The wall's near face is at 2.5, and the character's radius of 0.5 stops its centre at 2.
        Assert.Equal(2f, p.x, 0.02f);
        // Sliding keeps the part of the speed along the wall: 4 × 0.7071 for 2 s, about 5.66.
        Assert.Equal(4f * 0.7071f * 2f, p.z, 0.15f);
        Assert.Equal(1f, p.y, 0.02f);
        Assert.True((w.seen & CollisionFlags.Sides) != 0);
        Assert.True(w.GetComponent<CharacterController>().isGrounded);
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "W.CollisionEnter"));
        Assert.Equal("hero", GameObject.Find("wall").GetComponent<PhysicsHookRecorder>().enterOther.name);
    }

    /// <summary>
    /// The cases put the default step offset between 0.29 and 0.45.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.6f, false)]
    public void A_character_climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        Walker w = null;
        Scene(() =>
        {
            Ground();
            Box("step", new Vector3(3f, stepHeight * 0.5f, 0f), new Vector3(4f, stepHeight, 4f));
            w = Character(new Vector3(0f, 1f, 0f), new Vector3(2f, 0f, 0f));
        });
        RunSeconds(2f);
        Vector3 p = w.transform.position;
        if (climbs)
        {
            // Two seconds at speed 2 reach x = 4, on top of the step, which runs from 1 to 5.
            Assert.Equal(4f, p.x, 0.1f);
            Assert.Equal(1f + stepHeight, p.y, 0.02f);
        }
        else
        {
            // The step's face is at x = 1, less the radius of 0.5. The 0.45 step meets the rounded
            // foot slightly below its widest part, which shifts this by under 0.003.
            Assert.Equal(0.5f, p.x, 0.02f);
            Assert.Equal(1f, p.y, 0.02f);
        }
        Assert.True(w.GetComponent<CharacterController>().isGrounded);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void A_character_walks_up_gentle_slopes_but_not_steep_ones(float angle, bool climbs)
    {
        Walker w = null;
        Scene(() =>
        {
            Ground();
            float a = angle * Mathf.Deg2Rad;
            // A long plank tilted about z, its low end on the ground at x = 1.
            Box("ramp", new Vector3(1f + 5f * MathF.Cos(a), 5f * MathF.Sin(a) - 0.1f, 0f), new Vector3(10f, 0.2f, 4f), new Vector3(0f, 0f, angle));
            w = Character(new Vector3(0f, 1f, 0f), new Vector3(2f, 0f, 0f));
        });
        RunSeconds(2.5f);
        float y = w.transform.position.y;
        // The ramp starts near x = 1, so about four of the five units walked go uphill, a rise of
        // well over 0.8 at 25°. The steep case tolerates a rise of 0.35 at the foot.
        if (climbs) Assert.True(y > 1.8f, $"climbed to {y}");
        else Assert.True(y < 1.35f, $"should not climb, got to {y}");
    }

    [Fact]
    public void A_falling_box_lands_on_a_character_and_the_character_meets_triggers()
    {
        Rigidbody box = null;
        Walker w = null;
        Scene(() =>
        {
            Ground();
            w = Character(new Vector3(0f, 1f, 0f), Vector3.zero);
            Rec(w.gameObject, "H");
            var crate = new GameObject("crate");
            crate.transform.position = new Vector3(0f, 4f, 0f);
            crate.AddComponent<BoxCollider>();
            box = crate.AddComponent<Rigidbody>();
            var zone = Box("zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 1f, 3f));
            zone.GetComponent<Collider>().isTrigger = true;
            Rec(zone, "Z");
        });
        RunSeconds(2f);
        // The character's top is at 2 and half the crate adds 0.5.
        Assert.Equal(2.5f, box.position.y, 0.03f);
        // The zone's top is at 1.5 and the crate comes to rest with its underside at 2, so the one
        // enter comes from the character.
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "Z.TriggerEnter"));
        Assert.Equal(1, PhysicsHookRecorder.Count(_log, "H.TriggerEnter"));
        Assert.True(PhysicsHookRecorder.Count(_log, "H.CollisionEnter") >= 2, "the ground and the crate touch the character");
    }

    [Fact]
    public void Moving_a_switched_off_controller_is_a_clear_error()
    {
        CharacterController cc = null;
        Scene(() => cc = new GameObject("hero").AddComponent<CharacterController>());
        cc.enabled = false;
        ExpectedErrors = 2;
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.forward));
        cc.enabled = true;
        // The controller is on again, so this refusal comes from the NaN; like the first call it
        // returns None, reports an error and leaves the position alone.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(float.NaN, 0f, 0f)));
        Assert.Equal(Vector3.zero, cc.transform.position);
        Assert.Contains(Errors, e => e.Contains("inactive controller"));
    }
}
