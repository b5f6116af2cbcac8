using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NVec2 = System.Numerics.Vector2;

namespace Engine.Raylib;

// The UI's kept picture: a render texture the size of the window, holding premultiplied colour.
public sealed partial class RaylibGraphics : IUiLayerGraphics
{
    RenderTexture2D _uiLayer;
    bool _uiLayerFailed, _inUiLayer;

    // GL blend factors and equation for drawing into the layer: colour blends as on screen, coverage accumulates.
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    public bool PrepareUiLayer(out bool lost)
    {
        lost = false;
        // Inside a clip of the window (never the case for the UI pass) the picture could not be kept whole.
        if (_uiLayerFailed || !_inFrame || _clip.Depth > 0) return false;
        int w = Width, h = Height;
        if (w <= 0 || h <= 0) return false;
        if (_uiLayer.Id != 0 && _uiLayer.Texture.Width == w && _uiLayer.Texture.Height == h) return true;
        ReleaseUiLayer();
        _uiLayer = RL.LoadRenderTexture(w, h);
        if (_uiLayer.Id == 0 || !RL.IsRenderTextureValid(_uiLayer))
        {
            // Without off-screen targets the UI simply draws straight to the window every frame.
            _uiLayerFailed = true;
            ReleaseUiLayer();
            return false;
        }
        lost = true;
        return true;
    }

    public void BeginUiLayer(Rect area)
    {
        if (_uiLayer.Id == 0 || _inUiLayer) return;
        // What is batched so far belongs to the window, not to the layer.
        FlushRun();
        _inUiLayer = true;
        RL.BeginTextureMode(_uiLayer);
        var b = _clip.Push(area);
        RL.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndUiLayer()
    {
        if (!_inUiLayer) return;
        _inUiLayer = false;
        FlushRun();
        RL.EndBlendMode();
        _clip.Clear();
        RL.EndScissorMode();
        RL.EndTextureMode();
    }

    public void DrawUiLayer()
    {
        if (_uiLayer.Id == 0) return;
        FlushRun();
        _drewSinceClear = true;
        var t = _uiLayer.Texture;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first; a negative source height puts them the right way up.
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, t.Width, t.Height), NVec2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndBlendMode();
    }

    void ReleaseUiLayer()
    {
        if (_uiLayer.Id != 0) RL.UnloadRenderTexture(_uiLayer);
        _uiLayer = default;
    }
}
