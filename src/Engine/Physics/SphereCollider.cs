namespace Engine;

/// <summary>A sphere around a centre in the object's own space; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"A sphere collider's radius must not be negative: {value}.");
            _radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        Vector3 s = t.lossyScale;
        float k = MathF.Max(MaxAbs(s.x, s.y), MathF.Abs(s.z));
        return WorldShape.Sphere(t.TransformPoint(_center), _radius * k);
    }
}
