using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Raylib.Tests;

/// <summary>
/// The 3D pass draws in its own order for speed (opaque meshes nearest first, the sky after them, see-through ones
/// last); the picture must be the one drawing them in the plain order gives.
/// </summary>
[Collection("Window")]
public sealed class WindowScenePassTests : IDisposable
{
    readonly RaylibPlatform _window;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rl-pass-" + Guid.NewGuid().ToString("N"));

    public WindowScenePassTests(TestDisplay display)
    {
        Directory.CreateDirectory(_dir);
        if (TestDisplay.SkipReason == null) _window = RaylibPlatform.Open(640, 360, "scene pass test", resizable: false);
    }

    public void Dispose()
    {
        _window?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static readonly Color SkyTop = new(0f, 0f, 1f), SkyHorizon = new(1f, 0f, 0f);

    static Mesh Cube()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.zero, Vector3.one);
        return b.ToMesh("cube");
    }

    static Mesh Square()
    {
        var b = new MeshBuilder();
        b.Face(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), Vector3.back);
        return b.ToMesh("square");
    }

    /// <summary>Draws one frame of a 3D pass seen from 10 m in front of the origin, looking along +z, and reads it back.</summary>
    static CameraView View(float scale = 1f, EdgeShade shade = default, bool keep = false, SeeThrough seeThrough = default) => new()
    {
        position = new Vector3(0, 0, -10), rotation = Quaternion.identity, fieldOfView = 60f, near = 0.3f, far = 100f,
        renderScale = scale, edgeShade = shade, keepPicture = keep, seeThrough = seeThrough,
    };

    (int r, int g, int b)[,] Read(string path)
    {
        var img = RL.LoadImage(path);
        try
        {
            var px = new (int, int, int)[img.Width, img.Height];
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++) { var c = RL.GetImageColor(img, x, y); px[x, y] = (c.R, c.G, c.B); }
            return px;
        }
        finally { RL.UnloadImage(img); }
    }

    (int r, int g, int b)[,] Frame(bool sky, Action<IGraphics> draw, float scale = 1f, EdgeShade shade = default,
        Action<IGraphics> after = null, SceneLighting? lighting = null, bool keep = false, SeeThrough seeThrough = default)
    {
        var g = _window.Graphics;
        string path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".png");
        var view = View(scale, shade, keep, seeThrough);
        var light = lighting ?? new SceneLighting
        {
            sunDirection = Vector3.down, sunColor = Color.white, ambient = Color.gray, fogColor = Color.gray,
            fogStart = 1e9f, fogEnd = 2e9f,
        };
        light.sky = sky; light.skyTop = SkyTop; light.skyHorizon = SkyHorizon;
        g.BeginFrame(Color.black);
        g.Begin3D(view, light);
        draw(g);
        g.End3D();
        after?.Invoke(g);
        Assert.True(g.CaptureScreenshot(path, out string error), error);
        g.EndFrame();
        return Read(path);
    }

    static void Near((int r, int g, int b) c, (int r, int g, int b) want, string what, int tolerance = 4)
        => Assert.True(Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance, $"{what}: {c} instead of {want}");

    // Kept out of line, so nothing of the test method holds the mesh it drew.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference DrawAndDrop()
    {
        var dropped = Cube();
        Frame(sky: false, g => g.DrawMesh(dropped, M4.CreateTranslation(3f, 0f, 0f), Color.white, true));
        return new WeakReference(dropped);
    }

    [WindowFact]
    public void A_mesh_nothing_holds_is_unloaded_and_a_held_one_draws_on_and_takes_changes()
    {
        var kept = Cube();
        Frame(sky: false, g => g.DrawMesh(kept, M4.CreateScale(2f), Color.white, true));
        var dropped = DrawAndDrop();
        var g = _window.Graphics;
        Assert.Equal(2, g.UploadedMeshes);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(dropped.IsAlive);
        g.ReleaseUnreferenced();
        Assert.Equal(1, g.UploadedMeshes);

        Near(Frame(sky: false, g2 => g2.DrawMesh(kept, M4.CreateScale(2f), Color.white, true))[320, 180], (255, 255, 255), "the held cube");
        // New colours of the same size go to the uploaded buffers in place.
        var colours = new Color32[kept.vertexCount];
        Array.Fill(colours, new Color32(0, 255, 0, 255));
        kept.colors32 = colours;
        Near(Frame(sky: false, g2 => g2.DrawMesh(kept, M4.CreateScale(2f), Color.white, true))[320, 180], (0, 255, 0), "the recoloured cube");
        Assert.Equal(1, g.UploadedMeshes);
    }

    [WindowFact]
    public void A_mesh_that_lets_its_data_go_after_the_upload_draws_on_from_the_driver_copy()
    {
        var marked = Cube();
        marked.UploadMeshData(true);
        int vertices = marked.vertexCount;
        Near(Frame(sky: false, g => g.DrawMesh(marked, M4.CreateScale(2f), new Color(0f, 1f, 0f), true))[320, 180], (0, 255, 0), "the first frame");
        Assert.False(marked.isReadable);
        Assert.Empty(marked.vertices);
        Assert.Equal(vertices, marked.vertexCount);
        long uploadedBefore = _window.Graphics.UploadedVertices;
        for (int i = 0; i < 3; i++)
            Near(Frame(sky: false, g => g.DrawMesh(marked, M4.CreateScale(2f) * M4.CreateTranslation(2f * i, 0f, 0f), new Color(0f, 1f, 0f), true))[320 + 64 * i, 180],
                (0, 255, 0), $"frame {i + 2}, moved");
        Assert.Equal(uploadedBefore, _window.Graphics.UploadedVertices);
        // One not marked keeps its arrays after the upload.
        var plain = Cube();
        Frame(sky: false, g => g.DrawMesh(plain, M4.Identity, Color.white, true));
        Assert.True(plain.isReadable);
        Assert.Equal(vertices, plain.vertices.Length);
    }

    [WindowFact]
    public void The_sky_fills_what_the_meshes_leave_and_see_through_ones_blend_over_it()
    {
        var cube = Cube();
        var square = Square();
        var px = Frame(sky: true, g =>
        {
            // A white cube in the middle, a half see-through green square at the top left, over the sky only.
            g.DrawMesh(square, M4.CreateScale(2f) * M4.CreateTranslation(-6f, 2.5f, 0f), new Color(0, 1, 0, 0.5f), true);
            g.DrawMesh(cube, M4.CreateScale(2f), Color.white, true);
        });
        Near(px[320, 180], (255, 255, 255), "the cube");
        // The gradient runs from the top colour at the top edge to the horizon colour at the bottom edge.
        Near(px[600, 0], (0, 0, 255), "sky at the top", 8);
        Near(px[600, 359], (255, 0, 0), "sky at the bottom", 8);
        Near(px[600, 180], (128, 0, 127), "sky halfway", 8);
        // The square's middle, at about a third of the way down: half green over that part of the gradient.
        var sky = px[600, 104];
        var mixed = px[102, 104];
        Near(mixed, ((sky.r + 1) / 2, 128, (sky.b + 1) / 2), "green blended over the sky", 8);
    }

    [WindowFact]
    public void The_nearer_of_two_overlapping_meshes_shows_whatever_order_they_come_in()
    {
        var near = Cube();
        var far = Cube();
        foreach (bool nearFirst in new[] { true, false })
        {
            var px = Frame(sky: false, g =>
            {
                void Near() => g.DrawMesh(near, M4.CreateScale(2f) * M4.CreateTranslation(0, 0, -2f), new Color(0, 0, 1), true);
                void Far() => g.DrawMesh(far, M4.CreateScale(6f) * M4.CreateTranslation(0, 0, 3f), new Color(1, 0, 0), true);
                if (nearFirst) { Near(); Far(); } else { Far(); Near(); }
            });
            WindowScenePassTests.Near(px[320, 180], (0, 0, 255), $"the near cube ({(nearFirst ? "added first" : "added last")})");
            WindowScenePassTests.Near(px[320, 115], (255, 0, 0), "the far cube around it");
            WindowScenePassTests.Near(px[5, 5], (0, 0, 0), "no sky asked for: the clear");
        }
    }

    /// <summary>The cube and square of the sky test, and a small bright square in the middle drawn in 2D after the pass.</summary>
    (int r, int g, int b)[,] Layered(float scale, EdgeShade shade = default, bool keep = false)
    {
        var cube = Cube();
        var square = Square();
        return Frame(sky: true, g =>
        {
            g.DrawMesh(square, M4.CreateScale(2f) * M4.CreateTranslation(-6f, 2.5f, 0f), new Color(0, 1, 0, 0.5f), true);
            g.DrawMesh(cube, M4.CreateScale(2f), Color.white, true);
        }, scale, shade, after: g => g.FillRect(new Rect(310, 170, 20, 20), new Color(1f, 0.8f, 0f)), keep: keep);
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_kept_picture_shows_again_in_a_later_frame_with_what_is_drawn_after_it_on_top(float scale)
    {
        var shade = new EdgeShade { strength = 0.5f, top = 100f, bottom = 200f };
        var drawn = Layered(scale, shade, keep: true);
        var g = _window.Graphics;
        // Another size, or a picture not kept, cannot stand in for a pass.
        g.BeginFrame(Color.black);
        Assert.False(g.ReusePass(View(scale == 1f ? 0.5f : 1f, shade, keep: true)));
        g.EndFrame();
        string path = Path.Combine(_dir, "again.png");
        long reusedBefore = g.PassesReused;
        g.BeginFrame(Color.black);
        Assert.True(g.ReusePass(View(scale, shade, keep: true)));
        g.FillRect(new Rect(10, 170, 20, 20), new Color(0f, 1f, 1f));
        Assert.True(g.CaptureScreenshot(path, out string error), error);
        g.EndFrame();
        Assert.Equal(reusedBefore + 1, g.PassesReused);
        var again = Read(path);
        foreach (var (x, y, what) in new[] { (300, 150, "the cube"), (600, 4, "shaded sky at the top"), (600, 355, "shaded sky at the bottom"),
                     (133, 102, "green over the sky") })
            Near(again[x, y], drawn[x, y], what, 2);
        // The first frame's 2D square was drawn over the picture, not into it: the cube shows there now.
        Near(again[320, 180], (255, 255, 255), "the cube where the first frame's 2D square was");
        Near(again[20, 180], (0, 255, 255), "the new 2D square over the kept picture");
        // A pass drawn without keeping its picture leaves none to show again.
        Layered(scale, shade);
        g.BeginFrame(Color.black);
        Assert.False(g.ReusePass(View(scale, shade, keep: true)));
        g.EndFrame();
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Between_scenes_the_kept_picture_is_let_go_and_the_next_kept_pass_draws_its_own(float scale)
    {
        var g = _window.Graphics;
        var first = Layered(scale, keep: true);
        Assert.NotEqual((0, 0), g.ScenePictureSize);
        g.ReleaseUnreferenced();
        Assert.Equal((0, 0), g.ScenePictureSize);
        // Nothing of the old scene can stand in for a pass of the next one.
        g.BeginFrame(Color.black);
        Assert.False(g.ReusePass(View(scale, keep: true)));
        g.EndFrame();
        // The next scene's kept pass makes a picture again, and that one shows again as before.
        var next = Frame(sky: true, g2 => g2.DrawMesh(Cube(), M4.CreateTranslation(3f, 0f, 0f), new Color(1f, 0f, 1f), true), scale, keep: true);
        Near(next[320, 180], first[600, 180], "the sky where the first scene's cube was", 10);
        Near(next[413, 180], (255, 0, 255), "the next scene's cube", 10);
        Assert.NotEqual((0, 0), g.ScenePictureSize);
        string path = Path.Combine(_dir, "next-again.png");
        g.BeginFrame(Color.black);
        Assert.True(g.ReusePass(View(scale, keep: true)));
        Assert.True(g.CaptureScreenshot(path, out string error), error);
        g.EndFrame();
        var again = Read(path);
        Near(again[320, 180], next[320, 180], "the kept sky in the middle", 2);
        Near(again[413, 180], next[413, 180], "the kept cube", 2);
    }

    [WindowFact]
    public void A_pass_drawn_at_half_size_fills_the_window_like_one_at_full_size_and_what_follows_draws_over_it()
    {
        var full = Layered(1f);
        Assert.Equal(0, _window.Graphics.ScaledPassesLastFrame);
        var half = Layered(0.5f);
        Assert.Equal(1, _window.Graphics.ScaledPassesLastFrame);
        Assert.Equal((320, 180), _window.Graphics.ScenePictureSize);
        // Away from the edges of shapes, where only the filtering differs.
        foreach (var (x, y, what) in new[] { (300, 150, "the cube"), (600, 8, "sky at the top"), (600, 352, "sky at the bottom"),
                     (600, 180, "sky halfway"), (133, 102, "green over the sky"), (320, 180, "the 2D square after the pass"), (5, 5, "sky in the corner") })
            Near(half[x, y], full[x, y], what, 10);
        Near(half[320, 180], (255, 204, 0), "the 2D square on top");
    }

    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_edge_shade_darkens_the_top_and_bottom_bands_and_leaves_the_middle(float scale)
    {
        var plain = Layered(scale);
        // 720-pixel units: on this 360-pixel window the top band is 50 pixels, the bottom one 100.
        var shaded = Layered(scale, new EdgeShade { strength = 0.5f, top = 100f, bottom = 200f });
        (int, int, int) Scaled((int r, int g, int b) c, float k) => ((int)(c.r * k + 0.5f), (int)(c.g * k + 0.5f), (int)(c.b * k + 0.5f));
        Near(shaded[600, 0], Scaled(plain[600, 0], 0.5f), "the top edge at half", 8);
        Near(shaded[600, 25], Scaled(plain[600, 25], 0.75f), "halfway down the top band", 8);
        Near(shaded[600, 359], Scaled(plain[600, 359], 0.5f), "the bottom edge at half", 8);
        Near(shaded[600, 310], Scaled(plain[600, 310], 0.75f), "halfway up the bottom band", 8);
        foreach (var (x, y) in new[] { (600, 150), (300, 150), (600, 255) })
            Near(shaded[x, y], plain[x, y], $"untouched at {x},{y}", 3);
    }

    [WindowFact]
    public void A_face_toward_the_sun_takes_ambient_sun_and_highlight_and_fog_goes_with_the_depth()
    {
        var cube = Cube();
        var square = Square();
        var light = new SceneLighting
        {
            // The sun travels away from the camera, so faces turned to the camera face it head on.
            sunDirection = new Vector3(0f, 0f, 1f), sunColor = new Color(0.5f, 0.5f, 0.5f), ambient = new Color(0.2f, 0.2f, 0.2f),
            fogColor = new Color(0f, 1f, 0f), fogStart = 20f, fogEnd = 40f,
        };
        var px = Frame(sky: false, g =>
        {
            // A cube before the fog starts, and a wall across the whole view halfway into the fog.
            g.DrawMesh(cube, M4.CreateScale(2f) * M4.CreateTranslation(-2f, 0f, 0f), Color.white, false);
            g.DrawMesh(square, M4.CreateScale(200f) * M4.CreateTranslation(0f, 0f, 20f), Color.white, false);
        }, lighting: light);
        var far = Frame(sky: false, g => g.DrawMesh(cube, M4.CreateScale(10f) * M4.CreateTranslation(0f, 0f, 50f), Color.white, false), lighting: light);
        // Ambient 0.2 × 0.9, the sun's 0.5 head on, and a highlight of 0.16 × 0.5: about 0.76.
        var near = px[250, 180];
        Assert.InRange(near.r, 180, 208);
        Assert.Equal(near.r, near.b);
        Assert.True(near.g - near.r <= 2, $"no fog on the near cube: {near}");
        // The wall is 30 m deep everywhere: half fog at its middle and in the corner alike.
        var middle = px[320, 40];
        Assert.InRange(middle.g - middle.r, 110, 145);
        Near(px[2, 2], middle, "the wall's corner at the same depth as its middle", 6);
        // Past the fog's end: the fog colour, whatever the light.
        Near(far[320, 180], (0, 255, 0), "a cube past the fog", 6);
    }

    [WindowFact]
    public void What_stands_before_the_see_through_point_is_dithered_away_and_what_stands_aside_is_drawn_whole()
    {
        var cube = Cube();
        var square = Square();
        void Scene(IGraphics g)
        {
            // A lit red cube on the line to the point, a lit green one well to the side, a blue wall behind both.
            g.DrawMesh(cube, M4.CreateTranslation(0f, 0f, -5f), new Color(1, 0, 0), false);
            g.DrawMesh(cube, M4.CreateTranslation(-4f, 0f, -5f), new Color(0, 1, 0), false);
            g.DrawMesh(square, M4.CreateScale(200f) * M4.CreateTranslation(0f, 0f, 10f), new Color(0, 0, 1), true);
        }
        var st = new SeeThrough { point = new Vector3(0f, 0f, 5f), radius = 3f, margin = 0.9f, floor = -100f };
        var plain = Frame(sky: false, Scene);
        var faded = Frame(sky: false, Scene, seeThrough: st);
        // Only the red cube's draw went through the dithering program.
        Assert.Equal(1, ((RaylibGraphics)_window.Graphics).SeeThroughCallsLast3D);
        int wall = 0, kept = 0;
        for (int y = 160; y < 200; y++)
            for (int x = 300; x < 340; x++)
            {
                Assert.True(plain[x, y].r > 100 && plain[x, y].b < 20, $"the red cube whole without a point to keep in view, at {x},{y}: {plain[x, y]}");
                if (faded[x, y].b > 200 && faded[x, y].r < 20) wall++;
                else if (faded[x, y].r > 100) kept++;
            }
        Assert.True(wall > 1000, $"the wall shows through the red cube: {wall} of 1600 pixels");
        Assert.True(kept > 0, "a thin dither of the red cube is left");
        // The green cube stands aside: every pixel of it as it is drawn without the point.
        for (int y = 160; y < 200; y++)
            for (int x = 60; x < 80; x++)
            {
                Assert.True(plain[x, y].g > 100 && plain[x, y].b < 20, $"the green cube at {x},{y}: {plain[x, y]}");
                Assert.Equal(plain[x, y], faded[x, y]);
            }
    }

    /// <summary>A green ground slab whose top is at y = -2 and a red cube standing on the line of sight, as one mesh.</summary>
    static Mesh GroundAndCube(bool lowFirst)
    {
        var ground = new MeshBuilder();
        ground.Box(new Vector3(0f, -2.01f, 10f), new Vector3(40f, 0.02f, 40f));
        var cube = Cube();
        var both = Mesh.Combine([
            (ground.ToMesh("ground"), M4.Identity, new Color32(40, 200, 40, 255)),
            (cube, M4.CreateTranslation(0f, -0.5f, -5f), new Color32(230, 30, 30, 255))]);
        if (lowFirst) both.PutLowFirst(-1.8f);
        return both;
    }

    // The floor of the see-through region above the ground (which then never fades) or below it (it may).
    [WindowTheory]
    [InlineData("the floor above the ground", -1.7f, true)]
    [InlineData("the floor below the ground", -2.5f, false)]
    public void A_mesh_whose_ground_lies_under_the_floor_draws_it_plainly_and_dithers_the_rest_to_the_same_picture(string what, float floor, bool split)
    {
        var square = Square();
        var whole = GroundAndCube(lowFirst: false);
        var lowFirst = GroundAndCube(lowFirst: true);
        var st = new SeeThrough { point = new Vector3(0f, -1f, 5f), radius = 3f, margin = 0.9f, floor = floor };
        var graphics = (RaylibGraphics)_window.Graphics;
        (int calls, int seeThrough) drawn = default;
        (int r, int g, int b)[,] Scene(Mesh m)
        {
            var px = Frame(sky: false, g =>
            {
                g.DrawMesh(m, M4.Identity, Color.white, false);
                g.DrawMesh(square, M4.CreateScale(200f) * M4.CreateTranslation(0f, 0f, 10f), new Color(0, 0, 1), true);
            }, seeThrough: st);
            drawn = (graphics.DrawCallsLast3D, graphics.SeeThroughCallsLast3D);
            return px;
        }
        var a = Scene(whole);
        var (wholeCalls, wholeSee) = drawn;
        var b = Scene(lowFirst);
        Assert.True(wholeSee == 1 && drawn.seeThrough == 1, $"{what}: one draw through the dithering program each time, {wholeSee} and {drawn.seeThrough}");
        Assert.True(drawn.calls == wholeCalls + (split ? 1 : 0), $"{what}: {drawn.calls} draw calls against {wholeCalls}");
        for (int y = 0; y < 360; y++)
            for (int x = 0; x < 640; x++)
                Assert.True(a[x, y] == b[x, y], $"{what}: at {x},{y} {b[x, y]} instead of {a[x, y]}");
        // The cube is dithered away where it stands on the line (the wall shows), the ground below it is whole.
        int wall = 0;
        for (int y = 190; y < 235; y++)
            for (int x = 305; x < 335; x++)
                if (b[x, y].b > 200 && b[x, y].r < 20) wall++;
        Assert.True(wall > 500, $"{what}: the wall shows through the cube at {wall} pixels");
        if (split)
            for (int x = 200; x < 440; x += 10)
                Assert.True(b[x, 340].g > 150 && b[x, 340].r < 120 && b[x, 340].b < 120, $"{what}: the ground whole at {x},340: {b[x, 340]}");
    }
}
