namespace Game.World;

/// <summary>
/// The lady of the falling cut-scene: a woman in a red dress and a yellow hard hat, tagged "lady", on a kinematic
/// body with a capsule so trigger volumes notice her. Her clip player holds "idle" (a slow sway, played from the
/// start) and "falling" (she slips over the edge, drops onto the boxes below and lies there); the clips move the
/// "Body" child, so whatever moves her root (a walk to the edge) and the clips never fight.
/// </summary>
public static class LadyModel
{
    public const string Tag = "lady";
    public const string FallClip = "falling";
    public const string IdleClip = "idle";

    static Color32 C(string hex) => Color.Hex(hex);

    /// <param name="dropHeight">How far below her feet the boxes she lands on are.</param>
    public static GameObject Build(Transform parent, Vector3 position, float yaw, float dropHeight)
    {
        var root = new GameObject("Lady") { tag = Tag };
        root.transform.SetParent(parent, false);
        root.transform.SetPositionAndRotation(position, Quaternion.Euler(0, yaw, 0));
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.7f;
        capsule.center = new Vector3(0, 0.85f, 0);

        var pivot = new GameObject("Body");
        pivot.transform.SetParent(root.transform, false);
        var skin = C("#E8B896");
        Part(pivot, "LegL", PrimitiveMeshes.Cylinder, new Vector3(-0.1f, 0.4f, 0), new Vector3(0.12f, 0.4f, 0.12f), skin);
        Part(pivot, "LegR", PrimitiveMeshes.Cylinder, new Vector3(0.1f, 0.4f, 0), new Vector3(0.12f, 0.4f, 0.12f), skin);
        Part(pivot, "Dress", PrimitiveMeshes.Cone, new Vector3(0, 0.95f, 0), new Vector3(0.62f, 0.32f, 0.5f), C("#D7263D"));
        Part(pivot, "Torso", PrimitiveMeshes.Capsule, new Vector3(0, 1.28f, 0), new Vector3(0.34f, 0.22f, 0.24f), C("#D7263D"));
        Part(pivot, "Head", PrimitiveMeshes.Sphere, new Vector3(0, 1.62f, 0), new Vector3(0.26f, 0.28f, 0.26f), skin);
        Part(pivot, "Hair", PrimitiveMeshes.Sphere, new Vector3(0, 1.6f, -0.07f), new Vector3(0.3f, 0.3f, 0.26f), C("#5A3A22"));
        Part(pivot, "Hat", PrimitiveMeshes.Sphere, new Vector3(0, 1.72f, 0), new Vector3(0.32f, 0.16f, 0.32f), C("#FFD23F"));
        var armL = Part(pivot, "ArmL", PrimitiveMeshes.Capsule, new Vector3(-0.24f, 1.22f, 0), new Vector3(0.09f, 0.28f, 0.09f), skin);
        var armR = Part(pivot, "ArmR", PrimitiveMeshes.Capsule, new Vector3(0.24f, 1.22f, 0), new Vector3(0.09f, 0.28f, 0.09f), skin);

        var clips = root.AddComponent<Animation>();
        var idle = new AnimationClip(IdleClip) { wrapMode = WrapMode.Loop };
        idle.Track("Body").Smooth()
            .EulerKey(0f, new Vector3(0, 0, -2.5f)).EulerKey(1.1f, new Vector3(0, 0, 2.5f)).EulerKey(2.2f, new Vector3(0, 0, -2.5f));
        idle.Track("Body/ArmL").Smooth()
            .EulerKey(0f, new Vector3(0, 0, -6f)).EulerKey(1.1f, new Vector3(0, 0, -12f)).EulerKey(2.2f, new Vector3(0, 0, -6f));
        idle.length = 2.2f;
        clips.AddClip(idle);

        var fall = new AnimationClip(FallClip) { wrapMode = WrapMode.ClampForever };
        var t = fall.Track("Body").Smooth();
        t.PositionKey(0f, Vector3.zero).EulerKey(0f, Vector3.zero);
        t.PositionKey(0.35f, new Vector3(0, 0.05f, 0.2f)).EulerKey(0.35f, new Vector3(28f, 0, 0));
        t.PositionKey(0.7f, new Vector3(0, -0.4f, 0.9f)).EulerKey(0.7f, new Vector3(70f, 0, 8f));
        t.PositionKey(1.25f, new Vector3(0, -dropHeight + 0.5f, 1.6f)).EulerKey(1.25f, new Vector3(95f, 0, 15f));
        t.PositionKey(1.5f, new Vector3(0, -dropHeight + 0.35f, 1.7f)).EulerKey(1.5f, new Vector3(90f, 0, 12f));
        fall.Track("Body/ArmL").Smooth()
            .EulerKey(0f, Vector3.zero).EulerKey(0.5f, new Vector3(0, 0, -150f)).EulerKey(1.0f, new Vector3(0, 0, -110f)).EulerKey(1.5f, new Vector3(0, 0, -20f));
        fall.Track("Body/ArmR").Smooth()
            .EulerKey(0f, Vector3.zero).EulerKey(0.5f, new Vector3(0, 0, 150f)).EulerKey(1.0f, new Vector3(0, 0, 110f)).EulerKey(1.5f, new Vector3(0, 0, 20f));
        fall.length = 1.5f;
        clips.AddClip(fall);
        clips.clip = idle;
        clips.playAutomatically = true;
        _ = armL; _ = armR;
        return root;
    }

    static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Color32 color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        return go;
    }
}
