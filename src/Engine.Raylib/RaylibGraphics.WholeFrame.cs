using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NVec2 = System.Numerics.Vector2;

namespace Engine.Raylib;

// The whole window as the last frame left it, when everything drawn after its base (the 3D picture with the UI
// layer over it, or an opaque UI layer copied up) came from kept pictures: a frame with the same base and the same
// kept pictures in the same order is then this one copy. Such a frame's base and kept pictures wait to go up until
// the frame either ends the same (the copy goes up instead) or turns out different (they go up in order, as they
// would have).
// A frame that differs from the copy only in a few small areas (a banner's creative stepping, a trailer's picture
// changing in the layer) is the copy mended there: in each area the picture, the layer and the kept pictures over
// it go up again, and the area is taken back into the copy, so such a frame costs the copy and its areas.
public sealed partial class RaylibGraphics
{
    readonly record struct KeptRef(object key, ulong look, RectInt area);

    RenderTexture2D _whole;
    bool _wholeFailed, _wholeValid;
    // What the copy was made over: 1 the picture and the layer, 2 an opaque layer; and those pictures' versions.
    int _wholeBaseKind;
    long _wholeBasePicture, _wholeBaseLayer;
    KeptRef[] _wholeList = new KeptRef[8], _frameList = new KeptRef[8];
    int[] _frameKept = new int[8];
    int _wholeCount, _frameCount;

    // This frame: its base (kind and versions), whether it waits, the kept pictures waiting with it, and whether
    // anything but kept pictures went onto the window after it. A base taken from the whole copy has no copy of its
    // own to go up from: it is put up again from the 3D picture and the layer when the frame turns out different.
    int _baseKind;
    long _basePicture, _baseLayer;
    bool _baseWaiting, _onlyKeptSinceBase, _frameFromWhole, _baseCopied, _baseRebuilt;
    readonly List<int> _waitingKept = new();

    // Where this frame differs from the whole copy (window pixels): areas of the layer redrawn, kept pictures drawn anew.
    const int MaxMendAreas = 8;
    readonly RectInt[] _mend = new RectInt[MaxMendAreas];
    int _mendCount;
    bool _mendOverflow;

    // The window after the layer went up this frame is to be kept as the whole copy at the frame's end, not as the
    // composed copy now (kept pictures follow, as they did last frame); and whether that was given up since.
    bool _composedDue, _deferComposedFailed;

    /// <summary>Frames since the window opened that were one copy of the whole last frame, banners and panels included.</summary>
    public long WholeFramesShown { get; private set; }

    /// <summary>Of those, frames whose copy was mended in a few areas where the layer or a kept picture changed.</summary>
    public long WholeFramesMended { get; private set; }

    void BeginWholeFrame()
    {
        _baseKind = 0;
        _baseWaiting = _frameFromWhole = _baseCopied = _baseRebuilt = false;
        _onlyKeptSinceBase = true;
        _frameCount = 0;
        _waitingKept.Clear();
        _mendCount = 0;
        _mendOverflow = false;
        _composedDue = false;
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
        if (!canWait || !WholeFits || _wholeBaseKind != kind || _wholeBasePicture != picture || _wholeBaseLayer != layer) return false;
        _baseWaiting = true;
        return true;
    }

    bool WholeFits => _wholeValid && _whole.Id != 0 && _whole.Texture.Width == Width && _whole.Texture.Height == Height;

    /// <summary>
    /// At the layer's turn to go up, over the same 3D picture the whole copy was made over and a layer that is the
    /// same or changed this frame only in a few known areas: the base waits for the frame's end, to be the copy
    /// (mended in those areas) when the kept pictures turn out the same.
    /// </summary>
    bool TryWholeBase()
    {
        if (!_frameClean || !_scenePicturePending || _pictureUpThisFrame || !CanBlit || _clip.Depth > 0 || _layerOpaque) return false;
        if (!WholeFits || _wholeCount == 0 || _wholeBaseKind != 1 || _wholeBasePicture != _pictureVersion) return false;
        bool same = _wholeBaseLayer == _layerVersion;
        if (!same && (_wholeBaseLayer != _layerVersionAtFrame || !LayerChangeMendable)) return false;
        _mendCount = 0;
        _mendOverflow = false;
        if (!same)
            for (int i = 0; i < _frameLayerAreaCount; i++) AddMend(SnapKept(_frameLayerAreas[i]));
        _baseKind = 1;
        _baseCopied = true;
        _basePicture = _pictureVersion;
        _baseLayer = _wholeBaseLayer;
        _onlyKeptSinceBase = true;
        _frameCount = 0;
        _baseWaiting = true;
        _baseRebuilt = true;
        _scenePicturePending = false;
        _pendingClear = false;
        _drewSinceClear = true;
        _pictureUpThisFrame = _layerUpThisFrame = true;
        return true;
    }

    void AddMend(RectInt a)
    {
        if (a.width <= 0 || a.height <= 0) return;
        for (int i = 0; i < _mendCount; i++)
        {
            var m = _mend[i];
            if (a.x >= m.x && a.y >= m.y && a.xMax <= m.xMax && a.yMax <= m.yMax) return;
        }
        if (_mendCount == MaxMendAreas) { _mendOverflow = true; return; }
        _mend[_mendCount++] = a;
    }

    /// <summary>A kept picture of the whole copy's list was drawn anew where it stands: its area is mended at the end.</summary>
    void KeptChangedInPlace(int i)
    {
        _waitingKept.Add(i);
        AddMend(_kept[i].area);
    }

    /// <summary>The next kept picture of this frame stands where the whole copy has its next one, under the same key.</summary>
    bool SameSlotAsWhole(object key, RectInt area) =>
        _frameCount < _wholeCount && ReferenceEquals(_wholeList[_frameCount].key, key) && _wholeList[_frameCount].area == area;

    /// <summary>Puts up a waiting base and the kept pictures waiting after it: something different comes next.</summary>
    void BaseUp()
    {
        if (!_baseWaiting) return;
        _baseWaiting = false;
        _mendCount = 0;
        Rlgl.DrawRenderBatchActive();
        if (_baseRebuilt)
        {
            // The 3D picture and the layer as they are now (from the composed copy when it holds them); the window
            // then holds what a composed copy would.
            _baseRebuilt = false;
            _baseLayer = _layerVersion;
            if (ComposedMatches) Blit(_composed.Id, 0, 0, 0, Width, Height);
            else
            {
                _scenePicturePending = true;
                PutScenePicture();
                BlendLayer();
                if (_frameClean) KeepComposedFrame();
            }
        }
        else if (_baseKind == 1) Blit(_composed.Id, 0, 0, 0, Width, Height);
        else Blit(_uiLayer.Id, 0, 0, 0, Width, Height);
        foreach (int i in _waitingKept) PutKept(i);
        _waitingKept.Clear();
    }

    /// <summary>Something other than a kept picture goes onto the window.</summary>
    void OtherDrawing()
    {
        SettleComposedDue();
        // Frames with more than kept pictures over their base do not end as the whole copy: it is let go.
        if (_baseWaiting && _baseRebuilt) _wholeValid = false;
        BaseUp();
        _onlyKeptSinceBase = false;
    }

    /// <summary>
    /// Something other than a kept picture goes onto the window after the layer whose copy was left for the frame's
    /// end: kept now when nothing went over the layer yet, as it would have been; else no copy of this frame is had,
    /// and the next frames keep theirs as they go up.
    /// </summary>
    void SettleComposedDue()
    {
        if (!_composedDue) return;
        _composedDue = false;
        if (_frameCount == 0)
        {
            KeepComposedFrame();
            if (ComposedMatches) BaseReady(1, _composedPicture, _composedLayer, canWait: false);
        }
        else _deferComposedFailed = true;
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
        if (_frameCount == _frameList.Length)
        {
            Array.Resize(ref _frameList, _frameList.Length * 2);
            Array.Resize(ref _frameKept, _frameList.Length);
        }
        _frameKept[_frameCount] = i;
        _frameList[_frameCount++] = r;
        return r;
    }

    /// <summary>Before the window is read or the frame ends: a frame the same as the whole last one is its copy.</summary>
    void SettleWaitingBase()
    {
        if (!_baseWaiting) return;
        if (_frameCount == _wholeCount && (_mendCount == 0 || MendsCheaply()))
        {
            _baseWaiting = false;
            _baseRebuilt = false;
            _waitingKept.Clear();
            Rlgl.DrawRenderBatchActive();
            if (_mendCount > 0) MendWhole();
            Blit(_whole.Id, 0, 0, 0, Width, Height);
            _frameFromWhole = true;
            WholeFramesShown++;
            _work.whole = true;
            return;
        }
        BaseUp();
    }

    /// <summary>
    /// The areas to mend, grown by every kept picture of the frame over them (each goes up again there), stay few and
    /// small: together at most a third of the window, as for the composed copy.
    /// </summary>
    bool MendsCheaply()
    {
        if (_mendOverflow) return false;
        for (int pass = 0; pass < MaxMendAreas; pass++)
        {
            bool grew = false;
            for (int k = 0; k < _frameCount; k++)
            {
                var a = _frameList[k].area;
                for (int m = 0; m < _mendCount; m++)
                {
                    if (!a.Overlaps(_mend[m]) || Contains(_mend, _mendCount, a)) continue;
                    // A picture copied up whole hides what is under it: over it, only later pictures count.
                    if (CoversFromAbove(k, _mend[m])) continue;
                    int before = _mendCount;
                    AddMend(a);
                    if (_mendOverflow) return false;
                    grew |= _mendCount != before;
                    break;
                }
            }
            if (!grew) break;
        }
        long pixels = 0;
        for (int m = 0; m < _mendCount; m++) pixels += (long)_mend[m].width * _mend[m].height;
        return pixels <= (long)Width * Height / 3;
    }

    /// <summary>
    /// The mend area lies inside a later kept picture that is copied up whole: picture k, coming before it, does not
    /// show there, so its own area need not be mended for it.
    /// </summary>
    bool CoversFromAbove(int k, RectInt area)
    {
        for (int j = k + 1; j < _frameCount; j++)
        {
            ref var e = ref _kept[_frameKept[j]];
            var b = _frameList[j].area;
            if (e.opaque && KeptPicturesCopied && area.x >= b.x && area.y >= b.y && area.xMax <= b.xMax && area.yMax <= b.yMax) return true;
        }
        return false;
    }

    static bool Contains(RectInt[] areas, int count, RectInt a)
    {
        for (int i = 0; i < count; i++)
        {
            var m = areas[i];
            if (a.x >= m.x && a.y >= m.y && a.xMax <= m.xMax && a.yMax <= m.yMax) return true;
        }
        return false;
    }

    /// <summary>
    /// Before the whole copy goes up: in each area to mend, the 3D picture, the layer and the frame's kept pictures
    /// over it go into the copy again in order, which then holds this frame. Drawn into the copy rather than onto the
    /// window and read back, the frame never waits for the window's own drawing to finish.
    /// </summary>
    void MendWhole()
    {
        int h = Height;
        var layer = _uiLayer.Texture;
        uint whole = _whole.Id;
        RL.BeginTextureMode(_whole);
        _work.targetSwitches++;
        for (int m = 0; m < _mendCount; m++)
        {
            var d = _mend[m];
            RL.BeginScissorMode(d.x, d.y, d.width, d.height);
            if (!CoveredByKept(d, -1))
            {
                if (!PictureScaled) { Rlgl.DrawRenderBatchActive(); Blit(_scenePicture.Id, whole, d.x, h - d.yMax, d.xMax, h - d.y, bound: whole); }
                else DrawPictureBands();
                if (!_layerEmpty)
                {
                    RL.BeginBlendMode(BlendMode.AlphaPremultiply);
                    CountBlend(d.width, d.height);
                    RL.DrawTexturePro(layer, new Rectangle(d.x, layer.Height - d.yMax, d.width, -d.height), new Rectangle(d.x, d.y, d.width, d.height), NVec2.Zero, 0f, Raylib_cs.Color.White);
                    RL.EndBlendMode();
                }
            }
            for (int k = 0; k < _frameCount; k++)
            {
                var a = _frameList[k].area;
                if (!a.Overlaps(d) || CoveredByKept(d, k)) continue;
                PutKeptOnWindow(_frameKept[k], d, whole);
            }
            Rlgl.DrawRenderBatchActive();
            RL.EndScissorMode();
        }
        RL.EndTextureMode();
        Array.Copy(_frameList, _wholeList, _frameCount);
        _wholeBaseLayer = _layerVersion;
        _mendCount = 0;
        WholeFramesMended++;
        _work.mended = true;
    }

    /// <summary>A kept picture after the k-th one (after the base when k is -1) is copied up over the whole area.</summary>
    bool CoveredByKept(RectInt area, int k) => k + 1 < _frameCount && CoversFromAbove(k, area);

    /// <summary>At the frame's end: keeps the window when all that went over its base came from kept pictures.</summary>
    void KeepWholeFrame()
    {
        if (_baseKind == 0 || !_onlyKeptSinceBase || _frameFromWhole || _wholeFailed || !CanBlit || _clip.Depth > 0) return;
        // Nothing went over the base: the composed copy serves such frames; the whole one no longer shows them.
        if (_frameCount == 0) { _wholeValid = false; return; }
        // Only over a base that was itself a copy, or whose own copy was left for this: a frame that drew its set
        // anew otherwise is most likely followed by another.
        if (!_baseCopied) return;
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
        _deferComposedFailed = false;
    }

    /// <summary>
    /// After the layer went up over a freshly put 3D picture or layer: when the whole last frame had kept pictures
    /// over its base (and they are likely to follow again), the window is kept once, whole, at the frame's end instead
    /// of also now without them. True when the copy was left for the end.
    /// </summary>
    bool LeaveComposedForWhole()
    {
        if (!WholeFits || _wholeCount == 0 || _deferComposedFailed || _composedFailed || !CanBlit || _clip.Depth > 0) return false;
        if (!_frameClean || !_pictureUpThisFrame || _layerChangedThisFrame && !LayerChangeMendable) return false;
        _composedDue = true;
        _baseKind = 1;
        _baseCopied = true;
        _basePicture = _pictureVersion;
        _baseLayer = _layerVersion;
        _onlyKeptSinceBase = true;
        _frameCount = 0;
        return true;
    }

    void ReleaseWhole()
    {
        if (_whole.Id != 0) RL.UnloadRenderTexture(_whole);
        _whole = default;
        _wholeValid = false;
    }
}
