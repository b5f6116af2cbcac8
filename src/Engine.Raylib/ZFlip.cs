using M4 = System.Numerics.Matrix4x4;
using NVec3 = System.Numerics.Vector3;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// Carries the engine's left-handed space (z forward) into raylib's right-handed one by mirroring z (S = diag(1,1,-1)).
/// Every matrix here is in System.Numerics row-vector form; <see cref="ForRaylib"/> turns one into raylib's layout.
/// </summary>
internal static class ZFlip
{
    public static NVec3 Point(Vector3 p) => new(p.x, p.y, -p.z);

    /// <summary>S·M·S: the same placement seen in the mirrored space, so mirrored vertices land on mirrored points.</summary>
    public static M4 Model(in M4 m)
    {
        var r = m;
        r.M13 = -m.M13; r.M23 = -m.M23; r.M43 = -m.M43;
        r.M31 = -m.M31; r.M32 = -m.M32; r.M34 = -m.M34;
        return r;
    }

    /// <summary>raylib stores matrices for column vectors, which is the transpose of the row-vector form.</summary>
    public static M4 ForRaylib(in M4 rowVector) => M4.Transpose(rowVector);

    /// <summary>The camera's view matrix in the mirrored space: the camera then looks down -z, as OpenGL expects.</summary>
    public static M4 View(in CameraView v)
    {
        var camera = M4.CreateFromQuaternion(v.rotation.ToNumerics()) * M4.CreateTranslation(v.position.ToNumerics());
        M4.Invert(Model(camera), out var view);
        return view;
    }

    /// <summary>OpenGL perspective (clip z in -w..w) for a vertical field of view in degrees.</summary>
    public static M4 Projection(float fieldOfViewDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDeg * 0.5f * MathF.PI / 180f);
        return new M4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
