using System.Globalization;
using Engine;
using Engine.Automation;
using Game;
using Game.World;

namespace GameFrameBench;

/// <summary>A gameplay level to measure: a stored mode and level in the city scene, or the shopping mall.</summary>
public readonly record struct Level(string Name, int Mode, int Index, bool Mall)
{
    public static Level City(int mode, int index) => new($"mode {mode} level {index + 1}", mode, index, false);
    public static readonly Level ShoppingMall = new("shopping mall", 1, 0, true);
}

public static class Levels
{
    /// <summary>The heaviest level measured: mode 2 level 4, the night city with the most shapes and lit windows in view.</summary>
    public static readonly Level Heaviest = Level.City(2, 3);

    public static IEnumerable<Level> All
    {
        get
        {
            for (int mode = 1; mode <= 2; mode++)
                for (int i = 0; i < 10; i++) yield return Level.City(mode, i);
            yield return Level.ShoppingMall;
        }
    }

    /// <summary>Parses "M:L" (mode 1 or 2, level 1..10) or "mall".</summary>
    public static bool TryParse(string text, out Level level)
    {
        level = default;
        if (text == "mall") { level = Level.ShoppingMall; return true; }
        var parts = text.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int mode) || !int.TryParse(parts[1], out int n)) return false;
        if (mode is < 1 or > 2 || n is < 1 or > 10) return false;
        level = Level.City(mode, n - 1);
        return true;
    }

    /// <summary>Loads the level and plays until its scene is on; returns the milliseconds that took.</summary>
    public static double Load(ScriptDriver script, Level level)
    {
        string scene = level.Mall ? "GamePlay 3- ShoppingMall" : "GamePlay 3-New";
        Program.Run(script, $"setpref Mode int {level.Mode}");
        Program.Run(script, $"setpref selectedLevel int {level.Index}");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Program.Run(script, $"load \"{scene}\"");
        Program.Run(script, $"until scene \"{scene}\" 60");
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>What the level in play holds, as JSON fields: load time, renderers, objects, colliders, scenery vertices.</summary>
    public static string Facts(EngineRuntime rt, Level level, double loadMs)
    {
        var b = new System.Text.StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $",\"loadMs\":{loadMs:F0},\"renderers\":{rt.Render.RendererCount},\"drawnLastFrame\":{rt.Render.DrawnLastFrame}");
        b.Append(CultureInfo.InvariantCulture, $",\"objects\":{rt.ObjectCount},\"colliders\":{PhysicsSystem.Of(rt).ColliderCount}");
        if (!level.Mall)
        {
            string path = LevelLoader.ContentPath(level.Mode, level.Index);
            b.Append(CultureInfo.InvariantCulture, $",\"content\":\"{path}\",\"sceneryVertices\":{LevelContent.SceneryOf(path, LevelCatalog.Get(path)).VertexCount}");
        }
        return b.ToString();
    }
}
