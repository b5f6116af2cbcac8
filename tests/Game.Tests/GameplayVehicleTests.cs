/*
 * Tests a car that follows a path and stops for what its trigger meets ahead. `Road` builds a
 * straight path and the car, with room for an obstacle, and the tests then move that obstacle by
 * setting its position. The car, its wheels and the path are kept in fields that `Road` fills, so
 * it has to run before any helper that reads them. Most waits are checked from both sides: still
 * standing just before the limit, driving or sent back just after it.
 */
using PathFollowing;

namespace Game.Tests;

public class GameplayVehicleTests : GameplayFixture
{
    VehicleOnPath _car;
    Animator[] _wheels;
    PathManager _path;

    /// <summary>A straight road along +x with waypoints every 10 m, and a car whose trigger looks 2 m ahead.</summary>
    void Road(int startPoint = 0, Action scenery = null)
    {
        Scene(() =>
        {
            var road = new GameObject("Road");
            _path = road.AddComponent<PathManager>();
            // Waypoints lie at x = 0, 10, 20, 30, 40 and 50, so start point n means x = 10n.
            for (int i = 0; i < 6; i++)
            {
                var wp = new GameObject("Waypoint" + i);
                wp.transform.SetParent(road.transform, false);
                wp.transform.localPosition = new Vector3(10f * i, 0f, 0f);
            }
            _path.UseChildrenAsWaypoints();
            _path.closed = false;

            var car = new GameObject("Car") { tag = "Vehicle" };
            // Parked away from the road, so being on a waypoint after the first frame shows that
            // it was placed there.
            car.transform.position = new Vector3(-50f, 0f, 30f);
            var body = car.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var look = car.AddComponent<BoxCollider>();
            look.isTrigger = true;
            // A depth of 2 m around a centre 2 m ahead covers 1 to 3 m in front of the car. A box
            // of 1 m at x = 8 has its near face at 7.5, so the car stops near x = 4.5.
            look.center = new Vector3(0f, 0.5f, 2f);
            look.size = new Vector3(1.5f, 1f, 2f);
            var mover = car.AddComponent<PathMover>();
            mover.pathContainer = _path;
            mover.startPoint = startPoint;
            mover.loopType = PathLoopType.None;
            _car = car.AddComponent<VehicleOnPath>();
            _wheels = new Animator[2];
            _car.wheels = new Transform[2];
            for (int i = 0; i < 2; i++)
            {
                var wheel = new GameObject("Wheel" + i);
                wheel.transform.SetParent(car.transform, false);
                _wheels[i] = wheel.AddComponent<Animator>();
                _car.wheels[i] = wheel.transform;
            }
            scenery?.Invoke();
        });
    }

    float X => _car.transform.position.x;

    /// <summary>
    /// Runs one frame itself, so each call moves the game on. At speed 3 a frame covers 0.05 m, far
    /// above the threshold.
    /// </summary>
    bool Moving()
    {
        float x = X;
        Tick();
        return X > x + 1e-4f;
    }

    bool WheelsTurn => _wheels.All(w => w.enabled);

    /// <summary>Runs until the car is stopped; returns the scaled time then.</summary>
    double RunUntilStopped(double max = 10)
    {
        double end = Now + max;
        while (!_car.isVehicleStopped)
        {
            // The time limit turns a car that never stops into a failed test instead of an endless
            // loop.
            Assert.True(Now < end, "the car never stopped");
            Tick();
        }
        return Now;
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 20f)]
    public void The_car_starts_on_its_start_waypoint_at_speed_three(int start, float x)
    {
        Road(start);
        Tick();                                  // first frame: placed, then the mover drives one frame
        Assert.True(_car.transform.position == new Vector3(x + 3f / 60f, 0f, 0f), $"at {_car.transform.position}");
        Assert.Equal(3f, _car.pathMover.speed);
        RunSeconds(1);
        Assert.Equal(x + 3f, X, 1);
        Assert.Equal(10f, _car.vehicleMaxSpeed);
    }

    [Fact]
    public void A_path_vehicle_ahead_stops_the_car_until_it_leaves_then_it_restarts_five_to_fifteen_seconds_later()
    {
        BoxCollider blocker = null;
        Road(0, () => blocker = TagBox("Bus", "Vehicle", new Vector3(8f, 0.5f, 0f)));
        RunUntilStopped();
        Assert.False(WheelsTurn);
        Assert.True(_car.pathMover.IsPaused);
        float stoppedAt = X;
        RunSeconds(20);
        Assert.Equal(stoppedAt, X);              // a path vehicle holds it as long as it stays
        Assert.True(_car.isVehicleStopped);

        // Moves the obstacle 50 m sideways, which ends the overlap without destroying the
        // collider.
        blocker.transform.position = new Vector3(8f, 0.5f, 50f);
        Tick(2);
        Assert.False(_car.isVehicleStopped);
        Assert.Equal(0f, _car.stayTime);
        // The wait is between 5 and 15 s: at 4.9 s the car must still stand, and at 15.1 s even
        // the longest wait is over.
        RunSeconds(4.9);
        Assert.Equal(stoppedAt, X);
        Assert.False(WheelsTurn);
        RunSeconds(10.2);
        Assert.True(WheelsTurn);
        Assert.True(Moving());
    }

    [Fact]
    public void Traffic_that_blocks_the_car_for_five_seconds_sends_it_back_to_its_start_waypoint()
    {
        // The near face is at x = 17.5 and the trigger reaches 3 m ahead, so the car stops near
        // 14.5. That is well past waypoint 1 at x = 10, which makes the jump back easy to see.
        Road(1, () => TagBox("Taxi", "VehicleTraffic", new Vector3(18f, 0.5f, 0f)));
        double stopped = RunUntilStopped();
        float stoppedAt = X;
        Assert.True(stoppedAt > 14f && stoppedAt < 16f);
        // The car stands beyond x = 14, so the loop can end only by its being put back. Up to 4.95
        // s it must not move at all, and after 5.1 s the test gives up.
        while (X > 12f)
        {
            Assert.True(Now - stopped < 5.1, "the car was not sent back");
            if (Now - stopped < 4.95) Assert.Equal(stoppedAt, X);
            Tick();
        }
        Assert.Equal(5.0, Now - stopped, 1);
        Assert.InRange(X, 10f, 10.1f);           // back on waypoint 1
        Assert.True(WheelsTurn);
        Assert.True(Moving());                   // and on its way at once
    }

    [Fact]
    public void Traffic_that_leaves_within_five_seconds_lets_the_car_restart_where_it_stands()
    {
        BoxCollider taxi = null;
        Road(0, () => taxi = TagBox("Taxi", "VehicleTraffic", new Vector3(8f, 0.5f, 0f)));
        double stopped = RunUntilStopped();
        float stoppedAt = X;
        RunSeconds(4.9 - (Now - stopped));
        // Blocked for just under five seconds: the stay has been counted, but has not reached the
        // limit that would send the car back.
        Assert.True(_car.stayTime > 4.7f && _car.stayTime < 5f);
        taxi.transform.position = new Vector3(8f, 0.5f, 50f);
        Tick(2);
        Assert.False(_car.isVehicleStopped);
        RunSeconds(4.8);
        Assert.Equal(stoppedAt, X);
        RunSeconds(10.3);
        Assert.True(X > stoppedAt + 1f);
    }

    [Fact]
    public void A_moving_car_overlapping_anything_starts_a_restart_wait_on_every_physics_step()
    {
        // The kerb has no tag and spans x = -10 to 50, so the trigger overlaps it from the start
        // and the car drives on. A wait lasts at least five seconds, so none ends within this one,
        // and the count comes to about one for each physics step.
        Road(0, () => Box("Kerb", new Vector3(20f, 0.5f, 0f), new Vector3(60f, 0.2f, 1f), trigger: false));
        RunSeconds(1);
        Assert.InRange(_car.PendingRestarts, 55, 61);
        Assert.False(_car.isVehicleStopped);
        Assert.True(Moving());
    }

    [Fact]
    public void A_restart_wait_never_resumes_a_car_that_was_stopped_again()
    {
        BoxCollider bus = null;
        Road(0, () => bus = TagBox("Bus", "Vehicle", new Vector3(8f, 0.5f, 0f)));
        RunUntilStopped();
        float stoppedAt = X;
        bus.transform.position = new Vector3(8f, 0.5f, 50f);
        Tick(2);
        Assert.Equal(1, _car.PendingRestarts);
        // The first wait is still pending when the bus returns. It runs out within the 16 s below,
        // longer than the longest wait, and must leave the car standing.
        bus.transform.position = new Vector3(8f, 0.5f, 0f);   // back before the wait is over
        Tick(2);
        Assert.True(_car.isVehicleStopped);
        RunSeconds(16);
        Assert.Equal(0, _car.PendingRestarts);
        Assert.Equal(stoppedAt, X);
        Assert.False(WheelsTurn);
    }

    [Fact]
    public void Switching_the_car_off_drops_its_pending_restarts()
    {
        BoxCollider bus = null;
        Road(0, () => bus = TagBox("Bus", "Vehicle", new Vector3(8f, 0.5f, 0f)));
        RunUntilStopped();
        bus.transform.position = new Vector3(8f, 0.5f, 50f);
        Tick(2);
        _car.gameObject.SetActive(false);
        // Read without running a frame: the waits have to be gone as soon as the object is
        // switched off.
        Assert.Equal(0, _car.PendingRestarts);
    }

    static BoxCollider TagBox(string name, string tag, Vector3 at)
    {
        var box = Box(name, at, new Vector3(1f, 1f, 1f), trigger: false);
        box.gameObject.tag = tag;
        return box;
    }
}
