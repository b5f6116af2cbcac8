using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>An engine mesh uploaded to the GPU, as one raylib mesh per 16-bit chunk. Kept in <see cref="Mesh.native"/>.</summary>
internal sealed unsafe class GpuMesh
{
    const int PositionBuffer = 0, UvBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    static int _nextId;
    RlMesh[] _parts = Array.Empty<RlMesh>();

    public Mesh Owner { get; }
    /// <summary>Orders the 3D pass's draws so copies of one mesh go out together.</summary>
    public int Id { get; } = ++_nextId;
    /// <summary>Some vertex is see-through, so the mesh is drawn with the blended draws, after the opaque ones.</summary>
    public bool Translucent { get; private set; }
    /// <summary>Set when the mesh's data was unusable; the reason was logged once for that version.</summary>
    public bool Broken { get; private set; }
    public int PartCount => _parts.Length;
    public ref RlMesh Part(int i) => ref _parts[i];

    public GpuMesh(Mesh owner) { Owner = owner; }

    /// <summary>Brings the GPU copy up to the mesh's current data, in place when the sizes stayed the same.</summary>
    public void Sync()
    {
        MeshChunk[] chunks;
        try { chunks = MeshChunk.FromMesh(Owner); }
        catch (ArgumentException e)
        {
            Unload();
            Broken = true;
            RaylibLog.Report(LogLevel.Error, e.Message + " It is not drawn.");
            return;
        }
        Broken = false;
        Translucent = false;
        foreach (var c in Owner.colors32) if (c.a < 255) { Translucent = true; break; }
        if (SameShape(chunks))
        {
            for (int i = 0; i < chunks.Length; i++) Update(ref _parts[i], chunks[i]);
            return;
        }
        Unload();
        _parts = new RlMesh[chunks.Length];
        for (int i = 0; i < chunks.Length; i++) _parts[i] = Upload(chunks[i]);
    }

    bool SameShape(MeshChunk[] chunks)
    {
        if (chunks.Length != _parts.Length) return false;
        for (int i = 0; i < chunks.Length; i++)
            if (chunks[i].VertexCount != _parts[i].VertexCount || chunks[i].TriangleCount != _parts[i].TriangleCount) return false;
        return true;
    }

    static RlMesh Upload(MeshChunk c)
    {
        // raylib frees these with its own allocator when the mesh is unloaded, so they come from it too.
        var m = new RlMesh { VertexCount = c.VertexCount, TriangleCount = c.TriangleCount };
        m.Vertices = Copy(c.positions);
        m.Normals = Copy(c.normals);
        m.TexCoords = Copy(c.uvs);
        m.Colors = Copy(c.colors);
        m.Indices = Copy(c.indices);
        RL.UploadMesh(&m, false);
        return m;
    }

    static void Update(ref RlMesh m, MeshChunk c)
    {
        Refill(m.Vertices, c.positions);
        Refill(m.Normals, c.normals);
        Refill(m.TexCoords, c.uvs);
        Refill(m.Colors, c.colors);
        Refill(m.Indices, c.indices);
        RL.UpdateMeshBuffer(m, PositionBuffer, m.Vertices, c.positions.Length * sizeof(float), 0);
        RL.UpdateMeshBuffer(m, NormalBuffer, m.Normals, c.normals.Length * sizeof(float), 0);
        RL.UpdateMeshBuffer(m, UvBuffer, m.TexCoords, c.uvs.Length * sizeof(float), 0);
        RL.UpdateMeshBuffer(m, ColorBuffer, m.Colors, c.colors.Length, 0);
        RL.UpdateMeshBuffer(m, IndexBuffer, m.Indices, c.indices.Length * sizeof(ushort), 0);
    }

    static T* Copy<T>(T[] data) where T : unmanaged
    {
        var p = (T*)RL.MemAlloc((uint)(Math.Max(1, data.Length) * sizeof(T)));
        data.AsSpan().CopyTo(new Span<T>(p, data.Length));
        return p;
    }

    static void Refill<T>(T* p, T[] data) where T : unmanaged => data.AsSpan().CopyTo(new Span<T>(p, data.Length));

    public void Unload()
    {
        for (int i = 0; i < _parts.Length; i++) RL.UnloadMesh(_parts[i]);
        _parts = Array.Empty<RlMesh>();
    }
}
