namespace ThirdPerson;

internal enum HeadShape { Box, Dome, Wedge }
internal enum VisorKind { Band, TwinEyes, MonoEye, Slit, AngryV }
internal enum CarKind { Hatch, Truck, Sports, Coupe, Van, Monster }

/// <summary>Proportions and colours of one robot and its car form; the builder turns it into parts.</summary>
internal sealed class RobotStyle
{
    public string name;
    public Color primary, secondary, joint, glow, accent;
    /// <summary>The armour plates' mesh: soft for friendly robots, sharp for hostile ones.</summary>
    public Mesh armour = RobotMeshes.Soft;

    public float legLength = 0.72f, legWidth = 0.19f, hipSpread = 0.15f;
    public Vector3 foot = new(0.24f, 0.13f, 0.36f);
    public float torsoWidth = 0.62f, torsoHeight = 0.5f, torsoDepth = 0.4f, waist = 0.68f;
    public Vector3 head = new(0.5f, 0.42f, 0.46f);
    public HeadShape headShape = HeadShape.Box;
    public float neck = 0.05f;
    public float armLength = 0.6f, armWidth = 0.16f, fist = 0.2f;
    public float shoulderPad;
    public VisorKind visor = VisorKind.Band;
    /// <summary>Forward lean of the rest pose in degrees: hostile robots hunch.</summary>
    public float hunch;
    public Action<RobotParts> extras;

    public CarKind carKind = CarKind.Hatch;
    public float carLength = 1.9f, carWidth = 1.0f, carBodyHeight = 0.36f, carRide = 0.2f;
    public float wheelDiameter = 0.42f, wheelWidth = 0.2f;
    public float cabinLength = 0.9f, cabinHeight = 0.34f, cabinOffset = -0.1f;
    public Action<CarParts> carExtras;
}
