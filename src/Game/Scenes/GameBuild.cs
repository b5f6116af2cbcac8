namespace Game;

/// <summary>Which menu the build starts with.</summary>
public enum MenuRoute { Main, Second }

/// <summary>
/// The build: scenes in build order and the level templates. The main route boots into the loading scene and
/// the main menu; the second route boots into the splash, whose movie leads to the second menu, and its
/// loading scene holds the second menu's loader instead.
/// </summary>
public static class GameBuild
{
    public static readonly string[] MainOrder = { "Boot", "Loading", "MainMenu", "GamePlay 3-New", "GamePlay 3- ShoppingMall", "Main_Menu", "Splash", AdsTestingScene.Name };
    public static readonly string[] SecondOrder = { "Boot", "Splash", "Loading", "MainMenu", "GamePlay 3-New", "GamePlay 3- ShoppingMall", "Main_Menu", AdsTestingScene.Name };

    public static void Register(EngineRuntime rt, MenuRoute route)
    {
        var order = route == MenuRoute.Main ? MainOrder : SecondOrder;
        foreach (var name in order) rt.AddScene(name, SceneFor(name, route));
        SplashScene.RegisterMovie();
        Game.World.WorldTemplates.Register(rt);
        AdSetup.Register(rt);
    }

    static Action SceneFor(string name, MenuRoute route) => name switch
    {
        "Boot" => BootScene.Build,
        "Loading" => route == MenuRoute.Main ? LoadingScene.BuildMain : LoadingScene.BuildSecond,
        "MainMenu" => MainMenuScene.Build,
        "GamePlay 3-New" => GameplayScene.BuildCity,
        "GamePlay 3- ShoppingMall" => GameplayScene.BuildMall,
        "Main_Menu" => SecondMenuScene.Build,
        "Splash" => SplashScene.Build,
        AdsTestingScene.Name => AdsTestingScene.Build,
        _ => throw new ArgumentException($"No builder for scene '{name}'."),
    };

    /// <summary>Puts every process-wide record back to its start value, as a fresh process would have it.</summary>
    public static void ResetStatics()
    {
        currentSceneChangeDetails.Reset();
        LoadingSce.menuOrGamePlay = true;
        AdSetup.ResetStatics();
        ThirdPerson.CameraKeepOut.ResetStatics();
        BlobShadow.ResetStatics();
        Hint_Populate_Data.enableHints = false;
        soundManager.ResetStatics();
        ModeCompleteBanner.pendingMode = 0;
        BootScene.PresentFirst = false;
    }
}
