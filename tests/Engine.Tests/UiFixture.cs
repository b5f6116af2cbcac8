/*
 * Drives the UI from tests by injected input and records what it draws. UiFixture queues a
 * pointer, key or text state on the runtime's InputSystem and then ticks, since input takes effect
 * in a frame; ClickAt and DragFromTo are built from Pointer calls. RecordingGraphics can stand in
 * as the backend: BeginFrame empties its list, and the 2D drawing methods append one Call each,
 * reduced to a bounding box. After a tick the list therefore holds the latest frame in painting
 * order, ready for TextCall and IndexOfText.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests;

/// <summary>A headless runtime with helpers that move and press the pointer as a player would, one frame at a time.</summary>
public abstract class UiFixture : EngineFixture
{
    protected InputSystem In => Rt.Input;
    protected UiSystem Ui => UiSystem.Current;

    /// <summary>Resizes the headless window.</summary>
    protected void Window(int width, int height)
    {
        // Each supported backend has its own settable size; another backend throws, so a test
        // cannot go on with a window that was not resized.
        switch (Rt.Graphics)
        {
            case NullGraphics n: n.Width = width; n.Height = height; break;
            case RecordingGraphics r: r.Width = width; r.Height = height; break;
            default: throw new InvalidOperationException($"cannot resize {Rt.Graphics.GetType().Name}");
        }
    }

    /// <summary>Puts the pointer somewhere (window pixels, top left), pressed or not, and runs one frame.</summary>
    protected void Pointer(Vector2 p, bool down)
    {
        In.InjectPointer(p, down);
        Tick();
    }

    /// <summary>Hover, press, release at one point: three frames.</summary>
    protected void ClickAt(Vector2 p)
    {
        Pointer(p, false);
        Pointer(p, true);
        Pointer(p, false);
    }

    /// <summary>Press at one point, move to another in steps, release there.</summary>
    protected void DragFromTo(Vector2 from, Vector2 to, int steps = 4)
    {
        Pointer(from, false);
        Pointer(from, true);
        // The steps run from just after the start up to the end: with 4 they are a quarter, half,
        // three quarters and all of the way, so the default drag takes 7 frames. The pointer
        // reaches the end while still pressed, so the release adds no movement.
        for (int i = 1; i <= steps; i++) Pointer(Vector2.Lerp(from, to, i / (float)steps), true);
        Pointer(to, false);
    }

    /// <summary>
    /// Down for one frame and up for the next, so that pressing the same key again counts as a new
    /// press.
    /// </summary>
    protected void Key(KeyCode k)
    {
        In.InjectKey(k, true);
        Tick();
        In.InjectKey(k, false);
        Tick();
    }

    /// <summary>
    /// The whole string arrives within a single frame.
    /// </summary>
    protected void Type(string text)
    {
        In.InjectTyped(text);
        Tick();
    }

    protected static Vector2 Center(Component c) => c.GetComponent<RectTransform>().ScreenRect.center;
}

/// <summary>Records the UI's drawing calls of a frame, for checking what a player would see.</summary>
public class RecordingGraphics : IGraphics
{
    public enum Kind { Rect, RoundedRect, Gradient, Circle, Triangle, Line, Text, Texture, Ring, Fan, Stroke }

    /// <summary>
    /// What the fields mean depends on the kind: size is a corner radius, a stroke's thickness or a
    /// font size, and 0 where none is recorded; text is null except for Text calls.
    /// </summary>
    public readonly struct Call
    {
        public readonly Kind kind;
        public readonly Rect rect;
        public readonly Color color;
        public readonly string text;
        public readonly float size;
        public Call(Kind kind, Rect rect, Color color, string text = null, float size = 0) { this.kind = kind; this.rect = rect; this.color = color; this.text = text; this.size = size; }
        public override string ToString() => $"{kind} {rect} {color} {text}";
    }

    readonly NullGraphics _measure;
    public readonly List<Call> calls = new();

    public RecordingGraphics(int w, int h) { _measure = new NullGraphics(w, h); Width = w; Height = h; }

    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsHeadless => true;

    /// <summary>
    /// The same list is reused each frame, so copy it before the next tick to compare two frames.
    /// </summary>
    public void BeginFrame(Color clear) => calls.Clear();
    /// <summary>
    /// Gradients are recorded by their top colour; the bottom one is dropped.
    /// </summary>
    public void FillGradient(Rect r, Color top, Color bottom) => calls.Add(new(Kind.Gradient, r, top));
    public void Begin3D(in CameraView view, in SceneLighting light) { }
    public void DrawMesh(Mesh mesh, in System.Numerics.Matrix4x4 model, Color color, bool unlit) { }
    public void End3D() { }
    public void FillRect(Rect r, Color c) => calls.Add(new(Kind.Rect, r, c));
    public void FillRoundedRect(Rect r, float radius, Color c) => calls.Add(new(Kind.RoundedRect, r, c, null, radius));
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => calls.Add(new(Kind.Stroke, r, c, null, thickness));

    public void FillRoundedRectGradient(Rect r, float radius, Color top, Color bottom) => calls.Add(new(Kind.Gradient, r, top, null, radius));

    public void FillFan(Vector2 center, ReadOnlySpan<Vector2> ring, Color color)
    {
        // Starting at the centre keeps it inside the box; an empty ring gives a box of zero size
        // there.
        float x0 = center.x, y0 = center.y, x1 = center.x, y1 = center.y;
        foreach (var p in ring) { x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y); }
        calls.Add(new(Kind.Fan, new Rect(x0, y0, x1 - x0, y1 - y0), color));
    }
    public void FillCircle(Vector2 center, float radius, Color c) => calls.Add(new(Kind.Circle, new Rect(center.x - radius, center.y - radius, 2 * radius, 2 * radius), c));
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c)
        => calls.Add(new(Kind.Ring, RingBounds(center, innerRadius, outerRadius, startAngle, endAngle), c));

    /// <summary>The box round a band between two radii; angles in degrees from three o'clock, clockwise on screen.</summary>
    public static Rect RingBounds(Vector2 center, float inner, float outer, float startAngle, float endAngle)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // Swapped angles give the same band: 90 to 0 becomes a sweep of 90 from 0. More than a
        // full turn counts as one turn.
        float sweep = MathF.Min(MathF.Abs(endAngle - startAngle), 360f), from = MathF.Min(startAngle, endAngle);
        // The arc is sampled at 65 angles, both ends included. A full turn steps by 5.625 degrees
        // and so hits all four extremes; other sweeps may fall a hair short of one.
        for (int i = 0; i <= 64; i++)
        {
            float a = (from + sweep * i / 64f) * MathF.PI / 180f;
            // The inner edge matters on short arcs: radii 10 and 20 from 0 to 45 degrees span x
            // from 7.07 to 20 and y from 0 to 14.14 off the centre.
            foreach (float r in new[] { inner, outer })
            {
                float x = center.x + MathF.Cos(a) * r, y = center.y + MathF.Sin(a) * r;
                x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float x0 = MathF.Min(a.x, MathF.Min(b.x, c.x)), y0 = MathF.Min(a.y, MathF.Min(b.y, c.y));
        float x1 = MathF.Max(a.x, MathF.Max(b.x, c.x)), y1 = MathF.Max(a.y, MathF.Max(b.y, c.y));
        calls.Add(new(Kind.Triangle, new Rect(x0, y0, x1 - x0, y1 - y0), color));
    }
    /// <summary>
    /// Keeps the direction: from (10, 5) to (4, 9) the width is -6 and the height 4.
    /// </summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => calls.Add(new(Kind.Line, new Rect(a.x, a.y, b.x - a.x, b.y - a.y), c));
    /// <summary>
    /// The width is left at 0 and the height is the font size; use MeasureText for the real extent.
    /// </summary>
    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) => calls.Add(new(Kind.Text, new Rect(position.x, position.y, 0, size), c, text, size));
    public Vector2 MeasureText(string text, float size, FontStyle style) => _measure.MeasureText(text, size, style);
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) => calls.Add(new(Kind.Texture, dest, tint));
    /// <summary>
    /// Clipping is not applied, so calls wholly outside a clip are still recorded.
    /// </summary>
    public void BeginClip(Rect r) { }
    public void EndClip() { }
    public bool CaptureScreenshot(string path, out string error) { error = "recording only"; return false; }
    public void EndFrame() { }
    public void Release(Mesh mesh) { }
    public void Release(Texture2D texture) { }

    /// <summary>
    /// When nothing matches this gives a default Call, whose kind reads as Rect and whose text is
    /// null, while IndexOfText gives -1.
    /// </summary>
    public Call TextCall(string text) => calls.Find(c => c.kind == Kind.Text && c.text == text);
    public int IndexOfText(string text) => calls.FindIndex(c => c.kind == Kind.Text && c.text == text);
}
