using System.Runtime.InteropServices;
using Raylib_cs;
using M4 = System.Numerics.Matrix4x4;
using NVec3 = System.Numerics.Vector3;
using NVec4 = System.Numerics.Vector4;

namespace Engine.Raylib;

/// <summary>
/// The 3D pass's draws, collected and sent at its end as one instanced draw per mesh. A software renderer pays
/// for every draw call that reaches the screen, so 450 separate draws cost more than the pixels they fill. Opaque
/// draws go first, grouped by mesh, the groups nearest the eye first so that the depth test spares the pixels
/// behind them their shading; see-through ones follow in the order they came. Lit draws that may reach into the
/// pass's see-through cone go out apart from the others, through the program that dithers it away.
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
        public bool unlit, fade;
        /// <summary>Of a faded draw: its mesh's low part cannot reach into the cone, so only the rest is dithered.</summary>
        public bool split;
        /// <summary>Distance from the eye to the near side of the draw's bounding sphere.</summary>
        public float near;
    }

    struct Run
    {
        public GpuMesh mesh;
        public bool unlit, fade, split;
        public int start, count;
        public float near;
    }

    const long TranslucentKey = 1L << 62, UnlitKey = 1L << 61, FadeKey = 1L << 60, SplitKey = 1L << 59;
    const int GlFloat = 0x1406;
    /// <summary>
    /// Triangles sent between flushes: the software renderer's threads start on each share while the next is sent.
    /// Measured on the heaviest level: a few thousand keeps both sides busy; far fewer costs more in flushes.
    /// </summary>
    const int HandOnEvery = 8000;

    // Room for a busy street from the start, so the arrays do not grow in the middle of play as more comes into view.
    const int Draws = 2048, Runs = 256;
    Draw[] _draws = new Draw[Draws];
    long[] _keys = new long[Draws];
    int[] _order = new int[Draws];
    Instance[] _instances = new Instance[Draws];
    Run[] _runs = new Run[Runs];
    long[] _runKeys = new long[Runs];
    int[] _runOrder = new int[Runs];
    int _count, _runCount, _opaqueRuns, _sinceHandedOn;
    uint _buffer;
    NVec3 _eye;
    SeeThroughCone _cone;
    // Two instance buffers taken in turn, so a frame never rewrites data the previous one may still be drawing from.
    readonly uint[] _buffers = new uint[2];
    readonly int[] _capacity = new int[2];
    int _current;

    public int Count => _count;
    /// <summary>Draw calls made since the batch was last prepared.</summary>
    public int CallsLastFlush { get; private set; }
    /// <summary>Triangles drawn since the batch was last prepared, every copy counted.</summary>
    public int TrianglesLastFlush { get; private set; }
    /// <summary>Of those draw calls, the ones made through the see-through program.</summary>
    public int SeeThroughCallsLastFlush { get; private set; }

    /// <summary>Starts a pass seen from <paramref name="eye"/> (raylib's space) that dithers <paramref name="cone"/> away.</summary>
    public void Begin(NVec3 eye, in SeeThroughCone cone = default)
    {
        _eye = eye;
        _cone = cone;
    }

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
        var bounds = mesh.BoundsCenter;
        var center = NVec3.Transform(new NVec3(bounds.x, bounds.y, -bounds.z), model);
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(
            model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13,
            model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23),
            model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33));
        float radius = mesh.BoundsRadius * scale;
        d.near = MathF.Max(0f, NVec3.Distance(center, _eye) - radius);
        d.fade = !unlit && _cone.IsActive && MayFade(mesh, center, radius, model);
        d.split = d.fade && mesh.LowTriangleCount > 0 && !LowPartMayFade(mesh, model);
        bool seeThrough = d.color.W < 1f || mesh.Translucent;
        _keys[_count] = seeThrough ? TranslucentKey | (uint)_count
            : (unlit ? UnlitKey : 0) | (d.fade ? FadeKey : 0) | (d.split ? SplitKey : 0) | (long)mesh.Id << 24 | (uint)_count;
        _order[_count] = _count;
        _count++;
    }

    /// <summary>
    /// Whether the mesh, placed by <paramref name="model"/> round <paramref name="center"/>, may reach into the cone:
    /// by its bounding sphere and by its bounding box as placed, which is far tighter for a wide block of scenery.
    /// </summary>
    bool MayFade(GpuMesh mesh, NVec3 center, float radius, in M4 model)
    {
        var half = Placed(mesh.BoundsExtent, model);
        return _cone.MayFade(center, radius, center.Y + half.Y) && _cone.MayFade(center, half);
    }

    /// <summary>Whether the mesh's low part (its ground, roads and kerbs), placed by <paramref name="model"/>, may reach into the cone.</summary>
    bool LowPartMayFade(GpuMesh mesh, in M4 model)
    {
        var c = mesh.LowBoundsCenter;
        var center = NVec3.Transform(new NVec3(c.x, c.y, -c.z), model);
        var half = Placed(mesh.LowBoundsExtent, model);
        return _cone.MayFade(center, half.Length(), center.Y + half.Y) && _cone.MayFade(center, half);
    }

    /// <summary>Half the size, on each axis, of the box round a box of half size <paramref name="e"/> placed by <paramref name="model"/>.</summary>
    static NVec3 Placed(Vector3 e, in M4 model) => new(
        MathF.Abs(model.M11) * e.x + MathF.Abs(model.M21) * e.y + MathF.Abs(model.M31) * e.z,
        MathF.Abs(model.M12) * e.x + MathF.Abs(model.M22) * e.y + MathF.Abs(model.M32) * e.z,
        MathF.Abs(model.M13) * e.x + MathF.Abs(model.M23) * e.y + MathF.Abs(model.M33) * e.z);

    /// <summary>Sorts what was collected into runs of one mesh and one light mode and uploads their instances.</summary>
    public void Prepare()
    {
        CallsLastFlush = 0;
        SeeThroughCallsLastFlush = 0;
        TrianglesLastFlush = 0;
        _sinceHandedOn = 0;
        _runCount = _opaqueRuns = 0;
        if (_count == 0) return;
        Array.Sort(_keys, _order, 0, _count);
        BuildRuns();
        _buffer = Upload();
    }

    /// <summary>Draws the opaque runs, nearest first (lit ones before glowing ones), with the lit shader current.</summary>
    public void DrawOpaque(LitShader shader)
    {
        for (int i = 0; i < _opaqueRuns; i++) DrawRun(shader, ref _runs[_runOrder[i]]);
    }

    /// <summary>Draws the see-through runs in the order they came.</summary>
    public void DrawTranslucent(LitShader shader)
    {
        for (int r = _opaqueRuns; r < _runCount; r++) DrawRun(shader, ref _runs[r]);
    }

    void DrawRun(LitShader shader, ref Run run)
    {
        if (run.split)
        {
            // The low part through the plain program, the rest through the dithering one: one mesh, two ranges.
            int low = run.mesh.LowTriangleCount;
            shader.Use(LitShader.Kind.Lit);
            DrawParts(ref run, false, 0, low);
            shader.Use(LitShader.Kind.LitSeeThrough);
            DrawParts(ref run, true, low, int.MaxValue);
            return;
        }
        shader.Use(run.unlit ? LitShader.Kind.Unlit : run.fade ? LitShader.Kind.LitSeeThrough : LitShader.Kind.Lit);
        DrawParts(ref run, run.fade, 0, int.MaxValue);
    }

    /// <summary>Draws the run's instances of each part's triangles from <paramref name="first"/>, at most <paramref name="count"/> of them.</summary>
    void DrawParts(ref Run run, bool seeThrough, int first, int count)
    {
        int stride = sizeof(Instance);
        int baseOffset = run.start * stride;
        const int model = LitShader.ModelAttribute, normal = LitShader.NormalAttribute, tint = LitShader.ColorAttribute;
        for (int p = 0; p < run.mesh.PartCount; p++)
        {
            ref var part = ref run.mesh.Part(p);
            if (!Rlgl.EnableVertexArray(part.VaoId)) continue;
            Rlgl.EnableVertexBuffer(_buffer);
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
            Rlgl.SetVertexAttribute(tint, 4, GlFloat, false, stride, baseOffset + 100);
            Rlgl.SetVertexAttributeDivisor(tint, 1);
            Rlgl.EnableVertexAttribute(tint);
            int drawn = Math.Min(count, part.TriangleCount - first);
            Rlgl.DrawVertexArrayElementsInstanced(first * 3, drawn * 3, null, run.count);
            CallsLastFlush++;
            if (seeThrough) SeeThroughCallsLastFlush++;
            int triangles = drawn * run.count;
            TrianglesLastFlush += triangles;
            _sinceHandedOn += triangles;
            if (_sinceHandedOn >= HandOnEvery)
            {
                _sinceHandedOn = 0;
                GlFlush.Now();
            }
            // The mesh's vertex array is shared with nothing else, but leave it as uploaded.
            for (int c = 0; c < 4; c++) Rlgl.DisableVertexAttribute((uint)(model + c));
            for (int c = 0; c < 3; c++) Rlgl.DisableVertexAttribute((uint)(normal + c));
            Rlgl.DisableVertexAttribute(tint);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Fills the instance array in drawing order, cuts it into runs of one mesh and one light mode, and orders the
    /// opaque runs lit before glowing, each by the nearest of its copies.
    /// </summary>
    void BuildRuns()
    {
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
            bool seeThrough = _keys[i] >= TranslucentKey;
            if (_runCount > 0)
            {
                ref var last = ref _runs[_runCount - 1];
                if (last.mesh == d.mesh && last.unlit == d.unlit && last.fade == d.fade && last.split == d.split && seeThrough == (_runCount > _opaqueRuns))
                {
                    last.count++;
                    last.near = MathF.Min(last.near, d.near);
                    continue;
                }
            }
            if (_runCount == _runs.Length)
            {
                Array.Resize(ref _runs, _runCount * 2);
                Array.Resize(ref _runKeys, _runCount * 2);
                Array.Resize(ref _runOrder, _runCount * 2);
            }
            _runs[_runCount++] = new Run { mesh = d.mesh, unlit = d.unlit, fade = d.fade, split = d.split, start = i, count = 1, near = d.near };
            if (!seeThrough) _opaqueRuns = _runCount;
        }
        for (int r = 0; r < _opaqueRuns; r++)
        {
            ref var run = ref _runs[r];
            // A non-negative float's bits sort as its value does.
            _runKeys[r] = (run.unlit ? 1L << 32 : 0) | (uint)BitConverter.SingleToInt32Bits(run.near);
            _runOrder[r] = r;
        }
        Array.Sort(_runKeys, _runOrder, 0, _opaqueRuns);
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
