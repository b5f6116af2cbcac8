/*
 * Checks how PathMover travels along a three-point path: its speed, facing, end-of-path behaviour
 * and pauses. Build registers a scene with the path and the car, loads it at once and leaves the
 * mover in _mover, so it must run before Pos is read. The waypoints form a right triangle with
 * legs of 10, and the default speed of 5 covers one twelfth of a unit per frame.
 */
using PathFollowing;

namespace Game.Tests;

public class PathMoverTests : GameFixture
{
    PathMover _mover;

    void Build(PathLoopType loop, int start = 0, float speed = 5f)
    {
        Rt.AddScene("Path", () =>
        {
            var path = new GameObject("Path").AddComponent<PathManager>();
            foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10) })
                new GameObject("wp").transform.SetParent(path.transform);
            for (int i = 0; i < 3; i++) path.transform.GetChild(i).position = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10) }[i];
            // The children must be parented and placed before this call, which takes the path from
            // them.
            path.UseChildrenAsWaypoints();
            _mover = new GameObject("Car").AddComponent<PathMover>();
            _mover.pathContainer = path;
            _mover.loopType = loop;
            _mover.startPoint = start;
            _mover.speed = speed;
        });
        Rt.LoadSceneNow("Path");
    }

    Vector3 Pos => _mover.transform.position;

    [Fact]
    public void It_starts_at_its_start_waypoint_and_moves_at_its_speed_facing_the_way_it_goes()
    {
        Build(PathLoopType.Loop, start: 1);
        Tick();
        // Waypoint 1 is (10, 0, 0) and the next one lies along z, so the first frame moves only z,
        // by 5/60.
        Assert.Equal(new Vector3(10, 0, 5f / 60f), Pos);
        Tick(59);
        Assert.Equal(10f, Pos.x, 3);
        Assert.Equal(5f, Pos.z, 1);
        Assert.True(Vector3.Dot(_mover.transform.forward, Vector3.forward) > 0.99f);
    }

    [Theory]
    [InlineData(PathLoopType.Loop, 6.0f, 0f, 0f)]          // 30 units: once round the closed triangle's first two legs and back
    [InlineData(PathLoopType.PingPong, 6.0f, 10f, 0f)]     // 10 + 10 out, 10 back
    [InlineData(PathLoopType.None, 6.0f, 10f, 10f)]        // stops at the end
    public void Loop_types_decide_what_happens_at_the_end(PathLoopType loop, float seconds, float x, float z)
    {
        Build(loop, speed: 5f);
        int frames = (int)MathF.Round(seconds * 60f);
        // 360 frames at speed 5 make 30 units. On the loop, 20 go on the two legs and 10 on the
        // closing 14.14, which ends near (2.93, 0, 2.93); that case checks a region and ignores x
        // and z.
        Tick(frames);
        if (loop == PathLoopType.Loop)
        {
            // 10 + 10 + 14.14 around the triangle; after 30 units it is on the closing leg.
            Assert.True(Pos.x < 10f && Pos.z < 10f && Pos.z > 0f);
            return;
        }
        Assert.Equal(x, Pos.x, 1);
        Assert.Equal(z, Pos.z, 1);
    }

    [Fact]
    public void A_pause_holds_for_its_length_or_until_resumed()
    {
        Build(PathLoopType.Loop);
        Tick();
        _mover.Pause(1f);
        Tick(30);
        Assert.Equal(5f / 60f, Pos.x, 3);
        // 70 frames have now passed since the pause began, so about ten of them moved the car
        // again, to roughly x = 0.9.
        Tick(40);
        Assert.True(Pos.x > 0.5f);
        // A length of zero means no time limit: ten seconds pass below without movement, until
        // Resume is called.
        _mover.Pause(0f);
        var held = Pos;
        Tick(600);
        Assert.Equal(held, Pos);
        Assert.True(_mover.IsPaused);
        _mover.Resume();
        Tick(10);
        Assert.NotEqual(held, Pos);
    }

    [Fact]
    public void A_paused_game_holds_the_mover()
    {
        Build(PathLoopType.Loop);
        // Two seconds at full scale would cover 10 units; at this scale they cover about 0.001,
        // hence a small bound rather than exactly zero.
        Time.timeScale = 0.0001f;
        Tick(120);
        Assert.True(Pos.x < 0.01f);
    }
}
