namespace Engine;

/// <summary>
/// Builds meshes face by face. Triangles are wound so that their front faces outward, whatever order the
/// caller gives the corners in: the outward direction is the vertex normal.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Color32> _c = new();
    readonly List<int> _t = new();
    public Color32 color = new(255, 255, 255, 255);

    public int Vertex(Vector3 p, Vector3 n)
    {
        _v.Add(p); _n.Add(n.normalized); _c.Add(color);
        return _v.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Vector3 outward = _n[a] + _n[b] + _n[c];
        Vector3 geo = Vector3.Cross(_v[c] - _v[a], _v[b] - _v[a]);
        if (Vector3.Dot(geo, outward) < 0f) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    /// <summary>A flat quad with its own four vertices facing along n.</summary>
    public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        => Quad(Vertex(a, n), Vertex(b, n), Vertex(c, n), Vertex(d, n));

    public void Box(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                Vector3 n = Vector3.zero; n[axis] = sgn;
                int u = (axis + 1) % 3, w = (axis + 2) % 3;
                Vector3 Corner(float su, float sw)
                {
                    Vector3 p = Vector3.zero;
                    p[axis] = sgn * h[axis]; p[u] = su * h[u]; p[w] = sw * h[w];
                    return center + p;
                }
                Face(Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1), n);
            }
        }
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh { name = name };
        m.vertices = _v.ToArray();
        m.normals = _n.ToArray();
        m.colors32 = _c.ToArray();
        m.triangles = _t.ToArray();
        return m;
    }
}

/// <summary>The built-in shapes, low-poly, each made once per process.</summary>
public static class PrimitiveMeshes
{
    static Mesh _cube, _sphere, _cylinder, _capsule, _plane, _quad, _cone;

    /// <summary>1 × 1 × 1, centred.</summary>
    public static Mesh Cube => _cube ??= MakeCube();
    /// <summary>Diameter 1, centred.</summary>
    public static Mesh Sphere => _sphere ??= WithLods(MakeSphere(10, 14), 0.5f, 14, n => MakeSphere(n * 3 / 4, n), 8, 6);
    /// <summary>Diameter 1, height 2, centred.</summary>
    public static Mesh Cylinder => _cylinder ??= WithLods(MakeCylinder(16, 0.5f, 0.5f, "Cylinder"), 0.5f, 16, n => MakeCylinder(n, 0.5f, 0.5f, "Cylinder"), 8, 5);
    /// <summary>Base diameter 1, height 2, centred, tip up.</summary>
    public static Mesh Cone => _cone ??= WithLods(MakeCylinder(16, 0.5f, 0.001f, "Cone"), 0.5f, 16, n => MakeCylinder(n, 0.5f, 0.001f, "Cone"), 8, 5);
    /// <summary>Diameter 1, height 2, centred.</summary>
    public static Mesh Capsule => _capsule ??= WithLods(MakeCapsule(14, 4), 0.5f, 14, n => MakeCapsule(n, Math.Max(1, n / 4)), 8, 6);
    /// <summary>10 × 10 in x and z, facing up.</summary>
    public static Mesh Plane => _plane ??= MakePlane();
    /// <summary>1 × 1 in x and y, facing back (toward -z), as a billboard faces the camera.</summary>
    public static Mesh Quad => _quad ??= MakeQuad();

    public static Mesh For(PrimitiveType t) => t switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        PrimitiveType.Cone => Cone,
        _ => Cube,
    };

    /// <summary>
    /// Gives a round shape coarser versions: each level is built again with fewer sides round its circle of the
    /// given radius, and is used once the shape is small enough that the coarser outline strays less than the
    /// tolerance from the finer one.
    /// </summary>
    static Mesh WithLods(Mesh fine, float radius, int sides, Func<int, Mesh> build, params int[] coarserSides)
    {
        foreach (int n in coarserSides)
        {
            var coarse = build(n);
            coarse.name = $"{fine.name} ({n} sides)";
            fine.AddLod(coarse, MeshLod.SwitchRadius(fine, ChordError(radius, n) - ChordError(radius, sides)));
        }
        return fine;
    }

    /// <summary>How far the middle of each side of a regular polygon with that many sides lies inside its circle.</summary>
    /// <summary>
    /// A 1 × 1 × 1 box whose faces stop short of its edges at <paramref name="inner"/> from the middle, joined by
    /// one flat bevel along each edge and a triangle at each corner. Each face keeps its own normal at its corners,
    /// so the light still turns across a bevel as it would round the rounded edge it stands in for: the
    /// coarsest version of a rounded box.
    /// </summary>
    public static Mesh Bevelled(float inner, string name)
    {
        var b = new MeshBuilder();
        var index = new Dictionary<(int axis, int sx, int sy, int sz), int>();
        // The corner of the face across `axis` nearest to the box corner with signs (sx, sy, sz).
        int F(int axis, int sx, int sy, int sz)
        {
            if (index.TryGetValue((axis, sx, sy, sz), out int i)) return i;
            var sign = new Vector3(sx, sy, sz);
            var p = sign * inner;
            p[axis] = sign[axis] * 0.5f;
            var n = Vector3.zero;
            n[axis] = sign[axis];
            return index[(axis, sx, sy, sz)] = b.Vertex(p, n);
        }
        int At(int axis, int[] s) => F(axis, s[0], s[1], s[2]);
        for (int a = 0; a < 3; a++)
        {
            int u = (a + 1) % 3, w = (a + 2) % 3;
            for (int sa = -1; sa <= 1; sa += 2)
            {
                var s = new int[3];
                s[a] = sa;
                int[] Corner(int su, int sw) { var c = (int[])s.Clone(); c[u] = su; c[w] = sw; return c; }
                b.Quad(At(a, Corner(-1, -1)), At(a, Corner(1, -1)), At(a, Corner(1, 1)), At(a, Corner(-1, 1)));
                // The bevel along its edge with the next axis' faces, running along the third axis.
                for (int su = -1; su <= 1; su += 2)
                    b.Quad(At(a, Corner(su, -1)), At(a, Corner(su, 1)), At(u, Corner(su, 1)), At(u, Corner(su, -1)));
            }
        }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    b.Triangle(F(0, sx, sy, sz), F(1, sx, sy, sz), F(2, sx, sy, sz));
        return b.ToMesh(name);
    }

    public static float ChordError(float radius, int sides) => radius * (1f - MathF.Cos(MathF.PI / Math.Max(3, sides)));

    static Mesh MakeCube()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.zero, Vector3.one);
        return b.ToMesh("Cube");
    }

    static Mesh MakePlane()
    {
        var b = new MeshBuilder();
        b.Face(new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5), Vector3.up);
        return b.ToMesh("Plane");
    }

    static Mesh MakeQuad()
    {
        var b = new MeshBuilder();
        b.Face(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), Vector3.back);
        return b.ToMesh("Quad");
    }

    static Mesh MakeSphere(int rings, int slices)
    {
        var b = new MeshBuilder();
        var idx = new int[rings + 1, slices + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float th = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                idx[r, s] = b.Vertex(n * 0.5f, n);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                if (r > 0) b.Triangle(idx[r, s], idx[r + 1, s], idx[r, s + 1]);
                if (r < rings - 1) b.Triangle(idx[r, s + 1], idx[r + 1, s], idx[r + 1, s + 1]);
            }
        return b.ToMesh("Sphere");
    }

    static Mesh MakeCylinder(int segments, float bottomRadius, float topRadius, string name)
    {
        var b = new MeshBuilder();
        float slope = (bottomRadius - topRadius) / 2f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2 * MathF.PI * i / segments, a1 = 2 * MathF.PI * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = (d0 + Vector3.up * slope).normalized;
            var n1 = (d1 + Vector3.up * slope).normalized;
            int b0 = b.Vertex(d0 * bottomRadius + Vector3.down, n0), b1 = b.Vertex(d1 * bottomRadius + Vector3.down, n1);
            int t0 = b.Vertex(d0 * topRadius + Vector3.up, n0), t1 = b.Vertex(d1 * topRadius + Vector3.up, n1);
            b.Quad(b0, b1, t1, t0);
            int cb = b.Vertex(Vector3.down, Vector3.down);
            b.Triangle(cb, b.Vertex(d0 * bottomRadius + Vector3.down, Vector3.down), b.Vertex(d1 * bottomRadius + Vector3.down, Vector3.down));
            if (topRadius > 0.01f)
            {
                int ct = b.Vertex(Vector3.up, Vector3.up);
                b.Triangle(ct, b.Vertex(d0 * topRadius + Vector3.up, Vector3.up), b.Vertex(d1 * topRadius + Vector3.up, Vector3.up));
            }
        }
        return b.ToMesh(name);
    }

    static Mesh MakeCapsule(int slices, int capRings)
    {
        var b = new MeshBuilder();
        int rings = capRings * 2 + 1;
        var idx = new int[rings + 1, slices + 1];
        for (int r = 0; r <= rings; r++)
        {
            // Upper cap rings 0..capRings, lower cap rings capRings+1..rings.
            bool upper = r <= capRings;
            float phi = upper ? MathF.PI / 2 * r / capRings : MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings;
            float yOff = upper ? 0.5f : -0.5f;
            for (int s = 0; s <= slices; s++)
            {
                float th = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                idx[r, s] = b.Vertex(n * 0.5f + new Vector3(0, yOff, 0), n);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                if (r > 0) b.Triangle(idx[r, s], idx[r + 1, s], idx[r, s + 1]);
                if (r < rings - 1) b.Triangle(idx[r, s + 1], idx[r + 1, s], idx[r + 1, s + 1]);
            }
        return b.ToMesh("Capsule");
    }
}

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad, Cone }
