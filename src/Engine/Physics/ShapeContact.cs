namespace Engine;

/// <summary>Where two shapes touch: the normal points from the first shape to the second; depth is positive when they overlap.</summary>
internal struct ShapeContact
{
    public Vector3 normal;
    public Vector3 point;
    public float depth;
}
