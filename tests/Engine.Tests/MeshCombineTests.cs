using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Tests;

public class MeshCombineTests
{
    /// <summary>A square on the slope x + y = 1, facing up and out along +x.</summary>
    static Mesh Slope()
    {
        var b = new MeshBuilder();
        var n = new Vector3(1, 1, 0).normalized;
        b.Face(new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 1), new Vector3(1, 0, 1), n);
        return b.ToMesh("slope");
    }

    [Theory]
    // the part's scale, and the slope's normal after it (before the turn about y)
    [InlineData(1f, 1f, 1f, 0.70711f, 0.70711f)]
    [InlineData(2f, 1f, 1f, 0.44721f, 0.89443f)]
    [InlineData(1f, 3f, 1f, 0.94868f, 0.31623f)]
    public void Parts_keep_normals_square_to_their_surface_however_they_are_stretched(float sx, float sy, float sz, float nx, float ny)
    {
        var m = M4.CreateScale(sx, sy, sz) * M4.CreateRotationY(0.5f) * M4.CreateTranslation(3, 0, 0);
        var combined = Mesh.Combine(new[] { (Slope(), m, new Color32(255, 255, 255, 255)) });
        var want = System.Numerics.Vector3.TransformNormal(new System.Numerics.Vector3(nx, ny, 0), M4.CreateRotationY(0.5f));
        foreach (var n in combined.normals)
        {
            Assert.Equal(want.X, n.x, 3);
            Assert.Equal(want.Y, n.y, 3);
            Assert.Equal(want.Z, n.z, 3);
        }
        // And square to the moved surface itself: along two of its edges the normal does not change.
        var v = combined.vertices;
        var e1 = (v[1] - v[0]).normalized; var e2 = (v[3] - v[0]).normalized;
        Assert.Equal(0f, Vector3.Dot(e1, combined.normals[0]), 3);
        Assert.Equal(0f, Vector3.Dot(e2, combined.normals[0]), 3);
    }
}
