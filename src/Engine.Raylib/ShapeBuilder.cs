namespace Engine.Raylib;

/// <summary>A corner of a 2D triangle: window pixels and how much of the shape's alpha it carries.</summary>
internal struct ShapeVertex
{
    public float x, y, coverage;
}

/// <summary>
/// Turns 2D shapes into triangles with a one-pixel soft edge, so curves look smooth without multisampling:
/// the solid part stops half a pixel inside the outline and fades to nothing half a pixel outside it.
/// Buffers are reused, so building allocates nothing once they have grown.
/// </summary>
internal sealed class ShapeBuilder
{
    const float Half = 0.5f;
    /// <summary>
    /// How far an arc may stray inside the true curve, in pixels. Chords always cut inside, so this also bounds how
    /// much area a small circle loses: at 0.05 px a 3 px dot keeps 98 % of its ink.
    /// </summary>
    const float ArcTolerance = 0.05f;

    sealed class Path
    {
        public float[] x = new float[64], y = new float[64], nx = new float[64], ny = new float[64];
        public int count;

        public void Clear() => count = 0;

        public void Add(float px, float py, float nX, float nY)
        {
            if (count == x.Length)
            {
                Array.Resize(ref x, count * 2); Array.Resize(ref y, count * 2);
                Array.Resize(ref nx, count * 2); Array.Resize(ref ny, count * 2);
            }
            x[count] = px; y[count] = py; nx[count] = nX; ny[count] = nY;
            count++;
        }
    }

    readonly Path _a = new(), _b = new();
    ShapeVertex[] _v = new ShapeVertex[1024];

    public int VertexCount { get; private set; }
    public ReadOnlySpan<ShapeVertex> Vertices => _v.AsSpan(0, VertexCount);

    public void Clear() => VertexCount = 0;

    /// <summary>Segments for an arc of that radius and sweep (radians) to stay within the tolerance.</summary>
    public static int ArcSegments(float radius, float sweep)
    {
        if (radius <= ArcTolerance) return Math.Max(1, (int)MathF.Ceiling(sweep / (MathF.PI / 2)));
        float step = 2f * MathF.Acos(1f - ArcTolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(sweep / step), 1, 256);
    }

    public void RoundedRect(Rect r, float radius, float coverage = 1f)
    {
        if (r.width <= 0 || r.height <= 0) return;
        radius = Math.Clamp(radius, 0, MathF.Min(r.width, r.height) * 0.5f);
        int seg = radius < Half ? 0 : ArcSegments(radius, MathF.PI / 2);
        _a.Clear();
        RoundedRectPath(_a, r.x, r.y, r.width, r.height, radius, seg, 1f);
        FillConvex(_a, MathF.Min(Half, MathF.Min(r.width, r.height) * 0.5f), coverage);
    }

    /// <summary>An outline drawn inside the rectangle's edge, <paramref name="thickness"/> pixels wide.</summary>
    public void RoundedRectStroke(Rect r, float radius, float thickness, float coverage = 1f)
    {
        if (r.width <= 0 || r.height <= 0 || thickness <= 0) return;
        if (thickness < 1f) { coverage *= thickness; thickness = 1f; }
        thickness = MathF.Min(thickness, MathF.Min(r.width, r.height) * 0.5f);
        radius = Math.Clamp(radius, 0, MathF.Min(r.width, r.height) * 0.5f);
        int seg = ArcSegments(radius, MathF.PI / 2);
        _a.Clear(); _b.Clear();
        RoundedRectPath(_a, r.x, r.y, r.width, r.height, radius, seg, 1f);
        // The inner edge follows the same corners, so both paths pair up point for point; its normals face inward.
        RoundedRectPath(_b, r.x + thickness, r.y + thickness, r.width - 2 * thickness, r.height - 2 * thickness,
            MathF.Max(0, radius - thickness), seg, -1f);
        Band(_a, _b, closed: true, softInner: true, coverage);
    }

    public void Circle(Vector2 c, float radius, float coverage = 1f)
    {
        if (radius <= 0) return;
        int seg = Math.Max(8, ArcSegments(radius, 2 * MathF.PI));
        _a.Clear();
        for (int i = 0; i < seg; i++)
        {
            float t = 2 * MathF.PI * i / seg;
            float cs = MathF.Cos(t), sn = MathF.Sin(t);
            _a.Add(c.x + cs * radius, c.y + sn * radius, cs, sn);
        }
        FillConvex(_a, MathF.Min(Half, radius), coverage);
    }

    /// <summary>A band between two radii from one angle to another, in degrees: 0 points right and angles grow clockwise on screen.</summary>
    public void Ring(Vector2 c, float inner, float outer, float startDeg, float endDeg, float coverage = 1f)
    {
        if (inner > outer) (inner, outer) = (outer, inner);
        inner = MathF.Max(0, inner);
        if (outer <= 0) return;
        if (endDeg < startDeg) (startDeg, endDeg) = (endDeg, startDeg);
        float sweepDeg = MathF.Min(endDeg - startDeg, 360f);
        if (sweepDeg <= 0) return;
        if (outer - inner < 1f) { coverage *= outer - inner; float mid = (outer + inner) * 0.5f; inner = MathF.Max(0, mid - 0.5f); outer = inner + 1f; }
        bool closed = sweepDeg >= 360f;
        float sweep = sweepDeg * MathF.PI / 180f, start = startDeg * MathF.PI / 180f;
        int seg = Math.Max(closed ? 8 : 1, ArcSegments(outer, sweep));
        int points = closed ? seg : seg + 1;
        _a.Clear(); _b.Clear();
        for (int i = 0; i < points; i++)
        {
            float t = start + sweep * i / seg;
            float cs = MathF.Cos(t), sn = MathF.Sin(t);
            _a.Add(c.x + cs * outer, c.y + sn * outer, cs, sn);
            _b.Add(c.x + cs * inner, c.y + sn * inner, -cs, -sn);
        }
        // A ring that reaches the centre is a pie: nothing to soften on the inside.
        Band(_a, _b, closed, softInner: inner >= Half, coverage);
    }

    /// <summary>A filled triangle, whatever order its corners come in.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, float coverage = 1f)
    {
        // One winding for both orders, so the soft edges split the same way and the ink is the same.
        if ((b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x) < 0) (b, c) = (c, b);
        _a.Clear();
        _a.Add(a.x, a.y, 0, 0); _a.Add(b.x, b.y, 0, 0); _a.Add(c.x, c.y, 0, 0);
        if (!MiterNormals(_a)) return;
        FillConvex(_a, Half, coverage);
    }

    /// <summary>A polygon every edge of which is seen from the centre (convex shapes, stars): soft along its outline only.</summary>
    public void Fan(Vector2 center, ReadOnlySpan<Vector2> ring, float coverage = 1f)
    {
        if (ring.Length < 3) return;
        _a.Clear();
        for (int i = 0; i < ring.Length; i++) _a.Add(ring[i].x, ring[i].y, 0, 0);
        if (!MiterNormals(_a)) return;
        int n = _a.count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Tri(center.x, center.y, coverage,
                _a.x[i] - _a.nx[i] * Half, _a.y[i] - _a.ny[i] * Half, coverage,
                _a.x[j] - _a.nx[j] * Half, _a.y[j] - _a.ny[j] * Half, coverage);
            Quad(_a, i, j, -Half, coverage, Half, 0f);
        }
    }

    public void Line(Vector2 a, Vector2 b, float thickness, float coverage = 1f)
    {
        float dx = b.x - a.x, dy = b.y - a.y, len = MathF.Sqrt(dx * dx + dy * dy);
        if (len < 1e-4f || thickness <= 0) return;
        if (thickness < 1f) { coverage *= thickness; thickness = 1f; }
        float px = -dy / len * thickness * 0.5f, py = dx / len * thickness * 0.5f;
        _a.Clear();
        _a.Add(a.x + px, a.y + py, 0, 0); _a.Add(b.x + px, b.y + py, 0, 0);
        _a.Add(b.x - px, b.y - py, 0, 0); _a.Add(a.x - px, a.y - py, 0, 0);
        MiterNormals(_a);
        FillConvex(_a, Half, coverage);
    }

    static void RoundedRectPath(Path p, float x, float y, float w, float h, float radius, int seg, float normalSign)
    {
        // A corner rounder than half a pixel cannot be told from a sharp one, and a sharp one needs mitred offsets.
        if (radius < Half) radius = 0;
        // Corners clockwise on screen from the top left; each arc's normals point away from its centre.
        Corner(p, x + radius, y + radius, MathF.PI, radius, seg, normalSign);
        Corner(p, x + w - radius, y + radius, MathF.PI * 1.5f, radius, seg, normalSign);
        Corner(p, x + w - radius, y + h - radius, 0f, radius, seg, normalSign);
        Corner(p, x + radius, y + h - radius, MathF.PI * 0.5f, radius, seg, normalSign);
    }

    static void Corner(Path p, float cx, float cy, float start, float radius, int seg, float normalSign)
    {
        if (radius <= 0)
        {
            // A sharp corner: the soft edge's offsets run along the diagonal, long enough that both sides move by
            // the same distance. It still takes seg + 1 points so that a stroke's two paths pair up point for point.
            float diag = start + MathF.PI * 0.25f;
            float mx = MathF.Cos(diag) * 1.41421356f * normalSign, my = MathF.Sin(diag) * 1.41421356f * normalSign;
            for (int j = 0; j <= seg; j++) p.Add(cx, cy, mx, my);
            return;
        }
        for (int j = 0; j <= seg; j++)
        {
            float t = start + MathF.PI * 0.5f * j / seg;
            float cs = MathF.Cos(t), sn = MathF.Sin(t);
            p.Add(cx + cs * radius, cy + sn * radius, cs * normalSign, sn * normalSign);
        }
    }

    /// <summary>Outward offsets for a convex polygon's corners, mitred so edges move by the same distance. False if degenerate.</summary>
    static bool MiterNormals(Path p)
    {
        int n = p.count;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            area += p.x[i] * p.y[j] - p.x[j] * p.y[i];
        }
        if (MathF.Abs(area) < 1e-6f) return false;
        float sign = area > 0 ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            int prev = (i + n - 1) % n, next = (i + 1) % n;
            EdgeNormal(p, prev, i, sign, out float ax, out float ay);
            EdgeNormal(p, i, next, sign, out float bx, out float by);
            float mx = ax + bx, my = ay + by, ml = MathF.Sqrt(mx * mx + my * my);
            if (ml < 1e-6f) { mx = ax; my = ay; ml = 1; }
            mx /= ml; my /= ml;
            float cos = MathF.Max(mx * ax + my * ay, 0.35f);
            p.nx[i] = mx / cos; p.ny[i] = my / cos;
        }
        return true;
    }

    static void EdgeNormal(Path p, int i, int j, float sign, out float nx, out float ny)
    {
        float dx = p.x[j] - p.x[i], dy = p.y[j] - p.y[i], len = MathF.Sqrt(dx * dx + dy * dy);
        if (len < 1e-9f) { nx = 0; ny = 0; return; }
        // With y down, a positive shoelace area runs clockwise on screen and (dy, -dx) points outside.
        nx = sign * dy / len; ny = sign * -dx / len;
    }

    void FillConvex(Path p, float inset, float coverage)
    {
        int n = p.count;
        float x0 = p.x[0] - p.nx[0] * inset, y0 = p.y[0] - p.ny[0] * inset;
        for (int i = 1; i + 1 < n; i++)
            Tri(x0, y0, coverage,
                p.x[i] - p.nx[i] * inset, p.y[i] - p.ny[i] * inset, coverage,
                p.x[i + 1] - p.nx[i + 1] * inset, p.y[i + 1] - p.ny[i + 1] * inset, coverage);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(p, i, j, -inset, coverage, Half, 0f);
        }
    }

    /// <summary>The area between two paths whose normals point away from it, softened on the outer and maybe the inner side.</summary>
    void Band(Path outer, Path inner, bool closed, bool softInner, float coverage)
    {
        int n = outer.count;
        int edges = closed ? n : n - 1;
        float innerBody = softInner ? -Half : 0f;
        for (int i = 0; i < edges; i++)
        {
            int j = (i + 1) % n;
            float oix = outer.x[i] - outer.nx[i] * Half, oiy = outer.y[i] - outer.ny[i] * Half;
            float ojx = outer.x[j] - outer.nx[j] * Half, ojy = outer.y[j] - outer.ny[j] * Half;
            float iix = inner.x[i] + inner.nx[i] * innerBody, iiy = inner.y[i] + inner.ny[i] * innerBody;
            float ijx = inner.x[j] + inner.nx[j] * innerBody, ijy = inner.y[j] + inner.ny[j] * innerBody;
            Tri(oix, oiy, coverage, ojx, ojy, coverage, ijx, ijy, coverage);
            Tri(oix, oiy, coverage, ijx, ijy, coverage, iix, iiy, coverage);
            Quad(outer, i, j, -Half, coverage, Half, 0f);
            if (softInner) Quad(inner, i, j, -Half, coverage, Half, 0f);
        }
    }

    /// <summary>The strip along edge i→j of a path between two offsets along its normals.</summary>
    void Quad(Path p, int i, int j, float fromOffset, float fromCoverage, float toOffset, float toCoverage)
    {
        float ax = p.x[i] + p.nx[i] * fromOffset, ay = p.y[i] + p.ny[i] * fromOffset;
        float bx = p.x[j] + p.nx[j] * fromOffset, by = p.y[j] + p.ny[j] * fromOffset;
        float cx = p.x[j] + p.nx[j] * toOffset, cy = p.y[j] + p.ny[j] * toOffset;
        float dx = p.x[i] + p.nx[i] * toOffset, dy = p.y[i] + p.ny[i] * toOffset;
        Tri(ax, ay, fromCoverage, bx, by, fromCoverage, cx, cy, toCoverage);
        Tri(ax, ay, fromCoverage, cx, cy, toCoverage, dx, dy, toCoverage);
    }

    void Tri(float ax, float ay, float ac, float bx, float by, float bc, float cx, float cy, float cc)
    {
        if (VertexCount + 3 > _v.Length) Array.Resize(ref _v, _v.Length * 2);
        ref var a = ref _v[VertexCount]; a.x = ax; a.y = ay; a.coverage = ac;
        ref var b = ref _v[VertexCount + 1]; b.x = bx; b.y = by; b.coverage = bc;
        ref var c = ref _v[VertexCount + 2]; c.x = cx; c.y = cy; c.coverage = cc;
        VertexCount += 3;
    }
}
