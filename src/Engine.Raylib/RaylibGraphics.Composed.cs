using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace Engine.Raylib;

// The whole window as the last still frame left it: a kept 3D picture with the UI layer over it. Behind a menu the
// set is redrawn only so many times a second and the panels only where they change, so most frames would put up
// the same picture and blend the same panels over it again. Such a frame copies the composed window instead,
// which costs about what a clear does. It is taken at the end of a frame that showed nothing but the picture and
// the layer, when the layer did not change in it (a layer changing every frame would only pay for copies).
public sealed partial class RaylibGraphics
{
    RenderTexture2D _composed;
    bool _composedFailed;
    // The composed copy's versions are taken but not its pixels: the whole frame kept over it holds them, under its kept pictures.
    bool _composedDeferred;

    /// <summary>Frames whose composed copy was left to the whole frame kept over it, and of those, the ones put up anew after all.</summary>
    public long ComposedLeftToWhole { get; private set; }
    public long ComposedPutAnew { get; private set; }
    // What the composed copy shows, and what the window has now: pictures drawn and layer redraws so far.
    long _pictureVersion, _layerVersion, _composedPicture = -1, _composedLayer = -1;
    // This frame so far: only the picture and the layer went onto the window, and the layer was not redrawn.
    bool _frameClean, _layerChangedThisFrame, _pictureUpThisFrame, _layerUpThisFrame;

    /// <summary>Frames since the window opened that were a copy of the composed window.</summary>
    public long ComposedFramesShown { get; private set; }

    // The layer's version when the frame began and the areas redrawn in it since, while they can be told apart.
    long _layerVersionAtFrame;
    readonly Rect[] _frameLayerAreas = new Rect[8];
    int _frameLayerAreaCount;
    bool _frameLayerAreasKnown;

    /// <summary>Frames since the window opened that copied the composed window and mended it where the layer changed.</summary>
    public long ComposedFramesPatched { get; private set; }

    void BeginComposedFrame()
    {
        _frameClean = true;
        _layerChangedThisFrame = _pictureUpThisFrame = _layerUpThisFrame = false;
        _layerVersionAtFrame = _layerVersion;
        _frameLayerAreaCount = 0;
        _frameLayerAreasKnown = true;
    }

    /// <summary>The layer is redrawn inside this area this frame.</summary>
    void LayerAreaRedrawn(Rect area)
    {
        if (_frameLayerAreaCount == _frameLayerAreas.Length) { _frameLayerAreasKnown = false; return; }
        _frameLayerAreas[_frameLayerAreaCount++] = area;
    }

    /// <summary>The layer's contents are gone this frame (made anew): the composed copy cannot be mended.</summary>
    void LayerAreasUnknown() => _frameLayerAreasKnown = false;

    /// <summary>
    /// At the layer's turn to go up, when only a few small areas of the layer were redrawn this frame over the same
    /// picture: the composed copy goes up, and in those areas the picture and the layer are put up again and taken
    /// into the copy, so a small advert that moves costs its own area instead of the whole window.
    /// </summary>
    bool TryPatchComposed()
    {
        if (!_frameClean || !_scenePicturePending || _pictureUpThisFrame || !CanBlit || _clip.Depth > 0 || _layerOpaque) return false;
        if (!LayerChangeMendable || _composedPicture != _pictureVersion || _composedLayer != _layerVersionAtFrame) return false;
        if (!_composedDeferred && (_composed.Id == 0 || _composed.Texture.Width != Width || _composed.Texture.Height != Height)) return false;
        int w = Width, h = Height;
        // Over the whole last frame when its kept pictures stand clear of the areas: it is mended the same way, and
        // the frame is then that copy with nothing put up again. A composed copy left to the whole frame has only that.
        bool overWhole = WholeOver(1, _composedPicture, _layerVersionAtFrame) && !WholeKeptOverlap(_frameLayerAreas, _frameLayerAreaCount);
        if (_composedDeferred && !overWhole) return false;
        Rlgl.DrawRenderBatchActive();
        Blit(overWhole ? _whole.Id : _composed.Id, 0, 0, 0, w, h);
        var t = _uiLayer.Texture;
        for (int i = 0; i < _frameLayerAreaCount; i++)
        {
            var a = _frameLayerAreas[i];
            int x0 = (int)a.x, y0 = (int)a.y, x1 = (int)MathF.Ceiling(a.xMax), y1 = (int)MathF.Ceiling(a.yMax);
            if (x1 <= x0 || y1 <= y0) continue;
            RL.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            if (!PictureScaled) { Rlgl.DrawRenderBatchActive(); Blit(_scenePicture.Id, 0, x0, h - y1, x1, h - y0); }
            else DrawPictureBands();
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            RL.DrawTexturePro(t, new Rectangle(x0, t.Height - y1, x1 - x0, -(y1 - y0)), new Rectangle(x0, y0, x1 - x0, y1 - y0), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            RL.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            RL.EndScissorMode();
            if (_composedDeferred) { Blit(0, _whole.Id, x0, h - y1, x1, h - y0); continue; }
            Blit(0, _composed.Id, x0, h - y1, x1, h - y0);
            if (overWhole) Blit(_composed.Id, _whole.Id, x0, h - y1, x1, h - y0);
        }
        _composedLayer = _layerVersion;
        _scenePicturePending = false;
        _pendingClear = false;
        _drewSinceClear = true;
        _pictureUpThisFrame = _layerUpThisFrame = true;
        if (overWhole) WholeMendedUnder(_composedLayer);
        _wholeAlreadyUp = BaseReady(1, _composedPicture, _composedLayer, canWait: overWhole);
        // The window holds the whole frame's kept pictures too, which must not go up twice.
        if (overWhole && !_wholeAlreadyUp) { Rlgl.DrawRenderBatchActive(); Blit(_composed.Id, 0, 0, 0, w, h); }
        ComposedFramesPatched++;
        return true;
    }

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

    /// <summary>Something else than the picture and the layer goes onto the window this frame.</summary>
    void WindowDrawnOther()
    {
        _frameClean = false;
        OtherDrawing();
    }

    bool ComposedMatches => _composed.Id != 0 && _composedPicture == _pictureVersion && _composedLayer == _layerVersion
        && _composed.Texture.Width == Width && _composed.Texture.Height == Height;

    /// <summary>
    /// At the layer's turn to go up: when the window so far would be the kept picture and it, with the layer the same
    /// as in the composed copy, the copy goes up for both; true when it did.
    /// </summary>
    bool TryShowComposed()
    {
        if (!_frameClean || !_scenePicturePending || _pictureUpThisFrame || !CanBlit || _clip.Depth > 0 || !ComposedMatches) return false;
        // A copy left to the whole frame serves only where that frame is valid.
        if (_composedDeferred && !WholeOver(1, _composedPicture, _composedLayer)) return false;
        if (!BaseReady(1, _composedPicture, _composedLayer, canWait: true))
        {
            Rlgl.DrawRenderBatchActive();
            Blit(_composed.Id, 0, 0, 0, Width, Height);
        }
        _scenePicturePending = false;
        _pendingClear = false;
        _drewSinceClear = true;
        _pictureUpThisFrame = _layerUpThisFrame = true;
        ComposedFramesShown++;
        return true;
    }

    /// <summary>After the layer went up (or at the frame's end): keeps the window when it holds just the picture and the layer.</summary>
    void KeepComposedFrame(bool mayLeaveToWhole = false)
    {
        // A layer changing a little every frame (a small advert moving) is kept too: the next frames mend the copy.
        if (!_frameClean || !_pictureUpThisFrame || _layerChangedThisFrame && !LayerChangeMendable || _composedFailed || !CanBlit || _clip.Depth > 0) return;
        if (ComposedMatches && !_composedDeferred) return;
        if (mayLeaveToWhole && WholeLikelyKept)
        {
            // Kept pictures go over it and the frame is kept whole, as the last one was: the copy would cost as much
            // again and serve only a frame that turns out different, which puts the picture and the layer up anew.
            _composedPicture = _pictureVersion;
            _composedLayer = _layerVersion;
            _composedDeferred = true;
            ComposedLeftToWhole++;
            return;
        }
        int w = Width, h = Height;
        if (_composed.Id == 0 || _composed.Texture.Width != w || _composed.Texture.Height != h)
        {
            ReleaseComposed();
            _composed = ColorTarget.Load(w, h);
            if (_composed.Id == 0 || !ColorTarget.IsValid(_composed))
            {
                _composedFailed = true;
                ReleaseComposed();
                return;
            }
        }
        Rlgl.DrawRenderBatchActive();
        NativeRlgl.rlBindFramebuffer(GlReadFramebuffer, 0);
        NativeRlgl.rlBindFramebuffer(GlDrawFramebuffer, _composed.Id);
        NativeRlgl.rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
        NativeRlgl.rlBindFramebuffer(GlFramebuffer, 0);
        _composedPicture = _pictureVersion;
        _composedLayer = _layerVersion;
        _composedDeferred = false;
    }

    /// <summary>
    /// A composed copy left to the whole frame, wanted after all (the frame turned out different): the picture and the
    /// layer go up again as they were, and are copied this time.
    /// </summary>
    void PutDeferredComposed()
    {
        ComposedPutAnew++;
        int w = Width, h = Height;
        Rlgl.DrawRenderBatchActive();
        bool clipped = _clip.Depth > 0;
        if (clipped) RL.EndScissorMode();
        if (!PictureScaled && CanBlit) Blit(_scenePicture.Id, 0, 0, 0, w, h);
        else DrawPictureBands();
        if (!_layerEmpty)
        {
            PutLayerBlended(_uiLayer.Texture);
            Rlgl.DrawRenderBatchActive();
        }
        _composedDeferred = false;
        if (_composed.Id == 0 || _composed.Texture.Width != w || _composed.Texture.Height != h)
        {
            long picture = _composedPicture, layer = _composedLayer;
            ReleaseComposed();
            _composed = ColorTarget.Load(w, h);
            if (_composed.Id == 0 || !ColorTarget.IsValid(_composed)) { _composedFailed = true; ReleaseComposed(); }
            else { _composedPicture = picture; _composedLayer = layer; }
        }
        if (_composed.Id != 0) Blit(0, _composed.Id, 0, 0, w, h);
        if (clipped) { var b = _clip.Top; RL.BeginScissorMode(b.X, b.Y, b.Width, b.Height); }
    }

    /// <summary>At the frame's end: a composed copy left to a whole frame that was not kept after all is gone.</summary>
    void SettleDeferredComposed()
    {
        if (_composedDeferred && !WholeOver(1, _composedPicture, _composedLayer))
        {
            _composedDeferred = false;
            _composedPicture = _composedLayer = -1;
        }
    }

    void ReleaseComposed()
    {
        if (_composed.Id != 0) RL.UnloadRenderTexture(_composed);
        _composed = default;
        _composedPicture = _composedLayer = -1;
        _composedDeferred = false;
    }
}
