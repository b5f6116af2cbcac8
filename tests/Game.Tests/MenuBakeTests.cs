using Engine.Rendering;
using ThirdPerson;
using M4 = System.Numerics.Matrix4x4;

namespace Game.Tests;

/// <summary>The menus' baked models and garage: fewer draws and triangles, the same look, nothing that shows left out.</summary>
public class MenuBakeTests : MenuFixture
{
    static MenuBake.Part Box(Vector3 at, Vector3 size, bool glow = false)
        => new(PrimitiveMeshes.Cube, M4.CreateScale(size.x, size.y, size.z) * M4.CreateTranslation(at.x, at.y, at.z), new Color32(200, 100, 50, 255), glow);

    static int Triangles(Mesh m) => m == null ? 0 : m.triangles.Length / 3;

    /// <summary>Triangles of the baked mesh whose outward normal points along the direction, and whose middle is near the point.</summary>
    static int Facing(Mesh m, Vector3 direction, Vector3 near, float within)
    {
        int found = 0;
        for (int t = 0; t + 2 < m.triangles.Length; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            var n = Vector3.Cross(c - a, b - a).normalized;
            if (Vector3.Dot(n, direction) > 0.99f && Vector3.Distance((a + b + c) / 3f, near) < within) found++;
        }
        return found;
    }

    [Fact]
    public void A_shape_inside_another_is_left_out_and_one_that_pokes_out_is_kept()
    {
        var (inside, _) = MenuBake.Build(new[] { Box(Vector3.zero, Vector3.one * 2f), Box(new Vector3(0.2f, 0, 0), Vector3.one * 0.5f) });
        Assert.Equal(12, Triangles(inside));
        var (poking, _) = MenuBake.Build(new[] { Box(Vector3.zero, Vector3.one * 2f), Box(new Vector3(0.9f, 0, 0), Vector3.one * 0.5f) });
        // The small box's face outside the big one and its four sides (which cross the big box's face) all stay.
        Assert.Equal(12 + 10, Triangles(poking));
    }

    [Fact]
    public void Faces_pressed_against_each_other_go_and_faces_turned_from_every_eye_go_with_eyes_given()
    {
        // A crate on a crate: the top of the lower one and the bottom of the upper one touch.
        var parts = new[] { Box(new Vector3(0, 0.5f, 0), Vector3.one), Box(new Vector3(0, 1.25f, 0), Vector3.one * 0.5f) };
        var (stack, _) = MenuBake.Build(parts);
        Assert.Equal(0, Facing(stack, Vector3.down, new Vector3(0, 1f, 0), 0.3f));
        Assert.Equal(2, Facing(stack, Vector3.up, new Vector3(0, 1.5f, 0), 0.3f));
        // The lower top shows round the upper crate, so it stays: it only partly touches.
        Assert.True(Facing(stack, Vector3.up, new Vector3(0, 1f, 0), 0.8f) > 0);

        var (seen, _) = MenuBake.Build(parts, new[] { new Vector3(0, 5f, 8f) });
        Assert.Equal(0, Facing(seen, Vector3.back, new Vector3(0, 0.5f, -0.5f), 0.3f));
        Assert.Equal(2, Facing(seen, Vector3.forward, new Vector3(0, 0.5f, 0.5f), 0.3f));
        Assert.Equal(0, Facing(seen, Vector3.down, new Vector3(0, 0f, 0), 0.3f));
        Assert.True(Triangles(seen) < Triangles(stack));
    }

    [Fact]
    public void Glowing_parts_go_to_a_mesh_of_their_own_with_their_colour_in_the_corners()
    {
        var (lit, glow) = MenuBake.Build(new[] { Box(Vector3.zero, Vector3.one), Box(new Vector3(3, 0, 0), Vector3.one, glow: true) });
        Assert.Equal(12, Triangles(lit));
        Assert.Equal(12, Triangles(glow));
        Assert.All(glow.vertices, v => Assert.True(v.x > 2f));
        Assert.All(lit.colors32, c => Assert.Equal(new Color32(200, 100, 50, 255), c));
        // Corners shared by the two triangles of a face are one corner.
        Assert.Equal(24, lit.vertexCount);
    }

    [Theory]
    [InlineData(0.16f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.45f, 2)]
    [InlineData(0.5f, 1)]
    public void Every_menu_rounding_is_a_closed_solid_that_fills_the_unit_box(float radius, int steps)
    {
        var m = MenuModelDetail.RoundedBox(radius, steps, "test");
        Assert.NotNull(MenuBake.SolidPlanes(m));
        Assert.True(Vector3.Distance(m.boundsMin, -Vector3.one * 0.5f) < 1e-4f && Vector3.Distance(m.boundsMax, Vector3.one * 0.5f) < 1e-4f);
        // Each corner's normal points out of the middle.
        for (int i = 0; i < m.vertexCount; i++) Assert.True(Vector3.Dot(m.normals[i], m.vertices[i]) > 0f);
    }

    [Fact]
    public void A_robot_on_the_turntable_is_two_draws_of_the_same_size_and_colours_without_its_folded_away_wheels()
    {
        LoadTestScene("Bake", () => { });
        var play = CharacterRoster.BuildRobot(0);
        var menu = MenuStage.OnTurntable(MenuUi.Place(CharacterRoster.BuildRobot(0), null, MenuStage.TurntableTop, 12f));
        var drawn = menu.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.enabled).ToList();
        Assert.Equal(new[] { false, true }, drawn.Select(r => r.unlit).OrderBy(u => u));
        var parts = play.GetComponentsInChildren<MeshRenderer>(true);
        int before = parts.Sum(r => r.mesh.ForPixelRadius(1000f).triangles.Length / 3);
        int after = drawn.Sum(r => r.mesh.triangles.Length / 3);
        Assert.True(after * 10 < before * 4, $"{after} triangles against {before}");

        // The same outline: the baked corners span the robot as its parts do, in the robot's own space.
        var lit = drawn.First(r => !r.unlit).mesh;
        Vector3 min = Vector3.one * 1e9f, max = -Vector3.one * 1e9f;
        foreach (var r in parts)
        {
            var m = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh.vertices)
            {
                var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(v.x, v.y, v.z), m);
                min = Vector3.Min(min, new Vector3(p.X, p.Y, p.Z));
                max = Vector3.Max(max, new Vector3(p.X, p.Y, p.Z));
            }
        }
        Assert.True(Vector3.Distance(lit.boundsMin, min) < 0.03f && Vector3.Distance(lit.boundsMax, max) < 0.03f, $"{lit.boundsMin}..{lit.boundsMax} against {min}..{max}");
        var colours = parts.Where(r => !r.unlit).Select(r => (Color32)r.color).ToHashSet();
        Assert.Equal(colours, lit.colors32.ToHashSet());

        // The wheels folded inside the forearms never show on the turntable: baking the robot without them comes out the same.
        var without = MenuUi.Place(CharacterRoster.BuildRobot(0), null, MenuStage.TurntableTop, 12f);
        var rig = without.GetComponent<RobotRig>();
        foreach (int wheel in new[] { RobotRig.WheelFLPart, RobotRig.WheelFRPart })
        {
            Assert.True(rig.Part(wheel).lossyScale.x < 0.05f);
            foreach (var r in rig.Part(wheel).GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false;
        }
        MenuStage.OnTurntable(without);
        Assert.Equal(after, without.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.enabled).Sum(r => r.mesh.triangles.Length / 3));
    }
}
