/*
 * Builds the robot as a tree of pivots with scaled meshes hung on them, all sized from the style.
 * Build works upward from the hips to the torso and head, then adds arms and legs, and passes
 * running measurements to BuildHelmet and the style's extras through one RobotParts object. Head,
 * arms and legs hang from the body rather than the torso, which is the layout RobotAnimator poses.
 * The lengths and offsets it needs are copied to the RobotRig at the end, and the rest pose is
 * captured last.
 */
namespace ThirdPerson;

/// <summary>Assembles a robot from its style: the shared skeleton, armour in the style's colours, then its own decorations.</summary>
internal static class RobotBuilder
{
    /// <summary>
    /// The order matters: chestTop must be set before the head and arms are placed, headY before
    /// BuildHelmet runs, and everything before the extras and the capture of the rest pose.
    /// </summary>
    public static GameObject Build(RobotStyle s, int characterIndex)
    {
        var root = new GameObject(s.name);
        var rig = root.AddComponent<RobotRig>();
        rig.characterIndex = characterIndex;
        rig.robotName = s.name;
        rig.glowColor = s.glow;
        var p = new RobotParts { style = s, rig = rig };
        Mesh armour = s.armour;

        // The root lies at ground level, so the leg length is also the hip height. Thigh, shin and
        // foot add up to it: for a length of 1 and a foot 0.12 high, 0.44 + 0.44 + 0.12.
        float hip = s.legLength;
        var body = RobotParts.Pivot(root.transform, "Body", new Vector3(0, hip, 0));
        // Hips: a belt block the legs hang from.
        p.Add(body, "Hips", armour, new Vector3(0, 0.02f, 0), new Vector3(s.hipSpread * 2f + s.legWidth + 0.06f, 0.17f, s.torsoDepth * 0.78f), s.joint);

        // Torso: abdomen, then the chest plate the arms and head attach to.
        var torso = RobotParts.Pivot(body, "Torso", new Vector3(0, 0.06f, 0));
        // A positive hunch tips the chest forward, towards +z.
        torso.localRotation = Quaternion.Euler(s.hunch, 0, 0);
        float abdomenH = 0.2f;
        p.Add(torso, "Abdomen", armour, new Vector3(0, abdomenH * 0.5f, 0), new Vector3(s.torsoWidth * s.waist, abdomenH + 0.04f, s.torsoDepth * 0.74f), s.joint);
        // Heights in the torso's own space. The chest starts at 0.18 while the abdomen reaches
        // 0.22, so they overlap and no gap shows. A torsoHeight of 0.4 gives a centre of 0.38 and
        // a top of 0.58.
        p.chestY = abdomenH - 0.02f + s.torsoHeight * 0.5f;
        p.chestTop = abdomenH - 0.02f + s.torsoHeight;
        p.Add(torso, "Chest", armour, new Vector3(0, p.chestY, 0), new Vector3(s.torsoWidth, s.torsoHeight, s.torsoDepth), s.primary);
        // Its front lies at 0.57 of the torso's depth against the chest's 0.5, so the plate stands
        // out instead of sharing a surface.
        p.Add(torso, "ChestPlate", armour, new Vector3(0, p.chestY + s.torsoHeight * 0.08f, s.torsoDepth * 0.42f),
            new Vector3(s.torsoWidth * 0.7f, s.torsoHeight * 0.62f, s.torsoDepth * 0.3f), s.secondary);

        // Head on a short neck; the visor faces +z.
        Vector3 neckOffset = new(0, p.chestTop - 0.02f, 0);
        // As the head is not a child of the torso, the hunch is applied to its offset here.
        // RobotAnimator repeats this sum with the posed torso, so the two must stay in step.
        var head = RobotParts.Pivot(body, "Head", torso.localPosition + torso.localRotation * neckOffset);
        head.localRotation = Quaternion.Euler(-s.hunch * 0.8f, 0, 0);
        p.Add(head, "Neck", PrimitiveMeshes.Cylinder, new Vector3(0, s.neck * 0.5f, 0), new Vector3(s.head.x * 0.42f, s.neck * 0.5f + 0.04f, s.head.x * 0.42f), s.joint);
        // Centre of the helmet above the head pivot: a neck of 0.06 and a head 0.3 high give 0.21.
        p.headY = s.neck + s.head.y * 0.5f;
        BuildHelmet(p, head);

        // Arms from the shoulders, each an upper arm and a forearm with a fist; a wheel is folded inside the forearm.
        float upper = s.armLength * 0.46f, fore = s.armLength * 0.4f;
        // side is -1 for the left arm and +1 for the right; multiplying x offsets and roll by it
        // mirrors the two.
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "ArmL" : "ArmR";
            // Leaves 0.03 between chest and upper arm: a torso 0.6 wide and an arm 0.16 wide put
            // the shoulder at 0.41. The value is in torso space and is stored unrotated in the rig
            // for the animator.
            Vector3 shoulder = new(side * (s.torsoWidth * 0.5f + s.armWidth * 0.5f + 0.03f), p.chestTop - 0.1f, 0);
            var arm = RobotParts.Pivot(body, n, torso.localPosition + torso.localRotation * shoulder);
            // This slight outward angle belongs to the rest pose, so the animator's arm roll comes
            // on top of it.
            arm.localRotation = Quaternion.Euler(0, 0, side * 6f);
            p.Add(arm, "Shoulder", RobotMeshes.Sphere, Vector3.zero, Vector3.one * (s.armWidth * 1.55f), s.primary);
            p.Add(arm, "Upper", armour, new Vector3(0, -upper * 0.5f, 0), new Vector3(s.armWidth, upper + 0.04f, s.armWidth), s.joint);
            var foreT = RobotParts.Pivot(arm, "Fore", new Vector3(0, -upper, 0));
            foreT.localRotation = Quaternion.Euler(-8f, 0, 0);
            p.Add(foreT, "Elbow", RobotMeshes.Sphere, Vector3.zero, Vector3.one * (s.armWidth * 1.1f), s.joint);
            p.Add(foreT, "Forearm", armour, new Vector3(0, -fore * 0.5f, 0), new Vector3(s.armWidth * 1.25f, fore, s.armWidth * 1.3f), s.primary);
            p.Add(foreT, "Cuff", armour, new Vector3(0, -fore * 0.86f, 0), new Vector3(s.armWidth * 1.35f, fore * 0.22f, s.armWidth * 1.4f), s.secondary);
            // The centre sits 0.38 of a fist below the forearm's end, so the fist overlaps it and
            // leaves no gap at the wrist.
            p.Add(foreT, "Fist", RobotMeshes.Round, new Vector3(0, -fore - s.fist * 0.38f, 0.01f), new Vector3(s.fist * 0.95f, s.fist, s.fist), s.joint);
            var wheel = RobotParts.Pivot(foreT, "Wheel", new Vector3(0, -fore * 0.5f, 0));
            // Shrinks the pivot and not the meshes: the wheel is built at full size below, so a
            // pivot scale of 1 shows it whole. Now a diameter of 0.6 measures only 0.012 and
            // disappears inside the forearm.
            wheel.localScale = Vector3.one * 0.02f;
            BuildWheel(wheel, s.wheelDiameter, s.wheelWidth, s.joint, s.secondary);
            if (side < 0) rig.shoulderOffsetL = shoulder; else rig.shoulderOffsetR = shoulder;
        }

        // Legs from the hips: thigh, knee, shin with a half-sunk wheel on its outer side, and a foot.
        float thigh = hip * 0.44f, shin = hip - thigh - s.foot.y;
        for (int side = -1; side <= 1; side += 2)
        {
            string n = side < 0 ? "LegL" : "LegR";
            var leg = RobotParts.Pivot(body, n, new Vector3(side * s.hipSpread, 0, 0));
            p.Add(leg, "HipJoint", RobotMeshes.Sphere, Vector3.zero, Vector3.one * (s.legWidth * 1.2f), s.joint);
            p.Add(leg, "Thigh", armour, new Vector3(0, -thigh * 0.5f, 0), new Vector3(s.legWidth, thigh + 0.04f, s.legWidth * 1.05f), s.secondary);
            var shinT = RobotParts.Pivot(leg, "Shin", new Vector3(0, -thigh, 0));
            p.Add(shinT, "Knee", armour, new Vector3(0, 0, s.legWidth * 0.35f), new Vector3(s.legWidth * 1.05f, s.legWidth * 0.8f, s.legWidth * 0.6f), s.primary);
            p.Add(shinT, "ShinGuard", armour, new Vector3(0, -shin * 0.5f, 0), new Vector3(s.legWidth * 1.3f, shin + 0.02f, s.legWidth * 1.4f), s.primary);
            // The sole ends 0.01 above the root's ground level.
            p.Add(shinT, "Foot", RobotMeshes.Round, new Vector3(0, -shin - s.foot.y * 0.5f + 0.01f, s.foot.z * 0.16f), s.foot, s.secondary);
            p.Add(shinT, "Toe", armour, new Vector3(0, -shin - s.foot.y * 0.62f + 0.01f, s.foot.z * 0.5f),
                new Vector3(s.foot.x * 0.9f, s.foot.y * 0.7f, s.foot.z * 0.28f), s.joint);
            var wheel = RobotParts.Pivot(shinT, "Wheel", new Vector3(side * (s.legWidth * 0.62f), -shin * 0.52f, -0.02f));
            // Narrowed more than it is shrunk: a wheel 0.6 across and 0.2 wide shows as 0.372 by
            // 0.06.
            wheel.localScale = new Vector3(0.3f, 0.62f, 0.62f);
            BuildWheel(wheel, s.wheelDiameter, s.wheelWidth, s.joint, s.secondary);
        }

        // Decorations may rely on the finished limbs and on chestY, chestTop and headY; a style
        // without extras skips this.
        s.extras?.Invoke(p);

        // Must equal the body pivot's height, because the knocked-down pose lowers the body by
        // this value less its lying height.
        rig.hipHeight = hip;
        rig.neckOffset = neckOffset;
        rig.upperArmLength = upper;
        rig.foreArmLength = fore;
        rig.thighLength = thigh;
        rig.shinLength = shin;
        rig.torsoLength = p.chestTop;
        rig.torsoWidth = s.torsoWidth;
        rig.torsoDepth = s.torsoDepth;
        rig.footHeight = s.foot.y;
        rig.wheelDiameter = s.wheelDiameter;
        rig.wheelWidth = s.wheelWidth;
        // The 0.06 is the torso pivot's height above the body. Hip 0.9, chestTop 0.58, neck 0.06
        // and head 0.3 add up to 1.9; the hunch is not taken off. PlayerRig sizes the character's
        // capsule from this.
        rig.height = hip + 0.06f + p.chestTop + s.neck + s.head.y;
        // Taken after the extras have run, so lights they add to p.glow flare in a wind-up too.
        rig.glowParts = p.glow.ToArray();
        // RobotAnimator applies its poses on top of rig.rest, so pivots have to be in their final
        // places by now.
        rig.CaptureRest();
        return root;
    }

    /// <summary>
    /// Expects p.headY to be set. The shape decides the shell and how far forward the face sits;
    /// the visor kind then decides the lights.
    /// </summary>
    static void BuildHelmet(RobotParts p, Transform head)
    {
        var s = p.style;
        Vector3 h = s.head;
        float y = p.headY;
        switch (s.headShape)
        {
            case HeadShape.Dome:
                p.Add(head, "Helmet", RobotMeshes.Sphere, new Vector3(0, y, 0), h, s.primary);
                break;
            case HeadShape.Wedge:
                p.Add(head, "Helmet", s.armour, new Vector3(0, y, 0), h, s.primary);
                p.Add(head, "Brow", s.armour, new Vector3(0, y + h.y * 0.3f, h.z * 0.3f), new Vector3(h.x * 1.02f, h.y * 0.22f, h.z * 0.5f), s.secondary, new Vector3(-12, 0, 0));
                break;
            default:
                p.Add(head, "Helmet", RobotMeshes.Round, new Vector3(0, y, 0), h, s.primary);
                break;
        }
        float front = h.z * 0.5f;
        // A dome curves away from its foremost point, so the face is drawn back: a head 0.3 deep
        // gives 0.135 instead of 0.15.
        if (s.headShape == HeadShape.Dome) front *= 0.9f;
        // A dark face plate behind the lights makes them read as eyes rather than stickers.
        p.Add(head, "Face", RobotMeshes.Round, new Vector3(0, y - h.y * 0.04f, front - 0.03f), new Vector3(h.x * 0.8f, h.y * 0.5f, 0.08f), s.joint);
        // The face plate's front is at front + 0.01, so the lights start just ahead of it and are
        // not hidden.
        float fz = front + 0.012f;
        // A kind without a case here leaves the face plate dark.
        switch (s.visor)
        {
            case VisorKind.Band:
                p.Glow(head, "Visor", RobotMeshes.Pill, new Vector3(0, y, fz), new Vector3(h.x * 0.7f, h.y * 0.2f, 0.04f), s.glow);
                break;
            case VisorKind.TwinEyes:
                p.Glow(head, "EyeL", RobotMeshes.Disc, new Vector3(-h.x * 0.19f, y, fz + 0.01f), new Vector3(h.x * 0.2f, h.x * 0.2f, 1f), s.glow);
                p.Glow(head, "EyeR", RobotMeshes.Disc, new Vector3(h.x * 0.19f, y, fz + 0.01f), new Vector3(h.x * 0.2f, h.x * 0.2f, 1f), s.glow);
                break;
            case VisorKind.MonoEye:
                // The cylinder's axis runs along y; turning it 90 degrees about x makes the ring
                // face forward.
                p.Add(head, "EyeRing", PrimitiveMeshes.Cylinder, new Vector3(0, y, fz), new Vector3(h.x * 0.36f, 0.02f, h.x * 0.36f), s.secondary, new Vector3(90, 0, 0));
                p.Glow(head, "Eye", RobotMeshes.Disc, new Vector3(0, y, fz + 0.025f), new Vector3(h.x * 0.26f, h.x * 0.26f, 1f), s.glow);
                break;
            case VisorKind.Slit:
                p.Glow(head, "Visor", RobotMeshes.Pill, new Vector3(0, y + h.y * 0.02f, fz), new Vector3(h.x * 0.72f, h.y * 0.09f, 0.04f), s.glow);
                break;
            case VisorKind.AngryV:
                // The opposite rolls lower the inner end of both eyes, which forms the V.
                p.Glow(head, "EyeL", RobotMeshes.Pill, new Vector3(-h.x * 0.17f, y, fz), new Vector3(h.x * 0.28f, h.y * 0.1f, 0.04f), s.glow, new Vector3(0, 0, -16));
                p.Glow(head, "EyeR", RobotMeshes.Pill, new Vector3(h.x * 0.17f, y, fz), new Vector3(h.x * 0.28f, h.y * 0.1f, 0.04f), s.glow, new Vector3(0, 0, 16));
                break;
        }
    }

    /// <summary>A tyre with its rim on an axle along x, sized to the wheel's diameter and width.</summary>
    public static void BuildWheel(Transform wheel, float diameter, float width, Color tyre, Color rim)
    {
        RobotParts.Make(wheel, "Tyre", RobotMeshes.Tyre, Vector3.zero, new Vector3(width, diameter, diameter), tyre.Scaled(0.55f), Vector3.zero, false);
        // Slightly wider than the tyre, so the rim shows on both sides instead of being buried in
        // it.
        RobotParts.Make(wheel, "Rim", RobotMeshes.Rim, Vector3.zero, new Vector3(width * 1.02f, diameter * 0.62f, diameter * 0.62f), rim, Vector3.zero, false);
    }
}
