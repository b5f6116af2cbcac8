/*
 * Wraps another drawing backend, forwards its calls, and measures how long chosen phases of a
 * frame take. Four stopwatches add up time over many frames, and EndFrame counts the frames. A
 * caller resets the totals, runs frames, then passes the elapsed wall time to Report, which turns
 * them into averages per frame. Layer calls are also forwarded when the backend supports them.
 */
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using M4 = System.Numerics.Matrix4x4;

namespace UiBench;

/// <summary>Passes every call to a backend and times the phases of a frame: start, UI layer passes, layer copy, present.</summary>
public sealed class TimingGraphics : IGraphics, IUiLayerGraphics
{
    readonly IGraphics _g;
    /// <summary>
    /// Null when the backend has no UI layer. PrepareUiLayer then returns false, and the other
    /// three layer methods must not be called, as they use this field unchecked.
    /// </summary>
    readonly IUiLayerGraphics _l;
    public readonly Stopwatch begin = new(), layerPasses = new(), copy = new(), end = new();
    public int frames;

    public TimingGraphics(IGraphics g) { _g = g; _l = g as IUiLayerGraphics; }

    public void Reset() { begin.Reset(); layerPasses.Reset(); copy.Reset(); end.Reset(); frames = 0; }
    /// <summary>
    /// totalMs must cover the same frames as the stopwatches. With 100 frames, 500 ms in total and
    /// 300 ms on the watches, "everything else" is 5 - 3 = 2.000 ms. Math.Max keeps a report with
    /// no frames from dividing by zero.
    /// </summary>
    public string Report(double totalMs) => $"per frame: start {Ms(begin)}, redraws {Ms(layerPasses)}, copy {Ms(copy)}, present {Ms(end)}, everything else {totalMs / Math.Max(1, frames) - (begin.Elapsed + layerPasses.Elapsed + copy.Elapsed + end.Elapsed).TotalMilliseconds / Math.Max(1, frames):F3} ms";
    string Ms(Stopwatch s) => $"{s.Elapsed.TotalMilliseconds / Math.Max(1, frames):F3}";

    public int Width => _g.Width;
    public int Height => _g.Height;
    public bool IsHeadless => _g.IsHeadless;
    public void BeginFrame(Color clear) { begin.Start(); _g.BeginFrame(clear); begin.Stop(); }
    public void FillGradient(Rect r, Color top, Color bottom) => _g.FillGradient(r, top, bottom);
    public void Begin3D(in CameraView view, in SceneLighting light) => _g.Begin3D(view, light);
    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) => _g.DrawMesh(mesh, model, color, unlit);
    public void End3D() => _g.End3D();
    public void FillRect(Rect r, Color c) => _g.FillRect(r, c);
    public void FillRoundedRect(Rect r, float radius, Color c) => _g.FillRoundedRect(r, radius, c);
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => _g.StrokeRoundedRect(r, radius, thickness, c);
    public void FillCircle(Vector2 center, float radius, Color c) => _g.FillCircle(center, radius, c);
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) => _g.FillRing(center, innerRadius, outerRadius, startAngle, endAngle, c);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => _g.FillTriangle(a, b, c, color);
    /// <summary>
    /// Forwarded explicitly, like FillFan below, so that the backend's own version runs; IGraphics
    /// does not require either method, and leaving them out would use the interface's default on
    /// this wrapper.
    /// </summary>
    public void FillRoundedRectGradient(Rect r, float radius, Color top, Color bottom) => _g.FillRoundedRectGradient(r, radius, top, bottom);
    public void FillFan(Vector2 center, ReadOnlySpan<Vector2> ring, Color c) => _g.FillFan(center, ring, c);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => _g.DrawLine(a, b, thickness, c);
    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) => _g.DrawText(text, position, size, c, style);
    public Vector2 MeasureText(string text, float size, FontStyle style) => _g.MeasureText(text, size, style);
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) => _g.DrawTexture(texture, source, dest, rotation, tint);
    public void BeginClip(Rect r) => _g.BeginClip(r);
    public void EndClip() => _g.EndClip();
    public bool CaptureScreenshot(string path, out string error) => _g.CaptureScreenshot(path, out error);
    /// <summary>
    /// A frame counts only once it has been presented, so averages rest on finished frames.
    /// </summary>
    public void EndFrame() { end.Start(); _g.EndFrame(); end.Stop(); frames++; }
    public void Release(Mesh mesh) => _g.Release(mesh);
    public void Release(Texture2D texture) => _g.Release(texture);

    /// <summary>
    /// lost is set first because the backend call, which would set it, is skipped when there is no
    /// layer.
    /// </summary>
    public bool PrepareUiLayer(out bool lost) { lost = false; return _l != null && _l.PrepareUiLayer(out lost); }
    public void BeginUiLayer(Rect area) { layerPasses.Start(); _l.BeginUiLayer(area); }
    /// <summary>
    /// The batch is flushed before the watch stops, so submitting the layer's queued shapes is
    /// charged to this pass and not to a later phase. Several passes in one frame add up.
    /// </summary>
    public void EndUiLayer() { _l.EndUiLayer(); Raylib_cs.Rlgl.DrawRenderBatchActive(); layerPasses.Stop(); }
    /// <summary>
    /// Flushed inside the timing for the same reason; the flush also submits shapes queued before
    /// the copy. This is time spent submitting, not the GPU's own drawing time.
    /// </summary>
    public void DrawUiLayer() { copy.Start(); _l.DrawUiLayer(); Raylib_cs.Rlgl.DrawRenderBatchActive(); copy.Stop(); }
}
