namespace ThirdPerson;

/// <summary>
/// The skeleton of a built robot: its moving parts, where they rest and the measures the poses are worked
/// out from. Every part is a plain transform under "Body"; the meshes hang below them, so turning a part
/// turns its armour with it.
/// </summary>
public sealed class RobotRig : Component
{
    // Moving parts, in the order of the Part indices below.
    public const int BodyPart = 0, TorsoPart = 1, HeadPart = 2, ArmLPart = 3, ForeLPart = 4, ArmRPart = 5, ForeRPart = 6,
        LegLPart = 7, ShinLPart = 8, LegRPart = 9, ShinRPart = 10, WheelFLPart = 11, WheelFRPart = 12, WheelRLPart = 13, WheelRRPart = 14;
    public const int PartCount = 15;

    /// <summary>Paths of the moving parts below the robot's root, as clips name them.</summary>
    public static readonly string[] PartPaths =
    {
        "Body", "Body/Torso", "Body/Head", "Body/ArmL", "Body/ArmL/Fore", "Body/ArmR", "Body/ArmR/Fore",
        "Body/LegL", "Body/LegL/Shin", "Body/LegR", "Body/LegR/Shin",
        "Body/ArmL/Fore/Wheel", "Body/ArmR/Fore/Wheel", "Body/LegL/Shin/Wheel", "Body/LegR/Shin/Wheel",
    };

    /// <summary>Roster index, or −1 for a hostile robot.</summary>
    public int characterIndex = -1;
    public string robotName = "";
    public Color glowColor;
    /// <summary>The glowing visor and eye parts, which the poses brighten for a wind-up.</summary>
    public MeshRenderer[] glowParts = Array.Empty<MeshRenderer>();

    // Measures in the rig's own units (the robot's root at the feet, facing +z).
    public float hipHeight;
    public Vector3 neckOffset;          // the head's pivot in the torso's frame
    public Vector3 shoulderOffsetL, shoulderOffsetR;
    public float upperArmLength, foreArmLength, thighLength, shinLength;
    public float torsoLength, torsoWidth, torsoDepth, footHeight;
    public float wheelDiameter, wheelWidth;
    public float height;

    internal readonly Transform[] parts = new Transform[PartCount];
    internal readonly PartPose[] rest = new PartPose[PartCount];

    public Transform body => parts[BodyPart];
    public Transform torso => parts[TorsoPart];
    public Transform head => parts[HeadPart];

    public Transform Part(int index) => parts[index];
    public PartPose RestPose(int index) => rest[index];

    /// <summary>Takes the parts' current local poses as the rest pose; the builder calls it once the robot is assembled.</summary>
    internal void CaptureRest()
    {
        for (int i = 0; i < PartCount; i++)
        {
            parts[i] = transform.Find(PartPaths[i]) ?? throw new InvalidOperationException($"Robot '{robotName}' lacks its part '{PartPaths[i]}'.");
            rest[i] = PartPose.Of(parts[i]);
        }
    }

    /// <summary>Puts every moving part back in its rest pose.</summary>
    public void ResetPose()
    {
        for (int i = 0; i < PartCount; i++) rest[i].ApplyTo(parts[i]);
    }

    /// <summary>The robot found on an object or above it; null when the object is no built robot.</summary>
    public static RobotRig Of(GameObject go) => go == null ? null : go.GetComponent<RobotRig>() ?? go.GetComponentInChildren<RobotRig>(true);
}
