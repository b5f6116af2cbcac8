using Engine.Rendering;

namespace Engine.Tests;

/// <summary>
/// A mesh can put its low triangles (a town cell's ground, roads and kerbs) first, so a renderer may draw them apart:
/// a triangle wrongly counted low would escape the fading above a floor, one wrongly left out costs only time.
/// </summary>
public class MeshLowPartTests
{
    /// <summary>One triangle per corner height, all at x/z of their own so each can be found again by its corners.</summary>
    static Mesh Triangles(params (float a, float b, float c)[] heights)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < heights.Length; i++)
        {
            var (ya, yb, yc) = heights[i];
            b.Triangle(b.Vertex(new Vector3(i * 3, ya, 0), Vector3.up), b.Vertex(new Vector3(i * 3 + 1, yb, 0), Vector3.up), b.Vertex(new Vector3(i * 3, yc, 1), Vector3.up));
        }
        return b.ToMesh("heights");
    }

    static int[] Heights(Mesh m, int from, int to)
    {
        // Which of the original triangles (by x) sit in that range, in order.
        var found = new List<int>();
        for (int t = from; t < to; t++) found.Add((int)MathF.Round(m.vertices[m.triangles[t * 3]].x / 3f));
        return found.ToArray();
    }

    [Theory]
    [InlineData("flat ground, a wall on it and a kerb", 0.25f, new[] { 0f, 0f, 0f, 0f, 3f, 0f, 0.18f, 0.18f, 0.18f }, new[] { 0, 2 }, new[] { 1 })]
    [InlineData("a slope reaching past the height by one corner", 0.25f, new[] { 0f, 0f, 0.26f, 0.1f, 0.1f, 0.1f }, new[] { 1 }, new[] { 0 })]
    [InlineData("corners exactly at the height count as low", 0.25f, new[] { 0.25f, 0.25f, 0.25f }, new[] { 0 }, new int[0])]
    [InlineData("nothing low: a roof", 0.25f, new[] { 4f, 4f, 4f, 5f, 5f, 5f }, new int[0], new[] { 0, 1 })]
    [InlineData("low ones behind high ones keep their order", 0.25f, new[] { 2f, 2f, 2f, 0f, 0f, 0f, 3f, 3f, 3f, 0.1f, 0.1f, 0.1f }, new[] { 1, 3 }, new[] { 0, 2 })]
    public void Low_triangles_come_first_in_their_order_and_the_rest_follow_in_theirs(string what, float height, float[] corners, int[] low, int[] high)
    {
        var tris = new (float, float, float)[corners.Length / 3];
        for (int i = 0; i < tris.Length; i++) tris[i] = (corners[i * 3], corners[i * 3 + 1], corners[i * 3 + 2]);
        var m = Triangles(tris);
        int version = m.version;
        m.PutLowFirst(height);
        Assert.True(low.Length == m.lowTriangleCount, what);
        Assert.Equal(low, Heights(m, 0, m.lowTriangleCount));
        Assert.Equal(high, Heights(m, m.lowTriangleCount, m.triangleCount));
        Assert.True(m.version > version, $"{what}: the renderer uploads the new order");
        if (low.Length > 0)
        {
            // The box holds every corner of the low part and reaches no higher than the height.
            for (int t = 0; t < m.lowTriangleCount * 3; t++)
            {
                var v = m.vertices[m.triangles[t]];
                Assert.True(v.x >= m.lowBoundsMin.x && v.y >= m.lowBoundsMin.y && v.z >= m.lowBoundsMin.z
                    && v.x <= m.lowBoundsMax.x && v.y <= m.lowBoundsMax.y && v.z <= m.lowBoundsMax.z, $"{what}: {v} outside the low box");
            }
            Assert.True(m.lowBoundsMax.y <= height, what);
        }
    }

    [Fact]
    public void Any_change_to_the_mesh_forgets_its_low_part()
    {
        var m = Triangles((0f, 0f, 0f), (2f, 2f, 2f));
        m.PutLowFirst(0.25f);
        Assert.Equal(1, m.lowTriangleCount);
        // New corners could lift the low triangles above the height: the split is gone until made again.
        var v = m.vertices.ToArray();
        v[m.triangles[0]] = new Vector3(0, 5, 0);
        m.vertices = v;
        Assert.Equal(0, m.lowTriangleCount);
        m.PutLowFirst(0.25f);
        Assert.Equal(0, m.lowTriangleCount);
        var combined = Mesh.Combine([(Triangles((0f, 0f, 0f)), System.Numerics.Matrix4x4.Identity, new Color32(255, 255, 255, 255))]);
        Assert.Equal(0, combined.lowTriangleCount);
    }

    [Fact]
    public void A_mesh_that_gave_its_arrays_away_cannot_be_reordered_and_keeps_its_low_part()
    {
        var m = Triangles((0f, 0f, 0f), (2f, 2f, 2f));
        m.PutLowFirst(0.25f);
        m.UploadMeshData(true);
        m.Uploaded();
        Assert.Equal(1, m.lowTriangleCount);
        Assert.Throws<InvalidOperationException>(() => m.PutLowFirst(0.25f));
        Assert.Equal(1, m.lowTriangleCount);
    }
}
