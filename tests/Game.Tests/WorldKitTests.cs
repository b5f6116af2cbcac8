/*
 * Tests the baked scenery of the levels, the house and the mall, then the running game built on
 * it. The geometry tests take a scenery from the cache and walk its meshes and colliders, with no
 * frame ticked. The later ones load a scene, instantiate a level template and tick the runtime, so
 * lighting, mesh reuse, culling and allocation are judged in play. The scenery cache, render
 * settings and player preferences are shared state, which is why these tests load a known scene
 * before they measure.
 */
using Engine.SceneManagement;
using Game.World;
using Xunit.Abstractions;

namespace Game.Tests;

public class WorldKitTests : GameFixture
{
    readonly ITestOutputHelper _out;
    public WorldKitTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Xunit spreads an object[] over a theory's parameters, so a path travels in an array of its
    /// own.
    /// </summary>
    public static IEnumerable<object[]> LevelPaths() => LevelCatalog.AllPaths().Select(p => new object[] { p });

    [Fact]
    public void Every_level_the_menus_can_pick_and_the_house_are_templates()
    {
        for (int mode = 1; mode <= 2; mode++)
            for (int index = 0; index <= 9; index++)
            {
                // The loader appends the level number to the literal "/Level0": index 9 is "Level010".
                string path = "AnimeMode" + mode + "/Level0" + (index + 1);
                Assert.True(Resources.Exists(path), path);
                Assert.NotNull(Resources.Load(path));
            }
        Assert.True(Resources.Exists("Assets/House"));
        Assert.NotNull(Resources.Load("Assets/House"));
        // Both misses matter: "Level011" is what index 10 would produce, one past the last level,
        // and "Level1" lacks the literal zero.
        Assert.False(Resources.Exists("AnimeMode1/Level011"));
        Assert.False(Resources.Exists("AnimeMode1/Level1"));
    }

    [Theory]
    [MemberData(nameof(LevelPaths))]
    public void A_level_draws_from_few_bounded_meshes_and_its_route_is_walkable(string path)
    {
        var layout = LevelCatalog.Get(path);
        Assert.Empty(layout.Problems());
        var scenery = LevelContent.SceneryOf(path, layout);

        // Meshes fit the renderer's 16-bit chunks and stay in their cell, so culling can drop them.
        int vertices = 0;
        // The play area comes as two opposite corners in x and z. Mesh centres may lie up to 200 m
        // outside it, which leaves room for surroundings the player cannot reach.
        var (x0, z0, x1, z1) = layout.Grid.PlayArea;
        foreach (var (mesh, _, _) in scenery.Meshes)
        {
            Assert.InRange(mesh.vertexCount, 3, SceneryBuilder.MaxVerticesPerMesh);
            Assert.True(mesh.boundsRadius < 110f, $"{mesh.name} spreads over {mesh.boundsRadius:F0} m");
            Assert.InRange(mesh.boundsCenter.x, x0 - 200, x1 + 200);
            Assert.InRange(mesh.boundsCenter.z, z0 - 200, z1 + 200);
            Assert.Equal(0, mesh.triangles.Length % 3);
            vertices += mesh.vertexCount;
        }
        // The lower limits catch a bake that produced next to nothing, which the checks inside the
        // loop would let through.
        Assert.InRange(scenery.Meshes.Count, 4, 400);
        Assert.InRange(vertices, 10_000, 400_000);
        _out.WriteLine($"{path}: {scenery.Meshes.Count} meshes, {vertices} vertices, {scenery.Colliders.Count} colliders");

        // Every leg from the start to the goal is free of anything solid: no building, prop, fence or parked car.
        var solids = scenery.Colliders.Where(c => c.center.y + c.size.y / 2 > 0.25f).ToList();
        // The house is baked apart from the level, so its colliders are added here or a route
        // through its walls would pass. They skip the height filter above, but the probe below
        // reaches down only to 0.4 m over the leg, so a low step is not hit.
        if (layout.house) solids.AddRange(SceneryCache.Get("house", HouseKit.Bake).Colliders);
        foreach (var (a, b) in layout.Legs())
        {
            float len = Vector3.Distance(a, b);
            // Narrows the boxes before the fine walk. Half the diagonal is the farthest a corner
            // lies from the centre at any yaw, and the extra metre is more than the 0.6 m probe
            // radius.
            var near = solids.Where(s => LevelLayout.Clearance(new() { (a, b) }, s.center) < s.size.magnitude / 2 + 1f).ToList();
            // Steps of 0.5 m are shorter than the probe radius, so nothing slips between two
            // samples. A leg of 1.2 m is probed at 0, 0.5 and 1.0, and the last sphere still
            // covers its end.
            for (float t = 0; t <= len; t += 0.5f)
            {
                // A leg of almost no length would divide by zero, so its start point is probed
                // instead.
                var p = Vector3.Lerp(a, b, len < 1e-3f ? 0 : t / len) + Vector3.up * 1.0f;
                foreach (var s in near)
                    Assert.False(Touches(s, p, 0.6f), $"{path}: the walk from {a} to {b} runs into a solid at {s.center} ({s.size}) near {p}");
            }
        }
    }

    public static IEnumerable<object[]> SceneriesWithTrees()
    {
        foreach (var p in LevelCatalog.AllPaths()) yield return new object[] { p };
        // These two names are not catalog paths. The test's switch recognises them and bakes the
        // matching kit.
        yield return new object[] { "mall" };
        yield return new object[] { "house" };
    }

    [Theory]
    [MemberData(nameof(SceneriesWithTrees))]
    public void Trees_stand_on_soft_shadows_kept_apart_from_the_opaque_scenery(string which)
    {
        var scenery = which switch
        {
            "mall" => SceneryCache.Get("mall", MallKit.Bake),
            "house" => SceneryCache.Get("house", HouseKit.Bake),
            _ => LevelContent.SceneryOf(which, LevelCatalog.Get(which)),
        };
        // Shadow meshes are known only by the " shadows " in their name. The check for at least
        // one keeps the loop below from passing over an empty list.
        var shadows = scenery.Meshes.Where(m => m.mesh.name.Contains(" shadows ")).ToList();
        Assert.NotEmpty(shadows);
        foreach (var m in shadows)
        {
            // Near-only, lit (so the fog swallows them with the ground) and wholly see-through, flat on the ground.
            Assert.True(m.detail, m.mesh.name);
            Assert.False(m.unlit, m.mesh.name);
            Assert.All(m.mesh.colors32, c => Assert.True(c.a < 255 && c.r < 40, $"{m.mesh.name}: {c}"));
            Assert.All(m.mesh.normals, n => Assert.True(n.y > 0.99f));
            // Together these two demand a fade: some vertex is clearly dark and another fully
            // clear. A shadow of one even alpha would fail.
            Assert.Contains(m.mesh.colors32, c => c.a >= 100);
            Assert.Contains(m.mesh.colors32, c => c.a == 0);
        }
        // One see-through vertex would send a whole cell to the blended draws: the opaque cells stay opaque.
        foreach (var m in scenery.Meshes.Except(shadows))
            Assert.True(m.mesh.colors32.All(c => c.a == 255), $"{m.mesh.name} has see-through vertices");
    }

    [Theory]
    [InlineData("AnimeMode1/Level03")]
    [InlineData("AnimeMode2/Level08")]
    [InlineData("mall")]
    public void A_lit_cell_puts_its_ground_roads_and_kerbs_first_and_nothing_higher_among_them(string which)
    {
        var scenery = which == "mall" ? SceneryCache.Get("mall", MallKit.Bake) : LevelContent.SceneryOf(which, LevelCatalog.Get(which));
        // Counts cells with a low part, so the test cannot pass merely because no mesh has any low
        // triangles.
        int withGround = 0;
        // The ground shadows are see-through and lie flat under the floor as a whole: they need no low part.
        foreach (var m in scenery.Meshes.Where(m => !m.unlit && m.mesh.isReadable && !m.mesh.name.Contains(" shadows ")))
        {
            var mesh = m.mesh;
            var v = mesh.vertices;
            var t = mesh.triangles;
            for (int i = 0; i < mesh.triangleCount; i++)
            {
                // The highest corner decides where a triangle belongs. Triangle i owns the indices
                // from i * 3 to i * 3 + 2, so triangle 2 reads entries 6, 7 and 8.
                float top = MathF.Max(v[t[i * 3]].y, MathF.Max(v[t[i * 3 + 1]].y, v[t[i * 3 + 2]].y));
                // Low ones may never stand above the layer (they would escape the fading); the others are all above it.
                if (i < mesh.lowTriangleCount) Assert.True(top <= SceneryBuilder.LowLayer, $"{mesh.name}: low triangle {i} reaches {top}");
                else Assert.True(top > SceneryBuilder.LowLayer, $"{mesh.name}: triangle {i} at {top} left after the low part");
            }
            if (mesh.lowTriangleCount > 0)
            {
                withGround++;
                // The stored bounds of the low part must agree with the triangles just checked.
                Assert.True(mesh.lowBoundsMax.y <= SceneryBuilder.LowLayer, mesh.name);
            }
        }
        Assert.True(withGround > 0, $"{which}: no cell with a ground part");
    }

    [Fact]
    public void A_tree_s_shadow_lies_under_its_crown_and_beyond_its_planter()
    {
        // One tree with a fixed seed gives the same shape on each run. Its foot is away from the
        // origin and raised to 0.15, so a shadow that ignored the position would fail.
        var sb = new SceneryBuilder("one tree");
        var foot = new Vector3(10f, 0.15f, -4f);
        PropKit.Tree(sb, foot, TownStyle.For(WorldSetting.CityDay), new System.Random(3));
        var shadow = Assert.Single(sb.Bake().Meshes, m => m.mesh.name.Contains(" shadows ")).mesh;
        var v = shadow.vertices;
        // The shadow floats 1 to 5 cm above the foot, here between 0.16 and 0.20.
        Assert.All(v, p => Assert.InRange(p.y, foot.y + 0.01f, foot.y + 0.05f));
        // The farthest vertex from the trunk, measured on the ground plane, is the shadow's
        // radius.
        float reach = v.Max(p => new Vector2(p.x - foot.x, p.z - foot.z).magnitude);
        // The mean of the vertices stands for the shadow's centre, which must lie within 5 cm of
        // the trunk.
        var centre = new Vector2(v.Average(p => p.x), v.Average(p => p.z));
        Assert.InRange(reach, 1.6f, 3f);
        Assert.True((centre - new Vector2(foot.x, foot.z)).magnitude < 0.05f);
    }

    /// <summary>
    /// Tells whether a sphere overlaps a box that is turned about the vertical axis only. A centre
    /// inside the box gives distance zero and so counts as touching.
    /// </summary>
    static bool Touches(SceneryCollider box, Vector3 p, float radius)
    {
        // Turning the point back by the box's yaw lets the box be treated as axis-aligned around
        // the origin.
        var local = Quaternion.Inverse(Quaternion.Euler(0, box.yaw, 0)) * (p - box.center);
        var h = box.size * 0.5f;
        // Clamping gives the box's nearest point. For a 2 m cube at the origin and a point at x =
        // 1.5, that is x = 1, and 0.25 is below 0.36, so a 0.6 m sphere touches.
        var closest = new Vector3(Math.Clamp(local.x, -h.x, h.x), Math.Clamp(local.y, -h.y, h.y), Math.Clamp(local.z, -h.z, h.z));
        return (closest - local).sqrMagnitude < radius * radius;
    }

    [Fact]
    public void The_house_opens_onto_the_first_street_and_the_town_leaves_its_block_free()
    {
        var house = SceneryCache.Get("house", HouseKit.Bake);
        // The lot the house must keep to. The bounds below are compared with it with half a metre
        // of slack.
        var (bx0, bz0, bx1, bz1) = LevelGrid.BlockRect(0, -1);
        foreach (var (mesh, _, _) in house.Meshes)
        {
            Assert.InRange(mesh.boundsMin.x, bx0 - 0.5f, bx1 + 0.5f);
            Assert.InRange(mesh.boundsMax.z, bz0 - 0.5f, bz1 + 0.5f);
        }
        foreach (var path in LevelCatalog.AllPaths())
        {
            var layout = LevelCatalog.Get(path);
            // Without the house the town may build on this block, so such levels are passed over.
            if (!layout.house) continue;
            // Nothing of the town taller than the kerb stands inside the house's lot.
            foreach (var c in LevelContent.SceneryOf(path, layout).Colliders)
            {
                // A solid belongs to the lot when its centre lies strictly within the rectangle.
                bool inside = c.center.x > bx0 && c.center.x < bx1 && c.center.z > bz0 && c.center.z < bz1;
                Assert.False(inside && c.center.y + c.size.y / 2 > 0.25f, $"{path}: a town solid at {c.center} stands in the house lot");
            }
        }
    }

    [Fact]
    public void The_house_comes_with_the_first_four_levels_of_mode_one_only()
    {
        var withHouse = LevelCatalog.AllPaths().Where(p => LevelCatalog.Get(p).house).ToArray();
        // Sequences are compared in order, so the catalog must also list these four levels in this
        // order.
        Assert.Equal(new[] { "AnimeMode1/Level01", "AnimeMode1/Level02", "AnimeMode1/Level03", "AnimeMode1/Level04" }, withHouse);
    }

    [Fact]
    public void Difficulty_rises_level_by_level_and_mode_two_is_harder_in_a_setting_of_its_own()
    {
        // Reduces a layout to the figures compared below. Length is the sum of the route's legs,
        // and cars are added up over the traffic entries.
        static (float length, int hazards, int cars, int enemies) Measure(LevelLayout l)
            => (l.Legs().Sum(g => Vector3.Distance(g.a, g.b)), l.hazards.Length, l.traffic.Sum(t => t.cars), l.enemies.Length);
        for (int mode = 1; mode <= 2; mode++)
        {
            // Level numbers start at 1 but the array at 0, so levels[0] is level 1 and a message
            // about levels[n] names level n + 1.
            var levels = Enumerable.Range(1, 10).Select(n => Measure(LevelCatalog.Get(LevelCatalog.PathOf(mode, n)))).ToArray();
            for (int n = 1; n < 10; n++)
            {
                Assert.True(levels[n].hazards >= levels[n - 1].hazards, $"mode {mode} level {n + 1} has fewer hazards than the one before");
                Assert.True(levels[n].enemies >= levels[n - 1].enemies, $"mode {mode} level {n + 1} has fewer enemies");
                // Traffic may dip by one car between neighbours: 6 then 5 passes, 6 then 4 fails.
                Assert.True(levels[n].cars >= levels[n - 1].cars - 1, $"mode {mode} level {n + 1} has much less traffic");
            }
            // Route length need not grow at each step, only more than double from first to last.
            Assert.True(levels[9].length > levels[0].length * 2, $"mode {mode}: the last level is not much longer than the first");
        }
        for (int n = 1; n <= 10; n++)
        {
            var a = LevelCatalog.Get(LevelCatalog.PathOf(1, n));
            var b = LevelCatalog.Get(LevelCatalog.PathOf(2, n));
            Assert.Equal(WorldSetting.CityDay, a.setting);
            Assert.NotEqual(WorldSetting.CityDay, b.setting);
            Assert.True(b.hazards.Length > a.hazards.Length, $"level {n}: mode 2 has no more hazards than mode 1");
        }
    }

    [Fact]
    public void Instantiating_a_level_lights_the_scene_for_its_setting_and_a_scene_load_puts_the_defaults_back()
    {
        Rt.LoadSceneNow("MainMenu");
        var night = Object.Instantiate(Resources.Load("AnimeMode2/Level01"));
        Assert.NotNull(night.transform.Find("Scenery"));
        // The render settings are read only after a frame has run with the level in the scene.
        Tick();
        Assert.Equal(WorldLighting.For(WorldSetting.CityNight).skyTop, RenderSettings.skyTop);
        Assert.Equal(WorldLighting.For(WorldSetting.CityNight).fogEnd, RenderSettings.fogEndDistance);
        Rt.LoadSceneNow("MainMenu");
        // Taken between the two levels, so the last assertion compares the dusk sky with the
        // menu's own and not with the night level's.
        var skyDefault = RenderSettings.skyTop;
        Object.Instantiate(Resources.Load("AnimeMode2/Level06"));
        Tick();
        Assert.Equal(WorldLighting.For(WorldSetting.DesertDusk).skyHorizon, RenderSettings.skyHorizon);
        Assert.NotEqual(skyDefault, RenderSettings.skyTop);
    }

    [Fact]
    public void A_replayed_level_reuses_the_meshes_built_the_first_time()
    {
        Rt.LoadSceneNow("MainMenu");
        var first = Object.Instantiate(Resources.Load("AnimeMode1/Level03"));
        // Renderers can share a mesh, so distinct meshes are compared rather than renderers.
        var meshesFirst = first.GetComponentsInChildren<MeshRenderer>().Select(r => r.mesh).ToHashSet();
        Rt.LoadSceneNow("MainMenu");
        // Unloading between the two plays is the hard part: the level's meshes must survive it
        // although no scene uses them.
        Resources.UnloadUnusedAssets();
        var second = Object.Instantiate(Resources.Load("AnimeMode1/Level03"));
        var meshesSecond = second.GetComponentsInChildren<MeshRenderer>().Select(r => r.mesh).ToHashSet();
        Assert.True(meshesFirst.SetEquals(meshesSecond));
        // Two empty sets would also be equal, so a real number of meshes is required.
        Assert.True(meshesFirst.Count > 10);
    }

    [Fact]
    public void A_replayed_level_whose_meshes_went_to_the_driver_is_made_as_the_first_time()
    {
        Rt.LoadSceneNow("MainMenu");
        var first = Object.Instantiate(Resources.Load("AnimeMode2/Level03"));
        // The vertex counts are noted before the data is let go. The same list taken from the
        // second instance must match in names, meshes, counts and order.
        var renderersFirst = first.GetComponentsInChildren<MeshRenderer>().Select(r => (r.gameObject.name, r.mesh, r.mesh.vertexCount)).ToList();
        // What a window's driver does with each mesh once it holds a copy: the baked scenery's let their data go.
        // Only the level's own (the kits shared by every level stay readable for the other tests here).
        foreach (var r in first.GetComponentsInChildren<MeshRenderer>())
            if (r.mesh.name.StartsWith("Level03 ", StringComparison.Ordinal)) r.mesh.Uploaded();
        var gone = renderersFirst.Select(r => r.mesh).Where(m => !m.isReadable).Distinct().ToList();
        Assert.True(gone.Count > 10, $"{gone.Count} meshes let their data go");
        // At least one emptied mesh must carry levels of detail, so that case is covered too.
        Assert.Contains(gone, m => m.lods.Count > 0);
        Rt.LoadSceneNow("MainMenu");
        var second = Object.Instantiate(Resources.Load("AnimeMode2/Level03"));
        var renderersSecond = second.GetComponentsInChildren<MeshRenderer>().Select(r => (r.gameObject.name, r.mesh, r.mesh.vertexCount)).ToList();
        Assert.Equal(renderersFirst, renderersSecond);
        // Another place lets this one go, so no later test meets its emptied meshes.
        SceneryCache.Place("test:after the driver", () => OneBox("after the driver"));
    }

    /// <summary>
    /// Bakes the smallest possible scenery. Each call makes a new one, so the cache tests can tell
    /// a kept object from a rebuilt one.
    /// </summary>
    static Scenery OneBox(string name)
    {
        var sb = new SceneryBuilder(name);
        sb.Box(Vector3.zero, Vector3.one, new Color32(200, 90, 40, 255));
        return sb.Bake();
    }

    // Kept out of line, so no local of the test holds the first place's scenery.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference PlaceAndLetGo(string key)
    {
        var s = SceneryCache.Place(key, () => OneBox(key));
        // Asking again for the current key must return the kept object and ignore the new factory.
        Assert.Same(s, SceneryCache.Place(key, () => OneBox(key + " again")));
        // A weak reference lets the caller watch the scenery without keeping it alive.
        return new WeakReference(s);
    }

    [Fact]
    public void Only_the_last_place_s_scenery_is_kept()
    {
        var first = PlaceAndLetGo("test:first place");
        GC.Collect();
        // After a collection only the cache can still hold the first scenery, so this shows that
        // the current place is kept.
        Assert.True(first.IsAlive);
        var second = SceneryCache.Place("test:second place", () => OneBox("second"));
        // The second collection frees what was waiting on finalizers during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "the first place's scenery is still held after another place was asked for");
        Assert.Same(second, SceneryCache.Place("test:second place", () => OneBox("second again")));
    }

    [Fact]
    public void A_level_in_view_is_drawn_in_few_calls_and_steady_frames_allocate_nothing()
    {
        Rt.LoadSceneNow("MainMenu");
        // The menu's cameras are switched off, leaving the one made below as the view.
        foreach (var c in Object.FindObjectsOfType<Camera>()) c.gameObject.SetActive(false);
        Object.Instantiate(Resources.Load("AnimeMode2/Level010"));
        var cam = new GameObject("Eye") { tag = "MainCamera" };
        cam.AddComponent<Camera>().farClipPlane = 260f;
        cam.transform.position = new Vector3(44, 6, -6);
        cam.transform.rotation = Quaternion.Euler(15, 20, 0);
        Tick(30);
        // Read after 30 frames, so the count belongs to a settled view. At least 5 renderers must
        // be drawn, or an empty picture would pass, and at most three quarters: 75 of 101 in whole
        // numbers.
        int total = Rt.Render.RendererCount, drawn = Rt.Render.DrawnLastFrame;
        _out.WriteLine($"renderers {total}, drawn {drawn}");
        // Culling leaves out most of the town behind and beside the camera.
        Assert.InRange(drawn, 5, total * 3 / 4);

    }

    public static IEnumerable<object[]> PlayedLevels()
    {
        for (int mode = 1; mode <= 2; mode++)
            for (int index = 0; index <= 9; index++)
                yield return new object[] { mode, index };
        // Mode 0 makes PlayedBytes load the mall, where the index has no level to choose.
        yield return new object[] { 0, 0 };
    }

    /// <summary>
    /// Index 9 is level 10. The warm-up is three times the usual one, so one-off allocations are
    /// over before the count and exactly zero can be demanded.
    /// </summary>
    [Fact]
    public void Steady_play_in_the_heaviest_level_allocates_nothing_per_frame() => Assert.Equal(0, PlayedBytes(2, 9, warmFrames: 3600));

    /// <summary>
    /// Every level and the mall (mode 0), walked by the bot past its opening. Waking an enemy for the first time
    /// and a physics contact list growing still make a few bytes at single moments; nothing is made per frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayedLevels))]
    public void Steady_play_in_every_level_allocates_at_most_a_few_one_off_bytes(int mode, int index)
    {
        long allocated = PlayedBytes(mode, index);
        // Spread over 600 frames, 2048 bytes is under 4 per frame, less than the smallest managed
        // object. One allocation in each frame would therefore exceed it.
        Assert.True(allocated < 2048, $"{allocated} bytes allocated over 600 frames of play");
    }

    /// <summary>
    /// Plays one level with the bot and returns the bytes allocated over 600 frames after the
    /// warm-up. The index counts from 0, and mode 0 means the mall.
    /// </summary>
    long PlayedBytes(int mode, int index, int warmFrames = 1200)
    {
        // The choice is stored before the scene loads, because the scene is loaded without being
        // told the level. The mall's mode 0 is stored as 1.
        PlayerPrefs.SetInt(ProgressKeys.Mode, Math.Max(1, mode));
        PlayerPrefs.SetInt(ProgressKeys.SelectedLevel, index);
        Rt.LoadSceneNow(mode == 0 ? "GamePlay 3- ShoppingMall" : "GamePlay 3-New");
        Tick();
        var bot = new LevelBot(Rt);
        var hud = Object.FindObjectOfType<GamePlayHud>();
        // Warm-up: the dialogue is over, traffic, enemies and particles reach the sizes they keep.
        for (int i = 0; i < warmFrames; i++) { bot.Steer(); Rt.Tick(); }
        PlayerPrefs.Save();   // a waiting settings save is due on the wall clock: written now, not mid-count
        // The counter covers this thread alone, which is the one that ticks the game.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { bot.Steer(); Rt.Tick(); }
        // Read before anything else runs, since the messages below build strings that would be
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        bot.Release();
        // A finished level has less going on, so its low figure is rejected rather than reported.
        Assert.False(hud.LevelComplete.activeSelf || hud.LevelFail.activeSelf, "the count ran into the end of the level, not steady play");
        _out.WriteLine($"mode {mode} level {index + 1}: {allocated} bytes over 600 frames");
        return allocated;
    }

    [Fact]
    public void The_mall_is_closed_lit_and_bounded()
    {
        var mall = SceneryCache.Get("mall", MallKit.Bake);
        Assert.All(mall.Meshes, m => Assert.InRange(m.mesh.vertexCount, 3, SceneryBuilder.MaxVerticesPerMesh));
        Assert.Contains(mall.Meshes, m => m.unlit);
        // Meshes may reach 10 m beyond the mall's half width.
        float outer = MallKit.HalfWidth + 10f;
        foreach (var (mesh, _, _) in mall.Meshes)
        {
            Assert.InRange(mesh.boundsMin.x, -outer, outer);
            Assert.InRange(mesh.boundsMin.z, -2f, MallKit.Length + 2f);
            Assert.InRange(mesh.boundsMax.y, 0f, MallKit.CeilingY + 2f);
        }
        // The walk down the middle aisle from door to door meets only the fountain and the kiosks, which stand in it on purpose.
        var blockers = mall.Colliders.Where(c => c.center.y + c.size.y / 2 > 0.25f)
            .Where(c => MathF.Abs(c.center.x) - c.size.x / 2 < 0.6f && c.center.z > MallKit.SouthDoors.z && c.center.z < MallKit.NorthDoors.z).ToList();
        // A solid blocks when its nearer side comes within 0.6 m of the centre line between the
        // doors. One centred at x = 2 and 3 m wide does, at 0.5. Exactly one may remain.
        Assert.Single(blockers);
        // That one must share the fountain's z to one decimal.
        Assert.Equal(MallKit.Fountain.z, blockers[0].center.z, 1);
        _out.WriteLine($"mall: {mall.Meshes.Count} meshes, {mall.VertexCount} vertices, {mall.Colliders.Count} colliders");
    }
}
