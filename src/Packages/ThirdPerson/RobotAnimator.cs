/*
 * Turns a few movement values and one current action into local transforms for the robot's parts,
 * once per LateUpdate. Each pass advances the timers and eased weights, builds a RobotPose from
 * the stride, blends in the airborne pose, lays the action over that, and only then writes the
 * result to the rig. Poses are offsets from rig.rest, so nothing builds up from frame to frame.
 * Play only resets the action state; the body changes at the next LateUpdate. The wind-up's glow
 * tint is written only while it lasts and has to be undone afterwards.
 */
namespace ThirdPerson;

/// <summary>
/// Poses a built robot every frame from how it moves: idle breathing, walk and run cycles with swinging arms
/// and legs, a jump pose, and the one-off actions (punch, kick, wind-up, flinch, falling and getting up).
/// Its owner sets <see cref="moveSpeed"/>, <see cref="grounded"/> and <see cref="verticalSpeed"/> and calls
/// <see cref="Play"/>; nothing here allocates once it runs.
/// </summary>
public sealed class RobotAnimator : MonoBehaviour
{
    /// <summary>
    /// May be left unset if the rig sits on this object or below it, since Awake looks for it.
    /// While it is null, LateUpdate does nothing, not even count time.
    /// </summary>
    public RobotRig rig;
    /// <summary>Horizontal speed in units per second.</summary>
    public float moveSpeed;
    /// <summary>The speed at which the run cycle is at its fullest.</summary>
    public float runSpeed = 6.5f;
    public bool grounded = true;
    /// <summary>
    /// Units per second, negative when falling; it only shapes the airborne arms, which reach their
    /// full spread at -6.
    /// </summary>
    public float verticalSpeed;

    public const float PunchLength = 0.42f, KickLength = 0.58f, StrikeLength = 0.38f, FlinchLength = 0.35f,
        FallLength = 0.45f, GetUpLength = 0.65f;

    RobotAction _action;
    /// <summary>
    /// Seconds since Play. It runs on past the action's length, which the knock-down's landing
    /// bounce depends on.
    /// </summary>
    float _actionTime;
    /// <summary>
    /// Kept between wind-ups: Play(WindUp) without a positive length reuses the last one given, or
    /// 0.6 s at first.
    /// </summary>
    float _windUpLength = 0.6f;
    /// <summary>
    /// Stride angle in radians, one full turn per pair of steps. It freezes when the robot stands,
    /// and _walk fades the swing out instead.
    /// </summary>
    float _phase;
    float _walk;      // 0 standing .. 1 walking, eased
    float _air;       // 0 on the ground .. 1 in the air, eased
    float _clock;
    bool _glowTinted;

    public RobotAction action => _action;
    public float actionTime => _actionTime;

    /// <summary>Starts a one-off pose; a wind-up lasts as long as asked, a knock-down until <see cref="Play"/>(GettingUp).</summary>
    public void Play(RobotAction a, float length = 0f)
    {
        // Replaces whatever was playing, with no queue; playing the same action again restarts it
        // from zero.
        _action = a;
        _actionTime = 0f;
        if (a == RobotAction.WindUp && length > 0f) _windUpLength = length;
    }

    /// <summary>Whether the current one-off pose has run its course (a knock-down never does on its own).</summary>
    public bool actionDone => _action == RobotAction.None || (_action != RobotAction.KnockedDown && _actionTime >= LengthOf(_action));

    /// <summary>
    /// Nominal seconds of an action, used both to end it and to turn its time into 0..1 progress.
    /// For a knock-down it covers the fall alone.
    /// </summary>
    float LengthOf(RobotAction a) => a switch
    {
        RobotAction.Punch => PunchLength,
        RobotAction.Kick => KickLength,
        RobotAction.WindUp => _windUpLength,
        RobotAction.Strike => StrikeLength,
        RobotAction.Flinch => FlinchLength,
        RobotAction.KnockedDown => FallLength,
        RobotAction.GettingUp => GetUpLength,
        _ => 0f,
    };

    public override void Awake()
    {
        if (rig == null) rig = GetComponentInChildren<RobotRig>(true);
    }

    /// <summary>
    /// LateUpdate stops while the component is disabled, so a wind-up cut short here would
    /// otherwise leave the eyes bright.
    /// </summary>
    public override void OnDisable() => RestoreGlow();

    public override void LateUpdate()
    {
        if (rig == null) return;
        float dt = Time.deltaTime;
        _clock += dt;
        _actionTime += dt;
        // A wind-up is not cleared here although actionDone already reports it finished: its last
        // pose is held until the owner calls Play, so the arm does not drop between the wind-up
        // and the strike.
        if (_action != RobotAction.None && _action != RobotAction.KnockedDown && _action != RobotAction.WindUp && _actionTime >= LengthOf(_action))
            _action = RobotAction.None;

        // The floor of 0.1 avoids dividing by a zero runSpeed. With 6.5, a speed of 3.25 gives
        // 0.5.
        float speed01 = Mathf.Clamp01(moveSpeed / Mathf.Max(0.1f, runSpeed));
        // A full change takes 0.2 s, so stopping in mid-stride eases the legs back to rest.
        _walk = Mathf.MoveTowards(_walk, moveSpeed > 0.15f ? 1f : 0f, dt * 5f);
        // The jump pose blends in over about 0.17 s and out over 0.1 s.
        _air = Mathf.MoveTowards(_air, grounded ? 0f : 1f, dt * (grounded ? 10f : 6f));
        // Cadence rises with speed: at 6.5 units per second the factor is 0.55 + 0.91, about 1.46
        // strides a second.
        if (moveSpeed > 0.05f) _phase += dt * 2f * MathF.PI * (0.55f + moveSpeed * 0.14f);
        // Taking off 159 whole turns, about 999 rad, keeps the number small without a visible
        // jump, as sine and cosine are unchanged.
        if (_phase > 1000f) _phase -= 2f * MathF.PI * 159f;

        var pose = Locomotion(speed01);
        if (_air > 0f) pose = RobotPose.Lerp(pose, Airborne(), _air);
        // The action goes last so that it can override both stride and jump.
        pose = ApplyAction(pose);
        Apply(pose);
        TintGlow();
    }

    /// <summary>
    /// Builds the stride from one sine and its cosine. Negative pitch swings a limb forward, so the
    /// signs below bring the left thigh and the right arm forward together. A thigh swings up to 26
    /// degrees from _walk plus 18 from run.
    /// </summary>
    RobotPose Locomotion(float run)
    {
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase);
        float swing = 26f * _walk + 18f * run;
        float armSwing = 20f * _walk + 28f * run;
        RobotPose p = default;
        p.breath = MathF.Sin(_clock * 2.3f) * 0.014f * (1f - _walk);
        // A positive drop lowers the body. The absolute sine bobs it twice per stride: at full run
        // it sits 0.07 low as the legs pass each other and 0.01 high when they are farthest apart.
        p.bodyDrop = -(MathF.Abs(s) - 0.5f) * 0.05f * _walk * (0.6f + run) + 0.03f * run;
        p.lean = 3f * _walk + 11f * run;
        p.twist = s * 7f * _walk;
        // The head turns back against 60% of the torso's twist, and in the next line against half
        // its lean, which keeps the gaze steadier.
        p.headYaw = MathF.Sin(_clock * 0.6f) * 7f * (1f - _walk) - p.twist * 0.6f;
        p.headPitch = MathF.Sin(_clock * 2.3f + 0.6f) * 1.5f * (1f - _walk) - p.lean * 0.5f;
        p.thighL = -s * swing;
        p.thighR = s * swing;
        // The cosine is positive while the left thigh swings forward, so the knee bends then to
        // lift the foot and stays nearly straight on the way back.
        p.kneeL = (6f + (18f + 48f * run) * MathF.Max(0f, c)) * _walk;
        p.kneeR = (6f + (18f + 48f * run) * MathF.Max(0f, -c)) * _walk;
        p.armPitchL = s * armSwing;
        p.armPitchR = -s * armSwing;
        p.elbowL = -(12f + 58f * run) * _walk - 6f;
        p.elbowR = p.elbowL;
        p.armRollL = p.armRollR = 2f + MathF.Sin(_clock * 2.3f) * 1.5f * (1f - _walk);
        return p;
    }

    RobotPose Airborne()
    {
        RobotPose p = default;
        // 0 while rising, 1 from 6 units per second downwards; at -3 it is 0.5 and the left arm
        // pitches to -80.
        float falling = Mathf.Clamp01(-verticalSpeed / 6f);
        p.thighL = -48f; p.kneeL = 70f;
        p.thighR = -12f; p.kneeR = 38f;
        p.armPitchL = -60f - 40f * falling; p.armPitchR = -30f - 60f * falling;
        p.armRollL = p.armRollR = 22f + 20f * falling;
        p.elbowL = p.elbowR = -50f;
        p.lean = 6f;
        p.headPitch = -6f;
        p.bodyDrop = 0f;
        return p;
    }

    /// <summary>
    /// Fills a with the action's pose and w with how much of it shows. The attacks, the wind-up and
    /// the flinch start from the baseline, so joints they leave alone keep following the stride.
    /// </summary>
    RobotPose ApplyAction(in RobotPose baseline)
    {
        if (_action == RobotAction.None) return baseline;
        float len = LengthOf(_action);
        float u = len > 0f ? Mathf.Clamp01(_actionTime / len) : 1f;
        RobotPose a = baseline;
        float w;
        switch (_action)
        {
            case RobotAction.Punch:
            case RobotAction.Strike:
            {
                // Draw back, drive the right fist straight out, then settle.
                float wind = Mathf.SmoothStep(0f, 1f, u / 0.28f), strike = Mathf.SmoothStep(0f, 1f, (u - 0.28f) / 0.18f);
                // The nested blends run one after the other: the arm is fully back at 28% of the
                // length and fully out at 46%, about 0.12 s and 0.19 s into a Punch.
                a.armPitchR = Mathf.Lerp(Mathf.Lerp(baseline.armPitchR, 35f, wind), -88f, strike);
                a.elbowR = Mathf.Lerp(Mathf.Lerp(baseline.elbowR, -115f, wind), -4f, strike);
                a.armRollR = Mathf.Lerp(8f, 2f, strike);
                a.twist = Mathf.Lerp(Mathf.Lerp(0f, -20f, wind), 24f, strike);
                a.lean = Mathf.Lerp(2f, 10f, strike);
                a.armPitchL = -48f; a.elbowL = -105f; a.armRollL = 10f;
                a.thighL = -14f; a.kneeL = 16f; a.thighR = 10f; a.kneeR = 8f;
                // Fades in over the first 12% and out over the last 25%, so the fixed guard angles
                // above join the stride smoothly.
                w = Envelope(u, 0.12f, 0.25f);
                break;
            }
            case RobotAction.Kick:
            {
                // The thigh comes up first, by 30% of the kick, then the shin snaps straight by
                // 46%: about 0.17 s and 0.27 s in.
                float chamber = Mathf.SmoothStep(0f, 1f, u / 0.3f), extend = Mathf.SmoothStep(0f, 1f, (u - 0.3f) / 0.16f);
                a.thighR = Mathf.Lerp(Mathf.Lerp(baseline.thighR, -78f, chamber), -92f, extend);
                a.kneeR = Mathf.Lerp(Mathf.Lerp(baseline.kneeR, 100f, chamber), 4f, extend);
                a.thighL = 6f; a.kneeL = 14f;
                a.lean = -14f * chamber;
                a.armRollL = a.armRollR = 38f * chamber;
                a.armPitchL = -25f; a.armPitchR = 20f;
                a.elbowL = a.elbowR = -40f;
                a.bodyDrop = 0.04f * chamber;
                w = Envelope(u, 0.1f, 0.28f);
                break;
            }
            case RobotAction.WindUp:
            {
                // A slow, obvious draw back with a quiver at the end: the tell that a punch is coming.
                float k = Mathf.SmoothStep(0f, 1f, u / 0.6f);
                // Starts once the draw back is complete, at 60% of the length. It follows
                // _actionTime rather than u, so the arm keeps shaking while the finished pose is
                // held.
                float quiver = u > 0.6f ? MathF.Sin(_actionTime * 40f) * 3f : 0f;
                a.armPitchR = Mathf.Lerp(baseline.armPitchR, 62f, k) + quiver;
                a.armRollR = Mathf.Lerp(2f, 24f, k);
                a.elbowR = Mathf.Lerp(baseline.elbowR, -125f, k);
                a.twist = -32f * k;
                a.lean = -6f * k;
                a.armPitchL = Mathf.Lerp(baseline.armPitchL, -55f, k); a.elbowL = -95f * k;
                a.thighL = -18f * k; a.kneeL = 22f * k; a.thighR = 12f * k; a.kneeR = 14f * k;
                a.bodyDrop = 0.05f * k;
                w = 1f;
                break;
            }
            case RobotAction.Flinch:
            {
                // Rises from 0 to 1 at mid-flinch, about 0.18 s in, and returns to 0.
                float k = MathF.Sin(u * MathF.PI);
                a.lean = baseline.lean - 20f * k;
                a.headPitch = -18f * k;
                a.armRollL = a.armRollR = 30f * k;
                a.armPitchL = a.armPitchR = -30f * k;
                a.kneeL = a.kneeR = 18f * k;
                a.bodyDrop = 0.04f * k;
                w = 1f;
                break;
            }
            case RobotAction.KnockedDown:
                a = Lying(Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(_actionTime / FallLength)));
                w = 1f;
                break;
            case RobotAction.GettingUp:
                a = Lying(1f - Mathf.SmoothStep(0f, 1f, u));
                w = 1f - Mathf.SmoothStep(0.75f, 1f, u);
                break;
            default:
                return baseline;
        }
        return RobotPose.Lerp(baseline, a, w);
    }

    /// <summary>Flat on the back with limbs thrown out; k blends from standing (0) to lying (1).</summary>
    RobotPose Lying(float k)
    {
        RobotPose p = default;
        // Height of the body pivot when lying: half the torso's depth plus a small margin, so the
        // back rests on the ground rather than in it.
        float lieHeight = rig.torsoDepth * 0.5f + 0.04f;
        // A little bounce as the body lands.
        float bounce = _action == RobotAction.KnockedDown && _actionTime > FallLength ? MathF.Max(0f, MathF.Sin((_actionTime - FallLength) * 14f)) * MathF.Exp(-(_actionTime - FallLength) * 8f) * 6f : 0f;
        // The bounce only lifts the body, since negative sine halves are cut off. It peaks near
        // 2.9 degrees about 0.08 s after landing and then dies away.
        p.bodyPitch = -86f * k + bounce;
        // The body rests at hipHeight, so this brings it down to lieHeight: a hip of 0.9 and a
        // lying height of 0.24 give a drop of 0.66.
        p.bodyDrop = (rig.hipHeight - lieHeight) * k;
        p.bodyForward = -0.2f * k;
        p.headPitch = 10f * k;
        p.armRollL = 70f * k; p.armRollR = 55f * k;
        p.armPitchL = -20f * k; p.armPitchR = 10f * k;
        p.elbowL = -30f * k; p.elbowR = -50f * k;
        p.thighL = -8f * k; p.kneeL = 30f * k;
        p.thighR = 6f * k; p.kneeR = 12f * k;
        p.legRollL = 10f * k; p.legRollR = 14f * k;
        return p;
    }

    /// <summary>0 → 1 over the attack's first part, held, then back to 0 at its end.</summary>
    static float Envelope(float u, float rise, float fall) => Mathf.Clamp01(u / rise) * Mathf.Clamp01((1f - u) / fall);

    /// <summary>
    /// Torso, head and arms are siblings under the body, so the torso's lean and twist must be
    /// carried to the head and shoulders by hand, through delta and torsoRot. The legs follow only
    /// the body and do not turn with the chest.
    /// </summary>
    void Apply(in RobotPose p)
    {
        var r = rig;
        var rest = r.rest;
        var bodyRest = rest[RobotRig.BodyPart];
        var body = r.parts[RobotRig.BodyPart];
        body.localPosition = bodyRest.position + new Vector3(0f, -p.bodyDrop, p.bodyForward);
        body.localRotation = bodyRest.rotation * Quaternion.Euler(p.bodyPitch, 0f, 0f);

        var torsoRest = rest[RobotRig.TorsoPart];
        var delta = Quaternion.Euler(p.lean, p.twist, 0f);
        // With delta on the left, lean and twist act about the body's axes and the hunch in the
        // rest rotation is kept.
        var torsoRot = delta * torsoRest.rotation;
        var torso = r.parts[RobotRig.TorsoPart];
        torso.localPosition = torsoRest.position;
        torso.localRotation = torsoRot;
        torso.localScale = new Vector3(torsoRest.scale.x * (1f + p.breath * 0.5f), torsoRest.scale.y * (1f + p.breath), torsoRest.scale.z * (1f + p.breath * 0.5f));

        var head = r.parts[RobotRig.HeadPart];
        // Uses the same factor as the torso's height, so the head rides on the breathing chest.
        head.localPosition = torsoRest.position + torsoRot * (r.neckOffset * (1f + p.breath));
        head.localRotation = delta * rest[RobotRig.HeadPart].rotation * Quaternion.Euler(p.headPitch, p.headYaw, 0f);
        head.localScale = rest[RobotRig.HeadPart].scale;

        PoseArm(RobotRig.ArmLPart, -1, r.shoulderOffsetL, torsoRest.position, torsoRot, delta, p.armPitchL, p.armRollL, p.elbowL);
        PoseArm(RobotRig.ArmRPart, 1, r.shoulderOffsetR, torsoRest.position, torsoRot, delta, p.armPitchR, p.armRollR, p.elbowR);
        PoseLeg(RobotRig.LegLPart, -1, p.thighL, p.legRollL, p.kneeL);
        PoseLeg(RobotRig.LegRPart, 1, p.thighR, p.legRollR, p.kneeR);
    }

    /// <summary>
    /// Needs the forearm's index to come right after the upper arm's, as part + 1 finds it. The
    /// forearm is a child of the arm, so it only adds the elbow bend.
    /// </summary>
    void PoseArm(int part, int side, Vector3 shoulder, Vector3 torsoPos, Quaternion torsoRot, Quaternion delta, float pitch, float roll, float elbow)
    {
        var rest = rig.rest;
        var arm = rig.parts[part];
        arm.localPosition = torsoPos + torsoRot * shoulder;
        // side mirrors the roll, so a positive value moves either arm away from the body.
        arm.localRotation = delta * rest[part].rotation * Quaternion.Euler(pitch, 0f, side * roll);
        arm.localScale = rest[part].scale;
        var fore = rig.parts[part + 1];
        fore.localPosition = rest[part + 1].position;
        fore.localRotation = rest[part + 1].rotation * Quaternion.Euler(elbow, 0f, 0f);
        fore.localScale = rest[part + 1].scale;
    }

    /// <summary>
    /// The hip joint stays at its rest position under the body; the shin must be numbered right
    /// after its leg.
    /// </summary>
    void PoseLeg(int part, int side, float thigh, float roll, float knee)
    {
        var rest = rig.rest;
        var leg = rig.parts[part];
        leg.localPosition = rest[part].position;
        leg.localRotation = rest[part].rotation * Quaternion.Euler(thigh, 0f, side * roll);
        leg.localScale = rest[part].scale;
        var shin = rig.parts[part + 1];
        shin.localPosition = rest[part + 1].position;
        shin.localRotation = rest[part + 1].rotation * Quaternion.Euler(knee, 0f, 0f);
        shin.localScale = rest[part + 1].scale;
    }

    void TintGlow()
    {
        bool tint = _action == RobotAction.WindUp;
        // Ordinary frames leave the colours alone; only the first frame after a wind-up goes on to
        // restore them.
        if (!tint && !_glowTinted) return;
        var glow = rig.glowParts;
        if (tint)
        {
            // The eyes flare and flicker while the punch is being drawn back.
            float k = 0.35f + 0.35f * MathF.Sin(_actionTime * 28f);
            // k swings between 0 and 0.7, so the eyes never turn fully white.
            var c = Color.Lerp(rig.glowColor, Color.white, k);
            for (int i = 0; i < glow.Length; i++) glow[i].color = c;
            _glowTinted = true;
        }
        else RestoreGlow();
    }

    void RestoreGlow()
    {
        if (!_glowTinted || rig == null) return;
        var glow = rig.glowParts;
        for (int i = 0; i < glow.Length; i++) glow[i].color = rig.glowColor;
        _glowTinted = false;
    }
}
