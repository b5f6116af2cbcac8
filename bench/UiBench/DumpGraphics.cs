/*
 * Acts as a drawing backend that puts nothing on a screen and, while its switch is on, writes the
 * 2D fills, lines, text and textures it receives to the console, one line per call. Frame, 3D,
 * clip and release calls are accepted without output. Text measuring goes to an inner
 * NullGraphics, so layout still gets sizes. A caller turns the switch on around just the frames it
 * wants listed.
 */
using Engine;
using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace UiBench;

/// <summary>Prints every drawing call, for checking what a screen sends to the backend.</summary>
public sealed class DumpGraphics : IGraphics
{
    /// <summary>
    /// Answers MeasureText only. Its 1280 by 720 repeats what Width and Height return, so keep the
    /// three alike.
    /// </summary>
    readonly NullGraphics _n = new(1280, 720);
    public int Width => 1280;
    public int Height => 720;
    public bool IsHeadless => true;
    /// <summary>
    /// Starts false, so frames run before a caller sets it print nothing.
    /// </summary>
    public bool on;
    void P(string s) { if (on) Console.WriteLine(s); }
    public void BeginFrame(Color clear) { }
    public void FillGradient(Rect r, Color top, Color bottom) => P($"grad {r} {top} {bottom}");
    public void Begin3D(in CameraView view, in SceneLighting light) { }
    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) { }
    public void End3D() { }
    public void FillRect(Rect r, Color c) => P($"rect {r} {c}");
    public void FillRoundedRect(Rect r, float radius, Color c) => P($"rrect {r} {radius} {c}");
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => P($"stroke {r}");
    public void FillCircle(Vector2 center, float radius, Color c) => P($"circle {center} {radius}");
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) => P("ring");
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => P($"tri {a} {b} {c}");
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => P("line");
    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) => P($"text '{text}' {position} {size}");
    public Vector2 MeasureText(string text, float size, FontStyle style) => _n.MeasureText(text, size, style);
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) => P("tex");
    public void BeginClip(Rect r) { }
    public void EndClip() { }
    public bool CaptureScreenshot(string path, out string error) { error = null; return false; }
    public void EndFrame() { }
    public void Release(Mesh mesh) { }
    public void Release(Texture2D texture) { }
}
