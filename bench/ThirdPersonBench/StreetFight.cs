using Engine;
using Engine.Rendering;
using ThirdPerson;
using M4 = System.Numerics.Matrix4x4;
using Object = Engine.Object;

namespace ThirdPersonBench;

/// <summary>
/// The player's robot walking in circles through a street, punching and kicking, its follow camera, and ten
/// enemies patrolling, chasing and fighting it, on a headless runtime whose graphics count the draws.
/// </summary>
public sealed class StreetFight : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly CountingGraphics Graphics = new();
    public PlayerRig Player { get; private set; }
    public readonly List<EnemyAI> Enemies = new();
    int _frame;

    public StreetFight(int enemies = 10)
    {
        Runtime = EngineRuntime.CreateHeadless(new RuntimeOptions { Seed = 7, Width = 1280, Height = 720 });
        Runtime.Graphics = Graphics;
        Runtime.AddScene("Street", () =>
        {
            Solid("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(120f, 1f, 120f));
            for (int i = 0; i < 8; i++)
            {
                Solid("BlockN" + i, new Vector3(-28f + i * 8f, 3f, 16f), new Vector3(5f, 6f, 5f));
                Solid("BlockS" + i, new Vector3(-28f + i * 8f, 3f, -16f), new Vector3(5f, 6f, 5f));
            }
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            Player = PlayerRig.Create(2, Vector3.zero, 0f, cam);
            for (int i = 0; i < enemies; i++)
            {
                float a = i * MathF.PI * 2f / enemies;
                var e = EnemyCharacter.Create(new Vector3(MathF.Cos(a) * 9f, 0f, MathF.Sin(a) * 9f), i * 36f, i % 2);
                e.health = 1_000_000;   // they keep fighting for the whole run
                Enemies.Add(e);
            }
        });
        Runtime.LoadSceneNow("Street");
    }

    static void Solid(string name, Vector3 centre, Vector3 size)
    {
        var g = new GameObject(name);
        g.transform.position = centre;
        g.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>One frame of the fight: the player walks a circle and throws a punch or a kick every 50 frames.</summary>
    public void Frame()
    {
        var input = Runtime.Input;
        int i = _frame++;
        // Chase a point going round a 5 m circle in the middle of the street (the camera looks along +z).
        float a = i * MathF.PI * 2f / 600f;
        Vector3 to = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 5f - Player.transform.position;
        to.y = 0f;
        to = to.sqrMagnitude > 0.01f ? to.normalized : Vector3.zero;
        input.SetAxisOverride("Horizontal", to.x);
        input.SetAxisOverride("Vertical", to.z);
        if (i % 50 == 0) input.InjectKey(i % 100 == 0 ? KeyCode.J : KeyCode.K, true);
        if (i % 50 == 1) { input.InjectKey(KeyCode.J, false); input.InjectKey(KeyCode.K, false); }
        Runtime.Tick();
    }

    public int Renderers => Object.FindObjectsOfType<MeshRenderer>().Length;

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Draws nothing; counts mesh draws and every mesh drawn that was not known (or changed since) when watching began.</summary>
public sealed class CountingGraphics : IGraphics
{
    readonly NullGraphics _null = new(1280, 720);
    Dictionary<Mesh, int> _known;
    public long draws, strangers;

    /// <summary>From now on, every drawn mesh must be one the renderers hold now, at its version now.</summary>
    public int Watch()
    {
        _known = new Dictionary<Mesh, int>();
        foreach (var r in Object.FindObjectsOfType<MeshRenderer>())
            if (r.mesh != null) _known[r.mesh] = r.mesh.version;
        draws = strangers = 0;
        return _known.Count;
    }

    public int Width => _null.Width;
    public int Height => _null.Height;
    public bool IsHeadless => true;
    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit)
    {
        draws++;
        if (_known != null && (!_known.TryGetValue(mesh, out int v) || v != mesh.version)) strangers++;
    }
    public void BeginFrame(Color clear) { }
    public void FillGradient(Rect r, Color top, Color bottom) { }
    public void Begin3D(in CameraView view, in SceneLighting light) { }
    public void End3D() { }
    public void FillRect(Rect r, Color c) { }
    public void FillRoundedRect(Rect r, float radius, Color c) { }
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) { }
    public void FillCircle(Vector2 center, float radius, Color c) { }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) { }
    public Vector2 MeasureText(string text, float size, FontStyle style) => _null.MeasureText(text, size, style);
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) { }
    public void BeginClip(Rect r) { }
    public void EndClip() { }
    public bool CaptureScreenshot(string path, out string error) => _null.CaptureScreenshot(path, out error);
    public void EndFrame() { }
    public void Release(Mesh mesh) { }
    public void Release(Texture2D texture) { }
}
