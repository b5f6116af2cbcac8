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
    (int r, int g, int b)[,] Frame(bool sky, Action<IGraphics> draw)
    {
        var g = _window.Graphics;
        string path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".png");
        var view = new CameraView { position = new Vector3(0, 0, -10), rotation = Quaternion.identity, fieldOfView = 60f, near = 0.3f, far = 100f };
        var light = new SceneLighting
        {
            sunDirection = Vector3.down, sunColor = Color.white, ambient = Color.gray, fogColor = Color.gray,
            fogStart = 1e9f, fogEnd = 2e9f, sky = sky, skyTop = SkyTop, skyHorizon = SkyHorizon,
        };
        g.BeginFrame(Color.black);
        g.Begin3D(view, light);
        draw(g);
        g.End3D();
        Assert.True(g.CaptureScreenshot(path, out string error), error);
        g.EndFrame();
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

    static void Near((int r, int g, int b) c, (int r, int g, int b) want, string what, int tolerance = 4)
        => Assert.True(Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance, $"{what}: {c} instead of {want}");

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
}
