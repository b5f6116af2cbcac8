using System.Globalization;
using System.Text;
using Engine;
using Engine.Rendering;

namespace GameFrameBench;

/// <summary>
/// Where the 3D triangles of the current frame come from: every enabled renderer the main camera sees, summed by
/// what it draws (the scenery's building cells, small detail and glow, and everything else by object name).
/// The test follows the renderer's own: the bounding sphere against the view, then the level of detail its size on
/// screen picks; alpha 0 is skipped.
/// </summary>
static class Breakdown
{
    /// <param name="byDistance">Also split by the distance of each mesh's centre from the camera (75, 125, 190 m).</param>
    public static string Json(int width, int height, bool byDistance = true)
    {
        var cam = Camera.main;
        if (cam == null) return "{\"bench\":\"triangles by kind\",\"error\":\"no camera\"}";
        var v = cam.View;
        float aspect = width / (float)Math.Max(1, height);
        float ppr = height * 0.5f / MathF.Tan(v.fieldOfView * 0.5f * Mathf.Deg2Rad);
        var sums = new SortedDictionary<string, (int meshes, long triangles)>(StringComparer.Ordinal);
        foreach (var r in Engine.Object.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.isActiveAndEnabled || r.mesh == null || r.color.a <= 0f) continue;
            var mesh = r.mesh;
            var t = r.transform;
            var c = t.TransformPoint(mesh.boundsCenter);
            float scale = MathF.Max(MathF.Max(t.lossyScale.x, t.lossyScale.y), t.lossyScale.z);
            float radius = mesh.boundsRadius * scale;
            if (!r.alwaysDraw)
            {
                if (!Camera.SphereVisible(v, aspect, c, radius)) continue;
                float px = radius * ppr / MathF.Max(Vector3.Distance(c, v.position), MathF.Max(v.near, 1e-3f));
                if (px < 0.5f && !r.unlit) continue;
                mesh = mesh.ForPixelRadius(px);
            }
            float dist = Vector3.Distance(c, v.position);
            string kind = Kind(r) + (byDistance ? $" {(dist < 75 ? "<75" : dist < 125 ? "<125" : dist < 190 ? "<190" : ">190")} m" : "");
            var s = sums.GetValueOrDefault(kind);
            sums[kind] = (s.meshes + 1, s.triangles + mesh.triangleCount);
        }
        var b = new StringBuilder("{\"bench\":\"triangles by kind\"");
        foreach (var (k, s) in sums.OrderByDescending(kv => kv.Value.triangles))
            b.Append(CultureInfo.InvariantCulture, $",\"{k}\":{{\"meshes\":{s.meshes},\"triangles\":{s.triangles}}}");
        b.Append(CultureInfo.InvariantCulture, $",\"total\":{sums.Values.Sum(s => s.triangles)}}}");
        return b.ToString();
    }

    static string Kind(MeshRenderer r)
    {
        string n = r.mesh.name ?? "";
        foreach (var word in new[] { " glow ", " detail ", " cell " })
        {
            // Scenery meshes are named "<scenery> <kind> x,z[ far | in fog]".
            if (!n.Contains(word, StringComparison.Ordinal)) continue;
            string version = n.EndsWith(" in fog", StringComparison.Ordinal) ? " in fog" : n.EndsWith(" far", StringComparison.Ordinal) ? " far" : "";
            return "scenery" + word.TrimEnd() + (n.Contains(" distant ", StringComparison.Ordinal) ? " distant" : "") + version;
        }
        var root = r.transform;
        while (root.parent != null && root.parent.parent != null) root = root.parent;
        return root.name;
    }
}
