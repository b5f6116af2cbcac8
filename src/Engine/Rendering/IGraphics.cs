using M4 = System.Numerics.Matrix4x4;

namespace Engine.Rendering;

public enum FontStyle { Normal, Bold }

/// <summary>What the 3D pass is seen through: a position and rotation in the world (left-handed, y up), a vertical field of view and clip planes.</summary>
public struct CameraView
{
    public Vector3 position;
    public Quaternion rotation;
    public float fieldOfView;
    public float near;
    public float far;
}

/// <summary>The light of a scene: one sun, ambient light, distance fog and a sky gradient.</summary>
public struct SceneLighting
{
    public Vector3 sunDirection;     // direction the light travels
    public Color sunColor;
    public Color ambient;
    public Color fogColor;
    public float fogStart;
    public float fogEnd;
}

/// <summary>
/// What a backend draws with. 3D takes world matrices in the engine's left-handed convention (row vectors,
/// translation in the fourth row); 2D takes screen pixels with the origin at the top left.
/// </summary>
public interface IGraphics
{
    int Width { get; }
    int Height { get; }
    bool IsHeadless { get; }

    void BeginFrame(Color clear);
    void FillGradient(Rect r, Color top, Color bottom);
    void Begin3D(in CameraView view, in SceneLighting light);
    void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit);
    void End3D();

    void FillRect(Rect r, Color c);
    void FillRoundedRect(Rect r, float radius, Color c);
    void StrokeRoundedRect(Rect r, float radius, float thickness, Color c);
    void FillCircle(Vector2 center, float radius, Color c);
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>
    /// A rounded rectangle shaded from one colour at its top edge to another at its bottom edge. Backends with soft
    /// edges draw it as one shape; the fallback builds it from a gradient and thin bands.
    /// </summary>
    void FillRoundedRectGradient(Rect r, float radius, Color top, Color bottom) => Engine.UI.UiShapes.RoundedRectGradientBands(this, r, radius, top, bottom);

    /// <summary>
    /// A polygon whose every edge can be seen from <paramref name="center"/> (any convex polygon, a star), as one
    /// shape: a soft-edged backend softens only its outline, not the seams between the triangles it is made of.
    /// </summary>
    void FillFan(Vector2 center, ReadOnlySpan<Vector2> ring, Color c)
    {
        for (int i = 0; i < ring.Length; i++) FillTriangle(center, ring[i], ring[(i + 1) % ring.Length], c);
    }
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color c);
    void DrawText(string text, Vector2 position, float size, Color c, FontStyle style);
    Vector2 MeasureText(string text, float size, FontStyle style);
    void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint);
    void BeginClip(Rect r);
    void EndClip();

    /// <summary>Writes what has been drawn so far this frame as a PNG. Call after drawing, before <see cref="EndFrame"/>.</summary>
    bool CaptureScreenshot(string path, out string error);
    void EndFrame();

    void Release(Mesh mesh);
    void Release(Texture2D texture);

    /// <summary>What the last finished frame drew; zero where a backend does not count.</summary>
    RenderStats LastFrameStats => default;
}

/// <summary>The headless backend's graphics: no window, nothing drawn; text is measured with a fixed advance.</summary>
public sealed class NullGraphics : IGraphics
{
    public NullGraphics(int width, int height) { Width = width; Height = height; }

    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsHeadless => true;

    public void BeginFrame(Color clear) { }
    public void FillGradient(Rect r, Color top, Color bottom) { }
    public void Begin3D(in CameraView view, in SceneLighting light) { }
    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit) { }
    public void End3D() { }
    public void FillRect(Rect r, Color c) { }
    public void FillRoundedRect(Rect r, float radius, Color c) { }
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) { }
    public void FillCircle(Vector2 center, float radius, Color c) { }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style) { }
    public Vector2 MeasureText(string text, float size, FontStyle style) => new((text?.Length ?? 0) * size * 0.55f, size);
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) { }
    public void BeginClip(Rect r) { }
    public void EndClip() { }

    public bool CaptureScreenshot(string path, out string error)
    {
        error = "screenshots need the window (this run is headless)";
        return false;
    }

    public void EndFrame() { }
    public void Release(Mesh mesh) { }
    public void Release(Texture2D texture) { }
}
