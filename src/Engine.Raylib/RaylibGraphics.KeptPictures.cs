using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NVec2 = System.Numerics.Vector2;

namespace Engine.Raylib;

// Small drawings kept off the window (banners over the UI, the panels behind them): they live in window-sized
// targets, each at its own window pixels, so they draw there exactly as on the window, clips included; pictures whose
// areas overlap (a banner and its panel) go on different pages. Put up, an opaque one is a copy of its area; one that
// is not is blended as the UI layer is.
public sealed partial class RaylibGraphics : IKeptPictures
{
    struct KeptEntry
    {
        public object key;
        public ulong look;
        public RectInt area;
        public bool opaque, valid;
        public long used;
        public int page;
    }

    readonly record struct RectInt(int x, int y, int width, int height)
    {
        public int xMax => x + width;
        public int yMax => y + height;
        public bool Overlaps(RectInt o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;
    }

    // Beyond this many pages, pictures that overlap share the last one and draw each other out.
    const int MaxKeptPages = 4;
    readonly RenderTexture2D[] _keptPages = new RenderTexture2D[MaxKeptPages];
    bool _keptFailed, _inKeptPicture, _keptMending;
    KeptEntry[] _kept = new KeptEntry[8];
    int _keptCount, _keptCurrent = -1;

    /// <summary>Off, kept pictures are refused and such drawings go onto the window every frame (benchmarks compare both).</summary>
    public bool KeptPicturesEnabled { get; set; } = true;

    /// <summary>Opaque kept pictures on whole pixels are copied up (a framebuffer copy); off, drawn up as the others are.</summary>
    public bool KeptPicturesCopied { get; set; } = true;

    /// <summary>Kept pictures drawn anew in the last frame, and those copied up as they were (for tests and benchmarks).</summary>
    public int KeptPicturesDrawnLastFrame { get; private set; }
    public int KeptPicturesShownLastFrame { get; private set; }
    int _keptDrawn, _keptShown;

    public bool ShowKeptPicture(object key, ulong look, Rect area)
    {
        if (key is null || !KeptUsable) return false;
        var a = SnapKept(area);
        if (a.width <= 0 || a.height <= 0) return true;
        int i = FindKept(key);
        if (i < 0 || !_kept[i].valid || _kept[i].look != look || _kept[i].area != a) return false;
        ref var page = ref _keptPages[_kept[i].page];
        if (page.Id == 0 || page.Texture.Width != Width || page.Texture.Height != Height) return false;
        _keptShown++;
        _kept[i].used = FramesBegun;
        if (!KeptWaits(i)) PutKept(i);
        return true;
    }

    public bool BeginKeptPicture(object key, ulong look, Rect area, bool opaque)
    {
        if (key is null || !KeptUsable) return false;
        var a = SnapKept(area);
        if (a.width <= 0 || a.height <= 0) return false;
        if (KeptPagesStale()) ReleaseKeptPictures();
        int i = FindKept(key);
        if (i < 0)
        {
            if (_keptCount == _kept.Length) Array.Resize(ref _kept, _kept.Length * 2);
            i = _keptCount++;
            _kept[i] = default;
        }
        int p = PageFor(i, a);
        if (!EnsureKeptPage(p)) return false;
        // Copied up only when it covers whole pixels: a soft edge part-way into a pixel must blend with what is under it.
        bool copies = opaque && OnWholePixels(area);
        _kept[i] = new KeptEntry { key = key, look = look, area = a, opaque = copies, valid = true, used = FramesBegun, page = p };
        for (int k = 0; k < _keptCount; k++)
            if (k != i && _kept[k].page == p && _kept[k].area.Overlaps(a)) _kept[k].valid = false;
        // What is batched so far belongs to the window, which now differs from the whole last frame, unless the
        // picture only mends it (an opaque picture in its place there, such as a creative's next step).
        FlushRun();
        CloseLayerPass();
        bool mends = copies && MendsWhole(key, a);
        if (!mends) BaseUp();
        Remember(i);
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_keptPages[p]);
        _clip.Clear();
        var b = _clip.Push(new Rect(a.x, a.y, a.width, a.height));
        RL.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        _inKeptPicture = true;
        _keptCurrent = i;
        _keptMending = mends;
        return true;
    }

    public void EndKeptPicture()
    {
        if (!_inKeptPicture) return;
        FlushRun();
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        _clip.Clear();
        RL.EndScissorMode();
        RL.EndTextureMode();
        _inKeptPicture = false;
        // A picture mending the whole last frame waits with it; any other goes up now.
        if (_keptMending && _baseWaiting) WaitMended(_keptCurrent);
        else PutKept(_keptCurrent);
        _keptMending = false;
        _keptCurrent = -1;
        _keptDrawn++;
    }

    // Only over the window's own drawing, outside any other target or clip. The first frame draws them straight onto
    // the window, like the UI layer: a picture's target and the blends it is made and put up with would each cost the
    // software renderer a program built before that frame could appear.
    bool KeptUsable => KeptPicturesEnabled && _inFrame && FramesBegun > 1 && !_keptFailed && !_inUiLayer && !_inKeptPicture && !_in3D && !_inScenePicture && _clip.Depth == 0 && Width > 0 && Height > 0;

    /// <summary>The page the picture keeps, unless another one there overlaps its area; else the first page where none does.</summary>
    int PageFor(int i, RectInt a)
    {
        if (_kept[i].key != null && PageFree(_kept[i].page, i, a)) return _kept[i].page;
        for (int p = 0; p < MaxKeptPages; p++)
            if (PageFree(p, i, a)) return p;
        return MaxKeptPages - 1;
    }

    bool PageFree(int p, int i, RectInt a)
    {
        for (int k = 0; k < _keptCount; k++)
            if (k != i && _kept[k].valid && _kept[k].page == p && _kept[k].area.Overlaps(a)) return false;
        return true;
    }

    /// <summary>Pages made for another window size: every page is made anew, and what they held is gone.</summary>
    bool KeptPagesStale()
    {
        for (int p = 0; p < MaxKeptPages; p++)
            if (_keptPages[p].Id != 0 && (_keptPages[p].Texture.Width != Width || _keptPages[p].Texture.Height != Height)) return true;
        return false;
    }

    bool EnsureKeptPage(int p)
    {
        ref var page = ref _keptPages[p];
        if (page.Id != 0) return true;
        page = ColorTarget.Load(Width, Height);
        if (page.Id == 0 || !ColorTarget.IsValid(page))
        {
            // Without off-screen targets such drawings simply go onto the window every frame.
            _keptFailed = true;
            ReleaseKeptPictures();
            return false;
        }
        return true;
    }

    int FindKept(object key)
    {
        for (int i = 0; i < _keptCount; i++)
            if (ReferenceEquals(_kept[i].key, key)) return i;
        return -1;
    }

    RectInt SnapKept(Rect r)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(r.x)), y0 = Math.Max(0, (int)MathF.Floor(r.y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(r.xMax)), y1 = Math.Min(Height, (int)MathF.Ceiling(r.yMax));
        if (!(r.width > 0 && r.height > 0) || x1 <= x0 || y1 <= y0) return default;
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    static bool OnWholePixels(Rect r) =>
        MathF.Abs(r.x - MathF.Round(r.x)) < 1e-3f && MathF.Abs(r.y - MathF.Round(r.y)) < 1e-3f
        && MathF.Abs(r.xMax - MathF.Round(r.xMax)) < 1e-3f && MathF.Abs(r.yMax - MathF.Round(r.yMax)) < 1e-3f;

    void PutKept(int i)
    {
        ref var e = ref _kept[i];
        var a = e.area;
        // The window gets its clear or its waiting picture first, as with any drawing.
        FlushRun();
        CloseLayerPass();
        _frameClean = false;
        BaseUp();
        PutScenePicture();
        EnsureCleared();
        _drewSinceClear = true;
        Rlgl.DrawRenderBatchActive();
        var target = _keptPages[e.page];
        var t = target.Texture;
        if (e.opaque && CanBlit && KeptPicturesCopied)
        {
            // Both targets keep rows bottom first: the area's rows counted from the bottom, corners as the library takes them.
            int y0 = t.Height - a.yMax, y1 = t.Height - a.y;
            NativeRlgl.rlBindFramebuffer(GlReadFramebuffer, target.Id);
            NativeRlgl.rlBindFramebuffer(GlDrawFramebuffer, 0);
            NativeRlgl.rlBlitFramebuffer(a.x, y0, a.xMax, y1, a.x, y0, a.xMax, y1, GlColorBufferBit);
            NativeRlgl.rlBindFramebuffer(GlFramebuffer, 0);
            return;
        }
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        var src = new Rectangle(a.x, t.Height - a.yMax, a.width, -a.height);
        RL.DrawTexturePro(t, src, new Rectangle(a.x, a.y, a.width, a.height), NVec2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndBlendMode();
    }

    void EndKeptFrame()
    {
        if (_inKeptPicture) EndKeptPicture();
        // A key not asked for in a while (a banner destroyed, a panel made anew) lets go of its entry.
        for (int k = _keptCount - 1; k >= 0; k--)
        {
            if (FramesBegun - _kept[k].used <= 120) continue;
            _kept[k] = _kept[--_keptCount];
            _kept[_keptCount] = default;
        }
        KeptPicturesDrawnLastFrame = _keptDrawn;
        KeptPicturesShownLastFrame = _keptShown;
        _keptDrawn = _keptShown = 0;
    }

    void ReleaseKeptPictures()
    {
        for (int p = 0; p < MaxKeptPages; p++)
        {
            if (_keptPages[p].Id != 0) RL.UnloadRenderTexture(_keptPages[p]);
            _keptPages[p] = default;
        }
        Array.Clear(_kept);
        _keptCount = 0;
    }
}
