/*
 * Checks how a mesh becomes one or more chunks of flat arrays with 16-bit indices. A small
 * triangle with distinct numbers pins the layout, the defaults and the refusals, while the
 * primitive sphere is split under a low vertex limit. Pooled chunks are compared with plain ones
 * and then returned.
 */
namespace Engine.Raylib.Tests;

public class MeshChunkTests
{
    /// <summary>
    /// A null argument takes the default array, but an empty one passes through the ?? operator,
    /// which is how a test gets a mesh without colours or normals.
    /// </summary>
    static Mesh Triangle(Color32[] colors = null, Vector3[] normals = null) => new()
    {
        name = "Tri",
        vertices = new[] { new Vector3(0, 0, 1), new Vector3(1, 0, 2), new Vector3(0, 1, 3) },
        normals = normals ?? new[] { new Vector3(0, 0, -1), new Vector3(0, 0, -1), new Vector3(0, 0, -1) },
        colors32 = colors ?? new[] { new Color32(10, 20, 30, 40), new Color32(50, 60, 70, 80), new Color32(90, 100, 110, 120) },
        triangles = new[] { 0, 1, 2 },
    };

    [Fact]
    public void Positions_and_normals_are_mirrored_in_z_and_the_triangle_order_kept()
    {
        var c = Assert.Single(MeshChunk.FromMesh(Triangle()));
        Assert.Equal(new float[] { 0, 0, -1, 1, 0, -2, 0, 1, -3 }, c.positions);
        Assert.Equal(new float[] { 0, 0, 1, 0, 0, 1, 0, 0, 1 }, c.normals);
        Assert.Equal(new ushort[] { 0, 1, 2 }, c.indices);
        Assert.Equal(new byte[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120 }, c.colors);
    }

    [Fact]
    public void Missing_colours_are_white_and_missing_normals_point_up()
    {
        var m = Triangle(Array.Empty<Color32>(), Array.Empty<Vector3>());
        var c = Assert.Single(MeshChunk.FromMesh(m));
        Assert.All(c.colors, b => Assert.Equal(255, b));
        Assert.Equal(new float[] { 0, 1, 0, 0, 1, 0, 0, 1, 0 }, c.normals);
    }

    /// <summary>
    /// Two indices cannot make a triangle, and with three vertices only 0 to 2 are valid. For a bad
    /// index the message must give both its value and its position.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "not a multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "index 3 at 2 is outside its 3 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "index -1 at 1")]
    public void A_malformed_mesh_is_refused_with_the_reason(int[] triangles, string reason)
    {
        var m = Triangle();
        // The bad indices are assigned outside the assertion, so it is FromMesh, not the mesh,
        // that has to refuse them.
        m.triangles = triangles;
        var e = Assert.Throws<ArgumentException>(() => MeshChunk.FromMesh(m));
        Assert.Contains("'Tri'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_mesh_too_big_for_16_bit_indices_is_split_without_losing_a_triangle()
    {
        var sphere = PrimitiveMeshes.Sphere;
        const int max = 40;
        var chunks = MeshChunk.FromMesh(sphere, max);
        Assert.True(chunks.Length > 1);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 3, max));
        // Needed beside the loop below, which walks only the triangles present and would pass if
        // the last ones were missing.
        Assert.Equal(sphere.triangles.Length / 3, chunks.Sum(c => c.TriangleCount));

        // Triangle by triangle, the chunks hold the same corners, mirrored, in the same order.
        int t = 0;
        // The counter t runs on across the chunks, while k is local to one chunk. Positions are
        // compared corner by corner because a vertex used in two chunks is stored in both, so
        // vertex numbers do not line up.
        foreach (var c in chunks)
            for (int i = 0; i < c.indices.Length; i++, t++)
            {
                var v = sphere.vertices[sphere.triangles[t]];
                int k = c.indices[i];
                Assert.Equal(v.x, c.positions[k * 3]);
                Assert.Equal(v.y, c.positions[k * 3 + 1]);
                Assert.Equal(-v.z, c.positions[k * 3 + 2]);
            }
    }

    [Theory]
    [InlineData(MeshChunk.MaxVertices)]
    [InlineData(40)]
    public void Pooled_chunks_hold_what_plain_ones_do_within_their_counts_and_give_their_arrays_back(int max)
    {
        var sphere = PrimitiveMeshes.Sphere;
        var plain = MeshChunk.FromMesh(sphere, max);
        var pooled = MeshChunk.FromMesh(sphere, max, pooled: true);
        Assert.Equal(plain.Length, pooled.Length);
        for (int i = 0; i < plain.Length; i++)
        {
            var (a, b) = (plain[i], pooled[i]);
            Assert.Equal((a.VertexCount, a.TriangleCount), (b.VertexCount, b.TriangleCount));
            // A pooled array may be longer than its contents, so only the part within the counts
            // is compared: 3 floats per position or normal, 4 bytes per colour.
            Assert.Equal(a.positions, b.positions.AsSpan(0, a.VertexCount * 3).ToArray());
            Assert.Equal(a.normals, b.normals.AsSpan(0, a.VertexCount * 3).ToArray());
            Assert.Equal(a.colors, b.colors.AsSpan(0, a.VertexCount * 4).ToArray());
            Assert.Equal(a.indices, b.indices.AsSpan(0, a.IndexCount).ToArray());
            b.Return();
            Assert.Equal((0, 0), (b.VertexCount, b.TriangleCount));
            Assert.Empty(b.positions);
            Assert.Empty(b.indices);
            // Plain chunks own their arrays: giving back does nothing.
            a.Return();
            Assert.Equal(a.VertexCount * 3, a.positions.Length);
        }
    }
}
