/*
 * Puts a player rig into a small scene, feeds it axes, keys, on-screen buttons or pointer presses,
 * and checks where it ends up and in which state. Most tests start with Build, which lays the
 * ground, creates the player, runs the test's own additions and lets some frames pass. They then
 * hold or tap an input, move the clock on and read the rig's position, controller, car or camera.
 * The rig is created inside the scene callback, so nothing may touch _player before the scene is
 * loaded. Held axes keep their value until the test sets them again.
 */
using ThirdPerson;
using TouchControls;

namespace Game.Tests;

public class ThirdPersonControllerTests : ThirdPersonFixture
{
    PlayerRig _player;

    /// <summary>
    /// The extra callback runs inside the scene builder and after the player exists, so what it
    /// creates belongs to the loaded scene. The ten frames afterwards let the player settle; tests
    /// that check isGrounded straight after Build depend on them.
    /// </summary>
    void Build(Action extra = null, int character = 0, float yaw = 0f)
    {
        Scene(() =>
        {
            Ground();
            _player = PlayerRig.Create(character, Vector3.zero, yaw, CameraObject());
            extra?.Invoke();
        });
        Tick(10);
    }

    /// <summary>
    /// Follows the robot's own transform. In car mode the robot object is inactive and the car
    /// moves on its own transform, so tests of driving read _player.car instead.
    /// </summary>
    Vector3 Pos => _player.transform.position;

    /// <summary>
    /// Each row gives the camera yaw, the two stick axes and the expected direction on the ground.
    /// For yaw 45 the camera's forward is (0.7071, 0.7071) in x and z, so pulling the stick back (v
    /// = -1) must give (-0.7071, -0.7071).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]       // forward along the camera's heading
    [InlineData(90f, 0f, 1f, 1f, 0f)]      // camera turned right: forward is +x
    [InlineData(0f, 1f, 0f, 1f, 0f)]       // strafe right
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    [InlineData(45f, 0f, -1f, -0.7071f, -0.7071f)]
    public void It_walks_relative_to_the_camera_heading_and_turns_to_face_its_way(float camYaw, float h, float v, float dx, float dz)
    {
        Build();
        // The heading is changed before the start position is taken, with a second between them,
        // so the camera's turn is over when measuring begins.
        _player.followCamera.xValue = camYaw;
        RunSeconds(1f);
        var start = Pos;
        Hold("Horizontal", h);
        Hold("Vertical", v);
        RunSeconds(1.5f);
        Vector3 moved = Flat(Pos - start);
        Vector3 want = new(dx, 0f, dz);
        // 3.4 units a second for 1.5 s makes 5.1; the factor 0.8 lowers the bar to 4.08, which
        // leaves room for getting up to speed.
        Assert.True(moved.magnitude > 3.4f * 1.5f * 0.8f, $"moved only {moved.magnitude}");
        // A dot product of 0.98 allows about 11 degrees between the two directions.
        Assert.True(Vector3.Dot(moved.normalized, want) > 0.98f, $"moved {moved} instead of along {want}");
        Assert.True(Vector3.Dot(_player.transform.forward, want) > 0.98f, "it faces where it goes");
        Assert.True(_player.controller.isGrounded);
    }

    [Fact]
    public void Holding_run_makes_it_faster()
    {
        Build();
        Hold("Vertical", 1f);
        // The half second before each measurement gets the player up to its steady speed, so the
        // acceleration is not averaged in.
        RunSeconds(0.5f);
        var a = Pos;
        RunSeconds(1f);
        float walk = (Pos - a).magnitude;
        Rt.Input.InjectKey(KeyCode.LeftShift, true);
        RunSeconds(0.5f);
        var b = Pos;
        RunSeconds(1f);
        float run = (Pos - b).magnitude;
        // Each distance was covered in one second, so it equals the speed in number. Both sides
        // are compared after rounding to one decimal.
        Assert.Equal(_player.controller.walkSpeed, walk, 1);
        Assert.Equal(_player.controller.runSpeed, run, 1);
    }

    [Fact]
    public void It_jumps_to_its_jump_height_and_lands()
    {
        Build();
        Assert.True(_player.controller.isGrounded);
        Tap(KeyCode.Space);
        float top = 0f;
        bool left = false;
        // The height is sampled every frame because only the peak matters. The left flag is needed
        // as well: without it, a player that never jumped would still pass the landing check.
        for (int i = 0; i < 120; i++)
        {
            Tick();
            top = MathF.Max(top, Pos.y);
            if (!_player.controller.isGrounded) left = true;
        }
        Assert.True(left, "it left the ground");
        Assert.Equal(_player.controller.jumpHeight, top, 1);
        Assert.True(_player.controller.isGrounded, "it landed");
        Assert.Equal(0f, Pos.y, 2);
    }

    [Fact]
    public void Walking_off_the_level_puts_it_back_where_it_last_stood()
    {
        // Builds its own scene because the ground slab from Build reaches 40 units out and would
        // catch the player. This roof ends at z = 2 and its top lies at y = 0.
        Scene(() =>
        {
            Box("Roof", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
            _player = PlayerRig.Create(0, Vector3.zero, 0f, CameraObject());
        });
        Tick(10);
        Hold("Vertical", 1f);
        RunSeconds(1.2f);
        // The stick is let go while the player is in the air; still held, it would walk off the
        // edge again after being put back.
        Hold("Vertical", 0f);
        Assert.False(_player.controller.isGrounded, "it walked off the edge");
        RunSeconds(3f);
        Assert.True(_player.controller.isGrounded, $"back on the roof (at {Pos})");
        // The edge is at z = 2, so a z between 1.2 and 2.0 means the last footing near it, not the
        // spawn point at z = 0.
        Assert.True(Pos.z > 1.2f && Pos.z < 2.0f && MathF.Abs(Pos.y) < 0.02f, $"near the edge it left from, squarely on the roof, not at {Pos}");
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("fell off the level"));
    }

    [Fact]
    public void It_cannot_walk_through_a_wall()
    {
        // The wall is 0.4 thick around z = 3, so its near face is at 2.8 and the player's centre
        // should stop one radius short of that. The checks below allow 0.1 too far and 0.25 too
        // short.
        Build(() => Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(6f, 3f, 0.4f)));
        Hold("Vertical", 1f);
        RunSeconds(3f);
        float radius = _player.GetComponent<CharacterController>().radius;
        Assert.True(Pos.z < 2.8f - radius + 0.1f, $"went to z = {Pos.z}");
        Assert.True(Pos.z > 2.8f - radius - 0.25f, "it walked up to the wall");
    }

    [Theory]
    [InlineData(KeyCode.J, 1)]
    [InlineData(KeyCode.K, 2)]
    public void A_punch_or_kick_hits_the_enemy_in_front_and_not_the_one_behind(KeyCode key, int damage)
    {
        EnemyAI front = null, behind = null;
        Build(() =>
        {
            // Both enemies stand 1.5 units away and face the player, so only the side they are on
            // can decide which one is hit.
            front = Idle(EnemyCharacter.Create(new Vector3(0f, 0f, 1.5f), 180f));
            behind = Idle(EnemyCharacter.Create(new Vector3(0f, 0f, -1.5f), 0f));
        });
        Tap(key);
        // The blow lands part-way through the swing; the stagger it causes lasts hurtTime.
        RunSeconds(0.35f);
        // The enemies start with 3 health: a punch leaves the front one 2, a kick leaves it 1.
        Assert.Equal(3 - damage, front.health);
        Assert.Equal(EnemyState.Hurt, front.state);
        Assert.True(front.transform.position.z > 1.7f, "the blow knocked it back");
        Assert.Equal(3, behind.health);
        Assert.Equal(EnemyState.Patrol, behind.state);
        Assert.Equal(1, _player.controller.hitsLanded);
    }

    [Fact]
    public void An_enemy_punch_knocks_the_player_down_for_a_moment()
    {
        Build();
        // TakeHit returns whether the blow counted. The second one is refused while the player is
        // down, which is why timesKnockedDown is still 1 at the end.
        Assert.True(_player.controller.TakeHit(Vector3.forward, 6f));
        Assert.Equal(PlayerState.KnockedDown, _player.controller.state);
        Assert.False(_player.controller.TakeHit(Vector3.forward, 6f), "no second knock-down while down");
        Hold("Vertical", 1f);
        RunSeconds(0.5f);
        Assert.True(Pos.z > 0.5f, "pushed along the blow");
        Assert.True(_player.controller.isKnockedDown, "no walking while down");
        // Together with the half second above, 2.7 s pass after the blow before the player must be
        // back to normal.
        RunSeconds(2.2f);
        Assert.Equal(PlayerState.Normal, _player.controller.state);
        Assert.Equal(1, _player.controller.timesKnockedDown);
    }

    [Fact]
    public void An_explosion_knocks_down_what_is_near_and_spares_what_is_far()
    {
        EnemyAI near = null, far = null;
        Build(() =>
        {
            near = Idle(EnemyCharacter.Create(new Vector3(3f, 0f, 0f), 0f));
            far = Idle(EnemyCharacter.Create(new Vector3(12f, 0f, 0f), 0f));
        });
        // The blast is at x = 1.5, so along the ground the player at 0 and the near enemy at 3 are
        // each 1.5 away, and the far one is 10.5 away. The result counts what was knocked down,
        // the player included.
        int downed = Explosion.Apply(new Vector3(1.5f, 0.5f, 0f), 3f, 10f);
        Tick();
        Assert.Equal(2, downed);
        Assert.Equal(EnemyState.KnockedDown, near.state);
        Assert.Equal(PlayerState.KnockedDown, _player.controller.state);
        Assert.Equal(EnemyState.Patrol, far.state);
        // A zero second argument and a NaN third argument are refused with an exception instead of
        // giving a blast without effect.
        Assert.Throws<ArgumentOutOfRangeException>(() => Explosion.Apply(Vector3.zero, 0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Explosion.Apply(Vector3.zero, 1f, float.NaN));
    }

    [Fact]
    public void The_robot_folds_into_its_car_drives_and_unfolds_where_the_car_stopped()
    {
        Build(() => Box("Wall", new Vector3(0f, 1f, 14f), new Vector3(8f, 2f, 0.5f)));
        var pc = _player.controller;
        Assert.False(_player.car.gameObject.activeInHierarchy);
        Assert.True(pc.TransformToCar());
        Assert.Equal(PlayerState.Transforming, pc.state);
        // The change takes time: the state is Transforming at first, and only after this wait does
        // isCarMode hold. From then on the car object is active and the robot object is not.
        RunSeconds(1.3f);
        Assert.True(pc.isCarMode);
        Assert.True(_player.car.gameObject.activeInHierarchy);
        Assert.False(_player.gameObject.activeSelf);
        Assert.Equal(_player.car.transform, _player.followCamera.target);
        Assert.Equal("PlayerC", _player.car.tag);
        Assert.Equal("PlayerCar", _player.car.transform.root.tag);

        Hold("Vertical", 1f);
        RunSeconds(1.5f);
        Assert.True(_player.car.speed > 6f, $"speed {_player.car.speed}");
        RunSeconds(3f);
        var carPos = _player.car.transform.position;
        // The wall's near face is at z = 13.75, so a car centre below 13 has been stopped by it.
        // The lower bound of 9 shows that the car did get there and did not stall on the way.
        Assert.True(carPos.z < 14f - 1f, $"the wall stopped the car at {carPos.z}");
        Assert.True(carPos.z > 9f);
        Hold("Vertical", 0f);
        RunSeconds(1f);

        // Going back swaps the two objects at once, so they are checked before any time passes.
        // The state returns to Normal only after the unfolding has played.
        Assert.True(pc.TransformToRobot());
        Assert.True(_player.gameObject.activeSelf);
        Assert.False(_player.car.gameObject.activeInHierarchy);
        RunSeconds(1.3f);
        Assert.Equal(PlayerState.Normal, pc.state);
        // Zero decimals means both values are rounded to whole units, which allows for a little
        // movement after carPos was read.
        Assert.Equal(carPos.z, Pos.z, 0);
        Assert.Equal(_player.transform, _player.followCamera.target);
        var rig = _player.robot;
        Assert.True(rig.Part(RobotRig.WheelFLPart).lossyScale.y < 0.05f, "the arm wheels are folded away again");
    }

    [Fact]
    public void A_kinematic_car_stays_where_the_level_holds_it()
    {
        Build();
        _player.controller.TransformToCar();
        RunSeconds(1.3f);
        _player.car.GetComponent<Rigidbody>().isKinematic = true;
        var at = _player.car.transform.position;
        Hold("Vertical", 1f);
        RunSeconds(1f);
        // Compared without a tolerance on purpose: with the throttle held for a second, any drift
        // at all is a failure.
        Assert.Equal(at, _player.car.transform.position);
        Assert.Equal(0f, _player.car.speed);
    }

    [Fact]
    public void Walking_fighting_and_chasing_allocate_nothing_per_frame()
    {
        EnemyAI enemy = null;
        Build(() => enemy = EnemyCharacter.Create(new Vector3(0f, 0f, 6f), 180f));
        enemy.punchForce = 0f;
        Hold("Vertical", 0.6f);
        // Two seconds of play come before the first reading, so that one-time allocations on first
        // use are not counted against the frames.
        RunSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // The key goes down on frames 0, 40 and 80 and up on the frame after, which gives
            // three separate presses within the count.
            if (i % 40 == 0) Rt.Input.InjectKey(KeyCode.J, true);
            if (i % 40 == 1) Rt.Input.InjectKey(KeyCode.J, false);
            Rt.Tick();
        }
        // The difference is taken before the assertion, since building its message string
        // allocates too.
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(spent == 0, $"{spent} bytes allocated over 120 frames");
    }

    /// <summary>An on-screen stick: reports its axes every frame before the behaviours run, as the touch controls do.</summary>
    sealed class Stick : EngineSystem
    {
        public float x, y;
        public override void BeforeUpdate()
        {
            // A centred axis is not reported at all, instead of being reported as zero.
            if (x != 0f) Runtime.Input.SetVirtualAxis("Horizontal", x);
            if (y != 0f) Runtime.Input.SetVirtualAxis("Vertical", y);
        }
    }

    [Fact]
    public void The_on_screen_stick_and_buttons_work_it_as_the_keyboard_does()
    {
        var stick = Rt.AddSystem(new Stick());
        var pressed = new HashSet<string>();
        // The delegate looks into the live set, so adding a name holds that button down and
        // clearing the set lets go of everything.
        ThirdPersonInput.onScreenButtons = pressed.Contains;
        Build();
        stick.y = 1f;
        var start = Pos;
        RunSeconds(1f);
        Assert.True(Pos.z - start.z > 2.5f, $"the stick walks it forward ({Pos - start})");
        stick.y = 0f;
        RunSeconds(0.5f);

        pressed.Add("Jump");
        RunSeconds(0.2f);
        Assert.False(_player.controller.isGrounded, "the jump button jumps");
        pressed.Clear();
        RunSeconds(1.5f);
        Assert.True(_player.controller.isGrounded);

        // Held down for a long time, a button is still one press.
        int punches = 0;
        // Counts changes into Punching, not frames spent in it, so one swing lasting many frames
        // counts once.
        var was = _player.controller.state;
        pressed.Add("Punch");
        for (int i = 0; i < 120; i++)
        {
            Tick();
            var now = _player.controller.state;
            if (now == PlayerState.Punching && was != PlayerState.Punching) punches++;
            was = now;
        }
        pressed.Clear();
        Assert.Equal(1, punches);

        // The automation driver holds named buttons the same way.
        Hold("Kick", 1f);
        Tick(2);
        Assert.Equal(PlayerState.Kicking, _player.controller.state);
        Hold("Kick", 0f);
    }

    [Fact]
    public void The_touch_controls_stick_walks_it_and_a_tap_on_punch_punches()
    {
        TouchControlsRig rig = null;
        Build(() => rig = TouchControlsRig.Create());
        Vector2 Centre(Component c) => c.GetComponent<Engine.UI.RectTransform>().ScreenRect.center;
        // Each call is one pointer position for exactly one frame.
        void Pointer(Vector2 p, bool down) { Rt.Input.InjectPointer(p, down); Tick(); }

        var stick = Centre(rig.joystick);
        // A frame with the pointer up comes first, so the next one is seen as a new press on the
        // stick.
        Pointer(stick, false);
        Pointer(stick, true);
        var start = Pos;
        // Screen y grows downwards, so -200 is above the stick's centre.
        for (int i = 0; i < 60; i++) Pointer(stick + new Vector2(0f, -200f), true);   // pushed up: forward
        Pointer(stick + new Vector2(0f, -200f), false);
        Assert.True(Pos.z - start.z > 2f, $"the stick walks it forward ({Pos - start})");
        RunSeconds(0.5f);

        var punch = Centre(rig.buttons.First(b => b.buttonName == "Punch"));
        Pointer(punch, false);
        Pointer(punch, true);
        Assert.Equal(PlayerState.Punching, _player.controller.state);
        Pointer(punch, false);
    }

    [Fact]
    public void A_failing_on_screen_button_is_reported_once_and_the_keyboard_still_works()
    {
        ExpectedErrors = 1;
        ThirdPersonInput.onScreenButtons = _ => throw new InvalidOperationException("the stick came loose");
        Build();
        // Several frames pass with the throwing delegate in place, yet only one error may be
        // logged: after its first failure the delegate is dropped, as the null check below
        // confirms.
        Tick(5);
        Tap(KeyCode.J);
        Assert.Equal(PlayerState.Punching, _player.controller.state);
        Assert.Single(Errors);
        Assert.Null(ThirdPersonInput.onScreenButtons);
        Assert.Throws<ArgumentException>(() => ThirdPersonInput.GetButton("Fly"));
    }

    /// <summary>An enemy that stands at its post and sees nothing, so only blows move it.</summary>
    static EnemyAI Idle(EnemyAI e)
    {
        // With no patrol radius, sight or hearing, the enemy stays in Patrol until something hits
        // it, and the tests rely on that as the untouched state.
        e.patrolRadius = 0f;
        e.sightRange = 0f;
        e.hearingRange = 0f;
        return e;
    }
}
