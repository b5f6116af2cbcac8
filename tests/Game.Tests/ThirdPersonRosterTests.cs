/*
 * Checks every character in the roster as a robot, as a car and in the fold between the two. The
 * theories take their indices from RosterIndices in the fixture, so a character added to the
 * roster is tested without changes here. Objects are built inside the scene callback and examined
 * after the load. The fold test plays its clip forwards, then backwards, and compares each part
 * with the rest pose its rig keeps.
 */
using ThirdPerson;

namespace Game.Tests;

public class ThirdPersonRosterTests : ThirdPersonFixture
{
    /// <summary>
    /// Transform paths below the robot's root; Find looks them up by exact name, so renaming a part
    /// breaks these tests.
    /// </summary>
    static readonly string[] Parts = { "Body/Torso", "Body/Head", "Body/ArmL", "Body/ArmR", "Body/LegL", "Body/LegR" };

    [Theory]
    [MemberData(nameof(RosterIndices))]
    public void Every_index_builds_a_drawn_robot_with_its_named_parts_and_a_glowing_visor(int index)
    {
        GameObject robot = null;
        Scene(() => robot = CharacterRoster.BuildRobot(index));
        Assert.Equal(CharacterRoster.Name(index), robot.name);
        foreach (var path in Parts)
        {
            // Find returns null for a missing path, so the check names the robot and the path
            // before the part is used.
            var part = robot.transform.Find(path);
            Assert.True(part != null, $"{robot.name} lacks {path}");
            Assert.NotEmpty(part.GetComponentsInChildren<MeshRenderer>());
        }
        var rig = robot.GetComponent<RobotRig>();
        Assert.Equal(index, rig.characterIndex);
        Assert.NotEmpty(rig.glowParts);
        Assert.All(rig.glowParts, g => Assert.True(g.unlit));
        // It stands on the ground at a believable size.
        Assert.InRange(rig.height, 1.3f, 2.4f);
        // The arm wheels are folded away inside the forearms until the robot turns into its car.
        Assert.True(rig.Part(RobotRig.WheelFLPart).lossyScale.y < 0.05f);
    }

    [Theory]
    [MemberData(nameof(RosterIndices))]
    public void Every_index_builds_its_car_form_on_four_wheels(int index)
    {
        GameObject car = null;
        Scene(() => car = CharacterRoster.BuildCar(index));
        var model = car.GetComponent<CarModel>();
        Assert.Equal(index, model.characterIndex);
        Assert.True(car.GetComponentsInChildren<MeshRenderer>().Length > 12);
        Assert.Equal(4, model.wheels.Length);
        foreach (var w in model.wheels)
        {
            // Compared to three decimals, so a wheel that floats or sinks by a few millimetres
            // already fails.
            Assert.NotEmpty(w.GetComponentsInChildren<MeshRenderer>());
            // Wheels stand on the ground: the axle is one radius up.
            Assert.Equal(model.wheelRadius, w.position.y, 3);
        }
        Assert.True(model.length > model.width);
    }

    [Fact]
    public void The_robots_differ_in_build_and_colour()
    {
        var heights = new List<float>();
        var colours = new List<Color>();
        Scene(() =>
        {
            for (int i = 0; i < CharacterRoster.Count; i++)
            {
                var r = CharacterRoster.BuildRobot(i);
                heights.Add(r.GetComponent<RobotRig>().height);
                // The chest's colour stands for the whole robot here: no two characters may share
                // it.
                colours.Add(r.transform.Find("Body/Torso/Chest").GetComponent<MeshRenderer>().color);
            }
        });
        Assert.True(CharacterRoster.Count >= 6);
        Assert.Equal(CharacterRoster.Count, colours.Distinct().Count());
        Assert.True(heights.Max() - heights.Min() > 0.3f, "the roster should mix small and tall robots");
        var names = Enumerable.Range(0, CharacterRoster.Count).Select(CharacterRoster.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_roster_is_a_clear_error(int index)
    {
        // The 6 in the test data is only a marker for the first index past the end. It is replaced
        // by the real count, so the case stays right when the roster grows.
        if (index == 6) index = CharacterRoster.Count;
        Scene(() => { });
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => CharacterRoster.BuildRobot(index));
        Assert.Contains("outside the roster", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterRoster.BuildCar(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => CharacterRoster.Name(index));
    }

    [Fact]
    public void The_fold_clip_needs_a_built_robot()
    {
        Scene(() => { });
        Assert.Throws<ArgumentNullException>(() => CharacterRoster.CreateRobotIntoCarClip(null));
        // A plain object without a robot's parts is refused, and the message must carry its name
        // so that the caller can find it.
        var e = Assert.Throws<ArgumentException>(() => CharacterRoster.CreateRobotIntoCarClip(new GameObject("Crate")));
        Assert.Contains("Crate", e.Message);
    }

    [Theory]
    [MemberData(nameof(RosterIndices))]
    public void RobotIntocar_folds_into_a_car_and_played_backwards_returns_every_part_to_rest(int index)
    {
        GameObject robot = null;
        Animation anim = null;
        AnimationClip clip = null;
        Scene(() =>
        {
            robot = CharacterRoster.BuildRobot(index);
            clip = CharacterRoster.CreateRobotIntoCarClip(robot);
            anim = robot.AddComponent<Animation>();
            // Keeps the robot in its rest pose until the test calls Play itself.
            anim.playAutomatically = false;
            anim.AddClip(clip);
        });
        Assert.Equal("RobotIntocar", clip.name);
        Assert.InRange(clip.length, 1.5f, 2f);
        var rig = robot.GetComponent<RobotRig>();
        Tick();
        anim.Play("RobotIntocar");
        // The extra 0.2 s makes sure the clip has reached its last pose before the parts are
        // measured.
        RunSeconds(clip.length + 0.2f);

        // Folded: the body is low and the torso lies forward; the wheels are out, upright, on the ground.
        Assert.True(rig.body.localPosition.y < rig.hipHeight * 0.75f);
        Assert.True(Vector3.Dot(rig.torso.up, Vector3.forward) > 0.95f, "the torso lies along the car");
        // Walks the wheels by index, so the four wheel parts must stay next to each other in the
        // rig's numbering, front left first and rear right last.
        for (int w = RobotRig.WheelFLPart; w <= RobotRig.WheelRRPart; w++)
        {
            var wheel = rig.Part(w);
            // Folded wheels are scaled to almost nothing (below 0.05 in the roster test above), so
            // a scale near 1 shows that they are out.
            Assert.True(wheel.lossyScale.y > 0.95f, $"{RobotRig.PartPaths[w]} is out");
            Assert.True(Vector3.Dot(wheel.right, Vector3.right) > 0.99f, $"{RobotRig.PartPaths[w]} axle is across the car");
            Assert.Equal(rig.wheelDiameter * 0.5f, wheel.position.y, 2);
        }

        // Backwards play has to start from the end: with speed -1 and the time left at zero there
        // would be nothing to play.
        anim["RobotIntocar"].speed = -1f;
        anim["RobotIntocar"].time = clip.length;
        anim.Play("RobotIntocar");
        RunSeconds(clip.length + 0.2f);
        // Every part is compared, not just the wheels and torso, because one that stays slightly
        // off would leave the robot misshapen after each change. The limits are 0.001 in position
        // and scale and half a degree in rotation.
        for (int i = 0; i < RobotRig.PartCount; i++)
        {
            var t = rig.Part(i);
            var rest = rig.RestPose(i);
            AssertNear(rest.position, t.localPosition, 1e-3f, RobotRig.PartPaths[i]);
            Assert.True(AngleBetween(rest.rotation, t.localRotation) < 0.5f, $"{RobotRig.PartPaths[i]} rotation");
            AssertNear(rest.scale, t.localScale, 1e-3f, RobotRig.PartPaths[i] + " scale");
        }
    }
}
