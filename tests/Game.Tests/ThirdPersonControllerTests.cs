using ThirdPerson;

namespace Game.Tests;

public class ThirdPersonControllerTests : ThirdPersonFixture
{
    PlayerRig _player;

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

    Vector3 Pos => _player.transform.position;

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]       // forward along the camera's heading
    [InlineData(90f, 0f, 1f, 1f, 0f)]      // camera turned right: forward is +x
    [InlineData(0f, 1f, 0f, 1f, 0f)]       // strafe right
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    [InlineData(45f, 0f, -1f, -0.7071f, -0.7071f)]
    public void It_walks_relative_to_the_camera_heading_and_turns_to_face_its_way(float camYaw, float h, float v, float dx, float dz)
    {
        Build();
        _player.followCamera.xValue = camYaw;
        RunSeconds(1f);
        var start = Pos;
        Hold("Horizontal", h);
        Hold("Vertical", v);
        RunSeconds(1.5f);
        Vector3 moved = Flat(Pos - start);
        Vector3 want = new(dx, 0f, dz);
        Assert.True(moved.magnitude > 3.4f * 1.5f * 0.8f, $"moved only {moved.magnitude}");
        Assert.True(Vector3.Dot(moved.normalized, want) > 0.98f, $"moved {moved} instead of along {want}");
        Assert.True(Vector3.Dot(_player.transform.forward, want) > 0.98f, "it faces where it goes");
        Assert.True(_player.controller.isGrounded);
    }

    [Fact]
    public void Holding_run_makes_it_faster()
    {
        Build();
        Hold("Vertical", 1f);
        RunSeconds(0.5f);
        var a = Pos;
        RunSeconds(1f);
        float walk = (Pos - a).magnitude;
        Rt.Input.InjectKey(KeyCode.LeftShift, true);
        RunSeconds(0.5f);
        var b = Pos;
        RunSeconds(1f);
        float run = (Pos - b).magnitude;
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
    public void It_cannot_walk_through_a_wall()
    {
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
            front = Idle(EnemyCharacter.Create(new Vector3(0f, 0f, 1.5f), 180f));
            behind = Idle(EnemyCharacter.Create(new Vector3(0f, 0f, -1.5f), 0f));
        });
        Tap(key);
        // The blow lands part-way through the swing; the stagger it causes lasts hurtTime.
        RunSeconds(0.35f);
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
        Assert.True(_player.controller.TakeHit(Vector3.forward, 6f));
        Assert.Equal(PlayerState.KnockedDown, _player.controller.state);
        Assert.False(_player.controller.TakeHit(Vector3.forward, 6f), "no second knock-down while down");
        Hold("Vertical", 1f);
        RunSeconds(0.5f);
        Assert.True(Pos.z > 0.5f, "pushed along the blow");
        Assert.True(_player.controller.isKnockedDown, "no walking while down");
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
        int downed = Explosion.Apply(new Vector3(1.5f, 0.5f, 0f), 3f, 10f);
        Tick();
        Assert.Equal(2, downed);
        Assert.Equal(EnemyState.KnockedDown, near.state);
        Assert.Equal(PlayerState.KnockedDown, _player.controller.state);
        Assert.Equal(EnemyState.Patrol, far.state);
        Assert.Throws<ArgumentOutOfRangeException>(() => Explosion.Apply(Vector3.zero, 0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Explosion.Apply(Vector3.zero, 1f, float.NaN));
    }

    [Fact]
    public void The_robot_folds_into_its_car_drives_and_unfolds_where_the_car_stopped()
    {
        Build(() => Box("Wall", new Vector3(0f, 1f, 14f), new Vector3(8f, 2f, 0.5f)));
        var pc = _player.controller;
        Assert.False(_player.car.gameObject.activeSelf);
        Assert.True(pc.TransformToCar());
        Assert.Equal(PlayerState.Transforming, pc.state);
        RunSeconds(1.3f);
        Assert.True(pc.isCarMode);
        Assert.True(_player.car.gameObject.activeInHierarchy);
        Assert.False(_player.gameObject.activeSelf);
        Assert.Equal(_player.car.transform, _player.followCamera.target);
        Assert.Equal("PlayerCar", _player.car.tag);
        Assert.Equal("PlayerC", _player.car.transform.Find("CarBody").tag);

        Hold("Vertical", 1f);
        RunSeconds(1.5f);
        Assert.True(_player.car.speed > 6f, $"speed {_player.car.speed}");
        RunSeconds(3f);
        var carPos = _player.car.transform.position;
        Assert.True(carPos.z < 14f - 1f, $"the wall stopped the car at {carPos.z}");
        Assert.True(carPos.z > 9f);
        Hold("Vertical", 0f);
        RunSeconds(1f);

        Assert.True(pc.TransformToRobot());
        Assert.True(_player.gameObject.activeSelf);
        Assert.False(_player.car.gameObject.activeSelf);
        RunSeconds(1.3f);
        Assert.Equal(PlayerState.Normal, pc.state);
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
        RunSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            if (i % 40 == 0) Rt.Input.InjectKey(KeyCode.J, true);
            if (i % 40 == 1) Rt.Input.InjectKey(KeyCode.J, false);
            Rt.Tick();
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(spent == 0, $"{spent} bytes allocated over 120 frames");
    }

    /// <summary>An enemy that stands at its post and sees nothing, so only blows move it.</summary>
    static EnemyAI Idle(EnemyAI e)
    {
        e.patrolRadius = 0f;
        e.sightRange = 0f;
        e.hearingRange = 0f;
        return e;
    }
}
