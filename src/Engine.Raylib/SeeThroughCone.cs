using Engine.Rendering;
using NVec3 = System.Numerics.Vector3;
using NVec4 = System.Numerics.Vector4;

namespace Engine.Raylib;

/// <summary>
/// The region a pass dithers away to keep its see-through point in view, in raylib's space: nearer the eye along the
/// eye-to-point line than the point less its margin, above the floor, and inside the cone that is the see-through
/// radius wide at the point. It gives the see-through program its uniforms and tells which draws may reach into it;
/// only those need that program.
/// </summary>
internal readonly struct SeeThroughCone
{
    /// <summary>The line's direction and, in w, the depth along it where fading stops.</summary>
    public readonly NVec4 Axis;
    /// <summary>The cone's width per metre of depth, squared; the floor less the eye's height; the inverse of the depth over which it fades in.</summary>
    public readonly NVec3 Shape;
    readonly NVec3 _eye;
    readonly float _slope, _floor;
    public readonly bool IsActive;

    SeeThroughCone(NVec4 axis, NVec3 shape, NVec3 eye, float slope, float floor, bool active)
    {
        Axis = axis; Shape = shape; _eye = eye; _slope = slope; _floor = floor; IsActive = active;
    }

    /// <summary>The cone of <paramref name="st"/> seen from <paramref name="viewEye"/> (world space); a point at or behind the eye fades nothing.</summary>
    public static SeeThroughCone Of(in SeeThrough st, Vector3 viewEye)
    {
        var none = new SeeThroughCone(new NVec4(0f, 1f, 0f, -1e9f), new NVec3(1f, 1e9f, 1f), default, 0f, 0f, false);
        Vector3 to = st.point - viewEye;
        float depth = to.magnitude;
        if (!st.IsActive || !(depth > 1e-3f) || !float.IsFinite(depth) || !float.IsFinite(st.radius) || !float.IsFinite(st.floor)) return none;
        var d = ZFlip.Point(to / depth);
        float stop = depth - st.margin;
        float k = st.radius / depth;
        return new SeeThroughCone(new NVec4(d.X, d.Y, d.Z, stop), new NVec3(k * k, st.floor - viewEye.y, 1f / MathF.Max(0.5f, stop * 0.25f)),
            ZFlip.Point(viewEye), k, st.floor, true);
    }

    /// <summary>
    /// Whether anything within <paramref name="radius"/> of <paramref name="center"/> and no higher than
    /// <paramref name="top"/> may be faded; false only when nothing there can be (the test errs towards true).
    /// </summary>
    public bool MayFade(NVec3 center, float radius, float top)
    {
        // What the shader works out per pixel may differ from this in the last bits.
        const float Slack = 0.02f;
        if (!IsActive) return false;
        if (!(top + Slack > _floor) || !(center.Y + radius + Slack > _floor)) return false;
        var v = center - _eye;
        var axis = new NVec3(Axis.X, Axis.Y, Axis.Z);
        float along = NVec3.Dot(v, axis);
        float stop = Axis.W;
        // Fading needs a depth along the line below the stop, and a point off the line by less than the cone's
        // width at its depth: every point of the sphere lies at most radius off the centre on both counts.
        radius += Slack;
        if (along - radius >= stop) return false;
        float off = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - along * along));
        float deepest = MathF.Min(stop, along + radius);
        // Behind the eye the cone opens again, out of view; it is counted in like the rest.
        float reach = _slope * MathF.Max(MathF.Abs(deepest), MathF.Abs(along - radius));
        return off - radius < reach;
    }
}
