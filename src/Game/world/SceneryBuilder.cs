namespace Game.World;

/// <summary>
/// Collects static scenery (boxes, posts, cones, blobs, flat decals) into a few combined vertex-coloured meshes,
/// one per square cell of the ground and per light layer, so a whole street draws in a handful of calls and the
/// renderer can still skip the cells the camera does not see. Colliders for the solid parts are collected beside.
/// </summary>
public sealed class SceneryBuilder
{
    /// <summary>Vertices one cell mesh may hold before a second mesh is started for the same cell.</summary>
    public const int MaxVerticesPerMesh = 60000;

    readonly string _name;
    readonly float _cellSize;
    readonly Dictionary<(int x, int z, bool unlit, bool detail, bool distant), List<CellMesh>> _cells = new();
    readonly List<SceneryCollider> _colliders = new();
    readonly Dictionary<(int x, int z), MeshBuilder> _shadows = new();

    sealed class CellMesh
    {
        /// <summary>Parts drawn at every distance.</summary>
        public readonly MeshBuilder builder = new();
        /// <summary>Fine trim, left out once the cell is small on screen and beyond the fog (made on first use).</summary>
        public MeshBuilder fine;
        /// <summary>Clutter, left out beyond the fog (made on first use).</summary>
        public MeshBuilder clutter;
        public int vertices;
    }

    /// <summary>
    /// The size of the parts marked <see cref="Fine"/>: trims, kerbs, trunks and the like are at most about this
    /// thick where they show, so the far version of a cell leaves them out once they would be under
    /// <see cref="FarTolerancePixels"/> on screen.
    /// </summary>
    public const float FineSize = 0.8f;
    public const float FarTolerancePixels = 4f;

    public SceneryBuilder(string name, float cellSize = 48f)
    {
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize), "A cell must have a positive size.");
        _name = name;
        _cellSize = cellSize;
    }

    /// <summary>Parts added while this is set glow: drawn without light or fog (lit windows, lamp heads, signs).</summary>
    public bool Emissive { get; set; }

    /// <summary>
    /// Lit parts added while this is set are small detail (windows, road marks, street furniture): they go into
    /// meshes of their own that are drawn only near the camera. Glowing parts are always drawn.
    /// </summary>
    public bool Detail { get; set; }

    /// <summary>
    /// Lit parts added while this is set are fine trim (cornices, corner columns, kerbs, tree trunks): they are
    /// left out of the far version of their cell, which the renderer draws once the cell is small on screen.
    /// </summary>
    public bool Fine { get; set; }

    /// <summary>
    /// Parts added while this is set are clutter that does not show through the fog (trees, small lamps and their
    /// glow): a cell wholly beyond the fog is drawn without them, as the fog leaves only the outline of the
    /// buildings and the lit windows there.
    /// </summary>
    public bool Clutter { get; set; }

    /// <summary>
    /// Parts added while this is set are only ever seen from afar (the skyline round a town): they gather in cells
    /// <see cref="DistantCellScale"/> times as wide, so the renderer draws a few larger pieces instead of many small ones.
    /// </summary>
    public bool Distant { get; set; }
    public const int DistantCellScale = 2;

    public int ColliderCount => _colliders.Count;

    // ----- shapes -----

    /// <summary>
    /// A box standing on the ground frame of its centre, turned by yaw degrees about the vertical. Side faces
    /// darken towards the bottom by <paramref name="groundShade"/> (0 none), which reads as contact shadow.
    /// Sides listed in <paramref name="hidden"/> are left out, for ends that sit inside a wall or another part.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, Color32 color, float yaw = 0f, bool bottom = false, float groundShade = 0.18f, bool withTop = true,
        BoxSides hidden = BoxSides.None)
    {
        var b = Cell(center, 24);
        var rot = Quaternion.Euler(0, yaw, 0);
        Vector3 h = size * 0.5f;
        Color32 top = Shade(color, 1.06f), low = Shade(color, 1f - groundShade);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                if (axis == 1 && sgn < 0 && !bottom) continue;
                if (axis == 1 && sgn > 0 && !withTop) continue;
                if ((hidden & SideOf(axis, sgn)) != 0) continue;
                Vector3 n = Vector3.zero; n[axis] = sgn;
                int u = (axis + 1) % 3, w = (axis + 2) % 3;
                Vector3 wn = rot * n;
                int i0 = 0, i1 = 0, i2 = 0, i3 = 0;
                for (int k = 0; k < 4; k++)
                {
                    float su = k == 0 || k == 3 ? -1 : 1, sw = k < 2 ? -1 : 1;
                    Vector3 p = Vector3.zero;
                    p[axis] = sgn * h[axis]; p[u] = su * h[u]; p[w] = sw * h[w];
                    b.color = axis == 1 ? (sgn > 0 ? top : low) : (p.y < 0 ? low : color);
                    int idx = b.Vertex(center + rot * p, wn);
                    if (k == 0) i0 = idx; else if (k == 1) i1 = idx; else if (k == 2) i2 = idx; else i3 = idx;
                }
                b.Quad(i0, i1, i2, i3);
            }
        }
    }

    static BoxSides SideOf(int axis, int sgn) => axis switch
    {
        0 => sgn < 0 ? BoxSides.Left : BoxSides.Right,
        2 => sgn < 0 ? BoxSides.Back : BoxSides.Front,
        _ => BoxSides.None,
    };

    /// <summary>A box whose bottom face is at the given height, for things that stand on the ground.</summary>
    public void Block(float x, float z, float baseY, Vector3 size, Color32 color, float yaw = 0f, float groundShade = 0.18f, bool withTop = true)
        => Box(new Vector3(x, baseY + size.y * 0.5f, z), size, color, yaw, false, groundShade, withTop);

    /// <summary>An upright post or drum with its base centre on the given point; a top radius near 0 makes a cone.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, Color32 color, int segments = 8, float topRadius = -1f, bool caps = true)
    {
        if (topRadius < 0) topRadius = radius;
        segments = Math.Clamp(segments, 3, 32);
        var b = Cell(baseCenter, segments * 4 + (caps ? segments * 6 : 0));
        float slope = (radius - topRadius) / MathF.Max(0.001f, height);
        Color32 low = Shade(color, 0.85f);
        var top = baseCenter + Vector3.up * height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2 * MathF.PI * i / segments, a1 = 2 * MathF.PI * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = (d0 + Vector3.up * slope).normalized;
            var n1 = (d1 + Vector3.up * slope).normalized;
            b.color = low;
            int b0 = b.Vertex(baseCenter + d0 * radius, n0), b1 = b.Vertex(baseCenter + d1 * radius, n1);
            b.color = color;
            int t0 = b.Vertex(top + d0 * topRadius, n0), t1 = b.Vertex(top + d1 * topRadius, n1);
            b.Quad(b0, b1, t1, t0);
        }
        if (caps && topRadius > 0.01f)
        {
            // The flat cap is a fan from its first corner: two triangles fewer than one from the middle.
            b.color = Shade(color, 1.05f);
            Vector3 Rim(int i) { float a = 2 * MathF.PI * i / segments; return top + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * topRadius; }
            int first = b.Vertex(Rim(0), Vector3.up);
            int prev = b.Vertex(Rim(1), Vector3.up);
            for (int i = 2; i < segments; i++)
            {
                int next = b.Vertex(Rim(i), Vector3.up);
                b.Triangle(first, prev, next);
                prev = next;
            }
        }
    }

    /// <summary>A cone: a post whose top closes to a point.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, Color32 color, int segments = 8)
        => Cylinder(baseCenter, radius, height, color, segments, 0.001f, false);

    /// <summary>
    /// A low-poly ellipsoid (tree crowns, bushes, rocks), faceted on purpose. Without <paramref name="underside"/>
    /// the lowest ring of facets is left out, for blobs half sunk in the ground (rocks, dunes).
    /// </summary>
    public void Blob(Vector3 center, Vector3 radii, Color32 color, int rings = 4, int slices = 7, bool underside = true)
    {
        rings = Math.Clamp(rings, 2, 12);
        slices = Math.Clamp(slices, 3, 24);
        var b = Cell(center, rings * slices * 4);
        for (int r = 0; r < (underside ? rings : rings - 1); r++)
        {
            float p0 = MathF.PI * r / rings, p1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < slices; s++)
            {
                float t0 = 2 * MathF.PI * s / slices, t1 = 2 * MathF.PI * (s + 1) / slices;
                Vector3 U(float phi, float th) => new(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                Vector3 a = U(p0, t0), c = U(p1, t0), d = U(p1, t1), e = U(p0, t1);
                Vector3 P(Vector3 u) => center + Vector3.Scale(u, radii);
                // One normal per facet gives the crisp low-poly look; lower facets are a little darker.
                Vector3 n = (a + c + d + e).normalized;
                b.color = Shade(color, 0.82f + 0.22f * (n.y * 0.5f + 0.5f));
                if (r == 0) b.Triangle(b.Vertex(P(a), n), b.Vertex(P(c), n), b.Vertex(P(d), n));
                else if (r == rings - 1) b.Triangle(b.Vertex(P(a), n), b.Vertex(P(c), n), b.Vertex(P(e), n));
                else b.Quad(b.Vertex(P(a), n), b.Vertex(P(c), n), b.Vertex(P(d), n), b.Vertex(P(e), n));
            }
        }
    }

    /// <summary>A flat rectangle lying on the ground at its centre's height, facing up (road marks, rugs, tiles).</summary>
    public void Decal(Vector3 center, float sizeX, float sizeZ, Color32 color, float yaw = 0f)
    {
        var b = Cell(center, 4);
        var rot = Quaternion.Euler(0, yaw, 0);
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        b.color = color;
        b.Quad(b.Vertex(center + rot * new Vector3(-hx, 0, -hz), Vector3.up), b.Vertex(center + rot * new Vector3(hx, 0, -hz), Vector3.up),
               b.Vertex(center + rot * new Vector3(hx, 0, hz), Vector3.up), b.Vertex(center + rot * new Vector3(-hx, 0, hz), Vector3.up));
    }

    /// <summary>A flat polygon lying on the ground at its centre's height, facing up (light pools, rugs, fountains).</summary>
    public void Disc(Vector3 center, float radius, Color32 color, int segments = 10) => Disc(center, radius, color, color, segments);

    /// <summary>A flat polygon whose colour runs from <paramref name="middle"/> at its centre to <paramref name="rim"/> at its edge (a pool of lamp light).</summary>
    public void Disc(Vector3 center, float radius, Color32 middle, Color32 rim, int segments)
    {
        segments = Math.Clamp(segments, 3, 32);
        var b = Cell(center, segments * 3);
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2 * MathF.PI * i / segments, a1 = 2 * MathF.PI * (i + 1) / segments;
            b.color = middle;
            int c = b.Vertex(center, Vector3.up);
            b.color = rim;
            b.Triangle(c,
                b.Vertex(center + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius, Vector3.up),
                b.Vertex(center + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius, Vector3.up));
        }
    }

    /// <summary>An upright rectangle facing along <paramref name="facing"/> (windows, signs, posters).</summary>
    public void Panel(Vector3 center, float width, float height, Vector3 facing, Color32 color)
    {
        var b = Cell(center, 4);
        Vector3 n = new Vector3(facing.x, 0, facing.z).normalized;
        Vector3 side = Vector3.Cross(Vector3.up, n) * (width * 0.5f);
        Vector3 up = Vector3.up * (height * 0.5f);
        b.color = color;
        b.Quad(b.Vertex(center - side - up, n), b.Vertex(center + side - up, n), b.Vertex(center + side + up, n), b.Vertex(center - side + up, n));
    }

    /// <summary>
    /// A gable roof sitting on <paramref name="eaveCenter"/>: two slopes meeting at a ridge that runs along the
    /// roof's local z (depth), closed by triangular gables; <paramref name="overhang"/> reaches past the walls.
    /// </summary>
    public void GableRoof(Vector3 eaveCenter, float width, float depth, float rise, Color32 color, Color32 gable, float yaw = 0f, float overhang = 0.4f)
    {
        var b = Cell(eaveCenter, 16);
        var rot = Quaternion.Euler(0, yaw, 0);
        float hw = width * 0.5f + overhang, hd = depth * 0.5f + overhang, gw = width * 0.5f, gd = depth * 0.5f;
        Vector3 W(float x, float y, float z) => eaveCenter + rot * new Vector3(x, y, z);
        // Slopes drop a little below the eave line where they overhang, as real roofs do.
        float drop = overhang * rise / MathF.Max(0.01f, gw);
        for (int s = -1; s <= 1; s += 2)
        {
            Vector3 n = rot * new Vector3(s * rise, gw, 0).normalized;
            b.color = s < 0 ? color : Shade(color, 0.9f);
            b.Quad(b.Vertex(W(s * hw, -drop, -hd), n), b.Vertex(W(s * hw, -drop, hd), n), b.Vertex(W(0, rise, hd), n), b.Vertex(W(0, rise, -hd), n));
        }
        for (int e = -1; e <= 1; e += 2)
        {
            Vector3 n = rot * new Vector3(0, 0, e);
            b.color = gable;
            b.Triangle(b.Vertex(W(-gw, 0, e * gd), n), b.Vertex(W(gw, 0, e * gd), n), b.Vertex(W(0, rise - 0.05f, e * gd), n));
        }
    }

    /// <summary>A leaf from one point to another: a thin diamond with a crease down its middle, seen from both sides.</summary>
    public void Frond(Vector3 from, Vector3 to, float width, Color32 color)
    {
        Vector3 d = to - from;
        if (d.sqrMagnitude < 1e-6f) return;
        var side = Vector3.Cross(Vector3.up, d).normalized * (width * 0.5f);
        var mid = Vector3.Lerp(from, to, 0.45f) + Vector3.up * 0.12f;
        var b = Cell(from, 12);
        var up = Vector3.Cross(d, side).normalized;
        if (up.y < 0) up = -up;
        foreach (var n in new[] { up, -up })
        {
            b.color = n.y > 0 ? color : Shade(color, 0.8f);
            int a = b.Vertex(from, n), c = b.Vertex(to, n), l = b.Vertex(mid - side, n), r = b.Vertex(mid + side, n);
            b.Triangle(a, l, c);
            b.Triangle(a, c, r);
        }
    }

    /// <summary>A sloped plank from one point to another (ramps, escalator bands), width across, its top face up.</summary>
    public void Ramp(Vector3 from, Vector3 to, float width, float thickness, Color32 color)
    {
        Vector3 d = to - from;
        float len = d.magnitude;
        if (len < 1e-4f) return;
        float yaw = MathF.Atan2(d.x, d.z) * Mathf.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.y / len, -1f, 1f)) * Mathf.Rad2Deg;
        var rot = Quaternion.Euler(pitch, yaw, 0);
        var center = (from + to) * 0.5f;
        var b = Cell(center, 24);
        Vector3 h = new(width * 0.5f, thickness * 0.5f, len * 0.5f);
        for (int axis = 0; axis < 3; axis++)
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                Vector3 n = Vector3.zero; n[axis] = sgn;
                int u = (axis + 1) % 3, w = (axis + 2) % 3;
                b.color = axis == 1 && sgn > 0 ? color : Shade(color, 0.8f);
                int[] q = new int[4];
                for (int k = 0; k < 4; k++)
                {
                    float su = k == 0 || k == 3 ? -1 : 1, sw = k < 2 ? -1 : 1;
                    Vector3 p = Vector3.zero;
                    p[axis] = sgn * h[axis]; p[u] = su * h[u]; p[w] = sw * h[w];
                    q[k] = b.Vertex(center + rot * p, rot * n);
                }
                b.Quad(q[0], q[1], q[2], q[3]);
            }
    }

    // ----- colliders -----

    /// <summary>A solid box the player and the camera bump into; invisible, drawn by the meshes around it.</summary>
    /// <summary>
    /// A soft see-through shadow lying on the ground at <paramref name="foot"/> (under a tree's crown): dark in the
    /// middle and clear at the rim. Shadows of a cell share one mesh of their own, drawn near the camera only and
    /// blended after the opaque scenery, so the cell's opaque meshes stay opaque.
    /// </summary>
    public void Shadow(Vector3 foot, float radius, float darkness = 0.5f)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return;
        var key = ((int)MathF.Floor(foot.x / _cellSize), (int)MathF.Floor(foot.z / _cellSize));
        if (!_shadows.TryGetValue(key, out var b)) _shadows[key] = b = new MeshBuilder();
        const int n = 14;
        float[] rings = { 0f, 0.5f, 0.8f, 1f };
        float[] alpha = { 1f, 0.85f, 0.4f, 0f };
        float dark = Math.Clamp(darkness, 0f, 1f) * 255f;
        // Just above the ground it lies on, so it never fights the ground for depth.
        var c0 = new Vector3(foot.x, foot.y + 0.03f, foot.z);
        b.color = new Color32(8, 10, 16, (byte)(dark * alpha[0]));
        int centre = b.Vertex(c0, Vector3.up);
        int first = 0;
        for (int r = 1; r < rings.Length; r++)
        {
            b.color = new Color32(8, 10, 16, (byte)(dark * alpha[r]));
            int start = -1;
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.PI * 2f / n;
                int i = b.Vertex(c0 + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (radius * rings[r]), Vector3.up);
                if (start < 0) start = i;
            }
            for (int k = 0; k < n; k++)
            {
                int a = start + k, a1 = start + (k + 1) % n;
                if (r == 1) b.Triangle(centre, a1, a);
                else
                {
                    int p = first + k, p1 = first + (k + 1) % n;
                    b.Triangle(p, p1, a1);
                    b.Triangle(p, a1, a);
                }
            }
            first = start;
        }
    }

    /// <summary>Ground shadows collected so far (for tests).</summary>
    public int ShadowCellCount => _shadows.Count;

    public void Solid(Vector3 center, Vector3 size, float yaw = 0f)
        => _colliders.Add(new SceneryCollider(center, size, yaw));

    // ----- baking -----

    /// <summary>Turns what was collected into meshes, once; the result is shared by every instance of the scenery.</summary>
    public Scenery Bake()
    {
        var meshes = new List<SceneryMesh>();
        foreach (var ((x, z, unlit, detail, distant), list) in _cells.OrderBy(k => k.Key.unlit).ThenBy(k => k.Key.detail).ThenBy(k => k.Key.distant).ThenBy(k => k.Key.z).ThenBy(k => k.Key.x))
        {
            for (int i = 0; i < list.Count; i++)
            {
                var cell = list[i];
                if (cell.vertices == 0) continue;
                string name = $"{_name} {(unlit ? "glow" : detail ? "detail" : "cell")}{(distant ? " distant" : "")} {x},{z}" + (i > 0 ? $" #{i + 1}" : "");
                meshes.Add(CellMeshOf(cell, name, unlit, detail));
            }
        }
        foreach (var ((x, z), b) in _shadows.OrderBy(k => k.Key.z).ThenBy(k => k.Key.x))
            meshes.Add(new SceneryMesh(b.ToMesh($"{_name} shadows {x},{z}"), false, detail: true));
        // Nothing reads a baked mesh again: once the window's driver holds a copy, the arrays go.
        foreach (var m in meshes)
        {
            m.mesh.UploadMeshData(true);
            m.far?.UploadMeshData(true);
            foreach (var lod in m.mesh.lods) lod.mesh.UploadMeshData(true);
        }
        return new Scenery(_name, meshes, _colliders.ToArray());
    }

    /// <summary>
    /// The cell's mesh, with its fine trim as a level of detail for when the cell is small on screen, and the
    /// version drawn beyond the fog (null where that would leave nothing out).
    /// </summary>
    /// <summary>The height, above a kerb's top, up to which a cell's triangles count as its ground layer.</summary>
    public const float LowLayer = LevelGrid.Kerb + 0.07f;

    static SceneryMesh CellMeshOf(CellMesh cell, string name, bool unlit, bool detail)
    {
        var core = cell.builder.ToMesh(name + " in fog");
        var clutter = cell.clutter?.ToMesh(name + " clutter");
        var fine = cell.fine?.ToMesh(name + " trim");
        var id = System.Numerics.Matrix4x4.Identity;
        var white = new Color32(255, 255, 255, 255);
        Mesh Join(params Mesh[] parts)
        {
            var list = parts.Where(m => m != null && m.vertexCount > 0).ToList();
            if (list.Count == 1) return list[0];
            return Mesh.Combine(list.Select(m => (m, id, white)).ToList());
        }
        var whole = Join(core, clutter, fine);
        whole.name = name;
        // The ground, roads and kerbs first: a renderer can then draw them apart when they lie under what it fades.
        if (!unlit) whole.PutLowFirst(LowLayer);
        if (fine != null && fine.vertexCount > 0 && (core.vertexCount > 0 || clutter?.vertexCount > 0))
        {
            // Without clutter the far version is the one drawn in the fog; the renderer holds it once for both.
            var trimless = Join(core, clutter);
            if (!ReferenceEquals(trimless, core)) trimless.name = name + " far";
            whole.AddLod(trimless, MeshLod.SwitchRadius(whole, FineSize, FarTolerancePixels));
        }
        // A cell of nothing but clutter has an empty version in the fog: it is not drawn there at all.
        bool outlineOnly = fine?.vertexCount > 0 || clutter?.vertexCount > 0;
        return new SceneryMesh(whole, unlit, detail) { far = outlineOnly ? core : null };
    }

    MeshBuilder Cell(Vector3 at, int vertices)
    {
        float size = Distant ? _cellSize * DistantCellScale : _cellSize;
        var key = ((int)MathF.Floor(at.x / size), (int)MathF.Floor(at.z / size), Emissive, Detail && !Emissive, Distant);
        if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<CellMesh> { new() };
        var cell = list[^1];
        if (cell.vertices + vertices > MaxVerticesPerMesh) list.Add(cell = new CellMesh());
        cell.vertices += vertices;
        // Near-only parts have no far versions; glowing parts can be clutter but not trim.
        if (Detail && !Emissive) return cell.builder;
        if (Fine && !Emissive) return cell.fine ??= new MeshBuilder();
        if (Clutter) return cell.clutter ??= new MeshBuilder();
        return cell.builder;
    }

    public static Color32 Shade(Color32 c, float k) => new(
        (byte)Math.Clamp((int)(c.r * k), 0, 255), (byte)Math.Clamp((int)(c.g * k), 0, 255), (byte)Math.Clamp((int)(c.b * k), 0, 255), c.a);
}

/// <summary>Vertical sides of a box in its own frame, before it is turned: x ends (left, right) and z ends (back, front).</summary>
[Flags]
public enum BoxSides
{
    None = 0,
    Left = 1,
    Right = 2,
    Back = 4,
    Front = 8,
}
