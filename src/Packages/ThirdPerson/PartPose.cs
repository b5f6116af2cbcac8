namespace ThirdPerson;

/// <summary>A part's local position, rotation and scale: what the rig rests in and what the fold ends in.</summary>
public struct PartPose
{
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;

    public PartPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
    }

    public static PartPose Of(Transform t) => new(t.localPosition, t.localRotation, t.localScale);

    public readonly void ApplyTo(Transform t)
    {
        t.localPosition = position;
        t.localRotation = rotation;
        t.localScale = scale;
    }
}
