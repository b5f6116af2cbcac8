using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

// The window's first frame, drawn on the CPU and put straight onto the X window. A software renderer builds a
// program for each shader, blend and texture format the first time it draws with them, which costs a hundred
// milliseconds or more before the first picture could appear; a frame of plain fills, text and pictures (a boot
// screen) needs none of that on the CPU. Every call is also recorded: the first call the CPU cannot draw (a rounded
// or round shape, a triangle, a turned picture, a mesh, a screenshot that reads the window) hands the calls so far
// to the GPU path, which draws the rest of the frame as usual. The GPU path builds its programs from the second frame on, while the first one
// is on screen.
public sealed partial class RaylibGraphics
{
    CpuCanvas _cpu;
    // Made on a worker as the window opens: touching a window's worth of fresh memory takes a few milliseconds.
    Task<CpuCanvas> _cpuCanvasMade;
    readonly List<Action> _cpuCalls = new();
    readonly ClipStack _cpuClip = new();
    bool _cpuIn3D, _cpuSky, _cpuEdgeShade, _replaying;

    /// <summary>Whether the first frame may be drawn on the CPU (on by default; off, it is drawn as every other).</summary>
    public bool FirstFrameOnCpu { get; set; } = true;

    /// <summary>Whether the first frame went onto the window from the CPU (for tests and the start-up line).</summary>
    public bool FirstFrameDrawnOnCpu { get; private set; }

    void MakeCpuCanvasInBackground()
    {
        int w = Width, h = Height;
        if (w > 0 && h > 0) _cpuCanvasMade = Task.Run(() => new CpuCanvas(w, h));
    }

    void BeginCpuFrame(Color clear)
    {
        _cpu = null;
        if (FramesBegun > 1) _cpuCanvasMade = null;
        if (!FirstFrameOnCpu || FramesBegun != 1 || !XImagePresenter.CanPresent(Width, Height)) return;
        var made = _cpuCanvasMade;
        _cpuCanvasMade = null;
        _cpu = made != null && made.Result.Width == Width && made.Result.Height == Height ? made.Result : new CpuCanvas(Width, Height);
        _cpu.Clear(ToColor32(clear));
        _cpuCalls.Clear();
        _cpuClip.Clear();
        _cpuIn3D = _cpuSky = _cpuEdgeShade = false;
    }

    bool OnCpu => _cpu != null && !_replaying;

    /// <summary>The CPU cannot draw what comes next: the calls so far go to the GPU path, and so does the rest of the frame.</summary>
    void LeaveCpuFrame()
    {
        if (_cpu == null) return;
        _cpu = null;
        _replaying = true;
        try { foreach (var call in _cpuCalls) call(); }
        finally { _replaying = false; }
        _cpuCalls.Clear();
    }

    bool CpuFill(Rect r, Color top, Color bottom)
    {
        if (!OnCpu) return false;
        if (_cpuIn3D) { LeaveCpuFrame(); return false; }
        RecordFill(r, top, bottom);
        _cpu.FillGradient(r, ToColor32(top), ToColor32(bottom));
        return true;
    }

    /// <summary>A drawing the CPU does not do (rounded and round shapes, triangles): the GPU path takes over.</summary>
    void NotOnCpu()
    {
        if (OnCpu) LeaveCpuFrame();
    }

    // The recorded calls are made here, apart from the checks above them: a lambda's captures are allocated where
    // their scope begins, and the checks run on every frame's drawing calls, long after the first frame.
    void RecordFill(Rect r, Color top, Color bottom) => _cpuCalls.Add(top == bottom ? () => FillRect(r, top) : () => FillGradient(r, top, bottom));
    void RecordText(string text, Vector2 position, float size, Color c, FontStyle style) => _cpuCalls.Add(() => DrawText(text, position, size, c, style));
    void RecordTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint) => _cpuCalls.Add(() => DrawTexture(texture, source, dest, rotation, tint));
    void RecordClip(Rect r) => _cpuCalls.Add(() => BeginClip(r));
    void Record3D(CameraView view, SceneLighting light) => _cpuCalls.Add(() => Begin3D(view, light));

    bool CpuText(string text, Vector2 position, float size, Color c, FontStyle style)
    {
        if (!OnCpu) return false;
        var face = _fonts.Get(style, size);
        if (_cpuIn3D || !GlyphTexels.Readable(face)) { LeaveCpuFrame(); return false; }
        RecordText(text, position, size, c, style);
        var table = face.Table;
        var tint = ToColor32(c);
        float pad = table.Padding;
        var cursor = new TextLayout.Cursor(table, text, size);
        while (cursor.Next())
        {
            if (cursor.GlyphIndex < 0) continue;
            ref readonly var g = ref table[cursor.GlyphIndex];
            var texels = new GlyphTexels(face, cursor.GlyphIndex, (int)pad);
            _cpu.DrawPicture(texels, 0, 0, g.atlasWidth + 2 * pad, g.atlasHeight + 2 * pad, cursor.Placed(position), tint, bilinear: true);
        }
        return true;
    }

    bool CpuTexture(Texture2D texture, Rect source, Rect dest, float rotation, Color tint)
    {
        if (!OnCpu) return false;
        bool drawable = !_cpuIn3D && rotation == 0f && source.width > 0 && source.height > 0 && dest.width > 0 && dest.height > 0
            && source.x >= 0 && source.y >= 0 && source.xMax <= texture.width && source.yMax <= texture.height
            && (texture.filterMode != FilterMode.Trilinear || (dest.width <= source.width * 1.001f && dest.width >= source.width * 0.999f))
            && (texture.wrapMode == TextureWrapMode.Clamp || texture.filterMode == FilterMode.Point);
        if (!drawable) { LeaveCpuFrame(); return false; }
        RecordTexture(texture, source, dest, rotation, tint);
        _cpu.DrawPicture(new CpuCanvas.TextureTexels(texture), source.x, source.y, source.width, source.height, dest, ToColor32(tint),
            bilinear: texture.filterMode != FilterMode.Point);
        return true;
    }

    bool CpuBeginClip(Rect r)
    {
        if (!OnCpu) return false;
        RecordClip(r);
        _cpu.Clip(_cpuClip.Push(r));
        return true;
    }

    bool CpuEndClip()
    {
        if (!OnCpu) return false;
        _cpuCalls.Add(EndClip);
        _cpu.Clip(_cpuClip.Pop() ? _cpuClip.Top : null);
        return true;
    }

    // A 3D pass with nothing in it and no sky or edge shade leaves the window as it was; anything drawn in it leaves the CPU.
    bool CpuBegin3D(in CameraView view, in SceneLighting light)
    {
        if (!OnCpu) return false;
        Record3D(view, light);
        _cpuIn3D = true;
        _cpuSky = light.sky;
        _cpuEdgeShade = view.edgeShade.IsVisible;
        return true;
    }

    bool CpuEnd3D()
    {
        if (!OnCpu) return false;
        if (!_cpuIn3D) return true;
        if (_cpuSky || _cpuEdgeShade) { LeaveCpuFrame(); return false; }
        _cpuCalls.Add(End3D);
        _cpuIn3D = false;
        return true;
    }

    /// <summary>Ends a frame drawn on the CPU: the picture goes onto the window; false when it cannot (the GPU path then draws the frame).</summary>
    bool EndCpuFrame()
    {
        if (_cpu == null) return false;
        if (_cpuIn3D) { LeaveCpuFrame(); return false; }
        var canvas = _cpu;
        if (!XImagePresenter.Present(canvas.Pixels, canvas.Width, canvas.Height))
        {
            LeaveCpuFrame();
            return false;
        }
        // The window's own buffer is not swapped in: the picture is on the window already, and the next frame draws
        // that buffer whole. The window system's events are taken as at the end of any frame.
        if (_clip.Depth > 0) { _clip.Clear(); RL.EndScissorMode(); }
        Rlgl.DrawRenderBatchActive();
        RL.PollInputEvents();
        FirstFrameDrawnOnCpu = true;
        _cpu = null;
        _cpuCalls.Clear();
        return true;
    }

    /// <summary>A glyph's texels from the font's own glyph image, with the atlas's empty padding around it.</summary>
    sealed unsafe class GlyphTexels : CpuCanvas.ITexels
    {
        readonly byte* _data;
        readonly int _w, _h, _pad, _bytes;

        public GlyphTexels(FontFace face, int index, int pad)
        {
            var image = face.Font.Glyphs[index].Image;
            _data = (byte*)image.Data;
            _w = image.Width;
            _h = image.Height;
            _pad = pad;
            _bytes = image.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        }

        /// <summary>Whether the face keeps its glyphs' images in a form read here.</summary>
        public static bool Readable(FontFace face)
        {
            var f = face.Font;
            if (f.Glyphs == null || f.GlyphCount <= 0) return false;
            var format = f.Glyphs[0].Image.Format;
            return format is PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedR8G8B8A8;
        }

        public Color32 At(int x, int y)
        {
            x -= _pad;
            y -= _pad;
            if (_data == null || x < 0 || y < 0 || x >= _w || y >= _h) return new Color32(255, 255, 255, 0);
            byte* p = _data + (y * _w + x) * _bytes;
            return _bytes == 2 ? new Color32(p[0], p[0], p[0], p[1]) : new Color32(p[0], p[1], p[2], p[3]);
        }
    }
}
