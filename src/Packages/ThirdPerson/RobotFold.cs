namespace ThirdPerson;

/// <summary>
/// The poses a robot passes through as it folds into a car: a crouch, then lying prone with the torso
/// stretched forward as the bonnet, the head sunk in as the cabin (its visor the windscreen), the arms laid
/// along the sides and the legs back as the tail, and the four wheels out of the limbs onto the ground.
/// </summary>
internal static class RobotFold
{
    public const float Length = 1.6f;
    /// <summary>Key times of the fold, from rest to car.</summary>
    public static readonly float[] Times = { 0f, 0.45f, 1.05f, Length };

    /// <summary>The pose of every part at each key time, in the order of <see cref="RobotRig.PartPaths"/>.</summary>
    public static PartPose[][] Keys(RobotRig rig)
    {
        var rest = (PartPose[])rig.rest.Clone();
        var car = CarPose(rig);
        var crouch = CrouchPose(rig);
        var late = Blend(crouch, car, 0.85f);
        // The wheels stay hidden until the body is nearly down, then swing out.
        for (int w = RobotRig.WheelFLPart; w <= RobotRig.WheelRRPart; w++)
        {
            crouch[w] = rest[w];
            late[w] = Blend(rest[w], car[w], 0.35f);
        }
        return new[] { rest, crouch, late, car };
    }

    static PartPose[] CrouchPose(RobotRig r)
    {
        var p = (PartPose[])r.rest.Clone();
        float knee = 70f;
        float drop = r.thighLength * (1f - MathF.Cos(35f * Mathf.Deg2Rad)) + r.shinLength * (1f - MathF.Cos((knee - 35f) * Mathf.Deg2Rad));
        p[RobotRig.BodyPart].position = r.rest[RobotRig.BodyPart].position + new Vector3(0, -drop, 0.02f);
        var torsoRot = Quaternion.Euler(28f, 0, 0);
        Vector3 torsoPos = r.rest[RobotRig.TorsoPart].position;
        p[RobotRig.TorsoPart].rotation = torsoRot;
        p[RobotRig.HeadPart].position = torsoPos + torsoRot * (r.neckOffset + new Vector3(0, -0.08f, 0));
        p[RobotRig.HeadPart].rotation = Quaternion.Euler(10f, 0, 0);
        for (int side = -1; side <= 1; side += 2)
        {
            int arm = side < 0 ? RobotRig.ArmLPart : RobotRig.ArmRPart, fore = arm + 1;
            p[arm].position = torsoPos + torsoRot * (side < 0 ? r.shoulderOffsetL : r.shoulderOffsetR);
            p[arm].rotation = torsoRot * Quaternion.Euler(-30f, 0, side * 12f);
            p[fore].rotation = Quaternion.Euler(-60f, 0, 0);
            int leg = side < 0 ? RobotRig.LegLPart : RobotRig.LegRPart, shin = leg + 1;
            p[leg].rotation = Quaternion.Euler(-35f, 0, 0);
            p[shin].rotation = Quaternion.Euler(knee, 0, 0);
        }
        return p;
    }

    public static PartPose[] CarPose(RobotRig r)
    {
        var p = (PartPose[])r.rest.Clone();
        const float stretch = 1.25f;
        float wheelR = r.wheelDiameter * 0.5f;
        float ride = wheelR + 0.08f;
        float front = r.torsoLength * stretch;
        float back = r.hipHeight;
        // Centre the car over the robot's feet so the fold does not slide it.
        float z0 = -(front - back) * 0.5f;
        p[RobotRig.BodyPart] = new PartPose(new Vector3(0, ride, z0), Quaternion.identity, Vector3.one);
        var prone = Quaternion.Euler(90f, 0, 0);
        p[RobotRig.TorsoPart] = new PartPose(new Vector3(0, 0, 0.02f), prone, new Vector3(1f, stretch, 0.85f));
        float deck = r.torsoDepth * 0.85f * 0.5f;
        p[RobotRig.HeadPart] = new PartPose(new Vector3(0, deck - 0.2f, front * 0.42f), Quaternion.identity, Vector3.one * 0.9f);

        float armX = r.torsoWidth * 0.5f + 0.1f;
        for (int side = -1; side <= 1; side += 2)
        {
            int arm = side < 0 ? RobotRig.ArmLPart : RobotRig.ArmRPart, fore = arm + 1;
            var armPose = new PartPose(new Vector3(side * armX, 0.02f, front * 0.95f), prone, Vector3.one);
            var forePose = new PartPose(r.rest[fore].position, Quaternion.identity, Vector3.one);
            p[arm] = armPose;
            p[fore] = forePose;
            Vector3 axle = new(side * (armX + r.wheelWidth * 0.6f), wheelR - ride, front * 0.7f);
            p[side < 0 ? RobotRig.WheelFLPart : RobotRig.WheelFRPart] = WheelIn(armPose, forePose, axle);

            int leg = side < 0 ? RobotRig.LegLPart : RobotRig.LegRPart, shin = leg + 1;
            var legPose = new PartPose(new Vector3(side * (r.torsoWidth * 0.5f - 0.08f), 0, -0.02f), prone, Vector3.one);
            var shinPose = new PartPose(r.rest[shin].position, Quaternion.identity, Vector3.one);
            p[leg] = legPose;
            p[shin] = shinPose;
            Vector3 rearAxle = new(side * (MathF.Abs(legPose.position.x) + 0.14f + r.wheelWidth * 0.5f), wheelR - ride, -back * 0.66f);
            p[side < 0 ? RobotRig.WheelRLPart : RobotRig.WheelRRPart] = WheelIn(legPose, shinPose, rearAxle);
        }
        return p;
    }

    /// <summary>The local pose, under a limb and its lower segment, that puts a wheel upright at a point of the body's frame.</summary>
    static PartPose WheelIn(PartPose limb, PartPose segment, Vector3 bodyPoint)
    {
        var toSegment = Quaternion.Inverse(limb.rotation * segment.rotation);
        Vector3 local = Quaternion.Inverse(segment.rotation) * (Quaternion.Inverse(limb.rotation) * (bodyPoint - limb.position) - segment.position);
        return new PartPose(local, toSegment, Vector3.one);
    }

    static PartPose[] Blend(PartPose[] a, PartPose[] b, float t)
    {
        var r = new PartPose[a.Length];
        for (int i = 0; i < a.Length; i++) r[i] = Blend(a[i], b[i], t);
        return r;
    }

    static PartPose Blend(PartPose a, PartPose b, float t)
        => new(Vector3.LerpUnclamped(a.position, b.position, t), Quaternion.Slerp(a.rotation, b.rotation, t), Vector3.LerpUnclamped(a.scale, b.scale, t));
}
