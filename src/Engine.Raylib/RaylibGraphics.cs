using Raylib_cs;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using M4 = System.Numerics.Matrix4x4;
using NVec2 = System.Numerics.Vector2;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's frame in the raylib window. 3D draws are collected and sent instanced per mesh at the end of
/// the pass (<see cref="MeshBatch"/>) through <see cref="LitShader"/>, meshes uploaded once (again after a change); 2D shapes get soft one-pixel edges from <see cref="ShapeBuilder"/>; text uses the system
/// font at the nearest rasterised size. Ring angles are degrees, 0 pointing right and growing clockwise on screen.
/// Texture source rectangles are pixels from the picture's top left.
/// </summary>
public sealed unsafe partial class RaylibGraphics : IGraphics, IDisposable
{
    // The 3D programs are built at the first 3D pass that draws, not before the first frame, which seldom has one.
    LitShader _shader;
    SeeThroughCone _seeThrough;
    SkyShader _sky;
    LitShader Shader => _shader ??= new LitShader();
    SkyShader Sky => _sky ??= new SkyShader();
    readonly MeshBatch _batch = new();
    M4 _viewProjection;
    SceneLighting _light;
    System.Numerics.Vector3 _eye;
    readonly FontLibrary _fonts;
    readonly ShapeBuilder _shapes = new();
    readonly TriangleRun _run = new();
    readonly ClipStack _clip = new();
    readonly HashSet<GpuMesh> _meshes = new();
    readonly HashSet<GpuTexture> _textures = new();
    Color32[] _pixelScratch = Array.Empty<Color32>();
    bool _inFrame, _in3D, _disposed, _drewSinceClear, _pendingClear;
    Color _clearColor;
    RenderStats _stats, _lastStats;

    internal RaylibGraphics(FontLibrary fonts)
    {
        _fonts = fonts;
        // Until the first frame has gone up the faces keep their glyphs' pixels: that frame may be drawn on the CPU.
        _fonts.KeepGlyphImages = true;
        MakeCpuCanvasInBackground();
    }

    /// <summary>Frames begun since the window opened.</summary>
    public long FramesBegun { get; private set; }

    public int Width => RL.GetScreenWidth();

    public bool TryResize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        RL.SetWindowSize(width, height);
        return true;
    }
    public int Height => RL.GetScreenHeight();
    public bool IsHeadless => false;

    /// <summary>Meshes and textures currently held on the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;
    public int UploadedTextures => _textures.Count;

    /// <summary>Vertices of every mesh currently held on the GPU.</summary>
    public long UploadedVertices
    {
        get
        {
            long n = 0;
            foreach (var m in _meshes) n += m.VertexCount;
            return n;
        }
    }

    /// <summary>What the last finished frame drew.</summary>
    public RenderStats LastFrameStats => _lastStats;

    public void BeginFrame(Color clear)
    {
        _stats = default;
        UiLayerStripsLastFrame = 0;
        UiLayerBlendedPixelsLastFrame = UiLayerOpaquePixelsLastFrame = 0;
        ServicePainters();
        RL.BeginDrawing();
        FramesBegun++;
        BeginCpuFrame(clear);
        // The clear waits for the first drawing: a frame whose UI covers the window is copied over it instead.
        _clearColor = clear;
        _pendingClear = true;
        _drewSinceClear = false;
        BlitsLastFrame = 0;
        BeginComposedFrame();
        BeginWholeFrame();
        // 2D shapes come in either winding; only the 3D pass culls back faces.
        Rlgl.DisableBackfaceCulling();
        _clip.Clear();
        _inFrame = true;
    }

    // ----- 3D -----

    public void Begin3D(in CameraView view, in SceneLighting light)
    {
        if (CpuBegin3D(view, light)) return;
        OtherDrawing();
        FlushRun();
        if (!_inUiLayer) CloseLayerPass();
        if (_in3D) End3D();
        float aspect = Width / (float)Math.Max(1, Height);
        float near = MathF.Max(view.near, 0.001f), far = MathF.Max(view.far, near * 1.001f + 0.001f);
        float fov = Math.Clamp(view.fieldOfView, 1f, 179f);
        _viewProjection = ZFlip.View(view) * ZFlip.Projection(fov, aspect, near, far);
        _light = light;
        _eye = ZFlip.Point(view.position);
        _seeThrough = SeeThroughCone.Of(view.seeThrough, view.position, view.rotation * Vector3.forward, fov, aspect);
        _batch.Begin(_eye, _seeThrough);
        _in3D = true;
        _edgeShade = view.edgeShade;
        BeginScenePicture(view.renderScale, light.sky, view.keepPicture);
    }

    public void DrawMesh(Mesh mesh, in M4 model, Color color, bool unlit)
    {
        if (mesh is not null && OnCpu && _cpuIn3D) LeaveCpuFrame();
        if (!_in3D || mesh is null) return;
        var gpu = Uploaded(mesh);
        if (gpu is null || gpu.Broken || gpu.PartCount == 0) return;
        _batch.Add(gpu, ZFlip.Model(model), color, unlit);
        _stats.meshes++;
    }

    /// <summary>
    /// Draws the pass: the opaque meshes nearest first with depth test, back faces culled and no blending (a software
    /// renderer then neither reads the window back nor shades hidden pixels), the sky where they left the window
    /// uncovered, then the see-through meshes blended over both.
    /// </summary>
    public void End3D()
    {
        if (CpuEnd3D()) return;
        if (!_in3D) return;
        _in3D = false;
        bool picture = _inScenePicture;
        if (_batch.Count == 0 && !_light.sky)
        {
            // The picture holds nothing but the clear colour: the window's own clear shows the same.
            if (picture) { EndScenePicture(); _scenePicturePending = _scenePictureKept = false; }
            if (_edgeShade.IsVisible) DrawEdgeShadeOnWindow();
            return;
        }
        if (!picture) Drew();
        // The shaders darken the edges as they go, unless a smaller picture gets it as it is filtered up.
        var shade = LitShader.EdgeShadeUniform(picture && PictureScaled ? default : _edgeShade, Height);
        Rlgl.DrawRenderBatchActive();
        _batch.Prepare();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var shader = Shader;
        shader.Begin(_viewProjection, _light, _eye, shade, _seeThrough);
        _batch.DrawOpaque(shader);
        shader.End();
        if (_light.sky)
        {
            if (picture) Sky.Draw(_scenePicture.Texture.Width, _scenePicture.Texture.Height, _light.skyTop, _light.skyHorizon, shade);
            else Sky.Draw(Width, Height, _light.skyTop, _light.skyHorizon, shade);
        }
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        shader.Begin(_viewProjection, _light, _eye, shade, _seeThrough);
        _batch.DrawTranslucent(shader);
        shader.End();
        _batch.Clear();
        _stats.drawCalls3D += _batch.CallsLastFlush;
        SeeThroughCallsLast3D = _batch.SeeThroughCallsLastFlush;
        _stats.triangles3D += _batch.TrianglesLastFlush;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (picture) EndScenePicture();
    }

    public bool DrawsSky => true;
    public bool DrawsEdgeShade => true;

    /// <summary>Draw calls the last 3D pass made (one per mesh and light mode, plus see-through runs).</summary>
    public int DrawCallsLast3D => _batch.CallsLastFlush;

    /// <summary>Of the last 3D pass's draw calls, those made through the program that dithers the see-through cone away.</summary>
    public int SeeThroughCallsLast3D { get; private set; }

    GpuMesh Uploaded(Mesh mesh)
    {
        if (mesh.native is GpuMesh gpu && mesh.nativeVersion == mesh.version) return gpu;
        if (mesh.vertexCount == 0 || mesh.triangles.Length == 0) return null;
        if (mesh.native is not GpuMesh existing || existing.Owner != mesh)
        {
            existing = new GpuMesh(mesh);
            mesh.native = existing;
            _meshes.Add(existing);
        }
        existing.Sync(mesh);
        mesh.nativeVersion = mesh.version;
        // The driver holds the data now; a mesh that asked for it lets its own arrays go.
        if (!existing.Broken) mesh.Uploaded();
        return existing;
    }

    // ----- 2D -----

    // Rectangles, gradients and triangles join the current run, where the pieces of one shape tile without seams.

    public void FillGradient(Rect r, Color top, Color bottom)
    {
        if (r.width <= 0 || r.height <= 0 || (top.a <= 0 && bottom.a <= 0)) return;
        if (CpuFill(r, top, bottom)) return;
        if (top == bottom && TryClear(r, top)) return;
        _run.AddRect(r, ToColor32(top), ToColor32(bottom));
        Drew();
        if (top.a >= 1f && bottom.a >= 1f) CoveredOpaque(r);
    }

    public void FillRect(Rect r, Color c)
    {
        if (r.width <= 0 || r.height <= 0 || c.a <= 0) return;
        if (CpuFill(r, c, c)) return;
        if (TryClear(r, c)) return;
        var c32 = ToColor32(c);
        _run.AddRect(r, c32, c32);
        Drew();
        if (c.a >= 1f) CoveredOpaque(r);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.a <= 0) return;
        NotOnCpu();
        _run.Add(a, b, c, ToColor32(color));
        Drew();
    }

    /// <summary>An opaque fill of the whole window before anything else is drawn is a clear, which costs far less.</summary>
    bool TryClear(Rect r, Color c)
    {
        if (_drewSinceClear || !_inFrame || _inUiLayer || _inKeptPicture || c.a < 1f || _clip.Depth > 0) return false;
        if (r.x > 0 || r.y > 0 || r.xMax < Width || r.yMax < Height) return false;
        _clearColor = c;
        _pendingClear = true;
        return true;
    }

    void EnsureCleared()
    {
        if (!_pendingClear) return;
        _pendingClear = false;
        Rlgl.DrawRenderBatchActive();
        // A clear obeys the scissor box; the whole window is meant.
        if (_clip.Depth > 0) RL.EndScissorMode();
        RL.ClearBackground(ToRl(_clearColor));
        if (_clip.Depth > 0) { var b = _clip.Top; RL.BeginScissorMode(b.X, b.Y, b.Width, b.Height); }
    }

    void FlushRun()
    {
        if (_run.TriangleCount == 0) return;
        _run.Build();
        var verts = _run.Vertices;
        _stats.triangles2D += verts.Length / 3;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            Rlgl.Color4ub(v.r, v.g, v.b, v.a);
            Rlgl.Vertex2f(v.x, v.y);
        }
        Rlgl.End();
        if (_inUiLayer && TilesUsable)
            for (int i = 0; i + 2 < verts.Length; i += 3)
                MarkTriangle(verts[i].x, verts[i].y, verts[i + 1].x, verts[i + 1].y, verts[i + 2].x, verts[i + 2].y);
        _run.Clear();
    }

    public void FillRoundedRect(Rect r, float radius, Color c)
    {
        if (c.a <= 0) return;
        if (radius <= 0) { FillRect(r, c); return; }
        NotOnCpu();
        _shapes.RoundedRect(r, radius);
        Emit(c);
        CoveredOpaqueRounded(r, radius, c);
    }

    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c)
    {
        if (c.a <= 0) return;
        NotOnCpu();
        _shapes.RoundedRectStroke(r, radius, thickness);
        Emit(c);
    }

    public void FillCircle(Vector2 center, float radius, Color c)
    {
        if (c.a <= 0) return;
        NotOnCpu();
        _shapes.Circle(center, radius);
        Emit(c);
        CoveredOpaqueDisc(center, radius, c);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color c)
    {
        if (c.a <= 0) return;
        NotOnCpu();
        _shapes.Ring(center, innerRadius, outerRadius, startAngle, endAngle);
        Emit(c);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        if (c.a <= 0) return;
        NotOnCpu();
        _shapes.Line(a, b, thickness);
        Emit(c);
    }

    public void FillRoundedRectGradient(Rect r, float radius, Color top, Color bottom)
    {
        if (top.a <= 0 && bottom.a <= 0) return;
        if (r.width <= 0 || r.height <= 0) return;
        NotOnCpu();
        _shapes.RoundedRect(r, radius);
        EmitGradient(top, bottom, r.y, r.height);
        if (ToRl(top).A == 255 && ToRl(bottom).A == 255) CoveredOpaqueRounded(r, radius, Color.white);
    }

    public void FillFan(Vector2 center, ReadOnlySpan<Vector2> ring, Color c)
    {
        if (c.a <= 0) return;
        NotOnCpu();
        _shapes.Fan(center, ring);
        Emit(c);
    }

    // Like Emit, each corner coloured by its height between the top and the bottom edge.
    void EmitGradient(Color top, Color bottom, float y0, float height)
    {
        var verts = _shapes.Vertices;
        if (verts.Length == 0) return;
        FlushRun();
        Drew();
        _stats.triangles2D += verts.Length / 3;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        float inv = 1f / MathF.Max(1e-3f, height);
        for (int i = 0; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            var c = ToRl(Color.Lerp(top, bottom, Math.Clamp((v.y - y0) * inv, 0f, 1f)));
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)(c.A * v.coverage + 0.5f));
            Rlgl.Vertex2f(v.x, v.y);
        }
        Rlgl.End();
        MarkShapes();
        _shapes.Clear();
    }

    /// <summary>Sends the built triangles to raylib's batch, the colour's alpha scaled by each corner's coverage.</summary>
    void Emit(Color c)
    {
        var verts = _shapes.Vertices;
        if (verts.Length == 0) return;
        FlushRun();
        Drew();
        _stats.triangles2D += verts.Length / 3;
        var rc = ToRl(c);
        float alpha = rc.A;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        float last = -1f;
        for (int i = 0; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            if (v.coverage != last)
            {
                last = v.coverage;
                Rlgl.Color4ub(rc.R, rc.G, rc.B, (byte)(alpha * v.coverage + 0.5f));
            }
            Rlgl.Vertex2f(v.x, v.y);
        }
        Rlgl.End();
        MarkShapes();
        _shapes.Clear();
    }

    /// <summary>Marks the UI layer's tiles under the shape just built (soft edges included).</summary>
    void MarkShapes()
    {
        if (!_inUiLayer || !TilesUsable) return;
        var verts = _shapes.Vertices;
        for (int i = 0; i + 2 < verts.Length; i += 3)
            MarkTriangle(verts[i].x, verts[i].y, verts[i + 1].x, verts[i + 1].y, verts[i + 2].x, verts[i + 2].y);
    }

    // ----- text -----

    public void DrawText(string text, Vector2 position, float size, Color c, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || c.a <= 0) return;
        if (CpuText(text, position, size, c, style)) return;
        FlushRun();
        Drew();
        var face = _fonts.Get(style, size);
        var table = face.Table;
        var tint = ToRl(c);
        var atlas = face.Font.Texture;
        float pad = table.Padding;
        var cursor = new TextLayout.Cursor(table, text, size);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        while (cursor.Next())
        {
            if (cursor.GlyphIndex < 0) continue;
            ref readonly var g = ref table[cursor.GlyphIndex];
            var p = cursor.Placed(position);
            var src = new Rectangle(g.atlasX - pad, g.atlasY - pad, g.atlasWidth + 2 * pad, g.atlasHeight + 2 * pad);
            RL.DrawTexturePro(atlas, src, new Rectangle(p.x, p.y, p.width, p.height), NVec2.Zero, 0f, tint);
            _stats.triangles2D += 2;
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.xMax); y1 = MathF.Max(y1, p.yMax);
        }
        MarkLayer(x0 - 1f, y0 - 1f, x1 + 1f, y1 + 1f);
    }

    public Vector2 MeasureText(string text, float size, FontStyle style)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.zero;
        return TextLayout.Measure(_fonts.Get(style, size).Table, text, size);
    }

    // ----- textures -----

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint)
    {
        if (texture is null || tint.a <= 0 || dest.width == 0 || dest.height == 0) return;
        if (CpuTexture(texture, source, dest, rotation, tint)) return;
        FlushRun();
        Drew();
        var gpu = UploadedTexture(texture);
        if (gpu.Opaque && tint.a >= 1f && rotation == 0f && dest.width > 0 && dest.height > 0) CoveredOpaque(dest);
        var origin = new NVec2(dest.width * 0.5f, dest.height * 0.5f);
        var dst = new Rectangle(dest.x + origin.X, dest.y + origin.Y, dest.width, dest.height);
        RL.DrawTexturePro(gpu.Texture, new Rectangle(source.x, source.y, source.width, source.height), dst, origin, rotation, ToRl(tint));
        _stats.triangles2D += 2;
        // Turned any way, the picture stays inside the circle through its corners.
        float reach = rotation == 0f ? 0f : MathF.Sqrt(dest.width * dest.width + dest.height * dest.height) * 0.5f;
        if (rotation == 0f) MarkLayer(dest, 1f);
        else MarkLayer(new Vector2(dest.x + dest.width * 0.5f, dest.y + dest.height * 0.5f), reach + 1f);
    }

    GpuTexture UploadedTexture(Texture2D texture)
    {
        if (texture.native is GpuTexture gpu && gpu.Owner == texture && texture.nativeVersion == texture.version)
        {
            gpu.ApplySampling(texture);
            return gpu;
        }
        if (texture.native is not GpuTexture existing || existing.Owner != texture)
        {
            existing = new GpuTexture(texture);
            texture.native = existing;
            _textures.Add(existing);
        }
        int n = texture.width * texture.height;
        if (_pixelScratch.Length < n) _pixelScratch = new Color32[n];
        existing.Sync(texture, _pixelScratch);
        texture.nativeVersion = texture.version;
        return existing;
    }

    // ----- clipping -----

    public void BeginClip(Rect r)
    {
        if (CpuBeginClip(r)) return;
        FlushRun();
        if (!_inUiLayer) CloseLayerPass();
        var b = _clip.Push(r);
        RL.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
    }

    public void EndClip()
    {
        if (CpuEndClip()) return;
        if (_clip.Depth == 0) return;
        FlushRun();
        if (!_inUiLayer) CloseLayerPass();
        if (_clip.Pop())
        {
            var b = _clip.Top;
            RL.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
        }
        else RL.EndScissorMode();
    }

    // ----- end of frame -----

    public bool CaptureScreenshot(string path, out string error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(path)) { error = "no file given for the screenshot"; return false; }
        if (!_inFrame) { error = "a screenshot is taken while a frame is drawn"; return false; }
        // The screenshot reads the window's buffer, which only the GPU path draws into.
        NotOnCpu();
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write {path}: {e.Message}";
            return false;
        }
        // What is still batched must reach the framebuffer before it is read back.
        SettleWaitingBase();
        FlushRun();
        if (!_inUiLayer) CloseLayerPass();
        PutScenePicture();
        EnsureCleared();
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Width == 0 || !RL.ExportImage(image, full))
            {
                error = $"could not write {full} (the name must end in .png)";
                return false;
            }
        }
        finally { RL.UnloadImage(image); }
        return true;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_cpu != null)
        {
            EndKeptFrame();
            if (EndCpuFrame())
            {
                _fonts.ReleaseGlyphImages();
                _inFrame = false;
                _lastStats = _stats;
                ScaledPassesLastFrame = _scaledPasses;
                _scaledPasses = 0;
                return;
            }
        }
        EndKeptFrame();
        SettleWaitingBase();
        FlushRun();
        if (!_inUiLayer) CloseLayerPass();
        if (_in3D) End3D();
        PutScenePicture();
        EnsureCleared();
        KeepComposedFrame();
        KeepWholeFrame();
        SettleDeferredComposed();
        if (_clip.Depth > 0) { _clip.Clear(); RL.EndScissorMode(); }
        RL.EndDrawing();
        if (_fonts.KeepGlyphImages) _fonts.ReleaseGlyphImages();
        _inFrame = false;
        _lastStats = _stats;
        ScaledPassesLastFrame = _scaledPasses;
        _scaledPasses = 0;
    }

    public void Prepare(Mesh mesh)
    {
        if (mesh != null) Uploaded(mesh);
    }

    public void Release(Mesh mesh)
    {
        if (mesh?.native is not GpuMesh gpu) return;
        gpu.Unload();
        _meshes.Remove(gpu);
        mesh.native = null;
        mesh.nativeVersion = -1;
    }

    public void Release(Texture2D texture)
    {
        if (texture?.native is not GpuTexture gpu) return;
        gpu.Unload();
        _textures.Remove(gpu);
        texture.native = null;
        texture.nativeVersion = -1;
    }

    /// <summary>
    /// Unloads the GPU copies of meshes and textures that were collected (a scene left behind, with nothing else
    /// holding them), then hands the C heap's free pages back to the system: the driver's copies of a scene's
    /// meshes are many small blocks, which the allocator would otherwise keep for the next scene. The copies of the
    /// whole window are let go too, and the kept 3D picture with its depth: they showed the old scene, and a scene
    /// that never stands still (a level) never makes them again.
    /// </summary>
    public void ReleaseUnreferenced()
    {
        if (!_inFrame)
        {
            ReleaseComposed();
            ReleaseWhole();
            ReleaseScenePicture();
        }
        _meshes.RemoveWhere(m =>
        {
            if (m.Owner is not null) return false;
            m.Unload();
            return true;
        });
        _textures.RemoveWhere(t =>
        {
            if (t.Owner is not null) return false;
            t.Unload();
            return true;
        });
        NativeHeap.Trim();
    }

    /// <summary>Frees everything uploaded; the engine objects keep their data and would upload again in a new window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        PicturesAhead.StopFor(this);
        foreach (var m in _meshes)
        {
            m.Unload();
            if (m.Owner is { } owner) { owner.native = null; owner.nativeVersion = -1; }
        }
        foreach (var t in _textures)
        {
            t.Unload();
            if (t.Owner is { } owner) { owner.native = null; owner.nativeVersion = -1; }
        }
        _meshes.Clear();
        _textures.Clear();
        ReleaseUiLayer();
        ReleaseScenePicture();
        ReleaseComposed();
        ReleaseKeptPictures();
        ReleaseWhole();
        _fonts.Dispose();
        _batch.Dispose();
        _shader?.Dispose();
        _sky?.Dispose();
    }

    static Color32 ToColor32(Color c)
    {
        var r = ToRl(c);
        return new Color32(r.R, r.G, r.B, r.A);
    }

    internal static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}
