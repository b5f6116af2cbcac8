using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NVec2 = System.Numerics.Vector2;

namespace Engine.Raylib;

// A 3D pass drawn off the window, into a picture that is then put up over it. Two uses:
// - drawn smaller than the window and filtered up in one copy, which also stands in for the window's own clear: the
//   software renderer's cost grows with the pixels it fills, and a set behind a screen full of panels can be soft;
// - kept, so a camera that redraws its set only so many times a second shows the same picture again in between,
//   copied as it is (about the cost of a clear) with nothing of the pass sent again.
// The picture waits to go up until something else is drawn on the window, or the frame ends: whatever comes after
// the pass is then drawn over it in order.
public sealed partial class RaylibGraphics
{
    RenderTexture2D _scenePicture;
    EdgeShade _edgeShade, _pictureShade;
    bool _scenePictureFailed, _inScenePicture, _scenePicturePending, _scenePictureKept;

    /// <summary>The 3D picture's size when a pass draws at a reduced scale (0 when none did), for tests and benchmarks.</summary>
    public (int width, int height) ScenePictureSize => _scenePicture.Id == 0 ? (0, 0) : (_scenePicture.Texture.Width, _scenePicture.Texture.Height);

    /// <summary>Passes drawn off the window at a reduced scale in the last finished frame.</summary>
    public int ScaledPassesLastFrame { get; private set; }
    int _scaledPasses;

    /// <summary>Frames since the window opened that showed a kept picture again instead of drawing a pass.</summary>
    public long PassesReused { get; private set; }

    static bool Scaled(float scale) => scale > 0f && scale < 0.999f;

    (int w, int h) PictureSize(float scale)
    {
        if (!Scaled(scale)) return (Width, Height);
        scale = Math.Clamp(scale, 0.25f, 1f);
        return (Math.Max(1, (int)MathF.Round(Width * scale)), Math.Max(1, (int)MathF.Round(Height * scale)));
    }

    bool PictureScaled => _scenePicture.Id != 0 && (_scenePicture.Texture.Width != Width || _scenePicture.Texture.Height != Height);

    public bool ReusePass(in CameraView view)
    {
        if (!_inFrame || _in3D || !_scenePictureKept || _scenePicture.Id == 0 || _clip.Depth > 0) return false;
        var (w, h) = PictureSize(view.renderScale);
        if (_scenePicture.Texture.Width != w || _scenePicture.Texture.Height != h) return false;
        FlushRun();
        if (!_inUiLayer) CloseLayerPass();
        PutScenePicture();
        _scenePicturePending = true;
        PassesReused++;
        return true;
    }

    /// <summary>Starts drawing the pass into the picture; false when it goes straight to the window.</summary>
    bool BeginScenePicture(float scale, bool sky, bool keep)
    {
        _scenePictureKept = false;
        if ((!Scaled(scale) && !keep) || _scenePictureFailed || _clip.Depth > 0) return false;
        var (w, h) = PictureSize(scale);
        if (_scenePicture.Id == 0 || _scenePicture.Texture.Width != w || _scenePicture.Texture.Height != h)
        {
            ReleaseScenePicture();
            _scenePicture = RL.LoadRenderTexture(w, h);
            if (_scenePicture.Id == 0 || !RL.IsRenderTextureValid(_scenePicture))
            {
                // Without off-screen targets every pass simply draws at the window's size.
                _scenePictureFailed = true;
                ReleaseScenePicture();
                return false;
            }
            RL.SetTextureFilter(_scenePicture.Texture, TextureFilter.Bilinear);
        }
        // A second pass in the same frame draws over the first one's picture, which goes up first.
        PutScenePicture();
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_scenePicture);
        // The sky fills whatever the shapes leave, so only depth needs clearing then; otherwise the frame's clear
        // colour is what shows between them, as it would on the window.
        if (sky) Rlgl.ClearScreenBuffers();
        else RL.ClearBackground(ToRl(_clearColor));
        _inScenePicture = true;
        _scenePictureKept = keep;
        _pictureVersion++;
        if (Scaled(scale)) _scaledPasses++;
        return true;
    }

    /// <summary>Back to the window after the pass; the picture goes up with the next drawing there, or at the frame's end.</summary>
    void EndScenePicture()
    {
        if (!_inScenePicture) return;
        _inScenePicture = false;
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        _scenePicturePending = true;
        _pictureShade = _edgeShade;
    }

    /// <summary>Scales the waiting picture up over the whole window, which replaces a clear still pending.</summary>
    void PutScenePicture()
    {
        if (!_scenePicturePending) return;
        _scenePicturePending = false;
        _pendingClear = false;
        _drewSinceClear = true;
        _pictureUpThisFrame = true;
        Rlgl.DrawRenderBatchActive();
        if (!PictureScaled && CanBlit)
        {
            // The window's own size: copied as it is, which costs about what a clear does (the shaders darkened
            // the edges as they drew).
            NativeRlgl.rlBindFramebuffer(GlReadFramebuffer, _scenePicture.Id);
            NativeRlgl.rlBindFramebuffer(GlDrawFramebuffer, 0);
            NativeRlgl.rlBlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
            NativeRlgl.rlBindFramebuffer(GlFramebuffer, 0);
            return;
        }
        DrawPictureBands();
    }

    /// <summary>The kept picture scaled over the window (inside the scissor box, when one is set), its edge shade with it.</summary>
    void DrawPictureBands()
    {
        Rlgl.DisableColorBlend();
        // In bands down the window, each corner's colour darkening what the picture brings: the edge shade costs
        // nothing over the copy itself, where blending it afterwards would be another pass over its pixels.
        float w = Width, h = Height;
        var (top, bottom) = _pictureShade.IsVisible && PictureScaled ? _pictureShade.Heights(h) : (0f, 0f);
        float keep = 1f - Math.Clamp(_pictureShade.strength, 0f, 1f);
        bottom = Math.Min(bottom, h - top);
        Rlgl.SetTexture(_scenePicture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (top > 0f) Band(0f, top, keep, 1f, w, h);
        Band(top, h - bottom, 1f, 1f, w, h);
        if (bottom > 0f) Band(h - bottom, h, 1f, keep, w, h);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The picture between two window rows, its brightness going from one to the other.</summary>
    static void Band(float y0, float y1, float from, float to, float w, float h)
    {
        if (y1 <= y0) return;
        // Render textures are stored bottom row first.
        float v0 = 1f - y0 / h, v1 = 1f - y1 / h;
        byte a = (byte)(Math.Clamp(from, 0f, 1f) * 255f + 0.5f), b = (byte)(Math.Clamp(to, 0f, 1f) * 255f + 0.5f);
        Rlgl.Color4ub(a, a, a, 255); Rlgl.TexCoord2f(0f, v0); Rlgl.Vertex2f(0f, y0);
        Rlgl.Color4ub(b, b, b, 255); Rlgl.TexCoord2f(0f, v1); Rlgl.Vertex2f(0f, y1);
        Rlgl.Color4ub(b, b, b, 255); Rlgl.TexCoord2f(1f, v1); Rlgl.Vertex2f(w, y1);
        Rlgl.Color4ub(a, a, a, 255); Rlgl.TexCoord2f(1f, v0); Rlgl.Vertex2f(w, y0);
    }

    /// <summary>The edge shade blended over a pass drawn straight to the window.</summary>
    void DrawEdgeShadeOnWindow()
    {
        var (top, bottom) = _edgeShade.Heights(Height);
        var dark = new Color(0f, 0f, 0f, Math.Clamp(_edgeShade.strength, 0f, 1f));
        var clear = new Color(0f, 0f, 0f, 0f);
        if (top > 0f) FillGradient(new Rect(0, 0, Width, top), dark, clear);
        if (bottom > 0f) FillGradient(new Rect(0, Height - bottom, Width, bottom), clear, dark);
    }

    /// <summary>Something covers the whole window from here: the waiting picture would only be drawn over.</summary>
    void DropScenePicture() => _scenePicturePending = false;

    void ReleaseScenePicture()
    {
        if (_scenePicture.Id != 0) RL.UnloadRenderTexture(_scenePicture);
        _scenePicture = default;
        _scenePicturePending = _scenePictureKept = false;
    }
}
