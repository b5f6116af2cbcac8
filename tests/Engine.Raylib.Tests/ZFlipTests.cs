/*
 * Compares ZFlip's matrices with two references: plain System.Numerics transforms of engine
 * coordinates, and the pixels and depth the engine's Camera reports. The constructor starts a
 * headless 1280 by 720 runtime with an empty scene, and MakeCamera then adds a camera to it.
 * ViewProjection joins the mirrored view and projection for the tests that project points. The
 * aspect ratio and pixel sums repeat 1280 and 720, so they must change together with the runtime's
 * size.
 */
using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;
using NVec3 = System.Numerics.Vector3;
using NVec4 = System.Numerics.Vector4;

namespace Engine.Raylib.Tests;

/// <summary>The mirror into raylib's space must put every point where the engine's camera sees it and keep front faces in front.</summary>
public class ZFlipTests : IDisposable
{
    readonly EngineRuntime _rt;

    public ZFlipTests()
    {
        _rt = EngineRuntime.CreateHeadless(new RuntimeOptions { Width = 1280, Height = 720 });
        _rt.AddScene("Empty", () => { });
        _rt.LoadSceneNow("Empty");
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
    /// scale, rotation, translation. In another order the translation would be scaled or turned
    /// too.
    /// </summary>
    static M4 Trs(Vector3 position, Vector3 euler, Vector3 scale) =>
        M4.CreateScale(scale.x, scale.y, scale.z) * M4.CreateFromQuaternion(ToNumerics(Quaternion.Euler(euler))) *
        M4.CreateTranslation(position.x, position.y, position.z);

    static System.Numerics.Quaternion ToNumerics(Quaternion q) => new(q.x, q.y, q.z, q.w);
    static NVec3 N(Vector3 v) => new(v.x, v.y, v.z);

    Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 500f;
        return cam;
    }

    static M4 ViewProjection(Camera cam) =>
        ZFlip.View(cam.View) * ZFlip.Projection(cam.fieldOfView, 1280f / 720f, cam.nearClipPlane, cam.farClipPlane);

    /// <summary>
    /// With the first row's identity matrix, (1, 2, 3) must come out as (1, 2, -3). The last row's
    /// x scale of -1 covers a model that is itself a reflection.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1, 1, 1)]
    [InlineData(3, -2, 7, 30, 60, -15, 1, 1, 1)]
    [InlineData(-1, 4, 2, 0, 135, 0, 2, 0.5f, 3)]
    [InlineData(5, 0, -5, 80, -20, 10, -1, 1, 1)]
    public void A_mirrored_point_under_the_mirrored_matrix_is_the_mirror_of_the_engine_result(float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var m = Trs(new Vector3(px, py, pz), new Vector3(ex, ey, ez), new Vector3(sx, sy, sz));
        var rl = ZFlip.Model(m);
        foreach (var p in new[] { new Vector3(1, 2, 3), new Vector3(-0.5f, 0.25f, 4), new Vector3(0, -3, -1) })
        {
            var engine = NVec3.Transform(N(p), m);
            var mirrored = NVec3.Transform(ZFlip.Point(p), rl);
            Assert.Equal(engine.X, mirrored.X, 4);
            Assert.Equal(engine.Y, mirrored.Y, 4);
            Assert.Equal(-engine.Z, mirrored.Z, 4);
        }
        // Flipping z on both the input and the output multiplies the determinant by -1 twice, so
        // its sign must survive. A changed sign would reverse the winding of triangles on screen.
        Assert.Equal(MathF.Sign(m.GetDeterminant()), MathF.Sign(rl.GetDeterminant()));
    }

    [Fact]
    public void Raylib_layout_is_the_transpose_with_translation_in_the_last_column()
    {
        // System.Numerics keeps a translation in M41 to M43; after the call the same numbers must
        // stand in M14, M24 and M34.
        var m = ZFlip.ForRaylib(M4.CreateTranslation(1, 2, 3));
        Assert.Equal(new NVec4(1, 2, 3, 1), new NVec4(m.M14, m.M24, m.M34, m.M44));
    }

    [Theory]
    [InlineData(0, 1.5f, -10, 0, 0, 0)]
    [InlineData(4, 6, -8, 25, -20, 0)]
    [InlineData(-3, 2, 12, 10, 170, 5)]
    public void Points_project_to_the_pixels_the_engine_camera_reports(float px, float py, float pz, float ex, float ey, float ez)
    {
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez));
        var vp = ViewProjection(cam);
        // Depths reach from 0.3, right on the near plane, to 499, just inside the far plane at
        // 500.
        foreach (var local in new[] { new Vector3(0, 0, 5), new Vector3(1.5f, -1, 8), new Vector3(-4, 2, 20), new Vector3(0.3f, 0.2f, 0.3f), new Vector3(10, -5, 499) })
        {
            var world = cam.transform.TransformPoint(local);
            var expected = cam.WorldToScreenPoint(world);
            var clip = NVec4.Transform(new NVec4(ZFlip.Point(world), 1), vp);
            // W must equal the distance in front of the camera. Dividing by it gives -1 to 1
            // across the screen, so an x of 0 lands on pixel 0.5 * 1280 = 640.
            Assert.Equal(expected.z, clip.W, 3);
            Assert.Equal(expected.x, (clip.X / clip.W * 0.5f + 0.5f) * 1280f, 1);
            Assert.Equal(expected.y, (clip.Y / clip.W * 0.5f + 0.5f) * 720f, 1);
            Assert.InRange(clip.Z / clip.W, -1.0001f, 1.0001f);
        }
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var cam = MakeCamera(Vector3.zero, Vector3.zero);
        var vp = ViewProjection(cam);
        float Ndc(float z) { var c = NVec4.Transform(new NVec4(ZFlip.Point(new Vector3(0, 0, z)), 1), vp); return c.Z / c.W; }
        Assert.Equal(-1f, Ndc(0.3f), 3);
        Assert.Equal(1f, Ndc(500f), 3);
        var behind = NVec4.Transform(new NVec4(ZFlip.Point(new Vector3(0, 0, -2)), 1), vp);
        Assert.True(behind.W < 0, "a point behind the camera must be clipped");
    }

    public static TheoryData<PrimitiveType> Shapes => new()
    {
        PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule,
        PrimitiveType.Cone, PrimitiveType.Plane, PrimitiveType.Quad,
    };

    /// <summary>OpenGL keeps triangles that are counter-clockwise on screen: exactly those whose outside faces the camera.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_facing_the_camera_are_counter_clockwise_on_screen(PrimitiveType shape)
    {
        var mesh = PrimitiveMeshes.For(shape);
        // The loop reads mesh.triangles and chunk.indices at the same t, which only works while
        // the whole mesh is one chunk.
        var chunk = Assert.Single(MeshChunk.FromMesh(mesh));
        var model = Trs(new Vector3(1, 2, 30), new Vector3(20, 35, -10), new Vector3(3, 2, 2.5f));
        var rlModel = ZFlip.Model(model);
        var camPos = new Vector3(-6, 16, 12);
        var cam = MakeCamera(camPos, Vector3.zero);
        cam.transform.LookAt(new Vector3(1, 2, 30));
        var vp = ViewProjection(cam);
        int front = 0, back = 0;
        var tris = mesh.triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = NVec3.Transform(N(mesh.vertices[tris[t]]), model);
            var b = NVec3.Transform(N(mesh.vertices[tris[t + 1]]), model);
            var c = NVec3.Transform(N(mesh.vertices[tris[t + 2]]), model);
            // The order c - a, then b - a, suits the engine's left-handed space: a (0,0,0), b
            // (1,0,0), c (0,1,0) gives (0,0,-1), towards a viewer at negative z who sees them
            // counter-clockwise.
            var outward = NVec3.Cross(c - a, b - a);
            float facing = NVec3.Dot(NVec3.Normalize(outward), NVec3.Normalize(N(camPos) - a));
            // Within about three degrees of edge-on the screen area is so small that rounding
            // could decide its sign.
            if (MathF.Abs(facing) < 0.05f) continue;

            var sa = Screen(chunk, chunk.indices[t], rlModel, vp);
            var sb = Screen(chunk, chunk.indices[t + 1], rlModel, vp);
            var sc = Screen(chunk, chunk.indices[t + 2], rlModel, vp);
            // Twice the signed area, with y pointing up: (0,0), (1,0), (0,1) gives +1, so positive
            // means counter-clockwise.
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            Assert.True(facing > 0 == area > 0, $"triangle {t / 3} of {shape}: facing {facing:F2}, screen area {area:E2}");
            if (facing > 0) front++; else back++;
        }
        Assert.True(front > 0, "some triangles must face the camera");
        if (shape is not (PrimitiveType.Plane or PrimitiveType.Quad)) Assert.True(back > 0, "a closed shape also has faces turned away");
    }

    /// <summary>
    /// Vertex i takes three floats starting at i * 3. W must be positive, because dividing by a
    /// negative one would turn the point through the screen's centre.
    /// </summary>
    static System.Numerics.Vector2 Screen(MeshChunk chunk, int i, M4 model, M4 vp)
    {
        var p = new NVec3(chunk.positions[i * 3], chunk.positions[i * 3 + 1], chunk.positions[i * 3 + 2]);
        var clip = NVec4.Transform(new NVec4(NVec3.Transform(p, model), 1), vp);
        Assert.True(clip.W > 0);
        return new System.Numerics.Vector2(clip.X / clip.W, clip.Y / clip.W);
    }
}
