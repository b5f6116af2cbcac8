using ThirdPerson;

namespace Game.Tests;

/// <summary>The robots' shapes and their coarser versions, and what a robot costs at the sizes play shows it.</summary>
public class RobotDetailTests : ThirdPersonFixture
{
    public static TheoryData<string> Shapes => new() { "Soft", "Round", "Pill", "Sharp", "Sphere", "Tyre", "Rim", "Disc" };

    static Mesh Shape(string name) => name switch
    {
        "Soft" => RobotMeshes.Soft,
        "Round" => RobotMeshes.Round,
        "Pill" => RobotMeshes.Pill,
        "Sharp" => RobotMeshes.Sharp,
        "Sphere" => RobotMeshes.Sphere,
        "Tyre" => RobotMeshes.Tyre,
        "Rim" => RobotMeshes.Rim,
        "Disc" => RobotMeshes.Disc,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_coarser_version_keeps_the_shape_s_size_in_fewer_triangles_with_sound_normals(string name)
    {
        var fine = Shape(name);
        Assert.NotEmpty(fine.lods);
        var before = fine;
        foreach (var lod in fine.lods)
        {
            var m = lod.mesh;
            Assert.True(m.triangles.Length < before.triangles.Length, $"{m.name}: {m.triangles.Length / 3} triangles, not fewer than {before.name}'s {before.triangles.Length / 3}");
            // Drawn in the same place at the same size: the far versions must not shrink or swell the part (a round
            // one in six sides comes in by the chord across each side).
            float slack = name is "Tyre" or "Rim" or "Disc" ? 0.075f : 0.02f;
            for (int axis = 0; axis < 3; axis++)
            {
                Assert.InRange(m.boundsMin[axis], fine.boundsMin[axis] - slack, fine.boundsMin[axis] + slack);
                Assert.InRange(m.boundsMax[axis], fine.boundsMax[axis] - slack, fine.boundsMax[axis] + slack);
            }
            Assert.All(m.normals, n => Assert.True(float.IsFinite(n.x + n.y + n.z) && n.sqrMagnitude > 0.01f, $"{m.name} has a normal {n}"));
            Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
            before = m;
        }
    }

    /// <summary>Triangles a robot sends with its parts <paramref name="distance"/> metres from the eye, picked the way the renderer picks them.</summary>
    static int Triangles(GameObject robot, float distance, List<string> drawn = null)
    {
        // A 60° camera at 1280 × 720.
        float pixelsPerRadian = 720f * 0.5f / MathF.Tan(30f * Mathf.Deg2Rad);
        int sum = 0;
        foreach (var r in robot.GetComponentsInChildren<MeshRenderer>())
        {
            var s = r.transform.lossyScale;
            float radius = r.mesh.boundsRadius * MathF.Max(MathF.Max(s.x, s.y), s.z);
            float pixels = radius * pixelsPerRadian / distance;
            if (pixels < 0.5f && !r.unlit) continue;
            var mesh = r.mesh.ForPixelRadius(pixels);
            sum += mesh.triangles.Length / 3;
            drawn?.Add($"{r.name}: {mesh.name}");
        }
        return sum;
    }

    [Fact]
    public void Robots_cost_a_few_thousand_triangles_in_play_and_the_player_keeps_its_rounding()
    {
        var faults = new List<string>();
        var robots = new List<GameObject>();
        var enemies = new List<GameObject>();
        Scene(() =>
        {
            for (int i = 0; i < CharacterRoster.Count; i++) robots.Add(CharacterRoster.BuildRobot(i));
            for (int v = 0; v < EnemyStyles.Count; v++) enemies.Add(EnemyCharacter.BuildModel(v));
        });
        foreach (var robot in robots)
        {
            // The follow camera stands about 4.5 m from the robot it follows; only the wheels folded inside the
            // forearms are small enough there for the plainest shapes.
            var drawn = new List<string>();
            int play = Triangles(robot, 4.5f, drawn);
            if (play > 8500) faults.Add($"{robot.name} sends {play} triangles from the follow camera");
            faults.AddRange(drawn.Where(d => (d.Contains("(bevel)") || d.Contains("(plain)") || d.Contains("(flat)")) && !d.StartsWith("Tyre") && !d.StartsWith("Rim"))
                .Select(d => $"{robot.name} shows {d} from the follow camera"));
        }
        foreach (var enemy in enemies)
        {
            int near = Triangles(enemy, 8f), far = Triangles(enemy, 25f);
            if (near > 3500) faults.Add($"{enemy.name} sends {near} triangles at 8 m");
            if (far > 1700) faults.Add($"{enemy.name} sends {far} triangles at 25 m");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
