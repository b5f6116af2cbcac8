/*
 * Draws the UI's 2D shapes, text and textures in a raylib window and can save the screen as an
 * image. The constructor opens the window and loads two fonts; after that a frame runs from
 * BeginFrame through the drawing calls to EndFrame, and Close ends the window. Small converters
 * turn engine colours, rectangles and vectors into raylib's types on the way. Textures are
 * uploaded on first use and kept in a dictionary, while 3D calls do nothing.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EColor = Engine.Color;
using ERect = Engine.Rect;
using EVec2 = Engine.Vector2;
using M4 = System.Numerics.Matrix4x4;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace UiBench;

/// <summary>
/// Just enough of a window backend to look at the UI: 2D shapes and text through raylib, screenshots to PNG.
/// It lives with the bench so UI drawing can be checked before the game's own backend is merged.
/// </summary>
public sealed class PreviewGraphics : IGraphics
{
    Font _regular, _bold;
    /// <summary>
    /// Maps an engine texture to its uploaded copy; DrawTexture fills it and replaces an entry when
    /// the texture's version moves on.
    /// </summary>
    readonly Dictionary<Engine.Texture2D, RTexture> _textures = new();

    public PreviewGraphics(int width, int height)
    {
        Width = width;
        Height = height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags must be set before InitWindow to affect the window, and fonts can only load
        // after it, since their glyph atlas is a GPU texture.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "UI preview");
        _regular = Load("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        _bold = Load("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
    }

    static Font Load(string path)
    {
        // Glyphs are rasterised once at 96 pixels, with raylib's default character set, and scaled
        // to the size asked for; bilinear filtering smooths that scaling.
        var f = Raylib.LoadFontEx(path, 96, null, 0);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsHeadless => false;

    /// <summary>
    /// Channels are clamped first so that a value such as 1.2 becomes 255 instead of leaving the
    /// byte range. The cast truncates, so 0.5 becomes 127.
    /// </summary>
    static RColor C(EColor c) => new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(c.a, 0, 1) * 255));
    static Rectangle R(ERect r) => new(r.x, r.y, r.width, r.height);
    static Vector2 V(EVec2 v) => new(v.x, v.y);

    public void BeginFrame(EColor clear) { Raylib.BeginDrawing(); Raylib.ClearBackground(C(clear)); }
    /// <summary>
    /// Corner colours go counter-clockwise from the top left, hence top, bottom, bottom, top for a
    /// vertical gradient.
    /// </summary>
    public void FillGradient(ERect r, EColor top, EColor bottom) => Raylib.DrawRectangleGradientEx(R(r), C(top), C(bottom), C(bottom), C(top));
    public void Begin3D(in CameraView view, in SceneLighting light) { }
    public void DrawMesh(Engine.Mesh mesh, in M4 model, EColor color, bool unlit) { }
    public void End3D() { }
    public void FillRect(ERect r, EColor c) => Raylib.DrawRectangleRec(R(r), C(c));

    public void FillRoundedRect(ERect r, float radius, EColor c)
    {
        // Raylib takes roundness as a share of half the shorter side, not a radius. A 200 by 40
        // box with radius 10 gives 20 / 40 = 0.5; radius 30 gives 1.5, clamped to 1, a full pill.
        // An empty box returns early, before the division by m.
        float m = MathF.Min(r.width, r.height);
        if (m <= 0) return;
        Raylib.DrawRectangleRounded(R(r), Math.Clamp(radius * 2f / m, 0f, 1f), 16, C(c));
    }

    public void StrokeRoundedRect(ERect r, float radius, float thickness, EColor c)
    {
        float m = MathF.Min(r.width, r.height);
        Raylib.DrawRectangleRoundedLinesEx(R(r), Math.Clamp(radius * 2f / m, 0f, 1f), 16, thickness, C(c));
    }

    public void FillCircle(EVec2 center, float radius, EColor c) => Raylib.DrawCircleV(V(center), radius, C(c));
    public void FillRing(EVec2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, EColor c)
        => Raylib.DrawRing(V(center), innerRadius, outerRadius, startAngle, endAngle, 36, C(c));

    public void FillTriangle(EVec2 a, EVec2 b, EVec2 c, EColor color)
    {
        // Raylib wants counter-clockwise corners and culls the other winding. With y pointing
        // down, a positive cross product means clockwise: (0,0), (10,0), (0,6) gives 60, so b and
        // c are swapped.
        float cross = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        if (cross > 0) Raylib.DrawTriangle(V(a), V(c), V(b), C(color));
        else Raylib.DrawTriangle(V(a), V(b), V(c), C(color));
    }

    public void DrawLine(EVec2 a, EVec2 b, float thickness, EColor c) => Raylib.DrawLineEx(V(a), V(b), thickness, C(c));

    public void DrawText(string text, EVec2 position, float size, EColor c, FontStyle style)
        => Raylib.DrawTextEx(style == FontStyle.Bold ? _bold : _regular, text, V(position), size, 0f, C(c));

    public EVec2 MeasureText(string text, float size, FontStyle style)
    {
        // A null text is measured as an empty one.
        var m = Raylib.MeasureTextEx(style == FontStyle.Bold ? _bold : _regular, text ?? "", size, 0f);
        return new EVec2(m.X, m.Y);
    }

    public unsafe void DrawTexture(Engine.Texture2D texture, ERect source, ERect dest, float rotation, EColor tint)
    {
        // Uploads when the texture is new here or its pixels changed since the last upload. On a
        // failed lookup t is the default value with Id 0, so the unload below only touches a real
        // earlier copy.
        if (!_textures.TryGetValue(texture, out var t) || texture.nativeVersion != texture.version)
        {
            if (t.Id != 0) Raylib.UnloadTexture(t);
            // The blank image only serves to create a texture of the right size with four bytes
            // per pixel; it can be freed once the texture exists.
            var img = Raylib.GenImageColor(texture.width, texture.height, new RColor(0, 0, 0, 0));
            t = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            var px = texture.GetPixels32();
            var flipped = new Engine.Color32[px.Length];
            // Reverses the row order: with height 4, source row 0 lands in row 3 and row 3 in row
            // 0.
            for (int y = 0; y < texture.height; y++)
                Array.Copy(px, y * texture.width, flipped, (texture.height - 1 - y) * texture.width, texture.width);
            fixed (Engine.Color32* p = flipped) Raylib.UpdateTexture(t, p);
            _textures[texture] = t;
            texture.nativeVersion = texture.version;
        }
        Raylib.DrawTexturePro(t, R(source), R(dest), Vector2.Zero, rotation, C(tint));
    }

    public void BeginClip(ERect r) => Raylib.BeginScissorMode((int)r.x, (int)r.y, (int)r.width, (int)r.height);
    public void EndClip() => Raylib.EndScissorMode();

    public bool CaptureScreenshot(string path, out string error)
    {
        // Raylib queues drawing in a batch, so it is flushed first; otherwise shapes still waiting
        // would be absent from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        error = ok ? null : "export failed";
        return ok;
    }

    public void EndFrame() => Raylib.EndDrawing();
    public void Release(Engine.Mesh mesh) { }
    public void Release(Engine.Texture2D texture) { }
    public void Close() => Raylib.CloseWindow();
}
