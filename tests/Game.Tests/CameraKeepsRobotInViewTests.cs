using Game.World;
using ThirdPerson;

namespace Game.Tests;

/// <summary>The gameplay camera in real levels: the robot whole and modest on screen, wherever the player stands.</summary>
public class CameraKeepsRobotInViewTests : GameFixture
{
    PlayerRig _rig;
    Camera Cam => Camera.main;

    void Level(int mode, int index)
    {
        PlayerPrefs.SetInt(ProgressKeys.Mode, mode);
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, index);
        Rt.LoadSceneNow("GamePlay 3-New");
        Tick(3);
        _rig = Object.FindObjectOfType<PlayerRig>();
    }

    /// <summary>Feet and head of the robot on screen, as shares of the screen's height from the bottom.</summary>
    (float feet, float head, float x) Projected()
    {
        var p = _rig.transform.position;
        float h = _rig.controller.GetComponent<CharacterController>().height;
        var f = Cam.WorldToViewportPoint(p);
        var t = Cam.WorldToViewportPoint(p + Vector3.up * h);
        return (f.y, t.y, f.x);
    }

    /// <summary>A spot next to a solid wall of the level: the robot stands with its back to it, a step away.</summary>
    (Vector3 at, float yaw)? AgainstAWall(float gap)
    {
        var start = _rig.transform.position;
        for (float r = 4f; r < 60f; r += 4f)
            for (int k = 0; k < 16; k++)
            {
                float a = k * 22.5f;
                var dir = Quaternion.Euler(0f, a, 0f) * Vector3.forward;
                var from = start + dir * r + Vector3.up * 1f;
                if (Physics.Raycast(from, dir, out var hit, 8f) && !hit.collider.isTrigger && hit.collider.GetComponentInParent<PlayerRig>() == null
                    && MathF.Abs(hit.normal.y) < 0.2f && hit.collider.bounds.size.y > 3f)
                {
                    var n = new Vector3(hit.normal.x, 0f, hit.normal.z).normalized;
                    var at = hit.point + n * gap;
                    // Room in front for the robot, and ground under it.
                    if (Physics.Raycast(at + n * 0.1f, n, 3f)) continue;
                    float yaw = Mathf.Atan2(n.x, n.z) * Mathf.Rad2Deg;
                    return (new Vector3(at.x, start.y, at.z), yaw);
                }
            }
        return null;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 5)]
    [InlineData(2, 3)]
    public void Backed_against_a_wall_the_robot_stays_whole_and_modest_on_screen(int mode, int index)
    {
        Level(mode, index);
        var spot = AgainstAWall(0.9f);
        Assert.True(spot.HasValue, "no wall in this level");
        var (at, yaw) = spot.Value;
        _rig.PlaceAt(at.x, at.z, yaw);
        _rig.followCamera.xValue = yaw;
        _rig.followCamera.Snap();
        Tick(90);
        var follow = _rig.followCamera;
        Assert.True(follow.craneAngle > 1f, $"the wall did not get in the camera's way (crane {follow.craneAngle:0.0})");
        var (feet, head, x) = Projected();
        Assert.True(feet > 0.02f && head < 0.98f && x > 0.02f && x < 0.98f, $"the robot leaves the frame: feet {feet:0.00}, head {head:0.00}, x {x:0.00}");
        Assert.True(head - feet < 1f / 3f, $"the robot fills {head - feet:0.00} of the screen's height");
        Assert.True(head - feet > 0.08f, $"the robot is a speck: {head - feet:0.00} of the screen's height");
        // Nothing solid between the camera and the robot's middle.
        var middle = _rig.transform.position + Vector3.up * 0.8f;
        var eye = Cam.transform.position;
        Assert.False(Physics.Raycast(eye, middle - eye, out var hit, (middle - eye).magnitude - 0.5f) && !hit.collider.isTrigger,
            "scenery stands between the camera and the robot");
        // Walking away from the wall, the camera settles back behind at its full distance.
        _rig.PlaceAt(at.x + MathF.Sin(yaw * Mathf.Deg2Rad) * 12f, at.z + MathF.Cos(yaw * Mathf.Deg2Rad) * 12f, yaw);
        Tick(240);
        Assert.True(follow.craneAngle < 1f || follow.isBlocked, $"still craned {follow.craneAngle:0.0} in the open");
    }

    [Fact]
    public void Scenery_fades_round_whatever_the_player_controls()
    {
        Level(2, 1);
        Tick(2);
        var st = Cam.View.seeThrough;
        Assert.True(st.IsActive);
        Assert.Equal(_rig.transform.position.y + 0.3f, st.floor, 3);
        Assert.True(Vector3.Distance(st.point, _rig.transform.position) < 1.2f, "the cone points at the robot's middle");
        Assert.True(st.margin < Vector3.Distance(Cam.transform.position, st.point), "something in front of the robot can fade");
        Assert.True(_rig.controller.TransformToCar());
        for (int i = 0; i < 240 && !_rig.controller.isCarMode; i++) Tick();
        Tick(2);
        st = Cam.View.seeThrough;
        var car = _rig.car.root.transform.position;
        Assert.True(Vector3.Distance(st.point, car) < 1.2f, "in the car, the cone points at the car");
        Assert.True(st.radius > 2f && st.margin > 2f, "and is as wide as the car, stopping short of its rear");
    }

    [Fact]
    public void The_camera_never_stands_inside_a_marker_beam()
    {
        Level(1, 0);
        var marker = Object.FindObjectsOfType<FinalDestination>().First(m => m.gameObject.activeInHierarchy).transform;
        Assert.True(CameraKeepOut.ActiveCount > 0);
        // The robot just short of the beam, walking towards it with the camera behind: the camera swings through it.
        var p = marker.position;
        for (int a = 0; a < 360; a += 30)
        {
            var off = Quaternion.Euler(0f, a, 0f) * Vector3.forward;
            float r = 4.4f + (a % 90) / 30 * 0.4f;
            _rig.PlaceAt(p.x + off.x * r, p.z + off.z * r, a);
            _rig.followCamera.xValue = a;
            _rig.followCamera.Snap();
            for (int f = 0; f < 20; f++)
            {
                Tick();
                var eye = Cam.transform.position;
                float dx = eye.x - p.x, dz = eye.z - p.z;
                Assert.True(dx * dx + dz * dz > 0.6f * 0.6f || eye.y > p.y + 7.1f, $"the camera is in the beam at heading {a}: {eye}");
            }
        }
    }

    [Fact]
    public void Robots_cars_and_enemies_stand_on_soft_shadows_that_follow_them()
    {
        Level(1, 5);
        var enemies = Object.FindObjectsOfType<EnemyCharacter>();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.NotNull(e.GetComponent<BlobShadow>()));
        Assert.NotNull(Object.FindObjectOfType<VehicleOnPath>()?.GetComponent<BlobShadow>());
        var own = _rig.GetComponent<BlobShadow>();
        Assert.True(own.isActiveAndEnabled);
        // One mesh for all: dark in the middle, clear at the rim, facing up.
        var disc = BlobShadow.Disc();
        Assert.True(disc.colors32[0].a > 90 && disc.colors32[^1].a == 0);
        Assert.True(disc.boundsMax.y - disc.boundsMin.y < 1e-4f);
        // In the car the robot's own shadow goes, the car's takes over.
        Assert.True(_rig.controller.TransformToCar());
        for (int i = 0; i < 240 && !_rig.controller.isCarMode; i++) Tick();
        Tick(2);
        Assert.False(own.isActiveAndEnabled);
        Assert.True(_rig.car.GetComponent<BlobShadow>().isActiveAndEnabled);
    }
}
