/*
 * Tests the level data without running a scene. One small valid JSON layout serves as the base,
 * and each refusal test replaces one piece of its text and expects LevelLayout.Parse to throw a
 * FormatException naming the layout and the reason. Further tests cover the path names
 * LevelCatalog accepts, and a second class reads the built-in levels to compare their dialogue
 * with their contents.
 */
using Game.World;

namespace Game.Tests;

public class LevelLayoutTests
{
    /// <summary>
    /// The route goes from the start (0, 0) along to (2, 0), up to (2, 2) and back to (1, 2),
    /// changing one grid coordinate per leg. The broken cases search for exact pieces of this text,
    /// so a change in spacing or numbers here must be repeated there.
    /// </summary>
    const string Good = """
        {
          "title": "Test", "setting": "CityNight", "seed": 3, "blocks": [3, 3],
          "start": [0, 0], "startYaw": 90,
          "route": [[2, 0], [2, 2], [1, 2]],
          "hazards": [{"kind": "fire", "at": [2, 1, 3, 0]}],
          "traffic": [{"path": [[0, 1], [1, 1], [1, 2], [0, 2]], "cars": 2}],
          "enemies": [[2, 0.5, -6.5, 0]],
          "dialogue": ["Go!"]
        }
        """;

    [Fact]
    public void A_well_formed_layout_reads_into_its_route_and_start()
    {
        var l = LevelLayout.Parse(Good, "test");
        Assert.Equal(WorldSetting.CityNight, l.setting);
        Assert.Equal(new Vector3(0, 0, 0), l.StartPosition);
        Assert.Equal(new[] { LevelGrid.World(2, 0), LevelGrid.World(2, 2), LevelGrid.World(1, 2) }, l.RouteWorld());
        // The first two numbers of a position are grid coordinates and the last two are offsets in
        // world units: [2, 1, 3, 0] becomes x = 2 * Pitch + 3 and z = 1 * Pitch.
        Assert.Equal(new Vector3(2 * LevelGrid.Pitch + 3, 0, LevelGrid.Pitch), LevelLayout.Point(l.hazards[0].at));
    }

    public static IEnumerable<object[]> Broken()
    {
        // what is changed in the good layout, a word of the expected complaint
        yield return new object[] { "\"route\": [[2, 0], [2, 2], [1, 2]]", "\"route\": [[2, 0], [1.5, 1.5], [1, 2]]", "not on a street" };
        // Going from (2, 0) to (1, 2) changes both coordinates at once, so the leg would cut
        // across a block.
        yield return new object[] { "\"route\": [[2, 0], [2, 2], [1, 2]]", "\"route\": [[2, 0], [1, 2]]", "does not follow one street" };
        yield return new object[] { "\"route\": [[2, 0], [2, 2], [1, 2]]", "\"route\": []", "at least the goal" };
        // The hazard's street is also the leg from (2, 0) to (2, 2), so the offset is its distance
        // from the walking line: 3 is accepted, 1 is refused.
        yield return new object[] { "\"at\": [2, 1, 3, 0]", "\"at\": [2, 1, 1, 0]", "from the route" };
        // Grid row 1.85 lies just short of the marker at (2, 2).
        yield return new object[] { "\"at\": [2, 1, 3, 0]", "\"at\": [2, 1.85, 3, 0]", "too close to a path marker" };
        // (1, 1.5) is halfway along the loop's side from (1, 1) to (1, 2).
        yield return new object[] { "\"at\": [2, 1, 3, 0]", "\"at\": [1, 1.5, 3, 0]", "traffic loop" };
        yield return new object[] { "\"kind\": \"fire\"", "\"kind\": \"lava\"", "unknown" };
        yield return new object[] { "\"cars\": 2", "\"cars\": 9", "1 to 4" };
        yield return new object[] { "\"blocks\": [3, 3]", "\"blocks\": [0, 3]", "blocks" };
        yield return new object[] { "\"start\": [0, 0]", "\"start\": [0]", "[i, j]" };
        // A field the layout does not know is an error, so a misspelt name cannot be silently
        // ignored.
        yield return new object[] { "\"seed\": 3", "\"seed\": 3, \"speed\": 4", "speed" };
        yield return new object[] { "\"setting\": \"CityNight\"", "\"setting\": \"Moon\"", "not valid" };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_layout_that_would_be_unplayable_is_refused_with_the_reason(string from, string to, string complaint)
    {
        // Replace does nothing when the text is absent; this check reports a stale case directly
        // instead of letting the good layout be parsed.
        Assert.Contains(from, Good);
        var e = Assert.Throws<FormatException>(() => LevelLayout.Parse(Good.Replace(from, to), "broken"));
        Assert.Contains("'broken'", e.Message);
        Assert.Contains(complaint, e.Message);
    }

    [Fact]
    public void With_the_house_the_walk_starts_at_the_doorstep_and_goes_north_through_the_gate()
    {
        // The house supplies the start position, so the start entry is dropped, and the route
        // gains a first marker at (0.5, 0), in line with the doorstep.
        string house = Good.Replace("\"start\": [0, 0],", "\"house\": true,").Replace("\"route\": [[2, 0], [2, 2], [1, 2]]", "\"route\": [[0.5, 0], [2, 0], [2, 2], [1, 2]]");
        var l = LevelLayout.Parse(house, "house");
        Assert.Equal(HouseKit.PlayerStart, l.StartPosition);
        Assert.Equal(HouseKit.Doorstep.x, HouseKit.Gate.x);
        // With the first marker moved to (1, 0) the player could no longer walk straight out to
        // it.
        var e = Assert.Throws<FormatException>(() => LevelLayout.Parse(house.Replace("[[0.5, 0], [2, 0]", "[[1, 0], [2, 0]"), "house"));
        Assert.Contains("straight north of the doorstep", e.Message);
    }

    /// <summary>
    /// The number follows a fixed "Level0", so level 10 is "Level010" and "Level1" is refused.
    /// Modes stop at 2 and numbers at 10. An accepted path must also come back unchanged from
    /// PathOf.
    /// </summary>
    [Theory]
    [InlineData("AnimeMode1/Level01", true, 1, 1)]
    [InlineData("AnimeMode2/Level010", true, 2, 10)]
    [InlineData("AnimeMode3/Level01", false, 0, 0)]
    [InlineData("AnimeMode1/Level011", false, 0, 0)]
    [InlineData("AnimeMode1/Level1", false, 0, 0)]
    [InlineData("Assets/House", false, 0, 0)]
    public void Level_paths_name_a_mode_and_a_number(string path, bool ok, int mode, int number)
    {
        Assert.Equal(ok, LevelCatalog.TryParse(path, out int m, out int n));
        if (ok) { Assert.Equal(mode, m); Assert.Equal(number, n); Assert.Equal(path, LevelCatalog.PathOf(m, n)); }
    }

    [Fact]
    public void A_level_that_is_not_built_in_is_reported_by_name()
    {
        var e = Assert.Throws<FileNotFoundException>(() => LevelCatalog.Get("AnimeMode3/Level01"));
        Assert.Contains("AnimeMode3/Level01", e.Message);
    }
}

/// <summary>What a level's dialogue tells the player is there, is there.</summary>
public class LevelDialogueTests
{
    public static IEnumerable<object[]> Levels()
    {
        for (int mode = 1; mode <= 2; mode++)
            for (int index = 0; index <= 9; index++)
                yield return new object[] { LevelLoader.ContentPath(mode, index) };
    }

    // A word in a line, and what the level must hold for the line to be true; null: no level holds such a thing.
    static readonly (string word, Func<LevelLayout, bool> has)[] Promises =
    {
        ("launcher", l => l.launcher != null), ("rocket", l => l.launcher != null),
        ("drone", l => l.enemies.Length > 0), ("gang", l => l.enemies.Length >= 3),
        ("scaffold", l => l.cutscene != null), ("in trouble", l => l.cutscene != null),
        ("fire", l => l.hazards.Any(h => h.kind == "fire")), ("cable", l => l.hazards.Any(h => h.kind == "electric")),
        ("road works", l => l.hazards.Any(h => h.kind == "barrier")), ("spill", l => l.hazards.Any(h => h.kind == "toxic")),
        ("parcel", null), ("toolbox", null), ("key", null), ("switch", null), ("substation", null), ("boss", null), ("trap", null),
        ("pick up", null), ("collect", null), ("grab", null), ("bring it", null),
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_thing_or_foe_a_line_promises_is_in_the_level(string path)
    {
        var layout = LevelCatalog.Get(path);
        // Without any lines the loop below would check nothing and pass.
        Assert.NotEmpty(layout.dialogue);
        foreach (var line in layout.dialogue)
            foreach (var (word, has) in Promises)
            {
                // Matches parts of words too, ignoring case: "strap" would count as "trap". A word
                // whose rule is null fails as soon as a line contains it.
                if (!line.Contains(word, StringComparison.OrdinalIgnoreCase)) continue;
                Assert.True(has != null && has(layout), $"{path}: \"{line}\" promises a {word} the level does not have");
            }
    }
}
