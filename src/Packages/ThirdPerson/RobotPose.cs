/*
 * Mixes two poses number by number, each field on its own, so the result depends only on the two
 * inputs and the weight.
 */
namespace ThirdPerson;

/// <summary>A robot pose as joint angles in degrees and a few offsets, added to the rest pose; blends without allocating.</summary>
internal struct RobotPose
{
    public float bodyDrop, bodyPitch, bodyForward;
    public float lean, twist, breath;
    public float headPitch, headYaw;
    public float armPitchL, armRollL, elbowL, armPitchR, armRollR, elbowR;
    public float thighL, kneeL, legRollL, thighR, kneeR, legRollR;

    /// <summary>
    /// The weight is not clamped: 0 gives a, 1 gives b up to rounding, and values outside that
    /// range extrapolate past them.
    /// </summary>
    public static RobotPose Lerp(in RobotPose a, in RobotPose b, float t)
    {
        // Left without an initialiser, so the compiler rejects the return until every field is
        // assigned; a newly added field cannot be forgotten here.
        RobotPose r;
        r.bodyDrop = a.bodyDrop + (b.bodyDrop - a.bodyDrop) * t;
        r.bodyPitch = a.bodyPitch + (b.bodyPitch - a.bodyPitch) * t;
        r.bodyForward = a.bodyForward + (b.bodyForward - a.bodyForward) * t;
        r.lean = a.lean + (b.lean - a.lean) * t;
        r.twist = a.twist + (b.twist - a.twist) * t;
        r.breath = a.breath + (b.breath - a.breath) * t;
        r.headPitch = a.headPitch + (b.headPitch - a.headPitch) * t;
        // Angles blend as plain numbers with no wrap at 360: halfway from 350 to 10 is 180, not 0,
        // so keep both poses' angles in the same turn.
        r.headYaw = a.headYaw + (b.headYaw - a.headYaw) * t;
        r.armPitchL = a.armPitchL + (b.armPitchL - a.armPitchL) * t;
        r.armRollL = a.armRollL + (b.armRollL - a.armRollL) * t;
        r.elbowL = a.elbowL + (b.elbowL - a.elbowL) * t;
        r.armPitchR = a.armPitchR + (b.armPitchR - a.armPitchR) * t;
        r.armRollR = a.armRollR + (b.armRollR - a.armRollR) * t;
        r.elbowR = a.elbowR + (b.elbowR - a.elbowR) * t;
        r.thighL = a.thighL + (b.thighL - a.thighL) * t;
        r.kneeL = a.kneeL + (b.kneeL - a.kneeL) * t;
        r.legRollL = a.legRollL + (b.legRollL - a.legRollL) * t;
        r.thighR = a.thighR + (b.thighR - a.thighR) * t;
        r.kneeR = a.kneeR + (b.kneeR - a.kneeR) * t;
        r.legRollR = a.legRollR + (b.legRollR - a.legRollR) * t;
        return r;
    }
}
