using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NVec2 = System.Numerics.Vector2;

namespace Engine.Raylib;

// The UI's kept picture: a render texture the size of the window, holding premultiplied colour.
// The backend follows what goes into it: a layer nothing was drawn into is not put on screen at all, and one that
// is opaque everywhere (a full-window picture under the UI) is copied onto the window, which costs about as much as a
// clear, instead of being blended over it, which costs a textured pass over every pixel.
public sealed partial class RaylibGraphics : IUiLayerGraphics
{
    RenderTexture2D _uiLayer;
    bool _uiLayerFailed, _inUiLayer, _drawingLayer;
    // Still bound after an area ended, so the next area goes on in the same pass: each switch of target costs a flush.
    bool _layerPassOpen;
    bool _layerEmpty = true, _layerOpaque;
    bool _areaDrawn, _areaOpaque;
    Rect _layerArea;

    // GL blend factors and equation for drawing into the layer: colour blends as on screen, coverage accumulates.
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    public bool PrepareUiLayer(out bool lost)
    {
        lost = false;
        // Inside a clip of the window (never the case for the UI pass) the picture could not be kept whole.
        if (_uiLayerFailed || !_inFrame || _clip.Depth > 0) return false;
        // The first frame goes straight to the window: it should appear as soon as it can, and the layer's first use
        // costs the software renderer a few tens of milliseconds building its programs.
        if (FramesBegun <= 1) return false;
        int w = Width, h = Height;
        if (w <= 0 || h <= 0) return false;
        if (_uiLayer.Id != 0 && _uiLayer.Texture.Width == w && _uiLayer.Texture.Height == h) return true;
        ReleaseUiLayer();
        _uiLayer = ColorTarget.Load(w, h);
        if (_uiLayer.Id == 0 || !ColorTarget.IsValid(_uiLayer))
        {
            // Without off-screen targets the UI simply draws straight to the window every frame.
            _uiLayerFailed = true;
            ReleaseUiLayer();
            return false;
        }
        _layerEmpty = true;
        _layerOpaque = false;
        ResetLayerTiles(w, h);
        _layerVersion++;
        LayerAreasUnknown();
        lost = true;
        return true;
    }

    public void BeginUiLayer(Rect area)
    {
        if (_uiLayer.Id == 0 || _inUiLayer) return;
        // What is batched so far belongs to the window, not to the layer.
        FlushRun();
        bool continuing = _layerPassOpen;
        _layerPassOpen = false;
        _inUiLayer = true;
        _areaDrawn = _areaOpaque = false;
        _layerVersion++;
        _layerChangedThisFrame = true;
        if (!continuing) RL.BeginTextureMode(_uiLayer);
        _clip.Clear();
        var b = _clip.Push(area);
        _layerArea = new Rect(b.X, b.Y, b.Width, b.Height);
        LayerAreaRedrawn(_layerArea);
        ForgetLayerTiles(_layerArea);
        RL.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndUiLayer()
    {
        if (!_inUiLayer) return;
        FlushRun();
        _inUiLayer = false;
        bool whole = _layerArea.x <= 0 && _layerArea.y <= 0 && _layerArea.xMax >= _uiLayer.Texture.Width && _layerArea.yMax >= _uiLayer.Texture.Height;
        _layerEmpty = !_areaDrawn && (whole || _layerEmpty);
        _layerOpaque = _areaOpaque && (whole || _layerOpaque);
        Rlgl.DrawRenderBatchActive();
        _layerPassOpen = true;
    }

    /// <summary>Leaves the layer's target for the window's, before anything is drawn there.</summary>
    void CloseLayerPass()
    {
        if (!_layerPassOpen) return;
        _layerPassOpen = false;
        RL.EndBlendMode();
        _clip.Clear();
        RL.EndScissorMode();
        RL.EndTextureMode();
    }

    public void DrawUiLayer()
    {
        CloseLayerPass();
        if (_uiLayer.Id == 0) return;
        FlushRun();
        if (TryShowComposed() || TryPatchComposed()) return;
        if (_layerEmpty) return;
        _layerUpThisFrame = true;
        var t = _uiLayer.Texture;
        if (_layerOpaque && _clip.Depth == 0 && CanBlit)
        {
            // Every pixel is replaced, so a clear or a 3D picture still waiting is not needed.
            _pendingClear = false;
            DropScenePicture();
            _drewSinceClear = true;
            if (!BaseReady(2, -1, _layerVersion, canWait: true))
            {
                Rlgl.DrawRenderBatchActive();
                Blit(_uiLayer.Id, 0, 0, 0, t.Width, t.Height);
            }
            BlitsLastFrame++;
            return;
        }
        _drawingLayer = true;
        try { Drew(); }
        finally { _drawingLayer = false; }
        PutLayerBlended(t);
        // Kept now, before the GUI pass and the banners go over it: they are drawn anew every frame (from their own
        // kept pictures), so the next frames can copy this much and put them up again.
        KeepComposedFrame(mayLeaveToWhole: true);
        if (ComposedMatches) BaseReady(1, _composedPicture, _composedLayer, canWait: false);
    }

    /// <summary>Times the UI layer was copied rather than blended this frame (for tests and benchmarks).</summary>
    public int BlitsLastFrame { get; private set; }

    static bool CanBlit => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    const int GlColorBufferBit = 0x4000;

    /// <summary>Marks a draw; one that covers the whole area being redrawn with full alpha makes the area opaque.</summary>
    void Drew()
    {
        if (_inUiLayer) { _areaDrawn = true; return; }
        if (_inKeptPicture) return;
        if (!_drawingLayer) WindowDrawnOther();
        CloseLayerPass();
        PutScenePicture();
        EnsureCleared();
        _drewSinceClear = true;
    }

    void CoveredOpaque(Rect r)
    {
        if (!_inUiLayer) return;
        if (r.x <= _layerArea.x && r.y <= _layerArea.y && r.xMax >= _layerArea.xMax && r.yMax >= _layerArea.yMax) _areaOpaque = true;
        // A pixel in from each side, where a fractional edge may be soft.
        MarkLayerOpaque(new Rect(r.x + 1f, r.y + 1f, r.width - 2f, r.height - 2f));
    }

    /// <summary>The layer blended over the window: its marked tiles, or all of it when the tiles cannot say.</summary>
    void PutLayerBlended(Raylib_cs.Texture2D t)
    {
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first; a negative source height puts them the right way up.
        if (!DrawLayerTiles(t))
        {
            UiLayerBlendedPixelsLastFrame = (long)t.Width * t.Height;
            RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), NVec2.Zero, 0f, Raylib_cs.Color.White);
        }
        RL.EndBlendMode();
    }

    /// <summary>
    /// A rounded shape of one opaque colour: the two rectangles that stay clear of its corners (and of its one-pixel
    /// soft edge) are opaque in the layer.
    /// </summary>
    void CoveredOpaqueRounded(Rect r, float radius, Color c)
    {
        if (!_inUiLayer || ToRl(c).A < 255) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);
        const float Edge = 1.5f;
        MarkLayerOpaque(new Rect(r.x + radius, r.y + Edge, r.width - 2f * radius, r.height - 2f * Edge));
        MarkLayerOpaque(new Rect(r.x + Edge, r.y + radius, r.width - 2f * Edge, r.height - 2f * radius));
    }

    /// <summary>An opaque disc: the square inside it, clear of the soft edge.</summary>
    void CoveredOpaqueDisc(Vector2 center, float radius, Color c)
    {
        if (!_inUiLayer || ToRl(c).A < 255) return;
        float h = radius * 0.7071f - 1.5f;
        if (h > 0f) MarkLayerOpaque(new Rect(center.x - h, center.y - h, 2f * h, 2f * h));
    }

    // The binding's own declaration of the framebuffer blit takes no arguments; the library's takes these.
    static class NativeRlgl
    {
        [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
        public static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

        [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
        public static extern void rlBindFramebuffer(uint target, uint framebuffer);
    }

    void ReleaseUiLayer()
    {
        if (_uiLayer.Id != 0) RL.UnloadRenderTexture(_uiLayer);
        _uiLayer = default;
    }
}
