using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Tests;

/// <summary>Remembers which mesh each draw of the 3D pass used.</summary>
public sealed class MeshLog : IGraphics
{
    public readonly List<(Mesh mesh, bool unlit)> Drawn = new();
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool IsHeadless => true;
    public void BeginFrame(Color clear) => Drawn.Clear();
    public void FillGradient(Rect r, Color top, Color bottom) { }
    public void Begin3D(in CameraView view, in SceneLighting light) { Passes++; LastView = view; }
    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) => Drawn.Add((mesh, unlit));
    public void End3D() { }
    public void FillRect(Rect r, Color c) { }
    public void FillRoundedRect(Rect r, float radius, Color c) { }
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) { }
    public void FillCircle(Vector2 center, float radius, Color c) { }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) { }
    public Vector2 MeasureText(string text, float size, FontStyle style) => new(text.Length * size * 0.5f, size);
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) { }
    public void BeginClip(Rect r) { }
    public void EndClip() { }
    public bool CaptureScreenshot(string path, out string error) { error = "none"; return false; }
    public void EndFrame() { }

    /// <summary>3D passes begun so far, and the view of the last one.</summary>
    public int Passes;
    public CameraView LastView;
    /// <summary>Whether a kept picture can be shown again instead of a pass; how often that was asked and granted.</summary>
    public bool CanReuse;
    public int Reused;
    public bool ReusePass(in CameraView view)
    {
        if (!CanReuse) return false;
        Reused++;
        return true;
    }
    public void Release(Mesh mesh) { }
    /// <summary>Meshes made ready ahead of drawing, in order.</summary>
    public readonly List<Mesh> Prepared = new();
    public void Prepare(Mesh mesh) => Prepared.Add(mesh);
    public void Release(Texture2D texture) { }
}
