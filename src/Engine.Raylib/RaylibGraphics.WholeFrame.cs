using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

// The whole window as the last frame left it, when everything drawn after its base (the composed copy, or an opaque
// UI layer copied up) came from kept pictures: a frame with the same base and the same kept pictures in the same
// order is then this one copy. Such a frame's base and kept pictures wait to go up until the frame either ends the
// same (the copy goes up instead) or turns out different (they go up in order, as they would have).
public sealed partial class RaylibGraphics
{
    readonly record struct KeptRef(object key, ulong look, RectInt area);

    RenderTexture2D _whole;
    bool _wholeFailed, _wholeValid, _wholeShownSinceKept, _lastFrameDrewBase, _lastFrameWhole;

    /// <summary>The frame being drawn will most likely be kept whole over its base, as the last one was (or was that copy).</summary>
    bool WholeLikelyKept => _lastFrameWhole && _wholeCount > 0 && (!_lastFrameDrewBase || _wholeShownSinceKept);
    // What the copy was made over: 1 the composed copy, 2 an opaque layer; and those pictures' versions.
    int _wholeBaseKind;
    long _wholeBasePicture, _wholeBaseLayer;
    KeptRef[] _wholeList = new KeptRef[8], _frameList = new KeptRef[8];
    int _wholeCount, _frameCount;

    // This frame: its base (kind and versions), whether it waits, the kept pictures waiting with it, and whether
    // anything but kept pictures went onto the window after it.
    int _baseKind;
    long _basePicture, _baseLayer;
    bool _baseWaiting, _onlyKeptSinceBase, _frameFromWhole, _baseCopied, _wholeAlreadyUp;
    readonly List<int> _waitingKept = new();
    // Of those, the ones drawn anew this frame in the place the whole last frame has them: put up over its copy.
    readonly List<int> _mendingKept = new();

    /// <summary>Frames since the window opened that were the whole last frame's copy with kept pictures drawn anew put up over it.</summary>
    public long WholeFramesMended { get; private set; }

    /// <summary>Frames since the window opened that were one copy of the whole last frame, banners and panels included.</summary>
    public long WholeFramesShown { get; private set; }

    /// <summary>The whole last frame is valid and was made over this base.</summary>
    bool WholeOver(int kind, long picture, long layer) => _wholeValid && _wholeBaseKind == kind && _wholeBasePicture == picture
        && _wholeBaseLayer == layer && _whole.Texture.Width == Width && _whole.Texture.Height == Height;

    /// <summary>Whether a kept picture in the whole last frame reaches into any of these areas.</summary>
    bool WholeKeptOverlap(Rect[] areas, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var a = areas[i];
            int x0 = (int)a.x, y0 = (int)a.y, x1 = (int)MathF.Ceiling(a.xMax), y1 = (int)MathF.Ceiling(a.yMax);
            var r = new RectInt(x0, y0, x1 - x0, y1 - y0);
            for (int k = 0; k < _wholeCount; k++)
                if (_wholeList[k].area.Overlaps(r)) return true;
        }
        return false;
    }

    /// <summary>The whole last frame was mended where the layer changed: it now stands over the layer as it is.</summary>
    void WholeMendedUnder(long layer) => _wholeBaseLayer = layer;

    void BeginWholeFrame()
    {
        _wholeAlreadyUp = false;
        _baseKind = 0;
        _baseWaiting = _frameFromWhole = _baseCopied = false;
        _onlyKeptSinceBase = true;
        _frameCount = 0;
        _waitingKept.Clear();
        _mendingKept.Clear();
    }

    /// <summary>
    /// The frame's base is ready to go up (kind 1: the composed copy, 2: the opaque layer). It waits when the whole
    /// last frame was made over the same base: true then, and the caller puts nothing up.
    /// </summary>
    bool BaseReady(int kind, long picture, long layer, bool canWait)
    {
        _baseKind = kind;
        _baseCopied = canWait;
        _basePicture = picture;
        _baseLayer = layer;
        _onlyKeptSinceBase = true;
        _frameCount = 0;
        if (!canWait || !_wholeValid || _wholeBaseKind != kind || _wholeBasePicture != picture || _wholeBaseLayer != layer
            || _whole.Texture.Width != Width || _whole.Texture.Height != Height) return false;
        _baseWaiting = true;
        return true;
    }

    /// <summary>Puts up a waiting base and the kept pictures waiting after it: something different comes next.</summary>
    void BaseUp()
    {
        if (!_baseWaiting) return;
        _baseWaiting = false;
        _wholeAlreadyUp = false;
        Rlgl.DrawRenderBatchActive();
        if (_baseKind == 1 && _composedDeferred) PutDeferredComposed();
        else if (_baseKind == 1) Blit(_composed.Id, 0, 0, 0, Width, Height);
        else Blit(_uiLayer.Id, 0, 0, 0, Width, Height);
        foreach (int i in _waitingKept) PutKept(i);
        _waitingKept.Clear();
        _mendingKept.Clear();
    }

    /// <summary>
    /// A kept picture about to be drawn anew while the base waits: true when the whole last frame has it next, in the
    /// same place, with nothing of that frame drawn over that place after it. Opaque, it then replaces exactly what
    /// the copy shows there, so the frame can still be the copy with it put up over it.
    /// </summary>
    bool MendsWhole(object key, RectInt area)
    {
        if (!_baseWaiting || _frameCount >= _wholeCount) return false;
        var at = _wholeList[_frameCount];
        if (!ReferenceEquals(at.key, key) || at.area != area) return false;
        for (int k = _frameCount + 1; k < _wholeCount; k++)
            if (_wholeList[k].area.Overlaps(area)) return false;
        return true;
    }

    /// <summary>A kept picture just drawn anew that mends the whole last frame waits with the base.</summary>
    void WaitMended(int i)
    {
        _waitingKept.Add(i);
        _mendingKept.Add(i);
    }

    /// <summary>Something other than a kept picture goes onto the window.</summary>
    void OtherDrawing()
    {
        BaseUp();
        _onlyKeptSinceBase = false;
    }

    /// <summary>A kept picture shown as it was: true when it waits with the base, as the whole last frame has it next.</summary>
    bool KeptWaits(int i)
    {
        var r = Remember(i);
        if (!_baseWaiting) return false;
        if (_frameCount - 1 < _wholeCount && _wholeList[_frameCount - 1] == r) { _waitingKept.Add(i); return true; }
        BaseUp();
        return false;
    }

    KeptRef Remember(int i)
    {
        var r = new KeptRef(_kept[i].key, _kept[i].look, _kept[i].area);
        if (_frameCount == _frameList.Length) Array.Resize(ref _frameList, _frameList.Length * 2);
        _frameList[_frameCount++] = r;
        return r;
    }

    /// <summary>Before the window is read or the frame ends: a frame the same as the whole last one is its copy.</summary>
    void SettleWaitingBase()
    {
        if (!_baseWaiting) return;
        if (_frameCount == _wholeCount)
        {
            _baseWaiting = false;
            _waitingKept.Clear();
            Rlgl.DrawRenderBatchActive();
            // Unless it is there already, mended where the layer changed.
            if (!_wholeAlreadyUp) Blit(_whole.Id, 0, 0, 0, Width, Height);
            _wholeAlreadyUp = false;
            _frameFromWhole = true;
            _wholeShownSinceKept = true;
            WholeFramesShown++;
            if (_mendingKept.Count == 0) return;
            // The pictures drawn anew go up over the copy, and into it, which then holds this frame.
            int h = Height;
            foreach (int i in _mendingKept)
            {
                PutKept(i);
                var a = _kept[i].area;
                Blit(_keptPages[_kept[i].page].Id, _whole.Id, a.x, h - a.yMax, a.xMax, h - a.y);
            }
            _mendingKept.Clear();
            Array.Copy(_frameList, _wholeList, _frameCount);
            WholeFramesMended++;
            return;
        }
        BaseUp();
    }

    /// <summary>At the frame's end: keeps the window when all that went over its base came from kept pictures.</summary>
    void KeepWholeFrame()
    {
        // Over a base that was itself a copy, or over the composed copy this frame made (the set drawn anew, the
        // frames after it copy it): those frames are this one copy then, instead of the composed copy with every kept
        // picture put up again and the window copied after them. A set drawn anew every frame would only pay for
        // copies nobody shows: over a drawn base, only when the frame before did not draw its base too, or the last
        // copy made was shown.
        bool drawnBase = _baseKind == 1 && !_baseCopied, drewBefore = _lastFrameDrewBase;
        _lastFrameDrewBase = drawnBase;
        _lastFrameWhole = _frameFromWhole;
        bool overNewComposed = drawnBase && ComposedMatches && _basePicture == _composedPicture && _baseLayer == _composedLayer
            && (!drewBefore || !_wholeValid || _wholeShownSinceKept);
        if (_baseKind == 0 || !_baseCopied && !overNewComposed || !_onlyKeptSinceBase || _frameFromWhole || _frameCount == 0 || _wholeFailed || !CanBlit || _clip.Depth > 0) return;
        int w = Width, h = Height;
        if (_whole.Id == 0 || _whole.Texture.Width != w || _whole.Texture.Height != h)
        {
            ReleaseWhole();
            _whole = ColorTarget.Load(w, h);
            if (_whole.Id == 0 || !ColorTarget.IsValid(_whole))
            {
                _wholeFailed = true;
                ReleaseWhole();
                return;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Blit(0, _whole.Id, 0, 0, w, h);
        _wholeBaseKind = _baseKind;
        _wholeBasePicture = _basePicture;
        _wholeBaseLayer = _baseLayer;
        if (_wholeList.Length < _frameCount) _wholeList = new KeptRef[_frameList.Length];
        Array.Copy(_frameList, _wholeList, _frameCount);
        _wholeCount = _frameCount;
        _wholeValid = true;
        _wholeShownSinceKept = false;
        _lastFrameWhole = true;
    }

    void ReleaseWhole()
    {
        if (_whole.Id != 0) RL.UnloadRenderTexture(_whole);
        _whole = default;
        _wholeValid = false;
    }
}
