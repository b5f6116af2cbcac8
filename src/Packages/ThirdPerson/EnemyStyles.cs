/*
 * Describes the two enemy looks as RobotStyle data and adds the trim that both share.
 * EnemyCharacter.BuildModel asks For for a variant and hands the result to RobotBuilder.Build.
 * Each style is built on first request, then kept in a static field, so all enemies of a variant
 * share one instance and changing it would alter later builds too. Both styles carry Spikes as
 * their extras callback, which bolts parts onto the robot it is given.
 */
namespace ThirdPerson;

/// <summary>The hostile robots' look: dark gunmetal and blood red, hard edges, spikes and burning red eyes.</summary>
internal static class EnemyStyles
{
    static RobotStyle _grunt, _brute;

    /// <summary>
    /// Must match the choice in For: raising this alone would let variant 2 through and return the
    /// brute.
    /// </summary>
    public static int Count => 2;

    public static RobotStyle For(int variant)
    {
        // Rejecting bad numbers here matters because the choice below treats everything except 0
        // as the brute.
        if (variant < 0 || variant >= Count)
            throw new ArgumentOutOfRangeException(nameof(variant), variant, $"Enemy variant {variant} does not exist (0..{Count - 1}).");
        return variant == 0 ? _grunt ??= Grunt() : _brute ??= Brute();
    }

    static RobotStyle Grunt() => new()
    {
        name = "Grunt",
        primary = Color.Hex("#4A5059"), secondary = Color.Hex("#8C1D1D"), joint = Color.Hex("#1E2126"),
        glow = Color.Hex("#FF2B1C"), accent = Color.Hex("#C9A227"),
        armour = RobotMeshes.Sharp, hunch = 14f,
        legLength = 0.7f, legWidth = 0.18f, torsoWidth = 0.66f, torsoHeight = 0.5f, torsoDepth = 0.42f, waist = 0.55f,
        head = new Vector3(0.4f, 0.34f, 0.44f), headShape = HeadShape.Wedge, visor = VisorKind.AngryV,
        armLength = 0.7f, armWidth = 0.16f, fist = 0.24f,
        extras = Spikes,
    };

    static RobotStyle Brute() => new()
    {
        name = "Brute",
        primary = Color.Hex("#3C4149"), secondary = Color.Hex("#7A1818"), joint = Color.Hex("#1A1C21"),
        glow = Color.Hex("#FF3A12"), accent = Color.Hex("#C9A227"),
        armour = RobotMeshes.Sharp, hunch = 18f,
        legLength = 0.66f, legWidth = 0.26f, hipSpread = 0.21f, foot = new Vector3(0.32f, 0.15f, 0.42f),
        torsoWidth = 0.92f, torsoHeight = 0.62f, torsoDepth = 0.56f, waist = 0.56f,
        head = new Vector3(0.42f, 0.36f, 0.44f), headShape = HeadShape.Box, visor = VisorKind.MonoEye, neck = 0.02f,
        armLength = 0.86f, armWidth = 0.24f, fist = 0.34f,
        extras = Spikes,
    };

    /// <summary>
    /// Offsets and sizes taken from the style let one method fit both builds: the pauldron is 0.336
    /// wide on the grunt (0.16 * 2.1) and 0.504 on the brute.
    /// </summary>
    static void Spikes(RobotParts p)
    {
        var s = p.style;
        // Side is -1, then 1; multiplying x offsets and z angles by it mirrors the trim.
        for (int side = -1; side <= 1; side += 2)
        {
            var arm = p.Arm(side);
            p.Add(arm, "Pauldron", RobotMeshes.Sharp, new Vector3(side * 0.04f, 0.07f, 0), new Vector3(s.armWidth * 2.1f, s.armWidth * 1.1f, s.armWidth * 2.3f), s.secondary, new Vector3(0, 0, side * -20));
            for (int k = 0; k < 2; k++)
                p.Add(arm, "Spike" + k, PrimitiveMeshes.Cone, new Vector3(side * (0.06f + k * 0.05f), 0.2f, -0.06f + k * 0.12f),
                    new Vector3(0.07f, 0.1f, 0.07f), s.joint, new Vector3(0, 0, side * -30));
            // Claws below the knuckles.
            float fistY = p.Fore(side).Find("Fist").localPosition.y;
            // Claw height is measured from the child named Fist, so renaming that part breaks
            // this. With the grunt's 0.24 fist, claws sit at x -0.067, 0 and 0.067.
            for (int k = -1; k <= 1; k++)
                p.Add(p.Fore(side), "Claw" + (k + 1), PrimitiveMeshes.Cone, new Vector3(k * s.fist * 0.28f, fistY - s.fist * 0.45f, s.fist * 0.3f),
                    new Vector3(0.05f, 0.07f, 0.05f), Color.Hex("#B8BEC8"), new Vector3(180, 0, 0));
        }
        // Steps down the back at 0.16 and 0.02 above chestY, then 0.12 below it.
        for (int k = 0; k < 3; k++)
            p.Add(p.Torso, "BackSpike" + k, PrimitiveMeshes.Cone, new Vector3(0, p.chestY + 0.16f - k * 0.14f, -s.torsoDepth * 0.55f),
                new Vector3(0.08f, 0.1f, 0.08f), s.secondary, new Vector3(-70, 0, 0));
        p.Add(p.Head, "Jaw", RobotMeshes.Sharp, new Vector3(0, p.headY - s.head.y * 0.45f, s.head.z * 0.12f), new Vector3(s.head.x * 0.8f, 0.09f, s.head.z * 0.86f), s.joint);
        for (int k = -2; k <= 2; k++)
            p.Add(p.Head, "Tooth" + (k + 2), RobotMeshes.Sharp, new Vector3(k * s.head.x * 0.13f, p.headY - s.head.y * 0.38f, s.head.z * 0.55f),
                new Vector3(0.035f, 0.05f, 0.03f), Color.Hex("#D8DCE2"));
        p.Add(p.Torso, "Grille", RobotMeshes.Sharp, new Vector3(0, p.chestY - s.torsoHeight * 0.1f, s.torsoDepth * 0.58f), new Vector3(s.torsoWidth * 0.4f, s.torsoHeight * 0.22f, 0.03f), s.joint);
        p.Glow(p.Torso, "Reactor", RobotMeshes.Disc, new Vector3(0, p.chestY + s.torsoHeight * 0.16f, s.torsoDepth * 0.58f), new Vector3(0.11f, 0.11f, 1f), s.glow);
    }
}
