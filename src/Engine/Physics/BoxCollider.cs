namespace Engine;

/// <summary>A box of the given size around a centre in the object's own space; it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.one;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size
    {
        get => _size;
        set
        {
            if (value.x < 0f || value.y < 0f || value.z < 0f || float.IsNaN(value.x + value.y + value.z))
                throw new ArgumentOutOfRangeException(nameof(value), $"A box collider's size must not be negative: {value}.");
            _size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        Vector3 s = t.lossyScale;
        var half = new Vector3(MathF.Abs(_size.x * s.x), MathF.Abs(_size.y * s.y), MathF.Abs(_size.z * s.z)) * 0.5f;
        return WorldShape.Box(t.TransformPoint(_center), t.rotation, half);
    }
}
