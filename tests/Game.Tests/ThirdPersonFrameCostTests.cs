using Engine.Rendering;
using ThirdPerson;
using M4 = System.Numerics.Matrix4x4;

namespace Game.Tests;

/// <summary>A street fight in steady state: the player, its camera and ten enemies, frame after frame.</summary>
public class ThirdPersonFrameCostTests : ThirdPersonFixture
{
    /// <summary>Draws nothing; counts the draws and every mesh drawn that is not one of the known ones as they were.</summary>
    sealed class MeshLog : IGraphics
    {
        readonly NullGraphics _null = new(1280, 720);
        public Dictionary<Mesh, int> known;
        public int draws, strangers;

        public int Width => _null.Width;
        public int Height => _null.Height;
        public bool IsHeadless => true;
        public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit)
        {
            draws++;
            if (known != null && (!known.TryGetValue(mesh, out int v) || v != mesh.version)) strangers++;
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

    readonly List<EnemyAI> _enemies = new();
    PlayerRig _player;

    void Build()
    {
        Scene(() =>
        {
            Ground();
            for (int i = 0; i < 6; i++) Box("Block" + i, new Vector3(-15f + i * 6f, 2f, 14f), new Vector3(4f, 4f, 4f));
            _player = PlayerRig.Create(2, Vector3.zero, 0f, CameraObject());
            for (int i = 0; i < 10; i++)
            {
                float a = i * MathF.PI * 2f / 10f;
                var e = EnemyCharacter.Create(new Vector3(MathF.Cos(a) * 9f, 0f, MathF.Sin(a) * 9f), i * 36f, i % 2);
                // Tough enough to keep fighting for the whole run.
                e.health = 1_000_000;
                _enemies.Add(e);
            }
        });
        Tick(2);
    }

    /// <summary>Walks in a circle and throws a punch or a kick every so often.</summary>
    void Frame(int i)
    {
        // Chase a point going round a 5 m circle in the middle of the street (the camera looks along +z).
        float a = i * MathF.PI * 2f / 600f;
        Vector3 to = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 5f - _player.transform.position;
        to.y = 0f;
        to = to.sqrMagnitude > 0.01f ? to.normalized : Vector3.zero;
        Hold("Horizontal", to.x);
        Hold("Vertical", to.z);
        if (i % 50 == 0) Rt.Input.InjectKey(i % 100 == 0 ? KeyCode.J : KeyCode.K, true);
        if (i % 50 == 1) { Rt.Input.InjectKey(KeyCode.J, false); Rt.Input.InjectKey(KeyCode.K, false); }
        Rt.Tick();
    }

    [Fact]
    public void The_fight_allocates_nothing_per_frame_and_draws_meshes_built_once()
    {
        var log = new MeshLog();
        Rt.Graphics = log;
        Build();
        // Into the thick of it first: every code path run, the enemies up close.
        for (int i = 0; i < 600; i++) Frame(i);
        Assert.Contains(_enemies, e => e.state is EnemyState.Attack or EnemyState.Chase);
        Assert.True(_player.controller.hitsLanded > 0, "the player is in the fight");
        Assert.True(_player.transform.position.magnitude < 12f && _player.controller.isGrounded, $"on its circle in the street ({_player.transform.position}, grounded {_player.controller.isGrounded})");

        // Every mesh the scene's renderers hold now, and its coarser versions, each at its version now.
        var shapes = Object.FindObjectsOfType<MeshRenderer>().Where(r => r.mesh != null).Select(r => r.mesh).Distinct().ToList();
        log.known = shapes.Concat(shapes.SelectMany(m => m.lods.Select(l => l.mesh))).Distinct().ToDictionary(m => m, m => m.version);
        log.draws = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 600; i < 900; i++) Frame(i);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(spent == 0, $"{spent} bytes allocated over 300 frames");
        Assert.Equal(0, log.strangers);
        Assert.True(shapes.Count < 40, $"robots, enemies and scenery share a few meshes, not {shapes.Count}");
        Assert.True(log.draws > 300 * 60, $"the robots were drawn ({log.draws / 300} a frame of {Object.FindObjectsOfType<MeshRenderer>().Length})");
        Assert.All(_enemies, e => Assert.True(e != null && e.isActiveAndEnabled));
    }
}
