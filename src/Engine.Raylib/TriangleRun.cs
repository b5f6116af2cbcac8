namespace Engine.Raylib;

/// <summary>A corner of a 2D triangle ready for raylib's batch: window pixels and a colour with the coverage in its alpha.</summary>
internal struct RunVertex
{
    public float x, y;
    public byte r, g, b, a;
}

/// <summary>
/// Flat triangles drawn one after another, which the UI uses to build bigger shapes (gradient bands, arcs, fans,
/// rectangles). An edge two triangles of the run share is inside such a shape: it is drawn hard, so the pieces
/// tile with no seam or pinhole. Every other edge is the shape's outline: the triangle stays solid up to it and
/// its coverage fades out over the half pixel beyond it, which smooths the outline and keeps the pieces watertight
/// (an inset solid part would need matching break points on both sides of every shared edge). Buffers are
/// reused: building allocates nothing once they have grown.
/// </summary>
internal sealed class TriangleRun
{
    /// <summary>How far beyond an outline edge its coverage fades to nothing, in pixels.</summary>
    const float Fade = 0.5f;
    /// <summary>Corners closer than 1/32 px are the same corner when edges are matched.</summary>
    const float Grid = 32f;
    /// <summary>How far an outer corner of the soft edge may reach from the true corner, in pixels.</summary>
    const float MiterLimit = 1.5f;

    struct Tri
    {
        public float ax, ay, bx, by, cx, cy;
        public Color32 ca, cb, cc;
    }

    Tri[] _tris = new Tri[128];
    int _count;
    readonly Dictionary<(long, long), int> _edges = new();
    RunVertex[] _out = new RunVertex[1024];

    public int TriangleCount => _count;
    public int VertexCount { get; private set; }
    public ReadOnlySpan<RunVertex> Vertices => _out.AsSpan(0, VertexCount);

    public void Clear()
    {
        _count = 0;
        VertexCount = 0;
    }

    public void Add(Vector2 a, Vector2 b, Vector2 c, Color32 color) => Add(a, b, c, color, color, color);

    public void Add(Vector2 a, Vector2 b, Vector2 c, Color32 ca, Color32 cb, Color32 cc)
    {
        // Corners are snapped to the matching grid, so corners that match are equal and a shared edge leaves no pinholes.
        float ax = Snap(a.x), ay = Snap(a.y), bx = Snap(b.x), by = Snap(b.y), cx = Snap(c.x), cy = Snap(c.y);
        float cross = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (!(MathF.Abs(cross) > 1e-6f)) return;
        if (_count == _tris.Length) Array.Resize(ref _tris, _count * 2);
        ref var t = ref _tris[_count++];
        t.ax = ax; t.ay = ay; t.bx = bx; t.by = by; t.cx = cx; t.cy = cy;
        t.ca = ca; t.cb = cb; t.cc = cc;
    }

    /// <summary>An axis-aligned rectangle as two triangles, shaded from the top colour to the bottom one.</summary>
    public void AddRect(Rect r, Color32 top, Color32 bottom)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var tl = new Vector2(r.x, r.y);
        var tr = new Vector2(r.x + r.width, r.y);
        var br = new Vector2(r.x + r.width, r.y + r.height);
        var bl = new Vector2(r.x, r.y + r.height);
        Add(tl, tr, br, top, top, bottom);
        Add(tl, br, bl, top, bottom, bottom);
    }

    /// <summary>Turns the run into vertices: shared edges hard, the outline soft.</summary>
    public void Build()
    {
        VertexCount = 0;
        _edges.Clear();
        for (int i = 0; i < _count; i++)
        {
            ref var t = ref _tris[i];
            Count(Key(t.ax, t.ay, t.bx, t.by));
            Count(Key(t.bx, t.by, t.cx, t.cy));
            Count(Key(t.cx, t.cy, t.ax, t.ay));
        }
        for (int i = 0; i < _count; i++)
        {
            ref var t = ref _tris[i];
            bool s0 = _edges[Key(t.ax, t.ay, t.bx, t.by)] < 2;
            bool s1 = _edges[Key(t.bx, t.by, t.cx, t.cy)] < 2;
            bool s2 = _edges[Key(t.cx, t.cy, t.ax, t.ay)] < 2;
            Emit(in t, s0, s1, s2);
        }
    }

    void Count((long, long) key)
    {
        _edges.TryGetValue(key, out int n);
        _edges[key] = n + 1;
    }

    static (long, long) Key(float x0, float y0, float x1, float y1)
    {
        long p = Corner(x0, y0), q = Corner(x1, y1);
        return p < q ? (p, q) : (q, p);
    }

    static float Snap(float v) => MathF.Round(v * Grid) / Grid;

    static long Corner(float x, float y) => ((long)MathF.Round(x * Grid) << 32) ^ (uint)(int)MathF.Round(y * Grid);

    void Emit(in Tri t, bool s0, bool s1, bool s2)
    {
        // The triangle itself, solid: shared edges then meet exactly, with no seam and no pinholes.
        Put(t.ax, t.ay, t.ca, 1f); Put(t.bx, t.by, t.cb, 1f); Put(t.cx, t.cy, t.cc, 1f);
        if (!s0 && !s1 && !s2) return;

        Span<float> px = stackalloc float[3] { t.ax, t.bx, t.cx };
        Span<float> py = stackalloc float[3] { t.ay, t.by, t.cy };
        Span<bool> soft = stackalloc bool[3] { s0, s1, s2 };
        Span<Color32> pc = stackalloc Color32[3] { t.ca, t.cb, t.cc };
        float cross = (px[1] - px[0]) * (py[2] - py[0]) - (py[1] - py[0]) * (px[2] - px[0]);
        float sign = cross > 0 ? 1f : -1f;

        // Edge k runs from corner k to corner k+1; n is its unit normal pointing out of the triangle, d = n·(a point on it).
        Span<float> nx = stackalloc float[3], ny = stackalloc float[3], d = stackalloc float[3];
        for (int k = 0; k < 3; k++)
        {
            int j = (k + 1) % 3;
            float ex = px[j] - px[k], ey = py[j] - py[k], len = MathF.Sqrt(ex * ex + ey * ey);
            nx[k] = ey / len * sign; ny[k] = -ex / len * sign;
            d[k] = nx[k] * px[k] + ny[k] * py[k];
        }

        // An outline edge fades out over the half pixel beyond it. Its strip ends where the neighbouring edge's own
        // strip ends (a soft neighbour) or on the line of the neighbouring edge (a hard one, whose other triangle goes on).
        for (int k = 0; k < 3; k++)
        {
            if (!soft[k]) continue;
            int j = (k + 1) % 3, prev = (k + 2) % 3;
            Intersect(nx[prev], ny[prev], d[prev] + (soft[prev] ? Fade : 0f), nx[k], ny[k], d[k] + Fade, out float ox0, out float oy0);
            Intersect(nx[k], ny[k], d[k] + Fade, nx[j], ny[j], d[j] + (soft[j] ? Fade : 0f), out float ox1, out float oy1);
            Limit(px[k], py[k], ref ox0, ref oy0);
            Limit(px[j], py[j], ref ox1, ref oy1);
            Put(px[k], py[k], pc[k], 1f); Put(px[j], py[j], pc[j], 1f); Put(ox1, oy1, pc[j], 0f);
            Put(px[k], py[k], pc[k], 1f); Put(ox1, oy1, pc[j], 0f); Put(ox0, oy0, pc[k], 0f);
        }
    }

    static void Intersect(float ax, float ay, float ad, float bx, float by, float bd, out float x, out float y)
    {
        float det = ax * by - ay * bx;
        x = (ad * by - bd * ay) / det;
        y = (ax * bd - bx * ad) / det;
    }

    /// <summary>A sharp corner's soft edge reaches no further than the limit from the corner.</summary>
    static void Limit(float cx, float cy, ref float x, ref float y)
    {
        float dx = x - cx, dy = y - cy, len = MathF.Sqrt(dx * dx + dy * dy);
        if (len <= MiterLimit) return;
        float k = MiterLimit / len;
        x = cx + dx * k; y = cy + dy * k;
    }

    void Put(float x, float y, Color32 c, float coverage)
    {
        if (VertexCount == _out.Length) Array.Resize(ref _out, _out.Length * 2);
        ref var v = ref _out[VertexCount++];
        v.x = x; v.y = y; v.r = c.r; v.g = c.g; v.b = c.b;
        v.a = coverage >= 1f ? c.a : (byte)(c.a * coverage + 0.5f);
    }
}
