/*
 * Wraps another graphics object and forwards each call to it, so code that draws through the
 * interfaces can be timed without changing. A timed call takes a timestamp, forwards, then adds
 * the elapsed stopwatch ticks to one running total, which is read as seconds. Frame start, 3D
 * scene, 3D close and frame end also add to public counters of their own, in raw ticks. Totals
 * grow across frames until they are reset, so a per-frame figure needs a reset or a division by
 * the frame count.
 */
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using M4 = System.Numerics.Matrix4x4;

namespace LevelBench;

/// <summary>Passes every drawing call to the window's graphics and adds up the time spent inside them: the renderer's share of a frame.</summary>
public sealed class TimedGraphics : IGraphics, IUiLayerGraphics
{
    readonly IGraphics _g;
    long _ticks;
    public TimedGraphics(IGraphics g) { _g = g; }

    /// <summary>Seconds spent in drawing calls since the last reset.</summary>
    public double Seconds => _ticks / (double)Stopwatch.Frequency;
    /// <summary>
    /// Clears the total and the separate counters together, so that they cover the same span and
    /// can be compared.
    /// </summary>
    public void Reset() { _ticks = 0; End3DTicks = 0; EndFrameTicks = 0; Meshes = 0; Scene3DTicks = 0; FrameStartTicks = 0; }

    long T0() => Stopwatch.GetTimestamp();
    /// <summary>
    /// With a start of 1000 and a clock now at 1300 this adds 300 ticks; at 10,000,000 ticks a
    /// second, Seconds grows by 0.00003.
    /// </summary>
    void T1(long t0) => _ticks += Stopwatch.GetTimestamp() - t0;

    public int Width => _g.Width;
    public int Height => _g.Height;
    public bool IsHeadless => _g.IsHeadless;
    /// <summary>
    /// The clock is read again after T1, so the separate counter comes out very slightly larger
    /// than what the same call added to the total.
    /// </summary>
    public void BeginFrame(Color clear) { var t = T0(); _g.BeginFrame(clear); T1(t); FrameStartTicks += Stopwatch.GetTimestamp() - t; }
    /// <summary>
    /// Counted as 3D scene time wherever it is called, even outside a Begin3D and End3D pair.
    /// </summary>
    public void FillGradient(Rect r, Color top, Color bottom) { var t = T0(); _g.FillGradient(r, top, bottom); T1(t); Scene3DTicks += Stopwatch.GetTimestamp() - t; }
    public void Begin3D(in CameraView view, in SceneLighting light) { var t = T0(); _g.Begin3D(view, light); T1(t); Scene3DTicks += Stopwatch.GetTimestamp() - t; }
    /// <summary>
    /// Raw stopwatch ticks: divide by Stopwatch.Frequency for seconds. Closing the pass is kept
    /// apart in End3DTicks.
    /// </summary>
    public long Scene3DTicks;
    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) { var t = T0(); _g.DrawMesh(mesh, model, color, unlit); T1(t); Meshes++; Scene3DTicks += Stopwatch.GetTimestamp() - t; }
    public void End3D() { var t = T0(); _g.End3D(); T1(t); End3DTicks += Stopwatch.GetTimestamp() - t; }
    /// <summary>Time spent closing the 3D pass (where the collected meshes are drawn) and presenting the frame.</summary>
    public long End3DTicks, EndFrameTicks, FrameStartTicks;
    /// <summary>
    /// Counts DrawMesh calls, not distinct meshes: one mesh drawn twice adds two.
    /// </summary>
    public int Meshes;
    public void FillRect(Rect r, Color c) { var t = T0(); _g.FillRect(r, c); T1(t); }
    public void FillRoundedRect(Rect r, float radius, Color c) { var t = T0(); _g.FillRoundedRect(r, radius, c); T1(t); }
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) { var t = T0(); _g.StrokeRoundedRect(r, radius, thickness, c); T1(t); }
    public void FillCircle(Vector2 center, float radius, Color c) { var t = T0(); _g.FillCircle(center, radius, c); T1(t); }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) { var t = T0(); _g.FillRing(center, innerRadius, outerRadius, startAngle, endAngle, c); T1(t); }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { var t = T0(); _g.FillTriangle(a, b, c, color); T1(t); }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { var t = T0(); _g.DrawLine(a, b, thickness, c); T1(t); }
    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) { var t = T0(); _g.DrawText(text, position, size, c, style); T1(t); }
    /// <summary>
    /// The result is held in a local so the time is added before returning.
    /// </summary>
    public Vector2 MeasureText(string text, float size, FontStyle style) { var t = T0(); var r = _g.MeasureText(text, size, style); T1(t); return r; }
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) { var t = T0(); _g.DrawTexture(texture, source, dest, rotation, tint); T1(t); }
    public void BeginClip(Rect r) { var t = T0(); _g.BeginClip(r); T1(t); }
    public void EndClip() { var t = T0(); _g.EndClip(); T1(t); }
    /// <summary>
    /// Forwarded untimed, so a capture does not count towards Seconds.
    /// </summary>
    public bool CaptureScreenshot(string path, out string error) => _g.CaptureScreenshot(path, out error);
    public void EndFrame() { var t = T0(); _g.EndFrame(); T1(t); EndFrameTicks += Stopwatch.GetTimestamp() - t; }
    public void FillRoundedRectGradient(Rect r, float radius, Color top, Color bottom) { var t = T0(); _g.FillRoundedRectGradient(r, radius, top, bottom); T1(t); }
    public void FillFan(Vector2 center, ReadOnlySpan<Vector2> ring, Color c) { var t = T0(); _g.FillFan(center, ring, c); T1(t); }

    // The UI keeps its picture between frames where the window can, as in the game.
    public bool PrepareUiLayer(out bool lost)
    {
        var t = T0();
        // These values stand when the wrapped graphics has no UI layer: the caller gets false with
        // lost set to true. This class implements the layer interface either way, so a type test
        // on it does not tell whether layers work; the return value does.
        bool ok = false; lost = true;
        if (_g is IUiLayerGraphics l) ok = l.PrepareUiLayer(out lost);
        T1(t);
        return ok;
    }
    /// <summary>
    /// Without layer support in the wrapped graphics, this and the next two calls draw nothing.
    /// </summary>
    public void BeginUiLayer(Rect area) { var t = T0(); (_g as IUiLayerGraphics)?.BeginUiLayer(area); T1(t); }
    public void EndUiLayer() { var t = T0(); (_g as IUiLayerGraphics)?.EndUiLayer(); T1(t); }
    public void DrawUiLayer() { var t = T0(); (_g as IUiLayerGraphics)?.DrawUiLayer(); T1(t); }

    /// <summary>
    /// Releases are forwarded untimed too, so freeing resources stays out of the drawing time.
    /// </summary>
    public void Release(Mesh mesh) => _g.Release(mesh);
    public void Release(Texture2D texture) => _g.Release(texture);
}
