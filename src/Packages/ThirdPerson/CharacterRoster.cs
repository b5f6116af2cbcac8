/*
 * Keeps a fixed table of robot looks and turns a character index into a name, a robot or its car
 * form. One factory method per character returns a RobotStyle with colours, sizes and two
 * callbacks, extras and carExtras, which hang decorations on the robot and on the car. Lookups by
 * index go through Style, which rejects a bad index before the style reaches RobotBuilder or
 * CarBuilder. The callbacks place pieces relative to measured heights such as chestY, headY and
 * deckY, so the parts object must have these filled in before a callback is called. The fold clip
 * takes a built robot instead of an index and works from its rig.
 */
namespace ThirdPerson;

/// <summary>
/// The playable robots, in the order every character list of the game uses: index i here is "SelectedPlayer"
/// i in the menus, the picker, the minimap and the cameras.
/// </summary>
public static class CharacterRoster
{
    /// <summary>
    /// Filled once, when the class is initialised. The position in this list is the character's
    /// index, so inserting or reordering entries changes which robot a stored index selects; a new
    /// one belongs at the end. The factories only store their callbacks, so no mesh is touched
    /// here.
    /// </summary>
    static readonly RobotStyle[] _styles = { Scout(), Heavy(), Racer(), Ninja(), Medic(), Titan() };

    public static int Count => _styles.Length;

    /// <summary>
    /// Goes through Style, so an index outside the roster throws instead of giving an empty name.
    /// </summary>
    public static string Name(int index) => Style(index).name;

    /// <summary>A new robot standing at the origin facing +z, its feet at height 0.</summary>
    public static GameObject BuildRobot(int index) => RobotBuilder.Build(Style(index), index);

    /// <summary>The same robot's car form, in its colours, resting on its wheels at the origin facing +z.</summary>
    public static GameObject BuildCar(int index) => CarBuilder.Build(Style(index), index);

    /// <summary>The fold from robot to car ("RobotIntocar") for a robot built by <see cref="BuildRobot"/>; played backwards it unfolds.</summary>
    public static AnimationClip CreateRobotIntoCarClip(GameObject robot)
    {
        if (robot == null) throw new ArgumentNullException(nameof(robot), "CreateRobotIntoCarClip needs a robot.");
        // The clip is made from the rig, so an object without a RobotRig cannot fold; the
        // exception names the object to make the wrong caller easy to find.
        var rig = robot.GetComponent<RobotRig>()
                  ?? throw new ArgumentException($"'{robot.name}' was not built by CharacterRoster.BuildRobot: it has no robot rig.", nameof(robot));
        return RobotIntoCarClip.Create(rig);
    }

    /// <summary>
    /// The one range check for name, robot and car; callers pass the index on unchecked.
    /// </summary>
    internal static RobotStyle Style(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison covers both ends:
        // with six styles 0 to 5 pass, 6 fails, and -1 becomes 4294967295 and fails too.
        if ((uint)index >= (uint)_styles.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Character index {index} is outside the roster (0..{_styles.Length - 1}).");
        return _styles[index];
    }

    /// <summary>
    /// Sets no leg, torso, arm or wheel width values, so those keep whatever RobotStyle starts
    /// with. The callback below still reads torsoHeight, torsoWidth and torsoDepth, so changing
    /// those defaults reshapes this robot and shifts its emblem and pack.
    /// </summary>
    static RobotStyle Scout() => new()
    {
        name = "Scout",
        primary = Color.Hex("#2F86EB"), secondary = Color.Hex("#F2F5F8"), joint = Color.Hex("#2E3644"),
        glow = Color.Hex("#52F3FF"), accent = Color.Hex("#FFC431"),
        head = new Vector3(0.52f, 0.44f, 0.46f), headShape = HeadShape.Box, visor = VisorKind.Band,
        extras = p =>
        {
            // Sizes are read from the style when the callback runs, so most decorations follow a
            // change of head or torso size without being edited.
            var s = p.style;
            // Ear pods and an antenna with a yellow tip: the friendly, curious look.
            for (int side = -1; side <= 1; side += 2)
                p.Add(p.Head, side < 0 ? "EarL" : "EarR", PrimitiveMeshes.Cylinder, new Vector3(side * s.head.x * 0.52f, p.headY, 0),
                    new Vector3(0.16f, 0.05f, 0.16f), s.secondary, new Vector3(0, 0, 90));
            p.Add(p.Head, "Antenna", PrimitiveMeshes.Cylinder, new Vector3(s.head.x * 0.3f, p.headY + s.head.y * 0.62f, -0.04f), new Vector3(0.025f, 0.12f, 0.025f), s.joint);
            // Repeats the antenna's x and z and sits 0.13 above its centre, just past its 0.12 y
            // size; move or lengthen the two together or the tip comes off.
            p.Add(p.Head, "AntennaTip", RobotMeshes.Sphere, new Vector3(s.head.x * 0.3f, p.headY + s.head.y * 0.62f + 0.13f, -0.04f), Vector3.one * 0.07f, s.accent);
            // 0.58 of the depth is a little more than the half depth, which keeps the thin disc in
            // front of the chest instead of buried in it. The other chest plates use similar
            // factors for the same reason.
            p.Add(p.Torso, "Emblem", RobotMeshes.Disc, new Vector3(0, p.chestY + s.torsoHeight * 0.1f, s.torsoDepth * 0.58f), new Vector3(0.13f, 0.13f, 1f), s.accent);
            p.Add(p.Torso, "Pack", RobotMeshes.Round, new Vector3(0, p.chestY, -s.torsoDepth * 0.55f), new Vector3(s.torsoWidth * 0.6f, s.torsoHeight * 0.7f, 0.16f), s.secondary);
        },
        carKind = CarKind.Hatch, carLength = 1.85f, carWidth = 1.02f, carBodyHeight = 0.34f, carRide = 0.18f,
        wheelDiameter = 0.44f, cabinLength = 0.95f, cabinHeight = 0.36f, cabinOffset = -0.18f,
        carExtras = c =>
        {
            var s = c.style;
            // The car faces +z, so a negative offset is towards the rear: -0.18 - 0.3 puts the
            // antenna at z = -0.48. The tip below must keep the same x and z.
            c.Add("RoofAntenna", PrimitiveMeshes.Cylinder, new Vector3(c.halfWidth * 0.5f, c.roofY + 0.12f, s.cabinOffset - 0.3f), new Vector3(0.02f, 0.14f, 0.02f), s.joint);
            c.Add("RoofAntennaTip", RobotMeshes.Sphere, new Vector3(c.halfWidth * 0.5f, c.roofY + 0.27f, s.cabinOffset - 0.3f), Vector3.one * 0.06f, s.accent);
        },
    };

    /// <summary>
    /// The positive cabinOffset moves the cab forward, unlike on the other cars, and leaves the
    /// rear half of the deck free for the bed added in carExtras.
    /// </summary>
    static RobotStyle Heavy() => new()
    {
        name = "Heavy",
        primary = Color.Hex("#F28A24"), secondary = Color.Hex("#3B4049"), joint = Color.Hex("#23272E"),
        glow = Color.Hex("#FFE34D"), accent = Color.Hex("#FFD21F"),
        legLength = 0.6f, legWidth = 0.26f, hipSpread = 0.2f, foot = new Vector3(0.32f, 0.15f, 0.42f),
        torsoWidth = 0.86f, torsoHeight = 0.6f, torsoDepth = 0.52f, waist = 0.62f,
        head = new Vector3(0.42f, 0.34f, 0.42f), headShape = HeadShape.Box, visor = VisorKind.TwinEyes, neck = 0.03f,
        armLength = 0.66f, armWidth = 0.22f, fist = 0.3f, shoulderPad = 1f,
        extras = p =>
        {
            var s = p.style;
            // Runs for -1 and then +1, left and right. Multiplying x and the roll angle by side
            // mirrors each piece, so one set of numbers serves both sides.
            for (int side = -1; side <= 1; side += 2)
            {
                // The pads hang on the arm and so move with it. Each arm has its own pad, so the
                // names can repeat, while the stacks share the torso and get L and R names.
                var arm = p.Arm(side);
                // The roll of side * -14 lowers the outer edge on both sides: -14 degrees on the
                // right, +14 on the left.
                p.Add(arm, "Pad", RobotMeshes.Round, new Vector3(side * 0.04f, 0.08f, 0), new Vector3(0.36f, 0.22f, 0.42f), s.primary, new Vector3(0, 0, side * -14));
                // Height 0.19 is the pad's centre, 0.08, plus half its 0.22 height, so the stripe
                // lies along the pad's top. It needs the same roll as the pad.
                p.Add(arm, "PadStripe", RobotMeshes.Soft, new Vector3(side * 0.05f, 0.19f, 0), new Vector3(0.3f, 0.05f, 0.34f), s.joint, new Vector3(0, 0, side * -14));
                p.Add(p.Torso, side < 0 ? "StackL" : "StackR", PrimitiveMeshes.Cylinder, new Vector3(side * 0.2f, p.chestTop, -s.torsoDepth * 0.42f),
                    new Vector3(0.1f, 0.16f, 0.1f), s.secondary);
                // The 0.16 lift equals the stack's y size above; change both together to keep the
                // cap on the stack's end.
                p.Add(p.Torso, side < 0 ? "StackCapL" : "StackCapR", PrimitiveMeshes.Cylinder, new Vector3(side * 0.2f, p.chestTop + 0.16f, -s.torsoDepth * 0.42f),
                    new Vector3(0.12f, 0.02f, 0.12f), s.joint);
            }
            // Hazard bars across the chest plate.
            for (int i = 0; i < 3; i++)
                p.Add(p.Torso, "Hazard" + i, RobotMeshes.Soft, new Vector3(-0.18f + i * 0.18f, p.chestY - s.torsoHeight * 0.12f, s.torsoDepth * 0.58f),
                    new Vector3(0.08f, 0.2f, 0.03f), s.joint, new Vector3(0, 0, 30));
            p.Add(p.Head, "Jaw", RobotMeshes.Soft, new Vector3(0, p.headY - s.head.y * 0.42f, s.head.z * 0.16f), new Vector3(s.head.x * 0.9f, 0.1f, s.head.z * 0.8f), s.secondary);
        },
        carKind = CarKind.Truck, carLength = 2.15f, carWidth = 1.22f, carBodyHeight = 0.44f, carRide = 0.22f,
        wheelDiameter = 0.56f, wheelWidth = 0.28f, cabinLength = 0.75f, cabinHeight = 0.42f, cabinOffset = 0.22f,
        carExtras = c =>
        {
            var s = c.style;
            // A tipper bed behind the cab and a push bar in front.
            c.Add("Bed", RobotMeshes.Soft, new Vector3(0, c.deckY + 0.08f, -c.halfLength * 0.52f), new Vector3(c.halfWidth * 1.8f, 0.16f, c.halfLength * 0.85f), s.secondary);
            // Smaller than the bed in plan but slightly higher: its top is at deckY + 0.18 against
            // the bed's 0.16. That leaves the bed showing as a rim around a dark floor; lower it
            // by more than 0.02 and it disappears inside the bed.
            c.Add("BedFloor", RobotMeshes.Soft, new Vector3(0, c.deckY + 0.11f, -c.halfLength * 0.52f), new Vector3(c.halfWidth * 1.55f, 0.14f, c.halfLength * 0.72f), s.joint);
            // Centred 0.1 ahead of the nose and 0.1 deep, so it stands clear of the body and
            // reaches 0.15 beyond halfLength.
            c.Add("PushBar", RobotMeshes.Pill, new Vector3(0, c.bodyY + 0.05f, c.halfLength + 0.1f), new Vector3(c.halfWidth * 1.7f, 0.1f, 0.1f), s.accent);
            for (int side = -1; side <= 1; side += 2)
                c.Glow(side < 0 ? "BeaconL" : "BeaconR", RobotMeshes.Sphere, new Vector3(side * 0.22f, c.roofY + 0.04f, s.cabinOffset), Vector3.one * 0.09f, s.glow);
        },
    };

    static RobotStyle Racer() => new()
    {
        name = "Racer",
        primary = Color.Hex("#E5312F"), secondary = Color.Hex("#F7F7F7"), joint = Color.Hex("#262A33"),
        glow = Color.Hex("#B8FF3C"), accent = Color.Hex("#FFFFFF"),
        legLength = 0.84f, legWidth = 0.17f, hipSpread = 0.13f, foot = new Vector3(0.2f, 0.12f, 0.36f),
        torsoWidth = 0.56f, torsoHeight = 0.48f, torsoDepth = 0.36f, waist = 0.6f,
        head = new Vector3(0.44f, 0.4f, 0.5f), headShape = HeadShape.Wedge, visor = VisorKind.Band,
        armLength = 0.62f, armWidth = 0.14f, fist = 0.18f,
        extras = p =>
        {
            var s = p.style;
            p.Add(p.Head, "Crest", RobotMeshes.Soft, new Vector3(0, p.headY + s.head.y * 0.52f, -0.02f), new Vector3(0.06f, 0.14f, s.head.z * 0.9f), s.secondary);
            // The spoiler wing on the back: what it will be on the car.
            p.Add(p.Torso, "WingStrutL", RobotMeshes.Soft, new Vector3(-0.14f, p.chestTop - 0.02f, -s.torsoDepth * 0.55f), new Vector3(0.04f, 0.24f, 0.06f), s.joint, new Vector3(-20, 0, 0));
            // Both struts lean back 20 degrees. From a centre at z = -0.198 their upper ends come
            // to about z = -0.239 and chestTop + 0.093, which meets the wing at z = -0.245 and
            // chestTop + 0.1.
            p.Add(p.Torso, "WingStrutR", RobotMeshes.Soft, new Vector3(0.14f, p.chestTop - 0.02f, -s.torsoDepth * 0.55f), new Vector3(0.04f, 0.24f, 0.06f), s.joint, new Vector3(-20, 0, 0));
            p.Add(p.Torso, "Wing", RobotMeshes.Soft, new Vector3(0, p.chestTop + 0.1f, -s.torsoDepth * 0.68f), new Vector3(0.66f, 0.04f, 0.16f), s.primary, new Vector3(-10, 0, 0));
            p.Add(p.Torso, "Stripe", RobotMeshes.Soft, new Vector3(0, p.chestY, s.torsoDepth * 0.57f), new Vector3(0.1f, s.torsoHeight * 0.9f, 0.03f), s.primary);
            p.Add(p.Torso, "Number", RobotMeshes.Disc, new Vector3(0.17f, p.chestY + 0.08f, s.torsoDepth * 0.52f), new Vector3(0.11f, 0.11f, 1f), s.joint);
        },
        carKind = CarKind.Sports, carLength = 2.1f, carWidth = 1.05f, carBodyHeight = 0.28f, carRide = 0.14f,
        wheelDiameter = 0.42f, wheelWidth = 0.24f, cabinLength = 0.72f, cabinHeight = 0.26f, cabinOffset = -0.12f,
        carExtras = c =>
        {
            var s = c.style;
            c.Add("SpoilerStrutL", RobotMeshes.Soft, new Vector3(-0.28f, c.deckY + 0.1f, -c.halfLength + 0.16f), new Vector3(0.05f, 0.2f, 0.08f), s.joint);
            c.Add("SpoilerStrutR", RobotMeshes.Soft, new Vector3(0.28f, c.deckY + 0.1f, -c.halfLength + 0.16f), new Vector3(0.05f, 0.2f, 0.08f), s.joint);
            // The struts end at deckY + 0.2 and the blade's underside is near deckY + 0.185, so
            // they overlap slightly and show no gap. At 2.05 half widths it is a little wider than
            // the body.
            c.Add("Spoiler", RobotMeshes.Soft, new Vector3(0, c.deckY + 0.21f, -c.halfLength + 0.12f), new Vector3(c.halfWidth * 2.05f, 0.05f, 0.24f), s.primary, new Vector3(-8, 0, 0));
            // Ends 0.03 short of the front of the body and rises 0.03 above the deck, so it reads
            // as a raised slope on the bonnet.
            c.Add("Nose", RobotMeshes.Wedge, new Vector3(0, c.deckY - 0.02f, c.halfLength - 0.28f), new Vector3(c.halfWidth * 1.6f, 0.1f, 0.5f), s.primary);
            c.Add("StripeL", RobotMeshes.Soft, new Vector3(-0.12f, c.deckY, 0.2f), new Vector3(0.08f, 0.03f, c.halfLength * 1.3f), s.secondary);
        },
    };

    static RobotStyle Ninja() => new()
    {
        name = "Ninja",
        primary = Color.Hex("#2C2842"), secondary = Color.Hex("#5A4A8C"), joint = Color.Hex("#16141D"),
        glow = Color.Hex("#FF3FD8"), accent = Color.Hex("#E8304F"),
        legLength = 0.78f, legWidth = 0.16f, hipSpread = 0.13f, foot = new Vector3(0.19f, 0.11f, 0.32f),
        torsoWidth = 0.54f, torsoHeight = 0.48f, torsoDepth = 0.34f, waist = 0.58f,
        head = new Vector3(0.42f, 0.4f, 0.42f), headShape = HeadShape.Wedge, visor = VisorKind.Slit,
        armLength = 0.6f, armWidth = 0.13f, fist = 0.17f,
        extras = p =>
        {
            var s = p.style;
            // Pointed helmet ears, a scarf with flying tails and a blade across the back.
            for (int side = -1; side <= 1; side += 2)
                p.Add(p.Head, side < 0 ? "HornL" : "HornR", PrimitiveMeshes.Cone, new Vector3(side * s.head.x * 0.4f, p.headY + s.head.y * 0.55f, -0.02f),
                    new Vector3(0.08f, 0.12f, 0.08f), s.secondary, new Vector3(0, 0, side * -25));
            p.Add(p.Torso, "Scarf", RobotMeshes.Pill, new Vector3(0, p.chestTop - 0.02f, 0), new Vector3(s.torsoWidth * 0.62f, 0.1f, s.torsoDepth * 0.95f), s.accent);
            p.Add(p.Torso, "ScarfTail1", RobotMeshes.Soft, new Vector3(0.08f, p.chestTop - 0.12f, -s.torsoDepth * 0.62f), new Vector3(0.1f, 0.34f, 0.03f), s.accent, new Vector3(-35, 0, 10));
            // Rolls the opposite way to the first tail, -12 against 10 degrees, so the lower ends
            // spread apart instead of lying on each other.
            p.Add(p.Torso, "ScarfTail2", RobotMeshes.Soft, new Vector3(-0.05f, p.chestTop - 0.16f, -s.torsoDepth * 0.6f), new Vector3(0.09f, 0.3f, 0.03f), s.accent, new Vector3(-25, 0, -12));
            p.Add(p.Torso, "Blade", RobotMeshes.Soft, new Vector3(0.02f, p.chestY + 0.08f, -s.torsoDepth * 0.56f), new Vector3(0.05f, 0.8f, 0.02f), Color.Hex("#C9D2DE"), new Vector3(0, 0, -38));
            p.Add(p.Torso, "Hilt", PrimitiveMeshes.Cylinder, new Vector3(-0.19f, p.chestY + 0.34f, -s.torsoDepth * 0.56f), new Vector3(0.05f, 0.09f, 0.05f), s.accent, new Vector3(0, 0, -38));
            // The height is a fixed number in the torso's frame, not taken from chestY, so the
            // belt stays put when the torso's height changes.
            p.Add(p.Torso, "Belt", RobotMeshes.Soft, new Vector3(0, 0.2f, 0), new Vector3(s.torsoWidth * 0.66f, 0.06f, s.torsoDepth * 0.8f), s.secondary);
            p.Glow(p.Torso, "Star", RobotMeshes.Disc, new Vector3(0, p.chestY + 0.05f, s.torsoDepth * 0.52f), new Vector3(0.07f, 0.07f, 1f), s.glow, new Vector3(0, 0, 45));
        },
        carKind = CarKind.Coupe, carLength = 2.0f, carWidth = 0.98f, carBodyHeight = 0.28f, carRide = 0.15f,
        wheelDiameter = 0.4f, wheelWidth = 0.2f, cabinLength = 0.8f, cabinHeight = 0.27f, cabinOffset = -0.22f,
        carExtras = c =>
        {
            var s = c.style;
            // The strip is 0.02 wide and centred 0.005 outside the body's side, so 0.015 of it
            // sticks out. Centred further in, it would be hidden by the body.
            c.Glow("UnderglowL", RobotMeshes.Soft, new Vector3(-c.halfWidth - 0.005f, s.carRide + 0.08f, 0), new Vector3(0.02f, 0.04f, c.halfLength * 1.2f), s.glow);
            c.Glow("UnderglowR", RobotMeshes.Soft, new Vector3(c.halfWidth + 0.005f, s.carRide + 0.08f, 0), new Vector3(0.02f, 0.04f, c.halfLength * 1.2f), s.glow);
            // Half a turn about the vertical points this wedge's slope the opposite way to an
            // unturned one such as the Racer's nose.
            c.Add("Fin", RobotMeshes.Wedge, new Vector3(0, c.roofY + 0.02f, s.cabinOffset - 0.1f), new Vector3(0.05f, 0.1f, 0.5f), s.accent, new Vector3(0, 180, 0));
        },
    };

    /// <summary>
    /// Gives no arm sizes, so the arm bands in extras take their width from RobotStyle's own
    /// armWidth.
    /// </summary>
    static RobotStyle Medic() => new()
    {
        name = "Medic",
        primary = Color.Hex("#F4F6F9"), secondary = Color.Hex("#35C487"), joint = Color.Hex("#56606D"),
        glow = Color.Hex("#7DFFD0"), accent = Color.Hex("#E53946"),
        legLength = 0.7f, legWidth = 0.19f, torsoWidth = 0.6f, torsoHeight = 0.52f, torsoDepth = 0.42f,
        head = new Vector3(0.5f, 0.48f, 0.5f), headShape = HeadShape.Dome, visor = VisorKind.Band,
        extras = p =>
        {
            var s = p.style;
            AddCross(p, p.Torso, new Vector3(0, p.chestY + 0.04f, s.torsoDepth * 0.58f), 0.2f, s.accent);
            p.Add(p.Torso, "Pack", RobotMeshes.Round, new Vector3(0, p.chestY, -s.torsoDepth * 0.6f), new Vector3(s.torsoWidth * 0.74f, s.torsoHeight * 0.85f, 0.22f), s.primary);
            // The pack's rear face is 0.11 behind its centre, half of its 0.22 depth. An offset of
            // 0.115 leaves the 0.03 thick bars 0.02 proud of it, and the yaw of 180 turns the
            // cross to face backwards. A thicker pack needs a larger offset.
            AddCross(p, p.Torso, new Vector3(0, p.chestY + 0.02f, -s.torsoDepth * 0.6f - 0.115f), 0.16f, s.accent, 180f);
            p.Glow(p.Head, "Halo", RobotMeshes.Sphere, new Vector3(0, p.headY + s.head.y * 0.53f, 0), new Vector3(0.12f, 0.07f, 0.12f), s.glow);
            for (int side = -1; side <= 1; side += 2)
                p.Add(p.Arm(side), "Band", RobotMeshes.Soft, new Vector3(0, -0.1f, 0), new Vector3(s.armWidth * 1.15f, 0.06f, s.armWidth * 1.15f), s.secondary);
        },
        carKind = CarKind.Van, carLength = 2.05f, carWidth = 1.08f, carBodyHeight = 0.38f, carRide = 0.18f,
        wheelDiameter = 0.44f, cabinLength = 1.5f, cabinHeight = 0.5f, cabinOffset = -0.16f,
        carExtras = c =>
        {
            var s = c.style;
            // The two lamps have fixed colours, independent of the style's palette. Each is 0.24
            // wide and centred 0.16 from the middle, which leaves a gap of 0.08 between them.
            c.Glow("LightRed", RobotMeshes.Pill, new Vector3(-0.16f, c.roofY + 0.04f, s.cabinOffset + 0.5f), new Vector3(0.24f, 0.08f, 0.12f), new Color(1f, 0.2f, 0.2f));
            c.Glow("LightBlue", RobotMeshes.Pill, new Vector3(0.16f, c.roofY + 0.04f, s.cabinOffset + 0.5f), new Vector3(0.24f, 0.08f, 0.12f), new Color(0.25f, 0.5f, 1f));
            for (int side = -1; side <= 1; side += 2)
            {
                // An unscaled pivot carries both bars, so they can be placed and turned as one.
                // The extra 0.02 in x holds the cross just off the side panel.
                var plate = RobotParts.Pivot(c.chassis, side < 0 ? "CrossL" : "CrossR", new Vector3(side * (c.halfWidth * 0.82f + 0.02f), c.deckY + s.cabinHeight * 0.38f, s.cabinOffset - 0.25f));
                // The bars are thin along z, so a quarter turn outwards, +90 on the right and -90
                // on the left, lays them flat against the sides. Unturned they would stand
                // edge-on.
                plate.localRotation = Quaternion.Euler(0, side * 90f, 0);
                RobotParts.Make(plate, "Bar1", RobotMeshes.Soft, Vector3.zero, new Vector3(0.22f, 0.07f, 0.02f), s.accent, Vector3.zero, false);
                RobotParts.Make(plate, "Bar2", RobotMeshes.Soft, Vector3.zero, new Vector3(0.07f, 0.22f, 0.02f), s.accent, Vector3.zero, false);
            }
        },
    };

    static RobotStyle Titan() => new()
    {
        name = "Titan",
        primary = Color.Hex("#E9B52C"), secondary = Color.Hex("#203C78"), joint = Color.Hex("#1A2233"),
        glow = Color.Hex("#FF9A2E"), accent = Color.Hex("#D8E4FF"),
        legLength = 0.92f, legWidth = 0.25f, hipSpread = 0.2f, foot = new Vector3(0.3f, 0.16f, 0.44f),
        torsoWidth = 0.9f, torsoHeight = 0.66f, torsoDepth = 0.5f, waist = 0.6f,
        head = new Vector3(0.46f, 0.42f, 0.46f), headShape = HeadShape.Wedge, visor = VisorKind.Band,
        armLength = 0.8f, armWidth = 0.21f, fist = 0.28f,
        extras = p =>
        {
            var s = p.style;
            for (int side = -1; side <= 1; side += 2)
            {
                // The roll of side * -38 tips the points outwards on both sides.
                p.Add(p.Head, side < 0 ? "HornL" : "HornR", PrimitiveMeshes.Cone, new Vector3(side * s.head.x * 0.5f, p.headY + s.head.y * 0.35f, 0),
                    new Vector3(0.09f, 0.17f, 0.09f), s.primary, new Vector3(0, 0, side * -38));
                p.Add(p.Arm(side), "Pad", RobotMeshes.Round, new Vector3(side * 0.05f, 0.1f, 0), new Vector3(0.36f, 0.2f, 0.44f), s.secondary, new Vector3(0, 0, side * -18));
                p.Add(p.Arm(side), "PadRim", RobotMeshes.Soft, new Vector3(side * 0.08f, 0.2f, 0), new Vector3(0.3f, 0.05f, 0.4f), s.primary, new Vector3(0, 0, side * -18));
            }
            p.Glow(p.Torso, "Core", RobotMeshes.Sphere, new Vector3(0, p.chestY + 0.06f, s.torsoDepth * 0.55f), new Vector3(0.2f, 0.2f, 0.1f), s.glow);
            // A cylinder stands upright by default; 90 degrees about x points its axis forward and
            // makes it a ring round the core. It shares the core's height but is wider, 0.28
            // against 0.2, and set slightly further back, so the core bulges through.
            p.Add(p.Torso, "CoreRing", PrimitiveMeshes.Cylinder, new Vector3(0, p.chestY + 0.06f, s.torsoDepth * 0.52f), new Vector3(0.28f, 0.03f, 0.28f), s.primary, new Vector3(90, 0, 0));
            p.Add(p.Torso, "Belt", RobotMeshes.Soft, new Vector3(0, 0.16f, 0), new Vector3(s.torsoWidth * 0.68f, 0.1f, s.torsoDepth * 0.82f), s.primary);
            p.Add(p.Head, "Crest", RobotMeshes.Soft, new Vector3(0, p.headY + s.head.y * 0.46f, s.head.z * 0.2f), new Vector3(0.12f, 0.12f, 0.16f), s.glow);
        },
        carKind = CarKind.Monster, carLength = 2.2f, carWidth = 1.2f, carBodyHeight = 0.4f, carRide = 0.42f,
        wheelDiameter = 0.78f, wheelWidth = 0.34f, cabinLength = 1.0f, cabinHeight = 0.38f, cabinOffset = -0.1f,
        carExtras = c =>
        {
            var s = c.style;
            // Spans heights 0.29 to 0.43, just past the 0.42 ride height, so the frame overlaps
            // the body's underside and leaves no gap.
            c.Add("Frame", RobotMeshes.Soft, new Vector3(0, s.carRide - 0.06f, 0), new Vector3(c.halfWidth * 1.2f, 0.14f, c.halfLength * 1.7f), s.joint);
            c.Add("RollBar", RobotMeshes.Soft, new Vector3(0, c.roofY + 0.06f, s.cabinOffset - 0.2f), new Vector3(c.halfWidth * 1.5f, 0.06f, 0.08f), s.secondary);
            // Shares the roll bar's z and overlaps its top by 0.02, so the lamps rest on the bar;
            // move them together.
            c.Glow("RoofLamps", RobotMeshes.Pill, new Vector3(0, c.roofY + 0.1f, s.cabinOffset - 0.2f), new Vector3(0.5f, 0.06f, 0.06f), s.glow);
        },
    };

    /// <summary>
    /// Builds a plus sign from two bars of equal length under one pivot. The position is in the
    /// parent's frame and yaw is in degrees, with 0 facing forward. Bars are 0.32 of size wide, so
    /// size 0.2 gives 0.2 by 0.064. Every cross is named "Cross", so two on one parent cannot be
    /// told apart by name.
    /// </summary>
    static void AddCross(RobotParts p, Transform parent, Vector3 at, float size, Color c, float yaw = 0f)
    {
        var t = RobotParts.Pivot(parent, "Cross", at);
        // Turning the pivot turns both bars, which are placed at its local origin.
        t.localRotation = Quaternion.Euler(0, yaw, 0);
        RobotParts.Make(t, "Bar1", RobotMeshes.Soft, Vector3.zero, new Vector3(size, size * 0.32f, 0.03f), c, Vector3.zero, false);
        RobotParts.Make(t, "Bar2", RobotMeshes.Soft, Vector3.zero, new Vector3(size * 0.32f, size, 0.03f), c, Vector3.zero, false);
    }
}
