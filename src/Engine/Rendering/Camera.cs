using Engine.Rendering;

namespace Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>The eye of the 3D pass. The enabled camera tagged "MainCamera" (or else the first enabled one) draws.</summary>
public class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    public float depth;
    /// <summary>
    /// The 3D picture is drawn at this share of the window's width and height and filtered up to fill it (1: full
    /// size). Below about 0.8 it shows as softness; a set seen behind a screen full of panels does not mind.
    /// </summary>
    public float renderScale = 1f;
    /// <summary>The picture darkened toward its top and bottom edges (none by default).</summary>
    public EdgeShade edgeShade;
    /// <summary>
    /// Least time (unscaled seconds) between two drawings of the 3D pass; frames in between show the last one again
    /// where the backend keeps pictures, with nothing sent. 0 draws every frame. A set behind a menu's panels moves
    /// smoothly at 1/60 however fast the panels themselves are drawn.
    /// </summary>
    public float redrawInterval;
    internal double lastRedraw = double.NegativeInfinity;
    /// <summary>
    /// What this camera keeps in view through scenery: lit shapes between it and the point <see cref="seeThroughHeight"/>
    /// above the target's origin fade out within <see cref="seeThroughRadius"/> metres of it. None when null.
    /// </summary>
    public Transform seeThroughTarget;
    public float seeThroughHeight = 0.9f;
    public float seeThroughRadius = 1.3f;
    public float seeThroughMargin = 0.9f;

    public static Camera main => EngineRuntime.Current?.Render.MainCamera;
    public static int allCamerasCount => EngineRuntime.Current?.Render.CameraCount ?? 0;

    public override void OnEnable() => EngineRuntime.Current?.Render.AddCamera(this);
    public override void OnDisable() => EngineRuntime.Current?.Render.RemoveCamera(this);

    public float aspect => Screen.width / (float)Math.Max(1, Screen.height);

    public CameraView View => new()
    {
        position = transform.position,
        rotation = transform.rotation,
        fieldOfView = fieldOfView,
        near = nearClipPlane,
        far = farClipPlane,
        renderScale = renderScale,
        edgeShade = edgeShade,
        keepPicture = redrawInterval > 0f,
        seeThrough = SeeThroughNow(),
    };

    SeeThrough SeeThroughNow()
    {
        var t = seeThroughTarget;
        if (t is null || t.gameObject.destroyed || !t.gameObject.activeInHierarchy || !(seeThroughRadius > 0f)) return default;
        Vector3 at = t.position;
        return new SeeThrough { point = at + Vector3.up * seeThroughHeight, radius = seeThroughRadius, margin = MathF.Max(0f, seeThroughMargin), floor = at.y + 0.3f };
    }

    /// <summary>Screen point of a world point: x, y in pixels from the bottom left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Quaternion.Inverse(transform.rotation) * (world - transform.position);
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = local.z;
        float safeZ = MathF.Abs(z) < 1e-5f ? 1e-5f : z;
        float nx = local.x / (safeZ * t * aspect), ny = local.y / (safeZ * t);
        return new Vector3((nx * 0.5f + 0.5f) * Screen.width, (ny * 0.5f + 0.5f) * Screen.height, z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.x / Screen.width, s.y / Screen.height, s.z);
    }

    /// <summary>A ray from the camera through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = screen.x / Screen.width * 2f - 1f, ny = screen.y / Screen.height * 2f - 1f;
        var dir = new Vector3(nx * t * aspect, ny * t, 1f).normalized;
        return new Ray(transform.position, transform.rotation * dir);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = ScreenPointToRay(screen);
        Vector3 fwd = transform.forward;
        float along = Vector3.Dot(r.direction, fwd);
        return r.origin + r.direction * (screen.z / MathF.Max(1e-5f, along));
    }

    /// <summary>Whether a sphere can be seen: the renderer skips what lies outside the view.</summary>
    public static bool SphereVisible(in CameraView v, float aspect, Vector3 center, float radius)
    {
        Vector3 local = Quaternion.Inverse(v.rotation) * (center - v.position);
        if (local.z + radius < v.near || local.z - radius > v.far) return false;
        float tv = MathF.Tan(v.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float th = tv * aspect;
        // Distance of the centre outside each side plane, with the plane normal's length folded in.
        if ((MathF.Abs(local.y) - local.z * tv) / MathF.Sqrt(1 + tv * tv) > radius) return false;
        if ((MathF.Abs(local.x) - local.z * th) / MathF.Sqrt(1 + th * th) > radius) return false;
        return true;
    }
}

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = direction.normalized; }
    public Vector3 GetPoint(float d) => origin + direction * d;
}
