/*
 * Turns a town plan into meshes and collision boxes by calling the scenery builder in a fixed
 * order: ground, roads, blocks, intersections, skyline, edge walls. One random generator, seeded
 * from the plan, is handed from roads to blocks to skyline, so the number and order of draws
 * decide how everything after them looks. Each block picks one use for its lot, and buildings pass
 * down to a tower, mid-rise or adobe house, which share the face, glazing and roof helpers. The
 * builder's Detail, Fine, Emissive and Distant flags act as modes: code sets one, emits shapes,
 * then clears it.
 */
namespace Game.World;

/// <summary>
/// Builds a whole town into a scenery builder: the ground, roads with lane marks and crossings, raised blocks
/// with pavements, buildings (offices, shops and flats in the city; adobe houses in the desert), parks and car
/// parks, street lamps, trees, parked cars and small props, a skyline in the fog, and invisible walls at the edge.
/// </summary>
public static class TownKit
{
    /// <summary>
    /// Street centre lines lie at whole multiples of P. A road reaches RH to either side of its
    /// line, so P - 2 * RH is left between two intersections, and K is the height at which
    /// pavements and lots sit above the road.
    /// </summary>
    const float P = LevelGrid.Pitch, RH = LevelGrid.RoadHalf, SW = LevelGrid.Sidewalk, K = LevelGrid.Kerb;

    enum Side { East, North, West, South }

    static Vector3 Normal(Side s) => s switch { Side.East => Vector3.right, Side.North => Vector3.forward, Side.West => Vector3.left, _ => Vector3.back };

    /// <summary>
    /// Ground, intersections and walls take no random numbers, so they can move without changing
    /// the town. Roads, blocks and skyline share rng: an extra draw in one of them, or a new order,
    /// gives a different town for the same seed.
    /// </summary>
    public static void Build(SceneryBuilder sb, TownPlan plan)
    {
        var rng = new System.Random(plan.seed);
        var g = plan.grid;
        var st = plan.style;
        Ground(sb, g, st);
        Roads(sb, g, st, plan, rng);
        // Runs one step past the grid on each side, so a ring of outer blocks closes the view
        // beyond the last streets. With 3 columns and 3 rows, both indices go from -1 to 3, which
        // makes 25 calls for 9 blocks inside.
        for (int bj = -1; bj <= g.Rows; bj++)
            for (int bi = -1; bi <= g.Cols; bi++)
                Block(sb, plan, bi, bj, rng);
        Intersections(sb, g, st);
        // The flag covers the skyline alone; left on, it would also mark whatever is built
        // afterwards.
        sb.Distant = true;
        Skyline(sb, g, st, rng);
        sb.Distant = false;
        Walls(sb, g, plan);
    }

    // ----- ground and roads -----

    static void Ground(SceneryBuilder sb, LevelGrid g, TownStyle st)
    {
        float x0 = -P * 3, z0 = -P * 3, x1 = (g.Cols + 3) * P, z1 = (g.Rows + 3) * P;
        // The streets and blocks cover the middle; the ground shows only round them (no hidden layer to fill).
        float ix0 = -RH, iz0 = -RH, ix1 = g.Cols * P + RH, iz1 = g.Rows * P + RH;
        // South and north strips take the full width, corners included; west and east fill only
        // the height between them. The four therefore meet without overlapping.
        Tiles(sb, x0, z0, x1, iz0, st.outskirts);
        Tiles(sb, x0, iz1, x1, z1, st.outskirts);
        Tiles(sb, x0, iz0, ix0, iz1, st.outskirts);
        Tiles(sb, ix1, iz0, x1, iz1, st.outskirts);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        // A single collision slab lies under everything, streets included. Its centre is at -0.5
        // and it is 1 thick, so its top is exactly y = 0, the level the road decals are laid just
        // above.
        sb.Solid(new Vector3(cx, -0.5f, cz), new Vector3(x1 - x0, 1f, z1 - z0));
    }

    /// <summary>
    /// Covers a rectangle with tiles of at most 48 by 48, cutting the last one in each direction to
    /// fit: a length of 100 becomes 48, 48 and 4. An empty or inverted rectangle draws nothing.
    /// </summary>
    static void Tiles(SceneryBuilder sb, float x0, float z0, float x1, float z1, Color32 color)
    {
        const float tile = 48f;
        // The 0.01 margin stops rounding error from adding a sliver of a tile at the far edge.
        for (float z = z0; z < z1 - 0.01f; z += tile)
            for (float x = x0; x < x1 - 0.01f; x += tile)
            {
                float w = MathF.Min(tile, x1 - x), d = MathF.Min(tile, z1 - z);
                sb.Decal(new Vector3(x + w / 2, 0, z + d / 2), w, d, color);
            }
    }

    static void Roads(SceneryBuilder sb, LevelGrid g, TownStyle st, TownPlan plan, System.Random rng)
    {
        // A segment stops where the intersection squares begin. The outermost lines are passed as
        // edge streets, which lowers their limit of parked cars.
        float seg = P - 2 * RH;
        // Street segments between intersections, along x-lines (running north) and z-lines (running east).
        for (int i = 0; i <= g.Cols; i++)
            for (int j = 0; j < g.Rows; j++)
                Segment(sb, st, plan, rng, new Vector3(i * P, 0, j * P + P / 2), seg, true, i == 0 || i == g.Cols);
        for (int j = 0; j <= g.Rows; j++)
            for (int i = 0; i < g.Cols; i++)
                Segment(sb, st, plan, rng, new Vector3(i * P + P / 2, 0, j * P), seg, false, j == 0 || j == g.Rows);
    }

    /// <summary>
    /// Draws one stretch of street, centred on mid. The same code serves both directions because
    /// everything is placed by the along and across vectors, with yaw turning the flat shapes to
    /// match.
    /// </summary>
    static void Segment(SceneryBuilder sb, TownStyle st, TownPlan plan, System.Random rng, Vector3 mid, float len, bool northward, bool edge)
    {
        // The two vectors must turn together with yaw: across is the right-hand side of along in
        // both cases. A positive s then means the same side of the road whichever way the street
        // runs, which the car headings below rely on.
        float yaw = northward ? 0f : 90f;
        var along = northward ? Vector3.forward : Vector3.right;
        var across = northward ? Vector3.right : Vector3.back;
        // Flat layers are kept apart by small height steps, so they don't flicker through one
        // another: asphalt at 0.02, lines at 0.04, crossings at 0.045.
        sb.Decal(mid + Vector3.up * 0.02f, 2 * RH, len, st.asphalt, yaw);
        sb.Detail = true;
        // Centre line: dashes in the city, a faint broken line on the desert's packed dirt.
        float dash = st.desert ? 1.2f : 2.2f, gap = st.desert ? 3.2f : 2.0f;
        for (float t = -len / 2 + 1.5f; t < len / 2 - 1.5f; t += dash + gap)
            sb.Decal(mid + along * (t + dash / 2) + Vector3.up * 0.04f, 0.16f, dash, st.centreMark, yaw);
        if (!st.desert)
        {
            // Parking bays: a thin solid line between the lane and the bay on both sides.
            for (int s = -1; s <= 1; s += 2)
                sb.Decal(mid + across * (s * (RH - 1.45f)) + Vector3.up * 0.04f, 0.1f, len - 4f, st.laneMark, yaw);
            // Zebra crossings at both ends.
            for (int e = -1; e <= 1; e += 2)
            {
                // The stripes are 2.4 long and centred 1.8 from the segment's end, so a crossing
                // covers the stretch from 0.6 to 3.0 before the intersection.
                var at = mid + along * (e * (len / 2 - 1.8f));
                // Stripes are 0.55 wide and start 1.1 apart, leaving gaps as wide as the stripes.
                // The upper limit is 0.1 looser than the lower one, so rounding doesn't lose a
                // last stripe that falls at RH - 0.7.
                for (float c = -RH + 0.7f; c <= RH - 0.6f; c += 1.1f)
                    sb.Decal(at + across * c + Vector3.up * 0.045f, 0.55f, 2.4f, st.crosswalk, yaw);
            }
        }
        // Parked cars in the bays, away from the crossings.
        int cars = rng.Next(0, edge ? 2 : 3);
        // The upper bound of Next is exclusive, so an edge street tries 0 or 1 cars and other
        // streets 0 to 2. A try can still come to nothing if its spot isn't clear.
        for (int k = 0; k < cars; k++)
        {
            // Keeps the car's centre at least 7 from either end of the segment, clear of the
            // crossings. This needs a segment longer than 14.
            float t = -len / 2 + 7f + (float)rng.NextDouble() * (len - 14f);
            int s = rng.Next(2) == 0 ? -1 : 1;
            var at = mid + along * t + across * (s * (RH - 0.75f));
            // The place is drawn before this test and the colour after it, so a blocked spot uses
            // fewer random numbers. Changing what the plan keeps clear can therefore alter the
            // rest of the town too.
            if (!plan.IsClear(at.x, at.z, 3f)) continue;
            PropKit.ParkedCar(sb, at, yaw + (s > 0 ? 0 : 180), TownStyle.Pick(rng, st.cars), st);
        }
        sb.Detail = false;
    }

    static void Intersections(SceneryBuilder sb, LevelGrid g, TownStyle st)
    {
        // Counts lights placed rather than crossings visited, so the value passed on cycles 0, 1,
        // 2 without gaps. With a 2 by 2 grid, the four lights get 0, 1, 2 and 0, row by row from
        // the south.
        int phase = 0;
        for (int j = 0; j <= g.Rows; j++)
            for (int i = 0; i <= g.Cols; i++)
            {
                var c = LevelGrid.World(i, j);
                // Lies 0.001 above the street asphalt, so the two don't compete if their edges
                // touch.
                sb.Decal(c + Vector3.up * 0.021f, 2 * RH, 2 * RH, st.asphalt);
                if (st.desert) continue;
                // One light on the north-east corner of each crossing inside the grid.
                sb.Detail = true;
                // A light needs a block to its north-east, so the last column and the last row of
                // crossings get none. It stands 0.6 past the kerb line at pavement height, and 225
                // degrees is the direction back across the crossing, to the south-west.
                if (i < g.Cols && j < g.Rows)
                    PropKit.TrafficLight(sb, c + new Vector3(RH + 0.6f, K, RH + 0.6f), 225f, st, phase++ % 3);
                sb.Detail = false;
            }
    }

    // ----- blocks -----

    static void Block(SceneryBuilder sb, TownPlan plan, int bi, int bj, System.Random rng)
    {
        var g = plan.grid;
        var st = plan.style;
        var (x0, z0, x1, z1) = LevelGrid.BlockRect(bi, bj);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, w = x1 - x0, d = z1 - z0;
        // The raised block: kerb on its sides, the pavement round its edge and the lot inside, side by side.
        sb.Fine = true;
        // The block has no top of its own because the pavement strips and the lot ground cover it
        // at the same height.
        sb.Block(cx, cz, 0f, new Vector3(w, K, d), st.kerb, 0, 0.3f, withTop: false);
        sb.Fine = false;
        sb.Solid(new Vector3(cx, K / 2, cz), new Vector3(w, K, d));
        float lx0 = x0 + SW, lz0 = z0 + SW, lx1 = x1 - SW, lz1 = z1 - SW;
        // The south and north strips run the full width and the other two are shortened by 2 * SW,
        // so the corners are paved once.
        sb.Decal(new Vector3(cx, K, z0 + SW / 2), w, SW, st.sidewalk);
        sb.Decal(new Vector3(cx, K, z1 - SW / 2), w, SW, st.sidewalk);
        sb.Decal(new Vector3(x0 + SW / 2, K, cz), SW, d - 2 * SW, st.sidewalk);
        sb.Decal(new Vector3(x1 - SW / 2, K, cz), SW, d - 2 * SW, st.sidewalk);
        bool reserved = plan.reserved.Contains((bi, bj));
        // A reserved lot is dressed by its own set; the set lays its own ground.
        if (!reserved) sb.Decal(new Vector3(cx, K, cz), lx1 - lx0, lz1 - lz0, st.lotGround);
        // Leaves before any random draw, but after the kerb, its collision box and the pavement
        // are in place. Reserving a block therefore also shifts the random numbers of the blocks
        // built after it.
        if (reserved) return;

        var streets = StreetSides(g, bi, bj);

        bool inner = g.IsInner(bi, bj);
        // The tests run in order and the first match wins. An inner city block becomes a park in
        // 16% of cases and a car park in 0.84 * 0.1 = 8.4%, and is otherwise built on. An inner
        // desert block is a plaza in 16% of cases, otherwise houses. Blocks that aren't inner use
        // no draw in these tests.
        if (!inner && plan.suburbSouth && bj == -1 && bi >= -1 && bi <= g.Cols)
        {
            HouseKit.SuburbLot(sb, lx0, lz0, lx1, lz1, st, rng);
        }
        else if (inner && rng.NextDouble() < 0.16)
        {
            if (st.desert) DesertPlaza(sb, lx0, lz0, lx1, lz1, st, rng);
            else Park(sb, lx0, lz0, lx1, lz1, st, rng);
        }
        else if (inner && !st.desert && rng.NextDouble() < 0.1)
        {
            CarPark(sb, lx0, lz0, lx1, lz1, st, rng);
        }
        else
        {
            Buildings(sb, plan, lx0, lz0, lx1, lz1, streets, inner, rng);
        }
        if (streets.Count > 0) Pavement(sb, plan, x0, z0, x1, z1, streets, rng);
    }

    static List<Side> StreetSides(LevelGrid g, int bi, int bj)
    {
        var s = new List<Side>(4);
        bool zIn = bj >= 0 && bj < g.Rows, xIn = bi >= 0 && bi < g.Cols;
        if (zIn && bi + 1 >= 0 && bi + 1 <= g.Cols) s.Add(Side.East);
        if (zIn && bi >= 0 && bi <= g.Cols) s.Add(Side.West);
        if (xIn && bj + 1 >= 0 && bj + 1 <= g.Rows) s.Add(Side.North);
        if (xIn && bj >= 0 && bj <= g.Rows) s.Add(Side.South);
        return s;
    }

    /// <summary>Lamps, trees and small props along every pavement that fronts a street.</summary>
    static void Pavement(SceneryBuilder sb, TownPlan plan, float x0, float z0, float x1, float z1, List<Side> streets, System.Random rng)
    {
        var st = plan.style;
        foreach (var side in streets)
        {
            var n = Normal(side);
            bool alongX = side is Side.North or Side.South;
            float a0 = alongX ? x0 : z0, a1 = alongX ? x1 : z1;
            float edge = side switch { Side.East => x1, Side.West => x0, Side.North => z1, _ => z0 };
            // The normal's sign moves the line inward from either edge: with an east edge at 40 it
            // is 39.1, with a west edge at 0 it is 0.9.
            float kerbLine = edge - (alongX ? n.z : n.x) * 0.9f;
            int slot = 0;
            // The slot number advances in the loop header, so a spot skipped as not clear still
            // counts and the lamps keep their rhythm. On a side 40 long the spots are 5, 12, 19,
            // 26 and 33, with lamps at 5, 19 and 33.
            for (float a = a0 + 5f; a <= a1 - 5f; a += 7f, slot++)
            {
                var foot = alongX ? new Vector3(a, K, kerbLine) : new Vector3(kerbLine, K, a);
                if (!plan.IsClear(foot.x, foot.z, 1.5f)) continue;
                if (slot % 2 == 0) { sb.Detail = true; PropKit.StreetLamp(sb, foot, n, st); sb.Detail = false; }
                else if (st.desert)
                {
                    // The second draw happens only when the first fails, giving 45% palms, 27.5%
                    // barrels and 27.5% empty spots.
                    if (rng.NextDouble() < 0.45) PropKit.Palm(sb, foot - n * 0.3f, st, rng);
                    else if (rng.NextDouble() < 0.5) { sb.Detail = true; PropKit.Barrel(sb, foot - n * 0.4f); sb.Detail = false; }
                }
                else if (rng.NextDouble() < 0.7) PropKit.Tree(sb, foot - n * 0.2f, st, rng);
                else
                {
                    sb.Detail = true;
                    var inside = foot - n * 1.6f;
                    float yaw = MathF.Atan2(n.x, n.z) * Mathf.Rad2Deg;
                    // Reached by 30% of the city's odd slots, so each kind of prop fills about
                    // 7.5% of them. Hydrants stay on the kerb line, while benches and bins move
                    // 1.6 further in, leaving the walkway's outer strip open.
                    switch (rng.Next(4))
                    {
                        case 0: PropKit.Bench(sb, inside, yaw, st); break;
                        case 1: PropKit.Hydrant(sb, foot); break;
                        case 2: PropKit.Bin(sb, inside, st); break;
                        default: PropKit.BusStop(sb, foot - n * 0.9f, yaw, st); break;
                    }
                    sb.Detail = false;
                }
            }
        }
    }

    // ----- buildings -----

    static void Buildings(SceneryBuilder sb, TownPlan plan, float x0, float z0, float x1, float z1, List<Side> streets, bool inner, System.Random rng)
    {
        var st = plan.style;
        float w = x1 - x0, d = z1 - z0;
        // In the city the three layouts are equally likely: one building, two, or four. The desert
        // doesn't use the undivided lot; layout 0 becomes a split in two, so two houses turn up
        // twice as often as four.
        int layout = rng.Next(3);
        var lots = new List<(float x0, float z0, float x1, float z1)>();
        const float gap = 1.2f;
        if (layout == 0 && !st.desert) lots.Add((x0, z0, x1, z1));
        else if (layout == 1 || (layout == 0 && st.desert))
        {
            bool splitX = rng.Next(2) == 0;
            // The cut falls 40% to 60% of the way along, and gap is taken off both sides of it,
            // leaving an alley 2.4 wide. For a lot 30 wide and a draw of 0.5, the cut is at 15 and
            // each part is 13.8 wide.
            if (splitX) { float m = x0 + w * (0.4f + 0.2f * (float)rng.NextDouble()); lots.Add((x0, z0, m - gap, z1)); lots.Add((m + gap, z0, x1, z1)); }
            else { float m = z0 + d * (0.4f + 0.2f * (float)rng.NextDouble()); lots.Add((x0, z0, x1, m - gap)); lots.Add((x0, m + gap, x1, z1)); }
        }
        else
        {
            float mx = (x0 + x1) / 2, mz = (z0 + z1) / 2;
            lots.Add((x0, z0, mx - gap, mz - gap)); lots.Add((mx + gap, z0, x1, mz - gap));
            lots.Add((x0, mz + gap, mx - gap, z1)); lots.Add((mx + gap, mz + gap, x1, z1));
        }
        foreach (var lot in lots)
        {
            // Faces of this building that look onto a street: those on the block's own street sides.
            var faces = new List<Side>(4);
            // A side counts as a street face only if it lies on the outer edge of the whole lot
            // and the block has a street there. In a lot split into west and east halves, the west
            // half's east side looks into the alley and is left out. The 0.01 tolerance allows for
            // rounding.
            foreach (var s in streets)
            {
                bool onEdge = s switch
                {
                    Side.East => MathF.Abs(lot.x1 - x1) < 0.01f,
                    Side.West => MathF.Abs(lot.x0 - x0) < 0.01f,
                    Side.North => MathF.Abs(lot.z1 - z1) < 0.01f,
                    _ => MathF.Abs(lot.z0 - z0) < 0.01f,
                };
                if (onEdge) faces.Add(s);
            }
            if (st.desert) AdobeHouse(sb, lot.x0, lot.z0, lot.x1, lot.z1, faces, st, rng, inner);
            else
            {
                // A tower needs more than 500 of ground area, such as 25 by 25 = 625, and then a
                // 65% draw; smaller lots skip that draw.
                float area = (lot.x1 - lot.x0) * (lot.z1 - lot.z0);
                bool tower = area > 500 && rng.NextDouble() < 0.65;
                // Next excludes its upper bound, so towers have 7 to 14 floors on inner blocks and
                // 7 to 16 outside. Mid-rises have 2 to 5 and 2 to 7.
                int floors = tower ? 7 + rng.Next(inner ? 8 : 10) : 2 + rng.Next(inner ? 4 : 6);
                if (tower) Tower(sb, lot.x0, lot.z0, lot.x1, lot.z1, floors, faces, st, rng);
                else Midrise(sb, lot.x0, lot.z0, lot.x1, lot.z1, floors, faces, st, rng);
            }
        }
    }

    /// <summary>
    /// Shared by towers and mid-rises for both the total height and the window rows, so the two
    /// stay in step. Adobe houses use their own 3.4.
    /// </summary>
    const float FloorH = 3.2f;

    /// <summary>Face geometry of a building side: centre at ground, outward normal, width.</summary>
    static (Vector3 c, Vector3 n, float width) Face(float x0, float z0, float x1, float z1, float baseY, Side s) => s switch
    {
        Side.East => (new Vector3(x1, baseY, (z0 + z1) / 2), Vector3.right, z1 - z0),
        Side.West => (new Vector3(x0, baseY, (z0 + z1) / 2), Vector3.left, z1 - z0),
        Side.North => (new Vector3((x0 + x1) / 2, baseY, z1), Vector3.forward, x1 - x0),
        _ => (new Vector3((x0 + x1) / 2, baseY, z0), Vector3.back, x1 - x0),
    };

    /// <summary>
    /// Fixes the order in which faces are built, and with it the order of their random draws.
    /// </summary>
    static readonly Side[] AllSides = { Side.East, Side.North, Side.West, Side.South };

    static void Tower(SceneryBuilder sb, float x0, float z0, float x1, float z1, int floors, List<Side> faces, TownStyle st, System.Random rng)
    {
        float inset = 0.8f;
        x0 += inset; z0 += inset; x1 -= inset; z1 -= inset;
        // The extra 1.2 leaves wall above the top floor's glass. Ten floors give 10 * 3.2 + 1.2 =
        // 33.2.
        float baseY = K, h = floors * FloorH + 1.2f;
        var body = TownStyle.Pick(rng, st.bodies);
        var trim = TownStyle.Pick(rng, st.trims);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, w = x1 - x0, d = z1 - z0;
        sb.Block(cx, cz, baseY, new Vector3(w, h, d), body);
        // Corner columns give the silhouette its edges.
        sb.Fine = true;
        for (int a = 0; a < 2; a++)
            for (int b = 0; b < 2; b++)
                sb.Block(a == 0 ? x0 : x1, b == 0 ? z0 : z1, baseY, new Vector3(0.8f, h + 0.4f, 0.8f), trim, 0, 0.1f);
        sb.Fine = false;
        // Glass bands on every side: towers are seen over their neighbours.
        sb.Detail = true;
        foreach (var s in AllSides)
        {
            var (c, n, fw) = Face(x0, z0, x1, z1, baseY, s);
            // Starts at 1 because the ground floor belongs to the lobby. Band 1 is centred 4.9
            // above the base and is about 1.86 high, so it begins near 3.97, above the lobby glass
            // that ends at 3.1.
            for (int f = 1; f < floors; f++)
                Band(sb, c + n * 0.05f + Vector3.up * (f * FloorH + 1.7f), n, fw - 1.4f, FloorH * 0.58f, st, rng);
            if (faces.Contains(s)) Lobby(sb, c, n, fw, st, rng);
        }
        Roof(sb, x0, z0, x1, z1, baseY + h, trim, st, rng, tall: true);
        sb.Detail = false;
        // The corner columns are 0.8 wide and centred on the corners, so they stick out by 0.4.
        // The collision box is 0.8 wider than the body to take them in.
        sb.Solid(new Vector3(cx, baseY + h / 2, cz), new Vector3(w + 0.8f, h, d + 0.8f));
    }

    static void Midrise(SceneryBuilder sb, float x0, float z0, float x1, float z1, int floors, List<Side> faces, TownStyle st, System.Random rng)
    {
        float inset = 0.4f;
        x0 += inset; z0 += inset; x1 -= inset; z1 -= inset;
        float baseY = K, h = floors * FloorH + 0.8f;
        var body = TownStyle.Pick(rng, st.bodies);
        var trim = TownStyle.Pick(rng, st.trims);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, w = x1 - x0, d = z1 - z0;
        sb.Block(cx, cz, baseY, new Vector3(w, h, d), body);
        // A cornice under the roof and a plinth band above the shops.
        sb.Fine = true;
        sb.Block(cx, cz, baseY + h - 0.5f, new Vector3(w + 0.3f, 0.35f, d + 0.3f), trim, 0, 0f);
        // This band's top is at 3.2 + 0.6 + 0.22 = 4.02, just under the first-floor windows, whose
        // lower edge is at 4.9 - 0.8 = 4.1. Changing the floor height or window size means
        // checking this gap.
        sb.Block(cx, cz, baseY + FloorH + 0.6f, new Vector3(w + 0.16f, 0.22f, d + 0.16f), trim, 0, 0f);
        sb.Fine = false;
        sb.Detail = true;
        // At night half the blocks are offices with ribbon windows along each floor, the rest flats with windows of their own.
        bool ribbons = st.night && rng.NextDouble() < 0.5;
        foreach (var s in AllSides)
        {
            var (c, n, fw) = Face(x0, z0, x1, z1, baseY, s);
            bool street = faces.Contains(s);
            // Fits as many columns of about 2.6 as the face allows, then stretches the step to
            // fill it. A face 12 wide gives 10.5 / 2.6, so 4 columns 2.625 apart. The minimum of 1
            // avoids dividing by zero on a narrow face.
            int cols = Math.Max(1, (int)((fw - 1.5f) / 2.6f));
            float step = (fw - 1.5f) / cols;
            for (int f = 1; f < floors; f++)
            {
                // Sides away from the street stay blank on buildings below five floors; from five
                // floors up, every side gets windows.
                if (!street && floors < 5) continue;
                if (ribbons)
                {
                    Band(sb, c + n * 0.03f + Vector3.up * (f * FloorH + 1.7f), n, fw - 1.5f, 1.6f, st, rng);
                    continue;
                }
                for (int k = 0; k < cols; k++)
                {
                    // Centres the columns on the face: with 4 columns on a width of 12, the
                    // offsets run from -3.9375 to 3.9375.
                    float off = -fw / 2 + 0.75f + step * (k + 0.5f);
                    var side = Vector3.Cross(Vector3.up, n);
                    var at = c + n * 0.03f + side * off + Vector3.up * (f * FloorH + 1.7f);
                    Window(sb, at, n, 1.3f, 1.6f, trim, st, rng);
                }
            }
            if (street) Shopfront(sb, c, n, fw, st, rng);
        }
        Roof(sb, x0, z0, x1, z1, baseY + h, trim, st, rng, tall: false);
        sb.Detail = false;
        // The 0.3 matches the cornice, which overhangs the wall by 0.15 on each side.
        sb.Solid(new Vector3(cx, baseY + h / 2, cz), new Vector3(w + 0.3f, h, d + 0.3f));
    }

    /// <summary>
    /// A strip of glazing; at night cut into panes of which most are lit. Lit panes come in runs along the floor,
    /// as offices are, and each run glows as one piece in the floor's light (sometimes a different one), so a
    /// tower's floors read as ribbons of light; the dark runs are one piece each as well.
    /// </summary>
    static void Band(SceneryBuilder sb, Vector3 center, Vector3 n, float width, float height, TownStyle st, System.Random rng)
    {
        // By day the strip is one unbroken panel with no glow; a fifth of them take the first lit
        // colour for variety.
        if (!st.night)
        {
            sb.Panel(center, width, height, n, rng.NextDouble() < 0.2 ? st.windowLit[0] : st.glass);
            return;
        }
        int panes = Math.Max(1, (int)(width / 3.2f));
        float pw = width / panes;
        var side = Vector3.Cross(Vector3.up, n);
        var tone = TownStyle.Pick(rng, st.windowLit);
        // A pane keeps its neighbour's state more often than not; over a floor the lit share stays st.litShare.
        float toDark = 0.5f * (1f - st.litShare), toLit = 0.5f * st.litShare;
        // The first pane is drawn at the lit share itself, and the two switching odds keep that
        // share from pane to pane. With a share of 0.6, toDark is 0.2 and toLit 0.3, so 0.6 * 0.2
        // = 0.4 * 0.3 = 0.12 of panes change each way. Changing one of the odds alone would drift
        // the share.
        bool lit = rng.NextDouble() < st.litShare;
        int from = 0;
        // Walks one step past the last pane so that the final run is closed too; there next is
        // false without a draw. For the states lit, lit, dark, dark, a panel covering panes 0 and
        // 1 is emitted at p = 2, and one covering 2 and 3 at p = 4.
        for (int p = 1; p <= panes; p++)
        {
            bool next = p < panes && (lit ? rng.NextDouble() >= toDark : rng.NextDouble() < toLit);
            if (p < panes && next == lit) continue;
            var at = center + side * (-width / 2 + pw * (from + p) * 0.5f);
            sb.Emissive = lit;
            var color = !lit ? st.windowDark : rng.NextDouble() < 0.2 ? TownStyle.Pick(rng, st.windowLit) : tone;
            // The 0.25 taken off the width leaves a dark joint between neighbouring runs.
            sb.Panel(at, pw * (p - from) - 0.25f, height, n, color);
            sb.Emissive = false;
            lit = next;
            from = p;
        }
    }

    static void Window(SceneryBuilder sb, Vector3 at, Vector3 n, float w, float h, Color32 frame, TownStyle st, System.Random rng)
    {
        _ = frame;
        bool lit = st.night && rng.NextDouble() < st.litShare;
        sb.Emissive = lit;
        // Colour and glow are separate: a quarter of unlit windows take a lit colour but don't
        // glow, since Emissive follows lit alone.
        var glass = lit ? TownStyle.Pick(rng, st.windowLit) : (rng.NextDouble() < 0.25 ? st.windowLit[0] : st.glass);
        sb.Panel(at, w, h, n, glass);
        sb.Emissive = false;
    }

    static void Lobby(SceneryBuilder sb, Vector3 c, Vector3 n, float fw, TownStyle st, System.Random rng)
    {
        sb.Emissive = st.night;
        sb.Panel(c + n * 0.06f + Vector3.up * 1.7f, fw * 0.6f, 2.8f, n, st.night ? st.windowLit[0] : st.glass);
        sb.Emissive = false;
        var side = Vector3.Cross(Vector3.up, n);
        float yaw = MathF.Atan2(n.x, n.z) * Mathf.Rad2Deg;
        // The canopy is 2.8 deep and centred 1.4 out, so its back edge touches the wall.
        sb.Box(c + n * 1.4f + Vector3.up * 3.3f, new Vector3(fw * 0.35f, 0.25f, 2.8f), st.trims[0], yaw, false, 0f);
        // The door sits at 0.08, in front of the lobby glass at 0.06, so it shows through at the
        // same spot.
        sb.Panel(c + n * 0.08f + Vector3.up * 1.2f, 2.0f, 2.2f, n, st.glassFrame);
        _ = side; _ = rng;
    }

    static void Shopfront(SceneryBuilder sb, Vector3 c, Vector3 n, float fw, TownStyle st, System.Random rng)
    {
        float yaw = MathF.Atan2(n.x, n.z) * Mathf.Rad2Deg;
        var side = Vector3.Cross(Vector3.up, n);
        // A front wider than 16 holds two shops. At 20 wide, each gets 10 and they are centred 5
        // to either side of the middle.
        int shops = fw > 16 ? 2 : 1;
        float sw = fw / shops;
        for (int k = 0; k < shops; k++)
        {
            var sc = c + side * (-fw / 2 + sw * (k + 0.5f));
            // The frame is a larger panel 0.02 behind the glass, so a rim 0.2 wide shows at each
            // side without separate frame pieces.
            sb.Panel(sc + n * 0.03f + Vector3.up * 1.5f, sw - 1.4f, 2.5f, n, st.glassFrame);
            sb.Emissive = st.night;
            sb.Panel(sc + n * 0.05f + Vector3.up * 1.6f, sw - 1.8f, 2.2f, n, st.night ? TownStyle.Pick(rng, st.windowLit) : st.windowLit[0]);
            sb.Emissive = false;
            var awning = TownStyle.Pick(rng, st.awnings);
            var top = sc + n * 0.1f + Vector3.up * 3.25f;
            var left = top - side * ((sw - 1.6f) / 2);
            var right = top + side * ((sw - 1.6f) / 2);
            // The awning starts 3.25 up and drops 0.55 over a reach of 1.5. The valance below uses
            // the same outward distance, so the two must change together.
            sb.Ramp((left + right) / 2, (left + right) / 2 + n * 1.5f + Vector3.down * 0.55f, sw - 1.6f, 0.08f, awning);
            // A valance in a lighter stripe along the awning's edge.
            sb.Panel((left + right) / 2 + n * 1.5f + Vector3.down * 0.72f, sw - 1.6f, 0.3f, n, SceneryBuilder.Shade(awning, 1.25f));
            sb.Emissive = st.night;
            sb.Panel(sc + n * 0.05f + Vector3.up * 3.9f, MathF.Min(sw - 2.5f, 6f), 0.7f, n, TownStyle.Pick(rng, st.signs));
            sb.Emissive = false;
        }
    }

    static void Roof(SceneryBuilder sb, float x0, float z0, float x1, float z1, float top, Color32 trim, TownStyle st, System.Random rng, bool tall)
    {
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, w = x1 - x0, d = z1 - z0;
        // The parapet: a trim band round the roof's edge, the roof inside it a little lower.
        float ph = 0.7f, pt = 0.35f;
        // The band's sides come from this block and its top from the two decals. Both lie at the
        // parapet's top; the roof colour is 0.01 higher and 0.35 smaller on each edge, which
        // leaves a rim of trim showing.
        sb.Block(cx, cz, top, new Vector3(w, ph, d), trim, 0, 0f, withTop: false);
        sb.Decal(new Vector3(cx, top + ph, cz), w, d, trim);
        sb.Decal(new Vector3(cx, top + ph + 0.01f, cz), w - 2 * pt, d - 2 * pt, st.roof);
        int units = 1 + rng.Next(3);
        for (int u = 0; u < units; u++)
        {
            // Centres stay 2 in from the edges, which needs a roof more than 4 across. Units stand
            // on top and are 1.0 high, so they show 0.3 above the 0.7 parapet.
            float ux = x0 + 2 + (float)rng.NextDouble() * (w - 4), uz = z0 + 2 + (float)rng.NextDouble() * (d - 4);
            sb.Block(ux, uz, top, new Vector3(1.6f + (float)rng.NextDouble(), 1.0f, 1.4f), st.roofUnit, 0, 0.1f);
        }
        // A tower has a 60% chance of a mast and a lower building a 35% chance of a water tank.
        // The mast's lamp glows by day as well, as it doesn't depend on st.night.
        if (tall && rng.NextDouble() < 0.6)
        {
            sb.Cylinder(new Vector3(cx, top, cz), 0.08f, 6f, st.pole, 5);
            sb.Emissive = true;
            sb.Blob(new Vector3(cx, top + 6.1f, cz), new Vector3(0.22f, 0.22f, 0.22f), new Color32(255, 60, 50, 255), 2, 4);
            sb.Emissive = false;
        }
        else if (!tall && rng.NextDouble() < 0.35)
        {
            // The parts stack by height: legs to 2.0, the tank from there to 4.2, and its cone on
            // top. Changing one height means moving those above it.
            float tx = cx + w * 0.2f, tz = cz - d * 0.2f;
            for (int lx = -1; lx <= 1; lx += 2)
                for (int lz = -1; lz <= 1; lz += 2)
                    sb.Block(tx + lx * 0.9f, tz + lz * 0.9f, top, new Vector3(0.15f, 2f, 0.15f), C("#5B4636"), 0, 0f);
            sb.Cylinder(new Vector3(tx, top + 2f, tz), 1.3f, 2.2f, C("#8B6A4E"), 8);
            sb.Cone(new Vector3(tx, top + 4.2f, tz), 1.4f, 0.9f, C("#5B4636"), 8);
        }
    }

    static Color32 C(string hex) => Color.Hex(hex);

    // ----- desert houses -----

    static void AdobeHouse(SceneryBuilder sb, float x0, float z0, float x1, float z1, List<Side> faces, TownStyle st, System.Random rng, bool inner)
    {
        // Adobe houses stand back from the lot edges, leaving a sandy yard.
        float inset = 1.2f + (float)rng.NextDouble() * 1.5f;
        x0 += inset; z0 += inset; x1 -= inset; z1 -= inset;
        float baseY = K;
        // Inner blocks have 1 or 2 storeys and outer ones 2 or 3, so the outer houses rise behind
        // the inner ones.
        int storeys = inner ? 1 + rng.Next(2) : 2 + rng.Next(2);
        float h = storeys * 3.4f;
        var body = TownStyle.Pick(rng, st.bodies);
        var trim = TownStyle.Pick(rng, st.trims);
        var shutter = TownStyle.Pick(rng, st.awnings);
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, w = x1 - x0, d = z1 - z0;
        sb.Block(cx, cz, baseY, new Vector3(w, h, d), body, 0, 0.22f);
        // Softened parapet with corner bumps: trim, left out once the house is small on screen.
        sb.Fine = true;
        sb.Block(cx, cz, baseY + h, new Vector3(w - 0.2f, 0.5f, d - 0.2f), SceneryBuilder.Shade(body, 1.04f), 0, 0f);
        for (int a = 0; a < 2; a++)
            for (int b = 0; b < 2; b++)
                sb.Block(a == 0 ? x0 + 0.5f : x1 - 0.5f, b == 0 ? z0 + 0.5f : z1 - 0.5f, baseY + h, new Vector3(1.1f, 0.9f, 1.1f), SceneryBuilder.Shade(body, 1.06f), 0, 0f);
        sb.Fine = false;
        if (storeys > 1 || rng.NextDouble() < 0.5)
        {
            // A set-back upper room.
            float uw = w * 0.5f, ud = d * 0.5f;
            // Moves the half-size room towards a random corner, but 20% short of the edge. With a
            // width of 20, the room is 10 wide and shifted by 4, which leaves 1 of roof beyond its
            // outer wall.
            float ux = cx + (rng.NextDouble() < 0.5 ? -1 : 1) * (w - uw) / 2 * 0.8f, uz = cz + (rng.NextDouble() < 0.5 ? -1 : 1) * (d - ud) / 2 * 0.8f;
            sb.Block(ux, uz, baseY + h, new Vector3(uw, 3.0f, ud), SceneryBuilder.Shade(body, 0.96f), 0, 0.1f);
            sb.Fine = true;
            sb.Block(ux, uz, baseY + h + 3.0f, new Vector3(uw - 0.2f, 0.4f, ud - 0.2f), SceneryBuilder.Shade(body, 1.04f), 0, 0f);
            sb.Fine = false;
        }
        sb.Detail = true;
        foreach (var s in AllSides)
        {
            var (c, n, fw) = Face(x0, z0, x1, z1, baseY, s);
            var side = Vector3.Cross(Vector3.up, n);
            float yaw = MathF.Atan2(n.x, n.z) * Mathf.Rad2Deg;
            bool street = faces.Contains(s);
            // Roof beams poking out under the parapet, on the street side; their inner ends are in the wall.
            if (street)
                for (float a = -fw / 2 + 0.9f; a < fw / 2 - 0.6f; a += 2.2f)
                    sb.Box(c + side * a + n * 0.25f + Vector3.up * (h - 0.5f), new Vector3(0.2f, 0.2f, 0.6f), trim, yaw, false, 0f, hidden: BoxSides.Back);
            int wins = Math.Max(1, (int)(fw / 4.5f));
            for (int f = 0; f < storeys; f++)
                for (int k = 0; k < wins; k++)
                {
                    float off = -fw / 2 + fw / wins * (k + 0.5f);
                    // Leaves the ground floor's middle bay free for the door. With 3 windows that
                    // is k = 1, exactly in the centre. It comes before the lit draw, so the
                    // missing window uses no random numbers.
                    if (street && f == 0 && k == wins / 2) continue;
                    var at = c + side * off + n * 0.03f + Vector3.up * (f * 3.4f + 1.8f);
                    sb.Panel(at, 1.5f, 1.5f, n, shutter);
                    bool lit = rng.NextDouble() < st.litShare;
                    sb.Emissive = lit;
                    // The larger shutter-coloured panel lies 0.02 behind this one, so 0.275 of it
                    // shows on either side of the pane.
                    sb.Panel(at + n * 0.02f, 0.95f, 1.15f, n, lit ? TownStyle.Pick(rng, st.windowLit) : st.windowDark);
                    sb.Emissive = false;
                }
            if (street)
            {
                // Door and a wooden porch roof on posts.
                sb.Panel(c + n * 0.03f + Vector3.up * 1.15f, 1.3f, 2.3f, n, C("#5A3B26"));
                float pw = MathF.Min(fw - 2f, 7f);
                var top = c + n * 0.1f + Vector3.up * 2.9f;
                sb.Ramp(top, top + n * 2.2f + Vector3.down * 0.35f, pw, 0.1f, C("#8A6440"));
                // Posts stand 2.1 from the wall, just inside the porch's outer edge at 2.3. The
                // roof has fallen to about 2.58 there, so posts 2.6 high reach it.
                for (int p = -1; p <= 1; p += 2)
                    sb.Block((c + n * 2.1f + side * (p * (pw / 2 - 0.2f))).x, (c + n * 2.1f + side * (p * (pw / 2 - 0.2f))).z, baseY,
                        new Vector3(0.18f, 2.6f, 0.18f), C("#6F4E30"), 0, 0f);
                if (rng.NextDouble() < 0.5)
                {
                    sb.Emissive = true;
                    sb.Panel(c + n * 0.05f + Vector3.up * 3.5f, MathF.Min(fw - 3f, 4.5f), 0.6f, n, TownStyle.Pick(rng, st.signs));
                    sb.Emissive = false;
                }
            }
        }
        // Covers the main body; the upper room and the porch lie outside this box.
        sb.Solid(new Vector3(cx, baseY + h / 2, cz), new Vector3(w, h, d));
        // Yard clutter.
        if (rng.NextDouble() < 0.6) PropKit.Barrel(sb, new Vector3(x0 - 0.6f, baseY, z0 - 0.6f));
        if (rng.NextDouble() < 0.5) PropKit.Crate(sb, new Vector3(x1 + 0.5f, baseY, z0 - 0.4f), 0.8f, 15f);
        sb.Detail = false;
    }

    static void DesertPlaza(SceneryBuilder sb, float x0, float z0, float x1, float z1, TownStyle st, System.Random rng)
    {
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        sb.Decal(new Vector3(cx, K + 0.02f, cz), x1 - x0 - 2, z1 - z0 - 2, SceneryBuilder.Shade(st.lotGround, 1.08f));
        // A stone well in the middle.
        sb.Cylinder(new Vector3(cx, K, cz), 1.6f, 0.9f, C("#A88C6A"), 10);
        sb.Disc(new Vector3(cx, K + 0.92f, cz), 1.35f, C("#3E6F8A"), 10);
        for (int s = -1; s <= 1; s += 2) sb.Block(cx + s * 1.3f, cz, K + 0.9f, new Vector3(0.2f, 2.2f, 0.2f), C("#6F4E30"), 0, 0f);
        sb.Box(new Vector3(cx, K + 3.2f, cz), new Vector3(3.2f, 0.2f, 1.2f), C("#8A6440"), 20f);
        sb.Solid(new Vector3(cx, K + 0.5f, cz), new Vector3(3.2f, 1f, 3.2f));
        for (int k = 0; k < 4; k++)
        {
            // Quarter turns at a radius of 9, rotated by 0.6 radians so the plants don't line up
            // with the lot's axes. Even steps give palms and odd ones cacti, so the two kinds face
            // their own across the well.
            float a = k * MathF.PI / 2 + 0.6f;
            var p = new Vector3(cx + MathF.Cos(a) * 9f, K, cz + MathF.Sin(a) * 9f);
            if (k % 2 == 0) PropKit.Palm(sb, p, st, rng); else PropKit.Cactus(sb, p, rng);
        }
        for (int k = 0; k < 5; k++)
            PropKit.Rock(sb, new Vector3(x0 + 2 + (float)rng.NextDouble() * (x1 - x0 - 4), K, z0 + 2 + (float)rng.NextDouble() * (z1 - z0 - 4)),
                0.4f + (float)rng.NextDouble() * 0.7f, C("#A3795A"));
    }

    static void Park(SceneryBuilder sb, float x0, float z0, float x1, float z1, TownStyle st, System.Random rng)
    {
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, w = x1 - x0, d = z1 - z0;
        // Grass, paths and the round centre lie at 0.02, 0.03 and 0.035 above the lot, so later
        // layers cover earlier ones where they cross.
        sb.Decal(new Vector3(cx, K + 0.02f, cz), w, d, st.lotGrass);
        // Cross paths and a round fountain.
        sb.Decal(new Vector3(cx, K + 0.03f, cz), 3f, d, st.lotGround);
        sb.Decal(new Vector3(cx, K + 0.03f, cz), w, 3f, st.lotGround);
        sb.Disc(new Vector3(cx, K + 0.035f, cz), 6f, st.lotGround, 14);
        sb.Cylinder(new Vector3(cx, K, cz), 4f, 0.6f, C("#A7A29A"), 14);
        sb.Disc(new Vector3(cx, K + 0.55f, cz), 3.7f, st.night ? C("#1D4A6B") : C("#4FA3D9"), 14);
        sb.Cylinder(new Vector3(cx, K, cz), 0.6f, 1.8f, C("#B8B2A8"), 8);
        sb.Cylinder(new Vector3(cx, K + 1.8f, cz), 1.3f, 0.25f, C("#B8B2A8"), 10);
        // A square box round the basin, which has a radius of 4, so its corners reach a little
        // beyond the stone.
        sb.Solid(new Vector3(cx, K + 0.4f, cz), new Vector3(8f, 0.8f, 8f));
        for (int qx = -1; qx <= 1; qx += 2)
            for (int qz = -1; qz <= 1; qz += 2)
            {
                var q = new Vector3(cx + qx * w * 0.28f, K, cz + qz * d * 0.28f);
                PropKit.Tree(sb, q + new Vector3(qx * 2.5f, 0, -qz * 1.5f), st, rng, 1.2f);
                PropKit.Tree(sb, q + new Vector3(-qx * 2f, 0, qz * 2.5f), st, rng, 1.0f);
                sb.Detail = true;
                PropKit.Bench(sb, new Vector3(cx + qx * 4f, K, cz + qz * 7.5f), qz > 0 ? 180 : 0, st);
                sb.Detail = false;
            }
    }

    static void CarPark(SceneryBuilder sb, float x0, float z0, float x1, float z1, TownStyle st, System.Random rng)
    {
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2, w = x1 - x0, d = z1 - z0;
        sb.Decal(new Vector3(cx, K + 0.02f, cz), w, d, SceneryBuilder.Shade(st.asphalt, 1.1f));
        sb.Detail = true;
        for (int row = -1; row <= 1; row += 2)
        {
            float rz = cz + row * d * 0.3f;
            // Each step draws the line on the left of a bay, and a car goes in only if the line on
            // its right is drawn too. On a lot from 0 to 20, the lines are at 2, 5, 8, 11, 14 and
            // 17, which makes 5 bays a row.
            for (float x = x0 + 2f; x < x1 - 2f; x += 3f)
            {
                sb.Decal(new Vector3(x, K + 0.03f, rz), 0.12f, 5f, st.laneMark);
                if (x + 3f < x1 - 2f && rng.NextDouble() < 0.55)
                    PropKit.ParkedCar(sb, new Vector3(x + 1.5f, K, rz), row > 0 ? 0 : 180, TownStyle.Pick(rng, st.cars), st);
            }
        }
        sb.Detail = false;
    }

    // ----- far away and the edge -----

    static void Skyline(SceneryBuilder sb, LevelGrid g, TownStyle st, System.Random rng)
    {
        float x0 = -P * 1.2f, z0 = -P * 1.2f, x1 = (g.Cols + 1.2f) * P, z1 = (g.Rows + 1.2f) * P;
        float depth = P * 1.6f;
        for (int side = 0; side < 4; side++)
        {
            float len = side % 2 == 0 ? x1 - x0 : z1 - z0;
            // Starts before the side and runs past its end by depth, so the corners are filled as
            // well. Sides go south, east, north, west, and steps of 14 to 24 keep the spacing
            // uneven.
            for (float a = -depth; a < len + depth; a += 14f + (float)rng.NextDouble() * 10f)
            {
                float back = 6f + (float)rng.NextDouble() * (depth - 16f);
                // Drawn for the desert too, where only the flat-topped blocks use them. Moving
                // them below the desert branch would change every later roll.
                float bw = 10f + (float)rng.NextDouble() * 12f, bd = 10f + (float)rng.NextDouble() * 10f;
                Vector3 at = side switch
                {
                    0 => new Vector3(x0 + a, 0, z0 - back),
                    1 => new Vector3(x1 + back, 0, z0 + a),
                    2 => new Vector3(x1 - a, 0, z1 + back),
                    _ => new Vector3(x0 - back, 0, z1 - a),
                };
                if (st.desert)
                {
                    float r = 10f + (float)rng.NextDouble() * 18f;
                    sb.Blob(at, new Vector3(r, 3f + (float)rng.NextDouble() * 6f, r * 0.8f), SceneryBuilder.Shade(st.outskirts, 0.92f + 0.1f * (float)rng.NextDouble()), 3, 7, underside: false);
                    if (rng.NextDouble() < 0.25) sb.Block(at.x, at.z, 0, new Vector3(bw * 1.5f, 14f + (float)rng.NextDouble() * 14f, bd * 1.5f), C("#B0724A"), 0, 0.1f);
                    continue;
                }
                float h = 20f + (float)rng.NextDouble() * 50f;
                var body = SceneryBuilder.Shade(TownStyle.Pick(rng, st.bodies), 0.9f);
                sb.Block(at.x, at.z, 0, new Vector3(bw, h, bd), body, 0, 0.1f);
                if (st.night)
                {
                    sb.Emissive = true;
                    var n = side switch { 0 => Vector3.forward, 1 => Vector3.left, 2 => Vector3.back, _ => Vector3.right };
                    // The face looking at the town is half the building's size along n: its depth
                    // on the south and north sides, its width on the east and west. The panel
                    // width below takes the other measure.
                    var face = at + n * ((side % 2 == 0 ? bd : bw) / 2 + 0.05f);
                    // Lit rows are one to three floors apart, drawn afresh after each row, so the
                    // pattern differs between buildings.
                    for (float y = 4f; y < h - 2f; y += 3.2f * (1 + rng.Next(3)))
                        sb.Panel(face + Vector3.up * y, (side % 2 == 0 ? bw : bd) * 0.7f, 1.2f, n, SceneryBuilder.Shade(TownStyle.Pick(rng, st.windowLit), 0.7f));
                    sb.Emissive = false;
                }
            }
        }
        // Spreads three towers along the north, half of Cols + 2 pitches apart. With 4 columns
        // they stand at -1.3, 1.7 and 4.7 pitches.
        if (st.desert)
            for (int k = 0; k < 3; k++)
                PropKit.WaterTower(sb, new Vector3(-P * 1.3f + k * (g.Cols + 2) * P / 2, 0, (g.Rows + 1.4f) * P), st);
    }

    static void Walls(SceneryBuilder sb, LevelGrid g, TownPlan plan)
    {
        var (x0, z0, x1, z1) = g.PlayArea;
        // A reserved block holds a set the player starts in, so the walls go round it too.
        foreach (var (bi, bj) in plan.reserved)
        {
            // Grows one rectangle to hold each reserved block, so a block at column -1 moves the
            // whole west wall out, not just the part beside it. With no reserved blocks, the play
            // area is used as it is.
            var r = LevelGrid.BlockRect(bi, bj);
            x0 = MathF.Min(x0, r.x0); z0 = MathF.Min(z0, r.z0); x1 = MathF.Max(x1, r.x1); z1 = MathF.Max(z1, r.z1);
        }
        const float h = 12f, t = 1f;
        // Walls stand outside the rectangle with their inner faces on its edge. The south and
        // north ones are longer by t at both ends, which closes the corners against the other two.
        sb.Solid(new Vector3((x0 + x1) / 2, h / 2, z0 - t / 2), new Vector3(x1 - x0 + 2 * t, h, t));
        sb.Solid(new Vector3((x0 + x1) / 2, h / 2, z1 + t / 2), new Vector3(x1 - x0 + 2 * t, h, t));
        sb.Solid(new Vector3(x0 - t / 2, h / 2, (z0 + z1) / 2), new Vector3(t, h, z1 - z0));
        sb.Solid(new Vector3(x1 + t / 2, h / 2, (z0 + z1) / 2), new Vector3(t, h, z1 - z0));
    }
}
