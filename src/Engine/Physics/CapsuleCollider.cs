/*
 * Holds a capsule's settings in object space and turns them into a world-space core segment with a
 * radius. The setters store a value and mark the shape changed; the base class's Shape() then
 * calls BuildShape at its next look.
 */
namespace Engine;

/// <summary>
/// A capsule along the object's x (0), y (1) or z (2) axis: <c>height</c> is end to end, caps included.
/// Scale along the axis stretches the height; the larger of the other two scales grows the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius
    {
        get => _radius;
        set
        {
            // The negated test rejects NaN as well as negative values; zero passes.
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"A capsule collider's radius must not be negative: {value}.");
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"A capsule collider's height must not be negative: {value}.");
            _height = value;
            ShapeChanged();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            // The cast turns negative values into huge ones, so one comparison checks both ends.
            if ((uint)value > 2u) throw new ArgumentOutOfRangeException(nameof(value), $"A capsule's direction is 0 (x), 1 (y) or 2 (z), not {value}.");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        Vector3 s = t.lossyScale;
        Vector3 localAxis = _direction == 0 ? Vector3.right : _direction == 1 ? Vector3.up : Vector3.forward;
        float along = MathF.Abs(s[_direction]);
        float across = MaxAbs(s[(_direction + 1) % 3], s[(_direction + 2) % 3]);
        float r = _radius * across;
        // Half the core segment, caps excluded: height 2, radius 0.5 and scale (1, 3, 2) along y
        // give r = 1 and half = 3 - 1 = 2. A height below twice the radius gives 0, which leaves a
        // sphere.
        float half = MathF.Max(0f, _height * along * 0.5f - r);
        Vector3 c = t.TransformPoint(_center);
        Vector3 axis = t.rotation * localAxis;
        return WorldShape.Capsule(c - axis * half, c + axis * half, r);
    }
}
