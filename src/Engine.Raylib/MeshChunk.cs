namespace Engine.Raylib;

/// <summary>
/// A piece of an engine mesh laid out as raylib uploads it, already in raylib's space: z mirrored on positions and
/// normals, 16-bit indices. The triangle order is kept: mirroring turns the engine's front faces into
/// counter-clockwise ones, which is what OpenGL culls against. Texture coordinates are left out: the 3D shaders
/// never read them.
/// </summary>
internal sealed class MeshChunk
{
    /// <summary>raylib indexes vertices with 16 bits.</summary>
    public const int MaxVertices = 65535;

    public float[] positions;
    public float[] normals;
    public byte[] colors;
    public ushort[] indices;

    public int VertexCount => positions.Length / 3;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Splits a mesh into chunks that each fit 16-bit indices. Throws on a malformed mesh, saying what is wrong.</summary>
    public static MeshChunk[] FromMesh(Mesh mesh, int maxVertices = MaxVertices)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        if (tris.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{mesh.name}' has {tris.Length} triangle indices, not a multiple of 3.");
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)verts.Length)
                throw new ArgumentException($"Mesh '{mesh.name}' triangle index {tris[i]} at {i} is outside its {verts.Length} vertices.");
        if (verts.Length <= maxVertices) return new[] { Whole(mesh) };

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
                chunks.Add(Gather(mesh, used, local));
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
        if (local.Count > 0) chunks.Add(Gather(mesh, used, local));
        return chunks.ToArray();
    }

    static MeshChunk Whole(Mesh mesh)
    {
        int n = mesh.vertexCount;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        var idx = new ushort[mesh.triangles.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)mesh.triangles[i];
        return Build(mesh, order, idx);
    }

    static MeshChunk Gather(Mesh mesh, List<int> used, List<ushort> local) => Build(mesh, used.ToArray(), local.ToArray());

    static MeshChunk Build(Mesh mesh, int[] source, ushort[] indices)
    {
        var v = mesh.vertices; var n = mesh.normals; var c = mesh.colors32;
        int count = source.Length;
        var chunk = new MeshChunk
        {
            positions = new float[count * 3],
            normals = new float[count * 3],
            colors = new byte[count * 4],
            indices = indices,
        };
        for (int i = 0; i < count; i++)
        {
            int s = source[i];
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
