using ThirdPerson;

namespace Game.Tests;

/// <summary>The menus' lighter robots and cars: the same outline part by part, at a fraction of the triangles.</summary>
public class MenuModelDetailTests : MenuFixture
{
    static int Triangles(GameObject model) => model.GetComponentsInChildren<MeshRenderer>(true).Sum(r => r.mesh.triangles.Length / 3);

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void Every_part_keeps_its_size_and_roundness_with_well_under_half_the_triangles(bool car, int index)
    {
        LoadTestScene("Models", () => { });
        var play = car ? CharacterRoster.BuildCar(index) : CharacterRoster.BuildRobot(index);
        var menu = MenuModelDetail.Lighten(car ? CharacterRoster.BuildCar(index) : CharacterRoster.BuildRobot(index));
        var before = play.GetComponentsInChildren<MeshRenderer>(true);
        var after = menu.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++)
        {
            Mesh a = before[i].mesh, b = after[i].mesh;
            Assert.True(Vector3.Distance(a.boundsMin, b.boundsMin) < 1e-3f && Vector3.Distance(a.boundsMax, b.boundsMax) < 1e-3f, $"{a.name} changed its size");
            // A rounded box touches its faces' centres and stays inside the corners by the same rounding.
            float reachA = a.vertices.Max(v => v.magnitude), reachB = b.vertices.Max(v => v.magnitude);
            Assert.True(MathF.Abs(reachA - reachB) < 0.02f, $"{a.name}: corners reach {reachA:F3}, lighter {reachB:F3}");
            Assert.True(b.triangles.Length <= a.triangles.Length);
        }
        Assert.True(Triangles(menu) * 10 <= Triangles(play) * 4, $"{Triangles(menu)} triangles against {Triangles(play)}");
    }
}
