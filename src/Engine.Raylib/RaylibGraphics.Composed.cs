using RL = Raylib_cs.Raylib;
using Raylib_cs;
using NVec2 = System.Numerics.Vector2;

namespace Engine.Raylib;

// The window as the last still frame left it, composed off the window: a kept 3D picture, the UI layer over it and
// the kept pictures (banners, their panels) that went up after the layer with nothing else drawn between. Behind a
// menu the set is redrawn only so many times a second, the panels only where they change and a banner's creative a
// few times a second, so most frames would put up the same picture, blend the same panels over it and copy the same
// banners again. Such a frame is one copy of the composed picture onto the window, which costs about what a clear
// does. The copy is made and mended in its own target and only ever copied onto the window, never read back from it:
// where only the layer changed in a few small areas, or only a kept picture stepped or moved, just those areas are
// composed again (the picture, the layer, and the kept pictures over them in order). Anything else drawn onto the
// window puts the copy up at once, and what follows goes straight onto the window.
public sealed partial class RaylibGraphics
{
    readonly record struct KeptRef(object key, ulong look, RectInt area);

    RenderTexture2D _composed;
    bool _composedFailed;
    // Pictures drawn and layer redraws so far, and the ones the composed copy shows.
    long _pictureVersion, _layerVersion, _composedPicture = -1, _composedLayer = -1;
    // The kept pictures the copy holds over the picture and the layer, in the order they went up.
    KeptRef[] _composedKept = new KeptRef[8];
    bool[] _composedKeptSeen = new bool[8], _composedKeptMatched = new bool[8];
    int _composedKeptCount;

    // This frame so far: only the picture and the layer went onto the window, and whether the layer was redrawn.
    bool _frameClean, _layerChangedThisFrame, _pictureUpThisFrame;
    // The frame is being composed in the copy; the window gets it when something else is drawn, or at the end.
    bool _composing, _composedRebuilt, _composedMended, _composedUntrusted;
    // This frame's kept pictures in the copy, in order (with their entries), and the last one the copy already held.
    KeptRef[] _frameKept = new KeptRef[8];
    int[] _frameKeptIndex = new int[8];
    int _frameKeptCount, _lastMatched;
    // Areas of the copy composed again this frame: a kept picture it held there must go up again over them.
    readonly RectInt[] _mended = new RectInt[8];
    int _mendedCount;

    /// <summary>Frames since the window opened that were one copy of the composed window, nothing of it composed again.</summary>
    public long ComposedFramesShown { get; private set; }

    /// <summary>Frames since the window opened that copied the composed window after mending it where the layer or a kept picture changed.</summary>
    public long ComposedFramesPatched { get; private set; }

    /// <summary>Pixels of the composed copy composed again in the last frame (its whole area when made anew), for tests and benchmarks.</summary>
    public long ComposedPixelsMendedLastFrame { get; private set; }
    long _mendedPixels;

    // The layer's version when the frame began and the areas redrawn in it since, while they can be told apart.
    long _layerVersionAtFrame;
    readonly Rect[] _frameLayerAreas = new Rect[8];
    int _frameLayerAreaCount;
    bool _frameLayerAreasKnown;

    void BeginComposedFrame()
    {
        // A frame that never ended left the copy half made.
        if (_composing)
        {
            _composing = false;
            _composedPicture = _composedLayer = -1;
        }
        _frameClean = true;
        _layerChangedThisFrame = _pictureUpThisFrame = false;
        _composedRebuilt = _composedMended = _composedUntrusted = false;
        _layerVersionAtFrame = _layerVersion;
        _frameLayerAreaCount = 0;
        _frameLayerAreasKnown = true;
        _frameKeptCount = _mendedCount = 0;
        _lastMatched = -1;
    }

    /// <summary>The layer is redrawn inside this area this frame.</summary>
    void LayerAreaRedrawn(Rect area)
    {
        if (_frameLayerAreaCount == _frameLayerAreas.Length) { _frameLayerAreasKnown = false; return; }
        _frameLayerAreas[_frameLayerAreaCount++] = area;
    }

    /// <summary>The layer's contents are gone this frame (made anew): the composed copy cannot be mended.</summary>
    void LayerAreasUnknown() => _frameLayerAreasKnown = false;

    /// <summary>The layer was redrawn this frame only in a few known areas, together small enough to mend a composed copy by.</summary>
    bool LayerChangeMendable
    {
        get
        {
            if (!_frameLayerAreasKnown || _frameLayerAreaCount == 0 || _layerVersion != _layerVersionAtFrame + _frameLayerAreaCount) return false;
            float covered = 0f;
            for (int i = 0; i < _frameLayerAreaCount; i++) covered += _frameLayerAreas[i].width * _frameLayerAreas[i].height;
            // Past a third of the window, putting everything up once costs less than mending.
            return covered <= Width * Height / 3f;
        }
    }

    /// <summary>Copies a box of one framebuffer into the same box of another (corners counted from the bottom left).</summary>
    static void Blit(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        NativeRlgl.rlBindFramebuffer(GlReadFramebuffer, from);
        NativeRlgl.rlBindFramebuffer(GlDrawFramebuffer, to);
        NativeRlgl.rlBlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, GlColorBufferBit);
        NativeRlgl.rlBindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>Copies an area (window pixels, rows from the top) of one window-sized target into another.</summary>
    void BlitArea(uint from, uint to, RectInt a)
    {
        int h = Height;
        Blit(from, to, a.x, h - a.yMax, a.xMax, h - a.y);
    }

    /// <summary>Something else than the picture, the layer and kept pictures goes onto the window this frame.</summary>
    void WindowDrawnOther()
    {
        _frameClean = false;
        OtherDrawing();
    }

    /// <summary>Anything drawn onto the window goes over the frame composed so far, which goes up first.</summary>
    void OtherDrawing() => ComposedUp();

    /// <summary>
    /// At the layer's turn to go up, when the window so far would be the kept picture: the frame is composed in the
    /// copy from here on. The copy is used as it is when it holds this picture and layer, mended where the layer
    /// changed a little, or composed anew; false when the frame goes onto the window as usual.
    /// </summary>
    bool TryCompose()
    {
        if (!_frameClean || !_scenePicturePending || _pictureUpThisFrame || !CanBlit || _clip.Depth > 0 || _layerOpaque || _composedFailed) return false;
        int w = Width, h = Height;
        if (w <= 0 || h <= 0) return false;
        bool sized = _composed.Id != 0 && _composed.Texture.Width == w && _composed.Texture.Height == h;
        bool samePicture = sized && _composedPicture == _pictureVersion;
        bool mend = samePicture && _composedLayer != _layerVersion && _composedLayer == _layerVersionAtFrame && LayerChangeMendable;
        if (!samePicture || _composedLayer != _layerVersion && !mend)
        {
            // A layer changing much every frame would only pay for the copy on top of drawing it: it goes onto the window.
            if (_layerChangedThisFrame && !LayerChangeMendable) return false;
            if (!sized)
            {
                ReleaseComposed();
                _composed = ColorTarget.Load(w, h);
                if (_composed.Id == 0 || !ColorTarget.IsValid(_composed))
                {
                    _composedFailed = true;
                    ReleaseComposed();
                    return false;
                }
            }
            ComposeWhole();
            _composedPicture = _pictureVersion;
            _composedLayer = _layerVersion;
            _composedKeptCount = 0;
            _composedRebuilt = true;
        }
        if (_composedKeptSeen.Length < _composedKept.Length) NewKeptFlags();
        Array.Clear(_composedKeptSeen, 0, _composedKeptCount);
        Array.Clear(_composedKeptMatched, 0, _composedKeptCount);
        if (mend)
        {
            for (int i = 0; i < _frameLayerAreaCount; i++) MendArea(SnapKept(_frameLayerAreas[i]));
            _composedLayer = _layerVersion;
        }
        _composing = true;
        _scenePicturePending = false;
        _pendingClear = false;
        _drewSinceClear = true;
        _pictureUpThisFrame = true;
        return true;
    }

    /// <summary>The picture over the whole copy and the layer blended over it.</summary>
    void ComposeWhole()
    {
        int w = Width, h = Height;
        Rlgl.DrawRenderBatchActive();
        if (!PictureScaled) Blit(_scenePicture.Id, _composed.Id, 0, 0, w, h);
        RL.BeginTextureMode(_composed);
        if (PictureScaled) DrawPictureBands();
        if (!_layerEmpty)
        {
            var t = _uiLayer.Texture;
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            // Render textures are stored bottom row first; a negative source height puts them the right way up.
            if (!DrawLayerTiles(t))
                RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), NVec2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
    }

    /// <summary>
    /// Composes one area of the copy again as this frame has it so far: the picture, the layer, and this frame's kept
    /// pictures over it in order.
    /// </summary>
    void MendArea(RectInt r)
    {
        if (r.width <= 0 || r.height <= 0) return;
        AddMended(r);
        _composedMended = true;
        _mendedPixels += (long)r.width * r.height;
        Rlgl.DrawRenderBatchActive();
        if (!PictureScaled) BlitArea(_scenePicture.Id, _composed.Id, r);
        RL.BeginTextureMode(_composed);
        if (PictureScaled)
        {
            RL.BeginScissorMode(r.x, r.y, r.width, r.height);
            DrawPictureBands();
            RL.EndScissorMode();
        }
        if (!_layerEmpty)
        {
            var t = _uiLayer.Texture;
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            RL.DrawTexturePro(t, new Rectangle(r.x, t.Height - r.yMax, r.width, -r.height), new Rectangle(r.x, r.y, r.width, r.height), NVec2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndBlendMode();
        }
        for (int k = 0; k < _frameKeptCount; k++)
        {
            int i = _frameKeptIndex[k];
            // An entry let go or drawn over since it went up cannot be put up again; the copy is not kept then.
            if (i >= _keptCount || !ReferenceEquals(_kept[i].key, _frameKept[k].key) || !_kept[i].valid) { _composedUntrusted = true; continue; }
            if (_kept[i].area.Overlaps(r)) PutKeptInComposed(i, r, bound: true);
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
    }

    /// <summary>Puts the kept picture's part inside the clip into the copy, copied when opaque and blended otherwise.</summary>
    void PutKeptInComposed(int i, RectInt clip, bool bound)
    {
        ref var e = ref _kept[i];
        var a = Intersect(e.area, clip);
        if (a.width <= 0 || a.height <= 0) return;
        var page = _keptPages[e.page];
        if (e.opaque && KeptPicturesCopied)
        {
            Rlgl.DrawRenderBatchActive();
            BlitArea(page.Id, _composed.Id, a);
            if (bound) NativeRlgl.rlBindFramebuffer(GlFramebuffer, _composed.Id);
            return;
        }
        if (!bound) { Rlgl.DrawRenderBatchActive(); RL.BeginTextureMode(_composed); }
        var t = page.Texture;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        RL.DrawTexturePro(t, new Rectangle(a.x, t.Height - a.yMax, a.width, -a.height), new Rectangle(a.x, a.y, a.width, a.height), NVec2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndBlendMode();
        if (!bound) { Rlgl.DrawRenderBatchActive(); RL.EndTextureMode(); }
    }

    /// <summary>A kept picture goes up while the frame is composed: nothing to do when the copy holds it as it is.</summary>
    void PlaceKept(int i)
    {
        ref var e = ref _kept[i];
        var r = new KeptRef(e.key, e.look, e.area);
        int j = -1;
        for (int k = 0; k < _composedKeptCount; k++)
            if (ReferenceEquals(_composedKept[k].key, e.key)) { j = k; break; }
        if (j >= 0 && !_composedKeptSeen[j])
        {
            _composedKeptSeen[j] = true;
            if (_composedKept[j] == r && j > _lastMatched && !OverlapsMended(e.area))
            {
                _lastMatched = j;
                _composedKeptMatched[j] = true;
                AddFrameKept(i, r);
                return;
            }
            // Where it stood before, the copy is composed again without it.
            if (_composedKept[j].area != e.area) MendArea(_composedKept[j].area);
        }
        _composedMended = true;
        // A picture that covers its area whole replaces what is under it; one that does not is blended over what this
        // frame has there, made anew where the copy still holds another showing of a kept picture.
        if (e.opaque || !HoldsOtherKept(e.area))
        {
            AddMended(e.area);
            _mendedPixels += (long)e.area.width * e.area.height;
        }
        else MendArea(e.area);
        PutKeptInComposed(i, e.area, bound: false);
        AddFrameKept(i, r);
    }

    /// <summary>Whether the copy holds, over the area, a kept picture of an earlier frame that this frame did not put up as it was.</summary>
    bool HoldsOtherKept(RectInt a)
    {
        for (int k = 0; k < _composedKeptCount; k++)
            if (!_composedKeptMatched[k] && _composedKept[k].area.Overlaps(a)) return true;
        return false;
    }

    void NewKeptFlags()
    {
        _composedKeptSeen = new bool[_composedKept.Length];
        _composedKeptMatched = new bool[_composedKept.Length];
    }

    void AddFrameKept(int i, KeptRef r)
    {
        if (_frameKeptCount == _frameKept.Length)
        {
            Array.Resize(ref _frameKept, _frameKept.Length * 2);
            Array.Resize(ref _frameKeptIndex, _frameKeptIndex.Length * 2);
        }
        _frameKept[_frameKeptCount] = r;
        _frameKeptIndex[_frameKeptCount++] = i;
    }

    /// <summary>An entry this frame put into the copy is drawn over or let go: the copy is composed anew next frame.</summary>
    void KeptEntryLost(int i)
    {
        for (int k = 0; k < _frameKeptCount; k++)
            if (_frameKeptIndex[k] == i) { _composedUntrusted = true; return; }
    }

    void AddMended(RectInt r)
    {
        if (_mendedCount < _mended.Length) { _mended[_mendedCount++] = r; return; }
        var u = _mended[^1];
        int x0 = Math.Min(u.x, r.x), y0 = Math.Min(u.y, r.y);
        _mended[^1] = new RectInt(x0, y0, Math.Max(u.xMax, r.xMax) - x0, Math.Max(u.yMax, r.yMax) - y0);
    }

    bool OverlapsMended(RectInt a)
    {
        for (int k = 0; k < _mendedCount; k++)
            if (_mended[k].Overlaps(a)) return true;
        return false;
    }

    static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y), x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return x1 <= x0 || y1 <= y0 ? default : new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Puts the composed frame up: the kept pictures the copy held that this frame did not put up are composed out of
    /// it, the copy now holds this frame's, and it goes onto the window in one copy.
    /// </summary>
    void ComposedUp()
    {
        if (!_composing) return;
        _composing = false;
        Rlgl.DrawRenderBatchActive();
        // Copies obey the scissor box; the whole target is meant.
        bool clipped = _clip.Depth > 0;
        if (clipped) RL.EndScissorMode();
        for (int j = 0; j < _composedKeptCount; j++)
            if (!_composedKeptSeen[j]) MendArea(_composedKept[j].area);
        if (_composedKept.Length < _frameKeptCount) _composedKept = new KeptRef[_frameKept.Length];
        Array.Copy(_frameKept, _composedKept, _frameKeptCount);
        _composedKeptCount = _frameKeptCount;
        if (_composedKeptSeen.Length < _composedKept.Length) NewKeptFlags();
        Rlgl.DrawRenderBatchActive();
        // Drawn up rather than copied with a framebuffer blit: a draw makes the driver check the window's buffers
        // first, which a window destroyed from outside has had taken away; once it is known to be gone, nothing more
        // goes into them.
        if (!XWindowWatch.WindowGone)
        {
            var t = _composed.Texture;
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), NVec2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (_composedUntrusted) _composedPicture = _composedLayer = -1;
        if (clipped) { var b = _clip.Top; RL.BeginScissorMode(b.X, b.Y, b.Width, b.Height); }
        if (!_composedRebuilt && !_composedMended) ComposedFramesShown++;
        else if (!_composedRebuilt) ComposedFramesPatched++;
    }

    void EndComposedFrame()
    {
        ComposedPixelsMendedLastFrame = _composedRebuilt ? (long)Width * Height : _mendedPixels;
        _mendedPixels = 0;
    }

    void ReleaseComposed()
    {
        if (_composed.Id != 0) RL.UnloadRenderTexture(_composed);
        _composed = default;
        _composedPicture = _composedLayer = -1;
        _composedKeptCount = 0;
    }
}
