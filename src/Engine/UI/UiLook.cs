using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// What a graphic will look like this frame, gathered before anything is drawn: a fingerprint of everything that
/// changes its pixels and the screen area those pixels can reach. The UI keeps its picture between frames and
/// redraws only where a fingerprint changed, so a graphic must add every input of its drawing here, or say
/// <see cref="RedrawEveryFrame"/>.
/// </summary>
public struct UiLook
{
    ulong _hash;
    Rect _bounds;
    bool _hasBounds;
    bool _volatile;

    internal ulong Hash => _hash;
    internal Rect Bounds => _bounds;
    internal bool HasBounds => _hasBounds;
    internal bool Volatile => _volatile;

    internal void Reset()
    {
        _hash = 1469598103934665603UL;
        _hasBounds = false;
        _volatile = false;
        _bounds = default;
    }

    /// <summary>The graphic changes every frame (a video, a spinner): its area is redrawn each frame.</summary>
    public void RedrawEveryFrame() => _volatile = true;

    /// <summary>Pixels of the graphic may fall inside this area (window pixels).</summary>
    public void Cover(Rect r)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        if (!_hasBounds) { _bounds = r; _hasBounds = true; return; }
        float x0 = MathF.Min(_bounds.x, r.x), y0 = MathF.Min(_bounds.y, r.y);
        float x1 = MathF.Max(_bounds.xMax, r.xMax), y1 = MathF.Max(_bounds.yMax, r.yMax);
        _bounds = new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The rectangle grown by a margin on every side.</summary>
    public void Cover(Rect r, float margin) => Cover(new Rect(r.x - margin, r.y - margin, r.width + 2f * margin, r.height + 2f * margin));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(ulong v)
    {
        // FNV-style mixing of whole words; only equality is ever asked of the result.
        _hash = (_hash ^ v) * 1099511628211UL;
        _hash ^= _hash >> 29;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 0x9E3779B97F4A7C15UL : 0x632BE59BD9B4E019UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(Vector2 v) { Add(v.x); Add(v.y); }
    public void Add(Rect r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }
    public void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }

    public void Add(Color? c)
    {
        Add(c.HasValue);
        if (c is Color v) Add(v);
    }

    /// <summary>A text by its characters.</summary>
    public void Add(string s)
    {
        if (s == null) { Add(-1); return; }
        Add(s.Length);
        for (int i = 0; i < s.Length; i++) Add((ulong)s[i]);
    }

    /// <summary>An object by identity (a texture, a mesh).</summary>
    public void AddIdentity(object o) => Add(o == null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(o) | 0x100000000UL);
}
