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
    /// <summary>
    /// Share of the window's size the pass may be drawn at and then scaled up to fill the window (0 or 1: the
    /// window's own size). A backend without off-screen targets draws at full size.
    /// </summary>
    public float renderScale;
    /// <summary>Darkening of the pass toward the window's top and bottom edges.</summary>
    public EdgeShade edgeShade;
    /// <summary>Keep the pass's picture so a later frame can show it again (<see cref="IGraphics.ReusePass"/>).</summary>
    public bool keepPicture;
    /// <summary>Lit shapes between the eye and this point are dithered away around it (none when its radius is 0).</summary>
    public SeeThrough seeThrough;
}

/// <summary>
/// A point kept in view through what stands in front of it: lit shapes nearer the eye than the point less a margin,
/// above a floor height, and within a cone from the eye that is <see cref="radius"/> metres wide at the point, are
/// dithered away, most at the cone's axis, so a tree or a wall between the camera and the player shows the player.
/// </summary>
public struct SeeThrough
{
    public Vector3 point;
    public float radius;
    /// <summary>Metres in front of the point where the fading stops, so the target itself and what is beside it stay whole.</summary>
    public float margin;
    /// <summary>World height below which nothing fades (the ground the target stands on).</summary>
    public float floor;
    public bool IsActive => radius > 0f;
}

/// <summary>
/// The picture darkened toward its top and bottom edges, as behind a menu's top bar and bottom buttons: black at
/// <see cref="strength"/> on the edge, fading out linearly over <see cref="top"/> and <see cref="bottom"/> pixels of
/// a 720-pixel-high window (scaled with the window).
/// </summary>
public struct EdgeShade
{
    public float strength;
    public float top;
    public float bottom;

    public readonly bool IsVisible => strength > 0f && (top > 0f || bottom > 0f);

    /// <summary>Heights in the window's pixels, each at most the whole height.</summary>
    public readonly (float top, float bottom) Heights(float windowHeight)
    {
        float k = windowHeight / 720f;
        return (Math.Clamp(top * k, 0f, windowHeight), Math.Clamp(bottom * k, 0f, windowHeight));
    }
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
    /// <summary>
    /// Fill the window behind the pass with a gradient from <see cref="skyTop"/> at the top edge to
    /// <see cref="skyHorizon"/> at the bottom edge. A backend may draw it after the opaque shapes, where they leave
    /// the window uncovered, as long as the picture is the same as drawing it first.
    /// </summary>
    public bool sky;
    public Color skyTop;
    public Color skyHorizon;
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
    /// <summary>Starts the 3D pass. Unless <see cref="DrawsSky"/>, the renderer fills the sky in 2D just before.</summary>
    void Begin3D(in CameraView view, in SceneLighting light);

    /// <summary>The backend draws <see cref="SceneLighting.sky"/> itself as part of the 3D pass.</summary>
    bool DrawsSky => false;
    /// <summary>The backend applies <see cref="CameraView.edgeShade"/> itself; otherwise the renderer blends it in 2D just after the pass.</summary>
    bool DrawsEdgeShade => false;
    /// <summary>
    /// Instead of a 3D pass, shows again the picture the last pass drew for a view of that size, which it kept
    /// (<see cref="CameraView.keepPicture"/>); false when it has none, and the pass is drawn as usual.
    /// </summary>
    bool ReusePass(in CameraView view) => false;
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
    /// <summary>Gets a mesh ready to draw now (a GPU backend uploads it), so its first drawing costs nothing extra.</summary>
    void Prepare(Mesh mesh) { }
    /// <summary>
    /// Frees what the backend holds for meshes and textures that were collected since (called between two scenes,
    /// after a full collection); one drawn again later would simply be uploaded anew.
    /// </summary>
    void ReleaseUnreferenced() { }

    /// <summary>What the last finished frame drew; zero where a backend does not count.</summary>
    RenderStats LastFrameStats => default;

    /// <summary>The backend's off-window targets and uploaded textures alive now (none where it keeps none).</summary>
    IReadOnlyList<GraphicsTarget> LiveTargets() => Array.Empty<GraphicsTarget>();

    /// <summary>Asks for a new window size (pixels); false where the backend cannot change it. Takes effect by the next frame.</summary>
    bool TryResize(int width, int height) => false;
}

/// <summary>The headless backend's graphics: no window, nothing drawn; text is measured with a fixed advance.</summary>
public sealed class NullGraphics : IGraphics
{
    public NullGraphics(int width, int height) { Width = width; Height = height; }

    public bool TryResize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        Width = width;
        Height = height;
        return true;
    }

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

/// <summary>A target or texture a backend holds: what it is for, its size and the bytes it keeps.</summary>
public readonly record struct GraphicsTarget(string what, int width, int height, long bytes);
