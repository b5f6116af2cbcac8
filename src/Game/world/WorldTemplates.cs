namespace Game.World;

/// <summary>Registers the level content templates and the house set under the paths the level loader asks for.</summary>
public static class WorldTemplates
{
    public static void Register(EngineRuntime rt)
    {
        foreach (var path in LevelCatalog.AllPaths())
        {
            string p = path;
            rt.AddTemplate(p, () => LevelContent.Build(p));
            if (LevelCatalog.Get(p).launcher is not null) rt.AddTemplate(LevelContent.RocketPath(p), () => LevelContent.BuildRocket(p));
        }
        rt.AddTemplate(LevelCatalog.HousePath, BuildHouse);
    }

    static GameObject BuildHouse()
    {
        var root = new GameObject("House");
        SceneryCache.Get("house", HouseKit.Bake).Instantiate(root.transform, "Scenery");
        return root;
    }
}
