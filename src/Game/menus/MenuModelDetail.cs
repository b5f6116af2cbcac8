namespace Game;

/// <summary>
/// Lighter shapes for the robots and cars the menus show: the same rounded boxes with fewer steps round each
/// edge. A menu shows a model whole and at rest, where the finer rounding of the play models costs four times
/// the triangles (35,000 for a robot against 8,000) for a difference the eye does not catch at that size, side
/// by side in the window; gameplay keeps its own models.
/// </summary>
public static class MenuModelDetail
{
    /// <summary>Each rounded shape of the play models by name: its rounding, and the steps per quarter circle here.</summary>
    static readonly Dictionary<string, (float radius, int steps)> Shapes = new()
    {
        ["SoftBox"] = (0.16f, 1),
        ["RoundBox"] = (0.3f, 1),
        ["PillBox"] = (0.45f, 2),
        ["SmoothSphere"] = (0.5f, 2),
    };

    static readonly Dictionary<string, Mesh> Built = new();
    static readonly Dictionary<(string, int), Mesh> BuiltSteps = new();

    /// <summary>How far, in pixels, a menu shape may stray from the play shape it stands in for, unless told otherwise.</summary>
    public const float TolerancePixels = 1f;

    /// <summary>
    /// The shape to draw for a part of a play model standing at <paramref name="matrix"/> and seen at
    /// <paramref name="pixelsPerMetre"/>: a rounded shape in as few steps round its edges as its rounding needs at
    /// that size (never more than the menus' usual), any other shape in the coarsest of its own versions that stays
    /// within the tolerance.
    /// </summary>
    public static Mesh ForMenu(Mesh mesh, System.Numerics.Matrix4x4 matrix, float pixelsPerMetre, float tolerancePixels = TolerancePixels)
    {
        float scale = MathF.Max(MathF.Max(new System.Numerics.Vector3(matrix.M11, matrix.M12, matrix.M13).Length(),
            new System.Numerics.Vector3(matrix.M21, matrix.M22, matrix.M23).Length()), new System.Numerics.Vector3(matrix.M31, matrix.M32, matrix.M33).Length());
        string name = mesh.name.EndsWith(" (menu)", StringComparison.Ordinal) ? mesh.name[..^7] : mesh.name;
        if (Shapes.TryGetValue(name, out var shape))
        {
            float rounding = shape.radius * scale * pixelsPerMetre;
            // A bevel in one flat step (no steps round the edge) cuts the most; a sphere needs at least one step.
            int steps = shape.radius < 0.5f ? 0 : 1;
            while (steps < shape.steps && rounding * (1f - MathF.Cos(steps == 0 ? MathF.PI / 4f : MathF.PI / (8f * steps))) > tolerancePixels) steps++;
            if (!BuiltSteps.TryGetValue((name, steps), out var built))
                BuiltSteps[(name, steps)] = built = RoundedBox(shape.radius, steps, $"{name} ({steps} steps, menu)");
            return built;
        }
        // A shape's own versions switch at half a pixel; the menus allow the tolerance above.
        float pixels = mesh.boundsRadius * scale * pixelsPerMetre;
        return mesh.ForPixelRadius(pixels * (MeshLod.DefaultTolerancePixels / tolerancePixels));
    }

    /// <summary>Puts the lighter shape in every part of the model that has one; returns the model.</summary>
    public static GameObject Lighten(GameObject model)
    {
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null || !Shapes.TryGetValue(r.mesh.name, out var shape)) continue;
            if (!Built.TryGetValue(r.mesh.name, out var mesh))
                Built[r.mesh.name] = mesh = RoundedBox(shape.radius, shape.steps, r.mesh.name + " (menu)");
            r.mesh = mesh;
        }
        return model;
    }

    /// <summary>
    /// A 1 × 1 × 1 box with edges rounded by the radius (a fraction of the size), in the given number of steps
    /// per quarter circle; each face is a grid whose outer points are pushed onto the rounding, so normals turn
    /// smoothly round the edges.
    /// </summary>
    public static Mesh RoundedBox(float radius, int steps, string name)
    {
        const float h = 0.5f;
        float r = Math.Clamp(radius, 0.001f, 0.5f);
        float inner = h - r;
        if (steps <= 0 && inner > 1e-3f) return PrimitiveMeshes.Bevelled(inner, name);
        var coords = new List<float>();
        for (int k = steps; k >= 1; k--) coords.Add(-(inner + r * MathF.Tan(MathF.PI / 4f * k / steps)));
        if (inner > 1e-4f) { coords.Add(-inner); coords.Add(inner); } else coords.Add(0f);
        for (int k = 1; k <= steps; k++) coords.Add(inner + r * MathF.Tan(MathF.PI / 4f * k / steps));
        int n = coords.Count;
        var b = new MeshBuilder();
        var idx = new int[n, n];
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int u = (axis + 1) % 3, w = (axis + 2) % 3;
                for (int i = 0; i < n; i++)
                {
                    for (int j = 0; j < n; j++)
                    {
                        var p = Vector3.zero;
                        p[axis] = sign * h; p[u] = coords[i]; p[w] = coords[j];
                        var core = new Vector3(Math.Clamp(p.x, -inner, inner), Math.Clamp(p.y, -inner, inner), Math.Clamp(p.z, -inner, inner));
                        var normal = (p - core).normalized;
                        idx[i, j] = b.Vertex(core + normal * r, normal);
                    }
                }
                for (int i = 0; i + 1 < n; i++)
                    for (int j = 0; j + 1 < n; j++)
                        b.Quad(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1]);
            }
        }
        return b.ToMesh(name);
    }
}
