namespace ThirdPerson;

/// <summary>
/// The shapes the robots and cars are made of, built once per process: rounded boxes give the toy look that
/// sharp cubes lack, and the wheel parts are modelled around the x axis so a wheel spins about its axle.
/// </summary>
internal static class RobotMeshes
{
    /// <summary>
    /// How far, in pixels, a coarser version of a robot's shape may stray from the finest one. The robots move and
    /// animate, seen from a follow camera; a pixel of difference along a rounded edge does not show there.
    /// </summary>
    public const float TolerancePixels = 1f;

    static Mesh _soft, _round, _pill, _sharp, _tyre, _rim, _wedge, _disc, _sphere;

    /// <summary>A 1 × 1 × 1 box whose edges are rounded a quarter of the way in: the everyday armour plate.</summary>
    public static Mesh Soft => _soft ??= RoundedWithLods(0.16f, 3, "SoftBox");
    /// <summary>A 1 × 1 × 1 box rounded 0.3 of the way in: heads, fists, cabins.</summary>
    public static Mesh Round => _round ??= RoundedWithLods(0.3f, 3, "RoundBox");
    /// <summary>Rounded nearly to a pebble.</summary>
    public static Mesh Pill => _pill ??= RoundedWithLods(0.45f, 4, "PillBox");
    /// <summary>Only slightly bevelled: the hostile robots' harder armour.</summary>
    public static Mesh Sharp => _sharp ??= WithLod(WithLod(RoundedBox(0.06f, 1, "SharpBox"), PrimitiveMeshes.Bevelled(0.44f, "SharpBox (bevel)"),
        0.06f * (1f - MathF.Cos(MathF.PI / 4f)) - RoundingError(0.06f, 1)), Box("SharpBox (flat)"), 0.06f * (MathF.Sqrt(3f) - 1f));
    /// <summary>A tyre of diameter 1 and width 1, axle along x, with rounded shoulders.</summary>
    public static Mesh Tyre => _tyre ??= WithLod(RoundWithLods(MakeTyre(22), 22, n => MakeTyre(n), 12, 8), Named(MakeTyre(6, plain: true), "Tyre (plain)"),
        PrimitiveMeshes.ChordError(0.5f, 6) + PlainTyreError);

    /// <summary>How far the plain tyre's square shoulders stray from the rounded ones, across the unit wheel.</summary>
    const float PlainTyreError = 0.04f;
    /// <summary>A wheel rim: a shallow dish of diameter 1 and width 1 along x, with a raised hub and spokes.</summary>
    public static Mesh Rim => _rim ??= WithLod(RoundWithLods(MakeRim(18, 5), 18, n => MakeRim(n, 5), 10, 6), Named(MakeRim(6, 0), "Rim (plain)"),
        PrimitiveMeshes.ChordError(0.5f, 6) + SpokeHeight);

    /// <summary>How far the spokes stand proud of the rim's dish, across the unit wheel.</summary>
    const float SpokeHeight = 0.08f;

    static Mesh Named(Mesh m, string name) { m.name = name; return m; }
    /// <summary>A ramp 1 × 1 × 1: full height at the back (−z), none at the front (+z).</summary>
    public static Mesh Wedge => _wedge ??= MakeWedge();
    /// <summary>A flat disc of diameter 1 facing +z, for eyes, lamps and emblems.</summary>
    public static Mesh Disc => _disc ??= RoundWithLods(MakeDisc(20), 20, MakeDisc, 10, 6);
    /// <summary>A smoother sphere than the built-in one, for domes and joints seen up close.</summary>
    public static Mesh Sphere => _sphere ??= RoundedWithLods(0.5f, 7, "SmoothSphere");

    /// <summary>
    /// A rounded box with coarser versions for when it is small on screen: the same rounding in fewer steps, each
    /// used once the corners it cuts stay within the tolerance at that size.
    /// </summary>
    static Mesh RoundedWithLods(float radius, int segments, string name)
    {
        var fine = RoundedBox(radius, segments, name);
        for (int s = segments - 1; s >= 1; s--)
            fine.AddLod(RoundedBox(radius, s, $"{name} ({s} steps)"), MeshLod.SwitchRadius(fine, RoundingError(radius, s) - RoundingError(radius, segments), TolerancePixels));
        // Smallest of all, each edge one flat bevel: it cuts the corner of the rounding by its whole sagitta.
        if (radius < 0.5f)
            fine.AddLod(PrimitiveMeshes.Bevelled(0.5f - radius, $"{name} (bevel)"),
                MeshLod.SwitchRadius(fine, radius * (1f - MathF.Cos(MathF.PI / 4f)) - RoundingError(radius, segments), TolerancePixels));
        return fine;
    }

    /// <summary>How far inside the true rounding the flat steps of a rounded box cut: each face takes 45° of an edge in that many steps.</summary>
    static float RoundingError(float radius, int segments) => radius * (1f - MathF.Cos(MathF.PI / (8f * segments)));

    /// <summary>A round part (tyre, rim, disc) with coarser versions that go round the axle in fewer sides.</summary>
    static Mesh RoundWithLods(Mesh fine, int sides, Func<int, Mesh> build, params int[] coarser)
    {
        foreach (int n in coarser)
        {
            var coarse = build(n);
            coarse.name = $"{fine.name} ({n} sides)";
            fine.AddLod(coarse, MeshLod.SwitchRadius(fine, PrimitiveMeshes.ChordError(0.5f, n) - PrimitiveMeshes.ChordError(0.5f, sides), TolerancePixels));
        }
        return fine;
    }

    /// <summary>Gives a shape one coarser version that strays at most <paramref name="error"/> from it (at a corner of the bevel, for a plain box).</summary>
    static Mesh WithLod(Mesh fine, Mesh coarse, float error)
    {
        fine.AddLod(coarse, MeshLod.SwitchRadius(fine, error, TolerancePixels));
        return fine;
    }

    /// <summary>A plain unit box: the far stand-in for the slightly bevelled armour.</summary>
    static Mesh Box(string name)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.zero, Vector3.one);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A unit box with rounded edges of the given radius (as a fraction of the size), each face a grid whose
    /// points near the edges are pushed out onto quarter circles, so normals run smoothly round the corners.
    /// </summary>
    static Mesh RoundedBox(float radius, int segments, string name)
    {
        const float h = 0.5f;
        float r = Math.Clamp(radius, 0.001f, 0.5f);
        float inner = h - r;
        // Sample coordinates along one face axis: flat middle plus `segments` arc steps to each edge.
        var coords = new List<float>();
        for (int k = segments; k >= 1; k--) coords.Add(-(inner + r * MathF.Tan(MathF.PI / 4f * k / segments)));
        if (inner > 1e-4f) { coords.Add(-inner); coords.Add(inner); } else coords.Add(0f);
        for (int k = 1; k <= segments; k++) coords.Add(inner + r * MathF.Tan(MathF.PI / 4f * k / segments));
        int n = coords.Count;
        var b = new MeshBuilder();
        var idx = new int[n, n];
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                int u = (axis + 1) % 3, w = (axis + 2) % 3;
                for (int i = 0; i < n; i++)
                {
                    for (int j = 0; j < n; j++)
                    {
                        Vector3 p = Vector3.zero;
                        p[axis] = sgn * h; p[u] = coords[i]; p[w] = coords[j];
                        Vector3 q = new(Math.Clamp(p.x, -inner, inner), Math.Clamp(p.y, -inner, inner), Math.Clamp(p.z, -inner, inner));
                        Vector3 nrm = (p - q).normalized;
                        idx[i, j] = b.Vertex(q + nrm * r, nrm);
                    }
                }
                for (int i = 0; i + 1 < n; i++)
                    for (int j = 0; j + 1 < n; j++)
                        b.Quad(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1]);
            }
        }
        return b.ToMesh(name);
    }

    static Mesh MakeTyre(int segments, bool plain = false)
    {
        // Profile in (radius, x): tread across the middle, rounded shoulders into flat side walls; the plain one, for
        // a wheel a few pixels across, goes from each side wall straight across one shoulder onto the tread.
        var profile = plain
            ? new (float r, float x, float nr, float nx)[]
            {
                (0.30f, -0.5f, 0.15f, -1f), (0.49f, -0.42f, 0.7f, -0.7f), (0.49f, 0.42f, 0.7f, 0.7f), (0.30f, 0.5f, 0.15f, 1f),
            }
            : new (float r, float x, float nr, float nx)[]
            {
                (0.30f, -0.5f, 0f, -1f), (0.40f, -0.5f, 0.15f, -1f), (0.46f, -0.44f, 0.7f, -0.7f), (0.5f, -0.3f, 1f, -0.1f),
                (0.5f, 0.3f, 1f, 0.1f), (0.46f, 0.44f, 0.7f, 0.7f), (0.40f, 0.5f, 0.15f, 1f), (0.30f, 0.5f, 0f, 1f),
            };
        var b = new MeshBuilder();
        var idx = new int[segments + 1, profile.Length];
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float cy = MathF.Cos(a), cz = MathF.Sin(a);
            for (int k = 0; k < profile.Length; k++)
            {
                var (pr, px, nr, nx) = profile[k];
                idx[s, k] = b.Vertex(new Vector3(px, cy * pr, cz * pr), new Vector3(nx, cy * nr, cz * nr));
            }
        }
        for (int s = 0; s < segments; s++)
            for (int k = 0; k + 1 < profile.Length; k++)
                b.Quad(idx[s, k], idx[s + 1, k], idx[s + 1, k + 1], idx[s, k + 1]);
        return b.ToMesh("Tyre");
    }

    static Mesh MakeRim(int segments, int spokes)
    {
        var b = new MeshBuilder();
        // Two dishes, one per side, each a ring sloping in to a raised hub cap.
        for (int side = -1; side <= 1; side += 2)
        {
            var ring = new (float r, float x)[] { (0.5f, 0.32f), (0.4f, 0.26f), (0.16f, 0.3f), (0.12f, 0.46f), (0f, 0.5f) };
            var idx = new int[segments + 1, ring.Length];
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                float cy = MathF.Cos(a), cz = MathF.Sin(a);
                for (int k = 0; k < ring.Length; k++)
                {
                    var (rr, rx) = ring[k];
                    var nrm = new Vector3(side, cy * 0.35f * (k < 2 ? -1 : 1), cz * 0.35f * (k < 2 ? -1 : 1));
                    idx[s, k] = b.Vertex(new Vector3(side * rx, cy * rr, cz * rr), nrm);
                }
            }
            for (int s = 0; s < segments; s++)
                for (int k = 0; k + 1 < ring.Length; k++)
                    b.Quad(idx[s, k], idx[s + 1, k], idx[s + 1, k + 1], idx[s, k + 1]);
            // Spokes: raised bars from hub to rim that catch the light as the wheel turns.
            for (int sp = 0; sp < spokes; sp++)
            {
                float a = 2f * MathF.PI * sp / spokes;
                Vector3 dir = new(0, MathF.Cos(a), MathF.Sin(a));
                Vector3 tan = new(0, -MathF.Sin(a), MathF.Cos(a));
                float x0 = side * 0.33f, x1 = side * 0.37f;
                Vector3 n = new(side, 0, 0);
                b.Face(new Vector3(x1, 0, 0) + dir * 0.14f - tan * 0.045f, new Vector3(x1, 0, 0) + dir * 0.14f + tan * 0.045f,
                    new Vector3(x1, 0, 0) + dir * 0.42f + tan * 0.03f, new Vector3(x1, 0, 0) + dir * 0.42f - tan * 0.03f, n);
                b.Face(new Vector3(x0, 0, 0) + dir * 0.14f + tan * 0.045f, new Vector3(x1, 0, 0) + dir * 0.14f + tan * 0.045f,
                    new Vector3(x1, 0, 0) + dir * 0.42f + tan * 0.03f, new Vector3(x0, 0, 0) + dir * 0.42f + tan * 0.03f, tan);
                b.Face(new Vector3(x0, 0, 0) + dir * 0.14f - tan * 0.045f, new Vector3(x1, 0, 0) + dir * 0.14f - tan * 0.045f,
                    new Vector3(x1, 0, 0) + dir * 0.42f - tan * 0.03f, new Vector3(x0, 0, 0) + dir * 0.42f - tan * 0.03f, -tan);
            }
        }
        return b.ToMesh("Rim");
    }

    static Mesh MakeWedge()
    {
        var b = new MeshBuilder();
        Vector3 bl = new(-0.5f, -0.5f, -0.5f), br = new(0.5f, -0.5f, -0.5f), tl = new(-0.5f, 0.5f, -0.5f), tr = new(0.5f, 0.5f, -0.5f);
        Vector3 fl = new(-0.5f, -0.5f, 0.5f), fr = new(0.5f, -0.5f, 0.5f);
        b.Face(bl, br, tr, tl, Vector3.back);
        b.Face(bl, br, fr, fl, Vector3.down);
        b.Face(tl, tr, fr, fl, new Vector3(0, 1, 1).normalized);
        int a0 = b.Vertex(bl, Vector3.left), a1 = b.Vertex(tl, Vector3.left), a2 = b.Vertex(fl, Vector3.left);
        b.Triangle(a0, a1, a2);
        int c0 = b.Vertex(br, Vector3.right), c1 = b.Vertex(tr, Vector3.right), c2 = b.Vertex(fr, Vector3.right);
        b.Triangle(c0, c1, c2);
        return b.ToMesh("Wedge");
    }

    static Mesh MakeDisc(int segments)
    {
        var b = new MeshBuilder();
        int c = b.Vertex(Vector3.zero, Vector3.forward);
        var ring = new int[segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            ring[s] = b.Vertex(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0f), Vector3.forward);
        }
        for (int s = 0; s < segments; s++) b.Triangle(c, ring[s], ring[s + 1]);
        return b.ToMesh("Disc");
    }
}
