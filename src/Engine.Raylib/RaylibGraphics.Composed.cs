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
    // What the composed copy shows, and what the window has now: pictures drawn and layer redraws so far.
    long _pictureVersion, _layerVersion, _composedPicture = -1, _composedLayer = -1;
    // This frame so far: only the picture and the layer went onto the window, and the layer was not redrawn.
    bool _frameClean, _layerChangedThisFrame, _pictureUpThisFrame, _layerUpThisFrame;

    /// <summary>Frames since the window opened that were a copy of the composed window.</summary>
    public long ComposedFramesShown { get; private set; }

    void BeginComposedFrame()
    {
        _frameClean = true;
        _layerChangedThisFrame = _pictureUpThisFrame = _layerUpThisFrame = false;
    }

    /// <summary>Something else than the picture and the layer goes onto the window this frame.</summary>
    void WindowDrawnOther() => _frameClean = false;

    bool ComposedMatches => _composed.Id != 0 && _composedPicture == _pictureVersion && _composedLayer == _layerVersion
        && _composed.Texture.Width == Width && _composed.Texture.Height == Height;

    /// <summary>
    /// At the layer's turn to go up: when the window so far would be the kept picture and it, with the layer the same
    /// as in the composed copy, the copy goes up for both; true when it did.
    /// </summary>
    bool TryShowComposed()
    {
        if (!_frameClean || !_scenePicturePending || _pictureUpThisFrame || !CanBlit || _clip.Depth > 0 || !ComposedMatches) return false;
        Rlgl.DrawRenderBatchActive();
        NativeRlgl.rlBindFramebuffer(GlReadFramebuffer, _composed.Id);
        NativeRlgl.rlBindFramebuffer(GlDrawFramebuffer, 0);
        NativeRlgl.rlBlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
        NativeRlgl.rlBindFramebuffer(GlFramebuffer, 0);
        _scenePicturePending = false;
        _pendingClear = false;
        _drewSinceClear = true;
        _pictureUpThisFrame = _layerUpThisFrame = true;
        ComposedFramesShown++;
        return true;
    }

    /// <summary>At the frame's end: keeps the window when it holds just the picture and a layer that stood still.</summary>
    void KeepComposedFrame()
    {
        if (!_frameClean || !_pictureUpThisFrame || _layerChangedThisFrame || _composedFailed || !CanBlit || _clip.Depth > 0) return;
        if (ComposedMatches) return;
        int w = Width, h = Height;
        if (_composed.Id == 0 || _composed.Texture.Width != w || _composed.Texture.Height != h)
        {
            ReleaseComposed();
            _composed = RL.LoadRenderTexture(w, h);
            if (_composed.Id == 0 || !RL.IsRenderTextureValid(_composed))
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
    }

    void ReleaseComposed()
    {
        if (_composed.Id != 0) RL.UnloadRenderTexture(_composed);
        _composed = default;
        _composedPicture = _composedLayer = -1;
    }
}
