/*
 * Fills the scene being loaded with a fixed arrangement of primitives, from props near the camera
 * to rows far along z. Build sets up the camera and the ground, then places single objects, then
 * repeats trees and gates in loops. Character and Tree assemble figures from several parts. Shape
 * creates every primitive and returns its renderer, so that Build can set further flags on it.
 * Nothing is random, so screenshots from separate runs can be compared.
 */
using Engine;

namespace WindowCheck;

/// <summary>A small outdoor scene: ground, a road, crates, trees, balls, characters and pillars fading into the fog.</summary>
public static class CheckScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        // The farthest gate stands at z 230, 241 units in front of the camera, so it stays well
        // inside this range.
        camera.farClipPlane = 400f;
        cam.transform.position = new Vector3(-2.5f, 5.2f, -11f);
        // Aiming comes after positioning, because the direction depends on where the camera
        // stands.
        cam.transform.LookAt(new Vector3(0.5f, 1.2f, 6f));

        Shape(PrimitiveType.Plane, "Ground", new Vector3(0, 0, 60), Vector3.zero, new Vector3(30, 1, 30), Color.RGB(118, 168, 92)).alwaysDraw = true;
        // Centred at 0.02 with a height of 0.04, the road spans y 0 to 0.04. The stripes span 0.04
        // to 0.06 and rest on it; surfaces at equal heights would flicker against each other.
        Shape(PrimitiveType.Cube, "Road", new Vector3(0, 0.02f, 60), Vector3.zero, new Vector3(5, 0.04f, 300), Color.RGB(86, 90, 102)).alwaysDraw = true;
        for (int i = 0; i < 40; i++)
            Shape(PrimitiveType.Cube, "Stripe", new Vector3(0, 0.05f, -6 + i * 6), Vector3.zero, new Vector3(0.18f, 0.02f, 2.2f), Color.RGB(236, 232, 214));

        var crate = new[] { Color.RGB(244, 140, 52), Color.RGB(52, 166, 178), Color.RGB(222, 66, 84), Color.RGB(250, 204, 64), Color.RGB(140, 104, 210), Color.RGB(64, 116, 232) };
        // A crate stands on the ground when its centre is at half its size, here 0.75 for 1.5. The
        // next crate is centred at 2.25, which is 1.5 plus 0.75, so it sits on top of this one.
        Shape(PrimitiveType.Cube, "Crate", new Vector3(-5.2f, 0.75f, 2f), new Vector3(0, 20, 0), Vector3.one * 1.5f, crate[0]);
        Shape(PrimitiveType.Cube, "Crate", new Vector3(-5.4f, 2.25f, 2.1f), new Vector3(0, 35, 0), Vector3.one * 1.5f, crate[3]);
        Shape(PrimitiveType.Cube, "Crate", new Vector3(-3.6f, 0.6f, 3.4f), new Vector3(0, -15, 0), Vector3.one * 1.2f, crate[1]);
        Shape(PrimitiveType.Cube, "Crate", new Vector3(4.2f, 0.5f, 1f), new Vector3(0, 10, 0), Vector3.one, crate[2]);
        Shape(PrimitiveType.Cube, "Crate", new Vector3(5.6f, 0.9f, 4.5f), new Vector3(0, 40, 0), Vector3.one * 1.8f, crate[4]);
        var spinner = Shape(PrimitiveType.Cube, "Spinner", new Vector3(2.9f, 1.6f, -1.5f), new Vector3(30, 45, 20), Vector3.one * 0.9f, crate[5]);
        // Replaces the component's default speed, so the cube turns about two world axes at once.
        spinner.gameObject.AddComponent<Spin>().degreesPerSecond = new Vector3(20, 60, 0);

        Shape(PrimitiveType.Sphere, "Ball", new Vector3(-1.8f, 0.6f, 0.5f), Vector3.zero, Vector3.one * 1.2f, Color.RGB(240, 90, 110));
        Shape(PrimitiveType.Sphere, "Ball", new Vector3(1.7f, 0.45f, 4f), Vector3.zero, Vector3.one * 0.9f, Color.RGB(255, 214, 90));
        Shape(PrimitiveType.Sphere, "Ball", new Vector3(3.8f, 0.35f, -1f), Vector3.zero, Vector3.one * 0.7f, Color.RGB(110, 200, 255));

        Character(new Vector3(-1.2f, 0, 3.2f), Color.RGB(70, 120, 230), Color.RGB(255, 216, 180));
        Character(new Vector3(1.0f, 0, 7.5f), Color.RGB(230, 90, 150), Color.RGB(240, 200, 160));

        // Left trees cycle through x -8.5, -9.5 and -10.5, and right trees alternate between 8.5
        // and 10. The right row is shifted by 4 along z and has the opposite crown, so the two
        // sides do not mirror each other.
        for (int i = 0; i < 9; i++)
        {
            float z = 4 + i * 9;
            Tree(new Vector3(-8.5f - (i % 3), 0, z), i % 2 == 0);
            Tree(new Vector3(8.5f + (i % 2) * 1.5f, 0, z + 4), i % 2 == 1);
        }
        for (int i = 0; i < 16; i++)
        {
            float z = 20 + i * 14;
            // A cylinder is 2 high at scale 1, so a y scale of 3 gives 6, and a centre at 3 puts
            // its foot on the ground.
            Shape(PrimitiveType.Cylinder, "Pillar", new Vector3(-4f, 3f, z), Vector3.zero, new Vector3(0.8f, 3f, 0.8f), Color.RGB(236, 236, 244));
            Shape(PrimitiveType.Cylinder, "Pillar", new Vector3(4f, 3f, z), Vector3.zero, new Vector3(0.8f, 3f, 0.8f), Color.RGB(236, 236, 244));
            // Spans y 6.0 to 6.6 and so rests on the pillars. Its half width of 4.7 passes their
            // outer edge at 4.4 by 0.3 on each side.
            Shape(PrimitiveType.Cube, "Lintel", new Vector3(0, 6.3f, z), Vector3.zero, new Vector3(9.4f, 0.6f, 1f), Color.RGB(226, 120, 80));
        }
        var glow = Shape(PrimitiveType.Sphere, "Marker", new Vector3(0, 2.2f, 12f), Vector3.zero, Vector3.one * 0.6f, Color.RGB(120, 255, 200));
        glow.unlit = true;
    }

    static MeshRenderer Shape(PrimitiveType type, string name, Vector3 position, Vector3 euler, Vector3 scale, Color color)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        go.transform.localScale = scale;
        var r = go.GetComponent<MeshRenderer>();
        r.color = color;
        return r;
    }

    /// <summary>
    /// Takes the point on the ground between the feet. The head has a radius of 0.275 around y
    /// 2.05, so it begins at 1.775 above that point.
    /// </summary>
    static void Character(Vector3 feet, Color body, Color head)
    {
        Shape(PrimitiveType.Capsule, "Character", feet + new Vector3(0, 0.9f, 0), Vector3.zero, new Vector3(0.8f, 0.9f, 0.8f), body);
        Shape(PrimitiveType.Sphere, "Head", feet + new Vector3(0, 2.05f, 0), Vector3.zero, Vector3.one * 0.55f, head);
    }

    /// <summary>
    /// The root is the ground point. The trunk is 1.6 high, and the round crown starts at 1.4, so
    /// it overlaps the trunk and leaves no gap.
    /// </summary>
    static void Tree(Vector3 root, bool cone)
    {
        Shape(PrimitiveType.Cylinder, "Trunk", root + new Vector3(0, 0.8f, 0), Vector3.zero, new Vector3(0.35f, 0.8f, 0.35f), Color.RGB(120, 82, 56));
        if (cone) Shape(PrimitiveType.Cone, "Crown", root + new Vector3(0, 3.1f, 0), Vector3.zero, new Vector3(2.2f, 1.6f, 2.2f), Color.RGB(48, 128, 80));
        else Shape(PrimitiveType.Sphere, "Crown", root + new Vector3(0, 2.6f, 0), Vector3.zero, Vector3.one * 2.4f, Color.RGB(84, 160, 76));
    }
}
