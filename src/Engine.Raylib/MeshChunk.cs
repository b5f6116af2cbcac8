using System.Buffers;

namespace Engine.Raylib;

/// <summary>
/// A piece of an engine mesh laid out as raylib uploads it, already in raylib's space: z mirrored on positions and
/// normals, 16-bit indices. The triangle order is kept: mirroring turns the engine's front faces into
/// counter-clockwise ones, which is what OpenGL culls against. Texture coordinates are left out: the 3D shaders
/// never read them. Chunks made for an upload can take their arrays from the shared pool (longer than they need
/// then) and hand them back once the driver has its copy, so a scene's upload leaves no pile of large garbage.
/// </summary>
internal sealed class MeshChunk
{
    /// <summary>raylib indexes vertices with 16 bits.</summary>
    public const int MaxVertices = 65535;

    public float[] positions;
    public float[] normals;
    public byte[] colors;
    public ushort[] indices;
    bool _pooled;

    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    public int IndexCount => TriangleCount * 3;

    /// <summary>Gives pooled arrays back; the chunk is empty afterwards.</summary>
    public void Return()
    {
        if (!_pooled) return;
        _pooled = false;
        ArrayPool<float>.Shared.Return(positions);
        ArrayPool<float>.Shared.Return(normals);
        ArrayPool<byte>.Shared.Return(colors);
        ArrayPool<ushort>.Shared.Return(indices);
        positions = normals = Array.Empty<float>();
        colors = Array.Empty<byte>();
        indices = Array.Empty<ushort>();
        VertexCount = TriangleCount = 0;
    }

    /// <summary>Splits a mesh into chunks that each fit 16-bit indices. Throws on a malformed mesh, saying what is wrong.</summary>
    public static MeshChunk[] FromMesh(Mesh mesh, int maxVertices = MaxVertices) => FromMesh(mesh, maxVertices, pooled: false);

    /// <summary>As <see cref="FromMesh(Mesh, int)"/>; pooled, the arrays may be longer than the counts and go back with <see cref="Return"/>.</summary>
    public static MeshChunk[] FromMesh(Mesh mesh, int maxVertices, bool pooled)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        if (tris.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{mesh.name}' has {tris.Length} triangle indices, not a multiple of 3.");
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)verts.Length)
                throw new ArgumentException($"Mesh '{mesh.name}' triangle index {tris[i]} at {i} is outside its {verts.Length} vertices.");
        if (verts.Length <= maxVertices) return new[] { Whole(mesh, pooled) };

        var chunks = new List<MeshChunk>();
        var map = new int[verts.Length];
        var used = new List<int>();
        var local = new List<ushort>();
        Array.Fill(map, -1);
        for (int t = 0; t < tris.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (map[tris[t + k]] < 0) fresh++;
            if (used.Count + fresh > maxVertices)
            {
                chunks.Add(Gather(mesh, used, local, pooled));
                foreach (int v in used) map[v] = -1;
                used.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (map[v] < 0) { map[v] = used.Count; used.Add(v); }
                local.Add((ushort)map[v]);
            }
        }
        if (local.Count > 0) chunks.Add(Gather(mesh, used, local, pooled));
        return chunks.ToArray();
    }

    static MeshChunk Whole(Mesh mesh, bool pooled)
    {
        int n = mesh.vertexCount;
        var tris = mesh.triangles;
        var idx = pooled ? ArrayPool<ushort>.Shared.Rent(tris.Length) : new ushort[tris.Length];
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        return Build(mesh, null, n, idx, tris.Length, pooled);
    }

    static MeshChunk Gather(Mesh mesh, List<int> used, List<ushort> local, bool pooled)
    {
        var idx = pooled ? ArrayPool<ushort>.Shared.Rent(local.Count) : new ushort[local.Count];
        local.CopyTo(idx);
        return Build(mesh, used, used.Count, idx, local.Count, pooled);
    }

    /// <summary>The chunk of the given vertices (all of them, in order, when <paramref name="source"/> is null).</summary>
    static MeshChunk Build(Mesh mesh, List<int> source, int count, ushort[] indices, int indexCount, bool pooled)
    {
        var v = mesh.vertices; var n = mesh.normals; var c = mesh.colors32;
        var chunk = new MeshChunk
        {
            positions = pooled ? ArrayPool<float>.Shared.Rent(count * 3) : new float[count * 3],
            normals = pooled ? ArrayPool<float>.Shared.Rent(count * 3) : new float[count * 3],
            colors = pooled ? ArrayPool<byte>.Shared.Rent(count * 4) : new byte[count * 4],
            indices = indices,
            _pooled = pooled,
            VertexCount = count,
            TriangleCount = indexCount / 3,
        };
        for (int i = 0; i < count; i++)
        {
            int s = source == null ? i : source[i];
            var p = v[s];
            chunk.positions[i * 3] = p.x; chunk.positions[i * 3 + 1] = p.y; chunk.positions[i * 3 + 2] = -p.z;
            var nn = s < n.Length ? n[s] : Vector3.up;
            chunk.normals[i * 3] = nn.x; chunk.normals[i * 3 + 1] = nn.y; chunk.normals[i * 3 + 2] = -nn.z;
            var col = s < c.Length ? c[s] : new Color32(255, 255, 255, 255);
            chunk.colors[i * 4] = col.r; chunk.colors[i * 4 + 1] = col.g; chunk.colors[i * 4 + 2] = col.b; chunk.colors[i * 4 + 3] = col.a;
        }
        return chunk;
    }
}
