using System.Runtime.InteropServices;
using Raylib_cs;
using M4 = System.Numerics.Matrix4x4;
using NVec3 = System.Numerics.Vector3;
using NVec4 = System.Numerics.Vector4;

namespace Engine.Raylib;

/// <summary>
/// The 3D pass's draws, collected and sent at its end as one instanced draw per mesh. A software renderer pays
/// tens of microseconds for every draw call that reaches the screen, so 450 separate draws cost more than the
/// pixels they fill. Opaque draws go first, grouped by mesh; see-through ones follow in the order they came.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    struct Instance
    {
        // Row-vector matrix rows are column-vector matrix columns: the layout a GLSL mat4 attribute reads.
        public M4 model;
        // Columns of the normal matrix: the upper 3x3 of the row-vector inverse, read as a column-vector mat3.
        public NVec3 normal0, normal1, normal2;
        public NVec4 color;
    }

    struct Draw
    {
        public GpuMesh mesh;
        public M4 model;
        public NVec4 color;
        public bool unlit;
    }

    struct Run
    {
        public GpuMesh mesh;
        public bool unlit;
        public int start, count;
    }

    const long TranslucentKey = 1L << 62;
    const int GlFloat = 0x1406;

    Draw[] _draws = new Draw[256];
    long[] _keys = new long[256];
    int[] _order = new int[256];
    Instance[] _instances = new Instance[256];
    Run[] _runs = new Run[64];
    int _count, _runCount;
    // Two instance buffers taken in turn, so a frame never rewrites data the previous one may still be drawing from.
    readonly uint[] _buffers = new uint[2];
    readonly int[] _capacity = new int[2];
    int _current;

    public int Count => _count;
    /// <summary>Draw calls the last flush made.</summary>
    public int CallsLastFlush { get; private set; }
    /// <summary>Triangles the last flush drew, every copy counted.</summary>
    public int TrianglesLastFlush { get; private set; }

    public void Add(GpuMesh mesh, in M4 model, Color color, bool unlit)
    {
        if (_count == _draws.Length)
        {
            Array.Resize(ref _draws, _count * 2);
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _order, _count * 2);
            Array.Resize(ref _instances, _count * 2);
        }
        ref var d = ref _draws[_count];
        d.mesh = mesh;
        d.model = model;
        d.color = new NVec4(Math.Clamp(color.r, 0, 1), Math.Clamp(color.g, 0, 1), Math.Clamp(color.b, 0, 1), Math.Clamp(color.a, 0, 1));
        d.unlit = unlit;
        bool seeThrough = d.color.W < 1f || mesh.Translucent;
        _keys[_count] = seeThrough ? TranslucentKey | (uint)_count : ((long)mesh.Id << 25 | (unlit ? 1L << 24 : 0) | (uint)_count);
        _order[_count] = _count;
        _count++;
    }

    /// <summary>Draws everything collected with the shader already current, then forgets it.</summary>
    public void Flush(LitShader shader)
    {
        CallsLastFlush = 0;
        TrianglesLastFlush = 0;
        if (_count == 0) return;
        Array.Sort(_keys, _order, 0, _count);
        BuildRuns();
        uint buffer = Upload();
        int model = shader.ModelAttribute, normal = shader.NormalAttribute, tint = shader.ColorAttribute;
        int stride = sizeof(Instance);
        for (int r = 0; r < _runCount; r++)
        {
            ref var run = ref _runs[r];
            shader.SetUnlit(run.unlit);
            int baseOffset = run.start * stride;
            for (int p = 0; p < run.mesh.PartCount; p++)
            {
                ref var part = ref run.mesh.Part(p);
                if (!Rlgl.EnableVertexArray(part.VaoId)) continue;
                Rlgl.EnableVertexBuffer(buffer);
                for (int c = 0; c < 4; c++)
                {
                    uint loc = (uint)(model + c);
                    Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, baseOffset + c * 16);
                    Rlgl.SetVertexAttributeDivisor(loc, 1);
                    Rlgl.EnableVertexAttribute(loc);
                }
                for (int c = 0; c < 3; c++)
                {
                    uint loc = (uint)(normal + c);
                    Rlgl.SetVertexAttribute(loc, 3, GlFloat, false, stride, baseOffset + 64 + c * 12);
                    Rlgl.SetVertexAttributeDivisor(loc, 1);
                    Rlgl.EnableVertexAttribute(loc);
                }
                Rlgl.SetVertexAttribute((uint)tint, 4, GlFloat, false, stride, baseOffset + 100);
                Rlgl.SetVertexAttributeDivisor((uint)tint, 1);
                Rlgl.EnableVertexAttribute((uint)tint);
                Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, run.count);
                CallsLastFlush++;
                TrianglesLastFlush += part.TriangleCount * run.count;
                // The mesh's vertex array is shared with nothing else, but leave it as uploaded.
                for (int c = 0; c < 4; c++) Rlgl.DisableVertexAttribute((uint)(model + c));
                for (int c = 0; c < 3; c++) Rlgl.DisableVertexAttribute((uint)(normal + c));
                Rlgl.DisableVertexAttribute((uint)tint);
                Rlgl.DisableVertexArray();
            }
        }
        Rlgl.DisableVertexBuffer();
        Clear();
    }

    /// <summary>Fills the instance array in drawing order and cuts it into runs of one mesh and one light mode.</summary>
    void BuildRuns()
    {
        _runCount = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var d = ref _draws[_order[i]];
            ref var inst = ref _instances[i];
            inst.model = d.model;
            if (!M4.Invert(d.model, out var inv)) inv = d.model;
            inst.normal0 = new NVec3(inv.M11, inv.M21, inv.M31);
            inst.normal1 = new NVec3(inv.M12, inv.M22, inv.M32);
            inst.normal2 = new NVec3(inv.M13, inv.M23, inv.M33);
            inst.color = d.color;
            if (_runCount > 0)
            {
                ref var last = ref _runs[_runCount - 1];
                if (last.mesh == d.mesh && last.unlit == d.unlit) { last.count++; continue; }
            }
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runCount * 2);
            _runs[_runCount++] = new Run { mesh = d.mesh, unlit = d.unlit, start = i, count = 1 };
        }
    }

    uint Upload()
    {
        _current ^= 1;
        int bytes = _count * sizeof(Instance);
        fixed (Instance* data = _instances)
        {
            if (_buffers[_current] == 0 || _capacity[_current] < bytes)
            {
                if (_buffers[_current] != 0) Rlgl.UnloadVertexBuffer(_buffers[_current]);
                int capacity = Math.Max(bytes, _instances.Length * sizeof(Instance));
                _buffers[_current] = Rlgl.LoadVertexBuffer(null, capacity, true);
                _capacity[_current] = capacity;
            }
            Rlgl.UpdateVertexBuffer(_buffers[_current], data, bytes, 0);
        }
        return _buffers[_current];
    }

    /// <summary>Drops what was collected without drawing it (a frame that ended early).</summary>
    public void Clear()
    {
        Array.Clear(_draws, 0, _count);
        _count = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < 2; i++)
            if (_buffers[i] != 0) { Rlgl.UnloadVertexBuffer(_buffers[i]); _buffers[i] = 0; }
    }
}
