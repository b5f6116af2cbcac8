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
    /// <summary>Every direction in view lies ahead of the eye along the line, so the cone's far side behind the eye never shows.</summary>
    readonly bool _backHidden;
    // The box round the part of the cone ahead of the eye, floor included (empty when that part is).
    readonly NVec3 _aheadMin, _aheadMax;

    SeeThroughCone(NVec4 axis, NVec3 shape, NVec3 eye, float slope, float floor, bool active, bool backHidden = false)
    {
        Axis = axis; Shape = shape; _eye = eye; _slope = slope; _floor = floor; IsActive = active;
        _backHidden = backHidden;
        float stop = axis.W;
        if (!active || !(stop > 0f))
        {
            _aheadMin = new NVec3(float.PositiveInfinity);
            _aheadMax = new NVec3(float.NegativeInfinity);
            return;
        }
        // The cone ahead of the eye is the hull of the eye and the disc where it stops: the disc reaches out from
        // its centre by its radius times the sine of each axis's angle to the line.
        var d = new NVec3(axis.X, axis.Y, axis.Z);
        var end = eye + d * stop;
        float r = slope * stop;
        var reach = new NVec3(
            r * MathF.Sqrt(MathF.Max(0f, 1f - d.X * d.X)),
            r * MathF.Sqrt(MathF.Max(0f, 1f - d.Y * d.Y)),
            r * MathF.Sqrt(MathF.Max(0f, 1f - d.Z * d.Z)));
        _aheadMin = NVec3.Min(eye, end - reach);
        _aheadMax = NVec3.Max(eye, end + reach);
        _aheadMin.Y = MathF.Max(_aheadMin.Y, floor);
    }

    /// <summary>The cone of <paramref name="st"/> seen from <paramref name="viewEye"/> (world space); a point at or behind the eye fades nothing.</summary>
    public static SeeThroughCone Of(in SeeThrough st, Vector3 viewEye) => Of(st, viewEye, default, 180f);

    /// <summary>
    /// The cone of <paramref name="st"/> for a view from <paramref name="viewEye"/> looking along
    /// <paramref name="viewForward"/> (world space) with the vertical field of view <paramref name="fieldOfView"/>
    /// (degrees) at <paramref name="aspect"/>: knowing what the view takes in lets <see cref="MayFade(NVec3, NVec3)"/>
    /// leave the cone's far side behind the eye out when none of it can show.
    /// </summary>
    public static SeeThroughCone Of(in SeeThrough st, Vector3 viewEye, Vector3 viewForward, float fieldOfView, float aspect = 1f)
    {
        var none = new SeeThroughCone(new NVec4(0f, 1f, 0f, -1e9f), new NVec3(1f, 1e9f, 1f), default, 0f, 0f, false);
        Vector3 to = st.point - viewEye;
        float depth = to.magnitude;
        if (!st.IsActive || !(depth > 1e-3f) || !float.IsFinite(depth) || !float.IsFinite(st.radius) || !float.IsFinite(st.floor)) return none;
        var d = ZFlip.Point(to / depth);
        float stop = depth - st.margin;
        float k = st.radius / depth;
        // The view's widest direction is its corner; it stays ahead of the eye along the line when the line's angle
        // to the view's axis and the corner's angle to it add up to less than a right angle (less a little).
        bool backHidden = false;
        float fwdLen = viewForward.magnitude;
        if (fwdLen > 1e-6f && float.IsFinite(fwdLen) && fieldOfView > 0f && fieldOfView < 179f && aspect > 0f && float.IsFinite(aspect))
        {
            float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
            float corner = MathF.Atan(tan * MathF.Sqrt(1f + aspect * aspect));
            float cos = Math.Clamp(Vector3.Dot(viewForward / fwdLen, to / depth), -1f, 1f);
            backHidden = MathF.Acos(cos) + corner < MathF.PI * 0.5f - 0.05f;
        }
        return new SeeThroughCone(new NVec4(d.X, d.Y, d.Z, stop), new NVec3(k * k, st.floor - viewEye.y, 1f / MathF.Max(0.5f, stop * 0.25f)),
            ZFlip.Point(viewEye), k, st.floor, true, backHidden);
    }

    /// <summary>
    /// Whether anything in the box round <paramref name="center"/> reaching <paramref name="halfSize"/> along each
    /// axis may be faded where the view can show it; false only when nothing there can be (errs towards true).
    /// Tighter than the sphere for a wide flat mesh, such as a block of town, most of which is far from the line.
    /// </summary>
    public bool MayFade(NVec3 center, NVec3 halfSize)
    {
        const float Slack = 0.02f;
        if (!IsActive) return false;
        var lo = center - halfSize - new NVec3(Slack);
        var hi = center + halfSize + new NVec3(Slack);
        if (!(hi.Y > _floor)) return false;
        // The far side behind the eye has no bound: only a view that cannot see it lets the box test stand alone.
        if (!_backHidden) return MayFade(center, halfSize.Length(), hi.Y);
        return lo.X < _aheadMax.X && hi.X > _aheadMin.X && lo.Y < _aheadMax.Y && hi.Y > _aheadMin.Y && lo.Z < _aheadMax.Z && hi.Z > _aheadMin.Z;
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
