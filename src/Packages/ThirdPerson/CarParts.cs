namespace ThirdPerson;

/// <summary>What a car form's own decorations are hung on while it is built.</summary>
internal sealed class CarParts
{
    public RobotStyle style;
    public Transform root, chassis;
    /// <summary>Height of the body's top and of the cabin's roof, and the body's half length, in the car's frame.</summary>
    public float deckY, roofY, halfLength, halfWidth, bodyY;

    public MeshRenderer Add(string name, Mesh mesh, Vector3 position, Vector3 size, Color color, Vector3 euler = default)
        => RobotParts.Make(chassis, name, mesh, position, size, color, euler, false);

    public MeshRenderer Glow(string name, Mesh mesh, Vector3 position, Vector3 size, Color color, Vector3 euler = default)
        => RobotParts.Make(chassis, name, mesh, position, size, color, euler, true);
}
