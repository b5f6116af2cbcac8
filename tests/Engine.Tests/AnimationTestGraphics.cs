/*
 * Stands in for a real renderer in tests by counting calls and checking that passes and clips are
 * properly paired. Drawing calls only raise counters, with meshes split by whether Begin3D is in
 * effect, so a test can run frames and then read what was requested. Begin3D and End3D must
 * alternate, and EndFrame throws if the 3D pass is still open or the clip depth is not zero.
 * ResetCounts starts a new count between frames.
 */
using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Tests;

/// <summary>Graphics that draw nothing but remember what was asked of them, and in which pass.</summary>
public sealed class AnimationTestGraphics : IGraphics
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool IsHeadless => true;

    public bool In3D { get; private set; }
    public int Meshes3D;
    /// <summary>
    /// A mesh drawn outside the 3D pass is counted here rather than refused, so a test has to check
    /// this counter to notice it.
    /// </summary>
    public int MeshesOutside3D;
    public int Texts;
    public int Shapes;
    public int Frames;
    public readonly List<string> TextsDrawn = new();
    /// <summary>
    /// Off by default because a growing list would allocate and disturb allocation measurements.
    /// </summary>
    public bool KeepTexts;
    public Mesh LastMesh;
    public Color LastMeshColor;
    /// <summary>
    /// Raised by BeginClip and lowered by EndClip, so nested clips are allowed. It must be back at
    /// zero when the frame ends, and a negative depth throws as well.
    /// </summary>
    public int ClipDepth;

    public void BeginFrame(Color clear) { Frames++; }
    public void FillGradient(Rect r, Color top, Color bottom) => Shapes++;
    // Plain checks rather than asserts: these run every frame inside allocation measurements.
    public void Begin3D(in CameraView view, in SceneLighting light) { Check(!In3D, "Begin3D twice"); In3D = true; }

    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit)
    {
        if (In3D) Meshes3D++; else MeshesOutside3D++;
        LastMesh = mesh;
        LastMeshColor = color;
    }

    public void End3D() { Check(In3D, "End3D without Begin3D"); In3D = false; }
    public void FillRect(Rect r, Color c) => Shapes++;
    public void FillRoundedRect(Rect r, float radius, Color c) => Shapes++;
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => Shapes++;
    public void FillCircle(Vector2 center, float radius, Color c) => Shapes++;
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) => Shapes++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Shapes++;
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => Shapes++;

    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style)
    {
        Texts++;
        if (KeepTexts) TextsDrawn.Add(text);
    }

    /// <summary>
    /// Approximate metrics that need no font: each character is 0.55 of the size wide, so four
    /// characters at size 20 measure 44 by 20. Null text has zero width but keeps its height.
    /// </summary>
    public Vector2 MeasureText(string text, float size, FontStyle style) => new((text?.Length ?? 0) * size * 0.55f, size);
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) => Shapes++;
    public void BeginClip(Rect r) => ClipDepth++;
    public void EndClip() => ClipDepth--;

    public bool CaptureScreenshot(string path, out string error) { error = "not a window"; return false; }
    public void EndFrame() { Check(!In3D, "frame ended inside the 3D pass"); Check(ClipDepth == 0, "a clip was left open"); }

    static void Check(bool ok, string what) { if (!ok) throw new InvalidOperationException(what); }
    public void Release(Mesh mesh) { }
    public void Release(Texture2D texture) { }

    /// <summary>
    /// Leaves In3D, ClipDepth and the last mesh and its colour as they are, since the first two
    /// track the open frame and are not counts.
    /// </summary>
    public void ResetCounts() { Meshes3D = MeshesOutside3D = Texts = Shapes = Frames = 0; TextsDrawn.Clear(); }
}
