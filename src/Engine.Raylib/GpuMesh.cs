using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// An engine mesh uploaded to the GPU, as one raylib mesh per 16-bit chunk. Kept in <see cref="Mesh.native"/>.
/// The driver holds the only copy of the vertex data the drawing needs: raylib's own arrays are freed once uploaded
/// (an update sends the engine mesh's data straight from its chunks). The engine mesh is held weakly, so a mesh that
/// nothing else holds any more (its scene is gone) can be collected and its GPU copy unloaded after it.
/// </summary>
internal sealed unsafe class GpuMesh
{
    const int PositionBuffer = 0, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    static int _nextId;
    RlMesh[] _parts = Array.Empty<RlMesh>();

    readonly WeakReference<Mesh> _owner;

    /// <summary>The engine mesh, or null once it was collected.</summary>
    public Mesh Owner => _owner.TryGetTarget(out var m) ? m : null;
    /// <summary>The engine mesh's bounding sphere (in its own space) as of the last upload.</summary>
    public Vector3 BoundsCenter { get; private set; }
    public float BoundsRadius { get; private set; }
    /// <summary>Half the size of the mesh's bounding box on each axis.</summary>
    public Vector3 BoundsExtent { get; private set; }
    /// <summary>Vertices and triangles of the uploaded copy, all chunks together.</summary>
    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    /// <summary>
    /// Triangles at the start of the one chunk that form the mesh's low part (<see cref="Mesh.lowTriangleCount"/>;
    /// 0 when none, or when the mesh went up in several chunks), and the centre and half size of the box round them.
    /// </summary>
    public int LowTriangleCount { get; private set; }
    public Vector3 LowBoundsCenter { get; private set; }
    public Vector3 LowBoundsExtent { get; private set; }
    /// <summary>Orders the 3D pass's draws so copies of one mesh go out together.</summary>
    public int Id { get; } = ++_nextId;
    /// <summary>Some vertex is see-through, so the mesh is drawn with the blended draws, after the opaque ones.</summary>
    public bool Translucent { get; private set; }
    /// <summary>Set when the mesh's data was unusable; the reason was logged once for that version.</summary>
    public bool Broken { get; private set; }
    public int PartCount => _parts.Length;
    public ref RlMesh Part(int i) => ref _parts[i];

    public GpuMesh(Mesh owner) { _owner = new WeakReference<Mesh>(owner); }

    /// <summary>Brings the GPU copy up to the mesh's current data, in place when the sizes stayed the same.</summary>
    public void Sync(Mesh owner)
    {
        MeshChunk[] chunks;
        try { chunks = MeshChunk.FromMesh(owner, MeshChunk.MaxVertices, pooled: true); }
        catch (ArgumentException e)
        {
            Unload();
            Broken = true;
            RaylibLog.Report(LogLevel.Error, e.Message + " It is not drawn.");
            return;
        }
        Broken = false;
        Translucent = false;
        foreach (var c in owner.colors32) if (c.a < 255) { Translucent = true; break; }
        BoundsCenter = owner.boundsCenter;
        BoundsRadius = owner.boundsRadius;
        BoundsExtent = (owner.boundsMax - owner.boundsMin) * 0.5f;
        VertexCount = owner.vertexCount;
        TriangleCount = owner.triangles.Length / 3;
        LowTriangleCount = chunks.Length == 1 && owner.lowTriangleCount < TriangleCount ? owner.lowTriangleCount : 0;
        LowBoundsCenter = (owner.lowBoundsMin + owner.lowBoundsMax) * 0.5f;
        LowBoundsExtent = (owner.lowBoundsMax - owner.lowBoundsMin) * 0.5f;
        try
        {
            if (SameShape(chunks))
            {
                for (int i = 0; i < chunks.Length; i++) Update(ref _parts[i], chunks[i]);
                return;
            }
            Unload();
            _parts = new RlMesh[chunks.Length];
            for (int i = 0; i < chunks.Length; i++) _parts[i] = Upload(chunks[i]);
        }
        finally
        {
            // The driver copied the data during the calls above.
            foreach (var c in chunks) c.Return();
        }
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
        var m = new RlMesh { VertexCount = c.VertexCount, TriangleCount = c.TriangleCount };
        fixed (float* positions = c.positions, normals = c.normals)
        fixed (byte* colors = c.colors)
        fixed (ushort* indices = c.indices)
        {
            m.Vertices = positions;
            m.Normals = normals;
            // The 3D shaders read no texture coordinates: raylib still makes their buffer, but nothing is sent
            // into it, so the driver holds no copy of them.
            m.TexCoords = null;
            m.Colors = colors;
            m.Indices = indices;
            RL.UploadMesh(&m, false);
        }
        // The driver copied the data; raylib would otherwise free these arrays, which are the chunk's own.
        m.Vertices = m.Normals = m.TexCoords = null;
        m.Colors = null;
        m.Indices = null;
        return m;
    }

    static void Update(ref RlMesh m, MeshChunk c)
    {
        fixed (float* positions = c.positions, normals = c.normals)
        fixed (byte* colors = c.colors)
        fixed (ushort* indices = c.indices)
        {
            RL.UpdateMeshBuffer(m, PositionBuffer, positions, c.VertexCount * 3 * sizeof(float), 0);
            RL.UpdateMeshBuffer(m, NormalBuffer, normals, c.VertexCount * 3 * sizeof(float), 0);
            RL.UpdateMeshBuffer(m, ColorBuffer, colors, c.VertexCount * 4, 0);
            RL.UpdateMeshBuffer(m, IndexBuffer, indices, c.IndexCount * sizeof(ushort), 0);
        }
    }

    public void Unload()
    {
        for (int i = 0; i < _parts.Length; i++) RL.UnloadMesh(_parts[i]);
        _parts = Array.Empty<RlMesh>();
    }
}
