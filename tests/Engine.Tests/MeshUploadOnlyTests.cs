/*
 * Tests what a mesh keeps and what it refuses once its arrays are gone. UploadMeshData(true) only
 * marks the mesh; the arrays go when Uploaded reports that the renderer has its copy, a call the
 * tests make themselves. Counts, bounds, version and levels of detail outlive the arrays, while
 * later edits and Mesh.Combine throw an error naming the mesh.
 */
using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Tests;

/// <summary>A finished mesh that lets its arrays go once the renderer holds its own copy.</summary>
public class MeshUploadOnlyTests
{
    static Mesh Box(string name)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        return b.ToMesh(name);
    }

    [Fact]
    public void Once_uploaded_a_marked_mesh_keeps_its_counts_bounds_and_levels_and_an_unmarked_one_keeps_everything()
    {
        var plain = Box("plain");
        var marked = Box("marked");
        var coarse = Box("coarse");
        marked.AddLod(coarse, 10f);
        // Marking drops nothing yet, so the values read next still come from a full mesh and can
        // serve as the expected ones.
        marked.UploadMeshData(true);
        int vertices = marked.vertexCount, triangles = marked.triangleCount;
        var (center, radius, min, max) = (marked.boundsCenter, marked.boundsRadius, marked.boundsMin, marked.boundsMax);
        int version = marked.version;

        // The unmarked twin is the control: the same call must leave its arrays in place.
        plain.Uploaded();
        Assert.True(plain.isReadable);
        Assert.Equal(vertices, plain.vertices.Length);

        marked.Uploaded();
        Assert.False(marked.isReadable);
        Assert.Empty(marked.vertices);
        Assert.Empty(marked.normals);
        Assert.Empty(marked.colors32);
        Assert.Empty(marked.triangles);
        Assert.True(vertices > 0 && triangles > 0);
        // The arrays are empty by now, so the counts must have been stored apart from them.
        Assert.Equal(vertices, marked.vertexCount);
        Assert.Equal(triangles, marked.triangleCount);
        // Nothing changed for the renderer: it keeps drawing the copy it holds.
        Assert.Equal(version, marked.version);
        // No vertices are left to measure, so recalculating must leave the stored bounds alone
        // instead of collapsing them.
        marked.RecalculateBounds();
        Assert.Equal((center, radius, min, max), (marked.boundsCenter, marked.boundsRadius, marked.boundsMin, marked.boundsMax));
        // The coarse level was added with a limit of 10, and 5 lies below it, so it is the one
        // chosen.
        Assert.Same(coarse, marked.ForPixelRadius(5f));
        // The level of detail was not marked: it keeps its data.
        coarse.Uploaded();
        Assert.True(coarse.isReadable);
    }

    [Fact]
    public void A_mesh_whose_data_went_refuses_changes_and_combining_with_a_clear_error_and_stays_as_it_was()
    {
        var marked = Box("gone");
        marked.UploadMeshData(true);
        marked.Uploaded();
        int vertices = marked.vertexCount;
        // Wrapped as delegates, so that each change throws inside Assert.Throws and not while the
        // list is built.
        var changes = new (string what, Action change)[]
        {
            ("vertices", () => marked.vertices = new Vector3[3]),
            ("normals", () => marked.normals = new Vector3[3]),
            ("colours", () => marked.colors32 = new Color32[3]),
            ("texture coordinates", () => marked.uv = new Vector2[3]),
            ("triangles", () => marked.triangles = new[] { 0, 1, 2 }),
            ("normals recalculated", marked.RecalculateNormals),
        };
        foreach (var (what, change) in changes)
        {
            var e = Assert.Throws<InvalidOperationException>(change);
            Assert.Contains("'gone'", e.Message);
            // A refused change must leave no trace: an accepted array of 3 would show in the count
            // or in the vertices.
            Assert.Equal(vertices, marked.vertexCount);
            Assert.Empty(marked.vertices);
        }
        // A readable mesh comes first, so one emptied part must be enough to fail the whole
        // combine, and the message must name that part.
        var combine = Assert.Throws<ArgumentException>(() => Mesh.Combine(new[] { (Box("other"), M4.Identity, new Color32(255, 255, 255, 255)), (marked, M4.Identity, new Color32(255, 255, 255, 255)) }));
        Assert.Contains("'gone'", combine.Message);
    }

    [Fact]
    public void Marking_is_undone_by_asking_again_before_the_upload()
    {
        var m = Box("kept");
        // The last call before Uploaded decides.
        m.UploadMeshData(true);
        m.UploadMeshData(false);
        m.Uploaded();
        Assert.True(m.isReadable);
        Assert.NotEmpty(m.vertices);
    }
}
