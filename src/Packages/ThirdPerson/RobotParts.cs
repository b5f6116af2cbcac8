namespace ThirdPerson;

/// <summary>What a robot's own decorations are hung on while it is built: its style, its rig and a part maker.</summary>
internal sealed class RobotParts
{
    public RobotStyle style;
    public RobotRig rig;
    public readonly List<MeshRenderer> glow = new();
    /// <summary>Centre height of the chest plate and top of the torso, in the torso's frame.</summary>
    public float chestY, chestTop;
    /// <summary>Centre height of the helmet in the head's frame.</summary>
    public float headY;

    public Transform Torso => rig.parts[RobotRig.TorsoPart] ?? rig.transform.Find("Body/Torso");
    public Transform Head => rig.transform.Find("Body/Head");
    public Transform Arm(int side) => rig.transform.Find(side < 0 ? "Body/ArmL" : "Body/ArmR");
    public Transform Fore(int side) => rig.transform.Find(side < 0 ? "Body/ArmL/Fore" : "Body/ArmR/Fore");
    public Transform Shin(int side) => rig.transform.Find(side < 0 ? "Body/LegL/Shin" : "Body/LegR/Shin");

    public MeshRenderer Add(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 size, Color color)
        => Make(parent, name, mesh, position, size, color, Vector3.zero, false);

    public MeshRenderer Add(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 size, Color color, Vector3 euler)
        => Make(parent, name, mesh, position, size, color, euler, false);

    /// <summary>A part drawn without shading, so it reads as a light.</summary>
    public MeshRenderer Glow(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 size, Color color, Vector3 euler = default)
    {
        var r = Make(parent, name, mesh, position, size, color, euler, true);
        glow.Add(r);
        return r;
    }

    public static MeshRenderer Make(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 size, Color color, Vector3 euler, bool unlit)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Quaternion.Euler(euler);
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        r.unlit = unlit;
        return r;
    }

    public static Transform Pivot(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go.transform;
    }
}
