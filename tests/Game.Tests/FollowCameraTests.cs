/*
 * Drives the follow camera in a small built scene and checks its angle, distance, limits and
 * reaction to obstacles. Build must run first: it creates the ground and the player with its
 * camera, then runs ten frames so that the camera has settled. The tests then set the angle
 * directly or hold input axes, let time pass and compare the transforms.
 */
using ThirdPerson;

namespace Game.Tests;

public class FollowCameraTests : ThirdPersonFixture
{
    PlayerRig _player;
    FollowCamera Cam => _player.followCamera;

    void Build(Action extra = null)
    {
        Scene(() =>
        {
            Ground();
            _player = PlayerRig.Create(0, Vector3.zero, 0f, CameraObject());
            // Extra objects are made inside the scene action, so they are in place before the
            // first frame runs.
            extra?.Invoke();
        });
        Tick(10);
    }

    /// <summary>
    /// The point the camera circles and looks at, read afresh because the player moves.
    /// </summary>
    Vector3 Pivot => _player.transform.position + Vector3.up * Cam.height;

    /// <summary>
    /// The heading is (sin, cos) of the angle: -135 degrees gives (-0.7071, -0.7071), and 450 gives
    /// the same heading as 90.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-135f, -0.7071f, -0.7071f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(450f, 1f, 0f)]
    public void The_horizontal_orbit_angle_turns_the_view_round_the_player(float angle, float dx, float dz)
    {
        Build();
        // What the level handler's SetFollowCameraXValues sets.
        Cam.xValue = angle;
        RunSeconds(1f);
        var t = Cam.transform;
        Vector3 heading = new(dx, 0f, dz);
        Assert.True(Vector3.Dot(Flat(t.forward).normalized, heading) > 0.999f, $"looks along {Flat(t.forward).normalized}, not {heading}");
        Vector3 back = Flat(t.position - Pivot);
        Assert.True(Vector3.Dot(back.normalized, -heading) > 0.999f, "it stands behind the player on that heading");
        Assert.Equal(Cam.distance, (t.position - Pivot).magnitude, 2);
        Assert.True(Vector3.Dot(t.forward, (Pivot - t.position).normalized) > 0.999f, "it looks at the player");

        // The player's forward follows the new heading.
        Hold("Vertical", 1f);
        var start = _player.transform.position;
        RunSeconds(1f);
        Assert.True(Vector3.Dot(Flat(_player.transform.position - start).normalized, heading) > 0.99f);
    }

    [Fact]
    public void The_look_axes_orbit_and_tilt_within_the_limits()
    {
        Build();
        Hold("Mouse X", 1f);
        Tick(10);
        // An axis held at 1 for ten frames adds ten times the sensitivity, so the turn counts
        // frames and not seconds.
        Assert.Equal(10 * Cam.lookSensitivity, Cam.xValue, 3);
        Hold("Mouse X", 0f);
        Hold("Mouse Y", -1f);
        RunSeconds(2f);
        // Two seconds of input push past the limit, so the angle must rest exactly on it.
        Assert.Equal(Cam.maxVerticalAngle, Cam.yValue);
        Hold("Mouse Y", 1f);
        RunSeconds(2f);
        Assert.Equal(Cam.minVerticalAngle, Cam.yValue);
        Assert.True(Cam.transform.position.y > 0f, "looking up it stays above the ground");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_wall_behind_pulls_it_in_and_a_trigger_does_not(bool trigger, bool pulled)
    {
        Build(() => Box("Behind", new Vector3(0f, 2f, -2.2f), new Vector3(6f, 4f, 0.4f), trigger));
        RunSeconds(1f);
        Assert.Equal(pulled, Cam.isBlocked);
        float z = Cam.transform.position.z;
        if (pulled)
        {
            // The wall is centred at z = -2.2 and 0.4 deep, so its near face lies at -2.0. The
            // camera must keep at least half its collision radius in front of that.
            Assert.True(z > -2.0f + Cam.collisionRadius * 0.5f, $"the camera stays in front of the wall (z = {z})");
            Assert.True(Cam.currentDistance < Cam.distance);
        }
        else Assert.Equal(Cam.distance, Cam.currentDistance, 2);
    }
}
