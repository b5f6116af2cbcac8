/*
 * Assembles a car model from the measurements and colours of a RobotStyle, with the origin at
 * ground level and the nose toward +z. Body parts are added through one CarParts, which also
 * carries the derived heights and half sizes to the style's carExtras hook. The wheels hang under
 * a pivot of their own, apart from the chassis. A CarModel on the root then receives the outer
 * measurements, and CarController turns the wheels and spins that model exposes.
 */
namespace ThirdPerson;

/// <summary>
/// Builds a robot's car form: a toy car in the robot's colours whose windscreen glows in the robot's visor
/// colour, on four wheels named "Wheels/WheelFL" … "Wheels/WheelRR" (each turning on a child "Spin").
/// </summary>
internal static class CarBuilder
{
    /// <summary>
    /// The order is a rule: even indices are left, odd are right, and the first two are front.
    /// Build places wheels by index, and CarController steers indices 0 and 1 of the model's
    /// wheels.
    /// </summary>
    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    public static GameObject Build(RobotStyle s, int characterIndex)
    {
        var root = new GameObject(s.name + "Car");
        var chassis = RobotParts.Pivot(root.transform, "Chassis", Vector3.zero);
        float L = s.carLength, W = s.carWidth, H = s.carBodyHeight;
        // Centre height of the hull: with a ride of 0.2 and a body height of 0.4 it is 0.4, and
        // the deck lies at 0.6.
        float bodyY = s.carRide + H * 0.5f;
        var p = new CarParts
        {
            style = s, root = root.transform, chassis = chassis,
            bodyY = bodyY, deckY = s.carRide + H, halfLength = L * 0.5f, halfWidth = W * 0.5f,
            roofY = s.carRide + H + s.cabinHeight,
        };

        p.Add("Hull", RobotMeshes.Round, new Vector3(0, bodyY, 0), new Vector3(W, H, L), s.primary);
        p.Add("Skirt", RobotMeshes.Soft, new Vector3(0, s.carRide + 0.05f, 0), new Vector3(W * 1.02f, 0.1f, L * 0.9f), s.joint);
        p.Add("BumperF", RobotMeshes.Pill, new Vector3(0, s.carRide + H * 0.3f, L * 0.5f), new Vector3(W * 0.96f, H * 0.36f, 0.16f), s.joint);
        p.Add("BumperR", RobotMeshes.Pill, new Vector3(0, s.carRide + H * 0.3f, -L * 0.5f), new Vector3(W * 0.96f, H * 0.36f, 0.16f), s.joint);
        p.Add("Grille", RobotMeshes.Soft, new Vector3(0, bodyY + H * 0.08f, L * 0.5f - 0.02f), new Vector3(W * 0.38f, H * 0.32f, 0.1f), s.joint.Scaled(0.7f));

        // Fenders bulge over each wheel: the chunky arches make it read as a toy.
        float wx = W * 0.5f - s.wheelWidth * 0.3f, wz = L * 0.5f - s.wheelDiameter * 0.72f, wy = s.wheelDiameter * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            // Index 0 gives (-wx, wz), 1 (wx, wz), 2 (-wx, -wz) and 3 (wx, -wz); the wheel loop
            // below repeats this formula, so change both together.
            float x = (i % 2 == 0 ? -1 : 1) * wx, z = i < 2 ? wz : -wz;
            // The higher of the two heights wins, so large wheels lift their fenders while small
            // ones leave them near the hull's middle.
            p.Add("Fender" + i, RobotMeshes.Pill, new Vector3(x * 1.02f, MathF.Max(wy + s.wheelDiameter * 0.28f, bodyY + H * 0.1f), z),
                new Vector3(s.wheelWidth * 1.5f, H * 0.7f, s.wheelDiameter * 1.25f), s.secondary);
        }

        // Cabin with glass: the windscreen glows in the visor colour, as the robot's face would.
        float cabY = p.deckY + s.cabinHeight * 0.5f - 0.03f;
        // A style with a cabin height of 0 gets an open car: no cabin, windows, windscreen or
        // roof, and the model's height ends at the deck.
        if (s.cabinHeight > 0f)
        {
            p.Add("Cabin", RobotMeshes.Round, new Vector3(0, cabY, s.cabinOffset), new Vector3(W * 0.8f, s.cabinHeight, s.cabinLength), s.secondary);
            Color glass = Color.Lerp(s.joint, new Color(0.25f, 0.35f, 0.45f), 0.5f);
            // Slightly wider than the cabin (0.82 against 0.8 of W), so the glass shows at the
            // sides instead of being buried.
            p.Add("Windows", RobotMeshes.Round, new Vector3(0, cabY + s.cabinHeight * 0.06f, s.cabinOffset),
                new Vector3(W * 0.82f, s.cabinHeight * 0.56f, s.cabinLength * 0.78f), glass);
            p.Glow("Windscreen", RobotMeshes.Round, new Vector3(0, cabY + s.cabinHeight * 0.04f, s.cabinOffset + s.cabinLength * 0.47f),
                new Vector3(W * 0.7f, s.cabinHeight * 0.6f, 0.06f), Color.Lerp(s.joint, s.glow, 0.6f), new Vector3(-24, 0, 0));
            p.Add("Roof", RobotMeshes.Soft, new Vector3(0, cabY + s.cabinHeight * 0.46f, s.cabinOffset), new Vector3(W * 0.7f, 0.05f, s.cabinLength * 0.78f), s.primary);
        }

        Color head = new(1f, 0.96f, 0.82f), tail = new(1f, 0.16f, 0.12f);
        for (int side = -1; side <= 1; side += 2)
        {
            p.Glow(side < 0 ? "HeadlightL" : "HeadlightR", RobotMeshes.Disc, new Vector3(side * W * 0.32f, bodyY + H * 0.12f, L * 0.5f + 0.012f), new Vector3(0.15f, 0.15f, 1f), head);
            p.Glow(side < 0 ? "TaillightL" : "TaillightR", RobotMeshes.Pill, new Vector3(side * W * 0.33f, bodyY + H * 0.14f, -L * 0.5f - 0.005f),
                new Vector3(0.2f, 0.08f, 0.04f), tail);
        }
        // A stripe down the middle in the robot's accent colour.
        p.Add("Stripe", RobotMeshes.Soft, new Vector3(0, p.deckY - 0.005f, L * 0.12f), new Vector3(W * 0.2f, 0.03f, L * 0.72f), s.accent);

        // Runs after the standard body parts but before the wheel pivots exist; a style without
        // extras skips it.
        s.carExtras?.Invoke(p);

        var wheels = RobotParts.Pivot(root.transform, "Wheels", Vector3.zero);
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * wx, z = i < 2 ? wz : -wz;
            // Steering and rolling need separate transforms because CarController overwrites the
            // local rotation of each every frame.
            var steer = RobotParts.Pivot(wheels, WheelNames[i], new Vector3(x, wy, z));
            var spin = RobotParts.Pivot(steer, "Spin", Vector3.zero);
            RobotBuilder.BuildWheel(spin, s.wheelDiameter, s.wheelWidth, s.joint, s.secondary);
        }
        var info = root.AddComponent<CarModel>();
        info.characterIndex = characterIndex;
        info.robotName = s.name;
        // The bumpers are 0.16 deep and centred on the hull's ends, so each adds 0.08: a hull of 2
        // measures 2.16.
        info.length = L + 0.16f;
        info.width = W + 0.04f;
        info.height = s.cabinHeight > 0 ? p.roofY : p.deckY;
        // CarController divides speed by this radius to roll the wheels: 0.2 at speed 2 gives 10
        // radians per second.
        info.wheelRadius = s.wheelDiameter * 0.5f;
        info.Bind();
        return root;
    }
}
