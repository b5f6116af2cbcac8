/*
 * Builds the mall hall as scenery, sending drawn shapes and collision boxes to one SceneryBuilder.
 * Bake creates the builder, passes it through floor, walls, shops, gallery, escalators, atrium and
 * ceiling, and returns the baked result, which MallLevel places under its root object. Sizes and
 * positions derive largely from the shared constants, which is what makes walls, slabs and shop
 * fronts meet. The builder's Emissive flag is shared state: a step that draws glowing parts
 * switches it on and must switch it off before drawing ordinary ones. Shapes and their Solid boxes
 * are often separate calls, so move both together.
 */
namespace Game.World;

/// <summary>
/// The shopping mall: a long two-storey hall with shops down both sides, a gallery on the upper floor with glass
/// railings, bridges and escalators, a skylit atrium with a fountain, planters, kiosks and benches, and glass doors
/// at both ends. The floor is at y = 0; the hall runs along z from the south doors (z = 0) to the north doors.
/// </summary>
public static class MallKit
{
    /// <summary>
    /// MallLevel takes its minimap lines from HalfWidth and Length, but its route, hazards and
    /// guards are literal coordinates. Resizing the hall moves the map with it and leaves those
    /// points where they were.
    /// </summary>
    public const float HalfWidth = 30f;
    public const float Length = 132f;
    /// <summary>
    /// Height of the upper walking surface. The gallery slab hangs 0.5 below it, which leaves 4.7
    /// of clear height for a ground-floor shop.
    /// </summary>
    public const float GalleryY = 5.2f;
    public const float CeilingY = 11.5f;
    /// <summary>
    /// ShopWidth is the pitch of the bays along z: eleven of them starting at z = 5 fill 5 to 126
    /// of the 132 long hall.
    /// </summary>
    const float ShopDepth = 8f, ShopWidth = 11f, GalleryWidth = 6f;

    static Color32 C(string hex) => Color.Hex(hex);

    static readonly (string name, string color)[] Brands =
    {
        ("BOLT BURGER", "#FF6B35"), ("NOVA TECH", "#3A86FF"), ("PIXEL TOYS", "#FFBE0B"), ("GEAR & GO", "#8338EC"),
        ("ROBO WEAR", "#FF006E"), ("CIRCUIT CAFE", "#06D6A0"), ("SPARK SHOES", "#EF476F"), ("MEGA MART", "#118AB2"),
        ("BYTE BOOKS", "#F77F00"), ("CHROME SPORT", "#2EC4B6"), ("VOLT VIDEO", "#E63946"), ("ORBIT OPTICS", "#7209B7"),
    };

    /// <summary>Points of the floor plan the gameplay scene places things by.</summary>
    public static Vector3 SouthDoors => new(0, 0, 3f);
    /// <summary>
    /// Lies 3 inside the end wall, at z = 129. Atrium measures the directory boards from the two
    /// door points, so moving a door point moves its board as well.
    /// </summary>
    public static Vector3 NorthDoors => new(0, 0, Length - 3f);
    public static Vector3 Fountain => new(0, 0, Length / 2);

    /// <summary>Centres of the kiosks in the middle aisle (solid; a route goes round them).</summary>
    public static readonly Vector3[] Kiosks = { new(-8f, 0, 28f), new(9f, 0, 44f), new(-9f, 0, 88f), new(8f, 0, 104f) };

    /// <summary>
    /// Takes no arguments because MallLevel hands it to SceneryCache.Place as a delegate. The
    /// layout depends only on constants and a fixed random seed.
    /// </summary>
    public static Scenery Bake()
    {
        var sb = new SceneryBuilder("Mall", 24f);
        Floor(sb);
        Walls(sb);
        for (int side = -1; side <= 1; side += 2)
        {
            // The sides start six brands apart and the upper floor is shifted by three more, so
            // shops facing or above each other differ. At k = 0 the west side shows brands 0 and
            // 3, the east side 6 and 9; the modulo wraps later bays round the list.
            int brand = side < 0 ? 0 : 6;
            for (int k = 0; k < 11; k++)
            {
                float z = 5f + ShopWidth * (k + 0.5f);
                // Keeps bay centres at least 5 short of the north end. With the present sizes the
                // last centre is 5 + 11 * 10.5 = 120.5, under the limit of 127, so the guard acts
                // only if the hall is shortened or the bays widened.
                if (z > Length - 5f) break;
                Shop(sb, side, z, 0f, Brands[(brand + k) % Brands.Length], k);
                // Adding 5 to k flips its parity, so the shop upstairs gets the other of the two
                // floor colours from the one below it.
                Shop(sb, side, z, GalleryY, Brands[(brand + k + 3) % Brands.Length], k + 5);
            }
        }
        Gallery(sb);
        Escalator(sb, -16f, 18f, true);
        Escalator(sb, 16f, Length - 18f, false);
        Atrium(sb);
        Ceiling(sb);
        return sb.Bake();
    }

    /// <summary>
    /// The floor layers lie at heights 0.001, 0.01 and 0.015 so that they never share a plane,
    /// which would make them flicker against each other. A new layer needs a height of its own.
    /// </summary>
    static void Floor(SceneryBuilder sb)
    {
        var cream = C("#E2D6C0");
        var warm = C("#B9A385");
        var inlay = C("#B9A58A");
        sb.Decal(new Vector3(0, 0.001f, Length / 2), 2 * HalfWidth + 2 * ShopDepth + 2, Length, cream);
        // Large tiles in a checkerboard, and a darker inlay border down the aisle.
        for (float z = 1f; z < Length - 1f; z += 2f)
            for (float x = -HalfWidth + 1f; x < HalfWidth - 1f; x += 2f)
                if ((((int)MathF.Floor(x / 2f) + (int)MathF.Floor(z / 2f)) & 1) == 0)
                    sb.Decal(new Vector3(x + 0.5f, 0.01f, z + 0.5f), 1.96f, 1.96f, warm);
        for (int s = -1; s <= 1; s += 2)
            sb.Decal(new Vector3(s * (HalfWidth - GalleryWidth - 0.5f), 0.015f, Length / 2), 0.5f, Length - 4f, inlay);
        // One unit thick and centred at -0.5, so its top face is exactly y = 0, the level
        // everything on the ground floor stands on.
        sb.Solid(new Vector3(0, -0.5f, Length / 2), new Vector3(2 * HalfWidth + 2 * ShopDepth + 4, 1f, Length + 4));
    }

    static void Walls(SceneryBuilder sb)
    {
        var wall = C("#E8E1D5");
        var frame = C("#5A5F69");
        float outer = HalfWidth + ShopDepth;
        // Side walls behind the shops.
        for (int s = -1; s <= 1; s += 2)
        {
            // Block is given the height of its base and Solid its centre, hence 0 here and
            // CeilingY / 2 on the next line for the same wall.
            sb.Block(s * (outer + 0.3f), Length / 2, 0, new Vector3(0.6f, CeilingY, Length), wall, 0, 0.1f);
            sb.Solid(new Vector3(s * (outer + 0.3f), CeilingY / 2, Length / 2), new Vector3(0.6f, CeilingY, Length));
        }
        // End walls with glass doors in the middle.
        foreach (float z in new[] { -0.3f, Length + 0.3f })
        {
            // Points into the hall from either end, so adding a multiple of n lifts a panel off
            // the wall towards the viewer.
            var n = z < 0 ? Vector3.forward : Vector3.back;
            for (int s = -1; s <= 1; s += 2)
            {
                // Each flank spans from x = 6 to the side wall at 38, leaving an opening 12 wide.
                // The lintel, glass and door collision below repeat that 12 as literals, so they
                // must change with it.
                float w = outer - 6f;
                sb.Block(s * (6f + w / 2), z, 0, new Vector3(w, CeilingY, 0.6f), wall, 0, 0.1f);
                sb.Solid(new Vector3(s * (6f + w / 2), CeilingY / 2, z), new Vector3(w, CeilingY, 0.6f));
            }
            sb.Block(0, z, 4f, new Vector3(12f, CeilingY - 4f, 0.6f), wall, 0, 0f);
            var face = new Vector3(0, 0, z) + n * 0.32f;
            sb.Emissive = true;
            sb.Panel(face + Vector3.up * 2f, 11.4f, 3.9f, n, C("#CFE8F5"));
            sb.Emissive = false;
            // Five bars, at -5.7, -2.85, 0, 2.85 and 5.7. The limit of 5.8 leaves room for
            // rounding in the repeated addition, so the last bar is not lost.
            for (float x = -5.7f; x <= 5.8f; x += 2.85f)
                sb.Panel(face + n * 0.02f + new Vector3(x, 2f, 0), 0.18f, 3.9f, n, frame);
            sb.Panel(face + n * 0.02f + Vector3.up * 3.95f, 11.6f, 0.2f, n, frame);
            // Closes the opening for collision: the doors are a fixed picture, not a way out.
            sb.Solid(new Vector3(0, 2f, z), new Vector3(12f, 4f, 0.6f));
            // An exit sign over the doors.
            sb.Emissive = true;
            sb.Panel(face + n * 0.03f + Vector3.up * 5.2f, 3.2f, 0.8f, n, C("#2ECC71"));
            sb.Emissive = false;
        }
    }

    /// <summary>
    /// Builds one bay centred on z with its floor at y. Multiplying by side mirrors it: front is at
    /// 30 and back at 38 on either side, "back - side * d" moves towards the aisle, and n faces the
    /// aisle.
    /// </summary>
    static void Shop(SceneryBuilder sb, int side, float z, float y, (string name, string color) brand, int variant)
    {
        var colour = C(brand.color);
        var n = side < 0 ? Vector3.right : Vector3.left;
        float front = side * HalfWidth, back = side * (HalfWidth + ShopDepth);
        float h = GalleryY - 0.5f;
        float mid = (front + back) / 2;
        // Interior: floor, back wall in the brand colour, shelves and a counter.
        sb.Decal(new Vector3(mid, y + 0.02f, z), ShopDepth, ShopWidth - 0.6f, variant % 2 == 0 ? C("#D8D2C8") : C("#CFC6B8"));
        sb.Panel(new Vector3(back + side * -0.32f, y + h / 2, z), ShopWidth - 0.6f, h, n, SceneryBuilder.Shade(colour, 0.75f));
        for (int k = -1; k <= 1; k++)
        {
            float sz = z + k * 3.2f;
            sb.Block(back - side * 1.2f, sz, y, new Vector3(1.2f, 2.2f, 2.4f), C("#F4F1EA"), 0, 0.1f);
            // The goods stand 1.9 from the back while the shelf unit's front is at 1.8, so the
            // rows of coloured boxes show through its face. Each higher row is a lighter shade.
            for (int shelf = 0; shelf < 3; shelf++)
                sb.Block(back - side * 1.9f, sz, y + 0.45f + shelf * 0.6f, new Vector3(0.3f, 0.3f, 2.2f),
                    SceneryBuilder.Shade(colour, 0.85f + 0.1f * shelf), 0, 0f);
        }
        sb.Block(mid + side * 0.5f, z + 2.5f, y, new Vector3(1.1f, 1.1f, 3.2f), C("#4A4F5A"), 0, 0.1f);
        // Dividing walls between shops, and the shop front: pillars, a glass half and an open door half.
        for (int e = -1; e <= 1; e += 2)
        {
            sb.Block(mid, z + e * ShopWidth / 2, y, new Vector3(ShopDepth, h, 0.3f), C("#E3DCCF"), 0, 0.1f);
            // Dividers and shop glass get collision on the ground floor only. The exact comparison
            // works because Bake passes the literal 0f for that floor.
            if (y == 0f) sb.Solid(new Vector3(mid, h / 2, z + e * ShopWidth / 2), new Vector3(ShopDepth, h, 0.3f));
            sb.Block(front, z + e * (ShopWidth / 2 - 0.3f), y, new Vector3(0.5f, h, 0.6f), C("#6B7280"), 0, 0.05f);
        }
        // The glass fills the lower-z half of the bay, from z - 5.2 to z - 0.3. The other half
        // stays open as the doorway, so neither shape nor Solid may be put there.
        sb.Panel(new Vector3(front + side * 0.1f, y + 1.5f, z - ShopWidth / 4), ShopWidth / 2 - 0.6f, 2.8f, n, C("#9FD0E6"));
        sb.Block(front, z - ShopWidth / 4, y, new Vector3(0.3f, 0.4f, ShopWidth / 2 - 0.6f), C("#6B7280"), 0, 0f);
        if (y == 0f) sb.Solid(new Vector3(front, 1.5f, z - ShopWidth / 4), new Vector3(0.4f, 3f, ShopWidth / 2 - 0.6f));
        // One box covers all three shelf units, gaps included, and is added on both floors.
        sb.Solid(new Vector3(back - side * 1.2f, y + 1.1f, z), new Vector3(1.4f, 2.2f, ShopWidth - 1f));
        // Sign band in the brand colour over the front, glowing.
        sb.Block(front, z, y + 3.1f, new Vector3(0.6f, h - 3.1f, ShopWidth), C("#3A3F4A"), 0, 0f);
        sb.Emissive = true;
        // The band is 0.6 deep, so its face is 0.3 from the front line. The coloured panel at 0.32
        // and the white strip at 0.34 each sit just ahead of the layer behind.
        sb.Panel(new Vector3(front - side * 0.32f, y + 3.1f + (h - 3.1f) / 2, z), ShopWidth * 0.7f, (h - 3.1f) * 0.6f, n, colour);
        sb.Panel(new Vector3(front - side * 0.34f, y + 3.1f + (h - 3.1f) / 2, z), ShopWidth * 0.5f, (h - 3.1f) * 0.18f, n, C("#FFFFFF"));
        sb.Emissive = false;
    }

    static void Gallery(SceneryBuilder sb)
    {
        var slab = C("#D9D2C5");
        var rail = C("#B8DDEB");
        var metal = C("#8C939E");
        float inner = HalfWidth - GalleryWidth;
        for (int s = -1; s <= 1; s += 2)
        {
            float cx = s * (HalfWidth - GalleryWidth / 2);
            // Box is placed by its centre: 0.25 below GalleryY with a thickness of 0.5 puts the
            // slab's top at the walking level.
            sb.Box(new Vector3(cx, GalleryY - 0.25f, Length / 2), new Vector3(GalleryWidth, 0.5f, Length), slab, 0, true, 0f);
            sb.Decal(new Vector3(cx, GalleryY + 0.01f, Length / 2), GalleryWidth - 0.4f, Length - 1f, C("#EFE6D6"));
            sb.Box(new Vector3(s * inner, GalleryY + 0.55f, Length / 2), new Vector3(0.05f, 1.0f, Length - 2f), rail, 0, false, 0f);
            sb.Box(new Vector3(s * inner, GalleryY + 1.1f, Length / 2), new Vector3(0.12f, 0.1f, Length - 2f), metal, 0, false, 0f);
            // Columns under the gallery edge.
            for (float z = 11f; z < Length - 4f; z += 11f)
            {
                // Each column is drawn in two lengths, floor to slab underside and gallery to
                // ceiling, so it does not pass through the slab. Collision covers the lower length
                // only.
                sb.Cylinder(new Vector3(s * inner, 0, z), 0.45f, GalleryY - 0.5f, C("#F4F1EA"), 10);
                sb.Cylinder(new Vector3(s * inner, 0, z), 0.6f, 0.3f, C("#A9A298"), 10);
                sb.Cylinder(new Vector3(s * inner, GalleryY, z), 0.35f, CeilingY - GalleryY, C("#F4F1EA"), 10);
                sb.Solid(new Vector3(s * inner, GalleryY / 2, z), new Vector3(1.0f, GalleryY, 1.0f));
            }
        }
        // Two bridges across the atrium.
        foreach (float z in new[] { Length * 0.33f, Length * 0.67f })
        {
            sb.Box(new Vector3(0, GalleryY - 0.25f, z), new Vector3(2 * inner, 0.5f, 4f), slab, 0, true, 0f);
            for (int e = -1; e <= 1; e += 2)
            {
                sb.Box(new Vector3(0, GalleryY + 0.55f, z + e * 2f), new Vector3(2 * inner, 1.0f, 0.05f), rail, 0, false, 0f);
                sb.Box(new Vector3(0, GalleryY + 1.1f, z + e * 2f), new Vector3(2 * inner, 0.1f, 0.12f), metal, 0, false, 0f);
            }
        }
    }

    /// <summary>
    /// The foot is at z, and the top lies 10 further along in the direction of dz. Bake's two calls
    /// are half-turn images of each other about the hall's centre.
    /// </summary>
    static void Escalator(SceneryBuilder sb, float x, float z, bool northward)
    {
        float run = 10f;
        float dz = northward ? 1 : -1;
        var metal = C("#9AA1AB");
        var side = C("#D7DCE2");
        for (int lane = 0; lane < 2; lane++)
        {
            float lx = x + (lane == 0 ? -0.9f : 0.9f);
            var from = new Vector3(lx, 0.3f, z);
            var to = new Vector3(lx, GalleryY, z + dz * run);
            sb.Ramp(from, to, 1.2f, 0.3f, C("#3C4048"));
            for (int k = 1; k < 14; k++)
            {
                // Treads are spaced evenly by fourteenths, leaving out both ends. The lift of 0.17
                // clears half the ramp's 0.3 thickness; the middle tread, k = 7, lies at 2.75 +
                // 0.17 = 2.92.
                var p = Vector3.Lerp(from, to, k / 14f) + Vector3.up * 0.17f;
                sb.Box(p, new Vector3(1.1f, 0.04f, 0.08f), metal, 0, false, 0f);
            }
            for (int e = -1; e <= 1; e += 2)
                sb.Ramp(from + new Vector3(e * 0.7f, 0.5f, 0), to + new Vector3(e * 0.7f, 0.5f, 0), 0.12f, 1.0f, side);
        }
        // The landing plate covers the 2 before the foot and is 0.3 high, matching the height at
        // which the ramps start.
        sb.Block(x, z - dz * 1f, 0, new Vector3(4f, 0.3f, 2f), metal, 0, 0f);
        float mid = z + dz * run / 2;
        // Collision is one upright box as high as the gallery around both lanes, so a character
        // walks round the escalator and cannot climb its slope.
        sb.Solid(new Vector3(x, GalleryY / 2, mid), new Vector3(3.8f, GalleryY, run + 1f));
    }

    static void Atrium(SceneryBuilder sb)
    {
        var day = TownStyle.For(WorldSetting.CityDay);
        // The fixed seed makes the palms come out alike on every bake. They draw from this one
        // generator in turn, so another use of it in between would change the later palms.
        var rng = new System.Random(31);
        var f = Fountain;
        // Fountain: a round basin, water, a two-tier centre.
        sb.Cylinder(f, 6f, 0.7f, C("#C9C1B3"), 16);
        sb.Disc(f + Vector3.up * 0.66f, 5.6f, C("#57B3E0"), 16);
        sb.Cylinder(f, 1.0f, 2.2f, C("#E6E0D4"), 10);
        sb.Cylinder(f + Vector3.up * 2.2f, 2.2f, 0.3f, C("#C9C1B3"), 12);
        sb.Disc(f + Vector3.up * 2.5f, 2f, C("#6CC3EA"), 12);
        sb.Emissive = true;
        sb.Cylinder(f + Vector3.up * 2.5f, 0.2f, 1.6f, C("#CFEFFF"), 6, 0.05f);
        sb.Emissive = false;
        // A square stands in for the round basin: its sides, at 5.75, fall just inside the rim of
        // 6, but its corners reach about 8.1. The benches at radius 9 stay outside it.
        sb.Solid(f + Vector3.up * 0.5f, new Vector3(11.5f, 1f, 11.5f));
        // Planters with palms round the fountain, benches between them.
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3;
            var p = f + new Vector3(MathF.Cos(a) * 11f, 0, MathF.Sin(a) * 11f);
            sb.Block(p.x, p.z, 0, new Vector3(2.2f, 0.8f, 2.2f), C("#8C7B6A"), 0, 0.1f);
            PropKit.Palm(sb, p + Vector3.up * 0.8f, day, rng);
            var bp = f + new Vector3(MathF.Cos(a + MathF.PI / 6) * 9f, 0, MathF.Sin(a + MathF.PI / 6) * 9f);
            // Turns the bench towards the fountain. Yaw is measured from +z towards +x, the
            // reverse of the angle used for the position, hence the minus sign. For k = 0 the
            // bench is at 30 degrees and yaw is -120, whose (sin, cos) is (-0.87, -0.5), straight
            // back at the centre.
            PropKit.Bench(sb, bp, -(a + MathF.PI / 6) * Mathf.Rad2Deg - 90f, day);
            sb.Solid(p + Vector3.up * 0.4f, new Vector3(2.2f, 0.8f, 2.2f));
        }
        // Kiosks in the aisle.
        for (int k = 0; k < Kiosks.Length; k++)
        {
            var p = Kiosks[k];
            // Steps of five through twelve brands give the four kiosks different colours: indices
            // 2, 7, 0 and 5.
            var col = C(Brands[(k * 5 + 2) % Brands.Length].color);
            sb.Block(p.x, p.z, 0, new Vector3(3.2f, 1.1f, 2.2f), C("#F4F1EA"), 0, 0.1f);
            sb.Block(p.x, p.z, 1.1f, new Vector3(3.4f, 0.1f, 2.4f), col, 0, 0f);
            for (int cx = -1; cx <= 1; cx += 2)
                for (int cz = -1; cz <= 1; cz += 2)
                    sb.Block(p.x + cx * 1.5f, p.z + cz * 1.0f, 1.2f, new Vector3(0.1f, 1.4f, 0.1f), C("#6B7280"), 0, 0f);
            // The roof rests on the posts, which start on the counter top at 1.2 and are 1.4 tall,
            // ending at 2.6.
            sb.GableRoof(p + Vector3.up * 2.6f, 2.4f, 3.4f, 0.7f, col, SceneryBuilder.Shade(col, 0.8f), 90f, 0.3f);
            for (int g = 0; g < 4; g++)
                sb.Blob(p + new Vector3(-1.1f + g * 0.75f, 1.35f, 0.6f), new Vector3(0.22f, 0.22f, 0.22f), C(Brands[(g + k) % Brands.Length].color), 2, 5);
            sb.Solid(p + Vector3.up * 0.9f, new Vector3(3.4f, 1.8f, 2.4f));
        }
        // Planters along the aisle.
        for (float z = 16f; z < Length - 10f; z += 22f)
            for (int s = -1; s <= 1; s += 2)
                PropKit.Planter(sb, new Vector3(s * 17f, 0, z + 5f), C("#8C7B6A"), C("#4F9A48"), 1.6f);
        // A directory board by each door.
        foreach (var door in new[] { SouthDoors + Vector3.forward * 6f, NorthDoors + Vector3.back * 6f })
        {
            sb.Block(door.x + 7f, door.z, 0, new Vector3(1.6f, 2.4f, 0.3f), C("#3A3F4A"), 0, 0.05f);
            sb.Emissive = true;
            // Points to the nearer doors. The panels are drawn along both n and -n, 0.17 out from
            // a board 0.3 thick, so the board reads from either side.
            var n = door.z < Length / 2 ? Vector3.back : Vector3.forward;
            sb.Panel(new Vector3(door.x + 7f, 1.5f, door.z) + n * 0.17f, 1.3f, 1.7f, n, C("#4CC9F0"));
            sb.Panel(new Vector3(door.x + 7f, 1.5f, door.z) - n * 0.17f, 1.3f, 1.7f, -n, C("#4CC9F0"));
            sb.Emissive = false;
            sb.Solid(new Vector3(door.x + 7f, 1.2f, door.z), new Vector3(1.6f, 2.4f, 0.4f));
        }
    }

    static void Ceiling(SceneryBuilder sb)
    {
        var ceiling = C("#F1ECE2");
        var beam = C("#C9C3B8");
        float outer = HalfWidth + ShopDepth;
        float inner = HalfWidth - GalleryWidth;
        // Over the shops and galleries a flat ceiling; over the atrium a skylight between beams.
        for (int s = -1; s <= 1; s += 2)
        {
            float w = outer - inner;
            sb.Box(new Vector3(s * (inner + w / 2), CeilingY + 0.2f, Length / 2), new Vector3(w, 0.4f, Length), ceiling, 0, true, 0f);
            // The ground floor's own ceiling, from 4.6 to 4.7, directly under the gallery slab and
            // reaching back over the shops.
            sb.Box(new Vector3(s * (inner + w / 2), GalleryY - 0.55f, Length / 2), new Vector3(w - 0.2f, 0.1f, Length - 0.2f), SceneryBuilder.Shade(ceiling, 0.95f), 0, true, 0f);
        }
        sb.Emissive = true;
        // Each pane fills 7 of a pitch of 8, and the next loop centres a beam in the gap: the
        // first pane covers z = 2 to 9 and the next beam is at 9.5. Change start and step in both
        // loops together.
        for (float z = 2f; z < Length - 1f; z += 8f)
            sb.Box(new Vector3(0, CeilingY + 0.6f, z + 3.5f), new Vector3(2 * inner, 0.1f, 7f), C("#DDEFFA"), 0, true, 0f);
        sb.Emissive = false;
        for (float z = 2f; z <= Length - 1f; z += 8f)
            sb.Box(new Vector3(0, CeilingY + 0.5f, z - 0.5f), new Vector3(2 * inner, 0.5f, 0.6f), beam, 0, true, 0f);
        sb.Box(new Vector3(0, CeilingY + 0.5f, Length / 2), new Vector3(0.5f, 0.5f, Length), beam, 0, true, 0f);
        // Round ceiling lights over the galleries.
        sb.Emissive = true;
        for (int s = -1; s <= 1; s += 2)
            for (float z = 6f; z < Length - 3f; z += 6f)
            {
                // Both rows of lights are thin boxes set partly into the ceiling above them, with
                // their undersides about 0.045 below it so that they stay visible.
                sb.Box(new Vector3(s * (HalfWidth - 2f), GalleryY - 0.62f, z), new Vector3(0.9f, 0.05f, 0.9f), C("#FFF6DA"), 0, true, 0f);
                sb.Box(new Vector3(s * (HalfWidth - 2f), CeilingY - 0.02f, z), new Vector3(0.9f, 0.05f, 0.9f), C("#FFF6DA"), 0, true, 0f);
            }
        sb.Emissive = false;
    }
}
